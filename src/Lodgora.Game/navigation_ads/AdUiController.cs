using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The template screens of the ads: the loading overlay while a rewarded video is being filled, the ads-not-ready
/// overlay when none came, and the consent overlay when the ad wrapper asks for consent.
/// </summary>
public class AdUiController : Component
{
    private sealed class RunState
    {
        public bool Initialized;
        public bool Waiting;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>Once per run, before the first scene.</summary>
    public static void Initialize()
    {
        if (S.Initialized) return;
        S.Initialized = true;
        VorAdController.StartedToWaitForRewardedVideo += OnWaitStarted;
    }

    protected override void Awake() => VorAd.ConsentTriggered += OnConsentTriggered;

    protected override void OnDestroy()
    {
        if (World.HasCurrent) VorAd.ConsentTriggered -= OnConsentTriggered;
    }

    private static void Open(OverlayParams parameters) => Nav.Overlay?.CloseAndDo(() => Nav.Overlay?.Open(parameters));

    private static void OnWaitStarted()
    {
        Listen(true);
        Open(new OverlayParams(CommonContentTypes.LoadingOverlay));
    }

    private static void Listen(bool on)
    {
        if (S.Waiting == on) return;
        S.Waiting = on;
        if (on)
        {
            VorAdController.StoppedToWaitForRewardedVideo += OnWaitStopped;
            VorAdController.AdFinished += OnAdFinished;
        }
        else
        {
            VorAdController.StoppedToWaitForRewardedVideo -= OnWaitStopped;
            VorAdController.AdFinished -= OnAdFinished;
        }
    }

    private static void OnWaitStopped()
    {
        Listen(false);
        Nav.Overlay?.Close();
    }

    private static void OnAdFinished(AdFormat format, AdUserResult result)
    {
        if (format != AdFormat.RewardedVideo) return;
        Listen(false);
        if (result == AdUserResult.NotAvailable) Open(new OverlayParams(AdContentTypes.AdsNotReadyOverlay));
        else Nav.Overlay?.Close();
    }

    private static void OnConsentTriggered()
        => Open(new OverlayParams(AdContentTypes.ConsentOverlay, ignoreCloseButton: false, showBackgroundImage: true, animationEnabled: true));
}
