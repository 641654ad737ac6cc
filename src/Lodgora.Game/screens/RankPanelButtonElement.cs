/*
 * Keeps the HUD's rank button in step with the player's score and leads the rank-up tutorial from
 * this button to the prize box. While enabled it listens to score and box stats, phone closings
 * and language changes, and from these redraws the rating, the level and the badge.
 * CheckRedeemableRewards is the meeting point: it decides on the badge and also starts a tutorial
 * guide that was waiting for a box. The guide freezes the player, closes the phones and shows a
 * hand over the button; a press moves the hand to the box once one is ready.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The HUD's rank button: the average rating and the shown rank level, a pulse with a green or red rating when
/// the rating changes, and a pulsing badge while a prize box waits. A press opens the rank phone.
/// </summary>
public class RankPanelButtonElement : Component, ITutorialUIElement
{
    private sealed class State { public Action<Action?>? Open; }
    private static State S => World.Current.Services.Get<State>();

    public const float BadgeInterval = 2.5f;

    /// <summary>Raised when the button is pressed; the rank phone opens on it.</summary>
    public static event Action<Action?>? OpenPhoneRankPanel { add => S.Open += value; remove => S.Open -= value; }

    [SerializeField] private Text? _starText;
    [SerializeField] private GameObject? _starImage;
    [SerializeField] private GameObject? _infoText;
    [SerializeField] private Transform? _infoImage;
    /// <summary>
    /// Resting scale taken in Start; pulses grow from it and resets return to it, so it must be
    /// read before the first animation.
    /// </summary>
    private Vector3 _initialInfoImageScale = Vector3.One;
    [SerializeField] private Text? _rankText;
    [SerializeField] private Transform? _warningImage;
    private Vector3 _defaultWarningImageLocalScale = Vector3.One;
    private Routine? _warningRoutine;
    /// <summary>
    /// The badge's reusable punch tween; null makes the next pulse run build a new one.
    /// </summary>
    private Tweener? _badgePunch;
    [SerializeField] private Transform? _tutorialTarget = null;
    [SerializeField] private GameObject? _tutorialUIMask = null;
    [SerializeField] private GameObject? _tutorialUIMaskPrizeBox = null;
    private bool _tutorialSubscribed;
    /// <summary>
    /// Set when the rank-up step started with no box ready; CheckRedeemableRewards starts the guide
    /// once a box is earned.
    /// </summary>
    private bool _rankUpWaitsForBox;
    /// <summary>
    /// Rating at the last update. Zero means there was none, and then no change animation plays.
    /// </summary>
    private float _previousRating;
    private bool _created;
    private readonly List<BaseStat> _stats = new();

    public string RatingText => _starText is not null && _starText.GameObject.ActiveSelf ? _starText.Value : "";
    public Color RatingColor => _starText?.Color ?? Color.White;
    public string RankText => _rankText?.Value ?? "";
    public bool BadgeShown => _warningImage is not null && _warningImage.GameObject.ActiveSelf;
    public bool IsPulsing => _infoImage is not null && Tween.IsTweening(_infoImage);
    public GameObject? TutorialMask => _tutorialUIMask;
    public GameObject? PrizeBoxTutorialMask => _tutorialUIMaskPrizeBox;

    /// <summary>Scene wiring of the rank-up tutorial: the hand over this button (placed at the target) and the one over the prize box.</summary>
    public void SetTutorialParts(Transform target, GameObject buttonMask, GameObject prizeBoxMask)
    {
        _tutorialTarget = target;
        _tutorialUIMask = buttonMask;
        _tutorialUIMaskPrizeBox = prizeBoxMask;
    }

    /// <summary>Scene wiring of the button's parts.</summary>
    public void SetParts(Text starText, GameObject starImage, GameObject infoText, Transform infoImage, Text rankText, Transform warningImage)
    {
        _starText = starText;
        _starImage = starImage;
        _infoText = infoText;
        _infoImage = infoImage;
        _rankText = rankText;
        _warningImage = warningImage;
    }

    protected override void Start()
    {
        // Lets the setup run once, so the click listener is not added twice and the resting scales
        // are not read again in mid-animation.
        if (_created) return;
        _created = true;
        if (_infoImage is not null) _initialInfoImageScale = _infoImage.LocalScale;
        if (_warningImage is not null) _defaultWarningImageLocalScale = _warningImage.LocalScale;
        GetComponent<Button>()?.OnClick.AddListener(OpenRankPanel);
        SetAverageStar();
        CheckRedeemableRewards();
    }

    protected override void OnEnable()
    {
        // Remembers the very stat objects subscribed to, so OnDisable detaches from those even if
        // the registry holds others by then.
        _stats.Clear();
        foreach (var key in new[] { "RealRankScore", "TotalClaimedTaskReward" })
            if (PlayerStats.Registry.TryGetValue(key, out var s)) { s.Changed += UpdatedTotalScore; _stats.Add(s); }
        if (PlayerStats.Registry.TryGetValue("PrizeBoxLevel", out var p)) { p.Changed += UpdatedPrizeBoxLevel; _stats.Add(p); }
        PhonePanelBase.PhonePanelStatusChanged += PhonePanelStatusChanged;
        if (GameController.HasInstance && GameController.Instance is { } game) game.LanguageChanged += OnLanguageChanged;
        // The level may have changed while the button was disabled and no handler was attached.
        UpdatedPrizeBoxLevel();
    }

    protected override void OnDisable()
    {
        // Each stat had one of the two handlers; removing one that was never added does nothing,
        // so both can be removed without telling the stats apart.
        foreach (var s in _stats) { s.Changed -= UpdatedTotalScore; s.Changed -= UpdatedPrizeBoxLevel; }
        _stats.Clear();
        PhonePanelBase.PhonePanelStatusChanged -= PhonePanelStatusChanged;
        if (GameController.HasInstance && GameController.Instance is { } game) game.LanguageChanged -= OnLanguageChanged;
    }

    protected override void OnDestroy() => UnsubscribeTutorialEvents();

    public void UpdatedTotalScore()
    {
        SetAverageStar();
        CheckRedeemableRewards();
    }

    public void UpdatedPrizeBoxLevel()
    {
        var rank = RankManager.Instance;
        if (rank is null || rank.RankTypes.Count == 0 || _rankText is null) return;
        _rankText.Value = PhoneRankPanelComponent.LevelText(rank.GetCurrentRankType().RankLevel);
    }

    private void OnLanguageChanged() => UpdatedPrizeBoxLevel();

    public void SetAverageStar()
    {
        float average = RankManager.Instance?.GetAverageScore() ?? 0f;
        // Must run before _previousRating is overwritten, since it compares the new average with
        // the old one.
        PlayRatingChangeAnimation(average);
        _previousRating = average;
        bool oldProfile = !GameConfig.NewProfileUIEnabled;
        if (average != 0f)
        {
            if (oldProfile) _infoText?.SetActive(false);
            if (_starText is not null)
            {
                // Rounds down to one decimal: 4.28 becomes 42.8, then 42, and shows 4.2. The small
                // addition keeps a 4.3 that floats store as slightly less, such as 42.99999 after
                // the multiplication, from showing as 4.2.
                _starText.Value = (MathF.Floor(average * 10f + 1e-4f) / 10f).ToString("0.0", CultureInfo.InvariantCulture);
                _starText.GameObject.SetActive(true);
            }
            _starImage?.SetActive(true);
        }
        else
        {
            // The hint text and the rating swap places, but the hint is touched only while the new
            // profile UI is off.
            if (oldProfile) _infoText?.SetActive(true);
            _starText?.GameObject.SetActive(false);
            _starImage?.SetActive(false);
        }
    }

    public void PlayRatingChangeAnimation(float average)
    {
        if (_previousRating == 0f) return;
        // Ends a pulse still running and restores scale and colour, so the new one starts from
        // rest. It has to precede the colouring below because it turns the text white.
        ResetInfoImage();
        if (_infoImage is not null)
            Tween.Scale(_infoImage, _initialInfoImageScale * 1.2f, 0.2f).SetLoops(4, LoopType.Yoyo).SetTarget(_infoImage).OnComplete(ResetInfoImage).SetRecyclable();
        if (_starText is not null)
            _starText.Color = average > _previousRating ? UiPalette.Green : average < _previousRating ? UiPalette.Red : Color.White;
    }

    public void ResetInfoImage()
    {
        if (_infoImage is not null)
        {
            Tween.Kill(_infoImage);
            _infoImage.LocalScale = _initialInfoImageScale;
        }
        if (_starText is not null) _starText.Color = Color.White;
    }

    public void CheckRedeemableRewards()
    {
        var rank = RankManager.Instance;
        if (rank is null || _warningImage is null) return;
        int earned = rank.CalculateCurrentRankLevel();
        // A box waits while fewer are claimed than earned: 2 claimed and 3 earned show the badge,
        // 3 and 3 hide it. It is also hidden once the earned level passes the rank count, as 16
        // does with 15 ranks.
        if (PlayerData.PrizeBoxLevel >= earned || earned >= rank.RankTypes.Count + 1)
        {
            StopBadge();
            _warningImage.GameObject.SetActive(false);
            return;
        }
        _warningImage.GameObject.SetActive(true);
        // Stops the running pulse before starting another, so repeated checks never leave two
        // routines on one badge.
        StopBadge();
        if (GameObject.ActiveInHierarchy) _warningRoutine = StartRoutine(WarningButtonRoutine());
        // Only a guide held back earlier starts here, and only if rank-up is still the tutorial's
        // current step.
        if (_rankUpWaitsForBox && RankUpIsCurrent && GameObject.ActiveInHierarchy) StartRankUpGuide();
    }

    private void StopBadge()
    {
        if (_warningRoutine is not null) { StopRoutine(_warningRoutine); _warningRoutine = null; }
        if (_warningImage is null) return;
        _warningImage.LocalScale = _defaultWarningImageLocalScale;
        Tween.Kill(_warningImage);
        // The tween was just killed and cannot be replayed, so the reference is dropped.
        _badgePunch = null;
    }

    /// <summary>
    /// Loops without end until StopBadge stops it: a half-second punch, then the next one 2.5
    /// seconds after the last began.
    /// </summary>
    public IEnumerator WarningButtonRoutine()
    {
        var wait = new WaitForSeconds(BadgeInterval);
        while (true)
        {
            // one punch made per pulse run and replayed, so a pulsing badge costs nothing frame by frame
            if (_badgePunch is { IsActive: true }) _badgePunch.Restart();
            else if (_warningImage is not null)
                _badgePunch = Tween.PunchScale(_warningImage, _defaultWarningImageLocalScale * 0.9f, 0.5f, 10, 1f).SetAutoKill(false);
            yield return wait;
        }
    }

    public void PhonePanelStatusChanged(bool open)
    {
        if (open) return;
        // A box may have been claimed or earned while the phone was open, so the badge is judged
        // again on closing.
        CheckRedeemableRewards();
        // the rank phone closed with the box still to tap: the hand goes back to the button that opens it
        if (_tutorialUIMaskPrizeBox is { ActiveSelf: true } && RankUpIsCurrent && _tutorialUIMask is not null)
        {
            _tutorialUIMaskPrizeBox.SetActive(false);
            if (_tutorialTarget is not null) _tutorialUIMask.Transform.Position = _tutorialTarget.Position;
            _tutorialUIMask.SetActive(true);
        }
    }

    /// <summary>
    /// Stricter than RankUpDone being false: the step must be unfinished and also be the one the
    /// tutorial is on now.
    /// </summary>
    private static bool RankUpIsCurrent
        => TutorialManager.HasInstance && TutorialManager.Instance is { } tutorial
           && tutorial.RankUpTutorialStep is { IsTutorialCompleted: false } step && ReferenceEquals(tutorial.CurrentStep, step);

    /// <summary>The button's press: opens the rank phone (ignored while a finger holds the play area).</summary>
    public void OpenRankPanel()
    {
        if (InputController.IsPressed) return;
        // Read before the handlers run, so nothing they do to the step alters this choice; the
        // switch itself still checks the current step.
        bool rankUpRunning = !RankUpDone;
        S.Open?.Invoke(null);
        // the phone decides, as it opens, whether a box is ready: the hand moves over the box only then
        if (rankUpRunning) SwitchToPrizeBoxTutorialMask();
    }

    private static bool RankUpDone
    {
        get
        {
            var step = TutorialManager.HasInstance ? TutorialManager.Instance?.RankUpTutorialStep : null;
            // No tutorial, or a destroyed step, counts as done, so nothing is subscribed and no
            // hand is moved.
            return step is null || !Alive(step) || step.IsTutorialCompleted;
        }
    }

    public void SwitchToPrizeBoxTutorialMask()
    {
        var tutorial = TutorialManager.HasInstance ? TutorialManager.Instance : null;
        if (tutorial?.RankUpTutorialStep is not { } step || !ReferenceEquals(tutorial.CurrentStep, step)) return;
        // Without a ready box the hand stays on this button, since a hand over a closed box would
        // ask for a tap that claims nothing.
        if (_tutorialUIMask is null || !GameObject.ActiveInHierarchy || !PlayerData.ClaimPrizeBox) return;
        _tutorialUIMask.SetActive(false);
        _tutorialUIMaskPrizeBox?.SetActive(true);
    }

    /// <summary>Follows the tutorial's starts while its rank-up step is still to do.</summary>
    public void SubscribeTutorialEvents()
    {
        if (_tutorialSubscribed || RankUpDone) return;
        TutorialManager.TutorialStarted += OnTutorialStarted;
        _tutorialSubscribed = true;
    }

    public void UnsubscribeTutorialEvents()
    {
        if (!_tutorialSubscribed) return;
        TutorialManager.TutorialStarted -= OnTutorialStarted;
        _tutorialSubscribed = false;
    }

    /// <summary>
    /// The rank-up step starts: the player stands still, every phone closes and the hand points at this button.
    /// A step that starts before the first box is earned waits for the box: the hand turns the kiosks off, so a
    /// frozen player could never host the guests whose stars earn it.
    /// </summary>
    public void OnTutorialStarted(string id)
    {
        // The tutorial event can reach a button that is destroyed or belongs to a world other than
        // the current one; such a button must not freeze the player or close phones.
        if (!Alive(this) || !World.HasCurrent || !ReferenceEquals(World, World.Current)) return;
        var step = TutorialManager.HasInstance ? TutorialManager.Instance?.RankUpTutorialStep : null;
        if (step is null || step.TutorialId != id || !GameObject.ActiveInHierarchy) return;
        // With no rank manager there is nothing to wait for, and the guide starts at once.
        if (RankManager.Instance is { } rank && !PhoneRankPanelComponent.IsPrizeBoxReady(rank))
        {
            _rankUpWaitsForBox = true;
            return;
        }
        StartRankUpGuide();
    }

    private void StartRankUpGuide()
    {
        // Cleared first, because closing the phones below can lead back through
        // PhonePanelStatusChanged to CheckRedeemableRewards, which would start the guide again
        // while the flag was set.
        _rankUpWaitsForBox = false;
        var player = InGameController.HasInstance ? InGameController.Instance?.CurrentLevel?.Player : null;
        // Falls back to a scene search when the current level gives no player.
        player ??= FindObjectOfType<PlayerController>();
        player?.PlayerMovementController?.TogglePlayerMovement(false);
        // Hidden before the phones close, so the closing handler does not find it active and move
        // the hand a second time.
        _tutorialUIMaskPrizeBox?.SetActive(false);
        if (_tutorialUIMask is not null)
        {
            if (_tutorialTarget is not null) _tutorialUIMask.Transform.Position = _tutorialTarget.Position;
            _tutorialUIMask.SetActive(true);
        }
        // The search includes inactive phones, and closing comes last, when the hand and the flag
        // are already in their final state.
        foreach (var phone in FindObjectsOfType<PhonePanelBase>(true)) phone.Close();
    }
}
