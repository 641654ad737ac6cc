/*
 * Assembles three pieces of screen from UiKit and GameWidgets calls and hands back the component
 * that runs each of them. The map phone and the house-status overlay both walk Areas, so that
 * array sets their zones and their order, while the happiness panel hangs under a HUD node passed
 * in by the caller. Each build method makes the nodes first, then adds the controlling component
 * and passes the nodes over through SetParts. Nothing is remembered between calls: a second call
 * builds a second tree.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Builds the map phone, the house-status overlay and the neighbourhood happiness panel.</summary>
public static class MapScreensBuilder
{
    /// <summary>
    /// Equal to OfferPhoneBuilder.SortingOrder, so the number alone does not rank one phone above
    /// the other.
    /// </summary>
    public const int PhoneSortingOrder = 11;
    public const int OverlaySortingOrder = 4;
    public const int MarkersPerMap = 6;
    public static readonly Vector2 PhoneSize = new(500, 800);
    public static readonly Vector2 RowSize = new(436, 200);
    /// <summary>
    /// Row height of 200 plus a 12-unit gap. It does not follow RowSize by itself, so change both
    /// together or the rows overlap or drift apart.
    /// </summary>
    public const float RowStep = 212f;

    /// <summary>The rows top to bottom: zone, area number, ground and accent colours.</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<(Map Map, int Area, Color Ground, Color Accent)> Areas =
    [
        (Map.Normal, 1, Color.Hex("#8ED46B"), Color.Hex("#5FAE45")),
        (Map.Summer, 2, Color.Hex("#F6D98B"), Color.Hex("#45B6E8")),
        (Map.Winter, 3, Color.Hex("#DCEFFB"), Color.Hex("#9CC7E6")),
    ];

    public static MapPanelComponent BuildPhone()
    {
        var canvas = UiKit.ScreenCanvas("MapPhone Canvas", PhoneSortingOrder);
        var rect = UiKit.Rect(canvas.Transform, "MapPhone", PhoneSize, new Vector2(0, 20));
        // The tree stays inactive while it is put together and is switched on in the last step, so
        // the phone component has its rows, scroll view and close button before it first becomes
        // active.
        rect.GameObject.SetActive(false);
        var frame = UiKit.Panel(rect, "Frame", PhoneSize, UiPalette.Ink, 44f);
        // 24 units smaller each way than the frame, so 476 by 776, which leaves a 12-unit ink
        // border on every side.
        var screen = UiKit.Panel(frame.Transform, "Screen", PhoneSize - new Vector2(24, 24), UiPalette.Card, 34f).Transform;
        var header = UiKit.Panel(screen, "Header", new Vector2(476, 84), UiPalette.Blue, 34f, new Vector2(0, -42), new Vector2(0.5f, 1f));
        UiKit.Label(header.Transform, "Title", "Other/Map", 36f, UiPalette.Label, new Vector2(300, 70)).Outlined(UiPalette.Outline);
        var close = GameWidgets.RoundButton(screen, "CloseButton", "X", 56f, UiPalette.Red, new Vector2(-40, -42), new Vector2(1f, 1f));

        var view = UiKit.Panel(screen, "Areas", new Vector2(456, 660), UiPalette.Row, 26f, new Vector2(0, -100), new Vector2(0.5f, 1f));
        // With anchor and pivot both on the top edge, -100 is the distance from the screen's top
        // to the view's top. The view starts 16 units under the 84-unit header and ends at -760,
        // 16 units above the bottom of the 776-unit screen.
        view.Rect().Pivot = new Vector2(0.5f, 1f);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        // Three rows give 3 × 212 + 12 + 120 = 768 units of height against a 660-unit view, so 108
        // units can be scrolled. The 120 is room for the dotted label under the last row.
        var content = UiKit.Rect(view.Transform, "Content", new Vector2(456, Areas.Length * RowStep + 12 + 120), Vector2.Zero, new Vector2(0.5f, 1f));
        // A top pivot makes the content grow downwards, so the negative offsets of the rows count
        // from its upper edge however many rows there are.
        content.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = content;
        var rows = new List<MapPanelAreaElement>();
        for (int i = 0; i < Areas.Length; i++) rows.Add(BuildRow(content, i));
        // With three rows the label's centre is 706 units below the content's top, so it spans 666
        // to 746: clear of the last row, which ends at 636, and inside the 768 of the content.
        var soon = UiKit.PlainLabel(content, "MoreSoon", "· · ·", 40f, UiPalette.InkSoft, new Vector2(300, 80), new Vector2(0, -(Areas.Length * RowStep + 70)));
        // The offset above is counted from the content's top, so the label needs the same top
        // anchor as the rows.
        soon.Rect().SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));

        var phone = rect.GameObject.AddComponent<MapPanelComponent>();
        phone.SetPhoneParts(new Vector2(0, -1100), close.GameObject);
        phone.SetParts(rows, scroll);
        close.OnClick.AddListener(phone.Close);
        rect.GameObject.SetActive(true);
        return phone;
    }

    /// <summary>
    /// The index must lie within Areas. It picks the zone's data, sets the row's height in the list
    /// and decides whether the row starts locked.
    /// </summary>
    private static MapPanelAreaElement BuildRow(Transform content, int index)
    {
        var (map, area, ground, accent) = Areas[index];
        // The offset goes to the row's centre, hence the half height: rows 0, 1 and 2 land at
        // -112, -324 and -536, with the first row's top edge 12 units under the content's top.
        var row = UiKit.Panel(content, "Area" + area, RowSize, ground, 24f, new Vector2(0, -12 - RowSize.Y / 2 - index * RowStep), new Vector2(0.5f, 1f));
        var r = row.Transform;
        row.RaycastTarget = false;
        // a little street: a road, houses and trees in the zone's colours
        UiKit.Panel(r, "Road", new Vector2(RowSize.X, 34), Color.Hex("#9A938C"), 0f, new Vector2(0, -40)).RaycastTarget = false;
        // Houses stand at x = -150, -50, 50 and 150, each with a tree 46 units to its right. The
        // last tree ends at 211, just inside the row's half width of 218.
        for (int h = 0; h < 4; h++)
        {
            var house = UiKit.Panel(r, "House" + h, new Vector2(62, 50), UiPalette.Card, 10f, new Vector2(-150 + h * 100, 10));
            house.RaycastTarget = false;
            UiKit.Panel(house.Transform, "Roof", new Vector2(72, 18), h % 2 == 0 ? UiPalette.Red : UiPalette.Header, 8f, new Vector2(0, 30)).RaycastTarget = false;
            UiKit.Panel(house.Transform, "Door", new Vector2(16, 24), UiPalette.InkSoft, 4f, new Vector2(0, -13)).RaycastTarget = false;
            UiKit.Panel(r, "Tree" + h, new Vector2(30, 30), accent, 15f, new Vector2(-104 + h * 100, -2)).RaycastTarget = false;
        }
        var labelPill = UiKit.Panel(r, "Label", new Vector2(150, 44), UiPalette.HudPill, 22f, new Vector2(-130, 74));
        labelPill.RaycastTarget = false;
        var label = UiKit.PlainLabel(labelPill.Transform, "Text", "AREA " + area, 26f, UiPalette.Label, new Vector2(140, 40)).Outlined(UiPalette.Outline);
        var pin = UiKit.Panel(r, "YouAreHere", new Vector2(56, 56), UiPalette.Red, 28f, new Vector2(160, 70));
        pin.RaycastTarget = false;
        UiKit.PlainLabel(pin.Transform, "Glyph", "⚑", 32f, UiPalette.Label, new Vector2(52, 52)).Outlined(UiPalette.Outline);
        pin.GameObject.SetActive(false);
        // The cover is as large as the row and takes pointer hits, unlike the row's other panels.
        // It is made after the street so that it lies over it.
        var locked = UiKit.Panel(r, "Locked", RowSize, UiPalette.Ink.Alpha(0.72f), 24f);
        locked.RaycastTarget = true;
        var shackle = UiKit.Panel(locked.Transform, "Shackle", new Vector2(44, 48), UiPalette.Coin, 22f, new Vector2(0, 26));
        shackle.RaycastTarget = false;
        UiKit.Panel(shackle.Transform, "Hole", new Vector2(26, 32), UiPalette.Ink, 13f, new Vector2(0, 2)).RaycastTarget = false;
        var body = UiKit.Panel(locked.Transform, "Body", new Vector2(64, 50), UiPalette.Coin, 12f, new Vector2(0, -8));
        body.RaycastTarget = false;
        UiKit.Panel(body.Transform, "Keyhole", new Vector2(10, 20), UiPalette.CoinEdge, 5f).RaycastTarget = false;
        // Only the first entry of Areas starts without its cover. The element receives the cover
        // below, so it can change this later.
        if (index == 0) locked.GameObject.SetActive(false);
        var element = row.GameObject.AddComponent<MapPanelAreaElement>();
        element.SetParts(map, area, label, pin.GameObject, locked.GameObject);
        return element;
    }

    /// <summary>The map button's behaviour on the HUD's map feature button.</summary>
    public static MapPanelButtonElement AttachButton(GameObject mapButton) => mapButton.AddComponent<MapPanelButtonElement>();

    /// <summary>The house-status overlay: one strip of markers per zone, above the bottom edge.</summary>
    public static HouseStatusMapsController BuildHouseStatusOverlay()
    {
        var canvas = UiKit.ScreenCanvas("HouseStatus Canvas", OverlaySortingOrder);
        var maps = new List<HouseStatusMapComponent>();
        for (int z = 0; z < Areas.Length; z++)
        {
            var (map, area, ground, _) = Areas[z];
            // The strips of all zones share one spot, 130 units above the bottom edge, so two
            // shown together would cover each other. Six markers give a width of 6 × 40 + 24 =
            // 264.
            var strip = UiKit.Panel(canvas.Transform, "HouseStatusMap" + map, new Vector2(MarkersPerMap * 40 + 24, 52), UiPalette.HudPill, 26f, new Vector2(0, 130), new Vector2(0.5f, 0f));
            strip.RaycastTarget = false;
            var markers = new List<HouseStatusElement>();
            for (int i = 0; i < MarkersPerMap; i++)
            {
                // Centres the markers on the strip: with six of them x runs from -100 to 100 in
                // steps of 40, leaving 4 units between neighbours.
                var holder = UiKit.Rect(strip.Transform, "House" + i, new Vector2(36, 36), new Vector2(-(MarkersPerMap - 1) * 20 + i * 40, 0));
                var lockedIcon = Marker(holder, "Locked", UiPalette.Gray, "✕");
                var free = Marker(holder, "Available", UiPalette.Green, "✓");
                var busy = Marker(holder, "Occupied", UiPalette.Header, "☺");
                var marker = holder.GameObject.AddComponent<HouseStatusElement>();
                marker.SetParts(lockedIcon, free, busy);
                // Must follow SetParts, which hands over the three icons. They lie on the same
                // spot and are all built active, so a status is needed from the start.
                marker.SetHouseStatus(HouseStatus.Locked);
                markers.Add(marker);
            }
            var component = strip.GameObject.AddComponent<HouseStatusMapComponent>();
            component.SetParts(map, markers);
            // The strip is hidden by scale and not by deactivation, so its components stay active
            // while nothing can be seen.
            strip.Transform.LocalScale = Vector3.Zero;
            maps.Add(component);
        }
        var controller = canvas.GameObject.AddComponent<HouseStatusMapsController>();
        controller.SetParts(canvas, maps);
        return controller;
    }

    private static GameObject Marker(Transform holder, string name, Color color, string glyph)
    {
        var dot = UiKit.Panel(holder, name, new Vector2(34, 34), color, 17f);
        dot.RaycastTarget = false;
        UiKit.PlainLabel(dot.Transform, "Glyph", glyph, 22f, UiPalette.Label, new Vector2(32, 32)).Outlined(UiPalette.Outline);
        return dot.GameObject;
    }

    /// <summary>The street's happiness under the counters: a face, a bar, the percentage and the offer bonus.</summary>
    public static NeighborhoodHappinessPanel BuildNeighborhoodPanel(Transform hud)
    {
        // The component goes on this holder and only the inner Content node is handed over for
        // hiding, so the panel stays active and can react while its content is off.
        var holder = UiKit.Rect(hud, "NeighborhoodHappiness", new Vector2(300, 56), new Vector2(0, -160), new Vector2(0.5f, 1f));
        var body = UiKit.Panel(holder, "Content", new Vector2(300, 56), UiPalette.HudPill, 28f);
        body.RaycastTarget = false;
        var b = body.Transform;
        var sad = Face(b, "SadFace", UiPalette.Red, "☹");
        var normal = Face(b, "NormalFace", UiPalette.Header, "☺");
        var happy = Face(b, "HappyFace", UiPalette.Green, "☻");
        // From left to right the parts span -147 to -101 for the face, -100 to 20 for the bar, 20
        // to 80 for the percentage and 87 to 137 for the bonus, within a half width of 150.
        // Widening one means moving its neighbours.
        var track = UiKit.Panel(b, "Track", new Vector2(120, 20), UiPalette.BarTrack, 10f, new Vector2(-40, 0));
        track.RaycastTarget = false;
        var fill = UiKit.Panel(track.Transform, "Fill", new Vector2(120, 20), UiPalette.Green, 10f);
        fill.FillMethod = ImageFillMethod.Horizontal;
        // Matches the "%50" text below. Both are starting values which the panel overwrites when a
        // happiness value arrives.
        fill.FillAmount = 0.5f;
        fill.RaycastTarget = false;
        var value = UiKit.PlainLabel(b, "Happiness", "%50", 22f, UiPalette.Label, new Vector2(60, 30), new Vector2(50, 0)).Outlined(UiPalette.Outline);
        var bonus = UiKit.PlainLabel(b, "Bonus", "", 22f, UiPalette.Coin, new Vector2(50, 26), new Vector2(112, 8)).Outlined(UiPalette.Outline);
        var caption = UiKit.Label(b, "BonusCaption", "Other/Bonus", 14f, UiPalette.Label, new Vector2(50, 18), new Vector2(112, -14)).Outlined(UiPalette.Outline);
        var panel = holder.GameObject.AddComponent<NeighborhoodHappinessPanel>();
        panel.SetParts(body.GameObject, fill, sad, normal, happy, value, bonus, caption.GameObject);
        return panel;
    }

    /// <summary>
    /// Every face gets the same position, so the panel has to keep just one of them active.
    /// </summary>
    private static GameObject Face(Transform body, string name, Color color, string glyph)
    {
        var face = UiKit.Panel(body, name, new Vector2(46, 46), color, 23f, new Vector2(-124, 0));
        face.RaycastTarget = false;
        UiKit.PlainLabel(face.Transform, "Glyph", glyph, 34f, UiPalette.Label, new Vector2(44, 44)).Outlined(UiPalette.Outline);
        return face.GameObject;
    }
}
