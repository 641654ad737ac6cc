/*
 * Follows the mini game's states by enabling one virtual camera and disabling the others. Prepare
 * collects the assigned cameras and must run before the first state, since Only walks that list.
 * Subscribe listens to the manager's static event, and Dispose, also run on destruction, lets go
 * of it and switches the collected cameras off.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The mini game's three camera places: the couple's arrival, the questions and the house at the end.</summary>
public partial class FindHouseMiniGameCameraManager : SingletonBehaviour<FindHouseMiniGameCameraManager>
{
    [SerializeField] private VirtualCamera? _startCam = null;
    [SerializeField] private VirtualCamera? _selectionCam = null;
    [SerializeField] private VirtualCamera? _endCam = null;

    private readonly List<VirtualCamera> _cams = new();
    private bool _subscribed;

    public VirtualCamera? ActiveCam => _cams.FirstOrDefault(c => c.Enabled);

    public void Prepare()
    {
        _cams.Clear();
        foreach (var c in new[] { _startCam, _selectionCam, _endCam })
            if (c is not null) _cams.Add(c);
        // Null matches no entry, as missing cameras were skipped above, so this turns all of them
        // off.
        Only(null);
    }

    public void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        FindHouseMiniGameManager.StateStarted += OnStateStarted;
    }

    public void Dispose()
    {
        if (_subscribed) FindHouseMiniGameManager.StateStarted -= OnStateStarted;
        _subscribed = false;
        Only(null);
    }

    protected override void OnDestroy() => Dispose();

    private void OnStateStarted(FindHouseMiniGameState state, int happiness)
    {
        // States without a case keep the current camera, so SecondQuestion is still seen through
        // the selection camera set by FirstQuestion.
        switch (state)
        {
            case FindHouseMiniGameState.Start: Only(_startCam); break;
            case FindHouseMiniGameState.FirstQuestion: Only(_selectionCam); break;
            case FindHouseMiniGameState.End: Only(_endCam); break;
        }
    }

    private void Only(VirtualCamera? cam)
    {
        foreach (var c in _cams)
            if (Alive(c)) c.Enabled = ReferenceEquals(c, cam);
    }
}
