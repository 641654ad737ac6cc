/*
 * Runs one house from set-up through guests, purchases and saving. Init links the scene parts,
 * numbers the slots and queues Restore, which reads the saved record back; until the house counts
 * as initialised a moment later, Save does nothing. AddCustomerToHouse and OnCustomerLeft keep the
 * guest list, and the pads open only while it is empty. A purchase sits in DeliveredHO from
 * OnObjectBought until OnObjectPlaced clears it, and keeps both pads shut meanwhile. Pad switching
 * and state checks wait for a fixed update, so they judge the state as it is by then. Slot and
 * furniture bindings are tracked in sets, so binding twice has no effect.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// One rentable house: the registry of its furniture slots, wait spots, step chains, doors, kiosk, store pad, rent
/// countdown and golden-furniture box. It admits guests and answers their requests, checks its own state and calls
/// staff, switches its kiosk and store pad, and keeps its state in the save after every change.
/// </summary>
public partial class HouseController : Component
{
    [SerializeField] private Map _map = default;
    public HouseVehicleManager? HouseVehicleManager { get; set; }
    [SerializeField] private TutorialStep? _waitForBedDeliverTutorial = default;
    /// <summary>Ids of the house's tutorial steps in the level, when they are not linked directly.</summary>
    [SerializeField] private string _waitForBedDeliverTutorialId = "";
    [SerializeField] private string _placeBedTutorialStepId = "";
    [SerializeField] private string _customerPayTutorialStepId = "";

    public event Action? HouseLoadComplete;
    public event Action<HouseController>? CustomerLeftHouse;
    public event Action<HouseController>? CustomerEnteredHouse;
    public event Action? ObjectPlacedToSlot;

    /// <summary>
    /// Together with _map it finds the save record, and it starts each slot id; changing it cuts
    /// the house off from its saved state.
    /// </summary>
    [SerializeField] private string _houseID = "";
    private readonly List<AIBase> _initializedCustomers = new();
    private readonly List<AIBase> _initializedStaff = new();
    [SerializeField] private CombinedAction[] _combinedActions = Array.Empty<CombinedAction>();
    /// <summary>
    /// The order matters: slot ids are numbered per kind in this order, and a delivery goes to the
    /// first slot of tier Empty.
    /// </summary>
    [SerializeField] private List<ObjectSlot> _houseObjectsSlots = new();
    /// <summary>
    /// Places may be null. Their states are saved and restored by position, so reordering the array
    /// moves saved states to other spots.
    /// </summary>
    [SerializeField] private WaitHo[] _waitPositions = Array.Empty<WaitHo>();
    [SerializeField] private BoxCollider? _playerDoorBlocker = default;
    [SerializeField] private TutorialStep? _customerPayTutorialStep = default;
    [SerializeField] private TutorialStep? _placeBedTutorialStep = default;
    [SerializeField] private HouseRentCountdownUI? _houseRentCountdownUI = default;
    [SerializeField] private GoldenFurnitureController? _goldenFurnitureController = default;
    [SerializeField] private GameObject? _needsCleaningSign = default;
    private bool _houseNeedsMaintenance;
    /// <summary>
    /// The bought piece that has not been placed yet, or null. It is written into the save, so a
    /// purchase outlives a restart.
    /// </summary>
    public HouseObjectBase? DeliveredHO { get; set; }
    private HouseCustomerTrigger? _customerTrigger;
    private HouseObjectStoreController? _shopTrigger;
    private DoorController? _doorController;
    private KioskController? _kioskController;
    /// <summary>
    /// Scratch list of GetInteractionsFromAllObjects, valid only within one call.
    /// </summary>
    private readonly List<HouseObjectType> _lastRequestedActivities = new();
    /// <summary>
    /// Turns true 0.22 s after Init; Save and the worker and house-purchase handlers do nothing
    /// before that.
    /// </summary>
    private bool _isInitialized;
    /// <summary>
    /// Negative infinity lets the first hint at the kiosk pass the one-second limit.
    /// </summary>
    private float _lastCircleTriggerTime = float.NegativeInfinity;
    private LevelBehaviour? _levelBehaviour;
    private int _numberOfCustomersAccepted;
    /// <summary>
    /// Copy of the box's opened state, refreshed by each Save so that the stored record can be
    /// compared with it.
    /// </summary>
    private bool _isGoldenFurnitureOpened;
    private bool _isGoldenFurnitureActive;
    private Sequence? _cleaningAnimSequence;
    private Vector3 _cleaningSignDefaultRotation;
    public PlayerInDaHouseDetector? PlayerInDaHouseDetector { get; set; }
    public int HouseCostLevel { get; set; }
    /// <summary>
    /// The unlockers of this map, inactive ones included, gathered once in Awake; SpawnCustomers
    /// counts initialised houses through them.
    /// </summary>
    private readonly List<HouseUnlocker> _houseUnlockerList = new();

    private bool _workerBound;
    private bool _goldenBound;
    /// <summary>
    /// Remembers whether NewAreaUnlocked was subscribed, because the golden setting may have
    /// changed by the time of OnDisable.
    /// </summary>
    private bool _newAreaBound;
    /// <summary>
    /// The three sets hold what is subscribed right now; Add and Remove return false when nothing
    /// changes, which keeps each subscription single.
    /// </summary>
    private readonly HashSet<ObjectSlot> _placementBound = new();
    private readonly HashSet<ObjectSlot> _removalBound = new();
    private readonly HashSet<HouseObjectBase> _objectBound = new();

    public Map Map => _map;
    public IReadOnlyList<CombinedAction> CombinedActions => _combinedActions;
    public string HouseID => _houseID;
    public List<ObjectSlot> HouseObjectsSlots => _houseObjectsSlots;
    public IReadOnlyList<WaitHo> WaitPositions => _waitPositions;
    public bool HouseNeedsMaintenance => _houseNeedsMaintenance;
    public bool IsInitialized => _isInitialized;
    public IReadOnlyList<AIBase> InitializedCustomers => _initializedCustomers;
    public IReadOnlyList<AIBase> InitializedStaff => _initializedStaff;
    public int NumberOfCustomersAccepted => _numberOfCustomersAccepted;
    public bool IsGoldenFurnitureActive => _isGoldenFurnitureActive;
    public GoldenFurnitureController? GoldenFurnitureController => _goldenFurnitureController;
    public HouseCustomerTrigger? CustomerTrigger => _customerTrigger;
    public HouseObjectStoreController? ShopTrigger => _shopTrigger;
    public GameObject? NeedsCleaningSign => _needsCleaningSign;
    public BoxCollider? PlayerDoorBlocker => _playerDoorBlocker;
    public DoorController? DoorController => _doorController;
    public KioskController? KioskController => _kioskController;
    public HouseRentCountdownUI? HouseRentCountdownUI => _houseRentCountdownUI;

    private bool AnyBroken => AnyPointIn(ObjectState.Broken);

    /// <summary>True when a point of a placed piece is in that state (by index: the state checks run often and allocate nothing).</summary>
    private bool AnyPointIn(ObjectState state)
    {
        for (int i = 0; i < _houseObjectsSlots.Count; i++)
        {
            if (_houseObjectsSlots[i].ActiveObject is not { } o) continue;
            var points = o.InteractionPoints;
            for (int j = 0; j < points.Count; j++)
                if (points[j].ObjectState == state) return true;
        }
        return false;
    }

    private bool AnyWaitSpotNeedsMaintenance()
    {
        for (int i = 0; i < _waitPositions.Length; i++)
            if (_waitPositions[i] is { NeedsMaintenance: true }) return true;
        return false;
    }

    /// <summary>
    /// Goes by tier, while HasAnyEmptySlots goes by whether a piece is present; the store pad
    /// depends on this one.
    /// </summary>
    private bool AnyEmptyTierSlot()
    {
        for (int i = 0; i < _houseObjectsSlots.Count; i++)
            if (_houseObjectsSlots[i].ObjectTier == ObjectTier.Empty) return true;
        return false;
    }

    private bool HasStaffOf(JobType job)
    {
        for (int i = 0; i < _initializedStaff.Count; i++)
            if (_initializedStaff[i].JobType == job) return true;
        return false;
    }
    public bool HasAnyEmptySlots => _houseObjectsSlots.Any(s => s.ActiveObject is null);
    private static bool GoldenEnabled => GameConfig.GoldenFurnitureEnabled.Value;
    /// <summary>
    /// The golden box is up once the player owns more than one house, or once the first house's golden-furniture pad
    /// is paid (also after a restart); while it is up its two goals follow every placement and every guest served.
    /// </summary>
    private static bool GoldenShown => GoldenEnabled && (PlayerData.UnlockedHouseCount > 1 || FirstHouseGoldenPadPaid);

    /// <summary>
    /// Without an area manager the pad counts as unpaid.
    /// </summary>
    private static bool FirstHouseGoldenPadPaid
        => AreaManager.HasInstance && AreaManager.Instance?.FirstHouseGoldenFurnitureUnlocker is { CurrentState: AreaUnlockState.Unlocked };

    // ------------------------------------------------------------------ lifecycle

    protected override void Awake()
        => _houseUnlockerList.AddRange(World.FindObjectsOfType<HouseUnlocker>(true).Where(u => u.Map == _map));

    protected override void OnEnable()
    {
        if (!_workerBound)
        {
            ActiveWorkerData.WorkerCountUpdated += OnWorkerCountUpdated;
            _workerBound = true;
        }
        PlayerInDaHouseDetector = GetComponentInChildren<PlayerInDaHouseDetector>(true);
        // Opening the box is saved at once. This line stands outside the guards, so it relies on
        // OnEnable and OnDisable alternating.
        if (_goldenFurnitureController is not null) _goldenFurnitureController.GoldenFurnitureOpened += Save;
        if (!_goldenBound)
        {
            GameConfig.GoldenFurnitureEnabled.ValueUpdated += ToggleGoldenFurniture;
            // The choice is made once per enabling; a setting switched on later reaches the house
            // through ToggleGoldenFurniture instead.
            _newAreaBound = GoldenEnabled;
            if (_newAreaBound) AreaManager.NewAreaUnlocked += UpdateFirstHouseGoldenFurniture;
            HouseUnlocker.HouseUnlocked += OnOtherHouseUnlocked;
            _goldenBound = true;
        }
    }

    /// <summary>
    /// Undoes OnEnable using the same flags. The events on ActiveWorkerData, AreaManager and
    /// HouseUnlocker are reached by type name, so a handler left behind would keep the house
    /// referenced.
    /// </summary>
    protected override void OnDisable()
    {
        if (_workerBound)
        {
            ActiveWorkerData.WorkerCountUpdated -= OnWorkerCountUpdated;
            _workerBound = false;
        }
        if (_goldenFurnitureController is not null) _goldenFurnitureController.GoldenFurnitureOpened -= Save;
        if (_goldenBound)
        {
            GameConfig.GoldenFurnitureEnabled.ValueUpdated -= ToggleGoldenFurniture;
            if (_newAreaBound) AreaManager.NewAreaUnlocked -= UpdateFirstHouseGoldenFurniture;
            HouseUnlocker.HouseUnlocked -= OnOtherHouseUnlocked;
            _newAreaBound = false;
            _goldenBound = false;
        }
        UnsubFromHoEvents();
    }

    /// <summary>
    /// Detaches the house from its slots, pieces and wait spots, touching only those recorded as
    /// bound.
    /// </summary>
    private void UnsubFromHoEvents()
    {
        foreach (var slot in _houseObjectsSlots)
        {
            if (slot.ActiveObject is { } o) UnbindObject(o);
            if (_placementBound.Remove(slot)) slot.HouseObjectPlacedOnSlot -= OnObjectPlaced;
            if (_removalBound.Remove(slot)) slot.HouseObjectRemovedFromSlot -= OnObjectRemovedFromSlot;
        }
        foreach (var w in _waitPositions) if (w is not null) w.TroubleStarted = null;
    }

    // ------------------------------------------------------------------ 1 set-up

    public void Init(int areaCostLevel)
    {
        // Set-up starts here and finishes over several delayed steps: Restore after a fixed
        // update, the golden box at 0.2 s and the initialised flag at 0.22 s.
        HouseCostLevel = areaCostLevel;
        _waitForBedDeliverTutorial = TutorialStepLink.Resolve(_waitForBedDeliverTutorial, _waitForBedDeliverTutorialId);
        _placeBedTutorialStep = TutorialStepLink.Resolve(_placeBedTutorialStep, _placeBedTutorialStepId);
        _customerPayTutorialStep = TutorialStepLink.Resolve(_customerPayTutorialStep, _customerPayTutorialStepId);
        // The level above the house in the hierarchy wins; the scene search is only a fallback.
        _levelBehaviour = GetComponentInParent<LevelBehaviour>(true) ?? World.FindObjectOfType<LevelBehaviour>(true);
        _customerTrigger = GetComponentInChildren<HouseCustomerTrigger>(true);
        _shopTrigger = GetComponentInChildren<HouseObjectStoreController>(true);
        _doorController = GetComponentInChildren<DoorController>(true);
        _kioskController = GetComponentInChildren<KioskController>(true);
        _customerTrigger?.Initialize(this);
        // the store and kiosk pads and the golden box wait hidden until the restore says they may show
        if (_shopTrigger is not null) HidePadNow(_shopTrigger.Transform);
        if (_customerTrigger is not null) HidePadNow(_customerTrigger.Transform);
        if (!GoldenShown) _goldenFurnitureController?.GameObject.SetActive(false);
        AStarManager.Instance?.RegisterHouse(this);

        // Holding the flag back keeps Save silent during the restore; a placement event raised
        // then would otherwise store a half-filled house over the good record.
        CoroutineController.DoAfterGivenTime(0.22f, () => _isInitialized = true);
        HouseVehicleManager = GetComponent<HouseVehicleManager>();

        var counts = new Dictionary<HouseObjectType, int>();
        foreach (var slot in _houseObjectsSlots)
        {
            slot.Init(this);
            // TryGetValue leaves index at 0 for a kind not met before. With house id H1, two bed
            // slots become H1_Bed_0 and H1_Bed_1, and another kind starts again at 0.
            counts.TryGetValue(slot.HouseObjectType, out int index);
            counts[slot.HouseObjectType] = index + 1;
            slot.GetSlotID(_houseID + "_" + slot.HouseObjectType + "_" + index);
            // Bound before Restore runs, so pieces placed while loading are noticed as well.
            BindPlacement(slot);
        }
        foreach (var w in _waitPositions)
        {
            if (w is null) continue;
            w.TroubleStarted = OnTroubleStarted;
            // Removing first keeps a single subscription if Init runs again.
            w.HouseObjectPlayerInteractionEnd -= CheckHouseState;
            w.HouseObjectPlayerInteractionEnd += CheckHouseState;
            w.House = this;
            w.HouseObjectData = null;
        }
        // Restore compares slot ids, so it has to come after the loop that assigns them.
        CoroutineController.DoAfterFixedUpdate(Restore);
        CoroutineController.DoAfterGivenTime(0.2f, ToggleGoldenFurniture);
    }

    /// <summary>
    /// Starts listening for a placement on the slot, once at most.
    /// </summary>
    private void BindPlacement(ObjectSlot slot)
    {
        if (_placementBound.Add(slot)) slot.HouseObjectPlacedOnSlot += OnObjectPlaced;
    }

    private void UnbindPlacement(ObjectSlot slot)
    {
        if (_placementBound.Remove(slot)) slot.HouseObjectPlacedOnSlot -= OnObjectPlaced;
    }

    // ------------------------------------------------------------------ 2 restore

    /// <summary>The first record of this house (id and zone); false when there is none with a non-blank id.</summary>
    public bool Load(out HouseSaveData record)
    {
        foreach (var r in PlayerData.NewHouseSaveData)
        {
            // Id and map must both match, and the first match ends the search even if its id is
            // blank.
            if (r.HouseID != _houseID || r.Map != _map) continue;
            record = r;
            return !string.IsNullOrWhiteSpace(r.HouseID);
        }
        record = default;
        return false;
    }

    private void Restore()
    {
        // The house may have been destroyed between the request and this delayed call.
        if (!Alive(this)) return;
        if (!Load(out var record))
        {
            // A house without a record opens its gate after 0.1 s and its pads one fixed update
            // later.
            CoroutineController.DoAfterGivenTime(0.1f, () =>
            {
                TogglePlayerGateBlocker(false);
                CoroutineController.DoAfterFixedUpdate(() => ToggleShopAndCustomerTriggers(true));
            });
        }
        else
        {
            var guests = record.ActiveCustomerData ?? new List<CustomerSaveData>();
            if (guests.Count == 0)
            {
                CoroutineController.DoAfterFixedUpdate(() => ToggleShopAndCustomerTriggers(true));
                TogglePlayerGateBlocker(false);
            }
            else
            {
                // Saved guests mean an occupied house: the pads stay shut and the gate is blocked,
                // the reverse of the branch above.
                CoroutineController.DoAfterFixedUpdate(() => ToggleShopAndCustomerTriggers(false));
                SpawnLoadedCustomers(guests);
                TogglePlayerGateBlocker(true);
            }

            if (record.SlotSaveData is { Count: > 0 } slots)
                foreach (var slot in _houseObjectsSlots)
                {
                    // Id and kind must both agree; a slot whose kind has changed since the save
                    // finds no entry and keeps its starting state.
                    var entry = slots.FirstOrDefault(e => e is not null && e.SlotId == slot.SlotID && e.HouseObjectType == slot.HouseObjectType);
                    if (entry is not null) slot.LoadSaveData(entry);
                }

            var catalogue = HouseObjectResourceManager.Instance;
            var bought = catalogue?.GetHouseObjectDataByName(record.BoughtHoData);
            if (!string.IsNullOrEmpty(record.BoughtHoData) && bought is null)
                Log.Warning("House " + _houseID + ": the saved purchase \"" + record.BoughtHoData + "\" is no furniture asset; it is dropped.", this);
            if (bought is not null && catalogue is not null)
            {
                // Filling DeliveredHO again puts the house back into its waiting state, with both
                // pads shut until the piece is placed.
                DeliveredHO = catalogue.SpawnHouseObject(bought.HouseObjectType, bought.ObjectTier, Transform, this);
                // The delayed callback needs this piece even if DeliveredHO has been cleared by
                // then.
                var made = DeliveredHO;
                CoroutineController.DoAfterFixedUpdate(() =>
                {
                    if (_waitForBedDeliverTutorial is not null && made?.HouseObjectData?.HouseObjectType == HouseObjectType.Bed)
                        _waitForBedDeliverTutorial.OnTutorialCompleted();
                });
            }

            var waits = record.WaitHoSaveData ?? new List<WaitSave>();
            // Stops at the shorter list: with three spots and two saved states, the third spot
            // keeps its own.
            for (int i = 0; i < _waitPositions.Length && i < waits.Count; i++)
                if (_waitPositions[i] is not null && waits[i] is not null) _waitPositions[i].SetStartState(waits[i].ObjectState);

            _numberOfCustomersAccepted = record.NumberOfCustomersAccepted;
            if (GoldenEnabled && _goldenFurnitureController is not null) _goldenFurnitureController.SetOpened(record.IsGoldenFurnitureOpened);
        }

        // Raised for a new house and a restored one alike.
        HouseLoadComplete?.Invoke();
        if (_needsCleaningSign is not null)
        {
            // The resting angle is taken before the animation is built, since its tilts are
            // measured from it.
            _cleaningSignDefaultRotation = _needsCleaningSign.Transform.LocalEulerAngles;
            _needsCleaningSign.SetActive(false);
        }
        CoroutineController.DoAfterGivenTime(0.21f, CheckHouseState);
    }

    /// <summary>
    /// Puts each saved guest on a random start point and admits it with its remaining duration and
    /// offer.
    /// </summary>
    public void SpawnLoadedCustomers(List<CustomerSaveData> saved)
    {
        ToggleShopAndCustomerTriggers(false);
        TogglePlayerGateBlocker(true);
        var spawner = CustomerSpawnManager.Instance;
        if (spawner is null) return;
        var positions = GetInteractionStartPosList();
        // More than one saved guest is reported as a group, before the first of them is spawned.
        if (saved.Count > 1) spawner.OnCustomerGroupLoadedFromSave(this);
        foreach (var s in saved)
        {
            if (s is null) continue;
            // Points are handed out without repeats until they run out, then the list is filled
            // anew: with two points, the third guest may share one. With no points at all, guests
            // start at the house's own position.
            if (positions.Count == 0) positions = GetInteractionStartPosList();
            var pos = Transform.Position;
            if (positions.Count > 0)
            {
                int i = Rng.Range(0, positions.Count);
                pos = positions[i];
                positions.RemoveAt(i);
            }
            var data = s.IsGrouped ? spawner.GetGroupedCustomerAIData(s.ObjectType) : spawner.GetAIData(s.JobType, s.ObjectType, _map);
            // A guest that cannot be spawned is skipped and the rest still come in.
            if (!spawner.SpawnSingleCustomer(data, out var guest, pos) || guest is null) continue;
            AddCustomerToHouse(guest, data, s.CustomerName, s.RemainingDuration, s.Offer, true, s.IsCalledByAgent, s.VoteSent, s.IsGrouped);
        }
    }

    /// <summary>
    /// Collects positions whatever the state of the point, furniture by its Use point and wait
    /// spots by their Wait point.
    /// </summary>
    public List<Vector3> GetInteractionStartPosList()
    {
        var list = new List<Vector3>();
        foreach (var slot in _houseObjectsSlots)
            if (slot.ActiveObject is { } o)
                foreach (var p in o.InteractionPoints) list.Add(p.GetInteractionPoint(InteractionType.Use).Position);
        foreach (var w in _waitPositions)
            if (w is not null)
                foreach (var p in w.InteractionPoints) list.Add(p.GetInteractionPoint(InteractionType.Wait).Position);
        return list;
    }

    // ------------------------------------------------------------------ 3 admission, 5 departure

    public void AddCustomerToHouse(AIBase customer, AIData aiData, string customerName, float duration, int offer,
        bool isLoadedFromSave, bool isCalledByAgent, bool isVoted, bool isGroupedCustomer)
    {
        // The pads close after a fixed update, when the guest is already listed, so the house then
        // counts as occupied.
        ToggleShopAndCustomerTriggers(false);
        ToggleNeedsCleaningSign(false);
        // The ride ends with this admission; left true, the flag would keep the kiosk pad shut
        // after the guests have gone.
        if (HouseVehicleManager is not null) HouseVehicleManager.IsVehicleCarriesCustomerToSpawn = false;
        TogglePlayerGateBlocker(true);
        if (isGroupedCustomer) _houseRentCountdownUI?.AddCustomers(customer, duration, aiData.Icon);
        // Raised before the guest joins the list, so a handler reading InitializedCustomers does
        // not find it yet.
        CustomerEnteredHouse?.Invoke(this);

        // The delegates come before Initialize, so that a request made during it can be answered.
        customer.RequestActivity = OnActionRequested;
        customer.CombinedActivityRequest = OnCombinedActionRequest;
        customer.GenerateTrouble = OnTroubleStarted;
        if (!_initializedCustomers.Contains(customer)) _initializedCustomers.Add(customer);
        // Removing before adding keeps one handler per event when the same guest is admitted
        // twice; otherwise one departure would count twice.
        customer.AiLeft -= OnCustomerLeft;
        customer.AiLeft += OnCustomerLeft;
        customer.CustomerVoteSent -= OnCustomerVoted;
        customer.CustomerVoteSent += OnCustomerVoted;
        customer.Name = customerName;
        customer.Initialize(offer, _map, isCalledByAgent, aiData.PrioritizedActions, aiData.TroubleActions, aiData.InteractionPool,
            aiData.JobType, customerName, aiData.ObjectType, duration, isLoadedFromSave, isVoted, isGroupedCustomer);
        foreach (var slot in _houseObjectsSlots) slot.ActiveObject?.UpdateStateCanvas();
        customer.CalculateVote(_houseObjectsSlots);
    }

    public void OnCustomerVoted() => Save();

    /// <summary>
    /// Takes a guest out of the house; when it was the last one, the house reopens and is checked
    /// for work.
    /// </summary>
    public void OnCustomerLeft(AIBase customer)
    {
        // The AI is cut loose first, so it can no longer ask this house for anything.
        customer.RequestActivity = null;
        customer.CombinedActivityRequest = null;
        customer.GenerateTrouble = null;
        customer.AiLeft -= OnCustomerLeft;
        customer.CustomerVoteSent -= OnCustomerVoted;
        // Decided while the guest is still listed; after the removal below the question could not
        // be put this way.
        bool last = _initializedCustomers.Count == 1 && _initializedCustomers[0] == customer;
        if (last && customer.IsGroupedCustomer) CustomerSpawnManager.Instance?.GroupedCustomersLeft(this);
        // Handlers still find the leaving guest in InitializedCustomers.
        CustomerLeftHouse?.Invoke(this);
        _numberOfCustomersAccepted++;
        if (GoldenShown) SetGoldenFurnitureCustomerRequirement();
        if (customer.IsGroupedCustomer) _houseRentCountdownUI?.RemoveCustomer(customer);
        _initializedCustomers.Remove(customer);

        if (_initializedCustomers.Count == 0)
        {
            ToggleShopAndCustomerTriggers(true);
            TogglePlayerGateBlocker(false);
            CheckHouseState();
            // The state check requested above runs only after a fixed update, so it already sees
            // these points released.
            ReleaseOccupiedPoints();
            // Read now, so the delayed callback does not depend on the departed guest.
            bool thief = customer.JobType == JobType.Thief;
            CoroutineController.DoAfterGivenTime(1.5f, () =>
            {
                if (!Alive(this)) return;
                if (thief)
                {
                    // Only the first slot with a stolen point loses its piece; after the next
                    // fixed update the remaining pieces are reset from Steal.
                    var slot = _houseObjectsSlots.FirstOrDefault(s => s.ActiveObject is { } o && o.InteractionPoints.Any(p => p.ObjectState == ObjectState.Stolen));
                    slot?.OnObjectStolen();
                    CoroutineController.DoAfterFixedUpdate(() =>
                    {
                        foreach (var s in _houseObjectsSlots)
                            if (s.ActiveObject is { } o && s.ObjectTier != ObjectTier.Empty) o.ResetObject(InteractionType.Steal);
                    });
                }
                // The save at the end of OnCustomerLeft comes before this delay, so the theft
                // needs one of its own.
                Save();
            });
        }
        Save();
    }

    /// <summary>
    /// Frees points still marked Occupied once the house is empty; otherwise searches for clean or
    /// dirty points would pass them over.
    /// </summary>
    private void ReleaseOccupiedPoints()
    {
        foreach (var slot in _houseObjectsSlots)
            if (slot.ActiveObject is { } o)
                foreach (var p in o.InteractionPoints) if (p.ObjectState == ObjectState.Occupied) p.SetAsOccupied(false);
        foreach (var w in _waitPositions)
            if (w is not null)
                foreach (var p in w.InteractionPoints) if (p.ObjectState == ObjectState.Occupied) p.SetAsOccupied(false);
    }

    public bool IsThereAnyCustomers() => _initializedCustomers.Count > 0;

    /// <summary>
    /// A slot of that kind is not enough, a piece has to stand on it.
    /// </summary>
    public bool IsHouseHasRequiredActivity(HouseObjectType kind) => _houseObjectsSlots.Any(s => s.HouseObjectType == kind && s.ActiveObject is not null);

    // ------------------------------------------------------------------ 7 triggers and gate

    private Action? _openTriggersAfterStep, _closeTriggersAfterStep;

    /// <summary>
    /// A request rather than a command: opening is refused if guests are present when the callback
    /// runs. The two callbacks are created on first use and kept, so repeated calls make no new
    /// ones.
    /// </summary>
    public void ToggleShopAndCustomerTriggers(bool on)
        => CoroutineController.DoAfterFixedUpdate(on
            ? _openTriggersAfterStep ??= () => ToggleTriggersNow(true)
            : _closeTriggersAfterStep ??= () => ToggleTriggersNow(false));

    private void ToggleTriggersNow(bool on)
    {
        if (!Alive(this)) return;
        bool empty = _initializedCustomers.Count == 0;
        ToggleShopTrigger(on && empty);
        // The kiosk has one condition more than the store: no vehicle may be bringing a guest.
        ToggleCustomerTrigger(on && empty && !(HouseVehicleManager?.IsVehicleCarriesCustomerToSpawn ?? false));
    }

    private static bool TutorialStepDone(int index)
        => TutorialManager.HasInstance && TutorialManager.Instance is { } t && t.CheckTutorialCompletedByIndex(index);

    public void ToggleShopTrigger(bool on)
    {
        if (_shopTrigger is null) return;
        // The store pad needs a slot of tier Empty, no purchase under way and the tutorial step at
        // index 1 completed.
        bool allowed = on && AnyEmptyTierSlot() && DeliveredHO is null && TutorialStepDone(1);
        if (_placeBedTutorialStep is not null && _customerPayTutorialStep is not null)
            allowed &= !_placeBedTutorialStep.IsTutorialCompleted || _customerPayTutorialStep.IsTutorialCompleted;
        _shopTrigger.Enabled = allowed;
        ScalePad(ref _shopPad, _shopTrigger.Transform, allowed);
    }

    public void ToggleCustomerTrigger(bool on)
    {
        if (_customerTrigger is null) return;
        // The trigger's status ignores the tutorial step at index 1, while its enabling and its
        // visible pad require it. Both wait for a purchase to be placed.
        bool status = on && DeliveredHO is null && (_waitForBedDeliverTutorial is null || _waitForBedDeliverTutorial.IsTutorialCompleted);
        _customerTrigger.ToggleStatus(status);
        bool shown = status && TutorialStepDone(1);
        _customerTrigger.Enabled = shown;
        ScalePad(ref _customerPad, _customerTrigger.Transform, shown);
    }

    private PadScaler? _shopPad, _customerPad;

    private static void ScalePad(ref PadScaler? scaler, Transform pad, bool show)
    {
        // One scaler per pad is kept and replaced only if the pad's transform is another one.
        if (scaler is null || scaler.Pad != pad) scaler = new PadScaler(pad);
        scaler.Scale(show);
    }

    /// <summary>
    /// Scales a pad to full size or to nothing in 0.25 s; a pad scaled away draws nothing (its labels included).
    /// A pad that already rests at its target, drawn or hidden as it should be, is left alone.
    /// </summary>
    private sealed class PadScaler
    {
        public readonly Transform Pad;
        /// <summary>
        /// Refilled by each Scale call and read again by the callback when the shrinking ends.
        /// </summary>
        private readonly List<ModelRenderer> _renderers = new();
        private readonly Action _hideRenderers;

        public PadScaler(Transform pad)
        {
            Pad = pad;
            _hideRenderers = HideRenderers;
        }

        public void Scale(bool show)
        {
            _renderers.Clear();
            // Gathered anew each time, so renderers added to the pad since the last call are
            // included.
            Pad.GameObject.GetComponentsInChildren(_renderers, true);
            if (AtRest(show)) return;
            // A shrink still running would hide the renderers at its end, even on a pad that has
            // just been told to show.
            Tween.Kill(Pad);
            // Renderers go on before growing and off only after shrinking, so both movements can
            // be seen.
            if (show) foreach (var r in _renderers) r.Enabled = true;
            var tween = Tween.Scale(Pad, show ? 1f : 0f, 0.25f).SetRecyclable();
            if (!show) tween.OnComplete(_hideRenderers);
        }

        private bool AtRest(bool show)
        {
            // Reaching the scale is not enough: a running tween, or one living renderer in the
            // wrong state, means there is work to do.
            if (Pad.LocalScale != new Vector3(show ? 1f : 0f) || Tween.IsTweening(Pad)) return false;
            foreach (var r in _renderers) if (Alive(r) && r.Enabled != show) return false;
            return true;
        }

        private void HideRenderers()
        {
            // Up to 0.25 s have passed since the list was filled, so a renderer may have been
            // destroyed.
            foreach (var r in _renderers) if (Alive(r)) r.Enabled = false;
        }
    }

    /// <summary>
    /// Hides a pad without a tween and leaves it in the state PadScaler takes as resting hidden, so
    /// a later request to hide it does nothing.
    /// </summary>
    private static void HidePadNow(Transform pad)
    {
        Tween.Kill(pad);
        pad.LocalScale = Vector3.Zero;
        foreach (var r in pad.GetComponentsInChildren<ModelRenderer>(true)) r.Enabled = false;
    }

    public void TogglePlayerGateBlocker(bool on)
    {
        // True shuts the doors and enables the blocking collider; false opens the way. The sign
        // comes down with the block but does not return by itself.
        _doorController?.ToggleDoors(!on);
        if (_playerDoorBlocker is not null) _playerDoorBlocker.Enabled = on;
        if (on) ToggleNeedsCleaningSign(false);
    }

    // ------------------------------------------------------------------ 8 cleaning sign

    public void ToggleNeedsCleaningSign(bool show)
    {
        if (_needsCleaningSign is null) return;
        var t = _needsCleaningSign.Transform;
        // Read before Kill, which ends the very tween that IsTweening asks about.
        bool atRest = t.LocalScale == new Vector3(show ? 1f : 0f) && !Tween.IsTweening(t);
        Tween.Kill(t);
        if (show)
        {
            _needsCleaningSign.SetActive(true);
            // A paused sequence is resumed; only a missing or ended one is built again.
            if (_cleaningAnimSequence is null || !_cleaningAnimSequence.IsActive) BuildCleaningAnimation();
            _cleaningAnimSequence?.Play();
        }
        else
        {
            _cleaningAnimSequence?.Pause();
        }
        // A sign already at its target size gets no new tween, which matters because state checks
        // call this often.
        if (!atRest) Tween.Scale(t, show ? 1f : 0f, 0.25f).SetRecyclable();
        CleaningSignShown = show;
    }

    /// <summary>Whether the cleaning sign is up (scaling toward or at full size).</summary>
    public bool CleaningSignShown { get; private set; }

    private void BuildCleaningAnimation()
    {
        if (_needsCleaningSign is null) return;
        // The first child is animated, not the sign itself, so killing the sign's scale tween
        // leaves this sequence running.
        var inner = _needsCleaningSign.Transform.ChildCount > 0 ? _needsCleaningSign.Transform.GetChild(0) : null;
        if (inner is null) return;
        var r = _cleaningSignDefaultRotation;
        var s = Tween.Sequence();
        // One round is up with a tilt of +10, down level, up with -10, down level: four moves of
        // 0.2 s, then 3 s of rest, 3.8 s in all.
        s.Append(Tween.MoveLocalY(inner, 0.25f, 0.2f)).Join(Tween.RotateLocal(inner, r + new Vector3(0, 0, 10), 0.2f));
        s.Append(Tween.MoveLocalY(inner, 0f, 0.2f)).Join(Tween.RotateLocal(inner, r, 0.2f));
        s.Append(Tween.MoveLocalY(inner, 0.25f, 0.2f)).Join(Tween.RotateLocal(inner, r + new Vector3(0, 0, -10), 0.2f));
        s.Append(Tween.MoveLocalY(inner, 0f, 0.2f)).Join(Tween.RotateLocal(inner, r, 0.2f));
        s.AppendInterval(3f);
        s.SetLoops(-1);
        s.SetUnscaled();
        _cleaningAnimSequence = s;
    }

    // ------------------------------------------------------------------ 9 purchase, delivery, placement

    public void OnObjectBought(HouseObjectBase boughtObject, Transform? deliverPoint, Transform? truckDeliverPoint, HouseController? house)
    {
        // Set before Save so that the record contains the purchase; the closing of the pads
        // follows after a fixed update.
        DeliveredHO = boughtObject;
        ToggleShopAndCustomerTriggers(false);
        Save();
    }

    public void OnObjectDelivered(HouseObjectBase boughtObject, bool openedByPlayer)
    {
        var level = _levelBehaviour ?? World.FindObjectOfType<LevelBehaviour>(true);
        // The destination is the first slot of tier Empty, in list order.
        var target = _houseObjectsSlots.FirstOrDefault(s => s.ObjectTier == ObjectTier.Empty);
        ObjectMover? mover = null;
        // The rewarded mover is used only while that cargo is active, the player did not open it
        // and a template exists; otherwise one comes from the pool.
        if (RewardedCargoUIController.RewardedCargoIsActive() && !openedByPlayer && InstantiateData.Instance?.RewardedObjectMover is { } template)
            mover = Instantiate(template, level?.Transform);
        else if (ObjectPoolManager.Instance is { } pool)
        {
            mover = pool.SpawnObject<ObjectMover>(ObjectType.ObjectMover, Vector3.Zero, Quaternion.Identity);
            if (mover is not null && level is not null) mover.Transform.SetParent(level.Transform, true);
        }
        if (target is null || mover is null) return;
        if (_waitForBedDeliverTutorial is not null && target.HouseObjectType == HouseObjectType.Bed) _waitForBedDeliverTutorial.OnTutorialCompleted();
        // For half a second a placement event on the target is ignored, so one raised as the move
        // begins is not taken for the finished delivery.
        UnbindPlacement(target);
        CoroutineController.DoAfterGivenTime(0.5f, () => { if (Alive(this)) BindPlacement(target); });
        mover.Init(boughtObject, target);
        mover.ObjectMoveStarted += OnObjectMoveStarted;
    }

    private void OnObjectMoveStarted(ObjectMover mover, bool rewarded)
    {
        // Each handler removes itself when it fires. Movers can come from a pool, and a handler
        // left on one would fire again on its next trip.
        mover.ObjectMoveStarted -= OnObjectMoveStarted;
        mover.ObjectMoveEnd += OnObjectMoveEnd;
        foreach (var s in _houseObjectsSlots) s.ActiveObject?.TogglePhysics(true);
    }

    private void OnObjectMoveEnd(ObjectMover mover)
    {
        mover.ObjectMoveEnd -= OnObjectMoveEnd;
        // Takes back the TogglePhysics(true) that the start of the move applied to the placed
        // pieces.
        foreach (var s in _houseObjectsSlots) s.ActiveObject?.TogglePhysics(false);
    }

    /// <summary>
    /// Swaps the slot from waiting for a placement to waiting for a removal;
    /// OnObjectRemovedFromSlot swaps it back.
    /// </summary>
    private void OnObjectPlaced(ObjectSlot slot, HouseObjectBase? placed)
    {
        UnbindPlacement(slot);
        if (_removalBound.Add(slot)) slot.HouseObjectRemovedFromSlot += OnObjectRemovedFromSlot;
        if (placed is not null) BindObject(placed);
        if (placed is not null && placed == DeliveredHO)
        {
            CoroutineController.DoAfterFixedUpdate(CheckHouseState);
            // Cleared before the Save below, so the record no longer holds the purchase, and
            // before the delayed check, which can then open the pads.
            DeliveredHO = null;
        }
        if (GoldenShown) SetGoldenFurnitureObjectRequirement();
        ObjectPlacedToSlot?.Invoke();
        Save();
    }

    private void OnObjectRemovedFromSlot(ObjectSlot slot)
    {
        if (_removalBound.Remove(slot)) slot.HouseObjectRemovedFromSlot -= OnObjectRemovedFromSlot;
        BindPlacement(slot);
        if (slot.ActiveObject is { } o) UnbindObject(o);
    }

    /// <summary>
    /// Lets the house hear when the player finishes with a piece and handle the troubles it starts;
    /// a piece already bound is left alone.
    /// </summary>
    private void BindObject(HouseObjectBase o)
    {
        if (!_objectBound.Add(o)) return;
        o.HouseObjectPlayerInteractionEnd += OnHoPlayerInteractionEnd;
        o.TroubleStarted = OnTroubleStarted;
    }

    private void UnbindObject(HouseObjectBase o)
    {
        if (!_objectBound.Remove(o)) return;
        o.HouseObjectPlayerInteractionEnd -= OnHoPlayerInteractionEnd;
        o.TroubleStarted = null;
    }

    private void OnHoPlayerInteractionEnd()
    {
        // Waits a fixed update, so that the check and the save see the piece after the interaction
        // has settled.
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            if (!Alive(this)) return;
            CheckHouseState();
            Save();
        });
    }

    // ------------------------------------------------------------------ 10 income, 11 kiosk

    public float CalculateHouseIncomeModifier(JobType job)
    {
        var economy = EconomyManager.Instance;
        if (economy is null) return 0f;
        // One factor for the whole house, taken from its cost level and applied to each piece.
        float f = economy.GetHouseObjectIncomeFactorByHouse(HouseCostLevel);
        float sum = 0f;
        foreach (var s in _houseObjectsSlots)
            if (s.ActiveObject?.HouseObjectData is { } data)
                sum += economy.GetEconomyStatValue(EconomyStatKey.HouseObjectIncomeImpactList, _map, (int)data.ObjectTier) * f;
        // With a factor of 0.5, two pieces worth 2 and 3 and a job multiplier of 2, the result is
        // (1 + 1.5) * 2 = 5. A house without pieces gives 0.
        return sum * IncomeMultiplier(economy, job);
    }

    /// <summary>The hint over the player at the kiosk of an occupied house: "Repair your items!" or "Clean the house!".</summary>
    public const string RepairHintTerm = "Other/RepairYourItems", CleanHintTerm = "Other/CleanTheHouse";

    /// <summary>
    /// An empty house stops the player and opens the customer popup; an occupied one only shows a
    /// hint.
    /// </summary>
    public void SpawnCustomers(PlayerController player)
    {
        CheckHouseState();
        if (_initializedCustomers.Count == 0)
        {
            player.ForceStop();
            int initialisedHouses = _houseUnlockerList.Count(u => u.GetHouseController() is { IsInitialized: true });
            int furnished = _houseObjectsSlots.Count(s => s.ActiveObject is not null);
            // A group is offered only with the setting on, at least five pieces placed and at
            // least two initialised houses on this map; four pieces give 0.
            int groupCount = GameConfig.CanGroupCustomersSpawn.Value && furnished > 4 && initialisedHouses > 1 ? 1 : 0;
            CustomerSpawnManager.Instance?.OpenCustomerPopup(this, groupCount, 100);
            return;
        }
        float now = Time.TimeSinceStart;
        // At most one hint is shown in a second, however often the trigger fires.
        if (now - _lastCircleTriggerTime <= 1f) return;
        _lastCircleTriggerTime = now;
        // Broken furniture takes precedence; the cleaning hint covers every other case.
        FloatingTextManager.Instance?.SpawnFloatingText(player.Transform.Position, Localization.Get(AnyBroken ? RepairHintTerm : CleanHintTerm), Color.White);
    }

    // ------------------------------------------------------------------ 12 save

    public void Save()
    {
        // Before the restore has finished, the house's state is not fit to replace the record.
        if (!_isInitialized) return;
        // Refreshed first, because both the comparison and the new record read this field.
        _isGoldenFurnitureOpened = _goldenFurnitureController?.IsOpened ?? false;
        var list = PlayerData.NewHouseSaveData;
        // Stays -1 when the house has no usable record yet; then a new one is added at the end.
        int at = -1;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].HouseID != _houseID || list[i].Map != _map) continue;
            if (!string.IsNullOrWhiteSpace(list[i].HouseID)) at = i;
            break;
        }
        // A record that already holds this very state is not made again: the last one stays as it is, another one
        // moves to the end as a new record would, with the same text.
        if (at >= 0 && StoredRecordIsCurrent(list[at]))
        {
            if (at != list.Count - 1) list.ReplaceAndMoveToEnd(at, list[at]);
            return;
        }
        var record = new HouseSaveData(_houseID, CustomerRecords(), SlotRecords(), WaitRecords(),
            DeliveredHO, _map, _numberOfCustomersAccepted, _isGoldenFurnitureOpened);
        if (at >= 0) list.ReplaceAndMoveToEnd(at, record);
        else list.Add(record);
    }

    private List<CustomerSaveData> CustomerRecords()
    {
        var records = new List<CustomerSaveData>(_initializedCustomers.Count);
        foreach (var c in _initializedCustomers) records.Add(c.GetSaveData());
        return records;
    }

    /// <summary>
    /// Written in slot order, which the comparison in StoredRecordIsCurrent depends on; the restore
    /// searches by id instead.
    /// </summary>
    private List<SlotSaveData> SlotRecords()
    {
        var records = new List<SlotSaveData>(_houseObjectsSlots.Count);
        foreach (var s in _houseObjectsSlots) records.Add(s.GetSaveData());
        return records;
    }

    private List<WaitSave> WaitRecords()
    {
        // one entry per place in the list, an empty place included (as Clean): the restore goes by position
        var records = new List<WaitSave>(_waitPositions.Length);
        foreach (var w in _waitPositions) records.Add(w is not null ? w.GetWaitSaveData() : new WaitSave(ObjectState.Clean));
        return records;
    }

    /// <summary>True when the stored record says exactly what a new one would (a house with guests always writes anew).</summary>
    private bool StoredRecordIsCurrent(in HouseSaveData r)
    {
        // A record that still lists guests, or has no guest list at all, is out of date for an
        // empty house.
        if (_initializedCustomers.Count != 0 || r.ActiveCustomerData is not { Count: 0 }) return false;
        if (r.NumberOfCustomersAccepted != _numberOfCustomersAccepted || r.IsGoldenFurnitureOpened != _isGoldenFurnitureOpened) return false;
        if (r.BoughtHoData != (DeliveredHO?.HouseObjectData?.name ?? "")) return false;
        // A different number of slots, for instance after one was added to the house, forces a new
        // record.
        if (r.SlotSaveData is not { } slots || slots.Count != _houseObjectsSlots.Count) return false;
        for (int i = 0; i < slots.Count; i++)
            if (!_houseObjectsSlots[i].IsSavedAs(slots[i])) return false;
        if (r.WaitHoSaveData is not { } waits || waits.Count != _waitPositions.Length) return false;
        for (int i = 0; i < waits.Count; i++)
        {
            var w = _waitPositions[i];
            // An empty place must be stored as Clean, just as WaitRecords writes it; otherwise the
            // record would be rewritten on each Save.
            if (w is null ? waits[i] is not { ObjectState: ObjectState.Clean } : !w.IsSavedAs(waits[i])) return false;
        }
        return true;
    }
}
