using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The HUD's map button: a press asks the map phone to open; it hides during the rank-up tutorial step.</summary>
public class MapPanelButtonElement : Component
{
    private sealed class State { public Action<Action?>? Open; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Asks the map phone to open, with the action to run once it has closed.</summary>
    public static event Action<Action?>? OpenMapPanel { add => S.Open += value; remove => S.Open -= value; }

    [SerializeField] private Canvas? _buttonCanvas;
    private bool _subscribed;

    protected override void Awake()
    {
        _buttonCanvas ??= GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        GetComponentInChildren<Button>()?.OnClick.AddListener(OpenMap);
    }

    protected override void OnDestroy() => UnsubscribeTutorialEvents();

    public void OpenMap()
    {
        if (InputController.IsPressed) return;
        S.Open?.Invoke(null);
    }

    private static TutorialStep? RankUpStep => TutorialManager.HasInstance ? TutorialManager.Instance?.RankUpTutorialStep : null;

    /// <summary>Follows the tutorial while its rank-up step is still to do.</summary>
    public void SubscribeTutorialEvents()
    {
        var step = RankUpStep;
        if (_subscribed || step is null || step.IsTutorialCompleted) return;
        TutorialManager.TutorialCompleted += OnTutorialCompleted;
        _subscribed = true;
    }

    public void UnsubscribeTutorialEvents()
    {
        if (!_subscribed) return;
        TutorialManager.TutorialCompleted -= OnTutorialCompleted;
        _subscribed = false;
    }

    public void OnTutorialStarted(string id)
    {
        if (_buttonCanvas is not null && RankUpStep is { } step && step.TutorialId == id) _buttonCanvas.Enabled = false;
    }

    public void OnTutorialCompleted(string id)
    {
        if (_buttonCanvas is not null && RankUpStep is { } step && step.TutorialId == id) _buttonCanvas.Enabled = true;
    }
}
