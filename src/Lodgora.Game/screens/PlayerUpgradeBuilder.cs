/*
 * Assembles the character upgrade phone in code and returns its panel, closed and ready to open.
 * BuildPhone creates the canvas, frame, header and close button, has BuildRow make one element per
 * entry of Rows, and hands them all to the panel while its object is inactive. Activating the
 * object comes last, because that is when the panel starts listening.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Builds the character upgrade phone: one row per character upgrade.</summary>
public static class PlayerUpgradeBuilder
{
    public const int SortingOrder = 11;
    public static readonly Vector2 PhoneSize = new(500, 620);
    /// <summary>
    /// The key does three jobs in BuildRow: it names the row object, forms the "Other/" text term
    /// of its label and tells the element which upgrade it shows. A new entry needs a matching
    /// term, and room on the screen.
    /// </summary>
    public static readonly System.Collections.Immutable.ImmutableArray<(string Key, string Glyph)> Rows =
    [
        ("PlayerMovementSpeedUpgrade", "»"),
        ("PlayerPushPowerUpgrade", "⇥"),
        ("PlayerCleaningDurationUpgrade", "✧"),
    ];

    public static PlayerUpgradePanel BuildPhone()
    {
        var canvas = UiKit.ScreenCanvas("PlayerUpgrade Canvas", SortingOrder);
        var phoneRect = UiKit.Rect(canvas.Transform, "PlayerUpgradePhone", PhoneSize, new Vector2(0, -40));
        // Kept inactive until the parts and rows are set, since the base class calls Register as
        // soon as the object is active.
        phoneRect.GameObject.SetActive(false);
        var frame = UiKit.Panel(phoneRect, "Frame", PhoneSize, UiPalette.Ink, 44f);
        // Leaves 476 by 596 inside the frame, which is why the header is 476 wide.
        var screen = UiKit.Panel(frame.Transform, "Screen", PhoneSize - new Vector2(24, 24), UiPalette.Card, 34f);
        var s = screen.Transform;
        var header = UiKit.Panel(s, "Header", new Vector2(476, 84), UiPalette.Header, 34f, new Vector2(0, -42), new Vector2(0.5f, 1f));
        UiKit.Label(header.Transform, "Title", "Other/Upgrade", 36f, UiPalette.Label, new Vector2(300, 70)).Outlined(UiPalette.Outline);
        var close = GameWidgets.RoundButton(s, "CloseButton", "X", 56f, UiPalette.Red, new Vector2(-40, -42), new Vector2(1f, 1f));
        var rows = new List<PlayerUpgradeElement>();
        for (int i = 0; i < Rows.Length; i++) rows.Add(BuildRow(s, i, Rows[i].Key, Rows[i].Glyph));
        var phone = phoneRect.GameObject.AddComponent<PlayerUpgradePanel>();
        phone.SetPhoneParts(new Vector2(0, -1100), close.GameObject);
        phone.SetRows(rows);
        close.OnClick.AddListener(phone.Close);
        phoneRect.GameObject.SetActive(true);
        return phone;
    }

    private static PlayerUpgradeElement BuildRow(Transform screen, int index, string key, string glyph)
    {
        // Rows sit 158 apart and are 146 high, leaving a gap of 12: the offsets are -170, -328 and
        // -486.
        var row = UiKit.Panel(screen, key, new Vector2(444, 146), UiPalette.Row, 24f, new Vector2(0, -170 - index * 158), new Vector2(0.5f, 1f));
        var r = row.Transform;
        var icon = UiKit.Panel(r, "Icon", new Vector2(84, 84), UiPalette.Blue, 42f, new Vector2(-166, 10));
        UiKit.PlainLabel(icon.Transform, "Glyph", glyph, 48f, UiPalette.Label, new Vector2(80, 80)).Outlined(UiPalette.Outline);
        var level = UiKit.PlainLabel(r, "Level", "Lvl.1", 22f, UiPalette.InkSoft, new Vector2(100, 28), new Vector2(-166, -48));
        var name = UiKit.Label(r, "Name", "Other/" + key, 26f, UiPalette.Ink, new Vector2(220, 34), new Vector2(-6, 40));
        name.Alignment = TextAlign.MiddleLeft;
        var values = UiKit.PlainLabel(r, "Values", "", 26f, UiPalette.Green, new Vector2(220, 34), new Vector2(-6, 0));
        values.Alignment = TextAlign.MiddleLeft;
        var buttonObject = UiKit.Rect(r, "UpgradeButtonObject", new Vector2(130, 64), new Vector2(140, -30));
        var button = GameWidgets.Button(buttonObject, "UpgradeButton", "", new Vector2(130, 64), UiPalette.Green);
        UiKit.PlainLabel(button.Transform, "Icon", "$", 26f, UiPalette.Coin, new Vector2(30, 40), new Vector2(-42, 0)).Outlined(UiPalette.Outline);
        var cost = UiKit.PlainLabel(button.Transform, "Cost", "0", 28f, UiPalette.Label, new Vector2(90, 44), new Vector2(14, 0)).Outlined(UiPalette.Outline);
        // Has the size and place of the upgrade button's object, so only one of the two should
        // show at a time; it starts hidden.
        var max = UiKit.Panel(r, "Max", new Vector2(130, 64), UiPalette.Gray, 22f, new Vector2(140, -30));
        UiKit.Label(max.Transform, "Text", "Other/MAX", 30f, UiPalette.Label, new Vector2(120, 56)).Outlined(UiPalette.Outline);
        max.GameObject.SetActive(false);
        var element = row.GameObject.AddComponent<PlayerUpgradeElement>();
        // Passes the button and its enclosing object separately, so the element can hide the whole
        // button as well as listen to it.
        element.SetParts(key, level, values, cost, button, buttonObject.GameObject, max.GameObject);
        return element;
    }
}
