/*
 * Checks how MapGenerator turns a map row into the session's Map, the world's paths, the map
 * object and a collider object with holding triggers, and what it reuses or drops when the map
 * changes. The constructor installs a recording audio backend and registers templates whose
 * builders count themselves in _builds, so a reused object can be told from a rebuilt one. The
 * tests read the results from MapGenerator's static members, the session and the world. The map
 * object is kept by resource, the collider by map id. The last test turns to MapEffectGenerator.
 */
using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Physics;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Play.Field;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;
using Glenspire.UI;

namespace Glenspire.Tests.Play.Field;

public sealed class MapGeneratorTests : IDisposable
{
    /// <summary>
    /// MapA and MapB share a resource but differ in paths, cell size and holdings; MapC has another
    /// resource, and no template is registered for MapLost's. River holds points like a path, yet
    /// its key does not begin with Path, so it must not become one.
    /// </summary>
    private const string Data = """
        {
          "Maps": {
            "MapA": { "Resource": "Maps/Plain", "BGM": "BGM/A", "CellSize": 10, "Longitude": 30, "Latitude": 90,
                      "AColor": "336699", "SColor": "11223380",
                      "Holdings": { "1": { "X": 10, "Y": 0, "Z": 5 }, "2": { "X": 20, "Y": 0, "Z": 5 }, "3": { "X": 30, "Y": 1, "Z": 5 } },
                      "Path": { "1": { "X": -50, "Y": 0, "Z": 0 }, "2": { "X": 0, "Y": 0, "Z": 0 }, "3": { "X": 0, "Y": 0, "Z": 40 }, "4": { "X": 50, "Y": 0, "Z": 40 } },
                      "Path2": { "1": { "X": -50, "Y": 0, "Z": 60 }, "2": { "X": 50, "Y": 0, "Z": 60 } },
                      "River": { "1": { "X": 0, "Y": 0, "Z": 0 } } },
            "MapB": { "Resource": "Maps/Plain", "BGM": "BGM/A", "CellSize": 8,
                      "Holdings": { "1": { "X": -5, "Y": 0, "Z": 0 }, "2": { "X": 5, "Y": 0, "Z": 0 } },
                      "PathBoss": { "1": { "X": 0, "Y": 0, "Z": -30 }, "2": { "X": 0, "Y": 0, "Z": 30 } } },
            "MapC": { "Resource": "Maps/Rocky", "BGM": "BGM/A", "CellSize": 8, "Holdings": { "1": { "X": 0, "Y": 0, "Z": 0 } },
                      "Path": { "1": { "X": 1, "Y": 0, "Z": 1 }, "2": { "X": 2, "Y": 0, "Z": 2 } } },
            "MapLost": { "Resource": "Maps/Nowhere", "CellSize": 4,
                         "Path": { "1": { "X": 9, "Y": 0, "Z": 9 } } }
          },
          "Sounds": { "BossStage": { "Resource": "BGM/Boss" } },
          "PlayMode": { "NormalGame": { "Mode": "NormalGame", "NormalGame": "True" } }
        }
        """;

    private readonly UnitTestBed _bed = new(Data);
    private readonly RecordingAudioBackend _audio = new("Sound/BGM/A", "Sound/BGM/Boss");
    private readonly Dictionary<string, int> _builds = [];
    private readonly Material _roadMaterial = new("Road");

    public MapGeneratorTests()
    {
        KVSound.UseBackend(_audio);
        KVSound.CreateSoundRoot();
        var templates = _bed.Runtime.Templates;
        templates.Register("Maps/Plain", root =>
        {
            Count("Maps/Plain");
            foreach (var name in new[] { "RoadA", "RoadB" })
            {
                var road = _bed.Runtime.CreateObject(name, root);
                road.Layer = Layers.Path;
                road.AddComponent<MeshRenderer>().SharedMaterial = _roadMaterial;
            }
            // Tree carries a shared material and Rock just a colour with no material assigned, so
            // both ways of tinting are exercised.
            var tree = _bed.Runtime.CreateObject("Tree", root);
            tree.AddComponent<MeshRenderer>().SharedMaterial = new Material("Tree") { Color = new Color(0.2f, 0.6f, 0.2f) };
            _bed.Runtime.CreateObject("Rock", root).AddComponent<MeshRenderer>().MaterialColor = new Color(0.5f, 0.5f, 0.5f);
        });
        templates.Register("Maps/Rocky", root =>
        {
            Count("Maps/Rocky");
            root.AddComponent<MeshRenderer>();
        });
        // Colliders are registered by map id, not by resource: MapA and MapB have one each
        // although they share Maps/Plain.
        foreach (var id in new[] { "MapA", "MapB", "MapC" })
            templates.Register("Maps/Collider/" + id, _ => Count("Collider/" + id));
        MapGenerator.InitMapGenerator();
    }

    public void Dispose() => _bed.Dispose();

    private void Count(string name) => _builds[name] = _builds.GetValueOrDefault(name) + 1;

    private static List<GameObject> Triggers() =>
        MapGenerator.col!.Children.Where(c => c.Name == "Holding").ToList();

    [Fact]
    public void A_map_row_becomes_the_session_map_the_worlds_paths_and_a_holding_trigger_per_holding()
    {
        MapGenerator.SetMap("MapA");

        var map = KVGame.session["Map"];
        Assert.Equal(("MapA", "Maps/Plain"), (map["MapID"].ToString(), map["Resource"].ToString()));
        // The id is written on the session's map; finding it on the data row would mean the loaded
        // table had been changed.
        Assert.False(Glenspire.Framework.Boot.KVSystem.GetEntity("Maps", "MapA")["MapID"]);
        Assert.Equal(["Path", "Path2"], _bed.World.PathNames);
        Assert.Equal((4, 2), (_bed.World.GetPathCount("Path"), _bed.World.GetPathCount("Path2")));
        // The index starts at 0, so 2 is the row's point "3".
        Assert.Equal(new Vector3(0, 0, 40), _bed.World.GetPath(2, "Path"));
        Assert.Equal(10, _bed.World.cellSize);
        Assert.True(MapGenerator.map!.ActiveSelf);
        Assert.Equal(30f, MapGenerator.map.Transform.LocalEulerAngles.X, 3);
        Assert.Equal(90f, MapGenerator.map.Transform.LocalEulerAngles.Y, 3);

        var triggers = Triggers();
        Assert.Equal(3, triggers.Count);
        Assert.All(triggers, t => Assert.Equal(Layers.Holding, t.Layer));
        Assert.Equal(["Map.Holdings.1", "Map.Holdings.2", "Map.Holdings.3"], triggers.Select(t => t.GetComponent<KVUIEntity>()!.bind));
        Assert.Equal(new Vector3(30, 1, 5), triggers[2].Transform.Position);
        var box = triggers[0].GetComponent<BoxCollider>()!;
        // Centre 30 and height 100 make the trigger reach from 20 below the holding to 80 above
        // it.
        Assert.Equal((new Vector3(0, 30, 0), new Vector3(50, 100, 50)), (box.Center, box.Size));
        Assert.Same(MapGenerator.root, MapGenerator.col!.Parent);

        var globals = ShaderGlobals.Of(_bed.Runtime);
        // Six hex digits leave alpha at 1; in the eight digits of the shadow colour the last pair,
        // 80, is the alpha, about 0.5.
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 1f), globals.GetColor(MapGenerator.AmbientColor, Color.White));
        Assert.Equal(0x80 / 255f, globals.GetColor(MapGenerator.ShadowColor, Color.White).A, 3);
        Assert.Equal(4, MapGenerator.sprites.Count);
        Assert.Equal(0, KVGame.session["HoldingCount"].GetInt());
        // An entity holding 0 still reads as true and a missing one as false, so this proves the
        // zero was written.
        Assert.True(KVGame.session["HoldingCount"]);
        Assert.Equal(["Sound/BGM/A"], _audio.Loads);
    }

    [Fact]
    public void The_same_map_id_again_builds_nothing_and_recounts_nothing()
    {
        MapGenerator.SetMap("MapA");
        var shown = MapGenerator.map;
        KVGame.session["HoldingCount"] = 99;

        MapGenerator.SetMap("MapA");

        Assert.Same(shown, MapGenerator.map);
        Assert.Equal(3, Triggers().Count);
        Assert.Equal(1, _builds["Maps/Plain"]);
        Assert.Equal(1, _builds["Collider/MapA"]);
        Assert.Equal(99, KVGame.session["HoldingCount"].GetInt());
    }

    [Fact]
    public void Two_maps_sharing_a_resource_reuse_its_object_and_keep_the_pools_but_take_the_new_paths_and_collider()
    {
        MapGenerator.SetMap("MapA");
        var shown = MapGenerator.map;
        var firstCollider = MapGenerator.col;
        _bed.Runtime.Templates.Register("Effects/Spark", _ => { });
        // Ended at once, the effect goes back to its pool; the pooled count then shows whether a
        // map change empties the pools.
        KVEffect.MakeEffect("Effects/Spark", KVEntity.Empty, _bed.World, Vector3.Zero, Quaternion.Identity, Vector3.One)!.EndEffect();
        Assert.Equal(1, KVEffect.PooledCount("Effects/Spark"));

        MapGenerator.SetMap("MapB");

        Assert.Same(shown, MapGenerator.map);
        Assert.Equal(1, _builds["Maps/Plain"]);
        Assert.Equal(["PathBoss"], _bed.World.PathNames);
        Assert.Equal(8, _bed.World.cellSize);
        Assert.NotSame(firstCollider, MapGenerator.col);
        Assert.False(firstCollider!.ActiveSelf);
        Assert.Equal(2, Triggers().Count);
        Assert.Equal(["MapA", "MapB"], MapGenerator.colliders.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(1, KVEffect.PooledCount("Effects/Spark"));
        MapGenerator.SetMap("MapC");
        Assert.Equal(0, KVEffect.PooledCount("Effects/Spark"));
    }

    [Fact]
    public void Another_resource_destroys_the_old_map_object_and_coming_back_to_a_map_reuses_its_collider()
    {
        MapGenerator.SetMap("MapA");
        var plain = MapGenerator.map!;

        MapGenerator.SetMap("MapC");
        _bed.Step();
        Assert.True(plain.IsDestroyed);
        Assert.Equal(["Maps/Rocky"], MapGenerator.maps.Keys);

        MapGenerator.SetMap("MapA");
        // The cache of map objects held just the current resource, so Plain is built a second
        // time, whereas the cached collider is not.
        Assert.Equal(2, _builds["Maps/Plain"]);
        Assert.Equal(1, _builds["Collider/MapA"]);
        Assert.Equal(3, Triggers().Count);
        Assert.True(MapGenerator.col!.ActiveSelf);
    }

    [Fact]
    public void The_path_display_shows_the_path_highlight_over_a_greyed_map_and_clears_it_when_off()
    {
        MapGenerator.SetMap("MapA");
        var road = MapGenerator.sprites.Where(r => r.GameObject.Layer == Layers.Path).ToList();
        var tree = MapGenerator.sprites.Single(r => r.GameObject.Name == "Tree");
        var rock = MapGenerator.sprites.Single(r => r.GameObject.Name == "Rock");
        Assert.Equal(new Color(0, 0, 0, 0), _roadMaterial.Color);

        MapGenerator.PathMode(true);
        Assert.Equal(new Color(1, 1, 1, 1), _roadMaterial.Color);
        Assert.All(road, r => Assert.Same(_roadMaterial, r.DrawnMaterial(0)));
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 0.8f), tree.SharedMaterial!.Color);
        // Rock was given no shared material to read, so the colour is taken from the material it
        // is drawn with.
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 0.8f), rock.DrawnMaterial(0)!.Color);

        MapGenerator.PathMode(false);
        Assert.Equal(new Color(0, 0, 0, 0), _roadMaterial.Color);
        // Off means plain white, not a return to the green the template gave the tree.
        Assert.Equal(Color.White, tree.SharedMaterial.Color);
        Assert.Equal(Color.White, rock.DrawnMaterial(0)!.Color);
    }

    [Fact]
    public void A_map_built_while_placing_heroes_shows_the_path_highlight()
    {
        // Set before the map is built: SetMap has to read the flag itself, as PathMode is not
        // called here.
        KVGame.session["DeployMode"]["On"] = true;
        MapGenerator.SetMap("MapA");
        Assert.Equal(new Color(1, 1, 1, 1), _roadMaterial.Color);
    }

    [Fact]
    public void A_boss_stage_of_the_normal_game_plays_the_boss_music()
    {
        KVGame.session["PlayMode"] = Glenspire.Framework.Boot.KVSystem.GetEntity("PlayMode", "NormalGame").Clone();
        KVGame.session["Stage"]["Boss"] = true;

        MapGenerator.SetMap("MapA");

        // The boss music takes the place of the map's own, which is not loaded at all.
        Assert.Equal(["Sound/BGM/Boss"], _audio.Loads);
    }

    [Fact]
    public void A_missing_map_resource_stops_the_building_after_the_session_map_and_keeps_the_old_paths()
    {
        MapGenerator.SetMap("MapA");
        using var log = new LogCapture();

        MapGenerator.SetMap("MapLost");

        // The session map is replaced before the resource is looked up, and the paths after it, so
        // a failure leaves the new id beside the old paths. The old map object is already out of
        // the cache.
        Assert.Equal("MapLost", KVGame.session["Map"]["MapID"].ToString());
        Assert.Equal(["Path", "Path2"], _bed.World.PathNames);
        Assert.Empty(MapGenerator.maps);
        Assert.Contains(log.Errors, e => e.Contains("Maps/Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void Clearing_the_map_hides_it_and_forgets_the_session_map_so_the_same_id_builds_again()
    {
        MapGenerator.SetMap("MapA");
        var shown = MapGenerator.map!;

        // Forgetting the session's map is what lets the same id through again; otherwise SetMap
        // would build nothing, as with a repeated id. The hidden object is then shown again
        // without a second build.
        MapGenerator.ClearMap();
        Assert.False(KVGame.session["Map"]);
        Assert.False(shown.ActiveSelf);
        Assert.False(MapGenerator.col!.ActiveSelf);

        MapGenerator.SetMap("MapA");
        Assert.True(shown.ActiveSelf);
        Assert.Equal("MapA", KVGame.session["Map"]["MapID"].ToString());
        Assert.Equal(1, _builds["Maps/Plain"]);
    }

    [Fact]
    public void A_ground_collider_covers_the_cells_of_the_paths_bounds_and_reaches_twenty_cells_beyond()
    {
        var row = JsonLoader.Parse("""
            { "MapID": "Ground", "Path": { "1": { "X": 0, "Y": 3, "Z": 0 }, "2": { "X": 20, "Y": 7, "Z": 10 } } }
            """)!;
        // SetMapCollider is called without SetMap, so the world's cell size and path have to be
        // set by hand. Ground has no collider template, so the boxes come from the path.
        _bed.World.cellSize = 10;
        _bed.World.MakePath(row["Path"]);

        var ground = MapGenerator.SetMapCollider(row);

        var boxes = ground.Children.Select(c => (c.Transform.Position, c.GetComponent<BoxCollider>()!.Size)).ToList();
        // X from 0 to 20 gives three cells and Z from 0 to 10 gives two; one wide strip on either
        // side makes it 5 by 4, or 20.
        Assert.Equal(20, boxes.Count);
        Assert.All(ground.Children, c => Assert.Equal(Layers.Ground, c.Layer));
        Assert.Contains((new Vector3(0, 3, 0), new Vector3(10, 50, 10)), boxes);
        Assert.Contains((new Vector3(20, 7, 10), new Vector3(10, 50, 10)), boxes);
        // 210 wide around -110 runs from -215 to -5, where the first cell begins, so there is no
        // gap.
        Assert.Contains((new Vector3(-110, 3, 0), new Vector3(210, 50, 10)), boxes);
        Assert.Contains((new Vector3(130, 7, 120), new Vector3(210, 50, 210)), boxes);
        // The centre lies half the height of 50 below the origin, so the box's top is at the
        // path's own height.
        Assert.Equal(new Vector3(0, -25, 0), ground.Children[0].GetComponent<BoxCollider>()!.Center);
    }

    [Fact]
    public void A_weather_effect_replaces_the_last_and_goes_when_cleared()
    {
        _bed.Runtime.Templates.Register("MapEffects/Rain", _ => { });
        MapEffectGenerator.GenerateMapEffect(JsonLoader.Parse("""{ "Effect": "MapEffects/Rain" }""")!);
        var rain = MapEffectGenerator.effect!;

        // An empty row clears the effect; rain was kept in a local because the field becomes null.
        MapEffectGenerator.GenerateMapEffect(KVEntity.Empty);
        _bed.Step();

        Assert.True(rain.IsDestroyed);
        Assert.Null(MapEffectGenerator.effect);
    }
}
