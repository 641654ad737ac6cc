using Lodgora.Engine;

namespace Lodgora.PhoneServices;

/// <summary>The engine's own analytics: custom events with parameters, and store transactions.</summary>
public interface IEngineAnalyticsService
{
    /// <summary>Whether the service is switched on for this build.</summary>
    bool Enabled { get; }
    void CustomEvent(string name, IReadOnlyDictionary<string, object?> parameters);
    /// <summary>A store purchase: the product, its price as a number and the store's currency code.</summary>
    void Transaction(string productId, decimal amount, string currency);
}
