using System.Globalization;
using System.Text.Json;

namespace Cinderhold.Engine;

/// <summary>
/// Preferences in one JSON file of float values ({"startmoney": 250, "slider": 0.1441246}).
/// A save goes to a temporary file of this process in the same folder, is forced to disk, then
/// renamed over the old file and the folder synced, so a crash or power loss mid-write leaves
/// either the old or the new file, never half of one. Only a regular file of at most
/// <see cref="MaxBytes"/> is read: anything else at the path is reported and left alone. A
/// damaged file is reported and kept aside under a new name; its well-formed values are kept.
/// </summary>
public sealed partial class FilePreferencesStorage : IPreferencesStorage
{
    public const string TempSuffix = ".tmp";

    /// <summary>Far above any real preferences file (a few hundred bytes).</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The user's configuration folder: …/Cinderhold/preferences.json.</summary>
    public static string DefaultPath =>
        System.IO.Path.Combine(FileSystemChecks.UserConfigFolder(), "Cinderhold", "preferences.json");

    private readonly DebugLog? log;

    public string Path { get; }

    private static int instances;

    /// <summary>This storage's own temporary file: two copies of the game never write into one.</summary>
    public string TempPath { get; }

    /// <summary>Runs after the temporary file is on disk and before the rename (tests stage a crash here).</summary>
    internal Action? BeforeReplace;

    public FilePreferencesStorage(string? path = null, DebugLog? log = null)
    {
        Path = string.IsNullOrEmpty(path) ? DefaultPath : System.IO.Path.GetFullPath(path);
        TempPath = $"{Path}.{Environment.ProcessId}-{Interlocked.Increment(ref instances)}{TempSuffix}";
        this.log = log;
    }

    public Dictionary<string, float> Load(DebugLog? reportTo)
    {
        var logTo = reportTo ?? log;
        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        CleanStaleTemps(logTo);
        var kind = FileSystemChecks.KindOf(Path);
        if (kind == PathKind.Missing) return values;
        if (kind != PathKind.Regular)
        {
            // a FIFO would block start-up, a device would never end; not ours to move
            logTo?.Error($"preferences path \"{Path}\" is not a regular file ({(kind == PathKind.Directory ? "a folder" : "a device, pipe or socket")}); it is left alone, the game starts with nothing stored and stores nothing there");
            return values;
        }
        byte[]? bytes;
        try
        {
            bytes = ReadCapped(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(logTo, $"it could not be read ({e.Message})");
            return values;
        }
        if (bytes == null)
        {
            logTo?.Error($"preferences file \"{Path}\" is larger than {MaxBytes} bytes; it is left alone, the game starts with nothing stored and stores nothing there");
            return values;
        }

        var badKeys = new List<string>();
        string? fault = Parse(bytes, values, badKeys);
        if (fault != null)
        {
            values.Clear();
            KeepAside(logTo, fault);
        }
        else if (badKeys.Count > 0)
        {
            KeepAside(logTo, string.Join("; ", badKeys), keptValues: values.Count);
            // the good values go back at once: the file must not be missing until the next change
            if (values.Count > 0) try { Save(values); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                logTo?.Error($"preferences file \"{Path}\" could not be rewritten with its good values ({e.Message}); they are kept in memory");
            }
        }
        return values;
    }

    /// <summary>The file's bytes, or null when it holds more than <see cref="MaxBytes"/>.</summary>
    private static byte[]? ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 4096, FileOptions.SequentialScan);
        var buffer = new byte[Math.Min(MaxBytes + 1, stream.CanSeek ? Math.Max(0, (int)Math.Min(stream.Length + 1, MaxBytes + 1)) : 4096)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > MaxBytes) return null;
                Array.Resize(ref buffer, Math.Min(MaxBytes + 1, buffer.Length * 2));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > MaxBytes) return null;
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with every well-formed value. Returns what makes the whole
    /// text unreadable, or null; values that are not finite numbers go to <paramref name="badKeys"/>.
    /// </summary>
    private static string? Parse(byte[] bytes, Dictionary<string, float> into, List<string> badKeys)
    {
        var text = new ReadOnlyMemory<byte>(bytes);
        // a byte-order mark is what some editors put first; JSON readers need not accept it
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) text = text[3..];
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"the top level is {Describe(root.ValueKind)}, not an object of numbers";
            foreach (var p in root.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number)
                    badKeys.Add($"\"{p.Name}\" holds {Describe(p.Value.ValueKind)}, not a number");
                else if (!p.Value.TryGetDouble(out double d) || !double.IsFinite(d) || !float.IsFinite((float)d))
                    badKeys.Add($"\"{p.Name}\" holds {p.Value.GetRawText()}, which is not a finite float");
                else into[p.Name] = (float)d;
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON ({e.Message})";
        }
    }

    private static string Describe(JsonValueKind k) => k switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => k.ToString(),
    };

    private void KeepAside(DebugLog? to, string why, int keptValues = -1)
    {
        string starting = keptValues < 0 ? "starting with empty preferences" : $"the other {keptValues} values are kept";
        string stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = Path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside); n++) aside = $"{Path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(Path, aside, overwrite: false);
            to?.Error($"preferences file \"{Path}\" is damaged: {why}; kept as \"{aside}\", {starting}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // it stays where it is; the next save replaces it, so say so plainly
            to?.Error($"preferences file \"{Path}\" is damaged: {why}; it could not be moved aside ({e.Message}), {starting}");
        }
    }

    private bool toldNotSaved;

    public void Save(IReadOnlyDictionary<string, float> values)
    {
        // a pipe, a device or a folder at the path stays as it is: a rename would replace it
        var kind = FileSystemChecks.KindOf(Path);
        bool oversize = kind == PathKind.Regular && new FileInfo(Path).Length > MaxBytes;
        if (kind is PathKind.Other or PathKind.Directory || oversize)
        {
            if (!toldNotSaved) log?.Warning($"preferences are not saved: \"{Path}\" is {(oversize ? "larger than any preferences file" : "not a regular file")}");
            toldNotSaved = true;
            return;
        }
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = TempPath;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var kv in values)
                {
                    // JSON has no NaN or infinity; such a value reads back as absent (0)
                    if (!float.IsFinite(kv.Value))
                    {
                        log?.Warning($"preference \"{kv.Key}\" is {kv.Value.ToString(CultureInfo.InvariantCulture)} and is not stored");
                        continue;
                    }
                    writer.WriteNumber(kv.Key, kv.Value);
                }
                writer.WriteEndObject();
            }
            stream.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke();
        try
        {
            File.Move(temp, Path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        // the rename lives in the folder: without this a power loss can bring back the old file, or none
        if (!string.IsNullOrEmpty(folder) && !FileSystemChecks.SyncFolder(folder))
            log?.Warning($"preferences folder \"{folder}\" could not be synced to disk");
    }
}
