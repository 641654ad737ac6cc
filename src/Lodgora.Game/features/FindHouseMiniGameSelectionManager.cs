/*
 * Runs the tablet on which the player answers. Build creates it hidden, Prepare records its
 * resting pose once, and Subscribe resets and fills it for each play before the Start stage is
 * announced. From then on StateStarted picks the screen, while a tapped answer goes through Answer
 * to FindHouseMiniGameManager, whose stage change comes back as the next StateStarted. Dispose
 * ends the listening and hides the tablet until the next Subscribe.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The tablet of the mini game: its four screens (start, first question, second question, contract) and the two
/// rows of answer buttons, filled for each play from the couple's answers.
/// </summary>
public partial class FindHouseMiniGameSelectionManager : SingletonBehaviour<FindHouseMiniGameSelectionManager>
{
    [SerializeField] private GameObject? _startSelectionGroup = null;
    [SerializeField] private GameObject? _firstSelectionGroup = null;
    [SerializeField] private GameObject? _secondSelectionGroup = null;
    [SerializeField] private GameObject? _contractCompletedGroup = null;
    [SerializeField] private RectTransform? _tablet = null;
    [SerializeField] private RectTransform? _tabletDestination = null;

    /// <summary>
    /// Kept in the order the screens play, because ShownScreen reports a position in this list.
    /// </summary>
    private readonly List<GameObject> _groups = new();
    private readonly List<FindHouseMiniGameSelectionButton> _firstSelectionButtons = new();
    private readonly List<FindHouseMiniGameSelectionButton> _secondSelectionButtons = new();
    /// <summary>
    /// The resting pose, read from the tablet in Prepare and put back at the start of each play.
    /// </summary>
    private Vector2 _initialPosition;
    private Vector3 _initialRotation;
    private Vector3 _initialScale = Vector3.One;
    private FindHouseMiniGameManager? _manager;
    private Text? _firstQuestion;
    private Text? _secondQuestion;
    private bool _subscribed;
    private bool _prepared;

    public IReadOnlyList<FindHouseMiniGameSelectionButton> FirstButtons => _firstSelectionButtons;
    public IReadOnlyList<FindHouseMiniGameSelectionButton> SecondButtons => _secondSelectionButtons;
    public GameObject? StartGroup => _startSelectionGroup;
    public Button? StartButton { get; private set; }
    public RectTransform? Tablet => _tablet;

    /// <summary>The shown screen (0 start, 1 first question, 2 second question, 3 contract), or -1.</summary>
    public int ShownScreen => _groups.FindIndex(g => g.ActiveSelf);

    /// <summary>Builds the tablet on a screen layer of its own, hidden.</summary>
    public static FindHouseMiniGameSelectionManager Build()
    {
        var canvas = UiKit.ScreenCanvas("FindHouseTablet Canvas", 6);
        var root = UiKit.Rect(canvas.Transform, "FindHouseTablet", new Vector2(540, 960));
        var tablet = UiKit.Panel(root, "Tablet", new Vector2(470, 400), UiPalette.Ink, 36f, new Vector2(0, -240));
        tablet.Transform.LocalScale = new Vector3(0.85f);
        // held a little aslant below, it straightens as it comes up to be read
        tablet.Transform.LocalEulerAngles = new Vector3(0, 0, -8f);
        var screen = UiKit.Panel(tablet.Transform, "Screen", new Vector2(440, 370), UiPalette.Card, 28f).Transform;
        // An empty rectangle that only marks where the tablet goes for the questions: from y -240,
        // scale 0.85 and 8 degrees aslant to y -185, full scale and upright.
        var destination = UiKit.Rect(root, "TabletDestination", new Vector2(470, 400), new Vector2(0, -185));
        var manager = root.GameObject.AddComponent<FindHouseMiniGameSelectionManager>();
        manager._tablet = tablet.Rect();
        manager._tabletDestination = destination;

        var start = UiKit.Rect(screen, "StartSelection", new Vector2(440, 370));
        UiKit.Label(start, "Title", "FindHouse/Title", 34f, UiPalette.Ink, new Vector2(400, 80), new Vector2(0, 90));
        var search = GameWidgets.Button(start, "StartSearchButton", "FindHouse/Search", new Vector2(300, 90), UiPalette.Green, new Vector2(0, -60));
        // The manager is looked up at the tap, so it need not exist yet when the tablet is built.
        search.OnClick.AddListener(() => { if (FindHouseMiniGameManager.HasInstance) FindHouseMiniGameManager.Instance?.OnStartSearchButtonClicked(); });
        manager.StartButton = search;
        var first = Row(screen, "FirstSelection", manager._firstSelectionButtons, out manager._firstQuestion);
        var second = Row(screen, "SecondSelection", manager._secondSelectionButtons, out manager._secondQuestion);
        var contract = UiKit.Rect(screen, "ContractCompleted", new Vector2(440, 370));
        UiKit.PlainLabel(contract, "Tick", "✓", 110f, UiPalette.Green, new Vector2(160, 160), new Vector2(0, 40)).Outlined(UiPalette.Outline, 3f);
        UiKit.Label(contract, "Text", "FindHouse/Contract", 30f, UiPalette.Ink, new Vector2(400, 70), new Vector2(0, -100));
        manager._startSelectionGroup = start.GameObject;
        manager._firstSelectionGroup = first;
        manager._secondSelectionGroup = second;
        manager._contractCompletedGroup = contract.GameObject;
        root.GameObject.SetActive(false);
        return manager;
    }

    private static GameObject Row(Transform screen, string name, List<FindHouseMiniGameSelectionButton> into, out Text question)
    {
        var group = UiKit.Rect(screen, name, new Vector2(440, 370));
        question = UiKit.PlainLabel(group, "Question", "", 30f, UiPalette.Ink, new Vector2(400, 70), new Vector2(0, 130));
        for (int i = 0; i < 3; i++)
        {
            // The centres lie at x -140, 0 and 140; with a width of 130 this leaves 10 between
            // neighbours.
            var holder = UiKit.Rect(group, "Choice" + i, new Vector2(130, 190), new Vector2(-140 + i * 140, -30));
            var button = UiKit.Button<VorButton>(holder, "Button", new Vector2(130, 190), UiPalette.Blue, 22f);
            var picture = UiKit.PlainLabel(button.Transform, "Picture", "", 64f, UiPalette.Label, new Vector2(120, 100), new Vector2(0, 30));
            picture.RaycastTarget = false;
            var label = UiKit.PlainLabel(button.Transform, "Name", "", 22f, UiPalette.Label, new Vector2(124, 60), new Vector2(0, -58)).Outlined(UiPalette.Outline);
            label.RaycastTarget = false;
            // The component sits on the holder, so switching off or scaling that object takes the
            // button, picture and name along.
            var choice = holder.GameObject.AddComponent<FindHouseMiniGameSelectionButton>();
            choice.SetParts(label, picture, button);
            into.Add(choice);
        }
        return group.GameObject;
    }

    public void Prepare()
    {
        // Runs once only: a later pass could record the tablet in its raised pose and take that
        // for the resting one.
        if (_prepared) return;
        _prepared = true;
        _groups.Clear();
        foreach (var g in new[] { _startSelectionGroup, _firstSelectionGroup, _secondSelectionGroup, _contractCompletedGroup })
            if (g is not null) _groups.Add(g);
        if (_tablet is not null)
        {
            _initialPosition = _tablet.AnchoredPosition;
            _initialRotation = _tablet.LocalEulerAngles;
            _initialScale = _tablet.LocalScale;
        }
        // The index sets when a button grows in and which one opens the tap gate, so it must be
        // set before a row is shown. Button 2 waits 0.4 s and grows for 0.55 s, so taps count
        // about 0.95 s after its row appears.
        for (int i = 0; i < _firstSelectionButtons.Count; i++) _firstSelectionButtons[i].Index = i;
        for (int i = 0; i < _secondSelectionButtons.Count; i++) _secondSelectionButtons[i].Index = i;
    }

    /// <summary>Readies the tablet for a play: back at its place, buttons filled, listening to the stages.</summary>
    public void Subscribe(FindHouseMiniGameManager manager)
    {
        Prepare();
        _manager = manager;
        GameObject.SetActive(true);
        if (_tablet is not null)
        {
            // Tweens left from an earlier play would pull the tablet away from the pose set here.
            Tween.Kill(_tablet);
            _tablet.AnchoredPosition = _initialPosition;
            _tablet.LocalEulerAngles = _initialRotation;
            _tablet.LocalScale = _initialScale;
        }
        // The gate is shared by both rows and starts shut; the last button of the row on show
        // opens it.
        FindHouseMiniGameSelectionButton.CanSelect = false;
        // Both rows are filled before the first question, as the couple's two answers are already
        // fixed for the play.
        Fill(_firstSelectionButtons, 0, _firstQuestion);
        Fill(_secondSelectionButtons, 1, _secondQuestion);
        // A repeated call refills the tablet but must not add the handler twice, or each stage
        // would be handled twice.
        if (_subscribed) return;
        _subscribed = true;
        FindHouseMiniGameManager.StateStarted += OnStateStarted;
    }

    public void Dispose()
    {
        if (_subscribed) FindHouseMiniGameManager.StateStarted -= OnStateStarted;
        _subscribed = false;
        if (_tablet is not null) Tween.Kill(_tablet);
        // Switching the rows off here makes their buttons grow in anew when the next play shows
        // them.
        ShowOnly(null);
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // The event does not belong to this object and would keep calling it after its
        // destruction.
        if (_subscribed) FindHouseMiniGameManager.StateStarted -= OnStateStarted;
        _subscribed = false;
    }

    private void Fill(List<FindHouseMiniGameSelectionButton> buttons, int question, Text? label)
    {
        var manager = _manager;
        var right = manager?.GetRequestDataByIndex(question);
        // Without a manager or an answer at this index, the row keeps its previous contents.
        if (manager is null || right is null) return;
        if (label is not null) label.Value = Localization.Get("FindHouse/Question" + right.RequestType);
        var choices = manager.GetChoices(right);
        for (int i = 0; i < buttons.Count; i++)
        {
            // A button without a choice is switched off; with the usual two wrong answers and the
            // right one, all three stay on.
            bool on = i < choices.Count;
            buttons[i].GameObject.SetActive(on);
            if (!on) continue;
            // Declared inside the loop so that each button's callback keeps its own choice.
            var choice = choices[i];
            buttons[i].SetChoice(choice, () => Answer(question, choice.IsCorrect));
        }
    }

    private void Answer(int question, bool right)
    {
        var manager = _manager;
        var data = manager?.GetRequestDataByIndex(question);
        if (manager is null || data is null) return;
        // This call runs the whole stage change, with its listeners, before it returns.
        if (question == 0) manager.OnFirstAnswerSelected(right);
        else manager.OnSecondAnswerSelected(right);
        // Set after the stage change, so the couple's remark replaces any text a listener may have
        // put in the bubble.
        FindHouseMiniGameRequestTextManager.Instance?.SetText(right ? data.CorrectChoiceText : data.WrongChoiceText);
    }

    /// <summary>
    /// End has no case here, so the contract screen stays up until Dispose.
    /// </summary>
    private void OnStateStarted(FindHouseMiniGameState state, int happiness)
    {
        switch (state)
        {
            case FindHouseMiniGameState.Start: ShowOnly(_startSelectionGroup); break;
            case FindHouseMiniGameState.FirstQuestion:
                if (_tablet is not null && _tabletDestination is not null)
                {
                    // The three tweens below share the tablet as their target, so this one call
                    // stops them all.
                    Tween.Kill(_tablet);
                    var tablet = _tablet;
                    Tween.To(() => tablet.AnchoredPosition, p => tablet.AnchoredPosition = p, _tabletDestination.AnchoredPosition, 1.5f).SetUnscaled().SetTarget(tablet);
                    Tween.RotateLocal(tablet, _tabletDestination.LocalEulerAngles, 1.5f).SetUnscaled().SetTarget(tablet);
                    Tween.Scale(tablet, _tabletDestination.LocalScale, 1.5f).SetUnscaled().SetTarget(tablet);
                }
                ShowOnly(_firstSelectionGroup);
                break;
            // The tablet is not moved again; it stays where the first question brought it.
            case FindHouseMiniGameState.SecondQuestion: ShowOnly(_secondSelectionGroup); break;
            case FindHouseMiniGameState.ContractCompleted: ShowOnly(_contractCompletedGroup); break;
        }
    }

    /// <summary>
    /// Shows the given group and switches the others off; null switches all off. A row that turns
    /// on enables its buttons, which starts their growing in.
    /// </summary>
    private void ShowOnly(GameObject? group)
    {
        foreach (var g in _groups)
            if (g.ActiveSelf != ReferenceEquals(g, group)) g.SetActive(ReferenceEquals(g, group));
    }
}
