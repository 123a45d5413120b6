namespace Cinderhold.Desktop.Audio;

/// <summary>
/// How loud each clip plays at volume 1, as the RMS of its loudest 50 ms in dBFS (a short-term
/// loudness: `sox clip.wav -n trim 0 0.05 stats` reads it as "RMS lev dB"). Gunshots lead, hits sit under
/// them, footsteps and the zombies' groans stay in the background so a crowd does not drown the gun.
/// </summary>
public static class SoundLevels
{
    public const float WindowSeconds = 0.05f;
    public const float DefaultDb = -22f;

    private static readonly Dictionary<string, float> targets = new(StringComparer.Ordinal)
    {
        ["gunshot"] = -15f,
        ["cannon"] = -18f,
        ["hit"] = -19f,
        ["zombie_hit"] = -19f,
        ["punch"] = -18f,
        ["footstep_grass"] = -29f,
        ["footstep_stone"] = -29f,
        ["zombie_groan"] = -32f,
        ["zombie_scream"] = -25f,
        ["casing"] = -30f,
        ["click"] = -24f,
        ["coin"] = -20f,
        ["alarm"] = -21f,
    };

    public static float TargetDb(string clip) => clip != null && targets.TryGetValue(clip, out var db) ? db : DefaultDb;

    /// <summary>The RMS of the loudest window of the samples, in dBFS (−120 for silence).</summary>
    public static float LoudestWindowDb(ReadOnlySpan<float> samples, int sampleRate)
    {
        int w = Math.Max(1, (int)(WindowSeconds * sampleRate));
        double sum = 0, best = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            sum += samples[i] * (double)samples[i];
            if (i >= w) sum -= samples[i - w] * (double)samples[i - w];
            if (i >= w - 1 || i == samples.Length - 1) best = Math.Max(best, sum / Math.Min(w, i + 1));
        }
        return best <= 1e-12 ? -120f : (float)(10 * Math.Log10(best));
    }

    /// <summary>The gain that brings a clip to its target level.</summary>
    public static float GainFor(string clip, ReadOnlySpan<float> samples, int sampleRate)
    {
        float now = LoudestWindowDb(samples, sampleRate);
        if (now <= -119f) return 0f;
        return MathF.Pow(10f, (TargetDb(clip) - now) / 20f);
    }
}
