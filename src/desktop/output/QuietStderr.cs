using System.Runtime.InteropServices;

namespace Cinderhold.Desktop.Output;

/// <summary>
/// Silences the process's standard error around a native call that writes to it directly (the
/// ALSA library prints dozens of lines when there is no sound card). Linux and macOS only; a no-op
/// elsewhere or when the descriptors cannot be swapped.
/// </summary>
public sealed partial class QuietStderr : IDisposable
{
    private const int StderrFd = 2, OpenWriteOnly = 1;
    private int saved = -1;

    public QuietStderr()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return;
        try
        {
            Console.Error.Flush();
            int devNull = open("/dev/null", OpenWriteOnly);
            if (devNull < 0) return;
            saved = dup(StderrFd);
            if (saved >= 0 && dup2(devNull, StderrFd) < 0) { close(saved); saved = -1; }
            close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
    }

    public void Dispose()
    {
        if (saved < 0) return;
        dup2(saved, StderrFd);
        close(saved);
        saved = -1;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);
    [LibraryImport("libc")]
    private static partial int dup(int fd);
    [LibraryImport("libc")]
    private static partial int dup2(int from, int to);
    [LibraryImport("libc")]
    private static partial int close(int fd);
}
