/*
 * Shows the missions that MissionManager supplies and keeps one tab in view with its medal bar and
 * countdown. Initialize builds the tabs and must run before the switch methods can change what is
 * shown, because the arrays they use are empty until then. Opening, restoring, closing and
 * suspending pass through OpenWork and CloseWork, which share the static IsOpen flag. The tab in
 * view and its end date are set together and feed both the countdown and the all-chests notice. At
 * a roll-over the manager saves the new dates and resets the chests before it has the tab rebuilt
 * here.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The mission popup (content type "MissionPopup"): the daily, weekly and achievement tabs with their rows,
/// the medal bars and chests, the countdown to the end of the period in view, the special reward, the claim
/// screen and the all-chests notice. The kiosk ignores the player while it is open.
/// </summary>
public partial class MissionPopup : PopupView
{
    /// <summary>
    /// Tied to the manager's period check, so the countdown and the roll-over test run at the same
    /// one-second pace.
    /// </summary>
    public const float TimerInterval = MissionManager._timerInterval;
    /// <summary>
    /// Seconds for each half of the swap: 0.5 to shrink the star panel and 0.5 to grow the equip
    /// panel.
    /// </summary>
    public const float SpecialRewardSwap = 0.5f;

    /// <summary>
    /// The open flag and the handlers live with the current world and not with a popup instance, so
    /// other code can ask IsOpen without holding a reference to the popup.
    /// </summary>
    private sealed class State { public bool IsOpen; public Action? Opened; public Action? Closed; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>True while the mission popup is open.</summary>
    public static bool IsOpen { get => S.IsOpen; set => S.IsOpen = value; }

    public static event Action? MissionPopupOpened { add => S.Opened += value; remove => S.Opened -= value; }
    public static event Action? MissionPopupClosed { add => S.Closed += value; remove => S.Closed -= value; }

    /// <summary>Marks the popup open and tells its listeners.</summary>
    public static void RaiseOpened() { S.IsOpen = true; S.Opened?.Invoke(); }

    /// <summary>Marks the popup closed and tells its listeners.</summary>
    public static void RaiseClosed() { S.IsOpen = false; S.Closed?.Invoke(); }

    [SerializeField] private MissionTabElement? _dailyTab, _weeklyTab, _achievementsTab;
    [SerializeField] private MissionTabButtonElement? _dailyTabButtonElement, _weeklyTabButtonElement, _achievementsTabButtonElement;
    [SerializeField] private MissionChestProgressElement? _dailyProgressElement, _weeklyProgressElement;
    [SerializeField] private GameObject? _progressElementParent;
    /// <summary>
    /// Templates for the flights: SpawnAndMoveMovingCoins copies them and never moves the template
    /// itself.
    /// </summary>
    [SerializeField] private MovingCoinAnimator? _movingCoinAnimatorRef, _movingTicketsAnimatorRef, _movingGemsAnimatorRef, _movingMedalsAnimatorRef;
    [SerializeField] private Transform? _movingCoinTargetTransform, _movingTicketsTargetTransform, _movingGemsTargetTransform, _movingMedalsTargetTransform;
    [SerializeField] private Transform? _popupsParent;
    [SerializeField] private GameObject? _specialRewardContent, _specialRewardEquipContent, _specialRewardValueContent;
    [SerializeField] private SpecialRewardElement? _specialRewardElement;
    [SerializeField] private SpecialRewardEquipElement? _specialRewardEquipElement;
    [SerializeField] private Text? _specialRewardValueText;
    [SerializeField] private Text? _timerTMP;
    [SerializeField] private VorButton? _modalCloseButton;
    [SerializeField] private MissionClaimPopup? _missionClaimPopup;
    [SerializeField] private ChestsCompletedPopup? _chestsCompletedPopup;

    /// <summary>
    /// The tab, tab-object and button arrays share their index order: daily, weekly, achievements.
    /// The bar array has only daily and weekly, as achievements have no bar.
    /// </summary>
    private GameObject?[] _missionTabElementGOs = [];
    private MissionTabElement?[] _missionTabElements = [];
    private MissionTabButtonElement?[] _missionTabButtonElements = [];
    private GameObject?[] _missionChestProgressElements = [];
    /// <summary>
    /// End of the period of the tab in view. It must change whenever _currentTab does, or whenever
    /// that tab's period is renewed.
    /// </summary>
    private DateTime _currentMissionEndDate;
    private MissionTabElement? _currentTab;
    private bool _initialized;
    /// <summary>
    /// True while ChestClaimed is subscribed; it keeps a repeated Initialize from adding the
    /// handler twice.
    /// </summary>
    private bool _listeningChests;
    private Routine? _countdown;
    private readonly WaitForSeconds _tick = new(TimerInterval);
    /// <summary>
    /// TimeLeft never returns negative days, so this start value matches no real time and the first
    /// update always writes the text.
    /// </summary>
    private (int Days, int Hours, int Minutes) _shownTime = (int.MinValue, 0, 0);
    // the language the countdown was written in: a new language writes it again within the same minute
    private string _shownLanguage = "";

    public MissionClaimPopup? MissionClaimPopup => _missionClaimPopup;
    public ChestsCompletedPopup? ChestsCompletedPopup => _chestsCompletedPopup;
    public MissionTabElement? CurrentTab => _currentTab;
    public MissionTabElement? DailyTab => _dailyTab;
    public MissionTabElement? WeeklyTab => _weeklyTab;
    public MissionTabElement? AchievementsTab => _achievementsTab;
    public MissionTabButtonElement? DailyTabButton => _dailyTabButtonElement;
    public MissionTabButtonElement? WeeklyTabButton => _weeklyTabButtonElement;
    public MissionTabButtonElement? AchievementsTabButton => _achievementsTabButtonElement;
    public SpecialRewardElement? SpecialReward => _specialRewardElement;
    public SpecialRewardEquipElement? SpecialRewardEquip => _specialRewardEquipElement;
    public bool SpecialRewardShown => _specialRewardContent is { ActiveSelf: true };
    public bool SpecialRewardEquipShown => _specialRewardEquipContent is { ActiveSelf: true };
    /// <summary>
    /// Gives the text only while its object is active, so a hidden label reads as empty even if an
    /// old text is still stored in it.
    /// </summary>
    public string SpecialRewardLabel => _specialRewardValueContent is { ActiveSelf: true } ? _specialRewardValueText?.Value ?? "" : "";
    public string TimerText => _timerTMP is { GameObject.ActiveSelf: true } ? _timerTMP.Value : "";
    public DateTime CurrentMissionEndDate => _currentMissionEndDate;
    public bool BarAreaShown => _progressElementParent is { ActiveSelf: true };
    public bool IsInitialized => _initialized;

    /// <summary>
    /// Built from the rows at each read, so it reflects what the tab shows and is a new list the
    /// caller may keep.
    /// </summary>
    public IReadOnlyList<Task> DailyMissions => _dailyTab?.MissionElements.Select(r => r.Task!).ToList() ?? new List<Task>();
    public IReadOnlyList<Task> WeeklyMissions => _weeklyTab?.MissionElements.Select(r => r.Task!).ToList() ?? new List<Task>();
    public IReadOnlyList<Task> AchievementMissions => _achievementsTab?.MissionElements.Select(r => r.Task!).ToList() ?? new List<Task>();

    /// <summary>Scene wiring of the tabs, their buttons and the medal bars.</summary>
    public void SetTabs(MissionTabElement daily, MissionTabElement weekly, MissionTabElement achievements,
        MissionTabButtonElement dailyButton, MissionTabButtonElement weeklyButton, MissionTabButtonElement achievementsButton,
        MissionChestProgressElement dailyBar, MissionChestProgressElement weeklyBar, GameObject barArea)
    {
        (_dailyTab, _weeklyTab, _achievementsTab) = (daily, weekly, achievements);
        (_dailyTabButtonElement, _weeklyTabButtonElement, _achievementsTabButtonElement) = (dailyButton, weeklyButton, achievementsButton);
        (_dailyProgressElement, _weeklyProgressElement, _progressElementParent) = (dailyBar, weeklyBar, barArea);
    }

    /// <summary>Scene wiring of the flights: the four templates, their targets and the parent of the copies.</summary>
    public void SetFlights(MovingCoinAnimator coin, MovingCoinAnimator tickets, MovingCoinAnimator gems, MovingCoinAnimator medals,
        Transform? coinTarget, Transform? ticketsTarget, Transform? gemsTarget, Transform medalsTarget, Transform popupsParent)
    {
        (_movingCoinAnimatorRef, _movingTicketsAnimatorRef, _movingGemsAnimatorRef, _movingMedalsAnimatorRef) = (coin, tickets, gems, medals);
        (_movingCoinTargetTransform, _movingTicketsTargetTransform, _movingGemsTargetTransform, _movingMedalsTargetTransform) = (coinTarget, ticketsTarget, gemsTarget, medalsTarget);
        // Parent for the copies of coins, tickets and gems; medals fly under the popup's own
        // transform instead.
        _popupsParent = popupsParent;
    }

    /// <summary>Scene wiring of the special reward, the countdown, the backdrop and the two inner screens.</summary>
    public void SetParts(GameObject specialContent, GameObject equipContent, GameObject valueContent, Text valueText,
        SpecialRewardElement special, SpecialRewardEquipElement equip, Text timer, VorButton modalClose,
        MissionClaimPopup claim, ChestsCompletedPopup chestsCompleted)
    {
        (_specialRewardContent, _specialRewardEquipContent, _specialRewardValueContent, _specialRewardValueText) = (specialContent, equipContent, valueContent, valueText);
        (_specialRewardElement, _specialRewardEquipElement, _timerTMP, _modalCloseButton) = (special, equip, timer, modalClose);
        (_missionClaimPopup, _chestsCompletedPopup) = (claim, chestsCompleted);
    }

    // ---------------------------------------------------------------- building

    /// <summary>Builds the three tabs from the sets of the mission manager's start.</summary>
    public virtual void Initialize(IReadOnlyList<Task> daily, IReadOnlyList<Task> weekly, IReadOnlyList<Task> achievements)
    {
        if (!_listeningChests)
        {
            _listeningChests = true;
            MissionChestElement.ChestClaimed += OnChestClaimed;
        }
        // The arrays are filled before the tabs and buttons initialize, because SwitchToDailyTab
        // below and FindRow work through them.
        _missionTabElementGOs = [_dailyTab?.GameObject, _weeklyTab?.GameObject, _achievementsTab?.GameObject];
        _missionTabElements = [_dailyTab, _weeklyTab, _achievementsTab];
        _missionTabButtonElements = [_dailyTabButtonElement, _weeklyTabButtonElement, _achievementsTabButtonElement];
        _missionChestProgressElements = [_dailyProgressElement?.GameObject, _weeklyProgressElement?.GameObject];
        _dailyTab?.Initialize(this, daily, _dailyProgressElement, TaskType.DailyMission, _dailyTabButtonElement);
        _weeklyTab?.Initialize(this, weekly, _weeklyProgressElement, TaskType.WeeklyMission, _weeklyTabButtonElement);
        // Achievements get no bar, so the all-chests check has nothing to evaluate for this tab.
        _achievementsTab?.Initialize(this, achievements, null, TaskType.AchievementMission, _achievementsTabButtonElement);
        // Buttons are wired after the tabs are built, since each one receives its tab; a missing
        // tab or button is skipped.
        for (int i = 0; i < _missionTabButtonElements.Length; i++)
            if (_missionTabElements[i] is { } tab) _missionTabButtonElements[i]?.Initialize(tab);
        _initialized = true;
        SwitchToDailyTab();
        // Checks every tab so that the badge of one with all chests claimed is held off even when
        // it is not in view. The last check, for achievements, hides the notice; OpenWork
        // evaluates it again for the tab in view.
        foreach (var tab in _missionTabElements) TryOpenChestsCompletedPopup(tab);
    }

    /// <summary>The row showing the mission, on any tab.</summary>
    public MissionElement? FindRow(Task mission)
    {
        // Compares by reference, so the row must hold this very Task object. Returns null when no
        // row does, or before Initialize has filled the tabs. ClaimMission relies on it when a
        // claim comes without a row.
        foreach (var tab in _missionTabElements)
            if (tab is not null)
                foreach (var row in tab.MissionElements)
                    if (ReferenceEquals(row.Task, mission)) return row;
        return null;
    }

    /// <summary>Some tab has a row ready to claim whose badge is not held off; false before the popup is built.</summary>
    public bool HasReadyToClaimMissions()
    {
        if (!_initialized) return false;
        // A tab without a button counts as not held off, so its claimable rows still give true.
        foreach (var tab in _missionTabElements)
            if (tab is not null && tab.HasReadyToClaim() && tab.MissionTabButtonElement is not { PreventWarning: true }) return true;
        return false;
    }

    // ---------------------------------------------------------------- opening and closing

    public override void Open(PopupParams parameters)
    {
        // Runs before the base opens the popup, so MissionPopupOpened handlers and IsOpen come
        // ahead of the base class's own opening steps.
        OpenWork();
        base.Open(parameters);
    }

    /// <summary>
    /// A restored popup needs the same preparation as a newly opened one, because Suspend ran the
    /// close work.
    /// </summary>
    public override void Restore(object? argument)
    {
        OpenWork();
        base.Restore(argument);
    }

    private void OpenWork()
    {
        SoundManager.Instance?.PlayPopupSlideOpen();
        foreach (var tab in _missionTabElements) tab?.OnMissionPopupOpened();
        _modalCloseButton?.GameObject.SetActive(true);
        RaiseOpened();
        // The countdown routine is stopped while the popup is closed, so the text is brought up to
        // date here and does not wait for OnOpened.
        UpdateTimerText();
        CheckRankValue();
        // Chests or the period may have changed while the popup was closed, so the notice is
        // evaluated again for the tab in view.
        TryOpenChestsCompletedPopup(_currentTab);
    }

    public override void OnOpened()
    {
        // Stops a routine left from an earlier opening, so two never run side by side.
        StopCountdown();
        _countdown = StartRoutine(Countdown());
        base.OnOpened();
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            // Updates before the first wait, so the text is current from the moment the routine
            // starts.
            UpdateTimerText();
            yield return _tick;
        }
    }

    /// <summary>
    /// May be called repeatedly: the field is cleared, and a null field means there is nothing to
    /// stop.
    /// </summary>
    private void StopCountdown()
    {
        if (_countdown is not null) StopRoutine(_countdown);
        _countdown = null;
    }

    public override void Close()
    {
        CloseWork();
        base.Close();
    }

    public override void ClosePopupNow()
    {
        CloseWork();
        base.ClosePopupNow();
    }

    /// <summary>
    /// Suspending counts as closing for listeners. If Close follows, the IsOpen check in CloseWork
    /// keeps the sound and the event from happening twice.
    /// </summary>
    internal override bool Suspend()
    {
        CloseWork();
        return base.Suspend();
    }

    // the close work runs once however the popup leaves the screen
    private void CloseWork()
    {
        // RaiseClosed at the end clears this flag, which is what makes a second call return here.
        if (!IsOpen) return;
        SoundManager.Instance?.PlayPopupSlideClose();
        _modalCloseButton?.GameObject.SetActive(false);
        _specialRewardElement?.ResetElements();
        StopCountdown();
        RaiseClosed();
    }

    /// <summary>The full-screen button behind the card.</summary>
    public void OnModalCloseClicked()
    {
        // The backdrop follows the close button: while that button is not shown, a click behind
        // the card does nothing.
        if (CloseButton.IsShown) Nav.Popup?.Close(GameContentTypes.MissionPopup);
    }

    protected override void OnDisable()
    {
        // Covers a popup that is disabled without going through Close; only the routine stops
        // here, and no closed event is raised.
        StopCountdown();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        // ChestClaimed is a static event, so a handler left on it would keep calling this popup
        // after it is destroyed.
        if (_listeningChests) MissionChestElement.ChestClaimed -= OnChestClaimed;
        _listeningChests = false;
        // The flag outlives the component and would go on reporting an open popup. It is cleared
        // directly, so MissionPopupClosed is not raised.
        if (IsOpen) IsOpen = false;
        base.OnDestroy();
    }

    // ---------------------------------------------------------------- tabs and countdown

    public void SwitchToDailyTab()
    {
        ShowBar(_dailyProgressElement);
        SelectButton(_dailyTabButtonElement);
        _timerTMP?.GameObject.SetActive(true);
        // The end is the saved start plus one day: a set started at midnight on the 3rd counts
        // down to midnight on the 4th, when the manager's daily check becomes true.
        SwitchTab(_dailyTab, PlayerData.LastDailyMissionStartDate.AddDays(1));
    }

    public void SwitchToWeeklyTab()
    {
        ShowBar(_weeklyProgressElement);
        SelectButton(_weeklyTabButtonElement);
        _timerTMP?.GameObject.SetActive(true);
        // The saved start is a Monday, so seven days later is the next Monday at midnight, the
        // same moment the weekly check becomes due.
        SwitchTab(_weeklyTab, PlayerData.LastWeeklyMissionStartDate.AddDays(7));
    }

    public void SwitchToAchievementsTab()
    {
        _progressElementParent?.SetActive(false);
        SelectButton(_achievementsTabButtonElement);
        _timerTMP?.GameObject.SetActive(false);
        // Achievements have no period: the bar area and timer are hidden, and using the present
        // moment as the end leaves zero time in the hidden text.
        SwitchTab(_achievementsTab, LocalNow());
    }

    private void ShowBar(MissionChestProgressElement? bar)
    {
        _progressElementParent?.SetActive(true);
        _missionChestProgressElements.ActivateTheTargetOnly(bar?.GameObject);
    }

    private void SelectButton(MissionTabButtonElement? selected)
    {
        // Passes over all the buttons, so selecting one also deselects the others.
        foreach (var button in _missionTabButtonElements) button?.SetSelected(ReferenceEquals(button, selected));
    }

    private void SwitchTab(MissionTabElement? tab, DateTime end)
    {
        _missionTabElementGOs.ActivateTheTargetOnly(tab?.GameObject);
        // The end date and the tab are stored before the two calls below, which read them for the
        // countdown text and the notice.
        _currentMissionEndDate = end;
        _currentTab = tab;
        UpdateTimerText();
        TryOpenChestsCompletedPopup(tab);
    }

    /// <summary>
    /// Uses the same device clock as the manager's day and week checks, so the countdown and the
    /// roll-over agree on when a period ends.
    /// </summary>
    public static DateTime LocalNow() => DeviceClock.UtcNow.ToLocalTime();

    public static DateTime GetMissionEndDate(DateTime start, int days) => start.AddDays(days);

    /// <summary>Whole days, hours and minutes until the end, each truncated toward zero; nothing once the end has passed.</summary>
    public static (int Days, int Hours, int Minutes) TimeLeft(DateTime end)
    {
        var left = end - LocalNow();
        // a period that ended before its missions were renewed reads 0h 0m, never a countdown below zero
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        // With 2 days, 15:48:59 left this gives (2, 15, 48): TotalDays is cut to whole days, while
        // Hours and Minutes are the remainders. With 30 seconds left it gives (0, 0, 0).
        return ((int)left.TotalDays, left.Hours, left.Minutes);
    }

    /// <summary>"15h 48m", or "2d 15h 48m" with whole days left, in the player's language.</summary>
    public static string CountdownText(int days, int hours, int minutes)
        => days <= 0
            ? Localization.Get("Other/h m", ("X", hours), ("Y", minutes))
            : Localization.Get("Other/d h m", ("X", days), ("Y", hours), ("Z", minutes));

    /// <summary>Writes the countdown; the text is only rewritten when the minute it shows or the language changes.</summary>
    public void UpdateTimerText()
    {
        if (_timerTMP is null) return;
        var left = TimeLeft(_currentMissionEndDate);
        string language = Localization.CurrentLanguageCode;
        // The routine calls this every second, but seconds are not part of the comparison, so most
        // calls stop here.
        if (left == _shownTime && language == _shownLanguage) return;
        _shownTime = left;
        _shownLanguage = language;
        _timerTMP.Value = CountdownText(left.Days, left.Hours, left.Minutes);
    }

    public void ToggleTimer(bool show) => _timerTMP?.GameObject.SetActive(show);

    public void ResetDailyChests()
    {
        // A wired bar resets the chests and its own display; without one, the static method resets
        // them by type.
        if (_dailyProgressElement is not null) _dailyProgressElement.ResetChests();
        else MissionChestProgressElement.ResetChests(TaskType.DailyMission);
    }

    public void ResetWeeklyChests()
    {
        if (_weeklyProgressElement is not null) _weeklyProgressElement.ResetChests();
        else MissionChestProgressElement.ResetChests(TaskType.WeeklyMission);
    }

    // ---------------------------------------------------------------- roll-overs

    public virtual void ResetDailyMissions(IReadOnlyList<Task> daily) => ResetTab(_dailyTab, daily, TaskType.DailyMission);

    public virtual void ResetWeeklyMissions(IReadOnlyList<Task> weekly) => ResetTab(_weeklyTab, weekly, TaskType.WeeklyMission);

    /// <summary>
    /// Called by the manager after it has saved the new start date and reset the chests. Pending
    /// claims are dropped even when the tab is missing.
    /// </summary>
    private void ResetTab(MissionTabElement? tab, IReadOnlyList<Task> set, TaskType type)
    {
        // a reward of the old period waiting on the claim screen is not paid into the new one
        _missionClaimPopup?.DropPending(type);
        if (tab is null) return;
        tab.ResetMissions(set);
        // Only the tab in view owns _currentMissionEndDate. The other tabs get theirs from the
        // saved start date when the player switches to them.
        if (ReferenceEquals(_currentTab, tab))
        {
            _currentMissionEndDate = type == TaskType.WeeklyMission
                ? PlayerData.LastWeeklyMissionStartDate.AddDays(7)
                : PlayerData.LastDailyMissionStartDate.AddDays(1);
            // A notice already on screen belongs to the old period; the check hides it now that
            // the chests are reset. One that is not shown is left alone.
            if (_chestsCompletedPopup is { IsShown: true }) TryOpenChestsCompletedPopup(tab);
        }
        UpdateTimerText();
    }

    // ---------------------------------------------------------------- chests

    private void OnChestClaimed() => TryOpenChestsCompletedPopup(_currentTab);

    /// <summary>Shows the all-chests notice when the tab has a bar whose chests are all claimed; hides it otherwise.</summary>
    public void TryOpenChestsCompletedPopup(MissionTabElement? tab)
    {
        // A bar without chests does not count as complete. A missing tab or bar also ends in the
        // Hide branch.
        if (tab?.ChestProgress is { } bar && bar.Chests.Count > 0 && bar.AllChestsClaimed())
        {
            // A tab that is not in view has no stored end date, so it is worked out from the saved
            // start: seven days for weekly, one day otherwise.
            var end = tab == _currentTab ? _currentMissionEndDate
                : tab.MissionType == TaskType.WeeklyMission ? PlayerData.LastWeeklyMissionStartDate.AddDays(7) : PlayerData.LastDailyMissionStartDate.AddDays(1);
            var left = TimeLeft(end);
            _chestsCompletedPopup?.Open(left.Days, left.Hours, left.Minutes);
            // From here HasReadyToClaimMissions ignores this tab, even if some of its rows can
            // still be claimed. The Hide branch does not lift the hold.
            tab.MissionTabButtonElement?.StopAndPreventWarning();
        }
        else _chestsCompletedPopup?.Hide();
    }

    // ---------------------------------------------------------------- special reward

    /// <summary>Shows the hat's stars, or its equip panel once claimed, and the progress label.</summary>
    public void CheckRankValue()
    {
        // Both panels are switched off first, so exactly one of them is visible afterwards,
        // whatever was shown before.
        _specialRewardContent?.SetActive(false);
        _specialRewardEquipContent?.SetActive(false);
        if (PlayerData.SpecialRewardClaimed)
        {
            _specialRewardEquipElement?.Open();
            _specialRewardEquipContent?.SetActive(true);
        }
        else
        {
            _specialRewardElement?.Open();
            _specialRewardContent?.SetActive(true);
        }
        CalculateSpecialRewardRatio();
    }

    /// <summary>
    /// The label is visible only below the goal. Integer division cuts the value down and the
    /// percent sign comes first: 39 points read %1, 40 points read %2.
    /// </summary>
    private void CalculateSpecialRewardRatio()
    {
        int points = SpecialRewardElement.Points;
        bool below = points < SpecialRewardElement.Goal;
        _specialRewardValueContent?.SetActive(below);
        if (below && _specialRewardValueText is not null) _specialRewardValueText.Value = "%" + (points / 20).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Claims the hat: the star panel shrinks away and the equip panel grows in.</summary>
    public void ClaimSpecialReward()
    {
        // Nothing happens on a second claim or below the goal, so the method can be called without
        // a check beforehand.
        if (PlayerData.SpecialRewardClaimed || SpecialRewardElement.Points < SpecialRewardElement.Goal) return;
        _specialRewardElement?.ResetElements();
        // Saved before the animation starts: if the popup closes halfway, CheckRankValue shows the
        // equip panel at the next opening.
        PlayerData.SpecialRewardClaimed = true;
        var content = _specialRewardContent;
        var equip = _specialRewardEquipContent;
        _specialRewardValueContent?.SetActive(false);
        // Without a star panel there is nothing to shrink, so the equip panel grows in at once.
        if (content is null) { EquipIn(equip); return; }
        // Ends a tween still running on this transform, so two do not drive its scale together.
        // SetTarget below ties the new tween to the same transform.
        Tween.Kill(content.Transform);
        Tween.Scale(content.Transform, 0f, SpecialRewardSwap).SetUnscaled().SetTarget(content.Transform).OnComplete(() =>
        {
            content.SetActive(false);
            // The scale goes back to one once the panel is hidden. CheckRankValue only switches
            // the panel on and would otherwise show it at size zero.
            content.Transform.LocalScale = Vector3.One;
            EquipIn(equip);
        });
    }

    private void EquipIn(GameObject? equip)
    {
        // With no panel to animate, the equip element is opened directly.
        if (equip is null) { _specialRewardEquipElement?.Open(); return; }
        // Set to zero before the panel is activated, so it does not appear at full size before
        // growing.
        equip.Transform.LocalScale = Vector3.Zero;
        equip.SetActive(true);
        // The equip element opens only when the panel has reached full size. Unscaled time keeps
        // the tween running when game time is paused.
        Tween.Scale(equip.Transform, 1f, SpecialRewardSwap).SetUnscaled().SetTarget(equip.Transform)
            .OnComplete(() => _specialRewardEquipElement?.Open());
    }

    /// <summary>Developers' control: sets the saved rank score.</summary>
    public void TestRankAdd(int value) => PlayerData.RealRankScore = value;

    // ---------------------------------------------------------------- flights

    public void SpawnAndMoveCurrency(Transform? start) => SpawnAndMoveMovingCoins(_movingCoinAnimatorRef, start, _movingCoinTargetTransform, _popupsParent);
    public void SpawnAndMoveTickets(Transform? start) => SpawnAndMoveMovingCoins(_movingTicketsAnimatorRef, start, _movingTicketsTargetTransform, _popupsParent);
    public void SpawnAndMoveGems(Transform? start) => SpawnAndMoveMovingCoins(_movingGemsAnimatorRef, start, _movingGemsTargetTransform, _popupsParent);
    /// <summary>
    /// Medals use the popup's own transform as parent, where the other three flights use
    /// _popupsParent.
    /// </summary>
    public void SpawnAndMoveMedals(Transform? start) => SpawnAndMoveMovingCoins(_movingMedalsAnimatorRef, start, _movingMedalsTargetTransform, Transform);

    /// <summary>A copy of the flying-coin template flies from the start to the target and is destroyed on landing.</summary>
    public void SpawnAndMoveMovingCoins(MovingCoinAnimator? template, Transform? start, Transform? target, Transform? parent, Action? onFirstArrival = null)
    {
        // rewards fly only while the popup is on screen
        if (template is null || !IsShown) return;
        // The flight is only for show: ClaimMission adds its medals or gems before asking for it,
        // so a skipped flight loses no reward. Without a parent the copy goes under the popup.
        var copy = Instantiate(template.GameObject, parent ?? Transform);
        // The copy is switched on explicitly, so the template itself can stay inactive in the
        // scene.
        copy.SetActive(true);
        var animator = copy.GetComponent<MovingCoinAnimator>()!;
        // Start and target are set before Move begins the flight.
        animator.SetInitialTransform(start);
        animator.SetTargetTransform(target);
        // The copy may already be gone when the flight ends, for example destroyed along with its
        // parent, so it is checked before Destroy.
        animator.Move(onFirstArrival, () => { if (Alive(copy)) Destroy(copy); });
    }
}
