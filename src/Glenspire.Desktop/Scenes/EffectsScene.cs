/*
 * Builds a small battle stage with one knight, puts a stun and an attack-up buff on it, then keeps
 * playing particle bursts on it. Build does the setup once, in order: battle, camera and ground,
 * world, knight, buffs, then the two components that run per frame. HitSparks and BuffStatus share
 * no state with each other except the "HitParticle" name, under which one plays bursts and the
 * other counts them. Both get the knight through a property set after they are created, so both
 * skip their work while it is null.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Buffs;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Desktop.Demo;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;
using Glenspire.Entity;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// Pooled effects and common buffs: a knight under a stun (stars circling its head) and an attack-up buff
/// (arrows rising beside it) takes a stream of hit sparks from pooled box-particle bursts. The captions show the
/// stats and flags the buffs wrote.
/// </summary>
public sealed class EffectsScene : IDemoScene
{
    private const string AttackUpEffect = "Effects/ATKUp";
    private const string BurstPrefab = "Particles/BoxBurst";

    public string Name => "effects";

    public string Description => "pooled effects of buffs (stun, attack up) and box-particle hit bursts";

    public void Build(GameRuntime runtime)
    {
        DemoStage.StartBattle(runtime, null, "Knight");
        BoxParticleGenerator.On();

        DemoStage.SceneCamera(runtime, pitch: 28f, yaw: 180f, lift: 12f, size: 30f, background: new Color(0.14f, 0.16f, 0.24f));
        DemoStage.Slab(runtime, "Ground", "Cube", new Vector3(0f, -0.5f, 0f), new Vector3(150f, 1f, 100f), new Color(0.3f, 0.42f, 0.3f));

        var world = runtime.CreateObject("World").AddComponent<PZWorld>();
        var knight = MakeUnit(runtime, "Knight", "Hero", new Vector3(0f, 0f, 0f));
        // Written before the buffs are added, so the entity already holds a rate of 1 when the
        // attack-up buff arrives with its BuffATKRate of 150.
        knight.entity["ATKRate"] = 1;
        world.AddUnit(knight);
        knight.AddBuff("DemoStun", nameof(Stun), KVEntity.Empty);
        var attackUp = KVEntity.Empty;
        attackUp["BuffATKRate"] = 150;
        attackUp["BuffEffect"] = AttackUpEffect;
        knight.AddBuff("DemoATKUp", nameof(ATKRateUp), attackUp);

        var sparks = runtime.CreateObject("HitSparks").AddComponent<HitSparks>();
        sparks.Target = knight;

        DemoStage.Title(runtime, "Glenspire - effects and buffs");
        var status = runtime.CreateObject("Status").AddComponent<BuffStatus>();
        status.Knight = knight;
        status.Line = DemoStage.Line(runtime, "StatusLine", new Vector2(20f, 70f), 20);
    }

    /// <summary>
    /// Parents the body under "RootObject" and that under the root, so the body's 200 degree turn
    /// leaves the root's own rotation alone.
    /// </summary>
    private static Unit MakeUnit(GameRuntime runtime, string model, string tag, Vector3 at)
    {
        var root = runtime.CreateObject(model);
        var modelRoot = runtime.CreateObject("RootObject", root);
        // A model that cannot be instantiated is replaced by an empty object, so the lines below
        // still have a body to turn.
        var body = runtime.Templates.Instantiate("Models/" + model, modelRoot) ?? runtime.CreateObject("Model", modelRoot);
        body.Transform.LocalRotation = Rotations.FromEuler(0f, 200f, 0f);
        // Runs once the body is attached, so that the recursion reaches it too.
        root.SetLayerRecursively(Layers.Hero);
        root.Transform.Position = at;
        var unit = root.AddComponent<Unit>();
        var entity = KVEntity.Empty;
        entity[UnitKeys.Tag] = tag;
        unit.entity = entity;
        root.AddComponent<ActionBase>();
        root.AddComponent<BuffUser>();
        return unit;
    }

    /// <summary>Plays a hit-spark burst at its target a few times a second.</summary>
    private sealed class HitSparks : Component
    {
        private const float Interval = 0.3f;
        private readonly KVEntity _burst = MakeBurst();
        private float _wait = 0.05f;

        public Unit? Target { get; set; }

        protected override void OnFrame()
        {
            // Counts down even without a target, so a target set late gets its burst on the next
            // frame. With frames of 0.016 s the first burst comes on the fourth: 0.05 - 0.064 is
            // below zero.
            _wait -= Time.DeltaTime;
            if (_wait > 0 || Target is null)
                return;
            // Restarts from the full interval and drops any overshoot, so a long frame yields one
            // burst, not several.
            _wait = Interval;
            var at = Target.position;
            BoxParticleGenerator.PlayBoxParticle("Knight", "HitParticle", _burst, at + new Vector3(0f, 10f, 0f), at);
        }

        private static KVEntity MakeBurst()
        {
            var burst = KVEntity.Empty;
            burst["Prefab"] = BurstPrefab;
            burst["Count"] = 30;
            burst["MaxRatio"] = 4;
            // Colors are filled through this child entity and never assigned back, so the indexer
            // must hand out a live child of burst.
            var colors = burst["Colors"];
            string[] hex = ["FFD24A", "FF7A2A", "FFFFFF"];
            // Pairs with hex by index, so both need the same length. The ratios add up to 1 + 1 +
            // 2 = 4, the MaxRatio above.
            int[] ratios = [1, 1, 2];
            for (int i = 0; i < hex.Length; i++)
            {
                colors[i.ToString(System.Globalization.CultureInfo.InvariantCulture)]["Color"] = hex[i];
                colors[i.ToString(System.Globalization.CultureInfo.InvariantCulture)]["Ratio"] = ratios[i];
            }
            return burst;
        }
    }

    /// <summary>Shows what the buffs wrote into the knight's entity.</summary>
    private sealed class BuffStatus : Component
    {
        public Unit? Knight { get; set; }

        public Caption? Line { get; set; }

        protected override void OnFrame()
        {
            if (Knight is null || Line is null)
                return;
            var e = Knight.entity;
            // A flag that is absent or false reads as "no".
            string stunned = Utility.IsNullOrFalse(e["CantMove"]["Stun"]) ? "no" : "yes";
            Line.Text = $"Knight: ATKRate {e["ATKRate"].GetDouble():0.##}  stunned {stunned}  live effects {KVEffect.EffectsCount}  "
                + $"bursts {BoxParticleGenerator.ActiveParticleCount("HitParticle")}";
        }
    }
}
