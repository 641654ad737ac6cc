/*
 * Checks that one come-back push stays scheduled about a day ahead and that the id stored in
 * PlayerData follows it through renewal, restart and failed cancels. Each test calls StartOnline,
 * which may seed an id from an earlier session, then sets up the server and runs the startup.
 * After that the test lets time pass and compares the pushes held by the StandInPush, the cancels
 * recorded in the server's store and the stored id. _gm is null until StartOnline has run, so
 * Cancelled can be read only after it.
 */
using System.Globalization;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.PhoneServices;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.GameMaster;
using Lodgora.Tests.Startup;

namespace Lodgora.Tests.Features;

/// <summary>The come-back push with the game online against the local game-master server.</summary>
public sealed class ComeBackNotificationTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private OnlineGame? _gm;

    public void Dispose()
    {
        // The online game is built on _game and so goes first; it is still null if a test ended
        // before StartOnline created it.
        _gm?.Dispose();
        _game.Dispose();
    }

    private static StandInPush Push => (StandInPush)PlatformServices.Push;

    private List<ScheduledNotification> ComeBacks => Push.Scheduled.Where(n => (string)n.Fields["template_id"] == "tpl-24h-inactive").ToList();

    private IReadOnlyList<string> Cancelled => _gm!.Server.Store.GetCancelledNotifications();

    private void StartOnline(string? storedId = null, Action<OnlineGame>? faults = null)
    {
        // The id has to be in the save before the start under test, so it is written in a first
        // session and carried over by a restart.
        if (storedId is not null)
        {
            _game.InitializeStats();
            PlayerData.LastComeBackNotificationID = storedId;
            _game.Restart();
        }
        _gm = new OnlineGame(_game);
        _gm.ServeSettings("{\"ComeBackNotificationsEnabled\":true}");
        // Faults are set before the startup, so that the first cancel of a stored id already meets
        // them.
        faults?.Invoke(_gm);
        new StartupRun(_game).RunToLateInitialized();
        _gm.RunUntilOnline(5);
    }

    /// <summary>Game time passes in long frames (the wait is ten minutes of play).</summary>
    private void Play(double seconds)
    {
        // At four frames a second, 590 s take 2360 frames instead of 35400; the usual 1/60 s is
        // restored for the finer waits that follow.
        _game.Host.FrameDelta = 0.25f;
        _game.RunSeconds(seconds);
        _game.Host.FrameDelta = 1f / 60f;
    }

    [Fact]
    public void ANotificationStaysADayAheadAndIsRenewedAfterTenMinutesOfPlay()
    {
        StartOnline();
        Assert.True(_game.Host.RunUntil(() => PlayerData.LastComeBackNotificationID.Length > 0, 5));
        var first = Assert.Single(ComeBacks);
        Assert.Equal(first.Id, PlayerData.LastComeBackNotificationID);
        var sendAfter = DateTime.ParseExact((string)first.Fields["send_after"], "U", CultureInfo.InvariantCulture);
        // The "U" format carries whole seconds and the clock has run on since the scheduling, so
        // the difference leans below zero.
        Assert.InRange((sendAfter - DeviceClock.UtcNow.AddDays(1)).TotalSeconds, -3, 1);

        // 590 s stop just short of the ten minutes; the 15 s after them cross the 600 s mark.
        Play(590);
        Assert.Empty(Cancelled);
        Play(15);
        Assert.True(_game.Host.RunUntil(() => ComeBacks.Count == 2, 5));
        Assert.Equal(new[] { first.Id }, Cancelled);
        Assert.Equal(ComeBacks[1].Id, PlayerData.LastComeBackNotificationID);
        Assert.NotEqual(first.Id, ComeBacks[1].Id);
    }

    [Fact]
    public void AStartWithAStoredIdCancelsItBeforeSchedulingAnew()
    {
        StartOnline("old-come-back");
        Assert.True(_game.Host.RunUntil(() => ComeBacks.Count == 1, 5));
        Assert.Equal(new[] { "old-come-back" }, Cancelled);
        Assert.Equal(ComeBacks[0].Id, PlayerData.LastComeBackNotificationID);
    }

    [Fact]
    public void ACancelRefusedForGoodForgetsTheOldIdAndSchedulesANewOne()
    {
        // the server says no (the push went out already): that is final, so a new one is scheduled at once
        StartOnline("already-sent", gm => gm.Server.Faults.CancelStatus = 410);
        Assert.True(_game.Host.RunUntil(() => ComeBacks.Count == 1, 5));
        Assert.Equal(ComeBacks[0].Id, PlayerData.LastComeBackNotificationID);
        Assert.Empty(Cancelled);
    }

    [Fact]
    public void ACancelWithoutAnAnswerIsTriedAgainEveryMinuteKeepingTheId()
    {
        StartOnline("kept", gm =>
        {
            // The fault is limited to the cancel call, so coming online and the settings still
            // work while the cancel fails.
            gm.Server.Faults.Only = "cancelNotification";
            gm.Server.Faults.FailNext = int.MaxValue;
        });
        // 150 s leave room for two retries a minute apart. None may drop the id or schedule a push
        // beside the old one.
        Play(150);
        Assert.Empty(ComeBacks);
        Assert.Equal("kept", PlayerData.LastComeBackNotificationID);
        _gm!.ComeOnline();
        // Longer than the one-minute wait, so a retry falls within it wherever the wait stood.
        Play(65);
        Assert.True(_game.Host.RunUntil(() => ComeBacks.Count == 1, 5));
        Assert.Equal(new[] { "kept" }, Cancelled);
    }
}
