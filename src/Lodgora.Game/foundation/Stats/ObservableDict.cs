/*
 * Keeps a dictionary whose changes can be followed from outside, and gives it a JSON form. Writes
 * go to an inner Dictionary and then raise one argument-less event; a stored value that implements
 * IObservableModel is subscribed to, so a change inside it raises the same event. DictStat listens
 * to that event to mark its text stale. For JSON, the attribute on the class leads the serializer
 * to the factory, which builds a converter for the concrete key and value types; the converter
 * writes from the inner dictionary and reads into a fresh one.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lodgora.Game;

/// <summary>
/// A dictionary that raises <see cref="Changed"/> after every change made through it. Stored as the parallel
/// arrays {"_keys":[...],"_values":[...]}, the i-th key belonging to the i-th value, in enumeration order.
/// </summary>
[JsonConverter(typeof(ObservableDictConverterFactory))]
public sealed class ObservableDict<K, V> : IDictionary<K, V>, IReadOnlyDictionary<K, V> where K : notnull
{
    /// <summary>
    /// Internal so that the converter can enumerate it. A write made directly here skips both the
    /// event and the value subscriptions.
    /// </summary>
    internal readonly Dictionary<K, V> _dict;

    /// <summary>
    /// Raised synchronously inside the changing call, so handlers already see the new content. It
    /// does not say which entry changed.
    /// </summary>
    public event Action? Changed;

    public ObservableDict() => _dict = new Dictionary<K, V>();

    /// <summary>Copies the entries of another dictionary without raising <see cref="Changed"/>.</summary>
    public ObservableDict(IEnumerable<KeyValuePair<K, V>> entries)
    {
        _dict = new Dictionary<K, V>();
        foreach (var (k, v) in entries)
        {
            _dict[k] = v;
            Subscribe(v);
        }
    }

    public V this[K key]
    {
        get => _dict[key];
        set
        {
            // The old value is released before the new one is subscribed, so storing the same
            // object again under its key leaves one subscription, not two. The event is raised
            // even when the new value equals the old.
            if (_dict.TryGetValue(key, out var old)) Unsubscribe(old);
            _dict[key] = value;
            Subscribe(value);
            RaiseChanged();
        }
    }

    public ICollection<K> Keys => _dict.Keys;
    public ICollection<V> Values => _dict.Values;
    IEnumerable<K> IReadOnlyDictionary<K, V>.Keys => _dict.Keys;
    IEnumerable<V> IReadOnlyDictionary<K, V>.Values => _dict.Values;
    public int Count => _dict.Count;
    public bool IsReadOnly => false;

    /// <summary>Adds an entry; a key that is present throws <see cref="ArgumentException"/> and nothing changes.</summary>
    public void Add(K key, V value)
    {
        // The inner Add throws on a present key before anything is raised or subscribed. Handlers
        // run before the value is subscribed, so a change they make inside the value is not
        // reported back through this dictionary.
        _dict.Add(key, value);
        RaiseChanged();
        Subscribe(value);
    }

    public void Add(KeyValuePair<K, V> item) => Add(item.Key, item.Value);

    public bool Remove(K key)
    {
        // An absent key returns false and raises nothing, so listeners are not marked dirty for a
        // removal that did nothing.
        if (!_dict.Remove(key, out var old)) return false;
        Unsubscribe(old);
        RaiseChanged();
        return true;
    }

    public bool Remove(KeyValuePair<K, V> item)
    {
        // Removes only when both key and value match; the removal itself goes through Remove(key),
        // which handles the subscription and the event.
        if (!_dict.TryGetValue(item.Key, out var v) || !EqualityComparer<V>.Default.Equals(v, item.Value)) return false;
        return Remove(item.Key);
    }

    public void Clear()
    {
        // Values must be released while they can still be enumerated. One event follows however
        // many entries there were, also for an empty dictionary.
        foreach (var v in _dict.Values) Unsubscribe(v);
        _dict.Clear();
        RaiseChanged();
    }

    public bool ContainsKey(K key) => _dict.ContainsKey(key);
    public bool TryGetValue(K key, [MaybeNullWhen(false)] out V value) => _dict.TryGetValue(key, out value);
    public bool Contains(KeyValuePair<K, V> item) => ((ICollection<KeyValuePair<K, V>>)_dict).Contains(item);
    public void CopyTo(KeyValuePair<K, V>[] array, int arrayIndex) => ((ICollection<KeyValuePair<K, V>>)_dict).CopyTo(array, arrayIndex);
    /// <summary>
    /// A foreach over the concrete type uses this struct enumerator without allocating; the
    /// interface versions box it.
    /// </summary>
    public Dictionary<K, V>.Enumerator GetEnumerator() => _dict.GetEnumerator();
    IEnumerator<KeyValuePair<K, V>> IEnumerable<KeyValuePair<K, V>>.GetEnumerator() => _dict.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _dict.GetEnumerator();

    /// <summary>The compact stored form {"_keys":[...],"_values":[...]}.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Lodgora.Engine.Json.FieldOptions);

    /// <summary>Reads the stored form; a missing value takes V's default. Throws <see cref="JsonException"/> on other text.</summary>
    public static ObservableDict<K, V> FromJson(string json)
        => JsonSerializer.Deserialize<ObservableDict<K, V>>(json, Lodgora.Engine.Json.FieldOptions)
           ?? throw new JsonException("the dictionary text is null");

    private void RaiseChanged() => Changed?.Invoke();
    private void OnValueChanged() => RaiseChanged();

    private void Subscribe(V value)
    {
        // Null and values without the interface are passed over. An object stored under two keys
        // is subscribed twice, so one change inside it raises Changed twice, and removing one key
        // drops one of the two.
        if (value is IObservableModel m) m.PropertyChanged += OnValueChanged;
    }

    private void Unsubscribe(V value)
    {
        if (value is IObservableModel m) m.PropertyChanged -= OnValueChanged;
    }
}

internal sealed class ObservableDictConverterFactory : JsonConverterFactory
{
    /// <summary>
    /// IsGenericType is tested first because GetGenericTypeDefinition throws on a non-generic type.
    /// </summary>
    public override bool CanConvert(Type typeToConvert)
        => typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(ObservableDict<,>);

    /// <summary>
    /// The type arguments are passed on in the same order, so ObservableDict&lt;int, string&gt;
    /// gets ObservableDictConverter&lt;int, string&gt;.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
        => (JsonConverter)Activator.CreateInstance(typeof(ObservableDictConverter<,>).MakeGenericType(typeToConvert.GetGenericArguments()))!;
}

internal sealed class ObservableDictConverter<K, V> : JsonConverter<ObservableDict<K, V>> where K : notnull
{
    public override ObservableDict<K, V> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A JSON null does not arrive here: the serializer returns null for it by itself, and
        // FromJson turns that into a JsonException.
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a dictionary is stored as an object with \"_keys\" and \"_values\"");
        List<K>? keys = null;
        List<V>? values = null;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                // Pairing waits for the end of the object, so the two arrays may come in either
                // order. If either is absent or null, the result is empty.
                var entries = new List<KeyValuePair<K, V>>();
                if (keys is not null && values is not null)
                {
                    var seen = new Dictionary<K, V>();
                    for (int i = 0; i < keys.Count; i++)
                    {
                        // A null key cannot be stored, so it is dropped with its value; the index
                        // still advances, so later pairs stay aligned. Keys [null,"b"] with values
                        // [1,2] give b=2.
                        if (keys[i] is null) continue;
                        // A repeated key takes its last value, and surplus values are ignored.
                        // Keys ["a","b","a"] with integer values [1,2] give a=0 and b=2, since the
                        // third key has no value and takes the default.
                        seen[keys[i]] = i < values.Count ? values[i] : default!;
                    }
                    entries.AddRange(seen);
                }
                return new ObservableDict<K, V>(entries);
            }
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("unexpected token in a dictionary object");
            string name = reader.GetString() ?? "";
            // Moves from the name to its value. Each branch below leaves the reader on the last
            // token of that value, so the loop's next Read reaches the following name or the
            // closing brace.
            reader.Read();
            if (name == "_keys") keys = reader.TokenType == JsonTokenType.Null ? null : JsonSerializer.Deserialize<List<K>>(ref reader, options);
            else if (name == "_values") values = reader.TokenType == JsonTokenType.Null ? null : JsonSerializer.Deserialize<List<V>>(ref reader, options);
            else reader.Skip();
        }
        throw new JsonException("the dictionary text ends early");
    }

    public override void Write(Utf8JsonWriter writer, ObservableDict<K, V> value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("_keys");
        writer.WriteStartArray();
        // Keys are written as array elements, not property names, so K need not be convertible to
        // a JSON name. Keys and Values of an unchanged Dictionary enumerate in the same order,
        // which keeps the pairs aligned: {1:"x", 2:"y"} gives "_keys":[1,2] and
        // "_values":["x","y"].
        foreach (var k in value._dict.Keys) JsonSerializer.Serialize(writer, k, options);
        writer.WriteEndArray();
        writer.WritePropertyName("_values");
        writer.WriteStartArray();
        foreach (var v in value._dict.Values) JsonSerializer.Serialize(writer, v, options);
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
