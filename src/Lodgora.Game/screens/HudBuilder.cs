/*
 * Creates the HUD's node tree in code and connects it to one InGamePanel component. Build adds the
 * panel to an inactive root, registers it with the panel navigation, lays out the top bar and the
 * side columns with the helpers Pill, Group and Feature, and lets other builders add their own
 * buttons. The panel has to exist before the feature buttons, because several click handlers are
 * its methods. At the end the nodes go to the panel through its Set methods, and from then on the
 * panel's checks decide what is shown.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Builds the HUD panel: the level badge and rounded counter pills along the top, the settings button, and the
/// feature buttons in a left and a right column, each column on a drawing layer of its own.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// Centre of the top edge. Offsets measured from it are negative downwards: the bar is 120 high
    /// and placed at -60, so its upper edge meets the top of the screen.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 PillSize = new(156, 52);
    public const float FeatureButtonSize = 76f;

    public static InGamePanel Build(NavigationRoot nav)
    {
        // The navigation must already have its panel layer. The "!" only quiets the compiler, so a
        // null Panels throws on the next line.
        var panels = nav.Panels!;
        var rt = UiKit.Full(panels.Transform, GameContentTypes.InGamePanel);
        // The root is inactive before the panel component is added and Build does not switch it on
        // again, so the caller gets back a hidden panel.
        rt.GameObject.SetActive(false);
        var panel = rt.GameObject.AddComponent<InGamePanel>();
        panels.AddDefinition(GameContentTypes.InGamePanel, panel);

        var bar = UiKit.Rect(rt, "TopBar", new Vector2(540, 120), new Vector2(0, -60), Top);
        var right = UiKit.Rect(bar, "CurrencyGroupRight", new Vector2(540, 60), new Vector2(0, 22));
        var left = UiKit.Rect(bar, "CurrencyGroupLeft", new Vector2(540, 60), new Vector2(0, -38));
        // The counters sit 176 apart and are 156 wide, which leaves a gap of 20 between
        // neighbours. Only the cash counter stays active at the end of Build.
        var cash = Pill<CurrencyElement>(right, "MainCurrency", "$", UiPalette.Green, new Vector2(-176, 0), out var cashIcon);
        cash.SetParts(cashIcon, cash.Transform);
        var ticket = Pill<TicketElement>(right, "Ticket", "▣", UiPalette.Header, new Vector2(0, 0), out var ticketIcon);
        ticket.SetIcon(ticketIcon);
        var gem = Pill<GemElement>(right, "Gem", "◆", UiPalette.Purple, new Vector2(176, 0), out var gemIcon);
        gem.SetIcon(gemIcon);

        var oldProfile = UiKit.Panel(left, "LevelBadge", new Vector2(132, 40), UiPalette.HudBadge, 20f, new Vector2(-196, 0));
        oldProfile.RaycastTarget = false;
        var level = UiKit.PlainLabel(oldProfile.Transform, "LevelText", "LEVEL 1", 24f, UiPalette.Label, new Vector2(124, 36));
        level.OutlineColor = UiPalette.Outline;
        level.OutlineWidth = 2f;
        // Shares its place and size with the level badge, so just one of the two may be visible.
        // It starts hidden, and InGamePanel.Open picks between them from the profile setting.
        var newProfile = UiKit.Panel(left, "ProfileCorner", new Vector2(132, 40), UiPalette.Header, 20f, new Vector2(-196, 0));
        newProfile.RaycastTarget = false;
        newProfile.GameObject.SetActive(false);

        var settings = GameWidgets.RoundButton(bar, "SettingsButton", "⚙", 56f, UiPalette.HudPill, new Vector2(228, -42));
        settings.GameObject.AddComponent<SettingsButtonElement>();

        // An empty node with the same size and position as the top bar. The panel moves the
        // counters under it while the mission popup is open and takes them back afterwards.
        var blacken = UiKit.Rect(rt, "BackgroundBlacken", new Vector2(540, 120), new Vector2(0, -60), Top);

        // the side columns
        var rightGroup = Group(rt, "RightGroup", new Vector2(218, -210));
        var leftGroup = Group(rt, "LeftGroup", new Vector2(-218, -210));
        var shop = Feature(rightGroup, "ShopButton", "$", "Other/Shop", UiPalette.Green, 0, panel.OpenIAPShopPopup);
        // No click handler is passed here: NoAdsButtonElement receives the button and its content
        // node instead, so it can work on the drawn parts while the panel switches the holder
        // around them.
        var noAds = Feature(rightGroup, "NoAdsButton", "✕", "Other/NoAds", UiPalette.Red, 1, null, out var noAdsButton, out var noAdsContent);
        noAds.AddComponent<NoAdsButtonElement>().SetParts(noAdsButton, noAdsContent);
        var offer = Feature(rightGroup, "SpecialOfferButton", "★", "Other/Offer", UiPalette.Purple, 2, panel.OpenSpecialOfferPopup);
        var wheel = Feature(rightGroup, "FortuneWheelButton", "✺", "Other/Wheel", UiPalette.Header, 3, panel.OnFortuneWheelButtonClicked);
        var skin = Feature(rightGroup, "SkinButton", "☺", "Other/Skins", UiPalette.Blue, 4, panel.OnSkinButtonClicked);
        // This builder puts its own button into the left column, which is why the left features
        // below start at slot 1 and not at 0.
        RankScreensBuilder.BuildButton(leftGroup);
        var mission = Feature(leftGroup, "MissionButton", "✓", "Other/Missions", UiPalette.Green, 1, () => Nav.Popup?.Register(GameContentTypes.MissionPopup));
        var league = Feature(leftGroup, "LeaderboardButton", "♛", "Other/League", UiPalette.Purple, 2, panel.OnLeagueButtonClicked);
        // The null handler leaves the tap unwired in Feature; AttachButton is given the holder
        // right after.
        var map = Feature(leftGroup, "MapButton", "⌖", "Other/Map", UiPalette.Blue, 3, null);
        MapScreensBuilder.AttachButton(map);
        var upgrade = Feature(leftGroup, "PlayerUpgradeButton", "⇑", "Other/Upgrade", UiPalette.Header, 4, null);
        upgrade.AddComponent<PlayerUpgradeButtonElement>();
        // Anchored to the bottom edge, unlike the bar, so its positive 120 points upwards. It
        // starts hidden and the panel's T key shows or hides it.
        var timeScale = GameWidgets.RoundButton(rt, "TimeScaleButton", "»", 56f, UiPalette.HudPill, new Vector2(228, 120), new Vector2(0.5f, 0f));
        timeScale.OnClick.AddListener(panel.ToggleTimeScale);
        timeScale.GameObject.SetActive(false);
        RewardedAgentUIController.Build(rt, new Vector2(-206, 150));
        RewardedCargoUIController.Build(rt, new Vector2(-96, 150));
        TutorialTextCardController.Build(rt);

        panel.mainCurrencyElement = cash;
        panel.ticketCurrencyElement = ticket;
        panel.gemCurrencyElement = gem;
        // The ticket and gem counters and the feature buttons wait hidden until the button check decides they show.
        ticket.GameObject.SetActive(false);
        gem.GameObject.SetActive(false);
        panel.SetParts(level, ticket.GameObject, gem.GameObject);
        panel.SetGroups(rightGroup.GetComponent<Canvas>(), leftGroup.GetComponent<Canvas>(), right, left, blacken,
            cash.GameObject, oldProfile.GameObject, newProfile.GameObject);
        // Ten arguments of the same type are matched by position alone, so a swapped pair would
        // still compile and the checks would then show the wrong button. Keep this order equal to
        // the parameter list of SetButtons.
        panel.SetButtons(map, league, mission, wheel, skin, upgrade, shop, noAds, offer, timeScale.GameObject);
        return panel;
    }

    /// <summary>
    /// Each column needs its own Canvas: Build fetches it for SetGroups, and the panel hides the
    /// whole column by disabling it, leaving the active flags of the buttons as they are.
    /// </summary>
    private static RectTransform Group(Transform parent, string name, Vector2 position)
    {
        var g = UiKit.Rect(parent, name, new Vector2(96, 600), position, Top);
        g.Pivot = new Vector2(0.5f, 1f);
        g.GameObject.AddComponent<Canvas>();
        // the column closes up over the buttons that are hidden
        UiKit.Stack(g.GameObject, 4f);
        return g;
    }

    /// <summary>A round feature button with its caption, hidden until its check shows it.</summary>
    private static GameObject Feature(Transform group, string name, string glyph, string term, Color color, int slot, Action? onClick)
        => Feature(group, name, glyph, term, color, slot, onClick, out _, out _);

    /// <summary>A feature button whose drawn parts sit under one "Content" node (for an element that shows them by itself).</summary>
    private static GameObject Feature(Transform group, string name, string glyph, string term, Color color, int slot, Action? onClick,
        out VorButton button, out GameObject content)
    {
        // The centre lies half a height (52) below the column's top, plus 108 per slot: 104 for
        // the button and 4 for the gap that Group also gives to Stack. Slot 4 lands at -52 - 432 =
        // -484 and ends at -536, inside the column's 600.
        var holder = UiKit.Rect(group, name, new Vector2(96, 104), new Vector2(0, -52 - slot * 108), Top);
        var parts = UiKit.Rect(holder, "Content", new Vector2(96, 104));
        content = parts.GameObject;
        // A corner radius of half the side, 38 of 76, turns the square panel into a disc.
        var shadow = UiKit.Panel(parts, "Shadow", new Vector2(FeatureButtonSize, FeatureButtonSize), UiPalette.HudShadow, FeatureButtonSize / 2f, new Vector2(0, 8));
        shadow.RaycastTarget = false;
        var b = GameWidgets.RoundButton(parts, "Button", glyph, FeatureButtonSize, color, new Vector2(0, 12));
        if (onClick is not null) b.OnClick.AddListener(onClick);
        button = b;
        var caption = UiKit.Label(parts, "Caption", term, 20f, UiPalette.Label, new Vector2(96, 26), new Vector2(0, -38));
        caption.OutlineColor = UiPalette.Outline;
        caption.OutlineWidth = 2f;
        // The holder is hidden, not the content node. Callers must therefore toggle the returned
        // holder, since activating the content alone would show nothing.
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }

    /// <summary>
    /// The type argument picks the counter component added to the pill. The icon comes back
    /// separately because the callers hand it to that component through differently named setters.
    /// </summary>
    private static T Pill<T>(Transform parent, string name, string glyph, Color iconColor, Vector2 position, out Transform icon)
        where T : CurrencyElementBase, new()
    {
        var container = UiKit.Rect(parent, name, PillSize, position);
        var shadow = UiKit.Panel(container, "Shadow", PillSize, UiPalette.HudShadow, PillSize.Y / 2f, new Vector2(0, -3));
        shadow.RaycastTarget = false;
        var pill = UiKit.Panel(container, "Pill", PillSize, UiPalette.HudPill, PillSize.Y / 2f);
        pill.RaycastTarget = false;
        // The icon's centre is at -78 + 26 = -52, so it spans -75 to -29 and keeps 3 units from
        // the pill's left end. The number below is 96 wide around 24, from -24 to 72, and so stays
        // clear of the icon.
        var circle = UiKit.Panel(pill.Transform, "Icon", new Vector2(46, 46), iconColor, 23f, new Vector2(-PillSize.X / 2f + 26, 0));
        circle.RaycastTarget = false;
        var g = UiKit.PlainLabel(circle.Transform, "Glyph", glyph, 28f, UiPalette.Label, new Vector2(44, 44));
        g.OutlineColor = UiPalette.Outline;
        g.OutlineWidth = 2f;
        var number = UiKit.PlainLabel(pill.Transform, "Amount", "0", 30f, UiPalette.Label, new Vector2(PillSize.X - 60, 46), new Vector2(24, 0));
        number.OutlineColor = UiPalette.Outline;
        number.OutlineWidth = 2f;
        var counter = container.GameObject.AddComponent<T>();
        counter.CurrencyText = number;
        icon = circle.Transform;
        return counter;
    }
}
