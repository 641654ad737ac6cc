/*
 * Fills the rank phone from RankManager and PlayerData. OnOpen lays out the review cards, calls
 * SetUIData for the figures and then starts the base class's slide; OnClose hides the cards again
 * and runs the caller's action. SetUIData also runs when a review is deleted or a task is
 * completed, and hands over to SetProgressData, SetRankLevel and SetStars. The progress step does
 * more than draw: it records a waiting prize box in PlayerData.
 */
using System.Globalization;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The rank and reviews phone: the average rating as a number and five partly filled stars, the shown rank, the
/// unlocked houses, the progress towards the next prize box with the box itself, and the last ten reviews.
/// </summary>
public class PhoneRankPanelComponent : PhonePanelBase
{
    public const float ReviewCardHeight = 150f;
    /// <summary>
    /// Used below three reviews: two cards would need only 300, three already need 450.
    /// </summary>
    public const float ShortListHeight = 400f;
    /// <summary>
    /// The order matters: GetCustomerImage takes the first match, so an earlier folder wins when
    /// two hold the same object type.
    /// </summary>
    public static readonly System.Collections.Immutable.ImmutableArray<string> AIDataFolders = ["AIData/CustomerData", "AIData/SummerCustomerData", "AIData/WinterCustomerData", "AIData/SpecialCustomerData"];

    [SerializeField] private List<VoteCardElement> _voteCardElements = new();
    [SerializeField] private RectTransform? _content;
    [SerializeField] private ScrollRect? _scroll;
    [SerializeField] private List<Image> _stars = new();
    [SerializeField] private Text? _averageRankingText;
    [SerializeField] private Image? _rankingImage;
    [SerializeField] private Image? _rankLevelIcon;
    [SerializeField] private Text? _rankingText;
    [SerializeField] private Text? _homeCountText;
    [SerializeField] private Image? _progressBar;
    [SerializeField] private Text? _progressBarText;
    private PrizeBoxElement? _prizeBoxElement;
    private CurrencyElement? _currencyElement;
    private readonly List<AIData> _allAIDataList = new();
    /// <summary>
    /// Supplied by the caller of OnOpen and run once, after the closing slide.
    /// </summary>
    private Action? _closeAction;
    private GameObject? _noReviews;

    public CurrencyElement? CurrencyElement => _currencyElement;
    public PrizeBoxElement? PrizeBox => _prizeBoxElement;
    public IReadOnlyList<VoteCardElement> VoteCards => _voteCardElements;
    public string AverageText => _averageRankingText?.Value ?? "";
    public string ProgressText => _progressBarText?.Value ?? "";
    public float ProgressFill => _progressBar?.FillAmount ?? 0f;
    public string RankText => _rankingText?.Value ?? "";
    public string HomeCountText => _homeCountText?.Value ?? "";
    public IReadOnlyList<Image> Stars => _stars;
    public float ContentHeight => _content?.SizeDelta.Y ?? 0f;
    /// <summary>True while the review list shows its empty-list line (no review yet).</summary>
    public bool NoReviewsShown => _noReviews is not null && _noReviews.ActiveSelf;

    /// <summary>The line the review list shows while it has no review.</summary>
    public void SetNoReviewsText(GameObject line) => _noReviews = line;

    /// <summary>Scene wiring of the phone's parts.</summary>
    public void SetParts(List<VoteCardElement> cards, RectTransform content, ScrollRect? scroll, List<Image> stars, Text average,
        Image rankImage, Image rankIcon, Text rankText, Text homeCount, Image progressBar, Text progressText)
    {
        _voteCardElements = cards;
        _content = content;
        _scroll = scroll;
        _stars = stars;
        _averageRankingText = average;
        _rankingImage = rankImage;
        _rankLevelIcon = rankIcon;
        _rankingText = rankText;
        _homeCountText = homeCount;
        _progressBar = progressBar;
        _progressBarText = progressText;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var c in _voteCardElements) c.GameObject.SetActive(false);
        foreach (var folder in AIDataFolders) _allAIDataList.AddRange(Resources.LoadAll<AIData>(folder));
        _prizeBoxElement = GetComponentInChildren<PrizeBoxElement>(true);
    }

    protected override void Start()
    {
        // Stays null when there is no game controller or panel, or when the main element is of
        // another type.
        _currencyElement = InGameController.Instance?.InGamePanel?.MainCurrencyElement as CurrencyElement;
    }

    protected override void Register()
    {
        // Attaches to the cards in the list at this moment. SetParts replaces the list without
        // moving the handlers, so it has to run before the object becomes active.
        foreach (var c in _voteCardElements) c.OnCommentDeleted += OnCommentDeleted;
        RankPanelButtonElement.OpenPhoneRankPanel += OnOpen;
        TaskManager.CurrentTaskCompleted += OnCurrentTaskCompleted;
    }

    protected override void Unregister()
    {
        foreach (var c in _voteCardElements) c.OnCommentDeleted -= OnCommentDeleted;
        RankPanelButtonElement.OpenPhoneRankPanel -= OnOpen;
        TaskManager.CurrentTaskCompleted -= OnCurrentTaskCompleted;
    }

    /// <summary>
    /// Refreshes the figures only; the review cards are filled in OnOpen.
    /// </summary>
    private void OnCommentDeleted() => SetUIData();

    /// <summary>
    /// Also runs while the phone is closed, as long as its object is active, so a completed task
    /// can mark a prize box as waiting before the player opens the phone.
    /// </summary>
    private void OnCurrentTaskCompleted(Task task) => SetUIData();

    public void OnOpen(Action? closeAction)
    {
        if (_isOpen) return;
        _closeAction = closeAction;
        var reviews = PlayerData.NewLastTenRank;
        int count = reviews.Count;
        if (_content is not null)
        {
            // The height follows the number of reviews, not of cards: ten reviews give 1500. The
            // position is then reset so the list starts at its top.
            _content.SizeDelta = new Vector2(_content.SizeDelta.X, count < 3 ? ShortListHeight : ReviewCardHeight * count);
            var ap = _content.AnchoredPosition;
            _content.AnchoredPosition = new Vector2(ap.X, 0);
        }
        if (_scroll is not null) _scroll.StopMovement();
        _noReviews?.SetActive(count == 0);
        for (int i = 0; i < count && i < _voteCardElements.Count; i++)
        {
            _voteCardElements[i].GameObject.SetActive(true);
            // Reads the list backwards, so its last entry lands on the first card: with ten
            // reviews, card 0 shows entry 9 and card 9 shows entry 0. With fewer cards than
            // reviews, the entries at the start of the list are left out.
            _voteCardElements[i].SetData(reviews[count - 1 - i]);
        }
        SetUIData();
        Open();
    }

    public void SetUIData()
    {
        var rank = RankManager.Instance;
        float average = rank?.GetAverageScore() ?? 0f;
        // Cuts to one decimal instead of rounding, so 4.96 shows as 4.9 and not 5.0. The small
        // addend catches float error: a scaled value of 46.99999 still gives 4.7.
        average = MathF.Floor(average * 10f + 1e-4f) / 10f;
        if (_averageRankingText is not null) _averageRankingText.Value = average.ToString("0.0", CultureInfo.InvariantCulture) + "/5";
        SetProgressData();
        if (_homeCountText is not null) _homeCountText.Value = PlayerData.UnlockedHouseCount.ToString(CultureInfo.InvariantCulture);
        SetRankLevel();
        // Takes the cut average, so the stars agree with the number in the text.
        SetStars(average);
    }

    /// <summary>Whether a prize box waits to be claimed.</summary>
    public static bool IsPrizeBoxReady(RankManager rank)
    {
        int earned = rank.CalculateCurrentRankLevel();
        // Ready once flagged, or when the earned level is ahead of the claimed one and not above
        // the number of rank types. With five types, box level 1 and earned level 2 are ready;
        // earned level 6 needs the flag.
        return PlayerData.ClaimPrizeBox || (PlayerData.PrizeBoxLevel < earned && earned < rank.RankTypes.Count + 1);
    }

    public void SetProgressData()
    {
        var rank = RankManager.Instance;
        if (rank is null) return;
        var thresholds = rank.RequirementRankSystemStar;
        int earned = rank.CalculateCurrentRankLevel();
        if (IsPrizeBoxReady(rank))
        {
            _prizeBoxElement?.BoxCanvasToggle(true);
            if (_progressBar is not null) _progressBar.FillAmount = 1f;
            // Makes the state stick: from here on IsPrizeBoxReady returns true through this flag,
            // whatever the levels say, until the flag is cleared.
            PlayerData.ClaimPrizeBox = true;
            _prizeBoxElement?.SetPrizeBoxStatus(true);
            // The threshold at the claimed box level, shown as a full pair such as 20/20. The
            // clamp keeps a box level past the end on the last threshold.
            int t = thresholds[Math.Clamp(PlayerData.PrizeBoxLevel, 0, thresholds.Count - 1)];
            if (_progressBarText is not null) _progressBarText.Value = t.ToString(CultureInfo.InvariantCulture) + "/" + t.ToString(CultureInfo.InvariantCulture);
            return;
        }
        int progress = CalculateCurrentProgress(rank, earned);
        // With thresholds 10, 20, 30, a score of 35 and earned level 2, progress is 35 - 10 - 20 =
        // 5 and need is 30, shown as 5/30. Once every level is earned, the last threshold stays as
        // the need.
        int need = thresholds[Math.Min(earned, thresholds.Count - 1)];
        if (_progressBar is not null) _progressBar.FillAmount = need == 0 ? 0f : (float)progress / need;
        _prizeBoxElement?.SetPrizeBoxStatus(false);
        // Only a surplus beyond the need counts as the maximum. With the same thresholds, earned
        // level 3 and a score of 100, progress is 40 against 30, so the text is the MAX term and
        // the box is hidden; exactly 30 still shows 30/30.
        if (progress > need)
        {
            if (_progressBarText is not null) _progressBarText.Value = Localization.Get("Other/MAX");
            _prizeBoxElement?.BoxCanvasToggle(false);
        }
        else
        {
            if (_progressBarText is not null)
                _progressBarText.Value = Math.Min(progress, need).ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
            _prizeBoxElement?.BoxCanvasToggle(true);
        }
    }

    /// <summary>The stars gathered inside the current rank level.</summary>
    public static int CalculateCurrentProgress(RankManager rank, int earned)
    {
        int score = PlayerData.TotalRankScore + PlayerData.TotalClaimedTaskReward;
        var thresholds = rank.RequirementRankSystemStar;
        // Takes off the cost of each earned level; the second bound allows an earned level above
        // the number of thresholds.
        for (int i = 0; i < earned && i < thresholds.Count; i++) score -= thresholds[i];
        return score;
    }

    public void SetRankLevel()
    {
        var rank = RankManager.Instance;
        if (rank is null || rank.RankTypes.Count == 0) return;
        var type = rank.GetCurrentRankType();
        if (_rankingImage is not null)
        {
            // A rank type without a sprite keeps the picture already shown, but its colour is
            // applied all the same.
            if (type.RankSprite is not null) _rankingImage.Sprite = type.RankSprite;
            _rankingImage.Color = type.RankLevelColor;
        }
        if (_rankingText is not null) _rankingText.Value = LevelText(type.RankLevel);
        if (_rankLevelIcon is not null && type.RankLevelIcon is not null) _rankLevelIcon.Sprite = type.RankLevelIcon;
    }

    /// <summary>"Lvl. N" through the "Profile&amp;Settings/Lvl" term.</summary>
    public static string LevelText(int level)
    {
        var text = Localization.Get("Profile&Settings/Lvl", ("Level", level));
        // An empty result or the term itself counts as a missing translation, and level 3 then
        // reads "Lvl.3".
        return string.IsNullOrEmpty(text) || text == "Profile&Settings/Lvl" ? "Lvl." + level.ToString(CultureInfo.InvariantCulture) : text;
    }

    public void SetStars(float average)
    {
        // Each star takes up to 1 from what is left: 3.4 fills three stars, then about 0.4, then
        // 0. An exact 3 ends in the else branch with a full third star and nothing left over.
        float v = average;
        foreach (var star in _stars)
        {
            if (v > 1f) { star.FillAmount = 1f; v -= 1f; }
            else { star.FillAmount = Math.Max(0f, v); v = 0f; }
        }
    }

    public Sprite? GetCustomerImage(ObjectType kind)
    {
        var data = _allAIDataList.FirstOrDefault(d => d.ObjectType == kind);
        // The loaded folders come first and the spawn manager is asked only when they hold no
        // match; the result is null when neither has an icon.
        if (data is null && CustomerSpawnManager.HasInstance) data = CustomerSpawnManager.Instance?.GetGroupedCustomerAIData(kind);
        return data?.Icon;
    }

    public void OnSettingButtonClicked() => Nav.Popup?.Register(GameContentTypes.SettingsPopup, NavigationType.Stack);

    protected override void OnClose()
    {
        var a = _closeAction;
        // Cleared before the call, so the action cannot run a second time on a later close.
        _closeAction = null;
        a?.Invoke();
        _prizeBoxElement?.ToggleShineTween(false);
        // OnOpen only switches cards on, so without this a shorter list would leave old reviews
        // showing below the new ones.
        foreach (var c in _voteCardElements) c.GameObject.SetActive(false);
    }
}
