using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The avatar set of the leaderboard rows and the profile: pictures where the content has them, otherwise the
/// kit's avatar colours (a round badge with the name's initial).
/// </summary>
public sealed class PlayerIconContainer
{
    /// <summary>The kit's avatar colours.</summary>
    public static PlayerIconContainer Default => new();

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
