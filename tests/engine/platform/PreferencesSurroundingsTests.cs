/*
 * Puts awkward things at the preferences path and checks that loading neither hangs nor destroys
 * them, and that saving respects them too. Damaged content is moved aside, whereas something that
 * is not a small regular file stays where it is. Further tests cover the choice of config folder,
 * the folder sync after a rename, two writers on one path, and a file that is busy for a while.
 * The storage is used directly where the file matters, and through a store or a whole runtime
 * where retries matter.
 */
using System.Diagnostics;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Platform;

/// <summary>Preferences against what a real machine puts at the path: pipes, devices, editors, a second copy.</summary>
public sealed class PreferencesSurroundingsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cinderhold-prefs-env-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(folder, "preferences.json");

    /// <summary>
    /// The folder must exist before a test starts, because most tests place something at the path
    /// before any storage has saved.
    /// </summary>
    public PreferencesSurroundingsTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Loads on a pool thread with a time limit, because opening a pipe without a writer, or
    /// reading an endless device, would otherwise hang the whole run. On a timeout the test fails,
    /// but the stuck thread is not stopped.
    /// </summary>
    private static Dictionary<string, float> LoadWithin(FilePreferencesStorage s, DebugLog log, int ms = 5000)
    {
        var task = Task.Run(() => s.Load(log));
        Assert.True(task.Wait(ms), $"loading \"{s.Path}\" did not finish within {ms} ms");
        return task.Result;
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("folder")]
    [InlineData("over the size cap")]
    public void Anything_but_a_small_regular_file_is_reported_and_left_alone(string what)
    {
        switch (what)
        {
            case "fifo":
                // Relies on the mkfifo command, so this case needs a Unix-like system.
                using (var mkfifo = Process.Start("mkfifo", FilePath)!) Assert.True(mkfifo.WaitForExit(5000), "mkfifo did not finish");
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(FilePath); break;
            case "over the size cap":
                // The padding is legal JSON white space: the text would parse, and only its
                // length, 8 bytes over the cap, gives a reason to refuse it.
                File.WriteAllText(FilePath, "{\"a\": 1" + new string(' ', FilePreferencesStorage.MaxBytes) + "}");
                break;
        }
        var log = new DebugLog();
        var values = LoadWithin(new FilePreferencesStorage(FilePath), log);
        Assert.Empty(values);
        Assert.Equal(1, log.ErrorCount);
        Assert.Contains(FilePath, log.Recent[0].Text);
        // The wording separates this from the corrupt-file report, which goes with moving the file
        // aside.
        Assert.Contains("left alone", log.Recent[0].Text);
        // nothing moved aside, nothing replaced
        Assert.Empty(Directory.GetFiles(folder, "preferences.json.corrupt-*"));
        // A folder answers only to Directory.Exists, so both checks are needed to cover the four
        // cases.
        Assert.True(File.Exists(FilePath) || Directory.Exists(FilePath));
        // and a save leaves it as it is too (a rename over it would replace it)
        new FilePreferencesStorage(FilePath, log).Save(new Dictionary<string, float> { ["startmoney"] = 1 });
        // These checks run after the save. A link replaced by a regular file would have lost its
        // target, and an oversized file replaced by the new values would be short.
        if (what == "link to /dev/zero") Assert.Equal("/dev/zero", new FileInfo(FilePath).LinkTarget);
        if (what is "fifo" or "link to /dev/zero") Assert.NotEqual(PathKind.Regular, FileSystemChecks.KindOf(FilePath));
        if (what == "folder") Assert.True(Directory.Exists(FilePath));
        if (what == "over the size cap") Assert.True(new FileInfo(FilePath).Length > FilePreferencesStorage.MaxBytes);
    }

    [Fact]
    public void One_bad_value_beside_good_ones_keeps_the_good_ones()
    {
        const string original = "{\"startmoney\": 5000, \"slider\": true, \"music\": 0.25, \"name\": \"x\"}";
        File.WriteAllText(FilePath, original);
        var log = new DebugLog();
        var store = new PreferencesStore(new FilePreferencesStorage(FilePath, log), log);
        Assert.Equal(5000f, store.GetFloat("startmoney"));
        Assert.Equal(0.25f, store.GetFloat("music"));
        // The value true is not converted to 1; the key is treated as absent.
        Assert.False(store.HasKey("slider"));

        // one report naming each bad key; the original is kept aside untouched
        Assert.Equal(1, log.ErrorCount);
        Assert.Contains("\"slider\"", log.Recent[0].Text);
        Assert.Contains("\"name\"", log.Recent[0].Text);
        var aside = Assert.Single(Directory.GetFiles(folder, "preferences.json.corrupt-*"));
        Assert.Equal(original, File.ReadAllText(aside));

        // the next run (or a save that changes something else) still has the start money
        store.SetFloat("music", 0.5f);
        // The flush writes the whole set of values, not just the changed one, so startmoney has to
        // be among those the store kept from the damaged file.
        store.Flush(force: true, 0);
        var back = new FilePreferencesStorage(FilePath).Load(log);
        Assert.Equal(5000f, back["startmoney"]);
        // and it reads the same even when nothing changed before quitting
        var untouched = new FilePreferencesStorage(FilePath).Load(new DebugLog());
        // Two keys: the rejected slider and name did not find their way into the saved file.
        Assert.Equal(2, untouched.Count);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // The three bytes in front are the UTF-8 byte order mark, which some editors add on
        // saving. It must not make the file count as corrupt.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"startmoney\": 12.5}"u8.ToArray()]);
        var log = new DebugLog();
        var values = new FilePreferencesStorage(FilePath).Load(log);
        Assert.Equal(12.5f, values["startmoney"]);
        Assert.Empty(log.Recent);
        Assert.True(File.Exists(FilePath));
    }

    /// <summary>
    /// XDG_CONFIG_HOME counts only when it is an absolute path, and macOS ignores it; in the other
    /// cases the folder is derived from the home directory.
    /// </summary>
    [Theory]
    [InlineData("XDG_CONFIG_HOME=/xdg/conf", false, false, "/xdg/conf")]
    [InlineData("XDG_CONFIG_HOME=relative/conf", false, false, "/home/p/.config")]
    [InlineData("", false, false, "/home/p/.config")]
    [InlineData("APPDATA=C:/Users/p/AppData/Roaming", true, false, "C:/Users/p/AppData/Roaming")]
    [InlineData("XDG_CONFIG_HOME=/xdg/conf", false, true, "/home/p/Library/Application Support")]
    public void The_config_folder_follows_the_platform(string env, bool windows, bool mac, string expected)
    {
        // Turns NAME=value into a one-entry environment, and an empty text into an empty one. A
        // value that itself contained an equals sign would be cut short.
        var vars = env.Length == 0 ? new Dictionary<string, string>() : new Dictionary<string, string> { [env.Split('=')[0]] = env.Split('=')[1] };
        // Lookup, home folder and platform flags are passed in, so the rules for the three systems
        // can be tested on any of them.
        string got = FileSystemChecks.UserConfigFolder(k => vars.GetValueOrDefault(k), "/home/p", windows, mac);
        Assert.Equal(expected, got.Replace('\\', '/'));
    }

    [Fact]
    public void A_save_syncs_the_folder_after_the_rename()
    {
        var s = new FilePreferencesStorage(FilePath);
        int before = FileSystemChecks.FolderSyncs;
        s.Save(new Dictionary<string, float> { ["a"] = 1 });
        // The counter is shared by the whole process and saves in other tests may raise it, so the
        // check is for an increase and not for exactly one.
        Assert.True(FileSystemChecks.FolderSyncs > before, "the folder was not synced");
        Assert.True(FileSystemChecks.SyncFolder(folder));
        Assert.False(FileSystemChecks.SyncFolder(Path.Combine(folder, "missing")));
    }

    [Fact]
    public void Two_copies_writing_one_file_do_not_trip_over_each_other()
    {
        var a = new FilePreferencesStorage(FilePath);
        var b = new FilePreferencesStorage(FilePath);
        // the second copy writes while the first has its new file on disk, not yet renamed
        a.BeforeReplace = () => b.Save(new Dictionary<string, float> { ["startmoney"] = 2 });
        a.Save(new Dictionary<string, float> { ["startmoney"] = 1, ["slider"] = 0.5f });
        var log = new DebugLog();
        var back = new FilePreferencesStorage(FilePath).Load(log);
        // The last rename wins as a whole: a's 1 replaces b's 2.
        Assert.Equal(1f, back["startmoney"]);
        Assert.Equal(0, log.ErrorCount);
        Assert.Empty(Directory.GetFiles(folder, "*" + FilePreferencesStorage.TempSuffix));
    }

    private sealed class BusyStorage : IPreferencesStorage
    {
        /// <summary>
        /// How many of the coming saves fail. It keeps falling below zero on later calls, so a test
        /// has to set it again for each busy spell.
        /// </summary>
        public int BusyFor;
        public Dictionary<string, float> Saved;
        public Dictionary<string, float> Load(DebugLog log) => new();
        public void Save(IReadOnlyDictionary<string, float> values)
        {
            if (BusyFor-- > 0) throw new IOException("the file is in use by another process");
            // Copies the values, so what a test inspects later cannot change along with the
            // caller's dictionary.
            Saved = new Dictionary<string, float>(values);
        }
    }

    [Fact]
    public void A_busy_file_at_quit_is_tried_again_not_lost()
    {
        var storage = new BusyStorage();
        var log = new DebugLog();
        var rt = new Runtime { Prefs = new PreferencesStore(storage, log) { RetryMilliseconds = 1 } };
        rt.Scenes = new CodeSceneCatalog(_ => { });
        rt.LoadSceneNow("test");
        rt.Prefs.SetFloat("startmoney", 4200);
        // Set only after the scene load, so that no save during the load uses up one of the
        // failures. Three attempts fail and the fourth writes 4200.
        storage.BusyFor = 3;
        rt.Quit();
        Assert.Equal(4200f, storage.Saved["startmoney"]);
        // Failures that a later attempt makes good are not reported as errors.
        Assert.Equal(0, log.ErrorCount);

        // a write during play that finds it busy is kept for the next flush
        var store = new PreferencesStore(storage, log) { CoalesceSeconds = 1 };
        storage.BusyFor = 1;
        store.SetFloat("slider", 0.3f);
        // A flush that is not forced gives up without throwing and leaves the store dirty. The one
        // at second 6 then writes the value.
        store.Flush(false, 5);
        Assert.True(store.Dirty);
        store.Flush(false, 6);
        Assert.False(store.Dirty);
        Assert.Equal(0.3f, storage.Saved["slider"]);
    }
}
