using System.Collections;
using System.Security.Cryptography;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The connectivity monitor: reads the platform's reachability once a second of real time, raises
/// <see cref="StatusChanged"/> when the connected state changes, runs work once a connection is there and
/// offers a one-shot ping with a short time-out. The ping target is a setting (loopback by default).
/// </summary>
public static class InternetConnectionController
{
    private sealed class RunState
    {
        public bool HasConnection;
        public NetworkReachability InternetReachability;
        public bool IsInitialized;
        public int PingTimeOutDuration = 100;
        public string PingTarget = DefaultPingTarget;
        public Action<bool>? StatusChanged;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    public const string PingRoutineKey = "PingRoutine";
    public const string DefaultPingTarget = "127.0.0.1";

    public static readonly VorLog Log = new("InternetConnectionController", DebugLevels.Info);

    /// <summary>Default time-out of a ping in milliseconds.</summary>
    public static int PingTimeOutDuration { get => S.PingTimeOutDuration; set => S.PingTimeOutDuration = value; }

    /// <summary>The address pinged by <see cref="PingGoogle"/>.</summary>
    public static string PingTarget { get => S.PingTarget; set => S.PingTarget = value; }

    public static event Action<bool>? StatusChanged { add => S.StatusChanged += value; remove => S.StatusChanged -= value; }

    public static bool IsInitialized => S.IsInitialized;

    public static bool HasConnection
    {
        get => S.HasConnection;
        private set
        {
            if (S.HasConnection == value) return;
            S.HasConnection = value;
            try { S.StatusChanged?.Invoke(value); }
            catch (Exception e) { Lodgora.Engine.Log.Exception(e); }
        }
    }

    private static NetworkReachability InternetReachability
    {
        set
        {
            if (S.InternetReachability == value) return;
            S.InternetReachability = value;
            HasConnection = value != NetworkReachability.NotReachable;
        }
    }

    /// <summary>Once per run: reads the reachability now and starts the 1-second poll.</summary>
    public static void Initialize()
    {
        if (S.IsInitialized) return;
        S.IsInitialized = true;
        InternetReachability = ReadReachability();
        CoroutineController.StartCoroutine(Poll());
    }

    private static NetworkReachability ReadReachability()
    {
        try { return Platform.Network.Reachability; }
        catch (Exception e)
        {
            Log.Warning("Reachability could not be read: " + e.Message);
            return NetworkReachability.NotReachable;
        }
    }

    private static readonly WaitForSecondsRealtime PollInterval = new(1f);

    private static IEnumerator Poll()
    {
        while (true)
        {
            InternetReachability = ReadReachability();
            yield return PollInterval;
        }
    }

    /// <summary>Runs the action now when connected, else once at the first change to connected.</summary>
    public static void DoAfterConnectionAvailable(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (HasConnection) { action(); return; }
        void Handler(bool connected)
        {
            if (!connected) return;
            StatusChanged -= Handler;
            action();
        }
        StatusChanged += Handler;
    }

    /// <summary>
    /// Pings <see cref="PingTarget"/>; the callback gets true when the answer came within the time-out
    /// (<paramref name="pingTimeOverride"/> ms, or <see cref="PingTimeOutDuration"/> for −1). Every ping has its
    /// own time-out; a ping asked for while one runs is answered false at once.
    /// </summary>
    public static void PingGoogle(Action<bool> callback, int pingTimeOverride = -1)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (CoroutineController.IsCoroutineRunning(PingRoutineKey)
            || CoroutineController.StartCoroutine(PingRoutine(callback, pingTimeOverride), PingRoutineKey) is null)
        {
            Log.Warning("A ping is already running; this one reports no answer.");
            Answer(callback, false);
        }
    }

    private static IEnumerator PingRoutine(Action<bool> callback, int pingTimeOverride)
    {
        int timeout = pingTimeOverride == -1 ? PingTimeOutDuration : pingTimeOverride;
        var watch = RealtimeStopwatch.StartNew();
        Task<bool> ping;
        try { ping = Platform.Network.Ping(PingTarget, Math.Max(0, timeout)); }
        catch (Exception e) { ping = System.Threading.Tasks.Task.FromException<bool>(e); }
        Log.Debug("Ping started");
        yield return new WaitUntil(() => ping.IsCompleted || watch.ElapsedMilliseconds > timeout);
        watch.Stop();
        if (ping.IsCompleted)
        {
            long time = watch.ElapsedMilliseconds;
            Log.Debug("Ping completed.");
            Log.Debug("Ping time: " + time);
            bool answered = ping.IsCompletedSuccessfully && ping.Result;
            if (time < 0 || time > timeout)
            {
                Log.Warning("Rateus Timeout. ping.time:" + time);
                Answer(callback, false);
            }
            else Answer(callback, answered);
        }
        else
        {
            Log.Warning("Ping failed.");
            Answer(callback, false);
        }
        Log.Debug("Watch time: " + watch.ElapsedMilliseconds);
    }

    private static void Answer(Action<bool> callback, bool result)
    {
        try { callback(result); }
        catch (Exception e) { Lodgora.Engine.Log.Exception(e); }
    }
}

/// <summary>The device's operating-system and model texts and its installation id.</summary>
public static class DeviceUtility
{
    public const string GameMasterDeviceIdKey = "gmDeviceId";
    public const string FallbackDeviceIdKey = "lodgora_device_id";

    public static string GetDeviceOs() => Platform.Device.OperatingSystem;

    public static string GetDeviceModel() => Platform.Device.Model;

    /// <summary>The game-master client's stored id when it is set, else the platform's device id.</summary>
    public static string DeviceUniqueId
    {
        get
        {
            string stored = Prefs.GetString(GameMasterDeviceIdKey, "");
            return stored.Length > 0 ? stored : GetDeviceUniqueId();
        }
    }

    /// <summary>
    /// The platform's installation id: a random id made once and kept in the preferences (never a hardware
    /// serial). Log it only through <see cref="Platform.MaskId"/>.
    /// </summary>
    public static string GetDeviceUniqueId()
    {
        string id = "";
        try { id = Platform.Device.DeviceId ?? ""; }
        catch (Exception e) { Lodgora.Engine.Log.Warning("The device id could not be read: " + e.Message); }
        if (id.Length > 0) return id;
        id = Prefs.GetString(FallbackDeviceIdKey, "");
        if (id.Length > 0) return id;
        id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        Prefs.SetString(FallbackDeviceIdKey, id);
        Prefs.Save();
        Lodgora.Engine.Log.Info($"Device: made a new installation id {Platform.MaskId(id)}.");
        return id;
    }
}

public static class DateTimeExtensions
{
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>1970-01-01 00:00:00 UTC plus the milliseconds; 0 or less gives the minimum date.</summary>
    public static DateTime FromUnixTimestamp(this long milliseconds)
    {
        if (milliseconds <= 0) return DateTime.MinValue;
        long max = (long)(DateTime.MaxValue - UnixEpoch).TotalMilliseconds;
        return milliseconds >= max ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) : UnixEpoch.AddMilliseconds(milliseconds);
    }
}
