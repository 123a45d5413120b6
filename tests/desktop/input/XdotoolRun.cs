using System.Diagnostics;

namespace Cinderhold.Desktop.Tests.Input;

/// <summary>The built game in a window, driven by xdotool as a player's mouse and keyboard would.</summary>
public static class XdotoolRun
{
    public static void Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit(20_000);
    }

    /// <summary>The game's window id, once it shows; "" when none came up.</summary>
    public static string Window()
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "search", "--sync", "--onlyvisible", "--name", "^Cinderhold$" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var id = p.StandardOutput.ReadLine();
        p.WaitForExit(20_000);
        return id?.Trim() ?? "";
    }

    /// <summary>
    /// Starts the game with these arguments, hands its window to <paramref name="drive"/> once it
    /// shows, waits for the run to end and returns its exit code and its whole output.
    /// </summary>
    public static (int Exit, string Output) Play(IEnumerable<string> args, Action<string> drive)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(DesktopProcess.Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var window = Window();
            Assert.NotEqual("", window);
            drive(window);
            Assert.True(game.WaitForExit(60_000), "the game did not finish");
            return (game.ExitCode, stdout.Result + stderr.Result);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}
