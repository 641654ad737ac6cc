using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The find-house mini game's stages, in the order they play.</summary>
public enum FindHouseMiniGameState
{
    Start = 0,
    FirstQuestion = 1,
    SecondQuestion = 2,
    ContractCompleted = 3,
    End = 4,
}

/// <summary>
/// The find-house mini game: a couple asks for a home, the player answers two questions on a tablet (three
/// buttons each), the couple reacts, is shown in front of a good or a bad house, and the player claims a reward
/// under a swinging multiplier needle. Played at once on a first start while the remote switch is on, later
/// offered at every n-th kiosk entry.
/// </summary>
public partial class FindHouseMiniGameManager : SingletonBehaviour<FindHouseMiniGameManager>
{
    private sealed class State
    {
        public bool IsRemoteEnabled;
        public bool IsPlaying;
        public Action? MiniGameFinished;
        public Action<FindHouseMiniGameState, int>? StateStarted;
        public Action<FindHouseMiniGameState, int>? StateCompleted;
    }

    private static State S => World.Current.Services.Get<State>();

    public const int FirstPlayReward = 50;

    /// <summary>While true the kiosks count entries toward the mini game (the switch's value when the level loaded).</summary>
    public static bool IsRemoteEnabled { get => S.IsRemoteEnabled; set => S.IsRemoteEnabled = value; }

    /// <summary>True from the start of a play until 2 s after its end.</summary>
    public static bool IsPlaying { get => S.IsPlaying; set => S.IsPlaying = value; }

    /// <summary>Raised when a play has ended.</summary>
    public static event Action? MiniGameFinished { add => S.MiniGameFinished += value; remove => S.MiniGameFinished -= value; }

    /// <summary>Raised when a stage begins, with the number of right answers so far.</summary>
    public static event Action<FindHouseMiniGameState, int>? StateStarted { add => S.StateStarted += value; remove => S.StateStarted -= value; }

    /// <summary>Raised when a stage ends, with the number of right answers so far.</summary>
    public static event Action<FindHouseMiniGameState, int>? StateCompleted { add => S.StateCompleted += value; remove => S.StateCompleted -= value; }

    /// <summary>Ends the round: not playing any more, and the listeners are told.</summary>
    public static void RaiseMiniGameFinished() { S.IsPlaying = false; S.MiniGameFinished?.Invoke(); }

    [SerializeField] private List<CustomerFindHouseRequestData> _customerRequestList = new();
    [SerializeField] private List<FindHouseRequestData> _totalRequestList = new();
    [SerializeField] private GameObject? _content = null;
    [SerializeField] private List<GameObject> _UIElements = new();
    [SerializeField] private GameObject? _currencyElement = null;

    private CustomerFindHouseRequestData? _currentCustomerRequest;
    private FindHouseMiniGameState _currentState = FindHouseMiniGameState.Start;
    private int _happinessValue;
    private bool _hooked;
    private bool _prepared;
    private readonly List<GameObject> _hidden = new();

    public FindHouseMiniGameState CurrentState => _currentState;
    public int Happiness => _happinessValue;
    public CustomerFindHouseRequestData? CurrentCustomerRequest => _currentCustomerRequest;
    public IReadOnlyList<CustomerFindHouseRequestData> CustomerRequests => _customerRequestList;
    public GameObject? Content => _content;

    /// <summary>The claim amount of the play now under way.</summary>
    public int ClaimAmount { get; private set; }

    protected override void OnAwake()
    {
        _content?.SetActive(false);
        if (_hooked) return;
        _hooked = true;
        LevelBehaviour.LateInitialized += OnLevelLoaded;
    }

    protected override void OnDestroy()
    {
        if (_hooked) LevelBehaviour.LateInitialized -= OnLevelLoaded;
        _hooked = false;
    }

    private void OnLevelLoaded()
    {
        LevelBehaviour.LateInitialized -= OnLevelLoaded;
        _hooked = false;
        IsRemoteEnabled = GameConfig.FindHouseMiniGameEnabled;
        if (!IsRemoteEnabled) return;
        foreach (var problem in CheckRequests()) Log.Error("Find-house mini game: " + problem, this);
        Prepare();
        if (!PlayerData.FirstFindHouseMiniGameCompleted) StartMiniGame();
    }

    private void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        FindHouseMiniGameCameraManager.Instance?.Prepare();
        FindHouseMiniGameSelectionManager.Instance?.Prepare();
        FindHouseMiniGameEnvironmentManager.Instance?.Prepare();
    }

    /// <summary>The answers that cannot make a question of three buttons (fewer than two other answers of their kind).</summary>
    public IEnumerable<string> CheckRequests()
    {
        if (_customerRequestList.Count == 0) yield return "there are no couples";
        foreach (var couple in _customerRequestList)
        {
            if (couple is null) { yield return "an empty couple entry"; continue; }
            if (couple.RequestList.Count < 2) yield return couple.name + " has fewer than two questions";
            foreach (var right in couple.RequestList)
            {
                if (right is null) { yield return couple.name + " has an empty answer"; continue; }
                int wrong = _totalRequestList.Count(r => r is not null && r.RequestType == right.RequestType && r.Value != right.Value);
                if (wrong < 2) yield return couple.name + "'s answer " + right.name + " has only " + wrong + " wrong answers of its kind";
            }
        }
    }

    /// <summary>Starts a play with the next couple in turn.</summary>
    public void StartMiniGame()
    {
        if (IsPlaying) return;
        var couples = _customerRequestList.Where(c => c is not null && c.RequestList.Count >= 2).ToList();
        if (couples.Count == 0)
        {
            Log.Error("Find-house mini game: no couple to play with; the play is skipped.", this);
            return;
        }
        // a saved index past a list that got shorter starts over with the first couple
        int index = PlayerData.FindHouseMiniGameRequestIndex;
        if (index < 0 || index >= couples.Count) index = 0;
        _currentCustomerRequest = couples[index];
        PlayerData.FindHouseMiniGameRequestIndex = (index + 1) % couples.Count;
        Prepare();
        _currentState = FindHouseMiniGameState.Start;
        _happinessValue = 0;
        FindHouseMiniGameCustomerManager.Instance?.Initialize(_currentCustomerRequest);
        FindHouseMiniGameRequestTextManager.Instance?.SetText(_currentCustomerRequest.RequestText);
        FindHouseMiniGameCameraManager.Instance?.Subscribe();
        FindHouseMiniGameSelectionManager.Instance?.Subscribe(this);
        FindHouseMiniGameEnvironmentManager.Instance?.Hide();
        HideUi();
        _currencyElement?.SetActive(false);
        S.StateStarted?.Invoke(FindHouseMiniGameState.Start, 0);
        _content?.SetActive(true);
        InputController.Instance?.ToggleCanvas(false);
        IsPlaying = true;
    }

    /// <summary>
    /// The HUD's parts hidden during a play and its money counter, shown again for the reward: every HUD object but
    /// the counter and the groups that hold it, so showing the counter alone makes it visible.
    /// </summary>
    private void TakeHudElements()
    {
        if (_UIElements.Count > 0 && _currencyElement is not null) return;
        var hud = InGameController.HasInstance ? InGameController.Instance?.CurrentLevel?.InGamePanel : null;
        if (hud is null) return;
        var counter = hud.MainCurrencyElement?.Transform;
        _currencyElement ??= counter?.GameObject;
        if (_UIElements.Count == 0) CollectHudElements(hud.Transform, _currencyElement?.Transform);
    }

    private void CollectHudElements(Transform under, Transform? keep)
    {
        foreach (var child in under.Children)
        {
            if (keep is not null && child == keep) continue;
            if (keep is not null && keep.IsChildOf(child)) CollectHudElements(child, keep);
            else _UIElements.Add(child.GameObject);
        }
    }

    private void HideUi()
    {
        _hidden.Clear();
        TakeHudElements();
        foreach (var go in _UIElements)
        {
            if (go is null) continue;
            if (!go.ActiveSelf) continue;
            go.SetActive(false);
            _hidden.Add(go);
        }
    }

    private void ShowUi()
    {
        foreach (var go in _hidden)
            if (Alive(go)) go.SetActive(true);
        _hidden.Clear();
    }

    /// <summary>The start button of the tablet's first screen.</summary>
    public void OnStartSearchButtonClicked()
    {
        if (_currentState != FindHouseMiniGameState.Start) return;
        FindHouseMiniGameRequestTextManager.Instance?.SetSelectionBubblePosition();
        SwitchState(FindHouseMiniGameState.FirstQuestion);
    }

    /// <summary>Entry 0 or 1 of the couple's answers.</summary>
    public FindHouseRequestData? GetRequestDataByIndex(int index)
        => _currentCustomerRequest is { } c && index >= 0 && index < c.RequestList.Count ? c.RequestList[index] : null;

    /// <summary>The three buttons of a question: the first two other answers of its kind, then the right one.</summary>
    public List<FindHouseChoiceState> GetChoices(FindHouseRequestData right)
    {
        var choices = _totalRequestList
            .Where(r => r is not null && r.RequestType == right.RequestType && r.Value != right.Value)
            .Take(2)
            .Select(r => new FindHouseChoiceState(r, false))
            .ToList();
        choices.Add(new FindHouseChoiceState(right, true));
        return choices;
    }

    /// <summary>The first question's answer: a right one makes the couple happier; on to the second question.</summary>
    public void OnFirstAnswerSelected(bool right)
    {
        if (_currentState != FindHouseMiniGameState.FirstQuestion) return;
        if (right) _happinessValue++;
        SwitchState(FindHouseMiniGameState.SecondQuestion);
    }

    /// <summary>The second question's answer: the house is chosen, the couple goes there, the screen fades to the end.</summary>
    public void OnSecondAnswerSelected(bool right)
    {
        if (_currentState != FindHouseMiniGameState.SecondQuestion) return;
        if (right) _happinessValue++;
        SwitchState(FindHouseMiniGameState.ContractCompleted);
        FindHouseMiniGameEnvironmentManager.Instance?.Show(right);
        FindHouseMiniGameCustomerManager.Instance?.SetFinalHouseCustomers();
        CoroutineController.DoAfterGivenTime(2f, () =>
        {
            if (!Alive(this)) return;
            var fade = CrossfadeBehaviour.Instance;
            if (fade is null) { ToEnd(); return; }
            fade.BeginTransition(() =>
            {
                ToEnd();
                CoroutineController.DoAfterGivenTime(1f, () => fade.EndTransition(null));
            });
        });
    }

    private void ToEnd()
    {
        if (!Alive(this) || _currentState != FindHouseMiniGameState.ContractCompleted) return;
        SwitchState(FindHouseMiniGameState.End);
        FindHouseMiniGameRequestTextManager.Instance?.SetInitialBubblePosition();
    }

    /// <summary>Moves to <paramref name="state"/>, telling the scene the old stage ended and the new one began.</summary>
    public void SwitchState(FindHouseMiniGameState state)
    {
        if (state == _currentState) return;
        S.StateCompleted?.Invoke(_currentState, _happinessValue);
        _currentState = state;
        S.StateStarted?.Invoke(state, _happinessValue);
    }

    /// <summary>The reward: 50 the first time, else the houses' average reward rounded up to a multiple of 5.</summary>
    public static int RewardBase(bool firstPlay, int averageReward)
        => firstPlay ? FirstPlayReward : (averageReward + 4) / 5 * 5;

    /// <summary>Shows the result popup with its swinging multiplier.</summary>
    public void OpenMiniGameEndPopup()
    {
        int average = EconomyManager.HasInstance && EconomyManager.Instance is { } economy ? economy.GetAverageCurrencyReward() : 0;
        ClaimAmount = RewardBase(!PlayerData.FirstFindHouseMiniGameCompleted, average);
        _currencyElement?.SetActive(true);
        FindHouseMiniGameEndPopup.Show(new FindHouseMiniGameEndPopupParams(ClaimAmount, EndMiniGame));
    }

    /// <summary>The end of a play, once the reward has landed.</summary>
    public void EndMiniGame()
    {
        if (!IsPlaying) return;
        ShowUi();
        S.StateCompleted?.Invoke(FindHouseMiniGameState.End, _happinessValue);
        FindHouseMiniGameCustomerManager.Instance?.Dispose();
        FindHouseMiniGameCameraManager.Instance?.Dispose();
        FindHouseMiniGameSelectionManager.Instance?.Dispose();
        _currentState = FindHouseMiniGameState.Start;
        _happinessValue = 0;
        InputController.Instance?.ToggleCanvas(true);
        if (!PlayerData.FirstFindHouseMiniGameCompleted) PlayerData.FirstFindHouseMiniGameCompleted = true;
        CoroutineController.DoAfterGivenTime(2f, () =>
        {
            if (Alive(this)) _content?.SetActive(false);
            RaiseMiniGameFinished();
        });
    }
}
