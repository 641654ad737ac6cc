/*
 * Builds the whole level-end panel in code and hands the parts to its view. BuildPanel creates the
 * top band, the ladder, the emoji, the ad layout, the plain layout and the coin animator, then
 * passes them on in one SetParts call. Both layouts, the ladder and the emoji exist side by side;
 * the panel picks among them at its first opening. BuildLadder and BuildEmoji return their roots
 * switched off for that reason.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Builds the level-end panel with its gauge, emoji and league ladder, registered as "GameOverPanel".</summary>
public static class GameOverScreensBuilder
{
    /// <summary>
    /// An odd count keeps a row in the exact middle of the ladder's window.
    /// </summary>
    public const int Rows = 5;
    public static readonly Vector2 RowSize = new(400, LeaderboardCompetitorsFrame.CompetitorElementHeight);
    public static readonly Color Backdrop = Color.Hex("#1E2A3AE6");
    public static readonly Color PlayerRow = Color.Hex("#FFE7A8");

    /// <summary>The four leagues of the ladder, from the first up.</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<LeagueData> Leagues =
    [
        new("BRONZE", 50, 8, 15),
        new("SILVER", 100, 10, 20),
        new("GOLD", 200, 15, 30),
        new("DIAMOND", 500, 20, 40),
    ];

    /// <summary>The gauge's segments, left to right.</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<int> Multipliers = [2, 3, 5, 3, 2];

    /// <summary>
    /// Registers the view under its content type and returns it filled, ready for a first Open.
    /// </summary>
    public static GameOverPanel BuildPanel(PanelManager panels)
    {
        var rt = UiKit.Full(panels.Transform, GameContentTypes.GameOverPanel);
        // The root is switched off before the view is added, so the panel isn't shown while it is
        // being built.
        rt.GameObject.SetActive(false);
        UiKit.Panel(rt, "Backdrop", new Vector2(2000, 3000), Backdrop, 0f);
        var view = rt.GameObject.AddComponent<GameOverPanel>();
        panels.AddDefinition(GameContentTypes.GameOverPanel, view);

        // the top band: the result and the money counter
        var top = UiKit.Rect(rt, "TopArea", new Vector2(540, 140), GameOverPanel.TopAreaClosedPosition, new Vector2(0.5f, 1f));
        // With the pivot on its top edge, the 140-high band lies wholly above its anchor at the
        // parked Y of 225, its lower edge at 85, and hangs down from it once Y reaches 0.
        top.Pivot = new Vector2(0.5f, 1f);
        var pill = UiKit.Rect(top, "CurrencyElement", new Vector2(180, 56), new Vector2(166, 34));
        var pillFace = UiKit.Panel(pill, "Pill", new Vector2(180, 56), UiPalette.HudPill, 28f);
        pillFace.RaycastTarget = false;
        var icon = UiKit.Panel(pillFace.Transform, "Icon", new Vector2(48, 48), UiPalette.Green, 24f, new Vector2(-62, 0));
        UiKit.PlainLabel(icon.Transform, "Glyph", "$", 28f, UiPalette.Label, new Vector2(44, 44)).Outlined(UiPalette.Outline);
        var amount = UiKit.PlainLabel(pillFace.Transform, "Amount", "0", 30f, UiPalette.Label, new Vector2(110, 48), new Vector2(24, 0)).Outlined(UiPalette.Outline);
        var counter = pill.GameObject.AddComponent<CurrencyElement>();
        counter.CurrencyText = amount;
        var message = UiKit.PlainLabel(top, "LevelCompleteMessage", "", 34f, UiPalette.Coin, new Vector2(300, 96), new Vector2(-60, -14)).Outlined(UiPalette.Outline, 3f);

        var table = BuildLadder(rt);
        var words = UiKit.Rect(rt, "SuccessWords", new Vector2(400, 90), new Vector2(0, 250)).GameObject.AddComponent<SuccessWordsElement>();
        words.SetWord(UiKit.PlainLabel(words.Transform, "Word", "", 56f, UiPalette.Coin, new Vector2(400, 90)).Outlined(UiPalette.Outline, 4f));
        var (emojiArea, rays, emoji) = BuildEmoji(rt);

        // the ad layout: gauge, amount and the video claim
        var adRoot = UiKit.Rect(rt, "AdGroup", new Vector2(540, 420), new Vector2(0, -200));
        var multiplierArea = UiKit.Panel(adRoot, "MultiplierArea", new Vector2(460, 70), UiPalette.Card, 22f, new Vector2(0, 120));
        var fields = new GameOverPanel.MultiplierField[Multipliers.Length];
        // Five multipliers share 440 units, so each gets 88.
        float segment = 440f / Multipliers.Length;
        for (int i = 0; i < Multipliers.Length; i++)
        {
            // The colour follows the value: 5 and up is red, 3 and 4 take the header colour, and
            // less is green.
            var color = Multipliers[i] >= 5 ? UiPalette.Red : Multipliers[i] >= 3 ? UiPalette.Header : UiPalette.Green;
            // Centres fall at −176, −88, 0, 88 and 176, symmetric about the middle of the bar.
            // Each face is 82 wide, 6 less than its share, which leaves a gap between neighbours.
            var f = UiKit.Panel(multiplierArea.Transform, "Field" + i, new Vector2(segment - 6, 54), color, 14f, new Vector2(-220 + segment * (i + 0.5f), 0));
            f.RaycastTarget = false;
            var label = UiKit.PlainLabel(f.Transform, "Text", "", 30f, UiPalette.Label, new Vector2(segment - 10, 50)).Outlined(UiPalette.Outline);
            // a segment counts from its right edge: the gauge reads the first segment right of it
            var edge = UiKit.Rect(f.Transform, "RightEdge", Vector2.Zero, new Vector2((segment - 6) / 2f, 0));
            // The field holds the edge marker, not the face, because MultiplierAt compares
            // positions. The markers sit 41 right of the centres, at −135, −47, 41, 129 and 217,
            // so a needle at 0 reads the third segment, x5. The label stays empty until SetUp
            // writes the multiplier into it.
            fields[i] = new GameOverPanel.MultiplierField(edge, label, Multipliers[i]);
        }
        var gauge = UiKit.Rect(multiplierArea.Transform, "MultiplierGauge", new Vector2(24, 96), new Vector2(-214, 0));
        var needle = UiKit.Panel(gauge, "Needle", new Vector2(10, 92), UiPalette.Ink, 5f);
        needle.RaycastTarget = false;
        UiKit.PlainLabel(gauge, "Tip", "▼", 28f, UiPalette.Ink, new Vector2(30, 30), new Vector2(0, 58));
        // The sweep ends at −214 and 214, just inside the outer faces, which reach ±217. At the
        // right end the last marker, at 217, is still to the right of the needle, so x2 is read
        // there.
        var gaugeStart = UiKit.Rect(multiplierArea.Transform, "GaugeStart", Vector2.Zero, new Vector2(-214, 0));
        var gaugeEnd = UiKit.Rect(multiplierArea.Transform, "GaugeEnd", Vector2.Zero, new Vector2(214, 0));
        var adAmountArea = UiKit.Rect(adRoot, "EarnedAmountArea", new Vector2(400, 70), new Vector2(0, 40));
        var adEarned = UiKit.PlainLabel(adAmountArea, "EarnedAmount", "+0", 52f, UiPalette.Coin, new Vector2(400, 70)).Outlined(UiPalette.Outline, 3f);
        var adClaim = GameWidgets.Button(adRoot, "ClaimButton", "", new Vector2(320, 88), UiPalette.Green, new Vector2(0, -60));
        UiKit.PlainLabel(adClaim.Transform, "Icon", "▶", 30f, UiPalette.Label, new Vector2(40, 40), new Vector2(-120, 0)).Outlined(UiPalette.Outline);
        UiKit.Label(adClaim.Transform, "Label", "Other/Claim", 30f, UiPalette.Label, new Vector2(140, 40), new Vector2(-40, 0)).Outlined(UiPalette.Outline);
        var multiplied = UiKit.PlainLabel(adClaim.Transform, "MultipliedAmount", "0", 32f, UiPalette.Coin, new Vector2(120, 44), new Vector2(84, 0)).Outlined(UiPalette.Outline, 2.5f);
        // The gate sits on the claim button itself; the panel passes the reason set here back to
        // it when it asks for a video.
        var gate = adClaim.GameObject.AddComponent<RewardedButtonBehaviour>();
        gate.RewardedButton = adClaim;
        gate.Reason = "LevelEnd";
        // Placed at the same point as the amount above, so the coins fly out of the number being
        // paid.
        var adCoinStart = UiKit.Rect(adRoot, "InitialCoinTransform", Vector2.Zero, new Vector2(0, 40));
        // Several neighbouring arguments share the type RectTransform, so a swap would compile:
        // gauge, start, end and coin origin must keep this order.
        var adGroup = new GameOverPanel.AdGroup(multiplierArea.Rect(), adAmountArea, adRoot.GameObject, adEarned, adClaim, gauge, gaugeStart, gaugeEnd, adCoinStart);

        // the plain layout
        var plainRoot = UiKit.Rect(rt, "NonAdGroup", new Vector2(540, 300), new Vector2(0, -220));
        var plainAmountArea = UiKit.Rect(plainRoot, "EarnedAmountArea", new Vector2(400, 70), new Vector2(0, 60));
        var plainEarned = UiKit.PlainLabel(plainAmountArea, "EarnedAmount", "+0", 52f, UiPalette.Coin, new Vector2(400, 70)).Outlined(UiPalette.Outline, 3f);
        var plainClaim = GameWidgets.Button(plainRoot, "ClaimButton", "Other/Claim", new Vector2(300, 84), UiPalette.Green, new Vector2(0, -40));
        // The plain layout's own coin origin, again at the height of its amount.
        var plainCoinStart = UiKit.Rect(plainRoot, "InitialCoinTransform", Vector2.Zero, new Vector2(0, 60));
        var plainGroup = new GameOverPanel.NonAdGroup(plainAmountArea, plainRoot.GameObject, plainClaim, plainEarned, plainCoinStart);

        // Hangs from the panel root and not from the ad layout, so switching layouts doesn't hide
        // it; SetUp sets its visibility separately.
        var reject = GameWidgets.Button(rt, "RejectButton", "Other/NoThanks", new Vector2(220, 56), UiPalette.Gray, new Vector2(0, -380), 26f);
        // The ad layout's origin is only the first setting; SetUp replaces it with the origin of
        // the layout in use. The coins fly to the money pill.
        var coins = MovingCoinAnimator.Create(rt, adCoinStart, pill);

        view.SetParts(gate, Sprite.Load("Sprites/emoji_happy.png"), Sprite.Load("Sprites/emoji_sad.png"), fields, top, pill, emojiArea,
            message, rays, emoji, coins, reject, multiplied, adGroup, plainGroup, table);
        return view;
    }

    /// <summary>
    /// Returns the area, the rays and the face separately because the panel handles each
    /// differently: it grows the area, turns the rays and swaps the face's sprite.
    /// </summary>
    private static (RectTransform Area, GameObject Rays, Image Emoji) BuildEmoji(RectTransform parent)
    {
        var area = UiKit.Rect(parent, "EmojiArea", new Vector2(300, 300), new Vector2(0, 150));
        var rays = UiKit.Image(area, "EmojiBackground", new Vector2(300, 300), Vector2.Zero, Color.White);
        rays.Sprite = Sprite.Load("Sprites/rays.png");
        rays.RaycastTarget = false;
        // No sprite is loaded here, since UpdateEmoji picks the happy or sad one by the result.
        var emoji = UiKit.Image(area, "Emoji", new Vector2(170, 170), Vector2.Zero, Color.White);
        emoji.RaycastTarget = false;
        // Stays off unless SetUp finds the ladder inactive or missing.
        area.GameObject.SetActive(false);
        return (area, rays.GameObject, emoji);
    }

    /// <summary>
    /// Builds the league badges, the league title and a window of rows, then joins them in a table
    /// element. The children come first because each SetParts call takes finished parts.
    /// </summary>
    private static LeaderboardTableElement BuildLadder(RectTransform parent)
    {
        var root = UiKit.Panel(parent, "LeaderboardTable", new Vector2(460, 400), UiPalette.Card, 28f, new Vector2(0, 165));
        var badges = new LeaderboardLeagueIndicatorElement[Leagues.Length];
        var goldCup = Sprite.Load("Sprites/cup_gold.png");
        var greyCup = Sprite.Load("Sprites/cup_grey.png");
        for (int i = 0; i < Leagues.Length; i++)
        {
            // Four badges at x −150, −50, 50 and 150 are centred on the card; another number of
            // leagues would need a new start or step.
            var holder = UiKit.Rect(root.Transform, "League" + i, new Vector2(72, 72), new Vector2(-150 + i * 100, 152));
            var frame = UiKit.Panel(holder, "OuterFrame", new Vector2(84, 84), UiPalette.Purple, 42f);
            var back = UiKit.Panel(holder, "Background", new Vector2(74, 74), Color.Hex("#E9DAFF"), 37f);
            var off = UiKit.Image(holder, "DisabledCup", new Vector2(56, 56), Vector2.Zero, Color.White);
            // Both cups are placed on the same spot, grey for disabled and gold for enabled, and
            // handed to the badge together.
            off.Sprite = greyCup;
            var on = UiKit.Image(holder, "EnabledCup", new Vector2(56, 56), Vector2.Zero, Color.White);
            on.Sprite = goldCup;
            foreach (var g in new Image[] { back, frame, off, on }) g.RaycastTarget = false;
            var badge = holder.GameObject.AddComponent<LeaderboardLeagueIndicatorElement>();
            badge.LeagueName = Leagues[i].LeagueName;
            badge.SetParts(back, frame, off, on);
            badges[i] = badge;
        }
        var leagueText = UiKit.PlainLabel(root.Transform, "LeagueText", "", 30f, UiPalette.Purple, new Vector2(400, 34), new Vector2(0, 98)).Outlined(UiPalette.Outline, 1.5f);

        var window = UiKit.Panel(root.Transform, "Window", new Vector2(430, 2 * LeaderboardCompetitorsFrame.BottomToTopTransferringGap - 8), UiPalette.Row, 18f, new Vector2(0, -64));
        // Clips the rows to the window, so those that reach beyond its edge are cut off there.
        window.GameObject.AddComponent<RectMask>();
        var database = window.GameObject.AddComponent<LeaderboardDatabase>();
        database.CountryFlags = CountryFlagsContainer.FromContent();
        var firstFrame = Sprite.Load("Sprites/frame_gold.png", new Vector4(5, 5, 5, 5));
        var otherFrame = Sprite.Load("Sprites/frame_blue.png", new Vector4(5, 5, 5, 5));
        var rows = new LeaderboardCompetitorElement[Rows];
        for (int i = 0; i < Rows; i++)
        {
            // Rows / 2 is a whole-number division, giving 2 for five rows, so the rows sit at 2,
            // 1, 0, −1 and −2 steps: the first on top and the third in the middle.
            float y = (Rows / 2 - i) * LeaderboardCompetitorsFrame.OneUnitMovementAmount;
            var row = UiKit.Rect(window.Transform, "Competitor" + i, RowSize, new Vector2(0, y));
            row.GameObject.AddComponent<Canvas>();
            // Eight units larger than the row each way, so 4 show on every side as a border.
            var frame = UiKit.Image(row, "OuterFrame", RowSize + new Vector2(8, 8), Vector2.Zero, Color.White);
            var background = UiKit.Panel(row, "Background", RowSize, UiPalette.Card, 14f);
            var rank = UiKit.PlainLabel(row, "Position", "#1", 26f, UiPalette.Ink, new Vector2(90, 40), new Vector2(-145, 0));
            var flag = UiKit.Image(row, "Flag", new Vector2(42, 28), new Vector2(-70, 0), Color.White);
            var name = UiKit.PlainLabel(row, "Name", "", 26f, UiPalette.Ink, new Vector2(220, 40), new Vector2(70, 0), TextAlign.MiddleLeft);
            foreach (var g in new Graphic[] { background, frame, rank, flag, name }) g.RaycastTarget = false;
            frame.GameObject.SetActive(false);
            var element = row.GameObject.AddComponent<LeaderboardCompetitorElement>();
            element.SetParts(name, rank, background, frame, flag, firstFrame, otherFrame);
            element.PlayerColor = PlayerRow;
            element.RivalColor = UiPalette.Card;
            rows[i] = element;
        }
        var competitors = window.GameObject.AddComponent<LeaderboardCompetitorsFrame>();
        // The rows are passed in top-to-bottom order, as built by the loop.
        competitors.SetParts(database, rows);
        var table = root.GameObject.AddComponent<LeaderboardTableElement>();
        // ToArray makes a copy, so the table can't alter the shared league list.
        table.SetParts(competitors, badges, leagueText, Leagues.ToArray());
        // SetUp switches the ladder on, and only then initialises it, when the leaderboard is
        // active.
        root.GameObject.SetActive(false);
        return table;
    }
}
