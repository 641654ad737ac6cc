using System.Numerics;
using Lodgora.Desktop;
using Lodgora.Engine;

namespace Lodgora.Tests.Desktop;

/// <summary>
/// The window draws a frame without the fog only when nothing it draws can be far enough to fade: the town's own
/// camera (55° down, 22 m from the player) never sees that far, a camera looking at the horizon does.
/// </summary>
public class FogReachTests
{
    [Theory]
    [InlineData(55f, 18f, 0f, 73f, false)]   // the town's camera over the ground
    [InlineData(55f, 18f, -1.5f, 73f, false)] // with a pool sunk below the ground
    [InlineData(55f, 18f, 0f, 40f, true)]    // a fog that starts nearer than the top of the view
    [InlineData(10f, 18f, 0f, 73f, true)]    // nearly level: the top of the view runs to the far plane
    [InlineData(55f, 18f, 30f, 73f, true)]   // something drawn above the camera
    public void A_frame_reaches_the_fog_only_when_its_farthest_point_can(float pitch, float height, float lowest, float fogStart, bool expected)
    {
        using var host = new HeadlessHost();
        host.World.Screen.Width = 540;
        host.World.Screen.Height = 960;
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 1000f;
        cam.Transform.EulerAngles = new Vector3(pitch, 0, 0);
        cam.Transform.Position = new Vector3(0, height, -12.6f);
        Assert.Equal(expected, SceneRenderer.ReachesFog(cam, 540f / 960f, lowest, fogStart));

        // where the view's corners meet the ground, as the game's own camera finds it, is nearer than the fog
        if (!expected && lowest == 0f)
            foreach (var corner in new[] { new Vector2(0, 0), new Vector2(540, 0), new Vector2(0, 960), new Vector2(540, 960) })
                Assert.True(Vector3.Distance(cam.ScreenPointToGround(corner)!.Value, cam.Transform.Position) < fogStart);
    }

    [Fact]
    public void An_orthographic_view_always_takes_the_fog()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Transform.EulerAngles = new Vector3(90, 0, 0);
        cam.Transform.Position = new Vector3(0, 20, 0);
        Assert.True(SceneRenderer.ReachesFog(cam, 1f, 0f, 1000f));
    }
}
