/*
 * Checks the camera's conversions between world, viewport, screen and ray, then the order of
 * cameras and their layer masks. Each test makes a HeadlessHost, sets the screen size where pixels
 * or the aspect ratio matter, and places cameras with MakeCamera. Viewport coordinates run from 0
 * to 1 and screen coordinates in pixels, both from the top left, with Z as the distance in front
 * of the camera. Expected values are worked out by hand or by converting there and back.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>
/// xUnit does not run tests of the same collection in parallel, which matters because Camera.Main
/// is static.
/// </summary>
[Collection("World")]
public class CameraProjectionTests
{
    /// <summary>
    /// Create the HeadlessHost before calling this: the scene object is constructed without naming
    /// a world, yet its camera must end up in that host's registry. Angles are in degrees.
    /// </summary>
    static Camera MakeCamera(World world, Vector3 position, Vector3 euler, float fov = 60f)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    [Theory]
    // world point (camera at origin looking +Z, 1280x720), expected side: x sign and y sign relative to the centre
    [InlineData(0f, 0f, 10f, 0, 0)]
    [InlineData(3f, 0f, 10f, 1, 0)]   // engine right is screen right
    [InlineData(-3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 2f, 10f, 0, -1)]  // up is towards the top (smaller y, origin top-left)
    [InlineData(0f, -2f, 10f, 0, 1)]
    public void Screen_points_follow_the_left_handed_frame_with_a_top_left_origin(float x, float y, float z, int sx, int sy)
    {
        var host = new HeadlessHost();
        host.World.ScreenSize = new Vector2(1280, 720);
        var cam = MakeCamera(host.World, Vector3.Zero, Vector3.Zero);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // 640 and 360 are the centre of a 1280x720 screen. Rounding to three decimals first turns
        // a tiny float error at the centre into 0, which Sign would otherwise report as 1 or -1.
        Assert.Equal(sx, Math.Sign(MathF.Round(p.X - 640f, 3)));
        Assert.Equal(sy, Math.Sign(MathF.Round(p.Y - 360f, 3)));
        // The camera sits at the origin looking along +Z, so depth equals the point's own z.
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void A_point_on_the_edge_of_the_vertical_field_of_view_lands_on_the_screen_edge()
    {
        var host = new HeadlessHost();
        host.World.ScreenSize = new Vector2(1000, 500);
        var cam = MakeCamera(host.World, new Vector3(1, 2, 3), Vector3.Zero, fov: 90f);
        // 45 degrees up at 10 m forward: y = 10, the top edge; the width is twice the height.
        var top = cam.WorldToViewportPoint(new Vector3(1, 12, 13));
        Assert.Equal(0.5f, top.X, 4);
        Assert.Equal(0f, top.Y, 4);
        // At 10 m forward the half height is 10, and the 1000x500 screen doubles that to a half
        // width of 20. A point 20 to the right is therefore exactly on the right edge, x = 1.
        var right = cam.WorldToViewportPoint(new Vector3(1 + 20, 2, 13));
        Assert.Equal(1f, right.X, 4);
        Assert.Equal(0.5f, right.Y, 4);
    }

    [Fact]
    public void A_turned_camera_sees_points_in_its_own_frame_and_behind_is_negative_depth()
    {
        var host = new HeadlessHost();
        var cam = MakeCamera(host.World, Vector3.Zero, new Vector3(0, 90, 0)); // yaw right: now looking along +X
        var ahead = cam.WorldToViewportPoint(new Vector3(10, 0, 0));
        Assert.Equal(0.5f, ahead.X, 4);
        Assert.Equal(10f, ahead.Z, 4);
        var toItsRight = cam.WorldToViewportPoint(new Vector3(10, 0, -3)); // camera right is now -Z
        Assert.True(toItsRight.X > 0.5f);
        // The point is 5 m behind the camera. Callers can use the sign of Z to reject such points,
        // since X and Y alone do not tell front from back.
        Assert.True(cam.WorldToViewportPoint(new Vector3(-5, 0, 0)).Z < 0);
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(0f, 0f)]
    [InlineData(1279f, 719f)]
    [InlineData(100f, 650f)]
    public void A_ray_through_a_screen_pixel_projects_back_onto_that_pixel(float sx, float sy)
    {
        var host = new HeadlessHost();
        host.World.ScreenSize = new Vector2(1280, 720);
        // Position, pitch, yaw and field of view all differ from the simple cases, so an error in
        // the order of the transforms would show up.
        var cam = MakeCamera(host.World, new Vector3(5, 1.7f, -2), new Vector3(15, -30, 0), fov: 70f);
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The ray starts on the near plane, in front of the camera.
        Assert.Equal(cam.nearClip, cam.WorldToCameraPoint(ray.Origin).Z, 4);
        // Every point along the ray belongs to the same pixel, so the distance of 37 is arbitrary.
        // The tolerance is two decimals of a pixel.
        var back = cam.WorldToScreenPoint(ray.GetPoint(37f));
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void Viewport_to_world_is_the_inverse_of_world_to_viewport()
    {
        var host = new HeadlessHost();
        var cam = MakeCamera(host.World, new Vector3(0, 3, 0), new Vector3(20, 45, 0));
        var world = new Vector3(4, 1, 9);
        // The Z of the viewport point carries the depth. Without it, X and Y would fix only a ray
        // and the world point could not be recovered.
        var v = cam.WorldToViewportPoint(world);
        var again = cam.ViewportToWorldPoint(v);
        Assert.True(Vector3.Distance(world, again) < 1e-3f, $"{again} != {world}");
    }

    [Fact]
    public void Cameras_come_in_depth_order_and_the_tagged_main_camera_wins()
    {
        var host = new HeadlessHost();
        // The cameras are created in a different order from their depths, so the expected list
        // cannot come from creation order. The third keeps its default depth, which must sort
        // between -1 and 1.
        var weapon = MakeCamera(host.World, Vector3.Zero, Vector3.Zero);
        weapon.depth = 1;
        weapon.clearFlags = CameraClearFlags.DepthOnly;
        var overview = MakeCamera(host.World, Vector3.Zero, Vector3.Zero);
        overview.depth = -1;
        var world = MakeCamera(host.World, Vector3.Zero, Vector3.Zero);
        world.SceneObject.Tag = "MainCamera";
        host.Step();

        var reg = host.World.GetSystem<RenderRegistry>();
        Assert.Equal(new[] { overview, world, weapon }, reg.Cameras.ToArray());
        // The tag outranks depth: overview has the lower depth but is not chosen.
        Assert.Same(world, Camera.Main);

        // No Step follows, so both the registry and Camera.Main must reflect the deactivation at
        // once.
        world.SceneObject.SetActive(false);
        Assert.Same(overview, Camera.Main); // untagged: the lowest depth
        Assert.DoesNotContain(world, reg.Cameras);
    }

    [Fact]
    public void The_culling_mask_selects_layers()
    {
        var host = new HeadlessHost();
        var cam = MakeCamera(host.World, Vector3.Zero, Vector3.Zero);
        // Bit n of the mask stands for layer n. Only bit 8 is set here, so layer 8 is drawn and
        // layer 0 is not.
        cam.cullingMask = 1 << 8;
        Assert.True(cam.DrawsLayer(8));
        Assert.False(cam.DrawsLayer(0));
    }
}
