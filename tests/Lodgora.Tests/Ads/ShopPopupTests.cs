/*
 * Works the shop popup by touch: taps and drags go to objects found by name, and results are read
 * from PlayerData, row texts and button states. OpenShopFromTheHud starts the game, waits for the
 * store and returns once the popup stands still. Shop, Row and BuyButton look their objects up at
 * each use and need the popup to be there. The special offer test registers its popup directly,
 * and the discount test only calls ShopLineElement.DiscountPercent.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.PhoneServices;
using Lodgora.Tests.Navigation;

namespace Lodgora.Tests.Ads;

/// <summary>The shop popup on the started game, online against the local game-master server with the store stand-in.</summary>
public sealed class ShopPopupTests : IDisposable
{
    private readonly AdsGame _ads = new();

    public void Dispose() => _ads.Dispose();

    private static StandInStore Store => (StandInStore)PlatformServices.Store;

    private IAPShopPopup Shop => (IAPShopPopup)Nav.Popup!.GetPopupView(GameContentTypes.IAPShopPopup)!;

    private GameObject Row(string name) => NavigationScene.Find(Shop.GameObject, name);
    private GameObject BuyButton(string row) => NavigationScene.Find(Row(row), "BuyButton");
    private bool Interactable(GameObject button) => button.GetComponent<Button>()!.Interactable;

    /// <summary>Drags the list up, as a finger does, until the row lies inside it.</summary>
    private void ScrollTo(GameObject row)
    {
        var list = ((RectTransform)Row("List").Transform).GetScreenRect();
        for (int i = 0; i < 12; i++)
        {
            // Measured anew each round because a drag moves the row, while the list's own
            // rectangle is read once. The row has to lie wholly inside it.
            var r = ((RectTransform)row.Transform).GetScreenRect();
            if (r.Y >= list.Y && r.YMax <= list.YMax) return;
            var c = list.Center;
            // Each drag runs from 30% of the height below the centre to 30% above it, so it starts
            // and ends inside the list. A list 500 high is dragged by 300.
            float reach = list.Height * 0.3f;
            _ads.Host.Drag(new System.Numerics.Vector2(c.X, c.Y + reach), new System.Numerics.Vector2(c.X, c.Y - reach));
            // Gives the list time to settle, so the next measurement is not taken in mid-movement.
            _ads.Host.RunSeconds(1);
        }
        Assert.Fail("the row never scrolled into view");
    }

    /// <summary>A player who owns a second house (the HUD shows the shop button) opens the shop from the HUD.</summary>
    private void OpenShopFromTheHud()
    {
        _ads.Online();
        _ads.Start();
        Assert.True(_ads.Host.RunUntil(() => VorGMPurchaseController.StoreInitialized, 5));
        PlayerData.OtherCurrencyUIEnabled = true;
        _ads.Host.RunSeconds(3);
        var hud = _ads.Run!.Scene.Hud;
        Assert.True(hud.ShopButton!.ActiveSelf);
        _ads.Host.Tap(NavigationScene.Find(hud.ShopButton, "Button"));
        // Waiting for the animation to end as well keeps later taps from aiming at rows that are
        // still moving.
        Assert.True(_ads.Host.RunUntil(() => Nav.Popup!.ActivePopupView is IAPShopPopup { IsAnimating: false }, 2));
    }

    [Fact]
    public void A_bought_row_pays_once_no_ads_sells_out_and_closing_resumes_the_loop_3_seconds_later()
    {
        OpenShopFromTheHud();
        Assert.True(InterstitialController.Instance!.IsPaused);
        var noAds = Row("Row_NoAds").GetComponent<ShopLineElement>()!;
        Assert.Equal("4.99", noAds.PriceText);
        var shine = Row("Row_NoAds").GetComponentInChildren<ShineController>()!;
        Assert.True(_ads.Host.RunUntil(() => shine.IsShining, 1), "the no-ads row carries its shine");
        // The counterpart of the check above: the shine belongs to the no-ads row and is not
        // simply on each row.
        Assert.Null(Row("Row_StarterPack").GetComponentInChildren<ShineController>());
        Assert.Equal("0.99", Row("Row_GemPackTier1").GetComponent<ShopLineElement>()!.PriceText);

        int gems = PlayerData.GemAmount;
        Store.Script(StoreOutcome.Buy);
        _ads.Host.Tap(BuyButton("Row_GemPackTier1"));
        // The tap alone has to switch the button off; it is back on once the purchase is over,
        // because gem packs can be bought again.
        Assert.False(Interactable(BuyButton("Row_GemPackTier1")), "a running purchase takes no second tap");
        Assert.True(_ads.Host.RunUntil(() => Nav.Overlay!.CompareActiveContentType(GameContentTypes.PurchaseSuccessOverlay), 5));
        _ads.Host.RunSeconds(3);
        Assert.Equal(gems + 50, PlayerData.GemAmount);
        Assert.True(Interactable(BuyButton("Row_GemPackTier1")));
        // The success overlay is closed before the next tap goes to a row beneath it.
        Nav.Overlay!.Close();
        _ads.Host.RunSeconds(1);

        Store.Script(StoreOutcome.Buy);
        _ads.Host.Tap(BuyButton("Row_NoAds"));
        // The row first stays in the list with its sold-out text and a dead button. The wait of
        // 1.6 seconds then ends just past the moment it is taken out.
        Assert.True(_ads.Host.RunUntil(() => noAds.PriceText == ShopLineElement.SoldOutText, 5));
        Assert.False(Interactable(BuyButton("Row_NoAds")));
        Assert.True(Row("Row_NoAds").ActiveSelf);
        _ads.Host.RunSeconds(1.6);
        Assert.False(Row("Row_NoAds").ActiveSelf, "a sold-out row leaves the list 1.5 s after the purchase");
        Nav.Overlay!.Close();
        _ads.Host.RunSeconds(1);

        int closed = 0;
        IAPShopPopup.IAPShopPopupClosed += () => closed++;
        _ads.Host.Tap(NavigationScene.Find(Shop.GameObject, "CloseButton"));
        // Still paused 2.5 seconds after the close tap and running at 3.5, which brackets the
        // three-second delay.
        _ads.Host.RunSeconds(2.5);
        Assert.Equal(1, closed);
        Assert.True(InterstitialController.Instance!.IsPaused);
        _ads.Host.RunSeconds(1);
        Assert.False(InterstitialController.Instance!.IsPaused);
    }

    [Fact]
    public void Gems_are_taken_at_the_press_so_one_balance_pays_for_one_exchange_and_the_money_arrives_with_the_coins()
    {
        OpenShopFromTheHud();
        // A balance of 100 covers the 30-gem and the 85-gem exchange, each on its own, but not the
        // one for 250.
        PlayerData.GemAmount = 100;
        // Lets frames pass so that the rows can take in the new balance before their buttons are
        // read.
        _ads.Host.Step(2);
        int money = PlayerData.CurrencyAmount;
        ScrollTo(Row("Exchange1"));
        var cheap = NavigationScene.Find(Row("Exchange0"), "BuyButton");
        var middle = NavigationScene.Find(Row("Exchange1"), "BuyButton");
        Assert.True(Interactable(cheap) && Interactable(middle));
        Assert.False(Interactable(NavigationScene.Find(Row("Exchange2"), "BuyButton")), "250 gems are more than the balance");

        _ads.Host.Tap(middle);
        // 100 less 85 leaves 15 at the tap, while the money has not moved yet; it is only expected
        // after the 4 seconds below.
        Assert.Equal(15, PlayerData.GemAmount);
        Assert.False(Interactable(cheap), "the 15 gems left do not cover the 30-gem exchange");
        Assert.Equal(money, PlayerData.CurrencyAmount);
        _ads.Host.RunSeconds(4);
        Assert.Equal(money + 10000, PlayerData.CurrencyAmount);
        Assert.Equal(15, PlayerData.GemAmount);
        Assert.False(Interactable(middle));

        // Exactly the price of the cheap exchange, so the balance may reach 0. That exchange adds
        // 3000 to the earlier 10000, which gives 13000.
        PlayerData.GemAmount = 30;
        _ads.Host.Step(2);
        _ads.Host.Tap(cheap);
        _ads.Host.RunSeconds(4);
        Assert.Equal((0, money + 13000), (PlayerData.GemAmount, PlayerData.CurrencyAmount));
        Assert.False(Interactable(cheap));
    }

    [Fact]
    public void The_special_offer_shows_the_character_packs_price_as_its_full_price_and_half_off()
    {
        _ads.Online();
        _ads.Start();
        Assert.True(_ads.Host.RunUntil(() => VorGMPurchaseController.StoreInitialized, 5));
        _ads.Host.RunSeconds(3);
        Nav.Popup!.Register(GameContentTypes.SpecialOfferPopup);
        Assert.True(_ads.Host.RunUntil(() => Nav.Popup.ActivePopupView is SpecialOfferPopup, 2));
        var row = Nav.Popup.ActivePopupView!.GameObject.GetComponentInChildren<ShopLineElement>()!;
        Assert.Equal("4.99", row.PriceText);
        Assert.Equal("9.99", NavigationScene.Find(row.GameObject, "FullPrice").GetComponent<Text>()!.Value);
        // The saving is 5.00 of 9.99, or 50.05%, shown rounded to 50%.
        Assert.Equal("50%", row.DiscountText);
    }

    /// <summary>
    /// 1.99 against 3.99 saves 2.00, or 50.1%, and gives 50; 2.5 against 10 saves 7.5 and gives 75.
    /// A missing price, an origin of 0 and a saving of 0 all give null, not 0.
    /// </summary>
    [Theory]
    [InlineData("1.99", "3.99", 50)]
    [InlineData("4.99", "9.99", 50)]
    [InlineData("2.5", "10", 75)]
    [InlineData("0.5", "1", 50)]
    [InlineData("1.99", "0", null)]
    [InlineData("1.99", null, null)]
    [InlineData(null, "3.99", null)]
    [InlineData("3.99", "3.99", null)]
    public void The_discount_is_the_rounded_saving_and_none_without_a_positive_origin_price(string? price, string? origin, int? expected)
    {
        // Attribute arguments cannot be decimals, so prices come as strings. The invariant culture
        // reads the dot as the decimal point on any machine.
        static decimal? D(string? s) => s is null ? null : decimal.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, ShopLineElement.DiscountPercent(D(price), D(origin)));
    }
}
