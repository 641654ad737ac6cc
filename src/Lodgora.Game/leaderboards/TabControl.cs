using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A toggle group that knows its toggles' order (the first one on is the active tab).</summary>
public class CorToggleGroup : ToggleGroup
{
    public int ActiveIndex(IReadOnlyList<Toggle> ordered)
    {
        for (int i = 0; i < ordered.Count; i++) if (ordered[i].IsOn) return i;
        return 0;
    }
}

/// <summary>One tab: its toggle, its caption and the page it shows.</summary>
public class TabItem : Component
{
    [SerializeField] public Toggle? _toggle;
    [SerializeField] public Text? _text;
    [SerializeField] public Image? _background;
    public GameObject? Page;

    public Toggle? Toggle => _toggle;
    public Text? Text => _text;

    protected override void Awake() => _toggle?.OnValueChanged.AddListener(OnValueChanged);

    private void OnValueChanged(bool on)
    {
        if (Page is not null && Alive(Page) && Page.ActiveSelf != on) Page.SetActive(on);
        if (_background is not null) _background.Color = on ? UiPalette.Header : UiPalette.Gray;
    }

    public void Show(bool on)
    {
        _toggle?.SetIsOnWithoutNotify(on);
        OnValueChanged(on);
    }
}

/// <summary>Tabs over pages: one tab item and one page per entry, made from templates, the first tab on.</summary>
public class TabControl : Component
{
    [SerializeField] public TabItem? _tabTemplate;
    [SerializeField] public RectTransform? _tabParent;
    [SerializeField] public RectTransform? _pageParent;
    [SerializeField] public CorToggleGroup? _group;

    private readonly List<TabItem> _tabs = new();
    private readonly List<Toggle> _toggles = new();

    public IReadOnlyList<TabItem> Tabs => _tabs;

    public event Action<int>? TabChanged;

    /// <summary>Makes <paramref name="count"/> tabs with a page each (copies of the page template) and gives the pages.</summary>
    public List<T> Initialize<T>(T pageTemplate, int count) where T : Component
    {
        var pages = new List<T>(count);
        float width = (_tabParent?.Rect.Width ?? 480f) / Math.Max(1, count);
        for (int i = 0; i < count; i++)
        {
            var tab = Instantiate(_tabTemplate!.GameObject, _tabParent).GetComponent<TabItem>()!;
            tab.GameObject.SetActive(true);
            var rt = (RectTransform)tab.Transform;
            rt.SizeDelta = new System.Numerics.Vector2(width - 8, rt.SizeDelta.Y);
            rt.AnchoredPosition = new System.Numerics.Vector2(-width * (count - 1) / 2f + width * i, 0);
            var page = Instantiate(pageTemplate.GameObject, _pageParent).GetComponent<T>()!;
            tab.Page = page.GameObject;
            if (tab.Toggle is { } toggle)
            {
                toggle.Group = _group;
                int index = i;
                toggle.OnValueChanged.AddListener(on => { if (on) TabChanged?.Invoke(index); });
                _toggles.Add(toggle);
            }
            _tabs.Add(tab);
            pages.Add(page);
            tab.Show(i == 0);
        }
        return pages;
    }

    /// <summary>Destroys the tabs and their pages.</summary>
    public void Clear()
    {
        foreach (var t in _tabs)
        {
            if (t.Page is not null) Destroy(t.Page);
            Destroy(t.GameObject);
        }
        _tabs.Clear();
        _toggles.Clear();
    }

    /// <summary>The first tab whose toggle is on; 0 when none is.</summary>
    public int GetActiveTab()
    {
        for (int i = 0; i < _tabs.Count; i++) if (_tabs[i].Toggle?.IsOn == true) return i;
        return 0;
    }

    /// <summary>Selects a tab after the next physics step (its page is shown, the others hidden).</summary>
    public void SelectTab(int index) => CoroutineController.DoAfterFixedUpdate(() => SelectNow(index));

    public void SelectNow(int index)
    {
        if (!Alive(this)) return;
        for (int i = 0; i < _tabs.Count; i++) _tabs[i].Show(i == index);
        TabChanged?.Invoke(index);
    }
}
