using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The avatar set of the leaderboard rows and the profile: the game's animal badges from content/UI/Avatars, or
/// without pictures the kit's avatar colours (a round badge with the name's initial).
/// </summary>
public sealed class PlayerIconContainer
{
    public const string AvatarsFolder = "UI/Avatars/";
    public const int AvatarCount = 8;

    /// <summary>The kit's avatar colours.</summary>
    public static PlayerIconContainer Default => new();

    /// <summary>The game's avatar pictures.</summary>
    public static PlayerIconContainer FromContent() => new(Pictures());

    /// <summary>The game's avatar pictures, in their index order.</summary>
    public static List<Sprite> Pictures()
    {
        var list = new List<Sprite>(AvatarCount);
        for (int i = 0; i < AvatarCount; i++) list.Add(Sprite.Load(AvatarsFolder + "avatar_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png"));
        return list;
    }

    public Sprite?[] Icons { get; }

    public PlayerIconContainer(IReadOnlyList<Sprite>? icons = null)
        => Icons = icons is { Count: > 0 } ? icons.ToArray<Sprite?>() : new Sprite?[UiPalette.Avatars.Length];

    public int Count => Icons.Length;

    public Sprite? this[int index] => index >= 0 && index < Icons.Length ? Icons[index] : null;

    /// <summary>The avatar's colour (white over a picture).</summary>
    public Color ColorOf(int index) => this[index] is not null ? Color.White : UiPalette.Avatars[((index % UiPalette.Avatars.Length) + UiPalette.Avatars.Length) % UiPalette.Avatars.Length];

    /// <summary>The first draw of a generator seeded with <paramref name="seed"/>, uniform over the set.</summary>
    public int GetRandomIcon(int seed) => new Random(seed).Next(Math.Max(1, Count));
}
