using Lodgora.Engine;

namespace Lodgora.Desktop;

/// <summary>What is loaded into a fresh world when the program starts (the game's start-up, or the demo scene).</summary>
public interface IGameEntry
{
    void Load(World world, LaunchOptions options);
}

/// <summary>An entry that draws screen commands of its own on top of the canvas (the demo's panel).</summary>
public interface IOverlaySource
{
    void AppendDrawCommands(World world, List<UiDrawCommand> into);
}

public static class GameEntries
{
    /// <summary>The entry the program runs when none is given.</summary>
    public static Func<IGameEntry> Default { get; set; } = () => new LodgoraGame();
}
