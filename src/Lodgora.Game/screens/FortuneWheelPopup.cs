/*
 * Runs one wheel spin from opening to reward. Open calls InitSlices, which picks a filling and
 * adds up its weights; a gem payment or a watched video then leads to OnSpinButtonClicked, which
 * draws and saves the prize and starts the tween. SpinEnded follows when the tween completes and,
 * after a delay, OpenWheelRewardUI queues the reward and closes the popup. _wheelTween doubles as
 * the spinning flag, and EndSpinNow uses it to finish an interrupted spin only once. The prize is
 * settled before anything moves, so the animation code never decides what is won.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The fortune wheel (content type "FortuneWheelPopup"): spun for gems or a video. The prize is drawn by weight
/// and saved before the wheel moves; the wheel then turns two to four times onto that slice and, a second after it
/// stops, the reward popup is queued and the wheel closes.
/// </summary>
public class FortuneWheelPopup : PopupView
{
    public const string SpinPurchase = "WheelSpin";
    /// <summary>
    /// Average speed in degrees per second, used only to get the duration. With the OutQuad ease
    /// the wheel starts at twice this speed and slows to a stop.
    /// </summary>
    public const float SpinSpeed = 400f;
    public const float RewardDelay = 1f;
    /// <summary>
    /// Largest offset from the slice's centre, as a fraction of the slice angle. It has to stay
    /// below 0.5: with 45-degree slices it gives 15.75 degrees either way, short of the edge at
    /// 22.5.
    /// </summary>
    public const float SliceJitter = 0.35f;

    [SerializeField] private FortuneWheelSet[] _wheelSets = [];
    [SerializeField] private FortuneWheelSliceElement[] _sliceUIElements = [];
    [SerializeField] private Text? _spinPriceText;
    [SerializeField] private Transform? _wheelParent;
    [SerializeField] private Button? _spinButton;
    [SerializeField] private Button? _closeButton;
    [SerializeField] private Button? _modalCloseButton;
    [SerializeField] private RewardedButtonBehaviour? _rewardedButton;
    private int _activeSetIndex;
    /// <summary>
    /// Sum of the weights handed out by the last InitSlices and upper end of the draw; zero means
    /// that no spin is possible.
    /// </summary>
    private float _totalChanceRange;
    private FortuneWheelSliceElement? _randomSelectedSlice;
    private Quaternion _wheelStartRotation = Quaternion.Identity;
    private Tweener? _wheelTween;
    private Tweener? _rewardDelay;
    private float _wheelAngle;
    /// <summary>
    /// Tells whether Close is subscribed to the modal button, so that repeated calls neither add it
    /// twice nor remove it twice.
    /// </summary>
    private bool _modalListening;

    public IReadOnlyList<FortuneWheelSliceElement> Slices => _sliceUIElements;
    public FortuneWheelSliceElement? SelectedSlice => _randomSelectedSlice;
    public float TotalChanceRange => _totalChanceRange;
    public int ActiveSetIndex => _activeSetIndex;
    /// <summary>
    /// False again during the delay between the wheel stopping and the reward being queued.
    /// </summary>
    public bool IsSpinning => _wheelTween is { IsActive: true, IsComplete: false };
    /// <summary>The wheel's angle about the view axis, in degrees, counted without wrapping.</summary>
    public float WheelAngle => _wheelAngle;
    public float TargetAngle { get; private set; }
    public Button? SpinButton => _spinButton;
    public Button? CloseControl => _closeButton;
    public Button? ModalCloseButton => _modalCloseButton;
    public RewardedButtonBehaviour? AdGate => _rewardedButton;
    public string SpinPrice => _spinPriceText?.Value ?? "";
    /// <summary>
    /// The setter copies the list, and a new filling shows only after the next InitSlices.
    /// </summary>
    public IReadOnlyList<FortuneWheelSet> WheelSets { get => _wheelSets; set => _wheelSets = value.ToArray(); }

    /// <summary>
    /// Call once, since each call adds the click listeners again. The modal button is left out
    /// because ListenToModal manages its listener.
    /// </summary>
    public void SetParts(FortuneWheelSet[] sets, FortuneWheelSliceElement[] slices, Text price, Transform wheel, Button spin, Button close,
        Button modalClose, RewardedButtonBehaviour adGate)
    {
        _wheelSets = sets;
        _sliceUIElements = slices;
        _spinPriceText = price;
        _wheelParent = wheel;
        _spinButton = spin;
        _closeButton = close;
        _modalCloseButton = modalClose;
        _rewardedButton = adGate;
        spin.OnClick.AddListener(SpinWithTicket);
        close.OnClick.AddListener(OnCloseButtonClicked);
        adGate.RewardedButton?.OnClick.AddListener(OnRewardedWheelButtonClicked);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ListenToModal(true);
    }

    protected override void OnDisable()
    {
        ListenToModal(false);
        // Matters when the object is disabled without Close or ClosePopup, which end the spin
        // themselves beforehand. No reward popup is queued here; the prize stays in the save.
        EndSpinNow(queueReward: false);
        base.OnDisable();
    }

    private void ListenToModal(bool listen)
    {
        if (_modalCloseButton is null || listen == _modalListening) return;
        _modalListening = listen;
        if (listen) _modalCloseButton.OnClick.AddListener(Close);
        else _modalCloseButton.OnClick.RemoveListener(Close);
    }

    public override void Open(PopupParams parameters)
    {
        if (SoundManager.HasInstance) SoundManager.Instance?.PlayPopupSlideOpen();
        ToggleModalClose(true);
        ListenToModal(true);
        if (_spinPriceText is not null) _spinPriceText.Value = GameConfig.ReqGemsForSpinWheel.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_wheelParent is not null)
        {
            if (_wheelStartRotation == Quaternion.Identity) _wheelStartRotation = _wheelParent.LocalRotation;
            _wheelParent.LocalRotation = _wheelStartRotation;
        }
        _wheelAngle = 0f;
        InitSlices();
        _spinButton?.GameObject.SetActive(true);
        base.Open(parameters);
    }

    // Put back on screen after another popup took its place: it comes back usable, never stuck in a spent spin.
    public override void Restore(object? argument)
    {
        // InitSlices is not called here, so the filling and its weights stay as they were before
        // the other popup came up.
        ToggleModalClose(true);
        ListenToModal(true);
        _spinButton?.GameObject.SetActive(true);
        if (_spinButton is not null) _spinButton.Interactable = PlayerData.GemAmount >= GameConfig.ReqGemsForSpinWheel.Value;
        if (_closeButton is not null) _closeButton.Interactable = true;
        base.Restore(argument);
    }

    public void InitSlices()
    {
        // Ten values are folded onto the fillings: with two, each gets five of them; with three,
        // the first would get four and the others three.
        _activeSetIndex = _wheelSets.Length == 0 ? 0 : Rng.Range(0, 10) % _wheelSets.Length;
        _totalChanceRange = 0f;
        if (_spinButton is not null) _spinButton.Interactable = PlayerData.GemAmount >= GameConfig.ReqGemsForSpinWheel.Value;
        if (_closeButton is not null) _closeButton.Interactable = true;
        // Leaving here or at the next check keeps the total at zero, so CanSpin refuses the spin.
        if (_wheelSets.Length == 0) return;
        var slices = _wheelSets[_activeSetIndex].WheelSlices;
        if (slices.Count == 0) return;
        for (int i = 0; i < _sliceUIElements.Length; i++)
        {
            // A filling shorter than the wheel starts over, and each repeat adds its weight to the
            // total again.
            var data = slices[i % slices.Count];
            // Gets the sum of the weights before it, so this has to run before the total grows. In
            // a filling that starts 20, 15, 10 the slices receive 0, 20 and 35.
            _sliceUIElements[i].Init(data, _totalChanceRange);
            _totalChanceRange += data.ChanceToGet;
        }
    }

    public void ToggleModalClose(bool show) => _modalCloseButton?.GameObject.SetActive(show);

    /// <summary>
    /// Takes gems, despite its name. All checks come before the payment, so a click during a spin
    /// or on a weightless wheel costs nothing.
    /// </summary>
    public void SpinWithTicket()
    {
        int price = GameConfig.ReqGemsForSpinWheel.Value;
        if (PlayerData.GemAmount < price || IsSpinning) return;
        if (!CanSpin()) return;
        PlayerData.PayGems(price, SpinPurchase, SpinPurchase, 1);
        OnSpinButtonClicked();
    }

    public void OnRewardedWheelButtonClicked()
    {
        var gate = _rewardedButton;
        if (gate is null || IsSpinning || !CanSpin()) return;
        // Switched off before the request, so a second click cannot start another video; it comes
        // back if the connection fails or the video is not watched to its reward.
        gate.ToggleRewardedButton(false);
        gate.StartRewarded(gate.Reason, connected =>
        {
            if (!connected) gate.ToggleRewardedButton(true);
            else gate.AdResulted += OnRewardedWheelAdsWatched;
        });
    }

    public void OnRewardedWheelAdsWatched(bool watched)
    {
        // Unsubscribes first, so one video gives at most one spin and the next request does not
        // add up handlers.
        _rewardedButton!.AdResulted -= OnRewardedWheelAdsWatched;
        if (watched) OnSpinButtonClicked();
        else _rewardedButton.ToggleRewardedButton(true);
    }

    public void OnCloseButtonClicked() => ClosePopup();

    // A wheel whose weights sum to nothing has no prize to land on: it is not spun and nothing is paid.
    private bool CanSpin()
    {
        if (_totalChanceRange > 0f && _sliceUIElements.Length > 0) return true;
        Log.Warning("FortuneWheelPopup: the slices have no weight; the wheel is not spun.");
        return false;
    }

    /// <summary>The slice a draw in [0, total] lands on: the smallest bound above it; a draw of the total, the last slice with weight.</summary>
    public FortuneWheelSliceElement? SliceFor(float draw)
    {
        FortuneWheelSliceElement? lastWithWeight = null;
        // The sort is stable, so of two equal bounds the slice earlier on the wheel wins. A
        // weightless slice shares the bound of the one before it and is therefore passed over.
        foreach (var slice in _sliceUIElements.OrderBy(s => s.ChanceToGet))
        {
            // Strictly greater: with bounds 20, 35, 45 a draw of 40 gives the third slice, and a
            // draw of exactly 20 the second.
            if (slice.ChanceToGet > draw) return slice;
            if (slice.SliceData is { ChanceToGet: > 0f }) lastWithWeight = slice;
        }
        return lastWithWeight;
    }

    /// <summary>
    /// Takes no payment itself; the gem and video paths come here once theirs is settled.
    /// </summary>
    public void OnSpinButtonClicked()
    {
        if (!CanSpin() || IsSpinning) return;
        var slice = SliceFor(Rng.Range(0f, _totalChanceRange));
        // Nothing has been changed up to here, so leaving without a slice keeps the popup usable.
        if (slice?.SliceData is not { } data) return;
        if (SoundManager.HasInstance) SoundManager.Instance?.PlayFortuneWheel(true);
        // From here to the end of the spin the ways out and the spin buttons are locked; Open or
        // Restore unlocks the closing controls and the gem button.
        ListenToModal(false);
        ToggleModalClose(false);
        _spinButton?.GameObject.SetActive(false);
        _rewardedButton?.GameObject.SetActive(false);
        if (_closeButton is not null) _closeButton.Interactable = false;
        _randomSelectedSlice = slice;
        PlayerData.FortuneWheelRewardSave.Add(new FortuneWheelRewardData(data));
        // written now, so that a game killed while the wheel turns still finds the prize at its next start
        PlayerStats.SaveDirtyStats(waitForWrite: true);

        int m = _sliceUIElements.Length;
        float a = 360f / m;
        int k = Array.IndexOf(_sliceUIElements, slice);
        float j = Rng.Range(-SliceJitter * a, SliceJitter * a);
        int turns = Rng.Range(2, 5);
        // Negative because slices count counter-clockwise and the wheel turns clockwise to bring
        // one to the pointer. With eight slices, k = 2, j = 0 and three turns it is -(112.5 +
        // 1080) = -1192.5 degrees.
        TargetAngle = -(j + a * (k + 0.5f) + 360f * turns);
        var wheel = _wheelParent;
        float from = _wheelAngle;
        // The distance sets the time, so more turns last longer: 1192.5 degrees from zero take
        // about 3 seconds.
        float duration = MathF.Abs(TargetAngle - from) / SpinSpeed;
        // The getter returns the captured start angle, while the setter moves the wheel and
        // updates _wheelAngle.
        _wheelTween = Tween.To(() => from, v => SetWheelAngle(wheel, v), TargetAngle, duration)
            .SetEase(Ease.OutQuad).SetTarget(this).OnComplete(SpinEnded);
    }

    private void SetWheelAngle(Transform? wheel, float angle)
    {
        _wheelAngle = angle;
        // Computed from the start rotation each time instead of adding small steps, so rounding
        // errors do not build up over the turns.
        if (wheel is not null) wheel.LocalRotation = _wheelStartRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }

    private void SpinEnded()
    {
        _wheelTween = null;
        if (SoundManager.HasInstance) SoundManager.Instance?.StopFortuneWheel();
        _rewardDelay?.Kill();
        // The delay is not stopped when the popup is closed, only by OnDestroy or a newer spin, so
        // the reward still gets queued.
        _rewardDelay = Tween.Delay(RewardDelay, OpenWheelRewardUI, unscaled: true);
    }

    // Closed or taken down while turning: the wheel stops on its slice at once and the spin ends once, so the
    // sound stops and the drawn prize (saved already) is offered by its reward popup.
    private void EndSpinNow(bool queueReward)
    {
        if (!IsSpinning) return;
        var tween = _wheelTween!;
        // Cleared first, which makes IsSpinning false: a later call, such as the one from
        // OnDisable after Close, returns at the guard and cannot queue a second reward.
        _wheelTween = null;
        tween.Kill();
        // Jumps to the planned angle, so the wheel shows the slice that was saved.
        SetWheelAngle(_wheelParent, TargetAngle);
        if (SoundManager.HasInstance) SoundManager.Instance?.StopFortuneWheel();
        if (queueReward) QueueRewardPopup();
    }

    public void OpenWheelRewardUI()
    {
        _rewardDelay = null;
        QueueRewardPopup();
        // The popup may have been closed during the delay, in which case only the reward is
        // queued.
        if (IsShown) ClosePopup();
    }

    /// <summary>
    /// The parameters carry no prize; the drawn one is in PlayerData.FortuneWheelRewardSave.
    /// Without a popup navigator nothing is queued and the prize stays there.
    /// </summary>
    private static void QueueRewardPopup() => Nav.Popup?.Register(new FortuneWheelRewardParams());

    public override void ClosePopup()
    {
        ToggleModalClose(false);
        // Close makes the same call; whichever runs second finds no spin left to end.
        EndSpinNow(queueReward: true);
        base.ClosePopup();
    }

    public override void Close()
    {
        if (SoundManager.HasInstance) SoundManager.Instance?.PlayPopupSlideClose();
        EndSpinNow(queueReward: true);
        base.Close();
    }

    protected override void OnDestroy()
    {
        // Both tweens call back into this object, so neither may outlive it. A prize already drawn
        // remains in the save.
        _wheelTween?.Kill();
        _rewardDelay?.Kill();
        base.OnDestroy();
    }
}
