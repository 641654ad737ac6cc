using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Connects the save model's reports to the services that hear them (analytics, attribution, push,
/// leaderboards, the HUD counters) and the navigation screens to the saved settings. Run by the start-up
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

    /// <summary>The settings popup and the languages overlay read and write the save model (after the stats are loaded).</summary>
    public static void ConnectSavedSettings()
    {
        KeepNavigationDefaults();
        // The screens may be built before the stats are loaded (a new scene): until then they see a first start's values.
        NavigationServices.GetVibration = () => !Loaded || PlayerData.Vibration;
        NavigationServices.SetVibration = v => { if (Loaded) PlayerData.Vibration = v; };
        NavigationServices.GetSoundEnabled = () => !Loaded || PlayerData.SoundEnabled;
        NavigationServices.SetSoundEnabled = v => { if (Loaded) PlayerData.SoundEnabled = v; };
        NavigationServices.GetMusicEnabled = () => Loaded && PlayerData.MusicEnabled;
        NavigationServices.SetMusicEnabled = v => { if (Loaded) PlayerData.MusicEnabled = v; };
        NavigationServices.GetFirstSettingsPopupOpened = () => Loaded && PlayerData.FirstSettingsPopupOpened;
        NavigationServices.SetFirstSettingsPopupOpened = v => { if (Loaded) PlayerData.FirstSettingsPopupOpened = v; };
        NavigationServices.GetSelectedLanguageIndex = () => Loaded ? PlayerData.SelectedLanguageIndex : 0;
        NavigationServices.GetDeviceLanguageTaken = () => Loaded && PlayerData.DeviceLanguageTaken;
        NavigationServices.RemoteSoundEnabled = () => GameConfig.SoundEnabled;
        NavigationServices.RemoteMusicEnabled = () => GameConfig.MusicEnabled;
        NavigationServices.SoundUIBarEnabled = () => GameConfig.SoundUIBarEnabled;
        NavigationServices.MusicUIBarEnabled = () => GameConfig.MusicUIBarEnabled;
        NavigationServices.LocalizationEnabled = () => GameConfig.LocalizationEnabled;
        NavigationServices.ChooseLanguage = ChooseLanguage;

        NavigationServices.HasConnection = () => InternetConnectionController.HasConnection;
        NavigationServices.SubscribeConnection = handler =>
        {
            InternetConnectionController.StatusChanged += handler;
            return () => InternetConnectionController.StatusChanged -= handler;
        };

        NavigationServices.PlayPopupSlideOpen = () => Sound()?.PlayPopupSlideOpen();
        NavigationServices.PlayPopupSlideClose = () => Sound()?.PlayPopupSlideClose();
        NavigationServices.ToggleMusic = on => Sound()?.ToggleMusic(on);

        NavigationServices.PolicyUrl = () => ProfileController.Instance?.PolicyUrl ?? ProfileController.DefaultPolicyUrl;
        NavigationServices.SaveProfileInformation = (name, picture) =>
        {
            if (ProfileController.Instance is { } profile) profile.SaveProfileInformation(name, picture);
        };
        ProfileController.PlayerNameSaved -= SavePlayerName;
        ProfileController.PlayerNameSaved += SavePlayerName;
        ProfileController.ProfilePictureSaved -= SaveProfilePicture;
        ProfileController.ProfilePictureSaved += SaveProfilePicture;
    }

    private static SoundManager? Sound() => World.HasCurrent && SoundManager.HasInstance ? SoundManager.Instance : null;

    private static void SavePlayerName(string name) => LeaderboardDataTavo.PlayerName = name;

    private static void SaveProfilePicture(int index) => LeaderboardDataTavo.ProfilePicture = index;

    /// <summary>The languages overlay's choice: the saved selection, then the language itself.</summary>
    private static void ChooseLanguage(int index, string code)
    {
        if (Loaded) PlayerData.SelectedLanguageIndex = index;
        var game = World.HasCurrent && GameController.HasInstance ? GameController.Instance : null;
        var nationality = LanguageController.HasInstance ? LanguageController.Instance?.GetNationalityByCode(code) : null;
        if (game is not null && nationality is { Found: true } n) game.CurrentLocalization = n.Nationality;
        else Localization.SetLanguage(code);
    }

    private static bool Loaded => PlayerStats.IsInitialized;

    private static Action? s_restoreNavigation;

    static StartupWiring() => GameStatics.Register(RestoreNavigationDefaults);

    /// <summary>Keeps the navigation's own services once, so that a reset of the game's statics puts them back.</summary>
    private static void KeepNavigationDefaults()
    {
        if (s_restoreNavigation is not null) return;
        var fields = typeof(NavigationServices).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => !f.IsInitOnly && typeof(Delegate).IsAssignableFrom(f.FieldType)).ToArray();
        var values = fields.Select(f => f.GetValue(null)).ToArray();
        s_restoreNavigation = () =>
        {
            for (int i = 0; i < fields.Length; i++) fields[i].SetValue(null, values[i]);
        };
    }

    /// <summary>Gives the navigation screens their own services back (the end of a run).</summary>
    public static void DisconnectSavedSettings() => RestoreNavigationDefaults();

    private static void RestoreNavigationDefaults()
    {
        var restore = s_restoreNavigation;
        s_restoreNavigation = null;
        restore?.Invoke();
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
