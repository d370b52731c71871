/*
 * Turns an RgbaImage into the bytes of a PNG file, held wholly in memory. Encode writes the
 * signature, then passes the header, the compressed rows and an empty end marker to WriteChunk in
 * the order PNG requires. WriteChunk frames each with a length and a checksum from the
 * table-driven Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Solitaire.Art;

/// <summary>Minimal PNG writer (8-bit RGBA, no interlace), enough for previews and screenshots.</summary>
internal static class Png
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(RgbaImage img)
    {
        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, img.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], img.Height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // colour type: RGBA
        ihdr[10] = 0; // deflate
        ihdr[11] = 0; // adaptive filtering
        ihdr[12] = 0; // no interlace
        WriteChunk(output, "IHDR", ihdr);

        int stride = img.Width * 4;
        using var compressed = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this scope must end
        // before the bytes are read.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // "Sub" filter on every row: cheap and shrinks smooth art a lot compared with none.
            var row = new byte[stride + 1];
            // Filter type byte; set once, since the loop below only overwrites index 1 onwards.
            row[0] = 1;
            for (int y = 0; y < img.Height; y++)
            {
                int o = y * stride;
                for (int i = 0; i < stride; i++)
                {
                    // Same channel of the pixel to the left, or 0 for the first pixel. The
                    // difference wraps modulo 256: 4 after 250 is stored as 10.
                    byte left = i >= 4 ? img.Pixels[o + i - 4] : (byte)0;
                    row[i + 1] = (byte)(img.Pixels[o + i] - left);
                }
                z.Write(row);
            }
        }
        WriteChunk(output, "IDAT", compressed.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // Covers type and data but not the length; the running value is chained across both and
        // inverted once at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>Running CRC-32 (PNG/zlib polynomial) without the final inversion.</summary>
    internal static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // Eight low-bit-first steps per byte value: 128 shifts down to 1, then becomes
            // 0xEDB88320.
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
