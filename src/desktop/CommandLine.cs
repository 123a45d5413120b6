/*
 * Turns the argument list into a DesktopOptions or an error message, and holds the usage text and
 * exit codes that go with it. Parse walks the arguments once; Text and Int fetch an option's value
 * and move the index past it, and ParseClick, ParseDrag and ParsePlace split the scripted steps
 * and append them to the options' lists. The helpers return null on success and the message
 * otherwise, and the first message ends the parse. Rules that involve two options wait until the
 * walk is over.
 */
using System.Globalization;

namespace Cinderhold.Desktop;

/// <summary>Parses the desktop command line. Pure: no window, no files, no console.</summary>
public static class CommandLine
{
    /// <summary>
    /// This code and the ones below are spelled out again in the Usage text, so a change to one
    /// needs the other.
    /// </summary>
    public const int UsageExitCode = 2;
    /// <summary>A scene load at start-up failed (1), the run ended in another scene (3), a scripted step failed (4), no display (5).</summary>
    public const int LoadFailedExitCode = 1, WrongSceneExitCode = 3, ScriptFailedExitCode = 4, NoDisplayExitCode = 5;

    /// <summary>
    /// Ranges and defaults are typed in by hand here: the limits live in the Int calls of Parse,
    /// such as 0 and 5 for --quality, and have to be changed in both places.
    /// </summary>
    public const string Usage =
        "usage: Cinderhold.Desktop [options]\n" +
        "  --scene NAME        scene to start (default \"SampleScene 1\", the menu; \"SampleScene\" is play)\n" +
        "  --width N           window width in pixels (default: as last left, else 1280)\n" +
        "  --height N          window height in pixels (default: as last left, else 720)\n" +
        "  --fullscreen        start full screen (F11 toggles; default: as last left)\n" +
        "  --quality 0-5       graphics quality (default: as last chosen, else 2)\n" +
        "  --prefs PATH        preferences file to use instead of the default one\n" +
        "  --scenes DIR        scenes folder to use instead of the game's own\n" +
        "  --seed N            random seed, for repeatable runs\n" +
        "  --offline           behave as if the network cannot be reached\n" +
        "  --mute              no sound\n" +
        "  --record-audio FILE.wav  write the game's mixed sound to a WAV file (window or headless)\n" +
        "  --autoplay          the autoplayer plays from the menu through the controls; prints its closing line\n" +
        "  --mode 1|2          the game mode the autoplayer picks (default 1)\n" +
        "  --attract-after S   seconds idle in the menu before the attract mode plays (default 60; 0 = never)\n" +
        "  --verbose           log lines to the console too (they always go to the log file:\n" +
        "                      $XDG_STATE_HOME/cinderhold/cinderhold.log, else ~/.local/state/cinderhold/)\n" +
        "  --frames N          quit after N frames\n" +
        "  --screenshot FILE   write a PNG of the last frame\n" +
        "  --headless          no window: run frames of 1/60 s and print a summary\n" +
        "  --fps N             frame-rate cap (default 60; 0 = uncapped, for measuring)\n" +
        "  --move-joystick S   the on-screen joystick whose name contains S follows WASD (default \"move\")\n" +
        "  --stats             show the frame statistics (F3) from the start\n" +
        "  --controls          show the controls overlay (F1) from the start\n" +
        "  --click NAME@FRAME  press the interface element NAME with the mouse pointer at that frame (repeatable)\n" +
        "  --drag NAME@FRAME:DX,DY  drag the mouse from the element's centre by DX,DY pixels, starting at that frame\n" +
        "  --place NAME@FRAME:X,Y,Z  put the scene object NAME at that world position at that frame (repeatable)\n" +
        "  --expect-scene NAME exit with code 3 unless the run ends in that scene\n" +
        "  --zombies N         place N zombies in view when the play scene loads (measuring)\n" +
        "  --still-zombies     the placed zombies stand still and harmless (only drawn)\n" +
        "  --gl-finish         wait for the GL after the 3D view and the interface, so their times\n" +
        "                      hold their pixels, not the swap (measuring; the frame gets a little slower)\n" +
        "  --help              this text\n" +
        "exit codes: 0 ok, 1 the start scene could not be loaded, 2 bad arguments, 3 ended in another scene\n" +
        "  than --expect-scene, 4 a --click/--drag named no element or a screenshot was not written, 5 no display";

    /// <summary>
    /// The result holds either options or an error, with null for the other. An option given twice
    /// keeps its last value, except --click, --drag and --place, which add to their lists. --help
    /// does not stop the walk, so a bad argument after it still gives an error.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        bool autoplay = false;
        int mode = 0;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? err = null;
            switch (a)
            {
                case "--scene":
                    // Text and Int write straight into the options even when they fail; that does
                    // no harm because an error discards the whole object.
                    err = Text(args, ref i, a, out o.Scene);
                    if (err == null && o.Scene.Trim().Length == 0) err = "--scene needs a scene name, got an empty one";
                    o.SceneGiven = true;
                    break;
                case "--width": err = Int(args, ref i, a, 64, 16384, out o.Width); o.SizeGiven = true; break;
                case "--height": err = Int(args, ref i, a, 64, 16384, out o.Height); o.SizeGiven = true; break;
                case "--fullscreen": o.Fullscreen = true; o.FullscreenGiven = true; break;
                case "--quality": err = Int(args, ref i, a, 0, 5, out o.Quality); o.QualityGiven = true; break;
                case "--prefs":
                    err = Text(args, ref i, a, out o.PrefsPath);
                    if (err == null && o.PrefsPath.Trim().Length == 0) err = "--prefs needs a file path, got an empty one";
                    break;
                case "--scenes":
                    err = Text(args, ref i, a, out o.ScenesFolder);
                    if (err == null && o.ScenesFolder.Trim().Length == 0) err = "--scenes needs a folder, got an empty one";
                    break;
                case "--seed":
                    err = Int(args, ref i, a, int.MinValue, int.MaxValue, out int seed);
                    o.Seed = seed;
                    break;
                case "--offline": o.Offline = true; break;
                case "--mute": o.Mute = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--autoplay": autoplay = true; break;
                // Int lets only 1 or 2 through, so a mode of 0 after the loop means the option was
                // not given.
                case "--mode": err = Int(args, ref i, a, 1, 2, out mode); break;
                case "--attract-after":
                    err = Int(args, ref i, a, 0, 86400, out int after);
                    o.AttractAfter = after;
                    break;
                case "--record-audio":
                    err = Text(args, ref i, a, out o.RecordAudio);
                    if (err == null && !o.RecordAudio.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                        err = $"--record-audio writes a WAV file: the file name must end in .wav, got \"{o.RecordAudio}\"";
                    break;
                case "--frames": err = Int(args, ref i, a, 1, int.MaxValue, out o.Frames); break;
                case "--screenshot":
                    err = Text(args, ref i, a, out o.Screenshot);
                    if (err == null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        err = $"--screenshot writes a PNG: the file name must end in .png, got \"{o.Screenshot}\"";
                    break;
                case "--headless": o.Headless = true; break;
                case "--fps": err = Int(args, ref i, a, 0, 1000, out o.TargetFps); break;
                case "--move-joystick":
                    err = Text(args, ref i, a, out o.MoveJoystick);
                    if (err == null && o.MoveJoystick.Length == 0) err = "--move-joystick needs part of a joystick's name, got an empty one";
                    break;
                case "--stats": o.ShowStats = true; break;
                case "--controls": o.ShowControls = true; break;
                case "--click":
                    err = Text(args, ref i, a, out var click);
                    if (err == null) err = ParseClick(click, o.Clicks);
                    break;
                case "--drag":
                    err = Text(args, ref i, a, out var drag);
                    if (err == null) err = ParseDrag(drag, o.Drags);
                    break;
                case "--place":
                    err = Text(args, ref i, a, out var place);
                    if (err == null) err = ParsePlace(place, o.Places);
                    break;
                case "--expect-scene":
                    err = Text(args, ref i, a, out o.ExpectScene);
                    if (err == null && o.ExpectScene.Trim().Length == 0) err = "--expect-scene needs a scene name, got an empty one";
                    break;
                case "--zombies": err = Int(args, ref i, a, 0, 2000, out o.Zombies); break;
                case "--still-zombies": o.StillZombies = true; break;
                case "--gl-finish": o.GlFinish = true; break;
                case "--help": case "-h": case "-?": o.Help = true; break;
                default:
                    // A value left over without its option lands here too: in "--mute 5" the 5 is
                    // an unexpected argument.
                    err = a.StartsWith('-') ? $"unknown option \"{a}\"" : $"unexpected argument \"{a}\" (options start with --)";
                    break;
            }
            if (err != null) return new ParseResult(null, err);
        }
        // Checked after the loop so that the order does not matter: --mode 2 --autoplay and
        // --autoplay --mode 2 are both accepted.
        if (mode != 0 && !autoplay) return new ParseResult(null, "--mode picks the autoplayer's game mode; it needs --autoplay");
        // One number carries both the switch and the mode: plain --autoplay gives 1, --autoplay
        // --mode 2 gives 2.
        if (autoplay) o.Autoplay = mode == 0 ? 1 : mode;
        if (autoplay && o.SceneGiven && o.Scene != DesktopOptions.DefaultScene)
            return new ParseResult(null, "--autoplay starts from the menu and picks the mode there; leave out --scene");
        if (o.Headless && o.Screenshot != null)
            return new ParseResult(null, "--screenshot needs a window; it cannot be used with --headless");
        return new ParseResult(o, null);
    }

    /// <summary>
    /// Splits at the last @, so the name may hold one itself: "a@b@12" gives element "a@b" and
    /// frame 12. A position of 0 or -1 means an empty name or no @ at all, and an @ at the very end
    /// means no frame.
    /// </summary>
    private static string? ParseClick(string value, List<ScriptedClick> into)
    {
        int at = value.LastIndexOf('@');
        if (at <= 0 || at == value.Length - 1)
            return $"--click needs NAME@FRAME (an element name and a frame number), got \"{value}\"";
        string frame = value[(at + 1)..];
        // NumberStyles.None takes digits only, so "-3", "+3" and " 3" fail to parse; 0 parses and
        // is stopped by the second test, since frames count from 1.
        if (!int.TryParse(frame, NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 1)
            return $"--click frame must be a whole number of at least 1, got \"{frame}\" in \"{value}\"";
        into.Add(new ScriptedClick(value[..at], f));
        return null;
    }

    /// <summary>
    /// Cuts the offset off at the last colon and lets ParseClick read the rest: "Knob@30:40,-25"
    /// becomes Knob at frame 30 with an offset of (40, -25). ParseClick fills a throwaway list, so
    /// nothing reaches the caller's list until the whole value has been accepted.
    /// </summary>
    private static string? ParseDrag(string value, List<ScriptedDrag> into)
    {
        int colon = value.LastIndexOf(':');
        string bad = $"--drag needs NAME@FRAME:DX,DY (an element, a frame and an offset in pixels), got \"{value}\"";
        if (colon <= 0) return bad;
        var clicks = new List<ScriptedClick>();
        string? err = ParseClick(value[..colon], clicks);
        // The message comes from ParseClick and names its option, so it is put under the one the
        // user typed.
        if (err != null) return err.Replace("--click", "--drag");
        var parts = value[(colon + 1)..].Split(',');
        // The count is tested first because parts[0] and parts[1] are read right after it.
        // TryParse accepts "NaN" and turns "1e99" into infinity, hence the IsFinite tests.
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float dx)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float dy)
            || !float.IsFinite(dx) || !float.IsFinite(dy))
            return bad;
        into.Add(new ScriptedDrag(clicks[0].Element, clicks[0].Frame, new System.Numerics.Vector2(dx, dy)));
        return null;
    }

    private static string? ParsePlace(string value, List<ScriptedPlace> into)
    {
        int colon = value.LastIndexOf(':');
        string bad = $"--place needs NAME@FRAME:X,Y,Z (an object, a frame and a world position), got \"{value}\"";
        if (colon <= 0) return bad;
        var clicks = new List<ScriptedClick>();
        string? err = ParseClick(value[..colon], clicks);
        if (err != null) return err.Replace("--click", "--place");
        var parts = value[(colon + 1)..].Split(',');
        var p = new float[3];
        // The length has to be known before the loop indexes parts. Each coordinate must be finite
        // and within 100000 either way, the limit included; NaN needs the IsFinite test because it
        // compares false with the limit.
        if (parts.Length != 3) return bad;
        for (int k = 0; k < 3; k++)
            if (!float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out p[k]) || !float.IsFinite(p[k]) || MathF.Abs(p[k]) > 100000f)
                return bad;
        into.Add(new ScriptedPlace(clicks[0].Element, clicks[0].Frame, new System.Numerics.Vector3(p[0], p[1], p[2])));
        return null;
    }

    /// <summary>
    /// Takes the next argument as it stands. One that starts with two dashes counts as the next
    /// option, so "--scene --mute" reports that --scene needs a value; a single dash is let
    /// through. An empty string passes as well, which is why callers that need content test for it
    /// themselves.
    /// </summary>
    private static string? Text(IReadOnlyList<string> args, ref int i, string name, out string value)
    {
        value = "";
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            return $"{name} needs a value";
        value = args[++i];
        return null;
    }

    /// <summary>
    /// Unlike Text it takes whatever comes next, so "--width --mute" complains that "--mute" is not
    /// a whole number. Negative numbers parse and meet the range test, both ends included:
    /// "--quality 7" gives "--quality must be 0 to 5, got 7". A number too big for an int fails to
    /// parse and gets the whole-number message.
    /// </summary>
    private static string? Int(IReadOnlyList<string> args, ref int i, string name, int min, int max, out int value)
    {
        value = 0;
        if (i + 1 >= args.Count) return $"{name} needs a number";
        string s = args[++i];
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
            return $"{name} needs a whole number, got \"{s}\"";
        if (value < min || value > max)
        {
            // An open upper end is shown as such: --frames 0 reports "at least 1" instead of a
            // range up to 2147483647.
            string range = max == int.MaxValue ? $"at least {min}" : $"{min} to {max}";
            return $"{name} must be {range}, got {value}";
        }
        return null;
    }
}
