namespace Cinderhold.Engine;

/// <summary>Sound output. Clips are named; the desktop synthesises them, headless records them.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip for a source; a source plays one clip at a time unless oneShot.</summary>
    void Play(string clip, float volume, object? source, bool oneShot, bool loop);
    void Stop(object? source);
    bool IsPlaying(object? source);
}
