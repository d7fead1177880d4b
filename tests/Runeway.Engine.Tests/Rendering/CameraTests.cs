/*
 * Checks how a camera maps world points to screen pixels and back to rays, and which camera counts
 * as the main one. MakeCamera sets a field of view of 90 degrees, so the view reaches as far up
 * from its centre as it is deep, which makes the expected pixels easy to work out. They rest on a
 * screen of 720 x 1280 and shift if that size changes. The projection tests compare pixels and
 * depth, while the last one switches cameras off one by one.
 */
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;

namespace Runeway.Engine.Tests.Rendering;

public sealed class CameraTests : WorldTest
{
    private Camera MakeCamera(string name, Vector3 position, float depth = 0f, Transform? parent = null)
    {
        var obj = World.CreateObject(name, parent);
        // Set after the object has its parent, and through Position rather than LocalPosition, so
        // it is meant as a place in the world.
        obj.Transform.Position = position;
        return obj.AddComponent<Camera>(c => { c.Depth = depth; c.FieldOfView = 90f; });
    }

    // Screen 720 x 1280, field of view 90°: at distance 10 the view is 10 units from centre to top edge.
    [Theory]
    [InlineData(0f, 0f, 10f, 360f, 640f, 10f)]       // straight ahead: the centre
    [InlineData(0f, 10f, 10f, 360f, 1280f, 10f)]     // up is +y on screen (origin bottom-left)
    [InlineData(0f, -5f, 10f, 360f, 320f, 10f)]
    [InlineData(5.625f, 0f, 10f, 720f, 640f, 10f)]   // +X is right: the right edge at aspect 9:16
    [InlineData(-5.625f, 0f, 10f, 0f, 640f, 10f)]
    [InlineData(0f, 0f, -3f, 360f, 640f, -3f)]       // behind the camera: negative depth
    public void World_points_project_to_pixels_from_the_bottom_left(float x, float y, float z, float sx, float sy, float depth)
    {
        var camera = MakeCamera("eye", Vector3.Zero);
        // At depth 10 the half height of 10 units spans 640 pixels, so y = -5 lands at 640 - 320 =
        // 320. The half width is 10 * 720 / 1280 = 5.625, which puts x = 5.625 on the right edge.
        var p = camera.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, p.X, 0.01f);
        Assert.Equal(sy, p.Y, 0.01f);
        // Depth is measured along the view direction and not as straight distance: the point at x
        // = 5.625 still gives 10.
        Assert.Equal(depth, p.Z, 1e-4f);
    }

    [Fact]
    public void A_turned_and_placed_camera_projects_what_it_looks_at_to_the_centre()
    {
        var camera = MakeCamera("eye", new Vector3(3, 4, 5));
        camera.Transform.LookAt(new Vector3(-2, 1, 20));
        var p = camera.WorldToScreenPoint(new Vector3(-2, 1, 20));
        Assert.Equal(360f, p.X, 0.01f);
        Assert.Equal(640f, p.Y, 0.01f);
        // The target lies on the view axis, so here depth and distance agree.
        Assert.Equal(Vector3.Distance(new Vector3(3, 4, 5), new Vector3(-2, 1, 20)), p.Z, 1e-3f);
    }

    [Fact]
    public void Scale_on_the_camera_or_its_parent_does_not_change_the_projection()
    {
        var rig = World.CreateObject("rig");
        rig.Transform.LocalScale = new Vector3(2, 3, 0.5f);
        var camera = MakeCamera("eye", Vector3.Zero, parent: rig.Transform);
        camera.Transform.LocalScale = new Vector3(4, 4, 4);
        // The same point as in the unscaled case, so the top edge is expected again; scale leaking
        // into the view would move it or change its depth.
        var p = camera.WorldToScreenPoint(new Vector3(0, 10, 10));
        Assert.Equal(360f, p.X, 0.01f);
        Assert.Equal(1280f, p.Y, 0.01f);
        Assert.Equal(10f, p.Z, 1e-4f);
    }

    [Fact]
    public void A_ray_through_a_projected_point_passes_through_the_point()
    {
        var camera = MakeCamera("eye", new Vector3(1, 2, -3));
        camera.Transform.Rotate(new Vector3(10, 25, 0));
        var target = new Vector3(4, 1, 12);
        var screen = camera.WorldToScreenPoint(target);
        var (origin, dir) = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Taken from the ray's own origin, so the check holds wherever along the line the ray
        // begins. The limit of 0.99999 allows about a quarter of a degree.
        var toTarget = Vector3.Normalize(target - origin);
        Assert.True(Vector3.Dot(dir, toTarget) > 0.99999f, $"ray {dir} misses the target direction {toTarget}");
    }

    [Fact]
    public void The_main_camera_is_the_deepest_active_one()
    {
        var low = MakeCamera("low", Vector3.Zero, depth: -1f);
        var high = MakeCamera("high", Vector3.Zero, depth: 5f);
        var middle = MakeCamera("middle", Vector3.Zero, depth: 2f);
        // The camera with the greatest Depth wins. It is made second of three, so picking the
        // first or the last one made would fail.
        Assert.Same(high, Camera.Main(World));

        high.GameObject.SetActive(false);
        Assert.Same(middle, Camera.Main(World));
        // A disabled component drops out just as an inactive object does, and with no camera left
        // the answer is null.
        middle.Enabled = false;
        Assert.Same(low, Camera.Main(World));
        low.GameObject.SetActive(false);
        Assert.Null(Camera.Main(World));
    }
}
