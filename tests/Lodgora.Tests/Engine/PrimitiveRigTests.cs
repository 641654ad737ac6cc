/*
 * Steps a figure made of a capsule body, two leg boxes and an arm box through a walking and an
 * idle state, and checks where its parts end up. The animator's state sets the pose and each host
 * step moves the parts, so positions are read only after Step.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

public class PrimitiveRigTests
{
    [Fact]
    public void Walking_swings_the_legs_about_the_hips_and_the_arms_about_the_shoulders_in_turn()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController();
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", 2f, Pose.Idle);
        layer.AddState("Moving", 1f, Pose.Walk);
        c.Prepare();
        var go = new GameObject("figure");
        var animator = go.AddComponent<Animator>();
        animator.Controller = c;
        var model = go.AddComponent<ModelRenderer>();
        var body = model.AddPart(PrimitiveShape.Capsule, new Vector3(0, 0.9f, 0), new Vector3(0.5f, 0.8f, 0.4f), Color.White);
        var left = model.AddPart(PrimitiveShape.Box, new Vector3(-0.12f, 0.3f, 0), new Vector3(0.16f, 0.6f, 0.18f), Color.White);
        var right = model.AddPart(PrimitiveShape.Box, new Vector3(0.12f, 0.3f, 0), new Vector3(0.16f, 0.6f, 0.18f), Color.White);
        var arm = model.AddPart(PrimitiveShape.Box, new Vector3(0.31f, 0.95f, 0), new Vector3(0.12f, 0.55f, 0.12f), Color.White);
        var rig = go.AddComponent<PrimitiveRig>();
        rig.Height = 1.7f;

        animator.Play("Moving");
        // Keeps the widest swing over 40 frames, since a single frame could catch the leg passing
        // through the middle.
        float maxLeft = 0f;
        for (int i = 0; i < 40; i++)
        {
            host.Step(1f / 60f);
            maxLeft = MathF.Max(maxLeft, MathF.Abs(left.Position.Z));
            // the legs go opposite ways, and each stays hung from its hip: its top end is at the hip
            Assert.Equal(-left.Position.Z, right.Position.Z, 3);
            // The leg is 0.6 high with its centre at 0.3, so its top lies 0.3 above the centre,
            // turned with the leg.
            var top = left.Position + Vector3.Transform(new Vector3(0, 0.3f, 0), MathX.Euler(left.Rotation));
            // The hip moves with the body, which rests at 0.9: a body at 0.93 puts it at 0.63.
            Assert.Equal(0.6f + body.Position.Y - 0.9f, top.Y, 2);
            Assert.Equal(0f, top.Z, 2);
        }
        // Two legs and one arm, though no part was marked as either.
        Assert.Equal((2, 1), rig.Limbs);
        Assert.True(maxLeft > 0.05f, "the legs did not swing");
        Assert.NotEqual(0f, arm.Position.Z);

        animator.Play("Idle");
        host.Step(1f / 60f);
        Assert.InRange(MathF.Abs(left.Position.Z), 0f, 0.02f);
    }
}
