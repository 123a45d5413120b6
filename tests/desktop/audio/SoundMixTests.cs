/*
 * Renders the mixer into arrays and measures the samples, so levels and voice limits are checked
 * without a sound device. The mixer tests queue sounds with Play and then call Mix, which renders
 * them and moves time on. Others compare the synthesised clips with each other and with the clip
 * names found in the loaded scenes. The last three run the game as a process to check the
 * recording option, its file and its errors.
 */
using Cinderhold.Desktop.Audio;
using Cinderhold.Engine;
using Cinderhold.Game;

namespace Cinderhold.Desktop.Tests.Audio;

public class SoundMixTests
{
    /// <summary>
    /// Full scale 1 is 0 dB and 0.5 is about -6 dB. The floor of 1e-9 turns silence into -180 dB
    /// instead of minus infinity; a negative sample would hit it too, so callers pass absolute
    /// values.
    /// </summary>
    private static float Db(float x) => 20f * MathF.Log10(Math.Max(1e-9f, x));

    /// <summary>
    /// Each call renders the next stretch, so two calls in a row give consecutive sound. Dividing
    /// by 32768 brings 16-bit samples into the range from -1 to just under 1.
    /// </summary>
    private static float[] Mix(SoundMixer m, float seconds)
    {
        var pcm = new short[(int)(seconds * SoundMixer.SampleRate)];
        m.Render(pcm);
        return pcm.Select(s => s / 32768f).ToArray();
    }

    [Theory]
    [InlineData("gunshot", 20)]
    [InlineData("cannon", 20)]
    [InlineData("zombie_scream", 30)]
    public void ManySoundsAtOnceStayUnderMinusOneDbfs(string clip, int count)
    {
        var m = new SoundMixer();
        for (int i = 0; i < count; i++) m.Play(clip, 1f, null, oneShot: true, loop: false);
        // and the loudest of everything else on top
        foreach (var name in SoundSynth.Names) m.Play(name, 1f, new object(), oneShot: false, loop: true);
        var s = Mix(m, 1.5f);
        float peak = s.Max(MathF.Abs);
        // A level of -1 dBFS is a peak of about 0.89 and -6 dBFS about 0.50, so the loudest sample
        // must land between these.
        Assert.True(Db(peak) < -1f, $"peak {Db(peak):0.00} dBFS");
        Assert.True(Db(peak) > -6f, $"the limiter should not crush the mix to {Db(peak):0.00} dBFS");
    }

    [Fact]
    public void EachClipPlaysAloneAtItsChosenLevel()
    {
        foreach (var name in SoundSynth.Names)
        {
            // A new mixer for each clip keeps the tail of the previous one out of the measurement.
            var m = new SoundMixer();
            m.Play(name, 1f, null, oneShot: true, loop: false);
            var s = Mix(m, 2.5f);
            float level = SoundLevels.LoudestWindowDb(s, SoundMixer.SampleRate);
            Assert.True(Math.Abs(level - SoundLevels.TargetDb(name)) < 0.6f, $"{name}: {level:0.0} dBFS, chose {SoundLevels.TargetDb(name)}");
        }
        // the order a player hears: the gun over hits over footsteps
        Assert.True(SoundLevels.TargetDb("gunshot") > SoundLevels.TargetDb("hit"));
        Assert.True(SoundLevels.TargetDb("hit") > SoundLevels.TargetDb("footstep_grass") + 6f);
    }

    [Fact]
    public void EveryClipSoundsDifferent()
    {
        var made = SoundSynth.Names.ToDictionary(n => n, SoundSynth.Make);
        // The ordinal comparison takes each pair once and never a clip with itself.
        foreach (var a in made)
            foreach (var b in made)
                if (string.CompareOrdinal(a.Key, b.Key) < 0)
                    Assert.False(a.Value.AsSpan().SequenceEqual(b.Value), $"{a.Key} and {b.Key} are the same sound");
    }

    [Fact]
    public void EverySoundTheScenesNameIsSynthesised()
    {
        // the clips the game's components and audio sources name in both scenes and every template
        var host = GameScenes.CreateHeadlessHost();
        var named = new HashSet<string>();
        foreach (var scene in new[] { GameScenes.Play, GameScenes.Menu })
        {
            host.Load(scene);
            host.Step(2, Clock.StandardFrameDelta);
            // Clip names are found by reflection: public string fields called clip or starting
            // with ac, with null and empty values passed over. A clip name kept in a field named
            // otherwise is not checked.
            foreach (var c in host.Runtime.CurrentScene!.AllComponents)
                foreach (var f in c.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                    if (f.FieldType == typeof(string) && (f.Name == "clip" || f.Name.StartsWith("ac", StringComparison.Ordinal)) && f.GetValue(c) is string v && v.Length > 0)
                        named.Add(v);
        }
        // Assert.All passes on an empty set, so a search that finds nothing has to fail here.
        Assert.NotEmpty(named);
        Assert.All(named, n => Assert.True(SoundSynth.Has(n), $"no sound is made for \"{n}\""));
    }

    [Fact]
    public void ASourcePlaysOneClipAndStopsWhenAsked()
    {
        var m = new SoundMixer();
        var src = new object();
        m.Play("zombie_groan", 1f, src, oneShot: false, loop: true);
        // The same source asking again must not add a second voice.
        m.Play("zombie_groan", 1f, src, oneShot: false, loop: true);
        Assert.Equal(1, m.ActiveVoices);
        Mix(m, 5f); // longer than the clip: a loop keeps playing
        Assert.True(m.IsPlaying(src));
        m.Stop(src);
        Assert.False(m.IsPlaying(src));
        Assert.All(Mix(m, 0.1f), x => Assert.Equal(0f, x));

        // a plain play ends by itself
        m.Play("click", 1f, src, oneShot: false, loop: false);
        Mix(m, 0.2f);
        Assert.False(m.IsPlaying(src));

        // a flood of one-shots takes the oldest voices, never more than the mixer has
        for (int i = 0; i < 200; i++) m.Play("casing", 1f, null, oneShot: true, loop: false);
        // Nothing is rendered between the plays, so no voice runs out by itself and the limit
        // alone holds the count down.
        Assert.Equal(SoundMixer.MaxVoices, m.ActiveVoices);
    }

    [Fact]
    public void AHeadlessRunRecordsItsMixToAWavFile()
    {
        var wav = Path.Combine(Path.GetTempPath(), $"cinderhold-mix-{Guid.NewGuid():N}.wav");
        try
        {
            var r = DesktopProcess.Run("--headless", "--scene", "SampleScene", "--frames", "300", "--prefs", DesktopProcess.TempPrefs("wav"),
                "--seed", "3", "--record-audio", wav, "--drag", "shootbutton@60:0,0");
            Assert.True(r.ExitCode == 0, r.Stderr);
            Assert.Contains("recorded 5.0 s of the mix", r.Stdout);
            var bytes = File.ReadAllBytes(wav);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // The RIFF size leaves out the eight bytes of the tag and the size field itself.
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            Assert.Equal(SoundMixer.SampleRate, BitConverter.ToInt32(bytes, 24));
            int data = BitConverter.ToInt32(bytes, 40);
            // 300 frames at 60 a second are 5 s, with one channel of 2 bytes a sample.
            Assert.Equal(300 * SoundMixer.SampleRate / 60 * 2, data);
            float peak = 0;
            // Samples begin after the 44-byte header. Dividing before Math.Abs makes the value a
            // float, so -32768 does not overflow as it would as a short.
            for (int i = 44; i + 1 < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs(BitConverter.ToInt16(bytes, i) / 32768f));
            // the shots and footsteps are in it, under the ceiling
            Assert.InRange(Db(peak), -30f, -1f);
        }
        finally { File.Delete(wav); }
    }

    [Fact]
    public void ARecordingNeedsAWavName()
    {
        var r = DesktopProcess.Run("--headless", "--frames", "1", "--record-audio", "/tmp/x.mp3");
        Assert.Equal(CommandLine.UsageExitCode, r.ExitCode);
        Assert.Contains("--record-audio", r.Stderr);
    }

    [WindowFact]
    public void ARecordingThatCannotBeWrittenIsABadArgumentInTheWindowAsHeadless()
    {
        // a folder that does not exist: the same one line and the same exit code with a window or without
        foreach (var mode in new[] { "--headless", "--mute" })
        {
            // The name ends in .wav, so what fails here is the writing and not the name check of
            // the test above.
            var r = DesktopProcess.Run(mode, "--prefs", DesktopProcess.TempPrefs("badwav"), "--frames", "3", "--record-audio", "/no/such/folder/mix.wav");
            Assert.True(r.ExitCode == CommandLine.UsageExitCode, $"{mode}: exit {r.ExitCode}\n{r.Stderr}");
            Assert.Contains("the sound recording could not be written", r.Stderr);
        }
    }
}
