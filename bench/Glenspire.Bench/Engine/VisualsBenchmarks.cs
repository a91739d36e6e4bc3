using System.Numerics;
using BenchmarkDotNet.Attributes;
using Glenspire.Engine;
using Glenspire.Engine.Animation;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Physics;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;

namespace Glenspire.Bench.Engine;

/// <summary>
/// A battle-sized scene: 200 animated voxel figures of 9 parts (1800 renderers, 200 colliders) on a
/// ground plane under two cameras. Measures what one frame costs the visuals headless: deciding what
/// each camera draws (into new lists and into a queue kept across frames), one click's ray cast, and a
/// frame with every animator playing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class VisualsBenchmarks
{
    private readonly RenderQueue _queue = new();
    private GameRuntime _runtime = new();
    private Camera _camera = null!;
    private List<Animator> _animators = [];

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime();
        var model = Figure();
        for (var i = 0; i < 200; i++)
        {
            var o = VoxelModelBuilder.Instantiate(_runtime, model);
            o.Layer = Layers.Hero;
            o.Transform.Position = new Vector3(i % 20 * 30f - 300f, 0f, i / 20 * 30f - 150f);
            VoxelModelBuilder.AddBoundsCollider(o);
        }
        var ground = _runtime.CreateObject("Ground");
        ground.Layer = Layers.Ground;
        ground.AddComponent<PlaneCollider>();
        _camera = Camera("SceneCam", Layers.Default, Layers.Ground, Layers.Hero);
        Camera("OverlayCam", Layers.Overlay).Depth = 1;
        _runtime.Step(1f / 60f);
        _animators = _runtime.FindComponents<Animator>();
    }

    [Benchmark]
    public int RenderQueue_Build() => RenderQueue.Build(_runtime).Sum(p => p.Renderers.Count);

    /// <summary>What the draw pass does each frame: the same decision into the lists of a queue kept across frames.</summary>
    [Benchmark]
    public int RenderQueue_Refill()
    {
        var passes = _queue.Fill(_runtime);
        var count = 0;
        for (var i = 0; i < passes.Count; i++)
        {
            count += passes[i].Renderers.Count;
        }
        return count;
    }

    [Benchmark]
    public bool Raycast_Click() =>
        _runtime.Raycast(_camera.ScreenPointToRay(new Vector3(640f, 360f, 0f)), 99999f, Layers.GetMask(Layers.Ground, Layers.Hero), out _);

    [Benchmark]
    public void Frame_200_Animators() => _runtime.Step(1f / 60f);

    [Benchmark]
    public void Pose_200_Animators()
    {
        foreach (var a in _animators)
        {
            a.Update(1f / 60f);
        }
    }

    private Camera Camera(string name, params string[] layers)
    {
        var o = _runtime.CreateObject(name);
        o.Transform.Rotation = Rotations.FromEuler(32f, 180f, 0f);
        o.Transform.Position = -o.Transform.Forward * 300f;
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 200f;
        cam.CullingMask = Layers.GetMask(layers);
        return cam;
    }

    private static VoxelModel Figure()
    {
        var parts = new List<VoxelModelPart>();
        var curves = new List<ClipCurve>();
        for (var i = 0; i < 9; i++)
        {
            var mesh = new Mesh($"P{i}", Enumerable.Range(0, 3).Select(b => new VoxelBox(new Vector3(0, b, 0), Vector3.One, Color.White)));
            parts.Add(new VoxelModelPart($"P{i}", i == 0 ? null : "P0", new Vector3(0, i, 0), Vector3.Zero, Vector3.One, mesh));
            var path = i == 0 ? "P0" : $"P0/P{i}";
            curves.Add(new ClipCurve(path, TransformProperty.RotationX, new AnimationCurve([new Keyframe(0, 0), new Keyframe(0.5f, 20), new Keyframe(1, 0)])));
        }
        return new VoxelModel("Figure", parts, [new AnimationClip("Idle", 1f, true, curves)]);
    }
}
