/*
 * Checks the connection watcher, its ping and the device and time helpers against the test host's
 * simulated network and device. The tests set the network's state, let game time pass and compare
 * the answers collected by callbacks. Timing carries the meaning: each wait is chosen to be longer
 * or shorter than the poll or time-out under test.
 */
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Foundation;

public sealed class ConnectivityTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_poll_raises_only_changes_of_the_connected_state()
    {
        var net = _game.Network;
        // Set before Initialize so that the watcher begins disconnected. That first state raises
        // no event, and the queued action has to wait.
        net.Reachability = NetworkReachability.NotReachable;
        var raised = new List<bool>();
        int ran = 0;
        InternetConnectionController.StatusChanged += raised.Add;
        InternetConnectionController.Initialize();
        InternetConnectionController.DoAfterConnectionAvailable(() => ran++);
        Assert.False(InternetConnectionController.HasConnection);
        Assert.Empty(raised);

        net.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        _game.RunSeconds(1.1);
        // Going from local network to carrier is still connected, so of the four changes only
        // three raise an event: true, false, true.
        net.Reachability = NetworkReachability.ViaCarrierDataNetwork;
        _game.RunSeconds(1.1);
        net.Reachability = NetworkReachability.NotReachable;
        _game.RunSeconds(1.1);
        net.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        _game.RunSeconds(1.1);
        InternetConnectionController.Initialize();

        Assert.Equal(new[] { true, false, true }, raised);
        // The queued action ran at the first connection and was then dropped, as the later
        // reconnection did not run it again.
        Assert.Equal(1, ran);
        Assert.True(InternetConnectionController.HasConnection);
        InternetConnectionController.DoAfterConnectionAvailable(() => ran++);
        // Already connected, so the action runs at once, with no frame in between.
        Assert.Equal(2, ran);
    }

    [Fact]
    public void A_ping_goes_to_the_loopback_setting_and_answers_in_time()
    {
        bool? answer = null;
        InternetConnectionController.PingGoogle(ok => answer = ok);
        _game.RunSeconds(0.1);
        Assert.True(answer);
        Assert.Equal("127.0.0.1", _game.Network.LastPingAddress);
        // The time-out used when the caller gives none.
        Assert.Equal(100, _game.Network.LastPingTimeoutMs);
    }

    [Fact]
    public void Every_ping_gets_an_answer_within_its_own_time_out()
    {
        var net = _game.Network;
        net.HoldPings = true;
        var answers = new List<string>();

        InternetConnectionController.PingGoogle(ok => answers.Add("first " + ok));
        _game.Step(2);
        InternetConnectionController.PingGoogle(ok => answers.Add("second " + ok));
        // A ping asked for while another is pending is refused at once with false, and the first
        // stays pending.
        Assert.Equal(new[] { "second False" }, answers);

        // Longer than the default 100 ms, so the held first ping times out.
        _game.RunSeconds(0.2);
        Assert.Equal(new[] { "second False", "first False" }, answers);

        // A new ping after a time-out has its own time-out; a late answer of the old one changes nothing.
        InternetConnectionController.PingGoogle(ok => answers.Add("third " + ok), 500);
        // Still within the 500 ms, so the third ping is waiting when the held pings are released.
        // Only one answer may be added.
        _game.RunSeconds(0.3);
        net.CompletePings(true);
        _game.Step(2);
        Assert.Equal(new[] { "second False", "first False", "third True" }, answers);

        InternetConnectionController.PingGoogle(ok => answers.Add("fourth " + ok), 500);
        _game.RunSeconds(0.7);
        Assert.Equal("fourth False", answers[^1]);
    }

    [Fact]
    public void Device_and_time_helpers()
    {
        // Zero and negative stamps give MinValue, not 1970. Stamps are in milliseconds: 1000 is
        // one second after the epoch.
        Assert.Equal(DateTime.MinValue, DateTimeExtensions.FromUnixTimestamp(0));
        Assert.Equal(DateTime.MinValue, (-5L).FromUnixTimestamp());
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc), 1000L.FromUnixTimestamp());

        Assert.Equal("headless-device-0000", DeviceUtility.DeviceUniqueId);
        Prefs.SetString("gmDeviceId", "gm-42");
        // An id stored in the preferences takes precedence over the device's own.
        Assert.Equal("gm-42", DeviceUtility.DeviceUniqueId);
        Assert.Equal("Headless", DeviceUtility.GetDeviceModel());

        ((HeadlessDevice)Platform.Device).DeviceId = "";
        string made = DeviceUtility.GetDeviceUniqueId();
        Assert.Equal(32, made.Length);
        // A second call must return the same id, so a generated one is kept and not made anew.
        Assert.Equal(made, DeviceUtility.GetDeviceUniqueId());
        Assert.DoesNotContain(_game.Host.LogEntries, e => e.Message.Contains(made, StringComparison.Ordinal));
    }
}
