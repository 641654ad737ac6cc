using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Bench;

public static partial class Scenarios
{
    [ModuleInitializer]
    internal static void AddTownScenario() => All.Add(new Scenario("town_static", TownStatic));

    /// <summary>
    /// The finished town standing still (the save of <see cref="TownSave"/>, stacks and tweens settled, the player
    /// standing) against the same start with the level cut down to ground, camera and player; the difference of the
    /// mean frame times is what the town adds. Also one payment step of a pad and one save of a furnished house.
    /// </summary>
    private static IEnumerable<(string, string)> TownStatic(int frames)
    {
        var results = new List<(string, string)>();
        var dir = Directory.CreateTempSubdirectory("lodgora-bench-town-");
        try
        {
            TownSave.Write(dir.FullName);
            var full = MeasureTown(dir.FullName, frames, bare: false, results);
            var bare = MeasureTown(dir.FullName, frames, bare: true, null);
            AddComparison(results, full, "town_static_", bare, "town_bare_", "town_added_ms");
        }
        finally { RemoveDataDir(dir); }
        return results;
    }

    private static List<(string, string)> MeasureTown(string dataDir, int frames, bool bare, List<(string, string)>? extra)
    {
        using var host = new HeadlessHost();
        // the game-master link points at a closed loopback port: the town's figures never depend on a server that
        // happens to run on this machine (its retries start requests: event frames, left out of the steady figure)
        World.Current = host.World;
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        GameMasterLink.BaseUrl = "http://127.0.0.1:" + ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        GameMasterLink.CredentialsFile = Path.Combine(dataDir, "no-credentials.json");
        StartToLateInitialized(host, dataDir, 600);
        var level = InGameController.Instance!.CurrentLevel!;
        if (bare) CutToGroundCameraAndPlayer(level);
        else if (extra is not null)
        {
            extra.Add(("town_payment_step_ms", Ms(PaymentStep(host))));
            var house = level.Houses.First(h => h.IsInitialized);
            var sw = Stopwatch.StartNew();
            house.Save();
            sw.Stop();
            extra.Add(("town_furnished_house_save_ms", Ms(sw.Elapsed.TotalMilliseconds)));
        }
        for (int i = 0; i < 120; i++) host.Step(1f / 60f);
        var figures = MeasureFrames("x", host, frames).Select(r => (r.Item1[2..], r.Item2)).ToList();
        host.Quit();
        return figures;
    }

    /// <summary>The time of one payment step: a pad record changed as a step changes it, with its bookkeeping.</summary>
    private static double PaymentStep(HeadlessHost host)
    {
        var pad = AreaManager.Instance!.AllPads.First(p => p.AreaId == "n_golden");
        var record = PlayerData.NewAreaLockSave.First(r => r.AreaId == pad.AreaId);
        var sw = Stopwatch.StartNew();
        PlayerData.NewAreaLockSave.Remove(record);
        PlayerData.NewAreaLockSave.Add(record);
        pad.SetAreaState(record, false);
        AreaManager.Instance!.CheckNotAvailableAreas();
        sw.Stop();
        host.Step(1f / 60f);
        return sw.Elapsed.TotalMilliseconds;
    }

    private static void CutToGroundCameraAndPlayer(LevelBehaviour level)
    {
        var keep = new HashSet<string> { "WorldFloor", "Player", "CameraPlacement", "PlayerSpawn" };
        foreach (var child in level.Transform.Children.ToList())
        {
            if (keep.Contains(child.Name)) continue;
            if (child.Name == "Zone_Normal")
            {
                foreach (var part in child.Children.ToList())
                    if (part.Name != "Ground") EngineObject.Destroy(part.GameObject);
                continue;
            }
            EngineObject.Destroy(child.GameObject);
        }
    }
}
