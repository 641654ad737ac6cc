using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Connects the save model's reports to the services that hear them (analytics, attribution, push,
/// leaderboards, the HUD counters). Run by the start-up
/// controller on every start; connecting twice keeps one subscription each.
/// </summary>
public static class StartupWiring
{
    /// <summary>The wallet's and the level setter's reports.</summary>
    public static void Connect()
    {
        PlayerData.CurrencyAccrued -= VorDTDController.CurrencyAccrual;
        PlayerData.CurrencyAccrued += VorDTDController.CurrencyAccrual;
        PlayerData.VirtualCurrencyPaid -= VorDTDController.VirtualCurrencyPayment;
        PlayerData.VirtualCurrencyPaid += VorDTDController.VirtualCurrencyPayment;
        PlayerData.LevelReached -= SendLevelReached;
        PlayerData.LevelReached += SendLevelReached;
        PlayerData.PushTagRequested -= VorPushNotificationController.AddTag;
        PlayerData.PushTagRequested += VorPushNotificationController.AddTag;
        PlayerData.LeaderboardScoreGained -= IncreaseLeagueScore;
        PlayerData.LeaderboardScoreGained += IncreaseLeagueScore;
        PlayerData.LeaderboardScoreEnabled = LeagueScoreEnabled;
        PlayerData.CounterDelayRunner = RunInCounter;
    }

    private static void SendLevelReached(int level)
    {
        VorFirebaseController.SendLevelReachedEvent(level);
        VorFacebookController.SendLevelReachedEvent(level);
        if (VorGMAppsFlyerController.HasInstance) VorGMAppsFlyerController.Instance?.SendLevelReachedEvent(level);
    }

    private static void IncreaseLeagueScore(long delta)
    {
        if (LeaderboardControllerTavo.HasInstance) LeaderboardControllerTavo.Instance?.IncreaseScore(delta);
    }

    private static bool LeagueScoreEnabled()
    {
        var config = Singleton<LeaderboardConfig>.Instance;
        return config.LeaderboardEnabled && !config.LeaderboardProgressPopupOnLevelStart;
    }

    /// <summary>Runs a balance increase inside the HUD counter of that balance (or directly without a HUD).</summary>
    private static void RunInCounter(WalletCurrency currency, Action increase)
    {
        var panel = World.HasCurrent && InGameController.HasInstance ? InGameController.Instance?.InGamePanel : null;
        CurrencyElementBase? counter = currency switch
        {
            WalletCurrency.MainCurrency => panel?.mainCurrencyElement,
            WalletCurrency.Ticket => panel?.ticketCurrencyElement,
            _ => panel?.gemCurrencyElement,
        };
        if (counter is null || !EngineObject.Alive(counter)) increase();
        else counter.UpdateWithMovingCoinDelay(increase);
    }
}
