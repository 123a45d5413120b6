/*
 * Keeps preferences in memory only, copying them on load and on save so that later edits to the
 * caller's dictionary do not reach Stored.
 */
namespace Cinderhold.Engine;

public sealed class MemoryPreferencesStorage : IPreferencesStorage
{
    public Dictionary<string, float> Stored = new(StringComparer.Ordinal);
    public int Saves { get; private set; }
    public Dictionary<string, float> Load(DebugLog? log) => new(Stored, StringComparer.Ordinal);
    public void Save(IReadOnlyDictionary<string, float> values)
    {
        Saves++;
        Stored = new Dictionary<string, float>(values, StringComparer.Ordinal);
    }
}
