namespace Cinderhold.Desktop;

/// <summary>A scripted press of an interface element by name at a frame (1-based).</summary>
public readonly record struct ScriptedClick(string Element, int Frame);
