using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Lodgora.Engine;

/// <summary>What the game asks of the device.</summary>
public interface IDevice
{
    void OpenUrl(string url);

    /// <summary>The device-model text.</summary>
    string Model { get; }

    /// <summary>The operating-system description.</summary>
    string OperatingSystem { get; }

    /// <summary>
    /// A stable id of this installation. On the desktop it is a random id made once and kept in the
    /// preferences under "lodgora_device_id" (never a hardware serial). It identifies the player: never log it
    /// in full (<see cref="Platform.MaskId"/>).
    /// </summary>
    string DeviceId { get; }

    /// <summary>Asks the application to close.</summary>
    void Quit();
}

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability { NotReachable = 0, ViaCarrierDataNetwork = 1, ViaLocalAreaNetwork = 2 }

/// <summary>The device's network state and a timed ping.</summary>
public interface INetwork
{
    bool IsReachable { get; }
    NetworkReachability Reachability { get; }

    /// <summary>
    /// Pings <paramref name="address"/>; true when it answered within <paramref name="timeoutMs"/>. Never throws.
    /// Callers pass the address from a setting (loopback by default).
    /// </summary>
    Task<bool> Ping(string address, int timeoutMs);
}

/// <summary>Short vibrations of a phone.</summary>
public interface IHaptics
{
    bool Enabled { get; set; }
    void Light();
    void Medium();
    void Heavy();
}

/// <summary>
/// The platform services the host installs (desktop, headless or a test's own): the current world's, handed to it
/// when it was made. Setting one gives it to the current world and to the worlds the running code makes next.
/// Headless ones until then.
/// </summary>
public static class Platform
{
    public static IDevice Device
    {
        get => World.CurrentOrNull?.Device ?? AmbientSetup.Device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (World.CurrentOrNull is { } world) world.Device = value;
            AmbientSetup.Device = value;
        }
    }

    public static INetwork Network
    {
        get => World.CurrentOrNull?.Network ?? AmbientSetup.Network;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (World.CurrentOrNull is { } world) world.Network = value;
            AmbientSetup.Network = value;
        }
    }

    public static IHaptics Haptics
    {
        get => World.CurrentOrNull?.Haptics ?? AmbientSetup.Haptics;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (World.CurrentOrNull is { } world) world.Haptics = value;
            AmbientSetup.Haptics = value;
        }
    }

    /// <summary>The sound output; the silent one keeps timing without a device.</summary>
    public static IAudioBackend Audio
    {
        get => World.CurrentOrNull?.AudioBackend ?? AmbientSetup.Audio;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (World.CurrentOrNull is { } world) world.AudioBackend = value;
            AmbientSetup.Audio = value;
        }
    }

    /// <summary>Puts the headless services back (tests call it after installing their own).</summary>
    public static void ResetToHeadless()
    {
        Device = new HeadlessDevice();
        Network = new HeadlessNetwork();
        Haptics = new HeadlessHaptics();
        Audio = new SilentAudioBackend();
    }

    /// <summary>An identifier shortened for log lines: its first 4 characters and its length ("3f9a… (32)").</summary>
    public static string MaskId(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "(none)";
        return id.Length <= 4 ? $"… ({id.Length})" : $"{id[..4]}… ({id.Length})";
    }
}

// -------------------------------------------------------------------- headless

public sealed class HeadlessDevice : IDevice
{
    public List<string> OpenedUrls { get; } = new();
    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public string Model { get; set; } = "Headless";
    public string OperatingSystem { get; set; } = "Headless";
    public string DeviceId { get; set; } = "headless-device-0000";

    public int QuitCount { get; private set; }

    /// <summary>Counts the request and passes it to the current world (its host then quits).</summary>
    public void Quit()
    {
        QuitCount++;
        if (World.HasCurrent) World.Current.App.RequestQuit();
    }
}

/// <summary>A network whose state and ping answers the test sets.</summary>
public sealed class HeadlessNetwork : INetwork
{
    private readonly List<(string Address, TaskCompletionSource<bool> Reply)> _held = new();

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalAreaNetwork;

    public bool IsReachable
    {
        get => Reachability != NetworkReachability.NotReachable;
        set => Reachability = value ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    /// <summary>The answer of every ping (unless held).</summary>
    public bool PingResult { get; set; } = true;

    /// <summary>When true, pings wait until <see cref="CompletePings"/>; a test can then let a time-out run out first.</summary>
    public bool HoldPings { get; set; }

    public int PingCount { get; private set; }
    public string? LastPingAddress { get; private set; }
    public int LastPingTimeoutMs { get; private set; }
    public int HeldPingCount => _held.Count;

    public Task<bool> Ping(string address, int timeoutMs)
    {
        PingCount++;
        LastPingAddress = address;
        LastPingTimeoutMs = timeoutMs;
        if (!HoldPings) return Task.FromResult(PingResult && IsReachable);
        var tcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _held.Add((address, tcs));
        return tcs.Task;
    }

    /// <summary>Answers every held ping with <paramref name="result"/>.</summary>
    public void CompletePings(bool result)
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var (_, reply) in held) reply.TrySetResult(result);
    }
}

/// <summary>Counts the vibrations asked for while enabled.</summary>
public sealed class HeadlessHaptics : IHaptics
{
    public bool Enabled { get; set; } = true;
    public int LightCount { get; private set; }
    public int MediumCount { get; private set; }
    public int HeavyCount { get; private set; }
    public int TotalCount => LightCount + MediumCount + HeavyCount;

    public void Light() { if (Enabled) LightCount++; }
    public void Medium() { if (Enabled) MediumCount++; }
    public void Heavy() { if (Enabled) HeavyCount++; }
}

// -------------------------------------------------------------------- desktop

public sealed class DesktopDevice : IDevice
{
    public const string DeviceIdKey = "lodgora_device_id";

    public string Model => $"Desktop ({RuntimeInformation.OSArchitecture})";

    public string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>Made once (128 random bits as hex) and kept in the preferences; the store is saved at once so the id survives a crash.</summary>
    public string DeviceId
    {
        get
        {
            string id = Prefs.GetString(DeviceIdKey, "");
            if (id.Length > 0) return id;
            id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            Prefs.SetString(DeviceIdKey, id);
            Prefs.Save();
            Log.Info($"Device: made a new installation id {Platform.MaskId(id)}.");
            return id;
        }
    }

    /// <summary>Opens an http or https address in the system browser. Any other kind of address is refused.</summary>
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Device: refused to open \"{url}\" (only http and https addresses open).");
            return;
        }
        try
        {
            ProcessStartInfo psi;
            if (System.OperatingSystem.IsWindows()) psi = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(System.OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(uri.AbsoluteUri);
            }
            using var _ = Process.Start(psi);
        }
        catch (Exception e)
        {
            Log.Warning($"Device: could not open \"{uri.AbsoluteUri}\": {e.Message}");
        }
    }

    public void Quit()
    {
        if (World.HasCurrent) World.Current.App.RequestQuit();
    }
}

public sealed class DesktopNetwork : INetwork
{
    public bool IsReachable => Reachability != NetworkReachability.NotReachable;

    public NetworkReachability Reachability
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable; }
            catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
        }
    }

    public async Task<bool> Ping(string address, int timeoutMs)
    {
        if (string.IsNullOrWhiteSpace(address) || timeoutMs <= 0) return false;
        try
        {
            using var ping = new Ping();
            var reply = await ping.SendPingAsync(address.Trim(), timeoutMs).ConfigureAwait(false);
            return reply.Status == IPStatus.Success && reply.RoundtripTime <= timeoutMs;
        }
        catch (Exception e) when (e is PingException or ArgumentException or InvalidOperationException or System.Net.Sockets.SocketException or NotSupportedException)
        {
            return false;
        }
    }
}

/// <summary>Desktops do not vibrate.</summary>
public sealed class DesktopHaptics : IHaptics
{
    public bool Enabled { get; set; } = true;
    public void Light() { }
    public void Medium() { }
    public void Heavy() { }
}
