using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging
/// along it from left to right. The value reads back clamped to the range (and rounded with
/// <see cref="wholeNumbers"/>), whatever order the range and the value were written in.
/// </summary>
public sealed class Slider : GameComponent, IPointerDownHandler, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;
    public List<OperationBinding> onValueChanged = new();

    private float raw;

    public float value
    {
        get => Constrain(raw);
        set => raw = value;
    }

    /// <summary>0 at the minimum, 1 at the maximum (for drawing the fill).</summary>
    public float NormalizedValue
    {
        get
        {
            float span = maxValue - minValue;
            return span == 0f ? 0f : Math.Clamp((value - minValue) / span, 0f, 1f);
        }
    }

    private float Constrain(float v)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    public void pointerDown(PointerEvent e) => FollowPointer(e.Position);
    public void drag(PointerEvent e, Vector2 delta) => FollowPointer(e.Position);

    private void FollowPointer(Vector2 screen)
    {
        if (!interactable) return;
        var r = UiSystem.ScreenRectOf(Owner);
        if (r.Width <= 0f) return;
        float t = Math.Clamp((screen.X - r.X) / r.Width, 0f, 1f);
        float before = value;
        raw = minValue + (maxValue - minValue) * t;
        if (value == before) return;
        var list = onValueChanged;
        if (list == null) return;
        var scene = Scene;
        for (int i = 0; i < list.Count; i++) list[i]?.Invoke(scene);
    }
}
