using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The countdown to a board's end: days and hours ("Popups/RemainingTimeLeague") while a day or more is left, then a
/// clock ("Popups/RemainingTime": "hh:mm:ss", under an hour "mm:ss", "00:00" once over). The text is written again
/// only when what it shows changes (or the language does).
/// </summary>
public class RemainingTimeElement : Component
{
    public const string LeagueTerm = "Popups/RemainingTimeLeague";
    public const string TimeTerm = "Popups/RemainingTime";

    [SerializeField] public Text? _text;
    private DateTime _expireDate;
    private long _shownSeconds = long.MinValue;
    private long _shownUnits = long.MinValue;
    private string? _shownLanguage;
    private bool _running;

    public void Initialize(DateTime expireDateTime)
    {
        _expireDate = expireDateTime;
        _running = true;
        _shownSeconds = long.MinValue;
        _shownUnits = long.MinValue;
        GameObject.SetActive(true);
        Write();
    }

    public string Shown => _text?.Value ?? "";

    protected override void Update()
    {
        if (_running) Write();
    }

    private void Write()
    {
        long seconds = SecondsLeft(_expireDate);
        string language = Localization.CurrentLanguageCode;
        if (seconds == _shownSeconds && ReferenceEquals(language, _shownLanguage)) return;
        _shownSeconds = seconds;
        // the days form stays the same text for an hour: it is written again only when what it shows changes
        long shown = ShownUnits(seconds);
        if (shown == _shownUnits && ReferenceEquals(language, _shownLanguage)) return;
        _shownUnits = shown;
        _shownLanguage = language;
        if (_text is not null) _text.Value = Text(seconds);
    }

    /// <summary>Whole seconds from the server's clock now to an end (0 when over or when the clock is unknown).</summary>
    public static long SecondsLeft(DateTime end)
    {
        var now = VorGm.ServerTimeNow;
        if (now == DateTime.MinValue) return 0;
        return (long)Math.Max(0, Math.Floor((end - now).TotalSeconds));
    }

    // what the text shows, as one number
    private static long ShownUnits(long seconds)
    {
        seconds = Math.Max(0, seconds);
        return seconds >= 86400 ? -(seconds / 3600) - 1 : seconds;
    }

    /// <summary>The countdown text of a duration in whole seconds, in the current language.</summary>
    public static string Text(long seconds)
    {
        seconds = Math.Max(0, seconds);
        long d = seconds / 86400, h = seconds / 3600 % 24, m = seconds / 60 % 60, s = seconds % 60;
        if (d > 0)
        {
            SetParameter("Days", d.ToString(CultureInfo.InvariantCulture));
            SetParameter("Hours", h.ToString(CultureInfo.InvariantCulture));
            return Localization.Get(LeagueTerm);
        }
        string time = h > 0 ? string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", h, m, s)
            : seconds > 0 ? string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", m, s)
            : "00:00";
        SetParameter("time", time);
        return Localization.Get(TimeTerm);
    }

    // the countdowns share the game's named parameters: each sets its own right before its text is read
    private static void SetParameter(string name, string value)
    {
        var language = LanguageController.HasInstance ? LanguageController.Instance : null;
        if (language is not null) language.LocalizationParamsManager.SetParameterValue(name, value, false);
        else Localization.SetGlobalParameter(name, value);
    }
}

/// <summary>A tapped row's player: avatar, name, flag, rank and score.</summary>
public class LeaderboardProfileInfoOverlay : OverlayView
{
    public const float FontSizeSmall = 20f, FontSizeLarge = 25f;
    /// <summary>From this score on the score is shown in the exponent form, at the small size.</summary>
    public const float LongScore = 10_000_000f;
    /// <summary>From this rank on the rank is shown at the small size.</summary>
    public const uint LongRank = 1_000_000;

    [SerializeField] public Text? _nameText;
    [SerializeField] public Text? _rankText;
    [SerializeField] public Text? _scoreText;
    [SerializeField] public Image? _flag;
    [SerializeField] public Image? _avatar;
    [SerializeField] public Text? _initial;

    public LeaderboardEntryModel? Data { get; private set; }

    public override void Open(OverlayParams parameters)
    {
        base.Open(parameters);
        Data = (parameters as LeaderboardProfileInfoOverlayParams)?.Data;
        if (Data is not null) HandleView(Data);
    }

    /// <summary>The score as the overlay writes it: the culture's general format with up to 7 significant digits.</summary>
    public static string ScoreText(float score) => score.ToString("G7", CultureInfo.CurrentCulture);

    public virtual void HandleView(LeaderboardEntryModel data)
    {
        string name = data.NameText;
        if (_nameText is not null) _nameText.Value = name;
        if (_scoreText is not null)
        {
            _scoreText.FontSize = data.PlayerScore >= LongScore ? FontSizeSmall : FontSizeLarge;
            _scoreText.Value = ScoreText(data.PlayerScore);
        }
        if (_rankText is not null)
        {
            _rankText.FontSize = data.PlayerRank < LongRank ? FontSizeLarge : FontSizeSmall;
            _rankText.Value = data.PlayerRank.ToString(CultureInfo.InvariantCulture) + ".";
        }
        if (_initial is not null) _initial.Value = name.Length > 0 ? name[..1].ToUpperInvariant() : "?";
        if (data is LeaderboardEntryModelTavo t)
        {
            if (_flag is not null) _flag.Sprite = t.FlagSprite;
            bool own = data.PlayerId == VorGm.PlayerId;
            int index = own ? LeaderboardDataTavo.Instance.ProfilePicture : t.ProfilePictureIndex;
            var images = ProfileController.Instance?.ProfileImages;
            Sprite? picture = own ? images is { Count: > 0 } && index >= 0 && index < images.Count ? images[index] : null : t.ProfilePicture;
            if (_avatar is not null)
            {
                _avatar.Sprite = picture;
                _avatar.Color = picture is not null ? Color.White : PlayerIconContainer.Default.ColorOf(index);
            }
            if (_initial is not null && picture is not null) _initial.Value = "";
        }
    }

    public void OnCloseClicked() => Nav.Overlay?.Close();
}
