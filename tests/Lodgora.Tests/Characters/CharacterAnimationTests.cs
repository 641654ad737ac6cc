/*
 * Checks which motion figures show by stepping the game and sampling their animators. House tests
 * build a HouseRun, furnish it where the test needs a piece, let one guest in through LetIn and
 * then follow its states, clips or blends. The town test looks at the walkers, sitters and idlers
 * of a TownRun instead. Guests choose at random, so tests either fix the draw, narrow the pool or
 * keep watching until the wanted motion turns up.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Characters;

/// <summary>Which motion the figures play: guests at the furniture, the thief before and after the theft, the reveller, the town's pedestrians.</summary>
public sealed class CharacterAnimationTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private static Animator AnimatorOf(AIBase ai) => ai.AIAnimationController!.Animator!;

    /// <summary>Lets a guest of <paramref name="job"/> into the house, with a pool of only <paramref name="type"/> when given.</summary>
    private AIBase LetIn(HouseRun run, JobType job, InteractionType? type = null, float stay = 120f)
    {
        // Takes the first kind with this job from the normal map's list and throws if there is
        // none.
        var kind = CustomerSpawnManager.Instance!.ZoneList(Map.Normal).First(d => d.JobType == job);
        var data = kind;
        if (type is { } only)
        {
            var pool = new AIInteractionPool();
            pool.Interactiontypes.Add(new AIInteractionType { InteractionType = only, Weight = 100 });
            // The kind comes from the manager's own list, so the narrowed pool goes into a copy
            // and later spawns keep theirs. The other values are carried over as they are.
            data = new AIData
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
        // Two steps: the figure is first spawned at the house's position and then handed to the
        // house, together with its stay.
        CustomerSpawnManager.Instance.SpawnSingleCustomer(data, out var guest, run.House.Transform.Position);
        run.House.AddCustomerToHouse(guest!, data, "Pat Doe", stay, 0, false, false, false, false);
        return guest!;
    }

    [Fact]
    public void A_guest_walks_on_swinging_legs_and_takes_each_piece_in_the_pose_of_its_animation_lying_down_in_bed()
    {
        var run = new HouseRun(_game);
        // The bed is in place before the guest comes in, so that it is among the pieces to choose
        // from.
        run.Slot(HouseObjectType.Bed).SetObjectTier(ObjectTier.Tier1, false);
        _game.RunSeconds(0.5);
        // the guest picks its pieces at random: a fixed draw, in which the bed comes up within the stay
        Rng.Seed(7);
        var guest = LetIn(run, JobType.Standart, stay: 60f);
        var animator = AnimatorOf(guest);
        var rig = guest.GetComponentInChildren<PrimitiveRig>(true)!;
        var model = rig.GetComponent<ModelRenderer>()!;
        // Starting values for a running maximum and a running minimum. If the guest never sleeps,
        // lowestTop stays at its huge start and fails the range check at the end.
        float swing = 0f, lowestTop = float.MaxValue;
        var matched = new HashSet<Pose>();
        var wrong = new List<string>();
        // Up to 900 samples at 0.1 seconds cover 90 seconds, more than the stay of 60; the loop
        // ends sooner when the guest leaves.
        for (int i = 0; i < 900 && guest.GameObject.ActiveSelf; i++)
        {
            _game.RunSeconds(0.1);
            // The guest may have left during the step just run, and its pose would then mean
            // nothing.
            if (!guest.GameObject.ActiveSelf) break;
            var pose = animator.SamplePose();
            var state = guest.AIStateController!.CurrentState;
            if (state == StateType.Move && pose.Kind == Pose.Walk) swing = MathF.Max(swing, MathF.Abs(pose.LegSwing));
            // Only a settled interaction counts. During a blend the pose may still belong to the
            // motion being left and would be listed as wrong.
            if (state != StateType.Interaction || guest.AIAnimationController!.CurrentStateName != "Interact" || animator.IsInTransition(0)) continue;
            if (guest.CurrentAction is not { Target: InteractionPoint point } action) continue;
            // The expected pose is worked out from the piece's own animation type, so the check
            // holds whichever piece the guest picks.
            var expected = AnimationManager.PoseOf(point.GetInteractionData(action.InteractionType).AnimationType);
            if (pose.Kind != expected) wrong.Add($"{action.Name}: {pose.Kind} for {expected}");
            matched.Add(expected);
            // The highest part in a sample is the figure's top, and the smallest such top is kept,
            // so samples taken while it is still lying down do not count against it.
            if (expected == Pose.Sleep) lowestTop = MathF.Min(lowestTop, model.Parts.Max(p => p.Position.Y));
        }

        Assert.Empty(wrong);
        Assert.True(swing > 15f, "the guest's legs did not swing as it walked");
        Assert.Equal((2, 2), rig.Limbs);
        Assert.Contains(Pose.Sleep, matched);
        // in bed the whole figure lies down: nothing of it stands above the height of a body lying on its back
        Assert.InRange(lowestTop, 0f, 0.8f);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_thief_sneaks_to_the_loot_and_walks_off_with_the_sack_held_up()
    {
        var run = new HouseRun(_game, "N2");
        // Gives the thief something to take; its pool holds nothing but stealing.
        run.Slot(HouseObjectType.Television).SetObjectTier(ObjectTier.Tier1, false);
        _game.RunSeconds(0.5);
        var thief = Assert.IsType<ThiefAIController>(LetIn(run, JobType.Thief, InteractionType.Steal));
        var animator = AnimatorOf(thief);
        var bag = thief.Transform.Find("LootBag")!.GameObject;
        // The state is called Moving throughout, while its clip is exchanged: walk on entry, sneak
        // once the trouble has begun, carry once the loot is taken.
        Assert.Equal(Pose.Walk, animator.GetClip("Moving").Pose);
        Assert.False(bag.ActiveSelf);

        Assert.True(_game.Host.RunUntil(() => thief.CurrentTrouble is not null, 40), "the thief stole nothing");
        Assert.Equal(Pose.Sneak, animator.GetClip("Moving").Pose);
        Assert.False(bag.ActiveSelf);
        Assert.True(_game.Host.RunUntil(() => thief.CarriesLoot, 40), "the thief never took the loot");
        Assert.Equal(Pose.Carry, animator.GetClip("Moving").Pose);
        // A blend of 1 means the carrying pose is fully reached, so a frame on the way into it
        // does not pass.
        Assert.True(_game.Host.RunUntil(() => thief.IsMoving && animator.SamplePose() is { Kind: Pose.Carry, Blend: 1f }, 10), "the thief does not carry the sack as it walks");
    }

    [Fact]
    public void The_reveller_stands_swaying_and_walks_staggering()
    {
        var run = new HouseRun(_game);
        var drunk = Assert.IsType<DrunkAIController>(LetIn(run, JobType.Drunk));
        var animator = AnimatorOf(drunk);
        // The clips can be read as soon as the reveller is in; the stagger itself needs a frame in
        // which it really walks.
        Assert.Equal(Pose.Sway, animator.GetClip("Idle").Pose);
        Assert.Equal(Pose.Stagger, animator.GetClip("Moving").Pose);
        Assert.True(_game.Host.RunUntil(() => drunk.IsMoving && animator.SamplePose().Kind == Pose.Stagger, 15), "the reveller does not stagger as it walks");
    }

    [Fact]
    public void A_figures_blend_lasts_its_share_of_the_motion_it_leaves_and_is_never_cut_short()
    {
        var run = new HouseRun(_game);
        var drunk = Assert.IsType<DrunkAIController>(LetIn(run, JobType.Drunk));
        var animator = AnimatorOf(drunk);
        float frame = _game.Host.FrameDelta;
        // every blend seen: what it leaves, the share the machine asks for, how long it ran
        var fades = new List<(string From, string To, float Expected, float Seconds)>();
        (string From, string To, float Expected)? open = null;
        float ran = 0f;
        // Watches at most 2400 frames and stops early after six blends or when the reveller
        // leaves.
        for (int i = 0; i < 60 * 40 && fades.Count < 6 && drunk.GameObject.ActiveSelf; i++)
        {
            _game.Step();
            bool fading = animator.IsInTransition(0);
            var to = fading ? animator.GetNextStateInfo(0).Name : null;
            // A blend is over when none runs or when the target has changed. In the second case
            // the next one is opened further down in the same frame, so back-to-back blends are
            // not added together.
            if (open is { } o && (!fading || to != o.To))
            {
                fades.Add((o.From, o.To, o.Expected, ran));
                open = null;
            }
            if (fading && open is null)
            {
                var from = animator.GetCurrentStateInfo(0);
                // The share is taken of the clip being left: leaving a 1.2 second stride for
                // Interact should take 0.12 seconds. Targets not named here are expected to switch
                // without a blend.
                float share = to switch { "Interact" or "Pause" or "Wait" => 0.1f, "Idle" => 0.05f, _ => 0f };
                open = (from.Name, to!, share * from.Length);
                ran = 0f;
            }
            // Time is counted in whole frames, the opening one included, hence the tolerance of
            // one and a half frames below.
            if (fading) ran += frame;
        }

        // Makes sure a walk into a piece was among the blends; the check of all entries would also
        // pass on an empty list.
        Assert.Contains(fades, f => f is { From: "Moving", To: "Interact" });
        // the reveller staggers on a longer stride than a walk: its blend into a piece is longer than a tenth of a second
        Assert.All(fades, f => Assert.InRange(f.Seconds, f.Expected - 1.5f * frame, f.Expected + 1.5f * frame));
    }

    [Fact]
    public void Pedestrians_walk_with_their_stride_and_the_town_figures_sit_on_their_benches_or_stand_about()
    {
        new TownRun(_game);
        // The setting that allows random characters is received first, and the second after it
        // gives them time to appear.
        RemoteSettings.Receive("{\"RandomCharactersOnMap\":true}");
        _game.RunSeconds(1);
        var normal = _game.World.FindObjectsOfType<RandomPedestrianSpawnManager>(true).Single(m => m.Map == Map.Normal);
        foreach (var walker in normal.Walking)
        {
            var pose = walker.VisualController!.Current!._animator!.SamplePose();
            Assert.Equal(Pose.Walk, pose.Kind);
        }
        foreach (var sitter in _game.World.FindObjectsOfType<RandomSittingAnimationController>())
            Assert.Equal(Pose.Sit, ShownLook(sitter).SamplePose().Kind);
        // Idlers have several motions to choose from, so one of three poses is accepted.
        foreach (var idler in _game.World.FindObjectsOfType<RandomIdleAnimationController>())
            Assert.Contains(ShownLook(idler).SamplePose().Kind, new[] { Pose.Idle, Pose.Wave, Pose.Sway });
        Assert.Empty(_game.Errors);
    }

    private static Animator ShownLook(Component figure)
        => figure.GetComponentsInChildren<Animator>(true).Single(a => a.GameObject.ActiveSelf);
}
