using Glenspire.Progression.Heroes;
using System.Globalization;
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Desktop.Demo;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Play.Field;
using Glenspire.Progression;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The map of our first stage, built by the map generator from its data row: ground, roads, holding pads and
/// scenery, the monster paths registered with the battle world (a marker walks each of them), a holding trigger per
/// holding, and heroes placed into the holdings automatically by hero placement. At frame 60 it prints one line
/// ("map demo: ...") with what it built, for the CI step. With <c>GLENSPIRE_MAP_DEPLOY=1</c> it shows the deploy
/// view: the path highlight over the greyed map; <c>GLENSPIRE_MAP=id</c> shows another map of the data.
/// </summary>
public sealed class MapScene : IDemoScene
{
    /// <summary>The stage whose map is shown.</summary>
    public const int FirstStage = 1;

    private static readonly string[] Heroes = ["Cannoneer", "Witch", "Tamer"];
    private static readonly string[] Models = ["Cannoneer", "Witch", "WitchJar", "EssenceMelee", "EssenceRanged", "EssenceMagic", "Tamer", "Cannon", "Cauldron", "Bear", "Wolf", "Slime"];

    public string Name => "map";

    public string Description => "the generated map of the first stage: paths, holdings and heroes placed in them";

    public void Build(GameRuntime runtime)
    {
        DemoStage.StartBattle(runtime, null, Models);
        DemoStage.SceneCamera(runtime, pitch: 52f, yaw: 180f, lift: 0f, size: 150f, background: new Color(0.12f, 0.14f, 0.2f), distance: 700f)
            .CullingMask = Layers.GetMask(Layers.Default, Layers.Ground, Layers.Hero, Layers.Path);
        var world = runtime.CreateObject("World").AddComponent<PZWorld>();

        KVGame.session["PlayMode"] = KVSystem.GetEntity("PlayMode", "NormalGame").Clone();
        var player = KVGame.session["Player"];
        player["Modes"]["NormalGame"]["SubMode"] = "Preset1";
        foreach (var heroID in Heroes)
            HeroManager.HireHero(heroID);

        var mapID = Environment.GetEnvironmentVariable("GLENSPIRE_MAP") is { Length: > 0 } asked ? asked : FirstStageMap();
        MapGenerator.InitMapGenerator();
        MapGenerator.SetMap(mapID);
        HeroPlacement.DeployHeroes(true);
        if (DemoStage.AutoplayOn("GLENSPIRE_MAP_DEPLOY"))
        {
            KVGame.session["DeployMode"]["On"] = true;
            MapGenerator.PathMode(true);
        }

        var walkers = new List<(string Path, GameObject Marker)>();
        foreach (var path in world.PathNames)
        {
            var marker = runtime.Templates.Instantiate("Models/Slime") ?? runtime.CreateObject("Marker");
            marker.Transform.LocalScale = new Vector3(1.2f);
            marker.SetLayerRecursively(Layers.Hero);
            walkers.Add((path, marker));
        }

        DemoStage.Title(runtime, $"Glenspire - map of stage {FirstStage}: {mapID}");
        var check = runtime.CreateObject("MapCheck").AddComponent<MapCheck>();
        check.World = world;
        check.Walkers = walkers;
        check.Line = DemoStage.Line(runtime, "MapLine", new Vector2(20f, 70f), 20);
    }

    /// <summary>
    /// The map of the first stage as the stage rules choose it: the themes serving the level, by "Order", the
    /// one of its five-level block.
    /// </summary>
    public static string FirstStageMap()
    {
        var themes = KVSystem.GetEntities("StageThemes")
            .Where(t => t["StartStage"].GetInt() <= FirstStage && FirstStage <= t["EndStage"].GetInt())
            .OrderBy(t => t["Order"].GetDouble())
            .ToList();
        return themes.Count == 0 ? "" : themes[(FirstStage - 1) / 5 % themes.Count]["Map"].ToString();
    }

    /// <summary>Walks a marker along each path and, at frame 60, reports what the map generator built.</summary>
    private sealed class MapCheck : Component
    {
        private const float Speed = 45f;
        private int _frames;
        private readonly Dictionary<string, float> _progress = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Vector3> _start = new(StringComparer.Ordinal);

        public PZWorld? World { get; set; }

        public List<(string Path, GameObject Marker)> Walkers { get; set; } = [];

        public Caption? Line { get; set; }

        protected override void OnFrame()
        {
            if (World is null)
                return;
            var delta = Runtime.Time.DeltaTime;
            foreach (var (path, marker) in Walkers)
            {
                // The markers start apart, so paths that share their points still show every marker.
            var at = _progress.TryGetValue(path, out var was) ? was : 3f + 2.5f * _progress.Count;
                at = World.PathForward(at, Speed * delta, path);
                if (World.IsPathEnd((int)at, path))
                    at = 3f;
                _progress[path] = at;
                marker.Transform.Position = World.PrecisePathToPosition(at, path);
                _start.TryAdd(path, marker.Transform.Position);
            }
            var report = Report();
            if (Line is not null)
                Line.Text = report;
            if (++_frames == 60)
                Console.WriteLine("map demo: " + report);
        }

        private static Unit OnHolding(Unit hero) =>
            hero.GameObject.GetComponent<Glenspire.Heroes.Cannoneer.Cannoneer>()?.FindCannon() ?? hero;

        private string Report()
        {
            var map = KVGame.session["Map"];
            var paths = string.Join(" ", World!.PathNames.Select(p => $"{p}:{World.GetPathCount(p)}"));
            var holdings = map["Holdings"].Count();
            var triggers = MapGenerator.col?.Children.Count(c => c.Name == "Holding" && c.Layer == Layers.Holding) ?? 0;
            var heroes = WorldUtil.GetHeroes(World).ToList();
            // A Cannoneer stands behind its cannon; the cannon is what stands on the holding.
            var standing = heroes.Count(h => map["Holdings"][h.entity["Holding"].ToString()] is { } slot && slot
                && Vector3.Distance(KVVectorMath.ExtractEntityXYZ(slot), OnHolding(h).position) < 1f);
            var moved = Walkers.Count(w => _start.TryGetValue(w.Path, out var from) && Vector3.Distance(from, w.Marker.Transform.Position) > 1f);
            return string.Create(CultureInfo.InvariantCulture,
                $"{map["MapID"]} paths {paths} holdings {holdings} triggers {triggers} heroes {heroes.Count} standing {standing} walkers {moved}/{Walkers.Count}");
        }
    }
}
