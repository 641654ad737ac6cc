using System.Text;

namespace Lodgora.GameMaster;

/// <summary>A URL-encoded form in the order its fields came.</summary>
public sealed class RequestForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();
    private readonly Dictionary<string, string> _byName = new(StringComparer.Ordinal);

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;
    public IReadOnlyDictionary<string, string> ByName => _byName;

    public string? this[string name] => _byName.TryGetValue(name, out var v) ? v : null;

    public bool Has(string name) => _byName.ContainsKey(name);

    public static RequestForm Parse(string body)
    {
        TryParse(body, int.MaxValue, _ => int.MaxValue, out var form, out _);
        return form;
    }

    /// <summary>
    /// Reads a form of at most <paramref name="maxFields"/> fields, each value within <paramref name="fieldLimit"/> of its
    /// name; false with the reason for the first one over.
    /// </summary>
    public static bool TryParse(string body, int maxFields, Func<string, int> fieldLimit, out RequestForm form, out string? problem)
    {
        form = new RequestForm();
        problem = null;
        if (string.IsNullOrEmpty(body)) return true;
        foreach (var pair in body.Split('&'))
        {
            if (pair.Length == 0) continue;
            if (form._fields.Count == maxFields)
            {
                problem = $"more than {maxFields} fields";
                return false;
            }
            int eq = pair.IndexOf('=');
            string name = Decode(eq < 0 ? pair : pair[..eq]);
            int limit = fieldLimit(name);
            string value = eq < 0 ? "" : Decode(pair[(eq + 1)..]);
            if (value.Length > limit)
            {
                problem = $"field {Shown(name)} is over {limit} characters";
                return false;
            }
            form._fields.Add(new(name, value));
            form._byName.TryAdd(name, value); // the first of a repeated field counts
        }
        return true;
    }

    private static string Shown(string name) => name.Length <= 40 ? name : name[..40] + "…";

    private static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    /// <summary>The fields as one line with the secret key left out (for messages).</summary>
    public string Redacted()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in _fields)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(k).Append('=').Append(k == "secretKey" ? "***" : v);
        }
        return sb.ToString();
    }
}

/// <summary>One request as the server saw it (tests read them).</summary>
public sealed record ReceivedRequest(
    string Path,
    string Method,
    IReadOnlyList<KeyValuePair<string, string>> Fields,
    long? ContentLength,
    string? Expect,
    string? TransferEncoding,
    string? ContentType);
