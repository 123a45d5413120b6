using System.Numerics;
using Cinderhold.Engine;
using Cinderhold.Game;

namespace Cinderhold.Desktop.Input;

/// <summary>
/// Desktop look: holding the right mouse button over the game view presses the look area with a
/// pointer of its own, so the look follows the mouse exactly as it follows a dragging finger,
/// with the cursor hidden and captured meanwhile. While looking, the left button holds the fire
/// button's key. Over a button, a stick or a panel the right button does nothing.
/// </summary>
public sealed class MouseLook
{
    /// <summary>Pointer id of the right-button look (the left button is −1).</summary>
    public const int PointerId = -2;
    /// <summary>The key the left button holds while looking: the fire button's.</summary>
    public const string FireKey = "Space";

    private Scene? scene;
    private touchfield? look;
    private bool rightWas, leftTaken;

    /// <summary>The right button holds the look: the cursor is to be captured, the left button fires.</summary>
    public bool Active { get; private set; }
    /// <summary>The left button holds <see cref="FireKey"/>.</summary>
    public bool Firing { get; private set; }

    public void Update(Runtime rt, bool rightDown, bool leftDown, Vector2 mouse)
    {
        var input = rt.Input;
        var current = rt.CurrentScene;
        if (current != scene)
        {
            scene = current;
            look = null;
            Active = false;
            SetFiring(input, false);
        }
        bool rightEdge = rightDown && !rightWas;
        rightWas = rightDown;
        if (scene == null) return;

        // the look area hidden under the press (the speed-up) has ended it: let the cursor go
        if (Active && scene.Ui.PressedBy(PointerId) == null) Active = false;

        if (Active)
        {
            if (!rightDown)
            {
                input.AddPointer(new PointerEvent(PointerId, PointerPhase.Up, mouse));
                Active = false;
            }
            else input.AddPointer(new PointerEvent(PointerId, PointerPhase.Move, mouse));
        }
        else if (rightEdge && LookArea() is { } area && OverGameView(area, mouse))
        {
            // a left drag on the look area ends before the look's press, not after it: its up,
            // queued for the frame, would otherwise let go of the look the right button holds
            scene.Ui.ReleaseWith(PointerEvent.MousePointerId);
            Active = scene.Ui.PressWith(area, PointerId, mouse);
        }
        SetFiring(input, Active && leftDown);
        // the left button that fired during the look stays the look's until it is let go (a scene
        // change included), so letting go of the right first presses nothing where the hidden
        // cursor ended
        leftTaken = leftDown && (Active || leftTaken);
    }

    /// <summary>The left button belongs to the look (it fires, or fired and is still held): it makes no pointer events.</summary>
    public bool LeftTaken => Active || leftTaken;

    /// <summary>Ends the look at once (the game stops taking input: an advert break).</summary>
    public void End(Runtime rt, Vector2 mouse)
    {
        if (Active) rt.Input.AddPointer(new PointerEvent(PointerId, PointerPhase.Up, mouse));
        Active = false;
        SetFiring(rt.Input, false);
    }

    /// <summary>Whether another device holds a key name too (the keyboard, the pad's RT): the fire is let go only when nothing else holds its key.</summary>
    public Func<string, bool>? AlsoHeldBy { get; set; }

    /// <summary>Whether the look holds this key name now.</summary>
    public bool Holds(string key) => Firing && key == FireKey;

    private void SetFiring(InputState input, bool fire)
    {
        if (fire == Firing) return;
        Firing = fire;
        if (fire) input.Press(FireKey);
        else if (AlsoHeldBy == null || !AlsoHeldBy(FireKey)) input.Release(FireKey);
    }

    private SceneObject? LookArea()
    {
        if (look == null || !look.Owner.Exists)
        {
            look = null;
            if (scene == null) return null;
            var all = scene.AllComponents;
            for (int i = 0; i < all.Count && look == null; i++) if (all[i] is touchfield t) look = t;
        }
        return look != null && look.IsLive ? look.Owner : null;
    }

    // nothing of the interface under the mouse but the look area itself
    private bool OverGameView(SceneObject area, Vector2 mouse)
    {
        if (scene == null) return true;
        var hit = scene.Ui.ElementAt(mouse);
        return hit == null || hit == area;
    }
}
