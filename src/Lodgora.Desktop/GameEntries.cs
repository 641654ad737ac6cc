using Lodgora.Engine;

namespace Lodgora.Desktop;

/// <summary>The entry the program runs unless a test hands it its own.</summary>
public static class GameEntries
{
    /// <summary>The entry the program runs when none is given.</summary>
    public static Func<IGameEntry> Default { get; set; } = () => new LodgoraGame();
}
