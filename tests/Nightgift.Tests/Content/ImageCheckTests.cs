/*
 * Hands hand-built PNG headers to ImageCheck.Damage, which answers null for an acceptable image
 * and otherwise a message that must contain the fragment paired with those bytes in Images.
 */
using System.Buffers.Binary;
using Nightgift.Engine.Resources;
using Xunit;

namespace Nightgift.Tests.Content;

/// <summary>A PNG is checked before it reaches the decoder: a damaged header or an impossible size is said, not decoded.</summary>
public class ImageCheckTests
{
    private static byte[] Png(uint width, uint height, byte depth = 8, byte colour = 6, byte interlace = 0)
    {
        // 8 bytes of signature, 25 of IHDR chunk (length 4, type 4, data 13, checksum 4) and 12
        // that stay zero, 45 in all. The checksum stays zero too, so the rows expecting null hold
        // only while Damage does not verify it.
        var b = new byte[8 + 25 + 12];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), height);
        b[24] = depth;
        b[25] = colour;
        b[28] = interlace;
        return b;
    }

    /// <summary>
    /// Null means the image passes. 8192 a side is the largest size let through, and the 20-byte
    /// cut ends right after the width, so the height is missing.
    /// </summary>
    public static TheoryData<byte[], string?> Images() => new()
    {
        { Png(64, 32), null },
        { Png(1, 1, 1, 0), null },
        { Png(8192, 8192, 16, 2), null },
        { Png(0, 32), "its size 0 x 32 is outside" },
        { Png(100000, 32), "its size 100000 x 32 is outside" },
        { Png(32, uint.MaxValue), "is outside 1 to 8192 a side" },
        { Png(32, 32, 7, 6), "its colour type 6 with 7 bits" },
        { Png(32, 32, 16, 3), "its colour type 3 with 16 bits" },
        { Png(32, 32, 8, 5), "its colour type 5 with 8 bits" },
        { Png(32, 32, interlace: 9), "interlace method is unknown" },
        { Png(32, 32)[..20], "it is not a PNG image" },
        { "GIF89a and more bytes than a header needs"u8.ToArray(), "it is not a PNG image" },
        { [], "it is not a PNG image" },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void A_png_is_checked_before_it_is_decoded(byte[] png, string? says)
    {
        var problem = ImageCheck.Damage(png);
        if (says == null) Assert.Null(problem);
        else Assert.Contains(says, problem);
    }
}
