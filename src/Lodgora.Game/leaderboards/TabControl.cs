using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The toggle group of a tab row: keeps exactly one tab toggle on and reports which one turned on
/// (<see cref="OnChange"/>: the active toggle and its index in <see cref="ToggleList"/>).
/// </summary>
public class CorToggleGroup : ToggleGroup
{
    public List<Toggle> ToggleList = new();

    /// <summary>Raised when a toggle of the group turns on.</summary>
    public event Action<Toggle?, int>? OnChange;

    protected override void Awake()
    {
        foreach (var toggle in ToggleList) Join(toggle);
    }

    public void AddToggle(Toggle toggle)
    {
        ToggleList.Add(toggle);
        Join(toggle);
    }

    private void Join(Toggle toggle)
    {
        toggle.Group = this;
        toggle.OnValueChanged.AddListener(on =>
        {
            if (on) OnChange?.Invoke(ActiveToggle, ToggleList.IndexOf(toggle));
        });
    }

    public void RemoveToggle(int index)
    {
        ToggleList[index].Enabled = false;
        ToggleList.RemoveAt(index);
    }

    public Toggle GetToggle(int index) => ToggleList[index];

    /// <summary>Switches every toggle off, then on the one at the index among the shown toggles under the group.</summary>
    public void SelectToggle(int index)
    {
        SetAllTogglesOff(true);
        var shown = GetComponentsInChildren<Toggle>();
        if (index >= 0 && index < shown.Length) shown[index].IsOn = true;
        OnChange?.Invoke(ActiveToggle, index);
    }

    /// <summary>The first toggle of the group that is on, or none.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in Toggles) if (t.IsOn) return t;
            return null;
        }
    }
}

/// <summary>A tab's toggle and the panel it shows.</summary>
public class TabControlEntry
{
    public GameObject? Panel;
    public Toggle? Tab;

    public TabControlEntry() { }

    public TabControlEntry(GameObject panel, Toggle tab)
    {
        Panel = panel;
        Tab = tab;
    }
}

/// <summary>One tab button with an active and a passive look (background, icon, caption, size).</summary>
public class TabItem : Component
{
    public enum TransitionOptions { ColorTint = 0, SpriteSwap = 1 }

    public Image? BackgroundImage;
    public Sprite? ActiveTabBG, PassiveTabBG;
    public Color ActiveTabBGColor = Color.White, PassiveTabBGColor = Color.White;
    public Image? TabIconImage;
    public Sprite? ActiveTabIcon, PassiveTabIcon;
    public Color ActiveTabIconColor = Color.White, PassiveTabIconColor = Color.White;
    public float ActiveWidth, ActiveHeight, PassiveWidth, PassiveHeight;
    public Text? TabText;
    public int ActiveFontSize = 30, PassiveFontSize = 30;
    public Color ActiveFontColor = Color.White, PassiveFontColor = Color.White;
    public bool HasTabBGImage, HasTabIconImage, HasTabText, HasChangeTabSize;
    public TransitionOptions BackgroundOptions = TransitionOptions.SpriteSwap;
    public TransitionOptions IconOptions = TransitionOptions.SpriteSwap;

    private Toggle? _toggle;
    private LayoutElement? _layoutElement;

    public Toggle? Toggle => _toggle ??= GetComponent<Toggle>();
    public Text? Text => TabText;
    /// <summary>True while the tab has the active look.</summary>
    public bool IsActiveLook { get; private set; }

    protected override void Awake()
    {
        _toggle ??= GetComponent<Toggle>();
        _layoutElement = GetComponent<LayoutElement>();
    }

    /// <summary>Gives the tab its active or passive look; the active tab cannot be tapped.</summary>
    public void ChangeState(bool isActive)
    {
        IsActiveLook = isActive;
        if (Toggle is { } toggle) toggle.Interactable = !isActive;
        if (HasTabBGImage && BackgroundImage is not null)
        {
            if (BackgroundOptions == TransitionOptions.SpriteSwap) BackgroundImage.Sprite = isActive ? ActiveTabBG : PassiveTabBG;
            else BackgroundImage.Color = isActive ? ActiveTabBGColor : PassiveTabBGColor;
        }
        if (HasTabIconImage && TabIconImage is not null)
        {
            if (IconOptions == TransitionOptions.SpriteSwap) TabIconImage.Sprite = isActive ? ActiveTabIcon : PassiveTabIcon;
            else TabIconImage.Color = isActive ? ActiveTabIconColor : PassiveTabIconColor;
        }
        if (HasTabText && TabText is not null)
        {
            TabText.FontSize = isActive ? ActiveFontSize : PassiveFontSize;
            TabText.Color = isActive ? ActiveFontColor : PassiveFontColor;
        }
        if (HasChangeTabSize)
        {
            _layoutElement ??= GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>();
            _layoutElement.MinWidth = isActive ? ActiveWidth : PassiveWidth;
            _layoutElement.MinHeight = isActive ? ActiveHeight : PassiveHeight;
        }
    }
}

/// <summary>
/// A row of tabs over a stack of panels, one panel per tab and exactly one shown; tabs and panels are made from
/// templates, so a screen has as many tabs as it has boards.
/// </summary>
public class TabControl : Component
{
    private sealed class State { public Action? TabChanged; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised when a tab is selected.</summary>
    public static event Action? TabChanged { add => S.TabChanged += value; remove => S.TabChanged -= value; }

    [SerializeField] public RectTransform? _panelContainer;
    [SerializeField] public RectTransform? _tabContainer;
    [SerializeField] public TabItem? _tabTemplate;
    /// <summary>The tab selected right after creation (−1: the first).</summary>
    [SerializeField] public int _initialTabIndex = -1;

    private List<TabControlEntry> _entries = new();
    private List<TabControlEntry>? _disabledEntries;
    private List<TabItem> _tabItems = new();
    private CorToggleGroup? _toggleGroup;

    /// <summary>The index of the last selected entry.</summary>
    public int LastTabIndex { get; private set; }

    public int EntryCount => _entries.Count;
    public IReadOnlyList<TabItem> Tabs => _tabItems;
    public List<TabControlEntry> GetTabControlEntries() => _entries;
    public List<TabItem> GetTabItems() => _tabItems;

    /// <summary>Whether the row of tabs is shown.</summary>
    public bool TabsVisibility
    {
        get => _tabContainer is not null && _tabContainer.GameObject.ActiveSelf;
        set { if (_tabContainer is not null) _tabContainer.GameObject.SetActive(value); }
    }

    /// <summary>Makes <paramref name="count"/> tabs (at least 1) with a panel each, copies of the templates, and gives the panels.</summary>
    public List<T> Initialize<T>(int count, T panelTemplate) where T : Component
    {
        _toggleGroup = GetComponentInChildren<CorToggleGroup>();
        _tabItems = new List<TabItem>(count);
        _entries = new List<TabControlEntry>(count);
        var panels = new List<T>(count);
        float width = (_tabContainer?.Rect.Width ?? 480f) / Math.Max(1, count);
        for (int i = 0; i < count; i++)
        {
            var tab = Instantiate(_tabTemplate!.GameObject, _tabContainer).GetComponent<TabItem>()!;
            tab.GameObject.SetActive(true);
            var rt = (RectTransform)tab.Transform;
            rt.SizeDelta = new System.Numerics.Vector2(width - 8, rt.SizeDelta.Y);
            rt.AnchoredPosition = new System.Numerics.Vector2(-width * (count - 1) / 2f + width * i, 0);
            var panel = Instantiate(panelTemplate.GameObject, _panelContainer).GetComponent<T>()!;
            var toggle = tab.Toggle!;
            _toggleGroup?.AddToggle(toggle);
            _tabItems.Add(tab);
            var entry = new TabControlEntry(panel.GameObject, toggle);
            AddButtonListener(entry);
            _entries.Add(entry);
            panels.Add(panel);
        }
        if (_entries.Count > 0) SelectTab(_entries[_initialTabIndex == -1 ? 0 : Math.Clamp(_initialTabIndex, 0, _entries.Count - 1)]);
        return panels;
    }

    /// <summary>Shows the entry's panel and gives its tab the active look, the others hidden and passive (the toggles are the group's).</summary>
    public void SelectTab(TabControlEntry selected)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry is null) continue;
            bool on = ReferenceEquals(entry, selected);
            if (on)
            {
                LastTabIndex = i;
                S.TabChanged?.Invoke();
            }
            if (entry.Panel is { } panel && Alive(panel) && panel.ActiveSelf != on) panel.SetActive(on);
            TabOf(entry)?.ChangeState(on);
        }
    }

    /// <summary>Selects a tab by index after the next physics step (an index past the tabs selects the first) and turns its toggle on.</summary>
    public void SelectTab(int index)
    {
        if (index >= _entries.Count) index = 0;
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            if (!Alive(this) || index < 0 || index >= _entries.Count) return;
            SelectTab(_entries[index]);
            _toggleGroup?.SelectToggle(index);
        });
    }

    /// <summary>The first entry whose toggle is on; 0 when none is.</summary>
    public int GetActiveTab()
    {
        for (int i = 0; i < _entries.Count; i++) if (_entries[i]?.Tab?.IsOn == true) return i;
        return 0;
    }

    /// <summary>Hides every panel and gives every tab the passive look.</summary>
    public void CloseAll()
    {
        foreach (var entry in _entries)
        {
            if (entry is null) continue;
            if (entry.Panel is { } panel && Alive(panel)) panel.SetActive(false);
            TabOf(entry)?.ChangeState(false);
        }
    }

    /// <summary>Destroys every tab and panel it made.</summary>
    public void Clear()
    {
        _toggleGroup = GetComponentInChildren<CorToggleGroup>();
        _toggleGroup?.ToggleList.Clear();
        foreach (var tab in _tabItems) if (Alive(tab)) Destroy(tab.GameObject);
        foreach (var entry in _entries)
        {
            RemoveButtonListener(entry);
            if (entry.Panel is { } panel && Alive(panel)) Destroy(panel);
        }
        _tabItems.Clear();
        _entries.Clear();
    }

    public void AddEntry(TabControlEntry entry) => _entries.Add(entry);

    /// <summary>Hides the entry's panel and tab and takes it out of the tabs.</summary>
    public void RemoveEntry(int index)
    {
        if (index < 0 || index >= _entries.Count) return;
        var entry = _entries[index];
        entry.Panel?.SetActive(false);
        entry.Tab?.GameObject.SetActive(false);
        _entries.RemoveAt(index);
    }

    /// <summary>Takes the entry out of the tabs and keeps it to be enabled again.</summary>
    public void DisableEntry(int index)
    {
        if (index < 0 || index >= _entries.Count) return;
        (_disabledEntries ??= new()).Add(_entries[index]);
        RemoveEntry(index);
    }

    /// <summary>Shows a disabled entry's panel and tab again; it comes last.</summary>
    public void EnableEntry(TabControlEntry entry)
    {
        _disabledEntries?.Remove(entry);
        entry.Panel?.SetActive(true);
        entry.Tab?.GameObject.SetActive(true);
        _entries.Add(entry);
    }

    /// <summary>Enables the disabled entries in the order they were disabled.</summary>
    public void EnableAllEntries()
    {
        if (_disabledEntries is null) return;
        foreach (var entry in _disabledEntries.ToArray()) EnableEntry(entry);
    }

    /// <summary>Selects the entry when its toggle turns on.</summary>
    public void AddButtonListener(TabControlEntry entry)
        => entry.Tab?.OnValueChanged.AddListener(on => { if (on) SelectTab(entry); });

    public void RemoveButtonListener(TabControlEntry entry) => entry.Tab?.OnValueChanged.RemoveAllListeners();

    private static TabItem? TabOf(TabControlEntry entry) => entry.Tab is { } t && Alive(t) ? t.GetComponent<TabItem>() : null;
}
