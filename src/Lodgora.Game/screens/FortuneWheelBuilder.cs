/*
 * Builds the object trees of two popups in code and hands the finished parts to their view
 * components. Build runs BuildWheel, then BuildReward; each makes an inactive full-screen root,
 * adds the view, registers it with the PopupManager under its content type, creates the children
 * and ends with SetParts, which wires them up. The prize tables from Sets go to the wheel popup,
 * which picks one of them at each opening. The slice layout here and the landing angle worked out
 * in FortuneWheelPopup share one convention, equal slices counted counter-clockwise from the
 * pointer, so a change to one needs the same change to the other.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Builds the fortune wheel and its reward popup, registered as "FortuneWheelPopup" and "FortuneWheelRewardPopup".</summary>
public static class FortuneWheelBuilder
{
    /// <summary>
    /// Number of wedges drawn. The popup takes its slice angle from the length of the array built
    /// here, so the two agree, but the wedge picture has to span 360 / SliceCount degrees, 45 for
    /// eight.
    /// </summary>
    public const int SliceCount = 8;
    /// <summary>
    /// Diameter of the wheel in UI units. The rim and the pointer follow it, while the prize radius
    /// of 138 and the button positions are fixed numbers that have to be adjusted by hand.
    /// </summary>
    public const float WheelSize = 420f;
    /// <summary>
    /// Colour k belongs to slice k; the index wraps, so more slices than colours would repeat them
    /// from the start.
    /// </summary>
    public static readonly System.Collections.Immutable.ImmutableArray<Color> SliceColors =
    [
        Color.Hex("#FF8A3D"), Color.Hex("#3D8BFF"), Color.Hex("#3DBE6B"), Color.Hex("#A25BFF"),
        Color.Hex("#F2C230"), Color.Hex("#E5533D"), Color.Hex("#2EC4B6"), Color.Hex("#FF6FA8"),
    ];

    /// <summary>
    /// These four helpers fill only the amount field that belongs to their prize kind. The weight
    /// is relative to the sum of the filling's weights, not a probability in itself.
    /// </summary>
    private static FortuneWheelSliceData Money(int multiplier, float weight) => new() { RewardType = FortuneWheelRewardType.Money, IncomeMultiplier = multiplier, ChanceToGet = weight };
    private static FortuneWheelSliceData Tickets(int amount, float weight) => new() { RewardType = FortuneWheelRewardType.Ticket, TicketAmount = amount, ChanceToGet = weight };
    private static FortuneWheelSliceData Gems(int amount, float weight) => new() { RewardType = FortuneWheelRewardType.Gem, GemAmount = amount, ChanceToGet = weight };
    private static FortuneWheelSliceData Coupon(Discount percent, float weight) => new() { RewardType = FortuneWheelRewardType.Discount, Discount = percent, ChanceToGet = weight };

    /// <summary>The wheel's two fillings, each of eight slices with all four prize kinds and a surprise.</summary>
    public static FortuneWheelSet[] Sets() =>
    [
        new()
        {
            // List order is wheel order, counter-clockwise from the pointer. The weights add up to
            // 100 (20 + 15 + 10 + 15 + 10 + 10 + 5 + 15), as they do in the second filling, so
            // each reads as a percentage; the draw uses the real sum, so another total would work
            // too.
            WheelSlices =
            [
                Money(2, 20), Tickets(5, 15), Gems(5, 10), Coupon(Discount.Discount20, 15),
                Money(5, 10), Tickets(10, 10), new FortuneWheelSliceData { RewardType = FortuneWheelRewardType.Gem, GemAmount = 20, IsSurprise = true, ChanceToGet = 5 }, Coupon(Discount.Discount40, 15),
            ],
        },
        new()
        {
            WheelSlices =
            [
                Money(3, 20), Gems(3, 15), Tickets(8, 15), Coupon(Discount.Discount50, 10),
                Money(8, 8), Gems(10, 7), Coupon(Discount.Discount60, 10), new FortuneWheelSliceData { RewardType = FortuneWheelRewardType.Money, IncomeMultiplier = 10, IsSurprise = true, ChanceToGet = 15 },
            ],
        },
    ];

    public static void Build(PopupManager popups)
    {
        BuildWheel(popups);
        BuildReward(popups);
    }

    /// <summary>
    /// Shared by both popups, so that a prize kind has the same picture on the wheel and in the
    /// reward.
    /// </summary>
    private static (Sprite Money, Sprite Ticket, Sprite Discount, Sprite Gem, Sprite Surprise) Sprites()
        => (Sprite.Load("Sprites/coins_many.png"), Sprite.Load("Sprites/ticket.png"), Sprite.Load("Sprites/coupon.png"),
            Sprite.Load("Sprites/gem.png"), Sprite.Load("Sprites/gift.png"));

    private static FortuneWheelPopup BuildWheel(PopupManager popups)
    {
        var rt = UiKit.Full(popups.Transform, GameContentTypes.FortuneWheelPopup);
        // Switched off before the view is added, which keeps the half-built popup off the screen.
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<FortuneWheelPopup>();
        popups.AddDefinition(GameContentTypes.FortuneWheelPopup, view);
        // An invisible button far larger than the card, created before it so that the card lies on
        // top and only clicks beside the card reach it.
        var modal = UiKit.Button<VorButton>(rt, "ModalClose", new Vector2(2000, 3000), UiPalette.Invisible, 0f);
        var card = UiKit.Panel(rt, "Card", new Vector2(500, 760), UiPalette.Card, 32f);
        var c = card.Transform;
        var header = UiKit.Panel(c, "Header", new Vector2(500, 92), UiPalette.Purple, 32f, new Vector2(0, -46), new Vector2(0.5f, 1f));
        UiKit.Label(header.Transform, "Title", "Other/FortuneWheel", 38f, UiPalette.Label, new Vector2(340, 76)).Outlined(UiPalette.Outline);
        var close = GameWidgets.RoundButton(c, "CloseButton", "X", 60f, UiPalette.Red, new Vector2(-26, -26), new Vector2(1f, 1f));

        // A corner radius of half the side makes the square panel a circle: 444 wide, radius 222.
        var rim = UiKit.Panel(c, "Rim", new Vector2(WheelSize + 24, WheelSize + 24), UiPalette.Ink, (WheelSize + 24) / 2f, new Vector2(0, 40));
        rim.RaycastTarget = false;
        var wheel = UiKit.Rect(rim.Transform, "Wheel", new Vector2(WheelSize, WheelSize));
        var sprites = Sprites();
        var sliceSprite = Sprite.Load("Sprites/wheel_slice.png");
        // The index in this array is the slice's place on the wheel; the popup looks up the drawn
        // slice's index to work out where to stop.
        var slices = new FortuneWheelSliceElement[SliceCount];
        float a = 360f / SliceCount;
        for (int k = 0; k < SliceCount; k++)
        {
            // slice k's centre sits a × (k + 0.5) degrees from the pointer, counter-clockwise
            float centre = a * (k + 0.5f);
            var wedge = UiKit.Image(wheel, "Slice" + k, new Vector2(WheelSize, WheelSize), Vector2.Zero, SliceColors[k % SliceColors.Length]);
            wedge.Sprite = sliceSprite;
            wedge.RaycastTarget = false;
            // The sum equals a × (k + 1): 45 degrees for slice 0, 360 for slice 7. It suits a
            // picture whose wedge lies just clockwise of the top, so that the turned wedge is
            // centred on the slice's centre.
            wedge.Transform.LocalEulerAngles = new Vector3(0, 0, centre + a / 2f);
            float rad = centre * MathF.PI / 180f;
            // Point on a circle of radius 138, with the angle measured counter-clockwise from the
            // top, hence minus sine for x and cosine for y. Slice 0 at 22.5 degrees lands at about
            // (-53, 127), left of the pointer.
            var holder = UiKit.Rect(wheel, "Prize" + k, new Vector2(90, 120), new Vector2(-MathF.Sin(rad) * 138f, MathF.Cos(rad) * 138f));
            // Turned by the slice's own angle, so the icon and amount stand upright once that
            // slice is under the pointer.
            holder.LocalEulerAngles = new Vector3(0, 0, centre);
            var icon = UiKit.Image(holder, "Icon", new Vector2(62, 62), new Vector2(0, 18), Color.White);
            icon.RaycastTarget = false;
            var text = UiKit.PlainLabel(holder, "Amount", "", 24f, UiPalette.Label, new Vector2(90, 30), new Vector2(0, -30)).Outlined(UiPalette.Outline, 2f);
            var element = holder.GameObject.AddComponent<FortuneWheelSliceElement>();
            element.SetParts(icon, text, sprites.Money, sprites.Ticket, sprites.Discount, sprites.Gem, sprites.Surprise);
            slices[k] = element;
        }
        // Child of the rim and not of the wheel, so it stays still while the wheel turns.
        var hub = UiKit.Panel(rim.Transform, "Hub", new Vector2(70, 70), UiPalette.Card, 35f);
        hub.RaycastTarget = false;
        // Child of the card, so it does not turn either. The rim's centre is at y = 40, which puts
        // the pointer at 40 + 210 + 4 = 254, over the wheel's upper edge.
        var pointer = UiKit.PlainLabel(c, "Pointer", "▼", 54f, UiPalette.Red, new Vector2(60, 60), new Vector2(0, 40 + WheelSize / 2f + 4)).Outlined(UiPalette.Ink, 3f);
        pointer.RaycastTarget = false;

        var spin = GameWidgets.Button(c, "SpinButton", "", new Vector2(210, 84), UiPalette.Green, new Vector2(-112, -290));
        UiKit.Label(spin.Transform, "Label", "Other/Spin", 30f, UiPalette.Label, new Vector2(110, 44), new Vector2(-36, 0)).Outlined(UiPalette.Outline);
        // The popup writes the configured gem price here at each Open, so changing this text does
        // not change the price.
        var price = UiKit.PlainLabel(spin.Transform, "Price", "10", 28f, UiPalette.Label, new Vector2(50, 44), new Vector2(44, 0)).Outlined(UiPalette.Outline);
        var gemIcon = UiKit.Image(spin.Transform, "Gem", new Vector2(34, 34), new Vector2(82, 0), Color.White);
        gemIcon.Sprite = sprites.Gem;
        gemIcon.RaycastTarget = false;
        var ad = GameWidgets.Button(c, "AdSpinButton", "", new Vector2(210, 84), UiPalette.Blue, new Vector2(112, -290));
        UiKit.PlainLabel(ad.Transform, "Icon", "▶", 30f, UiPalette.Label, new Vector2(40, 40), new Vector2(-70, 0)).Outlined(UiPalette.Outline);
        UiKit.Label(ad.Transform, "Label", "Other/Spin", 30f, UiPalette.Label, new Vector2(120, 44), new Vector2(14, 0)).Outlined(UiPalette.Outline);
        var gate = ad.GameObject.AddComponent<RewardedButtonBehaviour>();
        // Has to be set before view.SetParts, which adds the click listener through this property
        // and silently skips it when it is null.
        gate.RewardedButton = ad;
        gate.Reason = "FortuneWheel";
        gate.IsReusable = true;
        // Comes last because it subscribes to the buttons; a second call would add the listeners
        // again.
        view.SetParts(Sets(), slices, price, wheel, spin, close, modal, gate);
        return view;
    }

    private static FortuneWheelRewardPopup BuildReward(PopupManager popups)
    {
        var rt = UiKit.Full(popups.Transform, GameContentTypes.FortuneWheelRewardPopup);
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<FortuneWheelRewardPopup>();
        popups.AddDefinition(GameContentTypes.FortuneWheelRewardPopup, view);
        var card = UiKit.Panel(rt, "Card", new Vector2(440, 520), UiPalette.Card, 32f);
        var c = card.Transform;
        var header = UiKit.Panel(c, "Header", new Vector2(440, 88), UiPalette.Purple, 32f, new Vector2(0, -44), new Vector2(0.5f, 1f));
        UiKit.Label(header.Transform, "Title", "Other/YouWon", 36f, UiPalette.Label, new Vector2(320, 72)).Outlined(UiPalette.Outline);
        var shine = UiKit.Image(c, "Shine", new Vector2(300, 300), new Vector2(0, 50), Color.White);
        shine.Sprite = Sprite.Load("Sprites/rays.png");
        shine.RaycastTarget = false;
        var sprites = Sprites();
        // All four pictures are stacked at the same spot, one for each prize kind.
        Image Picture(string name, Sprite sprite)
        {
            var image = UiKit.Image(c, name, new Vector2(150, 150), new Vector2(0, 50), Color.White);
            image.Sprite = sprite;
            image.RaycastTarget = false;
            return image;
        }
        var money = Picture("MoneyImage", sprites.Money);
        var ticket = Picture("TicketImage", sprites.Ticket);
        var discount = Picture("DiscountImage", sprites.Discount);
        var gem = Picture("GemImage", sprites.Gem);
        var text = UiKit.PlainLabel(c, "RewardText", "", 52f, UiPalette.Coin, new Vector2(320, 64), new Vector2(0, -82)).Outlined(UiPalette.Outline, 3f);
        var claim = GameWidgets.Button(c, "ClaimButton", "Other/Claim", new Vector2(280, 80), UiPalette.Green, new Vector2(0, -180));

        // Each flight is given the money picture's transform; the four pictures share one
        // position, so it serves the other kinds as well.
        MovingCoinAnimator Flight(string glyph) => MovingCoinAnimator.Create(rt, money.Transform, null, 8, glyph);
        view.SetParts([claim], text, money, ticket, discount, gem, Flight("$"), Flight("▣"), Flight("%"), Flight("◆"));
        return view;
    }
}
