using Lodgora.Engine;

namespace Lodgora.PhoneServices;

/// <summary>The game-analytics service: progress and economy events of an identified player, and the player's user card.</summary>
public interface IGameAnalyticsService
{
    bool IsInitialized { get; }
    /// <summary>Starts the service with its configuration; <paramref name="onInitialized"/> comes later.</summary>
    void Initialize(string appKey, GameAnalyticsConfiguration configuration, Action? onInitialized);
    void SetUserId(string userId);
    void Event(string name, IReadOnlyDictionary<string, object?>? parameters = null);
    /// <summary>Sets one property of the player's user card: a bool, a 64-bit integer, a double or a text.</summary>
    void SetUserCard(string key, object value);
    void UnsetUserCard(IReadOnlyList<string> keys);
    /// <summary>Sends the events it holds back now.</summary>
    void SendBufferedEvents();
}
