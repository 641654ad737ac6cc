/*
 * Creates the staff popup's object tree in code and the two card templates that the pool copies.
 * BuildPopup registers the view with the popup manager, connects the tab and close buttons to its
 * methods and hands it the panels made by List. The templates are built inactive, and their parts
 * are passed to the card component through SetParts at the end. Positions are offsets from a
 * parent's anchor to the part's centre, so changing a size usually means recomputing its
 * neighbours' offsets. Some child names and parent links are read later by the card code and have
 * to stay as they are.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Builds the staff popup with its two tabs and the pooled hire and upgrade cards.</summary>
public static class EmployeePopupBuilder
{
    public const int HireCardPoolSize = 6;
    public const int UpgradeCardPoolSize = 3;
    public static readonly Vector2 CardSize = new(480, 760);
    /// <summary>
    /// 456 leaves 12 on either side of the 480 wide popup card, and the 436 wide cards below leave
    /// 10 on either side of the list.
    /// </summary>
    public static readonly Vector2 ListSize = new(456, 560);
    public static readonly Vector2 HireCardSize = new(436, 190);
    public static readonly Vector2 UpgradeCardSize = new(436, 230);

    /// <summary>The picture of a staff job: a glyph of the game's font.</summary>
    public static string JobGlyph(JobType job) => job switch
    {
        JobType.Cleaner => "✧",
        JobType.Repairman => "⚒",
        JobType.Security => "♜",
        _ => "☺",
    };

    public static Color JobColor(JobType job) => job switch
    {
        JobType.Cleaner => UiPalette.Blue,
        JobType.Repairman => UiPalette.Header,
        JobType.Security => UiPalette.Purple,
        _ => UiPalette.Green,
    };

    public static EmployeePopup BuildPopup(PopupManager popups)
    {
        var rt = UiKit.Full(popups.Transform, GameContentTypes.EmployeePopup);
        // The popup is hidden while it is being put together and stays so until it is opened.
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<EmployeePopup>();
        popups.AddDefinition(GameContentTypes.EmployeePopup, view);
        var card = UiKit.Panel(rt, "Card", CardSize, UiPalette.Card, 32f, new Vector2(0, 10));
        var c = card.Transform;
        // Anchored at the card's top edge; -44 is half the header's height of 88, so its upper
        // edge meets the card's.
        var header = UiKit.Panel(c, "Header", new Vector2(CardSize.X, 88), UiPalette.Blue, 32f, new Vector2(0, -44), new Vector2(0.5f, 1f));
        UiKit.Label(header.Transform, "Title", "Other/Staff", 38f, UiPalette.Label, new Vector2(320, 72)).Outlined(UiPalette.Outline);
        var close = GameWidgets.RoundButton(c, "CloseButton", "X", 56f, UiPalette.Red, new Vector2(-30, -30), new Vector2(1f, 1f));
        close.OnClick.AddListener(view.ClosePopup);

        // The two tabs are 200 wide with centres at -108 and 108, which leaves a gap of 16 between
        // them. At y -130 and 60 high they reach from 100 to 160 below the card's top.
        var hireTab = GameWidgets.Button(c, "StaffTab", "Other/Hire", new Vector2(200, 60), UiPalette.Green, new Vector2(-108, -130), 28f, new Vector2(0.5f, 1f));
        var upgradeTab = GameWidgets.Button(c, "UpgradeTab", "Other/Upgrades", new Vector2(200, 60), UiPalette.Header, new Vector2(108, -130), 28f, new Vector2(0.5f, 1f));
        hireTab.OnClick.AddListener(view.OnStaffButtonClicked);
        upgradeTab.OnClick.AddListener(view.OnUpgradeButtonClicked);
        // Hands over the tab backgrounds while they still have their built colours, green and the
        // header colour, which SetTabs stores as the ones to restore.
        view.SetTabs(hireTab.GameObject.GetComponent<Image>()!, upgradeTab.GameObject.GetComponent<Image>()!);

        var (buyPanel, buyScroll, buyContent) = List(c, "BuyPanel");
        var (upgradePanel, upgradeScroll, upgradeContent) = List(c, "UpgradePanel");
        // Only the upgrade list sizes itself to its cards. The hire list's height is set by the
        // view in UpdateScrollContentHeight, so a fitter there would compete with it.
        UiKit.FitHeight(upgradeContent.GameObject);
        upgradePanel.SetActive(false);
        view.SetParts(buyContent, upgradeContent, buyPanel, upgradePanel, buyScroll, upgradeScroll);
        return view;
    }

    /// <summary>
    /// Makes one scrolling list: a masked panel that is both viewport and scroller, with a stacked
    /// content rect inside. Both tabs use it, so their panels lie on the same spot and the view
    /// shows one at a time.
    /// </summary>
    private static (GameObject Panel, ScrollRect Scroll, RectTransform Content) List(Transform card, string name)
    {
        // The centre is 176 plus half of 560, so 456 below the card's top. The panel thus begins
        // at 176, 16 under the tabs, and ends at 736, 24 above the bottom of the 760 high card.
        var panel = UiKit.Panel(card, name, ListSize, UiPalette.Row, 24f, new Vector2(0, -176 - ListSize.Y / 2), new Vector2(0.5f, 1f));
        // Cuts off cards that are scrolled beyond the panel, which would otherwise be drawn over
        // the tabs and the card's edge.
        panel.GameObject.AddComponent<RectMask>();
        var scroll = panel.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        var content = UiKit.Rect(panel.Transform, "Content", new Vector2(ListSize.X, ListSize.Y), Vector2.Zero, new Vector2(0.5f, 1f));
        // With anchor and pivot both at the top, a taller content grows downwards and its first
        // card stays at the top. The position is set to zero after the pivot changes, so the
        // content's upper edge sits on the panel's.
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        // The spacing of 10 is part of the view's HireCardHeight; change the two together.
        UiKit.Stack(content.GameObject, 10f, new RectOffset(0, 0, 10, 10));
        scroll.Content = content;
        return (panel.GameObject, scroll, content);
    }

    /// <summary>The pooled hire card (pool kind EmployeeElement).</summary>
    public static GameObject HireCardTemplate()
    {
        var card = UiKit.Rect(null, "EmployeeElement", HireCardSize);
        card.GameObject.SetActive(false);
        var c = (Transform)card;
        // Decorative images here have raycasts turned off, so they don't take pointer input meant
        // for the buttons or the scroll list.
        UiKit.Panel(c, "Background", HireCardSize, UiPalette.Card, 24f).RaycastTarget = false;
        var iconBack = UiKit.Panel(c, "Icon", new Vector2(96, 96), UiPalette.Blue, 48f, new Vector2(-160, 18));
        iconBack.RaycastTarget = false;
        var icon = UiKit.PlainLabel(iconBack.Transform, "Glyph", "✧", 56f, UiPalette.Label, new Vector2(92, 92)).Outlined(UiPalette.Outline);
        var name = UiKit.PlainLabel(c, "Name", "", 30f, UiPalette.Ink, new Vector2(290, 40), new Vector2(50, 58));
        name.Alignment = TextAlign.MiddleLeft;
        var description = UiKit.PlainLabel(c, "Description", "", 21f, UiPalette.InkSoft, new Vector2(290, 64), new Vector2(50, 6));
        description.Alignment = TextAlign.MiddleLeft;
        description.Wrap = true;
        // Long descriptions wrap within 290 by 64 and shrink from size 21 down to 14 at the least.
        description.ShrinkToFit = true;
        description.MinFontSize = 14f;

        // The buy button, the rewarded button, the locked panel and the max panel share one spot,
        // 190 by 60 at (100, -56). They are alternatives, and the template starts with just the
        // buy button active.
        var buyObject = UiKit.Rect(c, "BuyButtonObject", new Vector2(190, 60), new Vector2(100, -56));
        var buy = GameWidgets.Button(buyObject, "BuyButton", "", new Vector2(190, 60), UiPalette.Green);
        UiKit.PlainLabel(buy.Transform, "Coin", "$", 28f, UiPalette.Coin, new Vector2(30, 40), new Vector2(-60, 0)).Outlined(UiPalette.Outline);
        var cost = UiKit.PlainLabel(buy.Transform, "Cost", "0", 30f, UiPalette.Label, new Vector2(120, 44), new Vector2(16, 0)).Outlined(UiPalette.Outline);

        var rewardedButton = GameWidgets.Button(c, "RewardedButton", "", new Vector2(190, 60), UiPalette.Purple, new Vector2(100, -56));
        // The rewarded button carries two faces of equal size, one for ads and one for tickets.
        // The ticket face starts hidden so that they don't overlap.
        var ads = UiKit.Rect(rewardedButton.Transform, "Ads", new Vector2(190, 60));
        UiKit.PlainLabel(ads, "Play", "▶", 28f, UiPalette.Label, new Vector2(40, 40), new Vector2(-56, 0)).Outlined(UiPalette.Outline);
        UiKit.Label(ads, "Text", "Other/Hire", 26f, UiPalette.Label, new Vector2(120, 44), new Vector2(16, 0)).Outlined(UiPalette.Outline);
        var tickets = UiKit.Rect(rewardedButton.Transform, "Tickets", new Vector2(190, 60));
        var ticketAmount = UiKit.PlainLabel(tickets, "Amount", "10", 28f, UiPalette.Label, new Vector2(60, 44), new Vector2(-20, 0)).Outlined(UiPalette.Outline);
        UiKit.PlainLabel(tickets, "Icon", "▣", 28f, UiPalette.Header, new Vector2(40, 44), new Vector2(30, 0)).Outlined(UiPalette.Outline);
        tickets.GameObject.SetActive(false);
        var gate = rewardedButton.GameObject.AddComponent<RewardedButtonBehaviour>();
        gate.RewardedButton = rewardedButton;
        gate.Reason = "HireStaff";
        gate.IsReusable = true;

        // The padlock is made of plain panels. The hole has the button's own grey, so the shackle
        // looks like a ring, and the body comes later in the order and covers the shackle's lower
        // end. Drawing the body earlier would leave the ring lying on top of it.
        var locked = UiKit.Panel(c, "LockedButton", new Vector2(190, 60), UiPalette.Gray, 22f, new Vector2(100, -56));
        var shackle = UiKit.Panel(locked.Transform, "Shackle", new Vector2(24, 26), UiPalette.InkSoft, 12f, new Vector2(0, 10));
        shackle.RaycastTarget = false;
        UiKit.Panel(shackle.Transform, "Hole", new Vector2(12, 16), UiPalette.Gray, 6f, new Vector2(0, 1)).RaycastTarget = false;
        UiKit.Panel(locked.Transform, "Body", new Vector2(34, 24), UiPalette.InkSoft, 6f, new Vector2(0, -6)).RaycastTarget = false;
        var max = UiKit.Panel(c, "Max", new Vector2(190, 60), UiPalette.Gray, 22f, new Vector2(100, -56));
        UiKit.Label(max.Transform, "Text", "Other/MAX", 30f, UiPalette.Label, new Vector2(180, 50)).Outlined(UiPalette.Outline);
        rewardedButton.GameObject.SetActive(false);
        locked.GameObject.SetActive(false);
        max.GameObject.SetActive(false);
        var element = card.GameObject.AddComponent<EmployeeElement>();
        // Runs last because it needs the finished parts. The arguments go by position and several
        // share a type, so a swapped pair would compile and show text in the wrong place.
        element.SetParts(name, icon, description, cost, buy, buyObject.GameObject, gate, ads.GameObject, tickets.GameObject, ticketAmount, locked.GameObject, max.GameObject);
        return card.GameObject;
    }

    /// <summary>The pooled upgrade card (pool kind EmployeeUpgradeElement).</summary>
    public static GameObject UpgradeCardTemplate()
    {
        var card = UiKit.Rect(null, "EmployeeUpgradeElement", UpgradeCardSize);
        card.GameObject.SetActive(false);
        var c = (Transform)card;
        UiKit.Panel(c, "Background", UpgradeCardSize, UiPalette.Card, 24f).RaycastTarget = false;
        var iconBack = UiKit.Panel(c, "Icon", new Vector2(96, 96), UiPalette.Header, 48f, new Vector2(-160, 40));
        iconBack.RaycastTarget = false;
        // The glyph has to remain a direct child of the icon panel: the card's Initialize colours
        // the Image on the glyph's parent by job.
        var icon = UiKit.PlainLabel(iconBack.Transform, "Glyph", "✧", 56f, UiPalette.Label, new Vector2(92, 92)).Outlined(UiPalette.Outline);
        var level = UiKit.PlainLabel(c, "Level", "Lvl.1", 22f, UiPalette.InkSoft, new Vector2(100, 28), new Vector2(-160, -26));
        var name = UiKit.PlainLabel(c, "Name", "", 30f, UiPalette.Ink, new Vector2(290, 40), new Vector2(50, 80));
        name.Alignment = TextAlign.MiddleLeft;
        var (workTitle, workValues, workIcon) = StatLine(c, "Work", "»", 34);
        var (moveTitle, moveValues, moveIcon) = StatLine(c, "Movement", "⇥", -8);
        // This wrapper is what gets hidden at the top level, when the max panel on the same spot
        // replaces it. Whether the button can be pressed is set separately on the button itself.
        var buttonObject = UiKit.Rect(c, "UpgradeButtonObject", new Vector2(190, 60), new Vector2(100, -72));
        var button = GameWidgets.Button(buttonObject, "UpgradeButton", "", new Vector2(190, 60), UiPalette.Green);
        UiKit.PlainLabel(button.Transform, "Coin", "$", 28f, UiPalette.Coin, new Vector2(30, 40), new Vector2(-60, 0)).Outlined(UiPalette.Outline);
        var cost = UiKit.PlainLabel(button.Transform, "Cost", "0", 30f, UiPalette.Label, new Vector2(120, 44), new Vector2(16, 0)).Outlined(UiPalette.Outline);
        var max = UiKit.Panel(c, "Max", new Vector2(190, 60), UiPalette.Gray, 22f, new Vector2(100, -72));
        UiKit.Label(max.Transform, "Text", "Other/MAX", 30f, UiPalette.Label, new Vector2(180, 50)).Outlined(UiPalette.Outline);
        max.GameObject.SetActive(false);
        var element = card.GameObject.AddComponent<EmployeeUpgradeElement>();
        element.SetParts(name, icon, level, cost, workTitle, moveTitle, workValues, moveValues, button, buttonObject.GameObject, max.GameObject);
        element.SetStatIcons(workIcon, moveIcon);
        return card.GameObject;
    }

    /// <summary>
    /// Builds one stat row: picture or glyph on the left, title in the middle, values on the right.
    /// The row's parts are returned so that the card can fill them for its job.
    /// </summary>
    private static (Text Title, Text Values, Image Icon) StatLine(Transform card, string name, string glyph, float y)
    {
        var line = UiKit.Panel(card, name + "Stat", new Vector2(290, 38), UiPalette.Row, 14f, new Vector2(50, y));
        line.RaycastTarget = false;
        // The label's name matters: ShowStatIcon looks for a sibling called "Glyph" to hide when a
        // picture is shown. Picture and glyph have the same position, so one has to be off while
        // the other is on.
        var glyphLabel = UiKit.PlainLabel(line.Transform, "Glyph", glyph, 24f, UiPalette.Blue, new Vector2(30, 34), new Vector2(-128, 0));
        // the stat's picture when the upgrade data has one; the glyph stands in for it otherwise
        var icon = UiKit.Image(line.Transform, "Icon", new Vector2(30, 30), new Vector2(-128, 0), Color.White);
        icon.RaycastTarget = false;
        icon.GameObject.SetActive(false);
        _ = glyphLabel;
        var title = UiKit.PlainLabel(line.Transform, "Title", "", 19f, UiPalette.InkSoft, new Vector2(120, 34), new Vector2(-46, 0));
        title.Alignment = TextAlign.MiddleLeft;
        title.ShrinkToFit = true;
        var values = UiKit.PlainLabel(line.Transform, "Values", "", 20f, UiPalette.Green, new Vector2(120, 34), new Vector2(82, 0));
        values.Alignment = TextAlign.MiddleRight;
        values.ShrinkToFit = true;
        return (title, values, icon);
    }
}
