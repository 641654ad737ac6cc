/*
 * Decides whether a PNG, such as a screenshot, shows a real picture, and turns the answer into a
 * process exit code. Run reads the file, Decode unpacks it into RGBA bytes, and Judge counts the
 * colours in them. Decode walks the chunks, joins and inflates the image data, undoes the row
 * filters with the help of Paeth, then widens each pixel to four channels. No state is kept
 * between calls, so Decode and Judge can also be used on their own.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lodgora.Desktop;

/// <summary>
/// Reads 8-bit PNG files (grey, grey+alpha, RGB, RGBA; not interlaced) and tells a picture from a blank
/// frame: one that is a single flat colour, or nearly so.
/// </summary>
public static class PngCheck
{
    /// <summary>
    /// Rgba holds four bytes a pixel, row by row from the top, so Width * Height * 4 bytes; Judge
    /// indexes it on that basis.
    /// </summary>
    public sealed record Image(int Width, int Height, byte[] Rgba);

    public sealed record Verdict(bool Blank, int DistinctColours, double DominantShare, string Reason);

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Program mode --check-png: 0 when the file is a picture, 1 when it is blank, 2 when it cannot be read.</summary>
    public static int Run(string path)
    {
        Image image;
        // Decode reports bad or unsupported data as InvalidDataException, so such a file ends in
        // code 2 just like one that cannot be opened.
        try { image = Decode(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"check-png: cannot read \"{path}\": {e.Message}");
            return 2;
        }
        var v = Judge(image);
        Console.WriteLine($"check-png: {path} {image.Width}x{image.Height}, {v.DistinctColours} colours, dominant {v.DominantShare:P1}: {v.Reason}");
        return v.Blank ? 1 : 0;
    }

    /// <summary>Blank when fewer than 16 colours appear or one colour covers more than 98 % of the picture.</summary>
    public static Verdict Judge(Image image)
    {
        int pixels = image.Width * image.Height;
        if (pixels == 0) return new Verdict(true, 0, 1, "empty image");
        var counts = new Dictionary<uint, int>();
        var span = image.Rgba.AsSpan();
        for (int i = 0; i < pixels; i++)
        {
            // The four bytes of a pixel become one dictionary key, so pixels that differ only in
            // alpha count as different colours.
            uint c = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(i * 4, 4));
            counts[c] = counts.GetValueOrDefault(c) + 1;
        }
        double dominant = counts.Values.Max() / (double)pixels;
        if (counts.Count < 16) return new Verdict(true, counts.Count, dominant, "blank: too few colours");
        // At 540x960 there are 518400 pixels, so one colour must cover more than 508032 of them to
        // be blank here.
        if (dominant > 0.98) return new Verdict(true, counts.Count, dominant, "blank: one colour covers almost everything");
        return new Verdict(false, counts.Count, dominant, "ok");
    }

    public static Image Decode(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, colourType = -1;
        // One zlib stream may be split over several IDAT chunks at any byte, so they are joined
        // before inflating.
        using var idat = new MemoryStream();
        // A chunk takes 12 bytes besides its body: length, type and checksum, 4 each. A 13-byte
        // IHDR at 8 puts the next chunk at 33.
        while (pos + 12 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            if (len < 0 || pos + 12 + len > data.Length) throw new InvalidDataException("damaged chunk");
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8];
                colourType = body[9];
                if (depth != 8) throw new InvalidDataException($"bit depth {depth} is not supported");
                if (body[12] != 0) throw new InvalidDataException("interlaced PNG is not supported");
                if (colourType is not (0 or 2 or 4 or 6)) throw new InvalidDataException($"colour type {colourType} is not supported");
                // The product is taken as long so that it cannot overflow; the cap keeps the RGBA
                // array at 256 MiB or less, within int indexing.
                if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) throw new InvalidDataException("bad image size");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        if (colourType < 0) throw new InvalidDataException("no IHDR chunk");

        int channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        int stride = width * channels;
        // Each row starts with its filter byte: an RGB row 540 pixels wide takes 1621 bytes, not
        // 1620.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // Read may return less than asked for, hence the loop; 0 means the stream ended
                // before the last row was full.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data ends early");
                read += n;
            }
        }

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int x = 0; x < stride; x++)
            {
                // Neighbours are already restored bytes of the same channel (left, above, above
                // left), 0 outside the picture, so rows must go top down and bytes left to right.
                int a = x >= channels ? dst[x - channels] : 0;
                int b = y > 0 ? up[x] : 0;
                int c = x >= channels && y > 0 ? up[x - channels] : 0;
                int v = filter switch
                {
                    0 => src[x],
                    1 => src[x] + a,
                    2 => src[x] + b,
                    3 => src[x] + ((a + b) >> 1),
                    4 => src[x] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                };
                // The cast keeps the sum modulo 256, as PNG filters require: 200 + 100 gives 44.
                dst[x] = (byte)v;
            }
        }

        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            var p = pixels.AsSpan(i * channels, channels);
            (byte r, byte g, byte b, byte a) = channels switch
            {
                1 => (p[0], p[0], p[0], (byte)255),
                2 => (p[0], p[0], p[0], p[1]),
                3 => (p[0], p[1], p[2], (byte)255),
                _ => (p[0], p[1], p[2], p[3]),
            };
            rgba[i * 4] = r; rgba[i * 4 + 1] = g; rgba[i * 4 + 2] = b; rgba[i * 4 + 3] = a;
        }
        return new Image(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b; the order must match
    /// the encoder's. For 100, 120, 110 the estimate is 110, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
