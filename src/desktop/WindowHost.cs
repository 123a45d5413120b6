using System.Diagnostics;
using System.Numerics;
using Cinderhold.Desktop.Adverts;
using Cinderhold.Desktop.Audio;
using Cinderhold.Desktop.Input;
using Cinderhold.Desktop.Rendering;
using Cinderhold.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Cinderhold.Desktop;

/// <summary>The game in a raylib window: one engine frame per drawn frame.</summary>
public sealed class WindowHost
{
    private const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string BoldFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private readonly DesktopOptions options;
    private readonly Runtime rt;
    // the drawing parts need the window's graphics context: they are made in Run, once it is open
    private SceneRenderer? renderer;
    private UiRenderer? ui;
    private readonly DesktopInput input;
    private GameSound? audio;
    private readonly AttractMode attract;
    private Font font;
    private bool ownFont;
    private bool showStats, showControls;
    private bool hadFocus;
    private bool drewScene;
    private readonly ScriptedRun script;
    private AdvertBreakView? breakView;
    private readonly LoadFailurePanel loadFailure = new();
    private bool breakHadInput;
    // CPU time of the last frame's parts, milliseconds (the figures of a measured run)
    private double sceneMs, uiMs, presentMs;
    // the last frame was flushed to the GL and is not yet swapped; this frame's drawing has begun
    private bool swapPending, drawing;

    // statistics text, rebuilt twice a second rather than every frame
    private string statsText = "";
    private double statsTimer;
    private int statsFrames;
    private double statsSeconds, statsWorst;

    public WindowHost(DesktopOptions options, Runtime runtime)
    {
        this.options = options;
        rt = runtime;
        showStats = options.ShowStats;
        showControls = options.ShowControls;
        script = new ScriptedRun(options);
        input = new DesktopInput(options.MoveJoystick);
        attract = new AttractMode(rt, options.Autoplay, options.AttractAfter, input.TakeHeardClicks);
        // a frame slower than 30 fps plays in slow motion rather than running more physics steps
        rt.Clock.MaxGameDelta = 1f / 30f;
    }

    private SceneRenderer Renderer => renderer ?? throw new InvalidOperationException("the window is not open");
    private UiRenderer Ui => ui ?? throw new InvalidOperationException("the window is not open");

    public int Run(string startScene)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.TargetFps > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, "Cinderhold");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened (is a display available? try xvfb-run -a)");
            return 1;
        }
        Raylib.SetWindowMinSize(320, 180);
        if (options.SizeRestored) FitRestoredSize();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(options.TargetFps);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        LoadFont();
        ui = new UiRenderer(font);
        renderer = new SceneRenderer { Log = rt.Log, WorldUi = ui };
        try
        {
            audio = GameSound.Create(options, rt, window: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: the sound recording could not be written: {e.Message}");
            Raylib.CloseWindow();
            // the --record-audio path is at fault, as a headless run reports it
            return CommandLine.UsageExitCode;
        }
        rt.Draw = DrawScene;
        rt.SceneLoadFailed = loadFailure.Show;
        if (rt.Adverts is BreakScreenAdverts breaks) breakView = new AdvertBreakView(breaks);

        int exit = 0;
        try
        {
            rt.LoadSceneNow(startScene);
            exit = Loop();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"scene \"{startScene}\" could not be loaded: {e.Message}");
            exit = 1;
        }
        finally
        {
            if (!rt.HasQuit) rt.Quit();
            attract.FlushPlayersPrefs(force: true);
            renderer?.Dispose();
            if (audio?.Summary() is string recorded) Console.WriteLine(recorded);
            if (options.Autoplay > 0 && attract.Player is { } played)
            {
                Console.WriteLine(played.Report());
                Console.WriteLine(played.Notes());
            }
            audio?.Dispose();
            if (ownFont) Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
        return exit;
    }

    private int Loop()
    {
        int frame = 0;
        var clock = Stopwatch.StartNew();
        double measuredSeconds = 0, gatherMs = 0, sceneSum = 0, uiSum = 0, presentSum = 0, logicSum = 0;
        long allocStart = 0; int measuredFrames = 0, objects = 0; long drawCalls = 0;
        double last = clock.Elapsed.TotalSeconds;
        while (true)
        {
            if (Raylib.WindowShouldClose()) { rt.Quit(); break; }
            if (rt.HasQuit) break;

            double now = clock.Elapsed.TotalSeconds;
            float delta = frame == 0 ? Clock.StandardFrameDelta : (float)(now - last);
            last = now;

            FrameKeys.Poll();
            HandleHostKeys();
            FollowWindow();
            rt.ScreenWidth = Raylib.GetScreenWidth();
            rt.ScreenHeight = Raylib.GetScreenHeight();
            // keys and pointer events reach the runtime's input before its frame runs
            if (breakView != null && breakView.Showing) TakeInputForBreak(breakView);
            else if (loadFailure.Showing && loadFailure.Update(input.TakeHeardPresses())) KeepInputFromGame();
            else if (attract.BeforeInput(delta)) { } // the autoplayer has the controls this frame
            else { input.Update(rt); breakHadInput = false; }
            script.BeforeFrame(rt, frame + 1);

            drewScene = false;
            presentMs = 0;
            long f0 = Stopwatch.GetTimestamp();
            rt.Frame(delta);
            BeginFrame(); // nothing drew a scene: the frame still starts (and the last one is shown)
            double frameMs = Stopwatch.GetElapsedTime(f0).TotalMilliseconds - presentMs;
            if (!drewScene) Raylib.ClearBackground(new RColor(20, 16, 14, 255));
            DrawOverlays(delta);
            breakView?.Draw(font, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            loadFailure.Draw(font, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            frame++;
            bool lastFrame = options.Frames > 0 && frame >= options.Frames;
            if (lastFrame && options.Screenshot != null) WriteScreenshot(options.Screenshot);
            // the GL's threads draw this frame while the next one's game runs; it is shown (swapped)
            // when the next frame starts drawing
            Rlgl.DrawRenderBatchActive();
            NativeGl.Flush();
            swapPending = true;
            drawing = false;
            audio?.Frame(delta);
            attract.FlushPlayersPrefs(force: false);

            // the first frames warm caches and compile shaders; leave them out of the figures
            if (frame == 30) { allocStart = GC.GetAllocatedBytesForCurrentThread(); rt.Profile.ResetRun(); }
            if (frame > 30) { measuredSeconds += delta; measuredFrames++; drawCalls += Renderer.Stats.DrawCalls; gatherMs += Renderer.Stats.GatherMs; sceneSum += sceneMs; uiSum += uiMs; presentSum += presentMs; logicSum += frameMs - (drewScene ? sceneMs + uiMs : 0); }
            objects = rt.CurrentScene?.ObjectCount ?? 0;
            if (lastFrame) break;
        }
        long allocEnd = GC.GetAllocatedBytesForCurrentThread();
        if (swapPending) { Raylib.EndDrawing(); swapPending = false; }
        string summary = ScriptedRun.Summary(rt, frame);
        string? endScene = rt.CurrentScene?.Name;
        if (!rt.HasQuit) rt.Quit();
        Console.WriteLine(summary);
        if (breakView != null && breakView.Adverts.Shown > 0)
            Console.WriteLine(breakView.Adverts.Summary());
        if (loadFailure.Shown > 0)
            Console.WriteLine($"message panel \"{LoadFailurePanel.Title}\" shown {loadFailure.Shown} times, {(loadFailure.Showing ? "still open" : "closed")}");
        if (options.Frames > 0)
        {
            double ms = measuredFrames > 0 ? measuredSeconds * 1000.0 / measuredFrames : 0;
            Console.WriteLine(
                $"frames {frame}, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, quality {rt.QualityLevel}: " +
                $"{(ms > 0 ? 1000.0 / ms : 0):0.0} fps, {ms:0.00} ms/frame, " +
                $"{(measuredFrames > 0 ? drawCalls / (double)measuredFrames : Renderer.Stats.DrawCalls):0.0} draw calls/frame, " +
                $"{Renderer.Stats.Renderers} mesh renderers ({Renderer.Stats.Instances} drawn, {Renderer.Stats.Culled} culled, {Renderer.Stats.Blobs} blobs, {Renderer.Stats.Triangles} triangles), {objects} objects, " +
                $"per frame: game {Avg(logicSum, measuredFrames):0.00} ms, gather {Avg(gatherMs, measuredFrames):0.00} ms, 3D {Avg(sceneSum, measuredFrames):0.00} ms, " +
                $"interface {Avg(uiSum, measuredFrames):0.00} ms, present {Avg(presentSum, measuredFrames):0.00} ms, " +
                $"allocated {Avg(allocEnd - allocStart, measuredFrames):0} bytes");
            Console.WriteLine($"profile per frame: {rt.Profile.RunText()}");
        }
        if (options.ExpectScene != null && endScene != options.ExpectScene)
        {
            Console.Error.WriteLine($"expected to end in scene \"{options.ExpectScene}\", ended in \"{endScene ?? "(none)"}\"");
            return CommandLine.WrongSceneExitCode;
        }
        return script.Finish(frame);
    }

    /// <summary>The advert card owns the keys and the mouse: the game lets go of what was held once and then hears nothing.</summary>
    private void TakeInputForBreak(AdvertBreakView view)
    {
        view.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), input.TakeHeardPresses());
        KeepInputFromGame();
    }

    /// <summary>While a card or panel covers the game: held keys and the mouse are let go once, and no key reaches it.</summary>
    private void KeepInputFromGame()
    {
        while (FrameKeys.Next() != 0) { } // no key of the card reaches the game afterwards
        if (breakHadInput) return;
        breakHadInput = true;
        bool mouseHeld = rt.Input.GetKey("Mouse0");
        rt.Input.ReleaseAll();
        if (mouseHeld) rt.Input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Up, rt.Input.MousePosition));
        input.MoveJoystick?.SetExternal(Vector2.Zero);
        input.LetGo(rt);
    }

    /// <summary>The size the player left, on a screen smaller than the one it was left on: brought inside it, centred.</summary>
    private static void FitRestoredSize()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int sw = Raylib.GetMonitorWidth(monitor), sh = Raylib.GetMonitorHeight(monitor);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var (fw, fh) = WindowPreferences.FitToScreen(w, h, sw, sh);
        if ((fw, fh) == (w, h)) return;
        Raylib.SetWindowSize(Math.Max(fw, 320), Math.Max(fh, 180));
        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)at.X + (sw - fw) / 2, (int)at.Y + (sh - fh) / 2);
    }

    private static double Avg(double sum, int n) => n > 0 ? sum / n : 0;

    /// <summary>
    /// Shows the last frame and starts drawing this one, once per frame: at the scene's draw, after
    /// the game's physics and ticks. The swap waits until the GL has drawn the last frame, which on
    /// a software GL (Mesa's llvmpipe, rasterising on its own threads from the flush at the end of
    /// the frame) overlaps this frame's game work instead of following it.
    /// </summary>
    private void BeginFrame()
    {
        if (drawing) return;
        if (swapPending)
        {
            long p0 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            rt.Profile.Since(ProfileSection.Present, p0);
            presentMs = Stopwatch.GetElapsedTime(p0).TotalMilliseconds;
            swapPending = false;
        }
        Raylib.BeginDrawing();
        drawing = true;
    }

    private void DrawScene(Scene scene)
    {
        BeginFrame();
        drewScene = true;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        long t0 = Stopwatch.GetTimestamp();
        scene.Ui.UpdateLayout();
        Renderer.Draw(scene, rt.QualityLevel, w, h);
        Rlgl.DrawRenderBatchActive();
        if (options.GlFinish) NativeGl.Finish();
        long t1 = Stopwatch.GetTimestamp();
        Ui.PadBadges = input.PadLastUsed;
        Ui.Focused = input.PadFocus;
        Ui.Draw(scene, w, h);
        Rlgl.DrawRenderBatchActive();
        if (options.GlFinish) NativeGl.Finish();
        sceneMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        uiMs = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        rt.Profile.Add(ProfileSection.Draw3D, t1 - t0);
        rt.Profile.Since(ProfileSection.Interface, t1);
    }

    /// <summary>
    /// The window's focus for the game (which pauses while it is away), and the quality, size and
    /// full-screen state for the preferences. A window that never had the focus (a display with
    /// no window manager) counts as focused, so only a real loss pauses.
    /// </summary>
    private void FollowWindow()
    {
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (focused) hadFocus = true;
        rt.Input.AppFocused = focused || !hadFocus;
        // the window is the player's while the attract mode plays on preferences of its own
        WindowPreferences.Track(attract.PlayersPrefs, rt.QualityLevel, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode),
            Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void HandleHostKeys()
    {
        if (FrameKeys.Pressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (FrameKeys.Pressed(KeyboardKey.F3)) showStats = !showStats;
        if (FrameKeys.Pressed(KeyboardKey.F1)) showControls = !showControls;
        if (FrameKeys.Pressed(KeyboardKey.F4)) rt.QualityLevel = (rt.QualityLevel + 1) % 6;
    }

    private void DrawOverlays(float delta)
    {
        statsFrames++;
        statsSeconds += delta;
        statsWorst = Math.Max(statsWorst, delta);
        statsTimer += delta;
        if (showStats && (statsTimer >= 0.5 || statsText.Length == 0))
        {
            var s = Renderer.Stats;
            double avg = statsFrames > 0 ? statsSeconds / statsFrames : 0;
            statsText = 
                $"{(avg > 0 ? 1.0 / avg : 0):0} fps   {avg * 1000:0.0} ms (worst {statsWorst * 1000:0.0})\n" +
                $"draw calls {s.DrawCalls + Ui.DrawCalls}  (3D {s.DrawCalls}, interface {Ui.DrawCalls})\n" +
                $"objects {rt.CurrentScene?.ObjectCount ?? 0}   drawn parts {s.Instances} ({s.Triangles} triangles)   culled {s.Culled}   gather {s.GatherMs:0.00} ms\n" +
                $"quality {rt.QualityLevel} (F4)   {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}\n" +
                rt.Profile.TakeOverlayText();
        }
        if (statsTimer >= 0.5) { statsTimer = 0; statsFrames = 0; statsSeconds = 0; statsWorst = 0; }
        // both overlays keep off the screen's edges, where the money, wave and health labels, the
        // aim slider and the context buttons live: statistics at the top centre, help in the middle
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (showStats) Panel(statsText, Overlays.StatsSize(w, h), false, w, h);
        if (showControls) Panel(Controls.Text, Overlays.ControlsSize(w, h), true, w, h);
    }

    private void Panel(string text, float size, bool centred, int w, int h)
    {
        var padding = new Vector2(20, 16);
        var measured = Raylib.MeasureTextEx(font, text, size, 1);
        // the spacing between letters and lines does not shrink with them: measured again at the
        // smaller size until it fits
        for (int i = 0; i < 4; i++)
        {
            float fitted = Overlays.FitSize(size, measured, padding, w, h);
            if (fitted >= size) break;
            size = fitted;
            measured = Raylib.MeasureTextEx(font, text, size, 1);
        }
        var extent = measured + padding;
        var at = centred ? Overlays.Centre(w, h, extent) : Overlays.TopCentre(w, extent);
        // the controls' list is read line by line: a near-opaque ground keeps the hints and labels behind it out of the text
        Raylib.DrawRectangleRounded(new Rectangle(at.X, at.Y, extent.X, extent.Y), 0.15f, 6, new RColor(0, 0, 0, centred ? 245 : 170));
        Raylib.DrawTextEx(font, text, at + new Vector2(10, 8), size, 1, new RColor(240, 240, 230, 255));
    }

    private void LoadFont()
    {
        font = Raylib.GetFontDefault();
        string? path = File.Exists(BoldFontPath) ? BoldFontPath : File.Exists(FontPath) ? FontPath : null;
        if (path == null) return;
        var f = Raylib.LoadFontEx(path, 64, FontCodepoints, FontCodepoints.Length);
        if (f.Texture.Id == 0) return;
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        font = f;
        ownFont = true;
    }

    /// <summary>ASCII and Latin-1, so names with accents draw.</summary>
    private static readonly int[] FontCodepoints = MakeCodepoints();

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.Add(0x2013); list.Add(0x2014); list.Add(0x2026); list.Add(0x20AC);
        return list.ToArray();
    }

    private void WriteScreenshot(string path)
    {
        // flush what is batched, then read the back buffer; TakeScreenshot would drop the folder
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(img, path)) script.Fail($"screenshot \"{path}\" could not be written");
        }
        catch (Exception e)
        {
            script.Fail($"screenshot \"{path}\" could not be written: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
