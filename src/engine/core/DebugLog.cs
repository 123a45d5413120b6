namespace Cinderhold.Engine;

/// <summary>
/// The game's debug channel. A line repeated back to back is folded into a count, so a line
/// written every frame does not flood the sink; every line is still counted for tests.
/// </summary>
public sealed class DebugLog
{
    public readonly record struct Entry(LogLevel Level, string Text);

    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);
    private readonly List<Entry> recent = new();
    private string? lastText;
    private int errors;
    private int lastRepeats;
    private readonly object gate = new();

    public const int RecentCapacity = 2000;
    /// <summary>Distinct lines counted one by one; past this, new lines are only counted in total.</summary>
    public const int CountedTextsCapacity = 10_000;

    /// <summary>Where folded lines go (console, file). Null: kept in memory only.</summary>
    public Action<LogLevel, string>? Sink;

    /// <summary>Sees every line as written, repeats included (monitors that count, such as a soak run).</summary>
    public Action<LogLevel, string>? Observer;

    public IReadOnlyList<Entry> Recent => recent;

    public void Debug(string line) => Write(LogLevel.Debug, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string text)
    {
        text ??= "";
        lock (gate)
        {
            if (level == LogLevel.Error) errors++;
            Observer?.Invoke(level, text);
            if (counts.TryGetValue(text, out var n)) counts[text] = n + 1;
            else if (counts.Count < CountedTextsCapacity) counts[text] = 1;
            if (text == lastText)
            {
                lastRepeats++;
                if (lastRepeats == 100 || lastRepeats % 1000 == 0) Sink?.Invoke(level, $"{text} (repeated {lastRepeats} times)");
                return;
            }
            if (lastRepeats > 0 && lastRepeats != 100 && lastRepeats % 1000 != 0)
                Sink?.Invoke(LogLevel.Debug, $"{lastText} (repeated {lastRepeats} times)");
            lastText = text;
            lastRepeats = 0;
            if (recent.Count == RecentCapacity) recent.RemoveRange(0, RecentCapacity / 2);
            recent.Add(new Entry(level, text));
            Sink?.Invoke(level, text);
        }
    }

    /// <summary>How many times a line was written.</summary>
    public int Count(string text)
    {
        lock (gate) return counts.TryGetValue(text, out var n) ? n : 0;
    }

    public int ErrorCount
    {
        // every error written, also those folded into a repeat count or gone from the recent lines
        get { lock (gate) return errors; }
    }

    public void Clear()
    {
        lock (gate) { counts.Clear(); recent.Clear(); lastText = null; lastRepeats = 0; errors = 0; }
    }
}
