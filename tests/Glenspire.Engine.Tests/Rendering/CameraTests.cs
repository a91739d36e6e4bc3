/*
 * Checks how cameras map between screen and world, how their view adapts to the window's shape,
 * and how they are ordered and filtered for drawing. Cameras take the screen size from the
 * runtime's `App`, which tests replace to try other windows; without that the expected numbers fit
 * 1280 by 720. `SceneCam` supplies the top-down orthographic view behind the mapping and picking
 * tests. The drawing test builds passes through `RenderQueue` from camera depth, layer masks and
 * sorting order, and the last test pins down the mask rules this relies on.
 */
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Physics;
using Glenspire.Engine.Platform;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.Rendering;

public class CameraTests
{
    private readonly GameRuntime _runtime = new();

    private Camera MakeCamera(string name, string layer = Layers.Default)
    {
        var o = _runtime.CreateObject(name);
        o.Layer = layer;
        return o.AddComponent<Camera>();
    }

    private Camera SceneCam()
    {
        // Above the origin, looking straight down with +Z of the world at the top of the screen.
        var cam = MakeCamera("SceneCam");
        cam.Orthographic = true;
        // This is half the height of the view, so at 16:9 the half width is 100 * 16 / 9 = 177.78.
        cam.OrthographicSize = 100;
        cam.Transform.Position = new Vector3(0, 500, 0);
        cam.Transform.Rotation = Rotations.FromEuler(90, 0, 0);
        return cam;
    }

    /// <summary>
    /// Screen (0, 0) is the bottom left corner and the middle pixel looks at the world origin. For
    /// (960, 540), 320 of 640 pixels right of the middle gives 88.89, and 180 of 360 above it gives
    /// 50.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, 0f, 0f)]
    [InlineData(0f, 0f, -177.78f, -100f)]
    [InlineData(1280f, 720f, 177.78f, 100f)]
    [InlineData(960f, 540f, 88.89f, 50f)]
    public void An_orthographic_camera_casts_parallel_rays_across_its_view(float sx, float sy, float wx, float wz)
    {
        var cam = SceneCam();

        var ray = cam.ScreenPointToRay(new Vector3(sx, sy, 0));

        // The direction is the same in each row; only the ray's origin shifts with the pixel,
        // which is what makes the projection parallel.
        Assert.Equal(-1f, ray.Direction.Y, 4);
        Assert.Equal(wx, ray.Origin.X, 1);
        Assert.Equal(wz, ray.Origin.Z, 1);
    }

    [Fact]
    public void Screen_and_world_points_go_back_and_forth_for_both_projections()
    {
        var cam = SceneCam();
        var perspective = MakeCamera("Side");
        perspective.FieldOfView = 50;
        perspective.Transform.Position = new Vector3(3, 40, -80);
        perspective.Transform.LookAt(Vector3.Zero);
        var world = new Vector3(12, 3, -7);

        foreach (var c in new[] { cam, perspective })
        {
            // The Z of the screen point carries the depth, and `ScreenToWorldPoint` needs it to
            // find the way back; X and Y alone only fix a ray.
            var screen = c.WorldToScreenPoint(world);
            Assert.Equal(world.X, c.ScreenToWorldPoint(screen).X, 2);
            Assert.Equal(world.Y, c.ScreenToWorldPoint(screen).Y, 2);
            Assert.Equal(world.Z, c.ScreenToWorldPoint(screen).Z, 2);
            var ray = c.ScreenPointToRay(screen);
            var toPoint = Vector3.Normalize(world - ray.Origin);
            // A dot product of 1 between unit vectors means the ray points straight at the world
            // point it was made from.
            Assert.Equal(1f, Vector3.Dot(toPoint, ray.Direction), 3);
        }
    }

    [Fact]
    public void A_click_through_the_camera_picks_the_figure_under_the_pointer()
    {
        var cam = SceneCam();
        var ground = _runtime.CreateObject("Ground");
        ground.Layer = Layers.Ground;
        ground.AddComponent<PlaneCollider>();
        var hero = _runtime.CreateObject("Hero");
        hero.Layer = Layers.Hero;
        // This is where pixel (960, 540) meets the ground. The box reaches up to y 5, so it is hit
        // before the ground at y 0.
        hero.Transform.Position = new Vector3(88.89f, 0, 50f);
        hero.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 10);
        var mask = Layers.GetMask(Layers.Ground, Layers.Hero);

        Assert.True(_runtime.Raycast(cam.ScreenPointToRay(new Vector3(960, 540, 0)), 99999, mask, out var onHero));
        // Pixel (100, 100) maps to about x -150, z -72, far from the box.
        Assert.True(_runtime.Raycast(cam.ScreenPointToRay(new Vector3(100, 100, 0)), 99999, mask, out var onGround));

        Assert.Equal("Hero", onHero.GameObject.Name);
        Assert.Equal("Ground", onGround.GameObject.Name);
    }

    /// <summary>
    /// In a narrower window the view must grow taller to keep its width. For 640 by 600 the aspect
    /// is 1.067 against 1.778, so the half height grows 1.667 times; the 1280 by 720 rows need no
    /// change.
    /// </summary>
    [Theory]
    [InlineData(true, 1280, 720)]
    [InlineData(true, 640, 600)]
    [InlineData(true, 400, 800)]
    [InlineData(false, 1280, 720)]
    [InlineData(false, 640, 600)]
    [InlineData(false, 400, 800)]
    public void A_camera_framed_for_a_wide_window_keeps_its_width_in_view_in_a_narrower_one(bool orthographic, int width, int height)
    {
        _runtime.App = new FixedAppInfo { ScreenWidth = width, ScreenHeight = height };
        var cam = MakeCamera("Cam");
        cam.Orthographic = orthographic;
        cam.DesignAspect = 16f / 9f;
        // The points at the right and top edges of the view in the design's 16:9 window, 10 units ahead.
        var halfHeight = orthographic ? cam.OrthographicSize : 10f * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        var right = new Vector3(halfHeight * 16f / 9f, 0f, 10f);

        var onScreen = cam.WorldToScreenPoint(right);

        // A point on the right edge of the design's view must land exactly on the right edge of
        // this window, and at mid height because its Y is 0.
        Assert.Equal(width, onScreen.X, 1);
        Assert.Equal(height / 2f, onScreen.Y, 1);
        Assert.Equal(right.X, cam.ScreenToWorldPoint(new Vector3(width, height / 2f, 10f)).X, 2);
    }

    /// <summary>
    /// A design aspect of 0 means none is set. The other rows are wider than the design, 3.56
    /// against 1.78, and exactly equal to it; in none of them may the projection's height change.
    /// </summary>
    [Theory]
    [InlineData(0f, 640, 600)]
    [InlineData(16f / 9f, 2560, 720)]
    [InlineData(16f / 9f, 1280, 720)]
    public void A_camera_in_a_window_at_least_as_wide_as_its_design_or_without_one_keeps_its_height(float design, int width, int height)
    {
        _runtime.App = new FixedAppInfo { ScreenWidth = width, ScreenHeight = height };
        var cam = MakeCamera("Cam");
        cam.DesignAspect = design;

        Assert.Equal(cam.FieldOfView, cam.Projection.FieldOfView, 4);
        Assert.Equal(cam.OrthographicSize, cam.Projection.OrthographicSize, 4);
    }

    [Fact]
    public void Aspect_follows_the_screen_size_of_the_app()
    {
        _runtime.App = new FixedAppInfo { ScreenWidth = 1000, ScreenHeight = 500 };
        var cam = MakeCamera("Cam");

        Assert.Equal(2f, cam.Aspect);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_each_with_the_renderers_of_its_layers()
    {
        var ui = MakeCamera("UICam");
        // The UI camera is made first but has the greater depth, so it must come second in the
        // passes.
        ui.Depth = 5;
        ui.CullingMask = Layers.GetMask(Layers.UI);
        var main = MakeCamera("SceneCam");
        main.CullingMask = Layers.GetMask(Layers.Default, Layers.Hero);
        var off = MakeCamera("Off");
        off.Enabled = false;
        var window = MakeCamera("WindowCam");
        // Such a camera is left out of the normal passes and appears only when `overScreens` is
        // asked for, even though it shares the UI layer with UICam.
        window.DrawOverScreens = true;
        window.CullingMask = Layers.GetMask(Layers.UI);
        // Floor is made after Knight but has the lower sorting order, so it is drawn first. Hidden
        // is on a layer that none of the masks set here include.
        foreach (var (name, layer, order) in new[] { ("Knight", Layers.Hero, 0), ("Floor", Layers.Default, -1), ("Button", Layers.UI, 0), ("Hidden", Layers.Holding, 0) })
        {
            var o = _runtime.CreateObject(name);
            o.Layer = layer;
            o.AddComponent<MeshRenderer>().SortingOrder = order;
        }

        var passes = RenderQueue.Build(_runtime);

        Assert.Equal(["SceneCam", "UICam"], passes.Select(p => p.Camera.GameObject.Name));
        Assert.Equal(["Floor", "Knight"], passes[0].Renderers.Select(r => r.GameObject.Name));
        Assert.Equal(["Button"], passes[1].Renderers.Select(r => r.GameObject.Name));
        var over = Assert.Single(RenderQueue.Build(_runtime, overScreens: true));
        Assert.Same(window, over.Camera);
        Assert.Equal(["Button"], over.Renderers.Select(r => r.GameObject.Name));
        Assert.Same(main, Camera.Find(_runtime, "SceneCam"));
        // `Find` passes over a disabled camera, just as the passes do.
        Assert.Null(Camera.Find(_runtime, "Off"));
    }

    [Fact]
    public void Layer_masks_name_bits_and_unknown_names_select_nothing()
    {
        // Ground and Hero take bits 1 and 2, which makes 6; the unknown name adds no bit and
        // raises no error.
        Assert.Equal(0b110, Layers.GetMask(Layers.Ground, Layers.Hero, "Nope"));
        Assert.Equal(7, Layers.NameToLayer(Layers.Overlay));
        Assert.Equal("", Layers.LayerToName(31));
        // The full mask accepts even a name that is not known, although `GetMask` gives that name
        // no bit.
        Assert.True(Layers.Contains(Layers.Everything, "Nope"));
        Assert.False(Layers.Contains(Layers.GetMask(Layers.UI), Layers.Default));
    }
}
