/*
 * Turns parsed JSON into typed .NET values and writes them into object fields by reflection.
 * SetFields matches the keys of a JSON object to a type's settable fields and calls Read for each
 * value; Read picks a reader by the field's type and calls itself for array and list elements, and
 * SetFields again for nested data objects. A JSON path grows along with that recursion, so a
 * failure deep inside names its exact place. Mistakes are thrown as ContentException at the first
 * one found. Instances hold only the file name and a reference resolver, while the field maps are
 * static and shared between readers.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Lodgora.Engine;

/// <summary>Reads JSON values into field values of a given type, naming the file and JSON path on every mistake.</summary>
internal sealed class ValueReader
{
    /// <summary>Resolves { "ref": id } for a field of a type; null where object references are not allowed (data assets).</summary>
    public delegate object? RefResolver(string id, Type fieldType, string path);

    /// <summary>
    /// Used for error messages and handed to the asset loader with the JSON path; this class does
    /// not open it.
    /// </summary>
    private readonly string _file;
    private readonly RefResolver? _resolveRef;

    /// <summary>
    /// With a null resolver the reader still handles plain values and assets, but ReadRef fails on
    /// a "ref" object.
    /// </summary>
    public ValueReader(string file, RefResolver? resolveRef)
    {
        _file = file;
        _resolveRef = resolveRef;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Error(...)" and the
    /// compiler knows the branch ends there, even inside a conditional or switch expression.
    /// </summary>
    public ContentException Error(string path, string detail) => new(_file, path, detail);

    // ---------------------------------------------------------------- objects and fields

    /// <summary>The properties of a JSON object in order; fails on a non-object or a repeated key.</summary>
    public List<KeyValuePair<string, JsonElement>> Props(JsonElement e, string path, string what = "an object")
    {
        // The optional text completes "expected ..., got ...", so a caller can name what it wanted
        // more exactly than "an object".
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, $"expected {what}, got {Describe(e)}");
        var list = new List<KeyValuePair<string, JsonElement>>();
        // JsonElement enumeration yields repeated keys as they stand, so the set is what detects
        // them. The comparison is ordinal: "Speed" and "speed" are two different keys here.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw Error(Child(path, p.Name), $"the key '{p.Name}' appears twice");
            list.Add(new(p.Name, p.Value));
        }
        return list;
    }

    /// <summary>
    /// Extends a path by one key. Letters, digits, '_' and '$' give the dot form, so "a" plus "hp"
    /// is a.hp; a key such as "max hp" gives a["max hp"], which keeps a dot or space inside a key
    /// from looking like path syntax.
    /// </summary>
    public static string Child(string path, string key)
    {
        foreach (var ch in key)
            if (!(char.IsLetterOrDigit(ch) || ch == '_' || ch == '$'))
                return $"{path}[\"{key}\"]";
        // The loop passes an empty key without finding a bad character, so it needs its own case
        // to avoid a path that ends in a bare dot.
        return key.Length == 0 ? $"{path}[\"\"]" : $"{path}.{key}";
    }

    /// <summary>Sets editor fields (public and [SerializeField]) of <paramref name="target"/> from a JSON object.</summary>
    public void SetFields(object target, JsonElement obj, string path, Func<string, bool>? skipKey = null)
    {
        var type = target.GetType();
        var fields = FieldMap(type);
        // Props checks the whole object before the first assignment, so a repeated key leaves the
        // target untouched. A later mistake in a key or value throws midway, and fields already
        // set keep their new values. Fields without a key are left as they were.
        foreach (var (key, value) in Props(obj, path))
        {
            // A skipped key is neither looked up nor set, so it needs no matching field.
            if (skipKey is not null && skipKey(key)) continue;
            var fieldPath = Child(path, key);
            if (!fields.TryGetValue(key, out var field))
            {
                // Builds only a hint: ignoring case and leading underscores, "Speed" suggests a
                // field "_speed". The lookup above stays exact, so a near match is still an error.
                var similar = fields.Keys.FirstOrDefault(k => string.Equals(k.TrimStart('_'), key.TrimStart('_'), StringComparison.OrdinalIgnoreCase));
                throw Error(fieldPath, similar is null
                    ? $"{type.Name} has no field '{key}' that content can set"
                    : $"{type.Name} has no field '{key}' that content can set (did you mean '{similar}'?)");
            }
            // Nullable fields work because Read returns the boxed underlying value or null, and
            // SetValue accepts both.
            field.SetValue(target, Read(value, field.FieldType, fieldPath));
        }
    }

    /// <summary>
    /// Caches the reflection result per type for the whole process. Access goes through the lock in
    /// FieldMap, because a Dictionary cannot be read while another thread writes to it.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> s_fieldMaps = new();

    private static Dictionary<string, FieldInfo> FieldMap(Type type)
    {
        lock (s_fieldMaps)
        {
            if (s_fieldMaps.TryGetValue(type, out var map)) return map;
            map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var f in Cloner.EditorFields(type)) map[f.Name] = f; // base first: a derived field of the same name wins
            // The map is stored only once filled and is not changed afterwards, so callers can
            // read it outside the lock.
            s_fieldMaps[type] = map;
            return map;
        }
    }

    // ---------------------------------------------------------------- values

    public object? Read(JsonElement e, Type type, string path)
    {
        // Null is settled before the nullable type is unwrapped: an int? takes null, an int fails,
        // and a reference type gets null. From there on an int? is read just like an int.
        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && underlying is null) throw Error(path, $"expected {Expected(type)}, got null");
            return null;
        }
        if (underlying is not null) type = underlying;

        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Error(path, $"expected a string, got {Describe(e)}");
        if (type == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error(path, $"expected true or false, got {Describe(e)}"),
            };
        if (type.IsEnum) return ReadEnum(e, type, path);
        if (IsNumber(type)) return ReadNumber(e, type, path);
        // Equal minimum and maximum demand an exact count, so [1, 2, 3] for a Vector2 fails
        // instead of losing a number.
        if (type == typeof(Vector2)) { var f = Floats(e, path, 2, 2, "[x, y]"); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(e, path, 3, 3, "[x, y, z]"); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(e, path, 4, 4, "[x, y, z, w]"); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) return ReadQuaternion(e, path);
        if (type == typeof(Color)) return ReadColor(e, path);
        if (type == typeof(Rect)) { var f = Floats(e, path, 4, 4, "[x, y, width, height]"); return new Rect(f[0], f[1], f[2], f[3]); }
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            var items = Items(e, path);
            var array = Array.CreateInstance(elementType, items.Count);
            // The index becomes part of the path, so a bad third element of "items" is reported at
            // items[2].
            for (int i = 0; i < items.Count; i++) array.SetValue(Read(items[i], elementType, $"{path}[{i}]"), i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var items = Items(e, path);
            var list = (IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < items.Count; i++) list.Add(Read(items[i], elementType, $"{path}[{i}]"));
            return list;
        }
        // References are tried before data classes, so for a class-typed field an object whose
        // sole key is "ref" or "asset" is taken as a reference, even if the class has a field of
        // that name. Strings, arrays and lists have returned above, and value types skip this
        // step.
        if (!type.IsValueType)
        {
            if (SingleKey(e, "ref") is { } refValue) return ReadRef(refValue, type, path);
            if (SingleKey(e, "asset") is { } assetValue) return ReadAsset(assetValue, type, path);
            // Such types cannot be written inline, so anything but a reference object ends here.
            // The message offers "ref" only for engine objects and interfaces.
            if (IsReferenceOnly(type))
                throw Error(path, typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface
                    ? $"expected {{ \"ref\": \"id\" }} or {{ \"asset\": \"Path\" }} for a {type.Name}, got {Describe(e)}"
                    : $"expected {{ \"asset\": \"Path\" }} for a {type.Name}, got {Describe(e)}");
        }
        if (IsDataClass(type))
        {
            if (e.ValueKind != JsonValueKind.Object) throw Error(path, $"expected an object of {type.Name} fields, got {Describe(e)}");
            // Held as object on purpose: a struct stays in one box, and SetFields writes into that
            // box. Unboxing it first would make the writes go to a copy.
            object instance = CreateData(type);
            SetFields(instance, e, path);
            return instance;
        }
        // Reached by types no branch accepts, for example char, which is a primitive but not in
        // IsNumber, or a class without [Serializable].
        throw Error(path, $"fields of type {type.Name} cannot be set from content");
    }

    /// <summary>
    /// Types listed here go to ReadNumber, whose last step converts from long; a type added here
    /// must be convertible that way or get its own branch there.
    /// </summary>
    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong)
        || t == typeof(decimal);

    private static bool IsReferenceOnly(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) || typeof(ISharedAsset).IsAssignableFrom(t) || t.IsInterface
        || Resources.IsLoadableType(t);

    /// <summary>
    /// Structs qualify without an attribute, except primitives, enums and those directly in System
    /// or System.Numerics. Classes must carry [Serializable] themselves, since the attribute is not
    /// looked up on base classes.
    /// </summary>
    private static bool IsDataClass(Type t)
    {
        if (t.IsValueType) return !t.IsPrimitive && !t.IsEnum && t.Namespace != "System" && t.Namespace != "System.Numerics";
        return t.IsClass && !t.IsAbstract && t.IsDefined(typeof(SerializableAttribute), false)
               && !typeof(Delegate).IsAssignableFrom(t) && !typeof(EngineObject).IsAssignableFrom(t);
    }

    /// <summary>
    /// Non-public parameterless constructors count too. A class with none is created without
    /// running a constructor or field initializers, so fields missing from the JSON stay zero or
    /// null.
    /// </summary>
    private static object CreateData(Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type)!;
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor is not null ? ctor.Invoke(null) : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// Gives the value only if the key is the object's sole property: {"ref": "a"} matches, while
    /// {"ref": "a", "x": 1} gives null and is then treated as an ordinary object.
    /// </summary>
    private static JsonElement? SingleKey(JsonElement e, string key)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        JsonElement? found = null;
        int count = 0;
        foreach (var p in e.EnumerateObject())
        {
            count++;
            if (p.Name == key) found = p.Value;
        }
        return count == 1 ? found : null;
    }

    /// <summary>
    /// Checks that the id is a non-empty string and leaves finding the object, and fitting it to
    /// the field type, to the resolver.
    /// </summary>
    private object? ReadRef(JsonElement value, Type type, string path)
    {
        var refPath = path + ".ref";
        if (_resolveRef is null) throw Error(refPath, "object references ({ \"ref\": ... }) are only allowed inside templates");
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
            throw Error(refPath, $"expected an id string, got {Describe(value)}");
        return _resolveRef(value.GetString()!, type, refPath);
    }

    /// <summary>
    /// Passes the file and path along with the request, so the loader knows which content asked for
    /// the asset.
    /// </summary>
    private object? ReadAsset(JsonElement value, Type type, string path)
    {
        var assetPath = path + ".asset";
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
            throw Error(assetPath, $"expected a content path string, got {Describe(value)}");
        return Resources.LoadReference(value.GetString()!, type, _file, assetPath);
    }

    /// <summary>
    /// Copies the elements into a list so that the count is known before the array is created and
    /// items can be indexed for their paths.
    /// </summary>
    private List<JsonElement> Items(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Error(path, $"expected an array, got {Describe(e)}");
        return e.EnumerateArray().ToList();
    }

    private object ReadNumber(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Error(path, $"expected a number, got {Describe(e)}");
        if (type == typeof(float))
        {
            // Read as double first so that a number beyond float's range is reported: 1e39 fails
            // here, where a plain cast would give infinity.
            double d = e.GetDouble();
            if (double.IsFinite(d) && Math.Abs(d) > float.MaxValue) throw Error(path, $"{d.ToString(CultureInfo.InvariantCulture)} is too large for a float");
            return (float)d;
        }
        if (type == typeof(double)) return e.GetDouble();
        if (type == typeof(decimal))
            return e.TryGetDecimal(out var m) ? m : throw Error(path, "the number is out of range");
        // Needs its own branch because the upper half of ulong's range does not fit the long used
        // below.
        if (type == typeof(ulong))
            return e.TryGetUInt64(out var u) ? u : throw Error(path, $"expected a whole number from 0 to {ulong.MaxValue}, got {e.GetRawText()}");
        // The remaining whole-number types go through long. Fractions fail here, and so does 1.0,
        // because the text itself must be an integer. Narrowing is checked next: 300 for a byte
        // overflows and is reported as out of range.
        if (!e.TryGetInt64(out var l))
            throw Error(path, $"expected a whole number, got {e.GetRawText()}");
        try { return Convert.ChangeType(l, type, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw Error(path, $"{l} is out of range for {type.Name}"); }
    }

    /// <summary>
    /// Returns between min and max numbers, both inclusive; callers that allow two lengths look at
    /// the result's length to tell the forms apart.
    /// </summary>
    private float[] Floats(JsonElement e, string path, int min, int max, string shape)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Error(path, $"expected {shape}, got {Describe(e)}");
        int n = e.GetArrayLength();
        if (n < min || n > max) throw Error(path, $"expected {shape}, got {n} numbers");
        var result = new float[n];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Error($"{path}[{i}]", $"expected a number, got {Describe(item)}");
            result[i++] = (float)item.GetDouble();
        }
        return result;
    }

    /// <summary>
    /// The cast cannot meet null, since Read throws on a JSON null for a non-nullable struct.
    /// </summary>
    public Vector3 ReadVector3(JsonElement e, string path) => (Vector3)Read(e, typeof(Vector3), path)!;

    public Quaternion ReadQuaternion(JsonElement e, string path)
    {
        var f = Floats(e, path, 3, 4, "Euler degrees [x, y, z] or a quaternion [x, y, z, w]");
        // The count picks the meaning: three numbers are Euler degrees, four are quaternion
        // components, scaled to unit length, so [0, 0, 0, 2] becomes [0, 0, 0, 1].
        return f.Length == 3 ? MathX.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
    }

    private object ReadColor(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString(), out var c) ? c : throw Error(path, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got \"{e.GetString()}\"");
        if (e.ValueKind != JsonValueKind.Array) throw Error(path, $"expected a colour \"#RRGGBB[AA]\" or [r, g, b, a], got {Describe(e)}");
        var f = Floats(e, path, 3, 4, "a colour [r, g, b] or [r, g, b, a] (0 to 1)");
        // Three components mean an opaque colour, with alpha 1.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private object ReadEnum(JsonElement e, Type type, string path)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (!e.TryGetInt64(out var n)) throw Error(path, $"expected a whole number or a name of {type.Name}, got {e.GetRawText()}");
            var v = Enum.ToObject(type, n);
            // A plain enum takes only numbers that are defined values. Flags enums skip the check
            // because a combination such as 3 for 1 and 2 often has no name of its own.
            if (!flags && !Enum.IsDefined(type, v)) throw Error(path, $"{n} is not a value of {type.Name}");
            return v;
        }
        if (e.ValueKind != JsonValueKind.String) throw Error(path, $"expected a name of {type.Name}, got {Describe(e)}");
        var text = e.GetString()!;
        var names = Enum.GetNames(type);
        // Only flags enums split at commas: "A, B" gives two names, and an empty string gives none
        // and so the value 0. For a plain enum the whole text must be one name.
        var parts = flags ? text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : new[] { text };
        ulong bits = 0;
        object? single = null;
        foreach (var part in parts)
        {
            // Checked before Enum.Parse, which would also accept numeric text such as "3". Case
            // must match; a name differing only in case becomes the hint.
            if (!names.Contains(part, StringComparer.Ordinal))
            {
                var similar = names.FirstOrDefault(n => string.Equals(n, part, StringComparison.OrdinalIgnoreCase));
                var hint = similar is not null ? $" (did you mean '{similar}'?)"
                    : names.Length <= 12 ? $" (one of {string.Join(", ", names)})" : "";
                throw Error(path, $"'{part}' is not a name of {type.Name}{hint}");
            }
            single = Enum.Parse(type, part);
            bits |= ToBits(single);
        }
        if (!flags) return single!;
        return Enum.ToObject(type, bits);
    }

    /// <summary>
    /// Negative values would make Convert.ToUInt64 throw, so signed types pass through long and
    /// keep their bit pattern; ulong values may exceed long and are converted directly.
    /// </summary>
    private static ulong ToBits(object enumValue) =>
        Type.GetTypeCode(enumValue.GetType()) == TypeCode.UInt64
            ? Convert.ToUInt64(enumValue, CultureInfo.InvariantCulture)
            : unchecked((ulong)Convert.ToInt64(enumValue, CultureInfo.InvariantCulture));

    private static string Expected(Type t) => IsNumber(t) ? "a number" : t == typeof(bool) ? "true or false" : $"a {t.Name}";

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Trim(e.GetString() ?? "")}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>
    /// Keeps long content out of error messages: 40 characters pass unchanged, and from 41 on the
    /// first 40 are shown with dots.
    /// </summary>
    private static string Trim(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
