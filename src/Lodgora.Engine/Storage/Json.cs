using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Lodgora.Engine;

/// <summary>
/// JSON for save records and content: the field serializer writes the public instance fields of a record,
/// compact, in declaration order (base class fields first), enumerations as integers, nested records and
/// lists as they are, without type information and in the invariant culture. Properties are never written
/// (a record's computed values stay out of the save); a public field marked <see cref="NonSerializedFieldAttribute"/>
/// or <see cref="NonSerializedAttribute"/> is left out too. Fields missing from a text keep the value the
/// record's constructor gave them, and unknown names are skipped, so older and newer saves both read.
/// Dictionaries are written as objects. Non-finite floats are written as the texts "NaN", "Infinity", "-Infinity".
/// </summary>
public static class Json
{
    /// <summary>The options of the field serializer (shared; do not change them).</summary>
    public static JsonSerializerOptions FieldOptions { get; } = MakeOptions();

    private static JsonSerializerOptions MakeOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldsOnly);
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            TypeInfoResolver = resolver,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals | JsonNumberHandling.AllowReadingFromString,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            MaxDepth = 64,
        };
        o.MakeReadOnly();
        return o;
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var order = DeclarationOrder(info.Type);
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            if (p.AttributeProvider is not FieldInfo f || f.IsStatic || !f.IsPublic
                || f.IsDefined(typeof(NonSerializedFieldAttribute), true) || f.IsDefined(typeof(NonSerializedAttribute), false))
            {
                info.Properties.RemoveAt(i);
                continue;
            }
            p.Order = order.TryGetValue((f.Module, f.MetadataToken), out int index) ? index : int.MaxValue;
        }
    }

    /// <summary>Public instance fields from the base class down, each class's in declaration order.</summary>
    private static Dictionary<(Module, int), int> DeclarationOrder(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var order = new Dictionary<(Module, int), int>();
        int n = 0;
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
                order[(f.Module, f.MetadataToken)] = n++;
        return order;
    }

    /// <summary>Writes the public fields of <paramref name="value"/> as compact JSON ("null" for null).</summary>
    public static string Serialize(object? value)
        => value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), FieldOptions);

    /// <summary>Writes the value as the given type (for a field declared as a base type).</summary>
    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, FieldOptions);

    /// <summary>Reads a record from JSON. Throws <see cref="JsonException"/> when the text is not JSON or does not fit the type.</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, FieldOptions);

    public static object? Deserialize(string json, Type type) => JsonSerializer.Deserialize(json, type, FieldOptions);

    /// <summary>Reads a record from JSON; false (and the type's default) when the text is empty, not JSON or does not fit.</summary>
    public static bool TryDeserialize<T>(string? json, [MaybeNullWhen(false)] out T value) => TryDeserialize(json, out value, out _);

    public static bool TryDeserialize<T>(string? json, [MaybeNullWhen(false)] out T value, out string? error)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json)) { error = "the text is empty"; return false; }
        try
        {
            var v = JsonSerializer.Deserialize<T>(json, FieldOptions);
            if (v is null) { error = "the text is null"; return false; }
            value = v;
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    // ---------------------------------------------------------------- JSON trees

    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>Parses a JSON text into a tree (null for the text "null"). Throws <see cref="JsonException"/> on bad text.</summary>
    public static JsonNode? Parse(string json) => JsonNode.Parse(json, documentOptions: s_documentOptions);

    /// <summary>Parses a JSON text; false when the text is empty or not JSON. A parsed "null" gives true and a null node.</summary>
    public static bool TryParse(string? json, out JsonNode? node) => TryParse(json, out node, out _);

    public static bool TryParse(string? json, out JsonNode? node, out string? error)
    {
        node = null;
        if (string.IsNullOrWhiteSpace(json)) { error = "the text is empty"; return false; }
        try
        {
            node = JsonNode.Parse(json, documentOptions: s_documentOptions);
            error = null;
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The member <paramref name="name"/> of an object node, or null.</summary>
    public static JsonNode? Member(JsonNode? node, string name)
        => node is JsonObject o && o.TryGetPropertyValue(name, out var v) ? v : null;

    /// <summary>The node as a number: a JSON number, or a text that parses in the invariant culture, or true/false as 1/0.</summary>
    public static bool TryGetDouble(JsonNode? node, out double value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                if (v.TryGetValue(out double d)) { value = d; return true; }
                return double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
            case JsonValueKind.String:
                return double.TryParse(v.GetValue<string>().Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
            case JsonValueKind.True: value = 1; return true;
            case JsonValueKind.False: value = 0; return true;
            default: return false;
        }
    }

    public static double AsDouble(JsonNode? node, double fallback = 0) => TryGetDouble(node, out double d) ? d : fallback;

    public static float AsFloat(JsonNode? node, float fallback = 0f) => TryGetDouble(node, out double d) ? (float)d : fallback;

    /// <summary>The node as an integer: a whole number in range (a fractional one is truncated toward zero), else the fallback.</summary>
    public static int AsInt(JsonNode? node, int fallback = 0)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i)) return i;
        if (node is JsonValue s && s.GetValueKind() == JsonValueKind.String
            && int.TryParse(s.GetValue<string>().Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int si)) return si;
        if (!TryGetDouble(node, out double d) || double.IsNaN(d) || d < int.MinValue || d > int.MaxValue) return fallback;
        return (int)Math.Truncate(d);
    }

    public static long AsLong(JsonNode? node, long fallback = 0)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out long l)) return l;
        if (node is JsonValue s && s.GetValueKind() == JsonValueKind.String
            && long.TryParse(s.GetValue<string>().Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long sl)) return sl;
        if (!TryGetDouble(node, out double d) || double.IsNaN(d) || d < long.MinValue || d >= 9.2233720368547758E18) return fallback;
        return (long)Math.Truncate(d);
    }

    /// <summary>The node as a bool: true/false, a number (nonzero is true) or the texts "true"/"false"/"1"/"0" (any case).</summary>
    public static bool AsBool(JsonNode? node, bool fallback = false)
    {
        if (node is not JsonValue v) return fallback;
        switch (v.GetValueKind())
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number: return TryGetDouble(v, out double d) ? d != 0 : fallback;
            case JsonValueKind.String:
                string s = v.GetValue<string>().Trim();
                if (s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1") return true;
                if (s.Equals("false", StringComparison.OrdinalIgnoreCase) || s == "0") return false;
                return fallback;
            default: return fallback;
        }
    }

    /// <summary>The node as text: a string as is, a number or bool in its JSON form, else the fallback.</summary>
    public static string AsString(JsonNode? node, string fallback = "")
    {
        if (node is not JsonValue v) return fallback;
        return v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.Number => v.ToJsonString(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => fallback,
        };
    }

    // Members of an object node, read leniently like the As… helpers.
    public static int ReadInt(JsonNode? node, string member, int fallback = 0) => AsInt(Member(node, member), fallback);
    public static long ReadLong(JsonNode? node, string member, long fallback = 0) => AsLong(Member(node, member), fallback);
    public static float ReadFloat(JsonNode? node, string member, float fallback = 0f) => AsFloat(Member(node, member), fallback);
    public static double ReadDouble(JsonNode? node, string member, double fallback = 0) => AsDouble(Member(node, member), fallback);
    public static bool ReadBool(JsonNode? node, string member, bool fallback = false) => AsBool(Member(node, member), fallback);
    public static string ReadString(JsonNode? node, string member, string fallback = "") => AsString(Member(node, member), fallback);
}
