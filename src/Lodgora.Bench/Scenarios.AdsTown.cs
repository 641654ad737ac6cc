using System.Globalization;
using System.Runtime.CompilerServices;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Bench;

public static partial class Scenarios
{
    [ModuleInitializer]
    internal static void AddAdsScenario() => All.Add(new Scenario("ads_town", AdsTown));

    /// <summary>
    /// A steady town frame with the ads at work (the banner up, the interstitial loop checking, a money bag waiting,
    /// the special offer ticking) against the same town with the ad objects switched off; then frames with a rewarded
    /// video playing over the frozen town.
    /// </summary>
    private static IEnumerable<(string, string)> AdsTown(int frames)
    {
        var results = new List<(string, string)>();
        int measured = Math.Min(frames, 1200);
        var with = MeasureAds(measured, ads: true, results);
        var without = MeasureAds(measured, ads: false, null);
        AddComparison(results, with, "ads_town_", without, "ads_off_", "ads_added_ms");
        return results;
    }

    private static List<(string, string)> MeasureAds(int frames, bool ads, List<(string, string)>? extra)
    {
        var dir = Directory.CreateTempSubdirectory("lodgora-bench-ads-");
        try
        {
            using var host = new HeadlessHost();
            World.Current = host.World;
            AdsNetworks.FillChance = 1f;
            StartToLateInitialized(host, dir.FullName, 0);
            // a bag comes after a minute of game time
            for (int i = 0; i < 62 * 60; i++) host.Step(1f / 60f);
            var managers = InGameController.Instance!.GameObject.Transform.Parent!.GameObject;
            if (ads) SpecialOfferTimeController.Instance?.StartRoutines();
            else
            {
                foreach (var name in new[] { "Ads", "Interstitials", "InterstitialChest", "MoneyBags", "SpecialOffer", "GamePauseOnAds" })
                    managers.Transform.Find(name)?.GameObject.SetActive(false);
                AdsNetworks.Simulation?.HideBanner();
            }
            for (int i = 0; i < 120; i++) host.Step(1f / 60f);
            var figures = MeasureFrames("x", host, frames).Select(r => (r.Item1[2..], r.Item2)).ToList();
            if (extra is not null)
            {
                extra.Add(("ads_bag_waiting", (MoneyBagController.Instance?.ShownBag is not null).ToString()));
                extra.Add(("ads_banner_up", (AdsNetworks.Simulation?.IsBannerDisplayed ?? false).ToString()));
                // an ad playing: a rewarded video over the frozen town, measured while it plays
                VorAdController.Instance!.StartRewarded("Bench");
                for (int i = 0; i < 10; i++) host.Step(1f / 60f);
                extra.Add(("ads_show_up", (AdsNetworks.Simulation?.IsShowing ?? false).ToString()));
                extra.AddRange(MeasureShow(host, Math.Min(frames, 600)));
            }
            host.Quit();
            return figures;
        }
        finally { RemoveDataDir(dir); }
    }

    /// <summary>Frames of a playing video, without the warm-up of the steady measurement (the video would end in it).</summary>
    private static IEnumerable<(string, string)> MeasureShow(HeadlessHost host, int frames)
    {
        var sw = new System.Diagnostics.Stopwatch();
        long allocated = 0;
        double total = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step(1f / 60f);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            total += sw.Elapsed.TotalMilliseconds;
        }
        yield return ("ads_show_frame_mean_ms", Ms(total / frames));
        yield return ("ads_show_frame_bytes_per_frame", (allocated / (double)frames).ToString("F1", CultureInfo.InvariantCulture));
    }
}
