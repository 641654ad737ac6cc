using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Bench;

public static partial class Scenarios
{
    [ModuleInitializer]
    internal static void AddHudCoinsScenario() => All.Add(new Scenario("hud_coins_phone", HudCoinsPhone));

    public const int FlightEveryFrames = 180;

    /// <summary>
    /// The real game headless at LateInitialized with the offer phone open at the first house's kiosk, the rank badge pulsing, a ten-coin flight to
    /// the cash counter with a delayed gain every 3 s, and the draw list built every frame; against the same scene
    /// without phone and coins. Steady frames (no flight or gain started) and one flight start are reported apart.
    /// </summary>
    private static IEnumerable<(string, string)> HudCoinsPhone(int frames)
    {
        var results = new List<(string, string)>();
        var dir = Directory.CreateTempSubdirectory("lodgora-bench-hud-");
        try
        {
            var plain = MeasureHud(dir.FullName, frames, withPhone: false, null);
            var busy = MeasureHud(dir.FullName, frames, withPhone: true, results);
            AddComparison(results, busy, "hud_coins_phone_", plain, "hud_plain_", "hud_coins_phone_added_ms");
        }
        finally { RemoveDataDir(dir); }
        return results;
    }

    private static List<(string, string)> MeasureHud(string dataDir, int frames, bool withPhone, List<(string, string)>? extra)
    {
        using var host = new HeadlessHost();
        StartToLateInitialized(host, dataDir, 300);
        var hud = InGameController.Instance!.InGamePanel!;
        var cash = (CurrencyElement)hud.MainCurrencyElement!;
        MovingCoinAnimator? coins = null;
        if (withPhone)
        {
            PlayerData.TotalRankScore = 30;
            Component.FindObjectOfType<RankPanelButtonElement>(true)!.UpdatedTotalScore();
            OpenOfferPhoneAtFirstHouse();
            coins = MovingCoinAnimator.Create(hud.Transform, hud.Transform, cash.CoinIcon);
        }
        for (int i = 0; i < 120; i++) host.Step(1f / 60f);

        int frame = 0;
        bool starting = false;
        var starts = new List<long>();
        var startTimes = new List<double>();
        void Flight()
        {
            frame++;
            starting = coins is not null && frame % FlightEveryFrames == 0;
            if (!starting) return;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            coins!.Move(null, null);
            PlayerData.GainCurrency(10, "Bench", AccrualType.Earned, updateWithDelay: true);
            sw.Stop();
            starts.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            startTimes.Add(sw.Elapsed.TotalMilliseconds);
        }
        // every frame builds the draw list; a flight starts every 3 s: an event frame, outside the steady figure
        var figures = MeasureFrames("x", host, frames, Flight, () => host.World.Ui.BuildDrawList(), () => starting)
            .Select(r => (r.Item1[2..], r.Item2)).ToList();
        if (extra is not null && starts.Count > 0)
        {
            extra.Add(("hud_coins_flight_start_bytes", starts.Last().ToString(CultureInfo.InvariantCulture)));
            extra.Add(("hud_coins_flight_start_ms", Ms(startTimes.Last())));
        }
        host.Quit();
        return figures;
    }

    /// <summary>The offer phone with the first house's offers, as its kiosk shows them.</summary>
    private static void OpenOfferPhoneAtFirstHouse()
    {
        var house = Component.FindObjectsOfType<HouseController>(true).First(h => h.HouseID == "N1");
        CustomerSpawnManager.Instance!.OpenCustomerPopup(house, 0, 100);
        if (!Component.FindObjectOfType<PhonePanelComponent>(true)!.IsOpen) throw new InvalidOperationException("the offer phone did not open");
    }
}
