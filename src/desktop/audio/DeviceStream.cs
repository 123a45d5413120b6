using Cinderhold.Desktop.Output;
using Raylib_cs;

namespace Cinderhold.Desktop.Audio;

/// <summary>
/// Plays the mix on the sound device through one raylib audio stream. The mixer runs on game
/// frames; the samples wait here until the device asks for its next block. With no device there
/// is one line in the log and the game runs silent.
/// </summary>
public sealed unsafe class DeviceStream : IDisposable
{
    private const int BlockFrames = 512;
    // more than this much waiting (a stalled device, a long frame) is dropped so sound stays in time
    private const int MaxQueued = SoundMixer.SampleRate / 5;

    private readonly short[] queue = new short[MaxQueued + BlockFrames * 8];
    private int head, count;
    private readonly short[] block = new short[BlockFrames];
    private AudioStream stream;

    public bool Ready { get; }

    public DeviceStream()
    {
        // with no sound card the audio libraries print dozens of lines of their own
        var level = TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        using (new QuietStderr()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(level);
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) return;
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = Raylib.LoadAudioStream(SoundMixer.SampleRate, 16, 1);
        Raylib.PlayAudioStream(stream);
    }

    public void Push(ReadOnlySpan<short> samples)
    {
        foreach (var s in samples)
        {
            if (count == queue.Length) { head = (head + 1) % queue.Length; count--; }
            queue[(head + count) % queue.Length] = s;
            count++;
        }
        while (count > MaxQueued) { head = (head + 1) % queue.Length; count--; }
    }

    /// <summary>Once a frame: hands the device the blocks it has finished with.</summary>
    public void Pump()
    {
        if (!Ready) return;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            int n = Math.Min(count, BlockFrames);
            for (int i = 0; i < n; i++) block[i] = queue[(head + i) % queue.Length];
            for (int i = n; i < BlockFrames; i++) block[i] = 0;
            head = (head + n) % queue.Length;
            count -= n;
            fixed (short* p = block) Raylib.UpdateAudioStream(stream, p, BlockFrames);
            if (n == 0) break;
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
