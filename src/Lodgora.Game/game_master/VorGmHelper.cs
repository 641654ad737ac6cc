using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The success test of game-master answers, and the reading of their JSON into plain values.</summary>
public static class VorGmHelper
{
    private static readonly VorLog Log = new("VorGmHelper", DebugLevels.Info);

    /// <summary>
    /// True when <paramref name="response"/> is a JSON object whose "ServerReturnCode" reads as the integer 0.
    /// <paramref name="result"/> is the decoded object (also on a refusal), or null when the text is no object.
    /// </summary>
    public static bool GetServerResult(string? response, out Dictionary<string, object?>? result)
    {
        try
        {
            var node = Lodgora.Engine.Json.Parse(response ?? "");
            result = ToValue(node) as Dictionary<string, object?>;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Warning("Response CAN NOT be parsed: " + response);
            result = null;
            return false;
        }
        int code = -1;
        bool parsed = false;
        bool hasKey = result is not null && result.ContainsKey("ServerReturnCode");
        string codeText = hasKey ? Text(result!["ServerReturnCode"]) : "";
        if (hasKey)
        {
            parsed = int.TryParse(codeText, NumberStyles.Integer, CultureInfo.InvariantCulture, out code);
            if (!parsed) code = 0;
        }
        if (parsed && code == 0) return true;
        Log.Error("Server Error! ServerReturnCode: " + code.ToString(CultureInfo.InvariantCulture)
                  + (hasKey ? " result[\"ServerReturnCode\"] = " + codeText : ""));
        return false;
    }

    /// <summary>A JSON node as a plain value: objects as dictionaries, arrays as lists, integers as 64-bit integers (never doubles), texts, bools.</summary>
    public static object? ToValue(JsonNode? node)
    {
        switch (node)
        {
            case null: return null;
            case JsonObject o:
            {
                var d = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var (k, v) in o) d[k] = ToValue(v);
                return d;
            }
            case JsonArray a: return a.Select(ToValue).ToList();
            case JsonValue v:
                switch (v.GetValueKind())
                {
                    case JsonValueKind.String: return v.GetValue<string>();
                    case JsonValueKind.True: return true;
                    case JsonValueKind.False: return false;
                    case JsonValueKind.Number:
                        if (v.TryGetValue(out long l)) return l;
                        string raw = v.ToJsonString();
                        if (long.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out l)) return l;
                        return double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : null;
                    default: return null;
                }
            default: return null;
        }
    }

    /// <summary>The text of a plain value as the server sent it (numbers in the invariant culture).</summary>
    public static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>A whole number sent as a JSON integer or its text; false for anything else (a fraction, a double, a word).</summary>
    public static bool TryInteger(object? value, out long number)
    {
        switch (value)
        {
            case long l: number = l; return true;
            case int i: number = i; return true;
            case string s when long.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out number): return true;
            default: number = 0; return false;
        }
    }
}

/// <summary>The server-time reply: the milliseconds since 1970-01-01 UTC as a decimal text.</summary>
[Serializable]
public class ServerDateTime
{
    public string timestamp = "";
}

public static class ExtensionMethods
{
    /// <summary>Lets an asynchronous routine await an engine web request; it continues on the main thread when the request ended.</summary>
    public static TaskAwaiter GetAwaiter(this WebRequest request) => request.Completion.GetAwaiter();
}
