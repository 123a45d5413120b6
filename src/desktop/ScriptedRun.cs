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
    private readonly List<(Vector2 At, int Frame)> ups = new();
    private Scene zombiesPlacedIn;

    public ScriptedRun(DesktopOptions options) { this.options = options; }

    /// <summary>Before frame <paramref name="frame"/> (1-based) runs: post its presses, place test zombies.</summary>
    public void BeforeFrame(Runtime rt, int frame)
    {
        var scene = rt.CurrentScene;
        if (scene == null) return;
        if (options.Zombies > 0 && scene != zombiesPlacedIn && scene.Name == GameScenes.Play)
        {
            zombiesPlacedIn = scene;
            PlaceZombies(rt, scene, options.Zombies);
        }
        for (int i = ups.Count - 1; i >= 0; i--)
        {
            if (ups[i].Frame != frame) continue;
            rt.Input.AddPointer(new PointerEvent(-1, PointerPhase.Up, ups[i].At));
            ups.RemoveAt(i);
        }
        var clicks = options.Clicks;
        for (int i = 0; i < clicks.Count; i++)
        {
            if (clicks[i].Frame != frame) continue;
            var name = clicks[i].Element;
            var o = scene.Find(name);
            if (o == null)
            {
                rt.Log.Error($"--click {name}@{frame}: no active object named \"{name}\" in scene \"{scene.Name}\"");
                continue;
            }
            scene.Ui.UpdateLayout();
            var r = UiSystem.ScreenRectOf(o);
            if (r.Width <= 0 || r.Height <= 0)
            {
                rt.Log.Error($"--click {name}@{frame}: \"{o.Path}\" has no rectangle on a screen canvas");
                continue;
            }
            rt.Input.MousePosition = r.Center;
            rt.Input.AddPointer(new PointerEvent(-1, PointerPhase.Down, r.Center));
            ups.Add((r.Center, frame + HoldFrames));
        }
    }

    /// <summary>The summary line tests read: where the run ended and which game mode was chosen.</summary>
    public static string Summary(Runtime rt, int frames)
    {
        var scene = rt.CurrentScene;
        int zombies = 0;
        if (scene != null)
        {
            var all = scene.AllComponents;
            for (int i = 0; i < all.Count; i++) if (all[i] is zombiesonground z && z.isActiveAndEnabled) zombies++;
        }
        return $"summary: scene \"{scene?.Name ?? "(none)"}\", mode {zombierounds.Mode.ToString(System.Globalization.CultureInfo.InvariantCulture)}, " +
               $"zombies {zombies}, frames {frames}, errors {rt.Log.ErrorCount}";
    }

    /// <summary>Zombies from the spawner's template in rows before the overview camera, inside the base.</summary>
    private static void PlaceZombies(Runtime rt, Scene scene, int count)
    {
        SceneObject template = null;
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count && template == null; i++) if (all[i] is zombiespawn s) template = s.zombieobj;
        if (template == null)
        {
            rt.Log.Error($"--zombies {count}: scene \"{scene.Name}\" has no zombie spawner with a template");
            return;
        }
        const int perRow = 10;
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, col = i % perRow;
            var pos = new Vector3(7f + col * 1.2f + (row % 2) * 0.5f, 4.02f, 104f + row * 1.8f);
            scene.Instantiate(template, pos, Rotations.Euler(0, 180, 0));
        }
    }
}
