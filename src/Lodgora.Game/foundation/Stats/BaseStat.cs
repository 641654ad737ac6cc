using System.Text.Json;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// One saved value of the player-stats store. <see cref="IsDirty"/> marks it for the next save; setting it to
/// true raises <see cref="Changed"/> every time (also when it already was dirty).
/// </summary>
public abstract class BaseStat
{
    private bool _isDirty;

    public event Action? Changed;

    public bool IsDirty
    {
        get => _isDirty;
        set
        {
            _isDirty = value;
            if (value) Changed?.Invoke();
        }
    }

    /// <summary>The value as <typeparamref name="T"/>; T must be the kind's value type.</summary>
    public virtual T Get<T>()
    {
        ValidateType(typeof(T));
        throw new InvalidCastException($"{GetType().Name} has no value.");
    }

    /// <summary>Stores the value; true when the stored value changed. The base only marks the stat dirty.</summary>
    public virtual bool Set<T>(T value)
    {
        IsDirty = true;
        return true;
    }

    /// <summary>The value type of the kind.</summary>
    public abstract Type GetStatType();

    /// <summary>Throws <see cref="InvalidCastException"/> unless <paramref name="type"/> is the kind's value type.</summary>
    public virtual void ValidateType(Type type)
    {
        if (type != GetStatType())
            throw new InvalidCastException($"{GetType().Name} holds {GetStatType().Name}, not {type.Name}.");
    }

    /// <summary>The value as shown in log lines.</summary>
    public abstract string Describe();

    protected static TOut Cast<TIn, TOut>(TIn value) => (TOut)(object)value!;
}

public sealed class IntStat : BaseStat
{
    public int Min;
    public int Max;
    public int Current;

    public IntStat(int min, int max) : this(min, max, min) { }
    public IntStat(int min, int max, int current) { Min = min; Max = max; Current = current; }

    public override Type GetStatType() => typeof(int);
    public override T Get<T>() { ValidateType(typeof(T)); return Cast<int, T>(Current); }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        int v = Math.Clamp(Cast<T, int>(value), Min, Math.Max(Min, Max));
        if (v == Current) return false;
        Current = v;
        return base.Set(value);
    }

    public override string Describe() => Current.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

public sealed class FloatStat : BaseStat
{
    public float Min;
    public float Max;
    public float Current;

    public FloatStat(float min, float max) : this(min, max, min) { }
    public FloatStat(float min, float max, float current) { Min = min; Max = max; Current = current; }

    public override Type GetStatType() => typeof(float);
    public override T Get<T>() { ValidateType(typeof(T)); return Cast<float, T>(Current); }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        float v = Cast<T, float>(value);
        if (float.IsNaN(v)) v = Min;
        v = Math.Clamp(v, Min, Math.Max(Min, Max));
        if (Math.Abs(v - Current) < float.Epsilon) return false;
        Current = v;
        return base.Set(value);
    }

    public override string Describe() => Current.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

public sealed class LongStat : BaseStat
{
    public long Min;
    public long Max;
    public long Current;

    public LongStat(long min, long max) : this(min, max, min) { }
    public LongStat(long min, long max, long current) { Min = min; Max = max; Current = current; }

    public override Type GetStatType() => typeof(long);
    public override T Get<T>() { ValidateType(typeof(T)); return Cast<long, T>(Current); }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        long v = Math.Clamp(Cast<T, long>(value), Min, Math.Max(Min, Max));
        if (v == Current) return false;
        Current = v;
        return base.Set(value);
    }

    public override string Describe() => Current.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

public sealed class BoolStat : BaseStat
{
    public bool Current;

    /// <summary>
    /// The flag records something given or done once (a starter grant, a first free use): when its stored value does
    /// not read from a save that holds a played game, it counts as set, so that the thing is not given again.
    /// </summary>
    public bool OneTime { get; init; }

    public BoolStat(bool current) => Current = current;

    public override Type GetStatType() => typeof(bool);
    public override T Get<T>() { ValidateType(typeof(T)); return Cast<bool, T>(Current); }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        bool v = Cast<T, bool>(value);
        if (v == Current) return false;
        Current = v;
        return base.Set(value);
    }

    public override string Describe() => Current ? "True" : "False";
}

/// <summary>A date held as its 64-bit tick count (the kind of the date is not kept).</summary>
public sealed class DateStat : BaseStat
{
    public readonly long Min = DateTime.MinValue.Ticks;
    public readonly long Max = DateTime.MaxValue.Ticks;
    public long Current;

    public DateStat() => Current = Min;
    public DateStat(long ticks) => Current = Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);

    public override Type GetStatType() => typeof(DateTime);
    public override T Get<T>() { ValidateType(typeof(T)); return Cast<DateTime, T>(new DateTime(Current)); }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        long v = Math.Clamp(Cast<T, DateTime>(value).Ticks, Min, Max);
        if (v == Current) return false;
        Current = v;
        return base.Set(value);
    }

    public override string Describe() => new DateTime(Current).ToString("G", System.Globalization.CultureInfo.InvariantCulture);
}

public class StringStat : BaseStat
{
    private string _current;

    /// <summary>The stored text (a collection stat's encoded form).</summary>
    public virtual string Current
    {
        get => _current;
        set => _current = value ?? "";
    }

    public StringStat(string? text) => _current = text ?? "";

    public override Type GetStatType() => typeof(string);
    public override T Get<T>() { ValidateType(typeof(T)); return Cast<string, T>(Current); }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        string v = Cast<T, string>(value) ?? "";
        if (v == Current) return false;
        Current = v;
        return base.Set(value);
    }

    /// <summary>Takes a stored text at load; the stat is not marked dirty.</summary>
    public virtual void Reconstruct(string text) => Current = text ?? "";

    public override string Describe() => Current;
}

/// <summary>
/// A collection kept as its stored text: a change of the live value only marks the stat dirty and its text stale;
/// <see cref="Current"/> encodes the value again when it is next read (the save reads it).
/// </summary>
public abstract class CollectionStat : StringStat
{
    private bool _textStale;

    private protected CollectionStat(string? text) : base(text) { }

    /// <summary>True when the collection holds nothing (the default of every collection stat).</summary>
    public abstract bool IsEmpty { get; }

    /// <summary>The live value's stored text.</summary>
    private protected abstract string Encode();

    private protected void MarkTextStale()
    {
        _textStale = true;
        IsDirty = true;
    }

    public override string Current
    {
        get
        {
            if (_textStale)
            {
                _textStale = false;
                base.Current = Encode();
            }
            return base.Current;
        }
        set
        {
            _textStale = false;
            base.Current = value;
        }
    }
}

/// <summary>
/// A list kept as its JSON text {"_list":[...]}: every change of the live <see cref="Value"/> marks the stat dirty,
/// and <see cref="Current"/> encodes the list again when it is next read (the save reads it), so a run of changes
/// between two saves costs one encoding, made in the frame that saves.
/// </summary>
public sealed class ListStat<T> : CollectionStat
{
    private ObservableList<T> _value;

    private protected override string Encode() => _value.ToJson();

    /// <summary>
    /// Reads a stored text: empty gives an empty list, a bare array is read as {"_list" : [...]}. A text that does
    /// not parse gives an empty list and an error line.
    /// </summary>
    public ListStat(string? text) : base(text)
    {
        ObservableList<T> list;
        try { list = Parse(text); }
        catch (Exception e) when (IsParseFailure(e))
        {
            Log.Error($"A list text cannot be parsed ({e.Message}); the list starts empty.");
            list = new ObservableList<T>();
        }
        _value = list;
        Current = _value.ToJson();
        _value.Changed += OnListChanged;
    }

    public ObservableList<T> Value => _value;

    public override bool IsEmpty => _value.Count == 0;

    public override Type GetStatType() => typeof(ObservableList<T>);

    public override void ValidateType(Type type)
    {
        if (!type.Name.Contains("ObservableList", StringComparison.Ordinal))
            throw new InvalidCastException($"A list stat holds {GetStatType().Name}, not {type.Name}.");
    }

    public override T2 Get<T2>() { ValidateType(typeof(T2)); return (T2)(object)_value; }

    /// <summary>Takes a whole new list text; the live list object stays and receives the parsed items.</summary>
    public override bool Set<T2>(T2 value)
    {
        if (typeof(T2) != typeof(string)) throw new InvalidCastException($"A list stat is set from its text, not from {typeof(T2).Name}.");
        string text = (string)(object)value! ?? "";
        if (text == Current) return false;
        ObservableList<T> parsed;
        try { parsed = Parse(text); }
        catch (Exception e) when (IsParseFailure(e))
        {
            Log.Error($"A list text cannot be parsed ({e.Message}); the list is left as it was.");
            return false;
        }
        Current = text;
        _value.Clear();
        foreach (var item in parsed) _value.Add(item);
        IsDirty = true;
        return true;
    }

    /// <summary>Takes the stored text at load. Throws when the text does not parse; the stat is then unchanged.</summary>
    public override void Reconstruct(string text)
    {
        var parsed = Parse(text);
        _value.Changed -= OnListChanged;
        _value = new ObservableList<T>(parsed);
        _value.Changed += OnListChanged;
        Current = text ?? "";
    }

    private void OnListChanged() => MarkTextStale();

    internal static ObservableList<T> Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new ObservableList<T>();
        if (!text.Contains("_list", StringComparison.Ordinal)) text = "{\"_list\" : " + text + "}";
        return ObservableList<T>.FromJson(text);
    }

    internal static bool IsParseFailure(Exception e) => e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException;

    public override string Describe() => Current;
}

/// <summary>
/// A dictionary kept as its JSON text {"_keys":[...],"_values":[...]}: as <see cref="ListStat{T}"/>, a change marks
/// the stat dirty and the text is encoded again when it is next read.
/// </summary>
public sealed class DictStat<K, V> : CollectionStat where K : notnull
{
    private ObservableDict<K, V> _value;

    private protected override string Encode() => _value.ToJson();

    public DictStat(string? text) : base(text)
    {
        ObservableDict<K, V> dict;
        try { dict = Parse(text); }
        catch (Exception e) when (ListStat<int>.IsParseFailure(e))
        {
            Log.Error($"A dictionary text cannot be parsed ({e.Message}); the dictionary starts empty.");
            dict = new ObservableDict<K, V>();
        }
        _value = dict;
        Current = _value.ToJson();
        _value.Changed += OnDictChanged;
    }

    public ObservableDict<K, V> Value => _value;

    public override bool IsEmpty => _value.Count == 0;

    public override Type GetStatType() => typeof(ObservableDict<K, V>);

    public override void ValidateType(Type type)
    {
        if (!type.Name.Contains("ObservableDict", StringComparison.Ordinal))
            throw new InvalidCastException($"A dictionary stat holds {GetStatType().Name}, not {type.Name}.");
    }

    public override T2 Get<T2>() { ValidateType(typeof(T2)); return (T2)(object)_value; }

    public override bool Set<T2>(T2 value)
    {
        if (typeof(T2) != typeof(string)) throw new InvalidCastException($"A dictionary stat is set from its text, not from {typeof(T2).Name}.");
        string text = (string)(object)value! ?? "";
        if (text == Current) return false;
        ObservableDict<K, V> parsed;
        try { parsed = Parse(text); }
        catch (Exception e) when (ListStat<int>.IsParseFailure(e))
        {
            Log.Error($"A dictionary text cannot be parsed ({e.Message}); the dictionary is left as it was.");
            return false;
        }
        Current = text;
        _value.Clear();
        foreach (var (k, v) in parsed) _value[k] = v;
        IsDirty = true;
        return true;
    }

    public override void Reconstruct(string text)
    {
        var parsed = Parse(text);
        _value.Changed -= OnDictChanged;
        _value = new ObservableDict<K, V>(parsed);
        _value.Changed += OnDictChanged;
        Current = text ?? "";
    }

    private void OnDictChanged() => MarkTextStale();

    private static ObservableDict<K, V> Parse(string? text)
        => string.IsNullOrWhiteSpace(text) ? new ObservableDict<K, V>() : ObservableDict<K, V>.FromJson(text);

    public override string Describe() => Current;
}
