/*
 * Sets up three battle units that patrol on their own and prints what they are doing. Build
 * installs the data space, registers the spark template and loads the models before MakeUnit
 * assembles a unit, since the units draw on those. From then on the components do the work: Patrol
 * sets a unit's destination and requests actions, and UnitStatus reads the unit's entity and
 * current action back into a caption. The entity is the shared state between them, and UnitStatus
 * also writes to it, counting down the chat delay.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Desktop.Demo;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Shell;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// Battle units: a knight, a mage and a slime, each a <see cref="Unit"/> bound to its actions from the data
/// ("UnitBinds", "Actions"), walk between waypoints and play their actions at each stop. Their models are
/// animated in step with the action frames; frame events show chat lines and spark effects.
/// </summary>
public sealed class UnitsScene : IDemoScene
{
    private const string SparkEffect = "Effects/Spark";

    public string Name => "units";

    public string Description => "battle units walking between points and playing their data-driven actions";

    public void Build(GameRuntime runtime)
    {
        GameBoot.Install(runtime, new GameBootOptions { DataSpace = EntitySpace.MobileLoader });
        // Registers a builder in place of a template file, so whoever instantiates this name gets
        // an object filled in by BuildSpark.
        runtime.Templates.Register(SparkEffect, BuildSpark);
        DemoStage.LoadModels(runtime, "Knight", "Mage", "Slime");

        DemoStage.SceneCamera(runtime, pitch: 32f, yaw: 180f, lift: 8f, size: 48f, background: new Color(0.15f, 0.18f, 0.26f));
        DemoStage.Slab(runtime, "Ground", "Plane", Vector3.Zero, new Vector3(15f, 1f, 10f), new Color(0.34f, 0.5f, 0.3f));

        var world = runtime.CreateObject("World").AddComponent<PZWorld>();
        var captions = new List<(Unit Unit, Caption Caption)>();
        // The first point of each list is also where the unit is placed, so the first walk leads
        // to the second point.
        var walkers = new (string Bind, string Model, float Speed, Vector3[] Points)[]
        {
            ("Knight", "Knight", 24f, [new(-50f, 0f, -20f), new(-10f, 0f, -20f), new(-10f, 0f, 20f), new(-50f, 0f, 20f)]),
            ("Mage", "Mage", 16f, [new(10f, 0f, 25f), new(45f, 0f, 25f), new(45f, 0f, -5f)]),
            ("Slime", "Slime", 10f, [new(0f, 0f, -35f), new(30f, 0f, -35f)]),
        };
        for (int i = 0; i < walkers.Length; i++)
        {
            var (bind, model, speed, points) = walkers[i];
            var unit = MakeUnit(runtime, bind, model, speed, points);
            world.AddUnit(unit);
            // Captions are stacked 28 units apart, at heights 70, 98 and 126.
            captions.Add((unit, DemoStage.Line(runtime, bind + "Caption", new Vector2(20f, 70f + 28f * i), 20)));
        }

        DemoStage.Title(runtime, "Glenspire - battle units");
        runtime.CreateObject("UnitStatus").AddComponent<UnitStatus>().Rows = captions;
    }

    private static Unit MakeUnit(GameRuntime runtime, string bind, string model, float speed, Vector3[] points)
    {
        var root = runtime.CreateObject(bind);
        // If the model can't be instantiated, an empty object takes its place, so the unit still
        // gets the same hierarchy and can walk and act without a visible body.
        var body = runtime.Templates.Instantiate("Models/" + model, root) ?? runtime.CreateObject("Model", root);
        var modelRoot = runtime.CreateObject("RootObject", root);
        body.SetParent(modelRoot, false);
        // Done after the body has been moved under "RootObject", so that the layer reaches the
        // whole finished hierarchy.
        root.SetLayerRecursively(Layers.Hero);
        root.Transform.Position = points[0];

        var unit = root.AddComponent<Unit>();
        var entity = KVEntity.Empty;
        entity[UnitKeys.Tag] = "Hero";
        entity[UnitKeys.UnitBind] = bind;
        entity[UnitKeys.MoveSpeed] = speed;
        entity["CastSpeed"] = 150;
        unit.entity = entity;
        root.AddComponent<ActionBase>();
        root.AddComponent<Chatter>();
        root.AddComponent<Patrol>().Points = points;
        root.AddComponent<UnitAnimatorController>();
        // Binding comes last, when the entity already names its bind and the components are
        // attached; moving it above those lines would bind a unit that isn't described yet.
        unit.BindActions();
        return unit;
    }

    internal static void BuildSpark(GameObject root)
    {
        // Three cubes of falling size, one at the centre and two offset to either side, make up
        // the spark.
        foreach (var (offset, size) in new[] { (Vector3.Zero, 2.2f), (new Vector3(2.5f, 1.5f, 0f), 1.2f), (new Vector3(-2f, 2.5f, 1f), 1f) })
        {
            var piece = root.Runtime.CreateObject("Piece", root);
            piece.Transform.LocalPosition = offset;
            piece.Transform.LocalScale = new Vector3(size);
            piece.Transform.LocalRotation = Rotations.FromEuler(45f, 0f, 45f);
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Shape = "Cube";
            renderer.Material.Color = new Color(1f, 0.85f, 0.25f);
            renderer.Material.SetFloat(MaterialLook.Emit, 1.5f);
        }
    }

    /// <summary>
    /// Walks its unit from waypoint to waypoint: "MOVE" while walking, "ATTACK" at each stop (when the unit
    /// has one), and on to the next point once the unit is back in "IDLE".
    /// </summary>
    private sealed class Patrol : UnitUpdator
    {
        private int _next;
        private bool _walking;

        public Vector3[] Points { get; set; } = [];

        protected override void OnStart()
        {
            _next = 0;
            _walking = false;
        }

        /// <summary>
        /// Works as a two-state loop and leaves the actual movement to others: it only sets the
        /// destination and asks for actions. The slime, with two points, starts at point 0, goes
        /// idle, walks to point 1, attacks, waits for "IDLE" and then walks back to point 0. The
        /// check for no points also protects the remainder below from dividing by zero.
        /// </summary>
        protected override void OnUpdateBehavior()
        {
            if (Points.Length == 0 || unit is null)
                return;
            string tag = unit.currAction[UnitKeys.Tag].ToString();
            if (_walking)
            {
                // The distance is squared, so 0.01 means arrival within 0.1 units; an exact
                // comparison could miss the point.
                if (Vector3.DistanceSquared(unit.position, unit.dest) > 0.01f)
                    return;
                // Cleared before the attack is requested, so the following updates wait for "IDLE"
                // instead of requesting it again.
                _walking = false;
                SetAction("ATTACK");
                return;
            }
            if (tag != "IDLE")
                return;
            _next = (_next + 1) % Points.Length;
            unit.dest = Points[_next];
            _walking = true;
            SetAction("MOVE");
        }

        protected override void OnEnd()
        {
        }
    }

    /// <summary>The English text of a "STR_" key from the space "Strings", or the key itself.</summary>
    private static string Text(string key)
    {
        var text = KVSystem.GetEntity("Strings", key)["EN"];
        // A missing translation shows up as its key on screen, which keeps the caption readable
        // and makes the gap visible.
        return Utility.IsNullOrFalse(text) ? key : text.ToString();
    }

    /// <summary>Shows each unit's action, frame and last chat line.</summary>
    private sealed class UnitStatus : Component
    {
        public List<(Unit Unit, Caption Caption)> Rows { get; set; } = [];

        protected override void OnFrame()
        {
            foreach (var (unit, caption) in Rows)
            {
                var e = unit.entity;
                var action = unit.currAction;
                // The chat countdown runs here, once per frame and row. With 0.02 seconds left and
                // frames of 0.016, the first frame stores 0.004 and still shows the line; the next
                // gets -0.012, stores the empty entity and drops the text.
                var delay = e["SkillChatDelay"].GetDouble() - Time.DeltaTime;
                e["SkillChatDelay"] = delay > 0 ? delay : KVEntity.Empty;
                var chat = delay > 0 ? "  \"" + Text(e["SkillChat"].ToString()) + "\"" : "";
                caption.Text = $"{e[UnitKeys.UnitBind]}: {action[UnitKeys.Tag]} frame {action[UnitKeys.Frame]}{chat}";
            }
        }
    }
}
