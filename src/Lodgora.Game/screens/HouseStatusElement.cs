/*
 * Keeps one of three icons in step with a house. Initialize ties the marker to a house and
 * subscribes to its customer events, which switch the icon at once, while UpdateHouseStatus reads
 * the full state after a delay. All changes end in SetHouseStatus.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One house's marker on the house-status overlay: locked, free or occupied.</summary>
public class HouseStatusElement : Component
{
    public const float UpdateDelay = 1.1f;

    [SerializeField] private GameObject? _lockedIcon;
    [SerializeField] private GameObject? _availableIcon;
    [SerializeField] private GameObject? _occupiedIcon;
    private HouseController? _houseController;
    /// <summary>
    /// Starting value only; no icon is switched until SetHouseStatus first runs.
    /// </summary>
    private HouseStatus _houseStatus = HouseStatus.Locked;
    private bool _subscribed;

    public HouseStatus Status => _houseStatus;
    public HouseController? House => _houseController;

    public void SetParts(GameObject locked, GameObject available, GameObject occupied)
    {
        _lockedIcon = locked;
        _availableIcon = available;
        _occupiedIcon = occupied;
    }

    public void Initialize(HouseController house)
    {
        // Drops the handlers on the previous house, so it has to run before the field is
        // overwritten; otherwise a repeated set-up would leave the old house driving this marker.
        OnDisable();
        _houseController = house;
        UpdateHouseStatus();
        house.CustomerLeftHouse += SetHouseAvailable;
        house.CustomerEnteredHouse += SetHouseOccupied;
        _subscribed = true;
    }

    protected override void OnEnable() => UpdateHouseStatus();

    protected override void OnDisable()
    {
        if (!_subscribed || _houseController is null) return;
        if (Alive(_houseController))
        {
            _houseController.CustomerLeftHouse -= SetHouseAvailable;
            _houseController.CustomerEnteredHouse -= SetHouseOccupied;
        }
        _subscribed = false;
    }

    /// <summary>Takes the house's status a moment later, once its own set-up has settled.</summary>
    public void UpdateHouseStatus()
    {
        if (_houseController is null) return;
        CoroutineController.DoAfterGivenTime(UpdateDelay, () =>
        {
            // Read when the delay ends, not when it starts, so a marker given another house
            // meanwhile shows the new one.
            var house = _houseController;
            if (house is null || !Alive(house) || !Alive(this)) return;
            // The set-up test comes first: a house not yet initialized counts as locked whatever
            // its customers.
            SetHouseStatus(!house.IsInitialized ? HouseStatus.Locked : house.IsThereAnyCustomers() ? HouseStatus.Occupied : HouseStatus.Available);
        });
    }

    public void SetHouseStatus(HouseStatus status)
    {
        _houseStatus = status;
        _lockedIcon?.SetActive(status == HouseStatus.Locked);
        _availableIcon?.SetActive(status == HouseStatus.Available);
        _occupiedIcon?.SetActive(status == HouseStatus.Occupied);
    }

    public void SetHouseOccupied(HouseController house) => SetHouseStatus(HouseStatus.Occupied);

    public void SetHouseAvailable(HouseController house) => SetHouseStatus(HouseStatus.Available);
}
