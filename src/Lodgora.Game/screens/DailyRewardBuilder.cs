/*
 * Builds the login calendar popup in code from the Days table. BuildPopup creates a hidden root,
 * registers its panel with the popup manager, lays out the frame and calls BuildCard once per
 * table entry, then hands the widgets to the panel. The cards get their amounts here, but their
 * day label, reward icon and status only when DailyRewardItemElement.Fill runs.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Builds the seven-day login calendar, registered with the popup manager as "DailyRewardPopup".</summary>
public static class DailyRewardBuilder
{
    /// <summary>
    /// Cards sit 150 apart across and 190 down, which leaves gaps of 12 and 14. Day seven's width
    /// of 438 is three cards and two gaps: 3 × 138 + 2 × 12. Change these numbers together.
    /// </summary>
    public static readonly Vector2 CardSize = new(138, 176);
    public static readonly Color Waiting = Color.Hex("#F6E8D2");
    public static readonly Color Today = Color.Hex("#FFE29A");

    /// <summary>The seven days: multiplier of the average reward (0: none) and tickets.</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<(int Money, int Tickets)> Days =
    [
        (1, 0), (2, 0), (0, 5), (3, 0), (2, 5), (4, 0), (5, 10),
    ];

    public static DailyRewardPanel BuildPopup(PopupManager popups)
    {
        var rt = UiKit.Full(popups.Transform, InGamePanel.DailyRewardPopup);
        // Switched off before the panel is added, so the popup stays hidden while it is being put
        // together.
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<DailyRewardPanel>();
        popups.AddDefinition(InGamePanel.DailyRewardPopup, view);
        var card = UiKit.Panel(rt, "Card", new Vector2(500, 770), UiPalette.Card, 32f);
        var c = card.Transform;
        var header = UiKit.Panel(c, "Header", new Vector2(500, 92), UiPalette.Header, 32f, new Vector2(0, -46), new Vector2(0.5f, 1f));
        UiKit.Label(header.Transform, "Title", "Other/DailyReward", 38f, UiPalette.Label, new Vector2(340, 76)).Outlined(UiPalette.Outline);
        var close = GameWidgets.RoundButton(c, "CloseButton", "X", 60f, UiPalette.Red, new Vector2(-26, -26), new Vector2(1f, 1f));

        var icons = new DailyRewardIconsDictionary
        {
            [DailyRewardType.Day1] = Sprite.Load("Sprites/coins_few.png"),
            [DailyRewardType.Day2] = Sprite.Load("Sprites/coins_few.png"),
            [DailyRewardType.Day3] = Sprite.Load("Sprites/ticket.png"),
            [DailyRewardType.Day4] = Sprite.Load("Sprites/coins_many.png"),
            [DailyRewardType.Day5] = Sprite.Load("Sprites/coins_many.png"),
            [DailyRewardType.Day6] = Sprite.Load("Sprites/coins_many.png"),
            [DailyRewardType.Day7] = Sprite.Load("Sprites/chest.png"),
        };
        var cards = UiKit.Rect(c, "Cards", new Vector2(460, 560), new Vector2(0, 4));
        for (int i = 0; i < Days.Length; i++)
        {
            bool last = i == Days.Length - 1;
            // Three cards to a row, counted from the top left: index 4 is column 1, row 1 and
            // lands at (0, 0). The last card would fall at the left of the third row, so it is
            // centred there instead.
            var pos = last ? new Vector2(0, -190) : new Vector2(-150 + (i % 3) * 150, 190 - (i / 3) * 190);
            BuildCard(cards, i, pos, last);
        }
        var claim = GameWidgets.Button(c, "ClaimButton", "Other/Claim", new Vector2(280, 76), UiPalette.Green, new Vector2(0, -326));
        var coins = MovingCoinAnimator.Create(rt, null, null, 10);
        var tickets = MovingCoinAnimator.Create(rt, null, null, 6, "▣");
        view.SetParts(icons, Sprite.Load("Sprites/ticket.png"), claim, close, coins, tickets, cards);
        return view;
    }

    private static void BuildCard(RectTransform parent, int index, Vector2 position, bool last)
    {
        var size = last ? new Vector2(438, CardSize.Y) : CardSize;
        var (money, tickets) = Days[index];
        var holder = UiKit.Rect(parent, "Day" + (index + 1), size, position);
        // Ten units larger than the face in both directions, so a rim of 5 shows on each side.
        // Neighbouring rims stay 2 units apart.
        var earned = UiKit.Panel(holder, "EarnedArea", size + new Vector2(10, 10), UiPalette.Coin, 24f);
        earned.RaycastTarget = false;
        var face = UiKit.Button<VorButton>(holder, "Face", size, Waiting, 20f);
        var title = UiKit.PlainLabel(face.Transform, "Title", "", 24f, UiPalette.Ink, new Vector2(size.X - 16, 30), new Vector2(0, size.Y / 2f - 22));
        var icon = UiKit.Image(face.Transform, "RewardIcon", new Vector2(78, 78), new Vector2(last ? -60 : 0, 4), Color.White);
        icon.RaycastTarget = false;
        // Leaves out a part that is zero and puts the gap only between two parts: (2, 5) gives "×2
        // +5 ▣", (0, 5) gives "+5 ▣" and (1, 0) gives "×1".
        string amount = (money > 0 ? "×" + money : "") + (money > 0 && tickets > 0 ? "  " : "") + (tickets > 0 ? "+" + tickets + " ▣" : "");
        UiKit.PlainLabel(face.Transform, "Amount", amount, 22f, UiPalette.Ink, new Vector2(size.X - 16, 30), new Vector2(0, -size.Y / 2f + 22));
        var claimed = UiKit.Panel(holder, "ClaimedArea", size, UiPalette.Ink.Alpha(0.45f), 20f);
        // The cover spans the whole face, so it must not take touches itself.
        claimed.RaycastTarget = false;
        var tick = UiKit.Panel(claimed.Transform, "Tick", new Vector2(64, 64), UiPalette.Green, 32f);
        UiKit.PlainLabel(tick.Transform, "Glyph", "✓", 42f, UiPalette.Label, new Vector2(60, 60)).Outlined(UiPalette.Outline);
        DailyRewardItemElement element;
        if (last)
        {
            // The last card shows two rewards, so it gets the derived element and a second icon at
            // +60, mirroring the first at −60.
            var seven = holder.GameObject.AddComponent<DaySevenItemElement>();
            var second = UiKit.Image(face.Transform, "SecondaryRewardIcon", new Vector2(78, 78), new Vector2(60, 4), Color.White);
            second.RaycastTarget = false;
            seven.SetSecondaryIcon(second);
            element = seven;
        }
        else element = holder.GameObject.AddComponent<DailyRewardItemElement>();
        element.SetParts((DailyRewardType)index, money, tickets, icon, title, earned.GameObject, claimed.GameObject, face);
    }
}
