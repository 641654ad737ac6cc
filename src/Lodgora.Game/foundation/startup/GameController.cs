using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Brings the game from a cold start to a playable level. When it is created it prepares the device
/// settings, loads the saved state, shows the loading panel and chooses the language; once the game-master
/// controller has the remote settings (from the server, the cached copy or the defaults) it runs
/// <see cref="InitializeGame"/>: the one-time grants, the remote sound defaults, the initialised signal and
/// the level hand-off. It also saves the dirty stats when the application pauses or quits.
/// </summary>
public partial class GameController : SingletonBehaviour<GameController>
{
    private sealed class RunState
    {
        public Action<bool>? Initialized;
        public Action? InsufficientFundOccured;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>The bundle version shown on the developer page.</summary>
    public const string BundleVersion = "1.29";

    /// <summary>The bundle version code shown on the developer page.</summary>
    public const string BundleVersionCode = "22";

    /// <summary>The build's client version as the game-master client compares it.</summary>
    public static float ClientVersion => float.Parse(BundleVersion, CultureInfo.InvariantCulture);

    public const int StarterGems = 10;
    public const int TargetFrameRate = 120;

    private bool _isInitialized;

    /// <summary>Raised when <see cref="IsInitialized"/> changes, with the new value.</summary>
    public static event Action<bool>? Initialized { add => S.Initialized += value; remove => S.Initialized -= value; }

    /// <summary>Raised by <see cref="InsufficientFunds"/>; the HUD's money counter shakes.</summary>
    public static event Action? InsufficientFundOccured { add => S.InsufficientFundOccured += value; remove => S.InsufficientFundOccured -= value; }

    public bool IsInitialized
    {
        get => _isInitialized;
        set
        {
            if (_isInitialized == value) return;
            _isInitialized = value;
            S.Initialized?.Invoke(value);
        }
    }

    protected override void OnAwake()
    {
        StartupWiring.Connect();

        CoroutineController.DoAfterFixedUpdate(() =>
        {
            Application.TargetFrameRate = TargetFrameRate;
            Application.VSyncCount = 0;
        });

        PlayerStats.Initialize(PlayerData.Stats);
        Platform.Haptics.Enabled = PlayerData.Vibration;
        Tween.DefaultUnscaled = false;

        Nav.Panel?.Open(GameContentTypes.LoadingPanel);

        if (!PlayerData.NoAdsPurchased) VorAdController.Instance?.StartBanner();
        VorFirebaseController.Initialize();
        VorFacebookController.Initialize();

        if (GameConfig.LocalizationEnabled) SetLocalization();

        InGameController.GameEnded -= OnGameEnded;
        InGameController.GameEnded += OnGameEnded;

        VorGmControllerBase.DoAfterInitialized(InitializeGame);
        DoAfterInitialized(() =>
        {
            if (Singleton<LeaderboardConfig>.Instance.LeaderboardEnabled) CorRewardsController.NotifyRewards();
        });
    }

    /// <summary>The start once the remote settings are known: grants, sound defaults, the signal and the level.</summary>
    public void InitializeGame()
    {
        if (PlayerData.RealRankScore == 0) PlayerData.RealRankScore = PlayerData.TotalRankScore;
        PlayerData.DailyLoginCurrentDate = DeviceClock.UtcNow.ToLocalTime();

        if (!PlayerData.StarterGemProvided)
        {
            PlayerData.ProvideStarterGem(StarterGems);
            PlayerData.StarterGemProvided = true;
        }

        if (!PlayerData.OtherCurrencyUIEnabled && PlayerData.UnlockedHouseCount >= 2) PlayerData.OtherCurrencyUIEnabled = true;

        ApplyRemoteSoundDefaults();

        IsInitialized = true;
        Log.Info("Game initialized: remote settings known, starter grants given.");
        LoadMiniGame();
        DoAfterDataLoaded(SetLocalization);

        VorGm.DoAfterInitialized(() =>
            VorPushNotificationController.AddTag("current_level", PlayerData.PrizeBoxLevel.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// The player's sound and music follow the remote switches on the first start; later only when a remote
    /// value itself changed, so the player's own choice stands until then.
    /// </summary>
    private static void ApplyRemoteSoundDefaults()
    {
        bool remoteMusic = GameConfig.MusicEnabled;
        bool remoteSound = GameConfig.SoundEnabled;
        if (!PlayerData.InitialSoundRemoteKeysChecked)
        {
            PlayerData.PreviousRemoteMusicEnabledValue = remoteMusic;
            PlayerData.PreviousRemoteSoundEnabledValue = remoteSound;
            PlayerData.MusicEnabled = remoteMusic;
            PlayerData.SoundEnabled = remoteSound;
            PlayerData.InitialSoundRemoteKeysChecked = true;
            return;
        }
        if (remoteMusic != PlayerData.PreviousRemoteMusicEnabledValue)
        {
            PlayerData.MusicEnabled = remoteMusic;
            PlayerData.PreviousRemoteMusicEnabledValue = remoteMusic;
        }
        if (remoteSound != PlayerData.PreviousRemoteSoundEnabledValue)
        {
            PlayerData.SoundEnabled = remoteSound;
            PlayerData.PreviousRemoteSoundEnabledValue = remoteSound;
        }
    }

    /// <summary>Runs the action at once when initialised, otherwise once when the game becomes initialised.</summary>
    public void DoAfterInitialized(Action action)
    {
        if (action is null) return;
        if (IsInitialized)
        {
            action();
            return;
        }
        void Handler(bool initialized)
        {
            if (!initialized || !IsInitialized) return;
            Initialized -= Handler;
            action();
        }
        Initialized += Handler;
    }

    /// <summary>Runs the callback once the game is initialised, tested every frame by the scheduler.</summary>
    public void DoAfterDataLoaded(Action callback) => CoroutineController.DoAfterCondition(() => IsInitialized, callback);

    /// <summary>The level hand-off: the crossfade covers the screen, the level loads, the crossfade clears.</summary>
    public void LoadMiniGame()
    {
        var fade = CrossfadeBehaviour.Instance;
        if (fade is null || !Alive(fade))
        {
            Log.Warning("The scene has no crossfade; the level loads uncovered.", this);
            InGameController.Instance?.Initialize(null);
            return;
        }
        fade.BeginTransition(() => InGameController.Instance?.Initialize(() => fade.EndTransition(null)));
    }

    /// <summary>
    /// The level-end path: the player is done with a finished level (won or lost). A level was ended, which the
    /// save keeps, and the first one ever is reported to analytics once per install.
    /// </summary>
    public void OnGameEnded(bool isSuccess)
    {
        _ = isSuccess;
        PlayerData.FirstLevelCompleted = true;
        VorAnalyticsController.ReportFirstLevelCompleted();
    }

    protected override void OnDestroy() => InGameController.GameEnded -= OnGameEnded;

    public void InsufficientFunds() => S.InsufficientFundOccured?.Invoke();

    /// <summary>Developer aid: moves the daily-login date by days, then hours.</summary>
    public void ChangeDailyLoginDate(int days, int hours)
        => PlayerData.DailyLoginCurrentDate = PlayerData.DailyLoginCurrentDate.AddDays(days).AddHours(hours);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PlayerStats.SaveDirtyStats(waitForWrite: true);
    }

    protected override void OnApplicationQuit()
    {
        PlayerStats.SaveDirtyStats(waitForWrite: true);
    }

    // ---------------------------------------------------------------- language
    //
    // The interface language: chosen at start and again once the remote settings are known, changed by the player
    // in the languages overlay, and English whenever the remote switch LocalizationEnabled is off.

    /// <summary>The order of the languages in the selection list; the saved SelectedLanguageIndex indexes it.</summary>
    [SerializeField] private List<Nationality> _orderedNationalities = Enum.GetValues<Nationality>().ToList();

    private Nationality _currentNationality;

    /// <summary>Raised when <see cref="CurrentLocalization"/> is set; texts localise again.</summary>
    public event Action? LanguageChanged;

    public IReadOnlyList<Nationality> OrderedNationalities => _orderedNationalities;

    /// <summary>Chooses and applies the language (the device language the first time, the stored selection later).</summary>
    public void SetLocalization()
    {
        var languages = LanguageController.Instance;
        if (languages is null)
        {
            if (!GameConfig.LocalizationEnabled) Localization.SetLanguage("English");
            return;
        }
        languages.ApplyLanguage(_orderedNationalities);
    }

    /// <summary>Stores the position of the nationality in the selection list as the saved selection.</summary>
    public void SetSelectedLanguageIndex(Nationality nationality) => LanguageController.SetSelectedLanguageIndex(_orderedNationalities, nationality);

    /// <summary>
    /// Get: the nationality whose code matches the current language (Brazil when none does).
    /// Set: applies the nationality's language and raises <see cref="LanguageChanged"/>.
    /// </summary>
    public Nationality CurrentLocalization
    {
        get
        {
            var languages = LanguageController.Instance;
            return languages is null ? Nationality.Brazil : languages.GetNationalityByCode(Localization.CurrentLanguageCode).Nationality;
        }
        set
        {
            _currentNationality = value;
            string? code = LanguageController.Instance?.CodeOf(value);
            if (code is not null) Localization.SetLanguage(code);
            LanguageChanged?.Invoke();
        }
    }

    /// <summary>The last nationality set through <see cref="CurrentLocalization"/>.</summary>
    public Nationality LastSetNationality => _currentNationality;
}
