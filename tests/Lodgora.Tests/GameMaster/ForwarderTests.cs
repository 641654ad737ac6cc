/*
 * Follows calls from the game's controllers out to the push service, the analytics service and the
 * game server, and reads the outcome from recorded calls and the server's store. The constructor
 * links the online game, runs the startup and then steps until the game is online, since the tests
 * expect a player id and a push registration. Answers arrive only while the host is stepped, so
 * the tests wait with RunUntil, which gives up at a limit and returns false. The second test
 * repeats the whole startup to look at a later start.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.PhoneServices;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Startup;

namespace Lodgora.Tests.GameMaster;

/// <summary>The push controller and the analytics connector on their stand-ins, with the game online.</summary>
public sealed class ForwarderTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly OnlineGame _gm;

    public ForwarderTests()
    {
        // Created before the startup runs, so that the startup finds the server; the restart in
        // the second test keeps this order by calling Link first.
        _gm = new OnlineGame(_game);
        new StartupRun(_game).RunToLateInitialized();
        _gm.RunUntilOnline(3);
    }

    public void Dispose()
    {
        // Undone in reverse order, because the online game was built on the host.
        _gm.Dispose();
        _game.Dispose();
    }

    [Fact]
    public void Push_registers_once_sends_its_token_and_schedules_a_template_a_day_ahead_skipping_repeated_fixed_keys()
    {
        var push = (StandInPush)PlatformServices.Push;
        Assert.True(_game.Host.RunUntil(() => VorPushNotificationController.PushSubscribed, 3));
        // The pattern rejects both null and empty text. The token reaches the server separately
        // from the subscription, so it has a wait of its own.
        Assert.True(_game.Host.RunUntil(() => _gm.Server.Store.GetPlayerText(VorGm.PlayerId, "push_token") is { Length: > 0 }, 3));
        Assert.Equal(VorPushNotificationController.PushToken, _gm.Server.Store.GetPlayerText(VorGm.PlayerId, "push_token"));
        Assert.Single(push.Calls, c => c == "PromptForPermission");

        string? id = null;
        var controller = VorPushNotificationController.Instance!;
        // The "U" format gives UTC in whole seconds. The text is worked out right before the call,
        // with no step between, so both see the same game time.
        var expected = (DeviceClock.UtcNow + TimeSpan.FromHours(24)).ToString("U", System.Globalization.CultureInfo.InvariantCulture);
        controller.SchedulePushNotification("DailyRewardReady", TimeSpan.FromHours(24),
            new Dictionary<string, object> { ["send_after"] = "now", ["reward"] = 50 }, n => id = n);
        Assert.True(_game.LogContains("\"send_after\" repeats a fixed field", LogLevel.Warning));
        // The id arrives by callback, and the cancellation below cannot be made without it.
        Assert.True(_game.Host.RunUntil(() => id is not null, 3));
        var scheduled = Assert.Single(push.Scheduled);
        Assert.Equal(id, scheduled.Id);
        // The caller gives only the name DailyRewardReady; the template id sent with the request
        // is looked up from it.
        Assert.Equal("tpl-daily-reward", scheduled.Fields["template_id"]);
        Assert.Equal(expected, scheduled.Fields["send_after"]);
        Assert.Equal(50, scheduled.Fields["reward"]);

        bool cancelled = false;
        controller.CancelPushNotification(id!, () => cancelled = true);
        Assert.True(_game.Host.RunUntil(() => cancelled, 3));
        // The cancelled id is found in the server's store, so cancelling goes by way of the server
        // and not only through the device.
        Assert.Equal([id!], _gm.Server.Store.GetCancelledNotifications());
    }

    [Fact]
    public void Push_starts_with_its_options_names_the_player_and_a_later_start_takes_the_token_from_the_state_and_hears_opened_notifications()
    {
        var push = (StandInPush)PlatformServices.Push;
        Assert.True(_game.Host.RunUntil(() => VorPushNotificationController.PushSubscribed, 3));
        Assert.Equal(new PushInitOptions(InAppLaunchUrls: true, InFocusDisplay: PushInFocusDisplay.None), push.Options);
        Assert.Equal((PushLogLevel.Error, PushLogLevel.Error), push.LogLevels);
        Assert.Equal(VorGm.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture), push.ExternalUserId);
        Assert.Equal(1, push.SubscriptionObservers);

        // the next start: the device registered before, and the ids come without the token
        _game.Restart();
        _gm.Link();
        var again = new StandInPush { IdsWithoutToken = true };
        // Put in place before the startup, so the controller registers with this object and its
        // Calls cover the second start alone.
        PlatformServices.Push = again;
        new StartupRun(_game).RunToLateInitialized();
        _gm.RunUntilOnline(3);
        Assert.True(_game.Host.RunUntil(() => again.ExternalUserId is not null, 3), "the ids were taken as incomplete");
        // The ids came without a token, so the value can only have been taken from the permission
        // state.
        Assert.Equal(again.GetPermissionSubscriptionState().PushToken, VorPushNotificationController.PushToken);
        Assert.Equal(1, again.SubscriptionObservers);
        Assert.DoesNotContain("PromptForPermission", again.Calls);

        var opened = new List<(Dictionary<string, object?> Data, string Action)>();
        VorPushNotificationController.NotificationOpened += (data, action) => opened.Add((data, action));
        again.OpenNotification("Your reward is ready", new Dictionary<string, object?> { ["reward"] = 50 }, "claim");
        // This one has neither data nor an action. It is logged, but NotificationOpened is not
        // raised, so opened holds just the first.
        again.OpenNotification("Come back", null, "");
        _game.Host.Step(3);
        var only = Assert.Single(opened);
        Assert.Equal("claim", only.Action);
        Assert.Equal(50, only.Data["reward"]);
        Assert.True(_game.LogContains("HandleNotificationOpened:Come back"));
    }

    [Fact]
    public void A_rewarded_video_report_copies_the_callers_parameters_and_may_repeat()
    {
        var analytics = (StandInEngineAnalytics)PlatformServices.EngineAnalytics;
        // "Reason" is a key the connector writes itself. Working on the caller's dictionary would
        // replace "old" and add a third entry.
        var given = new Dictionary<string, object?> { ["Placement"] = "cargo", ["Reason"] = "old" };
        var connector = _game.World.FindObjectOfType<VorAnalyticsController>()!.Connectors[SupportedAnalyticsTools.EngineAnalytics];
        connector.OnRewardedVideoFinished("Cargo", AdUserResult.Watched, given);
        connector.OnRewardedVideoFinished("Cargo", AdUserResult.Aborted, given);
        Assert.Equal(2, given.Count);
        Assert.Equal("old", given["Reason"]);
        var details = analytics.Calls.Where(c => c.StartsWith("CustomEvent RewardedVideoDetails", StringComparison.Ordinal)).ToList();
        // The same video reported twice gives two events, so nothing filters out repeats.
        Assert.Equal(2, details.Count);
        Assert.Contains("Reason=Cargo", details[0]);
        // Aborted goes out as the number 1, not as its name.
        Assert.Contains("Result=1", details[1]);
        Assert.Empty(_game.Errors);
    }
}
