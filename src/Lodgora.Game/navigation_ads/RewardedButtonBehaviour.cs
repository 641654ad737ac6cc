using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The gate of every watch-an-ad control. It pays tickets instead of a video when the ticket system allows it;
/// otherwise it checks the connection (no connection: the no-internet overlay and a false callback) and, as no
/// video can be shown in this build, reports the request as not watched a frame after the callback.
/// </summary>
public class RewardedButtonBehaviour : Component
{
    public const float TicketPayDelay = 0.3f;
    public const string RewardedPurchaseType = "Rewarded";

    [SerializeField] private Button? _rewardedButton;
    [SerializeField] private string _reason = "";
    [SerializeField] private bool _isReusable;
    [SerializeField] private bool _disableTicketByPass;

    /// <summary>Raised with true when the video was watched or the tickets paid, false otherwise.</summary>
    public event Action<bool>? AdResulted;

    public string Reason { get => _reason; set => _reason = value ?? ""; }
    public Button? RewardedButton { get => _rewardedButton; set => _rewardedButton = value; }
    public bool IsReusable { get => _isReusable; set => _isReusable = value; }
    public bool DisableTicketByPass { get => _disableTicketByPass; set => _disableTicketByPass = value; }

    public static bool IsThereEnoughTickets => GameConfig.TicketSystemEnabled && PlayerData.TicketAmount >= GameConfig.ReqTicketsPerRewarded;

    public bool IsTicketBuyEnabled => IsThereEnoughTickets && !_disableTicketByPass;

    public bool IsInteractable => _rewardedButton is null || _rewardedButton.Interactable;

    protected override void OnEnable() => ToggleRewardedButton(true);

    public void ToggleRewardedButton(bool on)
    {
        if (_rewardedButton is not null) _rewardedButton.Interactable = on;
    }

    public void StartRewarded(string? reason, Action<bool>? connectionCheckCallback)
    {
        string why = string.IsNullOrEmpty(reason) ? _reason : reason!;
        if (IsTicketBuyEnabled)
        {
            connectionCheckCallback?.Invoke(true);
            int price = GameConfig.ReqTicketsPerRewarded;
            CoroutineController.DoAfterGivenTime(TicketPayDelay, () =>
            {
                SoundManager.Instance?.PlayPurchase();
                PlayerData.PayTicket(price, why, RewardedPurchaseType, 1);
                AdResulted?.Invoke(true);
            });
            return;
        }
        bool online = InternetConnectionController.HasConnection;
        if (!online) Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);
        connectionCheckCallback?.Invoke(online);
        if (!online) return;
        ToggleRewardedButton(false);
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            ToggleRewardedButton(true);
            AdResulted?.Invoke(false);
        });
    }
}
