/*
 * Assembles the shop popup in code and wires its parts together by setting their fields. Build
 * creates the inactive view, registers it with the popup manager, lays out the card and the
 * scrolling list, then fills the list through ProductRow and ExchangeRow and finally adds the coin
 * flights. ProductRow loads a product asset and hands its labels, images and button to a
 * ShopLineElement, which later fills in the texts. Positions are offsets from the centre of the
 * parent, so half a row's width marks its edge.
 */
using System.Collections.Immutable;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Builds the shop popup "IAPShopPopup": a card with its header and close button over a scrolling list of product
/// rows (no-ads with its shine, the packs, the gem and ticket tiers) and the three gem-to-money exchange rows,
/// with the coin flights to the HUD's counters.
/// </summary>
public static class ShopPopupBuilder
{
    private const float CardWidth = 480f;
    private const float RowWidth = 440f;
    /// <summary>
    /// Height of the visible window; the content inside it grows with its rows.
    /// </summary>
    private const float ListHeight = 640f;

    /// <summary>The product rows, top to bottom, by their asset under content/Shop.</summary>
    private static readonly ImmutableArray<string> ProductRows =
    [
        "NoAds", "StarterPack", "CharacterPack",
        "GemPackTier1", "GemPackTier2", "GemPackTier3", "GemPackTier4", "GemPackTier5", "GemPackTier6",
    ];

    /// <summary>
    /// Kept apart from ProductRows because Build places the exchange rows between the two groups.
    /// </summary>
    private static readonly ImmutableArray<string> TicketRows = ["TicketPackTier1", "TicketPackTier2", "TicketPackTier3"];

    public const int ExchangeRows = 3;

    public static IAPShopPopup Build(PopupManager popups)
    {
        var rt = UiKit.Full(popups.Transform, GameContentTypes.IAPShopPopup);
        // Switched off before any row exists: the rows receive their product and labels after
        // their component is added, and ShopLineElement.OnEnable reads them.
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<IAPShopPopup>();
        popups.AddDefinition(GameContentTypes.IAPShopPopup, view);

        var card = GameWidgets.Card(view.Transform, "Card", CardWidth, spacing: 10f).Transform;
        GameWidgets.Header(card, "Other/Shop", CardWidth, UiPalette.Green);
        var close = GameWidgets.CloseButton(card);
        view.CloseButton.Button = close.GameObject;
        view.CloseButton.Click = close.OnClick;
        // The view already holds the button's object and click event, so the button can start
        // hidden and be shown through the view.
        close.GameObject.SetActive(false);

        var list = UiKit.Rect(card, "List", new Vector2(RowWidth + 16, ListHeight));
        list.GameObject.AddComponent<RectMask>();
        // An invisible image covers the whole list, so a drag that starts in the gap between two
        // rows still has something to hit.
        var catcher = list.GameObject.AddComponent<Image>();
        catcher.Color = UiPalette.Invisible;
        var scroll = list.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        var content = UiKit.Rect(list, "Content", new Vector2(RowWidth + 16, ListHeight), Vector2.Zero, new Vector2(0.5f, 1f));
        // With the pivot on the top edge, added height extends downwards and the first row stays
        // at the top.
        content.Pivot = new Vector2(0.5f, 1f);
        UiKit.Stack(content.GameObject, 8f, new RectOffset(0, 0, 4, 8));
        // With all rows shown and none discounted, twelve rows of 100, three of 92, fourteen gaps
        // of 8 and 12 of padding make 1600, against a window of 640.
        UiKit.FitHeight(content.GameObject);
        scroll.Content = content;
        view._content = content;

        // A row whose product is missing comes back as null; the result is ignored here and the
        // list simply goes without it.
        foreach (var name in ProductRows) ProductRow(view, content, name);
        for (int tier = 0; tier < ExchangeRows; tier++) ExchangeRow(view, content, tier);
        foreach (var name in TicketRows) ProductRow(view, content, name);

        // The flights can be made after the product rows, because a row keeps only the shop and
        // asks it for an animator when a purchase succeeds.
        view._gemAnimator = MovingCoinAnimator.Create(view.Transform, null, null, 8, "◆");
        view._ticketAnimator = MovingCoinAnimator.Create(view.Transform, null, null, 8, "▣");
        view._moneyAnimatorRef = MovingCoinAnimator.Create(view.Transform, null, null, 10);
        view._moneyAnimatorRef.GameObject.SetActive(false);
        return view;
    }

    /// <summary>A product row: its goods on the left, the buy button with the price on the right.</summary>
    public static ShopLineElement? ProductRow(IAPShopPopup? shop, Transform parent, string assetName, float width = RowWidth)
    {
        var product = Resources.Load<IAPProduct>(PurchaseManager.ProductsFolder + "/" + assetName);
        if (product is null)
        {
            Log.Warning("[ShopPopupBuilder] No shop product " + assetName + ".");
            return null;
        }
        bool discounted = product.Discounted;
        var row = UiKit.Panel(parent, "Row_" + assetName, new Vector2(width, discounted ? 120 : 100), UiPalette.Row, 22f);
        // Clips what reaches beyond the row, which the shine needs: it is taller than the row and
        // rests outside it.
        row.GameObject.AddComponent<RectMask>();
        var line = row.GameObject.AddComponent<ShopLineElement>();
        line._iapProduct = product;
        line._shop = shop;
        // The row is its own root, so a sold-out product hides all of it.
        line._elementRoot = row.GameObject;

        // At the default width of 440 the goods are centred on -74 and reach from -219 to 71,
        // while the buy button below starts at 74. Both follow their own edge, so a row narrower
        // than 437 would make them overlap.
        float goodsX = -(width / 2f) + 146f;
        // Room for all three goods at once: 100 + 100 + 78 and two gaps of 4 make 286 of the 290.
        var goods = UiKit.Row(row.Transform, "Goods", new Vector2(290, 80), new Vector2(goodsX, 0), spacing: 4f).Transform;
        line._gemImage = Goods(goods, "Gems", "◆", UiPalette.Purple, out line._gemRewardAmountText);
        line._ticketImage = Goods(goods, "Tickets", "▣", UiPalette.Header, out line._ticketRewardAmountText);
        var noAds = UiKit.Panel(goods, "NoAds", new Vector2(78, 50), UiPalette.Red, 16f);
        // Decoration takes no raycasts, here and on the panels below, so it does not catch taps.
        noAds.RaycastTarget = false;
        UiKit.Label(noAds.Transform, "Label", "Other/NoAds", 18f, UiPalette.Label, new Vector2(72, 44)).Outlined(UiPalette.Outline);
        line._noAdsImage = noAds.GameObject;

        float buttonX = width / 2f - 78f;
        // In a discounted row, 120 high, the button moves down to span -47 to 15, which leaves the
        // full price, from 21 to 51, clear above it.
        var buy = GameWidgets.Button(row.Transform, "BuyButton", "", new Vector2(136, 62), UiPalette.Green, new Vector2(buttonX, discounted ? -16 : 0));
        line._priceTmp = UiKit.PlainLabel(buy.Transform, "Price", "", 28f, UiPalette.Label, new Vector2(126, 52)).Outlined(UiPalette.Outline);
        buy.OnClick.AddListener(line.OnClicked);
        line._buttons.Add(buy);

        // Other rows leave these two fields null, and ShopLineElement.SetDiscount checks for that.
        if (discounted)
        {
            var full = UiKit.PlainLabel(row.Transform, "FullPrice", "", 24f, UiPalette.InkSoft, new Vector2(120, 30), new Vector2(buttonX, 36));
            // A child of the full price, so it disappears with it when there is no discount to
            // show.
            var strike = UiKit.Panel(full.Transform, "Strike", new Vector2(70, 3), UiPalette.Red, 0f);
            strike.RaycastTarget = false;
            line._fullPriceOfTheOffer = full;
            var badge = UiKit.Panel(row.Transform, "DiscountBadge", new Vector2(82, 40), UiPalette.Red, 20f, new Vector2(-width / 2f + 48f, 36));
            badge.RaycastTarget = false;
            line._discountAmount = UiKit.PlainLabel(badge.Transform, "Discount", "", 24f, UiPalette.Label, new Vector2(78, 36)).Outlined(UiPalette.Outline);
        }
        // Only a product that grants nothing but no-ads gets the sweep. ShineController.OnEnable
        // does nothing while its shine is null, so the sweep begins with an enabling that comes
        // after these fields are set.
        if (product.NoAds && !product.GemReward && !product.TicketReward)
        {
            var holder = UiKit.Rect(row.Transform, "ShineHolder", new Vector2(width, 100));
            var shine = UiKit.Panel(holder, "Shine", new Vector2(44, 140), Color.White.Alpha(0.55f), 8f);
            shine.RaycastTarget = false;
            var controller = holder.GameObject.AddComponent<ShineController>();
            controller._shine = shine.Rect();
            // Both ends lie outside the row: at width 440 the shine's centre rests at 260 and its
            // near edge at 238, past the row's edge at 220, so the mask hides it completely.
            controller._leftPos = new Vector2(-width / 2f - 40f, 0);
            controller._rightPos = new Vector2(width / 2f + 40f, 0);
            controller._startDelay = 0.5f;
            line._shineController = controller;
        }

        return line;
    }

    /// <summary>
    /// Builds an icon with its amount and returns the group, so that the row can switch both
    /// together. The icon covers -50 to -8 and the text starts at -7. The "0" stays until SetTexts
    /// writes a granted amount.
    /// </summary>
    private static GameObject Goods(Transform parent, string name, string glyph, Color color, out Text? amount)
    {
        var g = UiKit.Rect(parent, name, new Vector2(100, 60));
        var icon = UiKit.Panel(g, "Icon", new Vector2(42, 42), color, 21f, new Vector2(-29, 0));
        icon.RaycastTarget = false;
        UiKit.PlainLabel(icon.Transform, "Glyph", glyph, 24f, UiPalette.Label, new Vector2(40, 40)).Outlined(UiPalette.Outline);
        amount = UiKit.PlainLabel(g, "Amount", "0", 26f, UiPalette.Ink, new Vector2(58, 44), new Vector2(22, 0), TextAlign.MiddleLeft);
        return g.GameObject;
    }

    /// <summary>A gem-to-money exchange row: the money on the left, the button with its gem cost on the right.</summary>
    private static void ExchangeRow(IAPShopPopup shop, Transform parent, int tier)
    {
        var row = UiKit.Panel(parent, "Exchange" + tier, new Vector2(RowWidth, 92), UiPalette.Row, 22f);
        var element = row.GameObject.AddComponent<IAPShopMoneyElement>();
        // Left to right at width 440: the coin covers -197 to -143, the money text -130 to 70, and
        // the button starts at 74, in line with the product rows' buttons.
        var coin = UiKit.Panel(row.Transform, "CoinEdge", new Vector2(54, 54), UiPalette.CoinEdge, 27f, new Vector2(-RowWidth / 2f + 50f, 0));
        coin.RaycastTarget = false;
        var face = UiKit.Panel(coin.Transform, "Coin", new Vector2(44, 44), UiPalette.Coin, 22f);
        face.RaycastTarget = false;
        UiKit.PlainLabel(face.Transform, "Glyph", "$", 28f, UiPalette.CoinEdge, new Vector2(42, 42));
        var money = UiKit.PlainLabel(row.Transform, "MoneyToAdd", "0", 32f, UiPalette.Ink, new Vector2(200, 50), new Vector2(-RowWidth / 2f + 190f, 0), TextAlign.MiddleLeft);
        var buy = GameWidgets.Button(row.Transform, "BuyButton", "", new Vector2(136, 62), UiPalette.Purple, new Vector2(RowWidth / 2f - 78f, 0));
        UiKit.PlainLabel(buy.Transform, "Glyph", "◆", 26f, UiPalette.Label, new Vector2(30, 40), new Vector2(-36, 0)).Outlined(UiPalette.Outline);
        var cost = UiKit.PlainLabel(buy.Transform, "Cost", "0", 28f, UiPalette.Label, new Vector2(80, 50), new Vector2(14, 0)).Outlined(UiPalette.Outline);
        // Comes last because it hands over the finished labels and button together with the tier,
        // which counts from 0.
        element.SetParts(shop, tier, cost, money, buy);
    }
}
