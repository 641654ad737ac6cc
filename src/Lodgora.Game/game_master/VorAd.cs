using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The ad wrapper's signals that the game-master services hear: each impression's revenue. The ads themselves
/// come with the ad wrapper; until then the impression reports are raised by whoever shows an ad.
/// </summary>
public static class VorAd
{
    private sealed class RunState
    {
        public Action<VorImpressionData>? ImpressionTracked;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    public static event Action<VorImpressionData>? ImpressionTracked { add => S.ImpressionTracked += value; remove => S.ImpressionTracked -= value; }

    /// <summary>
    /// One impression: counted for the session report (a banner watch, then the network's own record with its
    /// revenue in ten-thousandths of a dollar) and announced to the listeners.
    /// </summary>
    public static void TrackImpression(VorImpressionData data)
    {
        if (data.AdUnit.Length > 0 && VorGm.IsInitialized)
        {
            var reporting = VorGm.Reporting;
            if (data.AdUnit == "banner") reporting.SaveAdWatched(AdFormat.Banner);
            if (data.AdNetwork.Length > 0)
            {
                string network = data.AdNetwork + (data.AdFormat.ToLowerInvariant().Contains("bidding") ? "advancedbidding" : "");
                reporting.SaveAdWatched(new ImpressionData { n = network, f = data.AdUnit, c = 1, r = data.Revenue * 10_000 });
                reporting.UpdateEstimatedAdRevenue(data.Revenue * 10_000, FormatOf(data.AdUnit));
            }
        }
        S.ImpressionTracked?.Invoke(data with { Currency = string.IsNullOrEmpty(data.Currency) ? "USD" : data.Currency });
    }

    private static AdFormat FormatOf(string unit) => unit switch
    {
        "banner" => AdFormat.Banner,
        "interstitial" or "Fullscreen" => AdFormat.Interstitial,
        _ => AdFormat.RewardedVideo,
    };
}
