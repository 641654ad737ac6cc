using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Startup;

namespace Lodgora.Tests.Town;

/// <summary>
/// A started town: the real main scene run until the level is late-initialised, the screen is clear and the pads
/// have settled. The player is walked with the walking keys, as a person at the keyboard would.
/// </summary>
public sealed class TownRun
{
    public GameTestHost Game { get; }
    public StartupRun Start { get; }
    public LevelBehaviour Level => Start.Scene.InGameController.CurrentLevel!;
    public PlayerController Player => Level.Player!;
    public AreaManager Areas => AreaManager.Instance!;

    public TownRun(GameTestHost game, string? cachedSettings = null)
    {
        Game = game;
        if (cachedSettings is not null) StartupRun.CacheSettings(cachedSettings);
        Start = new StartupRun(game);
        Start.RunToLateInitialized();
        Assert.True(game.Host.RunUntil(() => !Start.Scene.Crossfade.IsCovering, 3));
        game.RunSeconds(2.5);
    }

    /// <summary>The town of a start already run to its late initialisation.</summary>
    public TownRun(GameTestHost game, StartupRun start)
    {
        Game = game;
        Start = start;
    }

    public AreaUnlocker Pad(string id) => Areas.FindPad(id) ?? throw new InvalidOperationException("no pad " + id);

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Holds the walking keys toward <paramref name="target"/> until the player is there, then lets go.</summary>
    public void WalkTo(Vector3 target, float tolerance = 0.25f, double maxSeconds = 30)
    {
        var ui = Game.World.Ui;
        double end = Game.World.Time.UnscaledTimeExact + maxSeconds;
        while (Game.World.Time.UnscaledTimeExact < end)
        {
            var d = Flat(target) - Flat(Player.Transform.Position);
            if (d.Length() <= tolerance) break;
            var dir = Vector2.Normalize(new Vector2(d.X, d.Z));
            // slow down for the last stretch so the player stops on the spot
            float len = d.Length() < 0.3f ? Math.Max(0.5f, d.Length() / 0.3f) : 1f;
            ui.KeyboardDirection = dir * len;
            Game.Step();
            if (Environment.GetEnvironmentVariable("WALK_DEBUG") == "1") Console.WriteLine($"walk {Player.Transform.Position} state {Player.CurrentState} dir {dir}");
        }
        ui.KeyboardDirection = Vector2.Zero;
        Game.Step();
        Assert.True((Flat(target) - Flat(Player.Transform.Position)).Length() <= tolerance + 0.2f,
            $"the player did not reach {target}: stands at {Player.Transform.Position}");
    }

    /// <summary>
    /// Holds the walking keys toward <paramref name="target"/> (a character, say, whose body stops the player short of
    /// its spot) until <paramref name="done"/> holds, then lets go; false when it did not within <paramref name="maxSeconds"/>.
    /// </summary>
    public bool WalkTowardUntil(Vector3 target, Func<bool> done, double maxSeconds)
    {
        var ui = Game.World.Ui;
        double end = Game.World.Time.UnscaledTimeExact + maxSeconds;
        bool reached = done();
        while (!reached && Game.World.Time.UnscaledTimeExact < end)
        {
            var d = Flat(target) - Flat(Player.Transform.Position);
            ui.KeyboardDirection = d.Length() > 0.05f ? Vector2.Normalize(new Vector2(d.X, d.Z)) : Vector2.Zero;
            Game.Step();
            reached = done();
        }
        ui.KeyboardDirection = Vector2.Zero;
        Game.Step();
        return reached;
    }

    /// <summary>Walks onto the pad's centre.</summary>
    public void WalkOnto(AreaUnlocker pad) => WalkTo(pad.Transform.Position);

    /// <summary>Walks straight south of the pad, off it.</summary>
    public void WalkOff(AreaUnlocker pad) => WalkTo(pad.Transform.Position + new Vector3(0, 0, -3.5f));

    /// <summary>Changes a pad's record in the save (for a save written by an earlier run).</summary>
    public static void SetRecord(string areaId, Map map, AreaUnlockState state, int paid)
    {
        var list = PlayerData.NewAreaLockSave;
        var old = list.FirstOrDefault(r => r.AreaId == areaId);
        if (old is not null) list.Remove(old);
        list.Add(new AreaSaveData(map, areaId, state, paid));
    }

    /// <summary>Marks tutorial steps completed in the save.</summary>
    public static void CompleteSteps(params string[] ids)
    {
        var list = PlayerData.TutorialStatusSave;
        foreach (var id in ids)
        {
            var old = list.FirstOrDefault(r => r.TutorialId == id);
            if (old is not null) list.Remove(old);
            list.Add(new TutorialStatusSaveData { TutorialId = id, IsTutorialCompleted = true });
        }
    }
}
