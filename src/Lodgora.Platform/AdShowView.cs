/*
 * Draws one simulated ad over the whole screen and tells its caller once how it ended. Open builds
 * the canvas, stores the timings and the callback on the view and draws the first state; from then
 * on Update adds unscaled time and either ends the show or redraws it through Refresh. The end
 * comes from the time running out, from CloseByPlayer or from the object being destroyed. These
 * paths share _done and _ended so that the callback runs a single time, with true when the ad
 * played its full length.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.PhoneServices;

/// <summary>
/// The full-screen ad of the simulated network: a canvas above everything whose background catches every touch,
/// a moving "advert", the seconds left and a close button that appears once the ad may be closed (Escape closes
/// it then too). It runs in real time and ends by itself when its time is up.
/// </summary>
public sealed class AdShowView : Component
{
    /// <summary>
    /// Texts for 0 to 60, made once so that the countdown builds no string while it runs. Refresh
    /// clamps its index to this range, so 75 seconds left would read 60.
    /// </summary>
    private static readonly string[] SecondTexts = Enumerable.Range(0, 61).Select(s => s.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private Action<AdShowView, bool>? _ended;
    private Text? _countdown;
    private GameObject? _closeButton;
    private RectTransform? _mover;
    /// <summary>
    /// Remaining is never negative, so -1 makes the first Refresh see a change and fill the empty
    /// label.
    /// </summary>
    private int _shownSecond = -1;
    private bool _done;

    public AdUnitKind Kind { get; private set; }
    public float Duration { get; private set; }
    public float ClosableAfter { get; private set; }
    public float Elapsed { get; private set; }
    public bool IsClosable => Elapsed >= ClosableAfter;
    public float Remaining => MathF.Max(0f, Duration - Elapsed);
    public GameObject? CloseButton => _closeButton;

    internal static AdShowView Open(AdUnitKind kind, float duration, float closableAfter, Action<AdShowView, bool> ended)
    {
        var canvas = UiKit.ScreenCanvas(kind == AdUnitKind.Interstitial ? "InterstitialAd" : "RewardedVideoAd", AdsNetworkSimulation.OverlaySortingOrder);
        var background = canvas.GameObject.AddComponent<Image>();
        background.Color = new Color(0.07f, 0.08f, 0.12f);
        background.RaycastTarget = true;

        var view = canvas.GameObject.AddComponent<AdShowView>();
        view.Kind = kind;
        view.Duration = duration;
        view.ClosableAfter = closableAfter;
        view._ended = ended;
        // the show takes the back key too: Escape closes the ad and reaches nothing beneath it
        view.World.Ui.CaptureKeyboard(view);

        bool rewarded = kind == AdUnitKind.RewardedVideo;
        var accent = rewarded ? new Color(0.36f, 0.72f, 0.98f) : new Color(0.98f, 0.55f, 0.3f);
        var stage = UiKit.Panel(canvas.Transform, "Stage", new Vector2(460, 460), new Color(0.14f, 0.16f, 0.22f), 36f, new Vector2(0, 40));
        stage.RaycastTarget = false;
        var mover = UiKit.Panel(stage.Transform, "Advert", new Vector2(150, 150), accent, 75f);
        mover.RaycastTarget = false;
        view._mover = mover.Rect();
        UiKit.PlainLabel(stage.Transform, "Title", rewarded ? "Rewarded video" : "Advertisement", 40f, Color.White, new Vector2(420, 60), new Vector2(0, 170));
        UiKit.PlainLabel(stage.Transform, "Note", "A simulated ad: nothing is sent anywhere", 20f, new Color(0.75f, 0.78f, 0.85f), new Vector2(420, 40), new Vector2(0, -190));
        UiKit.PlainLabel(canvas.Transform, "Hint", rewarded ? "Watch to the end for your reward" : "", 24f, new Color(0.85f, 0.87f, 0.92f), new Vector2(480, 40), new Vector2(0, -260));

        var timer = UiKit.Panel(canvas.Transform, "Timer", new Vector2(86, 86), new Color(0, 0, 0, 0.55f), 43f, new Vector2(-214, -60), new Vector2(0.5f, 1f));
        timer.RaycastTarget = false;
        view._countdown = UiKit.PlainLabel(timer.Transform, "Seconds", "", 36f, Color.White, new Vector2(80, 80));

        var close = UiKit.Button<Button>(canvas.Transform, "CloseButton", new Vector2(86, 86), new Color(1, 1, 1, 0.9f), 43f, new Vector2(214, -60), new Vector2(0.5f, 1f));
        UiKit.PlainLabel(close.Transform, "X", "✕", 40f, new Color(0.1f, 0.1f, 0.12f), new Vector2(80, 80));
        close.OnClick.AddListener(view.CloseByPlayer);
        view._closeButton = close.GameObject;
        // Drawn once before the first Update, so a close button that is not allowed yet is hidden
        // from the start, as with ClosableAfter 5 and Elapsed 0.
        view.Refresh();
        return view;
    }

    protected override void Update()
    {
        if (_done) return;
        Elapsed += Time.UnscaledDeltaTime;
        if (Input.BackPressedFor(this)) CloseByPlayer();
        // The back key may have ended the show just above; its object is then already given up for
        // destruction and must not be drawn again.
        if (_done) return;
        if (Elapsed >= Duration) { End(true); return; }
        Refresh();
    }

    private void Refresh()
    {
        // Rounded up, so 4.2 seconds left reads 5, and 0 appears only when the time is used up.
        int second = (int)MathF.Ceiling(Remaining);
        if (second != _shownSecond && _countdown is not null)
        {
            _shownSecond = second;
            _countdown.Value = SecondTexts[Math.Clamp(second, 0, SecondTexts.Length - 1)];
        }
        if (_closeButton is not null && _closeButton.ActiveSelf != IsClosable) _closeButton.SetActive(IsClosable);
        if (_mover is not null)
        {
            float t = Elapsed * 1.6f;
            _mover.AnchoredPosition = new Vector2(MathF.Sin(t) * 120f, MathF.Cos(t * 0.7f) * 90f);
        }
    }

    /// <summary>The close button or Escape: ends the ad when it may be closed.</summary>
    public void CloseByPlayer()
    {
        if (_done || !IsClosable) return;
        // A 20 second ad closed at 12 seconds reports false. Escape in the very frame that passes
        // the full length still reports true, because Update adds the time before it reads the
        // key.
        End(Elapsed >= Duration);
    }

    /// <summary>
    /// Sets _done before destroying the object, so that OnDestroy does not report the same show
    /// again as closed early.
    /// </summary>
    private void End(bool completed)
    {
        if (_done) return;
        _done = true;
        var ended = _ended;
        _ended = null;
        Destroy(GameObject);
        ended?.Invoke(this, completed);
    }

    protected override void OnDestroy()
    {
        World.Ui.ReleaseKeyboard(this);
        // removed from outside (the world ends): the show ends as closed early
        if (!_done)
        {
            _done = true;
            var ended = _ended;
            _ended = null;
            ended?.Invoke(this, false);
        }
    }
}
