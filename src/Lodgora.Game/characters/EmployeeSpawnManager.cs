using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The staff manager of a level: one hiring record per worker kind, unlock kind and zone (saved under the level's
/// key), the delivery of a newly hired worker by its building, and the hand-out of a free worker whenever a house
/// needs cleaning or repair or the trouble manager needs a guard. Fire and police crews need no hiring.
/// </summary>
public partial class EmployeeSpawnManager : SingletonBehaviour<EmployeeSpawnManager>
{
    private sealed class HireState { public Action<JobType, Map>? Hired; }
    private static HireState Hires => World.Current.Services.Get<HireState>();

    /// <summary>Raised after a newly hired worker was delivered and its record published.</summary>
    public static event Action<JobType, Map>? EmployeeHired { add => Hires.Hired += value; remove => Hires.Hired -= value; }

    public static void RaiseEmployeeHired(JobType job, Map map) => Hires.Hired?.Invoke(job, map);

    /// <summary>The zones in the order records are made for them.</summary>
    private static readonly System.Collections.Immutable.ImmutableArray<Map> Zones = [Map.Normal, Map.Winter, Map.Summer, Map.Universal];

    [SerializeField] private string _mapID = "";

    private List<AIData> _employeeData = new();
    private List<EmployeeUpgradeData> _employeeUpgradeData = new();
    private List<ActiveWorkerData> _activeWorkerData = new();
    private List<HelperEmployeeManagementController> _helperEmployeeManagementControllers = new();
    private List<SecurityEmployeeManagementController> _securityEmployeeManagementControllers = new();
    private readonly VorLog _log = new("EmployeeSpawnManager", DebugLevels.Info);

    /// <summary>The hiring records, in list order (read by the staff popup's rows).</summary>
    public List<ActiveWorkerData> ActiveWorkerData => _activeWorkerData;

    /// <summary>Every staff kind (cleaners, technicians, guards, crews) in asset order.</summary>
    public IReadOnlyList<AIData> EmployeeData => _employeeData;

    public IReadOnlyList<EmployeeUpgradeData> EmployeeUpgradeData => _employeeUpgradeData;

    public string MapID => _mapID;

    protected override void OnAwake()
    {
        _employeeData = Resources.LoadAll<AIData>("AIData/EmployeeData").ToList();
        _employeeUpgradeData = Resources.LoadAll<EmployeeUpgradeData>("EmployeeUpgradeData").ToList();
    }

    /// <summary>Collects the scene's staff buildings (inactive ones too; a building not yet woken is found on a later ask).</summary>
    private bool FindBuildings()
    {
        _helperEmployeeManagementControllers = FindObjectsOfType<HelperEmployeeManagementController>(true).ToList();
        _securityEmployeeManagementControllers = FindObjectsOfType<SecurityEmployeeManagementController>(true).ToList();
        return true;
    }

    protected override void Start()
    {
        FindBuildings();
        _activeWorkerData = new List<ActiveWorkerData>();
        if (Load(out var saved))
        {
            _activeWorkerData = saved.ActiveWorkerData;
            foreach (var record in _activeWorkerData) record.SetAvailableWorkerCount();
        }
        foreach (var data in _employeeData)
        {
            foreach (var zone in Zones)
            {
                foreach (var record in _activeWorkerData) record.MaxWorkerCount = 1;
                if (!_activeWorkerData.Any(r => r.JobType == data.JobType && r.UnlockReq == data.UnlockReq && r.Map == zone))
                    _activeWorkerData.Add(new ActiveWorkerData(data.JobType, data.UnlockReq, zone));
            }
        }
    }

    // ------------------------------------------------------------------ hand-out

    /// <summary>True when a record of that kind and zone has a free worker.</summary>
    public bool HasEmployeeOfType(JobType job, Map map)
    {
        foreach (var r in _activeWorkerData)
            if (r.JobType == job && r.Map == map && r.HasAvailableWorker()) return true;
        return false;
    }

    /// <summary>
    /// A free hired worker of <paramref name="job"/> in <paramref name="map"/>, taken from the pool at
    /// <paramref name="position"/> (else at its building); a fire or police crew is always given. Both outputs are
    /// empty when nobody can come.
    /// </summary>
    public bool SpawnSingleEmployee(JobType job, Map map, out AIBase? member, out AIData? data, Vector3? position)
    {
        member = null;
        data = null;
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        if (pool is null) return false;
        // plain loops: a house asks again and again while every worker is busy, and a lambda would make garbage each time
        ActiveWorkerData? record = null;
        foreach (var r in _activeWorkerData)
            if (r.JobType == job && r.Map == map && r.HasAvailableWorker()) { record = r; break; }
        if (record is not null)
        {
            var kind = KindOf(job, record.UnlockReq);
            if (kind is null) return false;
            var building = GetEmployeeManagementController(job, map);
            var at = position ?? building?.Transform.Position ?? Vector3.Zero;
            var character = pool.SpawnObject<AIBase>(kind.ObjectType, at, Quaternion.Identity);
            if (character is null) return false;
            record.ActivateWorker(character);
            member = character;
            data = kind;
            return true;
        }
        if (job is JobType.Fireman or JobType.Police)
        {
            var crew = KindOf(job, null);
            if (crew is null) return false;
            var character = pool.SpawnObject<AIBase>(crew.ObjectType, position ?? Vector3.Zero, Quaternion.Identity);
            if (character is null) return false;
            member = character;
            data = crew;
            return true;
        }
        return false;
    }

    /// <summary>The staff kind of the job (and unlock, when given).</summary>
    private AIData? KindOf(JobType job, EmployeeUnlockReq? unlock)
    {
        foreach (var d in _employeeData)
            if (d.JobType == job && (unlock is null || d.UnlockReq == unlock)) return d;
        return null;
    }

    // ------------------------------------------------------------------ hiring

    /// <summary>A staff popup row was paid for: the popup closes, then the worker is delivered.</summary>
    public void BuyEmployee(AIData employeeData, Map map)
    {
        var popups = Nav.Popup;
        if (popups is null) DeliverEmployeeWithVehicle(employeeData, map);
        else popups.CloseAndDo(() => DeliverEmployeeWithVehicle(employeeData, map));
    }

    /// <summary>
    /// Hires the worker at once (it can be handed out from now on) and has its building deliver its figure; once
    /// it walked in, the record is published and <see cref="EmployeeHired"/> raised.
    /// </summary>
    public void DeliverEmployeeWithVehicle(AIData employeeData, Map map)
    {
        var building = GetEmployeeManagementController(employeeData.JobType, map);
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        var at = building?.EmployeeSpawnPoint?.Position ?? building?.Transform.Position ?? Vector3.Zero;
        var character = pool?.SpawnObject<AIBase>(employeeData.ObjectType, at, Quaternion.Identity);
        character?.GameObject.SetActive(false);
        AddWorker(employeeData, map);
        if (building is null || character is null)
        {
            _log.Warning($"No staff building delivers a {employeeData.JobType} in {map}; the worker is hired without the walk-in.");
            if (character is not null) pool?.ReturnObjectToPool(character.GameObject);
            HireEmployee(employeeData, map);
            return;
        }
        building.DeliverEmployeeWithVehicle(character, employeeData, () =>
        {
            if (SoundManager.HasInstance) SoundManager.Instance?.PlayCarHorn(at);
            HireEmployee(employeeData, map);
        });
    }

    /// <summary>Raises the record of that kind and zone by one worker (up to its capacity) and saves.</summary>
    public void AddWorker(AIData employeeData, Map map)
    {
        var record = Record(employeeData, map);
        if (record is null) return;
        record.AddWorker();
        Save();
    }

    /// <summary>Publishes the record's free count and announces the hire.</summary>
    public void HireEmployee(AIData employeeData, Map map)
    {
        Record(employeeData, map)?.UpdateWorkerCount();
        RaiseEmployeeHired(employeeData.JobType, map);
    }

    private ActiveWorkerData? Record(AIData employeeData, Map map)
        => _activeWorkerData.FirstOrDefault(r => r.JobType == employeeData.JobType && r.UnlockReq == employeeData.UnlockReq && r.Map == map);

    // ------------------------------------------------------------------ the popups

    /// <summary>Queues the staff popup of a cleaner and technician building.</summary>
    public void OpenHelperEmployeePopup(Map map, bool isReqAreaUnlocked)
        => OpenPopup(j => j is JobType.Cleaner or JobType.Repairman, map, isReqAreaUnlocked);

    /// <summary>Queues the staff popup of a security building.</summary>
    public void OpenSecurityEmployeePopup(Map map, bool isReqAreaUnlocked)
        => OpenPopup(j => j == JobType.Security, map, isReqAreaUnlocked);

    private void OpenPopup(Func<JobType, bool> jobs, Map map, bool isReqAreaUnlocked)
    {
        var employees = _employeeData.Where(d => jobs(d.JobType)).ToList();
        var upgrades = _employeeUpgradeData.Where(u => jobs(u.JobType) && u.Map == map).ToList();
        Nav.Popup?.Register(new EmployeePopupParams(employees, upgrades, map, isReqAreaUnlocked));
    }

    /// <summary>The zone's security building for guards, its cleaner and technician building for any other job.</summary>
    public BaseEmployeeManagementController? GetEmployeeManagementController(JobType job, Map map)
        => FindController(job, map) ?? (FindBuildings() ? FindController(job, map) : null);

    private BaseEmployeeManagementController? FindController(JobType job, Map map)
    {
        if (job == JobType.Security)
        {
            foreach (var b in _securityEmployeeManagementControllers)
                if (Alive(b) && b.Map == map) return b;
            return null;
        }
        foreach (var b in _helperEmployeeManagementControllers)
            if (Alive(b) && b.Map == map) return b;
        return null;
    }

    // ------------------------------------------------------------------ saving

    /// <summary>Replaces this level's element of the saved staff list by the current records.</summary>
    public void Save()
    {
        var list = PlayerData.EmployeeSaveData;
        var old = list.FirstOrDefault(e => e.MapID == _mapID);
        if (old is not null && !string.IsNullOrWhiteSpace(old.MapID)) list.Remove(old);
        list.Add(new EmployeeSaveData(_activeWorkerData, _mapID));
    }

    /// <summary>This level's saved staff, when there is an element with a non-blank key for it.</summary>
    public bool Load(out EmployeeSaveData saved)
    {
        saved = new EmployeeSaveData();
        var found = PlayerData.EmployeeSaveData.FirstOrDefault(e => e.MapID == _mapID);
        if (found is null || string.IsNullOrWhiteSpace(found.MapID)) return false;
        // a damaged element may hold no list or empty entries: those are dropped, the rest is kept
        saved = new EmployeeSaveData((found.ActiveWorkerData ?? new()).Where(r => r is not null).ToList(), found.MapID);
        return true;
    }
}
