using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The tutorial's steps of the level: keeps each step's completion in the save (<c>TutorialStatusSave</c>),
/// announces completions, answers which steps are done and moves the camera to a spot for a moment.
/// </summary>
public partial class TutorialManager : SingletonBehaviour<TutorialManager>
{
    private sealed class RunState
    {
        public Action<string>? TutorialCompleted;
        public Action? Initialized;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>Raised with the step's id whenever any tutorial step completes.</summary>
    public static event Action<string>? TutorialCompleted { add => S.TutorialCompleted += value; remove => S.TutorialCompleted -= value; }

    /// <summary>Raised once the steps are set up and their saved states loaded; the task chain starts on it.</summary>
    public static event Action? Initialized { add => S.Initialized += value; remove => S.Initialized -= value; }

    [SerializeField] private List<TutorialStep> _tutorialStepsV1 = new();
    [SerializeField] private List<TutorialStep> _tutorialStepsV2 = new();
    [SerializeField] private TutorialStep? _cleanToiletTutorialStep = null;
    [SerializeField] private TutorialStep? _rankUpTutorialStep = null;
    [SerializeField] private TutorialStep? _helperTutorialStep = null;
    [SerializeField] private TutorialStep? _get2TenantsTutorialStep = null;
    [SerializeField] private TutorialStep? _make1BedTutorialStep = null;
    [SerializeField] private TutorialStep? _buy2FurnitureTutorialStep = null;
    [SerializeField] private TutorialStep? _get5TenantsTutorialStep = null;
    [SerializeField] private TutorialStep? _fix1ItemTutorialStep = null;
    [SerializeField] private TutorialStep? _buySecondHouse = null;
    [SerializeField] private TutorialStep? _securityTutorialStep = null;
    [SerializeField] private TutorialStep? _buyThirdHouse = null;

    private readonly List<TutorialStep> _tutorialSteps = new();
    private bool _initialized;

    public IReadOnlyList<TutorialStep> TutorialSteps => _tutorialSteps;
    public TutorialStep? RankUpTutorialStep => _rankUpTutorialStep;
    public TutorialStep? BuySecondHouse => _buySecondHouse;
    public TutorialStep? CleanToiletTutorialStep => _cleanToiletTutorialStep;
    public TutorialStep? HelperTutorialStep => _helperTutorialStep;
    public TutorialStep? Get2TenantsTutorialStep => _get2TenantsTutorialStep;
    public TutorialStep? Make1BedTutorialStep => _make1BedTutorialStep;
    public TutorialStep? Buy2FurnitureTutorialStep => _buy2FurnitureTutorialStep;
    public TutorialStep? Get5TenantsTutorialStep => _get5TenantsTutorialStep;
    public TutorialStep? Fix1ItemTutorialStep => _fix1ItemTutorialStep;
    public TutorialStep? SecurityTutorialStep => _securityTutorialStep;
    public TutorialStep? BuyThirdHouse => _buyThirdHouse;

    /// <summary>True while a camera move holds the player.</summary>
    public bool IsCameraPanOn { get; private set; }

    /// <summary>Raised when a camera move has given control back.</summary>
    public event Action? CameraPanEnd;

    protected override void OnAwake() => InitializeSteps();

    protected override void Start()
    {
        InitializeSteps();
        S.Initialized?.Invoke();
    }

    protected override void OnDestroy()
    {
        foreach (var step in _tutorialSteps)
            if (Alive(step)) step.TutorialCompleted -= OnStepCompleted;
    }

    private void InitializeSteps()
    {
        if (_initialized || !PlayerStats.HasStat("TutorialStatusSave")) return;
        _initialized = true;
        _tutorialSteps.Clear();
        _tutorialSteps.AddRange((GameConfig.AlternateTutorialEnabled ? _tutorialStepsV2 : _tutorialStepsV1).Where(s => s is not null));
        var saved = PlayerData.TutorialStatusSave;
        foreach (var step in _tutorialSteps)
        {
            var record = saved.FirstOrDefault(r => r is not null && r.TutorialId == step.TutorialId);
            if (record is null) saved.Add(new TutorialStatusSaveData { TutorialId = step.TutorialId, IsTutorialCompleted = step.IsTutorialCompleted });
            else step.IsTutorialCompleted = record.IsTutorialCompleted || step.IsTutorialCompleted;
            step.TutorialCompleted += OnStepCompleted;
        }
    }

    private void OnStepCompleted(TutorialStep step)
    {
        var saved = PlayerData.TutorialStatusSave;
        int index = -1;
        for (int i = 0; i < saved.Count; i++)
            if (saved[i] is not null && saved[i].TutorialId == step.TutorialId) { index = i; break; }
        var record = new TutorialStatusSaveData { TutorialId = step.TutorialId, IsTutorialCompleted = true };
        if (index >= 0) saved[index] = record;
        else saved.Add(record);
        S.TutorialCompleted?.Invoke(step.TutorialId);
    }

    /// <summary>Whether the step at that position of the active list is completed; false at 0 and below and past the list.</summary>
    public bool CheckTutorialCompletedByIndex(int index)
    {
        InitializeSteps();
        return index > 0 && index < _tutorialSteps.Count && _tutorialSteps[index].IsTutorialCompleted;
    }

    /// <summary>True while the clean-toilet step is NOT yet completed.</summary>
    public bool IsCleanToiletStepCompleted() => _cleanToiletTutorialStep is not null && !_cleanToiletTutorialStep.IsTutorialCompleted;

    /// <summary>
    /// Once no popup is open, stops the player, shows <paramref name="target"/> for <paramref name="delay"/> seconds
    /// (real time), then gives control back and runs <paramref name="onComplete"/>.
    /// </summary>
    public void DoCamPan(Transform? target, float delay, Action? onComplete)
    {
        if (target is null) { onComplete?.Invoke(); return; }
        StartRoutine(CamPan(target, delay, onComplete));
    }

    private IEnumerator CamPan(Transform target, float delay, Action? onComplete)
    {
        while (Nav.Popup?.ActivePopupView is not null) yield return null;
        var player = InGameController.HasInstance ? InGameController.Instance?.CurrentLevel?.Player : null;
        IsCameraPanOn = true;
        player?.ForceStop();
        player?.PlayerMovementController?.TogglePlayerMovement(false);
        var camera = player?.PlayerCamera;
        if (camera is not null) camera.FollowTarget = target;
        double end = World.Time.UnscaledTimeExact + delay;
        while (World.Time.UnscaledTimeExact < end) yield return null;
        if (camera is not null && Alive(camera)) camera.FollowTarget = null;
        if (player is not null && Alive(player)) player.PlayerMovementController?.TogglePlayerMovement(true);
        IsCameraPanOn = false;
        onComplete?.Invoke();
        CameraPanEnd?.Invoke();
    }
}
