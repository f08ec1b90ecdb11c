/*
 * Checks that a camera's world, viewport and screen conversions agree with each other while the
 * camera is both moved and turned. The constructor opens a scene in a host and adds one tagged
 * camera. The tests then build world points from that camera's own forward, right and up vectors,
 * so the expected values need no hand-worked matrices. xUnit makes a new instance for each test
 * case, so every case gets its own host, which Dispose ends.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly Camera camera;

    public CameraTests()
    {
        host.NewScene();
        var obj = new SceneObject("Cam") { tag = "MainCamera" };
        obj.transform.position = new Vector3(2f, 10f, -8f);
        obj.transform.rotation = Rotations.Euler(50f, 30f, 0f);
        camera = obj.AddComponent<Camera>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_point_on_the_view_axis_maps_to_the_viewport_centre_at_its_distance()
    {
        var point = camera.transform.position + (camera.transform.forward * 12f);
        var v = camera.WorldToViewportPoint(point);
        Assert.Equal(0.5f, v.X, 4);
        Assert.Equal(0.5f, v.Y, 4);
        Assert.Equal(12f, v.Z, 3);
        Assert.Same(camera, Camera.main);
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth()
    {
        // The step to the right takes the point off the view axis, so the sign of the depth is
        // checked with a sideways offset too.
        var behind = camera.transform.position - (camera.transform.forward * 5f) + camera.transform.right;
        Assert.True(camera.WorldToViewportPoint(behind).Z < 0f);
        Assert.True(camera.WorldToScreenPoint(behind).Z < 0f);
    }

    [Fact]
    public void Right_and_up_of_the_camera_map_to_the_right_and_top_of_the_screen()
    {
        var ahead = camera.transform.position + (camera.transform.forward * 10f);
        var right = camera.WorldToScreenPoint(ahead + camera.transform.right);
        var up = camera.WorldToScreenPoint(ahead + camera.transform.up);
        // 640 and 360 serve as the screen centre: a step right must change only X, a step up only
        // Y, and screen Y grows upwards.
        Assert.True(right.X > 640f);
        Assert.Equal(360f, right.Y, 2);
        Assert.True(up.Y > 360f);
        Assert.Equal(640f, up.X, 2);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, 0.9f)]
    [InlineData(0.95f, 0.05f)]
    public void A_ray_through_a_screen_point_passes_through_the_world_points_that_project_there(float vx, float vy)
    {
        var screen = new Vector3(vx * camera.pixelWidth, vy * camera.pixelHeight, 0f);
        var ray = camera.ScreenPointToRay(screen);
        // The distance is free to choose, as each point along the ray must project back to the
        // same viewport place.
        var onRay = ray.GetPoint(20f);
        var back = camera.WorldToViewportPoint(onRay);
        Assert.Equal(vx, back.X, 3);
        Assert.Equal(vy, back.Y, 3);
        // The Z passed in is a depth, so projecting the resulting world point must give 7 again.
        var world = camera.ViewportToWorldPoint(new Vector3(vx, vy, 7f));
        Assert.Equal(7f, camera.WorldToViewportPoint(world).Z, 3);
    }
}
