using System.Numerics;
using System.Text;

namespace Lodgora.Engine;

/// <summary>
/// A PNG picture for images: the content-relative path, its size in pixels (read from the PNG header) and an
/// optional nine-slice border (left, bottom, right, top in sprite pixels). Shared: template copies keep the reference.
/// </summary>
public sealed class Sprite : ISharedAsset
{
    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Nine-slice border in sprite pixels: X left, Y bottom, Z right, W top. Zero for a plain picture.</summary>
    public Vector4 Border { get; }

    public Sprite(string path, int width, int height, Vector4 border = default)
    {
        Path = path.Replace('\\', '/');
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Border = border;
    }

    public Vector2 Size => new(Width, Height);
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>
    /// The sprite of a PNG under the content folder, e.g. "Sprites/coin.png"; the size comes from the file's
    /// header. A missing or damaged file is logged once and gives a sprite of size 0 (drawn as nothing by the window).
    /// </summary>
    public static Sprite Load(string contentRelativePath, Vector4 border = default)
    {
        // shared by every world that loads from the same content root
        var root = ContentPaths.Root;
        var key = root + "|" + contentRelativePath.Replace('\\', '/') + "|" + border.ToString();
        lock (s_cache)
        {
            if (s_cache.TryGetValue(key, out var cached)) return cached;
            int w = 0, h = 0;
            try
            {
                var full = System.IO.Path.Combine(root, contentRelativePath);
                if (!TryReadPngSize(full, out w, out h)) Log.Warning($"Sprite \"{contentRelativePath}\" is not a readable PNG; drawn with size 0.");
            }
            catch (Exception e) { Log.Warning($"Sprite \"{contentRelativePath}\" could not be read: {e.Message}"); }
            var sprite = new Sprite(contentRelativePath, w, h, border);
            s_cache[key] = sprite;
            return sprite;
        }
    }

    /// <summary>Reads width and height from a PNG's IHDR chunk.</summary>
    public static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        if (!File.Exists(file)) return false;
        Span<byte> head = stackalloc byte[24];
        using var fs = File.OpenRead(file);
        if (fs.Read(head) < 24) return false;
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(sig)) return false;
        if (head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') return false;
        width = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
        height = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
        if (width <= 0 || height <= 0 || width > 1 << 16 || height > 1 << 16) { width = height = 0; return false; }
        return true;
    }

    public override string ToString() => $"Sprite {Path} {Width}x{Height}";
}
