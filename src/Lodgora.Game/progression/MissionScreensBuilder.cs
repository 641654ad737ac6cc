/*
 * Assembles the mission popup's object tree entirely in code and hands the finished parts to the
 * components that run it; it keeps no state of its own beyond shared constants. Build is the entry
 * point: it creates an inactive root with a MissionPopup on it, registers that view, lets the
 * private helpers make each section, and then passes the pieces over through SetTabs, SetParts and
 * SetFlights. The helpers follow one pattern: build the shapes, add a component, give it its
 * parts, and hide the looks that do not apply at the start. Presses are bound to methods of those
 * components, so behaviour lives there and only layout lives here. OpenSceneScreen works on the
 * registered view afterwards, so it finds a popup only once Build has run.
 */
using System.Collections.Immutable;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Builds the mission popup (registered under "MissionPopup"): header, the hat's special reward, three tab
/// buttons with the countdown, the medal bars with their chests, the scrolling rows, the claim screen and the
/// all-chests notice; and gives the HUD's mission button its badge and its press.
/// </summary>
public static class MissionScreensBuilder
{
    /// <summary>
    /// Positions below are offsets from the parent's centre unless an anchor is passed, so children
    /// of the card have x from -250 to 250 and y from -370 to 370. Most sections use fixed numbers
    /// rather than this size, so changing it means moving them as well.
    /// </summary>
    public static readonly Vector2 CardSize = new(500, 740);
    public static readonly Vector2 CardPosition = new(0, -30);
    public const float RowWidth = 464f, RowHeight = 92f, RowSpacing = 8f;
    /// <summary>
    /// The track runs from x = -150 to -150 + 330 = 180 within a bar. The medal icon, centred at
    /// -200 and 56 wide, ends at -172, which leaves a gap of 22 before the track.
    /// </summary>
    public const float TrackWidth = 330f, TrackLeft = -150f;
    /// <summary>
    /// Currencies are drawn as text glyphs on coloured circles. The same glyph goes to the static
    /// icon and to its flight, so the two match, and Icon also compares against GemGlyph to name
    /// its object.
    /// </summary>
    public const string MedalGlyph = "✪", GemGlyph = "◆", TicketGlyph = "▣", CashGlyph = "$";
    public static readonly Color Medal = Color.Hex("#FFB52E");
    public static readonly Color Gem = UiPalette.Purple;
    public static readonly Color HatRed = Color.Hex("#D8312B");

    /// <summary>The chests under each medal bar: medals needed, cash multiple, tickets, gems.</summary>
    public static readonly ImmutableArray<(int Medals, int Cash, int Tickets, int Gems)> DailyChests = [(30, 2, 0, 0), (60, 0, 5, 0), (100, 3, 0, 5)];
    /// <summary>
    /// A zero means the chest does not give that reward. Each chest in both tables gives at most
    /// two kinds, which suits the claim screen: it has a single plus sign and a chest group 440
    /// wide, enough for two reward groups of 180. Medal counts must differ within a table, because
    /// they name the chest objects and set their places on the bar.
    /// </summary>
    public static readonly ImmutableArray<(int Medals, int Cash, int Tickets, int Gems)> WeeklyChests = [(30, 4, 0, 0), (60, 0, 10, 5), (100, 6, 10, 0)];

    /// <summary>
    /// Call it once per popup manager and HUD: each call creates a new root, registers it under the
    /// same key and adds another badge to the HUD's mission button. The returned view is hidden,
    /// with the daily tab, daily bar and special reward as the visible parts inside it.
    /// </summary>
    public static MissionPopup Build(PopupManager popups, InGamePanel hud)
    {
        // The same key names the root, registers the view and is used by OpenSceneScreen to find
        // it again, so the three have to agree.
        var rt = UiKit.Full(popups.Transform, GameContentTypes.MissionPopup);
        rt.GameObject.SetActive(false);
        // The view is added before its children exist because the buttons below bind straight to
        // its methods. Binding only stores the delegate, so the view may receive its parts later,
        // as long as that happens before the first press.
        var view = rt.GameObject.AddComponent<MissionPopup>();
        popups.AddDefinition(GameContentTypes.MissionPopup, view);

        // Created before the card so that it lies behind it, and larger than the card so that it
        // catches presses around it. It starts inactive, like the close button, and the view is
        // given both so that it can switch them on.
        var backdrop = UiKit.Button<VorButton>(rt, "ModalClose", new Vector2(1200, 2000), UiPalette.Invisible, 0f);
        backdrop.OnClick.AddListener(view.OnModalCloseClicked);
        backdrop.GameObject.SetActive(false);

        // The edge is 8 wider and 10 taller than the card and sits 3 lower, while the card is
        // raised by 3 inside it. The card's centre therefore lands exactly on CardPosition, and
        // the edge shows by 4 at each side, 2 at the top and 8 at the bottom, which reads as
        // thickness.
        var edge = UiKit.Panel(rt, "CardEdge", CardSize + new Vector2(8, 10), UiPalette.CardEdge, 32f, CardPosition + new Vector2(0, -3));
        var card = UiKit.Panel(edge.Transform, "Card", CardSize, UiPalette.Card, 30f, new Vector2(0, 3)).Transform;
        // Half of 740 less half of 76 gives 332, so the header's top is flush with the card's. A
        // change of either height needs a new offset.
        var header = UiKit.Panel(card, "Header", new Vector2(CardSize.X, 76), UiPalette.Green, 30f, new Vector2(0, 332));
        UiKit.Label(header.Transform, "Title", "Other/Missions", 36f, UiPalette.Label, new Vector2(320, 64)).Outlined(UiPalette.Outline);
        // Anchored to the card's top right corner, so the offset of -30, -30 is measured from
        // there and not from the centre.
        var close = GameWidgets.RoundButton(card, "CloseButton", "X", 56f, UiPalette.Red, new Vector2(-30, -30), new Vector2(1f, 1f));
        view.CloseButton.Button = close.GameObject;
        view.CloseButton.Click = close.OnClick;
        close.GameObject.SetActive(false);

        // The returned rect is the progress look and equipContent is the look after the reward is
        // earned. Both cover the same area, so the view receives them separately to swap one for
        // the other.
        var special = BuildSpecialReward(card, view, out var equipContent, out var equip, out var valueContent, out var valueText);

        // tab buttons and the countdown
        var dailyButton = TabButton(card, "DailyTabButton", "Other/Daily", new Vector2(-158, 160), view.SwitchToDailyTab);
        var weeklyButton = TabButton(card, "WeeklyTabButton", "Other/Weekly", new Vector2(0, 160), view.SwitchToWeeklyTab);
        var achievementsButton = TabButton(card, "AchievementsTabButton", "Other/Achievements", new Vector2(158, 160), view.SwitchToAchievementsTab);
        var timer = UiKit.PlainLabel(card, "Timer", "", 22f, UiPalette.InkSoft, new Vector2(300, 28), new Vector2(0, 112));

        // the medal bars
        var barArea = UiKit.Rect(card, "ProgressElements", new Vector2(480, 104), new Vector2(0, 44));
        UiKit.Panel(barArea, "Back", new Vector2(480, 104), UiPalette.Row, 22f).RaycastTarget = false;
        var dailyBar = BuildBar(barArea, "DailyProgress", DailyChests, out var dailyMedal);
        // The weekly medal is discarded because only one flight target is passed on. Both bars use
        // the same layout at the same place, so the daily bar's medal marks the spot for the
        // weekly bar too.
        var weeklyBar = BuildBar(barArea, "WeeklyProgress", WeeklyChests, out _);
        weeklyBar.GameObject.SetActive(false);
        // Built after the bars so that it covers whichever one is showing.
        var notice = BuildNotice(barArea);

        // the rows
        var rowTemplate = RowTemplate(card);
        // One hidden row serves all three tabs, so a change in RowTemplate reaches each of them.
        // The last argument is the top of the list: -14 gives a height of 346 below the bars, and
        // 124 gives the achievements 484.
        var daily = Tab(card, "DailyTab", rowTemplate, -14f);
        var weekly = Tab(card, "WeeklyTab", rowTemplate, -14f);
        var achievements = Tab(card, "AchievementsTab", rowTemplate, 124f);
        weekly.GameObject.SetActive(false);
        achievements.GameObject.SetActive(false);

        // A child of the popup's root rather than of the card, and created after it, so it covers
        // the card and closes together with the popup.
        var claim = BuildClaimPopup(rt);

        view.SetTabs(daily, weekly, achievements, dailyButton, weeklyButton, achievementsButton, dailyBar, weeklyBar, barArea.GameObject);
        // The element is read back from the rect that BuildSpecialReward returned, so that method
        // must add SpecialRewardElement to that same object; the null-forgiving mark relies on it.
        view.SetParts(special.GameObject, equipContent, valueContent, valueText, special.GetComponent<SpecialRewardElement>()!, equip, timer, backdrop, claim, notice);

        // the flights: coins, tickets and gems to the HUD counters above the popup, medals to the bar's medal
        var flights = popups.Transform;
        // The flights are made after the card and the claim screen, so they are drawn over both
        // while they stay under the popup's root.
        var coin = Flight(rt, CashGlyph, UiPalette.Coin);
        var tickets = Flight(rt, TicketGlyph, UiPalette.Header);
        var gems = Flight(rt, GemGlyph, Gem);
        var medals = Flight(rt, MedalGlyph, Medal);
        // A HUD without one of these counters gives a null target here, so the view has to be
        // ready for a flight with nowhere to go.
        view.SetFlights(coin, tickets, gems, medals,
            hud.mainCurrencyElement?.Transform, hud.ticketCurrencyElement?.Transform, hud.gemCurrencyElement?.Transform, dailyMedal, flights);

        AddHudButton(hud);
        return view;
    }

    /// <summary>
    /// Developers' screens of the launch option: "MissionPopup.Weekly", "MissionPopup.Achievements" (a tab),
    /// "MissionClaimPopup.Mission" and "MissionClaimPopup.Chest" (a claim of the daily tab's first ready row or
    /// chest), "TaskReward" (the task bar's current task completed).
    /// </summary>
    public static bool OpenSceneScreen(string name)
    {
        // True means only that an action was scheduled. It runs later and may still find nothing
        // to do, for example when no mission row is ready to claim.
        if (name == "TaskReward")
        {
            // The task is looked up again when the delay ends, so a manager that has gone by then
            // is simply skipped.
            if (!TaskManager.HasInstance || TaskManager.Instance?.CurrentTask is null) return false;
            // a moment later, once the start-up's camera moves have settled
            CoroutineController.DoAfterGivenTime(1f, () => TaskManager.Instance?.CompleteCurrentTask());
            return true;
        }
        // Each name maps to a step to take once the popup is open. The null-conditional calls turn
        // a missing tab or an absent ready row into no action, and an unknown name gives null,
        // which makes the method return false before it opens anything.
        Action<MissionPopup>? then = name switch
        {
            "MissionPopup.Weekly" => p => p.SwitchToWeeklyTab(),
            "MissionPopup.Achievements" => p => p.SwitchToAchievementsTab(),
            "MissionClaimPopup.Mission" => p => p.DailyTab?.RowsOnScreen.FirstOrDefault(r => r.IsReadyToClaim)?.OnClaimButtonClicked(),
            "MissionClaimPopup.Chest" => p => p.DailyTab?.ChestProgress?.Chests.FirstOrDefault(c => c.ChestState == ChestState.ReadyToClaim)?.ClaimReward(),
            _ => null,
        };
        if (then is null || Nav.Popup?.GetPopupView(GameContentTypes.MissionPopup) is not MissionPopup popup) return false;
        Nav.Popup.Open(GameContentTypes.MissionPopup);
        // The step waits half a second after opening, because the claim cases search the rows and
        // chests as they stand at that moment. Running it at once would search before the popup
        // had time to fill and settle.
        CoroutineController.DoAfterGivenTime(0.5f, () => then(popup));
        return true;
    }

    /// <summary>
    /// Works in place on the HUD's own object. Without a mission button nothing is done; with a
    /// holder but no button inside, the badge and its elements are still added and only the press
    /// is left out.
    /// </summary>
    private static void AddHudButton(InGamePanel hud)
    {
        var holder = hud.MissionButton;
        if (holder is null) return;
        // The argument true includes inactive children, so the button is found even if the HUD has
        // it hidden at this point.
        var button = holder.GetComponentsInChildren<VorButton>(true).FirstOrDefault();
        var badge = UiKit.Panel(holder.Transform, "Badge", new Vector2(30, 30), UiPalette.Red, 15f, new Vector2(30, 42));
        badge.RaycastTarget = false;
        UiKit.PlainLabel(badge.Transform, "Mark", "!", 22f, UiPalette.Label, new Vector2(28, 28));
        badge.GameObject.SetActive(false);
        var warning = holder.AddComponent<WarningElement>();
        warning.SetImage(badge.GameObject);
        var element = holder.AddComponent<MissionButtonElement>();
        element.SetWarning(warning);
        if (button is null) return;
        // the HUD's own press registers the popup unchecked; the button opens it once missions started
        button.OnClick.RemoveAllListeners();
        // Must follow RemoveAllListeners, otherwise the new handler would be cleared together with
        // the old one.
        button.OnClick.AddListener(element.OnClicked);
    }

    /// <summary>
    /// Creates six flying coins with no start or end yet; the view gets the targets separately in
    /// SetFlights. The coins are then recoloured from their default look.
    /// </summary>
    private static MovingCoinAnimator Flight(Transform parent, string glyph, Color color)
    {
        var animator = MovingCoinAnimator.Create(parent, null, null, 6, glyph);
        foreach (var c in animator.Coins)
        {
            // Found by object name. If the names inside MovingCoinAnimator change, the null checks
            // make the recolouring silently stop and the coins keep their default colours.
            var face = c.Transform.Find("Face")?.GetComponent<Image>();
            if (face is not null) face.Color = color;
            var g = c.Transform.Find("Face/Glyph")?.GetComponent<Text>();
            if (g is not null) g.Color = UiPalette.Label;
        }
        animator.GameObject.SetActive(false);
        return animator;
    }

    // ---------------------------------------------------------------- special reward

    private static RectTransform BuildSpecialReward(Transform card, MissionPopup view, out GameObject equipContent,
        out SpecialRewardEquipElement equip, out GameObject valueContent, out Text valueText)
    {
        var area = UiKit.Panel(card, "SpecialReward", new Vector2(480, 92), UiPalette.Row, 22f, new Vector2(0, 242));
        area.RaycastTarget = false;
        var content = UiKit.Rect(area.Transform, "SpecialRewardContent", new Vector2(480, 100));
        var shine = UiKit.Image(content, "Shine", new Vector2(104, 104), new Vector2(-186, 0), UiPalette.Coin.Alpha(0.5f));
        shine.Sprite = Sprite.Load("Sprites/star.png");
        shine.RaycastTarget = false;
        Hat(content, new Vector2(-186, 0), 1f);
        var stars = new List<SpecialRewardStarElement>();
        for (int i = 0; i < 5; i++)
        {
            // Stars are 44 wide at steps of 48, so their centres fall at -110, -62, -14, 34 and
            // 82, clear of the hat on the left and the claim button that starts at 128.
            var back = UiKit.Image(content, "StarBack" + i, new Vector2(44, 44), new Vector2(-110 + i * 48, 8), RankScreensBuilder.StarEmpty);
            back.Sprite = Sprite.Load("Sprites/star.png");
            back.RaycastTarget = false;
            var fill = UiKit.Image(back.Transform, "Star", new Vector2(44, 44), Vector2.Zero, RankScreensBuilder.Gold);
            fill.Sprite = Sprite.Load("Sprites/star.png");
            // A horizontal fill reveals the gold star over the empty one from one side, so a star
            // can be partly earned. The index given to SetParts tells each star its place in the
            // row.
            fill.FillMethod = ImageFillMethod.Horizontal;
            fill.FillAmount = 0f;
            fill.RaycastTarget = false;
            var star = back.GameObject.AddComponent<SpecialRewardStarElement>();
            star.SetParts(i, fill);
            stars.Add(star);
        }
        UiKit.Label(content, "Caption", "Other/SpecialReward", 18f, UiPalette.InkSoft, new Vector2(240, 26), new Vector2(-14, -32));
        // Spans x from 128 to 228 and so lies over the value panel, which spans 137 to 227. Only
        // one of them can be shown at a time, and the value is the one visible at first.
        var claim = GameWidgets.Button(content, "ClaimButton", "Other/Claim", new Vector2(100, 52), UiPalette.Green, new Vector2(178, 0), 24f);
        claim.OnClick.AddListener(view.ClaimSpecialReward);
        claim.GameObject.SetActive(false);
        var value = UiKit.Panel(content, "SpecialRewardValue", new Vector2(90, 44), UiPalette.Purple, 22f, new Vector2(182, 0));
        value.RaycastTarget = false;
        valueText = UiKit.PlainLabel(value.Transform, "Value", "%0", 24f, UiPalette.Label, new Vector2(86, 40)).Outlined(UiPalette.Outline);
        valueContent = value.GameObject;
        var element = content.GameObject.AddComponent<SpecialRewardElement>();
        element.SetParts(stars, claim, shine.Transform);

        var equipRect = UiKit.Rect(area.Transform, "SpecialRewardEquipContent", new Vector2(480, 100));
        Hat(equipRect, new Vector2(-186, 0), 1f);
        UiKit.Label(equipRect, "Caption", "Other/SpecialRewardEarned", 22f, UiPalette.Ink, new Vector2(170, 60), new Vector2(-56, 0));
        var button = GameWidgets.Button(equipRect, "EquipButton", "", new Vector2(150, 56), UiPalette.Blue, new Vector2(152, 0));
        var equipText = UiKit.PlainLabel(button.Transform, "Label", "Equip", 26f, UiPalette.Label, new Vector2(136, 48)).Outlined(UiPalette.Outline);
        var on = UiKit.PlainLabel(equipRect, "Equipped", "☐", 28f, UiPalette.InkSoft, new Vector2(30, 30), new Vector2(50, 0));
        var off = UiKit.PlainLabel(equipRect, "Unequipped", "☑", 28f, UiPalette.Green, new Vector2(30, 30), new Vector2(50, 0));
        equip = equipRect.GameObject.AddComponent<SpecialRewardEquipElement>();
        equip.SetParts(equipText, on.GameObject, off.GameObject, button);
        button.OnClick.AddListener(equip.EquipButtonClicked);
        equipContent = equipRect.GameObject;
        equipContent.SetActive(false);
        return content;
    }

    /// <summary>A winter hat drawn from rounded shapes: red crown, white brim and bobble.</summary>
    private static void Hat(Transform parent, Vector2 position, float scale)
    {
        // Every size, corner radius and offset is multiplied by the scale, so the hat keeps its
        // proportions. The brim comes last so that it covers the lower edge of the crown.
        var hat = UiKit.Rect(parent, "Hat", new Vector2(80, 80) * scale, position);
        UiKit.Panel(hat, "Crown", new Vector2(52, 46) * scale, HatRed, 22f * scale, new Vector2(0, 8) * scale).RaycastTarget = false;
        UiKit.Panel(hat, "Tip", new Vector2(30, 24) * scale, HatRed, 12f * scale, new Vector2(18, 30) * scale).RaycastTarget = false;
        UiKit.Panel(hat, "Bobble", new Vector2(20, 20) * scale, Color.White, 10f * scale, new Vector2(32, 36) * scale).RaycastTarget = false;
        UiKit.Panel(hat, "Brim", new Vector2(66, 20) * scale, Color.White, 10f * scale, new Vector2(0, -18) * scale).RaycastTarget = false;
    }

    // ---------------------------------------------------------------- tabs

    private static MissionTabButtonElement TabButton(Transform card, string name, string term, Vector2 position, Action onClick)
    {
        var holder = UiKit.Rect(card, name, new Vector2(150, 56), position);
        // The invisible button is what takes the press. The active and inactive looks are its
        // children and ignore raycasts, so swapping them never affects clicking.
        var button = UiKit.Button<VorButton>(holder, "Button", new Vector2(150, 56), UiPalette.Invisible, 22f);
        button.OnClick.AddListener(onClick);
        var active = UiKit.Panel(button.Transform, "Active", new Vector2(150, 56), UiPalette.Header, 22f);
        active.RaycastTarget = false;
        UiKit.Label(active.Transform, "Label", term, 22f, UiPalette.Label, new Vector2(136, 48)).Outlined(UiPalette.Outline);
        var inactive = UiKit.Panel(button.Transform, "Inactive", new Vector2(150, 56), UiPalette.Gray, 22f);
        inactive.RaycastTarget = false;
        UiKit.Label(inactive.Transform, "Label", term, 22f, UiPalette.Label, new Vector2(136, 48)).Outlined(UiPalette.Outline);
        var badge = UiKit.Panel(holder, "Badge", new Vector2(28, 28), UiPalette.Red, 14f, new Vector2(66, 22));
        badge.RaycastTarget = false;
        UiKit.PlainLabel(badge.Transform, "Mark", "!", 20f, UiPalette.Label, new Vector2(26, 26));
        badge.GameObject.SetActive(false);
        var warning = holder.GameObject.AddComponent<WarningElement>();
        warning.SetImage(badge.GameObject);
        var element = holder.GameObject.AddComponent<MissionTabButtonElement>();
        element.SetParts(warning, active.GameObject, inactive.GameObject, button);
        // Every tab button starts unselected; marking the current one is left to the view.
        element.SetSelected(false);
        return element;
    }

    /// <summary>
    /// The card's bottom is at -370, so the lists stop 10 above it.
    /// </summary>
    public const float ListBottom = -360f;

    /// <summary>A tab: a masked, scrolling column of rows from <paramref name="topY"/> down to the card's bottom edge.</summary>
    private static MissionTabElement Tab(Transform card, string name, GameObject rowTemplate, float topY)
    {
        // Height is topY - ListBottom and the centre lies halfway between them. For topY = -14
        // that is 346 high, centred at -187; for 124 it is 484 high, centred at -118.
        var view = UiKit.Rect(card, name, new Vector2(RowWidth + 8, topY - ListBottom), new Vector2(0, (topY + ListBottom) / 2f));
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        // Anchor and pivot are both at the top, so the column grows downwards as rows are added
        // and its first row stays in place. The height of 100 is only a start, since FitHeight
        // adjusts it to the rows.
        var content = UiKit.Rect(view, "Content", new Vector2(RowWidth, 100), Vector2.Zero, new Vector2(0.5f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        // The paddings add 12 to the rows and gaps. Three rows need 12 + 3 * 92 + 2 * 8 = 304 and
        // fit a tab 346 high; four need 404 and scroll.
        UiKit.Stack(content.GameObject, RowSpacing, new RectOffset(0, 0, 4, 8));
        UiKit.FitHeight(content.GameObject);
        scroll.Content = content;
        var tab = view.GameObject.AddComponent<MissionTabElement>();
        tab.SetParts(rowTemplate, content);
        return tab;
    }

    /// <summary>
    /// Builds a row with its three end states side by side in the hierarchy but in the same place:
    /// reward, claim button and tick. MissionElement receives all of them and shows the one that
    /// fits the mission's state.
    /// </summary>
    private static GameObject RowTemplate(Transform card)
    {
        var rowRect = UiKit.Rect(card, "MissionRow", new Vector2(RowWidth, RowHeight));
        var back = UiKit.Panel(rowRect, "Back", new Vector2(RowWidth, RowHeight), UiPalette.Row, 20f);
        back.RaycastTarget = false;
        // Spans x from -222 to 78, while the groups at the right start at 95, so a wider message
        // would run into them.
        var message = UiKit.PlainLabel(rowRect, "Message", "", 21f, UiPalette.Ink, new Vector2(300, 40), new Vector2(-72, 18));
        message.Alignment = TextAlign.MiddleLeft;
        var track = UiKit.Panel(rowRect, "Track", new Vector2(300, 26), UiPalette.Gray, 13f, new Vector2(-72, -20));
        track.RaycastTarget = false;
        var fill = UiKit.Panel(track.Transform, "Fill", new Vector2(300, 26), UiPalette.Green, 13f);
        fill.RaycastTarget = false;
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 0f;
        var progress = UiKit.PlainLabel(track.Transform, "Progress", "0/0", 18f, UiPalette.Label, new Vector2(290, 26)).Outlined(UiPalette.Outline);

        // in progress: the reward
        var reward = UiKit.Rect(rowRect, "RewardGroup", new Vector2(130, RowHeight), new Vector2(160, 0));
        // Medal and gem share one spot, here and in the claim button, because a mission shows one
        // kind of reward; the row has to hide the other.
        var medal = Icon(reward, MedalGlyph, Medal, new Vector2(-26, 0), 48f);
        var gem = Icon(reward, GemGlyph, Gem, new Vector2(-26, 0), 48f);
        var amount = UiKit.PlainLabel(reward, "Amount", "0", 28f, UiPalette.Ink, new Vector2(60, 40), new Vector2(30, 0));
        // done: the claim button
        var claimGroup = UiKit.Rect(rowRect, "ClaimGroup", new Vector2(130, RowHeight), new Vector2(160, 0));
        var claim = GameWidgets.Button(claimGroup, "ClaimButton", "", new Vector2(124, 70), UiPalette.Green);
        UiKit.Label(claim.Transform, "Label", "Other/Claim", 20f, UiPalette.Label, new Vector2(112, 26), new Vector2(0, 18)).Outlined(UiPalette.Outline);
        var claimMedal = Icon(claim.Transform, MedalGlyph, Medal, new Vector2(-24, -12), 34f);
        var claimGem = Icon(claim.Transform, GemGlyph, Gem, new Vector2(-24, -12), 34f);
        var amount2 = UiKit.PlainLabel(claim.Transform, "Amount", "0", 24f, UiPalette.Label, new Vector2(60, 32), new Vector2(20, -12)).Outlined(UiPalette.Outline);
        // claimed
        var completed = UiKit.Rect(rowRect, "CompletedGroup", new Vector2(130, RowHeight), new Vector2(160, 0));
        var tick = UiKit.Panel(completed, "Tick", new Vector2(56, 56), UiPalette.Green, 28f);
        tick.RaycastTarget = false;
        UiKit.PlainLabel(tick.Transform, "Glyph", "✓", 36f, UiPalette.Label, new Vector2(52, 52)).Outlined(UiPalette.Outline);
        claimGroup.GameObject.SetActive(false);
        completed.GameObject.SetActive(false);

        var row = rowRect.GameObject.AddComponent<MissionElement>();
        row.SetParts(medal, claimMedal, gem, claimGem, message, progress, amount, amount2, fill, reward.GameObject, completed.GameObject, claimGroup.GameObject, claim);
        // The template stays hidden so that it does not appear as a stray row on the card.
        rowRect.GameObject.SetActive(false);
        return rowRect.GameObject;
    }

    /// <summary>
    /// A radius of half the size makes the panel a circle, and the glyph takes 0.6 of it, so a size
    /// of 48 gives text of 28.8. Any glyph other than the gem yields the name "MedalIcon",
    /// including cash and tickets, so the name alone does not identify the currency.
    /// </summary>
    private static GameObject Icon(Transform parent, string glyph, Color color, Vector2 position, float size)
    {
        var circle = UiKit.Panel(parent, glyph == GemGlyph ? "GemIcon" : "MedalIcon", new Vector2(size, size), color, size / 2f, position);
        circle.RaycastTarget = false;
        UiKit.PlainLabel(circle.Transform, "Glyph", glyph, size * 0.6f, UiPalette.Label, new Vector2(size, size)).Outlined(UiPalette.Outline);
        return circle.GameObject;
    }

    // ---------------------------------------------------------------- medal bars and chests

    private static MissionChestProgressElement BuildBar(Transform area, string name, ImmutableArray<(int Medals, int Cash, int Tickets, int Gems)> chests, out Transform medalTarget)
    {
        var bar = UiKit.Rect(area, name, new Vector2(480, 110));
        var medal = Icon(bar, MedalGlyph, Medal, new Vector2(-200, 12), 56f);
        medalTarget = medal.Transform;
        var counter = UiKit.PlainLabel(bar, "Medals", "0", 24f, UiPalette.Ink, new Vector2(70, 28), new Vector2(-200, -34));
        var track = UiKit.Panel(bar, "Track", new Vector2(TrackWidth, 24), UiPalette.Gray, 12f, new Vector2(TrackLeft + TrackWidth / 2f, 12));
        track.RaycastTarget = false;
        var fill = UiKit.Panel(track.Transform, "Fill", new Vector2(TrackWidth, 24), Medal, 12f);
        fill.RaycastTarget = false;
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 0f;
        var element = bar.GameObject.AddComponent<MissionChestProgressElement>();
        element.SetParts(fill, counter);
        foreach (var (medals, cash, tickets, gems) in chests)
        {
            // Places the chest in proportion to its medals, so it stands where the fill arrives
            // when it is reached. With a full bar of 100, 30 medals give -150 + 99 = -51 and 60
            // give 48; 100 would give 180, the very end, and is pulled back by 10 to 170.
            float x = TrackLeft + TrackWidth * medals / MissionChestProgressElement.FullBarMedals - (medals >= 100 ? 10 : 0);
            BuildChest(bar, x, medals, cash, tickets, gems);
        }
        return element;
    }

    /// <summary>
    /// Stacks the closed, ready and opened looks inside one button and leaves the closed one
    /// showing. MissionChestElement gets the rewards and the looks, and the press goes to its
    /// ClaimReward whatever the look, so that method has to judge whether a claim is due.
    /// </summary>
    private static void BuildChest(Transform bar, float x, int medals, int cash, int tickets, int gems)
    {
        var holder = UiKit.Rect(bar, "Chest" + medals, new Vector2(64, 100), new Vector2(x, 4));
        var button = UiKit.Button<VorButton>(holder, "Button", new Vector2(60, 56), UiPalette.Invisible, 12f, new Vector2(0, 10));
        var closed = ChestLook(button.Transform, "Closed", Color.Hex("#B08A64"), Color.Hex("#8A6A4A"));
        var ready = ChestLook(button.Transform, "ReadyToClaim", UiPalette.Header, Color.Hex("#E5732D"));
        var burst = UiKit.Image(ready.Transform, "SunBurst", new Vector2(84, 84), Vector2.Zero, UiPalette.Coin.Alpha(0.55f));
        burst.Sprite = Sprite.Load("Sprites/star.png");
        burst.RaycastTarget = false;
        // The burst is created after the chest's body and lid and would be drawn over them; moving
        // it to the front of the sibling order puts it behind.
        burst.Transform.SetAsFirstSibling();
        var opened = UiKit.Rect(button.Transform, "Opened", new Vector2(60, 56));
        var openBox = UiKit.Panel(opened, "Box", new Vector2(46, 30), Color.Hex("#B08A64"), 8f, new Vector2(0, -8));
        openBox.RaycastTarget = false;
        var tick = UiKit.PlainLabel(opened, "Tick", "✓", 30f, UiPalette.Green, new Vector2(40, 40), new Vector2(0, 14)).Outlined(UiPalette.Outline);
        tick.RaycastTarget = false;
        var target = UiKit.PlainLabel(holder, "Target", medals.ToString(System.Globalization.CultureInfo.InvariantCulture), 18f, UiPalette.InkSoft, new Vector2(60, 22), new Vector2(0, -34));
        var chest = holder.GameObject.AddComponent<MissionChestElement>();
        chest.SetRewards(medals, cash, tickets, gems);
        chest.SetParts(closed, opened.GameObject, ready, target, button);
        button.OnClick.AddListener(chest.ClaimReward);
        ready.SetActive(false);
        opened.GameObject.SetActive(false);
    }

    /// <summary>
    /// Draws a chest from three panels centred on its parent. It takes no position, so a caller
    /// that wants it elsewhere has to move the returned object, as BuildNotice does.
    /// </summary>
    private static GameObject ChestLook(Transform parent, string name, Color body, Color lid)
    {
        var look = UiKit.Rect(parent, name, new Vector2(60, 56));
        UiKit.Panel(look, "Body", new Vector2(46, 32), body, 8f, new Vector2(0, -8)).RaycastTarget = false;
        UiKit.Panel(look, "Lid", new Vector2(52, 16), lid, 6f, new Vector2(0, 14)).RaycastTarget = false;
        UiKit.Panel(look, "Ribbon", new Vector2(10, 46), UiPalette.Coin, 4f, new Vector2(0, -2)).RaycastTarget = false;
        return look.GameObject;
    }

    private static ChestsCompletedPopup BuildNotice(Transform area)
    {
        var rect = UiKit.Rect(area, "ChestsCompletedPopup", new Vector2(480, 110));
        var back = UiKit.Panel(rect, "Back", new Vector2(480, 110), UiPalette.Purple, 22f);
        // Unlike the decorative panels, this one takes raycasts, so presses on the notice do not
        // reach the chests beneath it.
        back.RaycastTarget = true;
        // The burst is 220 high and the panel only 110, so without the mask it would spill over
        // the tabs and rows.
        var mask = back.GameObject.AddComponent<RectMask>();
        _ = mask;
        var burst = UiKit.Image(back.Transform, "SunBurst", new Vector2(220, 220), new Vector2(-180, 0), UiPalette.Coin.Alpha(0.45f));
        burst.Sprite = Sprite.Load("Sprites/star.png");
        burst.RaycastTarget = false;
        var chest = ChestLook(back.Transform, "Chest", UiPalette.Header, Color.Hex("#E5732D"));
        // Moves the chest onto the burst's centre at x = -180.
        chest.Transform.LocalPosition = new Vector3(-180, 0, 0);
        UiKit.Label(back.Transform, "Title", "Other/AllChestsClaimed", 24f, UiPalette.Label, new Vector2(330, 36), new Vector2(50, 22)).Outlined(UiPalette.Outline);
        var time = UiKit.PlainLabel(back.Transform, "ResetTime", "", 22f, UiPalette.Label, new Vector2(330, 32), new Vector2(50, -20)).Outlined(UiPalette.Outline);
        var notice = rect.GameObject.AddComponent<ChestsCompletedPopup>();
        notice.SetParts(burst.Transform, time);
        rect.GameObject.SetActive(false);
        return notice;
    }

    // ---------------------------------------------------------------- claim screen

    private static MissionClaimPopup BuildClaimPopup(Transform root)
    {
        var rect = UiKit.Full(root, "MissionClaimPopup");
        // A button with no listener: it darkens the view and absorbs presses, so the popup beneath
        // cannot be used and only the claim button leads on.
        var dim = UiKit.Button<VorButton>(rect, "Dim", new Vector2(1200, 2000), new Color(0.05f, 0.04f, 0.08f, 0.78f), 0f);
        _ = dim;
        var burst = UiKit.Image(rect, "SunBurst", new Vector2(440, 440), new Vector2(0, 60), UiPalette.Coin.Alpha(0.5f));
        burst.Sprite = Sprite.Load("Sprites/star.png");
        burst.RaycastTarget = false;
        UiKit.Label(rect, "Title", "Other/Reward", 40f, UiPalette.Label, new Vector2(400, 60), new Vector2(0, 290)).Outlined(UiPalette.Outline, 3f);

        var missionGroup = UiKit.Rect(rect, "MissionGroup", new Vector2(300, 200), new Vector2(0, 60));
        var iconRect = UiKit.Rect(missionGroup, "Icon", new Vector2(120, 120), new Vector2(0, 30));
        var medal = Icon(iconRect, MedalGlyph, Medal, Vector2.Zero, 120f);
        var gem = Icon(iconRect, GemGlyph, Gem, Vector2.Zero, 120f);
        var amount = UiKit.PlainLabel(missionGroup, "Amount", "0", 48f, UiPalette.Label, new Vector2(200, 60), new Vector2(0, -66)).Outlined(UiPalette.Outline, 3f);

        var chestGroup = UiKit.Rect(rect, "ChestGroup", new Vector2(440, 200), new Vector2(0, 60));
        // All three groups start at the centre of the chest group, on top of each other. They are
        // passed on as rects together with the plus sign, so the element can hide those the chest
        // does not give and space out the rest.
        var money = RewardGroup(chestGroup, "MoneyGroup", CashGlyph, UiPalette.Coin, out var moneyText, out var moneyBurst);
        var ticket = RewardGroup(chestGroup, "TicketGroup", TicketGlyph, UiPalette.Header, out var ticketText, out var ticketBurst);
        var gemGroup = RewardGroup(chestGroup, "GemGroup", GemGlyph, Gem, out var gemText, out var gemBurst);
        var plus = UiKit.PlainLabel(chestGroup, "Plus", "+", 56f, UiPalette.Label, new Vector2(60, 60), new Vector2(0, 20)).Outlined(UiPalette.Outline, 3f);

        var claim = GameWidgets.Button(rect, "ClaimButton", "Other/Claim", new Vector2(260, 84), UiPalette.Green, new Vector2(0, -150), 34f);
        var element = rect.GameObject.AddComponent<MissionClaimPopup>();
        element.SetParts(missionGroup.GameObject, amount, medal, gem, iconRect, chestGroup.GameObject, money, moneyText, moneyBurst,
            ticket, ticketText, ticketBurst, gemGroup, gemText, gemBurst, plus.GameObject, burst.Transform, claim);
        // Bound only here because the element that handles the press is created after the button.
        claim.OnClick.AddListener(element.OnClaimButtonClicked);
        rect.GameObject.SetActive(false);
        return element;
    }

    /// <summary>
    /// Gives back the whole group, its amount text and its burst, since the claim screen places,
    /// fills and animates these separately. The burst is made first so that it lies behind the
    /// icon.
    /// </summary>
    private static RectTransform RewardGroup(Transform parent, string name, string glyph, Color color, out Text text, out Transform burst)
    {
        var g = UiKit.Rect(parent, name, new Vector2(180, 200));
        var b = UiKit.Image(g, "SunBurst", new Vector2(200, 200), new Vector2(0, 24), Color.White.Alpha(0.35f));
        b.Sprite = Sprite.Load("Sprites/star.png");
        b.RaycastTarget = false;
        burst = b.Transform;
        Icon(g, glyph, color, new Vector2(0, 24), 100f);
        text = UiKit.PlainLabel(g, "Amount", "0", 40f, UiPalette.Label, new Vector2(180, 50), new Vector2(0, -62)).Outlined(UiPalette.Outline, 3f);
        return g;
    }
}
