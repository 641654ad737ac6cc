/*
 * Turns purchases and custom events into one text line apiece for the base class's call list and
 * log, with numbers written in the invariant culture so that the machine's language does not
 * change them.
 */
using Lodgora.Engine;

namespace Lodgora.PhoneServices;

public sealed class StandInEngineAnalytics(int seed = 1) : StandInService("EngineAnalytics", seed), IEngineAnalyticsService
{
    /// <summary>Switched on unless a test switches it off.</summary>
    public bool Enabled { get; set; } = true;

    public void Transaction(string productId, decimal amount, string currency)
        => Call("Transaction " + productId + " " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + currency);

    public void CustomEvent(string name, IReadOnlyDictionary<string, object?> parameters) => Call("CustomEvent " + name + StandInGameAnalytics.Describe(parameters));
}
