using System.Diagnostics;
using Raylib_cs;

namespace Cinderhold.Desktop.Tests;

/// <summary>A window test: skipped with a reason when there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: window tests need a display (CI runs them under xvfb-run -a)";
    }
}

/// <summary>Runs the built desktop executable as a child process, the way a player starts it.</summary>
public static class DesktopProcess
{
    public readonly record struct Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The desktop's own build output (it has the runtime config and the scenes folder).</summary>
    public static string Dll
    {
        get
        {
            var here = AppContext.BaseDirectory;
            if (File.Exists(Path.Combine(here, "Cinderhold.Desktop.runtimeconfig.json")))
                return Path.Combine(here, "Cinderhold.Desktop.dll");
            // tests/desktop/bin/<Configuration>/<tfm>/ -> src/desktop/bin/<Configuration>/<tfm>/
            var tfm = new DirectoryInfo(here.TrimEnd('/')).Name;
            var config = new DirectoryInfo(here.TrimEnd('/')).Parent!.Name;
            var root = FindRoot(here);
            return Path.Combine(root, "src", "desktop", "bin", config, tfm, "Cinderhold.Desktop.dll");
        }
    }

    private static string FindRoot(string from)
    {
        for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Cinderhold.slnx"))) return d.FullName;
        throw new InvalidOperationException("Cinderhold.slnx not found above " + from);
    }

    public static Result Run(params string[] args) => RunWith(null, args);

    /// <summary>A run with changed surroundings: each variable set, or removed when its value is null.</summary>
    public static Result RunWith(IReadOnlyDictionary<string, string> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop game did not finish within 120 s: " + string.Join(' ', args));
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A preferences file of the test's own, so runs never touch the user's.</summary>
    public static string TempPrefs(string name) =>
        Path.Combine(Path.GetTempPath(), "cinderhold-tests", $"{name}-{Environment.ProcessId}-prefs.json");

    public static string TempPng(string name) =>
        Path.Combine(Path.GetTempPath(), "cinderhold-tests", $"{name}-{Environment.ProcessId}.png");
}

/// <summary>A PNG read back through raylib's image loader (CPU only, no window).</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    private readonly Raylib_cs.Color[] pixels;

    public unsafe Png(string path)
    {
        Assert.True(File.Exists(path), $"screenshot {path} was not written");
        var img = Raylib.LoadImage(path);
        Assert.True(img.Width > 0, $"screenshot {path} could not be read");
        Width = img.Width; Height = img.Height;
        var colors = Raylib.LoadImageColors(img);
        pixels = new Span<Raylib_cs.Color>(colors, Width * Height).ToArray();
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(img);
    }

    public Raylib_cs.Color this[int x, int y] => pixels[y * Width + x];

    /// <summary>Variance of the pixels' brightness: near 0 for a blank (one-colour) frame.</summary>
    public double BrightnessVariance()
    {
        double sum = 0, sq = 0;
        foreach (var c in pixels)
        {
            double l = 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
            sum += l; sq += l * l;
        }
        double mean = sum / pixels.Length;
        return sq / pixels.Length - mean * mean;
    }

    /// <summary>Mean x of the pixels that satisfy the test, or NaN when none do.</summary>
    public double MeanX(Func<Raylib_cs.Color, bool> test, out int count)
    {
        double sx = 0; count = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (test(this[x, y])) { sx += x; count++; }
        return count == 0 ? double.NaN : sx / count;
    }
}
