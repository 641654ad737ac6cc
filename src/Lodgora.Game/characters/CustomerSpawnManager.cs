using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The guest spawner: the kiosk visits that ask for offers, the saved-group flags per zone, the guest kinds per zone
/// and the pooled guests it takes out.
/// </summary>
public partial class CustomerSpawnManager : SingletonBehaviour<CustomerSpawnManager>
{
    private sealed class State { public Action? ForceClose; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Asks the guest-offer phone to close.</summary>
    public static event Action? ForceClosePopUp { add => S.ForceClose += value; remove => S.ForceClose -= value; }

    /// <summary>Raised when a kiosk visit asks for offers (house, group count, largest group).</summary>
    public event Action<HouseController, int, int>? CustomerPopupRequested;

    [SerializeField] private List<AIData> _customerData = new();
    [SerializeField] private List<AIData> _winterCustomerData = new();
    [SerializeField] private List<AIData> _summerCustomerData = new();
    [SerializeField] private Transform? _mapEntryPos = default;
    private readonly bool[] _isThereGroupedCustomerInAnyHouse = new bool[4];

    /// <summary>The house of the last kiosk visit that asked for offers.</summary>
    public HouseController? LastRequestedHouse { get; private set; }

    public bool IsThereGroupedCustomerInAnyHouse(Map map) => (int)map is >= 0 and < 4 && _isThereGroupedCustomerInAnyHouse[(int)map];

    public void OpenCustomerPopup(HouseController house, int groupCount, int maxGroupSize)
    {
        LastRequestedHouse = house;
        CustomerPopupRequested?.Invoke(house, groupCount, maxGroupSize);
    }

    public static void ForceCloseKiosk() => S.ForceClose?.Invoke();

    public void GroupedCustomersLeft(HouseController house) => SetGroupFlag(house.Map, false);

    public void OnCustomerGroupLoadedFromSave(HouseController house) => SetGroupFlag(house.Map, true);

    private void SetGroupFlag(Map map, bool on)
    {
        if ((int)map is >= 0 and < 4) _isThereGroupedCustomerInAnyHouse[(int)map] = on;
    }

    public AIData? GetAIData(JobType job) => _customerData.FirstOrDefault(d => d.JobType == job);

    public AIData GetAIData(JobType job, ObjectType objectType, Map map)
    {
        var list = map switch { Map.Winter => _winterCustomerData, Map.Summer => _summerCustomerData, _ => _customerData };
        return list.FirstOrDefault(d => d.JobType == job && d.ObjectType == objectType)
               ?? GetAIData(job)
               ?? new AIData { name = job + "_" + objectType, JobType = job, ObjectType = objectType };
    }

    public AIData GetGroupedCustomerAIData(ObjectType objectType)
        => GetAIData(JobType.Standart) ?? new AIData { name = "Group_" + objectType, JobType = JobType.Standart, ObjectType = objectType };

    public bool SpawnSingleCustomer(AIData data, out AIBase? guest)
        => SpawnSingleCustomer(data, out guest, _mapEntryPos?.Position ?? Vector3.Zero);

    /// <summary>Takes a pooled guest of the data's model at <paramref name="position"/>; a plain figure while the pool has no model of that kind.</summary>
    public bool SpawnSingleCustomer(AIData data, out AIBase? guest, Vector3 position)
    {
        guest = null;
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        if (pool is not null && pool.Configuration.Any(p => p.ObjectType == data.ObjectType && p.ObjectPrefab is not null))
            guest = pool.SpawnObject<AIBase>(data.ObjectType, position, Quaternion.Identity);
        if (guest is null)
        {
            var go = new GameObject(data.ObjectType.ToString());
            go.Transform.Position = position;
            guest = go.AddComponent<AIBase>();
            go.AddComponent<AIInteractionController>();
        }
        return true;
    }
}
