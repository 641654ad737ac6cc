using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.PhoneServices;

namespace Lodgora.Tests.Ads;

/// <summary>Shop purchases turned into goods, through the store stand-in with the game online against the local server.</summary>
public sealed class PurchaseManagerTests : IDisposable
{
    private readonly AdsGame _ads = new();

    public void Dispose() => _ads.Dispose();

    private static StandInStore Store => (StandInStore)PlatformServices.Store;

    private PurchaseManager StartOnline()
    {
        _ads.Online();
        _ads.Start();
        // The store becomes ready some time after the start, so the game runs on until the flag is
        // set. Callers can then click a product at once.
        Assert.True(_ads.Host.RunUntil(() => VorGMPurchaseController.StoreInitialized, 5));
        return PurchaseManager.Instance!;
    }

    private bool OverlayIs(string type) => Nav.Overlay!.CompareActiveContentType(type);

    [Fact]
    public void The_starter_pack_grants_its_gems_tickets_and_flags_once_and_switches_the_ads_off()
    {
        var shop = StartOnline();
        var pack = shop.Find(IAPProduct.StarterPackId)!;
        int gems = PlayerData.GemAmount, tickets = PlayerData.TicketAmount;
        Store.Script(StoreOutcome.Buy);
        pack.OnPurchaseClicked();
        // No frame runs between the click and these two checks, so the click itself has to raise
        // the cover and the purchase mark.
        Assert.True(OverlayIs(CommonContentTypes.LoadingOverlay));
        Assert.True(InterstitialController.OnPurchase);
        Assert.True(_ads.Host.RunUntil(() => OverlayIs(GameContentTypes.PurchaseSuccessOverlay), 5));
        Assert.True(PlayerData.StarterPackPurchased);
        Assert.True(PlayerData.NoAdsPurchased);
        Assert.Equal((gems + 300, tickets + 400), (PlayerData.GemAmount, PlayerData.TicketAmount));
        Assert.False(VorAdController.IsForcedAdsActive);
        Assert.False(_ads.Network.IsBannerDisplayed);
        // The purchase mark outlives the moment of success, so it is read only after a further 1.5
        // seconds.
        _ads.Host.RunSeconds(1.5);
        Assert.False(InterstitialController.OnPurchase);
        Assert.True(pack.IsSoldOut);

        // The same pack is clicked again while sold out. A second grant would show as 600 gems and
        // 800 tickets above the start instead of 300 and 400.
        Store.Script(StoreOutcome.Buy);
        pack.OnPurchaseClicked();
        _ads.Host.RunSeconds(3);
        Assert.Equal((gems + 300, tickets + 400), (PlayerData.GemAmount, PlayerData.TicketAmount));
        Assert.False(OverlayIs(CommonContentTypes.LoadingOverlay), "a sold-out report does not leave the screen covered");
    }

    [Fact]
    public void A_paid_consumable_whose_grant_a_killed_run_never_saved_is_granted_once_at_the_next_start()
    {
        StartOnline();
        int tickets = PlayerData.TicketAmount;
        // the store took the money in a run that ended before the game granted the tickets
        Prefs.SetString(StandInStore.PendingKey, "[{\"p\":\"lodgora_rewardticket_tier3\",\"t\":\"Tlost\"}]");
        // The pending entry has to be saved here, because the restart below is told not to save
        // first.
        Prefs.Save();
        _ads.Game.Restart(saveFirst: false);
        StartOnline();
        // An empty pending list shows that the delivery was taken; the 3 seconds after it give a
        // second grant time to show. The 1500 is the last of the ticket rewards 150, 400 and 1500.
        Assert.True(_ads.Host.RunUntil(() => Store.Pending.Count == 0, 5));
        _ads.Host.RunSeconds(3);
        Assert.Equal(tickets + 1500, PlayerData.TicketAmount);
        Assert.False(OverlayIs(GameContentTypes.PurchaseSuccessOverlay), "a purchase delivered again shows no success");

        // This restart keeps its save, so the grant must survive and not be repeated: 3000 tickets
        // above the start would mean a second delivery.
        _ads.Game.Restart();
        StartOnline();
        _ads.Host.RunSeconds(3);
        Assert.Equal(tickets + 1500, PlayerData.TicketAmount);
    }

    [Fact]
    public void Buying_no_ads_is_judged_before_its_own_flag_shows_the_success_and_holds_after_a_restart()
    {
        var shop = StartOnline();
        Store.Script(StoreOutcome.Buy);
        shop.Find(IAPProduct.NoAdsId)!.OnPurchaseClicked();
        Assert.True(_ads.Host.RunUntil(() => OverlayIs(GameContentTypes.PurchaseSuccessOverlay), 5), "the success overlay replaces the loading one");
        Assert.True(PlayerData.NoAdsPurchased);
        // The fallback of 1 makes a missing key fail the check, so the purchase must really have
        // written 0.
        Assert.Equal(0, Prefs.GetInt(VorAdController.IsAdsActiveKey, 1));

        // Brought up without StartOnline, so nothing waits for the store: the ads must be off
        // right after the start.
        _ads.Game.Restart();
        _ads.UseNetwork();
        _ads.GameMaster!.Link();
        _ads.Start();
        Assert.True(PlayerData.NoAdsPurchased);
        Assert.False(_ads.Ad.IsBannerActive);
        Assert.False(_ads.Ad.IsInterstitialActive);
    }

    /// <summary>
    /// Both outcomes must end alike: failure overlay, no skin pack, and the purchase mark gone
    /// within 2.5 seconds.
    /// </summary>
    [Theory]
    [InlineData(StoreOutcome.Cancel)]
    [InlineData(StoreOutcome.Decline)]
    public void A_failed_purchase_takes_the_cover_away_and_ends_the_purchase_mark(StoreOutcome outcome)
    {
        var shop = StartOnline();
        Store.Script(outcome);
        shop.Find(IAPProduct.CharacterPackId)!.OnPurchaseClicked();
        Assert.True(_ads.Host.RunUntil(() => OverlayIs(GameContentTypes.PurchaseFailedOverlay), 5));
        Assert.False(PlayerData.SkinPackPurchased);
        _ads.Host.RunSeconds(2.5);
        Assert.False(InterstitialController.OnPurchase);
    }

    [Fact]
    public void A_purchase_the_store_never_starts_fails_at_once_instead_of_covering_the_screen()
    {
        StartOnline();
        var unknown = ScriptableProduct("lodgora_not_in_the_store");
        unknown.OnPurchaseClicked();
        // Half a second is all the failure gets, so it cannot depend on a long wait for the
        // store's answer.
        _ads.Host.RunSeconds(0.5);
        Assert.False(OverlayIs(CommonContentTypes.LoadingOverlay));
        Assert.True(OverlayIs(GameContentTypes.PurchaseFailedOverlay));
        _ads.Host.RunSeconds(2.5);
        Assert.False(InterstitialController.OnPurchase);
    }

    [Fact]
    public void The_special_offer_unlocks_its_skin_and_sells_out_the_character_pack_too()
    {
        var shop = StartOnline();
        var skins = new List<SkinType>();
        PurchaseManager.IAPSkinBought += skins.Add;
        Store.Script(StoreOutcome.Buy);
        shop.Find(IAPProduct.SpecialOfferId)!.OnPurchaseClicked();
        // The event doubles as the signal that the purchase came through, so the list is complete
        // enough to compare once it holds an entry.
        Assert.True(_ads.Host.RunUntil(() => skins.Count > 0, 5));
        Assert.Equal([SkinType.Astronaut], skins);
        Assert.Contains(new SkinSaveData(SkinType.Astronaut, true, 0), PlayerData.SkinSaveData);
        Assert.True(shop.Find(IAPProduct.CharacterPackId)!.IsSoldOut);
        // Integer division lets 50 to 99 gems pass as 1. Indexes outside the tiers still give an
        // amount: ticket index 5, past the three entries, must give the last one, 1500.
        Assert.Equal(1, shop.GetRewardedGemAmount(-1) / 50);
        Assert.Equal(shop.IAPTicketRewards[^1], shop.GetRewardedTicketAmount(5));
        Assert.Equal([150, 400, 1500], shop.IAPTicketRewards);
    }

    private static IAPProduct ScriptableProduct(string id) => new() { _productId = id };
}
