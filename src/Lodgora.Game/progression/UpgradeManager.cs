using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The key → stat dictionary of the upgrade table.</summary>
public sealed class UpgradeDictionary : Dictionary<string, UpgradeStat> { }

/// <summary>
/// The upgrade table in play. It sits among the main scene's managers, so it builds the table in its start step
/// before any level component starts; readers look stats up with <see cref="GetUpgrade"/>.
/// </summary>
public partial class UpgradeManager : SingletonBehaviour<UpgradeManager>
{
    private sealed class State
    {
        public UpgradeDictionary? UpgradeStats;
        public readonly List<UpgradeStat> Ordered = new();
        // the first stat of each key, for look-ups in play
        public readonly Dictionary<string, UpgradeStat> FirstByKey = new(StringComparer.Ordinal);
        public Action? Ready;
    }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>The table: key → stat (none before the first build).</summary>
    public static UpgradeDictionary? UpgradeStats => S.UpgradeStats;

    /// <summary>Raised after each build of the table.</summary>
    public static event Action? UpgradeManagerReady { add => S.Ready += value; remove => S.Ready -= value; }

    [SerializeField] private bool _updateValuesAfterInitialization = true;
    [SerializeField] private bool _createUpgradeStats = true;

    private UpgradeData _upgradeData => UpgradeData.Current;

    protected override void Start() => EnsureTable();

    protected override void OnDestroy() => UpgradeData.ValuesUpdated -= OnRemoteValuesUpdated;

    private void EnsureTable() => _upgradeData.Initialize(OnInitialized);

    private void OnInitialized()
    {
        if (!_createUpgradeStats) { S.Ready?.Invoke(); return; }
        Build();
        if (!_upgradeData.IsRemoteDataUpdated && _updateValuesAfterInitialization) UpgradeData.ValuesUpdated += OnRemoteValuesUpdated;
    }

    private void OnRemoteValuesUpdated()
    {
        UpgradeData.ValuesUpdated -= OnRemoteValuesUpdated;
        Build();
    }

    private void Build()
    {
        var table = new UpgradeDictionary();
        var ordered = S.Ordered;
        ordered.Clear();
        var first = S.FirstByKey;
        first.Clear();
        foreach (var row in _upgradeData.Upgrades)
        {
            if (row is null) continue;
            var stat = new UpgradeStat(row);
            table[stat.UpgradeKey] = stat;
            ordered.Add(stat);
            first.TryAdd(stat.UpgradeKey, stat);
        }
        S.UpgradeStats = table;
        S.Ready?.Invoke();
    }

    /// <summary>The stat of that key (ordinal), or none when no entry matches or no table was built.</summary>
    public UpgradeStat? GetUpgrade(string key)
    {
        var state = S;
        if (state.UpgradeStats is null) EnsureTable();
        return key is not null && state.FirstByKey.TryGetValue(key, out var stat) ? stat : null;
    }

    /// <summary>The current row of that key (the last when keys repeat), or none.</summary>
    public UpgradeDatum? GetUpgradeData(string key) => _upgradeData.GetUpgradeData(key);

    /// <summary>All stats in table order.</summary>
    public List<UpgradeStat> GetAllUpgrades() => new(S.Ordered);

    /// <summary>Reports an upgrade purchase: who was upgraded and what.</summary>
    public void SendDTDEventUpgradeBought(string target, string type)
        => VorDTDController.CustomEvent("Upgrade Bought", new Dictionary<string, object?> { ["Upgrade Target"] = target, ["Upgrade Type"] = type });
}
