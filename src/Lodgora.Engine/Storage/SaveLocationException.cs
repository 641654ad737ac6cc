namespace Lodgora.Engine;

/// <summary>
/// The save file cannot be used where it belongs (a folder of its name is in its place, or the file is there but
/// cannot be read): nothing played could be saved, or only over a save that was never read, so the store refuses
/// to open rather than let the game run on. The message says what is wrong and what to do about it.
/// </summary>
public sealed class SaveLocationException(string path, string message) : IOException(message)
{
    /// <summary>The save file's path.</summary>
    public string SavePath { get; } = path;
}
