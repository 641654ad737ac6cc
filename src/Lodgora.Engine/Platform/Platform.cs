namespace Lodgora.Engine;

/// <summary>What the game asks of the device.</summary>
public interface IDevice
{
    void OpenUrl(string url);
}

/// <summary>The platform services the host installs (desktop, headless or a test's own).</summary>
public static class Platform
{
    public static IDevice Device { get; set; } = new HeadlessDevice();
}

public sealed class HeadlessDevice : IDevice
{
    public List<string> OpenedUrls { get; } = new();
    public void OpenUrl(string url) => OpenedUrls.Add(url);
}
