/*
 * Writes the sheet of all cards to a PNG file, decodes that file with a small reader of its own
 * and compares the pixels with a fresh rendering. Because PngReader shares no code with the
 * writer, an encoding mistake can't cancel itself out. The comparison needs ContactSheet.Render to
 * give the same pixels on every call.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Solitaire.Art;

namespace Solitaire.Tests;

public class ContactSheetTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(110)]
    public void Contact_sheet_is_written_as_a_valid_png_holding_the_rendered_pixels(int cardWidth)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "art");
        Directory.CreateDirectory(dir);
        // The width is part of the name, so the two cases don't write to the same file.
        string path = Path.Combine(dir, $"contact-sheet-{cardWidth}.png");
        // Removes the result of an earlier run, so that the existence check below proves this run
        // wrote the file. File.Delete accepts a missing file but not a missing folder, hence the
        // folder is created first.
        File.Delete(path);

        ContactSheet.Write(path, cardWidth);

        Assert.True(File.Exists(path));
        var expected = ContactSheet.Render(cardWidth);
        // 13 cards across and five rows of cards down, with gaps
        int cardH = (int)MathF.Round(cardWidth * 1.45f / 1.04f);
        // For a card width of 60 the height rounds to 84, so the sheet must be 780 to 900 wide and
        // 420 to 504 high. The upper limits leave two card widths and one card height for the
        // gaps.
        Assert.InRange(expected.Width, 13 * cardWidth, 15 * cardWidth);
        Assert.InRange(expected.Height, 5 * cardH, 6 * cardH);
        var decoded = PngReader.Decode(File.ReadAllBytes(path));
        Assert.Equal(expected.Width, decoded.Width);
        Assert.Equal(expected.Height, decoded.Height);
        Assert.Equal(expected.Pixels, decoded.Pixels);
    }

    /// <summary>An independent reader for 8-bit RGBA PNGs: checks every CRC and undoes all five filters.</summary>
    private static class PngReader
    {
        public static RgbaImage Decode(byte[] png)
        {
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
            int pos = 8, width = 0, height = 0;
            using var idat = new MemoryStream();
            bool ended = false;
            // Walks the chunks: a 4-byte big-endian length, a 4-byte type, the body, then a 4-byte
            // CRC. Types without a case below still have their CRC checked and are then passed
            // over.
            while (!ended)
            {
                int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
                string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
                var body = png.AsSpan(pos + 8, len);
                uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
                // The CRC covers the type and the body but not the length, hence len + 4 bytes
                // starting at the type.
                Assert.Equal(Crc32(png.AsSpan(pos + 4, len + 4)), crc);
                switch (type)
                {
                    case "IHDR":
                        width = BinaryPrimitives.ReadInt32BigEndian(body);
                        height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                        // Bit depth 8, colour type 6 (RGBA), then standard compression and
                        // filtering and no interlacing. The unfiltering below depends on all of
                        // these.
                        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, body[8..13].ToArray());
                        break;
                    case "IDAT":
                        // The image data may be spread over several IDAT chunks that form one zlib
                        // stream, so they are joined before unpacking.
                        idat.Write(body);
                        break;
                    case "IEND":
                        ended = true;
                        break;
                }
                pos += 12 + len;
            }
            // IEND must be the very end of the file, with no bytes left over.
            Assert.Equal(png.Length, pos);

            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            using var raw = new MemoryStream();
            z.CopyTo(raw);
            var data = raw.ToArray();
            int stride = width * 4;
            // Each row has one filter byte before its pixels: a width of 2 gives a stride of 8 and
            // 9 bytes per row.
            Assert.Equal(height * (stride + 1), data.Length);

            var img = new RgbaImage(width, height);
            var px = img.Pixels;
            for (int y = 0; y < height; y++)
            {
                byte filter = data[y * (stride + 1)];
                for (int i = 0; i < stride; i++)
                {
                    // The neighbours to the left, above and above left, taken as 0 outside the
                    // image. They are read from the finished output, so rows must be undone from
                    // top to bottom and bytes from left to right.
                    int a = i >= 4 ? px[y * stride + i - 4] : 0;
                    int b = y > 0 ? px[(y - 1) * stride + i] : 0;
                    int c = i >= 4 && y > 0 ? px[(y - 1) * stride + i - 4] : 0;
                    int v = data[y * (stride + 1) + 1 + i];
                    // The cast keeps the low eight bits, as PNG filters work modulo 256: 250 + 10
                    // becomes 4. The average is taken on ints, so a + b doesn't wrap before it is
                    // halved.
                    px[y * stride + i] = (byte)(filter switch
                    {
                        0 => v,
                        1 => v + a,
                        2 => v + b,
                        3 => v + (a + b) / 2,
                        4 => v + Paeth(a, b, c),
                        _ => throw new InvalidDataException($"filter {filter}"),
                    });
                }
            }
            return img;
        }

        /// <summary>
        /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and
        /// 12 the estimate is 18, at distances 8, 2 and 6, so 20 is chosen.
        /// </summary>
        private static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }

        /// <summary>
        /// The bitwise CRC-32 that PNG prescribes: it starts with all bits set, works from the low
        /// bit up and is inverted at the end.
        /// </summary>
        private static uint Crc32(ReadOnlySpan<byte> data)
        {
            uint crc = 0xFFFFFFFFu;
            foreach (byte x in data)
            {
                crc ^= x;
                for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
            return ~crc;
        }
    }
}
