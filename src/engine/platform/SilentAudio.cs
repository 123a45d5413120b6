/*
 * Satisfies IAudioOutput without making sound: calls do nothing and IsPlaying answers false.
 */
namespace Cinderhold.Engine;

public sealed class SilentAudio : IAudioOutput
{
    public void Play(string clip, float volume, object? source, bool oneShot, bool loop) { }
    public void Stop(object? source) { }
    public bool IsPlaying(object? source) => false;
}
