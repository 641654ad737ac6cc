/*
 * Builds the phone's whole node tree in code, then wires it to two components.
 * CarouselViewComponent gets the cards, dots, scroll view and the looks of the accept button;
 * PhonePanelComponent gets the cards, the carousel and the accept parts. Taps travel from the
 * buttons to methods of these two, so the listeners are added once both exist. Creation order
 * matters throughout, because later siblings lie over earlier ones and the cards need their dots
 * ready. Alternative looks are stacked in one place, with the unused ones switched off.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Builds the guest-offer phone: a swipeable strip of four offer cards, their dots and the accept buttons.</summary>
public static class OfferPhoneBuilder
{
    public const int SortingOrder = 11;
    /// <summary>
    /// Distance between card centres. Cards are 372 wide, so 28 units lie between them, and with
    /// one card centred in the 476-unit view about 24 units of each neighbour show at the sides.
    /// </summary>
    public const float CardSpacing = 400f;
    public static readonly Vector2 PhoneSize = new(500, 800);
    public static readonly Vector2 ViewSize = new(476, 520);
    public static readonly Vector2 CardSize = new(372, 500);
    public static readonly Color VipGold = Color.Hex("#FFD45C");
    public static readonly Color VipBack = Color.Hex("#F3E4FF");
    public static readonly Color Tick = Color.Hex("#2FA85A");
    public const int ConditionRows = 3;

    public static PhonePanelComponent BuildPhone()
    {
        var canvas = UiKit.ScreenCanvas("GuestPhone Canvas", SortingOrder);
        var rect = UiKit.Rect(canvas.Transform, "GuestPhone", PhoneSize, new Vector2(0, 20));
        // Kept inactive until everything is wired, so the components do not become active before
        // their parts are set.
        rect.GameObject.SetActive(false);
        var frame = UiKit.Panel(rect, "Frame", PhoneSize, UiPalette.Ink, 44f);
        var screen = UiKit.Panel(frame.Transform, "Screen", PhoneSize - new Vector2(24, 24), UiPalette.Card, 34f).Transform;
        var header = UiKit.Panel(screen, "Header", new Vector2(476, 84), UiPalette.Purple, 34f, new Vector2(0, -42), new Vector2(0.5f, 1f));
        UiKit.Label(header.Transform, "Title", "Other/Offer", 36f, UiPalette.Label, new Vector2(300, 70)).Outlined(UiPalette.Outline);
        var close = GameWidgets.RoundButton(screen, "CloseButton", "X", 56f, UiPalette.Red, new Vector2(-40, -42), new Vector2(1f, 1f));

        // the strip: a masked horizontal scroll view whose content carries the cards side by side
        var view = UiKit.Rect(screen, "Carousel", ViewSize, new Vector2(0, -96 - ViewSize.Y / 2), new Vector2(0.5f, 1f));
        view.GameObject.AddComponent<RectMask>();
        // The mask itself draws nothing, so this invisible image gives the strip a surface that
        // takes pointer hits, also in the gaps between cards.
        var hit = UiKit.Image(view, "DragArea", ViewSize, Vector2.Zero, UiPalette.Invisible);
        hit.RaycastTarget = true;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        // Without inertia the strip does not coast on after a drag is released.
        scroll.Inertia = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        // One view width plus one step for each further card. With four cards that is 476 + 3 ×
        // 400 = 1676, so the content can travel 1200 units, exactly three steps, and both the
        // first and the last card can be centred.
        float contentWidth = ViewSize.X + (PhonePanelComponent.Cards - 1) * CardSpacing;
        var content = UiKit.Rect(view, "Content", new Vector2(contentWidth, ViewSize.Y), Vector2.Zero, new Vector2(0f, 0.5f));
        // A left pivot on a left anchor makes the content's position 0 show the first card; moving
        // it by -400 shows the second.
        content.Pivot = new Vector2(0f, 0.5f);
        scroll.Content = content;
        scroll.Viewport = view;

        var dots = new List<SelectionElement>();
        var dotRow = UiKit.Rect(screen, "Dots", new Vector2(200, 30), new Vector2(0, -640), new Vector2(0.5f, 1f));
        // Dots are made before the cards because BuildCard takes the dot of the same index. The
        // last dot is the VIP one.
        for (int i = 0; i < PhonePanelComponent.Cards; i++) dots.Add(BuildDot(dotRow, i, i == PhonePanelComponent.Cards - 1));
        var cards = new List<CustomerCardElement>();
        for (int i = 0; i < PhonePanelComponent.Cards; i++) cards.Add(BuildCard(content, i, dots[i]));

        // covers the strip and the dots, not the accept button, during the strip's first sweep: a tap on it ends the sweep
        var sweepBlocker = UiKit.Image(screen, "SweepBlocker", PhoneSize - new Vector2(24, 24), Vector2.Zero, UiPalette.Invisible);
        sweepBlocker.RaycastTarget = true;
        var sweepTap = sweepBlocker.GameObject.AddComponent<Button>();
        sweepBlocker.GameObject.SetActive(false);

        // the accept button: an active and an inactive look, and the watch-an-ad accept of a VIP card over the latter
        var accept = UiKit.Rect(screen, "AcceptButton", new Vector2(320, 92), new Vector2(0, -712), new Vector2(0.5f, 1f));
        var active = GameWidgets.Button(accept, "ActiveAccept", "Other/ACCEPT", new Vector2(320, 92), UiPalette.Green, default, 38f);
        var inactive = GameWidgets.Button(accept, "InactiveAccept", "Other/ACCEPT", new Vector2(320, 92), UiPalette.Gray, default, 38f);
        var vip = GameWidgets.Button(accept, "VipAccept", "", new Vector2(320, 92), UiPalette.Purple, default, 34f);
        // The VIP button carries two alternative contents, Ads and Tickets. Tickets starts hidden,
        // and the phone gets both groups and the ticket text to choose between them.
        var adsGroup = UiKit.Rect(vip.Transform, "Ads", new Vector2(320, 92));
        UiKit.PlainLabel(adsGroup, "Play", "▶", 34f, UiPalette.Label, new Vector2(44, 44), new Vector2(-112, 0)).Outlined(UiPalette.Outline);
        UiKit.Label(adsGroup, "Text", "Other/ACCEPT", 36f, UiPalette.Label, new Vector2(200, 60), new Vector2(20, 0)).Outlined(UiPalette.Outline);
        var ticketGroup = UiKit.Rect(vip.Transform, "Tickets", new Vector2(320, 92));
        var ticketText = UiKit.PlainLabel(ticketGroup, "Text", "ACCEPT 10", 32f, UiPalette.Label, new Vector2(220, 60), new Vector2(-16, 0)).Outlined(UiPalette.Outline);
        UiKit.PlainLabel(ticketGroup, "Icon", "▣", 32f, UiPalette.Header, new Vector2(44, 44), new Vector2(118, 0)).Outlined(UiPalette.Outline);
        ticketGroup.GameObject.SetActive(false);
        // The gate sits on the VIP button's own object and is told which button and reason it
        // serves before the phone receives it.
        var gate = vip.GameObject.AddComponent<RewardedButtonBehaviour>();
        gate.RewardedButton = vip;
        gate.Reason = "VipCustomer";
        inactive.GameObject.SetActive(false);
        vip.GameObject.SetActive(false);

        // covers the phone while a watch-an-ad accept is pending
        var blocker = UiKit.Image(screen, "Blocker", PhoneSize - new Vector2(24, 24), Vector2.Zero, UiPalette.Invisible);
        blocker.RaycastTarget = true;
        blocker.GameObject.SetActive(false);

        // The carousel has to exist before the phone component, whose SetParts takes it as an
        // argument.
        var carousel = view.GameObject.AddComponent<CarouselViewComponent>();
        carousel.SetParts(cards, dots, scroll, content, active.GameObject, inactive.GameObject, vip.GameObject, sweepBlocker.GameObject);
        var phone = rect.GameObject.AddComponent<PhonePanelComponent>();
        phone.SetParts(cards, carousel, active, gate, adsGroup.GameObject, ticketGroup.GameObject, ticketText, blocker.GameObject);
        phone.SetPhoneParts(new Vector2(0, -1100), close.GameObject);
        sweepTap.OnClick.AddListener(carousel.EndSweepByTap);
        active.OnClick.AddListener(phone.OnSelectButtonClicked);
        // The inactive look is still a working button and calls the same method as the active one,
        // so telling the two cases apart is left to the phone.
        inactive.OnClick.AddListener(phone.OnSelectButtonClicked);
        vip.OnClick.AddListener(phone.OnVipButtonClicked);
        close.OnClick.AddListener(phone.Close);
        // Last step: from here on the phone component is active, with its parts and listeners in
        // place.
        rect.GameObject.SetActive(true);
        return phone;
    }

    private static SelectionElement BuildDot(Transform row, int index, bool vip)
    {
        // Dots stand 36 apart from -54, which gives -54, -18, 18 and 54 for four dots. The start
        // value is fixed, so another number of cards needs a new one to keep the row centred.
        var holder = UiKit.Rect(row, "Dot" + index, new Vector2(30, 30), new Vector2(-54 + index * 36, 0));
        // For a plain dot this list stays empty and the ring stays null; SetParts is called with
        // them all the same.
        var vipImages = new List<GameObject>();
        Transform? ring = null;
        if (vip)
        {
            var r = UiKit.Panel(holder, "VipRing", new Vector2(34, 34), VipGold.Alpha(0.7f), 17f);
            r.RaycastTarget = false;
            ring = r.Transform;
            vipImages.Add(r.GameObject);
            r.GameObject.SetActive(false);
            var crown = UiKit.PlainLabel(holder, "Crown", "♛", 18f, VipGold, new Vector2(24, 20), new Vector2(0, 22)).Outlined(UiPalette.Outline);
            vipImages.Add(crown.GameObject);
            crown.GameObject.SetActive(false);
        }
        // Both looks share the holder's centre, and the dot starts unselected: the larger purple
        // one is switched off below.
        var off = UiKit.Panel(holder, "NonSelected", new Vector2(18, 18), UiPalette.Gray, 9f);
        off.RaycastTarget = false;
        var on = UiKit.Panel(holder, "Selected", new Vector2(24, 24), UiPalette.Purple, 12f);
        on.RaycastTarget = false;
        on.GameObject.SetActive(false);
        var dot = holder.GameObject.AddComponent<SelectionElement>();
        dot.SetParts(on.GameObject, off.GameObject, vip, ring, vipImages);
        return dot;
    }

    private static CustomerCardElement BuildCard(Transform content, int index, SelectionElement dot)
    {
        // Counted from the content's left edge: 238, 638, 1038 and 1438. The first is half the
        // view's width, which centres card 0 when the content is not scrolled.
        float x = ViewSize.X / 2 + index * CardSpacing;
        var card = UiKit.Panel(content, "Card" + index, CardSize, UiPalette.Row, 28f, new Vector2(x, 0), new Vector2(0f, 0.5f));
        card.Rect().Pivot = new Vector2(0.5f, 0.5f);
        var c = card.Transform;
        var vipBack = UiKit.Panel(c, "VipBackground", CardSize, VipBack, 28f);
        vipBack.RaycastTarget = false;
        UiKit.Panel(vipBack.Transform, "Edge", CardSize - new Vector2(10, 10), VipBack, 24f).RaycastTarget = false;
        // Recolours the outer panel after its inner one has been made. The inner panel is 10 units
        // smaller each way and keeps the pale colour, so a 5-unit gold rim remains.
        vipBack.Color = VipGold;
        vipBack.GameObject.SetActive(false);
        var shine = UiKit.Image(c, "Shine", new Vector2(240, 240), new Vector2(0, 140), VipGold.Alpha(0.55f));
        shine.Sprite = Sprite.Load("Sprites/star.png");
        shine.RaycastTarget = false;
        shine.GameObject.SetActive(false);

        // The remainder lets the avatar colours repeat when there are more cards than colours.
        var portrait = UiKit.Panel(c, "Portrait", new Vector2(140, 140), UiPalette.Avatars[index % UiPalette.Avatars.Length], 70f, new Vector2(0, 140));
        portrait.RaycastTarget = false;
        UiKit.PlainLabel(portrait.Transform, "Face", "☺", 90f, UiPalette.Label, new Vector2(130, 130)).RaycastTarget = false;
        // Lies over the face glyph and starts invisible, so the glyph is what shows until the icon
        // gets a visible look.
        var icon = UiKit.Image(portrait.Transform, "Icon", new Vector2(140, 140), Vector2.Zero, UiPalette.Invisible);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var vipIcon = UiKit.Panel(c, "VipIcon", new Vector2(86, 40), VipGold, 20f, new Vector2(-122, 212));
        vipIcon.RaycastTarget = false;
        UiKit.PlainLabel(vipIcon.Transform, "Text", "VIP", 26f, UiPalette.Ink, new Vector2(80, 36));
        vipIcon.GameObject.SetActive(false);

        var name = UiKit.PlainLabel(c, "Name", "", 30f, UiPalette.Ink, new Vector2(340, 40), new Vector2(0, 44));
        name.ShrinkToFit = true;
        var pricePill = UiKit.Panel(c, "Price", new Vector2(170, 54), UiPalette.Green, 27f, new Vector2(0, -4));
        pricePill.RaycastTarget = false;
        UiKit.PlainLabel(pricePill.Transform, "Coin", "$", 30f, UiPalette.Coin, new Vector2(34, 44), new Vector2(-56, 0)).Outlined(UiPalette.Outline);
        var price = UiKit.PlainLabel(pricePill.Transform, "Amount", "0", 32f, UiPalette.Label, new Vector2(110, 44), new Vector2(14, 0)).Outlined(UiPalette.Outline);

        // Holds two texts, first the one of the full layout and then the one above the
        // requirements. The group text is kept apart and passed on its own.
        var descriptions = new List<Text>();
        var full = UiKit.Rect(c, "FullDescription", new Vector2(340, 180), new Vector2(0, -140));
        descriptions.Add(Description(full, new Vector2(330, 160), Vector2.Zero));
        // The full, requirements and group layouts take up the same lower part of the card, so
        // only one can show at a time. The last two are switched off at the end, which leaves the
        // full one.
        var withReq = UiKit.Rect(c, "DescriptionWithRequirements", new Vector2(340, 220), new Vector2(0, -130));
        descriptions.Add(Description(withReq, new Vector2(330, 60), new Vector2(0, 74)));
        var rows = new List<ConditionElement>();
        var rowsHolder = UiKit.Rect(withReq, "Conditions", new Vector2(340, 150), new Vector2(0, -40));
        for (int i = 0; i < ConditionRows; i++) rows.Add(BuildCondition(rowsHolder, "Condition" + i, i));
        // The rank and rating rows use slots 0 and 1, the same places as the first two condition
        // rows. A card can therefore show one set or the other, but not both without overlap.
        var rank = BuildCondition(rowsHolder, "RankCondition", 0);
        var rating = BuildCondition(rowsHolder, "RatingCondition", 1);
        var group = UiKit.Rect(c, "GroupDescription", new Vector2(340, 220), new Vector2(0, -130));
        var groupText = Description(group, new Vector2(330, 90), new Vector2(0, 64));
        var (slider, days) = BuildRentSlider(group);

        // Starts fully transparent and lets pointer hits through. Being made last, it lies over
        // the rest of the card once its alpha is raised.
        var locked = UiKit.Panel(c, "Locked", CardSize, UiPalette.Ink.Alpha(0f), 28f);
        locked.RaycastTarget = false;
        var element = card.GameObject.AddComponent<CustomerCardElement>();
        element.SetParts(icon, name, price, descriptions, groupText, full.GameObject, withReq.GameObject, group.GameObject, rows, rank, rating,
            vipIcon.GameObject, shine.Transform, vipBack.GameObject, locked, dot, slider, days);
        withReq.GameObject.SetActive(false);
        group.GameObject.SetActive(false);
        return element;
    }

    private static Text Description(Transform parent, Vector2 size, Vector2 position)
    {
        var text = UiKit.PlainLabel(parent, "Description", "", 24f, UiPalette.InkSoft, size, position);
        text.Wrap = true;
        // Long text wraps first and may then shrink, but not below size 16.
        text.ShrinkToFit = true;
        text.MinFontSize = 16f;
        return text;
    }

    private static ConditionElement BuildCondition(Transform parent, string name, int slot)
    {
        // Slots 0, 1 and 2 give y = 50, -2 and -54. Rows are 46 tall, so 6 units stay free between
        // them.
        var row = UiKit.Panel(parent, name, new Vector2(330, 46), UiPalette.Card, 16f, new Vector2(0, 50 - slot * 52));
        row.RaycastTarget = false;
        var r = row.Transform;
        // A red layer over the row's base, transparent at the start; the element gets it to change
        // its alpha.
        var flash = UiKit.Panel(r, "RedFlash", new Vector2(330, 46), UiPalette.Red.Alpha(0f), 16f);
        flash.RaycastTarget = false;
        var iconBack = UiKit.Panel(r, "IconBack", new Vector2(38, 38), UiPalette.Blue, 19f, new Vector2(-140, 0));
        iconBack.RaycastTarget = false;
        var glyph = UiKit.PlainLabel(iconBack.Transform, "Glyph", "", 22f, UiPalette.Label, new Vector2(36, 36));
        var icon = UiKit.Image(iconBack.Transform, "Icon", new Vector2(34, 34), Vector2.Zero, UiPalette.Invisible);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var text = UiKit.PlainLabel(r, "Text", "", 22f, UiPalette.Ink, new Vector2(220, 40), new Vector2(-6, 0));
        text.Alignment = TextAlign.MiddleLeft;
        text.ShrinkToFit = true;
        // Tick and cross share one position, so the element must show only one. The cross is
        // handed over as a Transform, the tick as a plain object.
        var tick = UiKit.PlainLabel(r, "Tick", "✔", 28f, Tick, new Vector2(36, 36), new Vector2(140, 0));
        var cross = UiKit.PlainLabel(r, "Cross", "✖", 28f, UiPalette.Red, new Vector2(36, 36), new Vector2(140, 0));
        var element = row.GameObject.AddComponent<ConditionElement>();
        element.SetParts(icon, glyph, text, tick.GameObject, cross.Transform, flash);
        // Rows start hidden, and a card shows only those it needs.
        row.GameObject.SetActive(false);
        return element;
    }

    private static (Slider Slider, Text Days) BuildRentSlider(Transform group)
    {
        var track = UiKit.Panel(group, "RentDays", new Vector2(260, 22), UiPalette.Gray, 11f, new Vector2(-36, -30));
        var fillArea = UiKit.Rect(track.Transform, "FillArea", new Vector2(260, 22));
        var fill = UiKit.Panel(fillArea, "Fill", new Vector2(260, 22), UiPalette.Green, 11f);
        fill.RaycastTarget = false;
        // Narrower than the 260-unit track, so the handle's centre stops 12 units short of either
        // end.
        var handleArea = UiKit.Rect(track.Transform, "HandleArea", new Vector2(236, 22));
        var handle = UiKit.Panel(handleArea, "Handle", new Vector2(40, 40), UiPalette.Purple, 20f);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.Rect();
        slider.HandleRect = handle.Rect();
        slider.MinValue = 1;
        slider.MaxValue = 3;
        // Together with the limits this allows only 1, 2 or 3, which puts the handle at the left
        // end, the middle or the right end.
        slider.WholeNumbers = true;
        // Set after the limits and without raising the change event. The "1DAY" text below is
        // written by hand to match this starting value.
        slider.SetValueWithoutNotify(1);
        var days = UiKit.PlainLabel(group, "DayCount", "1DAY", 24f, UiPalette.Ink, new Vector2(90, 36), new Vector2(132, -30));
        return (slider, days);
    }
}
