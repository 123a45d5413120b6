using Cinderhold.Engine;

namespace Cinderhold.Game.Tests;

/// <summary>The mouse's path to a button: down at the centre of its rectangle on screen, up a frame later.</summary>
internal static class PointerTaps
{
    private const int Mouse = -1;

    public static void TapAt(this HeadlessHost host, string element, float delta = 0.02f)
    {
        var at = UiSystem.ScreenRectOf(host.Find(element)).Center;
        host.Runtime.Input.MousePosition = at;
        host.PointerDown(Mouse, at);
        host.Step(1, delta);
        host.PointerUp(Mouse, at);
        host.Step(1, delta);
    }

    /// <summary>What a press at the centre of the element's rectangle hits: the element, one of its parts, or what covers it.</summary>
    public static SceneObject TopAtCentre(this HeadlessHost host, string element) =>
        host.Scene.Ui.ElementAt(UiSystem.ScreenRectOf(host.Find(element)).Center);
}
