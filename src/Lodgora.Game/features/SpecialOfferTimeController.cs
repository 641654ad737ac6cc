using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The special offer's remaining time, in seconds.</summary>
public partial class SpecialOfferTimeController
{
    private sealed class State { public double Remaining; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Seconds until the special offer expires; 0 when no offer runs.</summary>
    public static double RemainingTimeToSpecialOfferExpire { get => S.Remaining; set => S.Remaining = Math.Max(0, value); }
}
