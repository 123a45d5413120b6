using System.Globalization;
using System.Text.Json;

namespace Cinderhold.Engine;

/// <summary>
/// Preferences in one JSON file of float values ({"startmoney": 250, "slider": 0.1441246}).
/// A save goes to a temporary file in the same folder, is forced to disk, then renamed over the
/// old file, so a crash mid-write leaves either the old or the new file, never half of one.
/// A file that cannot be read is reported, kept aside under a new name, and read as empty.
/// </summary>
public sealed class FilePreferencesStorage : IPreferencesStorage
{
    public const string TempSuffix = ".tmp";

    /// <summary>The user's configuration folder: …/Cinderhold/preferences.json.</summary>
    public static string DefaultPath =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Cinderhold", "preferences.json");

    private readonly DebugLog log;

    public string Path { get; }

    /// <summary>Runs after the temporary file is on disk and before the rename (tests stage a crash here).</summary>
    internal Action BeforeReplace;

    public FilePreferencesStorage(string path = null, DebugLog log = null)
    {
        Path = string.IsNullOrEmpty(path) ? DefaultPath : System.IO.Path.GetFullPath(path);
        this.log = log;
    }

    public Dictionary<string, float> Load(DebugLog reportTo)
    {
        var logTo = reportTo ?? log;
        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            if (!File.Exists(Path)) return values;
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(logTo, $"it could not be read ({e.Message})");
            return values;
        }

        string fault = Parse(bytes, values);
        if (fault != null)
        {
            values.Clear();
            KeepAside(logTo, fault);
        }
        return values;
    }

    /// <summary>Fills <paramref name="into"/>; returns what is wrong with the text, or null.</summary>
    private static string Parse(byte[] bytes, Dictionary<string, float> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"the top level is {Describe(root.ValueKind)}, not an object of numbers";
            foreach (var p in root.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number)
                    return $"\"{p.Name}\" holds {Describe(p.Value.ValueKind)}, not a number";
                if (!p.Value.TryGetDouble(out double d) || !double.IsFinite(d) || !float.IsFinite((float)d))
                    return $"\"{p.Name}\" holds {p.Value.GetRawText()}, which is not a finite float";
                into[p.Name] = (float)d;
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

    private void KeepAside(DebugLog to, string why)
    {
        string stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = Path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside); n++) aside = $"{Path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(Path, aside, overwrite: false);
            to?.Error($"preferences file \"{Path}\" is damaged: {why}; kept as \"{aside}\", starting with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // it stays where it is; the next save replaces it, so say so plainly
            to?.Error($"preferences file \"{Path}\" is damaged: {why}; it could not be moved aside ({e.Message}), starting with empty preferences");
        }
    }

    public void Save(IReadOnlyDictionary<string, float> values)
    {
        string folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = Path + TempSuffix;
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
        File.Move(temp, Path, overwrite: true);
    }
}
