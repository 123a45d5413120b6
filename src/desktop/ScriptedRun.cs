using System.Numerics;
using Cinderhold.Engine;
using Cinderhold.Game;

namespace Cinderhold.Desktop;

/// <summary>
/// The command line's scripted presses and test set-ups, shared by the window and the headless
/// run. A press posts real mouse-pointer events (id −1) into the frame's input before it runs,
/// so it takes the same path through the UiSystem as a player's click.
/// </summary>
public sealed class ScriptedRun
{
    /// <summary>Frames between the pointer going down and coming up.</summary>
    public const int HoldFrames = 2;

    private readonly DesktopOptions options;
    /// <summary>Frames a scripted drag takes to cover its offset.</summary>
    public const int DragFrames = 10;

    private readonly List<(Vector2 At, int Frame)> ups = new();
    private readonly List<(Vector2 From, Vector2 Offset, int Start)> drags = new();
    private Scene? zombiesPlacedIn;
    private readonly List<string> failures = new();

    /// <summary>Scripted steps that could not be done: the run must not end as a success.</summary>
    public IReadOnlyList<string> Failures => failures;

    public void Fail(string message) => failures.Add(message);

    /// <summary>
    /// The run's exit code from its script: 0, or <see cref="CommandLine.ScriptFailedExitCode"/>
    /// after printing each failed step (and each press whose frame the run never reached).
    /// </summary>
    public int Finish(int framesRan)
    {
        foreach (var c in options.Clicks)
            if (c.Frame > framesRan) failures.Add($"--click {c.Element}@{c.Frame}: the run ended after {framesRan} frames");
        foreach (var d in options.Drags)
            if (d.Frame > framesRan) failures.Add($"--drag {d.Element}@{d.Frame}: the run ended after {framesRan} frames");
        foreach (var p in options.Places)
            if (p.Frame > framesRan) failures.Add($"--place {p.Object}@{p.Frame}: the run ended after {framesRan} frames");
                if (failures.Count == 0) return 0;
        foreach (var f in failures) Console.Error.WriteLine($"error: {f}");
        return CommandLine.ScriptFailedExitCode;
    }

    public ScriptedRun(DesktopOptions options) { this.options = options; }

    /// <summary>Before frame <paramref name="frame"/> (1-based) runs: post its presses, place test zombies.</summary>
    public void BeforeFrame(Runtime rt, int frame)
    {
        var scene = rt.CurrentScene;
        if (scene == null) return;
        if (options.Zombies > 0 && scene != zombiesPlacedIn && scene.Name == GameScenes.Play)
        {
            zombiesPlacedIn = scene;
            TestCrowd.Place(rt, scene, options.Zombies, options.StillZombies);
        }
        var places = options.Places;
        for (int i = 0; i < places.Count; i++)
        {
            if (places[i].Frame != frame) continue;
            var o = scene.Find(places[i].Object);
            if (o == null && scene.FindAny(places[i].Object) == null)
                failures.Add($"--place {places[i].Object}@{frame}: no object named \"{places[i].Object}\" in scene \"{scene.Name}\"");
            else if (o == null) rt.Log.Error($"--place {places[i].Object}@{frame}: no active object named \"{places[i].Object}\" in scene \"{scene.Name}\"");
            else o.Transform.Position = places[i].Position;
        }
        for (int i = ups.Count - 1; i >= 0; i--)
        {
            if (ups[i].Frame != frame) continue;
            rt.Input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Up, ups[i].At));
            ups.RemoveAt(i);
        }
        for (int i = drags.Count - 1; i >= 0; i--)
        {
            var (from, offset, start) = drags[i];
            int k = frame - start;
            // the look area follows the mouse position, the routing follows the events: move both
            var at = from + offset * Math.Min(1f, k / (float)DragFrames);
            rt.Input.MousePosition = at;
            rt.Input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, k > DragFrames ? PointerPhase.Up : PointerPhase.Move, at));
            if (k > DragFrames) drags.RemoveAt(i);
        }
        var dragList = options.Drags;
        for (int i = 0; i < dragList.Count; i++)
        {
            if (dragList[i].Frame != frame || !TryCentre(dragList[i].Element, frame, "--drag", rt, scene, out var c)) continue;
            rt.Input.MousePosition = c;
            rt.Input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Down, c));
            drags.Add((c, dragList[i].Offset, frame));
        }
        var clicks = options.Clicks;
        for (int i = 0; i < clicks.Count; i++)
        {
            if (clicks[i].Frame != frame) continue;
            if (!TryCentre(clicks[i].Element, frame, "--click", rt, scene, out var c)) continue;
            rt.Input.MousePosition = c;
            rt.Input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Down, c));
            ups.Add((c, frame + HoldFrames));
        }
    }

    private bool TryCentre(string name, int frame, string option, Runtime rt, Scene scene, out Vector2 centre)
    {
        centre = default;
        var o = scene.Find(name);
        if (o == null)
        {
            // a hidden element is a press that does nothing (as a player's would); no element at all is a broken script
            if (scene.FindAny(name) == null) failures.Add($"{option} {name}@{frame}: no element named \"{name}\" in scene \"{scene.Name}\"");
            else rt.Log.Error($"{option} {name}@{frame}: no active object named \"{name}\" in scene \"{scene.Name}\"");
            return false;
        }
        scene.Ui.UpdateLayout();
        var r = UiSystem.ScreenRectOf(o);
        if (r.Width <= 0 || r.Height <= 0)
        {
            failures.Add($"{option} {name}@{frame}: \"{o.Path}\" has no rectangle on a screen canvas");
            return false;
        }
        centre = r.Center;
        return true;
    }

    /// <summary>The summary line tests read: where the run ended and which game mode was chosen.</summary>
    public static string Summary(Runtime rt, int frames)
    {
        var scene = rt.CurrentScene;
        int zombies = 0;
        float yaw = 0;
        if (scene != null)
        {
            var all = scene.AllComponents;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i] is zombiesonground z && z.Owner.Exists && z.Owner.ActiveInHierarchy) zombies++;
                if (all[i] is touchfield look && look.IsLive) yaw = look.posX;
            }
        }
        var player = scene?.Find("Player")?.Transform.Position;
        string at = player is { } p ? $", player at {p.X.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} {p.Z.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)}" : "";
        return $"summary: scene \"{scene?.Name ?? "(none)"}\", mode {zombierounds.Mode.ToString(System.Globalization.CultureInfo.InvariantCulture)}, " +
               $"zombies {zombies}, look yaw {yaw.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}, frames {frames}, errors {rt.Log.ErrorCount}{at}";
    }
}
