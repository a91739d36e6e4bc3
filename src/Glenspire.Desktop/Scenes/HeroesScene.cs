using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Desktop.Demo;
using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;
using Glenspire.Entity;
using Glenspire.Framework;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// Heroes from the unit factory: a cannoneer, a witch and a tamer, each made by its holding from its session
/// hero view, play their summon action on their own and call their summons (a cannon, a ring of cauldrons, a
/// bear and a wolf), which warp in around them; a raid ballista stands behind. Captions list each hero's
/// components and summons.
/// </summary>
public sealed class HeroesScene : IDemoScene
{
    private const string MainCamera = "SceneCam";
    private static readonly string[] Models = ["Cannoneer", "Witch", "Tamer", "Cannon", "Cauldron", "Bear", "Wolf", "Ballista"];

    public string Name => "heroes";

    public string Description => "three summoning heroes made by the unit factory in their holdings, with their summons";

    public void Build(GameRuntime runtime)
    {
        KVSystemHost.Create(runtime, useKVManager: false, EntitySpace.MobileLoader);
        runtime.Templates.ComponentTypes.RegisterAssembly(typeof(Renderer).Assembly);
        runtime.Templates.ComponentTypes.RegisterAssembly(typeof(KVEffect).Assembly);
        LoadModels(runtime, Models);
        KVEffect.SetEffectMax(KVEffect.DefaultEffectMax);
        KVGame.session["Stage"]["Start"] = true;

        MakeCamera(runtime);
        MakeGround(runtime);
        var world = new SimpleWorld { PoolsRemovedUnits = true };
        UnitFactory.World = world;

        var heroes = new List<Unit>();
        var stands = new (string HeroID, Vector3 At)[]
        {
            ("Cannoneer", new Vector3(55f, 0f, 0f)),
            ("Witch", new Vector3(0f, 0f, 0f)),
            ("Tamer", new Vector3(-55f, 0f, 0f)),
        };
        foreach (var (heroID, at) in stands)
        {
            var view = KVSystem.GetEntity("Heroes", heroID).Clone();
            view[UnitKeys.HeroID] = heroID;
            KVGame.session["HeroesView"][heroID] = view;
            var holdingEntity = KVEntity.Empty;
            holdingEntity["HoldingID"] = "Demo" + heroID;
            var holding = UnitFactory.MakeHolding(KVGame.session["HeroesView"][heroID], holdingEntity, at);
            if (holding.GetComponent<HeroHolding>()?.CreateUnit() is { } hero)
                heroes.Add(hero);
        }
        UnitFactory.MakeAlly("RaidBallista", new Vector3(0f, 0f, -45f));

        var title = runtime.CreateObject("Title").AddComponent<Caption>();
        title.Text = "Glenspire - heroes and their summons";
        title.FontSize = 30;
        var status = runtime.CreateObject("HeroStatus").AddComponent<HeroStatus>();
        status.World = world;
        for (int i = 0; i < heroes.Count; i++)
        {
            var line = runtime.CreateObject("HeroLine").AddComponent<Caption>();
            line.Position = new Vector2(20f, 70f + 28f * i);
            line.FontSize = 18;
            status.Rows.Add((heroes[i], line));
        }
    }

    /// <summary>Makes sure the models and their clip controllers are there (the program loads them at start).</summary>
    private static void LoadModels(GameRuntime runtime, params string[] names)
    {
        var visuals = VisualResources.For(runtime);
        var missing = names.Where(n => visuals.Models.Models.All(m => m.Name != n)).ToList();
        if (missing.Count == 0)
            return;
        foreach (var name in missing)
            visuals.Models.Load(runtime.Assets, name);
        visuals.Models.RegisterTemplates(runtime.Templates);
        visuals.Models.RegisterControllers(visuals.Controllers);
    }

    private static void MakeGround(GameRuntime runtime)
    {
        var ground = runtime.CreateObject("Ground");
        ground.Layer = Layers.Ground;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(220f, 1f, 140f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Shape = "Cube";
        groundRenderer.Material.Color = new Color(0.36f, 0.52f, 0.32f);
        var path = runtime.CreateObject("Path");
        path.Layer = Layers.Ground;
        path.Transform.Position = new Vector3(0f, -0.35f, 32f);
        path.Transform.LocalScale = new Vector3(220f, 1f, 14f);
        var pathRenderer = path.AddComponent<MeshRenderer>();
        pathRenderer.Shape = "Cube";
        pathRenderer.Material.Color = new Color(0.62f, 0.52f, 0.36f);
    }

    private static void MakeCamera(GameRuntime runtime)
    {
        var o = runtime.CreateObject(MainCamera);
        o.Transform.Rotation = Rotations.FromEuler(34f, 200f, 0f);
        o.Transform.Position = new Vector3(0f, 8f, 0f) - o.Transform.Forward * 320f;
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 52f;
        cam.NearClip = 1f;
        cam.FarClip = 2000f;
        cam.BackgroundColor = new Color(0.15f, 0.18f, 0.26f);
        cam.CullingMask = Layers.GetMask(Layers.Default, Layers.Ground, Layers.Hero);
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
