/*
 * Projects the same world points through the engine's camera and, mirrored, through the converted
 * Raylib camera, and expects both to give the same pixel to within half a pixel on each axis.
 */
using System.Numerics;
using Lodgora.Desktop;
using Lodgora.Engine;

namespace Lodgora.Tests.Desktop;

/// <summary>The window draws through Raylib's right-handed camera; points must land where our own camera puts them.</summary>
public class CameraMirrorTests
{
    [Theory]
    [InlineData(90f, 0f)]
    [InlineData(50f, 0f)]
    [InlineData(50f, 30f)]
    public void Raylib_projection_of_the_mirrored_scene_matches_our_camera(float pitch, float yaw)
    {
        using var host = new HeadlessHost();
        host.World.Screen.Width = 540;
        host.World.Screen.Height = 960;
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        // Looking straight down, the camera sits above the origin; at a pitch of 50 it moves back
        // to z = -16 so that the ground ahead is in view.
        cam.Transform.Position = new Vector3(0, 20, 0) - cam.Transform.Forward * 0.01f + new Vector3(0, 0, pitch < 89 ? -16 : 0);

        var rayCam = SceneRenderer.ToRaylib(cam);
        // (270, 480) is the middle of the 540 by 960 screen; Value throws if that ray misses the
        // ground.
        var centre = cam.ScreenPointToGround(new Vector2(270, 480))!.Value;
        // The offsets include one raised by 1, so height is compared as well as ground position.
        foreach (var offset in new[] { Vector3.Zero, new Vector3(3, 0, 0), new Vector3(-2, 1, 4), new Vector3(1, 0, -3) })
        {
            var p = centre + offset;
            var ours = cam.WorldToScreenPoint(p);
            var theirs = Raylib_cs.Raylib.GetWorldToScreenEx(SceneRenderer.Mirror(p), rayCam, 540, 960);
            Assert.InRange(theirs.X, ours.X - 0.5f, ours.X + 0.5f);
            Assert.InRange(theirs.Y, ours.Y - 0.5f, ours.Y + 0.5f);
        }

        // From an unrotated camera, +X of the world is on the right of the screen.
        if (yaw == 0)
            Assert.True(Raylib_cs.Raylib.GetWorldToScreenEx(SceneRenderer.Mirror(centre + Vector3.UnitX * 2), rayCam, 540, 960).X > 280);
    }
}
