/*
 * Checks that preferences survive the trip to the file and back, through the static Prefs facade
 * and through PreferencesStore directly. Most tests set values, save, and open the same path
 * again, so that what they read comes from the disk and not from memory. Others damage the file
 * between the two steps and expect the backup, or count writes to show that unchanged values cause
 * none. Prefs.Store is shared by the whole process, so the constructor remembers it and Dispose
 * puts it back.
 */
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because Prefs.Store and an environment variable are changed for the whole process.
/// </summary>
[Collection(Lodgora.Tests.RunState.ProcessStateCollection.Name)]
public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// Only a path: the folder is not created here, so a test that writes a file by hand must
    /// create it first. If it never comes into being, the DirectoryNotFoundException in Dispose is
    /// an IOException and is swallowed.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lodgora-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();
    private readonly PreferencesStore _previous = Prefs.Store;

    private string FilePath => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        Prefs.Store = _previous;
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Mostly the edges of each type: int and long limits, the smallest positive float,
    /// not-a-number, an empty string, and the ticks of the first and last DateTime. The third date
    /// is odd down to its last tick, so any rounding to milliseconds would show.
    /// </summary>
    [Theory]
    [InlineData("int", "-2147483648")]
    [InlineData("int", "2147483647")]
    [InlineData("float", "0.1")]
    [InlineData("float", "1E-45")]
    [InlineData("float", "-3.4028235E+38")]
    [InlineData("float", "NaN")]
    [InlineData("float", "-Infinity")]
    [InlineData("string", "")]
    [InlineData("string", "Ünïcode \"quoted\" \\ line\nbreak {\"_list\":[1]}")]
    [InlineData("bool", "true")]
    [InlineData("bool", "false")]
    [InlineData("long", "-9223372036854775808")]
    [InlineData("long", "9223372036854775807")]
    [InlineData("date", "0")]
    [InlineData("date", "3155378975999999999")]
    [InlineData("date", "639016281234567891")]
    public void Every_kind_reads_back_exactly_from_the_file(string kind, string text)
    {
        Prefs.Store = PreferencesStore.Open(FilePath);
        Prefs.SetString("neighbour", "stays");
        Set(kind, text);
        Prefs.Save();

        // A second store on the same path replaces the first, so the value below cannot come from
        // memory.
        Prefs.Store = PreferencesStore.Open(FilePath);
        Assert.Equal(text, Get(kind, text));
        Assert.Equal("stays", Prefs.GetString("neighbour"));
        // The neighbour and the value: each kind takes up exactly one key, wide ones such as long
        // and date included.
        Assert.Equal(2, Prefs.Keys.Count());
        // Kinds are kept apart: the other readers see no entry and give their default.
        if (kind != "int" && kind != "bool" && kind != "long") Assert.Equal(-7, Prefs.GetInt("value", -7));
        // The default comes back even though the key exists, because the entry is of another kind.
        if (kind != "string") Assert.Equal("none", Prefs.GetString("value", "none"));
        if (kind != "float") Assert.Equal(-7f, Prefs.GetFloat("value", -7f));
    }

    private static void Set(string kind, string text)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (kind)
        {
            case "int": Prefs.SetInt("value", int.Parse(text, inv)); break;
            case "float": Prefs.SetFloat("value", float.Parse(text, inv)); break;
            case "string": Prefs.SetString("value", text); break;
            case "bool": Prefs.SetBool("value", bool.Parse(text)); break;
            case "long": Prefs.SetLong("value", long.Parse(text, inv)); break;
            case "date": Prefs.SetDate("value", new DateTime(long.Parse(text, inv), DateTimeKind.Utc)); break;
        }
    }

    /// <summary>
    /// Each default differs from the values under test, so a lost entry cannot pass for a good one:
    /// bool uses the opposite of what is expected, and date uses one day after the minimum.
    /// Comparing as text also covers NaN, which is not equal to itself under ==.
    /// </summary>
    private static string Get(string kind, string text)
    {
        var inv = CultureInfo.InvariantCulture;
        return kind switch
        {
            "int" => Prefs.GetInt("value", 1).ToString(inv),
            "float" => Prefs.GetFloat("value", 1f).ToString("R", inv),
            "string" => Prefs.GetString("value", "x"),
            "bool" => Prefs.GetBool("value", !bool.Parse(text)).ToString().ToLowerInvariant(),
            "long" => Prefs.GetLong("value", 1).ToString(inv),
            "date" => Prefs.GetDate("value", DateTime.MinValue.AddDays(1)).Ticks.ToString(inv),
            _ => throw new ArgumentException(kind),
        };
    }

    [Fact]
    public void A_truncated_file_falls_back_to_the_backup_with_an_error_line()
    {
        // After two saves the file holds 250 and the backup 100, so the number read later tells
        // which one was used.
        var store = PreferencesStore.Open(FilePath);
        store.SetInt("coins", 100);
        store.SetString("name", "first");
        store.Save();
        store.SetInt("coins", 250);
        store.Save();
        Assert.True(File.Exists(FilePath + ".bak"));

        var bytes = File.ReadAllBytes(FilePath);
        File.WriteAllBytes(FilePath, bytes[..(bytes.Length / 2)]);
        // Drops the lines of the set-up, so the error found below must come from reopening.
        _host.ClearLog();

        var reopened = PreferencesStore.Open(FilePath);
        Assert.Equal(100, reopened.GetInt("coins"));
        Assert.Equal("first", reopened.GetString("name"));
        Assert.Contains(_host.LogEntries, e => e.Level == LogLevel.Error && e.Message.Contains(FilePath) && e.Message.Contains("backup"));

        // The next save repairs the file without replacing the good backup by the damaged file.
        reopened.SetInt("coins", 300);
        reopened.Save();
        Assert.Equal(300, PreferencesStore.Open(FilePath).GetInt("coins"));
        // With the main file gone Open has to take the backup. It still holds 100, so the save of
        // 300 did not move the damaged file there.
        File.Delete(FilePath);
        Assert.Equal(100, PreferencesStore.Open(FilePath).GetInt("coins"));
    }

    [Theory]
    [InlineData("zeros")]
    [InlineData("garbage")]
    [InlineData("wrong kind")]
    [InlineData("too big")]
    [InlineData("bad utf8")]
    [InlineData("other json")]
    public void Every_kind_of_damage_falls_back_to_the_backup(string damage)
    {
        var store = PreferencesStore.Open(FilePath);
        store.SetInt("coins", 100);
        store.Save();
        store.SetInt("coins", 250);
        store.Save();
        // The rows fail at different depths: some are no JSON at all, some are proper JSON with a
        // value that does not fit (99999999999 is above the int maximum), and the last is valid
        // JSON without the expected object.
        byte[] bytes = damage switch
        {
            "zeros" => new byte[300],
            "garbage" => [0xFF, 0xFE, 0x01, 0x7B, 0x00, 0x22],
            "wrong kind" => "{\"format\":\"lodgora-prefs\",\"version\":1,\"entries\":{\"coins\":{\"i\":\"many\"}}}"u8.ToArray(),
            "too big" => "{\"format\":\"lodgora-prefs\",\"version\":1,\"entries\":{\"coins\":{\"i\":99999999999}}}"u8.ToArray(),
            "bad utf8" => [.. "{\"format\":\"lodgora-prefs\",\"version\":1,\"entries\":{\"n\":{\"s\":\""u8, 0xC3, 0x28, .. "\"}}}"u8],
            _ => "[1,2,3]"u8.ToArray(),
        };
        File.WriteAllBytes(FilePath, bytes);
        _host.ClearLog();

        var reopened = PreferencesStore.Open(FilePath);

        Assert.Equal(100, reopened.GetInt("coins"));
        Assert.True(_host.LogContains("is damaged", LogLevel.Error));
    }

    [Fact]
    public void A_damaged_file_without_a_usable_backup_is_kept_and_reported()
    {
        Directory.CreateDirectory(_dir);
        // Breaks off inside a number, so even coins is not usable: 12 could be the start of 120.
        File.WriteAllText(FilePath, "{\"format\":\"lodgora-prefs\",\"version\":1,\"entries\":{\"coins\":{\"i\":12");
        _host.ClearLog();

        var store = PreferencesStore.Open(FilePath);

        Assert.False(store.HasKey("coins"));
        Assert.True(_host.LogContains("is damaged", LogLevel.Error));
        Assert.True(File.Exists(FilePath + ".damaged"));
    }

    [Fact]
    public void A_missing_file_is_a_first_start_and_nothing_is_written_until_a_change_is_saved()
    {
        _host.ClearLog();
        var store = PreferencesStore.Open(FilePath);
        Assert.Empty(store.Keys);
        Assert.True(_host.LogContains("first start", LogLevel.Info));
        Assert.DoesNotContain(_host.LogEntries, e => e.Level >= LogLevel.Warning);

        // Nothing was set, so Save must neither create the file nor count a write.
        store.Save();
        Assert.False(File.Exists(FilePath));
        Assert.Equal(0, store.WriteCount);

        store.SetInt("level", 3);
        store.Save();
        // The same level again and the deletion of an unknown key change nothing; the new volume
        // does, which makes this the second write and not the third or fourth.
        store.SetInt("level", 3);
        store.SetFloat("volume", 0.5f);
        store.DeleteKey("unknown");
        store.Save();
        Assert.Equal(2, store.WriteCount);
        store.SetFloat("volume", 0.5f);
        store.Save();
        Assert.Equal(2, store.WriteCount);
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_are_persisted()
    {
        var store = PreferencesStore.Open(FilePath);
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.SetBool("c", true);
        store.Save();

        store.DeleteKey("b");
        store.Save();
        var reopened = PreferencesStore.Open(FilePath);
        // Compares order as well as content.
        Assert.Equal(new[] { "a", "c" }, reopened.Keys);
        Assert.False(reopened.HasKey("b"));

        // An empty store must be written like any other change, or the old keys would come back at
        // the next start.
        reopened.DeleteAll();
        reopened.Save();
        Assert.Empty(PreferencesStore.Open(FilePath).Keys);
    }

    [Fact]
    public void Default_file_path_follows_the_data_folder_setting()
    {
        Assert.Equal(Path.Combine(_dir, "prefs.json"), PreferencesStore.DefaultFilePath(_dir));
        // The variable belongs to the whole process, so the finally block restores it even if the
        // assertion fails; a null value removes it again.
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir);
            // A folder passed in is used as it stands, while the one from the environment gets a
            // Lodgora folder inside it.
            Assert.Equal(Path.Combine(_dir, "Lodgora", "prefs.json"), PreferencesStore.DefaultFilePath());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }

    [Fact]
    public void The_desktop_device_id_is_made_once_kept_in_the_file_and_never_logged_in_full()
    {
        Prefs.Store = PreferencesStore.Open(FilePath);
        string id = new DesktopDevice().DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // A second instance gives the same id, so it is not made per object.
        Assert.Equal(id, new DesktopDevice().DeviceId);

        // There is no Save call before this reopening, so making the id must itself have written
        // it to the file.
        Prefs.Store = PreferencesStore.Open(FilePath);
        Assert.Equal(id, Prefs.GetString(DesktopDevice.DeviceIdKey));
        Assert.Equal(id, new DesktopDevice().DeviceId);
        Assert.DoesNotContain(_host.LogEntries, e => e.Message.Contains(id));
        // The masked form does appear, so the check above does not pass merely because nothing was
        // logged.
        Assert.True(_host.LogContains(Platform.MaskId(id)));
    }
}
