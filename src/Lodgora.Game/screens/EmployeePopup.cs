/*
 * Runs the staff popup: opening it fills two lists with pooled cards, and leaving it gives them
 * back. OpenPopup stores the parameters first, because the fill methods, the staff check and the
 * list height read them, then clears old cards, spawns new ones, refreshes their buttons and shows
 * the hire tab. While it is open, the cards' bought and upgraded events lead back to the currency
 * checks, which re-read both the staff records and the balance. SetParts and SetTabs supply the
 * scene objects beforehand; where a list's parent is absent, that list stays empty.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The staff popup ("EmployeePopup"): a hire tab with one pooled card per staff kind of the building, in passes
/// of <c>_modValue</c>, and an upgrade tab with one pooled card per job of the building's zone.
/// </summary>
public partial class EmployeePopup : PopupView
{
    /// <summary>
    /// Matches the builder's layout: a hire card is 190 high and the list puts 10 between cards, so
    /// one entry takes 200.
    /// </summary>
    public const float HireCardHeight = 200f;

    [SerializeField] private RectTransform? _elementPos;
    [SerializeField] private RectTransform? _upgradeElementPos;
    [SerializeField] private GameObject? _buyPanel;
    [SerializeField] private GameObject? _upgradePanel;
    [SerializeField] private ScrollRect? _buyScrollRect;
    [SerializeField] private ScrollRect? _upgradeScrollRect;
    /// <summary>
    /// Number of passes over the staff list when hire cards are laid out, so it sets their order.
    /// Zero or less yields no hire cards, which also keeps the modulo from dividing by zero.
    /// </summary>
    [SerializeField] private int _modValue = 3;
    private EmployeePopupParams? _params;
    private readonly List<EmployeeElement> _employeeElements = new();
    private readonly List<EmployeeUpgradeElement> _employeeUpgradeElements = new();
    /// <summary>
    /// True from OpenPopup until the first closing call. It pairs one "closed" notification with an
    /// opening, although Close and OnClosed can both run for the same exit.
    /// </summary>
    private bool _switchedOpen;
    private Image? _hireTab;
    private Image? _upgradeTab;
    private Color _hireTabColor;
    private Color _upgradeTabColor;

    public IReadOnlyList<EmployeeElement> HireCards => _employeeElements;
    public IReadOnlyList<EmployeeUpgradeElement> UpgradeCards => _employeeUpgradeElements;
    public bool HireTabShown => _buyPanel is { ActiveSelf: true };
    public bool UpgradeTabShown => _upgradePanel is { ActiveSelf: true };
    public float HireListHeight => _elementPos?.SizeDelta.Y ?? 0f;
    public int ModValue { get => _modValue; set => _modValue = value; }
    public Color HireTabColor => _hireTab?.Color ?? default;
    public Color UpgradeTabColor => _upgradeTab?.Color ?? default;

    /// <summary>The two tab buttons' backgrounds: the shown tab keeps its own colour, the other one is greyed.</summary>
    public void SetTabs(Image hireTab, Image upgradeTab)
    {
        _hireTab = hireTab;
        _upgradeTab = upgradeTab;
        // The colours are captured here as the ones to restore, so this has to run before ShowTab
        // greys a button; otherwise grey would be remembered as the tab's own colour.
        _hireTabColor = hireTab.Color;
        _upgradeTabColor = upgradeTab.Color;
    }

    private void ShowTab(bool hire)
    {
        _buyPanel?.SetActive(hire);
        _upgradePanel?.SetActive(!hire);
        if (_hireTab is not null) _hireTab.Color = hire ? _hireTabColor : UiPalette.Gray;
        if (_upgradeTab is not null) _upgradeTab.Color = hire ? UiPalette.Gray : _upgradeTabColor;
    }

    public void SetParts(RectTransform elementPos, RectTransform upgradeElementPos, GameObject buyPanel, GameObject upgradePanel,
        ScrollRect buyScroll, ScrollRect upgradeScroll)
    {
        _elementPos = elementPos;
        _upgradeElementPos = upgradeElementPos;
        _buyPanel = buyPanel;
        _upgradePanel = upgradePanel;
        _buyScrollRect = buyScroll;
        _upgradeScrollRect = upgradeScroll;
    }

    public override bool OpenPopup(PopupParams parameters)
    {
        _switchedOpen = true;
        RaiseEmployeePopupSwitched(true);
        SoundManager.Instance?.PlayPopupSlideOpen();
        _params = parameters as EmployeePopupParams;
        // Cards still held from an earlier opening go back first; the fill methods only append, so
        // without this the lists would show them twice.
        ReturnCards();
        InitializeElements();
        InitializeUpgradeElements();
        // Both checks come after the two fills because they walk the card lists. They also run the
        // staff check, which decides whether an upgrade card may be enabled.
        CheckCurrencyToBuy();
        CheckCurrencyToUpgrade();
        CheckIfAnyEmployeeExists();
        ShowTab(true);
        ResetScrolls();
        UpdateScrollContentHeight();
        return base.OpenPopup(parameters);
    }

    public override void Close()
    {
        SwitchClosed();
        base.Close();
    }

    public override void ClosePopupNow()
    {
        SwitchClosed();
        base.ClosePopupNow();
    }

    // every way out (close button, back key, a hire) ends here: the cards go back to the pool
    public override void OnClosed()
    {
        SwitchClosed();
        ReturnCards();
        base.OnClosed();
    }

    private void SwitchClosed()
    {
        if (!_switchedOpen) return;
        _switchedOpen = false;
        RaiseEmployeePopupSwitched(false);
    }

    /// <summary>
    /// Null when no pool manager exists. Spawning then gives no card and the fill loops skip the
    /// entry, while ReturnCards still unsubscribes and empties its lists.
    /// </summary>
    private static ObjectPoolManager? Pool => ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;

    public void InitializeElements()
    {
        if (_modValue <= 0 || _params is null || _elementPos is null) return;
        var list = _params.Employees;
        // Takes the entries by remainder, one pass per remainder. With 7 entries and _modValue 3
        // the order is 0, 3, 6, then 1, 4, then 2, 5, so entries three apart in the data end up
        // next to each other.
        for (int k = 0; k < _modValue; k++)
            for (int i = 0; i < list.Count; i++)
            {
                if (i % _modValue != k) continue;
                var data = list[i];
                // Police and firemen get no hire card here, yet UpdateScrollContentHeight still
                // counts their entries.
                if (data.JobType is JobType.Police or JobType.Fireman) continue;
                var card = Pool?.SpawnObject<EmployeeElement>(ObjectType.EmployeeElement, _elementPos);
                if (card is null) continue;
                // A pooled card may already have a place among its siblings; moving it last makes
                // the visible order follow the spawn order.
                card.Transform.SetAsLastSibling();
                card.Initialize(data, _params.Map, _params.IsReqAreaUnlocked);
                card.Transform.LocalScale = Vector3.One;
                _employeeElements.Add(card);
                // A hire refreshes the whole hire list, since the money spent can put other cards
                // out of reach. ReturnCards must remove this handler, or a reused card would call
                // it twice.
                card.OnEmployeeBought += CheckCurrencyToBuy;
            }
    }

    public void InitializeUpgradeElements()
    {
        if (_params is null || _upgradeElementPos is null) return;
        foreach (var data in _params.Upgrades)
        {
            var card = Pool?.SpawnObject<EmployeeUpgradeElement>(ObjectType.EmployeeUpgradeElement, _upgradeElementPos);
            if (card is null) continue;
            card.Transform.SetAsLastSibling();
            card.Initialize(data);
            card.Transform.LocalScale = Vector3.One;
            _employeeUpgradeElements.Add(card);
            card.OnUpgraded += CheckCurrencyToUpgrade;
        }
    }

    /// <summary>
    /// Allows an upgrade card only when a staff record matches its job and the popup's map and
    /// counts at least one worker. A cleaner record on another map, or one with a count of 0,
    /// leaves the cleaner card disabled. Without a staff manager no card is enabled.
    /// </summary>
    public void CheckIfAnyEmployeeExists()
    {
        var staff = EmployeeSpawnManager.HasInstance ? EmployeeSpawnManager.Instance : null;
        var map = _params?.Map ?? Map.Normal;
        foreach (var card in _employeeUpgradeElements)
            card.EnableUpgrade(staff is not null && staff.ActiveWorkerData.Any(r => r.JobType == card.JobType && r.Map == map && r.TotalWorkerCount > 0));
    }

    public void CheckCurrencyToBuy()
    {
        CheckIfAnyEmployeeExists();
        foreach (var card in _employeeElements) card.CheckCurrencyToBuy();
    }

    public void CheckCurrencyToUpgrade()
    {
        CheckIfAnyEmployeeExists();
        foreach (var card in _employeeUpgradeElements) card.CheckCurrencyToUpgrade();
    }

    /// <summary>
    /// Refreshes the hire buttons before showing them: an upgrade bought on the other tab lowers
    /// the balance but only triggers CheckCurrencyToUpgrade.
    /// </summary>
    public void OnStaffButtonClicked()
    {
        ResetScrolls();
        CheckCurrencyToBuy();
        ShowTab(true);
    }

    public void OnUpgradeButtonClicked()
    {
        ResetScrolls();
        CheckCurrencyToUpgrade();
        ShowTab(false);
    }

    public void ResetScrolls()
    {
        // A normalized position of 1 is the top of the list, 0 the bottom.
        if (_buyScrollRect is not null) _buyScrollRect.VerticalNormalizedPosition = 1f;
        if (_upgradeScrollRect is not null) _upgradeScrollRect.VerticalNormalizedPosition = 1f;
    }

    /// <summary>The hire list is one card height per staff entry of the building, also for entries without a card.</summary>
    public void UpdateScrollContentHeight()
    {
        if (_elementPos is null || _params is null) return;
        // Only the height changes. Five staff entries give 5 × 200 = 1000, even if one of them is
        // a policeman without a card.
        _elementPos.SizeDelta = new Vector2(_elementPos.SizeDelta.X, HireCardHeight * _params.Employees.Count);
    }

    private void ReturnCards()
    {
        foreach (var card in _employeeElements)
        {
            card.OnEmployeeBought -= CheckCurrencyToBuy;
            Pool?.ReturnObjectToPool(card.GameObject);
        }
        foreach (var card in _employeeUpgradeElements)
        {
            card.OnUpgraded -= CheckCurrencyToUpgrade;
            Pool?.ReturnObjectToPool(card.GameObject);
        }
        _employeeElements.Clear();
        _employeeUpgradeElements.Clear();
    }
}
