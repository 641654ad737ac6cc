namespace Lodgora.Game;

/// <summary>The cargo boost: bought furniture is carried into its slot by itself while it runs.</summary>
public partial class RewardedCargoUIController
{
    /// <summary>True while the saved boost time is above 0 and the remote switch is on.</summary>
    public static bool RewardedCargoIsActive() => PlayerData.RewardedCargoRemainingTime > 0 && GameConfig.RewardedCargoEnabled.Value;
}
