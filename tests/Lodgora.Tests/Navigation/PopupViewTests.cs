/*
 * Follows popup views through time: scaling in and out, callbacks, and async popups that load
 * their content behind a loading overlay. An async popup first brings up that overlay, appears
 * once its content is loaded and the overlay has closed, and is itself closed when its time limit
 * runs out first. Several tests put another overlay or popup in its way and check that the wait
 * list moves on, or that no overlay or dim background stays behind. The waits are host seconds
 * picked to fall just before or after a load or a limit.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Navigation;

public class PopupViewTests
{
    [Fact]
    public void A_popup_scales_in_real_time_and_shows_its_close_button_only_when_fully_open()
    {
        using var s = new NavTestScene();
        var p = s.AddPopup("P");
        var button = new GameObject("Close");
        button.Transform.SetParent(p.Transform, false);
        p.CloseButton.Button = button;
        p.CloseButton.Click = new UiEvent();
        // Scaled time now stands still, so the animation can only advance on real time.
        Time.TimeScale = 0f;
        s.Popups.Register("P");
        // Three frames are enough for the popup to become active but not to finish scaling, which
        // the next asserts rely on.
        s.Host.StepFrames(3);
        Assert.Equal("P", s.ActivePopup);
        Assert.True(p.IsAnimating);
        Assert.False(button.ActiveSelf);
        Assert.True(p.Transform.LocalScale.X < 1f);
        // Raised directly, as the button itself is still hidden. A click during the opening must
        // be ignored: 0.35 s later the popup is fully open and still active.
        p.CloseButton.Click.Invoke();
        s.Host.RunSeconds(0.35);
        Assert.Equal(Vector3.One, p.Transform.LocalScale);
        Assert.True(button.ActiveSelf);
        Assert.Equal("P", s.ActivePopup);

        // The same click now starts the close. The button goes within a frame, while the popup
        // stays shown until its closing animation ends, at most 0.25 s later.
        p.CloseButton.Click.Invoke();
        s.Host.Step();
        Assert.False(button.ActiveSelf);
        Assert.True(p.IsShown);
        s.Host.RunSeconds(0.25);
        Assert.False(p.IsShown);
        Assert.Null(s.ActivePopup);
    }

    [Fact]
    public void A_popup_closed_while_opening_never_reports_opened()
    {
        using var s = new NavTestScene();
        s.AddPopup("P");
        bool opened = false, closed = false;
        s.Popups.Register(new PopupParams("P", NavigationType.Stack) { OpenCallback = () => opened = true, CloseCallback = _ => closed = true });
        s.Host.StepFrames(3);
        // The popup is still scaling in here. OpenCallback and the Opened event belong to the end
        // of the opening, which is never reached, while CloseCallback still has to run.
        s.Popups.Close();
        s.Host.RunSeconds(1);
        Assert.False(opened);
        Assert.True(closed);
        Assert.DoesNotContain("opened P", s.Events);
    }

    [Fact]
    public void An_async_popup_shows_once_its_content_loaded_and_its_loading_overlay_closed()
    {
        using var s = new NavTestScene();
        var loading = s.AddOverlay(CommonContentTypes.LoadingOverlay);
        var slow = s.AddScreen<SlowPopup>(s.Popups, "Slow");
        slow.LoadSeconds = 1f;
        s.Popups.Register("Slow");
        // Half a second lies inside the 1 s load: the overlay is up and the popup itself is not
        // shown yet.
        s.Host.RunSeconds(0.5);
        Assert.True(loading.IsShown);
        Assert.False(slow.IsShown);
        Assert.Equal("Slow", s.RunUntilPopupOpened());
        Assert.False(loading.IsShown);
    }

    [Fact]
    public void An_async_popup_past_its_time_limit_closes_with_its_loading_overlay_unshown()
    {
        using var s = new NavTestScene();
        VorLog.IsDebugModeOn = true;
        var loading = s.AddOverlay(CommonContentTypes.LoadingOverlay);
        var slow = s.AddScreen<SlowPopup>(s.Popups, "Slow");
        // A load of 6 s against a limit of 5 s, so the limit has to win. The checks at 4.9 s and
        // 5.4 s stand on either side of it.
        slow.LoadSeconds = 6f;
        s.AddPopup("Next");
        s.Popups.Register(new AsyncPopupParams("Slow", waitTimeInSeconds: 5, navigationType: NavigationType.Stack));
        s.Popups.Register("Next", NavigationType.Queue);
        s.Host.RunSeconds(4.9);
        Assert.True(loading.IsShown);
        s.Host.RunSeconds(0.5);
        Assert.True(s.Host.LogContains("Waiting timer has finished. Closing popup!"));
        // The expired popup must free its place in the manager, or Next would go on waiting.
        Assert.Equal("Next", s.RunUntilPopupOpened());
        Assert.False(slow.IsShown);
        Assert.False(loading.IsShown);
    }

    [Fact]
    public void A_popup_opened_over_an_async_popup_still_loading_takes_its_loading_overlay_and_dim_background_with_it()
    {
        using var s = new NavTestScene();
        var loading = s.AddOverlay(CommonContentTypes.LoadingOverlay);
        var slow = s.AddScreen<SlowPopup>(s.Popups, "Slow");
        slow.LoadSeconds = 2f;
        s.AddPopup("P");
        s.Popups.Register("Slow");
        s.Host.RunSeconds(0.5);
        Assert.True(loading.IsShown);
        Assert.True(s.Blacken.IsBackgroundShown);

        // P takes Slow's place 0.5 s into a 2 s load. The loading overlay belongs to Slow, so it
        // must be gone by the end of this same frame.
        s.DuringFrame(() => s.Popups.Open("P"));
        Assert.False(loading.IsShown);
        Assert.Null(s.Overlays.ActiveView);
        Assert.Equal("P", s.RunUntilPopupOpened());
        s.Popups.Close();
        // well past the end of the slow load: it never comes back, and nothing is left over the game
        s.Host.RunSeconds(3);
        Assert.Null(s.Popups.ActiveView);
        Assert.False(slow.IsShown);
        Assert.False(loading.IsShown);
        Assert.Null(s.Overlays.ActiveView);
        Assert.False(s.Blacken.IsBackgroundShown);
    }

    [Fact]
    public void An_async_popup_whose_loading_overlay_was_replaced_still_shows_and_unblocks_the_wait_list()
    {
        using var s = new NavTestScene();
        s.AddOverlay(CommonContentTypes.LoadingOverlay);
        var other = s.AddOverlay("OtherOverlay");
        var slow = s.AddScreen<SlowPopup>(s.Popups, "Slow");
        slow.LoadSeconds = 1f;
        s.AddPopup("Next");
        s.Popups.Register("Slow");
        s.Popups.Register("Next", NavigationType.Queue);
        s.Host.RunSeconds(0.3);
        // This replaces the loading overlay, so the one Slow opened is gone before its load ends.
        // Slow must then close the overlay standing in its place and appear, and not wait for one
        // that is no longer there.
        s.Overlays.Open(new OverlayParams("OtherOverlay", animationEnabled: false));
        Assert.True(other.IsShown);
        Assert.Equal("Slow", s.RunUntilPopupOpened());
        Assert.False(other.IsShown);
        s.Popups.Close();
        Assert.Equal("Next", s.RunUntilPopupOpened());
    }

    [Fact]
    public void An_async_popup_keeps_its_time_limit_while_the_overlay_standing_for_its_loading_does_not_close()
    {
        using var s = new NavTestScene();
        s.AddOverlay(CommonContentTypes.LoadingOverlay);
        var stuck = s.AddScreen<StuckOverlay>(s.Overlays, "Stuck");
        var slow = s.AddScreen<SlowPopup>(s.Popups, "Slow");
        slow.LoadSeconds = 0.5f;
        s.AddPopup("Next");
        s.Popups.Register(new AsyncPopupParams("Slow", waitTimeInSeconds: 2, navigationType: NavigationType.Stack));
        s.Popups.Register("Next", NavigationType.Queue);
        s.Host.RunSeconds(0.2);
        // Takes the place of the loading overlay. The load is over at 0.5 s, but Slow may not
        // appear while an overlay stands there, so at 1.2 s it is still hidden.
        s.Overlays.Open(new OverlayParams("Stuck", animationEnabled: false));
        s.Host.RunSeconds(1);
        Assert.True(stuck.IsShown);
        Assert.False(slow.IsShown);
        // The limit of 2 s falls within this wait: Slow is given up and Next opens, although the
        // stuck overlay refused to close.
        Assert.Equal("Next", s.RunUntilPopupOpened(3));
    }

    [Fact]
    public void An_async_popup_past_its_time_limit_also_closes_the_overlay_that_replaced_its_loading_overlay()
    {
        using var s = new NavTestScene();
        s.AddOverlay(CommonContentTypes.LoadingOverlay);
        var other = s.AddOverlay("OtherOverlay");
        var slow = s.AddScreen<SlowPopup>(s.Popups, "Slow");
        slow.LoadSeconds = 6f;
        s.Popups.Register(new AsyncPopupParams("Slow", waitTimeInSeconds: 2, navigationType: NavigationType.Stack));
        s.Host.RunSeconds(0.3);
        s.Overlays.Open(new OverlayParams("OtherOverlay", animationEnabled: false));
        // This brings the clock to 2.8 s, past the limit of 2 s and well short of the 6 s load, so
        // the limit alone must clear popup, overlay and background.
        s.Host.RunSeconds(2.5);
        Assert.False(other.IsShown);
        Assert.Null(s.Overlays.ActiveView);
        Assert.Null(s.Popups.ActiveView);
        Assert.False(slow.IsShown);
        Assert.False(s.Blacken.IsBackgroundShown);
    }

    /// <summary>An overlay that refuses to close (it stays on screen), standing in for a screen that never reports closed.</summary>
    public sealed class StuckOverlay : OverlayView
    {
        /// <summary>
        /// Without base.Close the closing never starts, so a request to close returns with the
        /// overlay still shown.
        /// </summary>
        public override void Close() { }
    }
}
