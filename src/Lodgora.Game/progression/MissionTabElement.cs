/*
 * Fills a mission popup tab with rows copied from a template and keeps them sorted as missions are
 * completed or claimed. SetParts must supply the template and parent before Initialize, which
 * stores the popup, bar, type and button, then spawns the rows. Later events of the tab's own type
 * re-sort the existing rows, while ResetMissions replaces them for a new set. The tab button reads
 * its state through HasReadyToClaim.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// One tab of the mission popup: a row per mission of its set, complete rows on top, claimed rows last, and
/// the medal bar of its period (none for achievements).
/// </summary>
public class MissionTabElement : Component
{
    [SerializeField] private GameObject? _missionElementRef;
    [SerializeField] private Transform? _spawnTransform;
    [SerializeField] private MissionChestProgressElement? _missionChestProgressElement;
    /// <summary>
    /// Stays in spawn order; sorting moves the transforms and leaves this list alone, so
    /// RowsOnScreen has to order by sibling index.
    /// </summary>
    private readonly List<MissionElement> _missionElements = new();
    private MissionPopup? _missionPopup;
    private bool _listening;

    public TaskType MissionType { get; private set; }
    public MissionTabButtonElement? MissionTabButtonElement { get; private set; }
    public MissionChestProgressElement? ChestProgress => _missionChestProgressElement;
    public IReadOnlyList<MissionElement> MissionElements => _missionElements;

    /// <summary>The rows in their order on screen.</summary>
    public IEnumerable<MissionElement> RowsOnScreen => _missionElements.OrderBy(r => r.Transform.GetSiblingIndex());

    public void SetParts(GameObject rowTemplate, Transform spawn)
    {
        _missionElementRef = rowTemplate;
        _spawnTransform = spawn;
    }

    public void Initialize(MissionPopup popup, IReadOnlyList<Task> set, MissionChestProgressElement? bar, TaskType type, MissionTabButtonElement? button)
    {
        if (!_listening)
        {
            _listening = true;
            MissionManager.MissionCompleted += OnMissionChanged;
            MissionElement.MissionClaimed += OnMissionChanged;
        }
        _missionPopup = popup;
        _missionChestProgressElement = bar;
        MissionType = type;
        MissionTabButtonElement = button;
        bar?.Initialize(type, popup);
        // Comes last because the rows receive the popup stored above. Spawning appends to the
        // list, so use ResetMissions, not a second Initialize, to swap sets.
        SpawnMissions(set);
    }

    private void SpawnMissions(IReadOnlyList<Task> set)
    {
        if (_missionElementRef is null || _spawnTransform is null) return;
        foreach (var mission in set)
        {
            var copy = Instantiate(_missionElementRef, _spawnTransform);
            // Makes the copy visible even when the template itself is kept inactive.
            copy.SetActive(true);
            var row = copy.GetComponent<MissionElement>()!;
            _missionElements.Add(row);
            row.Initialize(_missionPopup, mission);
        }
        UpdateMissionElementOrder();
    }

    public bool HasReadyToClaim() => _missionElements.Any(r => r.IsReadyToClaim);

    public void OnMissionPopupOpened()
    {
        foreach (var row in _missionElements) row.OnMissionPopupOpened();
    }

    private void OnMissionChanged(Task mission)
    {
        if (mission.TaskType == MissionType) UpdateMissionElementOrder();
    }

    /// <summary>Claimed rows go to the end, complete unclaimed ones to the front, in set order.</summary>
    public void UpdateMissionElementOrder()
    {
        foreach (var row in _missionElements)
        {
            if (row.Task is null) continue;
            // A claimed row with a follow-up task matches neither branch and stays where it is.
            // For a set of A claimed without follow-up, B unfinished and C complete, A moves last
            // (B, C, A), then C moves first (C, B, A).
            if (row.Task.IsMissionClaimed() && row.Task.FollowupTask is null) row.Transform.SetAsLastSibling();
            else if (row.Task.IsTaskCompleted() && !row.Task.IsMissionClaimed()) row.Transform.SetAsFirstSibling();
        }
    }

    /// <summary>A new period: new rows for the new set, an empty medal bar, the badge free again.</summary>
    public void ResetMissions(IReadOnlyList<Task> set)
    {
        foreach (var row in _missionElements)
        {
            row.Kill();
            Destroy(row.GameObject);
        }
        // Cleared after the loop, since changing the list while iterating would throw, and before
        // spawning, so that old rows are not counted by HasReadyToClaim.
        _missionElements.Clear();
        SpawnMissions(set);
        _missionChestProgressElement?.ResetChests();
        if (MissionTabButtonElement is not null)
        {
            // Lifting the block alone would leave a running badge on, so it is stopped first; a
            // later completion can start it again.
            MissionTabButtonElement.StopWarning();
            MissionTabButtonElement.TogglePreventWarning(false);
        }
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        _listening = false;
        MissionManager.MissionCompleted -= OnMissionChanged;
        MissionElement.MissionClaimed -= OnMissionChanged;
    }
}
