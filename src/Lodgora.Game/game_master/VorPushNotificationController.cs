namespace Lodgora.Game;

/// <summary>
/// The scene's push-notification wrapper. It becomes initialised with the game-master client; tags set
/// before then wait and are sent once it is.
/// </summary>
public partial class VorPushNotificationController : SingletonBehaviour<VorPushNotificationController>
{
    static VorPushNotificationController() => GameStatics.Register(ResetForNewRun);

    protected override void OnAwake() => VorGm.DoAfterInitialized(() => PushWrapperInitialized = true);

    /// <summary>Forgets the run's state (a new world in tests and the bench).</summary>
    internal static void ResetForNewRun()
    {
        PushWrapperInitialized = false;
        s_pendingTags.Clear();
        TagSent = null;
    }
}
