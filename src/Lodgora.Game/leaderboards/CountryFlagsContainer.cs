using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Country code (lower case) to flag picture, with a default flag for codes the table does not hold. The
/// pictures are the game's own small striped flags in content/UI/Flags; "row" is the flag of the player's own
/// row in the simulated ladder.
/// </summary>
public sealed class CountryFlagsContainer
{
    public const string FlagsFolder = "UI/Flags/";
    public const string DefaultCode = "default";

    /// <summary>The codes the game has flags for (the server's regions, "row" and the default).</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<string> Codes =
    [
        "gb", "us", "de", "fr", "it", "es", "nl", "be", "se", "no", "dk", "fi", "pl", "at", "ch", "ie",
        "pt", "cz", "hu", "ro", "tr", "ua", "jp", "br", "ca", "au", "mx", "ar", "in", "id", "th", "ru", "row",
    ];

    private readonly Dictionary<string, Sprite> _flags;
    private readonly Sprite? _defaultFlag;

    public CountryFlagsContainer(IDictionary<string, Sprite>? flags = null, Sprite? defaultFlag = null)
    {
        _flags = flags is null ? new Dictionary<string, Sprite>(StringComparer.Ordinal) : new Dictionary<string, Sprite>(flags, StringComparer.Ordinal);
        _defaultFlag = defaultFlag;
    }

    /// <summary>The table of the content's flags.</summary>
    public static CountryFlagsContainer FromContent()
        => new(Codes.ToDictionary(c => c, c => Sprite.Load(FlagsFolder + c + ".png")), Sprite.Load(FlagsFolder + DefaultCode + ".png"));

    public IReadOnlyDictionary<string, Sprite> Flags => _flags;

    public Sprite? DefaultFlag => _defaultFlag;

    public Sprite? GetFlag(string? countryCode)
    {
        if (string.IsNullOrEmpty(countryCode))
        {
            Log.Error("Country Code is NULL or EMPTY!!!");
            countryCode = "NaN";
        }
        return _flags.TryGetValue(countryCode.ToLowerInvariant(), out var flag) ? flag : _defaultFlag;
    }

    public string GetRandomCountryCode()
    {
        if (_flags.Count == 0) return "";
        return _flags.Keys.ElementAt(Rng.Range(0, _flags.Count));
    }
}
