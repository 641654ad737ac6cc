using System.Collections;
using System.Globalization;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The climb on the League board: the list opens at the player's previous place, the player's row rises to the
/// new one while the rank counts down, then the list shows the new ranking.
/// </summary>
public class LeaderboardProgressElement : Component
{
    public const string AnimationKey = "AnimationCoroutine";
    public const float MoveDuration = 1.2f;

    [SerializeField] public LeaderboardScrollWrapper? _list;
    [SerializeField] public Text? _rankText;
    [SerializeField] public LeaderboardCellElementBase? _cell;

    private List<LeaderboardEntryModel?> _rows = new();
    private int _promotion = -1, _relegation = -1;
    public int FromIndex { get; private set; }
    public int ToIndex { get; private set; }
    public int ShownRank { get; private set; }
    public bool Animating { get; private set; }

    /// <summary>Shows the board from the previous place and starts the climb; the previous place is kept inside the rows.</summary>
    public void Initialize(LeaderboardParams data)
    {
        var rows = data.LeaderboardEntryData ?? new List<LeaderboardEntryModel>();
        if (rows.Count == 0 || data.PlayerIndex < 0 || _list is null) return;
        ToIndex = data.PlayerIndex;
        FromIndex = Math.Clamp(data.PlayerPreviousRank - 1, ToIndex, rows.Count - 1);
        // the rows as they were: the player's row back at its previous place
        var before = new List<LeaderboardEntryModel>(rows);
        var own = before[ToIndex];
        before.RemoveAt(ToIndex);
        before.Insert(FromIndex, own);
        _promotion = data.PromotionRank;
        _relegation = data.LeagueLevel == 1 ? -1 : data.RelegationRank;
        _list.Initialize(_cell!, before, FromIndex, true, _promotion, _relegation, false, false, true);
        _rows = new List<LeaderboardEntryModel?>(_list.Data);
        ShownRank = FromIndex + 1;
        WriteRank();
        LeaderboardControllerTavo.LeaderboardExpired -= OnExpired;
        LeaderboardControllerTavo.LeaderboardExpired += OnExpired;
        Animating = true;
        CoroutineController.StartCoroutine(Animate(rows), AnimationKey, true);
    }

    private static void OnExpired(Leaderboard board) { }

    private void WriteRank()
    {
        if (_rankText is not null) _rankText.Value = Localization.Get("LeagueTexts/RankUp", ("Rank", ShownRank.ToString(CultureInfo.InvariantCulture)));
    }

    private IEnumerator Animate(List<LeaderboardEntryModel> after)
    {
        yield return new WaitForSecondsRealtime(0.3f);
        float t = 0;
        int from = FromIndex + 1, to = ToIndex + 1;
        while (t < MoveDuration && Alive(this) && GameObject.ActiveInHierarchy)
        {
            yield return null;
            t += Time.UnscaledDeltaTime;
            int rank = (int)MathF.Round(from + (to - from) * MathF.Min(1f, t / MoveDuration));
            if (rank != ShownRank)
            {
                ShownRank = rank;
                WriteRank();
            }
        }
        Finish(after);
    }

    private void Finish(List<LeaderboardEntryModel> after)
    {
        if (!Alive(this)) return;
        Animating = false;
        ShownRank = ToIndex + 1;
        WriteRank();
        _list?.Initialize(_cell!, after, ToIndex, true, _promotion, _relegation, false, false, true);
        _list?.InitPlayerCellClone();
    }

    protected override void OnDisable()
    {
        Animating = false;
        if (World.HasCurrent)
        {
            LeaderboardControllerTavo.LeaderboardExpired -= OnExpired;
            if (CoroutineController.IsCoroutineRunning(AnimationKey)) CoroutineController.StopCoroutine(AnimationKey);
        }
    }
}

/// <summary>The game's element (the same behaviour).</summary>
public class LeaderboardProgressElementTavo : LeaderboardProgressElement
{
}

/// <summary>The rank-progress popup ("LeaderboardProgressPopup"): shown after a climb, it closes itself a few seconds later.</summary>
public class LeaderboardProgressPopupTavo : PopupView
{
    public const string Content = LeaderboardProgressPopupParams.Content;
    public const float CloseDelay = 4f;
    public const string CloseKey = "LeaderboardProgressPopupClose";

    [SerializeField] public LeaderboardProgressElement? _element;

    public LeaderboardProgressElement? Element => _element;

    public override void Open(PopupParams parameters)
    {
        base.Open(parameters);
        if (parameters is LeaderboardProgressPopupParams { LeaderboardData: { } data }) _element?.Initialize(data);
        // closes this popup only, and only while it is still the one shown
        CoroutineController.DoAfterGivenTime(CloseDelay + LeaderboardProgressElement.MoveDuration, () =>
        {
            if (Alive(this) && GameObject.ActiveInHierarchy && Nav.Popup?.ActivePopupView == this) Nav.Popup.Close(Content);
        }, CloseKey, true, true);
    }

    protected override void OnDisable()
    {
        if (World.HasCurrent && CoroutineController.IsCoroutineRunning(CloseKey)) CoroutineController.StopCoroutine(CloseKey);
    }

    public static void Build(PopupManager popups)
    {
        var rt = UiKit.Full(popups.Transform, Content);
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<LeaderboardProgressPopupTavo>();
        popups.AddDefinition(Content, view);
        var edge = UiKit.Panel(rt, "CardEdge", new Vector2(508, 610), UiPalette.CardEdge, 32f);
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
        listRect.GameObject.AddComponent<Image>().Color = UiPalette.Row;
        var content = UiKit.Create(listRect, "Content").Rect();
        var scroll = listRect.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var list = listRect.GameObject.AddComponent<RecyclingListView>();
        list.Spacing = 4f;
        var wrapper = listRect.GameObject.AddComponent<LeaderboardScrollWrapper>();
        wrapper._scroller = list;
        wrapper._pinParent = (RectTransform)card;
        var templates = UiKit.Rect(card, "Templates", new Vector2(LeaderboardScreensBuilder.ListWidth, LeaderboardScreensBuilder.RowHeight));
        element._cell = LeaderboardScreensBuilder.PlayerCell<LeaderboardPlayerCellElementTavoRewardedLeague>(templates, "Cell", true);
        templates.GameObject.SetActive(false);
        element._list = wrapper;
        view._element = element;
    }
}
