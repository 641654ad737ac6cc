using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The HUD's map button: a press asks the map phone to open; it hides during the rank-up tutorial step.</summary>
public class MapPanelButtonElement : Component, ITutorialUIElement
{
    private sealed class State { public Action<Action?>? Open; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Asks the map phone to open, with the action to run once it has closed.</summary>
    public static event Action<Action?>? OpenMapPanel { add => S.Open += value; remove => S.Open -= value; }

    [SerializeField] private Canvas? _buttonCanvas;
    private bool _subscribed;

    /// <summary>False while the rank-up tutorial step hides the button.</summary>
    public bool ButtonShown => _buttonCanvas is null || _buttonCanvas.Enabled;

    // made on first use: a button still hidden when the rank-up step starts is hidden by it as well
    private Canvas ButtonCanvas => _buttonCanvas ??= GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();

    protected override void Awake()
    {
        _ = ButtonCanvas;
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
        TutorialManager.TutorialStarted += OnTutorialStarted;
        TutorialManager.TutorialCompleted += OnTutorialCompleted;
        _subscribed = true;
    }

    public void UnsubscribeTutorialEvents()
    {
        if (!_subscribed) return;
        TutorialManager.TutorialStarted -= OnTutorialStarted;
        TutorialManager.TutorialCompleted -= OnTutorialCompleted;
        _subscribed = false;
    }

    public void OnTutorialStarted(string id)
    {
        if (RankUpStep is { } step && step.TutorialId == id) ButtonCanvas.Enabled = false;
    }

    public void OnTutorialCompleted(string id)
    {
        if (RankUpStep is { } step && step.TutorialId == id) ButtonCanvas.Enabled = true;
    }
}
