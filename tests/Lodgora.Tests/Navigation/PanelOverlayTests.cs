/*
 * Checks panels, overlays and the dim background with the real managers in a NavTestScene. The
 * panel tests cover switching and refusal, the overlay tests cover refusal, replacement and a full
 * close, and the rest follow where the background sits, how it looks and which object is lifted
 * above it. Overlays opened by type string and by params behave differently when another is
 * active, so the form a test uses matters.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Navigation;

public class PanelOverlayTests
{
    [Fact]
    public void ChangePanel_closes_the_old_panel_at_once_and_opens_the_new_one_a_physics_step_later()
    {
        using var s = new NavTestScene();
        var loading = s.AddPanel(GameContentTypes.LoadingPanel);
        var hud = s.AddPanel(GameContentTypes.InGamePanel);
        s.Panels.ChangePanel(GameContentTypes.LoadingPanel);
        Assert.True(loading.IsShown);

        // Drops the events of the first opening, so the next assert shows that changing to the
        // panel already active raises none.
        s.Events.Clear();
        s.Panels.ChangePanel(GameContentTypes.LoadingPanel);
        Assert.Empty(s.Events);

        s.Panels.ChangePanel(GameContentTypes.InGamePanel);
        Assert.Equal(["panel closed LoadingPanel"], s.Events);
        Assert.False(loading.IsShown);
        // Between the close and the delayed opening no panel is active, so code that runs in this
        // gap sees null.
        Assert.Null(s.Panels.ActiveView);

        // One physics step of real time is 0.02 s: frames of 0.005 s show the wait.
        s.Host.StepFrames(3, 0.005f);
        // Three frames make 0.015 s, still short of 0.02 s; three more make 0.030 s, which is past
        // it.
        Assert.False(hud.IsShown);
        s.Host.StepFrames(3, 0.005f);
        Assert.True(hud.IsShown);
        Assert.Same(loading, s.Panels.PreviousPanelView);
        Assert.Same(hud, s.Panels.ActivePanelView);
    }

    [Fact]
    public void A_second_panel_open_is_refused_while_one_is_active()
    {
        using var s = new NavTestScene();
        VorLog.IsDebugModeOn = true;
        s.AddPanel(GameContentTypes.LoadingPanel);
        s.AddPanel(GameContentTypes.InGamePanel);
        s.Panels.Open(GameContentTypes.LoadingPanel);
        // Open does not replace an active panel: it returns null and logs the reason. Asking for
        // the view of an unknown type throws instead of giving null.
        Assert.Null(s.Panels.Open(GameContentTypes.InGamePanel));
        Assert.True(s.Host.LogContains("LoadingPanel is ALREADY opened. Close it or use ChangePanel"));
        Assert.Throws<ArgumentException>(() => s.Panels.GetPanelView("Nope"));
    }

    [Fact]
    public void An_overlay_by_type_is_refused_over_another_and_the_params_form_replaces_it()
    {
        using var s = new NavTestScene();
        VorLog.IsDebugModeOn = true;
        var a = s.AddOverlay("OA");
        var b = s.AddOverlay("OB");
        Assert.Same(a, s.Overlays.Open("OA"));
        Assert.Null(s.Overlays.Open("OB"));
        Assert.True(s.Host.LogContains("Can NOT open OB overlay because OA is ALREADY active!"));

        // The params form takes OA down and shows OB within the call, so the asserts need no frame
        // in between.
        Assert.Same(b, s.Overlays.Open(new OverlayParams("OB", animationEnabled: false)));
        Assert.False(a.IsShown);
        Assert.Same(b, s.Overlays.ActiveView);
        s.Overlays.Close();
        Assert.Null(s.Overlays.ActiveView);
        Assert.False(s.Blacken.IsBackgroundShown);
    }

    [Fact]
    public void The_dim_background_moves_behind_an_overlay_and_back_behind_the_popup()
    {
        using var s = new NavTestScene();
        s.AddPopup("P");
        s.AddOverlay("O");
        s.Popups.Register("P");
        s.RunUntilPopupOpened();
        Assert.Same(s.Popups.Transform, s.Background.Transform.Parent);
        s.Overlays.Open(new OverlayParams("O", animationEnabled: false));
        Assert.Same(s.Overlays.Transform, s.Background.Transform.Parent);
        // The first child is drawn first, so index 0 keeps the background behind the overlay that
        // shares its parent.
        Assert.Equal(0, s.Background.Transform.GetSiblingIndex());
        s.Overlays.Close();
        // The popup below is still open, so closing the overlay must hand the background back and
        // not hide it.
        Assert.True(s.Blacken.IsBackgroundShown);
        Assert.Same(s.Popups.Transform, s.Background.Transform.Parent);
    }

    [Fact]
    public void Transparent_and_no_touch_popups_set_the_background_look_for_their_opening_only()
    {
        using var s = new NavTestScene();
        s.AddPopup("Clear");
        s.AddPopup("Plain");
        s.Popups._popupsWithTransparentBackground.Add("Clear");
        s.Popups._popupsWithNoRaycastingBackground.Add("Clear");
        // Both are registered as stack entries, so the later one, Clear, opens first and Plain
        // follows after the close.
        s.Popups.Register("Plain");
        s.Popups.Register("Clear");
        s.RunUntilPopupOpened();
        Assert.Equal(0f, s.Blacken.BackgroundAlpha);
        Assert.False(s.Blacken.BackgroundCatchesTouches);
        s.Popups.Close();
        s.RunUntilPopupOpened();
        Assert.Equal("Plain", s.ActivePopup);
        // Plain is in neither list, so the alpha and touch settings made for Clear must have been
        // undone by the time it opens.
        Assert.Equal(s.Blacken._initialAlphaValue, s.Blacken.BackgroundAlpha);
        Assert.True(s.Blacken.BackgroundCatchesTouches);
    }

    [Fact]
    public void Only_the_first_listed_object_matching_the_popup_is_lifted_above_the_background()
    {
        using var s = new NavTestScene();
        s.AddPopup("P");
        var hud = new GameObject("Hud");
        var first = new GameObject("Coins");
        var second = new GameObject("Gems");
        first.Transform.SetParent(hud.Transform, false);
        second.Transform.SetParent(hud.Transform, false);
        // Both entries name P, but the earlier one wins. Lifting means making the object a child
        // of the background; OriginalParent is where it goes back to after the close.
        s.Blacken._nonBlockedObjects.Add(new NonBlockedObjectInfo { Object = first, OriginalParent = hud.Transform, ContentTypes = ["P"] });
        s.Blacken._nonBlockedObjects.Add(new NonBlockedObjectInfo { Object = second, OriginalParent = hud.Transform, ContentTypes = ["P"] });
        s.Popups.Register("P");
        s.RunUntilPopupOpened();
        Assert.Same(s.Background.Transform, first.Transform.Parent);
        Assert.Same(hud.Transform, second.Transform.Parent);
        s.Popups.Close();
        s.Host.RunSeconds(0.5);
        Assert.Same(hud.Transform, first.Transform.Parent);
    }

    /// <summary>An overlay that listens to something while it is shown and stops listening in its own close.</summary>
    public sealed class ListeningOverlay : OverlayView
    {
        public int Heard;
        /// <summary>
        /// Counts runs of this class's own Close. A replacement that went round it would leave the
        /// count at 0 and OnPing still subscribed.
        /// </summary>
        public int OwnCloses;
        public event Action? Ping;

        public void RaisePing() => Ping?.Invoke();

        public override void Open(OverlayParams parameters)
        {
            // Each Open adds one subscription and each Close removes one; two opens without a
            // close between them would make a single ping count twice.
            Ping += OnPing;
            base.Open(parameters);
        }

        public override void Close()
        {
            OwnCloses++;
            Ping -= OnPing;
            base.Close();
        }

        private void OnPing() => Heard++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_overlay_replaced_by_another_closes_as_if_closed_by_hand(bool animated)
    {
        using var s = new NavTestScene();
        var listening = s.AddScreen<ListeningOverlay>(s.Overlays, "Listening");
        var other = s.AddOverlay("Other");
        var reports = new List<bool>();
        s.Overlays.Open(new OverlayParams("Listening", animationEnabled: animated) { CloseCallback = reports.Add });
        s.Host.RunSeconds(0.5);
        listening.RaisePing();
        Assert.Equal(1, listening.Heard);

        // The replacement has to go through the old overlay's own Close before the call returns,
        // animated or not: OwnCloses is then 1, the close callback has received false once, and
        // the next ping leaves Heard at 1.
        Assert.Same(other, s.Overlays.Open(new OverlayParams("Other", animationEnabled: animated)));
        Assert.Equal(1, listening.OwnCloses);
        Assert.False(listening.IsShown);
        Assert.Equal([false], reports);
        listening.RaisePing();
        Assert.Equal(1, listening.Heard);

        // the replaced overlay's close is over: nothing of it takes the new one down later
        s.Host.RunSeconds(1);
        Assert.Same(other, s.Overlays.ActiveView);
        Assert.True(other.IsShown);
        // A closing animation that was cut short must not leave the view shrunk, so the scale has
        // to be back at one.
        Assert.Equal(Vector3.One, listening.Transform.LocalScale);
        Assert.True(s.Blacken.IsBackgroundShown);
    }
}
