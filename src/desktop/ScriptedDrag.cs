namespace Cinderhold.Desktop;

/// <summary>A scripted mouse drag from an element's centre by an offset in screen pixels (y down).</summary>
public readonly record struct ScriptedDrag(string Element, int Frame, System.Numerics.Vector2 Offset);
