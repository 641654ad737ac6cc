/*
 * Loads a sprite from disk at its first request and answers later ones from a dictionary, until
 * Dispose unloads the textures and empties it.
 */
using Lodgora.Engine;
using Raylib_cs;

namespace Lodgora.Desktop;

/// <summary>PNG textures under the content folder, loaded once by content-relative path.</summary>
public sealed class TextureCache(string contentRoot) : IDisposable
{
    /// <summary>
    /// Keyed by the path as passed, so two spellings of one file load two textures; null marks a
    /// failed load.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly string _root = Path.GetFullPath(contentRoot);

    /// <summary>The texture of a content-relative path, or null (logged once) when it is missing or outside the content folder.</summary>
    public Texture2D? Get(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_textures.TryGetValue(path, out var cached)) return cached;
        Texture2D? result = null;
        var full = Path.GetFullPath(Path.Combine(_root, path));
        // Tested after ".." is resolved: with root /app/content, "../x.png" becomes /app/x.png and
        // is refused. The separator keeps /app/content2 from matching.
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            Log.Warning($"Sprite \"{path}\" is outside the content folder: not drawn.");
        else if (!File.Exists(full))
            Log.Warning($"Sprite \"{path}\" not found: not drawn.");
        else
        {
            var tex = Raylib.LoadTexture(full);
            if (Raylib.IsTextureValid(tex))
            {
                // Comes before the filter, as trilinear blends between mipmap levels.
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                result = tex;
            }
            else Log.Warning($"Sprite \"{path}\" could not be loaded: not drawn.");
        }
        // Failures are stored too, so a file added later stays undrawn.
        _textures[path] = result;
        return result;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
