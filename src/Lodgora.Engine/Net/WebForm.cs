using System.Text;

namespace Lodgora.Engine;

/// <summary>A URL-encoded form: its fields go out in the order they were added, as UTF-8.</summary>
public sealed class WebForm
{
    // sized for the game's forms, so filling one does not grow the list again and again
    private readonly List<KeyValuePair<string, string>> _fields = new(16);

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
        // escaped parts are ASCII, and a part with nothing to escape is the field's own string: the body is
        // measured, then written into one array
        int parts = _fields.Count * 2;
        var escaped = System.Buffers.ArrayPool<string>.Shared.Rent(Math.Max(1, parts));
        try
        {
            int length = Math.Max(0, _fields.Count - 1);
            for (int i = 0; i < _fields.Count; i++)
            {
                escaped[2 * i] = Uri.EscapeDataString(_fields[i].Key);
                escaped[2 * i + 1] = Uri.EscapeDataString(_fields[i].Value);
                length += escaped[2 * i].Length + 1 + escaped[2 * i + 1].Length;
            }
            var body = new byte[length];
            int at = 0;
            for (int i = 0; i < _fields.Count; i++)
            {
                if (i > 0) body[at++] = (byte)'&';
                at += Encoding.ASCII.GetBytes(escaped[2 * i], body.AsSpan(at));
                body[at++] = (byte)'=';
                at += Encoding.ASCII.GetBytes(escaped[2 * i + 1], body.AsSpan(at));
            }
            return body;
        }
        finally
        {
            Array.Clear(escaped, 0, parts);
            System.Buffers.ArrayPool<string>.Shared.Return(escaped);
        }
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
