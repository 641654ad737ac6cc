using System.Text;

namespace Lodgora.Desktop;

/// <summary>
/// One game per data folder: the running game holds "lodgora.lock" in it, locked against every other opener, so a
/// second game on the same folder is refused instead of the two overwriting each other's saves. The system drops
/// the lock when the game ends in any way, a kill included; the file itself stays.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lodgora.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the folder's lock; null with the reason as a message for the player when another game holds it.</summary>
    public static DataFolderLock? TryTake(string dataDir, out string? refusal)
    {
        string path = Path.Combine(dataDir, FileName);
        if (Directory.Exists(path))
        {
            refusal = $"Lodgora: cannot start: a folder is in the place of the lock file \"{path}\" that keeps a second game off the " +
                      $"data folder \"{dataDir}\". Move it away, or start the game with another --data-dir.";
            return null;
        }
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // Who holds it, for whoever looks.
                stream.SetLength(0);
                stream.Write(Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
                stream.Flush();
            }
            catch (IOException) { }
            refusal = null;
            return new DataFolderLock(stream);
        }
        catch (IOException e)
        {
            refusal = $"Lodgora: another game is already running on the data folder \"{dataDir}\" (it holds \"{path}\"): " +
                      $"close that game first, or start this one with another --data-dir. ({e.Message})";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            refusal = $"Lodgora: cannot start: the lock file \"{path}\" of the data folder \"{dataDir}\" cannot be opened for writing " +
                      $"({e.Message}): the folder or the file is not writable by this user. Start the game with another --data-dir.";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
