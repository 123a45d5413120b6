using System.Diagnostics;

namespace Cinderhold.Engine;

// Temporary files a killed process left behind. A save killed before its rename leaves its
// temporary file next to the good one; nothing else ever removes it, so each crash would add one.
public sealed partial class FilePreferencesStorage
{
    /// <summary>A temporary file this old is no save in progress, whoever's process id it carries.</summary>
    private static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Removes the temporary files of processes that are gone. The good file is never touched;
    /// only when there is none is the newest complete temporary file (a first save killed
    /// between its write and its rename) put in its place.
    /// </summary>
    private void CleanStaleTemps(DebugLog? logTo)
    {
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
        string prefix = System.IO.Path.GetFileName(Path) + ".";
        string[] temps;
        try { temps = Directory.GetFiles(folder, prefix + "*" + TempSuffix); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }

        bool noGoodFile = FileSystemChecks.KindOf(Path) == PathKind.Missing;
        string? adopt = null;
        var adoptTime = DateTime.MinValue;
        var stale = new List<string>();
        foreach (var t in temps)
        {
            if (string.Equals(t, TempPath, StringComparison.Ordinal) || FileSystemChecks.KindOf(t) != PathKind.Regular) continue;
            if (!IsStale(t, System.IO.Path.GetFileName(t).AsSpan(prefix.Length))) continue;
            stale.Add(t);
            if (!noGoodFile) continue;
            var written = File.GetLastWriteTimeUtc(t);
            if (written > adoptTime && IsComplete(t)) { adopt = t; adoptTime = written; }
        }
        if (adopt != null)
        {
            try
            {
                File.Move(adopt, Path, overwrite: false);
                stale.Remove(adopt);
                logTo?.Warning($"preferences file \"{Path}\" was missing; the last save, cut off before it was put in place, is used (\"{adopt}\")");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        foreach (var t in stale)
        {
            try
            {
                File.Delete(t);
                logTo?.Debug($"removed \"{t}\", left by a save that did not finish");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Whether a temporary file ("pid-n.tmp" after the prefix) belongs to no save in progress.</summary>
    private static bool IsStale(string path, ReadOnlySpan<char> tail)
    {
        if (DateTime.UtcNow - File.GetLastWriteTimeUtc(path) > StaleAfter) return true;
        int dash = tail.IndexOf('-');
        if (dash <= 0 || !int.TryParse(tail[..dash], out int pid)) return false;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var p = Process.GetProcessById(pid);
            return p.HasExited;
        }
        catch (ArgumentException) { return true; } // no such process
        catch (InvalidOperationException) { return true; }
    }

    private static bool IsComplete(string path)
    {
        try
        {
            var bytes = ReadCapped(path);
            if (bytes == null) return false;
            var values = new Dictionary<string, float>(StringComparer.Ordinal);
            var bad = new List<string>();
            return Parse(bytes, values, bad) == null && bad.Count == 0 && values.Count > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
