/*
 * Decides which HUD parts are visible and turns taps on them into popup requests. The layout nodes
 * must be handed in first through the Set methods; Open then refreshes the level line and the
 * profile corner, and CheckButtonInitialize starts the delayed button checks. A feature check that
 * fails hides its button and subscribes itself to its remote switch, while UpdateButtonStatus
 * repeats it when its pad changes, so the button can appear whichever condition comes last. Phone,
 * mission and stat events are followed only while the component is enabled, but the switch
 * subscriptions last until OnDestroy.
 */
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The HUD shown during play (content type "InGamePanel"): the level line, the three wallet counters and the
/// feature buttons. A feature button shows once its town pad is bought and its remote switch is on; the shop,
/// ticket and gem counters and the upgrade button once the player owns a second house. The side groups hide
/// while a phone or the mission popup is on screen.
/// </summary>
public partial class InGamePanel : PanelView
{
    /// <summary>The delay (real time) of the button check after the level asked for it.</summary>
    public const float ButtonCheckDelay = 2f;
    public const float WheelButtonDelay = 1f;
    /// <summary>
    /// Seconds between two attempts to present the special offer; ToggleSpecialOffer keeps calling
    /// itself at this pace until its conditions end the loop.
    /// </summary>
    public const float SpecialOfferRetry = 5f;
    public const float FastForwardScale = 10f;
    public const string DailyRewardPopup = "DailyRewardPopup";
    public const string LeaderboardPopup = "LeaderboardPopup";

    /// <summary>
    /// These nodes arrive through SetParts, SetGroups and SetButtons. They are nullable and each
    /// use checks for null, so a node that was not wired is skipped without an exception.
    /// </summary>
    [SerializeField] private Text? _levelText;
    [SerializeField] private GameObject? _timeScaleButton;
    [SerializeField] private Canvas? _rightGroupCanvas;
    [SerializeField] private Canvas? _leftGroupCanvas;
    [SerializeField] private GameObject? _oldProfileUI;
    [SerializeField] private GameObject? _newProfileUI;
    [SerializeField] private GameObject? _mapButton;
    [SerializeField] private GameObject? _leaderboardButtonHolder;
    [SerializeField] private GameObject? _missionButtonHolder;
    [SerializeField] private GameObject? _fortuneWheelHolder;
    [SerializeField] private GameObject? _skinButtonHolder;
    [SerializeField] private GameObject? _playerUpgradeButtonHolder;
    [SerializeField] private GameObject? _currencyElement;
    [SerializeField] private GameObject? _ticketElement;
    [SerializeField] private Transform? _backgroundBlacken;
    [SerializeField] private Transform? _currencyGroupRight;
    [SerializeField] private Transform? _currencyGroupLeft;
    [SerializeField] private GameObject? _gemElement;
    [SerializeField] private GameObject? _iapShopButton;
    [SerializeField] private GameObject? _noAdsButton;
    [SerializeField] private GameObject? _specialOfferButton;

    // The three counters the wallet reaches when a gain waits for flying coins.
    public CurrencyElementBase? mainCurrencyElement;
    public CurrencyElementBase? ticketCurrencyElement;
    public CurrencyElementBase? gemCurrencyElement;
    /// <summary>
    /// Holds the speed that was asked for, not the one reached: it flips at the tap, while the time
    /// scale needs another second to follow.
    /// </summary>
    private bool _isFastForward;

    public CurrencyElementBase? MainCurrencyElement => mainCurrencyElement;
    public CurrencyElementBase? TicketCurrencyElement => ticketCurrencyElement;
    public CurrencyElementBase? GemCurrencyElement => gemCurrencyElement;

    /// <summary>True once the button check after <see cref="CheckButtonInitialize"/> has run.</summary>
    public bool ButtonsChecked { get; private set; }

    public bool IsFastForward => _isFastForward;

    /// <summary>The feature buttons by name, for the scene wiring and the tests.</summary>
    public GameObject? MapButton => _mapButton;
    public GameObject? LeaderboardButton => _leaderboardButtonHolder;
    public GameObject? MissionButton => _missionButtonHolder;
    public GameObject? FortuneWheelButton => _fortuneWheelHolder;
    public GameObject? SkinButton => _skinButtonHolder;
    public GameObject? PlayerUpgradeButton => _playerUpgradeButtonHolder;
    public GameObject? ShopButton => _iapShopButton;
    public GameObject? NoAdsButton => _noAdsButton;
    public GameObject? SpecialOfferButton => _specialOfferButton;
    public GameObject? TimeScaleButton => _timeScaleButton;
    /// <summary>
    /// A canvas that was not wired counts as shown, so with both missing the result is true.
    /// </summary>
    public bool GroupsShown => (_rightGroupCanvas?.Enabled ?? true) && (_leftGroupCanvas?.Enabled ?? true);

    /// <summary>Scene wiring of the layout nodes (the builder sets them).</summary>
    public void SetParts(Text? levelText, GameObject? ticketElement, GameObject? gemElement)
    {
        _levelText = levelText;
        _ticketElement = ticketElement;
        _gemElement = gemElement;
    }

    /// <summary>Scene wiring of the groups and the profile corners.</summary>
    public void SetGroups(Canvas? right, Canvas? left, Transform? currencyRight, Transform? currencyLeft, Transform? blacken,
        GameObject? currency, GameObject? oldProfile, GameObject? newProfile)
    {
        _rightGroupCanvas = right;
        _leftGroupCanvas = left;
        _currencyGroupRight = currencyRight;
        _currencyGroupLeft = currencyLeft;
        _backgroundBlacken = blacken;
        _currencyElement = currency;
        _oldProfileUI = oldProfile;
        _newProfileUI = newProfile;
    }

    /// <summary>Scene wiring of the feature buttons.</summary>
    public void SetButtons(GameObject? map, GameObject? leaderboard, GameObject? mission, GameObject? wheel, GameObject? skin,
        GameObject? upgrade, GameObject? shop, GameObject? noAds, GameObject? specialOffer, GameObject? timeScale)
    {
        _mapButton = map;
        _leaderboardButtonHolder = leaderboard;
        _missionButtonHolder = mission;
        _fortuneWheelHolder = wheel;
        _skinButtonHolder = skin;
        _playerUpgradeButtonHolder = upgrade;
        _iapShopButton = shop;
        _noAdsButton = noAds;
        _specialOfferButton = specialOffer;
        _timeScaleButton = timeScale;
    }

    /// <summary>
    /// Asks HasInstance before touching Instance. Without a manager the result is null, each pad
    /// read through it is null too, and Bought then answers false, which keeps the pad's button
    /// hidden.
    /// </summary>
    private static AreaManager? Areas => AreaManager.HasInstance ? AreaManager.Instance : null;

    private static bool Bought(AreaUnlocker? pad) => pad is not null && Alive(pad) && pad.CurrentState == AreaUnlockState.Unlocked;

    private static RemoteBool LeaderboardSwitch => Singleton<LeaderboardConfig>.Instance.LeaderboardEnabledSetting;

    /// <summary>
    /// Every subscription made here has its counterpart in OnDisable; add new ones in both places,
    /// or a disabled panel keeps receiving the event.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        PhonePanelBase.PhonePanelStatusChanged += OnPhonePanelStatusChanged;
        MissionPopup.MissionPopupOpened += OnMissionPopupOpened;
        MissionPopup.MissionPopupClosed += OnMissionPopupClosed;
        AreaManager.NewAreaUnlocked += UpdateButtonStatus;
        GameConfig.TicketSystemEnabled.ValueUpdated += ToggleTicketCurrency;
        // The stat is looked up by name, and if the registry has no such entry the panel simply
        // does not listen. OnDisable must use the same key to find the same stat again.
        if (PlayerStats.Registry.TryGetValue("OtherCurrencyUIEnabled", out var stat)) stat.Changed += OnOtherCurrencyStatChanged;
        // The upgrade button is set here because CheckButtons leaves it out; later it changes
        // through OtherCurrencyUIEnabled.
        _playerUpgradeButtonHolder?.SetActive(PlayerData.OtherCurrencyUIEnabled);
        Localization.LanguageChanged += SetLevelText;
    }

    protected override void OnDisable()
    {
        PhonePanelBase.PhonePanelStatusChanged -= OnPhonePanelStatusChanged;
        MissionPopup.MissionPopupOpened -= OnMissionPopupOpened;
        MissionPopup.MissionPopupClosed -= OnMissionPopupClosed;
        AreaManager.NewAreaUnlocked -= UpdateButtonStatus;
        GameConfig.TicketSystemEnabled.ValueUpdated -= ToggleTicketCurrency;
        if (PlayerStats.Registry.TryGetValue("OtherCurrencyUIEnabled", out var stat)) stat.Changed -= OnOtherCurrencyStatChanged;
        Localization.LanguageChanged -= SetLevelText;
        base.OnDisable();
    }

    /// <summary>
    /// Removes the handlers that the checks add when a button is not allowed yet. They are not
    /// dropped in OnDisable, so a disabled panel still reacts to a switch. Removing a handler that
    /// was not added does nothing, so the current state of each check need not be known.
    /// </summary>
    protected override void OnDestroy()
    {
        GameConfig.MissionSystemEnabled.ValueUpdated -= CheckMissionSystemEnabled;
        GameConfig.MapUIEnabled.ValueUpdated -= CheckMapUI;
        GameConfig.FortuneWheelEnabled.ValueUpdated -= CheckFortuneWheel;
        GameConfig.SkinCustomizationEnabled.ValueUpdated -= CheckSkinsButton;
        GameConfig.IAPEnabled.ValueUpdated -= CheckIAPEnabled;
        // The leaderboard switch is reached through a singleton, unlike the others, so it is only
        // touched while a world exists.
        if (World.HasCurrent) LeaderboardSwitch.ValueUpdated -= CheckLeaderBoard;
        FindHouseMiniGameManager.MiniGameFinished -= MiniGameFinished;
        base.OnDestroy();
    }

    public override void Open(PanelParams parameters)
    {
        SetLevelText();
        bool newProfile = GameConfig.NewProfileUIEnabled;
        _newProfileUI?.SetActive(newProfile);
        _oldProfileUI?.SetActive(!newProfile);
        CheckDailyLogin();
        base.Open(parameters);
    }

    /// <summary>The level line, "LEVEL {0}" in the player's language.</summary>
    private void SetLevelText()
    {
        if (_levelText is not null) _levelText.Value = Localization.Get(LevelTerm, ("Level", PlayerData.PlayerLevel));
    }

    public const string LevelTerm = "Profile&Settings/LEVEL";

    public string LevelLine => _levelText?.Value ?? "";

    /// <summary>The base close, then the closed hook.</summary>
    public override void Close()
    {
        base.Close();
        OnClosed();
    }

    /// <summary>
    /// T only shows or hides the fast-forward button; the speed itself changes when that button is
    /// tapped.
    /// </summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.T) && _timeScaleButton is not null) _timeScaleButton.SetActive(!_timeScaleButton.ActiveSelf);
    }

    // ------------------------------------------------------------ daily login

    private void CheckDailyLogin()
    {
        if (GameConfig.FindHouseMiniGameEnabled && !PlayerData.FirstFindHouseMiniGameCompleted)
        {
            // While the first mini game is still to be completed, the daily reward waits for its
            // end. Removing before adding keeps a single subscription even if Open runs several
            // times.
            FindHouseMiniGameManager.MiniGameFinished -= MiniGameFinished;
            FindHouseMiniGameManager.MiniGameFinished += MiniGameFinished;
            return;
        }
        // The current time is cut to midnight before the subtraction, so hours played on the same
        // day do not count. With a last login on day 3 at 00:00, day 3 at 23:00 gives 0 and no
        // popup, while day 4 at 09:00 gives 1 and registers it.
        if (GameConfig.DailyLoginEnabled && PlayerData.FirstCustomerSpawned
            && (PlayerData.DailyLoginCurrentDate.Date - PlayerData.LastDailyLogin).TotalDays > 0)
            RegisterPopup(DailyRewardPopup);
    }

    /// <summary>
    /// Works once: it unsubscribes first, so the end of a later mini game does not ask for the
    /// reward again unless CheckDailyLogin has subscribed anew.
    /// </summary>
    private void MiniGameFinished()
    {
        FindHouseMiniGameManager.MiniGameFinished -= MiniGameFinished;
        if (Alive(this)) CheckDailyLoginAfterMiniGame();
    }

    /// <summary>
    /// Applies the same day rule without asking about the mini game, so the outcome does not depend
    /// on whether the completed flag was already stored when the event was raised.
    /// </summary>
    private void CheckDailyLoginAfterMiniGame()
    {
        if (GameConfig.DailyLoginEnabled && PlayerData.FirstCustomerSpawned
            && (PlayerData.DailyLoginCurrentDate.Date - PlayerData.LastDailyLogin).TotalDays > 0)
            RegisterPopup(DailyRewardPopup);
    }

    // ------------------------------------------------------------ button check

    /// <summary>Two seconds later (real time) shows or hides the HUD's parts.</summary>
    public void CheckButtonInitialize() => CoroutineController.DoAfterGivenTime(ButtonCheckDelay, CheckButtons);

    /// <summary>
    /// Runs after a wait in which the panel may have been destroyed, hence the Alive test.
    /// ButtonsChecked is set last, so whoever reads true knows that each check above has run once.
    /// </summary>
    private void CheckButtons()
    {
        if (!Alive(this)) return;
        CheckMissionSystemEnabled();
        CheckMapUI();
        CheckLeaderBoard();
        CheckFortuneWheel();
        CheckSkinsButton();
        ToggleTicketCurrency();
        ToggleGemCurrency();
        CheckIAPEnabled();
        ButtonsChecked = true;
    }

    /// <summary>
    /// Shows the button if the pad is bought and the switch is on; otherwise hides it and waits for
    /// the switch. The handler is removed first, so repeated calls never stack up subscriptions,
    /// and "self" must be the calling method or that removal finds nothing. Example: pad bought,
    /// switch off, so the button hides and the check subscribes; the switch turns on, the check
    /// runs again, shows the button and stays unsubscribed. From then on a change of the switch
    /// alone does not call it.
    /// </summary>
    private void FeatureCheck(RemoteBool toggle, Action self, AreaUnlocker? pad, GameObject? button)
    {
        toggle.ValueUpdated -= self;
        if (!Alive(this)) return;
        if (Bought(pad) && toggle) button?.SetActive(true);
        else
        {
            button?.SetActive(false);
            toggle.ValueUpdated += self;
        }
    }

    /// <summary>
    /// The pad is read anew at each call, so a check that ran before the area manager existed finds
    /// the pad when it is repeated.
    /// </summary>
    public void CheckMissionSystemEnabled() => FeatureCheck(GameConfig.MissionSystemEnabled, CheckMissionSystemEnabled, Areas?.MissionUIUnlocker, _missionButtonHolder);

    public void CheckMapUI() => FeatureCheck(GameConfig.MapUIEnabled, CheckMapUI, Areas?.MapUIUnlocker, _mapButton);

    public void CheckLeaderBoard() => FeatureCheck(LeaderboardSwitch, CheckLeaderBoard, Areas?.LeaderboardUIUnlocker, _leaderboardButtonHolder);

    public void CheckSkinsButton() => FeatureCheck(GameConfig.SkinCustomizationEnabled, CheckSkinsButton, Areas?.SkinButtonUnlocker, _skinButtonHolder);

    /// <summary>
    /// Follows the pattern of FeatureCheck but is written out, because success here starts a delay
    /// and may bring up a popup as well.
    /// </summary>
    public void CheckFortuneWheel()
    {
        var toggle = GameConfig.FortuneWheelEnabled;
        toggle.ValueUpdated -= CheckFortuneWheel;
        if (!Alive(this)) return;
        if (Bought(Areas?.WheelButtonUnlocker) && toggle)
        {
            CoroutineController.DoAfterGivenTime(WheelButtonDelay, () =>
            {
                if (!Alive(this)) return;
                _fortuneWheelHolder?.SetActive(true);
                // Saved wheel rewards bring up their popup as soon as the button appears. It is
                // registered with Queue, where the other popups of this panel use the default
                // Stack.
                if (PlayerData.FortuneWheelRewardSave.Count > 0)
                    RegisterPopup(GameContentTypes.FortuneWheelRewardPopup, NavigationType.Queue);
            });
        }
        else
        {
            _fortuneWheelHolder?.SetActive(false);
            toggle.ValueUpdated += CheckFortuneWheel;
        }
    }

    /// <summary>The ticket counter shows once the ticket system is on and the player owns a second house.</summary>
    public void ToggleTicketCurrency() => _ticketElement?.SetActive(GameConfig.TicketSystemEnabled && PlayerData.OtherCurrencyUIEnabled);

    /// <summary>The gem counter shows once the gem system is on and the player owns a second house.</summary>
    public void ToggleGemCurrency() => _gemElement?.SetActive(GameConfig.GemSystemEnabled && PlayerData.OtherCurrencyUIEnabled);

    /// <summary>
    /// Listens to the switch only while purchases are off. When they are on, the shop button still
    /// needs the second house, and the no-ads and special offer buttons apply further conditions of
    /// their own.
    /// </summary>
    public void CheckIAPEnabled()
    {
        GameConfig.IAPEnabled.ValueUpdated -= CheckIAPEnabled;
        if (!Alive(this)) return;
        if (GameConfig.IAPEnabled)
        {
            _iapShopButton?.SetActive(PlayerData.OtherCurrencyUIEnabled);
            ToggleNoAdsButton(true);
            ToggleSpecialOffer(true);
        }
        else
        {
            _iapShopButton?.SetActive(false);
            ToggleNoAdsButton(false);
            ToggleSpecialOffer(false);
            GameConfig.IAPEnabled.ValueUpdated += CheckIAPEnabled;
        }
    }

    /// <summary>
    /// Set at the first stat change that finds the flag on, so later changes of the stat do not
    /// repeat the refresh.
    /// </summary>
    private bool _otherCurrencyShown;

    private void OnOtherCurrencyStatChanged()
    {
        if (_otherCurrencyShown || !PlayerData.OtherCurrencyUIEnabled) return;
        _otherCurrencyShown = true;
        OtherCurrencyUIEnabled();
    }

    /// <summary>The second house was bought: the skins, gem, shop, ticket and upgrade parts are looked at again.</summary>
    public void OtherCurrencyUIEnabled()
    {
        CheckSkinsButton();
        ToggleGemCurrency();
        // Only the purchase switch is asked, because the stat handler calls this method after it
        // has found the second-house flag on.
        _iapShopButton?.SetActive(GameConfig.IAPEnabled);
        ToggleTicketCurrency();
        _playerUpgradeButtonHolder?.SetActive(PlayerData.OtherCurrencyUIEnabled);
    }

    /// <summary>
    /// The argument can only forbid the button, not force it: with true, forced ads must be active,
    /// nothing purchased yet, the no-ads popup already shown once and purchases enabled.
    /// </summary>
    public void ToggleNoAdsButton(bool toggle)
        => _noAdsButton?.SetActive(toggle && VorAdController.IsForcedAdsActive && !PlayerData.NoAdsPurchased
            && PlayerData.NoAdsPopupShown && GameConfig.IAPEnabled);

    /// <summary>
    /// Does two jobs: it tries to present the offer popup for the first time, and it shows the
    /// button that reopens the offer afterwards. With false it just hides the button and starts no
    /// timer.
    /// </summary>
    public void ToggleSpecialOffer(bool toggle)
    {
        if (!toggle)
        {
            _specialOfferButton?.SetActive(false);
            return;
        }
        bool wheelPad = Bought(Areas?.WheelButtonUnlocker);
        // As long as the offer has not been shown, each pass plans the next one. If another popup
        // is open after 5 s, nothing is registered, the method calls itself and waits 5 s more.
        // The loop ends when a pass finds SpecialOfferShown set; this method only reads that flag.
        if (VorGm.IsInitialized && !PlayerData.SpecialOfferShown && wheelPad)
        {
            CoroutineController.DoAfterGivenTime(SpecialOfferRetry, () =>
            {
                if (!Alive(this)) return;
                if (Nav.Popup?.ActivePopupView is null && !PlayerData.SpecialOfferShown && !FindHouseMiniGameManager.IsPlaying
                    && InternetConnectionController.HasConnection)
                    RegisterSpecialOffer();
                ToggleSpecialOffer(true);
            });
        }
        // The button appears only after the offer has been shown and while time remains: with 1
        // left it can show, with 0 it cannot. Expiry by itself does not call this method, so the
        // state is the one found at the latest pass.
        _specialOfferButton?.SetActive(VorGm.IsInitialized && GameConfig.IAPEnabled && wheelPad && !PlayerData.SkinPackPurchased
            && PlayerData.SpecialOfferShown && SpecialOfferTimeController.RemainingTimeToSpecialOfferExpire > 0);
    }

    /// <summary>A pad was bought: the check that belongs to it runs again.</summary>
    public void UpdateButtonStatus(AreaUnlocker areaUnlocker, AreaUnlockState areaUnlockState)
    {
        var areas = Areas;
        if (areas is null || !Alive(this)) return;
        // Compares the pad with the known ones and stops at the first match; an unrelated pad
        // changes nothing. The passed state is not read, since the checks look at the pad's own
        // CurrentState. The wheel pad triggers two checks because the special offer depends on it
        // too.
        if (areaUnlocker == areas.MissionUIUnlocker) CheckMissionSystemEnabled();
        else if (areaUnlocker == areas.MapUIUnlocker) CheckMapUI();
        else if (areaUnlocker == areas.LeaderboardUIUnlocker) CheckLeaderBoard();
        else if (areaUnlocker == areas.WheelButtonUnlocker) { CheckFortuneWheel(); CheckIAPEnabled(); }
        else if (areaUnlocker == areas.SkinButtonUnlocker) CheckSkinsButton();
    }

    // ------------------------------------------------------------ phones and missions

    public void OnPhonePanelStatusChanged(bool isOpened) => ToggleGroups(!isOpened);

    /// <summary>
    /// Hides the side columns and moves the counters under the blacken node, with their active
    /// flags untouched. Without that node the columns are still hidden, but the counters keep their
    /// parents.
    /// </summary>
    public void OnMissionPopupOpened()
    {
        ToggleGroups(false);
        if (_backgroundBlacken is null) return;
        _currencyElement?.Transform.SetParent(_backgroundBlacken, true);
        _ticketElement?.Transform.SetParent(_backgroundBlacken, true);
        _gemElement?.Transform.SetParent(_backgroundBlacken, true);
        _newProfileUI?.Transform.SetParent(_backgroundBlacken, true);
    }

    /// <summary>
    /// Brings the columns back and returns the moved nodes to the currency groups. Each group is
    /// tested by itself, so a missing one leaves only its own nodes where they are.
    /// </summary>
    public void OnMissionPopupClosed()
    {
        ToggleGroups(true);
        if (_currencyGroupRight is not null)
        {
            _currencyElement?.Transform.SetParent(_currencyGroupRight, true);
            _ticketElement?.Transform.SetParent(_currencyGroupRight, true);
        }
        if (_currencyGroupLeft is not null)
        {
            _gemElement?.Transform.SetParent(_currencyGroupLeft, true);
            _newProfileUI?.Transform.SetParent(_currencyGroupLeft, true);
        }
    }

    /// <summary>
    /// Disables the canvases and leaves the game objects active. A check that runs while a column
    /// is hidden can therefore still set its buttons, and the result is visible once the canvas is
    /// enabled.
    /// </summary>
    private void ToggleGroups(bool on)
    {
        if (_rightGroupCanvas is not null) _rightGroupCanvas.Enabled = on;
        if (_leftGroupCanvas is not null) _leftGroupCanvas.Enabled = on;
    }

    // ------------------------------------------------------------ button handlers

    public void OnFortuneWheelButtonClicked() => RegisterPopup(GameContentTypes.FortuneWheelPopup);

    public void OnSkinButtonClicked() => RegisterPopup(GameContentTypes.SkinCustomizationPopup);

    public void OnLeagueButtonClicked() => RegisterPopup(LeaderboardPopup);

    /// <summary>
    /// Without a connection the player gets the overlay instead of the shop, and no popup is
    /// registered.
    /// </summary>
    public void OpenIAPShopPopup()
    {
        if (!InternetConnectionController.HasConnection) { Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay); return; }
        RegisterPopup(GameContentTypes.IAPShopPopup);
    }

    public void OpenSpecialOfferPopup()
    {
        if (!InternetConnectionController.HasConnection) { Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay); return; }
        RegisterSpecialOffer();
    }

    /// <summary>
    /// Shared by the button and the timer in ToggleSpecialOffer. It refuses when purchases are off,
    /// when the pack is already owned, or when the offer is the active popup, which prevents a
    /// second copy on top of the first.
    /// </summary>
    private void RegisterSpecialOffer()
    {
        if (!GameConfig.IAPEnabled || PlayerData.SkinPackPurchased) return;
        if (Nav.Popup?.ActivePopupView?.ContentType == GameContentTypes.SpecialOfferPopup) return;
        RegisterPopup(GameContentTypes.SpecialOfferPopup);
    }

    /// <summary>
    /// Opens the popup directly instead of registering it, so it has to call Built itself.
    /// </summary>
    public void OpenNoAdsPopup()
    {
        if (PlayerData.NoAdsPurchased || !GameConfig.IAPEnabled) return;
        if (!Built(GameContentTypes.NoAdsPopup)) return;
        Nav.Popup?.Open(GameContentTypes.NoAdsPopup);
    }

    /// <summary>The developer's fast-forward: tweens the time scale to 10 or back to 1 over 1 s.</summary>
    public void ToggleTimeScale()
    {
        _isFastForward = !_isFastForward;
        // The tween starts from the current time scale, so a second tap halfway turns back from
        // the value reached. It runs on unscaled time; otherwise the scale it is changing would
        // alter its own duration of one second.
        Tween.To(() => Time.TimeScale, v => Time.TimeScale = v, _isFastForward ? FastForwardScale : 1f, 1f).SetUnscaled();
    }

    /// <summary>
    /// Also answers false when there is no popup navigation at all. The warning leaves a trace in
    /// the log, where a tap would otherwise seem to do nothing.
    /// </summary>
    private static bool Built(string contentType)
    {
        if (Nav.Popup?.GetPopupView(contentType) is not null) return true;
        Log.Warning("[InGamePanel] The popup " + contentType + " is not in this build.");
        return false;
    }

    /// <summary>
    /// The common way for this panel's popups: a type without a view is logged and dropped before
    /// it can reach the navigation.
    /// </summary>
    private static void RegisterPopup(string contentType, NavigationType navigation = NavigationType.Stack)
    {
        if (Built(contentType)) Nav.Popup?.Register(contentType, navigation);
    }
}
