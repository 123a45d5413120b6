/*
 * Builds every clip up front from SoundSynth when the device opens, then plays them through raylib
 * aliases, which share a clip's samples but start, stop and set volume on their own. Play takes
 * one of two paths: one-shots and calls without a source go to the clip's fixed pool, while a
 * source gets a voice that it keeps until Stop or a change of clip. Looping is done by hand, so
 * Update has to run each frame to start ended loops again. When the device is not ready no clips
 * exist, and the public methods return early or find nothing to do.
 */
using Cinderhold.Engine;
using Raylib_cs;

namespace Cinderhold.Desktop.Audio;

/// <summary>
/// Sound output on raylib audio. Each clip is one synthesised Sound; a source that plays gets a
/// sound alias of its own (so Stop stops only it), one-shots take the next alias of a small
/// round-robin pool per clip. With no device everything is silently skipped.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    private const int OneShotVoices = 4;

    private sealed class Clip
    {
        public Sound Sound;
        public readonly Sound[] OneShots = new Sound[OneShotVoices];
        public int Next;
        /// <summary>
        /// Aliases handed back by Release; Play takes from here before it loads a new one.
        /// </summary>
        public readonly Stack<Sound> FreeAliases = new();
    }

    private sealed class Voice
    {
        public required Clip Clip;
        public Sound Alias;
        public bool Loop;
    }

    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by object identity, so two sources that compare equal still get separate voices. A
    /// voice stays after its sound ends, and the source's next Play reuses its alias.
    /// </summary>
    private readonly Dictionary<object, Voice> voices = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds the voices whose Loop is true; Play and Release change the list and the flag together.
    /// </summary>
    private readonly List<Voice> looping = new();
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private readonly DebugLog log;
    private Clip? fallback;

    public bool Ready { get; }

    public RaylibAudio(DebugLog log)
    {
        this.log = log;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            log?.Warning("no audio device: the game runs silent");
            return;
        }
        foreach (var name in SoundSynth.Names) clips[name] = Load(name);
        fallback = clips[SoundSynth.Fallback];
    }

    private static unsafe Clip Load(string name)
    {
        var pcm = SoundSynth.Make(name);
        Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            // LoadSoundFromWave copies the samples into the audio buffer
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var clip = new Clip { Sound = sound };
        for (int i = 0; i < OneShotVoices; i++) clip.OneShots[i] = Raylib.LoadSoundAlias(sound);
        return clip;
    }

    private Clip? Resolve(string name)
    {
        if (name != null && clips.TryGetValue(name, out var c)) return c;
        // Add returns false for a name already in the set, so each unknown name is logged once,
        // not on every play.
        if (reportedUnknown.Add(name ?? "(none)"))
            log?.Warning($"unknown sound clip \"{name}\": playing \"{SoundSynth.Fallback}\" instead");
        return fallback;
    }

    public void Play(string clip, float volume, object? source, bool oneShot, bool loop)
    {
        if (!Ready) return;
        var c = Resolve(clip);
        if (c == null) return; // only before the clips are made
        float vol = Math.Clamp(volume, 0f, 1f);
        if (oneShot || source == null)
        {
            // With four voices, a fifth one-shot of the same clip takes the first alias again and
            // cuts off whatever it is still playing.
            var s = c.OneShots[c.Next];
            c.Next = (c.Next + 1) % OneShotVoices;
            Raylib.StopSound(s);
            Raylib.SetSoundVolume(s, vol);
            Raylib.PlaySound(s);
            return;
        }
        if (voices.TryGetValue(source, out var v))
        {
            // An alias is tied to its clip's samples, so a new clip needs another alias; the same
            // clip just restarts on the one it has.
            if (v.Clip != c) { Release(v); v = null; voices.Remove(source); }
            else Raylib.StopSound(v.Alias);
        }
        if (v == null)
        {
            v = new Voice { Clip = c, Alias = c.FreeAliases.Count > 0 ? c.FreeAliases.Pop() : Raylib.LoadSoundAlias(c.Sound) };
            voices[source] = v;
        }
        // A new voice starts with Loop false, so acting only on a difference keeps a voice from
        // entering the list twice.
        if (v.Loop != loop)
        {
            if (loop) looping.Add(v); else looping.Remove(v);
            v.Loop = loop;
        }
        Raylib.SetSoundVolume(v.Alias, vol);
        Raylib.PlaySound(v.Alias);
    }

    public void Stop(object? source)
    {
        if (!Ready || source == null || !voices.Remove(source, out var v)) return;
        Release(v);
    }

    /// <summary>
    /// Callers also take the voice out of the dictionary; left there, its alias could be given to
    /// another source and be unloaded twice in Dispose.
    /// </summary>
    private void Release(Voice v)
    {
        Raylib.StopSound(v.Alias);
        if (v.Loop) looping.Remove(v);
        v.Loop = false;
        v.Clip.FreeAliases.Push(v.Alias);
    }

    /// <summary>
    /// A looping voice counts as playing even in the gap between its end and the restart in Update.
    /// </summary>
    public bool IsPlaying(object? source) =>
        Ready && source != null && voices.TryGetValue(source, out var v) && (v.Loop || Raylib.IsSoundPlaying(v.Alias));

    /// <summary>Once a frame: restarts looping sources that reached their end.</summary>
    public void Update()
    {
        for (int i = 0; i < looping.Count; i++)
            if (!Raylib.IsSoundPlaying(looping[i].Alias)) Raylib.PlaySound(looping[i].Alias);
    }

    public void Dispose()
    {
        if (!Ready) return;
        // Aliases go before the sounds whose samples they share, and the device closes last. Each
        // alias is in just one place: a one-shot pool, a free stack or a voice.
        foreach (var c in clips.Values)
        {
            foreach (var a in c.OneShots) Raylib.UnloadSoundAlias(a);
            foreach (var a in c.FreeAliases) Raylib.UnloadSoundAlias(a);
        }
        foreach (var v in voices.Values) Raylib.UnloadSoundAlias(v.Alias);
        foreach (var c in clips.Values) Raylib.UnloadSound(c.Sound);
        Raylib.CloseAudioDevice();
    }
}
