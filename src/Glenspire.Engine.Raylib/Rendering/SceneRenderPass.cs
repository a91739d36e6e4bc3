using System.Numerics;
using Glenspire.Engine.Particles;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.Raylib.Drawing;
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
public sealed class SceneRenderPass(bool overScreens = false) : IPreparedDrawPass, IStretchWork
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

    /// <summary>
    /// Walks the first camera's renderers and begins the work on its opaque placements (see
    /// <see cref="VoxelMeshes.PrepareQueued"/>) before the last frame is shown, under the view that camera's drawing
    /// sets; <see cref="Draw"/> then draws them, the objects being as they were. The pass over screens prepares nothing.
    /// </summary>
    public void Prepare(RaylibRenderer renderer, GameRuntime runtime)
    {
        _preparedFor = null;
        _preparedPasses = null;
        if (overScreens)
        {
            return;
        }
        var meshes = renderer.Meshes;
        // Whatever was prepared and never drawn (a pass that failed) is let go.
        meshes.DiscardQueued();
        var passes = _queue.Fill(runtime, overScreens);
        if (passes.Count == 0)
        {
            return;
        }
        var pass = passes[0];
        var gl = renderer.Gl;
        var near = gl.CullNear;
        var far = gl.CullFar;
        gl.Aside = true;
        BeginView(gl, pass.Projection);
        try
        {
            Queue(meshes, pass.Renderers, pass.Projection, Cleared(pass.Camera));
            meshes.PrepareQueued();
            _preparedFor = pass.Renderers;
            _preparedPasses = passes;
        }
        catch
        {
            meshes.DiscardQueued();
            throw;
        }
        finally
        {
            gl.EndMode3D();
            gl.SetClipPlanes(near, far);
            gl.Aside = false;
        }
    }

    private IReadOnlyList<Renderer>? _preparedFor;
    private IReadOnlyList<CameraPass>? _preparedPasses;

    public void Draw(RaylibRenderer renderer, GameRuntime runtime)
    {
        var passes = _preparedPasses ?? _queue.Fill(runtime, overScreens);
        _preparedPasses = null;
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
        var gl = renderer.Gl;
        var near = gl.CullNear;
        var far = gl.CullFar;
        gl.EndMode3D();
        try
        {
            for (var i = 0; i < passes.Count; i++)
            {
                DrawPass(renderer.Meshes, passes[i]);
            }
        }
        finally
        {
            gl.SetClipPlanes(near, far);
            gl.BeginMode3D(renderer.Camera);
        }
    }

    private void DrawPass(VoxelMeshes meshes, CameraPass pass)
    {
        var cleared = Cleared(pass.Camera);
        var gl = meshes.Gl;
        switch (pass.Camera.Clear)
        {
            case CameraClear.SolidColor:
                gl.Do(new GlClear(cleared!.Value));
                break;
            case CameraClear.DepthOnly:
                gl.Do(default(GlDepthClear));
                break;
        }
        var p = pass.Projection;
        var prepared = ReferenceEquals(_preparedFor, pass.Renderers);
        _preparedFor = null;
        BeginView(gl, p);
        try
        {
            DrawAll(meshes, pass.Renderers, p.Forward, p, cleared, prepared);
        }
        finally
        {
            gl.EndMode3D();
        }
    }

    /// <summary>The colour a camera clears the window to (colour and depth) before it draws; null for none.</summary>
    private static Color? Cleared(Glenspire.Engine.Rendering.Camera camera) =>
        camera.Clear == CameraClear.SolidColor ? RaylibSpace.ToColor(camera.BackgroundColor.ToVector4()) : null;

    /// <summary>Sets the projection's clip planes and view, as a camera's drawing has them.</summary>
    private static void BeginView(DrawList gl, Glenspire.Engine.Rendering.CameraProjection p)
    {
        gl.SetClipPlanes(MathF.Max(p.NearClip, 0.001f), MathF.Max(p.FarClip, p.NearClip + 0.01f));
        gl.BeginMode3D(new Camera3D
        {
            Position = RaylibSpace.ToRaylib(p.Position),
            Target = RaylibSpace.ToRaylib(p.Position + p.Forward),
            Up = RaylibSpace.ToRaylib(p.Up),
            FovY = p.Orthographic ? p.OrthographicSize * 2f : p.FieldOfView,
            Projection = p.Orthographic ? Raylib_cs.CameraProjection.Orthographic : Raylib_cs.CameraProjection.Perspective,
        });
    }

    // Flat shapes and ribbons are seen from both sides. Raylib batches vertices and applies the culling
    // state when the batch is drawn, not when it is set, so the batch is drawn before each switch.
    // Meshes of an opaque look go first, each mesh with all its placements at once: being opaque, the order they
    // are drawn in does not show, and what is see-through is drawn after them, in order, over them.
    // A pass that begins with a clear of colour and depth may keep its still parts as a picture (see VoxelMeshes).
    // A pass prepared before the last frame was shown (see Prepare) has its renderers queued already.
    private void DrawAll(VoxelMeshes meshes, IReadOnlyList<Renderer> renderers, Vector3 viewDirection, Glenspire.Engine.Rendering.CameraProjection? projection = null, Color? cleared = null, bool prepared = false)
    {
        var gl = meshes.Gl;
        gl.DrawRenderBatchActive();
        gl.Do(new GlBackfaceCulling(false));
        try
        {
            if (!prepared)
            {
                Queue(meshes, renderers, projection, cleared);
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
            gl.DrawRenderBatchActive();
            gl.Do(new GlBackfaceCulling(true));
        }
    }

    /// <summary>Renderers from which their placements are worked out ahead on the drawing's threads, and renderers in a piece of it.</summary>
    public const int PlacedAheadFrom = 512;

    public const int PieceRenderers = 128;

    private Matrix4x4[] _placedAhead = [];
    private IReadOnlyList<Renderer>? _placing;

    /// <summary>
    /// Walks the renderers under the view set, queueing those the meshes keep (see <see cref="VoxelMeshes.TryQueue"/>).
    /// Where there are many, the drawing's threads work out the meshes' placements (their transforms up to the root)
    /// in pieces ahead of the walk, which does a piece itself when no thread has taken it yet.
    /// </summary>
    private void Queue(VoxelMeshes meshes, IReadOnlyList<Renderer> renderers, Glenspire.Engine.Rendering.CameraProjection? projection, Color? cleared)
    {
        _queued.Clear();
        _placements.Clear();
        meshes.SetView(projection, cleared);
        var count = renderers.Count;
        var workers = count >= PlacedAheadFrom ? meshes.Workers : null;
        if (workers is not null)
        {
            if (_placedAhead.Length < count)
            {
                _placedAhead = new Matrix4x4[Math.Max(count, _placedAhead.Length * 2)];
            }
            _placing = renderers;
            workers.Begin(this, count, PieceRenderers);
        }
        try
        {
            // Indexed, so walking the list through its interface makes no enumerator.
            for (var i = 0; i < count; i++)
            {
                if (workers is not null && i % PieceRenderers == 0)
                {
                    workers.Need(i / PieceRenderers);
                }
                CacheAhead.Renderers(renderers, i, transforms: workers is null);
                _queued.Add(TryQueue(meshes, renderers[i], workers is not null ? _placedAhead[i] : null));
            }
        }
        finally
        {
            workers?.End();
            _placing = null;
        }
    }

    void IStretchWork.Run(int first, int end, int piece)
    {
        var renderers = _placing!;
        for (var i = first; i < end; i++)
        {
            if (renderers[i] is MeshRenderer { Mesh: not null } r)
            {
                _placedAhead[i] = TransformMatrices.LocalToWorld(r.Transform);
            }
        }
    }

    private Queued TryQueue(VoxelMeshes meshes, Renderer r, Matrix4x4? placedAhead)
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
        var placement = placedAhead ?? TransformMatrices.LocalToWorld(r.Transform);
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
        var gl = meshes.Gl;
        if (clipped)
        {
            var (x, y, w, h) = look.ClipPixels((int)projection!.Value.PixelWidth, (int)projection.Value.PixelHeight);
            gl.Do(new GlScissor(x, y, w, h));
        }
        if (look.Additive)
        {
            gl.Do(new GlBlend(BlendMode.Additive));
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
                    DrawParticles(gl, system, material);
                    break;
                case TrailRenderer trail:
                    RibbonDrawing.Draw(gl, trail, viewDirection);
                    break;
            }
        }
        finally
        {
            if (look.Additive)
            {
                gl.Do(default(GlEndBlend));
            }
            if (clipped)
            {
                gl.Do(default(GlEndScissor));
            }
        }
    }

    private static void DrawParticles(DrawList gl, ParticleSystem system, Material? material)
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
            BoxDrawing.Draw(gl, Matrix4x4.CreateTranslation(center), Vector3.Zero, new Vector3(size), MaterialLook.Resolve(material, color).Color);
        }
    }

    private static Vector3 FromRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);
}
