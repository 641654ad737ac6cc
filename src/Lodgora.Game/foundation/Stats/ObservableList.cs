/*
 * Keeps a list whose changes can be followed from outside, and gives it a JSON form. Writes go to
 * an inner List and then raise one argument-less event; items that implement IObservableModel can
 * be subscribed to, and their own changes then raise the same event. ListStat listens to it to
 * mark its stored text stale, so the text is encoded later and not per change. For JSON, the
 * attribute on the class leads the serializer to the factory, which builds the converter for the
 * item type.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lodgora.Game;

/// <summary>A record that reports changes inside itself; a collection holding it passes them on as its own change.</summary>
public interface IObservableModel
{
    /// <summary>
    /// Implementers should raise this after the change is in place: a subscribed collection answers
    /// at once with its own Changed, and its listeners may read the record straight away.
    /// </summary>
    event Action? PropertyChanged;
}

/// <summary>
/// A list that raises <see cref="Changed"/> after every change made through it. Stored as {"_list":[...]},
/// the items written by the engine's field serializer (records by field name, enumerations as integers).
/// </summary>
[JsonConverter(typeof(ObservableListConverterFactory))]
public sealed class ObservableList<T> : IList<T>, IReadOnlyList<T>
{
    /// <summary>
    /// Internal so that the converter can serialize it directly. A write made here raises no event
    /// and touches no subscription.
    /// </summary>
    internal readonly List<T> _list;

    public event Action? Changed;

    public ObservableList() => _list = new List<T>();

    /// <summary>Copies the items of another collection without raising <see cref="Changed"/>.</summary>
    public ObservableList(IEnumerable<T> items)
    {
        // The list is a copy, but items of a reference type are shared with the source, so a
        // change inside one is seen through both.
        _list = new List<T>(items);
        foreach (var item in _list) Subscribe(item);
    }

    public int Count => _list.Count;
    public bool IsReadOnly => false;

    public T this[int index]
    {
        get => _list[index];
        set
        {
            _list[index] = value;
            RaiseChanged();
        }
    }

    public void Add(T item)
    {
        // The event comes before the subscription, so a change that a handler makes inside the new
        // item is not reported back through this list.
        _list.Add(item);
        RaiseChanged();
        Subscribe(item);
    }

    public bool Remove(T item)
    {
        // Finds the first item equal by the default comparer, so one call removes one of several
        // equal items. Without a match nothing is raised.
        int index = _list.IndexOf(item);
        if (index < 0) return false;
        _list.RemoveAt(index);
        RaiseChanged();
        Unsubscribe(item);
        return true;
    }

    public void RemoveAt(int index)
    {
        _list.RemoveAt(index);
        RaiseChanged();
    }

    /// <summary>Takes the item at <paramref name="index"/> out and appends <paramref name="item"/>, as one change.</summary>
    public void ReplaceAndMoveToEnd(int index, T item)
    {
        // Reading the old item first makes a bad index throw before anything is changed. With
        // [a,b,c], index 0 and item d, the list becomes [b,c,d] and Changed is raised once, where
        // RemoveAt followed by Add would raise it twice.
        var old = _list[index];
        _list.RemoveAt(index);
        _list.Add(item);
        // Released before the new item is subscribed, so moving the same object to the end leaves
        // it with one subscription.
        Unsubscribe(old);
        RaiseChanged();
        Subscribe(item);
    }

    public void Insert(int index, T item)
    {
        // The index may equal Count, which appends; any other index outside the list throws before
        // the event.
        _list.Insert(index, item);
        RaiseChanged();
        Subscribe(item);
    }

    public void Clear()
    {
        // Going from the end, each RemoveAt shifts no other items. The event is raised once after
        // the loop, also when the list was already empty.
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            Unsubscribe(_list[i]);
            _list.RemoveAt(i);
        }
        RaiseChanged();
    }

    public int IndexOf(T item) => _list.IndexOf(item);
    public bool Contains(T item) => _list.Contains(item);
    public void CopyTo(T[] array, int arrayIndex) => _list.CopyTo(array, arrayIndex);
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();

    /// <summary>The compact stored form {"_list":[...]}.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Lodgora.Engine.Json.FieldOptions);

    /// <summary>Reads the object form {"_list":[...]}. Throws <see cref="JsonException"/> on text that is not that form.</summary>
    public static ObservableList<T> FromJson(string json)
        => JsonSerializer.Deserialize<ObservableList<T>>(json, Lodgora.Engine.Json.FieldOptions)
           ?? throw new JsonException("the list text is null");

    private void RaiseChanged() => Changed?.Invoke();
    private void OnItemChanged() => RaiseChanged();

    private void Subscribe(T item)
    {
        if (item is IObservableModel m) m.PropertyChanged += OnItemChanged;
    }

    private void Unsubscribe(T item)
    {
        // Matches the earlier subscription because both name the same method on the same list. It
        // takes off one subscription per call and does nothing if there is none.
        if (item is IObservableModel m) m.PropertyChanged -= OnItemChanged;
    }
}

internal sealed class ObservableListConverterFactory : JsonConverterFactory
{
    /// <summary>
    /// Compares the open generic type, so one factory serves lists of any item type; the
    /// IsGenericType test must come first, as GetGenericTypeDefinition throws on other types.
    /// </summary>
    public override bool CanConvert(Type typeToConvert)
        => typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(ObservableList<>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
        => (JsonConverter)Activator.CreateInstance(typeof(ObservableListConverter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;
}

internal sealed class ObservableListConverter<T> : JsonConverter<ObservableList<T>>
{
    public override ObservableList<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A bare array such as [1,2] is refused here; ListStat.Parse wraps it as {"_list" : [1,2]}
        // before the text gets this far.
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a list is stored as an object with the field \"_list\"");
        // Stays in use when the object has no "_list" field, so {} reads as an empty list. If the
        // field is repeated, the last one wins.
        var items = new List<T>();
        while (reader.Read())
        {
            // This is the outer object's own end: objects nested in items or in unknown fields are
            // consumed whole by Deserialize or Skip below.
            if (reader.TokenType == JsonTokenType.EndObject) return new ObservableList<T>(items);
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("unexpected token in a list object");
            string name = reader.GetString() ?? "";
            reader.Read();
            if (name == "_list" && reader.TokenType == JsonTokenType.StartArray)
            {
                // Leaves the reader on the closing bracket, from which the loop's Read goes on to
                // the next field.
                items = JsonSerializer.Deserialize<List<T>>(ref reader, options) ?? new List<T>();
            }
            else if (name == "_list" && reader.TokenType == JsonTokenType.Null) items = new List<T>();
            else if (name == "_list") throw new JsonException("the field \"_list\" is not an array");
            else reader.Skip();
        }
        throw new JsonException("the list text ends early");
    }

    public override void Write(Utf8JsonWriter writer, ObservableList<T> value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("_list");
        // The inner list is passed, not the wrapper: serializing the wrapper would select this
        // converter again and recurse without end.
        JsonSerializer.Serialize(writer, value._list, options);
        writer.WriteEndObject();
    }
}
