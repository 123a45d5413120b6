namespace Cinderhold.Engine;

/// <summary>
/// The uniform random source. Whole numbers come from an inclusive range; reals from a range
/// with both ends included. Seedable for repeatable runs.
/// </summary>
public class RandomSource
{
    private Random rng;

    public RandomSource() : this(Environment.TickCount) { }
    public RandomSource(int seed) { Seed = seed; rng = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; rng = new Random(seed); }

    /// <summary>A whole number in [min, max], every value equally likely.</summary>
    public virtual int Range(int minInclusive, int maxInclusive)
    {
        if (maxInclusive < minInclusive) (minInclusive, maxInclusive) = (maxInclusive, minInclusive);
        return (int)rng.NextInt64(minInclusive, (long)maxInclusive + 1);
    }

    /// <summary>A real number in [min, max], both ends included.</summary>
    public virtual float Range(float min, float max)
    {
        // Next(0, int.MaxValue) is 0…int.MaxValue−1, so dividing by that top value reaches 1 exactly.
        double u = rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * u);
    }

    /// <summary>A real number in [0, 1].</summary>
    public float Value() => Range(0f, 1f);
}
