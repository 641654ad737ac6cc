/*
 * Holds the list of upgrade rows that UpgradeManager turns into stats, and keeps its run-wide
 * flags and event in the current World's services. Initialize loads the built-in text through
 * UpgradeDataSerializer, whose event brings the parsed table back to OnDataLoaded before the call
 * returns. The caller's callback runs next, and only then is the remote text applied, at once or
 * when it arrives. ApplyRemote swaps matching rows in place and raises ValuesUpdated, on which
 * UpgradeManager rebuilds its stats.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The rows of the upgrade table: the built-in text, loaded once per run, and the remote text
/// "remoteUpgradeData" of the same shape, whose rows replace the built-in ones by key (once per run).
/// </summary>
public partial class UpgradeData
{
    /// <summary>The highest maximum level a remote row may give; a row outside 0 to this is skipped.</summary>
    public const int RemoteMaxLevelLimit = 1000;

    /// <summary>
    /// The static members read and write this object through World.Current, so their values belong
    /// to that world's services and not to static fields.
    /// </summary>
    private sealed class State
    {
        public bool IsInitialized;
        /// <summary>
        /// Set at the first attempt to apply a remote text, even if that text turns out to be
        /// unusable; IsRemoteDataUpdated is set only when the text held rows.
        /// </summary>
        public bool RemoteApplied;
        public Action? ValuesUpdated;
        public UpgradeData? Table;
    }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>True once the built-in text has been loaded in this run.</summary>
    public static bool IsInitialized { get => S.IsInitialized; private set => S.IsInitialized = value; }

    /// <summary>Raised after a remote text replaced rows.</summary>
    public static event Action? ValuesUpdated { add => S.ValuesUpdated += value; remove => S.ValuesUpdated -= value; }

    /// <summary>The run's table (made on first use).</summary>
    public static UpgradeData Current => S.Table ??= new UpgradeData();

    /// <summary>
    /// The field name is also the top-level name in the JSON of both texts, so renaming it would
    /// stop their rows from being read.
    /// </summary>
    public List<UpgradeDatum> Upgrades = new();

    [NonSerializedField] private RemoteString? _remoteUpgradeData;
    /// <summary>
    /// Carries the callback from LoadData to OnDataLoaded, which takes it out and clears it.
    /// </summary>
    [NonSerializedField] private Action? _onLoaded;

    /// <summary>True once a remote text has been applied to these rows.</summary>
    public bool IsRemoteDataUpdated { get; private set; }

    /// <summary>
    /// Made on first use and then kept, so that adding the handler, removing it and reading the
    /// value all reach the same object.
    /// </summary>
    private RemoteString RemoteText => _remoteUpgradeData ??= new RemoteString("remoteUpgradeData", UPGRADE_VALUE);

    /// <summary>Loads the built-in rows (once per run) and then runs <paramref name="onComplete"/>; a second call does nothing.</summary>
    public void Initialize(Action? onComplete)
    {
        // A later caller's onComplete is not run either, so code that needs the rows after the
        // first load must read them directly.
        if (IsInitialized) return;
        // The load is synchronous: the lambda has run, and Upgrades is filled, by the time
        // Initialize returns.
        LoadData(() =>
        {
            // Must come before the remote step. UpgradeManager builds its first stats in this
            // callback and subscribes to ValuesUpdated there; if cached remote rows were applied
            // first, the event would be raised before it listens.
            onComplete?.Invoke();
            if (IsRemoteDataUpdated) return;
            var remote = RemoteText;
            // settings read before the table stood (the cached ones of an offline start) are applied now
            if (remote.IsUpdated) OnRemoteValueUpdated();
            else remote.ValueUpdated += OnRemoteValueUpdated;
        });
    }

    /// <summary>
    /// Has no once-only guard of its own, unlike Initialize: each call puts the built-in rows back
    /// in a new list.
    /// </summary>
    public void LoadData(Action? onLoaded)
    {
        Upgrades = new List<UpgradeDatum>();
        _onLoaded = onLoaded;
        // The handler has to be added before the next call, because the serializer raises the
        // event inside LoadData.
        UpgradeDataSerializer.UpgradeDataLoaded += OnDataLoaded;
        UpgradeDataSerializer.LoadData();
    }

    private void OnDataLoaded(UpgradeData loaded)
    {
        // Makes the subscription last for one load, so a later load started elsewhere cannot
        // replace these rows.
        UpgradeDataSerializer.UpgradeDataLoaded -= OnDataLoaded;
        // Only the row list is taken over from the parsed object; a null list in the text becomes
        // an empty one, so the loops over Upgrades need no null check.
        Upgrades = loaded.Upgrades ?? new List<UpgradeDatum>();
        // Set before the callback runs. If a handler calls back into Initialize, for example
        // through UpgradeManager.GetUpgrade while no stats exist, it returns at once and does not
        // load again.
        IsInitialized = true;
        var done = _onLoaded;
        // Cleared before the call, so that a callback which starts another load does not have its
        // newly stored callback wiped afterwards.
        _onLoaded = null;
        done?.Invoke();
    }

    /// <summary>
    /// Reached in two ways: directly from Initialize when the remote text is already there, or as
    /// the handler of its ValueUpdated event.
    /// </summary>
    private void OnRemoteValueUpdated()
    {
        RemoteText.ValueUpdated -= OnRemoteValueUpdated;
        if (S.RemoteApplied) return;
        // Marked before applying, so neither a text that fails to parse nor a handler that leads
        // back here causes a second attempt in the same run.
        S.RemoteApplied = true;
        ApplyRemote(RemoteText.Value);
    }

    /// <summary>
    /// Works only on rows that are already loaded; with an empty Upgrades list no remote row could
    /// be taken, as matching starts from the local rows.
    /// </summary>
    private void ApplyRemote(string text)
    {
        UpgradeData? parsed;
        // The result goes into a separate object first, so a text that fails with one of the
        // listed exceptions leaves the current rows untouched; other exceptions pass through to
        // the caller.
        try { parsed = Json.Deserialize<UpgradeData>(text); }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NotSupportedException or FormatException or ArgumentException)
        {
            Log.Warning("upgrade data cannot be parsed");
            return;
        }
        // A null result, a null list or an empty list ends here: no row changes,
        // IsRemoteDataUpdated stays false and ValuesUpdated is not raised.
        if (parsed?.Upgrades is not { Count: > 0 } remoteRows) return;
        // Walks the local rows, so the remote text can replace rows but not add, remove or reorder
        // them. If it holds only Income and an unknown key, Income is replaced at index 1, the
        // unknown key is ignored and the other rows stay as they are.
        for (int i = 0; i < Upgrades.Count; i++)
        {
            var local = Upgrades[i];
            // The match is exact and case-sensitive, and the first remote row with the key wins.
            // If that row is then skipped for its maximum level, a later duplicate is not tried.
            var remote = remoteRows.FirstOrDefault(r => r is not null && r.Key == local.Key);
            if (remote is null) continue;
            // Both ends are allowed: 0 and 1000 pass, -1 and 1001 do not. UpgradeStat computes
            // every level from scratch, so its work grows with the square of this number: at 1000,
            // one stat modifier is applied 499,500 times, and a cost modifier as often again.
            if (remote.MaxLevel < 0 || remote.MaxLevel > RemoteMaxLevelLimit)
            {
                Log.Warning("remote upgrade row " + remote.Key + " skipped: maximum level " + remote.MaxLevel + " is outside 0 to " + RemoteMaxLevelLimit);
                continue;
            }
            // An explicit null in the text can override the field's initial list, and the
            // RemoveAll calls below need a real one. UpgradeStat later keeps these same list
            // objects, so they are tidied before the row is published.
            remote.StatModifiers ??= new List<ValueModifier>();
            remote.CostModifiers ??= new List<ValueModifier>();
            remote.StatModifiers.RemoveAll(m => m is null);
            remote.CostModifiers.RemoveAll(m => m is null);
            // Replaces the row as a whole; no value of the local row is merged in, so a remote row
            // has to carry all its fields. Stats built earlier keep the old numbers until they are
            // rebuilt.
            Upgrades[i] = remote;
        }
        // Set before the event so that handlers already see it as true. It is set even when no row
        // matched or all matches were skipped.
        IsRemoteDataUpdated = true;
        S.ValuesUpdated?.Invoke();
    }

    /// <summary>The current row with that key (the last one when keys repeat), or none.</summary>
    public UpgradeDatum? GetUpgradeData(string key) => Upgrades.LastOrDefault(u => u is not null && u.Key == key);

    /// <summary>
    /// Hands out the live list, not a copy: changes by a caller change the table, and rows replaced
    /// by ApplyRemote show up in it. LoadData assigns new lists, so a reference kept across a load
    /// goes stale.
    /// </summary>
    public List<UpgradeDatum> GetUpgradeData() => Upgrades;

    /// <summary>Development tool: writes this table as the new built-in text.</summary>
    public void SaveData() => UpgradeDataSerializer.SaveData(this);

    /// <summary>The built-in table.</summary>
    public const string UPGRADE_VALUE = """
{"Upgrades":[
{"Key":"IncreaseLimit","MaxLevel":30,"BaseStat":7,"BaseCost":150,"StatModifiers":[{"Value":0.4000000059604645,"Modifier":0}],"CostModifiers":[{"Value":50,"Modifier":2}],"SaveUpgrade":true},
{"Key":"Income","MaxLevel":30,"BaseStat":100,"BaseCost":150,"StatModifiers":[{"Value":30,"Modifier":2}],"CostModifiers":[{"Value":60,"Modifier":2}],"SaveUpgrade":true},
{"Key":"ObjectLevel","MaxLevel":30,"BaseStat":1,"BaseCost":150,"StatModifiers":[{"Value":0.30000001192092896,"Modifier":0}],"CostModifiers":[{"Value":60,"Modifier":2}],"SaveUpgrade":true},
{"Key":"CleanerWorkSpeedUpgrade","MaxLevel":5,"BaseStat":6,"BaseCost":100,"StatModifiers":[{"Value":-0.800000011920929,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"CleanerWorkSpeedUpgradeWinter","MaxLevel":5,"BaseStat":6,"BaseCost":100,"StatModifiers":[{"Value":-0.800000011920929,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"CleanerWorkSpeedUpgradeSummer","MaxLevel":5,"BaseStat":6,"BaseCost":100,"StatModifiers":[{"Value":-0.800000011920929,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"CleanerMoveSpeedUpgrade","MaxLevel":5,"BaseStat":1.5,"BaseCost":100,"StatModifiers":[{"Value":0.5,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"CleanerMoveSpeedUpgradeWinter","MaxLevel":5,"BaseStat":1.5,"BaseCost":100,"StatModifiers":[{"Value":0.5,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"CleanerMoveSpeedUpgradeSummer","MaxLevel":5,"BaseStat":1.5,"BaseCost":100,"StatModifiers":[{"Value":0.5,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"TechnicianWorkSpeedUpgrade","MaxLevel":5,"BaseStat":6,"BaseCost":150,"StatModifiers":[{"Value":-0.800000011920929,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"TechnicianWorkSpeedUpgradeWinter","MaxLevel":5,"BaseStat":6,"BaseCost":150,"StatModifiers":[{"Value":-0.800000011920929,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"TechnicianWorkSpeedUpgradeSummer","MaxLevel":5,"BaseStat":6,"BaseCost":150,"StatModifiers":[{"Value":-0.800000011920929,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"TechnicianMoveSpeedUpgrade","MaxLevel":5,"BaseStat":1.5,"BaseCost":150,"StatModifiers":[{"Value":0.5,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"TechnicianMoveSpeedUpgradeWinter","MaxLevel":5,"BaseStat":1.5,"BaseCost":150,"StatModifiers":[{"Value":0.5,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"TechnicianMoveSpeedUpgradeSummer","MaxLevel":5,"BaseStat":1.5,"BaseCost":150,"StatModifiers":[{"Value":0.5,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"GuardWorkSpeedUpgrade","MaxLevel":5,"BaseStat":5,"BaseCost":200,"StatModifiers":[{"Value":-0.6000000238418579,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"GuardWorkSpeedUpgradeWinter","MaxLevel":5,"BaseStat":5,"BaseCost":200,"StatModifiers":[{"Value":-0.6000000238418579,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"GuardWorkSpeedUpgradeSummer","MaxLevel":5,"BaseStat":5,"BaseCost":200,"StatModifiers":[{"Value":-0.6000000238418579,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"GuardMoveSpeedUpgrade","MaxLevel":5,"BaseStat":3.200000047683716,"BaseCost":200,"StatModifiers":[{"Value":0.6000000238418579,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"GuardMoveSpeedUpgradeWinter","MaxLevel":5,"BaseStat":3.200000047683716,"BaseCost":200,"StatModifiers":[{"Value":0.6000000238418579,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"GuardMoveSpeedUpgradeSummer","MaxLevel":5,"BaseStat":3.200000047683716,"BaseCost":200,"StatModifiers":[{"Value":0.6000000238418579,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"PlayerMovementSpeedUpgrade","MaxLevel":4,"BaseStat":4,"BaseCost":200,"StatModifiers":[{"Value":1.5,"Modifier":0}],"CostModifiers":[{"Value":5,"Modifier":1}],"SaveUpgrade":true},
{"Key":"PlayerPushPowerUpgrade","MaxLevel":4,"BaseStat":5,"BaseCost":300,"StatModifiers":[{"Value":2.5,"Modifier":0}],"CostModifiers":[{"Value":5,"Modifier":1}],"SaveUpgrade":true},
{"Key":"PlayerCleaningDurationUpgrade","MaxLevel":4,"BaseStat":5,"BaseCost":250,"StatModifiers":[{"Value":-0.6000000238418579,"Modifier":0}],"CostModifiers":[{"Value":5,"Modifier":1}],"SaveUpgrade":true},
{"Key":"AbCleanerWorkSpeedUpgrade","MaxLevel":5,"BaseStat":4.5,"BaseCost":100,"StatModifiers":[{"Value":-0.4000000059604645,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"AbCleanerWorkSpeedUpgradeWinter","MaxLevel":5,"BaseStat":4.5,"BaseCost":100,"StatModifiers":[{"Value":-0.4000000059604645,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"AbCleanerWorkSpeedUpgradeSummer","MaxLevel":5,"BaseStat":4.5,"BaseCost":100,"StatModifiers":[{"Value":-0.4000000059604645,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"AbCleanerMoveSpeedUpgrade","MaxLevel":5,"BaseStat":3,"BaseCost":100,"StatModifiers":[{"Value":0.5,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"AbCleanerMoveSpeedUpgradeWinter","MaxLevel":5,"BaseStat":3,"BaseCost":100,"StatModifiers":[{"Value":0.5,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"AbCleanerMoveSpeedUpgradeSummer","MaxLevel":5,"BaseStat":3,"BaseCost":100,"StatModifiers":[{"Value":0.5,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"AbTechnicianWorkSpeedUpgrade","MaxLevel":5,"BaseStat":4.5,"BaseCost":150,"StatModifiers":[{"Value":-0.4000000059604645,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"AbTechnicianWorkSpeedUpgradeWinter","MaxLevel":5,"BaseStat":4.5,"BaseCost":150,"StatModifiers":[{"Value":-0.4000000059604645,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"AbTechnicianWorkSpeedUpgradeSummer","MaxLevel":5,"BaseStat":4.5,"BaseCost":150,"StatModifiers":[{"Value":-0.4000000059604645,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"AbTechnicianMoveSpeedUpgrade","MaxLevel":5,"BaseStat":3,"BaseCost":150,"StatModifiers":[{"Value":0.5,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"AbTechnicianMoveSpeedUpgradeWinter","MaxLevel":5,"BaseStat":3,"BaseCost":150,"StatModifiers":[{"Value":0.5,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true},
{"Key":"AbTechnicianMoveSpeedUpgradeSummer","MaxLevel":5,"BaseStat":3,"BaseCost":150,"StatModifiers":[{"Value":0.5,"Modifier":0}],"CostModifiers":[{"Value":2,"Modifier":1}],"SaveUpgrade":true}
]}
""";
}
