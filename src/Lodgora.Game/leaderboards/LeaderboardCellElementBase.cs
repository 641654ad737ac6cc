/*
 * Draws the rows of a leaderboard list: player rows and the boundary rows of the promotion and
 * relegation zones. For a player row, SetData stores the entry, subscribes to the list on first
 * use and then calls HandleView, which reads the stored entry. Each subclass's HandleView runs the
 * base version first and then adds its own part: flag and avatar, then the reward. Zone rows hold
 * no entry and are drawn from a single flag. Rows can be filled repeatedly, so some drawing steps
 * compare with what is already shown and skip needless work.
 */
using System.Globalization;
using System.Numerics;
using Lodgora.Engine;
using Quellix.FloatingPoint;

namespace Lodgora.Game;

/// <summary>A row of a leaderboard list.</summary>
public class LeaderboardCellElementBase : ListCellView
{
    [SerializeField] public Image? _background;

    /// <summary>
    /// Stays null until a player row gets its first data, so it also tells whether the row has
    /// subscribed to the list's ListEnabled event.
    /// </summary>
    public LeaderboardScrollWrapper? ScrollerElement { get; protected set; }

    public Image? Background => _background;
    public RectTransform Rect => (RectTransform)Transform;

    /// <summary>The row's layout element (made on first use): a frozen list takes the row out of its layout.</summary>
    public LayoutElement LayoutElement => GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>();

    protected override void OnEnable() => OnShown();
    protected virtual void OnShown() { }

    protected override void OnDestroy()
    {
        // Without this the list's event would keep a reference to the destroyed row and go on
        // calling it.
        if (ScrollerElement is not null) ScrollerElement.ListEnabled -= OnScrollerEnable;
    }

    public virtual void OnScrollerEnable(bool enabled) { }
}

/// <summary>A player's row: rank, name and score; the player's own row is marked. A tap opens the player's profile.</summary>
public class LeaderboardPlayerCellElement : LeaderboardCellElementBase
{
    public const float FontSizeSmallScore = 25f, FontSizeLargeScore = 20f;

    [SerializeField] public Text? _rankText;
    [SerializeField] public Text? _scoreText;
    [SerializeField] public Text? _nameText;
    [SerializeField] public Color _backgroundPlayer = UiPalette.Coin;
    [SerializeField] public Color _backgroundOthers = UiPalette.Card;
    [SerializeField] public VorButton? _button;

    public bool IsPlayer { get; private set; }
    public LeaderboardEntryModel? Data { get; private set; }

    protected override void Awake() => _button?.OnClick.AddListener(OnClick);

    public virtual void SetData(LeaderboardScrollWrapper list, LeaderboardEntryModel? row, int index)
    {
        // A null entry is only logged: Data, IsPlayer and the drawn texts keep their earlier
        // values.
        if (row is null)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=yellow>Leaderboard entry data null. Index = {0}</color>", index));
            Log.Warning(new NullReferenceException().Message);
            return;
        }
        Data = row;
        // Subscribes on the first fill only. A second subscription would run the handler twice per
        // event, and OnDestroy removes just one.
        if (ScrollerElement is null)
        {
            ScrollerElement = list;
            list.ListEnabled += OnScrollerEnable;
        }
        IsPlayer = row.PlayerId == VorGm.PlayerId;
        HandleView(index, IsPlayer);
    }

    /// <summary>
    /// Needs Data to be set already, which SetData does before calling it. Overrides call the base
    /// first, and widgets that are not assigned are skipped.
    /// </summary>
    public virtual void HandleView(int index, bool isPlayer)
    {
        var row = Data!;
        if (_nameText is not null) _nameText.Value = row.NameText;
        if (_rankText is not null) _rankText.Value = row.RankText;
        if (_scoreText is not null)
        {
            // Longer scores get the smaller font: 99,999 is drawn at size 25 and 100,000 at size
            // 20.
            _scoreText.FontSize = row.PlayerScore < 100_000 ? FontSizeSmallScore : FontSizeLargeScore;
            _scoreText.Value = row.ScoreText;
        }
        if (_background is not null) _background.Color = isPlayer ? _backgroundPlayer : _backgroundOthers;
    }

    public virtual void OnClick()
    {
        // A tap does nothing before the first data or while the list is scrolling. A row with data
        // but no list still opens the profile.
        if (Data is null || ScrollerElement is { IsScrolling: true }) return;
        Nav.Overlay?.Open(new LeaderboardProfileInfoOverlayParams(Data));
    }
}

/// <summary>The game's player row: adds the flag and the avatar.</summary>
public class LeaderboardPlayerCellElementTavo : LeaderboardPlayerCellElement
{
    [SerializeField] public Image? _flag;
    [SerializeField] public Image? _profilePicture;
    [SerializeField] public Text? _profileInitial;

    /// <summary>
    /// Hides the base property with a typed view of the same entry. It is null when the entry is of
    /// another kind, and HandleView then stops after the base texts.
    /// </summary>
    public new LeaderboardEntryModelTavo? Data => base.Data as LeaderboardEntryModelTavo;

    /// <summary>
    /// The name whose initial was last written, compared by reference so that a redraw with the
    /// same string builds no new text.
    /// </summary>
    private string? _nameShownInitial;

    public override void HandleView(int index, bool isPlayer)
    {
        base.HandleView(index, isPlayer);
        var row = Data;
        if (row is null) return;
        if (_flag is not null) _flag.Sprite = row.FlagSprite;
        // The player's own row takes its avatar index from the local profile data, other rows from
        // their entry.
        int avatar = isPlayer ? LeaderboardDataTavo.Instance.ProfilePicture : row.ProfilePictureIndex;
        var images = ProfileController.Instance?.ProfileImages;
        // The index is checked against the image list: with 8 images, -1 or 8 gives no picture,
        // and the row falls back to a colour and an initial.
        Sprite? picture = isPlayer
            ? images is { Count: > 0 } && avatar >= 0 && avatar < images.Count ? images[avatar] : null
            : row.ProfilePicture;
        if (_profilePicture is not null)
        {
            _profilePicture.Sprite = picture;
            _profilePicture.Color = picture is not null ? Color.White : PlayerIconContainer.Default.ColorOf(avatar);
        }
        // the initial stands in for a missing picture
        if (_profileInitial is not null)
        {
            bool show = picture is null;
            if (_profileInitial.GameObject.ActiveSelf != show) _profileInitial.GameObject.SetActive(show);
            if (show && !ReferenceEquals(_nameShownInitial, row.PlayerName))
            {
                _nameShownInitial = row.PlayerName;
                // The name "mia" shows "M"; an empty or missing name shows "?".
                _profileInitial.Value = row.NameText is { Length: > 0 } n ? n[..1].ToUpperInvariant() : "?";
            }
        }
    }
}

/// <summary>The row of the General and League boards: adds the reward that the rank earns.</summary>
public class LeaderboardPlayerCellElementTavoRewardedLeague : LeaderboardPlayerCellElementTavo
{
    [SerializeField] public Text? _rewardText;
    [SerializeField] public GameObject? _rewardIndicator;
    [SerializeField] public Text? _notRewarded;

    public override void HandleView(int index, bool isPlayer)
    {
        base.HandleView(index, isPlayer);
        // A missing entry counts as reward 0, so the row is drawn as not rewarded.
        int reward = Data?.RankReward ?? 0;
        bool rewarded = reward != 0;
        if (_rewardIndicator is not null && _rewardIndicator.ActiveSelf != rewarded) _rewardIndicator.SetActive(rewarded);
        // This label is the opposite of the reward indicator, so an active state equal to rewarded
        // is the wrong one and gets flipped.
        if (_notRewarded is not null && _notRewarded.GameObject.ActiveSelf == rewarded) _notRewarded.GameObject.SetActive(!rewarded);
        if (rewarded && _rewardText is not null && Data is { } row) _rewardText.Value = row.RewardText;
    }
}

/// <summary>The boundary row under the promoted places or above the relegated ones.</summary>
public class LeaderboardZoneCellElement : LeaderboardCellElementBase
{
    public const string PromotionTerm = "LeagueTexts/PromotionZone";
    public const string RelegationTerm = "LeagueTexts/RelegationZone";

    [SerializeField] public Text? _zoneText;
    [SerializeField] public Image? _leftArrowImage;
    [SerializeField] public Image? _rightArrowImage;
    [SerializeField] public Color _promotionBackground = UiPalette.Green;
    [SerializeField] public Color _relegationBackground = UiPalette.Red;

    public bool IsPromotion { get; private set; }

    /// <summary>
    /// Null until the first SetData, so the first call writes the text even for a relegation row,
    /// whose flag already matches the default of IsPromotion.
    /// </summary>
    private string? _textLanguage;

    public virtual void SetData(bool isPromotionZone)
    {
        // the zone text is looked up again only when the zone or the language changed
        string language = Localization.CurrentLanguageCode;
        // Compares the language by reference: an equal code in another string instance only costs
        // one more lookup.
        bool same = IsPromotion == isPromotionZone && ReferenceEquals(language, _textLanguage);
        IsPromotion = isPromotionZone;
        _textLanguage = language;
        if (_zoneText is not null && !same)
        {
            _zoneText.RightToLeft = Localization.IsRightToLeft;
            _zoneText.Value = Localization.Get(isPromotionZone ? PromotionTerm : RelegationTerm);
        }
        if (_background is not null) _background.Color = isPromotionZone ? _promotionBackground : _relegationBackground;
        // Relegation turns both arrows half a turn about Z, so an arrow that points up for
        // promotion points down.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, isPromotionZone ? 0 : MathF.PI);
        if (_leftArrowImage is not null) _leftArrowImage.Transform.LocalRotation = rotation;
        if (_rightArrowImage is not null) _rightArrowImage.Transform.LocalRotation = rotation;
    }
}

/// <summary>The boundary row that also tints its text and both arrows with the zone's colour.</summary>
public class LeaderboardZoneCellElementOrdel : LeaderboardZoneCellElement
{
    [SerializeField] public Color _promotionColor = UiPalette.Green;
    [SerializeField] public Color _relegationColor = UiPalette.Red;

    /// <summary>
    /// The tint is applied on each call, even when the base keeps the text, because a reused row
    /// may change zone.
    /// </summary>
    public override void SetData(bool isPromotionZone)
    {
        base.SetData(isPromotionZone);
        var tint = isPromotionZone ? _promotionColor : _relegationColor;
        if (_zoneText is not null) _zoneText.Color = tint;
        Tint(_leftArrowImage, tint);
        Tint(_rightArrowImage, tint);
    }

    // an arrow is a picture or a glyph: the glyph takes the colour, an empty picture stays unseen
    private static void Tint(Image? arrow, Color tint)
    {
        if (arrow is null) return;
        if (arrow.Sprite is not null) arrow.Color = tint;
        if (arrow.GameObject.GetComponent<Text>() is { } glyph) glyph.Color = tint;
    }
}
