/*
 * Tests how preferences survive on disk: exact round trips, corrupt files, interrupted writes and
 * the timing of saves. Most tests write through one storage object and read back through a new
 * one, so the result must come from the file. Crashes are staged through the BeforeReplace hook,
 * which runs once the temporary file is written but before it is renamed over the real one, or by
 * placing leftover temporary files by hand. The later tests put a PreferencesStore on top, which
 * decides when a changed value is written and keeps it when writing fails.
 */
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Platform;

public sealed class PreferencesFileTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so the random name gives each
    /// its own folder. It is not created here: saving has to create it, and tests that write files
    /// directly do so first.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cinderhold-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(folder, "preferences.json");

    public void Dispose()
    {
        // A test that never created the folder ends here with DirectoryNotFoundException, which is
        // an IOException and so is ignored as well.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static Dictionary<string, float> Values(params (string, float)[] kv)
    {
        var d = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (k, v) in kv) d[k] = v;
        return d;
    }

    [Fact]
    public void Round_trip_keeps_every_float_exactly()
    {
        var s = new FilePreferencesStorage(FilePath);
        s.Save(Values(("startmoney", 1234.5f), ("slider", 0.1441246f), ("firstgameever", 1f), ("tiny", 1e-30f), ("big", 3.4e38f)));
        var log = new DebugLog();
        var back = new FilePreferencesStorage(FilePath).Load(log);
        Assert.Equal(5, back.Count);
        Assert.Equal(0.1441246f, back["slider"]);
        Assert.Equal(1234.5f, back["startmoney"]);
        Assert.Equal(1e-30f, back["tiny"]);
        Assert.Equal(3.4e38f, back["big"]);
        Assert.Equal(0, log.ErrorCount);
        // A finished save must have renamed its temporary file away, so none with that suffix
        // remains.
        Assert.Empty(Directory.GetFiles(folder, "*" + FilePreferencesStorage.TempSuffix));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_without_complaint()
    {
        var log = new DebugLog();
        Assert.Empty(new FilePreferencesStorage(FilePath).Load(log));
        // Not even a warning is logged, since a missing file is the normal state of a first start.
        // An existing file with no content, in contrast, counts as corrupt.
        Assert.Empty(log.Recent);
        Assert.EndsWith(Path.Combine("Cinderhold", "preferences.json"), FilePreferencesStorage.DefaultPath);
    }

    /// <summary>
    /// The cases cover broken syntax, valid JSON of the wrong shape, and values that are no finite
    /// float: 1e999 is well-formed JSON but too large. Each must give an empty result, one error
    /// and a renamed file with its content unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"startmoney\": 12")]
    [InlineData("not json at all")]
    [InlineData("{\"startmoney\": \"a lot\"}")]
    [InlineData("{\"slider\": NaN}")]
    [InlineData("{\"slider\": 1e999}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"slider\": null}")]
    [InlineData("")]
    public void A_corrupt_file_is_reported_kept_aside_and_read_as_empty(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, content);
        var log = new DebugLog();
        var values = new FilePreferencesStorage(FilePath).Load(log);
        Assert.Empty(values);
        Assert.Equal(1, log.ErrorCount);
        Assert.Contains(FilePath, log.Recent[0].Text);
        // The bad file has to leave the path, or the next save would overwrite the only copy of
        // its content.
        Assert.False(File.Exists(FilePath));
        var aside = Directory.GetFiles(folder, "preferences.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Matches(@"\.corrupt-\d{14}$", aside[0]);
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_overwrite_the_first()
    {
        Directory.CreateDirectory(folder);
        var s = new FilePreferencesStorage(FilePath);
        File.WriteAllText(FilePath, "first");
        // The two loads follow each other at once, so a name built from the time alone would
        // usually be the same for both. Loading also has to work without a log.
        s.Load(null);
        File.WriteAllText(FilePath, "second");
        s.Load(null);
        // The directory listing has no promised order, so the contents are sorted before they are
        // compared.
        var kept = Directory.GetFiles(folder, "preferences.json.corrupt-*").Select(File.ReadAllText).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void An_interrupted_write_leaves_the_old_file_intact()
    {
        var s = new FilePreferencesStorage(FilePath);
        s.Save(Values(("startmoney", 100f)));

        // crash between writing the temporary file and the rename
        s.BeforeReplace = () => throw new IOException("power cut");
        // The exception reaches the caller and the temporary file stays behind, just as after a
        // real crash, while the file at the real path still holds 100.
        Assert.Throws<IOException>(() => s.Save(Values(("startmoney", 999f))));
        Assert.True(File.Exists(s.TempPath));
        var log = new DebugLog();
        Assert.Equal(100f, new FilePreferencesStorage(FilePath).Load(log)["startmoney"]);
        Assert.Equal(0, log.ErrorCount);

        // a half-written leftover temporary file is simply replaced by the next save
        File.WriteAllText(s.TempPath, "{\"startm");
        // The hook has to be cleared first, or this save would fail in the same way.
        s.BeforeReplace = null;
        s.Save(Values(("startmoney", 7f)));
        Assert.Equal(7f, new FilePreferencesStorage(FilePath).Load(log)["startmoney"]);
        Assert.False(File.Exists(s.TempPath));
    }

    /// <summary>The id of a process that has ended.</summary>
    private static int GonePid()
    {
        // Takes the id from a real process that has finished, because an invented number could
        // belong to a running one. It needs /bin/sh, so the test that calls it runs only on
        // Unix-like systems.
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("/bin/sh", "-c exit") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    [Fact]
    public void A_save_cut_off_by_a_killed_process_leaves_nothing_behind_at_the_next_start_and_the_good_file_stands()
    {
        var s = new FilePreferencesStorage(FilePath);
        s.Save(Values(("startmoney", 100f)));
        int gone = GonePid();
        // what a kill leaves: half a file, and a whole one killed just before its rename
        string half = $"{FilePath}.{gone}-1{FilePreferencesStorage.TempSuffix}";
        // The name carries the id of the writing process and a number after it. Loading uses the
        // id to tell dead leftovers, which it deletes, from the file of a live process, which it
        // must not touch.
        string whole = $"{FilePath}.{gone}-2{FilePreferencesStorage.TempSuffix}";
        File.WriteAllText(half, "{\"startm");
        File.WriteAllText(whole, "{\"startmoney\": 5}");
        // a save in progress in a running copy of the game (this process stands in for it)
        string running = $"{FilePath}.{Environment.ProcessId}-999{FilePreferencesStorage.TempSuffix}";
        File.WriteAllText(running, "{\"sli");

        var log = new DebugLog();
        Assert.Equal(100f, new FilePreferencesStorage(FilePath).Load(log)["startmoney"]);
        Assert.Equal(0, log.ErrorCount);
        Assert.False(File.Exists(half));
        Assert.False(File.Exists(whole));
        Assert.True(File.Exists(running));

        // the very first save killed before its rename: with no good file its whole copy is used
        File.Delete(FilePath);
        // With the real file gone, loading has to look at the leftovers: the half one cannot be
        // parsed and is dropped, the whole one supplies the 5. Neither remains afterwards.
        File.WriteAllText(half, "{\"startm");
        File.WriteAllText(whole, "{\"startmoney\": 5}");
        Assert.Equal(5f, new FilePreferencesStorage(FilePath).Load(log)["startmoney"]);
        Assert.False(File.Exists(half) || File.Exists(whole));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_failed_write_keeps_the_values_and_retries()
    {
        var s = new FilePreferencesStorage(FilePath) { BeforeReplace = () => throw new IOException("disk full") };
        var log = new DebugLog();
        // A forced flush tries again after a failure, so the wait between attempts is cut to one
        // millisecond to keep the test quick.
        var store = new PreferencesStore(s, log) { RetryMilliseconds = 1 };
        store.SetFloat("slider", 0.5f);
        store.Flush(force: true, 0);
        // One error for the whole flush, not one per attempt. The store stays dirty, which is what
        // makes the second flush write again once the hook is gone.
        Assert.Equal(1, log.ErrorCount);
        Assert.True(store.Dirty);
        Assert.Equal(0.5f, store.GetFloat("slider"));
        s.BeforeReplace = null;
        store.Flush(force: true, 0);
        Assert.False(store.Dirty);
        Assert.Equal(0.5f, new FilePreferencesStorage(FilePath).Load(log)["slider"]);
    }

    [Fact]
    public void Values_that_JSON_cannot_hold_are_left_out_not_fatal()
    {
        var log = new DebugLog();
        var s = new FilePreferencesStorage(FilePath, log);
        s.Save(Values(("bad", float.NaN), ("good", 2f)));
        var back = s.Load(log);
        Assert.Equal(2f, back["good"]);
        Assert.False(back.ContainsKey("bad"));
        // The same log goes to the constructor and to Load, so this count covers both: saving
        // warns once about the NaN, and loading adds nothing.
        Assert.Equal(1, log.Recent.Count(e => e.Level == LogLevel.Warning));
    }

    private sealed class Setter : GameComponent
    {
        public float n;
        /// <summary>
        /// A new value each frame keeps the store dirty all the time, so only the interval limits
        /// the number of writes.
        /// </summary>
        protected override void tick() => Prefs.SetFloat("slider", ++n);
    }

    [Fact]
    public void A_value_set_every_frame_is_written_at_most_once_per_interval_and_on_quit()
    {
        var storage = new CountingStorage(new FilePreferencesStorage(FilePath));
        var rt = new Runtime { Prefs = new PreferencesStore(storage) { CoalesceSeconds = 1 } };
        rt.Scenes = new CodeSceneCatalog(s => s.Stage(Obj.With<Setter>("setter")));
        rt.LoadSceneNow("test");
        // Taken as a baseline, so a write made by the scene load itself does not disturb the
        // counts below.
        int afterLoad = storage.Saves;
        // 3.2 s of frames, however long the machine takes to run them: one write per game second
        for (int i = 0; i < 200; i++) rt.Frame(0.016f);
        // 200 frames of 0.016 s make 3.2 s of game time, with writes at 1, 2 and 3 s.
        Assert.Equal(afterLoad + 3, storage.Saves);
        afterLoad = storage.Saves;

        rt.Quit();
        // The last 0.2 s were not yet written; quitting saves them without waiting for the
        // interval, so the file ends at the 200th value.
        Assert.Equal(afterLoad + 1, storage.Saves);
        Assert.Equal(200f, new FilePreferencesStorage(FilePath).Load(null)["slider"]);

        // a scene load writes at once and restarts the interval on the same game clock
        var reloading = new CountingStorage(new MemoryPreferencesStorage());
        var rt2 = new Runtime { Prefs = new PreferencesStore(reloading) { CoalesceSeconds = 1 } };
        rt2.Scenes = rt.Scenes;
        rt2.LoadSceneNow("test");
        for (int i = 0; i < 100; i++) rt2.Frame(0.016f);   // written at 1.0 s
        rt2.LoadSceneNow("test");                           // written at 1.6 s
        for (int i = 0; i < 100; i++) rt2.Frame(0.016f);   // written at 2.6 s
        // If the load did not restart the interval, writes would fall at 1.0, 1.6, 2.0 and 3.0 s
        // and the count would be 4.
        Assert.Equal(3, reloading.Saves);

        // with no interval every dirty frame writes, and a clean frame writes nothing
        var store = new PreferencesStore(storage) { CoalesceSeconds = 0 };
        int n = storage.Saves;
        store.SetFloat("a", 1); store.Flush(false, 0);
        store.Flush(false, 0);
        store.SetFloat("a", 1); store.Flush(false, 0); // same value: not dirty
        Assert.Equal(n + 1, storage.Saves);
    }

    private sealed class CountingStorage : IPreferencesStorage
    {
        private readonly IPreferencesStorage inner;
        public int Saves;
        public CountingStorage(IPreferencesStorage inner) { this.inner = inner; }
        public Dictionary<string, float> Load(DebugLog log) => inner.Load(log);
        /// <summary>
        /// Counts before passing the call on, so an attempt that throws is counted too.
        /// </summary>
        public void Save(IReadOnlyDictionary<string, float> values) { Saves++; inner.Save(values); }
    }
}
