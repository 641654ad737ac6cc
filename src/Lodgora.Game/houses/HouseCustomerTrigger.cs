using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The kiosk trigger in front of a house: the player walking onto the kiosk of a free house asks it for guest offers
/// (every n-th entry opens the find-house mini game instead); walking off closes the offer phone.
/// </summary>
public class HouseCustomerTrigger : Component
{
    private sealed class State { public Action<HouseCustomerTrigger, bool>? StatusChanged; public int TriggerCount; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised at every status call (also when the status stays the same).</summary>
    public static event Action<HouseCustomerTrigger, bool>? StatusChanged { add => S.StatusChanged += value; remove => S.StatusChanged -= value; }

    /// <summary>Kiosk entries counted over all kiosks while the find-house mini game is enabled.</summary>
    public static int TriggerCount => S.TriggerCount;

    private HouseController? _houseController;
    public bool HouseCustomerTriggerActive;
    private bool _openSkipped;

    public HouseController? House => _houseController;
    public Map Map => _houseController?.Map ?? Map.Normal;

    public void Initialize(HouseController house) => _houseController = house;

    public void ToggleStatus(bool isActive)
    {
        HouseCustomerTriggerActive = isActive;
        S.StatusChanged?.Invoke(this, isActive);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (MissionPopup.IsOpen || TutorialUIMaskBehaviour.IsTutorialMaskActive()) return;
        var player = PlayerColliders.PlayerOf(other);
        if (player is null || PhonePanelBase.PhoneOpen || !HouseCustomerTriggerActive)
        {
            _openSkipped = true;
            return;
        }
        if (FindHouseMiniGameManager.IsRemoteEnabled)
        {
            S.TriggerCount++;
            // a negative interval counts as its size (read wide: the size of the smallest int does not fit an int)
            long n = Math.Abs((long)GameConfig.FindHouseMiniGameKioskInterval.Value);
            if (n != 0 && S.TriggerCount % n == 0)
            {
                Nav.Popup?.Register(new PopupParams(GameContentTypes.FindHouseMiniGamePopup, NavigationType.Stack));
                return;
            }
        }
        _houseController?.SpawnCustomers(player);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponentInParent<AIBase>() is not null) return;
        if (!PlayerColliders.IsPlayer(other) && !(PhonePanelBase.PhoneOpen && _openSkipped)) return;
        _openSkipped = false;
        PhonePanelBase.PhoneOpen = false;
        CustomerSpawnManager.ForceCloseKiosk();
    }
}
