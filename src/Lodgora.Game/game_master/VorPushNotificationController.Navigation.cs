using Lodgora.Engine;

namespace Lodgora.Game;

public partial class VorPushNotificationController
{
    private static readonly Dictionary<string, string> s_pendingTags = new(StringComparer.Ordinal);

    /// <summary>The warning of a tag set before the push wrapper is initialised; the tag's value follows it.</summary>
    public const string PendingTagWarning =
        "Push notification controller is not initialized yet, send tag will be processed after the initialization of VorGm. The value was: ";

    /// <summary>True while the push wrapper is initialised and tags go out at once.</summary>
    public static bool PushWrapperInitialized { get; set; }

    /// <summary>Tags waiting for the push wrapper, newest value per key.</summary>
    public static IReadOnlyDictionary<string, string> PendingTags => s_pendingTags;

    /// <summary>Raised for a tag sent to the push service.</summary>
    public static event Action<string, string>? TagSent;

    /// <summary>Sends the tag now, or keeps it until the game-master client is initialised.</summary>
    public static void AddTag(string key, string value)
    {
        if (PushWrapperInitialized)
        {
            TagSent?.Invoke(key, value);
            return;
        }
        Log.Warning(PendingTagWarning + value);
        bool first = s_pendingTags.Count == 0;
        s_pendingTags[key] = value;
        if (first) VorGm.DoAfterInitialized(FlushTags);
    }

    private static void FlushTags()
    {
        foreach (var (k, v) in s_pendingTags.ToArray()) TagSent?.Invoke(k, v);
        s_pendingTags.Clear();
    }
}
