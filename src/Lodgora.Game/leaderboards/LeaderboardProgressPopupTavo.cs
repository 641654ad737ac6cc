/*
 * Shows the popup in which a player's league row moves to its new rank, and builds its whole
 * widget tree in code. Build must run first, since it registers the view under Content and fills
 * the fields that the other methods use. Open then hands the board to the element through Set, and
 * OnOpened starts the movement through Animate, which does nothing unless Set accepted the board.
 * Closing comes either from the element after the movement or from a tap on the backdrop.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The rank-progress popup ("LeaderboardProgressPopup"): shown after a climb, it closes itself a few seconds later.</summary>
public class LeaderboardProgressPopupTavo : PopupView
{
    public const string Content = LeaderboardProgressPopupParams.Content;

    [SerializeField] public LeaderboardProgressElement? _element;
    [SerializeField] public VorButton? _modalCloseButton;

    public LeaderboardProgressElement? Element => _element;
    public VorButton? ModalCloseButton => _modalCloseButton;

    public void OnModalClose()
    {
        // Closes only while this popup is the active one, so a tap has no effect when another
        // popup is the one in front.
        if (GameObject.ActiveInHierarchy && Nav.Popup?.ActivePopupView == this) Nav.Popup.Close(Content);
    }

    public override void Open(PopupParams parameters)
    {
        if (_modalCloseButton is not null) _modalCloseButton.GameObject.SetActive(true);
        base.Open(parameters);
        // Set refuses a board with no rows or with PlayerIndex outside them, and the later Animate
        // call then returns at once.
        if (parameters is LeaderboardProgressPopupParams { LeaderboardData: { } data }) _element?.Set(data);
    }

    public override void OnOpened()
    {
        base.OnOpened();
        // The popup can be closed or destroyed during the wait for the physics step, hence the
        // checks. Animate then waits for one more step of its own before it reloads the list.
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            if (Alive(this) && GameObject.ActiveInHierarchy) _element?.Animate();
        });
    }

    public override void Close()
    {
        if (_modalCloseButton is not null) _modalCloseButton.GameObject.SetActive(false);
        base.Close();
    }

    public static void Build(PopupManager popups)
    {
        var rt = UiKit.Full(popups.Transform, Content);
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<LeaderboardProgressPopupTavo>();
        popups.AddDefinition(Content, view);
        var backdrop = UiKit.Full(rt, "Backdrop");
        backdrop.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        view._modalCloseButton = backdrop.GameObject.AddComponent<VorButton>();
        view._modalCloseButton.OnClick.AddListener(view.OnModalClose);
        var edge = UiKit.Panel(rt, "CardEdge", new Vector2(508, 610), UiPalette.CardEdge, 32f);
        // Takes the taps that land on the card, which would otherwise reach the backdrop behind it
        // and close the popup.
        edge.RaycastTarget = true;
        var card = UiKit.Panel(edge.Transform, "Card", new Vector2(500, 600), UiPalette.Card, 28f, new Vector2(0, 3)).Transform;
        UiKit.Panel(card, "Header", new Vector2(500, 84), UiPalette.Purple, 28f, new Vector2(0, 258));
        UiKit.Label(card, "Title", "LeagueTexts/LeagueText", 38f, UiPalette.Label, new Vector2(300, 70), new Vector2(0, 258)).Outlined(UiPalette.Outline);
        var b = GameWidgets.CloseButton(card);
        view.CloseButton.Button = b.GameObject;
        view.CloseButton.Click = b.OnClick;
        b.GameObject.SetActive(false);
        var element = card.GameObject.AddComponent<LeaderboardProgressElementTavo>();
        element._rankText = UiKit.PlainLabel(card, "RankText", "", 30f, UiPalette.Ink, new Vector2(440, 50), new Vector2(0, 185));
        var listRect = UiKit.Rect(card, "List", new Vector2(LeaderboardScreensBuilder.ListWidth, 400), new Vector2(0, -40));
        listRect.GameObject.AddComponent<RectMask>();
        var mask = listRect.GameObject.AddComponent<Image>();
        mask.Color = UiPalette.Row;
        var content = UiKit.Create(listRect, "Content").Rect();
        var scroll = listRect.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var list = listRect.GameObject.AddComponent<RecyclingListView>();
        list.Spacing = 4f;
        var wrapper = listRect.GameObject.AddComponent<LeaderboardScrollWrapper>();
        wrapper._scroller = list;
        wrapper._pinParent = (RectTransform)card;
        LeaderboardScreensBuilder.SetMaskLooks(wrapper, mask);
        var templates = UiKit.Rect(card, "Templates", new Vector2(LeaderboardScreensBuilder.ListWidth, LeaderboardScreensBuilder.RowHeight));
        element._cellElement = LeaderboardScreensBuilder.PlayerCell<LeaderboardPlayerCellElementTavoRewardedLeague>(templates, "Cell", true);
        wrapper._zoneCell = LeaderboardScreensBuilder.ZoneCell(templates);
        wrapper._cellViewElement = element._cellElement;
        templates.GameObject.SetActive(false);
        element.Scroller = wrapper;
        // the stand-alone row that enters from just outside the list when the old place is off screen
        element._dummyCellDefaultPositionUp = UiKit.Rect(card, "DummyUp", new Vector2(10, 10), new Vector2(0, -40 + 200 + LeaderboardScreensBuilder.RowHeight / 2));
        // The list is 400 high around y -40, so its edges lie at 160 and -240, and half a row more
        // puts the copy just past an edge. FarDistanceAnimation starts from DummyDown on a climb
        // and from DummyUp on a fall.
        element._dummyCellDefaultPositionDown = UiKit.Rect(card, "DummyDown", new Vector2(10, 10), new Vector2(0, -40 - 200 - LeaderboardScreensBuilder.RowHeight / 2));
        var dummy = LeaderboardScreensBuilder.PlayerCell<LeaderboardPlayerCellElementTavoRewardedLeague>(card, "DummyRow", true);
        // MoveCells uses this height plus the list spacing as the distance an overtaken row gives
        // way, so it must match the list's rows: a height of 64 with spacing 4 would give 68.
        dummy.Rect.SizeDelta = new Vector2(LeaderboardScreensBuilder.ListWidth, LeaderboardScreensBuilder.RowHeight);
        dummy.GameObject.SetActive(false);
        element._dummyPlayerCelElement = dummy;
        element._remainingTimeText = UiKit.PlainLabel(card, "RemainingTime", "", 24f, UiPalette.Ink, new Vector2(440, 36), new Vector2(0, -262));
        view._element = element;
    }
}
