using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>An ordered list of pictures authored as content (icon sets of the big-number display and the like).</summary>
public partial class SpriteCollection : DataAsset
{
    public List<Sprite> Sprites = new();
}
