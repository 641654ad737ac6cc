/*
 * Puts RewardedButtonBehaviour through its outcomes: tickets instead of a video, and a video that
 * is watched, closed, late, failing or missing. Gate builds the button and behaviour on a canvas
 * and gathers each AdResulted value in a list, so both the outcome and the number of outcomes can
 * be checked. The usual path is Start, RunUntilRewardedReady, StartRewarded, then running the host
 * until a result arrives. Special network behaviour is arranged before StartRewarded, because that
 * call is what consumes it.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.PhoneServices;

namespace Lodgora.Tests.Ads;

/// <summary>The watch-a-video gate on the started game: tickets, watched and closed videos, a video that never starts.</summary>
public sealed class RewardedGateTests : IDisposable
{
    private readonly AdsGame _ads = new();

    public void Dispose() => _ads.Dispose();

    private (RewardedButtonBehaviour gate, Button button, List<bool> results) Gate(bool reusable = false)
    {
        var go = UiKit.ScreenCanvas("GateTest", 20).GameObject;
        var button = UiKit.Button<Button>(go.Transform, "WatchButton", new System.Numerics.Vector2(200, 80), Color.White, 10f);
        var gate = go.AddComponent<RewardedButtonBehaviour>();
        gate.RewardedButton = button;
        gate.Reason = "GateTest";
        gate.IsReusable = reusable;
        var results = new List<bool>();
        // Hooked up before the gate is handed out, so no result is missed. The caller holds the
        // same list and sees it grow.
        gate.AdResulted += results.Add;
        return (gate, button, results);
    }

    /// <summary>
    /// The two cases sit on either side of the price: 10 tickets drop to 0 and no video plays,
    /// while 9 stay 9 and a video does.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void Ten_tickets_pay_instead_of_a_video_and_nine_ask_for_one(int tickets, bool paysTickets)
    {
        _ads.Start();
        _ads.RunUntilRewardedReady();
        PlayerData.TicketAmount = tickets;
        var (gate, _, results) = Gate();
        bool? connected = null;
        gate.StartRewarded("", c => connected = c);
        // The value starts as null, so this also fails if the callback was not called during
        // StartRewarded, before a frame has run.
        Assert.True(connected);
        _ads.Host.RunSeconds(0.5);
        if (paysTickets)
        {
            Assert.Equal([true], results);
            Assert.Equal(0, PlayerData.TicketAmount);
            Assert.False(_ads.Network.IsShowing);
            return;
        }
        Assert.Empty(results);
        Assert.Equal(9, PlayerData.TicketAmount);
        Assert.True(_ads.Network.IsShowing, "a video plays");
    }

    [Fact]
    public void A_video_watched_to_the_end_succeeds_a_closed_one_fails_and_the_town_stands_still_while_it_plays()
    {
        _ads.Start();
        _ads.RunUntilRewardedReady();
        var (gate, button, results) = Gate();
        var finished = new List<AdUserResult>();
        // Results of other ad formats are filtered out, so the list follows this gate's videos
        // alone.
        VorAdController.AdFinished += (f, r) => { if (f == AdFormat.RewardedVideo) finished.Add(r); };

        gate.StartRewarded(gate.Reason, _ => { });
        // Checked before a frame runs: the button goes off with the request, not when the video
        // opens.
        Assert.False(button.Interactable);
        Assert.True(_ads.Host.RunUntil(() => _ads.Network.IsShowing, 2));
        _ads.Host.Step(2);
        Assert.Equal(0f, _ads.Host.World.Time.TimeScale);
        // Nobody taps close here, so the video runs to its own end. The host keeps advancing
        // although the game's time scale is 0.
        Assert.True(_ads.Host.RunUntil(() => results.Count > 0, 35));
        Assert.Equal([true], results);
        Assert.Equal([AdUserResult.Watched], finished);
        Assert.False(button.Interactable, "a watched video leaves a one-time button off");
        Assert.Equal(1f, _ads.Host.World.Time.TimeScale);
        Assert.Contains("RewardedVideoRewarded", _ads.Network.Events);

        _ads.RunUntilRewardedReady();
        // Called directly, because the one-time button is still off after the watched video.
        // Closing this second video turns it on again, so a failed try can be repeated.
        gate.StartRewarded(gate.Reason, _ => { });
        Assert.True(_ads.Host.RunUntil(() => _ads.Network.IsShowing, 2));
        _ads.Host.RunSeconds(2);
        // Closing after only 2 seconds comes before the end of the video and counts as aborted,
        // not watched.
        _ads.TapClose();
        Assert.True(_ads.Host.RunUntil(() => results.Count > 1, 2));
        Assert.Equal([true, false], results);
        Assert.Equal([AdUserResult.Watched, AdUserResult.Aborted], finished);
        Assert.True(button.Interactable);
        Assert.Equal(1f, _ads.Host.World.Time.TimeScale);
    }

    [Fact]
    public void A_ready_video_that_does_not_open_within_the_time_out_fails_once_and_its_late_end_is_not_heard()
    {
        _ads.Start();
        _ads.RunUntilRewardedReady();
        var (gate, button, results) = Gate();
        // The video needs 8 seconds to open. There is no result at 4.5 seconds and a failure by
        // 5.5, so the time-out lies between them; the video then opens within the next 4 seconds,
        // and closing it must add no second result.
        _ads.Network.DelayNextRewardedOpen(8f);
        gate.StartRewarded(gate.Reason, _ => { });
        _ads.Host.RunSeconds(4.5);
        Assert.Empty(results);
        _ads.Host.RunSeconds(1);
        Assert.Equal([false], results);
        Assert.True(button.Interactable);
        Assert.True(_ads.Host.RunUntil(() => _ads.Network.IsShowing, 4), "the late video still opens");
        _ads.TapClose();
        _ads.Host.RunSeconds(1);
        Assert.Equal([false], results);
    }

    [Fact]
    public void Without_a_fill_the_wait_ends_after_five_seconds_with_no_fill_then_watchable_then_not_available()
    {
        // The fill of 0 is set before the start. There is no wait for a ready video, since none
        // will come.
        _ads.UseNetwork(fill: 0f);
        _ads.Start();
        var (gate, _, results) = Gate();
        var order = new List<string>();
        VorAdController.AdRequestResult += (f, r) => { if (f == AdFormat.RewardedVideo) order.Add("Request " + r); };
        VorAdController.RewardedVideoWatchableStateChanged += w => order.Add("Watchable " + w);
        VorAdController.AdFinished += (f, r) => { if (f == AdFormat.RewardedVideo) order.Add("Finished " + r); };
        gate.StartRewarded(gate.Reason, _ => { });
        Assert.True(_ads.Host.RunUntil(() => Nav.Overlay!.CompareActiveContentType(CommonContentTypes.LoadingOverlay), 1), "the loading overlay covers the wait");
        // Silent 4.8 seconds after the overlay appeared and finished at 5.2, which brackets the
        // five-second wait.
        _ads.Host.RunSeconds(4.8);
        Assert.Empty(order);
        _ads.Host.RunSeconds(0.4);
        // Three events write into one list, so their sequence is checked too: the button becomes
        // watchable before the request is reported as finished.
        Assert.Equal(["Request NoFill", "Watchable True", "Finished NotAvailable"], order);
        Assert.Equal([false], results);
        Assert.True(_ads.Host.RunUntil(() => Nav.Overlay!.CompareActiveContentType(AdContentTypes.AdsNotReadyOverlay), 2));
    }

    [Fact]
    public void A_show_that_fails_opens_the_ads_not_ready_overlay()
    {
        _ads.Start();
        _ads.RunUntilRewardedReady();
        var (gate, button, results) = Gate();
        // Armed once a video is ready, so the gate goes straight to showing it and the failure
        // comes from the show, not from the wait for a fill.
        _ads.Network.FailNextShow(AdUnitKind.RewardedVideo);
        gate.StartRewarded(gate.Reason, _ => { });
        _ads.Host.RunSeconds(0.5);
        Assert.Equal([false], results);
        Assert.True(button.Interactable);
        Assert.True(_ads.Host.RunUntil(() => Nav.Overlay!.CompareActiveContentType(AdContentTypes.AdsNotReadyOverlay), 2));
    }

    [Fact]
    public void Escape_closes_a_playing_video_and_never_reaches_the_back_key_of_the_game_beneath()
    {
        _ads.Start();
        _ads.RunUntilRewardedReady();
        var (gate, _, results) = Gate();
        var probe = UiKit.Create(null, "BackKeyProbe").AddComponent<BackKeyProbe>();
        gate.StartRewarded(gate.Reason, _ => { });
        Assert.True(_ads.Host.RunUntil(() => _ads.Network.IsShowing, 2));
        _ads.Host.RunSeconds(1);
        _ads.Host.World.Ui.KeyDown(Key.Escape);
        // A frame has to run between key down and key up, or no update would see the key held.
        _ads.Host.Step();
        _ads.Host.World.Ui.KeyUp(Key.Escape);
        Assert.True(_ads.Host.RunUntil(() => results.Count > 0, 2));
        Assert.Equal([false], results);
        Assert.False(_ads.Network.IsShowing);
        Assert.Equal(0, probe.Presses);

        // The same keystroke with no video playing must reach the probe. Without this, the earlier
        // count of 0 could just mean that the probe hears nothing.
        _ads.Host.World.Ui.KeyDown(Key.Escape);
        _ads.Host.Step();
        _ads.Host.World.Ui.KeyUp(Key.Escape);
        _ads.Host.Step();
        Assert.Equal(1, probe.Presses);
    }

    /// <summary>Counts the frames in which the game saw the back key.</summary>
    private sealed class BackKeyProbe : Component
    {
        public int Presses;

        protected internal override void Update()
        {
            // Both ways of reading the key are joined in one condition, so a frame in which both
            // hold still adds one.
            if (Input.BackPressed || Input.GetKeyDown(Key.Escape)) Presses++;
        }
    }
}
