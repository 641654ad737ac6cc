using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A face over a townsperson showing the neighbourhood's mood (sad, normal, happy). It takes the mood when it
/// appears; while the street troubles are switched on it looks again every 2 seconds of game time. A switch that
/// comes on while the face is out (the remote settings, cached ones included, arrive after the scene's first
/// frame) starts the looking as well.
/// </summary>
public class HappinessBubbleController : CharacterBubbleController
{
    [SerializeField] private GameObject? _sadFace = default;
    [SerializeField] private GameObject? _normalFace = default;
    [SerializeField] private GameObject? _happyFace = default;
    private HappinessStatus _currentStatus;
    private bool _isInitialized;
    private readonly WaitForSeconds _checkWait = new(2f);
    private Routine? _checkRoutine;
    private readonly Action _onSwitchChanged;
    private bool _listening;

    public HappinessBubbleController() => _onSwitchChanged = StartChecking;

    public HappinessStatus CurrentStatus => _currentStatus;

    private static HappinessStatus NeighborhoodStatus
        => NeighborhoodManager.HasInstance && NeighborhoodManager.Instance is { } hood ? hood.HappinessStatus : HappinessStatus.Happy;

    protected override void OnEnable()
    {
        ShowFace(NeighborhoodStatus);
        _isInitialized = true;
        if (!_listening)
        {
            GameConfig.NeighborhoodDirtEnabled.ValueUpdated += _onSwitchChanged;
            _listening = true;
        }
        StartChecking();
    }

    protected override void OnDisable()
    {
        _isInitialized = false;
        if (!_listening) return;
        GameConfig.NeighborhoodDirtEnabled.ValueUpdated -= _onSwitchChanged;
        _listening = false;
    }

    private void StartChecking()
    {
        if (_isInitialized && GameConfig.NeighborhoodDirtEnabled.Value && GameObject.ActiveInHierarchy)
            _checkRoutine = RestartRoutine(_checkRoutine, Check());
    }

    private IEnumerator Check()
    {
        while (_isInitialized)
        {
            var status = NeighborhoodStatus;
            if (status != _currentStatus) ShowFace(status);
            yield return _checkWait;
        }
    }

    private void ShowFace(HappinessStatus status)
    {
        _currentStatus = status;
        Toggle(_sadFace, status == HappinessStatus.Sad);
        Toggle(_normalFace, status == HappinessStatus.Normal);
        Toggle(_happyFace, status == HappinessStatus.Happy);
    }

    private static void Toggle(GameObject? face, bool on)
    {
        if (face is not null && face.ActiveSelf != on) face.SetActive(on);
    }
}
