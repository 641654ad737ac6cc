using Lodgora.Engine;

namespace Lodgora.Desktop;

/// <summary>What is loaded into a fresh world when the program starts (the game's start-up, or a test's own scene).</summary>
public interface IGameEntry
{
    void Load(World world, LaunchOptions options);
}
