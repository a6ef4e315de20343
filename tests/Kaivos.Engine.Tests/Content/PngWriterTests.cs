/*
 * Writes a 3 by 2 texture through PngWriter into memory, then takes the bytes apart by hand. The
 * walk goes from the signature through the chunks into a dictionary, and from there to the
 * inflated pixel rows. Each checksum is recomputed by BitwiseCrc, which shares no code with the
 * writer.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kaivos.Engine.Content;
using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.Tests.Content;

public class PngWriterTests
{
    [Fact]
    public void Written_file_holds_the_pixels_in_rgba_order_with_valid_chunk_checksums()
    {
        var picture = new TextureData("p", 3, 2);
        // Red sits in the lowest byte of a texel, so 0xFF0000FF must come out as the bytes 255, 0,
        // 0, 255.
        picture[0, 0] = 0xFF0000FFu; // red
        picture[2, 1] = 0x80FF0000u; // half-transparent blue
        using var stream = new MemoryStream();
        PngWriter.Write(stream, picture);
        var bytes = stream.ToArray();

        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, bytes[..8]);
        var chunks = new Dictionary<string, byte[]>();
        var at = 8;
        while (at < bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length).ToArray();
            var crc = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 8 + length));
            // The checksum covers the type and the data but not the length field, hence the start
            // at + 4 and the 4 + length bytes.
            Assert.Equal(BitwiseCrc(bytes.AsSpan(at + 4, 4 + length)), crc);
            chunks[type] = data;
            // Length, type and checksum take 4 bytes each around the data.
            at += 12 + length;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Keys);
        Assert.Equal(0xAE426082u, BitwiseCrc("IEND"u8)); // the value every PNG ends with
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(chunks["IHDR"]));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(chunks["IHDR"].AsSpan(4)));

        using var z = new ZLibStream(new MemoryStream(chunks["IDAT"]), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte and three 4-byte pixels, 13 bytes, so two rows make 26.
        Assert.Equal(2 * (1 + 3 * 4), rows.Length);
        Assert.Equal(new byte[] { 0, 255, 0, 0, 255 }, rows[..5]);
        // Row 1 starts at 13; past its filter byte and two pixels, the third pixel is bytes 22 to
        // 25.
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, rows[(13 + 1 + 8)..(13 + 1 + 12)]);
    }

    /// <summary>The slow bit-at-a-time CRC-32, as a check on the writer's table-driven one.</summary>
    private static uint BitwiseCrc(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                // 0u - (crc & 1) is all ones when the low bit is set and zero otherwise, so the
                // polynomial is mixed in without a branch.
                crc = (crc >> 1) ^ (0xEDB88320u & (0u - (crc & 1)));
            }
        }
        return ~crc;
    }
}
