namespace Cinderhold.Engine;

/// <summary>Where preference values live between runs.</summary>
public interface IPreferencesStorage
{
    /// <summary>Reads the stored values; a damaged store is reported to the log and read as empty.</summary>
    Dictionary<string, float> Load(DebugLog? log);
    void Save(IReadOnlyDictionary<string, float> values);
}
