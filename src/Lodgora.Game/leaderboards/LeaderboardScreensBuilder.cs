/*
 * Lays out the league UI in code and wires each view's fields to the widgets it will drive. Build
 * is the entry point: every builder it calls here makes an inactive root through Screen, adds a
 * card and its widgets, and leaves the view registered under its content type. The leaderboard
 * popup and the carousel page share TabTemplate and PageTemplate, and PageTemplate in turn makes
 * the player and zone cells that the recycling list works from. CarouselPage registers nothing and
 * hands its element back to the caller. OpenSceneScreen drives the finished popups through timers,
 * so it relies on Build having registered them.
 */
using System.Numerics;
using Lodgora.Engine;
using Quellix;

namespace Lodgora.Game;

/// <summary>
/// Builds the league screens with the UI kit and registers them by content type: the leaderboard popup with its
/// tabs and pages, the profile overlay, the league reward popup and the rank-progress popup.
/// </summary>
public static class LeaderboardScreensBuilder
{
    /// <summary>
    /// Shared by the player cells, the zone cells and their template holder, so that both kinds of
    /// row have the same height in the list.
    /// </summary>
    public const float RowHeight = 64f;
    public const float ListWidth = 480f;
    /// <summary>
    /// Leaves a margin of 10 on each side of the 480 wide list.
    /// </summary>
    private const float CardWidth = 500f;

    public static void Build(PopupManager popups, OverlayManager overlays)
    {
        BuildLeaderboardPopup(popups);
        BuildProfileOverlay(overlays);
        BuildRewardPopup(popups);
        BuildPlainRewardPopup(popups);
        LeaderboardProgressPopupTavo.Build(popups);
    }

    /// <summary>
    /// The root is switched off before the view is added, so callers fill in the view's fields
    /// while the screen is still inactive. Registration happens here, before the widgets exist, so
    /// a builder must finish its wiring before anything opens that content type.
    /// </summary>
    private static T Screen<T>(ContentManagerBase manager, string contentType) where T : ContentBase, new()
    {
        var rt = UiKit.Full(manager.Transform, contentType);
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<T>();
        manager.AddDefinition(contentType, view);
        return view;
    }

    /// <summary>
    /// Returns the inner panel, which is what callers hang their widgets on. The edge is 8 wider,
    /// 10 taller and shifted down by 3, and the inner panel is shifted back up by 3, so the card's
    /// centre lands exactly on the given position. The rim therefore shows 4 at each side, 2 above
    /// and 8 below, like a thick lower lip.
    /// </summary>
    private static Image Card(Transform parent, Vector2 size, Vector2 position = default)
    {
        var edge = UiKit.Panel(parent, "CardEdge", size + new Vector2(8, 10), UiPalette.CardEdge, 32f, position + new Vector2(0, -3));
        // The edge takes taps, so a tap on the card does not fall through to a backdrop behind it.
        edge.RaycastTarget = true;
        return UiKit.Panel(edge.Transform, "Card", size, UiPalette.Card, 28f, new Vector2(0, 3));
    }

    /// <summary>
    /// Hands the button and its click event to the slot and leaves the button inactive. Whether it
    /// appears is decided later through the slot, not here.
    /// </summary>
    private static void CloseButton(CloseButtonSlot slot, Transform card)
    {
        var b = GameWidgets.CloseButton(card);
        slot.Button = b.GameObject;
        slot.Click = b.OnClick;
        b.GameObject.SetActive(false);
    }

    /// <summary>
    /// The indicator sits on the pill itself and gets its amount label through a field. The label
    /// starts empty, so nothing but the coin shows until the indicator writes to it.
    /// </summary>
    private static MoneyIndicator Money(Transform parent, Vector2 position)
    {
        var pill = UiKit.Panel(parent, "Money", new Vector2(170, 48), UiPalette.HudPill, 24f, position);
        var coin = UiKit.Panel(pill.Transform, "Coin", new Vector2(36, 36), UiPalette.Coin, 18f, new Vector2(-60, 0));
        UiKit.PlainLabel(coin.Transform, "Glyph", "$", 22f, UiPalette.CoinEdge, new Vector2(30, 30));
        var text = UiKit.PlainLabel(pill.Transform, "Amount", "", 26f, UiPalette.Label, new Vector2(110, 40), new Vector2(20, 0), TextAlign.MiddleLeft);
        var indicator = pill.GameObject.AddComponent<MoneyIndicator>();
        indicator._text = text;
        return indicator;
    }

    // ---------------------------------------------------------------- leaderboard popup

    private static void BuildLeaderboardPopup(PopupManager popups)
    {
        var view = Screen<LeaderboardPopupTavo>(popups, LeaderboardPopup.Content);
        var backdrop = UiKit.Button<VorButton>(view.Transform, "ModalClose", new Vector2(1200, 2000), UiPalette.Invisible, 0f);
        // The slot is asked at the moment of the tap, not while building, so a tap outside the
        // card closes the popup only while its close button is shown.
        backdrop.OnClick.AddListener(() => { if (view.CloseButton.IsShown) Nav.Popup?.Close(LeaderboardPopup.Content); });
        view._modalCloseButton = backdrop;
        // The card is 800 tall, so its top is at 400. The header, 84 tall and centred at 358, ends
        // exactly there.
        var card = Card(view.Transform, new Vector2(CardWidth, 800), new Vector2(0, -30)).Transform;
        UiKit.Panel(card, "Header", new Vector2(CardWidth, 84), UiPalette.Purple, 28f, new Vector2(0, 358));
        UiKit.Label(card, "Title", "Other/League", 38f, UiPalette.Label, new Vector2(260, 70), new Vector2(-90, 358)).Outlined(UiPalette.Outline);
        view._moneyIndicator = Money(card, new Vector2(120, 358));
        CloseButton(view.CloseButton, card);

        // Tabs reach from 254 to 310, just under the header's lower edge at 316, and the pages
        // below reach from -357 to 253. Changing one of these heights means moving its neighbours
        // too.
        var tabs = UiKit.Rect(card, "Tabs", new Vector2(ListWidth, 56), new Vector2(0, 282));
        var pages = UiKit.Rect(card, "Pages", new Vector2(ListWidth, 610), new Vector2(0, -52));
        var control = card.GameObject.AddComponent<TabControl>();
        control._tabContainer = tabs;
        control._panelContainer = pages;
        tabs.GameObject.AddComponent<CorToggleGroup>();
        // The templates are children of the card rather than of the tab and panel containers, so
        // those containers start out empty.
        control._tabTemplate = TabTemplate(card);
        view._tabControl = control;
        view._pageTemplate = PageTemplate<LeaderboardElementTavo>(card);
    }

    /// <summary>The leaderboards as a carousel page under <paramref name="parent"/> (hidden until its host shows it).</summary>
    public static LeaderboardCarouselElement CarouselPage(Transform parent)
    {
        var root = UiKit.Rect(parent, "LeaderboardCarouselPage", new Vector2(CardWidth, 720));
        root.GameObject.SetActive(false);
        var card = Card(root, new Vector2(CardWidth, 700)).Transform;
        var tabs = UiKit.Rect(card, "Tabs", new Vector2(ListWidth, 56), new Vector2(0, 318));
        var pages = UiKit.Rect(card, "Pages", new Vector2(ListWidth, 610), new Vector2(0, -24));
        var control = card.GameObject.AddComponent<TabControl>();
        control._tabContainer = tabs;
        control._panelContainer = pages;
        tabs.GameObject.AddComponent<CorToggleGroup>();
        control._tabTemplate = TabTemplate(card);
        // The element goes on the root, not on the card, because the root is the object its host
        // shows and hides.
        var carousel = root.GameObject.AddComponent<LeaderboardCarouselElement>();
        carousel._myPageRect = root;
        carousel._tabControl = control;
        carousel._pageTemplate = PageTemplate<LeaderboardElementOrdel_>(card);
        return carousel;
    }

    /// <summary>
    /// Makes one inactive tab with empty text. The background image serves both as the toggle's
    /// target graphic and as the image the tab tints, so both act on the same panel.
    /// </summary>
    private static TabItem TabTemplate(Transform parent)
    {
        var bg = UiKit.Panel(parent, "TabTemplate", new Vector2(150, 52), UiPalette.Gray, 20f);
        var toggle = bg.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        // the active tab cannot be tapped: it keeps its own look rather than the greyed one of a disabled button
        toggle.Colors.DisabledColor = toggle.Colors.NormalColor;
        var text = UiKit.PlainLabel(bg.Transform, "Label", "", 28f, UiPalette.Label, new Vector2(140, 46)).Outlined(UiPalette.Outline);
        var tab = bg.GameObject.AddComponent<TabItem>();
        tab.BackgroundImage = bg;
        tab.HasTabBGImage = true;
        // With ColorTint the two background colours set below are what tell the active tab from
        // the passive ones.
        tab.BackgroundOptions = TabItem.TransitionOptions.ColorTint;
        tab.ActiveTabBGColor = UiPalette.Header;
        tab.PassiveTabBGColor = UiPalette.Gray;
        tab.TabText = text;
        tab.HasTabText = true;
        tab.ActiveFontSize = 30;
        tab.PassiveFontSize = 26;
        tab.ActiveFontColor = UiPalette.Label;
        tab.PassiveFontColor = UiPalette.Label;
        bg.GameObject.SetActive(false);
        return tab;
    }

    /// <summary>
    /// Builds one inactive page for either host; T decides how the headers are wired and which zone
    /// cell is used. The 610 of height is shared out from the top: headers end at 305, the list
    /// spans -267 to 263, and the timer ends at -305.
    /// </summary>
    private static T PageTemplate<T>(Transform parent) where T : LeaderboardElementTavo, new()
    {
        var page = UiKit.Rect(parent, "PageTemplate", new Vector2(ListWidth, 610));
        var element = page.GameObject.AddComponent<T>();

        var top = UiKit.Rect(page, "Top", new Vector2(ListWidth, 44), new Vector2(0, 283));
        UiKit.Label(top, "Rank", "Other/Rank", 20f, UiPalette.InkSoft, new Vector2(70, 36), new Vector2(-205, 0));
        UiKit.Label(top, "Player", "LeagueTexts/Player", 20f, UiPalette.InkSoft, new Vector2(120, 36), new Vector2(-80, 0));
        // For the carousel type the score and reward labels are plain and empty, and the three
        // header fields of the base class stay unset by this method. Code that handles both page
        // types must not count on those fields.
        if (element is LeaderboardElementOrdel_ carousel)
        {
            // the carousel's page writes its own column headers
            carousel._scoreText = UiKit.PlainLabel(top, "Score", "", 20f, UiPalette.InkSoft, new Vector2(90, 36), new Vector2(105, 0));
            carousel._rewardsText = UiKit.PlainLabel(top, "Reward", "", 20f, UiPalette.InkSoft, new Vector2(90, 36), new Vector2(195, 0));
        }
        else
        {
            element._scoreHeader = UiKit.Label(top, "Score", "Other/Score", 20f, UiPalette.InkSoft, new Vector2(90, 36), new Vector2(105, 0)).GameObject;
            element._rewardHeader = UiKit.Label(top, "Reward", "LeagueTexts/RewardText", 20f, UiPalette.InkSoft, new Vector2(90, 36), new Vector2(195, 0)).GameObject;
            // This header takes nearly the same place as the reward header, 180 against 195, so
            // the two must not show together. It stands over the score of a cell without reward,
            // which is also at 180, while the score header at 105 goes with the rewarded cell,
            // whose score is at 112.
            element._lastColumnScoreHeader = UiKit.Label(top, "LastScore", "Other/Score", 20f, UiPalette.InkSoft, new Vector2(90, 36), new Vector2(180, 0)).GameObject;
        }
        var timer = UiKit.Panel(page, "Timer", new Vector2(200, 34), UiPalette.HudPill, 17f, new Vector2(0, -288));
        var remaining = timer.GameObject.AddComponent<RemainingTimeElement>();
        remaining._text = UiKit.PlainLabel(timer.Transform, "Time", "", 22f, UiPalette.Label, new Vector2(190, 30));
        element._topTextContainer = top.GameObject;
        element._remainingTimeElement = remaining;

        var listRect = UiKit.Rect(page, "List", new Vector2(ListWidth, 530), new Vector2(0, -2));
        // The rect mask clips rows to the list's area. The image added next is the list's
        // background, and SetMaskLooks later gives it its rounded sprite.
        listRect.GameObject.AddComponent<RectMask>();
        var mask = listRect.GameObject.AddComponent<Image>();
        mask.Color = UiPalette.Row;
        var content = UiKit.Create(listRect, "Content").Rect();
        var scroll = listRect.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Elastic;
        var view = listRect.GameObject.AddComponent<RecyclingListView>();
        view.Spacing = 4f;
        var wrapper = listRect.GameObject.AddComponent<LeaderboardScrollWrapper>();
        wrapper._scroller = view;
        // Pinned rows get the page as parent, outside the scrolled content and the rect mask, so a
        // pinned row neither scrolls away nor is clipped with the list.
        wrapper._pinParent = page;
        SetMaskLooks(wrapper, mask);
        element._scrollerController = wrapper;

        // The cells are hidden through this inactive holder and are not switched off themselves,
        // unlike the tab and page templates.
        var templates = UiKit.Rect(page, "Templates", new Vector2(ListWidth, RowHeight));
        element.Cell = PlayerCell<LeaderboardPlayerCellElementTavo>(templates, "Cell", withReward: false);
        element.LeagueCell = PlayerCell<LeaderboardPlayerCellElementTavoRewardedLeague>(templates, "LeagueCell", withReward: true);
        wrapper._zoneCell = element is LeaderboardElementOrdel_ ? ZoneCell<LeaderboardZoneCellElementOrdel>(templates) : ZoneCell(templates);
        // The wrapper begins with the plain cell; the rewarded league cell is held by the page
        // element alone at this point.
        wrapper._cellViewElement = element.Cell;
        templates.GameObject.SetActive(false);

        element._tryAgainText = UiKit.Label(page, "TryAgain", "LeagueTexts/TryAgain", 30f, UiPalette.InkSoft, new Vector2(400, 200));
        element._tryAgainText.GameObject.SetActive(false);
        page.GameObject.SetActive(false);
        return element;
    }

    /// <summary>The list's mask image and its looks: rounded all round, and flat along the edge a pinned own row covers.</summary>
    public static void SetMaskLooks(LeaderboardScrollWrapper list, Image mask)
    {
        // All three sprites get the same border of 18 on every side, so the corners keep their
        // size when the list swaps one look for another.
        var border = new Vector4(18, 18, 18, 18);
        list._maskImage = mask;
        list._defaultMaskSprite = Sprite.Load("Sprites/list_mask.png", border);
        list._snapMaskSprite = Sprite.Load("Sprites/list_mask_pinned_top.png", border);
        list._snapMaskSpriteReverse = Sprite.Load("Sprites/list_mask_pinned_bottom.png", border);
        mask.Sprite = list._defaultMaskSprite;
    }

    /// <summary>
    /// T and withReward must agree. The flag only makes room, by narrowing the name and moving the
    /// score left, while the reward widgets come from the type test further down. A rewarded T with
    /// false would put the score under the reward pill.
    /// </summary>
    public static T PlayerCell<T>(Transform parent, string name, bool withReward) where T : LeaderboardPlayerCellElementTavo, new()
    {
        var bg = UiKit.Panel(parent, name, new Vector2(ListWidth, RowHeight), UiPalette.Card, 16f);
        var button = bg.GameObject.AddComponent<VorButton>();
        button.TargetGraphic = bg;
        var cell = bg.GameObject.AddComponent<T>();
        cell._background = bg;
        cell._button = button;
        cell._rankText = UiKit.PlainLabel(bg.Transform, "Rank", "", 26f, UiPalette.Ink, new Vector2(60, 50), new Vector2(-207, 0));
        var avatar = UiKit.Panel(bg.Transform, "Avatar", new Vector2(48, 48), UiPalette.Avatars[0], 24f, new Vector2(-152, 0));
        cell._profilePicture = avatar;
        cell._profileInitial = UiKit.PlainLabel(avatar.Transform, "Initial", "", 26f, UiPalette.Label, new Vector2(44, 44)).Outlined(UiPalette.Outline, 2f);
        cell._flag = UiKit.Image(bg.Transform, "Flag", new Vector2(36, 24), new Vector2(-106, 0), Color.White);
        cell._flag.PreserveAspect = true;
        float nameWidth = withReward ? 150 : 210;
        // Half the width is added to -80 so that the left edge stays at -80 for both layouts. A
        // width of 150 gives centre -5 and ends at 70; a width of 210 gives centre 25 and ends at
        // 130.
        var nameText = UiKit.PlainLabel(bg.Transform, "Name", "", 24f, UiPalette.Ink, new Vector2(nameWidth, 50), new Vector2(-80 + nameWidth / 2, 0), TextAlign.MiddleLeft);
        // Names come from players, so markup characters in them are drawn as typed instead of
        // being read as formatting.
        nameText.RichText = false;
        cell._nameText = nameText;
        cell._scoreText = UiKit.PlainLabel(bg.Transform, "Score", "", 25f, UiPalette.Ink, new Vector2(90, 50), new Vector2(withReward ? 112 : 180, 0));
        if (cell is LeaderboardPlayerCellElementTavoRewardedLeague rewarded)
        {
            var pill = UiKit.Panel(bg.Transform, "Reward", new Vector2(84, 38), UiPalette.HudPill, 19f, new Vector2(196, 0));
            var coin = UiKit.Panel(pill.Transform, "Coin", new Vector2(26, 26), UiPalette.Coin, 13f, new Vector2(-26, 0));
            coin.RaycastTarget = false;
            rewarded._rewardText = UiKit.PlainLabel(pill.Transform, "Amount", "", 20f, UiPalette.Label, new Vector2(54, 34), new Vector2(13, 0));
            rewarded._rewardIndicator = pill.GameObject;
            // Lies exactly on the reward pill, with the same size and position, and both are
            // created active. The cell has to hide one of them when it is filled.
            rewarded._notRewarded = UiKit.Label(bg.Transform, "NotRewarded", "LeagueTexts/NotRewarded", 22f, UiPalette.InkSoft, new Vector2(84, 38), new Vector2(196, 0));
        }
        return cell;
    }

    public static LeaderboardZoneCellElement ZoneCell(Transform parent) => ZoneCell<LeaderboardZoneCellElement>(parent);

    /// <summary>
    /// Builds the band for the base zone cell or a derived one; the popup's page uses the base and
    /// the carousel's page the tinted one.
    /// </summary>
    public static T ZoneCell<T>(Transform parent) where T : LeaderboardZoneCellElement, new()
    {
        var bg = UiKit.Panel(parent, "ZoneCell", new Vector2(ListWidth, RowHeight), UiPalette.Green, 16f);
        var cell = bg.GameObject.AddComponent<T>();
        if (cell is LeaderboardZoneCellElementOrdel tinted)
        {
            // a light band with the zone's colour in its text and arrows
            tinted._promotionBackground = tinted._relegationBackground = UiPalette.Card;
            tinted._promotionColor = UiPalette.Green;
            tinted._relegationColor = UiPalette.Red;
        }
        cell._background = bg;
        cell._zoneText = UiKit.PlainLabel(bg.Transform, "Zone", "", 26f, UiPalette.Label, new Vector2(300, 50)).Outlined(UiPalette.Outline);
        // The visible arrow is the label's glyph. The cell's field holds an Image, so one is added
        // to the same object and made invisible to keep it from covering the glyph. Recolouring
        // that Image would draw a block over the arrow.
        cell._leftArrowImage = UiKit.PlainLabel(bg.Transform, "LeftArrow", "▲", 28f, UiPalette.Label, new Vector2(40, 40), new Vector2(-190, 0)).GameObject.AddComponent<Image>();
        cell._leftArrowImage.Color = UiPalette.Invisible;
        cell._rightArrowImage = UiKit.PlainLabel(bg.Transform, "RightArrow", "▲", 28f, UiPalette.Label, new Vector2(40, 40), new Vector2(190, 0)).GameObject.AddComponent<Image>();
        cell._rightArrowImage.Color = UiPalette.Invisible;
        return cell;
    }

    // ---------------------------------------------------------------- profile overlay

    private static void BuildProfileOverlay(OverlayManager overlays)
    {
        var view = Screen<LeaderboardProfileInfoOverlay>(overlays, LeaderboardProfileInfoOverlayParams.Content);
        var card = Card(view.Transform, new Vector2(400, 380)).Transform;
        UiKit.Panel(card, "Header", new Vector2(400, 80), UiPalette.Purple, 28f, new Vector2(0, 150));
        UiKit.Label(card, "Title", "Other/Profile", 34f, UiPalette.Label, new Vector2(260, 64), new Vector2(0, 150)).Outlined(UiPalette.Outline);
        CloseButton(view.CloseButton, card);
        // A radius of 60 on a panel of 120 makes a circle. The panel also carries the initial as
        // its child, so the two move together.
        view._avatar = UiKit.Panel(card, "Avatar", new Vector2(120, 120), UiPalette.Avatars[0], 60f, new Vector2(0, 40));
        view._initial = UiKit.PlainLabel(view._avatar.Transform, "Initial", "", 60f, UiPalette.Label, new Vector2(110, 110)).Outlined(UiPalette.Outline, 3f);
        // Overlaps the avatar's lower right edge and is created after it, so that it is drawn on
        // top.
        view._flag = UiKit.Image(card, "Flag", new Vector2(48, 32), new Vector2(60, -10), Color.White);
        var name = UiKit.PlainLabel(card, "Name", "", 32f, UiPalette.Ink, new Vector2(360, 50), new Vector2(0, -60));
        // As in the list cells, the name is shown literally, without reading markup.
        name.RichText = false;
        view._nameText = name;
        view._rankText = UiKit.PlainLabel(card, "Rank", "", 28f, UiPalette.InkSoft, new Vector2(160, 44), new Vector2(-80, -120));
        view._scoreText = UiKit.PlainLabel(card, "Score", "", 28f, UiPalette.Ink, new Vector2(160, 44), new Vector2(80, -120));
    }

    // ---------------------------------------------------------------- league reward popup

    private static void BuildRewardPopup(PopupManager popups)
    {
        var view = Screen<LeaderboardRewardPopup>(popups, LeagueRewardPopupParams.Content);
        var card = Card(view.Transform, new Vector2(440, 520)).Transform;
        UiKit.Panel(card, "Header", new Vector2(440, 92), UiPalette.Purple, 28f, new Vector2(0, 214));
        view._titleText = UiKit.PlainLabel(card, "Title", "", 34f, UiPalette.Label, new Vector2(340, 80), new Vector2(0, 214)).Outlined(UiPalette.Outline);
        CloseButton(view.CloseButton, card);
        view._messageText = UiKit.PlainLabel(card, "Message", "", 28f, UiPalette.Ink, new Vector2(380, 70), new Vector2(0, 120));
        var coin = UiKit.Panel(card, "BigCoin", new Vector2(120, 120), UiPalette.CoinEdge, 60f, new Vector2(0, 10));
        UiKit.Panel(coin.Transform, "Face", new Vector2(100, 100), UiPalette.Coin, 50f);
        UiKit.PlainLabel(coin.Transform, "Glyph", "$", 64f, UiPalette.CoinEdge, new Vector2(90, 90));
        view.amountText = UiKit.PlainLabel(card, "Amount", "", 52f, UiPalette.Ink, new Vector2(300, 70), new Vector2(0, -95));
        var element = UiKit.Rect(card, "SoftCurrency", new Vector2(200, 36), new Vector2(0, -140)).GameObject.AddComponent<CorRewardElement>();
        element._amountText = UiKit.PlainLabel(element.Transform, "Text", "", 22f, UiPalette.InkSoft, new Vector2(200, 34));
        // Elements are looked up by reward type, and soft currency is the one type given an
        // element here. Another type needs its own entry.
        view._elements[RewardTypes.SoftCurrency] = element;
        var claim = GameWidgets.Button(card, "ClaimButton", "Other/Claim", new Vector2(240, 76), UiPalette.Green, new Vector2(0, -205));
        claim.OnClick.AddListener(view.ConfirmAndClose);
        // Both fields point at the same button, so disabling or hiding it through one also affects
        // the other.
        view._button = claim;
        view._claimButton = claim;
        // The big coin on the card is also the transform handed to the coin animator below, so the
        // two must be kept the same if the coin is replaced.
        view._initialMoneyTransform = coin.Transform;
        // under the card: above it the counter would lie over the HUD's task card
        view._moneyIndicator = Money(view.Transform, new Vector2(0, -310));
        view._movingCoinAnimator = MovingCoinAnimator.Create(view.Transform, coin.Transform, null, 10);
    }

    // the plain reward popup: title, message, the amount of each reward type and the claim button
    private static void BuildPlainRewardPopup(PopupManager popups)
    {
        var view = Screen<CorRewardPopup>(popups, CorRewardPopupParams.Content);
        var card = Card(view.Transform, new Vector2(420, 420)).Transform;
        UiKit.Panel(card, "Header", new Vector2(420, 88), UiPalette.Purple, 28f, new Vector2(0, 166));
        view._titleText = UiKit.PlainLabel(card, "Title", "", 32f, UiPalette.Label, new Vector2(330, 76), new Vector2(0, 166)).Outlined(UiPalette.Outline);
        CloseButton(view.CloseButton, card);
        view._messageText = UiKit.PlainLabel(card, "Message", "", 26f, UiPalette.Ink, new Vector2(360, 60), new Vector2(0, 80));
        var element = UiKit.Panel(card, "SoftCurrency", new Vector2(220, 64), UiPalette.HudPill, 32f, new Vector2(0, -20)).GameObject.AddComponent<CorRewardElement>();
        var coin = UiKit.Panel(element.Transform, "Coin", new Vector2(44, 44), UiPalette.Coin, 22f, new Vector2(-76, 0));
        UiKit.PlainLabel(coin.Transform, "Glyph", "$", 28f, UiPalette.CoinEdge, new Vector2(40, 40));
        element._amountText = UiKit.PlainLabel(element.Transform, "Text", "", 30f, UiPalette.Label, new Vector2(150, 56), new Vector2(24, 0));
        // The row is inactive until a reward of this type is shown, so a reward without soft
        // currency leaves no empty pill.
        element.GameObject.SetActive(false);
        view._elements[RewardTypes.SoftCurrency] = element;
        var claim = GameWidgets.Button(card, "ClaimButton", "Other/Claim", new Vector2(240, 76), UiPalette.Green, new Vector2(0, -140));
        claim.OnClick.AddListener(view.ConfirmAndClose);
        view._claimButton = claim;
    }

    /// <summary>
    /// Developers' screens of the launch option: "LeaderboardPopup.Pinned" (2,500 earned, then the League list
    /// scrolled away from the own row, which is pinned), "LeaderboardPopup.Regional" (that tab), "PlayerInfoOverlay.Rival" (a rival's profile),
    /// "LeaderboardProgressPopup.Climb" (a climb of four places on the League board) and "LeagueRewardPopup.Claim" (a
    /// league reward claimed, its coins flying).
    /// </summary>
    public static bool OpenSceneScreen(string name)
    {
        if (!LeaderboardControllerTavo.HasInstance || Nav.Popup is null) return false;
        switch (name)
        {
            case "LeaderboardPopup.Pinned":
                // a gain first, so that the player has a row on the boards
                PlayerData.GainCurrency(2500, "House");
                return WithPopup(p =>
                {
                    // The first page can be read without a check because WithPopup calls back only
                    // when the popup has at least one page.
                    var list = p.Pages[0].Scroller;
                    if (list?.Scroller?.Scroller?.Content is not { } content) return;
                    // away from the own row: the top when it is far down, else the bottom
                    float far = MathF.Max(0, content.Size.Y - ((RectTransform)list.Transform).Rect.Height);
                    // A row takes 64 plus 4 of spacing, so the list shows just under eight. From
                    // index 9 on, the own row is out of sight at the top; for lower indexes the
                    // list goes to its bottom instead.
                    content.AnchoredPosition = new Vector2(0, list.PlayerIndex > 8 ? 0 : far);
                });
            case "LeaderboardPopup.Regional":
                // Does nothing when there is no second tab, though the call still reports true.
                return WithPopup(p => { if (p.Tabs?.Tabs.Count > 1) p.Tabs.Tabs[1].Toggle!.IsOn = true; });
            case "PlayerInfoOverlay.Rival":
                // Searches the cells the list currently has in use, skips zone rows and the own
                // row, and clicks the first rival as a tap would. With no such cell nothing opens.
                return WithPopup(p => p.Pages[0].Scroller?.Scroller?.ActiveCellViews.OfType<LeaderboardPlayerCellElement>().FirstOrDefault(c => !c.IsPlayer)?.OnClick());
            case "LeaderboardProgressPopup.Climb":
                var league = LeaderboardControllerTavo.Instance!.GetLeaderboardByMode((int)LeaderboardMode.League);
                if (league is null) return false;
                LeaderboardControllerTavo.Instance.GetLeaderboardData((ok, list) =>
                {
                    // At least 13 rows are needed, so that index 8 exists and a place five further
                    // on is still within the board.
                    if (!ok || list is not { Count: > 0 } || list[0].LeaderboardEntryData is not { Count: > 12 } rows) return;
                    var board = list[0];
                    // A negative index means the player is not on this board. The ninth row is
                    // then replaced in place by one for the player, which keeps that row's rank,
                    // score and flag so that the order still holds.
                    if (board.PlayerIndex < 0)
                    {
                        var r = rows[8];
                        rows[8] = new LeaderboardEntryModelTavo { PlayerId = VorGm.PlayerId, PlayerName = LeaderboardDataTavo.Instance.PlayerName, PlayerRank = r.PlayerRank, PlayerScore = r.PlayerScore, FlagSprite = (r as LeaderboardEntryModelTavo)?.FlagSprite };
                        board.PlayerIndex = 8;
                    }
                    // The index counts from 0, so index plus 5 is four places below the current
                    // rank: index 8 is rank 9 and gives 13. Near the end the row count caps it, so
                    // index 11 of 13 rows climbs just one place.
                    board.PlayerPreviousRank = Math.Min(rows.Count, board.PlayerIndex + 5);
                    // the start's consent prompt answered first, as a player does, so that the queue moves on
                    CoroutineController.DoAfterGivenTime(1f, () =>
                    {
                        if (Nav.Overlay?.ActiveView is not null) Nav.Overlay.Close();
                        Nav.Popup?.Register(new LeaderboardProgressPopupParams(board));
                    });
                }, false, [league.LeaderboardId]);
                // Reached without waiting for the board data, so true does not promise that the
                // popup will appear.
                return true;
            case "LeagueRewardPopup.Claim":
            {
                // a made-up reward would be merged into a real one waiting for the player, and claimed with it
                bool madeUp = false;
                // Both timers start now and share the madeUp flag. This one pushes the reward
                // after 1 second, and the one below claims it at 2.5, which gives the popup a
                // second and a half to open.
                CoroutineController.DoAfterGivenTime(1f, () =>
                {
                    if (Nav.Overlay?.ActiveView is not null) Nav.Overlay.Close();
                    if (CorRewardsController.HasRewards())
                    {
                        Log.Warning("--open LeagueRewardPopup.Claim: a real league reward is waiting; it is left for the player to claim.");
                        return;
                    }
                    madeUp = true;
                    // The reward value is itself JSON text stored as a string inside the outer
                    // JSON, hence the doubly escaped quotes. The push comes before NotifyRewards
                    // so that there is a reward to announce.
                    CorRewardsController.Rewards.PushRewardData("[{\"sourceType\":1,\"sourceId\":990001,\"reward\":\"{\\\"mode\\\":2,\\\"rank\\\":3,\\\"soft\\\":1234.6}\"}]");
                    CorRewardsController.NotifyRewards();
                });
                CoroutineController.DoAfterGivenTime(2.5f, () =>
                {
                    // Claims only what was pushed above, and only if the league reward popup is
                    // the active one by then; otherwise the cast gives null and the reward stays
                    // unclaimed.
                    if (madeUp) (Nav.Popup?.ActivePopupView as LeaderboardRewardPopup)?.ConfirmAndClose();
                });
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Opens the leaderboard popup after 1 second and runs the callback at 2.5, when the popup has
    /// had time to open and make its pages. If it is not active or has no pages by then, the
    /// callback is dropped without a retry. The result is always true, so that the cases above can
    /// return it directly.
    /// </summary>
    private static bool WithPopup(Action<LeaderboardPopup> then)
    {
        CoroutineController.DoAfterGivenTime(1f, () => Nav.Popup?.Register(new PopupParams(LeaderboardPopup.Content, NavigationType.Stack)));
        CoroutineController.DoAfterGivenTime(2.5f, () =>
        {
            if (Nav.Popup?.ActivePopupView is LeaderboardPopup { Pages.Count: > 0 } p) then(p);
        });
        return true;
    }
}
