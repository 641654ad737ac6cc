/*
 * Records analytics calls as text lines through the base class and keeps the user card in a
 * dictionary that can be read back. Initialize stores the configuration at once, but IsInitialized
 * turns true only after the delay; until then Event records a dropped line instead of the event.
 */
using Lodgora.Engine;

namespace Lodgora.PhoneServices;

/// <summary>A stand-in that logs and keeps every call.</summary>
public sealed class StandInGameAnalytics(int seed = 1) : StandInService("GameAnalytics", seed), IGameAnalyticsService
{
    private readonly Dictionary<string, object> _userCard = new(StringComparer.Ordinal);

    public bool IsInitialized { get; private set; }
    public GameAnalyticsConfiguration? Configuration { get; private set; }
    public IReadOnlyDictionary<string, object> UserCard => _userCard;

    public void Initialize(string appKey, GameAnalyticsConfiguration configuration, Action? onInitialized)
    {
        Configuration = configuration;
        Call("Initialize" + (configuration.LogsEnabled ? " logs on" : " logs off") + (configuration.TrackingAllowed ? " tracking on" : " tracking off"));
        // The flag is set before the callback, so events sent from inside onInitialized are no
        // longer dropped.
        After(Delay, () =>
        {
            IsInitialized = true;
            onInitialized?.Invoke();
        });
    }

    public void SetUserId(string userId) => Call("SetUserId " + Lodgora.Engine.Platform.MaskId(userId));

    public void Event(string name, IReadOnlyDictionary<string, object?>? parameters = null)
        => Call(IsInitialized ? "Event " + name + Describe(parameters) : "Dropped (not initialised) " + name);

    public void SetUserCard(string key, object value)
    {
        _userCard[key] = value;
        Call("SetUserCard " + key);
    }

    public void UnsetUserCard(IReadOnlyList<string> keys)
    {
        // Keys that are not on the card are passed over, yet the log line still names them.
        foreach (var key in keys) _userCard.Remove(key);
        Call("UnsetUserCard " + string.Join(", ", keys));
    }

    public void SendBufferedEvents() => Call("SendBufferedEvents");

    /// <summary>
    /// Null or empty parameters add nothing; a pair a and 1.5 gives {a=1.5} after a leading space,
    /// ready to follow a name.
    /// </summary>
    internal static string Describe<T>(IReadOnlyDictionary<string, T>? parameters)
        => parameters is null || parameters.Count == 0 ? "" : " {" + string.Join(", ", parameters.Select(p => p.Key + "=" + Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture))) + "}";
}
