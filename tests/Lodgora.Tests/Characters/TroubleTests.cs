/*
 * Runs the town until a guest starts a trouble, then checks how it ends: by the player's touch or
 * by its timeout. The helpers build an AIData with Trouble added to its interaction pool, spawn a
 * guest from it, put him in the house and run the host until AIInteractionManager lists one active
 * trouble. Tests then subscribe to that trouble's events, move the player or let time pass, and
 * check guest, indicator, clips and money. Managers are reached through static Instance
 * properties, so the GameTestHost must exist first, and a HouseRun must be made before a guest is
 * spawned into its house.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Characters;

public sealed class TroubleTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A reveller of the town's kinds that troubles at every step.</summary>
    private static AIData Reveller()
    {
        // Single throws unless the zone lists exactly one Drunk kind. Its values go into a new
        // AIData, so the listed kind keeps its own interaction pool.
        var kind = CustomerSpawnManager.Instance!.ZoneList(Map.Normal).Single(d => d.JobType == JobType.Drunk);
        var pool = new AIInteractionPool();
        // Trouble is the only type added to the pool, which is what makes the guest start one soon
        // enough for the time limits below.
        pool.Interactiontypes.Add(new AIInteractionType { InteractionType = InteractionType.Trouble, Weight = 100 });
        return new AIData
        {
            name = kind.name,
            JobType = kind.JobType,
            ObjectType = kind.ObjectType,
            Gender = kind.Gender,
            PrioritizedActions = kind.PrioritizedActions,
            TroubleActions = kind.TroubleActions,
            InteractionPool = pool,
        };
    }

    /// <summary>
    /// Needs a HouseRun already made on the same game. The wait ends only at exactly one active
    /// trouble, so index 0 is this guest's as long as nobody else in town makes trouble.
    /// </summary>
    private static (AIBase Guest, Trouble Trouble) StartDrunkTrouble(GameTestHost game, HouseRun run)
    {
        var data = Reveller();
        CustomerSpawnManager.Instance!.SpawnSingleCustomer(data, out var guest, run.House.Transform.Position);
        run.House.AddCustomerToHouse(guest!, data, "Rex Hall", 120f, 100, false, false, false, false);
        var manager = AIInteractionManager.Instance!;
        Assert.True(game.Host.RunUntil(() => manager.ActiveTroubles.Count == 1, 40), "the reveller started no trouble");
        return (guest!, manager.ActiveTroubles[0]);
    }

    /// <summary>
    /// Pooled indicators stay in the list while inactive, so the active one is picked out. Single
    /// throws on none or on two, so call this only while one trouble is showing.
    /// </summary>
    private TroubleIndicatorController Indicator()
        => ObjectPoolManager.Instance!.ObjectsOf(ObjectType.TroubleIndicator).Select(o => o.GetComponent<TroubleIndicatorController>()!)
            .Single(i => i.GameObject.ActiveSelf);

    [Fact]
    public void A_reveller_troubles_at_the_wait_spot_with_indicator_and_text_and_the_player_walking_into_him_ends_it_before_the_timeout()
    {
        var run = new HouseRun(_game);
        var (guest, trouble) = StartDrunkTrouble(_game, run);
        var troubler = Assert.IsAssignableFrom<TroubleCustomerAIController>(guest);
        int completed = 0, intercepted = 0;
        bool textOnAtEnd = true;
        trouble.TroubleComplete += _ => completed++;
        // The text is sampled inside the handler because the test is about the moment of the
        // touch; a later look could not tell whether it went off in time.
        trouble.TroubleIntercepted += _ => { intercepted++; textOnAtEnd = troubler.IsTroubleTextShown; };
        Assert.Equal(JobType.Drunk, trouble.JobType);
        Assert.True(troubler.IsTroubleTextShown);
        var indicator = Indicator();
        Assert.Same(trouble, indicator.Trouble);
        Assert.True(indicator.IsPulsing);
        _game.RunSeconds(20);
        // A trouble lasts 45 s, so after 20 s the fill should be near 20 / 45 = 0.44; the range
        // leaves room for the steps around the start.
        Assert.InRange(indicator.Fill, 0.35f, 0.55f);
        Assert.True(indicator.IsShown);

        run.WalkInsideTo(TownRun.Flat(guest.Transform.Position));
        // Waits for either ending. About 25 s of the trouble remain, less than the limit of 30, so
        // a missed touch shows up as (1, 0) in the next check.
        Assert.True(_game.Host.RunUntil(() => intercepted == 1 || completed == 1, 30));
        Assert.Equal((0, 1), (completed, intercepted));
        Assert.False(textOnAtEnd);
        Assert.DoesNotContain(trouble, AIInteractionManager.Instance!.ActiveTroubles);
        _game.RunSeconds(0.5);
        // The indicator belongs to a pool and may already serve another trouble, so being inactive
        // or showing a different one both pass.
        Assert.NotSame(trouble, indicator.GameObject.ActiveSelf ? indicator.Trouble : null);
        Assert.True(_game.Host.RunUntil(() => troubler.IsCaught, 5), "the reveller was not caught");
        // Takes the clock well past the 45 s mark, so a timeout still running after the touch
        // would raise completed.
        _game.RunSeconds(30);
        Assert.Equal(0, completed);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Only_the_players_body_touching_the_reveller_ends_his_trouble()
    {
        var run = new HouseRun(_game);
        var (guest, trouble) = StartDrunkTrouble(_game, run);
        int intercepted = 0;
        trouble.TroubleIntercepted += _ => intercepted++;
        var door = TownRun.Flat(run.House.GetComponentInChildren<DoorController>(true)!.Transform.Position);
        var at = TownRun.Flat(guest.Transform.Position);
        // 3.3 m away, within reach of the thief detector round the player but far from the reveller's own trigger
        run.WalkInsideTo(at + Vector3.Normalize(door - at) * 3.3f);
        _game.RunSeconds(2);
        Assert.Equal(0, intercepted);
        // Shows that the count of zero comes from the distance and not from a guest who can no
        // longer be touched.
        Assert.True(guest.CanInteractWithPlayer);

        // the reveller's body stops the player about a metre short of his spot: walk into him rather than onto it
        Assert.True(run.Town.WalkTowardUntil(at, () => intercepted == 1, 8), "walking into the reveller did not end his trouble");
    }

    [Fact]
    public void The_player_putting_out_an_oven_fire_counts_once()
    {
        var run = new HouseRun(_game, "N4");
        // The oven has to stand before the cook is spawned, as it is the only object his actions
        // name.
        run.Slot(HouseObjectType.Owen).SetObjectTier(ObjectTier.Tier1, false);
        _game.RunSeconds(0.5);
        var kind = CustomerSpawnManager.Instance!.GetAIData(JobType.Cook, ObjectType.Cook, Map.Normal);
        var pool = new AIInteractionPool();
        pool.Interactiontypes.Add(new AIInteractionType { InteractionType = InteractionType.Trouble, Weight = 100 });
        // Both action lists are narrowed to the oven, so the cook heads for it and his trouble
        // happens there.
        var data = new AIData
        {
            name = kind.name,
            JobType = kind.JobType,
            ObjectType = kind.ObjectType,
            Gender = kind.Gender,
            PrioritizedActions = new() { HouseObjectType.Owen },
            TroubleActions = new() { HouseObjectType.Owen },
            InteractionPool = pool,
        };
        CustomerSpawnManager.Instance.SpawnSingleCustomer(data, out var guest, run.House.Transform.Position);
        run.House.AddCustomerToHouse(guest!, data, "Remy Cole", 300f, 100, false, false, false, false);
        var manager = AIInteractionManager.Instance!;
        Assert.True(_game.Host.RunUntil(() => manager.ActiveTroubles.Count == 1, 60), "the cook never set the oven on fire");
        var trouble = manager.ActiveTroubles[0];
        // A trouble's JobType need not be the guest's: this guest is a Cook, while his trouble
        // carries Fireman.
        Assert.Equal(JobType.Fireman, trouble.JobType);
        var troubler = (TroubleCustomerAIController)guest!;
        var reaction = troubler.AIAnimationController!.OverridenAnimations;
        Assert.Contains("Wait", reaction);
        int fires = 0;
        // The event is on the type, not on one oven, so fires counts completions at any oven from
        // here on. Subscribing before the walk is what lets it see the player's.
        OvenHouseObject.OvenTroubleCompleted += () => fires++;

        run.WalkInsideTo(TownRun.Flat(guest!.Transform.Position));
        Assert.True(_game.Host.RunUntil(() => troubler.IsCaught, 15), "the cook was not caught");
        Assert.Equal(1, fires);
        Assert.Same(run.Slot(HouseObjectType.Owen).ActiveObject, troubler.InteractedObject);
        Assert.Empty(_game.Errors);
    }

    /// <summary>A fitness fan in the third house who plays its stereo too loud at every step.</summary>
    private (HouseRun Run, TroubleCustomerAIController Guest, Trouble Trouble) StereoTrouble()
    {
        var run = new HouseRun(_game, "N3");
        run.Slot(HouseObjectType.Stereo).SetObjectTier(ObjectTier.Tier1, false);
        _game.RunSeconds(0.5);
        var kind = CustomerSpawnManager.Instance!.ZoneList(Map.Normal).Single(d => d.JobType == JobType.Athlete);
        var pool = new AIInteractionPool();
        pool.Interactiontypes.Add(new AIInteractionType { InteractionType = InteractionType.Trouble, Weight = 100 });
        // Only PrioritizedActions is narrowed to the stereo; TroubleActions stays the kind's own,
        // so the wait below also relies on that list allowing trouble there.
        var data = new AIData
        {
            name = kind.name,
            JobType = kind.JobType,
            ObjectType = kind.ObjectType,
            Gender = kind.Gender,
            PrioritizedActions = new() { HouseObjectType.Stereo },
            TroubleActions = kind.TroubleActions,
            InteractionPool = pool,
        };
        CustomerSpawnManager.Instance.SpawnSingleCustomer(data, out var guest, run.House.Transform.Position);
        run.House.AddCustomerToHouse(guest!, data, "Kim Lee", 300f, 100, false, false, false, false);
        var manager = AIInteractionManager.Instance!;
        Assert.True(_game.Host.RunUntil(() => manager.ActiveTroubles.Count == 1, 60), "the fitness fan never played the stereo too loud");
        return (run, (TroubleCustomerAIController)guest!, manager.ActiveTroubles[0]);
    }

    [Fact]
    public void Caught_at_the_stereo_the_fan_stops_playing_at_the_touch_and_reacts_with_his_own_clip()
    {
        var (run, guest, trouble) = StereoTrouble();
        var animation = guest.AIAnimationController!;
        // The clip in the Wait slot during the trouble, kept so that the check after the touch can
        // tell that another one replaced it.
        var loud = animation.ClipOf("Wait");
        Assert.Contains("Wait", animation.OverridenAnimations);
        var stereo = run.Slot(HouseObjectType.Stereo).ActiveObject!;
        int intercepted = 0;
        trouble.TroubleIntercepted += _ => intercepted++;

        // walk in until the touch, then watch the fan's state from that step on
        run.WalkInsideTo(TownRun.Flat(run.House.GetComponentInChildren<PayHo>(true)!.Transform.Position));
        var ui = _game.World.Ui;
        // Steps one at a time so that the loop stops on the very step of the touch. The cap of
        // 1200 steps is 20 s at 60 steps a second and keeps a missed touch from looping forever.
        for (int i = 0; i < 1200 && guest.CanInteractWithPlayer; i++)
        {
            var d = TownRun.Flat(guest.Transform.Position) - TownRun.Flat(run.Player.Transform.Position);
            // World X and Z become the stick's X and Y: an offset of (3, 0, 4) gives (0.6, 0.8).
            // Very close up the direction is zero, since normalizing a zero vector gives NaN.
            ui.KeyboardDirection = d.Length() < 0.05f ? Vector2.Zero : Vector2.Normalize(new Vector2(d.X, d.Z));
            _game.Step();
        }
        ui.KeyboardDirection = Vector2.Zero;
        Assert.False(guest.CanInteractWithPlayer, "the player never touched the fan");
        // Just two steps, so the state and clip must change at the touch itself and not later,
        // when he is caught.
        _game.Step(2);
        Assert.NotEqual(StateType.Interaction, guest.AIStateController!.CurrentState);
        Assert.NotSame(loud, animation.ClipOf("Wait"));
        Assert.True(_game.Host.RunUntil(() => guest.IsCaught, 15), "the fan was not caught");
        Assert.Equal(1, intercepted);
        Assert.Same(stereo, guest.InteractedObject);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_reveller_left_alone_vomits_after_45_s_with_the_vomit_clip_and_the_wait_spot_turns_dirty()
    {
        var run = new HouseRun(_game);
        var (guest, _) = StartDrunkTrouble(_game, run);
        // Found through its occupied point, so it must be looked up while the reveller is still
        // standing there; First throws if no point is occupied.
        var spot = run.House.WaitPositions.First(w => w.InteractionPoints.Any(p => p.ObjectState == ObjectState.Occupied));
        var animation = guest.AIAnimationController!;
        var puke = AnimationManager.GetAnimationAndDuration(AnimationType.Puke).Clip;
        Assert.NotNull(puke);
        bool vomiting = false;
        // Runs for at most 3000 steps, 50 s at 60 a second, which leaves some 5 s beyond the 45 s
        // timeout.
        for (int i = 0; i < 60 * 50 && !(vomiting && spot.InteractionPoints.Any(p => p.ObjectState == ObjectState.Dirty)); i++)
        {
            // Latched with |= because the clip may be over before the spot turns dirty, and the
            // loop needs both to have happened.
            vomiting |= animation.ClipOf("Wait") == puke;
            _game.Step();
        }
        Assert.True(vomiting, "the reveller never played the vomit clip");
        Assert.Contains(spot.InteractionPoints, p => p.ObjectState == ObjectState.Dirty);
        _game.RunSeconds(2);
        Assert.NotSame(puke, animation.ClipOf("Wait"));
    }

    [Fact]
    public void A_trouble_left_alone_times_out_its_indicator_goes_and_the_player_can_no_longer_end_it()
    {
        var run = new HouseRun(_game);
        var (guest, trouble) = StartDrunkTrouble(_game, run);
        int completed = 0;
        trouble.TroubleComplete += _ => completed++;
        // Fetched before the timeout, since Indicator finds active ones only and would throw
        // afterwards.
        var indicator = Indicator();
        Assert.True(_game.Host.RunUntil(() => completed == 1, 50), "the trouble never timed out");
        _game.RunSeconds(0.2);
        Assert.False(indicator.GameObject.ActiveSelf);
        Assert.False(guest.CanInteractWithPlayer);
        Assert.False(((TroubleCustomerAIController)guest).IsTroubleTextShown);
        // nobody comes for a reveller: the house has no vehicle for that job
        Assert.DoesNotContain(ObjectPoolManager.Instance!.ObjectsOf(ObjectType.PoliceVehicle), v => v.ActiveSelf);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The distance is the smaller of 3 and half the way: 10 m gives min(3, 5) = 3, 4 m gives 2 and
    /// 1 m gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(10f, 3f)]
    [InlineData(4f, 2f)]
    [InlineData(1f, 0.5f)]
    public void The_indicator_sits_at_most_three_metres_from_the_player_and_never_beyond_half_way(float distance, float expected)
    {
        var anchor = TroubleIndicatorController.Anchor(Vector3.Zero, new Vector3(0, 0, distance));
        Assert.Equal(expected, anchor.Z, 3);
    }

    /// <summary>
    /// The fine is 50 but no more than the player has: 500 leaves 450, and 30 leaves 0 with "-$30"
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(500, 50)]
    [InlineData(30, 30)]
    public void A_stereo_left_too_loud_for_45_s_brings_a_police_car_whose_officer_ends_it_and_fines_the_player(int cash, int fine)
    {
        var (_, guest, trouble) = StereoTrouble();
        var manager = AIInteractionManager.Instance!;
        Assert.Equal(JobType.Police, trouble.JobType);
        // Set once the trouble is running, so money moved while the guest settled in does not
        // enter the sum.
        PlayerData.SetCurrencyAmount(cash);
        int completed = 0;
        trouble.TroubleComplete += _ => completed++;

        Assert.True(_game.Host.RunUntil(() => completed == 1, 50), "the trouble never timed out");
        Assert.False(guest!.CanInteractWithPlayer);
        var car = ObjectPoolManager.Instance!.ObjectsOf(ObjectType.PoliceVehicle).Single(o => o.ActiveSelf).GetComponent<VehicleController>()!;
        Assert.True(_game.Host.RunUntil(() => !car.IsDrivingIn, 15), "the police car never stopped");
        // TroubleComplete marks the timeout only; the trouble stays in ActiveTroubles until the
        // officer has dealt with it, so its removal is the sign to wait for.
        Assert.True(_game.Host.RunUntil(() => !manager.ActiveTroubles.Contains(trouble), 30), "the officer never ended the trouble");
        Assert.Equal(cash - fine, PlayerData.CurrencyAmount);
        Assert.Contains("-$" + fine, FloatingTextManager.Instance!.ShownTexts);
        Assert.Empty(_game.Errors);
    }
}
