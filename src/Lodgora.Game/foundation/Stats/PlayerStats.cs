using System.Collections;
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The game's save: named typed stats kept in the preferences store, one entry per key. <see cref="Initialize"/>
/// loads every registered key (or writes its default on a first start) and starts the save loop, which writes
/// the dirty stats one frame after start and then every 15 s of real time.
/// <para>
/// A stored entry that cannot be read as its stat's kind (a damaged list text, an entry of another kind) is
/// logged with its key; that stat keeps its registered default and its entry is left untouched until the stat
/// changes, and every other stat loads as usual.
/// </para>
/// <para>
/// A save holds a played game when any stat it holds reads with a value other than its default (a balance, a house,
/// area or tutorial record, a rank score, a level, a date the start sets ...). A one-time flag
/// (<see cref="BoolStat.OneTime"/>) whose entry does not read counts as set when the save holds a played game, and
/// always in a salvaged save (<see cref="PreferencesStore.IsSalvaged"/>) when its newest value may be lost: what the
/// flag records was given then, and is never given a second time.
/// </para>
/// </summary>
public static class PlayerStats
{
    private sealed class RunState
    {
        public Dictionary<string, BaseStat>? Registry;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>Seconds of real time between two passes of the save loop.</summary>
    public const float SaveInterval = 15f;

    public static readonly VorLog Log = new("PlayerStats", DebugLevels.Info);

    public static bool IsInitialized => S.Registry is not null;

    /// <summary>The registry handed over by <see cref="Initialize"/> (empty before).</summary>
    public static IReadOnlyDictionary<string, BaseStat> Registry => S.Registry ?? new Dictionary<string, BaseStat>();

    /// <summary>Loads every key of <paramref name="registry"/> in its order, or writes its default; then starts the save loop.</summary>
    public static void Initialize(Dictionary<string, BaseStat> registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        S.Registry = registry;
        var store = Prefs.Store;
        List<string>? unread = null;
        bool played = false;
        foreach (var key in registry.Keys.ToArray())
        {
            if (Prefs.HasKey(key))
            {
                var loaded = Load(registry, key);
                if (loaded == Loaded.Changed) played = true;
                if (loaded == Loaded.Unreadable || store.MayHaveLost(key)) (unread ??= new()).Add(key);
            }
            else
            {
                if (store.MayHaveLost(key)) (unread ??= new()).Add(key);
                try { Write(key, registry[key]); }
                catch (Exception e) { Lodgora.Engine.Log.Exception(e); }
            }
        }
        if (unread is not null && (played || store.IsSalvaged)) KeepOneTimeFlagsSet(registry, unread, store.IsSalvaged);
        CoroutineController.StartCoroutine(SaveLoop());
    }

    public static bool HasStat(string key) => S.Registry is not null && S.Registry.ContainsKey(key);

    public static T Get<T>(string key)
    {
        var stat = Find(key);
        try { return stat.Get<T>(); }
        catch (InvalidCastException)
        {
            Log.Error(key + " does NOT exist in DefaultPlayerStats.");
            throw;
        }
    }

    public static void Set<T>(string key, T value)
    {
        var stat = Find(key);
        try { stat.Set(value); }
        catch (InvalidCastException)
        {
            Log.Error(key + " does NOT exist in DefaultPlayerStats.");
            throw;
        }
    }

    private static BaseStat Find(string key)
    {
        if (S.Registry is not null && S.Registry.TryGetValue(key, out var stat)) return stat;
        Log.Error(key + " does NOT exist in DefaultPlayerStats.");
        throw new KeyNotFoundException(key + " does NOT exist in DefaultPlayerStats.");
    }

    /// <summary>
    /// Writes every dirty stat into the preferences, in registry order, then hands the store's entries to its
    /// background writer: the frame pays for the copy, not for the file.
    /// </summary>
    public static void SaveDirtyStats() => SaveDirtyStats(waitForWrite: false);

    /// <summary>As <see cref="SaveDirtyStats()"/>; with <paramref name="waitForWrite"/> it returns once the file is written (pause and quit).</summary>
    public static void SaveDirtyStats(bool waitForWrite)
    {
        if (S.Registry is { } registry)
        {
            bool debug = Log.DebugLevel <= DebugLevels.Debug;
            foreach (var (key, stat) in registry)
            {
                if (!stat.IsDirty) continue;
                try
                {
                    Write(key, stat, debug);
                    stat.IsDirty = false;
                    if (debug) Log.Debug($" {key} stat saved as {stat.GetStatType()}");
                }
                catch (Exception e)
                {
                    Lodgora.Engine.Log.Error($"The stat {key} could not be saved: {e.Message}");
                }
            }
        }
        if (waitForWrite) Prefs.Save();
        else Prefs.SaveInBackground();
    }

    private static readonly WaitForSecondsRealtime SaveWait = new(SaveInterval);

    private static IEnumerator SaveLoop()
    {
        while (true)
        {
            try { SaveDirtyStats(); }
            catch (Exception e) { Lodgora.Engine.Log.Exception(e); }
            yield return SaveWait;
        }
    }

    // ---------------------------------------------------------------- stored form

    private static bool IsCollection(Type t) => t.Name.Contains("ObservableList", StringComparison.Ordinal) || t.Name.Contains("ObservableDict", StringComparison.Ordinal);

    /// <summary>What loading one stored entry gave.</summary>
    private enum Loaded { Unreadable, AtDefault, Changed }

    private static Loaded Load(Dictionary<string, BaseStat> registry, string key)
    {
        var stat = registry[key];
        var type = stat.GetStatType();
        Log.Debug("Populating " + key);
        var kind = Prefs.Store.KindOf(key);
        try
        {
            BaseStat loaded;
            if (type == typeof(int))
            {
                if (kind != PrefKind.Int) return Damaged(key, $"it is stored as {kind}, not as an integer");
                var s = (IntStat)stat;
                loaded = new IntStat(s.Min, s.Max, Prefs.GetInt(key, 0));
            }
            else if (type == typeof(float))
            {
                if (kind != PrefKind.Float) return Damaged(key, $"it is stored as {kind}, not as a float");
                var s = (FloatStat)stat;
                loaded = new FloatStat(s.Min, s.Max, Prefs.GetFloat(key, 0f));
            }
            else if (type == typeof(string))
            {
                if (kind != PrefKind.String) return Damaged(key, $"it is stored as {kind}, not as a text");
                loaded = new StringStat(Prefs.GetString(key, ""));
            }
            else if (IsCollection(type))
            {
                if (kind != PrefKind.String) return Damaged(key, $"it is stored as {kind}, not as a text");
                if (stat is not StringStat s) throw new InvalidCastException($"The stat {key} holds a collection but is not a text stat.");
                s.Reconstruct(Prefs.GetString(key, ""));
                loaded = s;
            }
            else if (type == typeof(bool))
            {
                if (kind is not (PrefKind.Bool or PrefKind.Int)) return Damaged(key, $"it is stored as {kind}, not as a boolean");
                loaded = new BoolStat(Prefs.GetBool(key, false)) { OneTime = ((BoolStat)stat).OneTime };
            }
            else if (type == typeof(long))
            {
                if (kind is not (PrefKind.Long or PrefKind.Int)) return Damaged(key, $"it is stored as {kind}, not as a 64-bit integer");
                var s = (LongStat)stat;
                loaded = new LongStat(s.Min, s.Max, Prefs.GetLong(key, 0));
            }
            else if (type == typeof(DateTime))
            {
                if (kind is not (PrefKind.Long or PrefKind.Int)) return Damaged(key, $"it is stored as {kind}, not as a tick count");
                long v = Prefs.GetLong(key, 0);
                long ticks;
                if (v >= DateTime.MinValue.Ticks && v <= DateTime.MaxValue.Ticks) ticks = v;
                else
                {
                    Log.Debug("Incoming value was saved as Binary");
                    ticks = DateTime.FromBinary(v).Ticks;
                }
                loaded = new DateStat(ticks);
            }
            else throw new InvalidCastException($"Wrong Type {type.Name} in default player data dictionary ");

            bool atDefault = loaded is CollectionStat collection ? collection.IsEmpty : SameValue(stat, loaded);
            registry[key] = loaded;
            LogLoaded(key, loaded, type == typeof(long) || type == typeof(DateTime));
            return atDefault ? Loaded.AtDefault : Loaded.Changed;
        }
        catch (InvalidCastException) { throw; }
        catch (Exception e)
        {
            return Damaged(key, e.Message);
        }
    }

    private static Loaded Damaged(string key, string why)
    {
        Lodgora.Engine.Log.Error($"{key} cannot be parsed ({why}); its default is kept and the stored entry is left as it is.");
        return Loaded.Unreadable;
    }

    private static bool SameValue(BaseStat a, BaseStat b) => (a, b) switch
    {
        (IntStat x, IntStat y) => x.Current == y.Current,
        (FloatStat x, FloatStat y) => BitConverter.SingleToInt32Bits(x.Current) == BitConverter.SingleToInt32Bits(y.Current),
        (LongStat x, LongStat y) => x.Current == y.Current,
        (BoolStat x, BoolStat y) => x.Current == y.Current,
        (DateStat x, DateStat y) => x.Current == y.Current,
        (StringStat x, StringStat y) => x.Current == y.Current,
        _ => false,
    };

    /// <summary>
    /// One-time flags whose stored value did not read (or may be lost from a salvaged save) are set, so that what
    /// they record is not given a second time: a grant's flag lost from a played game would otherwise give the grant
    /// again on every such start.
    /// </summary>
    private static void KeepOneTimeFlagsSet(Dictionary<string, BaseStat> registry, List<string> unread, bool salvaged)
    {
        foreach (var key in unread)
        {
            if (registry[key] is not BoolStat { OneTime: true, Current: false } flag) continue;
            flag.Current = true;
            Write(key, flag, debug: false);
            Lodgora.Engine.Log.Warning(salvaged
                ? $"{key} may be lost from the salvaged save: it counts as set, so what it records is not given again."
                : $"{key} does not read from a save that holds a played game: it counts as set, so what it records is not given again.");
        }
    }

    private static void LogLoaded(string key, BaseStat stat, bool lowerKey)
    {
        try { Log.Debug(string.Format(CultureInfo.InvariantCulture, lowerKey ? "Value {0} with key {1} Loaded" : "Value {0} with Key {1} Loaded", stat.Describe(), key)); }
        catch (FormatException)
        {
            Log.Warning(key + " can not be represented as string with current language info. Culture: " + CultureInfo.CurrentCulture.Name);
        }
    }

    private static void Write(string key, BaseStat stat, bool debug = true)
    {
        var type = stat.GetStatType();
        switch (stat)
        {
            case IntStat s when type == typeof(int): Prefs.SetInt(key, s.Current); break;
            case FloatStat s when type == typeof(float): Prefs.SetFloat(key, s.Current); break;
            case StringStat s when IsCollection(type): Prefs.SetString(key, s.Current); return;
            case StringStat s when type == typeof(string): Prefs.SetString(key, s.Current); break;
            case BoolStat s: Prefs.SetBool(key, s.Current); break;
            case LongStat s: Prefs.SetLong(key, s.Current); break;
            case DateStat s: Prefs.SetLong(key, s.Current); break;
            default: throw new InvalidCastException($"Wrong Type {type.Name} in default player data dictionary ");
        }
        if (debug) Log.Debug($"Value {stat.Describe()} with Key {key} Saved");
    }
}
