using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The offer phone's card strip: snaps to the card nearest the middle, locks the others, lights one dot per card,
/// sets the accept button's look for the selected card and, once per install, sweeps over every card to show the
/// strip can be scrolled.
/// </summary>
public class CarouselViewComponent : Component
{
    public const float SnapDuration = 0.25f;
    public const float TutorialStepWait = 0.4f;

    [SerializeField] private List<CustomerCardElement> _cards = new();
    [SerializeField] private List<SelectionElement> _selectionElements = new();
    [SerializeField] private ScrollRect? _scroll;
    [SerializeField] private RectTransform? _content;
    [SerializeField] private GameObject? _activeAcceptButton;
    [SerializeField] private GameObject? _inactiveAcceptButton;
    [SerializeField] private GameObject? _adsIcon;
    [SerializeField] private GameObject? _blocker;
    private int currentSelectedIndex;
    private Tweener? _move;
    private bool _moving;
    private Routine? _tutorial;

    /// <summary>Raised when the selected card changes.</summary>
    public event Action? SelectionUpdated;

    public int CurrentSelectedIndex => currentSelectedIndex;
    public CustomerCardElement? CurrentSelectedElement => currentSelectedIndex >= 0 && currentSelectedIndex < _cards.Count ? _cards[currentSelectedIndex] : null;
    public IReadOnlyList<CustomerCardElement> Cards => _cards;
    public IReadOnlyList<SelectionElement> SelectionElements => _selectionElements;
    public bool TutorialPlaying => _tutorial is not null && _tutorial.IsRunning;
    public ScrollRect? Scroll => _scroll;

    public void SetParts(List<CustomerCardElement> cards, List<SelectionElement> dots, ScrollRect scroll, RectTransform content,
        GameObject activeAccept, GameObject inactiveAccept, GameObject adsIcon, GameObject blocker)
    {
        _cards = cards;
        _selectionElements = dots;
        _scroll = scroll;
        _content = content;
        _activeAcceptButton = activeAccept;
        _inactiveAcceptButton = inactiveAccept;
        _adsIcon = adsIcon;
        _blocker = blocker;
    }

    protected override void Awake()
    {
        _scroll?.OnValueChanged.AddListener(OnValueChanged);
        _blocker?.SetActive(false);
    }

    protected override void Start() => Initialize();

    protected override void OnDestroy() => _move?.Kill();

    /// <summary>Back to the first card: every card locked, the strip centred on the first one.</summary>
    public void Initialize()
    {
        foreach (var card in _cards) card.ToggleLocked(true);
        SelectObject(0, 0f);
        UpdateElement();
    }

    /// <summary>Snaps the strip so that card <paramref name="index"/> sits in the middle.</summary>
    public void SelectObject(int index, float duration)
    {
        if (_content is null || index < 0 || index >= _cards.Count) return;
        if (_scroll is not null)
        {
            _scroll.DraggingEnabled = false;
            _scroll.StopMovement();
        }
        OnObjectSelected();
        var target = _cards[index];
        float dx = LocalX(Rect()) - LocalX(target.Rect());
        var content = _content;
        _move?.Kill();
        _moving = true;
        float to = content.AnchoredPosition.X + dx;
        if (duration <= 0f)
        {
            content.AnchoredPosition = new Vector2(to, content.AnchoredPosition.Y);
            SnapEnded(target);
            return;
        }
        _move = Tween.To(() => content.AnchoredPosition.X, v => content.AnchoredPosition = new Vector2(v, content.AnchoredPosition.Y), to, duration)
            .SetEase(Ease.Linear).SetTarget(content).OnComplete(() => SnapEnded(target));
    }

    private void SnapEnded(CustomerCardElement target)
    {
        _moving = false;
        _move = null;
        if (_scroll is not null) _scroll.DraggingEnabled = true;
        Tween.Kill(target.Transform);
        target.Transform.SetAsLastSibling();
        ToggleSelectionElement();
    }

    /// <summary>The x of a rectangle's centre in the strip's viewport space (the content's parent).</summary>
    private float LocalX(RectTransform rt)
    {
        var space = (RectTransform?)_content?.Parent ?? Rect();
        return space.ScreenToLocal(rt.GetScreenRect().Center).X;
    }

    /// <summary>Locks the card at the selected index; the arguments are not used.</summary>
    public void DeselectObject(int index, float duration) => OnObjectDeselected();

    /// <summary>The index of the point nearest to <paramref name="centre"/>; the lowest index wins a tie.</summary>
    public static int NearestIndex(IReadOnlyList<Vector2> points, Vector2 centre)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            float d = Vector2.Distance(points[i], centre);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    private readonly List<Vector2> _cardCentres = new();

    /// <summary>Selects the card nearest the middle of the strip.</summary>
    public void UpdateElement()
    {
        if (_cards.Count == 0) return;
        _cardCentres.Clear();
        var far = new Vector2(float.MaxValue / 4, float.MaxValue / 4);
        foreach (var card in _cards) _cardCentres.Add(card.GameObject.ActiveSelf ? card.Rect().GetScreenRect().Center : far);
        int nearest = NearestIndex(_cardCentres, Rect().GetScreenRect().Center);
        if (nearest < 0 || nearest == currentSelectedIndex) return;
        _move?.Kill();
        _moving = false;
        OnObjectDeselected();
        currentSelectedIndex = nearest;
        SelectObject(nearest, SnapDuration);
        SelectionUpdated?.Invoke();
    }

    /// <summary>The scroll view's notification; moves made by a snap itself are not followed.</summary>
    public void OnValueChanged(Vector2 position)
    {
        if (_moving) return;
        UpdateElement();
        UpdateAcceptButtonVisual();
    }

    /// <summary>Makes card <paramref name="index"/> the selected one, snapping the strip to it at once.</summary>
    public void SelectIndex(int index)
    {
        if (index < 0 || index >= _cards.Count || index == currentSelectedIndex) return;
        _move?.Kill();
        _moving = false;
        OnObjectDeselected();
        currentSelectedIndex = index;
        SelectObject(index, 0f);
        SelectionUpdated?.Invoke();
        UpdateAcceptButtonVisual();
    }

    /// <summary>The number of cards shown (hidden cards are at the end of the strip).</summary>
    private int ShownCount
    {
        get
        {
            int n = 0;
            foreach (var card in _cards) if (card.GameObject.ActiveSelf) n++;
            return n;
        }
    }

    public void UpdateAcceptButtonVisual()
    {
        var card = CurrentSelectedElement;
        bool fulfils = card is not null && card.FulfillsAllConditions;
        bool vip = card?.SpawnData?.IsVip == true;
        _activeAcceptButton?.SetActive(fulfils);
        _inactiveAcceptButton?.SetActive(!fulfils);
        _adsIcon?.SetActive(!fulfils && vip);
    }

    /// <summary>Puts every card back at the drawing position of its list index.</summary>
    public void ResetOrder()
    {
        for (int i = 0; i < _cards.Count; i++) _cards[i].Transform.SetSiblingIndex(i);
    }

    public void PlayCarouselTutorial()
    {
        if (PlayerData.CarouselTutorialPlayed || TutorialPlaying) return;
        _tutorial = StartRoutine(CarouselTutorial());
    }

    private IEnumerator CarouselTutorial()
    {
        _blocker?.SetActive(true);
        int count = ShownCount;
        for (int i = 0; i < count; i++)
        {
            TutorialStep(i);
            yield return new WaitForSeconds(TutorialStepWait);
        }
        for (int i = count - 1; i >= 0; i--)
        {
            TutorialStep(i);
            yield return new WaitForSeconds(TutorialStepWait);
        }
        _blocker?.SetActive(false);
        PlayerData.CarouselTutorialPlayed = true;
    }

    /// <summary>
    /// Ends the first sweep at once and counts it as played. ACCEPT pressed during the sweep ends it on the card it
    /// shows, so the press acts on that card; a tap anywhere else on the phone takes the strip back to the first card,
    /// where the sweep would have ended.
    /// </summary>
    public void EndCarouselTutorial() => EndCarouselTutorial(false);

    /// <summary>The sweep's blocker was tapped.</summary>
    public void EndSweepByTap() => EndCarouselTutorial(true);

    public void EndCarouselTutorial(bool backToFirst)
    {
        if (!TutorialPlaying) return;
        StopRoutine(_tutorial!);
        _tutorial = null;
        _blocker?.SetActive(false);
        PlayerData.CarouselTutorialPlayed = true;
        if (backToFirst) SelectIndex(0);
    }

    private void TutorialStep(int index)
    {
        OnObjectDeselected();
        currentSelectedIndex = index;
        SelectObject(index, SnapDuration);
        SelectionUpdated?.Invoke();
        UpdateAcceptButtonVisual();
    }

    protected override void OnDisable()
    {
        if (_tutorial is null) return;
        StopRoutine(_tutorial);
        _tutorial = null;
        _blocker?.SetActive(false);
    }

    public void OnObjectSelected() => CurrentSelectedElement?.ToggleLocked(false);

    public void OnObjectDeselected() => CurrentSelectedElement?.ToggleLocked(true);

    public void ToggleSelectionElement()
    {
        for (int i = 0; i < _selectionElements.Count; i++) _selectionElements[i].ToggleElement(false);
        if (currentSelectedIndex >= 0 && currentSelectedIndex < _selectionElements.Count) _selectionElements[currentSelectedIndex].ToggleElement(true);
    }

    private RectTransform Rect() => (RectTransform)Transform;
}
