using Cinderhold.Engine;

namespace Cinderhold.Desktop.Audio;

/// <summary>
/// The run's sound: our mixer feeding the device (in the window) and the --record-audio file.
/// Muted and not recording, nothing is mixed at all.
/// </summary>
public sealed class GameSound : IDisposable
{
    public const string SilentLine = "no sound device: the game runs silent";

    public SoundMixer Mixer { get; }
    private readonly DeviceStream? device;
    private readonly WavRecorder? recorder;

    private GameSound(SoundMixer mixer, DeviceStream? device, WavRecorder? recorder)
    {
        Mixer = mixer; this.device = device; this.recorder = recorder;
    }

    /// <summary>Null when there is nothing to play or record. Throws IOException when the recording cannot be created.</summary>
    public static GameSound? Create(DesktopOptions o, Runtime rt, bool window)
    {
        DeviceStream? device = null;
        if (window && !o.Mute)
        {
            device = new DeviceStream();
            if (!device.Ready)
            {
                device = null;
                rt.Log.Warning(SilentLine);
                if (!o.Verbose) Console.Error.WriteLine(SilentLine);
            }
        }
        if (device == null && o.RecordAudio == null) return null;
        var mixer = new SoundMixer(rt.Log);
        WavRecorder? recorder = null;
        if (o.RecordAudio != null)
        {
            recorder = new WavRecorder(o.RecordAudio, SoundMixer.SampleRate);
            mixer.AddSink(recorder.Write);
        }
        if (device != null) mixer.AddSink(device.Push);
        rt.Audio = mixer;
        return new GameSound(mixer, device, recorder);
    }

    /// <summary>After each frame: the frame's share of the mix goes out.</summary>
    public void Frame(float seconds)
    {
        Mixer.Advance(seconds);
        device?.Pump();
    }

    public string? Summary() => recorder == null ? null :
        $"recorded {recorder.Length.TotalSeconds:0.0} s of the mix to {recorder.Path}; peak {20 * Math.Log10(Math.Max(1e-6, Mixer.Peak)):0.0} dBFS";

    public void Dispose()
    {
        recorder?.Dispose();
        device?.Dispose();
    }
}
