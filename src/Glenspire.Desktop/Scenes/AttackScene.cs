using System.Globalization;
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Desktop.Demo;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// Heroes in their holdings fight monsters standing on a path: a knight walks out to its target and strikes from
/// its range band, an archer shoots from its holding at the nearest monster in range; each attack frame hands the
/// hit to the hit context and the monsters take the damage. The caption counts attacks, hits and monsters down, and
/// every second the scene logs "Attack demo: N attacks, H hits, K monsters down".
/// </summary>
public sealed class AttackScene : IDemoScene
{
    private static readonly string[] Models = ["Knight", "Mage", "Archer", "Wolf", "Slime", "Goblin"];

    public string Name => "attack";

    public string Description => "heroes in holdings choose monsters on a path, attack on their attack speed and hit";

    public void Build(GameRuntime runtime)
    {
        var tally = new HitTally();
        DemoStage.StartBattle(runtime, DemoStage.Battle with { Game = tally }, Models);
        KVGame.session["Stage"]["Start"] = true;
        runtime.Templates.Register("Effects/Spark", UnitsScene.BuildSpark);
        foreach (var quiet in new[] { "Effects/Hit_Common", "Effects/Dead" })
            runtime.Templates.Register(quiet, _ => { });

        DemoStage.SceneCamera(runtime, pitch: 40f, yaw: 180f, lift: 0f, size: 60f, background: new Color(0.15f, 0.18f, 0.26f), distance: 320f);
        DemoStage.Slab(runtime, "Ground", "Cube", new Vector3(0f, -0.5f, 0f), new Vector3(220f, 1f, 140f), new Color(0.36f, 0.52f, 0.32f));
        DemoStage.Slab(runtime, "Path", "Cube", new Vector3(0f, -0.35f, 30f), new Vector3(200f, 1f, 12f), new Color(0.62f, 0.52f, 0.36f));
        var world = runtime.CreateObject("World").AddComponent<PZWorld>();
        var path = KVEntity.Empty;
        for (int i = 0; i < 6; i++)
            KVVector(path["Path1"][i.ToString(CultureInfo.InvariantCulture)], new Vector3(-75f + 30f * i, 0f, 30f));
        world.MakePath(path["Path1"]);

        for (int i = 0; i < 6; i++)
        {
            var row = KVSystem.GetEntity("Monsters", i % 3 == 1 ? "Slime" : "Goblin").Clone();
            // Entered the field already (targetable at once) and held where they stand, so the heroes find them there.
            row["MoveContext"]["Path"] = "Path1";
            row["MoveContext"]["PathIndex"] = i;
            row["CantMove"]["Demo"] = true;
            var monster = UnitFactory.MakeMonster(row, world.GetPath(i, "Path1"));
            // Sturdier than their stage-one rows, so that every monster takes several hits.
            monster.entity["MaxHP"] = 400;
            monster.entity["HP"] = 400;
        }

        var stands = new (string HeroID, Vector3 At)[]
        {
            ("Knight", new Vector3(-30f, 0f, 8f)),
            ("Archer", new Vector3(30f, 0f, -8f)),
        };
        var heroes = DemoStage.HeroesInHoldings(stands);

        DemoStage.Title(runtime, "Glenspire - heroes attack monsters on the path");
        var status = runtime.CreateObject("AttackStatus").AddComponent<AttackStatus>();
        status.Tally = tally;
        status.World = world;
        status.Heroes = heroes;
        status.Line = DemoStage.Line(runtime, "AttackLine", new Vector2(20f, 70f), 20);
    }

    private static void KVVector(KVEntity at, Vector3 v)
    {
        at["X"] = v.X;
        at["Y"] = v.Y;
        at["Z"] = v.Z;
    }

    /// <summary>The demo's game object: counts the attacks started and the damage reports of the hits that landed.</summary>
    private sealed class HitTally : KVGame
    {
        public int Attacks { get; private set; }

        public int Hits { get; private set; }

        public int Kills { get; private set; }

        protected override void Init() => InitSession();

        protected override void OnSessionEvent(string eventName, KVEntity context)
        {
            switch (eventName)
            {
                case "OnAttack":
                    Attacks++;
                    break;
                case "DamageNormal" or "DamageSpecial":
                    Hits++;
                    break;
                case "MonsterKill":
                    Kills++;
                    break;
            }
        }
    }

    /// <summary>Shows the tally and each hero's action and target; logs the tally once a second.</summary>
    private sealed class AttackStatus : Component
    {
        private const int LogEveryFrames = 60;
        private int _frames;

        public HitTally? Tally { get; set; }

        public IWorld? World { get; set; }

        public List<Unit> Heroes { get; set; } = [];

        public Caption? Line { get; set; }

        protected override void OnFrame()
        {
            if (Tally is null || Line is null)
                return;
            var heroes = Heroes.Select(h => $"{h.entity[UnitKeys.HeroID]} {h.currAction[UnitKeys.Tag]} -> {(h.target is { } t ? t.entity["MonsterID"].ToString() : "none")}");
            int left = World is null ? 0 : WorldUtil.GetMonsters(World).Count();
            Line.Text = $"attacks {Tally.Attacks}, hits {Tally.Hits}, down {Tally.Kills}, left {left}   {string.Join("   ", heroes)}";
            if (++_frames % LogEveryFrames == 0)
                EngineLog.Info($"Attack demo: {Tally.Attacks} attacks, {Tally.Hits} hits, {Tally.Kills} monsters down");
        }
    }
}
