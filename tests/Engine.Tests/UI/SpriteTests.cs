/*
 * Checks generated sprites by reading single pixels, and loaded ones by their name, size and error
 * messages. Pixels are four bytes each in RGBA order, rows from the top, which the Alpha and Red
 * helpers index. The file test needs a real PNG, so EncodePng builds one in memory from chunks
 * that WriteChunk frames and Crc32 checksums, and the test saves it in a temporary directory that
 * it deletes even when an assertion fails.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SpriteTests
{
    [Fact]
    public void RoundedRectangle_IsOpaqueInside_ClearBeyondTheCorners_AndSlicesAtTheRadius()
    {
        var sprite = SpriteGenerator.RoundedRectangle("Panel", 64, 32, 12f, Color.White, outline: Color.Black, outlineWidth: 3f);

        // The corner pixels lie outside the 12 px arcs and stay clear, while the middle of the top
        // edge is opaque. Row 1 falls within the 3 px black outline, so its red is 0; row 16 shows
        // the white fill.
        Assert.Equal(255, Alpha(sprite, 32, 16));
        Assert.Equal(0, Alpha(sprite, 0, 0));
        Assert.Equal(0, Alpha(sprite, 63, 31));
        Assert.Equal(255, Alpha(sprite, 32, 0));
        Assert.Equal(0, Red(sprite, 32, 1));
        Assert.Equal(255, Red(sprite, 32, 16));
        Assert.Equal(new System.Numerics.Vector4(12f), sprite.Border);
    }

    [Fact]
    public void Circle_HasSmoothEdges_AndAVerticalGradientRunsFromTopRowToBottomRow()
    {
        var sprite = SpriteGenerator.Circle("Coin", 32, Color.White, bottomFill: Color.Black);

        // The centre of pixel (2, 2) is 13.5 px from the middle on both axes, about 19.1 px away,
        // which is beyond the radius of 16.
        Assert.Equal(0, Alpha(sprite, 2, 2));
        Assert.Equal(255, Alpha(sprite, 16, 16));
        // Pixel (3, 6) has its centre 15.7 px from the middle: 0.3 px inside the rim, so partly covered.
        var edge = Alpha(sprite, 3, 6);
        Assert.InRange(edge, 1, 254);
        Assert.True(Red(sprite, 16, 1) > Red(sprite, 16, 31));
    }

    [Fact]
    public void FromPixels_RejectsAWrongBufferSize()
    {
        // A 4×4 picture needs 4 × 4 × 4 = 64 bytes, and the message must state that number rather
        // than the 10 it was given.
        var error = Assert.Throws<ArgumentException>(() => Sprite.FromPixels("Bad", 4, 4, new byte[10]));
        Assert.Contains("64 bytes", error.Message);
    }

    [Fact]
    public void FromFile_ReadsTheSizeOfAPng_AndNamesTheFileWhenItIsMissingOrNotAPng()
    {
        var dir = Directory.CreateTempSubdirectory("yarddash-sprite-");
        try
        {
            var png = Path.Combine(dir.FullName, "icon.png");
            File.WriteAllBytes(png, EncodePng(3, 2));
            var sprite = Sprite.FromFile(png);
            // HasPixels is false here: loading from a file yields the size without pixel data, so
            // Alpha and Red are of no use on such a sprite.
            Assert.Equal(("icon", 3, 2, false), (sprite.Name, sprite.Width, sprite.Height, sprite.HasPixels));

            var text = Path.Combine(dir.FullName, "notes.png");
            // The extension is right and the content is wrong, so the rejection has to come from
            // reading the bytes.
            File.WriteAllText(text, "not an image at all, just some text");
            Assert.Contains(text, Assert.Throws<InvalidDataException>(() => Sprite.FromFile(text)).Message);
            var missing = Path.Combine(dir.FullName, "missing.png");
            Assert.Contains(missing, Assert.Throws<FileNotFoundException>(() => Sprite.FromFile(missing)).Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static int Alpha(Sprite s, int x, int y) => s.Pixels.Span[(y * s.Width + x) * 4 + 3];

    private static int Red(Sprite s, int x, int y) => s.Pixels.Span[(y * s.Width + x) * 4];

    /// <summary>A complete RGBA PNG (signature, IHDR, IDAT, IEND) of a grey picture.</summary>
    private static byte[] EncodePng(int width, int height)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6 mean four bytes per pixel; the three bytes left at zero
        // select the default compression, filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);
        // PNG puts one filter byte before each row. For 3×2 a row takes 1 + 12 = 13 bytes, 26 in
        // all.
        var raw = new byte[height * (1 + width * 4)];
        Array.Fill(raw, (byte)128);
        // The fill also wrote 128 into the filter bytes, which is no valid filter type; 0 means
        // the row is stored unfiltered.
        for (var y = 0; y < height; y++)
            raw[y * (1 + width * 4)] = 0;
        using var compressed = new MemoryStream();
        // The compressor must be disposed before its output is read, since that writes the last
        // block and the checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw);
        WriteChunk(output, "IDAT", compressed.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum in PNG order, numbers big-endian. The length counts
    /// the data alone, while the checksum covers type and data, so an empty IEND still has a
    /// checksum over its four letters.
    /// </summary>
    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        output.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typeAndData));
        output.Write(number);
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, worked out bit by bit from the lowest bit up. It starts with
    /// all bits set and ends inverted; readers reject a chunk if either step is missing.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }

        return ~crc;
    }
}
