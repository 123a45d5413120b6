namespace Cinderhold.Desktop.Audio;

/// <summary>
/// Writes the mix to a 16-bit PCM WAV file as it is produced; the sizes in the header are filled
/// in when it closes (a run that is killed leaves them at 0, which sox and most players still read).
/// </summary>
public sealed class WavRecorder : IDisposable
{
    private readonly FileStream file;
    private readonly BinaryWriter w;
    private readonly int channels;
    private long dataBytes;
    private byte[] scratch = new byte[8192];

    public string Path { get; }

    public WavRecorder(string path, int sampleRate, int channels = 1)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.channels = channels;
        file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
        w = new BinaryWriter(file);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels);
        w.Write(sampleRate); w.Write(sampleRate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(0);
    }

    public void Write(ReadOnlySpan<short> samples)
    {
        int bytes = samples.Length * 2;
        if (scratch.Length < bytes) scratch = new byte[bytes];
        for (int i = 0; i < samples.Length; i++)
        {
            scratch[2 * i] = (byte)samples[i];
            scratch[2 * i + 1] = (byte)(samples[i] >> 8);
        }
        w.Write(scratch, 0, bytes);
        dataBytes += bytes;
    }

    public TimeSpan Length => TimeSpan.FromSeconds(dataBytes / 2.0 / channels / SoundMixer.SampleRate);

    public void Dispose()
    {
        w.Flush();
        long total = file.Length;
        file.Seek(4, SeekOrigin.Begin);
        w.Write((int)Math.Min(int.MaxValue, total - 8));
        file.Seek(40, SeekOrigin.Begin);
        w.Write((int)Math.Min(int.MaxValue, dataBytes));
        w.Dispose();
    }
}
