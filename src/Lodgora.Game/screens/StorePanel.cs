/*
 * Runs the furniture store's life cycle in answer to static events. StoreOpened leads to
 * OpenStore, which refreshes the price factors, fills the row with pooled cards and slides the
 * panel to (0, 0). A purchase, the close button or StoreClosed slides it out by a relative offset,
 * and the cards go back to the pool when that slide ends. SetParts has to supply the panel and the
 * row before the first opening, since without a row no cards are made.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The furniture store: slides in when the player has stood on a house's store pad, with one pooled card per
/// purchasable tier priced for that house, and slides out after a purchase or when the player walks off.
/// </summary>
public class StorePanel : Component
{
    public const float SlideDuration = 0.5f;

    [SerializeField] private RectTransform? _panelTransform;
    [SerializeField] private Vector2 _closedPosOffset = new(0, -700);
    [SerializeField] private GameObject? _closeButton;
    [SerializeField] private Transform? _contentParent;
    /// <summary>
    /// Indexed by house cost level minus one. The length set here also decides which remote lists
    /// are accepted.
    /// </summary>
    [SerializeField] private List<float> _houseObjectValueFactor = new() { 1f, 2f, 3f };
    private List<HouseObjectElement> _houseObjectElements = new();
    /// <summary>
    /// Turns false as soon as closing begins, while the panel is still moving and its cards are
    /// still listed.
    /// </summary>
    private bool _isOpen;

    public bool IsOpen => _isOpen;
    public IReadOnlyList<HouseObjectElement> Cards => _houseObjectElements;
    public IReadOnlyList<float> PriceFactors => _houseObjectValueFactor;
    public GameObject? CloseButton => _closeButton;

    /// <summary>Scene wiring of the panel's parts.</summary>
    public void SetParts(RectTransform panel, Vector2 closedOffset, GameObject closeButton, Transform content)
    {
        _panelTransform = panel;
        _closedPosOffset = closedOffset;
        _closeButton = closeButton;
        _contentParent = content;
    }

    protected override void OnEnable()
    {
        HouseObjectStoreController.StoreOpened += OpenStore;
        HouseObjectStoreController.StoreClosed += CloseStore;
        HouseObjectElement.NewHouseObjectSelected += CloseStoreOnObjectSelect;
    }

    /// <summary>
    /// The events are static and outlive this component, so the handlers are removed here to keep a
    /// disabled panel from reacting.
    /// </summary>
    protected override void OnDisable()
    {
        HouseObjectStoreController.StoreOpened -= OpenStore;
        HouseObjectStoreController.StoreClosed -= CloseStore;
        HouseObjectElement.NewHouseObjectSelected -= CloseStoreOnObjectSelect;
    }

    public void OpenStore(List<HouseObjectData> datas, Transform? deliverPoint, Transform? truckPoint, Action unsubscribe, HouseController house, bool isTicketed)
    {
        _isOpen = true;
        SoundManager.Instance?.PlayPopupSlideOpen();
        LoadPriceFromGameConfig();
        int level = house.HouseCostLevel;
        // With factors 1, 2, 3, level 2 gives 2, while level 0 or 4 falls back to 1 and logs the
        // warning below.
        float factor = level >= 1 && level <= _houseObjectValueFactor.Count ? _houseObjectValueFactor[level - 1] : 1f;
        if (level < 1 || level > _houseObjectValueFactor.Count)
            Log.Warning($"[StorePanel] No price factor for house cost level {level}; 1 is used.");
        // When the store reopens during a slide out, the former cards are still listed; returning
        // them first keeps two houses' cards from mixing.
        DisposeElements();
        InitializeElements(datas, deliverPoint, truckPoint, house, factor, isTicketed);
        _closeButton?.SetActive(false);
        Slide(Vector2.Zero, () => _closeButton?.SetActive(true));
    }

    public void LoadPriceFromGameConfig()
    {
        // The remote text has its key unquoted, so {_list:[1,2,3]} is turned into valid JSON here.
        // A key that is already quoted would get doubled quotes and fail to parse.
        var text = (GameConfig.HouseObjectPriceFactorByHouse.Value ?? "").Replace("_list", "\"_list\"");
        List<float>? parsed;
        try
        {
            using var doc = JsonDocument.Parse(text);
            // ToList reads the numbers while the document is still open and inside the try, so a
            // bad entry ends in the warning and the former factors stay.
            parsed = doc.RootElement.GetProperty("_list").EnumerateArray().Select(e => e.GetSingle()).ToList();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Log.Warning("HouseObjectPriceFactorByHouse cannot be parsed");
            return;
        }
        if (parsed.Count != _houseObjectValueFactor.Count) return;
        _houseObjectValueFactor = parsed;
    }

    /// <summary>
    /// Appends to the card list without clearing it, so callers run DisposeElements first. Null
    /// entries and the Empty tier get no card.
    /// </summary>
    public void InitializeElements(List<HouseObjectData> datas, Transform? deliverPoint, Transform? truckPoint, HouseController house, float housePriceFactor, bool isTicketed)
    {
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        if (pool is null || _contentParent is null) return;
        foreach (var data in datas)
        {
            if (data is null || data.ObjectTier == ObjectTier.Empty) continue;
            var card = pool.SpawnObject<HouseObjectElement>(ObjectType.UIStoreElement, _contentParent);
            if (card is null) continue;
            // A reused card may keep an old place among its siblings; moving it last makes the row
            // follow the order of the data.
            card.Transform.SetAsLastSibling();
            _houseObjectElements.Add(card);
            card.Transform.LocalScale = Vector3.One;
            // Ticket pricing reaches Tier3 alone: in a ticketed store the cards of other tiers are
            // still set up with false.
            card.Initialize(data, deliverPoint, truckPoint, house, housePriceFactor, isTicketed && data.ObjectTier == ObjectTier.Tier3);
        }
    }

    public void DisposeElements()
    {
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        foreach (var c in _houseObjectElements)
            if (Alive(c)) pool?.ReturnObjectToPool(c.GameObject);
        // A fresh list is assigned instead of clearing, so code that took Cards earlier keeps its
        // own unchanged list.
        _houseObjectElements = new List<HouseObjectElement>();
    }

    public void CloseStoreOnObjectSelect(HouseObjectBase o, Transform? deliverPoint, Transform? truckPoint, HouseController house)
    {
        // The cards stay visible during the slide, so their buttons are switched off at once to
        // stop a second purchase.
        foreach (var c in _houseObjectElements) c.ToggleButtonInteractability(false);
        _isOpen = false;
        _closeButton?.SetActive(false);
        SlideBy(_closedPosOffset, DisposeElements);
    }

    public void OnCloseButtonClicked() => CloseStore();

    public void CloseStore()
    {
        // The closing offset is added to the current position, so a second close, such as walking
        // off after a purchase, would push the panel further down.
        if (!_isOpen) return;
        _isOpen = false;
        SoundManager.Instance?.PlayPopupSlideClose();
        _closeButton?.SetActive(false);
        SlideBy(_closedPosOffset, DisposeElements);
    }

    private void SlideBy(Vector2 offset, Action done)
    {
        // Without a panel the callback still runs, so the cards are returned even though nothing
        // moves.
        if (_panelTransform is null) { done(); return; }
        Slide(_panelTransform.AnchoredPosition + offset, done);
    }

    private void Slide(Vector2 to, Action done)
    {
        var rt = _panelTransform;
        if (rt is null) { done(); return; }
        // Stops a slide in progress so that two tweens don't fight over the position. It finds
        // that slide through the SetTarget call below.
        Tween.Kill(rt);
        Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, to, SlideDuration).SetTarget(rt).OnComplete(done);
    }

    /// <summary>The factor list in the remote text form (a tool for preparing the remote value).</summary>
    public void JsonToList()
    {
        // The invariant culture keeps the decimal point a point, since a comma would split a
        // number in two. Factors 1, 2, 3 are logged as {_list:[1.0,2.0,3.0]}, the form
        // LoadPriceFromGameConfig reads.
        var json = "{\"_list\":[" + string.Join(",", _houseObjectValueFactor.Select(f => f.ToString("0.0##", CultureInfo.InvariantCulture))) + "]}";
        Log.Info(json.Replace("\"_list\"", "_list"));
    }
}
