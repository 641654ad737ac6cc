/*
 * Asks the player about tracking in the game's own words and passes the answer to
 * VorGmIDFAController. Open counts the showing, subscribes to the status change, keeps the ad
 * banner down and starts the glow; Close ends the subscriptions and routines and brings back a
 * banner that was hidden. Allow requests authorization and leaves the overlay up until
 * OnStatusChanged closes it, while Later closes it at once and runs the controller's callback.
 * Both answers go through Report to the analytics services.
 */
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

public class IDFAAuthorizationOverlayParams : OverlayParams
{
    /// <summary>
    /// Both flags only travel along: they go to RequestAuthorization and into the report, and
    /// change nothing on the screen.
    /// </summary>
    public bool OpenedAtStart { get; }
    public bool IsInitial { get; }

    public IDFAAuthorizationOverlayParams(bool openedAtStart = false, bool isInitial = false,
        string contentType = CommonContentTypes.IDFAAuthorizationOverlay, bool ignoreCloseButton = false,
        bool showBackgroundImage = true, bool animationEnabled = true)
        : base(contentType, ignoreCloseButton, showBackgroundImage, animationEnabled)
    {
        OpenedAtStart = openedAtStart;
        IsInitial = isInitial;
    }
}

/// <summary>The game's own pre-prompt before the system tracking prompt.</summary>
public class IDFAAuthorizationOverlay : OverlayView
{
    /// <summary>
    /// The count is saved under this string, so changing it would start the count again from 0.
    /// </summary>
    public const string ShowCountKey = "attOverlayTotalShowCountKey";
    public const string ReportEvent = "ATTCustomOverlay";
    public const string DescriptionTerm = "Popups/TrackingBody";
    public Text? _descriptionText;
    public Button? _laterButton;
    public Button? _allowButton;
    public Image? _glowImage;
    /// <summary>
    /// The full-strength colour that the glow's alpha is scaled from; it is read once in Awake,
    /// before a fade can change the image.
    /// </summary>
    private Color _glowColor = Color.White;
    private Routine? _glow;
    private Routine? _glowFade;
    /// <summary>
    /// Null when Open was given another parameter type; the readers then take both flags as false.
    /// </summary>
    private IDFAAuthorizationOverlayParams? _params;
    /// <summary>The banner was up when the overlay opened (or came up while it was open): it is shown again at the close.</summary>
    private bool _lastBannerVisibility;
    private Routine? _bannerHiding;
    private bool _listensBanner;
    private readonly WaitForSeconds _bannerHideWait = new(BannerHideInterval);

    public const float BannerHideInterval = 0.1f;
    public bool HidesBanner => _bannerHiding is not null && _bannerHiding.IsRunning;
    private readonly VorLog _log = new("IDFAAuthorizationOverlay", DebugLevels.Debug);

    protected override void Awake()
    {
        if (Alive(_glowImage)) _glowColor = _glowImage!.Color;
    }

    public override void Open(OverlayParams parameters)
    {
        _params = parameters as IDFAAuthorizationOverlayParams;
        // Raised before the buttons can be used, so the report counts this showing too: a first
        // showing stores 0 + 1 and reports 1.
        Prefs.SetInt(ShowCountKey, Prefs.GetInt(ShowCountKey, 0) + 1);
        VorGmIDFAController.AuthorizationStatusChanged += OnStatusChanged;
        _lastBannerVisibility = false;
        if (VorAdController.Instance is { IsBannerVisible: true })
        {
            _lastBannerVisibility = true;
            // A visible banner is hidden from now on; otherwise the two ad events tell when one
            // comes up.
            StartBannerHiding();
        }
        else ListenBanner(true);
        base.Open(parameters);
        // Old listeners go first, or a second opening would run each click twice. Interactable is
        // set again because the last click switched it off.
        if (_laterButton is not null) { _laterButton.OnClick.RemoveAllListeners(); _laterButton.OnClick.AddListener(LaterClicked); _laterButton.Interactable = true; }
        if (_allowButton is not null) { _allowButton.OnClick.RemoveAllListeners(); _allowButton.OnClick.AddListener(AllowClicked); _allowButton.Interactable = true; }
        // read in the current language each time it opens (the language may have changed since the last time)
        if (Alive(_descriptionText)) _descriptionText!.Value = Localization.Get(DescriptionTerm).Replace("{[percent]}", "97");
        // Ends a loop left from an earlier opening, so that two loops do not drive the same image.
        StopGlow();
        if (Alive(_glowImage))
            _glow = World.Routines.StartOnHost(GlowLoop());
    }

    /// <summary>
    /// One pulse takes 1.2 s: 0.6 s down and 0.6 s up. The running fade is kept in a field because
    /// stopping the loop alone would leave it going.
    /// </summary>
    private System.Collections.IEnumerator GlowLoop()
    {
        while (true)
        {
            _glowFade = UiAnim.Value(1f, 0f, 0.6f, UiEase.InOutQuad, SetGlowAlpha);
            yield return _glowFade;
            _glowFade = UiAnim.Value(0f, 1f, 0.6f, UiEase.InOutQuad, SetGlowAlpha);
            yield return _glowFade;
        }
    }

    private void SetGlowAlpha(float a)
    {
        // The scale multiplies the image's own alpha: with 0.8, a value of 0.5 gives 0.4.
        if (Alive(_glowImage)) _glowImage!.Color = _glowColor.WithAlpha(_glowColor.A * a);
    }

    private void StopGlow()
    {
        _glow?.Stop();
        _glow = null;
        // the fade under way stops with the loop, or it would dim the image once more
        _glowFade?.Stop();
        _glowFade = null;
        if (Alive(_glowImage)) _glowImage!.Color = _glowColor.WithAlpha(1f);
    }

    public void AllowClicked()
    {
        StopGlow();
        SetButtons(false);
        Report("Allow");
        VorGmIDFAController.RequestAuthorization(_params?.OpenedAtStart ?? false, _params?.IsInitial ?? false);
    }

    public void LaterClicked()
    {
        SetButtons(false);
        Report("Later");
        // The close comes before the callback, so a screen opened by the callback is not the one
        // closed here.
        Nav.Overlay?.Close();
        VorGmIDFAController.ExecuteCallback();
    }

    private void SetButtons(bool on)
    {
        if (_laterButton is not null) _laterButton.Interactable = on;
        if (_allowButton is not null) _allowButton.Interactable = on;
    }

    private void OnStatusChanged(IDFAAuthorizationStatus status)
    {
        // The answer itself does not matter here: whatever the new status is, the question is
        // settled.
        _ = status;
        // Close acts on the active overlay, so without this check a status change could close
        // another one lying on top.
        if (Nav.Overlay is { } o && ReferenceEquals(o.ActiveView, this)) o.Close();
    }

    public override void Close()
    {
        VorGmIDFAController.AuthorizationStatusChanged -= OnStatusChanged;
        ListenBanner(false);
        // Listening and hiding both end before the banner is shown again; the loop would hide it
        // within 0.1 s, and the visibility event would start the loop anew.
        StopBannerHiding();
        base.Close();
        StopGlow();
        if (_lastBannerVisibility)
        {
            // Cleared first, so a second Close does not show the banner again.
            _lastBannerVisibility = false;
            VorAdController.Instance?.ToggleBannerVisibility(true);
        }
    }

    // ------------------------------------------------------------ the banner stays down while the overlay is up

    private void ListenBanner(bool on)
    {
        // Keeps each handler subscribed at most once. A handler may already have removed itself
        // while the flag is still true; removing it again does nothing.
        if (_listensBanner == on) return;
        _listensBanner = on;
        if (on)
        {
            VorAdController.BannerVisibilityStateChanged += OnBannerVisibilityStateChanged;
            VorAdController.AdRequestResult += OnAdRequestResult;
        }
        else
        {
            VorAdController.BannerVisibilityStateChanged -= OnBannerVisibilityStateChanged;
            VorAdController.AdRequestResult -= OnAdRequestResult;
        }
    }

    private void OnBannerVisibilityStateChanged(bool visible)
    {
        _log.Debug("****** OnBannerVisibilityStateChanged: " + (visible ? "True" : "False"));
        // The hiding loop's own calls can raise this event with false, which must not count as a
        // banner coming up.
        if (!visible) return;
        VorAdController.BannerVisibilityStateChanged -= OnBannerVisibilityStateChanged;
        _lastBannerVisibility = true;
        StartBannerHiding();
    }

    private void OnAdRequestResult(AdFormat format, AdNetworkResult result)
    {
        // A filled banner request starts the hiding without waiting for the banner to be reported
        // visible.
        if (format != AdFormat.Banner || result != AdNetworkResult.Fill) return;
        VorAdController.AdRequestResult -= OnAdRequestResult;
        _lastBannerVisibility = true;
        StartBannerHiding();
    }

    /// <summary>Asks every 0.1 s of game time for the banner to be hidden; a start while it runs is refused.</summary>
    private void StartBannerHiding()
    {
        if (HidesBanner) return;
        _bannerHiding = World.Routines.StartOnHost(HideBanner());
    }

    private System.Collections.IEnumerator HideBanner()
    {
        while (true)
        {
            // Asked again on each round, so a banner that the ad code shows in between goes down
            // again.
            VorAdController.Instance?.ToggleBannerVisibility(false);
            yield return _bannerHideWait;
        }
    }

    private void StopBannerHiding()
    {
        _bannerHiding?.Stop();
        _bannerHiding = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!World.HasCurrent) return;
        ListenBanner(false);
        StopBannerHiding();
    }

    private void Report(string result)
    {
        // Read before the delayed call: by the time the controller is initialized, another opening
        // may have replaced the parameters or raised the count.
        bool atStart = _params?.OpenedAtStart ?? false, initial = _params?.IsInitial ?? false;
        int count = Prefs.GetInt(ShowCountKey, 0);
        VorGm.DoAfterInitialized(() =>
        {
            // the A/B test the handshake gave the game-master configuration
            int abTestId = VorGm.Config?.AbTestId ?? 0, abTestGroup = VorGm.Config?.AbTestGroup ?? 0;
            string line = $"ATTCustomOverlay event Reported!\nAbTestId: {abTestId}\nAbTestGroup: {abTestGroup}\nResult: {result}\nAtStart: {atStart}\nIsInitial: {initial}\nShowCount: {count}";
            _log.Debug(line);
            VorAnalyticsController.Report(ReportEvent, null, new Dictionary<string, object>
            {
                ["AbTestId"] = abTestId,
                ["AbTestGroup"] = abTestGroup,
                ["Result"] = result,
                ["AtStart"] = atStart ? "True" : "False",
                ["IsInitial"] = initial ? "True" : "False",
                ["Count"] = count,
            });
            _log.Debug(line);
            if (VorGMAppsFlyerController.HasInstance)
                VorGMAppsFlyerController.Instance?.Report(ReportEvent, new Dictionary<string, string>
                {
                    ["AbTestId"] = abTestId.ToString(CultureInfo.InvariantCulture),
                    ["AbTestGroup"] = abTestGroup.ToString(CultureInfo.InvariantCulture),
                    ["Result"] = result,
                    ["AtStart"] = atStart ? "True" : "False",
                    ["IsInitial"] = initial ? "True" : "False",
                    ["Count"] = count.ToString(CultureInfo.InvariantCulture),
                });
        });
    }
}
