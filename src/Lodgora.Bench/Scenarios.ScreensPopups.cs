using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Bench;

public static partial class Scenarios
{
    [ModuleInitializer]
    internal static void AddScreensPopupsScenario() => All.Add(new Scenario("screens_popups", ScreensPopups));

    /// <summary>Frames between two turns of the skin preview.</summary>
    public const int PreviewTurnEveryFrames = 120;

    /// <summary>
    /// The real game headless at LateInitialized, played through three popups with the draw list built every frame
    /// (after the town alone, for comparison): the skin popup open with its preview camera on (the preview turned by
    /// a drag every 2 s; headless the camera draws nothing, so this is the game's side of it), the fortune wheel
    /// spun again and again (spin, reward popup, claim, coins flying, the wheel back), and the daily calendar
    /// claimed day after day (its coins, then its tickets flying to the HUD). Each phase reports its mean and p99
    /// frame time and the bytes of its steady frames (frames that start or end no spin, flight, claim, turn or popup);
    /// the other frames are reported apart, by what they start or end. Whether the preview camera renders is printed
    /// while the skin popup is open and after the last phase.
    /// </summary>
    private static IEnumerable<(string, string)> ScreensPopups(int frames)
    {
        var results = new List<(string, string)>();
        var dir = Directory.CreateTempSubdirectory("lodgora-bench-popups-");
        try
        {
            using var host = new HeadlessHost();
            StartToLateInitialized(host, dir.FullName, 300);
            PlayerData.GemAmount = 1_000_000;
            CloseEverything(host);
            var preview = Component.FindObjectOfType<SkinRenderTextureCameraController>(true);

            var phases = new (string Name, PopupPhase Phase)[]
            {
                ("town", new TownPhase()),
                ("skin", new SkinPhase()),
                ("wheel", new WheelPhase()),
                ("daily", new DailyPhase()),
            };
            foreach (var (name, phase) in phases)
            {
                var run = new PhaseRun(host, phase);
                // long enough for the runtime's tiered compiler to settle, so the figures are the steady state
                run.Play(2000, measure: false);
                run.Play(frames, measure: true);
                results.AddRange(run.Figures("screens_popups_" + name));
                if (phase is SkinPhase) results.Add(("screens_popups_skin_preview_rendering", (preview?.IsRendering ?? false) ? "true" : "false"));
                phase.Finish(host);
                CloseEverything(host);
            }
            results.Add(("screens_popups_preview_rendering_after", (preview?.IsRendering ?? false) ? "true" : "false"));
            host.Quit();
        }
        finally { RemoveDataDir(dir); }
        return results;
    }

    /// <summary>Closes whatever popup is up and lets its animation end.</summary>
    private static void CloseEverything(HeadlessHost host)
    {
        for (int i = 0; i < 600; i++)
        {
            if (Nav.Popup?.ActivePopupView is { IsAnimating: false } shown) shown.ClosePopupNow();
            host.Step(1f / 60f);
            if (Nav.Popup?.ActivePopupView is null && i > 30) break;
        }
    }

    /// <summary>What the player does in one popup: asked before every frame, it may queue a press or a release and names what that starts.</summary>
    private abstract class PopupPhase
    {
        /// <summary>The animators whose flights count as starts.</summary>
        public virtual IEnumerable<MovingCoinAnimator>? Animators => null;

        /// <summary>The input for the coming frame, and what it starts; null when the player waits.</summary>
        public abstract string? Act(HeadlessHost host, int frame);

        public virtual void Finish(HeadlessHost host) { }

        /// <summary>Where the last press went down; <see cref="PhaseRun"/> releases it there the next frame.</summary>
        public Vector2? PressedAt { get; set; }

        /// <summary>Presses the centre of a control this frame.</summary>
        protected bool Press(HeadlessHost host, GameObject? control)
        {
            if (control is null || !control.ActiveInHierarchy || control.Transform is not RectTransform rt) return false;
            var centre = rt.GetScreenRect().Center;
            host.World.Ui.PointerDown(centre);
            PressedAt = centre;
            return true;
        }
    }

    /// <summary>The same town with no popup, for comparison.</summary>
    private sealed class TownPhase : PopupPhase
    {
        public override string? Act(HeadlessHost host, int frame) => null;
    }

    private sealed class SkinPhase : PopupPhase
    {
        private Vector2 _centre;
        private int _dragStep;

        public override string? Act(HeadlessHost host, int frame)
        {
            if (Nav.Popup!.ActivePopupView is not SkinCustomizationPopup popup)
            {
                if (Nav.Popup.ActivePopupView is null && !Nav.Popup.ExistsInQueue(GameContentTypes.SkinCustomizationPopup))
                {
                    Nav.Popup.Register(GameContentTypes.SkinCustomizationPopup);
                    return "open";
                }
                return null;
            }
            if (popup.IsAnimating) return null;
            // a drag on the picture: press, one step to the right (the turn starts), release
            if (_dragStep == 0 && frame % PreviewTurnEveryFrames != 0) return null;
            switch (_dragStep++)
            {
                case 0:
                    _centre = ((RectTransform)popup.GetComponentInChildren<RenderCharacterRotationController>()!.Transform).GetScreenRect().Center;
                    host.World.Ui.PointerDown(_centre);
                    break;
                case 1:
                    host.World.Ui.PointerMove(_centre + new Vector2(24, 0));
                    break;
                default:
                    host.World.Ui.PointerUp(_centre + new Vector2(24, 0));
                    _dragStep = 0;
                    break;
            }
            return "turn";
        }

        public override void Finish(HeadlessHost host)
        {
            if (Nav.Popup!.ActivePopupView is SkinCustomizationPopup popup) popup.OnCloseButtonClicked();
        }
    }

    private sealed class WheelPhase : PopupPhase
    {
        private MovingCoinAnimator[]? _animators;

        public override IEnumerable<MovingCoinAnimator>? Animators
            => _animators ??= Nav.Popup!.GetPopupView(GameContentTypes.FortuneWheelRewardPopup)?.GetComponentsInChildren<MovingCoinAnimator>(true);

        public override string? Act(HeadlessHost host, int frame)
        {
            switch (Nav.Popup!.ActivePopupView)
            {
                case FortuneWheelPopup { IsAnimating: false, IsSpinning: false } wheel when wheel.SpinButton is { Interactable: true } spin:
                    return Press(host, spin.GameObject) ? "press" : null;
                case FortuneWheelRewardPopup { IsAnimating: false } reward when reward.CurrentReward is not null && reward.ClaimButtons.Count > 0:
                    return Press(host, reward.ClaimButtons[0].GameObject) ? "press" : null;
                case null when !Nav.Popup.ExistsInQueue(GameContentTypes.FortuneWheelPopup) && !Nav.Popup.ExistsInQueue(GameContentTypes.FortuneWheelRewardPopup):
                    // with the wheel switched off remotely the reward popup does not bring it back: the player opens it again
                    Nav.Popup.Register(GameContentTypes.FortuneWheelPopup);
                    return "open";
                default:
                    return null;
            }
        }
    }

    private sealed class DailyPhase : PopupPhase
    {
        private MovingCoinAnimator[]? _animators;

        public override IEnumerable<MovingCoinAnimator>? Animators
            => _animators ??= Nav.Popup!.GetPopupView(InGamePanel.DailyRewardPopup)?.GetComponentsInChildren<MovingCoinAnimator>(true);

        public override string? Act(HeadlessHost host, int frame)
        {
            switch (Nav.Popup!.ActivePopupView)
            {
                case DailyRewardPanel { IsAnimating: false } panel when panel.CurrentItem is not null && panel.ClaimButton is { } claim && claim.GameObject.ActiveSelf:
                    return Press(host, claim.GameObject) ? "press" : null;
                case null when !Nav.Popup.ExistsInQueue(InGamePanel.DailyRewardPopup):
                    // the next day: yesterday's card was the last one claimed
                    PlayerData.LastDailyLogin = PlayerData.DailyLoginCurrentDate.Date.AddDays(-1);
                    DailyRewardPanel.OpenDailyRewardPanel();
                    return "open";
                default:
                    return null;
            }
        }
    }

    /// <summary>
    /// Plays a phase frame by frame and keeps each frame's time and bytes, as a steady frame or under what it started
    /// or ended. With --alloc-sources the steady frames' allocation sources are printed too.
    /// </summary>
    private sealed class PhaseRun(HeadlessHost host, PopupPhase phase)
    {
        private readonly List<(double Ms, long Bytes, string Label)> _frames = new();
        private readonly HashSet<MovingCoinAnimator> _pending = new(ReferenceEqualityComparer.Instance);
        private readonly FrameEvents _events = new(host.World);
        private AllocationProbe? _probe;
        private int _frame;

        public void Play(int frames, bool measure)
        {
            var watch = new Stopwatch();
            _probe = measure && ShowAllocationSources ? new AllocationProbe() : null;
            host.World.AllocationProbe = _probe;
            for (int i = 0; i < frames; i++)
            {
                _frame++;
                var shownBefore = Nav.Popup!.ActivePopupView;
                bool spinningBefore = shownBefore is FortuneWheelPopup { IsSpinning: true };
                bool animatingBefore = shownBefore is { IsAnimating: true };
                bool closingBefore = shownBefore is { IsClosing: true };
                var balanceBefore = (PlayerData.CurrencyAmount, PlayerData.TicketAmount, PlayerData.GemAmount, PlayerData.FortuneWheelRewardSave.Count);
                int tweensBefore = host.World.Tweens.ActiveCount;
                _pending.Clear();
                foreach (var a in phase.Animators ?? [])
                    if (a.IsPending) _pending.Add(a);

                _events.BeginFrame();
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                _probe?.Enter("bench", "frame outside every source");
                string? label;
                if (phase.PressedAt is { } at)
                {
                    // the release of last frame's press: the click itself, named by what it starts
                    host.World.Ui.PointerUp(at);
                    phase.PressedAt = null;
                    label = "click";
                }
                else
                {
                    _probe?.Enter("bench", "the player's input");
                    label = phase.Act(host, _frame);
                    _probe?.Exit();
                }
                host.Step(1f / 60f);
                _probe?.Enter("bench", "draw list");
                host.World.Ui.BuildDrawList();
                _probe?.Exit();
                _probe?.Exit();
                watch.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                _events.EndFrame();

                // What the frame started or ended by itself: the wheel set turning or stopping, coins set flying or
                // landing, a prize paid, a popup shown, gone, scaling in or out, the wait between two popups, a new
                // animation; and, no part of these popups, a web request or a save write of the game's own.
                var shownAfter = Nav.Popup.ActivePopupView;
                if (label is null or "click")
                {
                    if (!spinningBefore && shownAfter is FortuneWheelPopup { IsSpinning: true }) label = "spin";
                    else if ((phase.Animators ?? []).Any(a => a.IsPending && !_pending.Contains(a))) label = "flight";
                    else if (!ReferenceEquals(shownBefore, shownAfter)) label = "popup_changed";
                    else if (spinningBefore && shownAfter is FortuneWheelPopup { IsSpinning: false }) label = "spin_end";
                    else if (_pending.Any(a => !a.IsPending)) label = "landing";
                    else if ((PlayerData.CurrencyAmount, PlayerData.TicketAmount, PlayerData.GemAmount, PlayerData.FortuneWheelRewardSave.Count) != balanceBefore) label = "paid";
                    else if (!closingBefore && shownAfter is { IsClosing: true }) label = "popup_closing";
                    else if (animatingBefore || shownAfter is { IsAnimating: true }) label = "popup_scaling";
                    else if (shownAfter is null && phase is not TownPhase) label = "between_popups";
                    else if (host.World.Tweens.ActiveCount > tweensBefore) label = "animation_started";
                    else if (_events.StartedRequest) label = "web_request";
                    else if (_events.StartedSave) label = "save";
                }
                _probe?.EndFrame(keep: label is null);
                if (measure) _frames.Add((watch.Elapsed.TotalMilliseconds, bytes, label ?? "steady"));
            }
            host.World.AllocationProbe = null;
        }

        public IEnumerable<(string, string)> Figures(string prefix)
        {
            if (_probe is not null) PrintSources(prefix, _probe);
            var sorted = _frames.Select(f => f.Ms).Order().ToList();
            double p99 = sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.99) - 1)];
            yield return ($"{prefix}_mean_ms", Ms(sorted.Count == 0 ? 0 : sorted.Average()));
            yield return ($"{prefix}_p99_ms", Ms(p99));
            if (!_frames.Any(f => f.Label == "steady")) yield return ($"{prefix}_steady_frames", "0");
            foreach (var g in _frames.GroupBy(f => f.Label).OrderBy(g => g.Key == "steady" ? 0 : 1).ThenBy(g => g.Key, StringComparer.Ordinal))
            {
                yield return ($"{prefix}_{g.Key}_frames", g.Count().ToString(Inv));
                yield return ($"{prefix}_{g.Key}_mean_ms", Ms(g.Average(f => f.Ms)));
                yield return ($"{prefix}_{g.Key}_bytes_per_frame", g.Average(f => (double)f.Bytes).ToString("F1", Inv));
            }
        }
    }
}
