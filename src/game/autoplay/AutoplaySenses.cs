using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Autoplay;

/// <summary>
/// What the autoplayer sees of the play scene each frame: where things are and which buttons
/// show. Read only; looked up once per scene, the zombie lists refilled every frame.
/// </summary>
public sealed class AutoplaySenses
{
    public Scene Scene { get; private set; }
    public SceneObject Player;
    public touchfield Look;
    public playerhealth Health;
    public money Wallet;
    public zombierounds Rounds;
    public stickwithplayer Cart;
    public cartscripts CartLoad;
    public readonly List<bothealth> Alive = new();
    public readonly List<bothealth> Bodies = new();
    /// <summary>Planted turrets and spike barriers (their volumes the terminal looks for).</summary>
    public readonly List<Vector3> Defences = new();
    public readonly List<Vector3> Brains = new();
    public readonly List<Vector3> Airdrops = new();
    /// <summary>Heal supplies come down low enough to touch.</summary>
    public readonly List<Vector3> Heals = new();
    /// <summary>Brains the player stood on without picking them up (left alone from then on).</summary>
    public readonly HashSet<SceneObject> SkippedBrains = new();
    public readonly List<SceneObject> BrainObjects = new();
    private readonly Dictionary<string, SceneObject> named = new(StringComparer.Ordinal);

    public bool InPlay => Player != null;

    public void Refresh(Scene scene)
    {
        if (scene != Scene)
        {
            Scene = scene;
            named.Clear();
            SkippedBrains.Clear();
            Player = scene?.Name == GameScenes.Play ? scene.Find("Player") : null;
            Look = scene?.Find("lookarea")?.GetComponent<touchfield>();
            Health = Player?.GetComponent<playerhealth>();
            Wallet = scene?.Find("GameManager")?.GetComponent<money>();
            Rounds = scene?.Find("zombiespawnpoints")?.GetComponent<zombierounds>();
            var cart = scene?.Find("cart");
            Cart = cart?.GetComponent<stickwithplayer>();
            CartLoad = cart?.GetComponent<cartscripts>();
        }
        scene?.Ui.UpdateLayout();
        Alive.Clear();
        Bodies.Clear();
        Defences.Clear();
        Brains.Clear();
        BrainObjects.Clear();
        Airdrops.Clear();
        Heals.Clear();
        if (scene == null || Player == null) return;
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Collider c && c.Owner is { } o && (o.Tag == "turretobj" || o.Tag == "spikesobj") && o.ActiveInHierarchy && c.enabled)
            {
                Defences.Add(o.Transform.Position);
                continue;
            }
            // a dropped brain lies loose in the scene; one still on a zombie is not a pickup yet, and a
            // taken one only rises away (it is never removed)
            if (all[i] is brainrotation br && br.Owner is { } bo && bo.ActiveInHierarchy && bo.Parent == null && !br.touched && !SkippedBrains.Contains(bo)) { Brains.Add(bo.Transform.Position); BrainObjects.Add(bo); continue; }
            // an opened crate waits only for its claim (the planner's), sunk under the ground
            if (all[i] is airdropscript ad && ad.Owner is { } ao && ao.ActiveInHierarchy) { if (!ad.isopened) Airdrops.Add(ao.Transform.Position); continue; }
            if (all[i] is healsupply hs && hs.Owner is { } ho && ho.ActiveInHierarchy && ho.Transform.Position.Y < 6f) { Heals.Add(ho.Transform.Position); continue; }
            if (all[i] is not bothealth z || z.Owner == null || !z.Owner.ActiveInHierarchy) continue;
            if (z.health > 0f) Alive.Add(z);
            else if (z.catcherdetector != null && z.catcherdetector.ActiveInHierarchy) Bodies.Add(z);
        }
    }

    /// <summary>An object of the scene by name, shown or not (null when the scene has none).</summary>
    public SceneObject Named(string name)
    {
        if (Scene == null) return null;
        if (!named.TryGetValue(name, out var o)) named[name] = o = Scene.FindAny(name);
        return o;
    }

    /// <summary>The named element is on screen now (active, and inside the screen: a panel may be parked off it).</summary>
    public bool Shows(string name)
    {
        if (Named(name) is not { } o || !o.ActiveInHierarchy) return false;
        if (o.GetComponent<RectLayout>() == null) return true;
        var r = UiSystem.ScreenRectOf(o);
        var rt = Scene!.Runtime;
        return r.Right > 0 && r.Bottom > 0 && r.X < rt.ScreenWidth && r.Y < rt.ScreenHeight;
    }

    /// <summary>Shown, and no other element lies over its middle: a finger or its key would press it.</summary>
    public bool Pressable(string name)
    {
        if (!Shows(name)) return false;
        var o = Named(name);
        if (o.GetComponent<RectLayout>() == null) return true;
        for (var hit = Scene!.Ui.HitTest(UiSystem.ScreenRectOf(o).Center); hit != null; hit = hit.Parent)
            if (hit == o) return true;
        return false;
    }

    public bool Has(string name) => Named(name) != null;

    public Vector3 PlayerPos => Player.Transform.Position;

    public float Money => Wallet?.score ?? 0f;

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    public static bool NearestPoint(List<Vector3> list, Vector3 from, out Vector3 best)
    {
        best = default;
        float bd = float.MaxValue;
        foreach (var q in list)
        {
            float d = Flat(q, from);
            if (d < bd) { bd = d; best = q; }
        }
        return bd < float.MaxValue;
    }

    public bothealth Nearest(List<bothealth> list, Vector3 from, float within = float.MaxValue)
    {
        bothealth best = null;
        float bd = within;
        foreach (var z in list)
        {
            float d = Flat(z.Owner.Transform.Position, from);
            if (d < bd) { bd = d; best = z; }
        }
        return best;
    }
}
