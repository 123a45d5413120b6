using System.Globalization;
using Cinderhold.Engine;

namespace Cinderhold.Desktop.Output;

/// <summary>
/// Where the game's log lines go: a file in the user's state folder always, the console only
/// with --verbose. Errors also reach standard error, so a failed run says so where it was started.
/// </summary>
public sealed class LogOutput : IDisposable
{
    public const string FileName = "cinderhold.log";
    /// <summary>At start a log past this size is kept aside as .1 and a new one begun.</summary>
    public const long RotateBytes = 2 * 1024 * 1024;
    /// <summary>One run writes at most this much; a runaway line cannot fill the disk.</summary>
    public const long RunCapBytes = 8 * 1024 * 1024;

    private readonly bool verbose;
    private StreamWriter? file;
    private long written;
    private readonly object gate = new();

    public string FilePath { get; }
    /// <summary>Why the file could not be opened, or null.</summary>
    public string? FileError { get; }

    public LogOutput(bool verbose, string? folder = null)
    {
        this.verbose = verbose;
        folder ??= StateFolder();
        FilePath = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var old = new FileInfo(FilePath);
            if (old.Exists && old.Length > RotateBytes) File.Move(FilePath, FilePath + ".1", overwrite: true);
            // two copies of the game may share the file: append, and let the other one write too
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            file = new StreamWriter(stream) { AutoFlush = true };
            file.WriteLine($"--- Cinderhold started {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} (process {Environment.ProcessId}) ---");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            FileError = $"the log file {FilePath} could not be opened ({e.Message}); log lines go to the console";
            file = null;
        }
    }

    /// <summary>Points the runtime's log here.</summary>
    public void Attach(DebugLog log)
    {
        if (FileError != null) Console.Error.WriteLine($"[warning] {FileError}");
        log.Sink = Write;
    }

    public void Write(LogLevel level, string line)
    {
        string text = level == LogLevel.Debug ? line : $"[{level.ToString().ToLowerInvariant()}] {line}";
        lock (gate)
        {
            if (file != null && written < RunCapBytes)
            {
                try
                {
                    file.WriteLine(text);
                    written += text.Length + 1;
                    if (written >= RunCapBytes) file.WriteLine("[warning] log cap reached: no more lines this run");
                }
                catch (IOException)
                {
                    // a full disk or a removed folder must not stop the game
                    file = null;
                }
            }
        }
        if (level == LogLevel.Error) Console.Error.WriteLine(text);
        else if (verbose || file == null) Console.Out.WriteLine(text);
    }

    /// <summary>The user's state folder for the game: XDG_STATE_HOME (else ~/.local/state) on Linux, the usual places elsewhere.</summary>
    public static string StateFolder() => StateFolder(
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());

    public static string StateFolder(Func<string, string?> env, string? home, bool windows, bool mac)
    {
        if (windows)
        {
            var local = env("LOCALAPPDATA");
            return Path.Combine(!string.IsNullOrEmpty(local) ? local : Path.Combine(home ?? "", "AppData", "Local"), "Cinderhold", "Logs");
        }
        if (mac) return Path.Combine(home ?? "", "Library", "Logs", "Cinderhold");
        // a relative XDG path is invalid by the base-directory rules and is ignored
        var xdg = env("XDG_STATE_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home ?? "", ".local", "state");
        return Path.Combine(root, "cinderhold");
    }

    public void Dispose()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }
}
