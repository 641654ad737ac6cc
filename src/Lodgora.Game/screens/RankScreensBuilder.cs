/*
 * Builds UI trees in code and hands them to the components that run them. The phone, prize box,
 * review card, HUD button and chest popup share a pattern: make the rects, images and labels, add
 * the component, then pass it the pieces through SetParts. BuildPhone calls BuildPrizeBox and
 * BuildVoteCard for its inner parts; the other public builders stand apart from it.
 * BuildRankUpTutorialMasks searches the scene for the HUD button and the prize box, so it has to
 * run after both exist. The class keeps no state between calls.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Builds the rank and reviews phone with its prize box, the HUD's rank button and the chest popup.</summary>
public static class RankScreensBuilder
{
    /// <summary>
    /// Higher than the floating-text canvas, which ScreensSetup creates with order 5.
    /// </summary>
    public const int PhoneSortingOrder = 11;
    /// <summary>
    /// The cards are made once in BuildPhone and handed over as a list, so this is how many the
    /// phone has to fill.
    /// </summary>
    public const int ReviewCards = 10;
    /// <summary>The rank phone: as wide as the other phones, and short enough to leave the HUD's counters in view.</summary>
    public static readonly Vector2 RankPhoneSize = new(500, 760);
    /// <summary>
    /// Shared by the star fills, the gold ribbons and, with lower alpha, the burst and the shine,
    /// so a change shows on the phone, the HUD button and the chest popup.
    /// </summary>
    public static readonly Color Gold = UiPalette.Coin;
    public static readonly Color StarEmpty = Color.Hex("#D9CFC2");

    /// <summary>
    /// Wires the close and settings clicks and returns the phone component. The prize box is not
    /// among the parts passed to the phone; it runs through its own PrizeBoxElement.
    /// </summary>
    public static PhoneRankPanelComponent BuildPhone()
    {
        var canvas = UiKit.ScreenCanvas("RankPhone Canvas", PhoneSortingOrder);
        // a little shorter than the other phones: it stops under the HUD's money, tickets and gems
        var phoneRect = UiKit.Rect(canvas.Transform, "RankPhone", RankPhoneSize, new Vector2(0, -20));
        // Off while the tree is built, so the components added below have their parts before the
        // phone is switched on at the end.
        phoneRect.GameObject.SetActive(false);
        var frame = UiKit.Panel(phoneRect, "Frame", RankPhoneSize, UiPalette.Ink, 44f);
        // 24 units less each way gives 476 by 736, a 12-unit frame on every side. The header's 476
        // is this width written out, so it must be changed by hand along with RankPhoneSize.X.
        var screen = UiKit.Panel(frame.Transform, "Screen", RankPhoneSize - new Vector2(24, 24), UiPalette.Card, 34f);
        var s = screen.Transform;
        var header = UiKit.Panel(s, "Header", new Vector2(476, 84), UiPalette.Purple, 34f, new Vector2(0, -42), new Vector2(0.5f, 1f));
        UiKit.Label(header.Transform, "Title", "Other/Profile", 36f, UiPalette.Label, new Vector2(300, 70)).Outlined(UiPalette.Outline);
        var close = GameWidgets.RoundButton(s, "CloseButton", "X", 56f, UiPalette.Red, new Vector2(-40, -42), new Vector2(1f, 1f));
        var settings = GameWidgets.RoundButton(s, "SettingsButton", "⚙", 52f, UiPalette.Blue, new Vector2(40, -42), new Vector2(0f, 1f));

        // the rank shield and the rating
        var shield = UiKit.Image(s, "RankShield", new Vector2(96, 96), new Vector2(-168, -150), Color.White);
        // Anchored to the top centre, the offset above counts from the screen's top edge: y -150
        // is 150 units down. The labels and stars below are re-anchored for the same reason.
        shield.Rect().SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        shield.Sprite = Sprite.Load("Sprites/shield.png");
        shield.RaycastTarget = false;
        var rankIcon = UiKit.Image(shield.Transform, "RankIcon", new Vector2(40, 40), new Vector2(0, 6), Color.White);
        rankIcon.Sprite = Sprite.Load("Sprites/star.png");
        rankIcon.RaycastTarget = false;
        var rankText = UiKit.PlainLabel(s, "RankText", "Lvl.1", 26f, UiPalette.Ink, new Vector2(120, 32), new Vector2(-168, -216));
        rankText.Rect().SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        var average = UiKit.PlainLabel(s, "AverageText", "0.0/5", 44f, UiPalette.Ink, new Vector2(200, 56), new Vector2(48, -126));
        average.Rect().SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        // Holds the gold fills only, from left to right, so index 0 is the leftmost star.
        var stars = new List<Image>();
        for (int i = 0; i < 5; i++)
        {
            // The centres fall at x -56, -4, 48, 100 and 152, so the middle star lines up with the
            // average and the home count, both at x 48. A 48-wide star on a step of 52 leaves a
            // gap of 4.
            var back = UiKit.Image(s, "StarBack" + i, new Vector2(48, 48), new Vector2(-56 + i * 52, -182), StarEmpty);
            back.Rect().SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
            back.Sprite = Sprite.Load("Sprites/star.png");
            back.RaycastTarget = false;
            // Covers the pale star exactly and is uncovered sideways by FillAmount, so part of a
            // star can be shown; at 0 only the pale one is seen.
            var fill = UiKit.Image(back.Transform, "Star", new Vector2(48, 48), Vector2.Zero, Gold);
            fill.Sprite = Sprite.Load("Sprites/star.png");
            fill.FillMethod = ImageFillMethod.Horizontal;
            fill.FillAmount = 0f;
            fill.RaycastTarget = false;
            stars.Add(fill);
        }
        var homes = UiKit.Panel(s, "Homes", new Vector2(110, 40), UiPalette.Row, 20f, new Vector2(48, -232), new Vector2(0.5f, 1f));
        UiKit.PlainLabel(homes.Transform, "HomeIcon", "⌂", 30f, UiPalette.Header, new Vector2(40, 40), new Vector2(-30, 0));
        var homeCount = UiKit.PlainLabel(homes.Transform, "HomeCount", "0", 28f, UiPalette.Ink, new Vector2(60, 40), new Vector2(20, 0));

        // progress towards the next prize box, and the box
        var track = UiKit.Panel(s, "ProgressTrack", new Vector2(300, 34), UiPalette.Gray, 17f, new Vector2(-70, -292), new Vector2(0.5f, 1f));
        // As large as the track, so FillAmount is the share of the whole way: 0.25 shows 75 of the
        // 300 units.
        var bar = UiKit.Panel(track.Transform, "ProgressBar", new Vector2(300, 34), UiPalette.Green, 17f);
        bar.FillMethod = ImageFillMethod.Horizontal;
        bar.FillAmount = 0f;
        var progressText = UiKit.PlainLabel(track.Transform, "ProgressText", "0/20", 24f, UiPalette.Label, new Vector2(280, 32)).Outlined(UiPalette.Outline);
        // The canvas goes along as the currency parent, so whatever is placed under it is not a
        // child of the phone's rect.
        BuildPrizeBox(s, canvas.Transform);

        // the reviews
        var heading = UiKit.Label(s, "ReviewsTitle", "Profile&Settings/Reviews", 24f, UiPalette.InkSoft, new Vector2(300, 32), new Vector2(-70, -346));
        heading.Rect().SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        heading.Alignment = TextAlign.MiddleLeft;
        // 760 - 24 is the screen's 736; less the 366 above the list and a 12 margin below it, 358
        // remain. The 366 must match the view's y offset on the next line.
        float reviewsHeight = RankPhoneSize.Y - 24 - 366 - 12;
        var view = UiKit.Panel(s, "Reviews", new Vector2(456, reviewsHeight), UiPalette.Row, 24f, new Vector2(0, -366), new Vector2(0.5f, 1f));
        // With the pivot on the top edge, y -366 is where the list begins, not its middle.
        view.Rect().Pivot = new Vector2(0.5f, 1f);
        // Clips the cards to the view; without it, scrolled cards would show over the rest of the
        // phone.
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        var content = UiKit.Rect(view.Transform, "Content", new Vector2(456, 400), Vector2.Zero, new Vector2(0.5f, 1f));
        // A change of height now stretches the content downwards, so the cards, placed from its
        // top edge, keep their places.
        content.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = content;
        var cards = new List<VoteCardElement>();
        for (int i = 0; i < ReviewCards; i++) cards.Add(BuildVoteCard(content, i));

        // A child of the view, not of the scrolled content, so it does not move with the list.
        var noReviews = UiKit.Label(view.Transform, "NoReviews", "Profile&Settings/NoReviews", 26f, UiPalette.InkSoft, new Vector2(400, 120));
        noReviews.GameObject.SetActive(false);

        var phone = phoneRect.GameObject.AddComponent<PhoneRankPanelComponent>();
        phone.SetNoReviewsText(noReviews.GameObject);
        phone.SetPhoneParts(new Vector2(0, -1100), close.GameObject);
        // average, rankText and homeCount share a type, as do shield and rankIcon, so a swapped
        // pair would still compile. Check the order against SetParts when changing it.
        phone.SetParts(cards, content, scroll, stars, average, shield, rankIcon, rankText, homeCount, bar, progressText);
        close.OnClick.AddListener(phone.Close);
        settings.OnClick.AddListener(phone.OnSettingButtonClicked);
        phoneRect.GameObject.SetActive(true);
        return phone;
    }

    /// <summary>
    /// Makes the ready and the shut look of the box under one tap area and leaves the element to
    /// choose between them.
    /// </summary>
    private static void BuildPrizeBox(Transform screen, Transform currencyParent)
    {
        var holder = UiKit.Rect(screen, "PrizeBox", new Vector2(110, 110), new Vector2(162, -262), new Vector2(0.5f, 1f));
        // A canvas on the box itself lets it be sorted apart from the phone around it.
        var boxCanvas = holder.GameObject.AddComponent<Canvas>();
        var burst = UiKit.Image(holder, "SunBurst", new Vector2(150, 150), Vector2.Zero, Gold.Alpha(0.6f));
        burst.Sprite = Sprite.Load("Sprites/star.png");
        burst.RaycastTarget = false;
        // The press area is invisible and larger than the 80 by 64 box inside it. The pictures
        // have RaycastTarget off so that they do not take the press from the button.
        var tap = UiKit.Button<VorButton>(holder, "Tap", new Vector2(96, 96), UiPalette.Invisible, 20f);
        // The lid and ribbon are its children, so one SetActive switches the whole picture.
        // ClosedBox has the same size and offset, so the box does not jump when they swap.
        var ready = UiKit.Panel(tap.Transform, "ReadyBox", new Vector2(80, 64), UiPalette.Header, 14f, new Vector2(0, -8));
        ready.RaycastTarget = false;
        var lid = UiKit.Panel(ready.Transform, "Lid", new Vector2(90, 24), Color.Hex("#E5732D"), 10f, new Vector2(0, 30));
        lid.RaycastTarget = false;
        var ribbon = UiKit.Panel(ready.Transform, "Ribbon", new Vector2(16, 64), Gold, 6f);
        ribbon.RaycastTarget = false;
        // the next box, still shut: the same box in grey with its ribbon, and the level it opens at
        var closed = UiKit.Panel(tap.Transform, "ClosedBox", new Vector2(80, 64), UiPalette.Gray, 14f, new Vector2(0, -8));
        closed.RaycastTarget = false;
        var closedLid = UiKit.Panel(closed.Transform, "Lid", new Vector2(90, 24), UiPalette.InkSoft, 10f, new Vector2(0, 30));
        closedLid.RaycastTarget = false;
        var closedRibbon = UiKit.Panel(closed.Transform, "Ribbon", new Vector2(16, 64), UiPalette.InkSoft, 6f);
        closedRibbon.RaycastTarget = false;
        var element = holder.GameObject.AddComponent<PrizeBoxElement>();
        element.SetParts(ready.GameObject, closed.GameObject, burst.Transform, boxCanvas, currencyParent);
        tap.OnClick.AddListener(element.OnClickPrizeBox);
        // ClosedBox stays on, so the box starts shut and without its burst.
        ready.GameObject.SetActive(false);
        burst.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes one blank card; the index decides its object name, its place in the list and its
    /// portrait colour.
    /// </summary>
    private static VoteCardElement BuildVoteCard(Transform content, int index)
    {
        // Card 0 is centred 75 units down; half its height is 69, so 6 units stay free above it.
        // Each further card is one ReviewCardHeight lower, a constant owned by the phone component
        // so that both use the same step.
        var card = UiKit.Panel(content, "Review" + index, new Vector2(436, 138), UiPalette.Card, 22f, new Vector2(0, -75 - index * PhoneRankPanelComponent.ReviewCardHeight), new Vector2(0.5f, 1f));
        var c = card.Transform;
        // The remainder wraps round the palette, so colours repeat when there are more cards than
        // avatars.
        var portrait = UiKit.Panel(c, "Portrait", new Vector2(84, 84), UiPalette.Avatars[index % UiPalette.Avatars.Length], 42f, new Vector2(-162, 8));
        UiKit.PlainLabel(portrait.Transform, "Face", "☺", 52f, UiPalette.Label, new Vector2(80, 80));
        var name = UiKit.PlainLabel(c, "Name", "", 24f, UiPalette.Ink, new Vector2(200, 30), new Vector2(-10, 44));
        name.Alignment = TextAlign.MiddleLeft;
        var comment = UiKit.PlainLabel(c, "Comment", "", 20f, UiPalette.InkSoft, new Vector2(300, 56), new Vector2(40, -2));
        comment.Alignment = TextAlign.MiddleLeft;
        var starsGroup = UiKit.Rect(c, "Stars", new Vector2(130, 26), new Vector2(50, -46));
        // Whole objects, not fills: a star on a card is either on or off, unlike the phone's
        // average, which can show part of one.
        var stars = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            var st = UiKit.Image(starsGroup, "Star" + i, new Vector2(24, 24), new Vector2(-52 + i * 26, 0), Gold);
            st.Sprite = Sprite.Load("Sprites/star.png");
            st.RaycastTarget = false;
            stars.Add(st.GameObject);
        }
        var vote = UiKit.PlainLabel(c, "Vote", "0/5", 22f, UiPalette.Ink, new Vector2(60, 28), new Vector2(70, 44));
        var delete = UiKit.Button<VorButton>(c, "DeleteComment", new Vector2(84, 44), UiPalette.Red, 22f, new Vector2(164, -40));
        // The button has two faces, Ads and Tickets, in the same place. Both are left on here and
        // both go to the card element.
        var ads = UiKit.PlainLabel(delete.Transform, "Ads", "▶ ✕", 24f, UiPalette.Label, new Vector2(80, 40)).Outlined(UiPalette.Outline);
        var tickets = UiKit.Rect(delete.Transform, "Tickets", new Vector2(80, 40));
        var ticketText = UiKit.PlainLabel(tickets, "Amount", "10", 22f, UiPalette.Label, new Vector2(44, 40), new Vector2(14, 0)).Outlined(UiPalette.Outline);
        UiKit.PlainLabel(tickets, "Icon", "▣", 22f, UiPalette.Header, new Vector2(30, 40), new Vector2(-24, 0)).Outlined(UiPalette.Outline);
        // Sits on the same object as the button it is given. No click listener is added here; the
        // element receives the gate and the button's object.
        var gate = delete.GameObject.AddComponent<RewardedButtonBehaviour>();
        gate.RewardedButton = delete;
        gate.Reason = "DeleteComment";
        var element = card.GameObject.AddComponent<VoteCardElement>();
        element.SetParts(name, comment, vote, stars, starsGroup, portrait, delete.GameObject, gate, ads.GameObject, tickets.GameObject, ticketText);
        return element;
    }

    /// <summary>The HUD's rank button: a shield with the rank, the rating and a star, and the prize badge.</summary>
    public static RankPanelButtonElement BuildButton(Transform group)
    {
        // Keeps the badge and the tutorial mask beside the button instead of inside it. Its centre
        // is 52 down, half its height, so its top meets the group's top.
        var holder = UiKit.Rect(group, "RankButton", new Vector2(96, 104), new Vector2(0, -52), new Vector2(0.5f, 1f));
        var button = UiKit.Button<VorButton>(holder, "Button", new Vector2(92, 92), UiPalette.HudPill, 24f, new Vector2(0, 6));
        var info = UiKit.Image(button.Transform, "RankShield", new Vector2(52, 52), new Vector2(0, 10), UiPalette.Purple);
        info.Sprite = Sprite.Load("Sprites/shield.png");
        info.RaycastTarget = false;
        // as wide as the button, for the languages whose word for level is longer than "Lvl."
        var rank = UiKit.PlainLabel(info.Transform, "Rank", "Lvl.1", 16f, UiPalette.Label, new Vector2(84, 24)).Outlined(UiPalette.Outline);
        var star = UiKit.Image(button.Transform, "Star", new Vector2(22, 22), new Vector2(-20, -30), Gold);
        star.Sprite = Sprite.Load("Sprites/star.png");
        star.RaycastTarget = false;
        var rating = UiKit.PlainLabel(button.Transform, "Rating", "", 22f, Color.White, new Vector2(50, 26), new Vector2(14, -30)).Outlined(UiPalette.Outline);
        // Lies across the strip that the star and the rating use at y -30, so it cannot be read
        // together with them; the element receives all three.
        var hint = UiKit.Label(button.Transform, "Hint", "Other/Rank", 18f, UiPalette.Label, new Vector2(84, 24), new Vector2(0, -30)).Outlined(UiPalette.Outline);
        var badge = UiKit.Panel(holder, "Badge", new Vector2(30, 30), UiPalette.Red, 15f, new Vector2(36, 42));
        badge.RaycastTarget = false;
        UiKit.PlainLabel(badge.Transform, "Mark", "!", 22f, UiPalette.Label, new Vector2(28, 28));
        badge.GameObject.SetActive(false);
        // Goes on the button, not the holder: BuildRankUpTutorialMasks uses this component's
        // parent as the place for its mask.
        var element = button.GameObject.AddComponent<RankPanelButtonElement>();
        element.SetParts(rating, star.GameObject, hint.GameObject, info.Transform, rank, badge.Transform);
        return element;
    }

    /// <summary>The chest popup, registered with the popup manager under "ChestRewardedPopup".</summary>
    public static ChestRewardedPopup BuildChestPopup(PopupManager popups)
    {
        // One constant both names the object and keys its definition below. The popup is returned
        // inactive.
        var rt = UiKit.Full(popups.Transform, GameContentTypes.ChestRewardedPopup);
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<ChestRewardedPopup>();
        popups.AddDefinition(GameContentTypes.ChestRewardedPopup, view);
        var card = UiKit.Panel(rt, "Card", new Vector2(440, 560), UiPalette.Card, 32f);
        var c = card.Transform;
        var header = UiKit.Panel(c, "Header", new Vector2(440, 88), UiPalette.Header, 32f, new Vector2(0, -44), new Vector2(0.5f, 1f));
        UiKit.Label(header.Transform, "Title", "Other/PrizeBox", 36f, UiPalette.Label, new Vector2(320, 72)).Outlined(UiPalette.Outline);
        var shine = UiKit.Image(c, "Shine", new Vector2(300, 300), new Vector2(0, 60), Gold.Alpha(0.45f));
        shine.Sprite = Sprite.Load("Sprites/star.png");
        shine.RaycastTarget = false;
        var chest = UiKit.Panel(c, "Chest", new Vector2(150, 110), UiPalette.Header, 20f, new Vector2(0, 40));
        // The chest's top edge is 55 above its middle, so a lid at 56 sits astride it.
        UiKit.Panel(chest.Transform, "Lid", new Vector2(168, 40), Color.Hex("#E5732D"), 14f, new Vector2(0, 56));
        UiKit.Panel(chest.Transform, "Ribbon", new Vector2(24, 110), Gold, 8f);
        var reward = UiKit.PlainLabel(c, "Reward", "+100", 48f, UiPalette.Coin, new Vector2(300, 60), new Vector2(0, -70)).Outlined(UiPalette.Outline, 3f);
        // The caption is blank because the two child faces carry the text. The button covers y
        // -110 to -190 and the reject button -208 to -264, which leaves 16 units above the card's
        // lower edge at -280.
        var claim = GameWidgets.Button(c, "ClaimButton", "", new Vector2(300, 80), UiPalette.Green, new Vector2(0, -150));
        var ads = UiKit.Rect(claim.Transform, "Ads", new Vector2(300, 80));
        UiKit.PlainLabel(ads, "Icon", "▶", 30f, UiPalette.Label, new Vector2(40, 40), new Vector2(-110, 0)).Outlined(UiPalette.Outline);
        var adsClaim = UiKit.PlainLabel(ads, "Claim", "Claim 3X", 32f, UiPalette.Label, new Vector2(200, 60), new Vector2(10, 0)).Outlined(UiPalette.Outline);
        var tickets = UiKit.Rect(claim.Transform, "Tickets", new Vector2(300, 80));
        var ticketClaim = UiKit.PlainLabel(tickets, "Claim", "Claim 3X", 30f, UiPalette.Label, new Vector2(180, 60), new Vector2(-30, 0)).Outlined(UiPalette.Outline);
        var ticketAmount = UiKit.PlainLabel(tickets, "Amount", "10", 28f, UiPalette.Label, new Vector2(50, 44), new Vector2(92, 0)).Outlined(UiPalette.Outline);
        UiKit.PlainLabel(tickets, "Icon", "▣", 28f, UiPalette.Header, new Vector2(36, 44), new Vector2(126, 0)).Outlined(UiPalette.Outline);
        var gate = claim.GameObject.AddComponent<RewardedButtonBehaviour>();
        gate.RewardedButton = claim;
        gate.Reason = "Chest";
        claim.OnClick.AddListener(view.OnClaimButtonClicked);
        var reject = GameWidgets.Button(c, "RejectButton", "Other/NoThanks", new Vector2(220, 56), UiPalette.Gray, new Vector2(0, -236), 26f);
        reject.OnClick.AddListener(view.OnRejectButtonClicked);
        var closeChest = GameWidgets.RoundButton(c, "CloseChestButton", "X", 56f, UiPalette.Red, new Vector2(-26, -26), new Vector2(1f, 1f));
        // Nav.Popup is read at the click, not while building, and a null one makes the click do
        // nothing.
        closeChest.OnClick.AddListener(() => Nav.Popup?.Close());
        // The three ticket and claim labels share a type, so a swap would compile and write the
        // amount in the wrong place.
        view.SetParts(reward, gate, ads.GameObject, tickets.GameObject, ticketAmount, ticketClaim, adsClaim, reject.Transform, closeChest.Transform, shine.Transform);
        return view;
    }

    /// <summary>
    /// The rank-up tutorial's two hands: one over the HUD's rank button, one over the prize box on the rank phone
    /// (the button shows the first when the step starts and swaps to the second when its press finds a box ready).
    /// </summary>
    public static void BuildRankUpTutorialMasks()
    {
        // Passing true includes inactive objects, so a hidden HUD or phone is still found.
        var button = Component.FindObjectOfType<RankPanelButtonElement>(true);
        var box = Component.FindObjectOfType<PrizeBoxElement>(true);
        // Quietly builds nothing when either is missing, so a call made too early leaves the
        // tutorial without its hands.
        if (button is null || box is null) return;
        var holder = button.Transform.Parent ?? button.Transform;
        var buttonMask = TutorialUIMaskBehaviour.Build(holder, button.Rect());
        // Button and mask normally share a parent, so the same anchored position lays one over the
        // other. The box's mask is a child of the box itself and therefore sits at zero.
        buttonMask.Rect().AnchoredPosition = button.Rect().AnchoredPosition;
        var boxMask = TutorialUIMaskBehaviour.Build(box.Transform, box.Rect());
        boxMask.Rect().AnchoredPosition = Vector2.Zero;
        // The box's mask goes to both elements, so either can switch the same object.
        button.SetTutorialParts(button.Transform, buttonMask.GameObject, boxMask.GameObject);
        box.SetTutorialMask(boxMask.GameObject);
    }

    /// <summary>The flying coin of the prize box (pool kind UICoin).</summary>
    public static GameObject UICoinTemplate()
    {
        // Has no parent and stays inactive, because it is the pool's template and not a coin on
        // screen.
        var rt = UiKit.Rect(null, "UICoin", new Vector2(40, 40));
        rt.GameObject.SetActive(false);
        var edge = UiKit.Panel(rt, "Edge", new Vector2(40, 40), UiPalette.CoinEdge, 20f);
        // Off here and on the face and glyph, so a flying coin does not catch presses meant for
        // what lies under it.
        edge.RaycastTarget = false;
        var face = UiKit.Panel(edge.Transform, "Face", new Vector2(32, 32), UiPalette.Coin, 16f);
        face.RaycastTarget = false;
        UiKit.PlainLabel(face.Transform, "Glyph", "$", 22f, UiPalette.CoinEdge, new Vector2(30, 30)).RaycastTarget = false;
        return rt.GameObject;
    }
}
