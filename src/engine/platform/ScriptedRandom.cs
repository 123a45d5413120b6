/*
 * Serves both Range overloads from one shared queue in call order, then from the seeded base
 * generator once it is empty.
 */
namespace Cinderhold.Engine;

/// <summary>Plays back chosen draws first (tests), then falls back to a seeded source.</summary>
public sealed class ScriptedRandom : RandomSource
{
    private readonly Queue<double> script = new();

    public ScriptedRandom(int seed = 1) : base(seed) { }

    public ScriptedRandom Then(params double[] values)
    {
        foreach (var v in values) script.Enqueue(v);
        return this;
    }

    public int Remaining => script.Count;

    /// <summary>
    /// The cast drops the fraction before clamping: in 0 to 5, 2.9 gives 2 and 7 gives 5.
    /// </summary>
    public override int Range(int minInclusive, int maxInclusive) =>
        script.Count > 0 ? Math.Clamp((int)script.Dequeue(), Math.Min(minInclusive, maxInclusive), Math.Max(minInclusive, maxInclusive)) : base.Range(minInclusive, maxInclusive);

    /// <summary>
    /// Value() also lands here, so it uses up a scripted draw.
    /// </summary>
    public override float Range(float min, float max) =>
        script.Count > 0 ? Math.Clamp((float)script.Dequeue(), Math.Min(min, max), Math.Max(min, max)) : base.Range(min, max);
}
