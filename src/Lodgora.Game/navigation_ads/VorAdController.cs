using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The ad controller's run-time facts the screens read: whether forced ads are on and when a full-screen ad starts.</summary>
public static partial class VorAdController
{
    private sealed class State
    {
        public bool IsForcedAdsActive = true;
        public Action<AdFormat>? AdStarted;
    }

    private static State S => World.Current.Services.Get<State>();

    /// <summary>True while interstitials may show (no-ads not bought).</summary>
    public static bool IsForcedAdsActive { get => S.IsForcedAdsActive && !PlayerData.NoAdsPurchased; set => S.IsForcedAdsActive = value; }

    /// <summary>Raised when a full-screen ad starts playing.</summary>
    public static event Action<AdFormat>? AdStarted { add => S.AdStarted += value; remove => S.AdStarted -= value; }

    /// <summary>Announces the start of a full-screen ad.</summary>
    public static void RaiseAdStarted(AdFormat format) => S.AdStarted?.Invoke(format);
}
