using System.Collections;

namespace Cinderhold.Engine;

/// <summary>The children of an object as they stand (a view, not a copy; it allocates nothing).</summary>
public readonly struct ChildList : IReadOnlyList<SceneObject>
{
    private readonly SceneObject owner;

    internal ChildList(SceneObject owner) { this.owner = owner; }

    public int Count => owner.children.Count;
    public SceneObject this[int index] => owner.children[index];

    public ReadOnlySpan<SceneObject>.Enumerator GetEnumerator() => owner.children.GetEnumerator();

    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator()
    {
        for (int i = 0; i < owner.children.Count; i++) yield return owner.children[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<SceneObject>)this).GetEnumerator();
}
