using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// One upgrade in play: its saved level and the stat and cost of every level from 0 to the maximum, computed
/// when it is made (and again when a modifier is added in play), so <see cref="Stat"/> and <see cref="Cost"/> are lookups.
/// </summary>
public partial class UpgradeStat
{
    private sealed class State { public Action<UpgradeStat>? LeveledUp; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised with the stat on every level-up.</summary>
    public static event Action<UpgradeStat>? UpgradeLeveledUp { add => S.LeveledUp += value; remove => S.LeveledUp -= value; }

    private float _baseStat;
    private float _baseCost;
    private List<ValueModifier> _statModifiers = new();
    private List<ValueModifier> _costModifiers = new();
    private readonly List<ValueModifier> _addedStatModifiers = new();
    private readonly List<ValueModifier> _addedCostModifiers = new();
    private readonly Dictionary<int, float> _mappedStatDictionary = new();
    private readonly Dictionary<int, float> _mappedCostDictionary = new();
    private bool _saveUpgrade;
    private int _highestMapped = -1;

    public string UpgradeKey { get; set; } = "";
    public int Level { get; set; }
    public int MaxLevel { get; set; }

    /// <summary>The term that writes a time in seconds ("5 s").</summary>
    public const string SecondsTerm = "Other/Seconds";

    /// <summary>True for the upgrades whose stat is a time in seconds (a work's or a cleaning's duration): lower is better.</summary>
    public bool IsDuration => UpgradeKey == UpgradeKeys.PlayerCleaningDurationUpgrade || UpgradeKey.Contains("WorkSpeedUpgrade", StringComparison.Ordinal);

    /// <summary>A stat value as the upgrade cards write it: a time with its unit, other values as plain numbers.</summary>
    public string ValueText(float value)
    {
        string number = value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
        return IsDuration ? Localization.Get(SecondsTerm, ("X", number)) : number;
    }

    /// <summary>"now to next level" as the upgrade cards write it ("5 s to 4.4 s").</summary>
    public string ChangeText() => Localization.Get("Other/to", ("X", ValueText(Stat)), ("Y", ValueText(GetStat(Level + 1))));

    /// <summary>An empty stat: no key, level 0, every lookup 0.</summary>
    public UpgradeStat() { }

    /// <summary>The stat of a row, its level read from the save (a saving upgrade without a record gets one at level 1).</summary>
    public UpgradeStat(UpgradeDatum datum)
    {
        if (string.IsNullOrEmpty(datum.Key))
        {
            Log.Error("UpdgradeData does not contain a key!");
            return;
        }
        UpgradeKey = datum.Key;
        MaxLevel = datum.MaxLevel;
        _baseStat = datum.BaseStat;
        _baseCost = datum.BaseCost;
        _statModifiers = datum.StatModifiers ??= new();
        _costModifiers = datum.CostModifiers ??= new();
        _saveUpgrade = datum.SaveUpgrade;
        MapValues();
        var record = PlayerData.UpgradeLevelDataList.FirstOrDefault(r => r is not null && r.UpgradeKey == UpgradeKey);
        if (record is null)
        {
            Level = 1;
            Save();
        }
        else
        {
            // a damaged record (a negative level) reads as the first level
            Level = record.UpgradeLevel < 0 ? 1 : record.UpgradeLevel;
        }
    }

    public float Stat => GetStat(Level);
    public float Cost => GetCost(Level);
    public bool IsMaxLevel => Level >= MaxLevel;

    /// <summary>The stat of that level; above the maximum the maximum's, below 0 nothing (0).</summary>
    public float GetStat(int level)
    {
        int l = Math.Min(_highestMapped, level);
        return _mappedStatDictionary.TryGetValue(l, out var v) ? v : 0f;
    }

    /// <summary>The cost of exactly that level, 0 when it has none (above the maximum).</summary>
    public float GetCost(int level) => _mappedCostDictionary.TryGetValue(level, out var v) ? v : 0f;

    /// <summary>One level up below the maximum (announced and saved); the caller has paid.</summary>
    public void LevelUp()
    {
        if (Level >= MaxLevel) return;
        Level++;
        S.LeveledUp?.Invoke(this);
        Save();
    }

    /// <summary>Back to level 1, saved, without an announcement.</summary>
    public void ResetStat()
    {
        Level = 1;
        Save();
    }

    public UpgradeStat AddModifier(ValueModifier modifier, ModifierType modifierType)
    {
        var list = ListOf(modifierType);
        list.Add(modifier);
        var sorted = list.Select((m, i) => (m, i)).OrderBy(p => (int)p.m.Modifier).ThenBy(p => p.i).Select(p => p.m).ToList();
        list.Clear();
        list.AddRange(sorted);
        MapValues();
        return this;
    }

    public UpgradeStat RemoveModifier(ValueModifier modifier, ModifierType modifierType)
    {
        var list = ListOf(modifierType);
        int index = list.FindIndex(m => ReferenceEquals(m, modifier));
        if (index >= 0) list.RemoveAt(index);
        MapValues();
        return this;
    }

    private List<ValueModifier> ListOf(ModifierType modifierType) => modifierType switch
    {
        ModifierType.Stat => _addedStatModifiers,
        ModifierType.Cost => _addedCostModifiers,
        _ => throw new ArgumentOutOfRangeException(nameof(modifierType)),
    };

    private void MapValues()
    {
        _mappedStatDictionary.Clear();
        _mappedCostDictionary.Clear();
        _highestMapped = -1;
        for (int level = 0; level <= MaxLevel; level++)
        {
            _mappedStatDictionary[level] = Value(level, _baseStat, _statModifiers, _addedStatModifiers);
            _mappedCostDictionary[level] = Value(level, _baseCost, _costModifiers, _addedCostModifiers);
            _highestMapped = level;
        }
    }

    private static float Value(int level, float value, List<ValueModifier> modifiers, List<ValueModifier> added)
    {
        for (int i = 1; i < level; i++)
            foreach (var m in modifiers)
                if (m is not null) value = m.Apply(value);
        foreach (var m in added) value = m.Apply(value);
        return value;
    }

    private void Save()
    {
        if (!_saveUpgrade) return;
        var list = PlayerData.UpgradeLevelDataList;
        int index = -1;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is not null && list[i].UpgradeKey == UpgradeKey) { index = i; break; }
        if (index >= 0) list.RemoveAt(index);
        list.Add(new UpgradeLevelData(UpgradeKey, Level));
    }
}
