/*
 * Checks value noise sampling and keyframe curves from the engine through fixed numeric examples.
 * The noise test walks a long diagonal of sample points and gathers the lowest and highest value
 * on the way, so one pass covers range, repeatability, smoothness and spread. The curve tests
 * compare evaluated points with values worked out by hand, including times outside the keys.
 */
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Platform;

public class NoiseAndCurveTests
{
    [Fact]
    public void Noise_is_deterministic_smooth_and_about_zero_to_one()
    {
        // The limits start at the wrong ends of the range, so the first sample replaces both
        // unless it lies at 0 or 1.
        float min = 1, max = 0;
        for (int i = 0; i < 4000; i++)
        {
            // x runs from -200 to about 348, so negative coordinates and the crossing of zero are
            // sampled too.
            float x = i * 0.137f - 200f, y = i * 0.071f + 3.3f;
            float v = PerlinNoise.Sample(x, y);
            Assert.InRange(v, 0f, 1f);
            Assert.Equal(v, PerlinNoise.Sample(x, y));
            // gradient noise: a tiny step moves the value only a little
            Assert.True(MathF.Abs(PerlinNoise.Sample(x + 0.001f, y) - v) < 0.01f);
            min = MathF.Min(min, v); max = MathF.Max(max, v);
        }
        Assert.True(max - min > 0.5f, $"noise hardly varies: {min}…{max}");
        // whole and half steps do not fall on the lattice, where gradient noise stands at 0.5
        for (int i = 1; i <= 8; i++)
            Assert.NotEqual(0.5f, PerlinNoise.Sample(i * 2.5f, i * 5f));
        // Swapping the coordinates must change the value; a sampler that treats x and y alike
        // would mirror its pattern along the diagonal.
        Assert.NotEqual(PerlinNoise.Sample(0.3f, 0.7f), PerlinNoise.Sample(0.7f, 0.3f));
    }

    [Fact]
    public void Ease_in_out_is_flat_at_the_ends_and_clamped_outside()
    {
        var c = Curve.EaseInOut(0f, 0f, 2f, 10f);
        Assert.Equal(0f, c.Evaluate(-1f));
        Assert.Equal(0f, c.Evaluate(0f));
        Assert.Equal(5f, c.Evaluate(1f), 4);
        Assert.Equal(10f, c.Evaluate(2f));
        Assert.Equal(10f, c.Evaluate(50f));
        // smoothstep: 3s² − 2s³ at s = 0.25
        Assert.Equal(10f * (3 * 0.0625f - 2 * 0.015625f), c.Evaluate(0.5f), 4);
        // At s = 0.025 the smoothstep gives about 0.018, where a straight ramp would already be at
        // 0.25.
        Assert.True(c.Evaluate(0.05f) < 0.1f);
    }

    [Fact]
    public void Hermite_follows_tangents_and_keys_stay_in_order()
    {
        // a straight line written as tangents reproduces the line
        var line = new Curve(new Keyframe(1f, 2f, 3f, 3f), new Keyframe(0f, -1f, 3f, 3f));
        // The keys are passed with time 1 before time 0, so this holds only if the constructor
        // sorts them.
        Assert.Equal(0f, line.keys[0].time);
        for (float t = 0; t <= 1f; t += 0.125f) Assert.Equal(-1f + 3f * t, line.Evaluate(t), 4);

        var three = new Curve(new Keyframe(0, 0), new Keyframe(1, 1), new Keyframe(2, 0));
        Assert.Equal(1f, three.Evaluate(1f));
        Assert.Equal(0.5f, three.Evaluate(1.5f), 4);
        // A curve without keys evaluates to 0, and one with a single key gives that key's value
        // even before its time.
        Assert.Equal(0f, new Curve().Evaluate(3f));
        Assert.Equal(4f, new Curve(new Keyframe(5, 4)).Evaluate(0f));
    }
}
