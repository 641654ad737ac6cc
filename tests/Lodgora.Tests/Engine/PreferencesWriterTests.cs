/*
 * Checks that background writes reach the disk whole and in order. Fill stamps a round number into
 * the store, and reading that number back tells which save arrived. One test reads the file from a
 * second thread while saves pour in; the others cover a blocking Save after a background one and a
 * save without changes.
 */
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

/// <summary>The store's background writer on a real data folder: order, newest copy first, waiting, validity throughout.</summary>
public sealed class PreferencesWriterTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("lodgora-writer-");
    private readonly HeadlessHost _host = new();

    private string FilePath => Path.Combine(_dir.FullName, "prefs.json");

    public void Dispose()
    {
        _host.Dispose();
        try { _dir.Delete(true); } catch (IOException) { }
    }

    private static void Fill(PreferencesStore store, int round)
    {
        store.SetInt("round", round);
        // 100 strings of over 200 characters make a file above 20,000 characters, and each string
        // changes with the round.
        for (int i = 0; i < 100; i++) store.SetString($"list{i}", $"{{\"_list\":[{round},{i},\"{new string('x', 200)}\"]}}");
    }

    [Fact]
    public void Saves_handed_over_while_a_write_runs_arrive_newest_last_and_the_file_always_reads()
    {
        var store = PreferencesStore.Open(FilePath);
        Fill(store, 0);
        store.Save();

        // Only the reader thread fills these lists, and they are checked after Join, so they need
        // no lock.
        var seen = new List<int>();
        var problems = new List<string>();
        using var stop = new CancellationTokenSource();
        var reader = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                var content = PreferencesFile.Read(FilePath);
                if (!content.IsClean) problems.Add(content.Problem);
                else seen.Add((int)content.Entries["round"].Number);
            }
        });
        reader.Start();

        const int rounds = 300;
        for (int round = 1; round <= rounds; round++)
        {
            Fill(store, round);
            store.SaveInBackground();
        }
        // Saves are only handed over in the loop, so the file is final only after this wait.
        Assert.True(store.WaitForWrites());
        stop.Cancel();
        reader.Join();

        Assert.Empty(problems);
        Assert.Equal(rounds, PreferencesStore.Open(FilePath).GetInt("round"));
        // Newest first: copies that waited while a newer one came were skipped, never written after it.
        Assert.True(store.WriteCount < rounds, $"{store.WriteCount} writes for {rounds} saves");
        // Repeats are fine and gaps too: 0, 0, 4, 9 passes, while 4, 0 would mean an older copy
        // landed last.
        Assert.Equal(seen.OrderBy(n => n), seen);
        Assert.Empty(_dir.GetFiles("*.tmp"));
    }

    [Fact]
    public void Save_waits_for_a_write_still_running_and_then_writes_the_newest()
    {
        var store = PreferencesStore.Open(FilePath);
        Fill(store, 1);
        store.SaveInBackground();
        Fill(store, 2);

        store.Save();

        Assert.False(store.IsWriting);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, PreferencesStore.Open(FilePath).GetInt("round"));
    }

    [Fact]
    public void Nothing_unchanged_is_handed_to_the_writer()
    {
        var store = PreferencesStore.Open(FilePath);
        Fill(store, 1);
        store.Save();
        int writes = store.WriteCount;

        // Sets the values that are already stored, which must not count as a change.
        Fill(store, 1);
        store.SaveInBackground();

        Assert.False(store.IsWriting);
        Assert.Equal(writes, store.WriteCount);
    }
}
