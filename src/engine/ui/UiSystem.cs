namespace Cinderhold.Engine;

/// <summary>The scene's on-screen interface: pointer routing to the topmost element. (Placeholder.)</summary>
public sealed class UiSystem
{
    private readonly Scene scene;
    public UiSystem(Scene scene) { this.scene = scene; }
    internal void ProcessPointerEvents(InputState input) { }
}
