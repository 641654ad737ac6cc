using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The cargo boost: bought furniture is carried into its slot by itself while it runs.</summary>
public partial class RewardedCargoUIController
{
    private sealed class MoversState { public Action? MoversCalled; }
    private static MoversState Movers => World.Current.Services.Get<MoversState>();

    /// <summary>Raised each time the cargo boost is taken.</summary>
    public static event Action? MoversCalled { add => Movers.MoversCalled += value; remove => Movers.MoversCalled -= value; }

    public static void RaiseMoversCalled() => Movers.MoversCalled?.Invoke();

    /// <summary>True while the saved boost time is above 0 and the remote switch is on.</summary>
    public static bool RewardedCargoIsActive() => PlayerData.RewardedCargoRemainingTime > 0 && GameConfig.RewardedCargoEnabled.Value;
}
