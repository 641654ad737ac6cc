using System.Globalization;
using System.Text.RegularExpressions;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>How many items a list setting must have to replace its built-in list.</summary>
public enum RemoteListCount
{
    /// <summary>Any number of items, one or more.</summary>
    Any = 0,
    /// <summary>Exactly as many as the built-in list.</summary>
    SameAsBuiltIn = 1,
    /// <summary>At least as many as the built-in list.</summary>
    AtLeastBuiltIn = 2,
}

/// <summary>
/// Readers of list-valued remote texts. The object form "{_list:[1.0,2.0,3.0]}" has its key unquoted: the reader
/// quotes it and reads the JSON form of an observable list. The plain form is comma-separated ("3.5,4,4.5").
/// Either keeps the built-in list when the text does not parse or its count does not suit, with a warning
/// naming the setting.
/// </summary>
public static partial class RemoteListText
{
    [GeneratedRegex("(?<![\"\\w])_list(?![\"\\w])")]
    private static partial Regex UnquotedListKey();

    /// <summary>The text with its `_list` key quoted, ready for the JSON reader.</summary>
    public static string Quote(string text) => UnquotedListKey().Replace(text ?? "", "\"_list\"");

    /// <summary>Reads the object form; false when it does not parse.</summary>
    public static bool TryParse<T>(string? text, out List<T> items)
    {
        items = new List<T>();
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            items = new List<T>(ObservableList<T>.FromJson(Quote(text)));
            return true;
        }
        catch (Exception e) when (ListStat<int>.IsParseFailure(e))
        {
            return false;
        }
    }

    /// <summary>The list of the object-form setting <paramref name="text"/>, or a copy of <paramref name="builtIn"/>.</summary>
    public static List<T> Read<T>(string? text, IReadOnlyList<T> builtIn, RemoteListCount rule, string settingName)
    {
        if (TryParse<T>(text, out var items) && Suits(items.Count, builtIn.Count, rule)) return items;
        Log.Warning($"{settingName} cannot be parsed as a list of {Expected(builtIn.Count, rule)} (\"{text}\"); the built-in list is kept.");
        return new List<T>(builtIn);
    }

    public static List<T> Read<T>(RemoteString setting, IReadOnlyList<T> builtIn, RemoteListCount rule)
        => Read(setting.Value, builtIn, rule, setting.RemoteKey);

    /// <summary>The numbers of a comma-separated setting ("3.5,4,4.5"), or a copy of <paramref name="builtIn"/>.</summary>
    public static List<float> ReadCommaSeparated(string? text, IReadOnlyList<float> builtIn, RemoteListCount rule, string settingName)
    {
        var items = new List<float>();
        bool ok = !string.IsNullOrWhiteSpace(text);
        if (ok)
        {
            foreach (var part in text!.Split(','))
            {
                if (!float.TryParse(part.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v)) { ok = false; break; }
                items.Add(v);
            }
        }
        if (ok && Suits(items.Count, builtIn.Count, rule)) return items;
        Log.Warning($"{settingName} cannot be parsed as a list of {Expected(builtIn.Count, rule)} (\"{text}\"); the built-in list is kept.");
        return new List<float>(builtIn);
    }

    private static bool Suits(int count, int builtIn, RemoteListCount rule) => count > 0 && rule switch
    {
        RemoteListCount.SameAsBuiltIn => count == builtIn,
        RemoteListCount.AtLeastBuiltIn => count >= builtIn,
        _ => true,
    };

    private static string Expected(int builtIn, RemoteListCount rule) => rule switch
    {
        RemoteListCount.SameAsBuiltIn => $"{builtIn} items",
        RemoteListCount.AtLeastBuiltIn => $"at least {builtIn} items",
        _ => "one or more items",
    };
}
