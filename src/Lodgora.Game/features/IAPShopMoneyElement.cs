using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A shop row that trades gems for money at one tier of the exchange tables. The gems are taken at the press, once
/// the balance covers the cost, so one balance never pays for two exchanges; the money is paid when the first
/// coin reaches the counter (at once when the shop is not the popup on screen).
/// </summary>
public class IAPShopMoneyElement : Component
{
    public const string PurchaseType = "MainCurrency";

    [SerializeField] public int _buttonTier;
    [SerializeField] public Text? _costText;
    [SerializeField] public Text? _moneyToAddText;
    [SerializeField] public Button? _buyButton;
    [SerializeField] public IAPShopPopup? _shop;
    private int _cost;
    private int _moneyToAdd;
    private bool _listening;

    public int Cost => _cost;
    public int MoneyToAdd => _moneyToAdd;

    /// <summary>Scene wiring: the row's button runs the exchange.</summary>
    public void SetParts(IAPShopPopup shop, int tier, Text cost, Text money, Button button)
    {
        _shop = shop;
        _buttonTier = tier;
        _costText = cost;
        _moneyToAddText = money;
        _buyButton = button;
        button.OnClick.AddListener(OnBuyButtonClicked);
    }

    protected override void OnEnable()
    {
        SetButtonStatus();
        if (!_listening && PlayerStats.Registry.TryGetValue("GemAmount", out var gems))
        {
            _listening = true;
            gems.Changed += SetButtonStatus;
        }
    }

    protected override void OnDisable()
    {
        if (!World.HasCurrent) return;
        StopListening();
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        if (PlayerStats.Registry.TryGetValue("GemAmount", out var gems)) gems.Changed -= SetButtonStatus;
    }

    public void SetButtonStatus()
    {
        var manager = PurchaseManager.Instance;
        if (manager is not null)
        {
            _cost = At(manager.IAPMoneyCosts, _buttonTier);
            _moneyToAdd = At(manager.IAPMoneyRewards, _buttonTier);
        }
        if (_costText is not null) _costText.Value = _cost.ToString(CultureInfo.InvariantCulture);
        if (_moneyToAddText is not null) _moneyToAddText.Value = _moneyToAdd.ToString(CultureInfo.InvariantCulture);
        if (_buyButton is not null) _buyButton.Interactable = manager is not null && PlayerData.GemAmount >= _cost;
    }

    private static int At(IReadOnlyList<int> table, int tier) => table.Count == 0 ? 0 : table[Math.Clamp(tier, 0, table.Count - 1)];

    public void OnBuyButtonClicked()
    {
        if (_buyButton is not null) _buyButton.Interactable = false;
        if (PurchaseManager.Instance is null || PlayerData.GemAmount < _cost) return;
        int cost = _cost, money = _moneyToAdd;
        PlayerData.PayGems(cost, PurchaseType + money.ToString(CultureInfo.InvariantCulture), PurchaseType, money);
        AnimateAddedCurrencies(money);
    }

    /// <summary>The coins fly from the button to the money counter; the money arrives with the first of them.</summary>
    public void AnimateAddedCurrencies(int money)
    {
        void Pay() => PlayerData.GainCurrency(money, "Gem", AccrualType.Bought);
        var shop = _shop;
        if (shop is null || !Alive(shop) || !ReferenceEquals(Nav.Popup?.ActivePopupView, shop) || _buyButton is null)
        {
            Pay();
            SetButtonStatus();
            return;
        }
        shop.SpawnAndMoveMovingCoins(_buyButton.Transform, Pay, () => { if (Alive(this)) SetButtonStatus(); });
    }

    protected override void OnDestroy()
    {
        if (World.HasCurrent) StopListening();
        base.OnDestroy();
    }
}
