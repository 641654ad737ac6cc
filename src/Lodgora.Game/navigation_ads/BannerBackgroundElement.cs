using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The strip drawn behind the bottom banner; gone for good once no-ads is bought.</summary>
public class BannerBackgroundElement : Component
{
    private bool _listening;

    protected override void Awake()
    {
        _listening = true;
        VorGMPurchaseController.PurchaseItemSuccessful += OnPurchaseSuccessful;
    }

    protected override void Start()
    {
        if (PlayerData.NoAdsPurchased) GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_listening && World.HasCurrent) VorGMPurchaseController.PurchaseItemSuccessful -= OnPurchaseSuccessful;
        _listening = false;
    }

    private void OnPurchaseSuccessful(VorGMPurchaseController.LocalProduct product, bool userInitiated)
    {
        if (product.GMPurchaseProduct.IsNoAds) GameObject.SetActive(false);
    }
}
