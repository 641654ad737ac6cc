namespace Lodgora.Engine;

/// <summary>
/// The save file cannot be kept where it belongs (a folder of its name is in its place): nothing played could be
/// saved, so the store refuses to open rather than let the game run on.
/// </summary>
public sealed class SaveLocationException(string path, string message) : IOException(message)
{
    /// <summary>The save file's path.</summary>
    public string SavePath { get; } = path;
}
