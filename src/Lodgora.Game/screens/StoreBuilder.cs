/*
 * Assembles two UI trees in code: the store's sliding panel on its own canvas, and the card that
 * the store shows once per purchasable item. BuildPanel nests slider, frame, face, header and card
 * row, then hands the slider, close button and row to a StorePanel, which does the moving from
 * then on. CardTemplate builds an inactive card and passes its labels, buttons and price groups to
 * a HouseObjectElement. Both finish with a SetParts call, so a part added here also has to be
 * passed on there.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Builds the furniture store panel and its pooled card template.</summary>
public static class StoreBuilder
{
    public const int SortingOrder = 9;
    public static readonly Vector2 PanelSize = new(520, 340);
    public static readonly Vector2 CardSize = new(156, 236);
    /// <summary>
    /// Must reach further than the slider is tall, 340 + 90 = 430. At -460 the slider's top edge
    /// lies 30 below the bottom of the screen, so nothing of it shows while closed.
    /// </summary>
    public static readonly Vector2 ClosedOffset = new(0, -460);
    public const float BannerClearance = 90f;

    public static StorePanel BuildPanel()
    {
        var canvas = UiKit.ScreenCanvas("Store Canvas", SortingOrder);
        // the open position (0, 0) sits the panel on the bottom edge, above the banner's strip
        var slider = UiKit.Rect(canvas.Transform, "StorePanel", PanelSize + new Vector2(0, BannerClearance), Vector2.Zero, new Vector2(0.5f, 0f));
        // With both anchor and pivot at bottom centre, the position's Y is the height of the
        // slider's lower edge above the screen's bottom, which lets StorePanel slide to zero to
        // open.
        slider.Pivot = new Vector2(0.5f, 0f);
        // The frame is 340 high in a 430 high slider. Centred it would leave 45 above and below;
        // raising it by 45 puts the full 90 underneath.
        var panel = UiKit.Panel(slider, "Frame", PanelSize, UiPalette.CardEdge, 34f, new Vector2(0, BannerClearance / 2f));
        // Being 8 smaller and raised by 2, the face leaves a rim of the frame visible: 4 at the
        // sides, 2 on top and 6 at the bottom.
        var face = UiKit.Panel(panel.Transform, "Face", PanelSize - new Vector2(8, 8), UiPalette.Card, 30f, new Vector2(0, 2));
        var header = UiKit.Panel(face.Transform, "Header", new Vector2(PanelSize.X - 8, 64), UiPalette.Header, 30f, new Vector2(0, -32), new Vector2(0.5f, 1f));
        UiKit.Label(header.Transform, "Title", "Other/Furniture", 32f, UiPalette.Label, new Vector2(320, 56)).Outlined(UiPalette.Outline);
        var close = GameWidgets.RoundButton(face.Transform, "CloseButton", "X", 52f, UiPalette.Red, new Vector2(-30, -32), new Vector2(1f, 1f));
        // Three cards fit the 500 width: 3 × 156 plus two gaps of 10 is 488. A fourth would
        // overflow it.
        var content = UiKit.Row(face.Transform, "Content", new Vector2(500, 250), new Vector2(0, -30), spacing: 10f);
        var store = canvas.GameObject.AddComponent<StorePanel>();
        var rt = slider;
        store.SetParts(rt, ClosedOffset, close.GameObject, content.Transform);
        close.OnClick.AddListener(store.OnCloseButtonClicked);
        close.GameObject.SetActive(false);
        // Starts the panel at the spot where a close from (0, 0) ends, so the first opening slides
        // in like later ones.
        rt.AnchoredPosition += ClosedOffset;
        return store;
    }

    /// <summary>
    /// Builds an icon and a number side by side and returns just the number's Text, which is the
    /// part the card rewrites later. The icon is drawn at nine tenths of the number's size, 27 for
    /// the default 30.
    /// </summary>
    private static Text Amount(Transform parent, string name, string glyph, Color glyphColor, Vector2 position, float size = 30f)
    {
        var row = UiKit.Rect(parent, name + "Row", new Vector2(140, 40), position);
        UiKit.PlainLabel(row, "Icon", glyph, size * 0.9f, glyphColor, new Vector2(34, 40), new Vector2(-46, 0)).Outlined(UiPalette.Outline);
        var t = UiKit.PlainLabel(row, name, "0", size, UiPalette.Label, new Vector2(100, 40), new Vector2(14, 0)).Outlined(UiPalette.Outline);
        return t;
    }

    /// <summary>The card template (pool kind UIStoreElement).</summary>
    public static GameObject CardTemplate()
    {
        var root = UiKit.Rect(null, "HouseObjectElement", CardSize);
        root.GameObject.SetActive(false);
        var button = UiKit.Button<VorButton>(root, "Card", CardSize, UiPalette.Green, 24f);
        var bg = button.GetComponent<Image>()!;
        var c = button.Transform;
        var iconBack = UiKit.Panel(c, "IconBack", new Vector2(120, 100), Color.White.Alpha(0.9f), 20f, new Vector2(0, 52));
        // The icon and its backing take no raycasts, so they don't catch presses meant for the
        // card button beneath them.
        iconBack.RaycastTarget = false;
        var icon = UiKit.Image(iconBack.Transform, "Icon", new Vector2(92, 92), Vector2.Zero, Color.White);
        icon.RaycastTarget = false;
        var fallback = UiKit.PlainLabel(iconBack.Transform, "Name", "", 24f, UiPalette.Ink, new Vector2(112, 92));
        var income = UiKit.PlainLabel(c, "Income", "+0", 24f, UiPalette.Label, new Vector2(140, 30), new Vector2(0, -12)).Outlined(UiPalette.Outline);

        // The four price groups share the position (0, -66) and none is hidden here; they go to
        // the element as separate objects so that it can switch them.
        var normal = UiKit.Rect(c, "NormalBuy", new Vector2(150, 70), new Vector2(0, -66));
        var cost = Amount(normal, "Cost", "$", UiPalette.Coin, new Vector2(0, -6));
        var discounted = UiKit.Rect(c, "DiscountedBuy", new Vector2(150, 70), new Vector2(0, -66));
        // Sits 8 lower than the plain price, -14 against -6, to leave room for the struck-out full
        // price and the percentage above it.
        var dCost = Amount(discounted, "DiscountedCost", "$", UiPalette.Coin, new Vector2(0, -14));
        var full = UiKit.PlainLabel(discounted, "FullCost", "0", 20f, UiPalette.Label.Alpha(0.75f), new Vector2(80, 24), new Vector2(-28, 18));
        UiKit.Panel(full.Transform, "Strike", new Vector2(60, 3), UiPalette.Red, 1f).RaycastTarget = false;
        var pct = UiKit.Panel(discounted, "Percent", new Vector2(60, 26), UiPalette.Red, 13f, new Vector2(40, 18));
        var pctText = UiKit.PlainLabel(pct.Transform, "Text", "%20", 18f, UiPalette.Label, new Vector2(58, 24));

        var ticketed = UiKit.Rect(c, "TicketedBuy", new Vector2(150, 70), new Vector2(0, -66));
        var tCost = Amount(ticketed, "Tickets", "▣", UiPalette.Header, new Vector2(0, -6));
        var dTicketed = UiKit.Rect(c, "DiscountedTicketBuy", new Vector2(150, 70), new Vector2(0, -66));
        var dtCost = Amount(dTicketed, "DiscountedTickets", "▣", UiPalette.Header, new Vector2(0, -14));
        var tFull = UiKit.PlainLabel(dTicketed, "FullTickets", "0", 20f, UiPalette.Label.Alpha(0.75f), new Vector2(80, 24), new Vector2(-28, 18));
        UiKit.Panel(tFull.Transform, "Strike", new Vector2(60, 3), UiPalette.Red, 1f).RaycastTarget = false;
        var tPct = UiKit.Panel(dTicketed, "Percent", new Vector2(60, 26), UiPalette.Red, 13f, new Vector2(40, 18));
        var tPctText = UiKit.PlainLabel(tPct.Transform, "Text", "%20", 18f, UiPalette.Label, new Vector2(58, 24));

        var ad = UiKit.Button<VorButton>(c, "RewardedButton", new Vector2(120, 48), UiPalette.Purple, 24f, new Vector2(0, -72));
        UiKit.PlainLabel(ad.Transform, "Icon", "▶", 22f, UiPalette.Label, new Vector2(24, 44), new Vector2(-44, 0)).Outlined(UiPalette.Outline);
        UiKit.Label(ad.Transform, "Free", "Other/Free", 24f, UiPalette.Label, new Vector2(86, 44), new Vector2(12, 0)).Outlined(UiPalette.Outline);
        var gate = ad.GameObject.AddComponent<RewardedButtonBehaviour>();
        gate.RewardedButton = ad;
        gate.Reason = "FurnitureRewarded";
        gate.DisableTicketByPass = true;

        var element = root.GameObject.AddComponent<HouseObjectElement>();
        // The arguments are matched by position, and the nine labels share one type, as do the
        // four groups. A swapped pair would still compile and show up just as wrong text on the
        // card.
        element.SetParts(icon, cost, dCost, full, pctText, tCost, dtCost, tFull, tPctText, income, button, gate,
            normal.GameObject, discounted.GameObject, ticketed.GameObject, dTicketed.GameObject, bg);
        element.SetIconFallback(fallback);
        return root.GameObject;
    }
}
