/*
 * Builds each clip from a table that maps a name to a length and a recipe. Make looks the recipe
 * up, hands it a zeroed float buffer and a random generator seeded from the name, then turns the
 * result into 16-bit samples. Recipes layer their parts with Noise, Tone and Growl, which add into
 * the buffer rather than overwrite it, so parts may overlap. Nothing is cached here: SoundMixer
 * walks Names once in its constructor and keeps the rendered clips.
 */
namespace Cinderhold.Desktop.Audio;

/// <summary>
/// Every sound of the game, made in code at start-up: short noise bursts, sweeps and tones with
/// envelopes. Mono, 16-bit, <see cref="SampleRate"/> Hz. Unknown names play <see cref="Fallback"/>.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;
    /// <summary>
    /// Must stay a key of the table: Make and SoundMixer both index by it without a check, so a
    /// missing entry would throw.
    /// </summary>
    public const string Fallback = "click";

    private delegate void Recipe(float[] s, Random rng);

    /// <summary>
    /// The seconds fix the buffer's size, and a part that runs past them is cut off. Noise and
    /// Growl draw from the same generator, so reordering them within a recipe changes how it
    /// sounds.
    /// </summary>
    private static readonly Dictionary<string, (float Seconds, Recipe Make)> table = new(StringComparer.Ordinal)
    {
        ["gunshot"] = (0.35f, (s, r) => { Noise(s, r, 0, 0.35f, 1.0f, 18f, 0.55f); Tone(s, 0, 0.08f, 160, 60, 0.6f, 30f); }),
        ["casing"] = (0.25f, (s, r) => { Tone(s, 0, 0.08f, 3200, 3000, 0.25f, 40f); Tone(s, 0.09f, 0.08f, 2900, 2800, 0.15f, 50f); }),
        ["footstep_grass"] = (0.18f, (s, r) => Noise(s, r, 0, 0.18f, 0.35f, 25f, 0.85f)),
        ["footstep_stone"] = (0.14f, (s, r) => { Noise(s, r, 0, 0.12f, 0.4f, 40f, 0.3f); Tone(s, 0, 0.05f, 240, 180, 0.3f, 60f); }),
        ["zombie_scream"] = (1.1f, (s, r) => { Growl(s, r, 0, 1.1f, 190, 120, 0.5f); Noise(s, r, 0, 1.1f, 0.12f, 2f, 0.6f); }),
        // a low, slow groan that loops while the zombie walks
        ["zombie_groan"] = (2.4f, (s, r) => { Growl(s, r, 0.1f, 1.0f, 95, 80, 0.3f); Growl(s, r, 1.3f, 0.9f, 88, 72, 0.25f); }),
        ["zombie_hit"] = (0.3f, (s, r) => { Noise(s, r, 0, 0.2f, 0.6f, 20f, 0.8f); Growl(s, r, 0.02f, 0.28f, 130, 90, 0.35f); }),
        ["hit"] = (0.2f, (s, r) => { Noise(s, r, 0, 0.15f, 0.6f, 30f, 0.7f); Tone(s, 0, 0.1f, 300, 120, 0.4f, 30f); }),
        ["coin"] = (0.35f, (s, r) => { Tone(s, 0, 0.08f, 988, 988, 0.35f, 8f); Tone(s, 0.07f, 0.28f, 1319, 1319, 0.35f, 10f); }),
        ["drop"] = (0.4f, (s, r) => { Tone(s, 0, 0.3f, 520, 180, 0.5f, 10f); Noise(s, r, 0.2f, 0.2f, 0.3f, 25f, 0.8f); }),
        ["upgrade"] = (0.7f, (s, r) => { for (int i = 0; i < 4; i++) Tone(s, i * 0.12f, 0.25f, 523 * MathF.Pow(1.26f, i), 523 * MathF.Pow(1.26f, i), 0.3f, 9f); }),
        ["spikes"] = (0.3f, (s, r) => { Noise(s, r, 0, 0.25f, 0.5f, 15f, 0.2f); Tone(s, 0, 0.2f, 1800, 1400, 0.15f, 20f); }),
        ["cannon"] = (0.6f, (s, r) => { Noise(s, r, 0, 0.6f, 1.0f, 8f, 0.85f); Tone(s, 0, 0.3f, 90, 40, 0.8f, 10f); }),
        ["lever"] = (0.35f, (s, r) => { Tone(s, 0, 0.05f, 700, 600, 0.3f, 50f); Noise(s, r, 0.04f, 0.2f, 0.2f, 12f, 0.5f); Tone(s, 0.25f, 0.06f, 500, 400, 0.35f, 50f); }),
        ["click"] = (0.06f, (s, r) => { Tone(s, 0, 0.05f, 1400, 900, 0.35f, 70f); }),
        ["furnace"] = (1.4f, (s, r) => { Noise(s, r, 0, 1.4f, 0.45f, 1.2f, 0.9f); Tone(s, 0, 1.2f, 70, 55, 0.35f, 1.5f); }),
        ["door"] = (0.8f, (s, r) => { Growl(s, r, 0, 0.6f, 110, 80, 0.3f); Noise(s, r, 0.55f, 0.25f, 0.6f, 18f, 0.8f); }),
        ["heal"] = (0.8f, (s, r) => { Tone(s, 0, 0.8f, 440, 880, 0.3f, 3f); Tone(s, 0.1f, 0.7f, 660, 1320, 0.15f, 3f); }),
        ["alarm"] = (1.0f, (s, r) => { for (int i = 0; i < 4; i++) Tone(s, i * 0.25f, 0.22f, i % 2 == 0 ? 880 : 660, i % 2 == 0 ? 880 : 660, 0.35f, 2f, square: true); }),
        ["punch"] = (0.25f, (s, r) => { Noise(s, r, 0, 0.2f, 0.7f, 22f, 0.9f); Tone(s, 0, 0.12f, 120, 60, 0.7f, 25f); }),
    };

    public static IEnumerable<string> Names => table.Keys;

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key.
    /// </summary>
    public static bool Has(string name) => name != null && table.ContainsKey(name);

    /// <summary>The samples of a clip (the fallback's for an unknown name), same for every run.</summary>
    public static short[] Make(string? name)
    {
        if (!table.TryGetValue(name ?? "", out var recipe)) recipe = table[Fallback];
        var buf = new float[(int)(recipe.Seconds * SampleRate)];
        // Seeding by name gives each clip its own noise, repeated on every run; renaming a clip
        // therefore alters its noise.
        recipe.Make(buf, new Random(StableHash(name ?? "")));
        var pcm = new short[buf.Length];
        // soft clip keeps layered parts from cracking
        for (int i = 0; i < buf.Length; i++) pcm[i] = (short)(MathF.Tanh(buf[i]) * 30000f);
        // Ramps the tail down to exactly 0 at the last sample (i = 0), so a clip cut by its length
        // does not end in a click. The quarter limit keeps the ramp short on tiny clips.
        int fade = Math.Min(64, pcm.Length / 4);
        for (int i = 0; i < fade; i++) pcm[pcm.Length - 1 - i] = (short)(pcm[pcm.Length - 1 - i] * i / (float)fade);
        return pcm;
    }

    private static int StableHash(string s)
    {
        // string hashes change between runs; the sounds should not
        uint h = 2166136261;
        // The multiplication is meant to wrap around at 32 bits.
        foreach (char c in s ?? "") h = (h ^ c) * 16777619;
        return (int)h;
    }

    /// <summary>White noise through a one-pole low pass (<paramref name="dark"/> 0 bright … 0.95 dull), decaying.</summary>
    private static void Noise(float[] s, Random r, float start, float length, float gain, float decay, float dark)
    {
        // n is clipped to the buffer's end; a start beyond it makes n negative and the loop does
        // nothing.
        int a = (int)(start * SampleRate), n = Math.Min(s.Length - a, (int)(length * SampleRate));
        float lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            lp = lp * dark + (float)(r.NextDouble() * 2 - 1) * (1 - dark);
            // Reaches full level after 2.5 ms, about 55 samples.
            float attack = Math.Min(1f, t * 400f);
            // Heavier filtering also makes the noise quieter, so a dark above 0.5 is boosted 2.5
            // times.
            s[a + i] += lp * gain * attack * MathF.Exp(-t * decay) * (dark > 0.5f ? 2.5f : 1f);
        }
    }

    /// <summary>A tone sweeping from f0 to f1 Hz, decaying.</summary>
    private static void Tone(float[] s, float start, float length, float f0, float f1, float gain, float decay, bool square = false)
    {
        int a = (int)(start * SampleRate), n = Math.Min(s.Length - a, (int)(length * SampleRate));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = f0 + (f1 - f0) * (i / (float)Math.Max(1, n));
            // Phase is summed in cycles, sample by sample, so the wave stays continuous while the
            // frequency sweeps.
            phase += f / SampleRate;
            float w = MathF.Sin((float)(phase * Math.Tau));
            if (square) w = w >= 0 ? 0.6f : -0.6f;
            float attack = Math.Min(1f, t * 300f);
            // Fades over the part's last 10 ms, about 220 samples, since the decay alone may leave
            // it audible at its end.
            float release = Math.Min(1f, (n - i) / (SampleRate * 0.01f));
            s[a + i] += w * gain * attack * release * MathF.Exp(-t * decay);
        }
    }

    /// <summary>A rough voiced sweep (saw with jitter), for zombies and creaks.</summary>
    private static void Growl(float[] s, Random r, float start, float length, float f0, float f1, float gain)
    {
        int a = (int)(start * SampleRate), n = Math.Min(s.Length - a, (int)(length * SampleRate));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            // Redrawn for each sample, the jitter moves the pitch by up to 4% either way, which
            // gives the roughness.
            float f = (f0 + (f1 - f0) * u) * (1 + 0.08f * (float)(r.NextDouble() - 0.5));
            phase += f / SampleRate;
            float saw = (float)(phase - Math.Floor(phase)) * 2 - 1;
            // Half a sine: silent at the start, loudest midway and near silent at the end, so no
            // separate attack or release is needed.
            float env = MathF.Sin(MathF.PI * u);
            s[a + i] += saw * gain * env;
        }
    }
}
