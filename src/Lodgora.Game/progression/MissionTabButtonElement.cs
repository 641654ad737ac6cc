/*
 * Keeps a tab button's badge in step with the rows of its MissionTabElement. Initialize links the
 * two and subscribes to the completed and claimed events; completion may start the badge, a claim
 * may stop it, and the tab's HasReadyToClaim decides both. The tab should have spawned its rows
 * before Initialize runs here, since an empty tab reports nothing to claim.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A tab button of the mission popup, with its selected look and a badge while a row waits to be claimed.</summary>
public class MissionTabButtonElement : Component
{
    [SerializeField] private WarningElement? _warningElement;
    [SerializeField] private GameObject? _activeGroup, _inactiveGroup;
    [SerializeField] private VorButton? _button;
    private MissionTabElement? _missionTabElement;
    /// <summary>
    /// Blocks new starts of the badge but does not stop a running one; the tab's ResetMissions
    /// clears it.
    /// </summary>
    private bool _preventWarning;
    private bool _listening;

    public bool PreventWarning => _preventWarning;
    public bool WarningActive => _warningElement?.IsWarningActive ?? false;
    public bool Selected => _activeGroup is { ActiveSelf: true };
    public VorButton? Button => _button;

    public void SetParts(WarningElement warning, GameObject active, GameObject inactive, VorButton button)
    {
        (_warningElement, _activeGroup, _inactiveGroup, _button) = (warning, active, inactive, button);
    }

    public void Initialize(MissionTabElement tab)
    {
        _missionTabElement = tab;
        // A repeated Initialize may swap the tab but must not subscribe twice, or one event would
        // run the handlers twice.
        if (!_listening)
        {
            _listening = true;
            MissionManager.MissionCompleted += OnMissionCompleted;
            MissionElement.MissionClaimed += OnMissionClaimed;
        }
        TryStartWarning();
    }

    public void SetSelected(bool selected)
    {
        _activeGroup?.SetActive(selected);
        _inactiveGroup?.SetActive(!selected);
    }

    private void TryStartWarning()
    {
        if (!_preventWarning && _missionTabElement is not null && _missionTabElement.HasReadyToClaim()) _warningElement?.StartWarning();
    }

    private void OnMissionCompleted(Task mission)
    {
        if (_missionTabElement is not null && mission.TaskType == _missionTabElement.MissionType) TryStartWarning();
    }

    private void OnMissionClaimed(Task mission)
    {
        if (_missionTabElement is null || mission.TaskType != _missionTabElement.MissionType) return;
        // Other rows may still wait: with two ready, the first claim keeps the badge and the
        // second stops it.
        if (!_missionTabElement.HasReadyToClaim()) StopWarning();
    }

    public void StopWarning() => _warningElement?.StopWarning();

    /// <summary>
    /// Sets the flag to the given value rather than flipping it, and starts no badge itself.
    /// </summary>
    public void TogglePreventWarning(bool prevent) => _preventWarning = prevent;

    /// <summary>Stops the badge and holds it off until the tab is rebuilt; only the first time.</summary>
    public void StopAndPreventWarning()
    {
        if (_preventWarning) return;
        StopWarning();
        _preventWarning = true;
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        _listening = false;
        MissionManager.MissionCompleted -= OnMissionCompleted;
        MissionElement.MissionClaimed -= OnMissionClaimed;
    }
}
