/*
 * Plays thefts in the second house through to each ending: a getaway, a catch by the player with
 * or without the net game, and a guard's visit. Most tests start from ThiefInHouse, which lets in
 * a thief who can only steal, then wait for the trouble that AIInteractionManager lists once he
 * does. The player is steered by setting the keyboard direction before each step. Every ending
 * must leave that list empty, and the thief's character returns to a pool, so state left on him
 * would reach the next thief.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Characters;

public sealed class ThiefTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>The second house with its television in place and Sly Sid, who steals at every step, let in.</summary>
    private (HouseRun Run, ThiefAIController Thief) ThiefInHouse()
    {
        var run = new HouseRun(_game, "N2");
        return (run, AdmitThief(run));
    }

    /// <summary>Puts a television in the house and lets Sly Sid in.</summary>
    private ThiefAIController AdmitThief(HouseRun run)
    {
        // The television is the loot. The last test expects this slot to be back at Tier1 after
        // the catch.
        run.Slot(HouseObjectType.Television).SetObjectTier(ObjectTier.Tier1, false);
        _game.RunSeconds(0.5);
        var kind = CustomerSpawnManager.Instance!.ZoneList(Map.Normal).Single(d => d.JobType == JobType.Thief);
        var pool = new AIInteractionPool();
        pool.Interactiontypes.Add(new AIInteractionType { InteractionType = InteractionType.Steal, Weight = 100 });
        // A new AIData is filled from the zone's kind and given its own pool, so the kind in the
        // zone list keeps its interactions. Steal is the only entry, so a weighted draw has
        // nothing else to pick, whatever the weight.
        var data = new AIData
        {
            name = kind.name,
            JobType = kind.JobType,
            ObjectType = kind.ObjectType,
            Gender = kind.Gender,
            PrioritizedActions = kind.PrioritizedActions,
            TroubleActions = kind.TroubleActions,
            InteractionPool = pool,
        };
        CustomerSpawnManager.Instance.SpawnSingleCustomer(data, out var guest, run.House.Transform.Position);
        run.House.AddCustomerToHouse(guest!, data, "Sid King", 120f, 0, false, false, false, false);
        // IsType demands this exact class, not a subclass, and hands the guest back already cast.
        return Assert.IsType<ThiefAIController>(guest);
    }

    /// <summary>Holds the walking keys toward the thief until he stops reacting (the catch began) or 20 s passed.</summary>
    private bool Chase(HouseRun run, ThiefAIController thief)
    {
        var ui = _game.World.Ui;
        var catcher = run.Player.GetComponentInChildren<PlayerCatchThiefController>(true);
        bool marked = false;
        // 1200 steps make up the 20 s of the summary, at 60 steps a second. The steering is a
        // straight line that knows nothing of walls, so callers bring the player inside first.
        for (int i = 0; i < 1200 && thief.CanInteractWithPlayer; i++)
        {
            // The result accumulates, so a marker shown for a single step is enough. Without a
            // catcher the pattern fails and the answer stays false.
            marked |= catcher is { IsMarkerShown: true } && catcher.TargetedThief == thief;
            var d = TownRun.Flat(thief.Transform.Position) - TownRun.Flat(run.Player.Transform.Position);
            // The world's X and Z become the keyboard's X and Y at length 1: an offset of 3 and 4
            // gives 0.6 and 0.8. Very close to the thief the keys are released, as a zero offset
            // cannot be normalized.
            ui.KeyboardDirection = d.Length() < 0.05f ? Vector2.Zero : Vector2.Normalize(new Vector2(d.X, d.Z));
            _game.Step();
        }
        // The direction stays set until changed, so it is cleared here and one step run; otherwise
        // the player would walk on during the caller's next wait.
        ui.KeyboardDirection = Vector2.Zero;
        _game.Step();
        return marked;
    }

    [Fact]
    public void A_thief_that_gets_away_through_the_back_window_with_the_loot_takes_its_trouble_with_it()
    {
        var (run, thief) = ThiefInHouse();
        var manager = AIInteractionManager.Instance!;
        Assert.True(_game.Host.RunUntil(() => manager.ActiveTroubles.Count == 1, 40), "the thief stole nothing");
        var trouble = manager.ActiveTroubles[0];
        Assert.Equal((InteractionType.Steal, JobType.Security), (trouble.InteractionType, trouble.JobType));
        var indicator = ObjectPoolManager.Instance!.ObjectsOf(ObjectType.TroubleIndicator).Single(o => o.ActiveSelf).GetComponent<TroubleIndicatorController>()!;
        Assert.Equal(1f, indicator.Fill);
        Assert.False(indicator.IsPulsing);
        // Read before he takes the loot, for comparison afterwards: carrying it sets IsSlowed but
        // must leave MovementSpeed at this value.
        float speed = thief.AIMovementController!.MovementSpeed;
        int left = 0;
        thief.AiLeft += _ => left++;

        Assert.True(_game.Host.RunUntil(() => thief.CarriesLoot, 30), "the thief never took the loot");
        Assert.True(thief.IsSlowed);
        Assert.Equal(speed, thief.AIMovementController.MovementSpeed);
        // A target of another type gives null, so the assertion fails with a readable difference
        // instead of a cast error.
        Assert.Equal("BackWindow", thief.CurrentAction?.Target is InteractionPoint p ? p.HouseObjectBase!.Name : null);
        Assert.True(_game.Host.RunUntil(() => left == 1, 60), "the thief never got away");

        Assert.Empty(manager.ActiveTroubles);
        // The trouble must be in neither list, or a guard could still be sent after a thief who
        // has gone.
        Assert.Empty(manager.AvailableTroubles);
        // After he leaves, the speed reads 2.5, which matters because the same character can be
        // handed out again.
        Assert.Equal(2.5f, thief.AIMovementController.MovementSpeed, 3);
        _game.RunSeconds(0.2);
        Assert.False(indicator.GameObject.ActiveSelf);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_thief_back_from_the_pool_after_a_getaway_is_caught_for_his_new_theft()
    {
        // Sent before the house is set up, so the whole run has the net game switched off and
        // touching the thief is enough to catch him.
        RemoteSettings.Receive("{\"CatchThiefMiniGameEnabled\":false}");
        var (run, thief) = ThiefInHouse();
        var manager = AIInteractionManager.Instance!;
        int left = 0;
        thief.AiLeft += _ => left++;
        Assert.True(_game.Host.RunUntil(() => left == 1, 100), "the thief never got away");
        _game.RunSeconds(1);

        // the pool hands the same character out again for the next thief
        var again = AdmitThief(run);
        // A precondition: the test only says something about leftovers from the getaway if the
        // pool really returned the same object.
        Assert.Same(thief, again);
        Assert.True(_game.Host.RunUntil(() => manager.ActiveTroubles.Any(t => t.Guest == again), 40), "the thief stole nothing");
        var theft = manager.ActiveTroubles.Single(t => t.Guest == again);
        int ended = 0;
        // Attached to the new theft alone, so the count of 1 below means this trouble was ended
        // once, not twice and not in the name of the earlier one.
        theft.TroubleIntercepted += _ => ended++;
        run.WalkInsideTo(TownRun.Flat(run.House.GetComponentInChildren<PayHo>(true)!.Transform.Position));
        Chase(run, again);
        Assert.True(_game.Host.RunUntil(() => !again.GameObject.ActiveSelf, 10), "the thief was not caught");
        Assert.Equal(1, ended);
        Assert.Empty(manager.ActiveTroubles);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// With <paramref name="thiefGoneAsTheGuardArrives"/> the thief is gone in the moment the guard reaches him (as when
    /// he steps out at the exit within the tenth of a second before he stops): the guard must not wait for him for good.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_guard_sent_to_a_theft_walks_back_over_the_staff_pad_and_in_at_the_door_without_pausing(bool thiefGoneAsTheGuardArrives)
    {
        // Ownership of the house and the security building is written first and then loaded by the
        // Restart. The thief comes after it, as he has to live in the run that has the building.
        new TownRun(_game);
        TownRun.SetRecord("n_house_2", Map.Normal, AreaUnlockState.Unlocked, 100);
        TownRun.SetRecord("n_security", Map.Normal, AreaUnlockState.Unlocked, 600);
        _game.Restart();
        // a fixed draw, so the guard's catch time and the thief's steps come out the same on every run
        Rng.Seed(1);
        var (_, thief) = ThiefInHouse();
        var staff = EmployeeSpawnManager.Instance!;
        var kind = staff.EmployeeData.First(d => d.JobType == JobType.Security && d.UnlockReq == EmployeeUnlockReq.Money);
        // The guard is added and hired directly, not through BuyEmployee, so the test has no
        // delivery to wait for.
        staff.AddWorker(kind, Map.Normal);
        staff.HireEmployee(kind, Map.Normal);
        var record = staff.ActiveWorkerData.Single(r => r.JobType == JobType.Security && r.UnlockReq == EmployeeUnlockReq.Money && r.Map == Map.Normal);
        var manager = AIInteractionManager.Instance!;

        Assert.True(_game.Host.RunUntil(() => manager.InitializedEmployees.Count == 1, 60), "no guard was sent to the theft");
        var guard = Assert.IsType<SecurityAIController>(manager.InitializedEmployees[0]);
        var machine = guard.AIStateController!;
        bool paused = false;
        string? lastStep = null;
        int left = 0;
        guard.AiLeft += _ => left++;
        // 60 * 90 is 5400 steps, or 90 s. The loop steps by hand because state and target have to
        // be sampled after each step; a wait on the end alone would miss a pause on the way.
        for (int i = 0; i < 60 * 90 && left == 0; i++)
        {
            _game.Step();
            // Removes the thief on the first step in which the guard is interacting with him. The
            // ActiveSelf test keeps later steps from returning him to the pool again.
            if (thiefGoneAsTheGuardArrives && machine.CurrentState == StateType.Interaction && guard.CurrentAction?.Target == thief.AIInteractionController
                && thief.GameObject.ActiveSelf)
                thief.ReturnToPool();
            paused |= machine.CurrentState == StateType.Pause;
            // Changes only while the target is an interaction point, so after the guard has left
            // it still names the last one he went to, which has to be the door.
            if (guard.CurrentAction?.Target is InteractionPoint p) lastStep = p.HouseObjectBase?.Name;
        }

        Assert.True(left == 1, $"the guard never went back in (state {machine.CurrentState}, last step {lastStep})");
        Assert.False(paused, "the guard stood paused on its way back");
        Assert.Equal("WayOutDoor", lastStep);
        Assert.Equal(1, record.AvailableWorkerCount);
        Assert.Empty(manager.InitializedEmployees);
        // Backs up the sampling above: a pause entered and left within one step would not show in
        // CurrentState, but its log entry would.
        Assert.DoesNotContain(_game.Host.LogEntries, e => e.Message.Contains("Switching to Pause State"));
    }

    [Fact]
    public void Without_the_net_game_the_player_walking_into_a_stealing_thief_catches_him_and_gets_the_reward_at_once()
    {
        RemoteSettings.Receive("{\"CatchThiefMiniGameEnabled\":false}");
        var (run, thief) = ThiefInHouse();
        var manager = AIInteractionManager.Instance!;
        int caught = 0;
        ThiefAIController.ThiefCaught += _ => caught++;
        Assert.True(_game.Host.RunUntil(() => manager.ActiveTroubles.Count == 1, 40), "the thief stole nothing");
        int cash = PlayerData.CurrencyAmount;

        run.WalkInsideTo(TownRun.Flat(run.House.GetComponentInChildren<PayHo>(true)!.Transform.Position));
        Chase(run, thief);
        Assert.True(_game.Host.RunUntil(() => !thief.GameObject.ActiveSelf, 10), "the thief was not caught");

        Assert.Equal(1, caught);
        // Checked with no further wait after the thief is gone: in this mode the reward goes
        // straight to the wallet instead of falling as coins.
        Assert.True(PlayerData.CurrencyAmount > cash, "no reward");
        Assert.Empty(manager.ActiveTroubles);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void In_the_net_game_a_thief_in_reach_is_marked_and_the_net_catches_him_with_the_reward_falling_as_ten_coins()
    {
        var (run, thief) = ThiefInHouse();
        var manager = AIInteractionManager.Instance!;
        Assert.True(_game.Host.RunUntil(() => manager.ActiveTroubles.Count == 1, 40), "the thief stole nothing");
        // other guests' payments may reach the player on the way; only the thief's reward matters here
        int thiefCash = 0;
        PlayerData.CurrencyAccrued += (currency, amount, source, _) =>
        {
            // The source name separates this reward from rent and tips, and the
            // DroppedMoneyBehaviour checked below carries the same name in SourceType.
            if (currency == PlayerData.MainCurrencyName && source == "Thief") thiefCash += amount;
        };

        run.WalkInsideTo(TownRun.Flat(run.House.GetComponentInChildren<PayHo>(true)!.Transform.Position));
        Assert.True(Chase(run, thief), "the thief in reach was never marked");
        Assert.True(_game.Host.RunUntil(() => !thief.GameObject.ActiveSelf, 10), "the net did not catch the thief");
        // nothing is paid at the catch itself: the reward only falls as coins
        Assert.Equal(0, thiefCash);

        _game.RunSeconds(0.5);
        var coins = ObjectPoolManager.Instance!.ObjectsOf(ObjectType.TipMoney).Where(o => o.ActiveSelf)
            .Select(o => o.GetComponent<DroppedMoneyBehaviour>()!).ToList();
        Assert.Equal(10, coins.Count);
        // All ten coins must have one value, which lets the check below use the first coin's value
        // for the whole reward.
        Assert.Single(coins.Select(c => c.MoneyValue).Distinct());
        Assert.All(coins, c => Assert.Equal("Thief", c.SourceType));
        // a coin that jumps onto the player standing by is picked up: only whole coins ever reach the cash
        Assert.Equal(0, thiefCash % coins[0].MoneyValue);
        Assert.False(run.Player.GetComponentInChildren<PlayerCatchThiefController>(true)!.IsMarkerShown);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_player_waiting_behind_the_house_nets_the_thief_after_his_escape_and_picks_up_the_coins()
    {
        var (run, thief) = ThiefInHouse();
        var catcher = run.Player.GetComponentInChildren<PlayerCatchThiefController>(true)!;
        var shoulder = ObjectNamed(run.Player, "NetOnShoulder");
        var inHand = ObjectNamed(run.Player, "NetInHand");
        Assert.False(shoulder.ActiveSelf, "the net is on the shoulder with no thief about");

        // the way a player at the keys goes: past the house's side wall, round to the back lawn, to wait there
        // by the path the thief takes from the back window (the front door stays shut until the theft starts)
        var window = run.House.GetComponentsInChildren<InteractionPoint>(true).First(p => p.HouseObjectBase?.Name == "BackWindow");
        // The end point of the steal interaction at the window is where the thief comes out, so
        // the waiting place is measured from it.
        var outside = TownRun.Flat(window.GetInteractionData(InteractionType.Steal).InteractionEndPoint!.Position);
        // The sign makes the route work on either side of the avenue. For example, with the way
        // out at X 12, Z 20, back is 1 and the player goes by (8, 12) and (14.5, 12) to (14.5,
        // 17.5). At X -12 the same steps give -8 and -14.5.
        float back = Math.Sign(outside.X);
        var south = TownRun.Flat(run.House.Transform.Position) with { Z = outside.Z - 8f };
        run.Town.WalkTo(new Vector3(back * 8f, 0, south.Z));
        run.Town.WalkTo(new Vector3(outside.X + back * 2.5f, 0, south.Z));
        run.Town.WalkTo(new Vector3(outside.X + back * 2.5f, 0, outside.Z - 2.5f));
        // If he had already fled, the waits below could pass or fail for the wrong reason, so the
        // test stops here.
        Assert.False(thief.CarriesLoot, "the thief was away with the loot before the player got round");

        // Multiplying by back turns "further out than the window" into a larger number on both
        // sides. With the way out at X -12, a thief at -11.95 gives -0.05 and counts as out, while
        // one at -11 gives -1 and does not.
        Assert.True(_game.Host.RunUntil(() => thief.CarriesLoot && back * (thief.Transform.Position.X - outside.X) > -0.1f, 40),
            "the thief never came out of the back window with the loot");
        Assert.True(thief.IsSlowed);
        Assert.True(_game.Host.RunUntil(() => catcher.TargetedThief == thief, 5), "the thief passing by was not marked");
        Assert.True(catcher.IsMarkerShown);
        Assert.True(shoulder.ActiveSelf, "no net on the shoulder with a thief in reach");

        int thiefCash = 0;
        PlayerData.CurrencyAccrued += (currency, amount, source, _) =>
        {
            if (currency == PlayerData.MainCurrencyName && source == "Thief") thiefCash += amount;
        };
        int cash = PlayerData.CurrencyAmount;
        bool netInHand = false;
        // Up to 600 steps, or 10 s, steering straight at him as Chase does. It ends when he stops
        // reacting to the player, which is when the catch begins.
        for (int i = 0; i < 600 && thief.CanInteractWithPlayer; i++)
        {
            var d = TownRun.Flat(thief.Transform.Position) - TownRun.Flat(run.Player.Transform.Position);
            _game.World.Ui.KeyboardDirection = d.Length() < 0.05f ? Vector2.Zero : Vector2.Normalize(new Vector2(d.X, d.Z));
            _game.Step();
        }
        _game.World.Ui.KeyboardDirection = Vector2.Zero;
        Assert.False(thief.CanInteractWithPlayer, "the net never reached the thief");
        // The catch itself is stepped by hand because the net is in the hand only for part of it.
        // The net must move, not be doubled: the one on the shoulder has to be hidden in the same
        // step.
        for (int i = 0; i < 600 && thief.GameObject.ActiveSelf; i++)
        {
            netInHand |= inHand.ActiveSelf && !shoulder.ActiveSelf;
            _game.Step();
        }
        Assert.False(thief.GameObject.ActiveSelf, "the netted thief never went");
        Assert.True(netInHand, "the net was not in the player's hand for the catch");
        Assert.False(inHand.ActiveSelf || catcher.IsMarkerShown, "net in hand or marker left after the catch");
        Assert.False(shoulder.ActiveSelf, "the net went back onto the shoulder with no thief about");

        _game.RunSeconds(1.2);
        var coins = ObjectPoolManager.Instance!.ObjectsOf(ObjectType.TipMoney).Where(o => o.ActiveSelf)
            .Select(o => o.GetComponent<DroppedMoneyBehaviour>()!).Where(c => c.SourceType == "Thief").ToList();
        Assert.NotEmpty(coins);
        // Read before any coin is collected, while the first one still lies there with its value.
        int each = coins[0].MoneyValue;
        // The filter runs lazily, so each coin is tested again when its turn comes, and one picked
        // up on the way to another is skipped.
        foreach (var coin in coins.Where(c => c.GameObject.ActiveSelf && c.SourceType == "Thief"))
            run.Town.WalkTo(TownRun.Flat(coin.Transform.Position), 0.3f);
        _game.RunSeconds(0.5);
        // The handler has listened since before the catch, so coins picked up before the list was
        // made count too. Ten coins of 5, say, must add up to 50.
        Assert.Equal(ThiefAIController.RewardCoins * each, thiefCash);
        Assert.True(PlayerData.CurrencyAmount >= cash + thiefCash, "the coins picked up are not in the wallet");
        Assert.Empty(AIInteractionManager.Instance!.ActiveTroubles);
        // the loot caught with him is back in its slot, and stays there once the house has looked after the thief
        _game.RunSeconds(3.5);
        var tv = run.Slot(HouseObjectType.Television);
        Assert.Equal(ObjectTier.Tier1, tv.ObjectTier);
        Assert.NotNull(tv.ActiveObject);
        Assert.DoesNotContain(tv.ActiveObject!.InteractionPoints, p => p.ObjectState == ObjectState.Stolen);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The search takes in inactive objects, as the net on the shoulder is hidden when first looked
    /// up. Single throws if the name is missing or used twice under the root.
    /// </summary>
    private static GameObject ObjectNamed(Component root, string name)
        => root.GetComponentsInChildren<Transform>(true).Single(t => t.GameObject.Name == name).GameObject;
}
