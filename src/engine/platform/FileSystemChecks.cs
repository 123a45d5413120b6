using System.Runtime.InteropServices;

namespace Cinderhold.Engine;

/// <summary>
/// What .NET's file API does not tell: whether a path is a regular file (a FIFO blocks on open,
/// /dev/zero never ends), and a folder sync after a rename. Unix uses the runtime's own native
/// shim (its stat layout is fixed by .NET, not by the C library) and libc's fsync.
/// </summary>
public static partial class FileSystemChecks
{
    // FileStatus in System.Native: int Flags, int Mode, ... (Mode carries the S_IFMT bits, PAL values)
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int NativeStat(string path, byte* status);

    /// <summary>The kind of what the path names, following links.</summary>
    public static PathKind KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return PathKind.Directory;
            if (!File.Exists(path)) return PathKind.Missing;
            var attr = File.GetAttributes(path);
            return (attr & FileAttributes.Device) != 0 ? PathKind.Other : PathKind.Regular;
        }
        int mode;
        unsafe
        {
            byte* buffer = stackalloc byte[512]; // larger than any FileStatus the runtime defines
            if (NativeStat(path, buffer) != 0)
                return File.Exists(path) || Directory.Exists(path) ? PathKind.Other : PathKind.Missing;
            mode = *(int*)(buffer + 4);
        }
        return (mode & S_IFMT) switch
        {
            S_IFREG => PathKind.Regular,
            S_IFDIR => PathKind.Directory,
            _ => PathKind.Other,
        };
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int PosixOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int PosixFsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int PosixClose(int fd);

    /// <summary>Folder syncs that reached the disk (tests).</summary>
    public static int FolderSyncs;

    /// <summary>
    /// Forces a folder's entries (a rename into it) to disk. Windows commits the rename with the
    /// file itself; elsewhere the folder is opened read-only and fsynced. False when that failed.
    /// </summary>
    public static bool SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            int fd = PosixOpen(folder, 0); // O_RDONLY
            if (fd < 0) return false;
            int r = PosixFsync(fd);
            PosixClose(fd);
            if (r != 0) return false;
            Interlocked.Increment(ref FolderSyncs);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// The user's configuration folder: Windows %APPDATA%, macOS ~/Library/Application Support,
    /// elsewhere $XDG_CONFIG_HOME (when absolute) or ~/.config. It need not exist yet.
    /// </summary>
    public static string UserConfigFolder(Func<string, string?> env, string? home, bool windows, bool mac)
    {
        if (windows)
        {
            var appData = env("APPDATA");
            return !string.IsNullOrEmpty(appData) ? appData : Path.Combine(home ?? "", "AppData", "Roaming");
        }
        if (mac) return Path.Combine(home ?? "", "Library", "Application Support");
        var xdg = env("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        return Path.Combine(home ?? "", ".config");
    }

    public static string UserConfigFolder() => UserConfigFolder(
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());
}
