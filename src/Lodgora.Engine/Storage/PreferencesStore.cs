using System.Buffers;

namespace Lodgora.Engine;

/// <summary>The kind of one preferences entry. Entries of different kinds are kept apart.</summary>
public enum PrefKind : byte { Int, Float, String, Bool, Long }

/// <summary>
/// The device's key-value store: one typed entry per key, kept in memory and written to one JSON file
/// only when it is saved and something changed since the last save.
/// <para>
/// Kinds are kept apart: <see cref="GetInt"/> on a text entry gives the default. Booleans, 64-bit integers
/// and dates have their own entry kinds so that they read back exactly (a date is its 64-bit tick count,
/// kept as a long entry; <see cref="GetLong"/> also reads an int entry, <see cref="GetBool"/> also an int
/// entry, nonzero meaning true).
/// </para>
/// <para>
/// Saving takes a copy of the entries on the calling thread and hands it to one background writer, which writes
/// the copies in order, skipping to the newest when several wait (<see cref="SaveInBackground"/>); <see cref="Save"/>
/// also waits until the file is written. Each write is crash-safe: the entries go to a temporary file of a name of
/// its own in the same folder, which is flushed to the disk; the previous file is kept as "prefs.json.bak", the
/// temporary file is renamed over the old one and the folder is flushed. A kill at any moment leaves the last
/// complete file or the one before it. A write that fails is logged and the entries stay unsaved, so the next
/// save writes them; a backup that cannot be kept does not stop the file from being saved.
/// </para>
/// <para>
/// Loading reads entry by entry (<see cref="PreferencesFile"/>). A missing file is a first start. A damaged file,
/// or one of a newer format, is copied aside ("prefs.json.damaged", "prefs.json.newer") before anything can
/// overwrite it, and a whole backup then loads whole: the state of one moment, never a mix of two. The backup is left
/// as it is until a clean file has been written. A damaged backup is reported and copied aside
/// ("prefs.json.bak.damaged"). Only when no whole copy reads are the entries that still read gathered, the newest
/// file's first (<see cref="IsSalvaged"/>, <see cref="MayHaveLost"/>). A key written twice in a file is logged and
/// takes its last entry.
/// </para>
/// <para>
/// Opening removes the temporary files of writes that were killed (their writing process gone), and refuses a save
/// file whose place a folder takes, or that is there but cannot be read (<see cref="SaveLocationException"/>): nothing
/// could ever be saved there, or only over a save that was never read.
/// </para>
/// </summary>
public sealed class PreferencesStore
{
    private readonly Dictionary<string, PrefEntry> _entries = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private bool _dirty;

    // The writer: one at a time, on a pool thread, over the newest copy handed to it.
    private readonly object _writeLock = new();
    private KeyValuePair<string, PrefEntry>[]? _pending;
    private int _pendingCount;
    // the copy the writer finished with, filled again by the next save (saving then makes no garbage)
    private KeyValuePair<string, PrefEntry>[]? _spare;
    private readonly WriterJob _writerJob;
    private bool _writerRunning;
    private int _writeCount;
    private string? _lastWriteError;
    private TimeSpan _lastWriteDuration;
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly List<(string From, string To)> _owedCopies = new();
    private bool _replaceWithoutBackup;
    private bool _backupProblemLogged;
    // the keys that read from the newest file when the save had to be salvaged; null when a whole copy loaded
    private HashSet<string>? _newestKeys;

    private PreferencesStore(string? filePath)
    {
        FilePath = filePath;
        _writerJob = new WriterJob(this);
    }

    private sealed class WriterJob(PreferencesStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.WriteLoop();
    }

    /// <summary>The file the store writes, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>How many times the store wrote its file (an in-memory store counts its effective saves).</summary>
    public int WriteCount
    {
        get { lock (_writeLock) return _writeCount; }
    }

    private long _savesStarted;

    /// <summary>
    /// Saves started so far: copies handed to the writer (an in-memory store counts its effective saves). Counted
    /// when the save is asked for, so a frame can tell whether it started one.
    /// </summary>
    public long SavesStarted => Interlocked.Read(ref _savesStarted);

    /// <summary>Why the last write failed, or null when it succeeded (or none was made).</summary>
    public string? LastWriteError
    {
        get { lock (_writeLock) return _lastWriteError; }
    }

    /// <summary>How long the writer took for its last successful write, on its own thread.</summary>
    public TimeSpan LastWriteDuration
    {
        get { lock (_writeLock) return _lastWriteDuration; }
    }

    /// <summary>True while the writer has a copy of the entries still to write.</summary>
    public bool IsWriting
    {
        get { lock (_writeLock) return _writerRunning; }
    }

    /// <summary>
    /// True when no whole copy of the save read at load (the file and its backup both damaged, or one missing and the
    /// other damaged) and the store holds the entries that still read, gathered from both: a state put together from
    /// pieces, some of which may be lost or older than the rest (<see cref="MayHaveLost"/>).
    /// </summary>
    public bool IsSalvaged => _newestKeys is not null;

    /// <summary>
    /// True when the key's newest value may be lost: the save was salvaged and the key did not read from the newest
    /// file (its entry is missing, or came from the older backup). Always false when a whole copy loaded.
    /// </summary>
    public bool MayHaveLost(string key) => _newestKeys is not null && !_newestKeys.Contains(key);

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

    /// <summary>Opens the store kept in <paramref name="filePath"/> and loads it (the file is not written until a save).</summary>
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

    public void SetInt(string key, int value) => Put(key, new PrefEntry(PrefKind.Int, value, 0, null));

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
        {
            if (!_entries.TryGetValue(key, out var e)) return defaultValue;
            return e.Kind == PrefKind.Float ? e.Float : defaultValue;
        }
    }

    public void SetFloat(string key, float value) => Put(key, new PrefEntry(PrefKind.Float, 0, value, null));

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
        {
            if (!_entries.TryGetValue(key, out var e)) return defaultValue;
            return e.Kind == PrefKind.String ? e.Text ?? "" : defaultValue;
        }
    }

    public void SetString(string key, string value) => Put(key, new PrefEntry(PrefKind.String, 0, 0, value ?? ""));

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

    public void SetBool(string key, bool value) => Put(key, new PrefEntry(PrefKind.Bool, value ? 1 : 0, 0, null));

    public long GetLong(string key, long defaultValue = 0)
    {
        lock (_lock)
        {
            if (!_entries.TryGetValue(key, out var e)) return defaultValue;
            return e.Kind is PrefKind.Long or PrefKind.Int ? e.Number : defaultValue;
        }
    }

    public void SetLong(string key, long value) => Put(key, new PrefEntry(PrefKind.Long, value, 0, null));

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

    private void Put(string key, PrefEntry entry)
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

    /// <summary>
    /// Saves when something changed since the last save and waits until the file is written (the quit and pause
    /// saves). A failed write is logged and the entries stay unsaved (see <see cref="LastWriteError"/>).
    /// </summary>
    public void Save()
    {
        SaveInBackground();
        WaitForWrites();
    }

    /// <summary>
    /// Takes a copy of the entries when something changed since the last save and hands it to the background
    /// writer; returns at once. A copy still waiting for the writer is replaced by this newer one.
    /// </summary>
    public void SaveInBackground()
    {
        lock (_writeLock)
        {
            lock (_lock)
            {
                if (!_dirty) return;
                _dirty = false;
                Interlocked.Increment(ref _savesStarted);
                if (FilePath is null)
                {
                    _writeCount++;
                    return;
                }
                // a copy the writer has not taken yet is simply refreshed; else the spare one is filled
                var copy = _pending ?? _spare;
                if (copy is null || copy.Length < _entries.Count) copy = new KeyValuePair<string, PrefEntry>[_entries.Count + 16];
                if (ReferenceEquals(copy, _spare)) _spare = null;
                int i = 0;
                foreach (var pair in _entries) copy[i++] = pair;
                _pending = copy;
                _pendingCount = i;
            }
            // the writer's log lines go to the world whose save it writes
            _reportTo = World.CurrentOrNull;
            if (_writerRunning) return;
            _writerRunning = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_writerJob, preferLocal: false);
    }

    /// <summary>Blocks until the writer has written every copy handed to it; true when the last write succeeded.</summary>
    public bool WaitForWrites()
    {
        lock (_writeLock)
        {
            while (_writerRunning) Monitor.Wait(_writeLock);
            return _lastWriteError is null;
        }
    }

    // the world that last handed a copy to the writer (its lines are logged there); written under _writeLock
    private World? _reportTo;

    private void WriteLoop()
    {
        World? reportTo;
        lock (_writeLock) reportTo = _reportTo;
        using var report = Log.ReportTo(reportTo);
        while (true)
        {
            KeyValuePair<string, PrefEntry>[] copy;
            int count;
            lock (_writeLock)
            {
                if (_pending is null)
                {
                    _writerRunning = false;
                    Monitor.PulseAll(_writeLock);
                    return;
                }
                copy = _pending;
                count = _pendingCount;
                _pending = null;
            }
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                MakeOwedCopies();
                WriteFile(FilePath!, copy.AsSpan(0, count));
                var took = System.Diagnostics.Stopwatch.GetElapsedTime(started);
                lock (_writeLock)
                {
                    _writeCount++;
                    _lastWriteError = null;
                    _lastWriteDuration = took;
                }
            }
            catch (Exception e)
            {
                // The entries stay unsaved: the next save (at the latest the quit save) writes them again.
                lock (_lock) _dirty = true;
                lock (_writeLock) _lastWriteError = e.Message;
                Log.Error($"Preferences: could not write \"{FilePath}\": {e.Message}; the next save tries again.");
            }
            lock (_writeLock) _spare ??= copy;
        }
    }

    /// <summary>Copies of damaged files that could not be made at load: made before anything can overwrite them.</summary>
    private void MakeOwedCopies()
    {
        while (_owedCopies.Count > 0)
        {
            var (from, to) = _owedCopies[0];
            if (File.Exists(from)) File.Copy(from, to, overwrite: false);
            _owedCopies.RemoveAt(0);
            Log.Info($"Preferences: the damaged file \"{from}\" was kept as \"{to}\".");
        }
    }

    private void WriteFile(string path, ReadOnlySpan<KeyValuePair<string, PrefEntry>> entries)
    {
        string dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        string bak = path + ".bak";
        // A name of its own, so that nothing else in the folder (a stray folder, another writer) is in the way.
        string? tmp = $"{path}.{Environment.ProcessId}-{Random.Shared.Next():x8}.tmp";

        _buffer.ResetWrittenCount();
        PreferencesFile.Write(_buffer, entries);
        try
        {
            // Locked while it is written, against the tidying of a store opening beside it.
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(_buffer.WrittenSpan);
                fs.Flush(flushToDisk: true);
            }

            if (_replaceWithoutBackup || !File.Exists(path))
                // No previous file, or a damaged one that must not take the good backup's place.
                File.Move(tmp, path, overwrite: true);
            else
            {
                try { File.Replace(tmp, path, bak, ignoreMetadataErrors: true); }
                catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && File.Exists(tmp))
                {
                    if (!_backupProblemLogged)
                        Log.Warning($"Preferences: could not keep the backup \"{bak}\" ({e.Message}); the file is saved without it.");
                    _backupProblemLogged = true;
                    File.Move(tmp, path, overwrite: true);
                }
            }
            tmp = null;
            _replaceWithoutBackup = false;
            DirectorySync.Flush(dir);
        }
        finally
        {
            if (tmp is not null)
            {
                try { File.Delete(tmp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    // ---------------------------------------------------------------- loading

    private void Load()
    {
        string path = FilePath!;
        string bakPath = path + ".bak";
        if (Directory.Exists(path))
            throw new SaveLocationException(path, $"a folder is in the place of the save file \"{path}\", so nothing could be saved. Move it away");
        RemoveStaleTemporaryFiles(path);
        var main = PreferencesFile.Read(path);
        // It can be neither loaded nor kept aside, and every save would have to go over it.
        if (main.Unreadable)
            throw new SaveLocationException(path, $"the save file \"{path}\" is there but {main.FileError}. Make it readable again");
        var bak = PreferencesFile.Read(bakPath);

        if (bak.Unreadable)
            // Nothing of it can be copied aside; waiting to would stop every save.
            Log.Error($"Preferences: the backup \"{bakPath}\" is there but {bak.FileError}; it cannot be kept aside, and the next save puts the current file in its place.");
        else if (!bak.Missing && !bak.IsClean)
        {
            string kept = KeepAside(bakPath, bak.NewerFormat ? ".newer" : ".damaged");
            string state = bak.NewerFormat ? "is of a newer format" : "is damaged";
            Log.Error($"Preferences: the backup \"{bakPath}\" {state} ({bak.Problem}); it was kept as \"{kept}\".");
            LogBadEntries(bakPath, bak, kept);
        }

        if (main.IsClean)
        {
            Take(path, main);
            return;
        }
        if (main.Missing && bak.Missing)
        {
            Log.Info($"Preferences: no file at \"{path}\" yet (first start).");
            return;
        }

        // From here on the file on disk is not what the store holds: the first save writes it again.
        _dirty = true;
        if (main.Missing && bak.IsClean)
        {
            Log.Warning($"Preferences: \"{path}\" is missing; loaded the backup \"{bakPath}\" ({bak.Entries.Count} entries).");
            Take(bakPath, bak);
            return;
        }

        string what, keptMain = "";
        if (main.Missing) what = "is missing";
        else
        {
            // Damaged, or of a newer format: kept aside, and never rotated into the backup's place.
            _replaceWithoutBackup = true;
            keptMain = KeepAside(path, main.NewerFormat ? ".newer" : ".damaged");
            LogBadEntries(path, main, keptMain);
            what = (main.NewerFormat ? "is of a newer format" : "is damaged") + $" ({main.Problem})";
        }
        string keptNote = main.Missing ? "" : $"; the file was kept as \"{keptMain}\"";

        if (bak.IsClean)
        {
            // One whole save of one moment, never a mix of two.
            Take(bakPath, bak);
            Log.Error($"Preferences: \"{path}\" {what}; loaded the backup \"{bakPath}\" whole ({bak.Entries.Count} entries){keptNote}.");
            return;
        }

        // Nothing whole reads: the entries that still read are gathered, the newest file's first.
        int fromMain = 0, fromBackup = 0;
        if (!main.NewerFormat)
        {
            foreach (var (key, e) in main.Entries) _entries[key] = e;
            fromMain = main.Entries.Count;
            LogDuplicates(path, main);
        }
        if (!bak.NewerFormat && !bak.Missing)
        {
            foreach (var (key, e) in bak.Entries)
            {
                if (_entries.TryAdd(key, e)) fromBackup++;
            }
            LogDuplicates(bakPath, bak);
        }
        string backupState = bak.Missing ? "there is no backup"
            : bak.NewerFormat ? "its backup is of a newer format"
            : main.Missing ? "its backup is damaged" : "its backup is damaged too";
        if (_entries.Count == 0)
        {
            Log.Error($"Preferences: \"{path}\" {what} and {backupState}; nothing reads, starting empty{keptNote}.");
            return;
        }
        // A file of a newer format holds the newest values, none of which read here.
        var newest = main.Missing ? bak : main;
        _newestKeys = new HashSet<string>(StringComparer.Ordinal);
        if (!newest.NewerFormat)
            foreach (var key in newest.Entries.Keys) _newestKeys.Add(key);
        string gathered = (fromMain, fromBackup) switch
        {
            (0, _) => $"salvaged the {fromBackup} entries of the backup that still read",
            (_, 0) => $"salvaged the {fromMain} entries that still read",
            _ => $"salvaged the {fromMain} entries that still read and {fromBackup} more from the backup",
        };
        Log.Error($"Preferences: \"{path}\" {what} and {backupState}; {gathered}{keptNote}.");
    }

    private static void LogDuplicates(string path, PreferencesFileContent content)
    {
        foreach (var key in content.DuplicateKeys)
            Log.Warning($"Preferences: the key \"{key}\" appears more than once in \"{path}\"; its last entry is used.");
    }

    private static void LogBadEntries(string path, PreferencesFileContent content, string kept)
    {
        foreach (var bad in content.BadEntries)
            Log.Error($"Preferences: the entry \"{bad.Key}\" of \"{path}\" does not read ({bad.Reason}); it is left out here and kept in \"{kept}\".");
    }

    /// <summary>
    /// Copies <paramref name="path"/> to a free name ending in <paramref name="suffix"/> (then ".2", ".3" …) and
    /// gives that name; a copy that fails now is made by the writer before its first write.
    /// </summary>
    private string KeepAside(string path, string suffix)
    {
        string target = path + suffix;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}{suffix}.{n}";
        try { File.Copy(path, target, overwrite: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: could not keep \"{path}\" as \"{target}\" yet ({e.Message}); the next save tries first.");
            _owedCopies.Add((path, target));
        }
        return target;
    }

    /// <summary>
    /// Temporary files left by writes that were killed midway: a file whose writer (the process id in its name) no
    /// longer runs, and which nobody holds locked, is left over and goes. One of a running game stays, whatever its
    /// age: its write may be under way. Only names of the writer's own form are touched.
    /// </summary>
    private static void RemoveStaleTemporaryFiles(string path)
    {
        string? dir = Path.GetDirectoryName(path);
        if (dir is null || !Directory.Exists(dir)) return;
        string prefix = Path.GetFileName(path) + ".";
        long freed = 0;
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                if (WriterOf(Path.GetFileName(file).AsSpan(prefix.Length)) is not { } writer || IsRunning(writer)) continue;
                try
                {
                    // Deleted as the handle closes, so the lock is held until the file is gone.
                    using var fs = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
                    freed += fs.Length;
                    removed++;
                }
                catch (IOException) { /* held by a write after all, or gone already */ }
                catch (UnauthorizedAccessException e)
                {
                    Log.Warning($"Preferences: could not remove the left-over temporary file \"{file}\": {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: could not tidy the temporary files beside \"{path}\": {e.Message}");
        }
        if (removed > 0)
            Log.Info($"Preferences: removed {removed} temporary file(s) of interrupted saves beside \"{path}\" ({freed} bytes).");
    }

    private static bool IsRunning(int processId)
    {
        if (processId == Environment.ProcessId) return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>
    /// The writer's process id from the part after "prefs.json." of one of its temporary files (the id, a dash,
    /// 8 hex digits, ".tmp"); null for any other name.
    /// </summary>
    private static int? WriterOf(ReadOnlySpan<char> rest)
    {
        if (!rest.EndsWith(".tmp", StringComparison.Ordinal)) return null;
        rest = rest[..^4];
        int dash = rest.IndexOf('-');
        if (dash <= 0 || rest.Length - dash - 1 != 8) return null;
        foreach (char c in rest[(dash + 1)..]) if (!char.IsAsciiHexDigit(c)) return null;
        return int.TryParse(rest[..dash], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id) ? id : null;
    }

    private void Take(string path, PreferencesFileContent content)
    {
        _entries.Clear();
        foreach (var (k, v) in content.Entries) _entries[k] = v;
        LogDuplicates(path, content);
    }

    public override string ToString() => FilePath is null ? $"PreferencesStore (in memory, {Count} entries)" : $"PreferencesStore ({FilePath}, {Count} entries)";
}
