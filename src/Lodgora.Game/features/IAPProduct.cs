using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// One product of the in-app shop: its store id and what it grants (gems, tickets, a skin, no-ads), whether it is
/// sold out, and the purchase flow of its shop row.
/// </summary>
public class IAPProduct : DataAsset
{
    public const string NoAdsId = "lodgora_noads";
    public const string CharacterPackId = "lodgora_characterpack";
    public const string SpecialOfferId = "lodgora_specialoffer";
    public const string StarterPackId = "lodgora_starterpack";
    public const string RewardTicketTier3Id = "lodgora_rewardticket_tier3";

    private sealed class RunState
    {
        public Action<IAPProduct>? PurchaseSuccessful;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>A new purchase of a product succeeded (the shop rows and the banner strip hear it).</summary>
    public static event Action<IAPProduct>? PurchaseSuccessful { add => S.PurchaseSuccessful += value; remove => S.PurchaseSuccessful -= value; }

    /// <summary>A purchase of this product failed. Raised for the row that started it; the asset itself keeps no state.</summary>
    public static event Action<IAPProduct>? PurchaseFailedFor { add => Failures.Failed += value; remove => Failures.Failed -= value; }

    private sealed class FailureState { public Action<IAPProduct>? Failed; }
    private static FailureState Failures => World.Current.Services.Get<FailureState>();

    public string _productId = "";
    public bool _noAds;
    public bool _skinReward;
    public SkinType _skinType;
    public bool _gemReward;
    public int _gemRewardTier;
    public bool _ticketReward;
    public int _ticketRewardTier;
    public bool _discounted;
    public IAPProduct? _originProduct;

    public string ProductId => _productId;
    public bool NoAds => _noAds;
    public bool SkinReward => _skinReward;
    public SkinType SkinType => _skinType;
    public bool GemReward => _gemReward;
    public int GemRewardTier => _gemRewardTier;
    public bool TicketReward => _ticketReward;
    public int TicketRewardTier => _ticketRewardTier;
    public bool Discounted => _discounted;
    public IAPProduct? OriginProduct => _originProduct;

    /// <summary>
    /// The row's buy: marks a purchase in progress, asks the store and covers the screen while it runs. A request the
    /// store controller does not start (no event at all) ends at once as a failed purchase, so nothing stays covered.
    /// </summary>
    public void OnPurchaseClicked()
    {
        InterstitialController.OnPurchase = true;
        var store = VorGMPurchaseController.HasInstance ? VorGMPurchaseController.Instance : null;
        bool answered = false;
        void Started(VorGMPurchaseController.GMPurchaseProduct _) => answered = true;
        void Failed(VorGMPurchaseController.GMPurchaseProduct? _, PhoneServices.PurchaseFailureReason __, bool ___) => answered = true;
        VorGMPurchaseController.PurchaseItemStarted += Started;
        VorGMPurchaseController.PurchaseItemFailed += Failed;
        try { store?.BuyItem(_productId, ""); }
        finally
        {
            VorGMPurchaseController.PurchaseItemStarted -= Started;
            VorGMPurchaseController.PurchaseItemFailed -= Failed;
        }
        if (!answered)
        {
            Log.Warning("Purchase of " + _productId + " did not start.");
            OnPurchaseFailed();
            return;
        }
        Nav.Overlay?.Open(CommonContentTypes.LoadingOverlay);
    }

    /// <summary>Grants the goods unless the product was already sold out when the purchase was reported.</summary>
    public void OnPurchaseSuccessful(bool userInitiated, bool wasSoldOut)
    {
        if (wasSoldOut) return;
        SetPlayerDataSave();
        if (PlayerData.NoAdsPurchased) VorAdController.Instance?.ToggleBannerVisibility(false);
        if (userInitiated)
        {
            Nav.Overlay?.CloseAndDo(() => Nav.Overlay?.Open(GameContentTypes.PurchaseSuccessOverlay));
            S.PurchaseSuccessful?.Invoke(this);
        }
        GiveConsumableRewards();
    }

    public void OnPurchaseFailed()
    {
        Failures.Failed?.Invoke(this);
        Nav.Overlay?.CloseAndDo(() => Nav.Overlay?.Open(GameContentTypes.PurchaseFailedOverlay));
        CoroutineController.DoAfterGivenTime(2f, () => InterstitialController.OnPurchase = false);
    }

    public bool IsSoldOut => _productId switch
    {
        "" => false,
        NoAdsId => PlayerData.NoAdsPurchased,
        CharacterPackId or SpecialOfferId => PlayerData.SkinPackPurchased,
        StarterPackId => PlayerData.StarterPackPurchased,
        _ => false,
    };

    public int GetGemAmount() => _productId switch
    {
        CharacterPackId or SpecialOfferId => GameConfig.IAPCharPackGemAmount.Value,
        StarterPackId => GameConfig.IAPStarterPackGemAmount.Value,
        _ => PurchaseManager.Instance?.GetRewardedGemAmount(_gemRewardTier) ?? 0,
    };

    public int GetTicketAmount() => _productId switch
    {
        CharacterPackId or SpecialOfferId => GameConfig.IAPCharPackTicketAmount.Value,
        StarterPackId => GameConfig.IAPStarterPackTicketAmount.Value,
        _ => PurchaseManager.Instance?.GetRewardedTicketAmount(_ticketRewardTier) ?? 0,
    };

    public void SetPlayerDataSave()
    {
        switch (_productId)
        {
            case NoAdsId:
            case RewardTicketTier3Id:
                PlayerData.NoAdsPurchased = true;
                break;
            case CharacterPackId:
            case SpecialOfferId:
                PlayerData.NoAdsPurchased = true;
                PlayerData.SkinPackPurchased = true;
                break;
            case StarterPackId:
                PlayerData.NoAdsPurchased = true;
                PlayerData.StarterPackPurchased = true;
                break;
        }
        if (_noAds) PlayerData.NoAdsPurchased = true;
    }

    public void GiveConsumableRewards()
    {
        if (_gemReward) GiveGemReward();
        if (_ticketReward) GiveTicketReward();
        if (_skinReward) GiveSkinReward();
    }

    public void GiveGemReward() => PlayerData.GainGems(GetGemAmount(), "IAP", AccrualType.Bought, true);
    public void GiveTicketReward() => PlayerData.GainTicket(GetTicketAmount(), "IAP", AccrualType.Bought, true);

    public void GiveSkinReward()
    {
        var skins = PlayerData.SkinSaveData;
        for (int i = skins.Count - 1; i >= 0; i--)
            if (skins[i].SkinType == _skinType) skins.RemoveAt(i);
        skins.Add(new SkinSaveData(_skinType, true, 0));
        PurchaseManager.Instance?.OnSkinBought(_skinType);
    }
}
