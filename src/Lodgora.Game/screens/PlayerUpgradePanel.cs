/*
 * Opens on the HUD button's event, refreshes its rows, and after each purchase has them compare
 * their prices with the balance again. A caller may hand over an action to run when the phone
 * closes.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The character upgrade phone: one row per character upgrade, opened from the HUD's upgrade button.</summary>
public class PlayerUpgradePanel : PhonePanelBase
{
    [SerializeField] private List<PlayerUpgradeElement> _playerUpgradeElements = new();
    private Action? _closeAction;

    public IReadOnlyList<PlayerUpgradeElement> Rows => _playerUpgradeElements;

    public void SetRows(List<PlayerUpgradeElement> rows) => _playerUpgradeElements = rows;

    protected override void Register()
    {
        PlayerUpgradeElement.OnPlayerUpgraded += CheckCurrencyToUpgrade;
        PlayerUpgradeButtonElement.OpenPlayerUpgradePanel += OnOpen;
    }

    protected override void Unregister()
    {
        PlayerUpgradeElement.OnPlayerUpgraded -= CheckCurrencyToUpgrade;
        PlayerUpgradeButtonElement.OpenPlayerUpgradePanel -= OnOpen;
    }

    public void OnOpen(Action? closeAction)
    {
        // A second request while open is dropped, so it cannot replace the first caller's close
        // action.
        if (_isOpen) return;
        _closeAction = closeAction;
        Open();
        foreach (var row in _playerUpgradeElements) row.Refresh();
    }

    public void CheckCurrencyToUpgrade()
    {
        foreach (var row in _playerUpgradeElements) row.CheckCurrencyToUpgrade();
    }

    protected override void OnClose()
    {
        var a = _closeAction;
        // Cleared before the call, so an action that opens this phone again can store a new one
        // without losing it.
        _closeAction = null;
        a?.Invoke();
    }
}
