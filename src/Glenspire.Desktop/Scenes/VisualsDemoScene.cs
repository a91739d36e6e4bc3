/*
 * Stages a scene of voxel figures and lets the user pick one of them. Build loads the models, sets
 * up two cameras with the same view, places the figures that were found, and adds the trail, the
 * particle burst and a hidden marker. Place puts each figure on the hero layer with a collider,
 * which the Picker's ray needs to hit it. The Picker sits on the main camera and turns a mouse
 * press or a single scripted click into a Click call, which moves the highlight and updates the
 * marker and the status line. Pulse and Circle animate their own objects independently.
 */
using System.Numerics;
using Glenspire.Desktop.Demo;
using Glenspire.Engine;
using Glenspire.Engine.Animation;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Particles;
using Glenspire.Engine.Physics;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The engine's visuals: voxel figures playing their idle clips under the orthographic "SceneCam"
/// (one glowing, one grey), a looping particle burst, a walking figure trailing a ribbon, and an
/// overlay camera drawing the selection marker. A click picks a figure by a ray cast from the camera
/// and highlights it; one scripted click after a second shows it without a mouse.
/// </summary>
public sealed class VisualsDemoScene : IDemoScene
{
    private const float ScriptedClickAt = 1f;
    private const string MainCamera = "SceneCam";

    public string Name => "visuals";

    public string Description => "voxel figures, glow and grey looks, particles, a trail, cameras and click selection";

    public void Build(GameRuntime runtime)
    {
        DemoStage.LoadModels(runtime, "Knight", "Mage", "Slime");
        var models = VisualResources.For(runtime).Models;

        // This camera has the lower depth and clears to a colour; the overlay camera above it
        // clears depth alone. The marker is therefore drawn over the finished picture and isn't
        // hidden behind a figure.
        var cam = MakeCamera(runtime, MainCamera, 0, CameraClear.SolidColor, Layers.Default, Layers.Ground, Layers.Hero);
        MakeCamera(runtime, "OverlayCam", 1, CameraClear.DepthOnly, Layers.Overlay);

        var ground = DemoStage.Slab(runtime, "Ground", "Plane", Vector3.Zero, new Vector3(40f, 1f, 30f), new Color(0.36f, 0.55f, 0.3f));
        // Gives clicks beside the figures something to hit, which is how a selection gets cleared.
        ground.AddComponent<PlaneCollider>();

        var figures = new List<GameObject>();
        // A model that wasn't found just leaves its figure out; the rest of the scene doesn't
        // depend on it.
        if (models.Find("Knight") is { } knight)
        {
            figures.Add(Place(runtime, knight, "Knight", new Vector3(-45f, 0f, 5f), 15f));
        }
        if (models.Find("Mage") is { } mage)
        {
            var glowing = Place(runtime, mage, "Mage", new Vector3(0f, 0f, 12f), 0f);
            glowing.AddComponent<Pulse>();
            figures.Add(glowing);
        }
        if (models.Find("Slime") is { } slime)
        {
            var grey = Place(runtime, slime, "Slime", new Vector3(42f, 0f, 4f), -20f);
            foreach (var r in grey.GetComponentsInChildren<Renderer>())
            {
                r.Material.EnableKeyword("WEAK_ON");
            }
            figures.Add(grey);
        }
        // The knight model is used a second time under the name "Runner", which keeps it apart
        // from the standing knight when the scripted target is looked up by name.
        if (models.Find("Knight") is { } runnerModel)
        {
            var runner = Place(runtime, runnerModel, "Runner", new Vector3(0f, 0f, -25f), 0f);
            runner.GetComponent<Animator>()?.Play("Walk");
            var walk = runner.AddComponent<Circle>();
            // Circle sets the position outright each frame, so the place given above holds only
            // until its first frame.
            walk.Center = new Vector3(0f, 0f, -28f);
            walk.Radius = new Vector2(70f, 16f);
            AddTrail(runtime, runner);
            figures.Add(runner);
        }

        AddBurst(runtime, new Vector3(22f, 2f, 10f));

        var marker = runtime.CreateObject("SelectionMarker");
        marker.Layer = Layers.Overlay;
        marker.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        marker.Transform.Rotation = Rotations.FromEuler(45f, 0f, 45f);
        var markerRenderer = marker.AddComponent<MeshRenderer>();
        markerRenderer.Shape = "Cube";
        markerRenderer.Material.Color = new Color(1f, 0.85f, 0.2f);
        markerRenderer.Material.SetFloat(MaterialLook.Emit, 2f);
        // Stays hidden until a click selects a figure.
        marker.SetActive(false);

        DemoStage.Title(runtime, "Glenspire - engine visuals");
        var status = DemoStage.Line(runtime, "Status", new Vector2(20f, 60f), 20, "Click a figure");

        // Must be on the camera's own object, because the Picker finds its camera with
        // GetComponent and does nothing without one.
        var picker = cam.GameObject.AddComponent<Picker>();
        picker.Marker = marker;
        picker.Status = status;
        // With no standing knight this is null, and the scripted click then never fires.
        picker.ScriptedTarget = figures.FirstOrDefault(f => f.Name == "Knight");
    }

    /// <summary>
    /// Both cameras get the same pose and size from here, so the marker drawn by the overlay camera
    /// lines up with the figure seen by the main one. They differ in depth, clearing and the layers
    /// they draw.
    /// </summary>
    private static Camera MakeCamera(GameRuntime runtime, string name, float depth, CameraClear clear, params string[] layers)
    {
        // Looking at the figures' fronts (+Z faces the camera) from above, like the battle rig.
        var cam = DemoStage.SceneCamera(runtime, pitch: 32f, yaw: 180f, lift: 8f, size: 52f, background: new Color(0.16f, 0.2f, 0.28f), name: name);
        cam.Depth = depth;
        cam.Clear = clear;
        cam.CullingMask = Layers.GetMask(layers);
        return cam;
    }

    private static GameObject Place(GameRuntime runtime, VoxelModel model, string name, Vector3 at, float turn)
    {
        var o = VoxelModelBuilder.Instantiate(runtime, model);
        o.Name = name;
        o.Transform.Position = at;
        o.Transform.Rotation = Rotations.FromEuler(0f, turn, 0f);
        o.SetLayerRecursively(Layers.Hero);
        // The collider goes on the same object that Click later tests for an Animator; on a child
        // object the hit would be taken for ground.
        VoxelModelBuilder.AddBoundsCollider(o);
        return o;
    }

    private static void AddTrail(GameRuntime runtime, GameObject figure)
    {
        var o = runtime.CreateObject("Trail", figure);
        o.Layer = Layers.Hero;
        // As a child of the figure, 15 units above its origin, the trail's source moves along
        // without code of its own.
        o.Transform.LocalPosition = new Vector3(0f, 15f, 0f);
        var trail = o.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.StartWidth = 8f;
        trail.EndWidth = 0.2f;
        // The threshold is tiny, so nearly any movement adds a point and the ribbon follows the
        // curve closely.
        trail.MinVertexDistance = 0.0001f;
        trail.StartColor = Color.White;
        trail.EndColor = Color.White.WithAlpha(0f);
        var material = new Material("Trail", Material.AdditiveShader);
        material.SetColor(MaterialLook.TintColor, new Color(0.2f, 0.2f, 0.7f, 0.5f));
        trail.SharedMaterial = material;
    }

    private static void AddBurst(GameRuntime runtime, Vector3 at)
    {
        var o = runtime.CreateObject("Burst");
        o.Layer = Layers.Default;
        o.Transform.Position = at;
        var ps = o.AddComponent<ParticleSystem>();
        var s = ps.Settings;
        s.Duration = 1f;
        s.Loop = true;
        // With no steady rate, particles come only from the burst of 60 at the start of each
        // one-second loop. They live 0.7 to 1 second, so one burst has died out by the time the
        // next begins.
        s.RateOverTime = 0f;
        s.Bursts.Add(new ParticleBurst(0f, 60));
        s.StartLifetime = new ParticleRange(0.7f, 1f);
        s.StartSpeed = new ParticleRange(30f, 55f);
        s.StartSize = new ParticleRange(2f, 3.5f);
        // Pulls the sparks back down within their life: one shot straight up at 55 peaks after 55
        // / 70, about 0.79 seconds, some 21.6 units up.
        s.Gravity = new Vector3(0f, -70f, 0f);
        s.Shape = ParticleShape.Hemisphere;
        s.ShapeRadius = 2f;
        s.EndSizeFactor = 0.3f;
        var gradient = new Gradient { Mode = GradientMode.Fixed };
        gradient.SetKeys(
            [new GradientColorKey(new Color(1f, 0.85f, 0.2f), 0.25f), new GradientColorKey(new Color(1f, 0.45f, 0.1f), 0.5f), new GradientColorKey(new Color(0.95f, 0.95f, 0.95f), 1f)],
            [new GradientAlphaKey(1f, 1f)]);
        s.StartColor = new ParticleColor(gradient);
        // Automatic seeding is turned off so that the fixed seed below counts and the burst is
        // repeatable; both are set before Play.
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = 7;
        o.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material("Sparks");
        ps.Play();
    }

    /// <summary>Makes a figure glow by raising "_Emit" on its own materials and lowering it again.</summary>
    private sealed class Pulse : Component
    {
        protected override void OnFrame()
        {
            // The sine swings the glow between 1.5 and 4.5, one full swing taking 2π / 3, about
            // 2.1 seconds.
            var emit = 3f + 1.5f * MathF.Sin((float)Time.Time * 3f);
            foreach (var r in GameObject.GetComponentsInChildren<Renderer>())
            {
                foreach (var m in r.Materials)
                {
                    m.SetFloat(MaterialLook.Emit, emit);
                }
            }
        }
    }

    /// <summary>Walks its object round an ellipse, facing the way it goes.</summary>
    private sealed class Circle : Component
    {
        public Vector3 Center { get; set; }

        public Vector2 Radius { get; set; } = new(10f, 10f);

        public float Speed { get; set; } = 0.9f;

        protected override void OnFrame()
        {
            // The angle comes from the clock rather than from a sum of frame steps, so the path
            // doesn't drift with the frame rate. At speed 0.9 a lap takes 2π / 0.9, about 7
            // seconds.
            var a = (float)Time.Time * Speed;
            var p = Center + new Vector3(MathF.Cos(a) * Radius.X, 0f, MathF.Sin(a) * Radius.Y);
            // This is the derivative of the position by the angle, so it points along the path. At
            // angle 0 the runner is 70 units to the +X side of the centre and faces +Z. The two
            // formulas must change together.
            var ahead = new Vector3(-MathF.Sin(a) * Radius.X, 0f, MathF.Cos(a) * Radius.Y);
            Transform.Position = p;
            Transform.LookDirection(ahead);
        }
    }

    /// <summary>
    /// Picks the figure under a click by a ray from the main camera against the ground and the
    /// figures, and highlights it ("SELECT_ON" on its own materials, a marker drawn by the overlay camera).
    /// </summary>
    private sealed class Picker : Component
    {
        private GameObject? _selected;
        private bool _scriptedDone;

        public GameObject? Marker { get; set; }

        public Caption? Status { get; set; }

        public GameObject? ScriptedTarget { get; set; }

        /// <summary>
        /// A real press takes precedence over the scripted click, which then waits for a later
        /// frame. The marker is moved after both, so it reaches a newly picked figure in the same
        /// frame.
        /// </summary>
        protected override void OnFrame()
        {
            var cam = GetComponent<Camera>();
            if (cam is null)
            {
                return;
            }
            // The window check comes first because raylib's mouse state has no meaning before a
            // window exists.
            if (Rl.IsWindowReady() && Rl.IsMouseButtonPressed(Raylib_cs.MouseButton.Left))
            {
                var mouse = Rl.GetMousePosition();
                // Raylib measures the mouse from the top edge, the camera from the bottom. With a
                // height of 720, a mouse at 100 becomes 620.
                Click(cam, new Vector3(mouse.X, cam.PixelHeight - mouse.Y, 0f));
            }
            else if (!_scriptedDone && Time.TimeSinceSceneLoad >= ScriptedClickAt && ScriptedTarget is not null)
            {
                _scriptedDone = true;
                // Aims 10 units above the figure's origin, at the body instead of the ground
                // contact. The screen point then takes the same route through Click as a mouse
                // press, with Z set to 0 as there.
                var screen = cam.WorldToScreenPoint(ScriptedTarget.Transform.Position + new Vector3(0f, 10f, 0f));
                Click(cam, screen with { Z = 0f });
            }
            if (_selected is not null && Marker is not null)
            {
                // Repeated each frame because the selected figure may be the runner. The marker
                // floats 40 units above it and turns once in 3 seconds.
                Marker.Transform.Position = _selected.Transform.Position + new Vector3(0f, 40f, 0f);
                Marker.Transform.RotateAroundUp(120f * Time.DeltaTime);
            }
        }

        private void Click(Camera cam, Vector3 screen)
        {
            var ray = cam.ScreenPointToRay(screen);
            // A ray that hits nothing, such as a click on the background, leaves the selection and
            // status as they were.
            if (!Runtime.Raycast(ray, 99999f, Layers.GetMask(Layers.Ground, Layers.Hero), out var hit))
            {
                return;
            }
            // Figures are told from the ground by their Animator; a ground hit gives null, which
            // clears the selection below.
            var figure = hit.GameObject.GetComponent<Animator>() is not null ? hit.GameObject : null;
            // The old figure is cleared before the new one is lit. In the other order, a second
            // click on the same figure would switch its highlight off.
            Highlight(_selected, false);
            _selected = figure;
            Highlight(figure, true);
            Marker?.SetActive(figure is not null);
            if (Status is not null)
            {
                Status.Text = figure is null
                    ? $"Ground at ({hit.Point.X:0}, {hit.Point.Z:0})"
                    : $"Selected {figure.Name} (ray hit at {hit.Distance:0} units)";
            }
        }

        private static void Highlight(GameObject? figure, bool on)
        {
            // Accepting null lets Click call this for "nothing selected" on either side of a
            // change.
            if (figure is null)
            {
                return;
            }
            foreach (var r in figure.GetComponentsInChildren<Renderer>())
            {
                foreach (var m in r.Materials)
                {
                    if (on)
                    {
                        m.EnableKeyword("SELECT_ON");
                    }
                    else
                    {
                        m.DisableKeyword("SELECT_ON");
                    }
                }
            }
        }
    }
}
