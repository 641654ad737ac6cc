using Lodgora.Engine;

namespace Lodgora.Desktop;

/// <summary>What is loaded into a fresh world when the program starts (the game's start-up, or a test's own scene).</summary>
public interface IGameEntry
{
    void Load(World world, LaunchOptions options);

    /// <summary>
    /// For the window bench: sets the loaded game going in full swing (guests let into every free house, staff,
    /// pedestrians), called again now and then while it runs; false when the entry has no such state.
    /// </summary>
    bool KeepBusy(World world) => false;

    /// <summary>
    /// For the window bench: opens (true) or closes the screen with a live camera preview; false when that screen
    /// cannot be shown (yet).
    /// </summary>
    bool ShowPreview(World world, bool shown) => false;
}
