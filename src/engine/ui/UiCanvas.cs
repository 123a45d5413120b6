namespace Cinderhold.Engine;

/// <summary>One root canvas and its elements, parents before children, earlier siblings first.</summary>
public sealed class UiCanvas
{
    internal UiCanvas(Canvas canvas) { Canvas = canvas; }

    public Canvas Canvas { get; internal set; }
    public float ScaleFactor { get; internal set; }
    internal int sceneOrder;
    // tree position of the canvas object, leaf first: its index among its siblings at each level
    internal readonly List<int> treeKey = new();
    internal readonly List<UiElement> elements = new();
    public IReadOnlyList<UiElement> Elements => elements;
}
