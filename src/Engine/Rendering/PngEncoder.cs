/*
 * Turns raw RGBA bytes into a complete PNG in memory. Encode writes the signature and the header
 * chunk, filters and compresses the rows into a second stream, then adds that as one data chunk
 * and closes with the end chunk. WriteChunk frames each of them with a length and a checksum,
 * which Update computes from a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>Writes 8-bit RGBA PNG files: rows with the Sub filter, deflated by the runtime's zlib.</summary>
internal static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(byte[] rgba, int width, int height, CompressionLevel level = CompressionLevel.Fastest)
    {
        using var output = new MemoryStream((width * height) + 1024);
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR"u8, header);

        using var idat = new MemoryStream();
        // The inner scope disposes the compressor before idat is read, because closing it writes
        // the last compressed bytes; leaveOpen keeps idat usable afterwards.
        using (var z = new ZLibStream(idat, level, leaveOpen: true))
        {
            var stride = width * 4;
            var row = new byte[stride + 1];
            row[0] = 1; // Sub: each byte minus the same channel of the pixel to its left
            for (var y = 0; y < height; y++)
            {
                var src = rgba.AsSpan(y * stride, stride);
                // The first pixel has no left neighbour, so its four bytes go in unchanged, after
                // the filter byte.
                src[..4].CopyTo(row.AsSpan(1));
                for (var i = 4; i < stride; i++)
                {
                    // The cast wraps modulo 256, which a decoder undoes by adding: 3 after 250 is
                    // stored as 9.
                    row[i + 1] = (byte)(src[i] - src[i - 4]);
                }

                z.Write(row);
            }
        }

        // GetBuffer avoids a copy but may have spare capacity, so only the written length is
        // taken.
        WriteChunk(output, "IDAT"u8, idat.GetBuffer().AsSpan(0, (int)idat.Length));
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(type);
        s.Write(data);
        // The checksum covers type and data but not the length.
        var crc = Update(Update(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Eight steps, one per bit of the index; entry 128 shifts down to 1 and ends as
                // 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            t[n] = c;
        }

        return t;
    }
}
