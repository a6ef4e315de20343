/*
 * Encodes a picture as a PNG: signature, then an IHDR, one IDAT and an empty IEND chunk, in that
 * order. The path overload opens the file and hands over to the stream overload, which builds each
 * payload in memory and passes it to WriteChunk for framing. The stream is left open for its
 * owner.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.Content;

/// <summary>Writes a picture as an 8-bit RGBA PNG, for atlas dumps and headless screenshots.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static void Write(Stream stream, TextureData picture)
    {
        stream.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(stream, "IHDR", header);

        using (var packed = new MemoryStream())
        {
            // Disposing the compressor flushes its last block and checksum into the buffer, so
            // this inner block must close before ToArray, or the IDAT data would be cut short.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            {
                // One filter byte, then four bytes per pixel: a width of 2 gives 9 bytes. The
                // buffer is reused, each pass overwriting it fully.
                var row = new byte[1 + picture.Width * 4];
                for (var y = 0; y < picture.Height; y++)
                {
                    row[0] = 0; // no filter
                    for (var x = 0; x < picture.Width; x++)
                    {
                        // 0xAABBGGRR read as little-endian is already R, G, B, A in memory order.
                        BinaryPrimitives.WriteUInt32LittleEndian(row.AsSpan(1 + x * 4), picture[x, y]);
                    }
                    z.Write(row);
                }
            }
            WriteChunk(stream, "IDAT", packed.ToArray());
        }
        WriteChunk(stream, "IEND", []);
    }

    public static void Write(string path, TextureData picture)
    {
        using var file = File.Create(path);
        Write(file, picture);
    }

    /// <summary>
    /// The length counts the data alone, while the CRC runs over type and data.
    /// </summary>
    private static void WriteChunk(Stream stream, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        stream.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        stream.Write(typeBytes);
        stream.Write(data);
        var crc = Crc32.Update(Crc32.Update(Crc32.Start, typeBytes), data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Finish(crc));
        stream.Write(word);
    }
}
