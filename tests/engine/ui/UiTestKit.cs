/*
 * Builds small UI scenes in code and records what input does to them. Each builder returns its
 * SceneObject, so calls chain: an element is hung under a parent that already exists, such as a
 * canvas. Recorder and PointerProbe are components that note calls in lists, so a test can check
 * their order and number.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests;

/// <summary>Small builders for scenes made in code.</summary>
internal static class Obj
{
    public static SceneObject With<T>(string name) where T : GameComponent, new()
    {
        var o = new SceneObject(name);
        o.AddComponent<T>();
        return o;
    }

    public static SceneObject Canvas(string name = "Canvas", int order = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent(new Canvas { sortingOrder = order });
        return o;
    }

    /// <summary>An element under <paramref name="parent"/> anchored at one point.</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 localPos = default, Vector2? pivot = null)
    {
        var o = new SceneObject(name);
        // The pivot parameter is nullable because a plain default would be (0, 0), which could not
        // be told from a pivot asked for at that point; null becomes (0.5, 0.5).
        o.AddComponent(new RectLayout { anchorMin = anchor, anchorMax = anchor, size = size, pivot = pivot ?? new Vector2(0.5f, 0.5f) });
        o.Transform.LocalPosition = new Vector3(localPos, 0);
        parent.AddChild(o);
        return o;
    }

    public static SceneObject ImageEl(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 localPos = default)
    {
        var o = Element(parent, name, anchor, size, localPos);
        o.AddComponent<Image>();
        return o;
    }

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
}

/// <summary>Records operations bound to buttons and sliders.</summary>
public sealed class Recorder : GameComponent
{
    public readonly List<string> calls = new();
    public void down() => calls.Add("down");
    public void up() => calls.Add("up");
    public void changed() => calls.Add("changed");
    public void Clear() => calls.Clear();
}

/// <summary>Sees every pointer event of its element.</summary>
public sealed class PointerProbe : GameComponent, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public readonly List<string> seen = new();
    public Vector2 dragged;
    public void pointerDown(PointerEvent e) => seen.Add($"down {e.Id}");
    public void pointerUp(PointerEvent e) => seen.Add($"up {e.Id}");
    /// <summary>
    /// Drags are summed and leave no entry in seen: deltas of (3, 0) and (2, 1) give (5, 1).
    /// Nothing here resets the sum, so a second gesture adds to the first.
    /// </summary>
    public void drag(PointerEvent e, Vector2 delta) { dragged += delta; }
}
