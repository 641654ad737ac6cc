using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.PhoneServices;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Startup;

namespace Lodgora.Tests.GameMaster;

/// <summary>The live tuner's quality, the rate-us counting and the revenue thresholds, with the game online.</summary>
public sealed class ServiceTablesTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private OnlineGame? _gm;

    public void Dispose()
    {
        _gm?.Dispose();
        _game.Dispose();
    }

    private StartupRun StartOnline(Action<OnlineGame>? configure = null)
    {
        _gm = new OnlineGame(_game);
        // Runs before the startup, so the game receives the changed settings with its first
        // answers.
        configure?.Invoke(_gm);
        var run = new StartupRun(_game);
        run.RunToLateInitialized();
        _gm.RunUntilOnline(3);
        return run;
    }

    /// <summary>
    /// The rows agree with 1 + 9 * fps / target, rounded and kept within 1 to 10. For a target of
    /// 60, 30 fps gives 5.5 and so 6, 45 gives 7.75 and so 8, and 120 gives 19 and so 10.
    /// </summary>
    [Theory]
    [InlineData(30f, 60, 6)]
    [InlineData(20f, 60, 4)]
    [InlineData(45f, 60, 8)]
    [InlineData(5f, 60, 2)]
    [InlineData(0f, 60, 1)]
    [InlineData(120f, 60, 10)]
    public void The_quality_formula_rounds_halves_to_even_and_clamps(float fps, int target, int expected)
        => Assert.Equal(expected, VorGmLiveTune.CalculateQualitySetting(fps, target));

    /// <summary>
    /// The scale rises evenly from 0.5 at quality 1 to 1 at quality 10, in steps of 1/18. Quality 4
    /// gives 0.5 + 3/18 = 0.6667.
    /// </summary>
    [Theory]
    [InlineData(10, 1f)]
    [InlineData(7, 0.8333333f)]
    [InlineData(4, 0.6666667f)]
    [InlineData(2, 0.5555556f)]
    [InlineData(1, 0.5f)]
    public void The_servers_quality_setting_scales_the_3d_scene(int quality, float scale)
    {
        var resized = new List<(int, int)>();
        StartOnline(gm => gm.Server.Config.QualitySetting = quality);
        VorGmControllerBase.ResolutionChanged += (w, h) => resized.Add((w, h));
        // The && binds tighter than the ||, so the time limit counts for quality 10 alone: that
        // row may also go on after one second of game time without seeing the setting change.
        Assert.True(_game.Host.RunUntil(() => VorGm.LiveTune.CurrentQualitySetting == quality || quality == 10 && _game.World.Time.UnscaledTimeExact > 1, 3));
        _game.RunSeconds(0.2);
        Assert.Equal(scale, _game.World.Screen.RenderScale, 4);
        Assert.Equal(LiveTuneSource.Remote, VorGm.LiveTune.Source);
        // the window keeps its size
        Assert.Equal((540, 960), (_game.World.Screen.Width, _game.World.Screen.Height));
    }

    /// <summary>
    /// The rows agree with prompting when the calls since the threshold divide evenly by the
    /// interval. With 2 and 3 the prompts fall on 2, 5, 8 and 11, and -1 divides every number, so
    /// it prompts each time. An interval of 0 leaves the single prompt at the threshold, and a
    /// threshold of 0 or below turns prompting off.
    /// </summary>
    [Theory]
    [InlineData(2, 3, new[] { 2, 5, 8, 11 })]
    [InlineData(2, 0, new[] { 2 })]
    [InlineData(2, -1, new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    [InlineData(0, 3, new int[0])]
    [InlineData(int.MinValue, 3, new int[0])]
    [InlineData(2, int.MinValue, new[] { 2 })]
    public void Rate_us_prompts_at_the_threshold_and_then_every_interval(int threshold, int interval, int[] prompts)
    {
        // The doubled braces are literal ones in the interpolated JSON.
        StartOnline(gm => gm.ServeSettings($"{{\"rateUsInitialThreshold\":{threshold},\"rateUsInterval\":{interval}}}"));
        var review = (StandInReview)PlatformServices.Review;
        var at = new List<int>();
        for (int i = 1; i <= 12; i++)
        {
            int before = review.Requests;
            VorRateUsController.ShowRateUs();
            // opportunities come far apart in play: each review flow has ended before the next
            _game.RunSeconds(1);
            if (review.Requests > before) at.Add(i);
        }
        Assert.Equal(prompts, at);
        Assert.Equal(prompts.Length, VorRateUsController.RateUsSuccessfulShownCount);
    }

    [Theory]
    [InlineData(null, null, 1, null)]
    [InlineData("PlayStoreNotFound", null, 0, "[RequestReviewInfo]: Request Review Info Error: PlayStoreNotFound")]
    [InlineData(null, "ReviewFlowFailed", 1, "[LaunchReviewFlow]: Launch Review Flow Error: ReviewFlowFailed")]
    public void A_prompt_launches_the_review_flow_only_with_the_stores_review_information_and_logs_its_errors(string? requestError, string? launchError, int launches, string? warning)
    {
        StartOnline(gm => gm.ServeSettings("{\"rateUsInitialThreshold\":1}"));
        VorLog.IsDebugModeOn = true;
        var review = (StandInReview)PlatformServices.Review;
        review.RequestError = requestError;
        review.LaunchError = launchError;
        VorRateUsController.ShowRateUs();
        _game.RunSeconds(2);
        Assert.Equal(launches, review.Requests);
        // The shown count goes up even when the review information could not be fetched and no
        // flow was launched.
        Assert.Equal(1, VorRateUsController.RateUsSuccessfulShownCount);
        if (warning is not null) Assert.True(_game.LogContains(warning, LogLevel.Warning), warning);
        // a flow that ran ends with its closing line, errors included
        Assert.Equal(launches, _game.Host.LogEntries.Count(e => e.Message.EndsWith("[LaunchReviewFlow]: Finished", StringComparison.Ordinal)));
    }

    /// <summary>
    /// In the first row neither amount reaches 0.05 alone, so the second event depends on the sum
    /// of 0.06. In the second row a single jump to 0.25 has to send all four events passed, from
    /// the lowest up.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.04, 0.02 }, new[] { "revenue_reached_03", "revenue_reached_05" })]
    [InlineData(new[] { 0.25 }, new[] { "revenue_reached_03", "revenue_reached_05", "revenue_reached_10", "revenue_reached_20" })]
    public void Revenue_thresholds_send_each_event_once_when_the_flushed_sum_reaches_it(double[] revenues, string[] events)
    {
        StartOnline();
        var social = (StandInSocial)PlatformServices.Social;
        foreach (var revenue in revenues)
        {
            _game.World.FindObjectOfType<VantorRevenueTrackerController>()!.Track(revenue);
            // Losing the focus is what flushes the tracked revenue, so each amount is flushed
            // separately.
            _game.World.SendApplicationFocus(false);
            _game.World.SendApplicationFocus(true);
        }
        // One more flush without new revenue. Events that were already sent must not appear again.
        _game.World.SendApplicationFocus(false);
        var sent = social.Calls.Where(c => c.StartsWith("LogAppEvent revenue_reached", StringComparison.Ordinal)).Select(c => c["LogAppEvent ".Length..]).ToArray();
        Assert.Equal(events, sent);
    }
}
