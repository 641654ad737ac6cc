using System.Text;

namespace Lodgora.Engine;

/// <summary>A URL-encoded form: its fields go out in the order they were added, as UTF-8.</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public void AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(new(name, value ?? ""));
    }

    public void AddField(string name, int value) => AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void AddField(string name, long value) => AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public bool Has(string name) => _fields.Exists(f => f.Key == name);

    public string? Get(string name)
    {
        foreach (var f in _fields) if (f.Key == name) return f.Value;
        return null;
    }

    /// <summary>The body: "name=value&amp;…", each part percent-encoded.</summary>
    public byte[] Encode()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in _fields)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Uri.EscapeDataString(k)).Append('=').Append(Uri.EscapeDataString(v));
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>The fields for a log line, the values of <paramref name="hidden"/> shown as "***".</summary>
    public string ToRedactedString(params string[] hidden)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in _fields)
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(k).Append('=').Append(Array.IndexOf(hidden, k) >= 0 ? "***" : v);
        }
        return sb.ToString();
    }

    /// <summary>Never the values: a form may hold a secret.</summary>
    public override string ToString() => $"form of {_fields.Count} fields";
}
