/*
 * Tests the engine's Animator, its controllers and ParticleEffect by stepping a HeadlessHost by
 * hand, so time moves only when a test says so. The animator tests mostly build their object
 * through Make, which uses the controller from Guest unless given another, then drive it by
 * states, triggers or parameters and read back state info or a sampled pose. Expected times follow
 * from the clip lengths set in Guest, so changing a length there changes the numbers in the tests.
 * The particle tests build their own objects.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

public class AnimatorTests
{
    /// <summary>
    /// Idle comes first and is the state the tests expect at the start. Its 2 s, Moving's 1 s and
    /// Interact's 1.5 s are the lengths behind the normalized times checked below.
    /// </summary>
    private static AnimatorController Guest()
    {
        var c = new AnimatorController { name = "Guest" };
        c.AddParameter("Speed", AnimatorParameterType.Float).AddParameter("Cheer", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", 2f, Pose.Idle);
        layer.AddState("Moving", 1f, Pose.Walk).BlendParameter = "Speed";
        layer.AddState("Interact", 1.5f, Pose.Interact);
        layer.AddState("Cheer", 1f, Pose.Cheer, loop: false);
        // The wildcard source lets the trigger fire from whatever state the base layer is in.
        layer.Transitions.Add(new AnimatorTransition
        {
            From = "*",
            To = "Cheer",
            Duration = 0.1f,
            Conditions = { new AnimatorCondition { Parameter = "Cheer", Mode = ConditionMode.If } },
        });
        // No condition is set: reaching the end of the clip (exit time 1) is enough to leave,
        // which works because Cheer does not loop.
        layer.Transitions.Add(new AnimatorTransition { From = "Cheer", To = "Idle", HasExitTime = true, ExitTime = 1f, Duration = 0.2f });
        c.AddLayer("Upper", 0f).AddState("Wave", 1f, Pose.Wave);
        c.Prepare();
        return c;
    }

    /// <summary>
    /// The controller is assigned before the first step, so the animator has its states when the
    /// host first updates it.
    /// </summary>
    private static Animator Make(HeadlessHost host, AnimatorController? controller = null)
    {
        var go = new GameObject("guest");
        var a = go.AddComponent<Animator>();
        a.Controller = controller ?? Guest();
        host.Step();
        return a;
    }

    [Fact]
    public void Starts_in_the_default_state_and_play_switches_at_once()
    {
        using var host = new HeadlessHost();
        var a = Make(host);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));

        a.Play("Moving");
        Assert.True(a.GetCurrentStateInfo(0).IsName("Moving"));
        Assert.False(a.IsInTransition(0));
        host.Step(0.25f);
        var info = a.GetCurrentStateInfo(0);
        Assert.Equal(0.25f, info.NormalizedTime, 4);
        Assert.Equal(Animator.StringToHash("Moving"), info.ShortNameHash);

        // The third argument is a normalized start time: 0.5 begins halfway through the clip, and
        // it can be read back without a step.
        a.Play(Animator.StringToHash("Interact"), 0, 0.5f);
        Assert.Equal(0.5f, a.GetCurrentStateInfo(0).NormalizedTime);
        // No layer is given, and the state is found on layer 1 although that layer's weight is 0.
        a.Play("Wave");
        Assert.True(a.GetCurrentStateInfo(1).IsName("Wave"));
        a.Play("Nope");
        Assert.True(host.LogContains("no state 'Nope'", LogLevel.Warning));
    }

    [Fact]
    public void Cross_fade_blends_from_the_current_state_over_a_fraction_of_its_length()
    {
        using var host = new HeadlessHost();
        var a = Make(host);
        a.Play("Moving");
        a.CrossFade("Interact", 0.2f); // 0.2 of Moving's 1 s

        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Moving"));
        Assert.True(a.GetNextStateInfo(0).IsName("Interact"));
        // The fade lasts 0.2 s, so 0.1 s in it is half done. The sampled pose already has the
        // target's kind, with the blend telling how far it has come.
        host.Step(0.1f);
        var pose = a.SamplePose();
        Assert.Equal(Pose.Interact, pose.Kind);
        Assert.Equal(0.5f, pose.Blend, 3);

        // The total of 0.21 s goes just past the fade's end, so the check does not hang on
        // rounding at exactly 0.2.
        host.Step(0.11f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Interact"));
        Assert.Equal(1f, a.SamplePose().Blend);
    }

    /// <summary>
    /// The limit applies to the number passed in, in either unit: 0.005 of Idle's 2 s is 0.01 s,
    /// yet it switches at once, while 0.01 s in fixed time blends. The limit itself still blends.
    /// </summary>
    [Theory]
    [InlineData(false, 0.005f, false)]
    [InlineData(false, 0.01f, true)]
    [InlineData(true, 0.005f, false)]
    [InlineData(true, 0.01f, true)]
    [InlineData(true, 0f, false)]
    public void Cross_fade_under_a_hundredth_switches_at_once(bool fixedTime, float duration, bool blends)
    {
        using var host = new HeadlessHost();
        var a = Make(host);
        if (fixedTime) a.CrossFadeInFixedTime("Moving", duration);
        else a.CrossFade("Moving", duration);
        Assert.Equal(blends, a.IsInTransition(0));
        Assert.Equal(!blends, a.GetCurrentStateInfo(0).IsName("Moving"));
    }

    [Fact]
    public void Overrides_replace_a_clip_and_can_be_restored()
    {
        using var host = new HeadlessHost();
        var a = Make(host);
        a.Play("Interact");
        Assert.Equal(1.5f, a.GetClipLength("Interact"));

        // Replacing the clip keeps the state playing but changes its length, so the 0.75 s step
        // below is 0.75 / 3 = 0.25 of the clip, not half of the original 1.5 s.
        a.SetOverride("Interact", new AnimationClip("Sweep", 3f, Pose.Clean));
        a.SetOverride("Idle", new AnimationClip("DrunkIdle", 4f, Pose.Angry));
        Assert.Equal(3f, a.GetClipLength("Interact"));
        Assert.Equal(Pose.Clean, a.SamplePose().Kind);
        host.Step(0.75f);
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).NormalizedTime, 4);

        // Clearing one override leaves the others alone: Idle still reports its 4 s replacement
        // until ClearOverrides.
        a.ClearOverride("Interact");
        Assert.Equal(1.5f, a.GetClipLength("Interact"));
        Assert.Equal(Pose.Interact, a.SamplePose().Kind);
        Assert.Equal(4f, a.GetClipLength("Idle"));
        a.ClearOverrides();
        Assert.Equal(2f, a.GetClipLength("Idle"));
        Assert.Equal(0, a.OverrideCount);
    }

    [Fact]
    public void Trigger_takes_its_transition_once_and_the_one_shot_returns_to_idle()
    {
        using var host = new HeadlessHost();
        var a = Make(host);
        a.SetTrigger("Cheer");
        Assert.True(a.GetBool("Cheer"));
        host.Step();

        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextStateInfo(0).IsName("Cheer"));
        // Taking the transition consumes the trigger, so it cannot start a second cheer.
        Assert.False(a.GetBool("Cheer"));
        host.RunSeconds(0.2);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Cheer"));

        // With the 0.2 s before it this makes 1.4 s, enough for the 0.1 s fade in, the 1 s clip
        // and the 0.2 s fade out.
        host.RunSeconds(1.2);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));

        a.SetTrigger("Cheer");
        // The reset comes before any step, so no update sees the trigger set.
        a.ResetTrigger("Cheer");
        host.Step();
        Assert.False(a.IsInTransition(0));
    }

    [Fact]
    public void Parameters_layer_weights_speed_and_enabled()
    {
        using var host = new HeadlessHost();
        var a = Make(host);
        a.SetFloat("Speed", 1.5f);
        // Level and Happy are not declared in Guest, yet they store and return their values; a
        // name that was never set reads as false.
        a.SetInteger("Level", 3);
        a.SetBool("Happy", true);
        Assert.Equal((1.5f, 3, true, false), (a.GetFloat("Speed"), a.GetInteger("Level"), a.GetBool("Happy"), a.GetBool("Missing")));
        Assert.Equal(0f, a.GetLayerWeight(1));
        a.SetLayerWeight(1, 0.7f);
        Assert.Equal(0.7f, a.GetLayerWeight(1));

        a.Speed = 2f;
        // Make has already stepped the host, so Idle is restarted at 0 to make the next normalized
        // time exact.
        a.Play("Idle", 0, 0f);
        host.Step(0.5f);
        Assert.Equal(0.5f, a.GetCurrentStateInfo(0).NormalizedTime, 4); // 2 × 0.5 s of a 2 s clip
        // A disabled animator keeps its state and time, so this step leaves the 0.5 unchanged.
        a.Enabled = false;
        host.Step(0.5f);
        Assert.Equal(0.5f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Locomotion_state_poses_follow_the_speed_parameter()
    {
        using var host = new HeadlessHost();
        var a = Make(host);
        a.Play("Moving");
        a.SetFloat("Speed", 0f);
        host.Step(0.25f);
        Assert.Equal(Pose.Idle, a.SamplePose().Kind);

        // No step follows the parameter change: the pose is chosen from Speed when it is sampled,
        // while the phase of 0.25 comes from the earlier step.
        a.SetFloat("Speed", 1f);
        var walk = a.SamplePose();
        Assert.Equal(Pose.Walk, walk.Kind);
        Assert.Equal(0.25f, walk.Phase, 3);
        // Legs and arms swing with opposite signs at this phase.
        Assert.True(walk.LegSwing > 20f && walk.ArmSwing < -15f);

        a.SetFloat("Speed", 2f);
        Assert.Equal(Pose.Run, a.SamplePose().Kind);
        Assert.True(a.SamplePose().Lean > 5f);
    }

    [Theory]
    [InlineData(Pose.Sit)]
    [InlineData(Pose.Push)]
    [InlineData(Pose.Carry)]
    public void Work_poses_set_their_body_shape(Pose pose)
    {
        using var host = new HeadlessHost();
        // The controller holds one state, so the pose under test is sampled without any Play call.
        var a = Make(host, AnimatorController.Simple("one", new AnimatorState { Name = "Do", Pose = pose, Length = 1f }));
        var p = a.SamplePose();
        switch (pose)
        {
            case Pose.Sit: Assert.Equal(1f, p.Sit); break;
            case Pose.Push: Assert.True(p.Lean >= 15f && p.ArmRaise >= 60f); break;
            case Pose.Carry: Assert.True(p.ArmRaise >= 120f); break;
        }
    }

    [Fact]
    public void Controller_loads_from_json_and_damaged_text_falls_back()
    {
        using var host = new HeadlessHost();
        // The text covers what the loader tolerates or must map: a comment, a pose in lower case,
        // a clip named differently from its state, and a pose that does not exist.
        const string json = """
        {
          "name": "Staff",
          // comments are allowed
          "parameters": [ { "name": "Speed", "type": "Float" } ],
          "layers": [ {
            "name": "Base", "defaultState": "Idle",
            "states": [
              { "name": "Idle", "length": 2, "pose": "Idle" },
              { "name": "Moving", "length": 0.8, "pose": "walk", "blendParameter": "Speed" },
              { "name": "Clean", "clip": "Interact", "length": 1.2, "pose": "Mop" }
            ]
          } ]
        }
        """;
        var c = AnimatorController.FromJson(json, "staff");
        var a = Make(host, c);
        Assert.Equal("Staff", c.name);
        Assert.Equal(0.8f, a.GetClipLength("Moving"));
        Assert.Equal(Pose.Walk, c.Layers[0].Find("Moving")!.Pose);
        // An unknown pose falls back to Idle with a warning, and the rest of the controller still
        // loads.
        Assert.Equal(Pose.Idle, c.Layers[0].Find("Clean")!.Pose);
        Assert.True(host.LogContains("Unknown pose 'Mop'", LogLevel.Warning));
        // Overrides go by clip name, not state name: replacing Interact changes the state Clean,
        // which plays that clip.
        a.SetOverride("Interact", new AnimationClip("Scrub", 2.5f, Pose.Clean));
        Assert.Equal(2.5f, a.GetClipLength("Clean"));

        var back = AnimatorController.FromJson(c.ToJson());
        Assert.Equal(3, back.Layers[0].States.Count);

        // Text cut off in the middle logs an error under the given name and yields a usable
        // controller with an Idle default state, rather than throwing.
        var broken = AnimatorController.FromJson("{ \"layers\": [ { \"states\": ", "broken");
        Assert.True(host.LogContains("Animator controller 'broken' could not be read", LogLevel.Error));
        Assert.Equal("Idle", broken.Layers[0].DefaultState);
    }

    [Fact]
    public void Particles_emit_fade_fall_and_die()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("dust");
        go.Transform.Position = new Vector3(0, 1, 0);
        var fx = go.AddComponent<ParticleEffect>();
        // Automatic play and the emission rate are switched off, so the particles counted below
        // come from Emit alone.
        fx.PlayOnAwake = false;
        fx.EmissionRate = 0f;
        fx.StartLifetime = 1f;
        fx.StartSpeed = 0f;
        fx.Gravity = 1f;
        fx.StartColor = new Color(1, 0.5f, 0, 1);
        fx.Stop();
        host.Step();

        fx.Emit(5);
        Assert.Equal(5, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
        // Half of the 1 s lifetime has passed, so alpha has faded from 1 to about 0.5. The start
        // speed is 0, so the drop in height comes from gravity.
        host.RunSeconds(0.5);
        var p = fx.Particles[0];
        Assert.InRange(p.Color.A, 0.4f, 0.6f);
        Assert.True(p.Position.Y < 1f);
        // At 1.1 s in total the particles have outlived their 1 s, and with none left the effect
        // no longer counts as playing.
        host.RunSeconds(0.6);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Particles_follow_their_emission_rate_and_stop_with_clear()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("sparks");
        var fx = go.AddComponent<ParticleEffect>();
        fx.Loop = false;
        fx.Duration = 1f;
        fx.EmissionRate = 20f;
        fx.StartLifetime = 5f;
        fx.Play();
        host.RunSeconds(1.5);
        // 20 per second for 1 s gives 20, with one either way for step rounding. The 5 s lifetime
        // means none has died yet, so the effect is still playing although it has stopped
        // emitting.
        Assert.InRange(fx.ParticleCount, 19, 21);
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);

        // Looping keeps emission going past the duration, so the zero count below comes from the
        // clearing stop.
        fx.Loop = true;
        fx.Play();
        host.RunSeconds(0.5);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }
}
