using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The guest spawner: the kiosk visits that ask for offers, the accepted offers that bring guests to a house, the
/// saved-group flags per zone, the guest kinds per zone and the pooled guests it takes out.
/// </summary>
public partial class CustomerSpawnManager : SingletonBehaviour<CustomerSpawnManager>
{
    private sealed class State { public Action? ForceClose; public Action<List<CustomerSpawnData>, HouseController>? Generated; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Asks the guest-offer phone to close.</summary>
    public static event Action? ForceClosePopUp { add => S.ForceClose += value; remove => S.ForceClose -= value; }

    /// <summary>The offers of one kiosk visit, for the guest-offer phone.</summary>
    public static event Action<List<CustomerSpawnData>, HouseController>? CustomerSpawnDataGenerated
    {
        add => S.Generated += value;
        remove => S.Generated -= value;
    }

    /// <summary>Raised when a kiosk visit asks for offers (house, group count, largest group).</summary>
    public event Action<HouseController, int, int>? CustomerPopupRequested;
    /// <summary>Raised at the end of every accepted offer.</summary>
    public event Action? CustomerSpawned;

    [SerializeField] private List<AIData> _customerData = new();
    [SerializeField] private List<AIData> _winterCustomerData = new();
    [SerializeField] private List<AIData> _summerCustomerData = new();
    [SerializeField] private List<AIData> _vipCustomerData = new();
    [SerializeField] private Transform? _mapEntryPos = default;
    [SerializeField] private TutorialStep? _customerAcceptTutorial = default;
    // the accept-a-guest step lives in the level, which the managers' content cannot point at: named by its id instead
    [SerializeField] private string _customerAcceptTutorialId = "";
    private List<AIData> _normalCustomerData = new();
    private List<CustomerGroupSpawnData> _customerGroupSpawnData = new();
    private readonly bool[] _isThereGroupedCustomerInAnyHouse = new bool[4];

    /// <summary>The house of the last kiosk visit that asked for offers.</summary>
    public HouseController? LastRequestedHouse { get; private set; }
    public IReadOnlyList<AIData> CustomerData => _customerData;

    protected override void OnAwake()
    {
        if (_customerData.Count == 0) _customerData = Resources.LoadAll<AIData>("AIData/CustomerData").ToList();
        if (_summerCustomerData.Count == 0) _summerCustomerData = Resources.LoadAll<AIData>("AIData/SummerCustomerData").ToList();
        if (_winterCustomerData.Count == 0) _winterCustomerData = Resources.LoadAll<AIData>("AIData/WinterCustomerData").ToList();
        if (_vipCustomerData.Count == 0) _vipCustomerData = Resources.LoadAll<AIData>("AIData/VipCustomerData").ToList();
        var special = Resources.LoadAll<AIData>("AIData/SpecialCustomerData");
        foreach (var list in new[] { _customerData, _summerCustomerData, _winterCustomerData })
            foreach (var d in special) if (!list.Contains(d)) list.Add(d);
        _normalCustomerData = _customerData;
        _customerGroupSpawnData = Resources.LoadAll<CustomerGroupSpawnData>("AIData/CustomerGroupData").ToList();
    }

    public IReadOnlyList<CustomerGroupSpawnData> CustomerGroupSpawnData => _customerGroupSpawnData;

    public bool IsThereGroupedCustomerInAnyHouse(Map map) => (int)map is >= 0 and < 4 && _isThereGroupedCustomerInAnyHouse[(int)map];

    public void OpenCustomerPopup(HouseController house, int groupCount, int maxGroupSize)
    {
        LastRequestedHouse = house;
        CustomerPopupRequested?.Invoke(house, groupCount, maxGroupSize);
        PublishOffers(GenerateOffers(house, groupCount, maxGroupSize), house);
    }

    /// <summary>Hands a visit's offers to the guest-offer phone.</summary>
    public void PublishOffers(List<CustomerSpawnData> offers, HouseController house) => S.Generated?.Invoke(offers, house);

    public static void ForceCloseKiosk() => S.ForceClose?.Invoke();

    public void GroupedCustomersLeft(HouseController house) => SetGroupFlag(house.Map, false);

    public void OnCustomerGroupLoadedFromSave(HouseController house) => SetGroupFlag(house.Map, true);

    private void SetGroupFlag(Map map, bool on)
    {
        if ((int)map is >= 0 and < 4) _isThereGroupedCustomerInAnyHouse[(int)map] = on;
    }

    public AIData? GetAIData(JobType job) => _normalCustomerData.FirstOrDefault(d => d.JobType == job);

    public AIData GetAIData(JobType job, ObjectType objectType, Map map)
    {
        var list = ZoneList(map);
        return list.FirstOrDefault(d => d.JobType == job && d.ObjectType == objectType)
               ?? list.FirstOrDefault(d => d.ObjectType == objectType)
               ?? GetAIData(job)
               ?? new AIData { name = job + "_" + objectType, JobType = job, ObjectType = objectType };
    }

    public List<AIData> ZoneList(Map map) => map switch
    {
        Map.Winter when _winterCustomerData.Count > 0 => _winterCustomerData,
        Map.Summer when _summerCustomerData.Count > 0 => _summerCustomerData,
        _ => _normalCustomerData,
    };

    /// <summary>The group member of the model (groups in load order); a standard guest when no group has it.</summary>
    public AIData GetGroupedCustomerAIData(ObjectType objectType)
    {
        foreach (var group in _customerGroupSpawnData)
            foreach (var member in group.PossibleSpawns)
                if (member is not null && member.ObjectType == objectType) return member;
        return GetAIData(JobType.Standart)
               ?? new AIData { name = "Group_" + objectType, JobType = JobType.Standart, ObjectType = objectType };
    }

    /// <summary>
    /// Lets every bought house that stands empty (and waits for no taxi) at once: to a standard guest, or to a guest
    /// of <paramref name="job"/> of the house's zone when given, in the houses such a guest is offered for (a thief
    /// only where there is a television to steal). The number let.
    /// </summary>
    public int LetEveryFreeHouse(JobType? job = null)
    {
        int let = 0;
        foreach (var house in FindObjectsOfType<HouseController>(true))
        {
            if (!house.IsInitialized || house.InitializedCustomers.Count > 0) continue;
            if (house.HouseVehicleManager is { IsVehicleCarriesCustomerToSpawn: true }) continue;
            if (job is { } j)
            {
                var kind = ZoneList(house.Map).FirstOrDefault(d => d.JobType == j);
                // only where its offer could come up: a house with every kind of piece it asks for
                if (kind is null || !kind.PrioritizedActions.All(k => house.HouseObjectsSlots.Any(s => s.HouseObjectType == k))) continue;
                var offer = new CustomerSpawnData(CustomerNameGenerator.GenerateRandomName(kind.Gender) ?? "", kind.Icon, Describe(kind), kind,
                    kind.PrioritizedActions, RoundDown5((int)Stat(kind, house.Map)), null);
                SpawnCustomerGroup(offer, house, false, 1);
                let++;
            }
            else if (RewardedAgentAutoSpawnCustomer(house, 0, 100) is not null) let++;
        }
        return let;
    }

    /// <summary>The rewarded agent's call: one standard offer for the house, accepted at once for one day.</summary>
    public CustomerSpawnData? RewardedAgentAutoSpawnCustomer(HouseController house, int groupCount, int maxGroupSize)
    {
        var offer = GenerateCustomerData(house, groupCount, maxGroupSize, 1, false).FirstOrDefault();
        if (offer is null) return null;
        SpawnCustomerGroup(offer, house, true, 1);
        return offer;
    }

    // ------------------------------------------------------------------ accepting an offer

    /// <summary>r5: rounds a positive amount down to a multiple of 5.</summary>
    public static int RoundDown5(int n) => n / 5 * 5;

    /// <summary>The price of an offer let for <paramref name="rentDuration"/> days.</summary>
    public static int PriceForDays(int offer, int rentDuration)
    {
        float factor = GroupCustomerEconomyManager.HasInstance && GroupCustomerEconomyManager.Instance is { } g ? g.GetGroupCustomerDayMultiplier(rentDuration) : 1f;
        return RoundDown5((int)(factor * offer));
    }

    /// <summary>Accepts an offer: the price is scaled by the days, the kiosk closes and the guests come to the house.</summary>
    public void SpawnCustomerGroup(CustomerSpawnData offer, HouseController house, bool isCalledByAgent, int rentDuration)
    {
        offer.Offer = PriceForDays(offer.Offer, rentDuration);
        string key = "SpawnCustomerRoutine" + Guid.NewGuid().ToString("D").ToLowerInvariant();
        _customerAcceptTutorial = TutorialStepLink.Resolve(_customerAcceptTutorial, _customerAcceptTutorialId);
        _customerAcceptTutorial?.OnTutorialCompleted();
        house.ToggleShopAndCustomerTriggers(false);
        house.TogglePlayerGateBlocker(true);
        if (offer.AIData.Count > 1) SetGroupFlag(house.Map, true);
        var vehicles = house.HouseVehicleManager;
        if (vehicles is not null && vehicles.VehicleExist(JobType.Standart))
            vehicles.CallVehicle(JobType.Standart, (drop, taxi) =>
            {
                var spawn = drop is not null ? drop.Transform.Position : ArrivalPoint(house);
                CoroutineController.StartCoroutine(SpawnCustomerGroupRoutine(offer, house, spawn, taxi, isCalledByAgent, rentDuration), key, false);
            });
        else
        {
            // a house without a taxi row: the guests walk in from the kerb
            if (vehicles is not null) vehicles.IsVehicleCarriesCustomerToSpawn = true;
            CoroutineController.StartCoroutine(SpawnCustomerGroupRoutine(offer, house, ArrivalPoint(house), null, isCalledByAgent, rentDuration), key, false);
        }
        ShowRateUs();
        CustomerSpawned?.Invoke();
    }

    private static void ShowRateUs()
    {
        if (VorRateUsController.RateUsSuccessfulShownCount < GameConfig.RateUsShowLimit.Value) VorRateUsController.ShowRateUs();
    }

    /// <summary>Where arriving guests step out: the kerb in front of the house's exit, else the zone's entry.</summary>
    private Vector3 ArrivalPoint(HouseController house)
    {
        var exit = house.CombinedActions.FirstOrDefault(a => a.CombinedActionType == CombinedActionType.PayLeaveExit)?.Interactions.LastOrDefault()?.InteractionPoint;
        if (exit is not null) return exit.Transform.Position;
        return _mapEntryPos?.Position ?? house.Transform.Position;
    }

    /// <summary>The stay of a single guest: by the furnished slots, 6 s for the very first guest, 10 s more from the third house on.</summary>
    public static float StayFor(HouseController house, CustomerSpawnData offer, int rentDuration)
    {
        if (offer.AIData.Count > 1 && GroupCustomerEconomyManager.HasInstance && GroupCustomerEconomyManager.Instance is { } g)
            return g.GetGroupCustomerStayTime(rentDuration);
        int n = house.HouseObjectsSlots.Count(s => s.SlotCurrentlyActive);
        float stay = MathF.Min(Rng.Range((n + 1) * 2.5f, (n + 1) * 5f), Rng.Range(15f, 30f));
        if (!PlayerData.FirstCustomerSpawned)
        {
            stay = 6f;
            PlayerData.FirstCustomerSpawned = true;
        }
        if (PlayerData.UnlockedHouseCount > 2) stay += 10f;
        return stay;
    }

    // the pause before each guest of a group steps out, set anew before each yield (groups arriving at once share it)
    private readonly WaitForSecondsSet _arrivalPause = new();

    private IEnumerator SpawnCustomerGroupRoutine(CustomerSpawnData offer, HouseController house, Vector3 position, VehicleController? vehicle,
        bool isCalledByAgent, int rentDuration)
    {
        float stay = StayFor(house, offer, rentDuration);
        for (int i = 0; i < offer.AIData.Count; i++)
        {
            _arrivalPause.Seconds = Rng.Range(0f, 0.5f);
            yield return _arrivalPause;
            if (!Alive(house))
            {
                vehicle?.Exit();
                yield break;
            }
            var data = offer.AIData[i];
            if (!SpawnSingleCustomer(data, out var guest, position) || guest is null) continue;
            string name = offer.AIData.Count >= 2 ? offer.Name : CustomerNameGenerator.GenerateRandomName(data.Gender) ?? offer.Name;
            house.AddCustomerToHouse(guest, data, name, stay, i == 0 ? offer.Offer : 0, false, isCalledByAgent, false, offer.GroupSize > 1);
        }
        vehicle?.Exit();
    }

    public bool SpawnSingleCustomer(AIData data, out AIBase? guest)
        => SpawnSingleCustomer(data, out guest, _mapEntryPos?.Position ?? Vector3.Zero);

    /// <summary>Takes a pooled guest of the data's model at <paramref name="position"/>; the plain figure while the pool has no model of that kind.</summary>
    public bool SpawnSingleCustomer(AIData data, out AIBase? guest, Vector3 position)
    {
        guest = null;
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        if (pool is not null && pool.Configuration.Any(p => p.ObjectType == data.ObjectType && p.ObjectPrefab is not null))
            guest = pool.SpawnObject<AIBase>(data.ObjectType, position, Quaternion.Identity);
        else if (pool is not null && pool.Configuration.Any(p => p.ObjectType == ObjectType.Customer && p.ObjectPrefab is not null))
            guest = pool.SpawnObject<AIBase>(ObjectType.Customer, position, Quaternion.Identity);
        if (guest is null)
        {
            var template = Resources.Load<GameObject>("Characters/Customer");
            var go = template is not null ? Instantiate(template) : new GameObject(data.ObjectType.ToString());
            go.Transform.Position = position;
            guest = go.GetComponent<AIBase>() ?? go.AddComponent<TestAIController>();
            if (go.GetComponent<AIInteractionController>() is null) go.AddComponent<AIInteractionController>();
        }
        return true;
    }
}
