/*
 * Decides when an interstitial may play, and puts the screen and the player back in order
 * afterwards. OnAwake subscribes to the ad and zone events, and StartDecision starts the loop at
 * once or after the first find-house mini game. Each pass of the loop calls Check, which tests the
 * flags kept by the event handlers and by Pause and Resume, then goes to StartInterstitial
 * directly or through the chest manager, whose zoom ends there too. Ask makes the request; its
 * refusal branch or the AdFinished handlers then clear the fade and give movement back.
 */
using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Paces the interstitials: once the game-master client is up it runs one loop that asks for an interstitial (behind a
/// fade, or as the interstitial chest) whenever every gate passes, or, in the no-interstitials mode, offers the no-ads
/// popup once after a delay. It offers the no-ads popup after enough shown interstitials, keeps the purchase flag
/// <see cref="OnPurchase"/>, and lets the shop popups pause and resume it.
/// </summary>
public class InterstitialController : SingletonBehaviour<InterstitialController>
{
    public const string RoutineKey = "InterstitialIntervalRoutine";
    public const float FadeSeconds = 1f;

    private sealed class RunState
    {
        public bool OnPurchase;
    }

    /// <summary>
    /// The flag lives in a service of the current world, not in a static field, so reading or
    /// writing OnPurchase needs a current world.
    /// </summary>
    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>True while a store purchase or restore is in progress.</summary>
    public static bool OnPurchase { get => S.OnPurchase; set => S.OnPurchase = value; }

    public Image? _fadeBackground;
    public GameObject? _bannerBg;
    private bool _tryingToStartAd;
    private bool _zoneChangeInProgress;
    private PlayerController? _player;
    private bool _isRewardedPlaying;
    private bool _adStoppedPlayer;
    /// <summary>
    /// Raised by every Pause and Resume; a delayed resume takes effect only if the number is still
    /// the one it was given.
    /// </summary>
    private int _cooldownId;
    private bool _isPaused;
    private float _initialPostponeInterstitialsOnFirstSession;
    private float _initTime;
    private readonly List<PhonePanelBase> _panels = new();
    private Routine? _fade;
    private bool _loopStarted;

    public bool IsPaused => _isPaused;
    public bool IsLoopRunning => CoroutineController.IsCoroutineRunning(RoutineKey);

    protected override void OnAwake()
    {
        ResetFadeBackground();
        // Collected once, closed panels included, for the chest-mode gate in Check; a panel
        // created later is not in the list.
        _panels.AddRange(World.FindObjectsOfType<PhonePanelBase>(includeInactive: true));
        VorAdController.AdStarted += OnAdStarted;
        VorAdController.AdFinished += OnAdFinished;
        VorAdController.InterstitialStartAttempted += OnInterstitialStartAttempted;
        VorAdController.AdFinished += OnAnyAdFinished;
        MapPortal.ZoneChangeStarted += OnZoneChangeStarted;
        VorGm.DoAfterInitialized(StartDecision);
    }

    protected override void OnDestroy()
    {
        if (!World.HasCurrent) return;
        VorAdController.AdStarted -= OnAdStarted;
        VorAdController.AdFinished -= OnAdFinished;
        VorAdController.InterstitialStartAttempted -= OnInterstitialStartAttempted;
        VorAdController.AdFinished -= OnAnyAdFinished;
        MapPortal.ZoneChangeStarted -= OnZoneChangeStarted;
        FindHouseMiniGameManager.MiniGameFinished -= OnMiniGameFinished;
        _fade?.Stop();
    }

    private void StartDecision()
    {
        // The callback can come after this component was destroyed, hence the test before anything
        // is started.
        if (!Alive(this)) return;
        if (!GameConfig.FindHouseMiniGameEnabled || PlayerData.FirstFindHouseMiniGameCompleted)
        {
            StartLoop();
            return;
        }
        // The cooldown is read now but waited out after the mini game: a value of 40 read here
        // starts the loop 40 seconds after the game finishes, however long it took.
        _initialPostponeInterstitialsOnFirstSession = VorAdController.Instance?.CurrentInterstitialCooldown ?? 0;
        FindHouseMiniGameManager.MiniGameFinished += OnMiniGameFinished;
    }

    private void OnMiniGameFinished()
    {
        FindHouseMiniGameManager.MiniGameFinished -= OnMiniGameFinished;
        CoroutineController.DoAfterGivenTime(_initialPostponeInterstitialsOnFirstSession, () => { if (Alive(this)) StartLoop(); });
    }

    private void StartLoop()
    {
        // The flag is not reset, so one instance starts its loop at most once, even after the loop
        // has ended.
        if (_loopStarted) return;
        _loopStarted = true;
        Log.Info("Interstitial Routine Started");
        CoroutineController.StartCoroutine(InterstitialIntervalRoutine(), RoutineKey);
    }

    // ---------------------------------------------------------------- ad events

    private void OnAdStarted(AdFormat format)
    {
        // Counted at the start of the ad, so the count tested in OnAdFinished already includes the
        // ad that has just ended. With a threshold of 3, the third interstitial brings the offer.
        if (format == AdFormat.Interstitial) PlayerData.InterstitialShowCount++;
        else if (format == AdFormat.RewardedVideo) _isRewardedPlaying = true;
    }

    private void OnAdFinished(AdFormat format, AdUserResult result)
    {
        if (format == AdFormat.RewardedVideo) { _isRewardedPlaying = false; return; }
        if (format != AdFormat.Interstitial) return;
        if (GameConfig.IAPEnabled && PlayerData.InterstitialShowCount >= GameConfig.IntersCountToNoAdsPopupShow.Value
            && !PlayerData.NoAdsPurchased && !PlayerData.NoAdsPopupShown)
            CoroutineController.DoAfterGivenTime(1f, () => Nav.Popup?.Register(GameContentTypes.NoAdsPopup, NavigationType.Stack));
    }

    /// <summary>
    /// Keeps Check from asking again until an ad of any format has finished.
    /// </summary>
    private void OnInterstitialStartAttempted() => _tryingToStartAd = true;

    private void OnAnyAdFinished(AdFormat format, AdUserResult result)
    {
        ResetFadeBackground();
        GiveMovementBack();
        _tryingToStartAd = false;
    }

    /// <summary>The player goes free once for each time this controller stopped him, never again after.</summary>
    private void GiveMovementBack()
    {
        if (!_adStoppedPlayer) return;
        _adStoppedPlayer = false;
        TogglePlayerMovement(true);
    }

    private void OnZoneChangeStarted(bool started) => _zoneChangeInProgress = started;

    // ---------------------------------------------------------------- pause and resume

    public void Pause()
    {
        _bannerBg?.SetActive(false);
        // Makes a delayed resume that is still waiting out of date, so it cannot lift this pause.
        _cooldownId++;
        _isPaused = true;
        VorAdController.Instance?.ToggleBannerVisibility(false);
    }

    public void Resume(float delay)
    {
        // Example: from 0, Resume(5) takes id 1 and a Pause two seconds later makes it 2; when the
        // five seconds are over, 1 no longer matches and the pause stays.
        int id = ++_cooldownId;
        if (delay < 0.05f) _isPaused = false;
        else CoroutineController.DoAfterGivenTime(delay, () => { if (Alive(this) && id == _cooldownId) _isPaused = false; });
        // The banner returns at once, even when the interstitials wait for the delay; after a
        // no-ads purchase it stays hidden.
        bool show = !PlayerData.NoAdsPurchased;
        _bannerBg?.SetActive(show);
        VorAdController.Instance?.ToggleBannerVisibility(show);
    }

    // ---------------------------------------------------------------- starting one

    /// <summary>
    /// Stops the player, fades to black (when switched on) and asks for the interstitial. A request that does not start
    /// an ad gives everything back at once: the fade, the player's movement and a waiting chest.
    /// </summary>
    public void StartInterstitial()
    {
        TogglePlayerMovement(false);
        if (GameConfig.InterstitialFadeEnabled)
        {
            FadeSwitchScreen(true, () =>
            {
                // Scheduled before the request, so the black screen is cleared a second later
                // whether or not an ad event arrives.
                CoroutineController.DoAfterGivenTime(1f, ResetFadeBackground);
                Ask();
            });
            return;
        }
        Ask();
    }

    private void Ask()
    {
        var controller = VorAdController.Instance;
        // A missing ad controller counts as a failed request and takes the same way back as a
        // refusal.
        string result = controller?.StartInterstitial() ?? StartInterstitialResult.AdFailed;
        if (result == StartInterstitialResult.AdStarted) return;
        // The fade has to stop before the reset, since a running one would paint its own alpha
        // again on the next frame.
        _fade?.Stop();
        ResetFadeBackground();
        GiveMovementBack();
        // Does nothing for a plain interstitial: the chest manager reacts only while a chest
        // sequence is playing and listening for the ad's end.
        InterstitialChestManager.Instance?.OnInterstitialRefused();
    }

    public void StartInterstitialWithChestSystem() => InterstitialChestManager.Instance?.StartInterstitialChest();

    public void TogglePlayerMovement(bool on)
    {
        if (_player is null || !Alive(_player))
            _player = InGameController.HasInstance ? InGameController.Instance?.CurrentLevel?.Player : World.FindObjectOfType<PlayerController>(includeInactive: true);
        var movement = _player?.PlayerMovementController;
        if (movement is null) return;
        // Remembers whether this call is what stopped him. If he already stood still, the flag
        // becomes false and GiveMovementBack leaves him to whoever stopped him; the chest manager,
        // which stops him before the ad, frees him itself.
        if (!on) _adStoppedPlayer = !movement.IsStopped;
        movement.TogglePlayerMovement(on);
    }

    /// <summary>
    /// Counts from _initTime, which the loop sets once a second house is owned: with a delay of 120
    /// and a start at 30, this turns true at 150.
    /// </summary>
    public bool IsNoAdsTimeUp() => GameConfig.NoAdsDelayOnInterstitialsDisabled.Value <= Time.TimeSinceStart - _initTime;

    public void FadeSwitchScreen(bool on, Action? completed)
    {
        // A fade cut off here does not run its callback; without a background image the new
        // callback runs at once, so callers still go on.
        _fade?.Stop();
        _fade = null;
        if (_fadeBackground is null) { completed?.Invoke(); return; }
        _fade = StartRoutine(Fade(on ? 1f : 0f, completed));
    }

    private IEnumerator Fade(float target, Action? completed)
    {
        var image = _fadeBackground!;
        // Starting from the present alpha avoids a jump: from 0.4 toward 1, half the time gives
        // 0.4 + 0.6 * 0.5 = 0.7.
        float start = image.Color.A;
        float t = 0f;
        while (t < FadeSeconds)
        {
            t += Time.UnscaledDeltaTime;
            var c = image.Color;
            image.Color = new Color(0, 0, 0, start + (target - start) * Math.Clamp(t / FadeSeconds, 0f, 1f));
            _ = c;
            yield return null;
        }
        image.Color = new Color(0, 0, 0, target);
        // Cleared before the callback, because Ask may run inside it and stops whatever _fade
        // still holds.
        _fade = null;
        completed?.Invoke();
    }

    public void ResetFadeBackground()
    {
        if (_fadeBackground is not null && Alive(_fadeBackground)) _fadeBackground.Color = new Color(0, 0, 0, 0);
    }

    // ---------------------------------------------------------------- the loop

    private IEnumerator InterstitialIntervalRoutine()
    {
        // The settings are read once, so later changes do not reach a running loop. The floor of
        // 0.1 seconds keeps a zero or negative interval from checking every frame.
        float interval = Math.Max(0.1f, GameConfig.InterstitialCheckInterval.Value);
        bool noInterstitialMode = GameConfig.NoInterstitialSystemEnabledAndroid;
        bool chestMode = GameConfig.InterstitialChestSystemEnabledAndroid;
        while (!noInterstitialMode)
        {
            // This is the loop's one way out, so the offer further down is reached only in the
            // no-interstitials mode.
            if (PlayerData.NoAdsPurchased) yield break;
            yield return new WaitForSeconds(interval);
            Check(chestMode);
        }

        // the no-ads offer
        if (!GameConfig.IAPEnabled || PlayerData.NoAdsPurchased || PlayerData.NoAdsPopupShown) yield break;
        while (PlayerData.UnlockedHouseCount <= 1) yield return null;
        // The delay for the offer runs from here, not from the start of the session; time spent
        // with one house does not count.
        _initTime = Time.TimeSinceStart;
        while (!(InternetConnectionController.HasConnection && (Nav.Popup?.IsQueueStackEmpty ?? true) && IsNoAdsTimeUp())) yield return null;
        Nav.Popup?.Register(GameContentTypes.NoAdsPopup, NavigationType.Stack);
    }

    private void Check(bool chestMode)
    {
        if (GameConfig.InterstitialStartSecondHouse && PlayerData.UnlockedHouseCount <= 1) return;
        var controller = VorAdController.Instance;
        // Any closed gate just ends this pass, and the next interval tries again. A missing popup
        // navigator counts as an empty queue, a missing ad controller as a closed gate.
        if (_isPaused || OnPurchase || !(Nav.Popup?.IsQueueStackEmpty ?? true) || controller is null || controller.IsInterstitialInCooldown) return;
        if (!InternetConnectionController.HasConnection || _tryingToStartAd || _zoneChangeInProgress || FindHouseMiniGameManager.IsPlaying) return;
        if (!VorAdController.IsForcedAdsActive || !(VorAd.Instance?.IsInterstitialReady ?? false) || _isRewardedPlaying) return;
        if (chestMode)
        {
            // The chest plays out in the world, so this mode also needs no active popup and no
            // open phone panel.
            if (Nav.Popup?.ActivePopupView is not null || _panels.Any(p => Alive(p) && p.IsOpen)) return;
            StartInterstitialWithChestSystem();
            return;
        }
        StartInterstitial();
    }
}
