using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The device record of the game-master client: the game id and secret of this installation's server, the
/// device's identity and language, the first-session flag, the install age, the advertising id, and the
/// attributes the reports read and write, each kept straight in the preferences.
/// </summary>
public class VorGmConfig
{
    public const string AllZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";

    /// <summary>How dates are stored: the British long date, two-digit day, full month name, four-digit year ("05 December 2026").</summary>
    public const string DateFormat = "dd MMMM yyyy";

    /// <summary>Read back also without the day's leading zero, as earlier builds wrote it ("5 December 2026").</summary>
    private const string ShortDayFormat = "d MMMM yyyy";

    private sealed class RunState
    {
        public Action? AdvertisingIdReceived;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    private readonly VorLog _log = new("VorGmConfig", DebugLevels.Debug);

    /// <summary>Raised when a usable advertising id was stored.</summary>
    public static event Action? AdvertisingIdReceived { add => S.AdvertisingIdReceived += value; remove => S.AdvertisingIdReceived -= value; }

    public int GameId { get; }

    /// <summary>Sent in every request form; never written to a log.</summary>
    public string SecretKey { get; }

    public string DeviceId { get; }
    public string DeviceModel { get; }
    public string DeviceOs { get; }
    public string Language { get; }
    public bool IsFirstSession { get; }

    /// <summary>The A/B test the handshake assigned; 0 until then.</summary>
    public int AbTestId { get; set; }
    public int AbTestGroup { get; set; }

    public bool IsAdvertisingIdReceived { get; private set; }


    public VorGmConfig(int gameId, string secretKey)
    {
        SecretKey = secretKey ?? "";
        GameId = gameId;
        string saved = SavedDeviceId;
        if (saved.Length == 0)
        {
            saved = DeviceUtility.GetDeviceUniqueId();
            SavedDeviceId = saved;
        }
        DeviceId = saved;
        Language = LanguageName(Localization.SystemLanguageCode);
        DeviceModel = DeviceUtility.GetDeviceModel();
        DeviceOs = DeviceUtility.GetDeviceOs();
        if (Prefs.HasKey("gmIsFirstTime")) IsFirstSession = false;
        else
        {
            IsFirstSession = true;
            Prefs.SetInt("gmIsFirstTime", 0);
            InitialLaunchTime = DeviceClock.UtcNow;
        }
        TryGetAdvertisingIdForAndroid();
    }

    // ---------------------------------------------------------------- preference-backed attributes

    public string? AdvertisingId { get => Text("gmAdvertisingId"); set => SetText("gmAdvertisingId", value); }
    public string? ConversionData { get => Text("gmConversionData"); set => SetText("gmConversionData", value); }
    public string? RefSource { get => Text("gmRefSource"); set => SetText("gmRefSource", value); }
    public string? RefCampaign { get => Text("gmRefCampaign"); set => SetText("gmRefCampaign", value); }
    public string? RefAdGroup { get => Text("gmRefAdGroup"); set => SetText("gmRefAdGroup", value); }
    public string? RefCreative { get => Text("gmRefCreative"); set => SetText("gmRefCreative", value); }
    public string? PushToken { get => Text("gmPushToken"); set => SetText("gmPushToken", value); }

    public DateTime InitialLaunchTime
    {
        get => ReadDate("gmInitialLaunchTime");
        set => Prefs.SetString("gmInitialLaunchTime", value.ToUniversalTime().ToString(DateFormat, CultureInfo.InvariantCulture));
    }

    /// <summary>The day the player was last in the game (written at a pause and at quit; stored as given, no time of day).</summary>
    public DateTime LastActiveAt
    {
        get => ReadDate("gmLastActiveAt");
        set => Prefs.SetString("gmLastActiveAt", value.ToString(DateFormat, CultureInfo.InvariantCulture));
    }

    public bool IsAttributionUpdated { get => Flag("gmIsAttributionUpdated"); set => SetFlag("gmIsAttributionUpdated", value); }
    public bool IsPushTokenSent { get => Flag("gmIsPushTokenSent"); set => SetFlag("gmIsPushTokenSent", value); }
    public bool IsAdvertisingIdUpdated { get => Flag("gmAdvertisingIdUpdated"); set => SetFlag("gmAdvertisingIdUpdated", value); }

    public string SavedDeviceId { get => Prefs.GetString("gmDeviceId", ""); set => Prefs.SetString("gmDeviceId", value ?? ""); }

    // ---------------------------------------------------------------- computed

    /// <summary>1 on iOS, 2 on Android, else the simulated platform (0).</summary>
    public int PlatformId => Application.PlatformName switch { "iOS" => 1, "Android" => 2, _ => VorGm.SimulatePlatform };

    public byte Environment => 3;

    /// <summary>The build's version text read as one decimal number (1.29).</summary>
    public float ClientVersion => GameController.ClientVersion;

    /// <summary>The name of the device's culture from the system (LANG …), never empty.</summary>
    public string Locale
    {
        get
        {
            string code = Localization.SystemLanguageCode;
            return string.IsNullOrWhiteSpace(code) ? "en" : code;
        }
    }

    /// <summary>Whole days between the first launch and now.</summary>
    public int UserAge => Math.Max(0, (int)(DeviceClock.UtcNow - InitialLaunchTime).TotalDays);

    public string GetNonEmptyRefSource() => string.IsNullOrEmpty(RefSource) ? "Organic" : RefSource!;

    // ---------------------------------------------------------------- advertising id

    public void GetAdvertisingId() => TryGetAdvertisingIdForAndroid();

    /// <summary>This platform has no advertising-id service: the failure path, and no id is sent.</summary>
    public string? TryGetAdvertisingIdForAndroid()
    {
        _log.Warning("Failed to fetch Advertising Id for Android. The exception was: no advertising-id service on " + Application.PlatformName);
        return null;
    }

    public void OnAdvertisingIdReceived(string? advertisingId, bool trackingEnabled, string? error)
    {
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "Advertising Id Received. Id: {0}, TrackingEnabled: {1}", Platform.MaskId(advertisingId), trackingEnabled));
        IsAdvertisingIdReceived = true;
        if (advertisingId == AllZeroAdvertisingId)
        {
            AdvertisingId = null;
            return;
        }
        AdvertisingId = advertisingId;
        S.AdvertisingIdReceived?.Invoke();
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>The English name of a language code ("de-AT" → "German").</summary>
    public static string LanguageName(string? code)
    {
        string two = string.IsNullOrEmpty(code) ? "en" : code.Split('-', '_')[0].ToLowerInvariant();
        return two switch
        {
            "en" => "English",
            "de" => "German",
            "fr" => "French",
            "es" => "Spanish",
            "it" => "Italian",
            "pt" => "Portuguese",
            "tr" => "Turkish",
            "ru" => "Russian",
            "ja" => "Japanese",
            "ko" => "Korean",
            "zh" => "Chinese",
            "nl" => "Dutch",
            "pl" => "Polish",
            "ar" => "Arabic",
            "sv" => "Swedish",
            "da" => "Danish",
            "fi" => "Finnish",
            "nb" or "no" => "Norwegian",
            "cs" => "Czech",
            "el" => "Greek",
            "hu" => "Hungarian",
            "id" => "Indonesian",
            "th" => "Thai",
            "uk" => "Ukrainian",
            "vi" => "Vietnamese",
            "ro" => "Romanian",
            "he" => "Hebrew",
            "hi" => "Hindi",
            _ => "Unknown",
        };
    }

    private static string? Text(string key) => Prefs.HasKey(key) ? Prefs.GetString(key, "") : null;

    private static void SetText(string key, string? value)
    {
        if (value is null) Prefs.DeleteKey(key);
        else Prefs.SetString(key, value);
    }

    private static bool Flag(string key) => Prefs.GetInt(key, 0) == 1;
    private static void SetFlag(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    private static DateTime ReadDate(string key)
    {
        string text = Prefs.GetString(key, "");
        const DateTimeStyles utc = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;
        return text.Length > 0 && (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, utc, out var d)
                                   || DateTime.TryParseExact(text, ShortDayFormat, CultureInfo.InvariantCulture, utc, out d))
            ? d
            : DeviceClock.UtcNow;
    }
}
