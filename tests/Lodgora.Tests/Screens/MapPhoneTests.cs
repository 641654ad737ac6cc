/*
 * Checks the views that follow the player's zone: the map phone, the house markers and the
 * street's happiness panel. A test builds a TownRun or HouseRun on the shared _game, acts on it by
 * opening the map, walking onto the portal or admitting a guest, lets game time run, and then
 * reads the views. A saved portal record has to be written before the Restart, so that the next
 * run starts with it. The waits between an action and its asserts matter, because the views are
 * read just as they stand at that moment.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Screens;

/// <summary>The map phone, the house-status overlay and the neighbourhood happiness panel in the started town.</summary>
public sealed class MapPhoneTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up anew at each use, so no reference is held across a Restart.
    /// </summary>
    private static MapPanelComponent Phone => Component.FindObjectOfType<MapPanelComponent>(true)!;
    private static MapPanelButtonElement Button => Component.FindObjectOfType<MapPanelButtonElement>(true)!;

    /// <summary>
    /// Single also demands that the phone has exactly one row for the map; none or two would throw.
    /// </summary>
    private MapPanelAreaElement Row(Map map) => Phone.Rows.Single(r => r.Map == map);

    [Fact]
    public void ThePinFollowsThePlayersZoneAndAPaidPortalUncoversItsRowAtOnce()
    {
        new TownRun(_game);
        // The first TownRun is there to have a game to write into; the locked record takes effect
        // in the run built after the Restart.
        TownRun.SetRecord("portal_to_summer", Map.Universal, AreaUnlockState.Locked, 3000);
        _game.Restart();
        var run = new TownRun(_game);
        Button.OpenMap();
        _game.RunSeconds(0.6);
        Assert.True(Phone.IsOpen);
        Assert.Equal(new[] { "AREA 1", "AREA 2", "AREA 3" }, Phone.Rows.Select(r => r.AreaText));
        Assert.Equal(new[] { true, false, false }, Phone.Rows.Select(r => r.PinShown));
        Assert.Equal(new[] { false, true, true }, Phone.Rows.Select(r => r.Locked));
        // The scroll follows the pinned row: 1 for the first of three rows, and 1 - 1/3, about
        // 0.667, once the second row holds the pin.
        Assert.Equal(1f, Phone.Scroll!.VerticalNormalizedPosition, 3);
        Phone.Close();
        _game.RunSeconds(0.6);

        var portal = (PortalTrigger)run.Pad("portal_to_summer");
        run.WalkOnto(portal);
        Assert.True(_game.Host.RunUntil(() => portal.CurrentState == AreaUnlockState.Unlocked, 3));
        // Read as soon as the portal is unlocked and before the zone changes, so the row must
        // uncover by itself and not because the player arrived.
        Assert.False(Row(Map.Summer).Locked);
        Assert.True(Row(Map.Winter).Locked);
        Assert.True(_game.Host.RunUntil(() => PlayerData.LastMap == (int)Map.Summer, 8));
        _game.RunSeconds(3);
        Assert.True(Row(Map.Summer).PinShown);
        Assert.False(Row(Map.Normal).PinShown);
        Assert.Equal(1f - 1f / 3f, Phone.Scroll.VerticalNormalizedPosition, 3);
    }

    /// <summary>
    /// The cases sit on both sides of the limits: 40 is still Sad and 40.5 is Normal, 70 is still
    /// Normal and 70.5 is Happy. The percentage is cut and not rounded, so 65.9 reads %65. Normal
    /// carries no bonus and hides its caption.
    /// </summary>
    [Theory]
    [InlineData(40f, "Sad", "-25", true, "%40")]
    [InlineData(40.5f, "Normal", "", false, "%40")]
    [InlineData(65.9f, "Normal", "", false, "%65")]
    [InlineData(70f, "Normal", "", false, "%70")]
    [InlineData(70.5f, "Happy", "+25", true, "%70")]
    public void TheStreetsHappinessShowsItsFaceAndOfferBonus(float happiness, string face, string bonus, bool caption, string percent)
    {
        new TownRun(_game, "{\"NeighborhoodDirtEnabled\":true}");
        var panel = Component.FindObjectOfType<NeighborhoodHappinessPanel>(true)!;
        panel.OnTotalHappinessChanged(happiness);
        Assert.True(panel.ContentShown);
        Assert.Equal(happiness / 100f, panel.Fill, 3);
        Assert.Equal((face, bonus, caption, percent), (panel.Face, panel.BonusText, panel.BonusCaptionShown, panel.HappinessText));
    }

    [Fact]
    public void HouseMarkersShowLockedFreeAndOccupiedAndHideUnderAPhone()
    {
        new TownRun(_game);
        _game.Restart();
        Lodgora.Tests.Startup.StartupRun.CacheSettings("{\"HouseStatusEnabled\":true}");
        var overlay = Component.FindObjectOfType<HouseStatusMapsController>(true);
        var run = new HouseRun(_game);
        overlay = Component.FindObjectOfType<HouseStatusMapsController>(true)!;
        var normal = overlay.Maps.Single(m => m.Map == Map.Normal);
        // A map's markers are shown or hidden through the scale of their parent, One for the
        // current zone and Zero for the others.
        Assert.Equal(System.Numerics.Vector3.One, normal.Transform.LocalScale);
        Assert.All(overlay.Maps.Where(m => m.Map != Map.Normal), m => Assert.Equal(System.Numerics.Vector3.Zero, m.Transform.LocalScale));
        _game.RunSeconds(1.2);
        var markers = normal.Markers;
        Assert.Equal(new[] { "N1", "N2", "N3", "N4", "N5", "N6" }, markers.Select(m => m.House!.HouseID));
        Assert.Equal(HouseStatus.Available, markers[0].Status);
        Assert.Equal(HouseStatus.Locked, markers[1].Status);
        // The guest goes to the first house, so markers[0], which is N1 by the order checked
        // above, turns from Available to Occupied.
        run.AdmitGuest();
        _game.RunSeconds(0.2);
        Assert.Equal(HouseStatus.Occupied, markers[0].Status);

        Button.OpenMap();
        // One step is enough for the overlay to hide, while its return is checked only after the
        // phone has had 0.6 s to close.
        _game.Step();
        Assert.False(overlay.CanvasShown);
        Phone.Close();
        _game.RunSeconds(0.6);
        Assert.True(overlay.CanvasShown);
    }

    [Fact]
    public void AZoneChangeAfterStartUpMovesTheHouseMarkersTheStreetPanelAndThePin()
    {
        new TownRun(_game);
        TownRun.SetRecord("portal_to_summer", Map.Universal, AreaUnlockState.Unlocked, 3000);
        _game.Restart();
        var run = new TownRun(_game, "{\"HouseStatusEnabled\":true,\"NeighborhoodDirtEnabled\":true,\"MapUIEnabled\":true}");
        var overlay = Component.FindObjectOfType<HouseStatusMapsController>(true)!;
        var street = Component.FindObjectOfType<NeighborhoodHappinessPanel>(true)!;
        Scale(overlay, Map.Normal, System.Numerics.Vector3.One);
        Assert.False(street.ContentShown);

        run.WalkOnto(run.Pad("portal_to_summer"));
        // Waits for the new zone and for the transition view to be gone, since the asserts below
        // read the settled screen in Summer.
        Assert.True(_game.Host.RunUntil(() => PlayerData.LastMap == (int)Map.Summer && !LevelTransitionView.Instance!.IsShown, 8));
        Scale(overlay, Map.Summer, System.Numerics.Vector3.One);
        Scale(overlay, Map.Normal, System.Numerics.Vector3.Zero);
        Assert.True(street.ContentShown);
        Assert.Equal("%100", street.HappinessText);
        Button.OpenMap();
        _game.RunSeconds(0.6);
        Assert.Equal(new[] { false, true, false }, Phone.Rows.Select(r => r.PinShown));
        Assert.False(overlay.CanvasShown);
        Phone.Close();
        _game.RunSeconds(0.6);
        Assert.True(overlay.CanvasShown);
    }

    private static void Scale(HouseStatusMapsController overlay, Map map, System.Numerics.Vector3 scale)
        => Assert.Equal(scale, overlay.Maps.Single(m => m.Map == map).Transform.LocalScale);
}
