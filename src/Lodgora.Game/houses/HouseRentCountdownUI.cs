/*
 * Shows how long a group's stay still lasts, reading the time from the guests rather than counting
 * it down itself. The first AddCustomers starts the Countdown routine; later guests only join the
 * list, and each one-second pass takes the longest Duration in it, so added guests and shortened
 * stays show at the next pass. The routine ends when the time or the list runs out. Trigger events
 * scale the display in and out for the player, and a pointer press near the button leads through
 * PressButton to OnAdResulted, which cuts every guest's stay.
 */
using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The stay countdown over a house while a group of guests rents it: the remaining stay as mm:ss, a ring and a button
/// that shortens the stay after a rewarded ad.
/// </summary>
public class HouseRentCountdownUI : Component
{
    [SerializeField] private ModelRenderer? _countDownFill = default;
    [SerializeField] private GameObject? _countdownRoot = default;
    [SerializeField] private Sprite? _groupPhotoImage = default;
    [SerializeField] private ModelRenderer? _remainingTimeText = default;
    [SerializeField] private RewardedButtonBehaviour? _rewardedButtonBehaviour = default;
    [SerializeField] private ModelRenderer? _reduceTimeAmountText = default;
    [SerializeField] private Transform? _rewardedBG = default;
    [SerializeField] private Transform? _rewardedBGOpenPos = default;
    [SerializeField] private Transform? _rewardedBGOpenClosedPos = default;
    [SerializeField] private int _clickThreshold = 60;
    private int _durationSpan;
    private int _remainingTime;
    private readonly List<AIBase> _customers = new();
    private bool _isCountdownRunning;
    private Camera? _mainCam;
    private int _seconds, _minutes;
    private bool _isPlayerInTrigger;
    private float _fill;
    /// <summary>
    /// The second whose text is on display; -1 matches no ordinary remaining time, so the first
    /// text is written even when it is 00:00.
    /// </summary>
    private int _shownTime = -1;
    // the ring's step of each second: one linear tween of 0.95 s from where the ring is to the new share, made once
    // and played again (a new tween every second would be garbage every second)
    private Tweener? _fillTween;
    private float _fillFrom, _fillTo;

    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>The run's "mm:ss" texts by remaining second: the countdowns of every house show the same few.</summary>
    private sealed class TimeTexts
    {
        /// <summary>
        /// Filled ahead by MakeTimeTexts and on demand by SetTimeText; entries are not removed
        /// here.
        /// </summary>
        public readonly Dictionary<int, string> BySecond = new();
    }

    public bool IsCountdownRunning => _isCountdownRunning;
    public int RemainingTime => _remainingTime;
    public string TimeText { get; private set; } = "";
    public string ReduceText { get; private set; } = "";
    public float Fill => _fill;
    public IReadOnlyList<AIBase> Customers => _customers;

    public void AddCustomers(AIBase guest, float duration, Sprite? photo)
    {
        _customers.Add(guest);
        _mainCam ??= Camera.Main;
        // A running countdown keeps the span and photo of the guest who started it; a later guest
        // counts only through the list.
        if (_isCountdownRunning) return;
        _rewardedButtonBehaviour?.ToggleRewardedButton(true);
        if (_rewardedBG is not null && _rewardedBGOpenClosedPos is not null) _rewardedBG.LocalPosition = _rewardedBGOpenClosedPos.LocalPosition;
        SetReduceText();
        _groupPhotoImage = photo;
        // Set before the routine starts, so another guest added straight after cannot start a
        // second one.
        _isCountdownRunning = true;
        MakeTimeTexts((int)duration);
        // the ring's step is made as the countdown starts, not a second later
        if (_fillTween is not { IsActive: true })
        {
            _fillTween = MakeFillTween();
            // Paused until the first StepFill sets its ends and restarts it; running now, it would
            // move the ring between stale values.
            _fillTween.Pause();
        }
        StartRoutine(Countdown((int)duration));
    }

    /// <summary>Makes the texts of every second the countdown can show now, as it starts, rather than one each second.</summary>
    private static void MakeTimeTexts(int span)
    {
        var texts = World.Current.Services.Get<TimeTexts>().BySecond;
        // A span of 90 needs 91 texts, 90 down to 0, less those an earlier countdown made. A
        // negative span makes only the text for 0.
        for (int second = Math.Max(span, 0); second >= 0; second--)
            if (!texts.ContainsKey(second)) texts[second] = FormatTime(second);
    }

    /// <summary>
    /// Minutes are not carried into hours: 125 gives 02:05 and 6000 gives 100:00.
    /// </summary>
    private static string FormatTime(int seconds) => (seconds / 60).ToString("00") + ":" + (seconds % 60).ToString("00");

    /// <summary>
    /// Removing the last guest does not stop the display at once; the routine sees the empty list
    /// on its next pass.
    /// </summary>
    public void RemoveCustomer(AIBase guest) => _customers.Remove(guest);

    private void SetReduceText()
    {
        ReduceText = "-" + GameConfig.ReduceGroupTimeAmountMinutes.Value + " min";
        SetLabel(_reduceTimeAmountText, ReduceText);
    }

    private static void SetLabel(ModelRenderer? r, string text)
    {
        if (r is null) return;
        // Parts without a label are left alone, so plain shapes do not gain text.
        foreach (var p in r.Parts) if (p.Label is not null) p.Label = text;
    }

    private void SetFill(float v)
    {
        _fill = v;
        if (_countDownFill is not null && _countDownFill.Parts.Count > 0)
        {
            var p = _countDownFill.Parts[^1];
            p.Size = new Vector3(1.6f * v, p.Size.Y, p.Size.Z);
            // The centre moves with the width to hold the left edge at -0.8: v = 0.5 gives width
            // 0.8 and centre -0.4, so the bar runs from -0.8 to 0.
            p.Position = new Vector3(-0.8f + 0.8f * v, p.Position.Y, p.Position.Z);
        }
    }

    private IEnumerator Countdown(int span)
    {
        _isCountdownRunning = true;
        _countdownRoot?.SetActive(true);
        SetFill(1f);
        _durationSpan = span;
        // The root is active either way, but at scale 0 it is invisible until the player enters
        // the trigger.
        if (_countdownRoot is not null) Tween.Scale(_countdownRoot.Transform, _isPlayerInTrigger ? 1f : 0f, 0.5f).SetRecyclable();
        _remainingTime = span;
        SetReduceText();
        SetTimeText();
        FaceCamera(0.2f);
        yield return OneSecond;
        if (_rewardedBG is not null && _rewardedBGOpenPos is not null) Tween.MoveLocal(_rewardedBG, _rewardedBGOpenPos.LocalPosition, 0.5f).SetRecyclable();
        while (true)
        {
            // Tested before the time is read again, so a remaining time of 0 stays on display for
            // a second before the root is hidden. The empty-list test must also come first,
            // because LongestStay reads the first guest.
            if (_remainingTime <= 0 || _customers.Count == 0)
            {
                // the ring's step is kept, paused, for the house's next group
                _fillTween?.Pause();
                _isCountdownRunning = false;
                _countdownRoot?.SetActive(false);
                yield break;
            }
            // Truncated to whole seconds, so 59.8 shows as 00:59.
            _remainingTime = (int)LongestStay();
            // The share of the starting span: 150 s left of 200 gives 0.75. The zero case avoids a
            // division by zero.
            float target = _durationSpan == 0 ? 0f : (float)_remainingTime / _durationSpan;
            StepFill(target);
            FaceCamera(0.95f);
            SetTimeText();
            yield return OneSecond;
        }
    }

    /// <summary>Turns the display to face the camera (as every sign over the town does), when the camera is known.</summary>
    private void FaceCamera(float seconds)
    {
        if (_countdownRoot is null || _mainCam is null || !Alive(_mainCam)) return;
        var root = _countdownRoot.Transform;
        var look = _mainCam.Transform.Rotation;
        // Skips the tween when the display already faces the camera; while another tween runs on
        // the root, the turn is still asked for.
        if (root.Rotation == look && !Tween.IsTweening(root)) return;
        Tween.RotateQuaternion(root, look, seconds).SetRecyclable();
    }

    private void StepFill(float target)
    {
        // Both ends must be set before the restart, as SetFillStep reads them at each step. The
        // move starts from the ring's present fill, so an early or cut step does not make it jump.
        _fillFrom = _fill;
        _fillTo = target;
        if (_fillTween is { IsActive: true })
        {
            _fillTween.Restart();
            return;
        }
        _fillTween = MakeFillTween();
    }

    /// <summary>
    /// Progress runs from 0 to 1 and the real ends live in fields, which lets one tween serve every
    /// step. Without SetAutoKill(false) it would be gone after its first run and could not be
    /// restarted. Its 0.95 s fits inside the one-second pass.
    /// </summary>
    private Tweener MakeFillTween() => Tween.To(static () => 0f, SetFillStep, 1f, 0.95f).SetEase(Ease.Linear).SetAutoKill(false).SetTarget(this);

    private void SetFillStep(float progress) => SetFill(_fillFrom + (_fillTo - _fillFrom) * progress);

    /// <summary>The longest remaining stay among the group (there is at least one guest).</summary>
    private float LongestStay()
    {
        float longest = _customers[0].Duration;
        for (int i = 1; i < _customers.Count; i++)
        {
            float d = _customers[i].Duration;
            // Any comparison with NaN is false, so a NaN from the first guest would otherwise
            // never be replaced; a later NaN is passed over by the same rule.
            if (d > longest || float.IsNaN(longest)) longest = d;
        }
        return longest;
    }

    private void SetTimeText()
    {
        if (_remainingTime == _shownTime) return;
        _shownTime = _remainingTime;
        _minutes = _remainingTime / 60;
        _seconds = _remainingTime % 60;
        var texts = World.Current.Services.Get<TimeTexts>().BySecond;
        // Missing when a stay is longer than the spans prepared so far, such as a later guest with
        // a longer Duration than the first.
        if (!texts.TryGetValue(_remainingTime, out var text))
        {
            text = FormatTime(_remainingTime);
            texts[_remainingTime] = text;
        }
        TimeText = text;
        SetLabel(_remainingTimeText, TimeText);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other)) return;
        // Recorded even with no countdown running, so that one starting while the player stands
        // here opens at full size.
        _isPlayerInTrigger = true;
        if (_isCountdownRunning && _countdownRoot is not null) Tween.Scale(_countdownRoot.Transform, 1f, 0.5f).SetRecyclable();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other)) return;
        _isPlayerInTrigger = false;
        if (_isCountdownRunning && _countdownRoot is not null) Tween.Scale(_countdownRoot.Transform, 0f, 0.5f).SetRecyclable();
    }

    protected override void OnEnable() => InputController.PointerDown += OnPointerDown;

    protected override void OnDisable() => InputController.PointerDown -= OnPointerDown;

    private void OnPointerDown(Vector2 position)
    {
        if (!_isPlayerInTrigger || _customers.Count == 0 || _rewardedButtonBehaviour is not { IsInteractable: true } button) return;
        _mainCam ??= Camera.Main;
        if (_mainCam is null) return;
        var screen = _mainCam.WorldToScreenPoint(button.Transform.Position);
        // The press is matched by its distance on screen from the button's projected position:
        // with a threshold of 60, a distance of 59 counts and 60 does not.
        if (Vector2.Distance(position, new Vector2(screen.X, screen.Y)) >= _clickThreshold) return;
        Log.Info("ButtonClicked", this);
        PressButton(button);
    }

    private void PressButton(RewardedButtonBehaviour button)
    {
        // Turned off before the ad is requested and turned on again at once if there is no
        // connection; otherwise OnAdResulted decides.
        button.ToggleRewardedButton(false);
        button.StartRewarded(button._reason, connected =>
        {
            if (!connected) { button.ToggleRewardedButton(true); return; }
            button.AdResulted += OnAdResulted;
        });
    }

    private void OnAdResulted(bool watched)
    {
        if (_rewardedButtonBehaviour is null) return;
        // Unhooked first, so each connected press handles one result and the next press can hook
        // again.
        _rewardedButtonBehaviour.AdResulted -= OnAdResulted;
        if (watched)
        {
            // The setting is in minutes and the stays are in seconds: 2 gives 120.
            float seconds = GameConfig.ReduceGroupTimeAmountMinutes.Value * 60f;
            foreach (var c in _customers) c.ReduceTimeWithAds(seconds);
            // With under a second left for the longest stay, the button stays off for the rest of
            // this countdown; AddCustomers turns it on for the next group.
            if (_customers.Count > 0 && (int)_customers.Max(c => c.Duration) <= 0) return;
        }
        _rewardedButtonBehaviour.ToggleRewardedButton(true);
    }
}
