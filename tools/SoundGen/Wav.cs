namespace Nightgift.SoundGen;

/// <summary>Mono 16-bit PCM in the plainest RIFF layout: a 16-byte fmt chunk and one data chunk.</summary>
static class Wav
{
    public static byte[] Encode(double[] samples, int rate)
    {
        int dataBytes = samples.Length * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1); // PCM
        writer.Write((short)1); // mono
        writer.Write(rate);
        writer.Write(rate * 2); // bytes per second
        writer.Write((short)2); // bytes per frame
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (double s in samples)
            writer.Write((short)Math.Clamp(Math.Round(s * 32767), -32768, 32767));
        writer.Flush();
        return stream.ToArray();
    }
}
