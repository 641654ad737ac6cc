/*
 * Supplies the names and flags that the ladder's rows show. Names and flags are drawn
 * independently for each call, so a name can repeat within the window and has no tie to the flag
 * beside it.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The level-end ladder's rivals: twenty first names and the country flags.</summary>
public class LeaderboardDatabase : Component
{
    /// <summary>The player's own row reads "YOU" in the player's language.</summary>
    public const string PlayerNameTerm = "LeagueTexts/You";
    public const string PlayerFlagCode = "row";

    /// <summary>The rivals' first names.</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<string> Names =
    [
        "Anna", "Ben", "Clara", "David", "Emma", "Felix", "Grace", "Henry", "Iris", "Jonas",
        "Kate", "Leo", "Maya", "Noah", "Olivia", "Paul", "Rosa", "Sam", "Tara", "Victor",
    ];

    [SerializeField] private CountryFlagsContainer? _countryFlagsContainer;

    public string _playerCountryCode { get; set; } = "";

    public CountryFlagsContainer? CountryFlags { get => _countryFlagsContainer; set => _countryFlagsContainer = value; }

    /// <summary>
    /// The upper bound is exclusive, so Names.Length reaches the last name without running past it.
    /// </summary>
    public string GetName(bool isPlayer) => isPlayer ? Localization.Get(PlayerNameTerm) : Names[Rng.Range(0, Names.Length)];

    /// <summary>
    /// Gives null without a container, which leaves the row's flag image without a sprite. The
    /// player gets the flag of a fixed code; rivals get a random one, or the default flag when the
    /// container's list is empty, so no code is drawn from an empty list.
    /// </summary>
    public Sprite? GetFlag(bool isPlayer)
    {
        var flags = _countryFlagsContainer;
        if (flags is null) return null;
        if (isPlayer) return flags.GetFlag(PlayerFlagCode);
        return flags.Flags.Count == 0 ? flags.DefaultFlag : flags.GetFlag(flags.GetRandomCountryCode());
    }
}
