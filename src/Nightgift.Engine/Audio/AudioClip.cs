using System.Buffers.Binary;

namespace Nightgift.Engine.Audio;

/// <summary>
/// A sound loaded from a WAV file: its length and, for the window host to decode, a clean WAV of its own
/// making (one format chunk, one data chunk of whole frames), so nothing the file says reaches the
/// decoder unchecked.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Sample rates a sound device is asked to play; anything else in a file is damage.</summary>
    public const int MinSampleRate = 8000, MaxSampleRate = 192000;

    public const int MaxChannels = 8;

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

    /// <summary>Reads a PCM WAV; null when the bytes are not a WAV the game can play.</summary>
    public static AudioClip? FromWav(string name, byte[] bytes) => FromWav(name, bytes, out _, out _);

    /// <summary>
    /// Reads a PCM WAV. Null with <paramref name="problem"/> saying what is wrong when it cannot be played;
    /// a clip with <paramref name="note"/> set when only part of it can (its data is cut short).
    /// </summary>
    public static AudioClip? FromWav(string name, byte[] bytes, out string? problem, out string? note)
    {
        note = null;
        problem = Check(bytes, out var format, out var channels, out var rate, out var bits, out var dataAt, out var dataLen);
        if (problem != null) return null;
        var frameBytes = channels * (bits / 8);
        var available = bytes.Length - dataAt;
        if (dataLen > available)
        {
            note = $"its data runs past the end of the file ({dataLen} bytes said, {available} there); the part that is there plays";
            dataLen = available;
        }
        var frames = (int)(dataLen / frameBytes);
        if (frames == 0) { problem = "it holds no sound"; return null; }
        var clean = Canonical(bytes.AsSpan(dataAt, frames * frameBytes), format, channels, rate, bits);
        return new AudioClip(name, clean, rate, channels, frames);
    }

    private static string? Check(byte[] b, out int format, out int channels, out int rate, out int bits, out int dataAt, out long dataLen)
    {
        format = channels = rate = bits = dataAt = 0;
        dataLen = -1;
        if (b.Length < 12 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            return "it is not a WAV file";
        var haveFormat = false;
        long pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.AsSpan((int)pos, 4);
            long len = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan((int)pos + 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (len < 16 || body + 16 > b.Length) return "its format chunk is cut short";
                var f = b.AsSpan((int)body);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                var align = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible header names its real format in its sub-format.
                if (format == 0xFFFE && len >= 40 && body + 26 <= b.Length) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                if (format is not (1 or 3)) return $"its samples are not PCM (format {format})";
                if (channels is < 1 or > MaxChannels) return $"it has {channels} channels (1 to {MaxChannels} play)";
                if (rate is < MinSampleRate or > MaxSampleRate) return $"its sample rate {rate} is outside {MinSampleRate} to {MaxSampleRate}";
                if (format == 1 ? bits is not (8 or 16 or 24 or 32) : bits != 32) return $"it has {bits} bits a sample (8, 16, 24 or 32 play)";
                if (align != channels * bits / 8) return $"its frame size {align} does not match {channels} channels of {bits} bits";
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) return "its data comes before its format";
                dataAt = (int)body;
                dataLen = len;
                return null;
            }
            pos = body + len + (len & 1);
        }
        return haveFormat ? "it has no data chunk" : "it has no format chunk";
    }

    private static byte[] Canonical(ReadOnlySpan<byte> data, int format, int channels, int rate, int bits)
    {
        var wav = new byte[44 + data.Length];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + data.Length));
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], (ushort)bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)data.Length);
        data.CopyTo(s[44..]);
        return wav;
    }
}
