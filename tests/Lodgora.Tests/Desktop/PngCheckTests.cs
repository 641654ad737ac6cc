/*
 * Checks the PNG reader in PngCheck by feeding it images that the test builds itself, so no sample
 * files are needed. Encode turns a pixel function into filtered rows, compresses them and wraps
 * them through Chunk, with Paeth supplying the fifth filter's prediction. One test writes such
 * images to a temporary folder and compares exit codes; the other decodes in memory and compares
 * pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Lodgora.Desktop;

namespace Lodgora.Tests.Desktop;

public class PngCheckTests
{
    [Fact]
    public void A_flat_frame_is_blank_and_a_picture_is_not()
    {
        var dir = Directory.CreateTempSubdirectory("lodgora-png");
        try
        {
            var flat = Path.Combine(dir.FullName, "flat.png");
            var picture = Path.Combine(dir.FullName, "picture.png");
            var damaged = Path.Combine(dir.FullName, "damaged.png");
            File.WriteAllBytes(flat, Encode(32, 24, (x, y) => (40, 120, 200, 255), colourType: 2));
            // The factors keep each channel within a byte: at most 31 * 8 = 248, 23 * 10 = 230 and
            // 31 * 7 = 217.
            File.WriteAllBytes(picture, Encode(32, 24, (x, y) => ((byte)(x * 8), (byte)(y * 10), (byte)((x ^ y) * 7), 255), colourType: 6));
            File.WriteAllBytes(damaged, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);

            Assert.Equal(1, PngCheck.Run(flat));
            Assert.Equal(0, PngCheck.Run(picture));
            Assert.Equal(2, PngCheck.Run(damaged));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Every_row_filter_decodes_to_the_same_pixels()
    {
        // Ten rows take the filters through two full cycles. Green wraps at y = 9, where 261
        // becomes 5, so the test's pixels rely on unchecked casts.
        static (byte, byte, byte, byte) Px(int x, int y) => ((byte)(x * 13 + y), (byte)(y * 29), (byte)(x * y), (byte)(255 - x));
        var image = PngCheck.Decode(Encode(9, 10, Px, colourType: 6));
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 9; x++)
            {
                var (r, g, b, a) = Px(x, y);
                Assert.Equal(new byte[] { r, g, b, a }, image.Rgba.AsSpan((y * 9 + x) * 4, 4).ToArray());
            }
    }

    /// <summary>A minimal PNG writer that cycles the five row filters, so the reader meets each of them.</summary>
    private static byte[] Encode(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> px, int colourType)
    {
        int ch = colourType == 6 ? 4 : 3, stride = w * ch;
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            rows[y] = new byte[stride];
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = px(x, y);
                rows[y][x * ch] = r; rows[y][x * ch + 1] = g; rows[y][x * ch + 2] = b;
                if (ch == 4) rows[y][x * ch + 3] = a;
            }
        }
        using var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            int filter = y % 5;
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours come from the unfiltered rows, because a reader predicts from bytes
                // it has already restored. Those outside the image count as 0.
                int a = i >= ch ? rows[y][i - ch] : 0, b = y > 0 ? rows[y - 1][i] : 0, c = i >= ch && y > 0 ? rows[y - 1][i - ch] : 0;
                int predictor = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                // The difference wraps modulo 256: value 5 with predictor 250 stores 11, and 250 +
                // 11 wraps back to 5.
                raw.WriteByte((byte)(rows[y][i] - predictor));
            }
        }
        using var z = new MemoryStream();
        // Disposing the compressor writes the stream's end into z, so this must happen before
        // z.ToArray() below.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zs);

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = (byte)colourType;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        // Ties go to a, then b. For a = 10, b = 20, c = 15, p is 15 and c wins with distance 0.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        // The length counts the body alone, without the type or the four bytes after it.
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write(new byte[4]);
    }
}
