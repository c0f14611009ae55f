namespace Nightgift.Engine.Audio;

/// <summary>A sound loaded from a WAV file: its length and the file's bytes for the window host to decode.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, byte[] wavBytes, int sampleRate, int channels, int frames)
    {
        this.name = name;
        WavBytes = wavBytes;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = frames;
    }

    public string name { get; }
    public byte[] WavBytes { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int Frames { get; }
    public float length => SampleRate > 0 ? (float)Frames / SampleRate : 0f;

    /// <summary>The window host keeps its decoded sound here.</summary>
    public object? HostHandle { get; set; }

    /// <summary>Reads a PCM WAV header; null when the bytes are not a WAV the game can play.</summary>
    public static AudioClip? FromWav(string name, byte[] bytes)
    {
        if (bytes.Length < 44 || bytes[0] != 'R' || bytes[1] != 'I' || bytes[2] != 'F' || bytes[3] != 'F') return null;
        int channels = 0, rate = 0, bits = 0, dataLen = -1;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            var len = BitConverter.ToInt32(bytes, pos + 4);
            if (len < 0) return null;
            if (id == "fmt " && pos + 24 <= bytes.Length)
            {
                channels = BitConverter.ToInt16(bytes, pos + 10);
                rate = BitConverter.ToInt32(bytes, pos + 12);
                bits = BitConverter.ToInt16(bytes, pos + 22);
            }
            else if (id == "data")
            {
                dataLen = Math.Min(len, bytes.Length - pos - 8);
                break;
            }
            pos += 8 + len + (len & 1);
        }
        if (channels <= 0 || rate <= 0 || bits <= 0 || dataLen < 0) return null;
        var frames = dataLen / (channels * (bits / 8));
        return new AudioClip(name, bytes, rate, channels, frames);
    }
}
