using System.Numerics;
using Glenspire.Engine.Particles;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;
using Raylib_cs;
using Material = Glenspire.Engine.Rendering.Material;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>
/// The drawing of renderers: every enabled camera in order (see <see cref="RenderQueue"/>) clears as it
/// says and draws the meshes (from the graphics card, see <see cref="VoxelMeshes"/>), particles and trails of its layers with its own projection and clip planes.
/// The world pass runs before the other world passes and leaves the window's view set again for them;
/// without any camera it draws every renderer in the window's default view. The pass made with
/// <c>overScreens</c> runs after the screens and draws the cameras marked <see cref="Glenspire.Engine.Rendering.Camera.DrawOverScreens"/>.
/// </summary>
public sealed class SceneRenderPass(bool overScreens = false) : IDrawPass
{
    /// <summary>Name of the main camera's object, whose view the other world passes share.</summary>
    public const string MainCameraName = "SceneCam";

    private readonly RenderQueue _queue = new();
    private readonly List<Renderer> _renderers = [];
    private readonly List<Queued> _queued = [];
    private readonly List<Matrix4x4> _placements = [];

    public DrawStage Stage => overScreens ? DrawStage.Overlay : DrawStage.World;

    /// <summary>First of the world passes; over screens, after the screens' pass (order 100).</summary>
    public int Order => overScreens ? 200 : -1000;

    /// <summary>
    /// The window view of the main camera "SceneCam" when the scene has one, else <paramref name="fallback"/> fitted to
    /// the window's shape;
    /// set as the window renderer's camera source so every world pass sees what the main camera sees.
    /// </summary>
    public static CameraView MainView(GameRuntime runtime, CameraView fallback)
    {
        var cam = Glenspire.Engine.Rendering.Camera.Find(runtime, MainCameraName);
        if (cam is null)
        {
            var app = runtime.App;
            return fallback.FittedTo(app.ScreenHeight > 0 ? (float)app.ScreenWidth / app.ScreenHeight : 0f);
        }
        var p = cam.Projection;
        return new CameraView(p.Position, p.Position + p.Forward, p.Up, p.Orthographic ? p.OrthographicSize * 2f : p.FieldOfView, p.Orthographic);
    }

    public void Draw(RaylibRenderer renderer, GameRuntime runtime)
    {
        var passes = _queue.Fill(runtime, overScreens);
        if (overScreens)
        {
            for (var i = 0; i < passes.Count; i++)
            {
                DrawPass(renderer.Meshes, passes[i]);
            }
            return;
        }
        if (passes.Count == 0)
        {
            var view = Vector3.Normalize(FromRaylib(renderer.Camera.Target) - FromRaylib(renderer.Camera.Position));
            runtime.FindComponents(_renderers);
            _renderers.RemoveAll(r => !r.IsDrawn);
            DrawAll(renderer.Meshes, _renderers, view);
            _renderers.Clear();
            return;
        }
        var near = Rlgl.GetCullDistanceNear();
        var far = Rlgl.GetCullDistanceFar();
        Rl.EndMode3D();
        try
        {
            for (var i = 0; i < passes.Count; i++)
            {
                DrawPass(renderer.Meshes, passes[i]);
            }
        }
        finally
        {
            Rlgl.SetClipPlanes(near, far);
            Rl.BeginMode3D(renderer.Camera);
        }
    }

    private void DrawPass(VoxelMeshes meshes, CameraPass pass)
    {
        Color? cleared = null;
        switch (pass.Camera.Clear)
        {
            case CameraClear.SolidColor:
                cleared = RaylibSpace.ToColor(pass.Camera.BackgroundColor.ToVector4());
                BufferClear.All(cleared.Value);
                break;
            case CameraClear.DepthOnly:
                DepthClear.Run();
                break;
        }
        var p = pass.Projection;
        Rlgl.SetClipPlanes(MathF.Max(p.NearClip, 0.001f), MathF.Max(p.FarClip, p.NearClip + 0.01f));
        Rl.BeginMode3D(new Camera3D
        {
            Position = RaylibSpace.ToRaylib(p.Position),
            Target = RaylibSpace.ToRaylib(p.Position + p.Forward),
            Up = RaylibSpace.ToRaylib(p.Up),
            FovY = p.Orthographic ? p.OrthographicSize * 2f : p.FieldOfView,
            Projection = p.Orthographic ? Raylib_cs.CameraProjection.Orthographic : Raylib_cs.CameraProjection.Perspective,
        });
        try
        {
            DrawAll(meshes, pass.Renderers, p.Forward, p, cleared);
        }
        finally
        {
            Rl.EndMode3D();
        }
    }

    // Flat shapes and ribbons are seen from both sides. Raylib batches vertices and applies the culling
    // state when the batch is drawn, not when it is set, so the batch is drawn before each switch.
    // Meshes of an opaque look go first, each mesh with all its placements at once: being opaque, the order they
    // are drawn in does not show, and what is see-through is drawn after them, in order, over them.
    // A pass that begins with a clear of colour and depth may keep its still parts as a picture (see VoxelMeshes).
    private void DrawAll(VoxelMeshes meshes, IReadOnlyList<Renderer> renderers, Vector3 viewDirection, Glenspire.Engine.Rendering.CameraProjection? projection = null, Color? cleared = null)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            _queued.Clear();
            _placements.Clear();
            meshes.SetView(projection, cleared);
            // Indexed, so walking the list through its interface makes no enumerator.
            for (var i = 0; i < renderers.Count; i++)
            {
                CacheAhead.Renderers(renderers, i);
                _queued.Add(TryQueue(meshes, renderers[i]));
            }
            meshes.DrawQueued();
            var plain = 0;
            for (var i = 0; i < renderers.Count; i++)
            {
                switch (_queued[i])
                {
                    case Queued.Plain:
                        // A mesh neither clipped nor additive that the queue did not keep: drawn with the placements
                        // of the same mesh and look that follow it, where it was placed a moment ago.
                        meshes.Draw(_placements[plain++], ((MeshRenderer)renderers[i]).Mesh!, renderers[i].DrawnMaterial(0));
                        break;
                    case Queued.No:
                        DrawOne(meshes, renderers[i], viewDirection, projection);
                        break;
                }
            }
        }
        finally
        {
            meshes.Flush();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private Queued TryQueue(VoxelMeshes meshes, Renderer r)
    {
        if (r is not MeshRenderer { Mesh: { } mesh })
        {
            return Queued.No;
        }
        var material = r.DrawnMaterial(0);
        if (MaterialLook.IsClipped(material) || MaterialLook.IsAdditive(material))
        {
            return Queued.No;
        }
        var placement = TransformMatrices.LocalToWorld(r.Transform);
        if (meshes.TryQueue(placement, mesh, material, ((MeshRenderer)r).Static))
        {
            return Queued.Yes;
        }
        _placements.Add(placement);
        return Queued.Plain;
    }

    /// <summary>What the opaque queue did with a renderer: kept it, left a plain mesh to be drawn in turn, or left it to <see cref="DrawOne"/>.</summary>
    private enum Queued : byte
    {
        Yes,
        Plain,
        No,
    }

    private static void DrawOne(VoxelMeshes meshes, Renderer r, Vector3 viewDirection, Glenspire.Engine.Rendering.CameraProjection? projection)
    {
        var material = r.DrawnMaterial(0);
        var look = MaterialLook.Resolve(material, Glenspire.Engine.Geometry.Color.White);
        var clipped = look.Clipped && projection is not null;
        if (r is MeshRenderer { Mesh: { } plain } && !clipped && !look.Additive)
        {
            // Drawn with the placements of the same mesh and look that follow it.
            meshes.Draw(TransformMatrices.LocalToWorld(r.Transform), plain, material);
            return;
        }
        // Whatever comes next draws in its own state or through raylib's batch: what is held back goes first.
        meshes.Flush();
        if (clipped)
        {
            var (x, y, w, h) = look.ClipPixels((int)projection!.Value.PixelWidth, (int)projection.Value.PixelHeight);
            Rl.BeginScissorMode(x, y, w, h);
        }
        if (look.Additive)
        {
            Rl.BeginBlendMode(BlendMode.Additive);
        }
        try
        {
            switch (r)
            {
                case MeshRenderer { Mesh: { } mesh }:
                    meshes.Draw(TransformMatrices.LocalToWorld(r.Transform), mesh, material);
                    meshes.Flush();
                    break;
                case ParticleSystemRenderer { System: { } system }:
                    DrawParticles(system, material);
                    break;
                case TrailRenderer trail:
                    RibbonDrawing.Draw(trail, viewDirection);
                    break;
            }
        }
        finally
        {
            if (look.Additive)
            {
                Rl.EndBlendMode();
            }
            if (clipped)
            {
                Rl.EndScissorMode();
            }
        }
    }

    private static void DrawParticles(ParticleSystem system, Material? material)
    {
        var toWorld = system.SpaceToWorld();
        var s = system.Settings;
        // Sizes grow and shrink with the emitter's parents, like the emitter itself.
        var scale = Vector3.Abs(system.Transform.LossyScale);
        var sizeScale = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var particles = system.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var age = p.Age01;
            var size = p.Size * sizeScale * (1f + (s.EndSizeFactor - 1f) * age);
            var color = s.FadeOut ? p.Color with { A = p.Color.A * (1f - age) } : p.Color;
            var center = Vector3.Transform(p.Position, toWorld);
            BoxDrawing.Draw(Matrix4x4.CreateTranslation(center), Vector3.Zero, new Vector3(size), MaterialLook.Resolve(material, color).Color);
        }
    }

    private static Vector3 FromRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);
}
