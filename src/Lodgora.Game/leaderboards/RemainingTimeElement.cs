using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The countdown to a board's end ("2d 04h", "03h 12m", "04m 09s"); the text changes only when its value does.</summary>
public class RemainingTimeElement : Component
{
    [SerializeField] public Text? _text;
    private DateTime _end;
    private long _shownSeconds = long.MinValue;
    private bool _running;

    public void Initialize(DateTime expireDateTime)
    {
        _end = expireDateTime;
        _running = true;
        _shownSeconds = long.MinValue;
        _shownUnits = long.MinValue;
        Write();
    }

    public string Shown => _text?.Value ?? "";

    protected override void Update()
    {
        if (_running) Write();
    }

    private void Write()
    {
        var now = VorGm.ServerTimeNow;
        double left = now == DateTime.MinValue ? 0 : Math.Max(0, (_end - now).TotalSeconds);
        long seconds = (long)left;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        // "2d 04h" stays the same text for an hour: it is written again only when what it shows changes
        long shown = ShownUnits(seconds);
        if (shown == _shownUnits) return;
        _shownUnits = shown;
        if (_text is not null) _text.Value = Format(seconds);
    }

    private long _shownUnits = long.MinValue;

    // the two units the text shows, as one number
    private static long ShownUnits(long seconds)
    {
        seconds = Math.Max(0, seconds);
        long d = seconds / 86400, h = seconds / 3600 % 24, m = seconds / 60 % 60, s = seconds % 60;
        if (d > 0) return (d * 100 + h) * 10 + 1;
        if (h > 0) return (h * 100 + m) * 10 + 2;
        return (m * 100 + s) * 10 + 3;
    }

    /// <summary>The shortest two units of a duration in seconds.</summary>
    public static string Format(long seconds)
    {
        seconds = Math.Max(0, seconds);
        long d = seconds / 86400, h = seconds / 3600 % 24, m = seconds / 60 % 60, s = seconds % 60;
        if (d > 0) return string.Format(CultureInfo.InvariantCulture, "{0}d {1:00}h", d, h);
        if (h > 0) return string.Format(CultureInfo.InvariantCulture, "{0:00}h {1:00}m", h, m);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}m {1:00}s", m, s);
    }
}

/// <summary>A tapped row's player: avatar, name, flag, rank and score.</summary>
public class LeaderboardProfileInfoOverlay : OverlayView
{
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
        if (Data is null) return;
        string name = Data.NameText;
        if (_nameText is not null) _nameText.Value = name;
        if (_rankText is not null) _rankText.Value = Data.PlayerRank.ToString(CultureInfo.InvariantCulture) + ".";
        if (_scoreText is not null) _scoreText.Value = Quellix.FloatingPoint.Extensions.Beautify((Quellix.FloatingPoint.ScientificFloat)Data.PlayerScore, 2);
        if (_initial is not null) _initial.Value = name.Length > 0 ? name[..1].ToUpperInvariant() : "?";
        if (Data is LeaderboardEntryModelTavo t)
        {
            if (_flag is not null) _flag.Sprite = t.FlagSprite;
            bool own = Data.PlayerId == VorGm.PlayerId;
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
