/*
 * Holds an impression's values in an immutable record: they are set only at creation and compare
 * by content, and unset texts are empty except the currency.
 */
namespace Lodgora.Game;

/// <summary>One ad impression as the ads mediation reports it.</summary>
public sealed record VorImpressionData
{
    public string AdUnit { get; init; } = "";
    public string AdNetwork { get; init; } = "";
    public double Revenue { get; init; }
    public string Currency { get; init; } = "USD";
    public string AdFormat { get; init; } = "";
    public string Country { get; init; } = "";
    public string Placement { get; init; } = "";
    public string EcpmPayload { get; init; } = "";
}
