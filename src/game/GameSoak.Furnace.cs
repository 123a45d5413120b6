using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

// The wave loop random presses never close: bodies into the cart, the cart into the furnace,
// the lever. Done as a player does it, by moving into volumes and pressing the buttons that show
// there; a step whose button does not show ends the run (the monkey may have left things
// otherwise), and it is tried again later.
public sealed partial class GameSoak
{
    // where the level puts the cart and its furnace lane
    private static readonly Vector3 CartPark = new(14.6f, 4f, 94f);
    private static readonly Vector3 DrivingPlace = new(14.6f, 4f, 95.83f);
    private const float FurnaceLaneZ = 95.83f;

    private IEnumerator<int> furnaceRun;
    private Quaternion cartParkRotation = Quaternion.Identity;
    private readonly List<SceneObject> bodies = new();

    public int FurnaceRuns { get; private set; }
    public int Burned { get; private set; }
    /// <summary>Runs that found a button not shown where it should be (the monkey had moved things).</summary>
    public int Aborted { get; private set; }
    public string LastAbort { get; private set; }

    private IEnumerable<int> FurnaceRun(Runtime rt)
    {
        var scene = rt.CurrentScene;
        var cart = scene.Find("cart");
        var player = scene.Find("Player");
        var stick = cart?.GetComponent<stickwithplayer>();
        var load = cart?.GetComponent<cartscripts>();
        var look = scene.FindAny("lookarea")?.GetComponent<touchfield>();
        if (stick == null || load == null || player == null || look == null || health.dead) yield break;

        if (stick.sticked)
        {
            // still aboard from before: out on the lane, then off
            foreach (var f in WalkTo(player, new Vector3(12.5f, 4f, FurnaceLaneZ))) yield return f;
            foreach (var f in PressShown(rt, "cartusebtn")) yield return f;
            if (stick.sticked) { Aborted++; yield break; }
        }

        // the cart set down over each body in turn, as the catcher takes them
        bodies.Clear();
        foreach (var c in scene.AllComponents)
            if (c is Collider col && col.Owner.Tag == "deadenemy1" && col.Owner.ActiveInHierarchy && WorldBounds.Contains(col.Owner.Transform.Position))
                bodies.Add(col.Owner);
        if (bodies.Count == 0) yield break;
        for (int i = 0; i < bodies.Count && i < 4; i++)
        {
            if (!SceneObject.Alive(bodies[i])) continue;
            var at = bodies[i].Transform.Position;
            cart.Transform.Position = new Vector3(at.X, CartPark.Y, at.Z);
            yield return 3;
        }
        // parked as the level has it, whatever the monkey's driving did to it
        cart.Transform.Position = CartPark;
        cart.Transform.Rotation = cartParkRotation;
        yield return 2;

        // board at the driving place, facing the cart
        player.Transform.Position = DrivingPlace;
        look.posX = 180f;
        yield return 4;
        foreach (var f in PressShown(rt, "cartusebtn")) yield return f;
        if (!stick.sticked)
        {
            Aborted++;
            LastAbort = $"could not board (time scale {rt.Clock.TimeScale}): use button {(scene.Find("cartusebtn") != null ? "shown" : "hidden")}, cart at {cart.Transform.Position} turned {cart.Transform.EulerAngles}, player at {player.Transform.Position}";
            yield break;
        }

        // east along the lane into the furnace mouth
        look.posX = 90f;
        yield return 2;
        foreach (var f in WalkTo(player, new Vector3(12.5f, 4f, FurnaceLaneZ))) yield return f;
        foreach (var f in WalkTo(player, new Vector3(17.0f, 4f, FurnaceLaneZ))) yield return f;
        yield return 2;
        float aboard = load.zombiesincart;
        foreach (var f in PressShown(rt, "leverbtn")) yield return f;
        FurnaceRuns++;
        if (load.zombiesincart < aboard) Burned += (int)(aboard - load.zombiesincart);
        // back out of the mouth, and off the cart
        foreach (var f in WalkTo(player, new Vector3(12.5f, 4f, FurnaceLaneZ))) yield return f;
        foreach (var f in PressShown(rt, "cartusebtn")) yield return f;
    }

    private static IEnumerable<int> WalkTo(SceneObject player, Vector3 to)
    {
        var from = player.Transform.Position;
        int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.1f));
        for (int i = 1; i <= n; i++)
        {
            if (!SceneObject.Alive(player)) yield break;
            player.Transform.Position = Vector3.Lerp(from, to, i / (float)n);
            yield return 1;
        }
    }

    /// <summary>A mouse press on a named button at its centre, if it shows and takes presses.</summary>
    private static IEnumerable<int> PressShown(Runtime rt, string name)
    {
        var o = rt.CurrentScene?.Find(name);
        var b = o?.GetComponent<Button>();
        if (b == null || !b.IsLive || !b.interactable) yield break;
        rt.CurrentScene.Ui.UpdateLayout();
        var c = UiSystem.ScreenRectOf(o).Center;
        rt.Input.MousePosition = c;
        rt.Input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Down, c));
        yield return 2;
        rt.Input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Up, c));
        yield return 2;
    }
}
