/*
 * Encodes a texture in memory and can write the result to disk. Encode emits the signature, then
 * the IHDR, IDAT and IEND chunks in that order, each framed by WriteChunk with its length, type
 * and checksum. The checksum comes from a lookup table built once, when the type is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using CubeRally.Platform.Rendering;

namespace CubeRally.Tracks;

/// <summary>Writes an RGBA picture as a PNG file: one IDAT chunk, no filtering, zlib-deflated.</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(Texture picture)
    {
        using var output = new MemoryStream();
        output.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        WriteChunk(output, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before the buffer is read: closing it flushes the
            // last deflate block and the zlib trailer, without which IDAT would be truncated.
            using (var zlib = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                // Rows are taken as tightly packed, four bytes a pixel, with row 0 written first
                // and so shown at the top.
                int stride = picture.Width * 4;
                for (int y = 0; y < picture.Height; y++)
                {
                    zlib.WriteByte(0); // no filter on this row
                    zlib.Write(picture.Pixels, y * stride, stride);
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    public static void Save(Texture picture, string path) => File.WriteAllBytes(path, Encode(picture));

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum runs over type then data, not the length, so an empty IEND still gets
        // 0xAE426082.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // For n = 128, seven shifts bring c to 1 and the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
