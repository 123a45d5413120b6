namespace Cinderhold.Engine;

/// <summary>
/// Plays named sound clips for its object. Only a live source sounds: disabling it (or
/// deactivating its object) stops what it plays, and a disabled source does not start.
/// </summary>
public sealed class AudioSource : GameComponent
{
    public string? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;

    private IAudioOutput? Out => Scene?.Runtime.Audio;

    protected override void begin()
    {
        if (playOnAwake && clip != null) Play();
    }

    public void Play()
    {
        if (clip == null || !IsLive) return;
        sounded = true;
        Out?.Play(clip, volume, this, oneShot: false, loop);
    }

    public void Stop() => Out?.Stop(this);

    public bool isPlaying => Out?.IsPlaying(this) ?? false;

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(string oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null || !IsLive) return;
        sounded = true;
        Out?.Play(oneShotClip, volume * volumeScale, this, oneShot: true, loop: false);
    }

    // a source that never sounded has nothing to stop; skipping it spares a lookup per removed zombie part
    private bool sounded;

    internal override void OnRemoved() { if (sounded) Out?.Stop(this); }

    internal override void OnLiveChanged(bool nowLive)
    {
        if (!nowLive && sounded) Out?.Stop(this);
    }
}
