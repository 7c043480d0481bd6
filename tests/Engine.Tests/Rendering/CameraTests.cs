/*
 * Checks how cameras project points, which cameras draw and in what order, what the frustum culler
 * keeps, and that render settings start afresh with each loaded scene. A test creates its own
 * EngineContext first, then builds cameras inside a lifecycle build and queries them without
 * running frames; only the settings test runs frames, after each scene load. Expected screen
 * positions assume a view centre of (640, 360), with X growing to the right and Y growing upward.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Sets tag, depth and viewport inside the build callback, so they are in place before any hook
    /// runs. A null rect leaves the camera's default viewport, which the drawing test counts as
    /// full screen.
    /// </summary>
    static Camera MakeCamera(EngineContext ctx, string name, float depth, Rect? rect = null, string tag = "Untagged")
    {
        Camera c = null!;
        ctx.Lifecycle.Build(() =>
        {
            var go = new GameObject(name) { tag = tag };
            c = go.AddComponent<Camera>();
            c.depth = depth;
            if (rect != null) c.rect = rect.Value;
        });
        return c;
    }

    [Fact]
    public void What_the_game_calls_right_lands_on_the_right_of_the_screen()
    {
        using var ctx = new EngineContext();
        var cam = MakeCamera(ctx, "cam", 0);
        cam.transform.position = new Vector3(0, 0, -10);
        // a point to the right (+X) and one up (+Y) of the view centre
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 0));
        // X and Y are tested separately so that a mirrored or swapped axis fails: moving along +X
        // must leave Y at the centre line.
        Assert.True(right.X > 640 && MathF.Abs(right.Y - 360) < 1e-3f);
        Assert.True(up.Y > 360);
        // The third component is the distance along the view direction: from z = -10 to z = 0 is
        // 10.
        Assert.Equal(10f, right.Z, 4);

        // the matrices the GPU gets agree
        var clip = Vector4.Transform(new Vector4(2, 0, 0, 1), CameraMath.View(cam.transform.position, cam.transform.rotation) * CameraMath.Projection(cam));
        // Vectors multiply from the left here, so View * Projection applies the view first.
        // Dividing by W gives normalised coordinates, where a positive X is the right half.
        Assert.True(clip.X / clip.W > 0);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);

        // turned a quarter to the right (positive yaw), the camera sees +X ahead; +Z is now on its left
        cam.transform.position = Vector3.Zero;
        cam.transform.rotation = VectorMath.Euler(0, 90, 0);
        Assert.Equal(640f, cam.WorldToScreenPoint(new Vector3(10, 0, 0)).X, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, 3)).X < 640);
    }

    [Fact]
    public void Screen_points_and_rays_round_trip()
    {
        using var ctx = new EngineContext();
        var cam = MakeCamera(ctx, "cam", 0);
        cam.transform.position = new Vector3(1, 5, -3);
        cam.transform.LookAt(new Vector3(0, 0, 5));
        var world = new Vector3(2, 1, 4);
        var s = cam.WorldToScreenPoint(world);
        // Passing the whole of s matters: its Z holds the depth, without which a pixel fixes only
        // a ray and not a point.
        Assert.True(Vector3.Distance(world, cam.ScreenToWorldPoint(s)) < 1e-3f);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var toPoint = Vector3.Normalize(world - cam.transform.position);
        // With unit vectors the dot product is the cosine of the angle between them, so 0.9999
        // allows about 0.8 degrees.
        Assert.True(Vector3.Dot(ray.direction, toPoint) > 0.9999f);
    }

    [Fact]
    public void The_highest_active_full_screen_camera_draws_and_a_viewport_camera_above_it_draws_on_top()
    {
        using var ctx = new EngineContext();
        var low = MakeCamera(ctx, "low", 0, tag: "MainCamera");
        var high = MakeCamera(ctx, "high", 5);
        var map = MakeCamera(ctx, "map", 10, new Rect(0.7f, 0.7f, 0.3f, 0.3f));
        var hidden = MakeCamera(ctx, "underneath", 1, new Rect(0, 0, 0.2f, 0.2f));
        var world = RenderWorld.Of(ctx);
        var list = new List<Camera>();
        world.CamerasToDraw(list);
        // The full-screen camera at depth 5 covers those at 0 and 1, so they are left out, while
        // the map at depth 10 comes after it.
        Assert.Equal(new[] { high, map }, list);
        Assert.Same(low, Camera.main);

        // switching cameras is switching objects
        high.gameObject.SetActive(false);
        world.CamerasToDraw(list);
        // With depth 5 gone, the full-screen camera at 0 becomes the base and the viewports at 1
        // and 10 follow in ascending depth. The exact match also shows that the reused list is
        // emptied before it is filled.
        Assert.Equal(new[] { low, hidden, map }, list);
        low.enabled = false;
        world.CamerasToDraw(list);
        Assert.Equal(new[] { hidden, map }, list);
        // Viewport cameras still draw, but none of them counts as the frame camera.
        Assert.Null(world.FrameCamera);
    }

    [Fact]
    public void Culling_keeps_what_is_in_view_and_drops_what_is_behind_or_beside()
    {
        using var ctx = new EngineContext();
        var cam = MakeCamera(ctx, "cam", 0);
        var culler = FrustumCuller.For(cam);
        Assert.True(culler.Visible(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.False(culler.Visible(new Bounds(new Vector3(0, 0, -10), Vector3.One)));
        Assert.False(culler.Visible(new Bounds(new Vector3(50, 0, 10), Vector3.One)));
        // Straight ahead yet dropped, so distance alone can cull a box.
        Assert.False(culler.Visible(new Bounds(new Vector3(0, 0, 5000), Vector3.One)));
        // a big box straddling the edge is kept
        Assert.True(culler.Visible(new Bounds(new Vector3(14, 0, 10), new Vector3(10, 10, 10))));
    }
}

public class RenderSettingsTests
{
    [Fact]
    public void Fog_and_ambient_set_by_one_scene_do_not_leak_into_the_next()
    {
        using var ctx = new EngineContext();
        ctx.Scenes.Register(0, "Foggy", () => { RenderSettings.fog = true; RenderSettings.ambientLight = new System.Numerics.Vector4(1, 0, 0, 1); });
        // Sets nothing, so any fog seen after this scene loads could only have come from the
        // previous one.
        ctx.Scenes.Register(1, "Plain", () => { });
        ctx.Scenes.LoadScene(0);
        ctx.RunFrames(1);
        Assert.True(RenderSettings.fog);
        ctx.Scenes.LoadScene(1);
        ctx.RunFrames(1);
        Assert.False(RenderSettings.fog);
        Assert.Equal(new RenderSettingsData().ambientLight, RenderSettings.ambientLight);
    }
}
