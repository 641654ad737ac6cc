/*
 * Stops play while the connection is down and releases it when the connection returns. After the
 * game has initialized and a second house is unlocked, it subscribes to the connection status;
 * OnStatusChanged then opens or closes the popup and toggles the player's movement. _isPopupOpen
 * ties each release to an earlier block.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The optional no-internet gate: with "CanPlayWithNoInternet" off and a second house owned, going offline blocks play
/// behind "NoInternetPopup" until the connection returns.
/// </summary>
public class NoInternetController : Component
{
    private bool _isPopupOpen;
    private PlayerController? _playerController;
    private bool _listening;

    public bool IsPopupOpen => _isPopupOpen;

    protected override void Awake()
    {
        if (GameController.HasInstance) GameController.Instance!.DoAfterInitialized(OnGameInitialized);
    }

    protected override void OnDestroy()
    {
        if (_listening && World.HasCurrent) InternetConnectionController.StatusChanged -= OnStatusChanged;
    }

    private void OnGameInitialized()
    {
        // The setting is read once, here; allowing offline play at this point means the gate is
        // not set up.
        if (!Alive(this) || GameConfig.CanPlayWithNoInternet) return;
        CoroutineController.DoAfterCondition(() => PlayerData.UnlockedHouseCount > 1, () =>
        {
            if (!Alive(this)) return;
            _listening = true;
            InternetConnectionController.StatusChanged += OnStatusChanged;
            // A connection lost before the subscription raises no new event here, so the offline
            // case is applied by hand.
            if (!InternetConnectionController.HasConnection) OnStatusChanged(false);
        });
    }

    private PlayerController? Player
        => _playerController is not null && Alive(_playerController) ? _playerController
            : _playerController = InGameController.HasInstance ? InGameController.Instance?.CurrentLevel?.Player : World.FindObjectOfType<PlayerController>();

    private void OnStatusChanged(bool connected)
    {
        var popups = Nav.Popup;
        if (!connected)
        {
            // A repeated offline report must not open a second popup.
            if (_isPopupOpen) return;
            Player?.PlayerMovementController?.TogglePlayerMovement(false);
            // The active popup is closed first, so the gate does not open on top of it.
            if (popups?.ActivePopupView is not null) popups.CloseNow();
            popups?.Open(GameContentTypes.NoInternetPopup, NavigationType.Stack);
            _isPopupOpen = true;
            return;
        }
        // Without a block of its own, a connected report must not free a player whom something
        // else has stopped.
        if (!_isPopupOpen) return;
        popups?.GetDefinition<NoInternetPopup>()?.ClosePopupNow();
        _isPopupOpen = false;
        Player?.PlayerMovementController?.TogglePlayerMovement(true);
    }
}
