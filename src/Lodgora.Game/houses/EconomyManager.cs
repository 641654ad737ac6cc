using System.Collections.Frozen;
using System.Text.Json;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Every price and income of the town: one table of numbers per <see cref="EconomyStatKey"/>, indexed by tier and
/// scaled by the zone's entry of the <see cref="EconomyStatKey.AreaMultiplier"/> table. The level content sets
/// the tables; the remote text "EconomyStats" replaces them table by table.
/// </summary>
public partial class EconomyManager : SingletonBehaviour<EconomyManager>
{
    public const string LoadFailedMessage = "economy values cannot be loaded-";
    public const string DuplicateKeyMessage = "Duplicate economy key-";
    public const string MissingTableMessage = "Economy Dict Doesnt has key or value list";

    /// <summary>The tables as the level sets them; remote entries replace or extend them in place.</summary>
    [SerializeField] private List<EconomyStat> _economyStats = new();

    /// <summary>Furniture income factor by house cost level (entry 0 is level 1).</summary>
    [SerializeField] private List<float> _houseObjectIncomeFactorByHouse = new() { 1.0f, 1.2f, 1.6f };

    private static readonly string[] KeyNames = Enum.GetNames<EconomyStatKey>();

    private Dictionary<EconomyStatKey, List<float>> _economyDict = new();
    private bool _listensForRemote;

    /// <summary>Raised after every rebuild of the lookup table.</summary>
    public event Action? StatsUpdated;

    public IReadOnlyList<EconomyStat> EconomyStats => _economyStats;

    protected override void OnAwake() => LoadStats();

    protected override void OnDestroy()
    {
        if (_listensForRemote) GameConfig.EconomyStats.ValueUpdated -= LoadStats;
        _listensForRemote = false;
    }

    /// <summary>
    /// Merges the remote tables into the level's and rebuilds the lookup. An entry whose list does not read is
    /// logged and skipped; the other entries still apply and the lookup is always rebuilt.
    /// </summary>
    public void LoadStats()
    {
        string text = GameConfig.EconomyStats.Value ?? "";
        if (string.IsNullOrEmpty(text))
        {
            if (!_listensForRemote)
            {
                GameConfig.EconomyStats.ValueUpdated += LoadStats;
                _listensForRemote = true;
            }
            CreateDictionary();
            return;
        }

        foreach (var piece in QuoteListKey(text).Split('*'))
        {
            var parts = piece.Split('-');
            // only a member name names a table; a number or anything else names none
            if (Array.IndexOf(KeyNames, parts[0]) < 0) continue;
            var key = Enum.Parse<EconomyStatKey>(parts[0]);
            List<float>? values = null;
            if (parts.Length >= 2) values = TryParseList<float>(parts[1]);
            if (values is null)
            {
                Log.Warning(LoadFailedMessage + parts[0] + " (the entry is skipped: \"" + piece + "\")", this);
                continue;
            }
            if (values.Count == 0) continue;
            var existing = _economyStats.FirstOrDefault(s => s.EconomyStatKey == key);
            if (existing is not null) existing.StatValues = values;
            else _economyStats.Add(new EconomyStat(key, values));
        }
        CreateDictionary();
    }

    private void CreateDictionary()
    {
        var dict = new Dictionary<EconomyStatKey, List<float>>();
        foreach (var stat in _economyStats)
        {
            if (dict.ContainsKey(stat.EconomyStatKey))
            {
                Log.Warning(DuplicateKeyMessage + stat.EconomyStatKey, this);
                continue;
            }
            dict[stat.EconomyStatKey] = new List<float>(stat.StatValues ?? new List<float>());
        }
        _economyDict = dict;
        StatsUpdated?.Invoke();
    }

    /// <summary>
    /// The priced value of a table at a tier in a zone: trunc(value) × trunc(zone multiplier). Tier 0 is 0; a tier
    /// past the table repeats its last value; a missing table reads 1; a zone past the multipliers counts as 1.
    /// </summary>
    public float GetEconomyStatValue(EconomyStatKey key, Map map, int tier)
    {
        if (tier <= 0) return 0;
        if (!_economyDict.TryGetValue(key, out var list) || list.Count == 0)
        {
            Log.Warning(MissingTableMessage + " (" + key + ")", this);
            return 1;
        }
        float value = tier - 1 < list.Count ? list[tier - 1] : list[^1];
        float factor = 1f;
        if (_economyDict.TryGetValue(EconomyStatKey.AreaMultiplier, out var multipliers) && (int)map >= 0 && (int)map < multipliers.Count)
            factor = multipliers[(int)map];
        return (float)((long)Math.Truncate(value) * (long)Math.Truncate(factor));
    }

    private static readonly FrozenDictionary<JobType, EconomyStatKey> s_jobTypeStatKeysDictionary = new Dictionary<JobType, EconomyStatKey>
    {
        [JobType.Standart] = EconomyStatKey.StandardCustomerIncome,
        [JobType.Musician] = EconomyStatKey.MusicianCustomerIncome,
        [JobType.Thief] = EconomyStatKey.ThiefCustomerIncome,
        [JobType.Cook] = EconomyStatKey.ChefCustomerIncome,
        [JobType.Drunk] = EconomyStatKey.DrunkCustomerIncome,
        [JobType.Athlete] = EconomyStatKey.BodyBuilderCustomerIncome,
        [JobType.Cleaner] = EconomyStatKey.CleanerStaffCost,
        [JobType.Repairman] = EconomyStatKey.TechnicianStaffCost,
        [JobType.Security] = EconomyStatKey.SecurityStaffCost,
        [JobType.StandartWithReq] = EconomyStatKey.StandardWithReqCustomerIncome,
    }.ToFrozenDictionary();

    private static readonly FrozenDictionary<JobType, float> s_houseIncomeModifier = new Dictionary<JobType, float>
    {
        [JobType.Standart] = 1f,
        [JobType.StandartWithReq] = 1.2f,
        [JobType.Cook] = 1.4f,
        [JobType.Musician] = 1.4f,
        [JobType.Athlete] = 1.4f,
        [JobType.Thief] = 1.6f,
        [JobType.Drunk] = 1.6f,
    }.ToFrozenDictionary();

    /// <summary>The income or cost table of a kind's job; a job without one gives the first table.</summary>
    public EconomyStatKey GetValueFromKey(AIData data) => KeyOf(data.JobType);

    private static EconomyStatKey KeyOf(JobType job) => s_jobTypeStatKeysDictionary.TryGetValue(job, out var key) ? key : EconomyStatKey.HouseObjectPriceList;

    /// <summary>The tier-1 value of the kind's table in a zone.</summary>
    public float GetStat(AIData data, Map map) => GetEconomyStatValue(GetValueFromKey(data), map, 1);

    public float GetStatByJobType(JobType job, Map map) => GetEconomyStatValue(KeyOf(job), map, 1);

    /// <summary>The furniture-bonus factor of a job (1 with the remote switch off; 0 for jobs without one).</summary>
    public float GetIncomeMultiplierByJobType(JobType job, Map map)
    {
        if (!GameConfig.CustomerIncomeMultiplier) return 1f;
        return s_houseIncomeModifier.TryGetValue(job, out float f) ? f : 0f;
    }

    /// <summary>The reward scale of the screens: a quarter of the mean guest incomes of the set-up houses.</summary>
    public int GetAverageCurrencyReward()
    {
        var level = InGameController.HasInstance ? InGameController.Instance?.CurrentLevel : null;
        if (level is null) return 0;
        float sum = 0f;
        int n = 0;
        foreach (var house in level.Houses)
        {
            if (house is null || !Alive(house) || !house.IsInitialized) continue;
            n++;
            foreach (var (key, job) in new[] { (EconomyStatKey.StandardCustomerIncome, JobType.Standart), (EconomyStatKey.StandardWithReqCustomerIncome, JobType.StandartWithReq),
                                               (EconomyStatKey.MusicianCustomerIncome, JobType.Musician), (EconomyStatKey.ThiefCustomerIncome, JobType.Thief) })
            {
                sum += GetEconomyStatValue(key, house.Map, 1);
                sum += MathF.Truncate(house.CalculateHouseIncomeModifier(job));
            }
        }
        return n == 0 ? 0 : (int)MathF.Truncate(sum * 0.25f / n);
    }

    public const string IncomeFactorWarning = "HouseObjectIncomeFactorByHouse cannot be parsed; the level's list is kept.";

    /// <summary>The furniture income factor of a house cost level: the entry of that level, else 1.</summary>
    public float GetHouseObjectIncomeFactorByHouse(int houseLevel)
    {
        LoadHouseObjectIncomeFactorByHouse();
        return houseLevel >= 1 && houseLevel <= _houseObjectIncomeFactorByHouse.Count ? _houseObjectIncomeFactorByHouse[houseLevel - 1] : 1f;
    }

    // the remote text last read: the same text again changes nothing (nor is a bad one reported again)
    private string? _incomeFactorText;

    private void LoadHouseObjectIncomeFactorByHouse()
    {
        var text = GameConfig.HouseObjectIncomeFactorByHouse.Value ?? "";
        if (text == _incomeFactorText) return;
        _incomeFactorText = text;
        var parsed = TryParseList<float>(QuoteListKey(text));
        if (parsed is null)
        {
            Log.Warning(IncomeFactorWarning, this);
            return;
        }
        if (parsed.Count >= _houseObjectIncomeFactorByHouse.Count) _houseObjectIncomeFactorByHouse = parsed;
    }

    /// <summary>The remote list texts write the list's key bare ({_list:[...]}); quoting it makes them JSON.</summary>
    public static string QuoteListKey(string text) => text.Replace("_list", "\"_list\"", StringComparison.Ordinal);

    /// <summary>Reads the list object form {"_list":[...]}; none when it does not read.</summary>
    public static List<T>? TryParseList<T>(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return ObservableList<T>.FromJson(json).ToList(); }
        catch (JsonException) { return null; }
        catch (InvalidOperationException) { return null; }
        catch (NotSupportedException) { return null; }
    }
}
