/*
 * Runs a trigger pad as a timed switch for the furniture store. Entering starts a fill tween, its
 * completion calls OpenStore, and leaving kills the tween and calls CloseStore. Opening picks a
 * slot, raises StoreOpened with the catalogue's list for that slot's kind, and hooks the house to
 * the purchase event; the _bound flag keeps that hook single until UnSubStoreElement drops it. A
 * separate path hangs on HouseLoadComplete and hands an undelivered object back to the house.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The store pad in front of a house: standing on it for 1 s opens the furniture store for the house's first empty
/// slot. A purchase becomes the house's undelivered object; one saved before it was placed is put at the deliver
/// point again after loading.
/// </summary>
public class HouseObjectStoreController : Component
{
    public delegate void StoreOpenedHandler(List<HouseObjectData> offers, Transform? deliverPoint, Transform? truckDeliverPoint,
        Action closeBindings, HouseController house, bool needsTicket);

    /// <summary>
    /// Holds the handlers behind the static events. It is fetched through the current world at each
    /// access, so the class itself keeps no subscribers in static fields.
    /// </summary>
    private sealed class State { public StoreOpenedHandler? Opened; public Action? Closed; }
    private static State S => World.Current.Services.Get<State>();

    public static event StoreOpenedHandler? StoreOpened { add => S.Opened += value; remove => S.Opened -= value; }
    public static event Action? StoreClosed { add => S.Closed += value; remove => S.Closed -= value; }

    [SerializeField] private HouseController? _houseController = default;
    [SerializeField] private Transform? _objectDeliverPoint = default;
    [SerializeField] private Transform? _truckDeliverPos = default;
    [SerializeField] private ModelRenderer? _fill = default;
    private Tweener? _triggerFill;
    private List<HouseObjectData> _houseObjectDatas = new();
    private ObjectSlot? _slot;
    [SerializeField] private TutorialStep? _buyBedTutorial = default;
    /// <summary>The id of the buy-bed step in the level, when it is not linked directly.</summary>
    [SerializeField] private string _buyBedTutorialId = "";
    private float _fillAmount;
    private bool _bound;
    private bool _loadBound;

    public HouseController? House => _houseController;
    public Transform? ObjectDeliverPoint => _objectDeliverPoint;
    public Transform? TruckDeliverPos => _truckDeliverPos;
    public float FillAmount => _fillAmount;
    public ObjectSlot? Slot => _slot;
    public IReadOnlyList<HouseObjectData> Offers => _houseObjectDatas;

    private void SetFill(float v)
    {
        _fillAmount = v;
        if (_fill is not null && _fill.Parts.Count > 0)
        {
            // The last part is the fill. Its width and depth grow together up to 1.8 while its
            // height is kept: v = 0.5 gives 0.9 by 0.9.
            var p = _fill.Parts[^1];
            p.Size = new System.Numerics.Vector3(1.8f * v, p.Size.Y, 1.8f * v);
        }
    }

    protected override void OnEnable()
    {
        _houseController ??= GetComponentInParent<HouseController>(true);
        _buyBedTutorial = TutorialStepLink.Resolve(_buyBedTutorial, _buyBedTutorialId);
        if (_houseController is not null && !_loadBound)
        {
            // one delegate for the whole life: the shop pad is switched on and off as guests come and go
            _houseController.HouseLoadComplete += _onHouseLoaded ??= CheckDeliveredHo;
            _loadBound = true;
        }
        SetFill(0f);
    }

    private Action? _onHouseLoaded;

    protected override void OnDisable()
    {
        if (_houseController is not null && _loadBound)
        {
            _houseController.HouseLoadComplete -= _onHouseLoaded;
            _loadBound = false;
        }
        // Drops the purchase hook without raising StoreClosed, which only CloseStore does.
        UnSubStoreElement();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var player = PlayerColliders.PlayerOf(other);
        // The fill does not start while an earlier purchase still waits to be placed.
        if (player is null || _houseController is null || _houseController.DeliveredHO is not null) return;
        // A running fill is dropped first; otherwise two tweens would drive SetFill and each would
        // open the store on completion.
        _triggerFill?.Kill();
        _triggerFill = Tween.To(() => 0f, SetFill, 1f, 1f).SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
        {
            player.ForceStop();
            OpenStore(player);
        });
        SetFill(0f);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other)) return;
        _triggerFill?.Kill();
        _triggerFill = null;
        SetFill(0f);
        CloseStore();
    }

    public void OpenStore(PlayerController player)
    {
        var house = _houseController;
        if (house is null) return;
        if (!_bound)
        {
            // The selection event is static and so shared by the stores of all houses; this house
            // listens only from opening until the hook is dropped. Without _bound, opening twice
            // would add the handlers twice and one purchase would be handled twice.
            HouseObjectElement.NewHouseObjectSelected += house.OnObjectBought;
            HouseObjectElement.NewHouseObjectSelected += CheckTutorial;
            _bound = true;
        }
        house.CheckHouseState();
        // Searched after CheckHouseState, so the choice rests on the slots as that call leaves
        // them. List order decides between several empty slots.
        var slot = house.HouseObjectsSlots.FirstOrDefault(s => s.ObjectTier == ObjectTier.Empty);
        if (slot is null) return;
        _slot = slot;
        int index = house.HouseObjectsSlots.IndexOf(slot);
        int interval = GameConfig.HouseSlotWithTicketInterval.Value;
        // Positions count from one: with an interval of 3, indexes 2 and 5 give 3 % 3 and 6 % 3,
        // both 0, and ask for tickets, while 0, 1, 3 and 4 do not.
        bool needsTicket = NeedsTicket(index, interval);
        // This is the catalogue's own list, not a copy, so changing it here or in a StoreOpened
        // handler would change the catalogue. A missing catalogue or kind gives an empty offer.
        _houseObjectDatas = HouseObjectResourceManager.Instance?.GetHoDataListByType(slot.HouseObjectType) ?? new List<HouseObjectData>();
        S.Opened?.Invoke(_houseObjectDatas, _objectDeliverPoint, _truckDeliverPos, UnSubStoreElement, house, needsTicket);
    }

    /// <summary>Whether the slot at <paramref name="index"/> asks for tickets: every interval-th slot; an interval of 0 never.</summary>
    public static bool NeedsTicket(int index, int interval) => interval != 0 && (index + 1) % interval == 0;

    public void CheckTutorial(HouseObjectBase bought, Transform? deliverPoint, Transform? truckPoint, HouseController house)
    {
        // The kind tested is that of the slot chosen by OpenStore, not that of the bought object.
        if (_buyBedTutorial is not null && _slot?.HouseObjectType == HouseObjectType.Bed) _buyBedTutorial.OnTutorialCompleted();
    }

    public void CloseStore()
    {
        UnSubStoreElement();
        S.Closed?.Invoke();
    }

    public void UnSubStoreElement()
    {
        // Does nothing once the hook is gone, so the closeBindings callback, the trigger exit and
        // OnDisable can each call it in any order.
        if (!_bound || _houseController is null) return;
        HouseObjectElement.NewHouseObjectSelected -= _houseController.OnObjectBought;
        HouseObjectElement.NewHouseObjectSelected -= CheckTutorial;
        _bound = false;
    }

    public void CheckDeliveredHo()
    {
        CoroutineController.DoAfterGivenTime(0.1f, () =>
        {
            // Checked again after the 0.1 s wait, as the pad may be destroyed or the object gone
            // by then. Without a deliver point the object keeps its place but is still reported to
            // the house.
            if (!Alive(this) || _houseController?.DeliveredHO is not { } o) return;
            if (_objectDeliverPoint is not null) o.Transform.SetPositionAndRotation(_objectDeliverPoint.Position, _objectDeliverPoint.Rotation);
            _houseController.OnObjectDelivered(o, false);
        });
    }
}
