namespace Cinderhold.Engine;

/// <summary>
/// Float preferences (get: 0 when absent; set; clear all). Writes are coalesced: a value set
/// every frame reaches the storage at most once per <see cref="CoalesceSeconds"/>, and always on
/// a forced flush (scene change, quit).
/// </summary>
public sealed class PreferencesStore
{
    private readonly IPreferencesStorage storage;
    private readonly Dictionary<string, float> values;
    private double lastWrite;
    private bool dirty;
    private readonly DebugLog? log;

    public double CoalesceSeconds = 1.0;

    public PreferencesStore(IPreferencesStorage storage, DebugLog? log = null)
    {
        this.storage = storage;
        this.log = log;
        values = storage.Load(log) ?? new Dictionary<string, float>(StringComparer.Ordinal);
    }

    public IPreferencesStorage Storage => storage;

    public float GetFloat(string key) => key != null && values.TryGetValue(key, out var v) ? v : 0f;
    public bool HasKey(string key) => key != null && values.ContainsKey(key);

    public void SetFloat(string key, float value)
    {
        if (key == null) return;
        if (values.TryGetValue(key, out var old) && old.Equals(value) ) return;
        values[key] = value;
        dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    public bool Dirty => dirty;

    /// <summary>
    /// Writes pending changes: at once when forced, else once the coalescing interval has passed
    /// since the last write. <paramref name="now"/> is the caller's clock in seconds; the runtime
    /// passes its unscaled game time, so when a write happens depends on the frames stepped, not
    /// on how busy the machine is.
    /// </summary>
    public void Flush(bool force, double now)
    {
        if (!dirty) return;
        if (!force && now - lastWrite < CoalesceSeconds) return;
        lastWrite = now;
        // a forced write (scene change, quit) may be the last chance: a file that is busy for a
        // moment (another copy of the game writing it) is tried again before giving up
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                storage.Save(values);
                dirty = false;
                return;
            }
            catch (IOException e) when (force && attempt < ForcedAttempts)
            {
                if (attempt == 1) log?.Warning($"preferences file is busy ({e.Message}); trying again");
                Thread.Sleep(RetryMilliseconds);
            }
            catch (Exception e)
            {
                // keep the values in memory and try again at the next flush; never lose them silently
                log?.Error($"preferences could not be written: {e.Message}" + (force ? "" : "; trying again at the next write"));
                return;
            }
        }
    }

    /// <summary>Tries of a forced write before it is reported as failed, <see cref="RetryMilliseconds"/> apart.</summary>
    public int ForcedAttempts = 20;
    public int RetryMilliseconds = 50;
}
