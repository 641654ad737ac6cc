/*
 * Runs the game headless on a temporary folder in which a directory occupies the name of the save
 * or the lock, then checks the exit code, the text on standard error and the files left behind.
 */
using Lodgora.Desktop;

namespace Lodgora.Tests.Desktop;

/// <summary>A data folder in which nothing could be kept refuses the start with a message saying what is in the way.</summary>
[Collection(Lodgora.Tests.RunState.ProcessStateCollection.Name)]
public sealed class DataFolderTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("lodgora-folder-");

    public void Dispose()
    {
        try { _dir.Delete(true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("prefs.json", 8, "a folder is in the place of the save file")]
    [InlineData("lodgora.lock", 7, "a folder is in the place of the lock file")]
    public void A_folder_in_the_place_of_the_save_or_the_lock_refuses_the_start_and_says_so(string blocked, int expectedCode, string message)
    {
        string backup = Path.Combine(_dir.FullName, "prefs.json.bak");
        File.WriteAllText(backup, "{\"format\":\"lodgora-prefs\",\"version\":1,\"entries\":{\"CurrencyAmount\":{\"i\":900}}}");
        byte[] before = File.ReadAllBytes(backup);
        // CreateDirectory makes the whole chain, so the blocked name becomes a folder with
        // something in it, which a non-recursive delete could not clear away.
        Directory.CreateDirectory(Path.Combine(_dir.FullName, blocked, "inside"));

        var error = new StringWriter();
        var previous = Console.Error;
        // Console.Error is shared by the whole process, so the finally block restores it even when
        // Run throws.
        Console.SetError(error);
        int code;
        try { code = Program.Run(["--headless", "--frames", "30", "--data-dir", _dir.FullName]); }
        finally { Console.SetError(previous); }

        Assert.Equal(expectedCode, code);
        Assert.Contains(message, error.ToString());
        Assert.Contains(Path.Combine(_dir.FullName, blocked), error.ToString());
        Assert.Contains("Move it away", error.ToString());
        Assert.Equal(before, File.ReadAllBytes(backup));
        // File.Exists is false for a directory, so this also holds when prefs.json is the blocked
        // name.
        Assert.False(File.Exists(Path.Combine(_dir.FullName, "prefs.json")));
    }
}
