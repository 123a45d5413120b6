namespace Cinderhold.Desktop;

/// <summary>What the command line asked for. Defaults are the plain "double-click" start.</summary>
public sealed class DesktopOptions
{
    public const string DefaultScene = "SampleScene 1";

    public string Scene = DefaultScene;
    public bool SceneGiven;
    public int Width = 1280;
    public int Height = 720;
    public bool Fullscreen;
    /// <summary>The window's size or full-screen state came from the command line, not the preferences.</summary>
    public bool SizeGiven, FullscreenGiven;
    /// <summary>The window's size came from the preferences (it may have been left on a larger screen).</summary>
    public bool SizeRestored;
    public int Quality = 2;
    public bool QualityGiven;
    public string? PrefsPath;
    /// <summary>A scenes folder in place of the game's own (modding, tests).</summary>
    public string? ScenesFolder;
    public int? Seed;
    public bool Offline;
    public bool Mute;
    /// <summary>Log lines to the console as well as the log file.</summary>
    public bool Verbose;
    /// <summary>Write the mixed sound to this WAV file.</summary>
    public string? RecordAudio;
    /// <summary>The autoplayer plays (in this game mode, 1 or 2; 0 = off).</summary>
    public int Autoplay;
    /// <summary>Seconds idle in the menu before the attract mode plays (0 = never).</summary>
    public float AttractAfter = AttractMode.DefaultIdleSeconds;
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames;
    public string? Screenshot;
    public bool Headless;
    public bool Help;
    /// <summary>Frame-rate cap; 0 draws as fast as it can (benchmarks).</summary>
    public int TargetFps = 60;
    /// <summary>Part of the object name of the on-screen joystick that WASD drives.</summary>
    public string MoveJoystick = "move";
    public bool ShowStats;
    public bool ShowControls;
    /// <summary>Scripted presses: the mouse pointer goes down on the named element's centre at that frame.</summary>
    public List<ScriptedClick> Clicks = new();
    /// <summary>Scripted drags: down on the element's centre, moved by the offset over a few frames, then up.</summary>
    public List<ScriptedDrag> Drags = new();
    /// <summary>Scripted moves: the named object is put at a world position before that frame runs.</summary>
    public List<ScriptedPlace> Places = new();
    /// <summary>The run fails (exit 3) unless it ends in this scene.</summary>
    public string? ExpectScene;
    /// <summary>Zombies placed in view of the play scene's camera once it loads (measuring).</summary>
    public int Zombies;
    /// <summary>The placed zombies stand still: their game components and colliders are switched off (drawing figures).</summary>
    public bool StillZombies;
    /// <summary>Wait for the GL after the 3D view and after the interface, so each part's time holds its own pixels (measuring).</summary>
    public bool GlFinish;
}
