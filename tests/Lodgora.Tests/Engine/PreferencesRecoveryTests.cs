/*
 * Puts hand-written, cut or corrupted save files into a temporary folder, opens them with
 * PreferencesStore and checks which values load, which copies are set aside and what later saves
 * leave on disk. The store reports damage through the log of the HeadlessHost, so the tests read
 * that log as well as the values; a save file that cannot be used at all makes Open throw instead.
 * The usual path is to prepare files, open, check, save and open again, because only a fresh open
 * shows what reached the disk. Values are chosen so that each number tells which file it came
 * from.
 */
using System.Text;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

/// <summary>Damaged, odd and newer save files on a real data folder: what loads, what is kept, what the next save does.</summary>
public sealed class PreferencesRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every theory row starts with
    /// an empty folder and a fresh log.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("lodgora-recovery-");
    private readonly HeadlessHost _host = new();

    private string FilePath => Path.Combine(_dir.FullName, "prefs.json");
    private string BackupPath => FilePath + ".bak";

    /// <summary>
    /// An IOException while deleting is swallowed, so a file still in use leaves a stray temporary
    /// folder instead of failing the test.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        try { _dir.Delete(true); } catch (IOException) { }
    }

    /// <summary>
    /// The entries text is pasted in unchecked, which lets callers pass bad values or repeated
    /// keys. FileOf("\"a\":{\"i\":1}") gives
    /// {"format":"lodgora-prefs","version":1,"entries":{"a":{"i":1}}}.
    /// </summary>
    private static string FileOf(string entries, int version = 1)
        => $"{{\"format\":\"lodgora-prefs\",\"version\":{version},\"entries\":{{{entries}}}}}";

    /// <summary>88 int entries "k0".."k87" holding their number plus <paramref name="plus"/>; entry "k41" replaced by <paramref name="k41"/>.</summary>
    private static string EightyEight(int plus, string? k41 = null)
        => string.Join(",", Enumerable.Range(0, 88).Select(i => i == 41 && k41 is not null ? $"\"k41\":{k41}" : $"\"k{i}\":{{\"i\":{i + plus}}}"));

    /// <summary>
    /// Filters the log again at each use, so an assertion sees what was logged up to that moment;
    /// warnings are left out.
    /// </summary>
    private IEnumerable<string> Errors => _host.LogEntries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    /// <summary>
    /// Each row is well-formed JSON, so only the meaning of k41 is wrong and the reader can step
    /// over it to k42. The rows cover a wrong type, a number above the int maximum of 2147483647,
    /// an unknown tag, no tag, two tags, a nested array, a bare number and an escaped half of a
    /// surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("{\"i\":\"many\"}")]
    [InlineData("{\"i\":99999999999}")]
    [InlineData("{\"q\":1}")]
    [InlineData("{}")]
    [InlineData("{\"i\":1,\"s\":\"two\"}")]
    [InlineData("[1,[2,{\"a\":3}]]")]
    [InlineData("7")]
    [InlineData("{\"s\":\"\\ud800 broken\"}")]
    public void One_entry_that_does_not_read_is_reported_and_kept_aside_and_the_rest_loads(string badEntry)
    {
        string text = FileOf(EightyEight(0, badEntry));
        File.WriteAllText(FilePath, text);

        var store = PreferencesStore.Open(FilePath);

        // 88 entries less k41.
        Assert.Equal(87, store.Count);
        Assert.False(store.HasKey("k41"));
        // k87 is the last entry, so reading went on after the bad one instead of stopping there.
        Assert.Equal(87, store.GetInt("k87"));
        Assert.Contains(Errors, m => m.Contains("\"k41\"") && m.Contains("does not read"));
        // The copy already exists before any save, so the text of k41 cannot be lost by the
        // overwrite below.
        Assert.Equal(text, File.ReadAllText(FilePath + ".damaged"));

        store.SetInt("k0", 100);
        store.Save();
        var reopened = PreferencesStore.Open(FilePath);
        // The saved file holds just the 87 entries that loaded; the text of k41 now lives only in
        // the .damaged copy.
        Assert.Equal(87, reopened.Count);
        Assert.Equal(100, reopened.GetInt("k0"));
        Assert.Equal(text, File.ReadAllText(FilePath + ".damaged"));
    }

    [Fact]
    public void A_main_file_with_a_bad_entry_gives_way_to_its_whole_backup_never_a_mix_of_the_two()
    {
        // Backup values are 1000 higher than those of the main file, so one look at a value tells
        // its source: k5 is 1005 from the backup and 5 from the main file.
        File.WriteAllText(BackupPath, FileOf(EightyEight(1000)));
        File.WriteAllText(FilePath, FileOf(EightyEight(0, "{\"i\":\"broken\"}")));

        var store = PreferencesStore.Open(FilePath);

        Assert.Equal(88, store.Count);
        // A single value below 1000 would mean that readable entries of the main file were mixed
        // in.
        Assert.All(Enumerable.Range(0, 88), i => Assert.Equal(1000 + i, store.GetInt($"k{i}")));
        // A whole backup counts as a complete load, even though the main file was damaged; k41 was
        // read from it, so it is not reported as possibly lost.
        Assert.False(store.IsSalvaged);
        Assert.False(store.MayHaveLost("k41"));
        Assert.Contains(Errors, m => m.Contains("loaded the backup") && m.Contains("whole"));
    }

    /// <summary>
    /// With no whole copy the entries that still read are gathered, the newest file's first, and the store says which
    /// keys may have lost their newest value.
    /// </summary>
    [Theory]
    [InlineData("both damaged", 5, 1040)]
    [InlineData("main damaged, no backup", 5, null)]
    [InlineData("main missing, backup damaged", 1005, 1040)]
    public void With_no_whole_copy_what_still_reads_is_salvaged_and_the_keys_that_may_be_lost_are_known(string damage, int k5, int? k40)
    {
        // the main file reads up to k29, the backup up to k59
        string main = FileOf(EightyEight(0));
        string backup = FileOf(EightyEight(1000));
        // The cut falls just before the key, leaving k0 to k29 complete and the JSON unclosed. The
        // quotes are part of the search text, so only the key itself matches.
        main = main[..main.IndexOf("\"k30\"", StringComparison.Ordinal)];
        backup = backup[..backup.IndexOf("\"k60\"", StringComparison.Ordinal)];
        // A main file that is missing and one that is damaged are different cases: only a damaged
        // one can have held newer values than the backup.
        if (damage != "main missing, backup damaged") File.WriteAllText(FilePath, main);
        if (damage != "main damaged, no backup") File.WriteAllText(BackupPath, backup);

        var store = PreferencesStore.Open(FilePath);

        Assert.True(store.IsSalvaged);
        Assert.Equal(k5, store.GetInt("k5"));
        // HasKey is asked first because GetInt alone would answer a missing key with a default,
        // which could pass for a stored number.
        Assert.Equal(k40, store.HasKey("k40") ? store.GetInt("k40") : null);
        Assert.False(store.HasKey("k70"));
        // k5 read from the newest file there is; k40 only from an older backup, or from nowhere
        Assert.False(store.MayHaveLost("k5"));
        // With a damaged main file, k40 = 1040 comes from the older backup and a newer value may
        // have stood behind the cut. With no main file, the backup is the newest there is, so its
        // k40 is not in doubt.
        Assert.Equal(damage != "main missing, backup damaged", store.MayHaveLost("k40"));
        // k70 lies behind both cuts, so no file can tell whether it had a value.
        Assert.True(store.MayHaveLost("k70"));
        Assert.Contains(Errors, m => m.Contains("salvaged"));

        // once saved, the next start reads a whole file again
        store.Save();
        // No value was set after opening, so the salvaged state itself has to count as something
        // to save; otherwise the damaged files would be read again here.
        Assert.False(PreferencesStore.Open(FilePath).IsSalvaged);
    }

    [Fact]
    public void A_key_written_twice_loads_its_last_entry_and_is_logged()
    {
        // coins appears as 5 and then as 7, with another key between them, so the repeat is not
        // simply next to the first.
        File.WriteAllText(FilePath, FileOf("\"coins\":{\"i\":5},\"name\":{\"s\":\"a\"},\"coins\":{\"i\":7}"));

        var store = PreferencesStore.Open(FilePath);

        Assert.Equal(7, store.GetInt("coins"));
        Assert.Equal("a", store.GetString("name"));
        Assert.Contains(_host.LogEntries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"coins\"") && e.Message.Contains("more than once"));
        // The warning concerns the repeated key alone; a key written once is not mentioned.
        Assert.DoesNotContain(_host.LogEntries, e => e.Message.Contains("\"name\""));
    }

    [Fact]
    public void A_byte_order_mark_and_deep_nesting_inside_a_skipped_field_read_cleanly()
    {
        // 300 levels go well past the default depth limit of 64 in System.Text.Json. The field
        // stands before version and entries, so the reader has to get over it to reach any value.
        string deep = new string('[', 300) + new string(']', 300);
        string text = $"{{\"format\":\"lodgora-prefs\",\"notes\":{{\"x\":{deep}}},\"version\":1,\"entries\":{{\"coins\":{{\"i\":12}}}}}}";
        // Written as bytes because File.WriteAllText puts no byte order mark in front by default.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)]);

        var store = PreferencesStore.Open(FilePath);

        Assert.Equal(12, store.GetInt("coins"));
        Assert.Empty(Errors);
        Assert.False(File.Exists(FilePath + ".damaged"));
    }

    /// <summary>A file that falls back to its backup is kept byte for byte, and the next saves leave the backup alone.</summary>
    [Theory]
    [InlineData("truncated", ".damaged")]
    [InlineData("newer format", ".newer")]
    [InlineData("one entry off", ".damaged")]
    public void A_main_file_that_falls_back_to_the_backup_is_kept_before_anything_overwrites_it(string damage, string keptSuffix)
    {
        // The first save writes 100 and the second moves that file to the backup's place before
        // writing 250, so the backup holds 100 and "older".
        var first = PreferencesStore.Open(FilePath);
        first.SetInt("coins", 100);
        first.SetString("name", "older");
        first.Save();
        first.SetInt("coins", 250);
        first.Save();
        byte[] backup = File.ReadAllBytes(BackupPath);
        // The damaged contents carry values of their own (999, "300", "newer"), so any of them
        // turning up later would show that the damaged file was used. In the last case name still
        // reads well by itself, yet must not be taken.
        byte[] damaged = damage switch
        {
            "truncated" => File.ReadAllBytes(FilePath)[..40],
            "newer format" => Encoding.UTF8.GetBytes(FileOf("\"coins\":{\"i\":999,\"extra\":{\"deep\":1}}", version: 2)),
            _ => Encoding.UTF8.GetBytes(FileOf("\"coins\":{\"i\":\"300\"},\"name\":{\"s\":\"newer\"}")),
        };
        File.WriteAllBytes(FilePath, damaged);

        var store = PreferencesStore.Open(FilePath);
        Assert.Equal(100, store.GetInt("coins"));
        // the backup whole: never the entries of the damaged file that still read
        Assert.Equal("older", store.GetString("name"));
        // The message has to name both the file and the copy kept aside; the suffix tells a newer
        // format from damage.
        Assert.Contains(Errors, m => m.Contains(FilePath) && m.Contains(FilePath + keptSuffix));

        // Two saves, traced: the first writes 120 and leaves the backup at 100, the second moves
        // 120 to the backup and writes 130. One save alone would not show that rotation starts
        // again.
        store.SetInt("coins", 120);
        store.Save();
        store.SetInt("coins", 130);
        store.Save();

        // The copy set aside must survive both saves byte for byte.
        Assert.Equal(damaged, File.ReadAllBytes(FilePath + keptSuffix));
        Assert.Equal(130, PreferencesStore.Open(FilePath).GetInt("coins"));
        // The first save after the damage did not rotate the damaged file into the backup's place.
        Assert.Equal(120, PreferencesStore.Open(BackupPath).GetInt("coins"));
        // The backup did change in the end, which confirms that the second save rotated as usual.
        Assert.NotEqual(backup, File.ReadAllBytes(BackupPath));
    }

    [Fact]
    public void A_damaged_backup_is_reported_and_kept()
    {
        var store = PreferencesStore.Open(FilePath);
        store.SetInt("coins", 5);
        store.Save();
        // Ends in the middle of a property name, so nothing in it can be read as an entry.
        byte[] badBackup = "{\"format\":\"lodgora-prefs\",\"vers"u8.ToArray();
        File.WriteAllBytes(BackupPath, badBackup);

        var reopened = PreferencesStore.Open(FilePath);
        // The main file is whole and supplies the value, yet opening also looks at the backup, so
        // its damage is reported before it is needed.
        Assert.Equal(5, reopened.GetInt("coins"));
        Assert.Contains(Errors, m => m.Contains(BackupPath) && m.Contains("damaged") && m.Contains(BackupPath + ".damaged"));

        reopened.SetInt("coins", 6);
        reopened.Save();
        // The save puts the former main file, with 5, in the backup's place, so the bad bytes
        // survive only because they were copied aside first.
        Assert.Equal(badBackup, File.ReadAllBytes(BackupPath + ".damaged"));
        Assert.Equal(5, PreferencesStore.Open(BackupPath).GetInt("coins"));
    }

    [Fact]
    public void A_backup_that_cannot_be_read_is_reported_and_does_not_stop_the_saves()
    {
        var store = PreferencesStore.Open(FilePath);
        store.SetInt("coins", 5);
        store.Save();
        store.SetInt("coins", 6);
        store.Save();

        // FileShare.None makes other attempts to open the backup fail while the stream lives,
        // which imitates another program holding it.
        using (new FileStream(BackupPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var reopened = PreferencesStore.Open(FilePath);
            Assert.Equal(6, reopened.GetInt("coins"));
            Assert.Contains(Errors, m => m.Contains(BackupPath) && m.Contains("cannot be read"));

            reopened.SetInt("coins", 7);
            reopened.Save();
            // Trouble with the backup must not count as a failed write of the main file.
            Assert.Null(reopened.LastWriteError);
        }
        Assert.Equal(7, PreferencesStore.Open(FilePath).GetInt("coins"));
        // The backup held 5 while it was locked; 6 is what the main file held before the last
        // save, so the locked file was replaced as well.
        Assert.Equal(6, PreferencesStore.Open(BackupPath).GetInt("coins"));
    }

    [Theory]
    [InlineData("prefs.json.bak")]
    [InlineData("prefs.json.tmp")]
    public void A_stray_folder_beside_the_file_does_not_stop_the_file_from_being_saved(string strayName)
    {
        var store = PreferencesStore.Open(FilePath);
        store.SetInt("coins", 1);
        store.Save();
        // CreateDirectory throws if a file has that name, so a backup file has to go first;
        // File.Delete does nothing when there is none.
        if (strayName.EndsWith(".bak")) File.Delete(BackupPath);
        Directory.CreateDirectory(Path.Combine(_dir.FullName, strayName));
        // The inner folder keeps the stray one from being empty, so a plain, non-recursive delete
        // cannot clear it away.
        Directory.CreateDirectory(Path.Combine(_dir.FullName, strayName, "inside"));

        // Two rounds, because the first save may meet the stray folder in another state than the
        // next one does.
        for (int coins = 2; coins <= 3; coins++)
        {
            store.SetInt("coins", coins);
            store.Save();
            Assert.Null(store.LastWriteError);
            Assert.Equal(coins, PreferencesStore.Open(FilePath).GetInt("coins"));
        }
        Assert.Empty(Errors);
        // Said once, not at every save.
        Assert.True(_host.LogEntries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("backup")) <= 1);
        // GetFiles lists files only, so the stray prefs.json.tmp folder does not count here; a
        // leftover temporary file would.
        Assert.Empty(_dir.GetFiles("*.tmp"));
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_the_next_save_writes_the_entries()
    {
        var store = PreferencesStore.Open(FilePath);
        store.SetInt("coins", 1);
        store.Save();
        // Something takes the file's place so that it cannot be replaced.
        File.Delete(FilePath);
        // Creates prefs.json as a folder with another inside it, and a file cannot be moved over a
        // folder that is not empty.
        Directory.CreateDirectory(Path.Combine(FilePath, "blocker"));

        store.SetInt("coins", 2);
        store.Save();
        // Save does not throw on a failed write: the error is kept in LastWriteError and the
        // changes stay marked as unsaved, which is what lets a later Save try again.
        Assert.NotNull(store.LastWriteError);
        Assert.True(store.HasUnsavedChanges);
        Assert.Contains(Errors, m => m.Contains("could not write") && m.Contains(FilePath));

        Directory.Delete(FilePath, true);
        // No value is set between the two saves, so the 2 written here comes from the attempt that
        // failed.
        store.Save();
        Assert.Null(store.LastWriteError);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, PreferencesStore.Open(FilePath).GetInt("coins"));
        Assert.Empty(_dir.GetFiles("*.tmp"));
    }

    /// <summary>
    /// A temporary file goes at the next start once its writer (the process named in it) is gone, however fresh; one
    /// of a writer still running, or one held by a write, stays; other names are never touched.
    /// </summary>
    [Fact]
    public void Temporary_files_of_killed_writes_are_removed_at_start_and_those_of_a_running_writer_kept()
    {
        // Leaves a file cut off in its first field, as a write killed halfway would.
        string Tmp(string name)
        {
            string path = Path.Combine(_dir.FullName, name);
            File.WriteAllText(path, "{\"format\":\"lod");
            return path;
        }
        // no process has the largest id: those writers are gone
        string killedLongAgo = Tmp($"prefs.json.{int.MaxValue}-0badf00d.tmp");
        string killedJustNow = Tmp($"prefs.json.{int.MaxValue}-00c0ffee.tmp");
        // One abandoned file is an hour old and the other brand new; both must go, so age does not
        // decide.
        File.SetLastWriteTimeUtc(killedLongAgo, DateTime.UtcNow.AddHours(-1));
        // The id of the test process itself stands for a writer that is still running.
        string running = Tmp($"prefs.json.{Environment.ProcessId}-12345678.tmp");
        string held = Tmp($"prefs.json.{int.MaxValue}-87654321.tmp");
        // Has the prefix and the ending but no process id between them, so it does not count as a
        // temporary file of the store.
        string notOurs = Tmp("prefs.json.notes.tmp");

        // The file is held only while Open runs; its writer id belongs to no process, so the open
        // handle is the one thing that protects it.
        using (new FileStream(held, FileMode.Open, FileAccess.Write, FileShare.None))
            PreferencesStore.Open(FilePath);

        Assert.False(File.Exists(killedLongAgo));
        Assert.False(File.Exists(killedJustNow));
        Assert.True(File.Exists(running));
        Assert.True(File.Exists(held));
        Assert.True(File.Exists(notOurs));
        Assert.Contains(_host.LogEntries, e => e.Message.Contains("removed 2 temporary file"));
    }

    /// <summary>A save that could not be kept, or that is there but does not let itself be read, refuses the store.</summary>
    [Theory]
    [InlineData("folder in its place", "a folder is in the place of the save file")]
    [InlineData("locked by another program", "is there but cannot be read")]
    public void A_save_file_that_cannot_be_used_refuses_the_store_and_is_left_as_it_is(string problem, string message)
    {
        // A good backup with 5 lies ready, and Open must still refuse: loading it would pass over
        // a main file that may be newer.
        File.WriteAllText(BackupPath, FileOf("\"coins\":{\"i\":5}"));
        if (problem == "folder in its place") Directory.CreateDirectory(Path.Combine(FilePath, "inside"));
        else File.WriteAllText(FilePath, FileOf("\"coins\":{\"i\":6}"));

        // A using statement accepts null, so the folder case simply runs without a lock.
        using (problem == "folder in its place" ? null : new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var e = Assert.Throws<SaveLocationException>(() => PreferencesStore.Open(FilePath));
            Assert.Contains(FilePath, e.Message);
            Assert.Contains(message, e.Message);
        }
        // Exactly the two names that were there before: a refused open leaves no copy and no
        // temporary file behind.
        Assert.Equal(["prefs.json", "prefs.json.bak"], _dir.GetFileSystemInfos().Select(f => f.Name).Order());
        // With the lock gone the file loads its own 6, not the 5 of the backup.
        if (problem != "folder in its place") Assert.Equal(6, PreferencesStore.Open(FilePath).GetInt("coins"));
    }
}
