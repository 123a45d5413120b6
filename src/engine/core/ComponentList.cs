using System.Collections;

namespace Cinderhold.Engine;

/// <summary>The components of an object as they stand (a view, not a copy; it allocates nothing).</summary>
public readonly struct ComponentList : IReadOnlyList<GameComponent>
{
    private readonly SceneObject owner;

    internal ComponentList(SceneObject owner) { this.owner = owner; }

    public int Count => owner.components.Count;
    public GameComponent this[int index] => owner.components[index];

    public ReadOnlySpan<GameComponent>.Enumerator GetEnumerator() => owner.components.GetEnumerator();

    IEnumerator<GameComponent> IEnumerable<GameComponent>.GetEnumerator()
    {
        for (int i = 0; i < owner.components.Count; i++) yield return owner.components[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<GameComponent>)this).GetEnumerator();
}
