using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The gate behind every watch-a-video button: pays tickets instead when the player holds enough, checks the
/// connection, starts the rewarded video, gives up on a video that never starts, and reports one success flag
/// through <see cref="AdResulted"/> (opening the ads-not-ready overlay when the video failed).
/// </summary>
public class RewardedButtonBehaviour : Component
{
    public const float DefaultStartTimeout = 5f;
    public const float TicketPayDelay = 0.3f;

    public Button? _rewardedButton;
    public string _reason = "";
    public bool _isReusable;
    public bool _disableTicketByPass;
    private readonly RemoteFloat _rewardedStartTimeout = new("rewardedStartTimeout", DefaultStartTimeout);
    private bool _rewardedAdStarted;
    private readonly VorLog _log = new("RewardedButtonBehaviour", DebugLevels.Debug);
    private int _requestId;
    private bool _requestRunning;
    private bool _listensFinished, _listensRequest, _listensStarted, _listensPause;

    /// <summary>True on success (video watched or tickets paid), false otherwise.</summary>
    public event Action<bool>? AdResulted;

    public string Reason { get => _reason; set => _reason = value ?? ""; }
    public Button? RewardedButton { get => _rewardedButton; set => _rewardedButton = value; }
    public bool IsReusable { get => _isReusable; set => _isReusable = value; }
    public bool DisableTicketByPass { get => _disableTicketByPass; set => _disableTicketByPass = value; }

    public bool IsThereEnoughTickets => PlayerData.TicketAmount >= GameConfig.ReqTicketsPerRewarded.Value && GameConfig.TicketSystemEnabled.Value;
    public bool IsTicketBuyEnabled => IsThereEnoughTickets && !_disableTicketByPass;
    public bool IsInteractable => _rewardedButton is null || _rewardedButton.Interactable;

    /// <summary>A request of this button is under way (tickets about to be paid, or a video asked for and not yet ended).</summary>
    public bool IsRequestRunning => _requestRunning;

    public void ToggleRewardedButton(bool interactable)
    {
        if (_rewardedButton is not null) _rewardedButton.Interactable = interactable;
    }

    protected override void OnEnable() => ToggleRewardedButton(true);

    /// <summary>
    /// The remote start time-out, or the default when the server's value is 0 or less (such a value would give up
    /// before any video could open, and the video would then play for nothing).
    /// </summary>
    public float StartTimeout
    {
        get
        {
            float value = _rewardedStartTimeout.Value;
            if (value > 0) return value;
            _log.Warning("rewardedStartTimeout " + value.ToString(CultureInfo.InvariantCulture) + " is not above 0; " + DefaultStartTimeout.ToString(CultureInfo.InvariantCulture) + " s is used.");
            return DefaultStartTimeout;
        }
    }

    /// <summary>
    /// The press of the button. One request per button at a time: a second press before the first one ended (a
    /// double tap, a tap while the tickets are being paid or the video is on its way) is ignored, and its callback is
    /// not called.
    /// </summary>
    public void StartRewarded(string reason, Action<bool>? connectionCheckCallback)
    {
        if (_requestRunning)
        {
            _log.Debug("A request of this button is still running; the press is ignored");
            return;
        }
        if (!_disableTicketByPass && IsThereEnoughTickets)
        {
            _requestRunning = true;
            bool wasInteractable = IsInteractable;
            ToggleRewardedButton(false);
            connectionCheckCallback?.Invoke(true);
            int price = GameConfig.ReqTicketsPerRewarded.Value;
            CoroutineController.DoAfterGivenTime(TicketPayDelay, () =>
            {
                _requestRunning = false;
                if (!Alive(this)) return;
                ToggleRewardedButton(wasInteractable);
                SoundManager.Instance?.PlayPurchase();
                PlayerData.PayTicket(price, reason, "Rewarded", 1);
                AdResulted?.Invoke(true);
            });
            return;
        }

        bool online = InternetConnectionController.HasConnection;
        if (!online) Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);
        connectionCheckCallback?.Invoke(online);
        if (!online) return;

        _log.Debug("Start Rewarded");
        _requestRunning = true;
        Listen(ref _listensFinished, true, () => VorAdController.AdFinished += OnAdFinished, () => VorAdController.AdFinished -= OnAdFinished);
        Listen(ref _listensRequest, true, () => VorAdController.AdRequestResult += OnAdRequestResult, () => VorAdController.AdRequestResult -= OnAdRequestResult);

        var controller = VorAdController.Instance;
        if (controller is not null && controller.IsRewardedVideoReady)
        {
            ToggleRewardedButton(false);
            _log.Debug("** Waiting for Ad to Start **");
            ListenStart(true);
            int id = ++_requestId;
            CoroutineController.DoAfterGivenTime(StartTimeout, () => { if (Alive(this) && id == _requestId) OnStartTimeout(); });
        }
        if (string.IsNullOrEmpty(reason)) reason = _reason;
        if (controller is null)
        {
            // no ads in this scene: the request ends as a failed show
            OnAdFinished(AdFormat.RewardedVideo, AdUserResult.Error);
            return;
        }
        controller.StartRewarded(reason, null);
        // refused outright (rewarded videos switched off): no answer will come, so the button takes presses again
        if (_requestRunning && VorAd.Instance is { IsRewardedVideoActive: false }) _requestRunning = false;
    }

    private static void Listen(ref bool flag, bool on, Action add, Action remove)
    {
        if (flag == on) return;
        flag = on;
        if (on) add(); else remove();
    }

    private void ListenStart(bool on)
    {
        Listen(ref _listensStarted, on, () => VorAdController.AdStarted += OnAdStarted, () => VorAdController.AdStarted -= OnAdStarted);
        Listen(ref _listensPause, on, () => VorGmControllerBase.PauseStateChanged += OnPauseStateChanged, () => VorGmControllerBase.PauseStateChanged -= OnPauseStateChanged);
    }

    private void OnAdStarted(AdFormat format)
    {
        if (format != AdFormat.RewardedVideo) return;
        _log.Debug("** On Ad Started = TRUE **");
        ListenStart(false);
        _rewardedAdStarted = true;
    }

    private void OnPauseStateChanged(bool paused)
    {
        Log.Info("**** Application Paused : " + (paused ? "True" : "False"));
        if (!paused) return;
        _rewardedAdStarted = true;
        ListenStart(false);
    }

    private void OnAdRequestResult(AdFormat format, AdNetworkResult result)
    {
        if (format != AdFormat.RewardedVideo) return;
        _log.Debug("OnAdRequestResult: " + result);
        Listen(ref _listensRequest, false, () => { }, () => VorAdController.AdRequestResult -= OnAdRequestResult);
        if (result == AdNetworkResult.Fill) return;
        ToggleRewardedButton(true);
        Listen(ref _listensFinished, false, () => { }, () => VorAdController.AdFinished -= OnAdFinished);
        _requestRunning = false;
        AdResulted?.Invoke(false);
    }

    private void OnAdFinished(AdFormat format, AdUserResult result)
    {
        if (format != AdFormat.RewardedVideo) return;
        _log.Debug("OnAdFinished:" + result);
        Listen(ref _listensFinished, false, () => { }, () => VorAdController.AdFinished -= OnAdFinished);
        Listen(ref _listensRequest, false, () => { }, () => VorAdController.AdRequestResult -= OnAdRequestResult);
        ListenStart(false);
        _requestId++;
        if (result != AdUserResult.Watched || _isReusable) ToggleRewardedButton(true);
        if (result == AdUserResult.Error) Nav.Overlay?.CloseAndDo(() => Nav.Overlay?.Open(AdContentTypes.AdsNotReadyOverlay));
        _rewardedAdStarted = false;
        _requestRunning = false;
        AdResulted?.Invoke(result == AdUserResult.Watched);
    }

    private void OnStartTimeout()
    {
        if (_rewardedAdStarted) return;
        _log.Debug("** Rewarded Ad Did not Started, Aborting **");
        ListenStart(false);
        OnAdFinished(AdFormat.RewardedVideo, AdUserResult.Aborted);
    }

    protected override void OnDestroy()
    {
        if (!World.HasCurrent) return;
        Listen(ref _listensFinished, false, () => { }, () => VorAdController.AdFinished -= OnAdFinished);
        Listen(ref _listensRequest, false, () => { }, () => VorAdController.AdRequestResult -= OnAdRequestResult);
        ListenStart(false);
    }
}
