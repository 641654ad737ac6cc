using System.Text;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

/// <summary>Damaged, odd and newer save files on a real data folder: what loads, what is kept, what the next save does.</summary>
public sealed class PreferencesRecoveryTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("lodgora-recovery-");
    private readonly HeadlessHost _host = new();

    private string FilePath => Path.Combine(_dir.FullName, "prefs.json");
    private string BackupPath => FilePath + ".bak";

    public void Dispose()
    {
        _host.Dispose();
        try { _dir.Delete(true); } catch (IOException) { }
    }

    private static string FileOf(string entries, int version = 1)
        => $"{{\"format\":\"lodgora-prefs\",\"version\":{version},\"entries\":{{{entries}}}}}";

    /// <summary>88 int entries "k0".."k87" holding their number plus <paramref name="plus"/>; entry "k41" replaced by <paramref name="k41"/>.</summary>
    private static string EightyEight(int plus, string? k41 = null)
        => string.Join(",", Enumerable.Range(0, 88).Select(i => i == 41 && k41 is not null ? $"\"k41\":{k41}" : $"\"k{i}\":{{\"i\":{i + plus}}}"));

    private IEnumerable<string> Errors => _host.LogEntries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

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

        Assert.Equal(87, store.Count);
        Assert.False(store.HasKey("k41"));
        Assert.Equal(87, store.GetInt("k87"));
        Assert.Contains(Errors, m => m.Contains("\"k41\"") && m.Contains("does not read"));
        Assert.Equal(text, File.ReadAllText(FilePath + ".damaged"));

        store.SetInt("k0", 100);
        store.Save();
        var reopened = PreferencesStore.Open(FilePath);
        Assert.Equal(87, reopened.Count);
        Assert.Equal(100, reopened.GetInt("k0"));
        Assert.Equal(text, File.ReadAllText(FilePath + ".damaged"));
    }

    [Fact]
    public void A_bad_entry_takes_the_backups_value_and_every_other_key_its_newest()
    {
        File.WriteAllText(BackupPath, FileOf(EightyEight(1000)));
        File.WriteAllText(FilePath, FileOf(EightyEight(0, "{\"i\":\"broken\"}")));

        var store = PreferencesStore.Open(FilePath);

        Assert.Equal(88, store.Count);
        Assert.Equal(1041, store.GetInt("k41"));
        Assert.Equal(40, store.GetInt("k40"));
        Assert.Equal(87, store.GetInt("k87"));
    }

    [Fact]
    public void A_byte_order_mark_and_deep_nesting_inside_a_skipped_field_read_cleanly()
    {
        string deep = new string('[', 300) + new string(']', 300);
        string text = $"{{\"format\":\"lodgora-prefs\",\"notes\":{{\"x\":{deep}}},\"version\":1,\"entries\":{{\"coins\":{{\"i\":12}}}}}}";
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
        var first = PreferencesStore.Open(FilePath);
        first.SetInt("coins", 100);
        first.SetString("name", "older");
        first.Save();
        first.SetInt("coins", 250);
        first.Save();
        byte[] backup = File.ReadAllBytes(BackupPath);
        byte[] damaged = damage switch
        {
            "truncated" => File.ReadAllBytes(FilePath)[..40],
            "newer format" => Encoding.UTF8.GetBytes(FileOf("\"coins\":{\"i\":999,\"extra\":{\"deep\":1}}", version: 2)),
            _ => Encoding.UTF8.GetBytes(FileOf("\"coins\":{\"i\":\"300\"},\"name\":{\"s\":\"newer\"}")),
        };
        File.WriteAllBytes(FilePath, damaged);

        var store = PreferencesStore.Open(FilePath);
        Assert.Equal(100, store.GetInt("coins"));
        Assert.Equal(damage == "one entry off" ? "newer" : "older", store.GetString("name"));
        Assert.Contains(Errors, m => m.Contains(FilePath) && m.Contains(FilePath + keptSuffix));

        store.SetInt("coins", 120);
        store.Save();
        store.SetInt("coins", 130);
        store.Save();

        Assert.Equal(damaged, File.ReadAllBytes(FilePath + keptSuffix));
        Assert.Equal(130, PreferencesStore.Open(FilePath).GetInt("coins"));
        // The first save after the damage did not rotate the damaged file into the backup's place.
        Assert.Equal(120, PreferencesStore.Open(BackupPath).GetInt("coins"));
        Assert.NotEqual(backup, File.ReadAllBytes(BackupPath));
    }

    [Fact]
    public void A_damaged_backup_is_reported_and_kept()
    {
        var store = PreferencesStore.Open(FilePath);
        store.SetInt("coins", 5);
        store.Save();
        byte[] badBackup = "{\"format\":\"lodgora-prefs\",\"vers"u8.ToArray();
        File.WriteAllBytes(BackupPath, badBackup);

        var reopened = PreferencesStore.Open(FilePath);
        Assert.Equal(5, reopened.GetInt("coins"));
        Assert.Contains(Errors, m => m.Contains(BackupPath) && m.Contains("damaged") && m.Contains(BackupPath + ".damaged"));

        reopened.SetInt("coins", 6);
        reopened.Save();
        Assert.Equal(badBackup, File.ReadAllBytes(BackupPath + ".damaged"));
        Assert.Equal(5, PreferencesStore.Open(BackupPath).GetInt("coins"));
    }

    [Theory]
    [InlineData("prefs.json.bak")]
    [InlineData("prefs.json.tmp")]
    public void A_stray_folder_beside_the_file_does_not_stop_the_file_from_being_saved(string strayName)
    {
        var store = PreferencesStore.Open(FilePath);
        store.SetInt("coins", 1);
        store.Save();
        if (strayName.EndsWith(".bak")) File.Delete(BackupPath);
        Directory.CreateDirectory(Path.Combine(_dir.FullName, strayName));
        Directory.CreateDirectory(Path.Combine(_dir.FullName, strayName, "inside"));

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
        Directory.CreateDirectory(Path.Combine(FilePath, "blocker"));

        store.SetInt("coins", 2);
        store.Save();
        Assert.NotNull(store.LastWriteError);
        Assert.True(store.HasUnsavedChanges);
        Assert.Contains(Errors, m => m.Contains("could not write") && m.Contains(FilePath));

        Directory.Delete(FilePath, true);
        store.Save();
        Assert.Null(store.LastWriteError);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, PreferencesStore.Open(FilePath).GetInt("coins"));
        Assert.Empty(_dir.GetFiles("*.tmp"));
    }

    [Fact]
    public void Temporary_files_of_writes_killed_long_ago_are_tidied_and_fresh_ones_left()
    {
        string old = Path.Combine(_dir.FullName, "prefs.json.4242-0badf00d.tmp");
        string fresh = Path.Combine(_dir.FullName, "prefs.json.4243-00c0ffee.tmp");
        File.WriteAllText(old, "{\"format\":\"lod");
        File.WriteAllText(fresh, "{\"format\":\"lod");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));

        PreferencesStore.Open(FilePath);

        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh));
    }
}
