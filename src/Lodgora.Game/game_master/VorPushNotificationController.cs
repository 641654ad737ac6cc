using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The scene's push-notification wrapper. It becomes initialised with the game-master client; tags set
/// before then wait and are sent once it is.
/// </summary>
public partial class VorPushNotificationController : SingletonBehaviour<VorPushNotificationController>
{
    private sealed class RunState
    {
        public Dictionary<string, string> PendingTags = new(StringComparer.Ordinal);
        public bool PushWrapperInitialized;
        public Action<string, string>? TagSent;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    protected override void OnAwake() => VorGm.DoAfterInitialized(() => PushWrapperInitialized = true);

    /// <summary>The warning of a tag set before the push wrapper is initialised; the tag's value follows it.</summary>
    public const string PendingTagWarning =
        "Push notification controller is not initialized yet, send tag will be processed after the initialization of VorGm. The value was: ";

    /// <summary>True while the push wrapper is initialised and tags go out at once.</summary>
    public static bool PushWrapperInitialized { get => S.PushWrapperInitialized; set => S.PushWrapperInitialized = value; }

    /// <summary>Tags waiting for the push wrapper, newest value per key.</summary>
    public static IReadOnlyDictionary<string, string> PendingTags => S.PendingTags;

    /// <summary>Raised for a tag sent to the push service.</summary>
    public static event Action<string, string>? TagSent { add => S.TagSent += value; remove => S.TagSent -= value; }

    /// <summary>Sends the tag now, or keeps it until the game-master client is initialised.</summary>
    public static void AddTag(string key, string value)
    {
        if (PushWrapperInitialized)
        {
            S.TagSent?.Invoke(key, value);
            return;
        }
        Log.Warning(PendingTagWarning + value);
        bool first = S.PendingTags.Count == 0;
        S.PendingTags[key] = value;
        if (first) VorGm.DoAfterInitialized(FlushTags);
    }

    private static void FlushTags()
    {
        foreach (var (k, v) in S.PendingTags.ToArray()) S.TagSent?.Invoke(k, v);
        S.PendingTags.Clear();
    }
}
