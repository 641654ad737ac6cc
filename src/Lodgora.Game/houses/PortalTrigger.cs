using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A portal pad: paid like any pad, then it sends the player to its zone once the player has stood on it until
/// its fill completes (1 s when stepping on, 3 s when it was just paid under the player).
/// </summary>
public class PortalTrigger : AreaUnlocker
{
    public const float EnterFillSeconds = 1f;
    public const float StayFillSeconds = 3f;

    [SerializeField] private Map _portalTo = default;

    private bool _isTriggering;
    private bool _subscribed;

    /// <summary>Raised when the teleport fill completes: the target zone and the player.</summary>
    public event Action<Map, PlayerController>? PortalTriggered;

    public bool IsTriggering => _isTriggering;

    public Map GetPortalTo() => _portalTo;

    protected override void OnPlayerEnter(Collider other)
    {
        var player = PlayerOf(other);
        if (player is null) return;
        _isTriggering = true;
        if (!_subscribed) { AreaStateChanged += OnOwnStateChanged; _subscribed = true; }
        if (CurrentState == AreaUnlockState.Unlocked) StartTeleportFill(player, EnterFillSeconds);
        else base.OnPlayerEnter(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (_isTriggering || CurrentState != AreaUnlockState.Unlocked) return;
        var player = PlayerOf(other);
        if (player is null) return;
        _isTriggering = true;
        StartTeleportFill(player, StayFillSeconds);
    }

    private void StartTeleportFill(PlayerController player, float seconds)
    {
        SoundManager.Instance?.PlayPortalProgress();
        _triggerFill?.Kill();
        SetFill(0f);
        _triggerFill = Tween.To(() => FillAmount, SetFill, 1f, seconds).SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
        {
            _triggerFill = null;
            SoundManager.Instance?.StopPortalProgress();
            SetFill(0f);
            PortalTriggered?.Invoke(_portalTo, player);
        });
    }

    private void OnOwnStateChanged(AreaUnlocker pad, AreaUnlockState state, int paid)
    {
        if (state == AreaUnlockState.Unlocked) _isTriggering = false;
    }

    protected override void OnPlayerExit(Collider other)
    {
        if (PlayerOf(other) is null) return;
        base.OnPlayerExit(other);
        SoundManager.Instance?.StopPortalProgress();
        if (_subscribed) { AreaStateChanged -= OnOwnStateChanged; _subscribed = false; }
        _isTriggering = false;
    }

    protected override void SendDTDEventAreaUnlocked()
    {
        base.SendDTDEventAreaUnlocked();
        VorDTDController.VirtualCurrencyPayment(_portalTo.ToString(), "NewZoneUnlocked", 1, GetTotalValue(), PlayerData.MainCurrencyName);
        VorDTDController.CustomEvent("New Zone Unlocked", new Dictionary<string, object?> { ["Zone Type"] = _portalTo.ToString() });
    }
}
