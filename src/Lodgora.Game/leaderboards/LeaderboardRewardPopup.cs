/*
 * Shows a reward, pays it and claims it. The base class fills in the texts and one element per
 * reward type in InitializePopup, and its Close settles the reward and hides those elements. The
 * plain popup only adds the call from Open, while the league popup does its own setup in OpenPopup
 * and lets coins fly before it closes. Both the claim button and a plain close end in Close, and
 * _currentReward, set on opening and cleared there, tells whether a reward is still to be settled.
 */
using System.Globalization;
using Lodgora.Engine;
using Quellix;
using Quellix.FloatingPoint;

namespace Lodgora.Game;

/// <summary>The amount text of one reward type in a reward popup.</summary>
public class CorRewardElement : Component
{
    [SerializeField] public Text? _amountText;

    public void Initialize(string text)
    {
        if (_amountText is not null) _amountText.Value = text;
    }
}

/// <summary>
/// The reward popups' base: title, message, one element per reward type and the claim button. A reward is
/// paid and claimed exactly once, in one save: a close that has not paid yet pays and claims.
/// </summary>
public class CorRewardPopupBase : PopupView
{
    [SerializeField] public Text? _titleText;
    [SerializeField] public Text? _messageText;
    /// <summary>
    /// Keyed by the type names that the custom reward enumerates; a type without an entry here is
    /// simply not displayed.
    /// </summary>
    [SerializeField] public Dictionary<string, CorRewardElement> _elements = new();
    [SerializeField] public VorButton? _claimButton;

    protected List<GameObject> _activeViews = new();
    protected RewardModel? _currentReward;

    public RewardModel? CurrentReward => _currentReward;

    public override void Close()
    {
        base.Close();
        DisposePopup();
    }

    private void DisposePopup()
    {
        if (_claimButton is not null) _claimButton.Interactable = false;
        // After ConfirmAndClose has paid, this runs again for the same reward, so paying once
        // rests on ClaimAndPay turning down the repeat. Clearing _currentReward afterwards makes a
        // further Close skip the call.
        if (_currentReward is not null) CorRewardsController.ClaimAndPay(_currentReward, PaysOnClose);
        _currentReward = null;
        DisposeRewardViews();
    }

    /// <summary>Whether a close pays a reward not paid yet (the league popup does: a reward is never lost).</summary>
    protected virtual bool PaysOnClose => true;

    public virtual void ConfirmAndClose() => Close();

    public virtual void InitializePopup(CorRewardPopupParams parameters)
    {
        if (_claimButton is not null) _claimButton.Interactable = true;
        // DisposeRewardViews hides the listed elements but does not empty the list, so each setup
        // starts a new one. Call it before setting up again, or elements of the earlier setup drop
        // out of the list while still visible.
        _activeViews = new List<GameObject>();
        _currentReward = parameters.Reward;
        if (_titleText is not null) _titleText.Value = GetTitleText(parameters);
        if (_messageText is not null) _messageText.Value = GetMessageText(parameters);
        if (_currentReward.CustomReward is null) return;
        foreach (var (type, amount) in _currentReward.CustomReward.Enumerate())
            if (_elements.TryGetValue(type, out var element)) InitializeRewardView(amount, element);
    }

    public virtual void InitializeRewardView(float amount, CorRewardElement element)
    {
        element.Initialize(GetRewardFormatted(amount));
        element.GameObject.SetActive(true);
        _activeViews.Add(element.GameObject);
    }

    public virtual void DisposeRewardViews()
    {
        foreach (var v in _activeViews) if (Alive(v)) v.SetActive(false);
    }

    public virtual string GetTitleText(CorRewardPopupParams parameters) => "Congratulations";
    public virtual string GetMessageText(CorRewardPopupParams parameters) => "You earned the following...";
    /// <summary>
    /// Follows the player's culture: 1234.5 is written with a point or a comma accordingly.
    /// </summary>
    public virtual string GetRewardFormatted(float amount) => amount.ToString("G", CultureInfo.CurrentCulture);
    public virtual string GetRewardFormatted(int amount) => amount.ToString(CultureInfo.CurrentCulture);
}

/// <summary>The plug-in's plain reward popup ("CorRewardPopup").</summary>
public class CorRewardPopup : CorRewardPopupBase
{
    public override void Open(PopupParams parameters)
    {
        base.Open(parameters);
        InitializePopup((CorRewardPopupParams)parameters);
    }
}

/// <summary>
/// The popup of a finished league ("LeagueRewardPopup"): names the league and the rank, shows the amount and
/// pays it with flying coins before it claims.
/// </summary>
public class LeaderboardRewardPopup : CorRewardPopupBase
{
    public const string _globalLeagueCompleted = "Popups/GlobalLeagueCompleted";
    public const string _regionalLeagueCompleted = "Popups/RegionalLeagueCompleted";
    public const string _leagueCompletedTextKey = "LeagueTexts/LeagueEndText";
    public const string _leagueRankTextKey = "LeagueTexts/LeagueRankText";

    [SerializeField] public Text? amountText;
    [SerializeField] public Transform? _initialMoneyTransform;
    [SerializeField] public Transform? _moneyTarget;
    [SerializeField] public MovingCoinAnimator? _movingCoinAnimator;
    [SerializeField] public MoneyIndicator? _moneyIndicator;
    [SerializeField] public VorButton? _button;

    private LeagueRewardPopupParams? _params;
    private bool _claiming;

    public bool IsClaiming => _claiming;

    public override bool OpenPopup(PopupParams parameters)
    {
        Open(parameters);
        Localization.LanguageChanged -= OnLocalize;
        // Removed first and then added, so opening again without a close in between does not
        // subscribe twice.
        Localization.LanguageChanged += OnLocalize;
        if (_button is not null) _button.Interactable = true;
        _claiming = false;
        SetCloseButtonVisibility(false);
        OpeningAnimation();
        InitializePopup((CorRewardPopupParams)parameters);
        // Starts the indicator at the balance before payment; Pay moves it to the new one.
        _moneyIndicator?.InitializeValue(PlayerData.CurrencyAmount);
        return true;
    }

    public override void InitializePopup(CorRewardPopupParams parameters)
    {
        // Kept for OnLocalize; parameters of another type leave it null, and a language change
        // then rewrites nothing.
        _params = parameters as LeagueRewardPopupParams;
        base.InitializePopup(parameters);
        if (parameters.Reward.CustomReward is not LeagueReward reward) throw new ArgumentException("Reward is not a league reward");
        if (amountText is not null) amountText.Value = ((ScientificFloat)Rounded(reward)).Beautify(2);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 coins show as 2 and 3.5 as 4; a negative amount
    /// shows as 0.
    /// </summary>
    private static int Rounded(LeagueReward reward) => (int)Math.Clamp(MathF.Round(reward.Coin, MidpointRounding.ToEven), 0, int.MaxValue);

    public override string GetTitleText(CorRewardPopupParams parameters)
    {
        if (parameters is GameRewardPopupParams { ContentOverride: { } own }) return own.Title;
        if (parameters.Reward.SourceType != RewardSourceType.Leaderboard) return "You earned...";
        // A reward that is not a LeagueReward gives a null mode, which falls to the last case like
        // an unknown mode.
        return (parameters.Reward.CustomReward as LeagueReward)?.Mode switch
        {
            (int)LeaderboardMode.General => Localization.Get(_globalLeagueCompleted),
            (int)LeaderboardMode.Regional => Localization.Get(_regionalLeagueCompleted),
            (int)LeaderboardMode.League => Localization.Get(_leagueCompletedTextKey),
            _ => "Reward",
        };
    }

    public override string GetMessageText(CorRewardPopupParams parameters)
    {
        if (parameters is GameRewardPopupParams { ContentOverride: { } own }) return own.Message;
        if (parameters.Reward.SourceType != RewardSourceType.Leaderboard) return "You earned...";
        int rank = (parameters.Reward.CustomReward as LeagueReward)?.Rank ?? 0;
        return Localization.Get(_leagueRankTextKey, ("Rank", rank.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Cuts the fraction off towards zero before formatting, so 12.9 is formatted as 12, whereas
    /// Rounded would give 13.
    /// </summary>
    public override string GetRewardFormatted(float amount) => KiloFormatter.KiloFormat((int)Math.Clamp(MathF.Truncate(amount), int.MinValue, int.MaxValue));

    /// <summary>The claim button: coins fly to the cash counter; the first pays, the last closes.</summary>
    public override void ConfirmAndClose()
    {
        // _claiming stays set until the next OpenPopup, so a second tap while the coins fly does
        // nothing.
        if (_claiming || _currentReward is null) return;
        _claiming = true;
        if (_button is not null) _button.Interactable = false;
        // A local copy, because a close during the flight sets _currentReward to null while Pay
        // may still be waiting to run.
        var reward = _currentReward;
        void Pay()
        {
            if (CorRewardsController.ClaimAndPay(reward, true, delayedCounter: true)) _moneyIndicator?.UpdateValue(PlayerData.CurrencyAmount);
        }
        void Done()
        {
            // Reaches this class's Close through the virtual call, which also drops the language
            // handler.
            base.ConfirmAndClose();
        }
        // the coins fly to the HUD's cash counter
        _moneyTarget ??= InGameController.HasInstance ? InGameController.Instance?.InGamePanel?.MainCurrencyElement?.Transform : null;
        // Without an animator or a target there is no flight, so payment and closing follow at
        // once in the same order.
        if (_movingCoinAnimator is not null && Alive(_movingCoinAnimator) && _moneyTarget is not null)
        {
            _movingCoinAnimator.SetTargetTransform(_moneyTarget);
            _movingCoinAnimator.SetInitialTransform(_initialMoneyTransform);
            _movingCoinAnimator.Move(Pay, Done);
        }
        else
        {
            Pay();
            Done();
        }
    }

    public override void Close()
    {
        base.Close();
        Localization.LanguageChanged -= OnLocalize;
    }

    private void OnLocalize()
    {
        if (_params is null || _currentReward is null) return;
        DisposeRewardViews();
        // Writes the texts again in the new language. This also makes _claimButton interactable
        // during a flight, but _claiming still blocks a second claim.
        InitializePopup(_params);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The event is static and would keep a destroyed popup referenced and called; removing a
        // handler that Close already removed does nothing.
        Localization.LanguageChanged -= OnLocalize;
    }
}
