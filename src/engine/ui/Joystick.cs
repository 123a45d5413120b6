using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// An on-screen stick. Horizontal and Vertical (−1…1, up positive) follow the pressing pointer's
/// offset from the element's centre, as a fraction of <see cref="handleRange"/> × the element's
/// half size, limited to the unit circle; they return to 0 when the pointer comes up.
/// <see cref="SetExternal"/> (desktop keys, tests) overrides the pointer until it is cleared
/// with a zero vector. A child named "handle" is moved to show the value and never takes touches.
/// </summary>
public sealed class Joystick : GameComponent, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float handleRange = 1f;
    /// <summary>Below this length the stick reads 0.</summary>
    public float deadZone;

    [NotCloned] private Vector2 pointerValue;
    [NotCloned] private Vector2 externalValue;
    [NotCloned] private bool hasExternal;
    [NotCloned] private SceneObject? handle;
    [NotCloned] private bool handleLooked;

    internal override void OnCloned()
    {
        pointerValue = externalValue = Vector2.Zero;
        hasExternal = false; handle = null; handleLooked = false;
    }

    protected override void created() => ShowHandle();

    public Vector2 Value => hasExternal ? externalValue : pointerValue;
    public float Horizontal => Value.X;
    public float Vertical => Value.Y;
    public bool HasExternal => hasExternal;

    /// <summary>Holds this value (each axis limited to −1…1) until called again; zero hands back to the pointer.</summary>
    public void SetExternal(Vector2 v)
    {
        if (v == Vector2.Zero || !float.IsFinite(v.X) || !float.IsFinite(v.Y))
        {
            hasExternal = false;
            externalValue = Vector2.Zero;
        }
        else
        {
            hasExternal = true;
            externalValue = new Vector2(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));
        }
        ShowHandle();
    }

    public void ClearExternal() => SetExternal(Vector2.Zero);

    public void pointerDown(PointerEvent e) => FollowPointer(e.Position);
    public void drag(PointerEvent e, Vector2 delta) => FollowPointer(e.Position);

    public void pointerUp(PointerEvent e)
    {
        pointerValue = Vector2.Zero;
        ShowHandle();
    }

    private void FollowPointer(Vector2 screen)
    {
        var r = UiSystem.ScreenRectOf(Owner);
        float rx = r.Width * 0.5f * handleRange, ry = r.Height * 0.5f * handleRange;
        if (!(rx > 0f) || !(ry > 0f)) return;
        var c = r.Center;
        // screen y runs down, the stick's up is positive
        var v = new Vector2((screen.X - c.X) / rx, (c.Y - screen.Y) / ry);
        float len = v.Length();
        if (len > 1f) v /= len;
        if (len < deadZone) v = Vector2.Zero;
        pointerValue = v;
        ShowHandle();
    }

    private void ShowHandle()
    {
        if (Owner == null) return;
        if (!handleLooked)
        {
            handleLooked = true;
            handle = Owner.FindChild("handle");
            if (handle != null)
            {
                // the handle sits under the finger; it must not take the pointer from the stick
                for (int i = 0; i < handle.Components.Count; i++)
                    if (handle.Components[i] is Graphic g) g.raycastTarget = false;
            }
        }
        if (handle == null || handle.removed) return;
        var layout = Owner.GetComponent<RectLayout>();
        Vector2 half = layout != null ? layout.size * 0.5f : Vector2.Zero;
        var v = Value;
        var lp = handle.Transform.LocalPosition;
        handle.Transform.LocalPosition = new Vector3(v.X * half.X * handleRange, v.Y * half.Y * handleRange, lp.Z);
    }
}
