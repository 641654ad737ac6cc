using System.Collections.Immutable;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The 20 selectable interface languages, by country.</summary>
public enum Nationality
{
    Brazil = 0,
    China = 1,
    Finland = 2,
    France = 3,
    Germany = 4,
    Israel = 5,
    Italy = 6,
    Japan = 7,
    Mexico = 8,
    Netherlands = 9,
    Poland = 10,
    Portugal = 11,
    Russia = 12,
    SaudiArabia = 13,
    SouthKorea = 14,
    Spain = 15,
    Thailand = 16,
    Turkey = 17,
    UnitedKingdom = 18,
    UnitedStates = 19,
}

/// <summary>One entry of the language-code table.</summary>
[Serializable]
public sealed class CountryCode
{
    public Nationality nationality;
    public string code = "";
}

/// <summary>The editor-set map from a nationality to its language code, in its stored order.</summary>
[Serializable]
public sealed class CountryCodeDictionary
{
    public List<CountryCode> entries = new();

    public int Count => entries.Count;

    public string? this[Nationality nationality] => entries.FirstOrDefault(e => e.nationality == nationality)?.code;

    public IEnumerable<Nationality> Keys => entries.Select(e => e.nationality);

    /// <summary>The table the game ships with.</summary>
    public static CountryCodeDictionary CreateDefault()
    {
        var d = new CountryCodeDictionary();
        void Add(Nationality n, string code) => d.entries.Add(new CountryCode { nationality = n, code = code });
        Add(Nationality.Brazil, "pt-BR");
        Add(Nationality.China, "zh");
        Add(Nationality.Finland, "fi");
        Add(Nationality.France, "fr");
        Add(Nationality.Germany, "de");
        Add(Nationality.Israel, "he");
        Add(Nationality.Italy, "it");
        Add(Nationality.Japan, "ja");
        Add(Nationality.Mexico, "es-MX");
        Add(Nationality.Netherlands, "nl");
        Add(Nationality.Poland, "pl");
        Add(Nationality.Portugal, "pt");
        Add(Nationality.Russia, "ru");
        Add(Nationality.SaudiArabia, "ar");
        Add(Nationality.SouthKorea, "ko");
        Add(Nationality.Spain, "es");
        Add(Nationality.Thailand, "th");
        Add(Nationality.Turkey, "tr");
        Add(Nationality.UnitedKingdom, "en");
        Add(Nationality.UnitedStates, "en-US");
        return d;
    }
}

/// <summary>The shared named parameters of localised texts ("X", "Y", "time", "Days", "Hours").</summary>
public sealed class LocalizationParamsManager
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>Sets a parameter; with <paramref name="localize"/> a value that is a term is translated first.</summary>
    public void SetParameterValue(string name, string value, bool localize = true)
    {
        string text = value ?? "";
        if (localize && text.Length > 0 && Localization.HasTerm(text)) text = Localization.Get(text);
        _values[name] = text;
        Localization.SetGlobalParameter(name, text);
    }

    public string? GetParameterValue(string name) => _values.TryGetValue(name, out var v) ? v : null;
}

/// <summary>
/// The table of selectable languages and the choice of the interface language: the device language the first
/// time (English for a language the game lacks and for the refused ones), the player's stored selection after
/// that, English whenever the remote switch <c>LocalizationEnabled</c> is off.
/// </summary>
public partial class LanguageController : SingletonBehaviour<LanguageController>
{
    private sealed class RunState
    {
        public Func<LanguageInfo?> DeviceLanguage = DefaultDeviceLanguage;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    private static readonly ImmutableArray<string> RefusedDeviceLanguages = ["Turkish", "Portugal Portuguese", "Spanish (Latin)"];

    [SerializeField] private CountryCodeDictionary _countryCodes = CountryCodeDictionary.CreateDefault();

    private readonly LocalizationParamsManager _paramsManager = new();

    /// <summary>Where the device language comes from (the platform's system language, or a test's own).</summary>
    public static Func<LanguageInfo?> DeviceLanguage { get => S.DeviceLanguage; set => S.DeviceLanguage = value; }

    private static LanguageInfo? DefaultDeviceLanguage() => Localization.SystemLanguage;

    public CountryCodeDictionary CountryCodes { get => _countryCodes; set => _countryCodes = value ?? new CountryCodeDictionary(); }

    public LocalizationParamsManager LocalizationParamsManager => _paramsManager;

    /// <summary>Every sprite of the content folder "UI/Languages" by its name; rebuilt whenever the controller is enabled.</summary>
    public Dictionary<string, Sprite> CountryFlags { get; } = new(StringComparer.Ordinal);

    protected override void OnEnable() => PopulateCountryFlags();

    public void PopulateCountryFlags()
    {
        CountryFlags.Clear();
        foreach (var sprite in Resources.LoadAll<Sprite>("UI/Languages"))
            CountryFlags[System.IO.Path.GetFileNameWithoutExtension(sprite.Path)] = sprite;
    }

    /// <summary>The language code of a nationality, or null when the table has none.</summary>
    public string? CodeOf(Nationality nationality) => _countryCodes[nationality];

    /// <summary>The first nationality whose code equals <paramref name="code"/> ignoring case; Brazil when none.</summary>
    public (bool Found, Nationality Nationality) GetNationalityByCode(string? code)
    {
        foreach (var e in _countryCodes.entries)
            if (string.Equals(e.code, code, StringComparison.OrdinalIgnoreCase)) return (true, e.nationality);
        return (false, Nationality.Brazil);
    }

    /// <summary>The position of the nationality in the ordered list (0 when it is not there), stored as the selection.</summary>
    public static void SetSelectedLanguageIndex(IReadOnlyList<Nationality> ordered, Nationality nationality)
    {
        int index = -1;
        for (int i = 0; i < ordered.Count; i++)
            if (ordered[i] == nationality) { index = i; break; }
        PlayerData.SelectedLanguageIndex = Math.Max(0, index);
    }

    /// <summary>
    /// Chooses and applies the interface language. <paramref name="ordered"/> is the order of the selection
    /// list, which the stored <c>SelectedLanguageIndex</c> indexes.
    /// </summary>
    public void ApplyLanguage(IReadOnlyList<Nationality> ordered)
    {
        ArgumentNullException.ThrowIfNull(ordered);
        if (!GameConfig.LocalizationEnabled)
        {
            Localization.SetLanguage("English");
            return;
        }
        var device = SafeDeviceLanguage();
        Log.Info("System language: " + (device?.Name ?? "unknown"));
        string code;
        if (PlayerData.DeviceLanguageTaken && ordered.Count > 0)
        {
            int index = PlayerData.SelectedLanguageIndex;
            if (index < 0 || index >= ordered.Count)
            {
                Log.Warning($"The stored language selection {index} is outside the list of {ordered.Count} languages; the first one is used.");
                index = 0;
            }
            code = CodeOf(ordered[index]) ?? Localization.FallbackCode;
        }
        else
        {
            PlayerData.DeviceLanguageTaken = true;
            code = device?.Code ?? Localization.FallbackCode;
            Log.Info($"Device language taken: {device?.Name ?? "unknown"} ({code})");
            if (device is null || !Localization.HasLanguage(device.Code) || RefusedDeviceLanguages.Contains(device.Name))
                code = Localization.FallbackCode;
        }
        if (!Localization.SetLanguage(code))
            Log.Warning($"The language \"{code}\" is not available; the language stays {Localization.CurrentLanguage}.");
        foreach (var e in _countryCodes.entries)
        {
            if (e.code != code) continue;
            SetSelectedLanguageIndex(ordered, e.nationality);
            break;
        }
    }

    private static LanguageInfo? SafeDeviceLanguage()
    {
        try { return DeviceLanguage(); }
        catch (Exception e)
        {
            Log.Warning("The device language could not be read: " + e.Message);
            return null;
        }
    }
}

/// <summary>
/// The profile pictures and the privacy-policy address used by the settings popup and the leaderboards, and
/// the saving of the player's name and picture (heard by the leaderboard data).
/// </summary>
public partial class ProfileController : Component
{
    private sealed class RunState
    {
        public ProfileController? Instance;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    public const string DefaultPolicyUrl = "http://127.0.0.1/privacy-policy";

    [SerializeField] private string _policyUrl = DefaultPolicyUrl;
    [SerializeField] private List<Sprite> _profileImages = new();

    /// <summary>The selectable profile pictures (editor content), indexed by the stored picture index.</summary>
    public List<Sprite> ProfileImages => _profileImages;

    /// <summary>The stored controller, or the first one of the scene (stored for later).</summary>
    public static ProfileController? Instance
    {
        get
        {
            if (Alive(S.Instance) && S.Instance!.World == World.Current) return S.Instance;
            S.Instance = World.Current.FindObjectOfType<ProfileController>();
            return S.Instance;
        }
    }

    /// <summary>The address of the privacy-policy page (a setting; loopback by default).</summary>
    public string PolicyUrl { get => _policyUrl; set => _policyUrl = value ?? DefaultPolicyUrl; }

    /// <summary>Stores the name as the leaderboard player name (unless it is empty) and the picture index as its picture.</summary>
    public void SaveProfileInformation(string? username, int pictureIndex)
    {
        if (!string.IsNullOrEmpty(username)) LeaderboardDataTavo.Instance.PlayerName = username;
        LeaderboardDataTavo.Instance.ProfilePicture = pictureIndex;
    }
}
