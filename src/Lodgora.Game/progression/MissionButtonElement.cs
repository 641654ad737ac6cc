/*
 * Keeps the badge on the mission button in step with the missions and opens their popup on a
 * click. While enabled it listens for completed missions, claimed missions and the popup closing,
 * and each of these recomputes the badge from the popup's own answer. If the manager is not
 * initialized at the first enabling, a one-time listener waits for that moment.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The HUD's mission button: opens the mission popup once missions started, with a badge while a reward waits.</summary>
public class MissionButtonElement : Component
{
    [SerializeField] private WarningElement? _warningElement;
    private bool _waitingForInit;
    private bool _listening;
    private bool _started;

    public bool WarningActive => _warningElement?.IsWarningActive ?? false;

    public void SetWarning(WarningElement warning) => _warningElement = warning;

    protected override void OnEnable()
    {
        // Runs at the first enabling only. The wait for initialization is not dropped by
        // OnDisable, so a button hidden meanwhile still gets the event.
        if (!_started)
        {
            _started = true;
            var manager = MissionManager.HasInstance ? MissionManager.Instance : null;
            if (manager is { IsInitialized: true }) UpdateWarning();
            else { _waitingForInit = true; MissionManager.Initialized += OnInitialized; }
        }
        if (_listening) return;
        _listening = true;
        MissionManager.MissionCompleted += OnMissionChanged;
        MissionElement.MissionClaimed += OnMissionChanged;
        MissionPopup.MissionPopupClosed += UpdateWarning;
        UpdateWarning();
    }

    protected override void OnDisable()
    {
        // The flag pairs each subscription with one removal, so repeated enabling cannot make a
        // handler run twice.
        if (!_listening) return;
        _listening = false;
        MissionManager.MissionCompleted -= OnMissionChanged;
        MissionElement.MissionClaimed -= OnMissionChanged;
        MissionPopup.MissionPopupClosed -= UpdateWarning;
    }

    protected override void OnDestroy()
    {
        // OnInitialized clears the flag when it unsubscribes, so this is needed only if the button
        // dies while still waiting.
        if (_waitingForInit) MissionManager.Initialized -= OnInitialized;
        _waitingForInit = false;
    }

    private void OnInitialized()
    {
        _waitingForInit = false;
        MissionManager.Initialized -= OnInitialized;
        UpdateWarning();
    }

    private void OnMissionChanged(Task _) => UpdateWarning();

    public void UpdateWarning()
    {
        var manager = MissionManager.HasInstance ? MissionManager.Instance : null;
        // Without a manager or its popup nothing counts as ready, and the badge is turned off.
        bool ready = manager?.MissionPopup?.HasReadyToClaimMissions() ?? false;
        if (ready) _warningElement?.StartWarning();
        else _warningElement?.StopWarning();
    }

    /// <summary>Opens the popup, only once the missions have started.</summary>
    public void OnClicked()
    {
        var manager = MissionManager.HasInstance ? MissionManager.Instance : null;
        if (manager is not { IsInitialized: true }) return;
        Nav.Popup?.Open(GameContentTypes.MissionPopup, NavigationType.Stack);
    }
}
