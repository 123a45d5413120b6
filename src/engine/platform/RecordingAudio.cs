namespace Cinderhold.Engine;

/// <summary>
/// Records every played clip (tests, headless runs). Sources are held weakly: a long run's
/// history must not keep the objects of scenes long gone alive.
/// </summary>
public sealed class RecordingAudio : IAudioOutput
{
    public readonly struct Played
    {
        private readonly WeakReference? source;
        public string Clip { get; }
        public float Volume { get; }
        public bool OneShot { get; }
        public long Frame { get; }
        /// <summary>The source that played it, or null once that source is collected.</summary>
        public object? Source => source?.Target;

        public Played(string clip, float volume, object? source, bool oneShot, long frame)
        {
            Clip = clip; Volume = volume; OneShot = oneShot; Frame = frame;
            this.source = source == null ? null : new WeakReference(source);
        }
    }

    public const int HistoryCapacity = 100_000;

    private readonly List<Played> played = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object?> playing = new();
    public Func<long>? FrameSource;

    public IReadOnlyList<Played> History => played;

    public void Play(string clip, float volume, object? source, bool oneShot, bool loop)
    {
        if (played.Count >= HistoryCapacity) played.RemoveRange(0, HistoryCapacity / 2);
        played.Add(new Played(clip, volume, source, oneShot, FrameSource?.Invoke() ?? 0));
        if (!oneShot && source != null) playing.AddOrUpdate(source, null);
    }

    public void Stop(object? source) { if (source != null) playing.Remove(source); }
    public bool IsPlaying(object? source) => source != null && playing.TryGetValue(source, out _);

    public int Count(string clip)
    {
        int n = 0;
        foreach (var p in played) if (p.Clip == clip) n++;
        return n;
    }

    public void Clear() { played.Clear(); playing.Clear(); }
}
