/*
 * Boots a game on the shipped content and checks its rows against each other and against the
 * resource files on disk. The constructor finds the content folder, points the runtime's assets at
 * it and boots; after that the tests read rows through KVSystem and Rows, and DistanceToPath does
 * the road geometry. The map tests tie three sources together: the Maps rows, the JSON art with
 * its pads, and the collider and sound files. One test goes further and builds the first stage's
 * map through MapGenerator. Several loops start with a check that there are rows at all, because a
 * loop over none would pass.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Geometry;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Play.Field;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Play;

/// <summary>Checks over the shipped play data: play modes, maps and their resources, themes, stages and difficulties.</summary>
public sealed class PlayDataTests : IDisposable
{
    /// <summary>Half a road's width and half a holding pad's: a holding nearer a path than this would stand on the road.</summary>
    private const float RoadClearance = 17f + 15f;

    private readonly UnitTestBed _bed = new();
    private readonly ContentFolders _content;

    /// <summary>
    /// The asset source is set before Boot, so resources read from boot onward come from the
    /// located folder. xUnit makes a new instance for each test, so each test boots its own game
    /// and Dispose ends it.
    /// </summary>
    public PlayDataTests()
    {
        _content = ContentFolders.Locate(AppContext.BaseDirectory)!;
        _bed.Runtime.Assets = new FolderTextAssetSource(_content);
        _bed.Game.Boot(ShippedData.Boot);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Keeps the children that are rows and drops plain values stored directly under the space,
    /// which have no fields to check.
    /// </summary>
    private static IEnumerable<KVEntity> Rows(string space) => KVSystem.GetEntities(space).Where(r => !r.IsValue);

    /// <summary>
    /// Matches by a case-sensitive part of the ID, so a map may have further paths beside the one
    /// named exactly "Path", and they are held to the same rules.
    /// </summary>
    private static IEnumerable<KVEntity> Paths(KVEntity map) =>
        map.Where(c => c.ID!.Contains("Path", StringComparison.Ordinal));

    [Fact]
    public void Every_play_mode_row_names_its_own_mode_and_its_sub_modes()
    {
        Assert.NotEmpty(Rows("PlayMode"));
        foreach (var row in Rows("PlayMode"))
        {
            Assert.Equal(row.ID, row["Mode"].ToString());
            Assert.All(row["SubModes"], name => Assert.False(string.IsNullOrEmpty(name.ToString()), $"{row.ID}: an empty sub-mode"));
        }
    }

    [Fact]
    public void Every_map_has_numbered_holdings_off_its_roads_paths_with_their_run_in_and_its_music()
    {
        Assert.NotEmpty(Rows("Maps"));
        foreach (var map in Rows("Maps"))
        {
            // IDs must run "1", "2", "3" in stored order: a gap, a swap or a zero-padded "01"
            // fails the comparison.
            var holdings = map["Holdings"].ToList();
            Assert.True(holdings.Count > 0, $"{map.ID}: no holdings");
            Assert.Equal(Enumerable.Range(1, holdings.Count).Select(i => i.ToString(CultureInfo.InvariantCulture)), holdings.Select(h => h.ID));
            Assert.True(map["CellSize"].GetInt() > 0, $"{map.ID}: no cell size");
            Assert.Contains(Paths(map), p => p.ID == "Path");
            foreach (var path in Paths(map))
            {
                // Monsters run in to their fourth point before they walk.
                Assert.True(path.Count() >= 4, $"{map.ID}.{path.ID}: fewer than 4 points");
                Assert.All(path, p => Assert.True(p.IsExistChild("X") && p.IsExistChild("Y") && p.IsExistChild("Z"), $"{map.ID}.{path.ID}.{p.ID}"));
                foreach (var holding in holdings)
                {
                    // The height is ignored here. A gap of exactly 32, which is 17 + 15, still
                    // passes.
                    var gap = DistanceToPath(KVVectorMath.ExtractEntityXYZ(holding), path);
                    Assert.True(gap >= RoadClearance, $"{map.ID}: holding {holding.ID} stands {gap:0.#} from {path.ID}");
                }
            }
            Assert.True(File.Exists(Path.Combine(_content.Resources, "Sound", map["BGM"] + ".wav")), $"{map.ID}: no music {map["BGM"]}");
        }
        Assert.True(File.Exists(Path.Combine(_content.Resources, "Sound", KVSystem.GetEntity("Sounds", "BossStage")["Resource"] + ".wav")));
    }

    [Fact]
    public void Every_map_resource_builds_with_a_pad_under_each_holding_and_its_collider_exists()
    {
        foreach (var map in Rows("Maps"))
        {
            var resource = map["Resource"].ToString();
            Assert.True(_bed.Runtime.Assets.TryRead(resource, out var art), $"{map.ID}: no resource {resource}");
            using var doc = JsonDocument.Parse(art!);
            // Single throws if the art has no part named "Pads" or has two. Elements 0 and 2 of
            // "at" are X and Z, so pads and holdings are compared on the ground plane.
            var pads = doc.RootElement.GetProperty("parts").EnumerateArray().Single(p => p.GetProperty("name").GetString() == "Pads")
                .GetProperty("boxes").EnumerateArray().Select(b => b.GetProperty("at")).Select(a => new Vector2(a[0].GetSingle(), a[2].GetSingle())).ToList();
            foreach (var holding in map["Holdings"])
            {
                var at = new Vector2(holding["X"], holding["Z"]);
                // Half a unit of tolerance absorbs rounding in the art, but a holding moved in the
                // row without rebuilding the art fails.
                Assert.True(pads.Any(p => Vector2.Distance(p, at) < 0.5f), $"{map.ID}: no pad under holding {holding.ID}: run tools/make_maps.py");
            }
            Assert.True(_bed.Runtime.Assets.TryRead(MapGenerator.ColliderPrefix + map.ID, out _), $"{map.ID}: no collider resource");
        }
    }

    [Fact]
    public void The_first_stages_map_builds_with_its_path_highlight_on_a_material_of_its_own()
    {
        // Picks the theme whose inclusive stage range contains stage 1, and the lowest Order if
        // several do. First throws when no theme covers that stage.
        var first = Rows("StageThemes").Where(t => t["StartStage"].GetInt() <= 1 && 1 <= t["EndStage"].GetInt())
            .OrderBy(t => t["Order"].GetDouble()).First()["Map"].ToString();
        MapGenerator.InitMapGenerator();

        MapGenerator.SetMap(first);

        Assert.Equal(first, Glenspire.Framework.Session.KVGame.session["Map"]["MapID"].ToString());
        // The highlight is told apart by its layer. Its drawn material must have alpha 0 while the
        // other sprites keep alpha 1, which could not hold if they shared one material.
        var highlight = MapGenerator.sprites.Where(r => r.GameObject.Layer == Layers.Path).ToList();
        var others = MapGenerator.sprites.Where(r => r.GameObject.Layer != Layers.Path).ToList();
        Assert.NotEmpty(highlight);
        Assert.NotEmpty(others);
        Assert.All(highlight, r => Assert.Equal(0f, r.DrawnMaterial(0)!.Color.A));
        Assert.All(others, r => Assert.Equal(1f, r.DrawnMaterial(0)!.Color.A));
        // The comparison is ordered: the world must list the path names as the map row stores
        // them.
        Assert.Equal(Paths(KVSystem.GetEntity("Maps", first)).Select(p => p.ID), _bed.World.PathNames);
    }

    [Fact]
    public void Every_theme_names_a_map_and_the_stage_and_difficulty_rows_the_rules_read_are_there()
    {
        // A KVEntity converts to bool here, so a name that leads to no row fails the assertion.
        foreach (var theme in Rows("StageThemes"))
            Assert.True(KVSystem.GetEntity("Maps", theme["Map"].ToString()), $"{theme.ID}: no map {theme["Map"]}");
        Assert.True(KVSystem.GetEntity("StageThemes", "Theme16"));
        Assert.True(KVSystem.GetEntity("Maps", "MapDevilCastle"));
        // The number is padded to four digits, so the loop reads Stage0001 to Stage0100, both
        // included.
        for (var i = 1; i <= 100; i++)
            Assert.True(KVSystem.GetEntity("Stages", $"Stage{i:0000}")["FirstWaveCost"].GetInt() > 0, $"Stage{i:0000}");
        Assert.True(KVSystem.GetEntity("StageDifficults", "Difficult01")["Difficult"].GetInt() > 0);
        Assert.True(KVSystem.GetEntity("StageDifficults", "Difficult02")["Difficult"].GetInt() > 0);
    }

    [Fact]
    public void The_global_values_of_the_stage_rules_are_set_and_their_divisors_are_not_zero()
    {
        foreach (var id in new[] { "ForwardStageByTimeRate", "CPPerStage", "TPPerStage", "MaxStage", "HardModeStartStage", "GoldPower",
            "WaveBaseCost", "StageClearBonus", "NormalToHugeNumber", "SaveTimeInterval", "DailyRelicStone" })
            Assert.True(KVSystem.GetGV(id).GetDouble() > 0, id);
        Assert.True(KVSystem.GetEntity("RelicRequire", "1")["Require"].GetInt() > 0);
        Assert.True(KVSystem.GetEntity("GearRequire", "Common")["1"]["Require"].GetInt() > 0);
    }

    /// <summary>
    /// Shortest ground distance from a point to the polyline. Each segment is projected onto with t
    /// held between 0 and 1, so a point past an end measures to that end: from (120, 0) to the
    /// segment (0, 0)-(100, 0), t is 1.2, held to 1, and the distance is 20. With fewer than two
    /// points the result stays float.MaxValue, which would pass a clearance check, so the caller
    /// first asserts at least four.
    /// </summary>
    private static float DistanceToPath(Vector3 at, KVEntity path)
    {
        var points = path.Select(KVVectorMath.ExtractEntityXYZ).Select(p => new Vector2(p.X, p.Z)).ToList();
        var q = new Vector2(at.X, at.Z);
        var best = float.MaxValue;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            // Two equal points in a row make a segment of length zero; t is then 0, which avoids
            // dividing 0 by 0 and measures to the point itself.
            var t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0, 1);
            best = Math.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }
}
