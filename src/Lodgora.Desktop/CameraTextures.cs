using Lodgora.Engine;
using Raylib_cs;

namespace Lodgora.Desktop;

/// <summary>The window's textures behind the engine's camera pictures, made on first use at the picture's size.</summary>
public sealed class CameraTextures : IDisposable
{
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>The texture of the picture, made when missing; false when the driver could not make one.</summary>
    public bool Target(RenderTexture picture, out RenderTexture2D target)
    {
        if (_targets.TryGetValue(picture, out target)) return target.Id != 0;
        target = Raylib.LoadRenderTexture(picture.Width, picture.Height);
        if (target.Id != 0) Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _targets[picture] = target;
        return target.Id != 0;
    }

    /// <summary>The texture already rendered for the picture, if any.</summary>
    public bool TryGet(RenderTexture picture, out Texture2D texture)
    {
        texture = default;
        if (!_targets.TryGetValue(picture, out var target) || target.Id == 0) return false;
        texture = target.Texture;
        return true;
    }

    public void Dispose()
    {
        foreach (var t in _targets.Values)
            if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        _targets.Clear();
    }
}
