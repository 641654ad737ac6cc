using Lodgora.Engine;

namespace Lodgora.PhoneServices;

/// <summary>
/// The phone services of this run, each behind its interface and a stand-in by default. A test or the
/// program may put others in place; all of them are fresh with every world.
/// </summary>
public static class PlatformServices
{
    private sealed class RunState
    {
        public int Seed = 1;
        public IGameAnalyticsService? GameAnalytics;
        public IEngineAnalyticsService? EngineAnalytics;
        public IAttributionService? Attribution;
        public ISocialService? Social;
        public IAppAnalyticsService? AppAnalytics;
        public IAudioAdService? AudioAd;
        public IReviewService? Review;
        public IPushService? Push;
        public IStoreService? Store;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>The seed of the stand-ins' generated ids (the program's --seed); set it before the services are first used.</summary>
    public static int Seed { get => S.Seed; set => S.Seed = value; }

    public static IGameAnalyticsService GameAnalytics { get => S.GameAnalytics ??= new StandInGameAnalytics(Seed); set => S.GameAnalytics = value; }
    public static IEngineAnalyticsService EngineAnalytics { get => S.EngineAnalytics ??= new StandInEngineAnalytics(Seed); set => S.EngineAnalytics = value; }
    public static IAttributionService Attribution { get => S.Attribution ??= new StandInAttribution(Seed); set => S.Attribution = value; }
    public static ISocialService Social { get => S.Social ??= new StandInSocial(Seed); set => S.Social = value; }
    public static IAppAnalyticsService AppAnalytics { get => S.AppAnalytics ??= new StandInAppAnalytics(Seed); set => S.AppAnalytics = value; }
    public static IAudioAdService AudioAd { get => S.AudioAd ??= new StandInAudioAd(Seed); set => S.AudioAd = value; }
    public static IReviewService Review { get => S.Review ??= new StandInReview(Seed); set => S.Review = value; }
    public static IPushService Push { get => S.Push ??= new StandInPush(Seed); set => S.Push = value; }
    public static IStoreService Store { get => S.Store ??= new StandInStore(Seed); set => S.Store = value; }
}
