using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lodgora.Engine;

/// <summary>One typed preferences entry as it is kept in memory and in the file.</summary>
internal readonly record struct PrefEntry(PrefKind Kind, long Number, float Float, string? Text)
{
    public bool SameAs(PrefEntry o)
        => Kind == o.Kind && Number == o.Number && Text == o.Text
           && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(o.Float);
}

/// <summary>An entry of a preferences file that did not read, with why.</summary>
internal readonly record struct BadPrefEntry(string Key, string Reason);

/// <summary>What one reading of a preferences file gave: every entry that reads, and what did not.</summary>
internal sealed class PreferencesFileContent
{
    public Dictionary<string, PrefEntry> Entries { get; } = new(StringComparer.Ordinal);

    /// <summary>Entries that did not read; the others loaded.</summary>
    public List<BadPrefEntry> BadEntries { get; } = new();

    /// <summary>Keys that appear more than once in the file (the last entry that reads is the one kept).</summary>
    public List<string> DuplicateKeys { get; } = new();

    /// <summary>Why the file as a whole (or from some point on) could not be read; null when it could.</summary>
    public string? FileError { get; set; }

    /// <summary>The file is there but the system refuses to read it (its access rights, a lock of another program).</summary>
    public bool Unreadable { get; set; }

    /// <summary>There is no such file.</summary>
    public bool Missing { get; set; }

    /// <summary>The file was written in a newer format than this game reads; none of its entries are used.</summary>
    public bool NewerFormat { get; set; }

    public bool IsClean => !Missing && FileError is null && BadEntries.Count == 0;

    /// <summary>What is wrong with the file, for a log line.</summary>
    public string Problem
        => FileError ?? (BadEntries.Count == 1 ? "1 entry does not read" : $"{BadEntries.Count} entries do not read");
}

/// <summary>
/// The preferences file form: {"format":"lodgora-prefs","version":1,"entries":{"key":{"i":5},"other":{"s":"text"}}}
/// with the entry kinds i (int), f (float), s (text), b (bool) and l (64-bit integer).
/// <para>
/// Reading goes entry by entry: an entry that does not read is listed with its reason and the others load; damage
/// to the file's structure stops the reading there, keeping the entries read before it. A UTF-8 byte-order mark is
/// accepted, and fields the game does not know are skipped however deep they nest.
/// </para>
/// </summary>
internal static class PreferencesFile
{
    public const string FormatName = "lodgora-prefs";
    public const int FormatVersion = 1;

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = true,
    };

    private static readonly JsonReaderOptions s_readerOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        // Only skipped fields can nest; the reader's default limit of 64 would reject a file for them.
        MaxDepth = int.MaxValue,
    };

    /// <summary>Reads the file at <paramref name="path"/>; never throws for a missing, unreadable or damaged file.</summary>
    public static PreferencesFileContent Read(string path)
    {
        // A folder of that name is in the way of saving, not a save.
        if (Directory.Exists(path)) return new PreferencesFileContent { Missing = true };
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new PreferencesFileContent { Missing = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new PreferencesFileContent { FileError = "cannot be read: " + e.Message, Unreadable = true };
        }
        return Parse(bytes);
    }

    public static PreferencesFileContent Parse(ReadOnlySpan<byte> bytes)
    {
        var content = new PreferencesFileContent();
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (bytes.IsEmpty)
        {
            content.FileError = "the file is empty";
            return content;
        }
        var r = new Utf8JsonReader(bytes, s_readerOptions);
        bool sawFormat = false, sawEntries = false;
        try
        {
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return NotOurs(content);
            while (true)
            {
                Read(ref r);
                if (r.TokenType == JsonTokenType.EndObject) break;
                string? name = NameOrNull(ref r);
                Read(ref r);
                switch (name)
                {
                    case "format":
                        if (r.TokenType != JsonTokenType.String || NameOrNull(ref r) != FormatName) return NotOurs(content);
                        sawFormat = true;
                        break;
                    case "version":
                        if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out int version))
                        {
                            content.FileError = "its format version does not read";
                            content.Entries.Clear();
                            content.BadEntries.Clear();
                            content.DuplicateKeys.Clear();
                            return content;
                        }
                        if (version > FormatVersion)
                        {
                            content.NewerFormat = true;
                            content.FileError = $"it was written in the newer format version {version}";
                            content.Entries.Clear();
                            content.BadEntries.Clear();
                            content.DuplicateKeys.Clear();
                            return content;
                        }
                        break;
                    case "entries":
                        if (r.TokenType != JsonTokenType.StartObject)
                        {
                            content.FileError = "\"entries\" is not an object";
                            r.Skip();
                            break;
                        }
                        ReadEntries(ref r, content);
                        sawEntries = true;
                        break;
                    default:
                        r.Skip();
                        break;
                }
            }
            if (r.Read()) content.FileError ??= "there is text after the end of the file";
        }
        catch (JsonException e)
        {
            content.FileError ??= e.Message;
        }
        catch (TruncatedException)
        {
            content.FileError ??= "the file ends early (truncated)";
        }
        if (!sawFormat) content.FileError ??= "the file lacks its format name";
        if (!sawEntries) content.FileError ??= "the file lacks its entries";
        return content;
    }

    private static PreferencesFileContent NotOurs(PreferencesFileContent content)
    {
        content.Entries.Clear();
        content.BadEntries.Clear();
        content.DuplicateKeys.Clear();
        content.FileError = "it is not a preferences file";
        return content;
    }

    private static void ReadEntries(ref Utf8JsonReader r, PreferencesFileContent content)
    {
        while (true)
        {
            Read(ref r);
            if (r.TokenType == JsonTokenType.EndObject) return;
            string? key = NameOrNull(ref r);
            Read(ref r);
            if (key is null)
            {
                content.BadEntries.Add(new BadPrefEntry("(unreadable name)", "its name is not valid text"));
                r.Skip();
                continue;
            }
            if (content.Entries.ContainsKey(key) || content.BadEntries.Exists(b => b.Key == key))
            {
                if (!content.DuplicateKeys.Contains(key)) content.DuplicateKeys.Add(key);
            }
            var probe = r;
            string? problem;
            PrefEntry entry = default;
            try
            {
                entry = ReadEntry(ref probe);
                problem = null;
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
            {
                problem = e.Message;
            }
            if (problem is null)
            {
                r = probe;
                content.Entries[key] = entry;
            }
            else
            {
                // Damage inside the entry that is only in its values: the reader steps over it to the next entry.
                r.Skip();
                content.BadEntries.Add(new BadPrefEntry(key, problem));
            }
        }
    }

    private static PrefEntry ReadEntry(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.StartObject) throw new FormatException("it is not an object");
        Read(ref r);
        if (r.TokenType != JsonTokenType.PropertyName) throw new FormatException("it is empty");
        string kind = r.GetString()!;
        Read(ref r);
        var e = kind switch
        {
            "i" => new PrefEntry(PrefKind.Int, r.GetInt32(), 0, null),
            "l" => new PrefEntry(PrefKind.Long, r.GetInt64(), 0, null),
            "b" => new PrefEntry(PrefKind.Bool, r.GetBoolean() ? 1 : 0, 0, null),
            "s" => new PrefEntry(PrefKind.String, 0, 0, r.GetString() ?? throw new FormatException("its text is null")),
            "f" => new PrefEntry(PrefKind.Float, 0, ReadFloat(ref r), null),
            _ => throw new FormatException($"it has the unknown kind \"{kind}\""),
        };
        Read(ref r);
        if (r.TokenType != JsonTokenType.EndObject) throw new FormatException("it holds more than one value");
        return e;
    }

    private static float ReadFloat(ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.Number) return r.GetSingle();
        string s = r.GetString() ?? throw new FormatException("its float has no value");
        return float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    private static string? NameOrNull(ref Utf8JsonReader r)
    {
        try { return r.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    private static void Read(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw new TruncatedException();
    }

    private sealed class TruncatedException : Exception;

    /// <summary>Writes <paramref name="entries"/> in the file form.</summary>
    public static void Write(IBufferWriter<byte> into, ReadOnlySpan<KeyValuePair<string, PrefEntry>> entries)
    {
        using var w = new Utf8JsonWriter(into, s_writerOptions);
        w.WriteStartObject();
        w.WriteString("format", FormatName);
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("entries");
        foreach (var (key, e) in entries)
        {
            w.WriteStartObject(key);
            switch (e.Kind)
            {
                case PrefKind.Int: w.WriteNumber("i", (int)e.Number); break;
                case PrefKind.Long: w.WriteNumber("l", e.Number); break;
                case PrefKind.Bool: w.WriteBoolean("b", e.Number != 0); break;
                case PrefKind.String: w.WriteString("s", e.Text); break;
                case PrefKind.Float:
                    if (float.IsFinite(e.Float)) w.WriteNumber("f", e.Float);
                    else w.WriteString("f", e.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
