using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Desktop.Demo;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// Heroes from the unit factory: a cannoneer, a witch and a tamer, each made by its holding from its session
/// hero view, play their summon action on their own and call their summons (a cannon, a ring of cauldrons, a
/// bear and a wolf), which warp in around them; a raid ballista stands behind. Captions list each hero's
/// components and summons.
/// </summary>
public sealed class HeroesScene : IDemoScene
{
    private static readonly string[] Models = ["Cannoneer", "Witch", "WitchJar", "EssenceMelee", "EssenceRanged", "EssenceMagic", "Tamer", "Cannon", "Cauldron", "Bear", "Wolf", "Ballista"];

    public string Name => "heroes";

    public string Description => "three summoning heroes made by the unit factory in their holdings, with their summons";

    public void Build(GameRuntime runtime)
    {
        DemoStage.StartBattle(runtime, null, Models);
        KVGame.session["Stage"]["Start"] = true;

        DemoStage.SceneCamera(runtime, pitch: 34f, yaw: 200f, lift: 8f, size: 52f, background: new Color(0.15f, 0.18f, 0.26f), distance: 320f);
        DemoStage.Slab(runtime, "Ground", "Cube", new Vector3(0f, -0.5f, 0f), new Vector3(220f, 1f, 140f), new Color(0.36f, 0.52f, 0.32f));
        DemoStage.Slab(runtime, "Path", "Cube", new Vector3(0f, -0.35f, 32f), new Vector3(220f, 1f, 14f), new Color(0.62f, 0.52f, 0.36f));
        var world = runtime.CreateObject("World").AddComponent<PZWorld>();

        var stands = new (string HeroID, Vector3 At)[]
        {
            ("Cannoneer", new Vector3(55f, 0f, 0f)),
            ("Witch", new Vector3(0f, 0f, 0f)),
            ("Tamer", new Vector3(-55f, 0f, 0f)),
        };
        var heroes = DemoStage.HeroesInHoldings(stands);
        UnitFactory.MakeAlly("RaidBallista", new Vector3(0f, 0f, -45f));

        DemoStage.Title(runtime, "Glenspire - heroes and their summons");
        var status = runtime.CreateObject("HeroStatus").AddComponent<HeroStatus>();
        status.World = world;
        for (int i = 0; i < heroes.Count; i++)
        {
            status.Rows.Add((heroes[i], DemoStage.Line(runtime, "HeroLine", new Vector2(20f, 70f + 28f * i), 18)));
        }
    }

    /// <summary>Shows each hero's action, its own components and its summons.</summary>
    private sealed class HeroStatus : Component
    {
        public IWorld? World { get; set; }

        public List<(Unit Hero, Caption Line)> Rows { get; } = [];

        protected override void OnFrame()
        {
            foreach (var (hero, line) in Rows)
            {
                var e = hero.entity;
                var summons = e[SummonKeys.Summons]
                    .Select(s => World?.GetUnit(s.GetInt())?.entity[UnitKeys.UnitBind].ToString())
                    .Where(s => s is not null)
                    .GroupBy(s => s!.Replace("Summons_", "", StringComparison.Ordinal))
                    .Select(g => $"{g.Count()} {g.Key}");
                var own = hero.GameObject.Components.OfType<UnitComponent>().Select(c => c.GetType().Name)
                    .Where(n => n is not ("ActionBase" or "Chatter" or "HeroUnit" or "BuffUser"));
                line.Text = $"{e[UnitKeys.HeroID]} ({hero.currAction[UnitKeys.Tag]}): {string.Join(", ", own)}  summons: {string.Join(", ", summons)}";
            }
        }
    }
}
