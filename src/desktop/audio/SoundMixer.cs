using Cinderhold.Engine;

namespace Cinderhold.Desktop.Audio;

/// <summary>
/// The game's own mix: every played clip is a voice summed here, levelled by
/// <see cref="SoundLevels"/>, and held under <see cref="CeilingDb"/> by a limiter that can never
/// let a sample through above it. What the window plays and what --record-audio writes is this
/// one signal. Mono, 16-bit, <see cref="SoundSynth.SampleRate"/> Hz; it runs on game frames
/// (<see cref="Advance"/>), so a headless run has a sound track too.
/// </summary>
public sealed class SoundMixer : IAudioOutput
{
    public const int SampleRate = SoundSynth.SampleRate;
    public const int MaxVoices = 64;
    /// <summary>The limiter's ceiling: the mix's peak stays below this.</summary>
    public const float CeilingDb = -1.5f;
    private static readonly float ceiling = MathF.Pow(10f, CeilingDb / 20f);
    // the limiter lets go over about a tenth of a second
    private static readonly float release = 1f - MathF.Exp(-1f / (0.1f * SampleRate));

    private struct Voice
    {
        public float[]? Samples;
        public int Position;
        public float Gain;
        public bool Loop, Active;
        public object? Source;
        public long Started;
    }

    private readonly Dictionary<string, (float[] Samples, float Gain)> clips = new(StringComparer.Ordinal);
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly Dictionary<object, int> bySource = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private readonly List<Action<ReadOnlySpan<short>>> sinks = new();
    private readonly DebugLog? log;
    private readonly short[] block = new short[4096];
    private float limiterGain = 1f;
    private double owed;
    private long started;

    /// <summary>Every sample the mix has produced.</summary>
    public long SamplesMixed { get; private set; }
    /// <summary>The largest absolute sample so far, 0…1 of full scale.</summary>
    public float Peak { get; private set; }

    public SoundMixer(DebugLog? log = null)
    {
        this.log = log;
        foreach (var name in SoundSynth.Names)
        {
            var pcm = SoundSynth.Make(name);
            var f = new float[pcm.Length];
            for (int i = 0; i < pcm.Length; i++) f[i] = pcm[i] / 32768f;
            clips[name] = (f, SoundLevels.GainFor(name, f, SampleRate));
        }
    }

    /// <summary>Receives every block of mixed samples (the device stream, the WAV file).</summary>
    public void AddSink(Action<ReadOnlySpan<short>> sink) => sinks.Add(sink);

    public int ActiveVoices
    {
        get { int n = 0; foreach (var v in voices) if (v.Active) n++; return n; }
    }

    private (float[] Samples, float Gain) Resolve(string? name)
    {
        if (name != null && clips.TryGetValue(name, out var c)) return c;
        if (reportedUnknown.Add(name ?? "(none)"))
            log?.Warning($"unknown sound clip \"{name}\": playing \"{SoundSynth.Fallback}\" instead");
        return clips[SoundSynth.Fallback];
    }

    public void Play(string clip, float volume, object? source, bool oneShot, bool loop)
    {
        var c = Resolve(clip);
        float gain = c.Gain * Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        int slot;
        if (!oneShot && source != null)
        {
            // a source plays one clip at a time: a new one replaces it from the start
            if (!bySource.TryGetValue(source, out slot)) { slot = FreeVoice(); bySource[source] = slot; }
        }
        else
        {
            slot = FreeVoice();
            source = null;
            loop = false;
        }
        voices[slot] = new Voice { Samples = c.Samples, Gain = gain, Loop = loop, Active = true, Source = source, Started = started++ };
    }

    /// <summary>A silent voice, else the oldest one-shot (a burst of shots drops its first tails), else the oldest voice.</summary>
    private int FreeVoice()
    {
        int oldestShot = -1, oldest = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            if (!voices[i].Active) return i;
            if (voices[i].Source == null && (oldestShot < 0 || voices[i].Started < voices[oldestShot].Started)) oldestShot = i;
            if (voices[i].Started < voices[oldest].Started) oldest = i;
        }
        int slot = oldestShot >= 0 ? oldestShot : oldest;
        End(slot);
        return slot;
    }

    private void End(int slot)
    {
        if (voices[slot].Source is { } src) bySource.Remove(src);
        voices[slot] = default;
    }

    public void Stop(object? source)
    {
        if (source != null && bySource.TryGetValue(source, out int slot)) End(slot);
    }

    public bool IsPlaying(object? source) => source != null && bySource.ContainsKey(source);

    /// <summary>Mixes the samples that <paramref name="seconds"/> of play add and hands them to the sinks.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0) || !float.IsFinite(seconds)) return;
        owed += Math.Min(seconds, 1f) * SampleRate;
        int n = (int)owed;
        owed -= n;
        while (n > 0)
        {
            int m = Math.Min(n, block.Length);
            Render(block.AsSpan(0, m));
            foreach (var sink in sinks) sink(block.AsSpan(0, m));
            n -= m;
        }
    }

    /// <summary>Mixes the next samples into <paramref name="output"/>.</summary>
    public void Render(Span<short> output)
    {
        for (int k = 0; k < output.Length; k++)
        {
            float sum = 0f;
            for (int i = 0; i < voices.Length; i++)
            {
                ref var v = ref voices[i];
                if (!v.Active) continue;
                sum += v.Samples![v.Position] * v.Gain;
                if (++v.Position >= v.Samples.Length)
                {
                    if (v.Loop) v.Position = 0;
                    else End(i);
                }
            }
            float a = MathF.Abs(sum);
            limiterGain += (1f - limiterGain) * release;
            if (a * limiterGain > ceiling) limiterGain = ceiling / a;
            float y = sum * limiterGain;
            float ay = MathF.Abs(y);
            if (ay > Peak) Peak = ay;
            output[k] = (short)Math.Clamp(MathF.Round(y * 32767f), -32767f, 32767f);
        }
        SamplesMixed += output.Length;
    }
}
