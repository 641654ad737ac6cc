/*
 * Keeps a table of typed player properties whose values are held as text. CopyFrom fills the
 * table, the TryGetPlayerProperty overloads convert the text on reading, and TrySetPlayerProperty
 * checks a value against the declared type before storing and posting it. Until CopyFrom has run
 * the table is empty, so lookups and changes fail.
 */
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One player property as the server describes it.</summary>
[Serializable]
public class VorGmPlayerProperty
{
    public int playerPropertyId;
    public string playerPropertyKey = "";
    /// <summary>
    /// Null means the property is known but has no value yet.
    /// </summary>
    public string? playerPropertyValue;
    public string playerPropertyDataType = "";
}

/// <summary>
/// The player properties the server may offer (dormant: nothing in the game fills or reads them; the server
/// endpoint for them does not exist yet, so setting one fails with a log line).
/// </summary>
public class VorGmPlayerProperties
{
    public const string AvailablePlayerPropertiesKey = "availablePlayerProperties";
    public const string CurrentPlayerPropertiesKey = "currentPlayerProperties";

    private static readonly VorLog Log = new("VorGmPlayerProperties", DebugLevels.Debug);

    public Dictionary<string, VorGmPlayerProperty> CurrentPlayerProperties { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>Rebuilds the table from the current list and adds every available property that is missing, without a value.</summary>
    public void CopyFrom(IEnumerable<VorGmPlayerProperty> available, IEnumerable<VorGmPlayerProperty> current)
    {
        var table = new Dictionary<string, VorGmPlayerProperty>(StringComparer.Ordinal);
        // These objects enter the table themselves, not copies, so a later set changes the
        // caller's objects. The last of two equal keys wins.
        foreach (var p in current) table[p.playerPropertyKey] = p;
        // TryAdd leaves a current property and its value untouched. New objects are made here, so
        // setting a value does not alter the available list.
        foreach (var p in available)
            table.TryAdd(p.playerPropertyKey, new VorGmPlayerProperty
            {
                playerPropertyId = p.playerPropertyId,
                playerPropertyKey = p.playerPropertyKey,
                playerPropertyDataType = p.playerPropertyDataType,
            });
        CurrentPlayerProperties = table;
    }

    public bool TryGetPlayerProperty(string key, out string value)
    {
        value = "";
        if (!CurrentPlayerProperties.TryGetValue(key, out var p)) return false;
        // A known property without a value reads as empty text and still returns true; the bool
        // and int forms return false for it, as empty text does not parse.
        value = p.playerPropertyValue ?? "";
        return true;
    }

    public bool TryGetPlayerProperty(string key, out bool value)
    {
        value = false;
        return TryGetPlayerProperty(key, out string text) && bool.TryParse(text, out value);
    }

    public bool TryGetPlayerProperty(string key, out int value)
    {
        value = 0;
        // The invariant culture keeps the result independent of the device's language. "12" and
        // "-3" are read, while "1.5" and "1,000" fail.
        return TryGetPlayerProperty(key, out string text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Meant for json properties. For an out string the compiler prefers the plain overload, which
    /// returns the text undecoded.
    /// </summary>
    public bool TryGetPlayerProperty<T>(string key, out T? value) where T : class
    {
        value = null;
        return TryGetPlayerProperty(key, out string text) && Lodgora.Engine.Json.TryDeserialize(text, out value);
    }

    public bool TrySetPlayerProperty(string key, object value)
    {
        if (!CurrentPlayerProperties.TryGetValue(key, out var p))
        {
            Log.Error("User property with key " + key + " does not exist in CurrentPlayerProperties.");
            return false;
        }
        // The order of the arms matters: mismatches are caught first, so the fourth arm sees only
        // values that fit. Null fails each type test and is refused, and a long is refused for
        // "int".
        string? error = p.playerPropertyDataType switch
        {
            "boolean" when value is not bool => "Property is not a valid boolean.",
            "int" when value is not int => "Property is not a valid integer.",
            "string" or "json" when value is not string => "Property is not a valid string.",
            "boolean" or "int" or "string" or "json" => null,
            _ => "Property is not a valid type.",
        };
        if (error is not null)
        {
            Log.Error(error);
            return false;
        }
        // Booleans are spelled out because Convert.ToString would give "True" with a capital.
        p.playerPropertyValue = value is bool b ? (b ? "true" : "false") : Convert.ToString(value, CultureInfo.InvariantCulture);
        // The send is not awaited, so a return of true means the value was valid and stored in the
        // table, not that the server has it.
        _ = VorGm.SendPlayerProperty(p.playerPropertyId, p.playerPropertyValue ?? "");
        return true;
    }
}
