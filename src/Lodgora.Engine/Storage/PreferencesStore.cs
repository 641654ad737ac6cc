using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lodgora.Engine;

/// <summary>The kind of one preferences entry. Entries of different kinds are kept apart.</summary>
public enum PrefKind : byte { Int, Float, String, Bool, Long }

/// <summary>
/// The device's key-value store: one typed entry per key, kept in memory and written to one JSON file
/// only when <see cref="Save"/> is called and something changed since the last write.
/// <para>
/// Kinds are kept apart: <see cref="GetInt"/> on a text entry gives the default. Booleans, 64-bit integers
/// and dates have their own entry kinds so that they read back exactly (a date is its 64-bit tick count,
/// kept as a long entry; <see cref="GetLong"/> also reads an int entry, <see cref="GetBool"/> also an int
/// entry, nonzero meaning true).
/// </para>
/// <para>
/// Saving is crash-safe: the entries go to "prefs.json.tmp" in the same folder, which is flushed to the disk,
/// the previous file is kept as "prefs.json.bak" and the temporary file is renamed over the old one. At load a
/// damaged or truncated file falls back to the backup with an error line; a missing file is a first start.
/// </para>
/// File form: {"format":"lodgora-prefs","version":1,"entries":{"key":{"i":5},"other":{"s":"text"}}} with the
/// entry kinds i (int), f (float), s (text), b (bool) and l (64-bit integer).
/// </summary>
public sealed class PreferencesStore
{
    private const string FormatName = "lodgora-prefs";
    private const int FormatVersion = 1;

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = true,
    };

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private bool _dirty;
    private bool _mainFileDamaged;

    private PreferencesStore(string? filePath) => FilePath = filePath;

    /// <summary>The file the store writes, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>How many times the store wrote its file (an in-memory store counts its effective saves).</summary>
    public int WriteCount { get; private set; }

    /// <summary>A store that never touches the disk (the default until the host sets a file store, and tests).</summary>
    public static PreferencesStore InMemory() => new(null);

    /// <summary>
    /// The default file: <paramref name="dataDir"/>/prefs.json when the game's data folder is given, else
    /// $XDG_DATA_HOME/Lodgora/prefs.json, falling back to ~/.local/share/Lodgora/prefs.json (on Windows the
    /// local application data folder).
    /// </summary>
    public static string DefaultFilePath(string? dataDir = null)
    {
        if (!string.IsNullOrWhiteSpace(dataDir)) return Path.Combine(Path.GetFullPath(dataDir), "prefs.json");
        string? baseDir = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(baseDir) || !Path.IsPathRooted(baseDir))
        {
            if (OperatingSystem.IsWindows())
                baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            else
            {
                string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
                baseDir = Path.Combine(home, ".local", "share");
            }
        }
        return Path.Combine(baseDir, "Lodgora", "prefs.json");
    }

    /// <summary>Opens the store kept in <paramref name="filePath"/> and loads it (the file is not written until <see cref="Save"/>).</summary>
    public static PreferencesStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        var store = new PreferencesStore(Path.GetFullPath(filePath));
        store.Load();
        return store;
    }

    // ---------------------------------------------------------------- typed access

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
        {
            if (!_entries.TryGetValue(key, out var e)) return defaultValue;
            return e.Kind == PrefKind.Int ? (int)e.Number : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Put(key, new Entry(PrefKind.Int, value, 0, null));

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
        {
            if (!_entries.TryGetValue(key, out var e)) return defaultValue;
            return e.Kind == PrefKind.Float ? e.Float : defaultValue;
        }
    }

    public void SetFloat(string key, float value) => Put(key, new Entry(PrefKind.Float, 0, value, null));

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
        {
            if (!_entries.TryGetValue(key, out var e)) return defaultValue;
            return e.Kind == PrefKind.String ? e.Text ?? "" : defaultValue;
        }
    }

    public void SetString(string key, string value) => Put(key, new Entry(PrefKind.String, 0, 0, value ?? ""));

    public bool GetBool(string key, bool defaultValue = false)
    {
        lock (_lock)
        {
            if (!_entries.TryGetValue(key, out var e)) return defaultValue;
            return e.Kind switch
            {
                PrefKind.Bool => e.Number != 0,
                PrefKind.Int => e.Number != 0,
                _ => defaultValue,
            };
        }
    }

    public void SetBool(string key, bool value) => Put(key, new Entry(PrefKind.Bool, value ? 1 : 0, 0, null));

    public long GetLong(string key, long defaultValue = 0)
    {
        lock (_lock)
        {
            if (!_entries.TryGetValue(key, out var e)) return defaultValue;
            return e.Kind is PrefKind.Long or PrefKind.Int ? e.Number : defaultValue;
        }
    }

    public void SetLong(string key, long value) => Put(key, new Entry(PrefKind.Long, value, 0, null));

    /// <summary>
    /// A date kept as its 64-bit tick count (its kind is not kept). A long that is not a valid tick count is
    /// read as the binary form of a date; a value that is neither gives the default.
    /// </summary>
    public DateTime GetDate(string key, DateTime defaultValue)
    {
        lock (_lock)
        {
            if (!_entries.TryGetValue(key, out var e) || e.Kind != PrefKind.Long) return defaultValue;
            long v = e.Number;
            if (v >= DateTime.MinValue.Ticks && v <= DateTime.MaxValue.Ticks) return new DateTime(v);
            try { return DateTime.FromBinary(v); }
            catch (ArgumentException) { return defaultValue; }
        }
    }

    public void SetDate(string key, DateTime value) => SetLong(key, value.Ticks);

    /// <summary>True when the key holds an entry of any kind.</summary>
    public bool HasKey(string key)
    {
        lock (_lock) return _entries.ContainsKey(key);
    }

    /// <summary>The kind of the key's entry, or null when there is none.</summary>
    public PrefKind? KindOf(string key)
    {
        lock (_lock) return _entries.TryGetValue(key, out var e) ? e.Kind : null;
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (_entries.Remove(key)) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_entries.Count == 0) return;
            _entries.Clear();
            _dirty = true;
        }
    }

    /// <summary>Every key, in the order the entries were first made.</summary>
    public IEnumerable<string> Keys
    {
        get { lock (_lock) return _entries.Keys.ToArray(); }
    }

    public int Count
    {
        get { lock (_lock) return _entries.Count; }
    }

    /// <summary>True when entries changed since the last save.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_lock) return _dirty; }
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_entries.TryGetValue(key, out var old) && old.SameAs(entry)) return;
            _entries[key] = entry;
            _dirty = true;
        }
    }

    // ---------------------------------------------------------------- saving

    /// <summary>Writes the entries to the file when something changed since the last write; nothing otherwise.</summary>
    public void Save()
    {
        lock (_lock)
        {
            if (!_dirty) return;
            if (FilePath is null)
            {
                _dirty = false;
                WriteCount++;
                return;
            }
            try
            {
                WriteFile(FilePath);
                _dirty = false;
                _mainFileDamaged = false;
                WriteCount++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The entries stay in memory and dirty: the next save tries again.
                Log.Error($"Preferences: could not write \"{FilePath}\": {e.Message}");
            }
        }
    }

    private void WriteFile(string path)
    {
        string dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        string bak = path + ".bak";

        _buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(_buffer, s_writerOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("entries");
            foreach (var (key, e) in _entries)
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

        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
        {
            fs.Write(_buffer.WrittenSpan);
            fs.Flush(flushToDisk: true);
        }

        if (File.Exists(path) && !_mainFileDamaged)
            File.Replace(tmp, path, bak, ignoreMetadataErrors: true);
        else
            // No previous file, or a damaged one that must not replace the good backup.
            File.Move(tmp, path, overwrite: true);
    }

    // ---------------------------------------------------------------- loading

    private void Load()
    {
        string path = FilePath!;
        string bak = path + ".bak";
        bool mainExists = File.Exists(path);
        bool bakExists = File.Exists(bak);

        if (!mainExists)
        {
            if (bakExists && TryRead(bak, out var fromBak, out _))
            {
                Log.Warning($"Preferences: \"{path}\" is missing; loaded the backup \"{bak}\" ({fromBak.Count} entries).");
                Take(fromBak);
                _dirty = true;
                return;
            }
            Log.Info($"Preferences: no file at \"{path}\" yet (first start).");
            return;
        }

        if (TryRead(path, out var entries, out string? error))
        {
            Take(entries);
            return;
        }

        _mainFileDamaged = true;
        string? bakError = null;
        if (bakExists && TryRead(bak, out var backup, out bakError))
        {
            Log.Error($"Preferences: \"{path}\" is damaged ({error}); loaded the backup \"{bak}\" ({backup.Count} entries).");
            Take(backup);
            _dirty = true;
            return;
        }

        string keep = path + ".damaged";
        try { File.Copy(path, keep, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { keep = "(copy failed: " + e.Message + ")"; }
        Log.Error(bakExists
            ? $"Preferences: \"{path}\" is damaged ({error}) and so is its backup \"{bak}\" ({bakError}); starting empty, the damaged file was kept as \"{keep}\"."
            : $"Preferences: \"{path}\" is damaged ({error}) and there is no backup; starting empty, the damaged file was kept as \"{keep}\".");
    }

    private void Take(Dictionary<string, Entry> entries)
    {
        _entries.Clear();
        foreach (var (k, v) in entries) _entries[k] = v;
    }

    private static bool TryRead(string path, out Dictionary<string, Entry> entries, out string? error)
    {
        entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "cannot be read: " + e.Message;
            return false;
        }
        try
        {
            Parse(bytes, entries);
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            error = e.Message;
            entries.Clear();
            return false;
        }
    }

    private static void Parse(ReadOnlySpan<byte> bytes, Dictionary<string, Entry> entries)
    {
        if (bytes.Length == 0) throw new FormatException("the file is empty");
        var r = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        Expect(ref r, JsonTokenType.StartObject);
        bool sawEntries = false, sawFormat = false;
        while (true)
        {
            Read(ref r);
            if (r.TokenType == JsonTokenType.EndObject) break;
            string name = r.GetString()!;
            Read(ref r);
            switch (name)
            {
                case "format":
                    if (r.TokenType != JsonTokenType.String || r.GetString() != FormatName) throw new FormatException("not a preferences file");
                    sawFormat = true;
                    break;
                case "version":
                    if (r.TokenType != JsonTokenType.Number || r.GetInt32() > FormatVersion) throw new FormatException("unknown file version");
                    break;
                case "entries":
                    if (r.TokenType != JsonTokenType.StartObject) throw new FormatException("\"entries\" is not an object");
                    ReadEntries(ref r, entries);
                    sawEntries = true;
                    break;
                default:
                    r.Skip();
                    break;
            }
        }
        if (r.Read()) throw new FormatException("text after the end of the file");
        if (!sawFormat || !sawEntries) throw new FormatException("the file lacks its format or entries");
    }

    private static void ReadEntries(ref Utf8JsonReader r, Dictionary<string, Entry> entries)
    {
        while (true)
        {
            Read(ref r);
            if (r.TokenType == JsonTokenType.EndObject) return;
            string key = r.GetString()!;
            Expect(ref r, JsonTokenType.StartObject);
            Read(ref r);
            if (r.TokenType != JsonTokenType.PropertyName) throw new FormatException($"entry \"{key}\" is empty");
            string kind = r.GetString()!;
            Read(ref r);
            Entry e = kind switch
            {
                "i" => new Entry(PrefKind.Int, r.GetInt32(), 0, null),
                "l" => new Entry(PrefKind.Long, r.GetInt64(), 0, null),
                "b" => new Entry(PrefKind.Bool, r.GetBoolean() ? 1 : 0, 0, null),
                "s" => new Entry(PrefKind.String, 0, 0, r.GetString() ?? ""),
                "f" => new Entry(PrefKind.Float, 0, ReadFloat(ref r), null),
                _ => throw new FormatException($"entry \"{key}\" has the unknown kind \"{kind}\""),
            };
            Expect(ref r, JsonTokenType.EndObject);
            entries[key] = e;
        }
    }

    private static float ReadFloat(ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.Number) return r.GetSingle();
        string s = r.GetString() ?? throw new FormatException("float entry without a value");
        return float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    private static void Read(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw new FormatException("the file ends early (truncated)");
    }

    private static void Expect(ref Utf8JsonReader r, JsonTokenType type)
    {
        Read(ref r);
        if (r.TokenType != type) throw new FormatException($"expected {type} but found {r.TokenType} at byte {r.TokenStartIndex}");
    }

    private readonly record struct Entry(PrefKind Kind, long Number, float Float, string? Text)
    {
        public bool SameAs(Entry o)
            => Kind == o.Kind && Number == o.Number && Text == o.Text
               && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(o.Float);
    }

    public override string ToString() => FilePath is null ? $"PreferencesStore (in memory, {Count} entries)" : $"PreferencesStore ({FilePath}, {Count} entries)";
}
