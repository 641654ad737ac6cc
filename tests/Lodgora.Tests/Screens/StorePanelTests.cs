/*
 * Plays the furniture store from the shop pad of the first house: what the cards cost, which of
 * them can be bought, and how the panel closes. OpenStoreAtFirstHouse does the walking and waiting
 * that the tests on the open panel need, and leaves the store open with its slide finished. The
 * expected prices come from BasePrice, which asks the game's own object data, so that a change of
 * the data does not break the tests. Cash and coupons are static state in PlayerData, therefore
 * each test notes the balance just before the step it checks.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Screens;

public sealed class StorePanelTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private static StorePanel Store => Component.FindObjectOfType<StorePanel>(true)!;

    /// <summary>The first house bought and cleaned, then the player stands on its store pad until the store is open.</summary>
    private HouseRun OpenStoreAtFirstHouse(string? settings = null)
    {
        // The settings have to be cached before the HouseRun below is built, because its start is
        // the one whose prices they change. With null this step is skipped and the game runs on
        // its defaults.
        if (settings is not null)
        {
            new TownRun(_game);
            _game.Restart();
            StartupRunCache(settings);
        }
        var run = new HouseRun(_game);
        var toilet = run.Slot(HouseObjectType.Toilet);
        // The player stops 1.1 units beside the toilet and stays 3.6 seconds, which is the time
        // the cleaning gets before the walk back out to the pad.
        run.WalkInsideTo(toilet.Transform.Position + new Vector3(-1.1f, 0, 0));
        _game.RunSeconds(3.6);
        run.WalkOut();
        _game.RunSeconds(0.5);
        var pad = run.House.ShopTrigger!;
        run.Town.WalkTo(pad.Transform.Position, 0.2f);
        Assert.True(_game.Host.RunUntil(() => Store.IsOpen, 3));
        // IsOpen is already true while the panel still slides, so the wait lets the cards come to
        // rest before a test taps one.
        _game.RunSeconds(0.6);
        return run;
    }

    private static void StartupRunCache(string settings) => Lodgora.Tests.Startup.StartupRun.CacheSettings(settings);

    /// <summary>
    /// Takes the house's first empty slot and asks for the price of its object type at the given
    /// tier, before any factor or coupon. First throws when the house has no empty slot, so a test
    /// that filled them all could not use this.
    /// </summary>
    private static int BasePrice(HouseRun run, ObjectTier tier)
        => run.House.HouseObjectsSlots.First(s => s.ObjectTier == ObjectTier.Empty) is { } slot
            ? HouseObjectResourceManager.Instance!.GetHouseObjectData(slot.HouseObjectType, tier)!.GetObjectPrice(run.House.Map) : 0;

    /// <summary>
    /// The house has cost level 1. A list of three factors gives it 2, while the list of two is not
    /// applied and leaves the factor at 1, without the parse message. The inner text is read with a
    /// bare _list key; with the key in quotes it is logged as unparsable and the base price stands.
    /// </summary>
    [Theory]
    [InlineData(null, 1f, false)]
    [InlineData("{\"HouseObjectPriceFactorByHouse\":\"{_list:[2.0,2.0,3.0]}\"}", 2f, false)]
    [InlineData("{\"HouseObjectPriceFactorByHouse\":\"{_list:[2.0,3.0]}\"}", 1f, false)]
    [InlineData("{\"HouseObjectPriceFactorByHouse\":\"{\\\"_list\\\":[2.0,2.0,3.0]}\"}", 1f, true)]
    public void ACardPerTierIsPricedByTheHouseFactor(string? settings, float factor, bool logged)
    {
        var run = OpenStoreAtFirstHouse(settings);
        Assert.Equal(1, run.House.HouseCostLevel);
        var cards = Store.Cards;
        Assert.Equal(3, cards.Count);
        Assert.Equal(new[] { ObjectTier.Tier1, ObjectTier.Tier2, ObjectTier.Tier3 }, cards.Select(c => c.Data!.ObjectTier));
        foreach (var card in cards)
        {
            // The cast cuts the fraction off after the multiplication, so the card has to round
            // down in the same way.
            int expected = (int)(BasePrice(run, card.Data!.ObjectTier) * factor);
            Assert.Equal(expected, card.Price);
            Assert.Equal(expected.ToString(), card.PriceText);
            Assert.StartsWith("+", card.IncomeText);
            Assert.False(card.IsTicketCard);
            Assert.Equal(PlayerData.CurrencyAmount >= expected, card.BuyInteractable);
        }
        Assert.Equal(logged, _game.LogContains("HouseObjectPriceFactorByHouse cannot be parsed"));
    }

    /// <summary>
    /// 20 percent off 1234 is 987.2, which becomes 987; 40 percent off 1000 is exactly 600.
    /// </summary>
    [Theory]
    [InlineData(1234, 20, 987)]
    [InlineData(1000, 40, 600)]
    public void ACouponPriceIsTruncated(int price, int discount, int expected)
        => Assert.Equal(expected, HouseObjectElement.DiscountedPrice(price, discount));

    [Fact]
    public void BuyingWithACouponPaysTheDiscountedPriceSpendsOneCouponAndSlidesOutSilently()
    {
        var run = OpenStoreAtFirstHouse();
        // The store is closed before the coupons and cash are given, so that the cards checked
        // below are built by a new opening that already sees them.
        Store.CloseStore();
        _game.RunSeconds(0.6);
        PlayerData.Discounts.Add(Discount.Discount20);
        // Two equal coupons are needed to show that a purchase takes one: a single one could not
        // tell spending one from clearing the list.
        PlayerData.Discounts.Add(Discount.Discount20);
        PlayerData.GainCurrency(5000, "Test");
        var pad = run.House.ShopTrigger!;
        // The player has to leave the pad and step on it again for the store to open a second
        // time.
        run.Town.WalkTo(pad.Transform.Position + new Vector3(0, 0, 2.5f), 0.2f);
        run.Town.WalkTo(pad.Transform.Position, 0.2f);
        Assert.True(_game.Host.RunUntil(() => Store.IsOpen, 3));
        _game.RunSeconds(0.6);
        var card = Store.Cards[0];
        int full = BasePrice(run, ObjectTier.Tier1);
        Assert.Equal(HouseObjectElement.DiscountedPrice(full, 20), card.Price);
        Assert.Equal(full, card.PriceWithoutDiscount);
        var bought = new List<HouseObjectBase>();
        HouseObjectElement.NewHouseObjectSelected += (o, d, t, h) => bought.Add(o);
        // Noted after the 5000 were gained, so the difference after the tap is the purchase alone.
        int cash = PlayerData.CurrencyAmount;
        _game.Host.Tap(card.BuyButton!.GameObject);
        Assert.Single(bought);
        Assert.Equal(cash - card.Price, PlayerData.CurrencyAmount);
        Assert.Single(PlayerData.Discounts);
        Assert.False(Store.IsOpen);
        // The card is still there while the panel slides out, and its dead button keeps a second
        // tap from buying again. The cards go only when the slide is over.
        Assert.False(card.BuyInteractable);
        _game.RunSeconds(0.6);
        Assert.Empty(Store.Cards);
    }

    [Fact]
    public void WithNobodyTakingThePurchaseNothingIsPaidAndNoCouponSpent()
    {
        var run = OpenStoreAtFirstHouse();
        PlayerData.Discounts.Add(Discount.Discount20);
        // Takes away the pad's listener, so the tap finds nobody to place the object. Payment and
        // coupon depend on a taker: cash and coupon stay as they were and the store remains open.
        run.House.ShopTrigger!.UnSubStoreElement();
        int cash = PlayerData.CurrencyAmount;
        var card = Store.Cards[0];
        // The button is switched on by hand, because a card the player cannot pay for would
        // swallow the tap and the test would pass for the wrong reason.
        card.ToggleButtonInteractability(true);
        _game.Host.Tap(card.BuyButton!.GameObject);
        Assert.Equal(cash, PlayerData.CurrencyAmount);
        Assert.Single(PlayerData.Discounts);
        Assert.True(_game.LogContains("nothing is bought"));
        Assert.True(Store.IsOpen);
    }

    [Fact]
    public void ACardThePlayerCannotPayForIsGreyedUntilTheMoneyIsThere()
    {
        OpenStoreAtFirstHouse();
        var cards = Store.Cards.Where(c => !c.IsTicketCard).ToList();
        int money = PlayerData.CurrencyAmount;
        // At least one card must be too dear at the start, or the greyed state would never be
        // tested.
        Assert.Contains(cards, c => c.Price > money);
        foreach (var card in cards)
        {
            Assert.Equal(card.Price <= money, card.BuyInteractable);
            Assert.Equal(card.Price <= money, card.LooksAffordable);
        }
        // Gaining the highest price on top of the present money covers every single card. One step
        // is enough for the open cards to notice it.
        PlayerData.GainCurrency(cards.Max(c => c.Price), "Test");
        _game.Step();
        Assert.All(cards, c => Assert.True(c.LooksAffordable && c.BuyInteractable));
    }

    [Fact]
    public void TheCloseButtonPressedTwiceSlidesOnce()
    {
        OpenStoreAtFirstHouse();
        Assert.True(Store.CloseButton!.ActiveSelf);
        Store.OnCloseButtonClicked();
        // The second call comes while the panel is already closing. The handler is called
        // directly, since the button is hidden after the first press and could not be tapped
        // again.
        Store.OnCloseButtonClicked();
        Assert.False(Store.IsOpen);
        Assert.False(Store.CloseButton.ActiveSelf);
        _game.RunSeconds(0.6);
        Assert.Empty(Store.Cards);
    }
}
