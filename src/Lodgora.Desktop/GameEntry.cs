using Lodgora.Engine;

namespace Lodgora.Desktop;

/// <summary>What is loaded into a fresh world when the program starts (the game's start-up, or a test's own scene).</summary>
public interface IGameEntry
{
    void Load(World world, LaunchOptions options);
}

public static class GameEntries
{
    /// <summary>The entry the program runs when none is given.</summary>
    public static Func<IGameEntry> Default { get; set; } = () => new LodgoraGame();
}
