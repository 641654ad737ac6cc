/*
 * Runs the end-of-level screen from opening to payout. Open settles the amount, wires the layout
 * once in SetUp, and fills the texts in UpdatePanel; the top band then drops, the ladder plays if
 * it is active, and Expand grows the shrunken elements and lets the player act. A claim, a watched
 * video or a refusal all end in CountDownAndExit, then Exit, which sends the coins and finally
 * calls OnCompleted. ResultEarnedAmount carries the payout through these steps, and the gauge
 * rewrites it for as long as it runs.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The panel of a finished level (content type "GameOverPanel"): the result, the coins earned, a gauge that
/// multiplies them for a rewarded video, the ladder or an emoji, and the coin flight to the money counter.
/// </summary>
public class GameOverPanel : PanelView
{
    /// <summary>The ad layout of the level-end panel: the gauge over its multiplier segments and the amount.</summary>
    public sealed record AdGroup(RectTransform MultiplierArea, RectTransform EarnedAmountArea, GameObject GroupMainObject, Text EarnedAmountText,
        Button ClaimButton, RectTransform MultiplierGauge, RectTransform MultiplierGaugeStartPos, RectTransform MultiplierGaugeEndPos,
        RectTransform InitialCoinTransform);

    /// <summary>The plain layout of the level-end panel: the amount and a claim button.</summary>
    public sealed record NonAdGroup(RectTransform EarnedAmountArea, GameObject GroupMainObject, Button ClaimButton, Text EarnedAmountText,
        RectTransform InitialCoinTransform);

    /// <summary>One segment of the level-end gauge and the multiplier it stands for.</summary>
    public sealed record MultiplierField(RectTransform Field, Text FieldText, int MultiplierValue);

    public const float TopPanelDropTime = 0.35f;
    public const float ShrinkElementsExpansionTime = 0.2f;
    /// <summary>
    /// Seconds for one sweep; the gauge goes back and forth, so a full round takes 1.2.
    /// </summary>
    public const float GaugeTime = 0.6f;
    public const float CountDownTime = 1f;
    public const float RejectGrowDelay = 2f;
    public const float RejectGrowTime = 0.25f;
    public const float CompletionDelay = 1f;
    public const float RaysTurnTime = 5f;
    /// <summary>
    /// Where Close parks the top band; opening moves its Y from here to 0.
    /// </summary>
    public static readonly Vector2 TopAreaClosedPosition = new(0, 225);

    private readonly VorLog _log = new("GameOverPanel", DebugLevels.Debug);
    [SerializeField] private RewardedButtonBehaviour? _rewardedButton;
    [SerializeField] private Sprite? _victoryEmoji;
    [SerializeField] private Sprite? _defeatEmoji;
    [SerializeField] private MultiplierField[] _multiplierFields = [];
    [SerializeField] private RectTransform? _topArea;
    [SerializeField] private RectTransform? _currencyElement;
    [SerializeField] private RectTransform? _emojiArea;
    [SerializeField] private Text? _levelCompleteMessage;
    [SerializeField] private GameObject? _emojiBackground;
    [SerializeField] private Image? _emojiImage;
    [SerializeField] private MovingCoinAnimator? _movingCoin;
    [SerializeField] private Button? _rejectButton;
    [SerializeField] private Text? _multipliedAmountText;
    [SerializeField] private AdGroup? _uiGroupWithAd;
    [SerializeField] private NonAdGroup? _uiGroupWithNoAd;
    [SerializeField] private LeaderboardTableElement? _leaderboardTableElement;
    [SerializeField] private bool _isLeaderboardActive = true;
    [SerializeField] private bool _adsAvailable = true;
    /// <summary>
    /// Elements that wait at scale zero until Expand grows them. SetUp fills the list once, and
    /// Close shrinks the same elements for the next opening.
    /// </summary>
    private readonly List<Transform> _shrinkedElements = new();
    private GameOverPanelParams? _params;
    /// <summary>
    /// The amount label and the claim button of whichever layout SetUp picked; both stay null if
    /// that layout is missing.
    /// </summary>
    private Text? _earnedAmountText;
    private Button? _claimButton;
    private Tweener? _emojiBackgroundTweener;
    private Tweener? _gaugeTween;
    /// <summary>
    /// Guards SetUp, which adds click listeners and list entries that must not be doubled. The
    /// layout is thus chosen at the first opening, so AdsAvailable and IsLeaderboardActive have to
    /// be set before it.
    /// </summary>
    private bool _isFirstOpen = true;
    private int _resultEarnedAmount;
    private bool _interaction;

    public LeaderboardTableElement? LeaderboardTableElement => _leaderboardTableElement;

    /// <summary>
    /// The amount that Exit will pay; setting it also rewrites the multiplied amount on the label,
    /// so the two stay in step.
    /// </summary>
    public int ResultEarnedAmount
    {
        get => _resultEarnedAmount;
        private set
        {
            _resultEarnedAmount = value;
            if (_multipliedAmountText is not null) _multipliedAmountText.Value = KiloFormatter.KiloFormat(value);
        }
    }

    public GameOverPanelParams? CurrentParams => _params;
    public Button? ClaimButton => _claimButton;
    public Button? RejectButton => _rejectButton;
    public RewardedButtonBehaviour? Gate => _rewardedButton;
    public string EarnedText => _earnedAmountText?.Value ?? "";
    public string MultipliedText => _multipliedAmountText?.Value ?? "";
    public string Message => _levelCompleteMessage?.Value ?? "";
    public bool InteractionOn => _interaction;
    public RectTransform? TopArea => _topArea;
    public RectTransform? Gauge => _uiGroupWithAd?.MultiplierGauge;
    public IReadOnlyList<MultiplierField> MultiplierFields => _multiplierFields;
    public bool IsLeaderboardActive { get => _isLeaderboardActive; set => _isLeaderboardActive = value; }
    public bool AdsAvailable { get => _adsAvailable; set => _adsAvailable = value; }
    public bool EmojiShown => _emojiArea is not null && _emojiArea.GameObject.ActiveSelf;
    public bool RaysShown => _emojiBackground is not null && _emojiBackground.ActiveSelf;
    public Sprite? EmojiSprite => _emojiImage?.Sprite;

    /// <summary>
    /// Only stores the parts. SetUp reads them at the first opening, so this has to be called
    /// before Open.
    /// </summary>
    public void SetParts(RewardedButtonBehaviour gate, Sprite victory, Sprite defeat, MultiplierField[] fields, RectTransform topArea,
        RectTransform currency, RectTransform emojiArea, Text message, GameObject rays, Image emoji, MovingCoinAnimator coins,
        Button reject, Text multiplied, AdGroup adGroup, NonAdGroup noAdGroup, LeaderboardTableElement table)
    {
        _rewardedButton = gate;
        _victoryEmoji = victory;
        _defeatEmoji = defeat;
        _multiplierFields = fields;
        _topArea = topArea;
        _currencyElement = currency;
        _emojiArea = emojiArea;
        _levelCompleteMessage = message;
        _emojiBackground = rays;
        _emojiImage = emoji;
        _movingCoin = coins;
        _rejectButton = reject;
        _multipliedAmountText = multiplied;
        _uiGroupWithAd = adGroup;
        _uiGroupWithNoAd = noAdGroup;
        _leaderboardTableElement = table;
    }

    public override void Open(PanelParams panelParams)
    {
        if (panelParams is not GameOverPanelParams p)
        {
            _log.Debug("Panel params required for opening the GameOverPanel.");
            return;
        }
        // An amount of −1 is replaced by a drawn multiple of ten, such as 10 × 137 = 1370. The
        // drawn amount is kept in _params, so later steps must read it there and not from the
        // argument.
        if (p.EarnedCoin == -1) p = new GameOverPanelParams(p.IsSuccess, 10 * Rng.Range(100, 200), p.OnCompleted);
        _params = p;
        if (_isFirstOpen)
        {
            _isFirstOpen = false;
            SetUp();
        }
        UpdatePanel();
        base.Open(panelParams);
    }

    private void Shrink(Transform? t)
    {
        if (t is null) return;
        t.LocalScale = Vector3.Zero;
        _shrinkedElements.Add(t);
    }

    private void SetUp()
    {
        var ad = _uiGroupWithAd;
        var plain = _uiGroupWithNoAd;
        // In the ad layout the claim button asks for a video first; in the plain layout it pays
        // directly.
        if (_adsAvailable && ad is not null)
        {
            _claimButton = ad.ClaimButton;
            _claimButton.OnClick.AddListener(RequestRewardedVideo);
        }
        else if (plain is not null)
        {
            _claimButton = plain.ClaimButton;
            _claimButton.OnClick.AddListener(OnClaimButtonClicked);
        }
        Shrink(_claimButton?.Transform);

        if (_rejectButton is not null)
        {
            _rejectButton.GameObject.SetActive(_adsAvailable);
            if (_adsAvailable)
            {
                _rejectButton.OnClick.AddListener(OnRejectButtonClicked);
                // The refusal button is kept out of the shrunken list, so Expand doesn't grow it
                // with the rest; it has its own delayed growth. With the ladder on, that growth
                // waits for the ladder animation in Dropped.
                _rejectButton.Transform.LocalScale = Vector3.Zero;
                if (!_isLeaderboardActive) GrowRejectButton();
            }
        }

        if (_adsAvailable && ad is not null)
        {
            Shrink(ad.MultiplierArea);
            Shrink(ad.EarnedAmountArea);
            ad.GroupMainObject.SetActive(true);
            plain?.GroupMainObject.SetActive(false);
            _earnedAmountText = ad.EarnedAmountText;
        }
        else if (plain is not null)
        {
            Shrink(plain.EarnedAmountArea);
            plain.GroupMainObject.SetActive(true);
            ad?.GroupMainObject.SetActive(false);
            _earnedAmountText = plain.EarnedAmountText;
        }
        Shrink(_currencyElement);
        if (_adsAvailable)
            foreach (var f in _multiplierFields) f.FieldText.Value = "x" + f.MultiplierValue;
        Shrink(_levelCompleteMessage?.Transform);

        // The ladder and the emoji share the middle of the panel, so just one is switched on. The
        // emoji area joins the shrunken elements only when it is the one in use.
        if (_isLeaderboardActive && _leaderboardTableElement is not null)
        {
            var rt = (RectTransform)_leaderboardTableElement.Transform;
            rt.AnchoredPosition = _adsAvailable ? new Vector2(0, 165) : new Vector2(0, 50);
            rt.GameObject.SetActive(true);
            _emojiArea?.GameObject.SetActive(false);
            _leaderboardTableElement.Initialize();
        }
        else if (_emojiArea is not null)
        {
            _leaderboardTableElement?.GameObject.SetActive(false);
            _emojiArea.AnchoredPosition = _adsAvailable ? new Vector2(0, 150) : new Vector2(0, 50);
            _emojiArea.GameObject.SetActive(true);
            Shrink(_emojiArea);
        }
        _movingCoin?.SetInitialTransform(_adsAvailable ? ad?.InitialCoinTransform : plain?.InitialCoinTransform);
    }

    /// <summary>
    /// The button is at full size 2.25 seconds after the call: 2 of waiting and 0.25 of growth. An
    /// earlier tween on it is killed first so that two never run together.
    /// </summary>
    private void GrowRejectButton()
    {
        if (_rejectButton is null) return;
        var t = _rejectButton.Transform;
        Tween.Kill(t);
        Tween.Scale(t, 1f, RejectGrowTime).SetDelay(RejectGrowDelay).SetTarget(t);
    }

    private void UpdatePanel()
    {
        var p = _params!;
        // Buttons stay locked until Expand has finished growing the elements.
        SetPlayerInteraction(false);
        if (_earnedAmountText is not null) _earnedAmountText.Value = "+" + p.EarnedCoin.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // This is the payout of the plain layout. With ads, the gauge started below replaces it at
        // once by the amount times the multiplier under the needle.
        ResultEarnedAmount = p.EarnedCoin;
        if (_levelCompleteMessage is not null)
            _levelCompleteMessage.Value = p.IsSuccess
                ? Localization.Get("Other/LevelCompleted", ("LEVEL", PlayerData.PlayerLevel))
                : Localization.Get("Other/TryAgain");
        if (_adsAvailable) RunGauge(true);
        if (_isLeaderboardActive && _leaderboardTableElement is not null) _leaderboardTableElement.UpdateLeaderboard();
        else UpdateEmoji(p.IsSuccess);

        // Exit hides the gauge and both buttons, so an opening after a payout has to switch them
        // on again.
        _uiGroupWithAd?.MultiplierArea.GameObject.SetActive(true);
        _claimButton?.GameObject.SetActive(true);
        if (_adsAvailable) _rejectButton?.GameObject.SetActive(true);

        // With no top band there is no drop to wait for, so the elements grow straight away.
        if (_topArea is null) { Expand(); return; }
        var top = _topArea;
        Tween.Kill(top);
        Tween.To(() => top.AnchoredPosition.Y, y => top.AnchoredPosition = new Vector2(top.AnchoredPosition.X, y), 0f, TopPanelDropTime)
            .SetEase(Ease.InExpo).SetTarget(top).OnComplete(Dropped);
    }

    /// <summary>
    /// With the ladder on, nothing grows until its animation calls back, so the player can't claim
    /// while the ranks are still moving.
    /// </summary>
    private void Dropped()
    {
        if (_isLeaderboardActive && _leaderboardTableElement is not null)
            _leaderboardTableElement.PlayUpdateAnimation(() =>
            {
                if (_adsAvailable) GrowRejectButton();
                Expand();
            });
        else Expand();
    }

    /// <summary>
    /// Interaction comes on as the growth tweens complete. With an empty list no tween would ever
    /// do that, so it is switched on directly.
    /// </summary>
    private void Expand()
    {
        foreach (var t in _shrinkedElements)
        {
            Tween.Kill(t);
            Tween.Scale(t, 1f, ShrinkElementsExpansionTime).SetEase(Ease.OutExpo).SetTarget(t).OnComplete(() => SetPlayerInteraction(true));
        }
        if (_shrinkedElements.Count == 0) SetPlayerInteraction(true);
    }

    private void UpdateEmoji(bool success)
    {
        _emojiBackground?.SetActive(success);
        if (_emojiImage is not null) _emojiImage.Sprite = success ? _victoryEmoji : _defeatEmoji;
        // The rays belong to a victory only. Their old tween is killed before a new endless turn
        // starts, at 360 degrees in 5 seconds.
        if (!success || _emojiBackground is null) return;
        var rays = _emojiBackground.Transform;
        _emojiBackgroundTweener?.Kill();
        rays.LocalEulerAngles = Vector3.Zero;
        _emojiBackgroundTweener = Tween.To(() => 0f, v => rays.LocalEulerAngles = new Vector3(0, 0, 360f * v), 1f, RaysTurnTime)
            .SetEase(Ease.Linear).SetLoops(-1).SetTarget(rays);
    }

    /// <summary>
    /// Locks or frees the buttons and, with ads, stops or restarts the gauge. Stopping it freezes
    /// ResultEarnedAmount at the multiplier reached, so callers lock first and read the amount
    /// afterwards.
    /// </summary>
    private void SetPlayerInteraction(bool on)
    {
        _interaction = on;
        if (_adsAvailable) RunGauge(on);
        if (_claimButton is not null) _claimButton.Interactable = on;
        if (_rejectButton is not null) _rejectButton.Interactable = on;
    }

    /// <summary>
    /// Starts the sweep from the left end, or just stops it. The old tween is killed in both cases,
    /// or two would move the same needle. The multiplier is read once before the first tick, so the
    /// amount fits the starting position.
    /// </summary>
    private void RunGauge(bool run)
    {
        var ad = _uiGroupWithAd;
        if (ad is null) return;
        var gauge = ad.MultiplierGauge;
        _gaugeTween?.Kill();
        _gaugeTween = null;
        if (!run) return;
        gauge.AnchoredPosition = ad.MultiplierGaugeStartPos.AnchoredPosition;
        var from = ad.MultiplierGaugeStartPos.AnchoredPosition;
        var to = ad.MultiplierGaugeEndPos.AnchoredPosition;
        UpdateMultiplier();
        _gaugeTween = Tween.To(() => 0f, v => { gauge.AnchoredPosition = Vector2.Lerp(from, to, v); UpdateMultiplier(); }, 1f, GaugeTime)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetTarget(gauge);
    }

    /// <summary>The multiplier under the gauge: the first segment right of it, else the last.</summary>
    public int MultiplierAt(float gaugeWorldX)
    {
        // Without segments the earned coins are paid unmultiplied.
        if (_multiplierFields.Length == 0) return 1;
        // Relies on the segments being ordered left to right. The comparison is strict: a needle
        // exactly on a segment's position already counts for the next one.
        foreach (var f in _multiplierFields)
            if (f.Field.Position.X > gaugeWorldX) return f.MultiplierValue;
        return _multiplierFields[^1].MultiplierValue;
    }

    private void UpdateMultiplier()
    {
        var gauge = _uiGroupWithAd?.MultiplierGauge;
        if (gauge is null || _params is null) return;
        // Multiplies the coins first earned, not the last result, so ticks don't compound: 150
        // coins under x5 give 750 however often this runs.
        ResultEarnedAmount = MultiplierAt(gauge.Position.X) * _params.EarnedCoin;
    }

    /// <summary>
    /// Holds only while the gauge is stopped, since its next tick sets the amount again.
    /// </summary>
    public void UpdateEarnedAmount(int amount) => ResultEarnedAmount = amount;

    public void UpdateMultiplierElement() => RunGauge(true);

    public void UpdateLeaderboard() => _leaderboardTableElement?.UpdateLeaderboard();

    /// <summary>
    /// Locking the panel first fixes the multiplier the player clicked on. If the request fails to
    /// connect the panel is freed again; otherwise it stays locked until the ad reports its result.
    /// </summary>
    public void RequestRewardedVideo()
    {
        var gate = _rewardedButton;
        if (gate is null) return;
        SetPlayerInteraction(false);
        gate.StartRewarded(gate.Reason, connected =>
        {
            if (!connected) SetPlayerInteraction(true);
            else gate.AdResulted += OnAdResulted;
        });
    }

    private void OnAdResulted(bool watched)
    {
        // Unsubscribes before acting, so that a second request doesn't leave this handler
        // subscribed twice.
        _rewardedButton!.AdResulted -= OnAdResulted;
        if (watched) CountDownAndExit();
        else SetPlayerInteraction(true);
    }

    public void OnClaimButtonClicked()
    {
        SetPlayerInteraction(false);
        CountDownAndExit();
    }

    public void OnRejectButtonClicked()
    {
        SetPlayerInteraction(false);
        // Must come after the lock: a running gauge would overwrite the plain amount with a
        // multiplied one.
        ResultEarnedAmount = _params?.EarnedCoin ?? 0;
        CountDownAndExit();
    }

    /// <summary>
    /// Only the label counts down to zero; ResultEarnedAmount keeps its value for Exit to pay.
    /// Killing the tweens on this panel first prevents two countdowns from both reaching Exit.
    /// </summary>
    private void CountDownAndExit()
    {
        var text = _earnedAmountText;
        int from = ResultEarnedAmount;
        Tween.Kill(this);
        Tween.To(() => (float)from, v => { if (text is not null) text.Value = KiloFormatter.KiloFormat((int)MathF.Round(v)); }, 0f, CountDownTime)
            .SetEase(Ease.OutCubic).SetUnscaled().SetTarget(this).OnComplete(Exit);
    }

    private void Exit()
    {
        _uiGroupWithAd?.MultiplierArea.GameObject.SetActive(false);
        _claimButton?.GameObject.SetActive(false);
        _rejectButton?.GameObject.SetActive(false);
        // The amount and the callback are copied now because the coins land later, when the
        // panel's state may have changed.
        int amount = ResultEarnedAmount;
        var done = _params?.OnCompleted;
        // The money is added at the animator's first callback; its last one waits another second
        // before OnCompleted runs. With no animator both run here in the same order.
        void First() => PlayerData.SetCurrencyAmount(PlayerData.CurrencyAmount + amount);
        void Last() => Tween.Delay(CompletionDelay, () => done?.Invoke(), unscaled: false);
        if (_movingCoin is null) { First(); Last(); return; }
        _movingCoin.Move(First, Last);
    }

    /// <summary>
    /// Puts the elements back to scale zero and the band to its parked position, because the next
    /// Open skips SetUp and relies on finding them so.
    /// </summary>
    public override void Close()
    {
        base.Close();
        if (_isLeaderboardActive) _leaderboardTableElement?.Reset();
        foreach (var t in _shrinkedElements)
        {
            Tween.Kill(t);
            t.LocalScale = Vector3.Zero;
        }
        _gaugeTween?.Kill();
        _gaugeTween = null;
        if (_topArea is not null)
        {
            Tween.Kill(_topArea);
            _topArea.AnchoredPosition = TopAreaClosedPosition;
        }
    }

    protected override void OnDestroy()
    {
        // The gauge and the rays loop without end, so they have to be killed explicitly; the last
        // call also stops a countdown.
        _gaugeTween?.Kill();
        _emojiBackgroundTweener?.Kill();
        Tween.Kill(this);
    }
}
