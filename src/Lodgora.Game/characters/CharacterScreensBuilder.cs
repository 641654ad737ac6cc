using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Developer views of the town's people, opened by name like the screens: the player is put where the figures
/// can be seen ("LookLetHouse": beside a guest of a house just let; "LookThief": beside a thief, who soon steals; "WaitForThief":
/// on the back lawn of a house let to a thief, by his way out of the back window; "LookPedestrians": pedestrians switched on,
/// by a bench; "LookStaff": beside a hired worker; "LookHelperPad": just south of the Normal zone's helper building pad).
/// </summary>
public static class CharacterScreensBuilder
{
    public static bool OpenSceneScreen(string name)
    {
        var player = Component.FindObjectOfType<PlayerController>();
        if (player is null) return false;
        switch (name)
        {
            case "LookLetHouse":
            {
                if (!CustomerSpawnManager.HasInstance || CustomerSpawnManager.Instance!.LetEveryFreeHouse() == 0) return false;
                // beside a guest once one has stepped out of its taxi, into the house and up to the bed or chair
                AIBase? guest = null;
                Follow(player, () =>
                {
                    if (guest is null || !Component.Alive(guest) || !guest.GameObject.ActiveInHierarchy) guest = NearestGuest(player);
                    return guest is null ? null : guest.Transform.Position + new Vector3(2f, 0f, -1.5f);
                }, int.MaxValue);
                return true;
            }
            case "LookThief":
            {
                if (!CustomerSpawnManager.HasInstance || CustomerSpawnManager.Instance!.LetEveryFreeHouse(JobType.Thief) == 0) return false;
                // the first thief at its theft, kept in view until it is gone
                ThiefAIController? watched = null;
                Follow(player, () =>
                {
                    if (watched is not null && !watched.GameObject.ActiveInHierarchy) watched = null;
                    if (watched is null || watched.CurrentTrouble is null)
                        foreach (var thief in Component.FindObjectsOfType<ThiefAIController>())
                            if (thief.Map == Map.Normal && (watched is null || Rank(thief) > Rank(watched))) watched = thief;
                    // in view, out of the reach of the catch and of its way out
                    return watched is null ? null : watched.Transform.Position + new Vector3(4f, 0f, -2f);
                }, int.MaxValue);
                return true;
            }
            case "WaitForThief":
            {
                // the nearest free house with something to steal, before the taxis make the houses busy
                var house = NearestStealableFreeHouse(player);
                if (!CustomerSpawnManager.HasInstance || CustomerSpawnManager.Instance!.LetEveryFreeHouse(JobType.Thief) == 0) return false;
                if (house is null)
                {
                    Log.Warning("--open WaitForThief: no free bought house has anything a thief steals; the player stays where he is.");
                    return true;
                }
                // once, beside the thief's path from the back window to the back path: the rest is up to the player
                var window = house.GetComponentsInChildren<StealHo>(true).FirstOrDefault()?.InteractionPoints.FirstOrDefault();
                if (window?.GetInteractionData(InteractionType.Steal).InteractionEndPoint is not { } outside) return false;
                float back = MathF.Sign(outside.Position.X - house.DoorController!.Transform.Position.X);
                player.Transform.Position = new Vector3(outside.Position.X + back * 2f, player.Transform.Position.Y, outside.Position.Z - 3f);
                return true;
            }
            case "LookPedestrians":
            {
                RemoteSettings.OverrideForRun("{\"RandomCharactersOnMap\":true}");
                var bench = Component.FindObjectsOfType<RandomSittingAnimationController>().FirstOrDefault();
                if (bench is null) return false;
                Follow(player, () => bench.Transform.Position + new Vector3(2f, 0f, 1.5f), 0);
                return true;
            }
            case "LookStaff":
            {
                Follow(player, () =>
                {
                    // a worker on its way, else the figures of the hired kinds at a staff building's front wall
                    Transform? near = null;
                    foreach (var worker in Component.FindObjectsOfType<EmployeeBase>())
                        if (near is null || Distance(worker.Transform, player.Transform) < Distance(near, player.Transform)) near = worker.Transform;
                    if (near is null)
                        foreach (var figure in Component.FindObjectsOfType<ModelRenderer>())
                            if (figure.GameObject.Name.StartsWith("Figure_", StringComparison.Ordinal)
                                && (near is null || Distance(figure.Transform, player.Transform) < Distance(near, player.Transform)))
                                near = figure.Transform;
                    return near is null ? null : near.Position + near.Forward * 1.4f + new Vector3(0f, 0f, -0.6f);
                }, 0);
                return true;
            }
            case "LookHelperPad":
            {
                var pad = AreaManager.HasInstance ? AreaManager.Instance!.FindPad("n_helper") : null;
                if (pad is null) return false;
                player.Transform.Position = pad.Transform.Position + new Vector3(0f, 0f, -3f);
                player.PlayerCamera?.Snap();
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>A thief with the loot is the one to watch, then one stealing, then any.</summary>
    private static int Rank(ThiefAIController thief) => thief.CarriesLoot ? 2 : thief.CurrentTrouble is not null ? 1 : 0;

    /// <summary>The free bought house of the player's zone nearest him with a piece in place that a thief steals.</summary>
    private static HouseController? NearestStealableFreeHouse(PlayerController player)
    {
        HouseController? best = null;
        foreach (var house in Component.FindObjectsOfType<HouseController>(true))
        {
            if (!house.IsInitialized || (int)house.Map != PlayerData.LastMap || house.InitializedCustomers.Count > 0 || house.DoorController is null) continue;
            bool loot = house.HouseObjectsSlots.Any(s => s.ActiveObject is { } o && Component.Alive(o)
                && o.InteractionPoints.Any(p => p.HasInteractionData(InteractionType.Steal)));
            if (loot && (best is null || Distance(house, player) < Distance(best, player))) best = house;
        }
        return best;
    }

    private static float Distance(Component a, Component b) => Distance(a.Transform, b.Transform);

    private static float Distance(Transform a, Transform b) => Vector3.Distance(a.Position, b.Position);

    private static AIBase? NearestGuest(PlayerController player)
    {
        AIBase? best = null;
        foreach (var house in Component.FindObjectsOfType<HouseController>(true))
        {
            if (!house.IsInitialized || house.Map != Map.Normal) continue;
            foreach (var guest in house.InitializedCustomers)
                if (Component.Alive(guest) && guest.GameObject.ActiveInHierarchy && (best is null || Distance(guest, player) < Distance(best, player)))
                    best = guest;
        }
        return best;
    }

    /// <summary>Puts the player at the spot now and, for <paramref name="times"/> more half seconds, again.</summary>
    private static void Follow(PlayerController player, Func<Vector3?> spot, int times)
    {
        if (!Component.Alive(player)) return;
        if (spot() is { } at) player.Transform.Position = at;
        if (times > 0) CoroutineController.DoAfterGivenTime(0.5f, () => Follow(player, spot, times - 1));
    }
}
