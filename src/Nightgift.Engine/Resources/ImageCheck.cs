using System.Buffers.Binary;

namespace Nightgift.Engine.Resources;

/// <summary>
/// What is wrong with a PNG before it goes to the decoder, or null: the signature, a header chunk of its
/// proper size and a known kind, and a size the game can hold (a damaged width would ask for gigabytes).
/// </summary>
public static class ImageCheck
{
    public const int MaxSide = 8192;

    public const int MaxFileBytes = 32 << 20;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static string? Damage(byte[] png)
    {
        if (png.Length < 8 + 25 || !png.AsSpan(0, 8).SequenceEqual(Signature)) return "it is not a PNG image";
        if (BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(8)) != 13 || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8)) return "its header is damaged";
        var width = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16));
        var height = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20));
        if (width is 0 or > MaxSide || height is 0 or > MaxSide) return $"its size {width} x {height} is outside 1 to {MaxSide} a side";
        var depth = png[24];
        var colour = png[25];
        var valid = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!valid) return $"its colour type {colour} with {depth} bits is not a PNG's";
        if (png[26] != 0 || png[27] != 0 || png[28] > 1) return "its compression, filter or interlace method is unknown";
        return null;
    }
}
