using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The HUD's character upgrade button: a press asks the upgrade phone to open. It takes part in the tutorial
/// while the buy-second-house step is open, but stays as it is through that step.
/// </summary>
public class PlayerUpgradeButtonElement : Component, ITutorialUIElement
{
    private sealed class State { public Action<Action?>? Open; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Asks the character upgrade phone to open.</summary>
    public static event Action<Action?>? OpenPlayerUpgradePanel { add => S.Open += value; remove => S.Open -= value; }

    [SerializeField] private Canvas? _buttonCanvas;
    private bool _subscribed;

    /// <summary>True while the button follows the tutorial's buy-second-house step.</summary>
    public bool FollowsTutorial => _subscribed;

    protected override void Awake()
    {
        _buttonCanvas ??= GetComponent<Canvas>();
        GetComponentInChildren<Button>()?.OnClick.AddListener(OpenUpgradePanel);
    }

    protected override void OnDestroy() => UnsubscribeTutorialEvents();

    private static TutorialStep? BuySecondHouseStep => TutorialManager.HasInstance ? TutorialManager.Instance?.BuySecondHouse : null;

    public void SubscribeTutorialEvents()
    {
        if (_subscribed || BuySecondHouseStep is not { IsTutorialCompleted: false }) return;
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

    // The button is not hidden while the step runs: the HUD shows it only from the second house on anyway.
    public void OnTutorialStarted(string id) { }

    public void OnTutorialCompleted(string id)
    {
        if (IsBuySecondHouse(id)) UnsubscribeTutorialEvents();
    }

    private static bool IsBuySecondHouse(string id) => BuySecondHouseStep is { } step && step.TutorialId == id;

    public void OpenUpgradePanel()
    {
        if (InputController.IsPressed) return;
        S.Open?.Invoke(null);
    }
}
