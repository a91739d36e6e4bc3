/*
 * Checks two placement helpers: LineEffect, which stretches a shown effect between two points, and
 * PathAnchor, which puts a unit a given distance back from the end of a path. The line tests call
 * Show, Stretch and End and read the effect's transform. The anchor tests call Map first, because
 * PlaceForHolding picks the path from "HoldingPaths" by the session map's ID and the owner's
 * holding. An anchor remembers the map and path it last used, so the tests move the unit by hand
 * and call again to see whether it is put back.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes;

namespace Glenspire.Tests.Heroes.Shared;

/// <summary>The stretched line between two units, and units placed back from the end of a path.</summary>
public sealed class LineAndAnchorTests : IDisposable
{
    /// <summary>
    /// Only "MapA" gives holding "3" a path of its own; "MapB" has just the base path, and "MapC",
    /// used by the last test, has no entry.
    /// </summary>
    private const string Data = """
        {
          "HoldingPaths": {
            "MapA": { "Base": "Path", "3": "Path2" },
            "MapB": { "Base": "Path" }
          }
        }
        """;

    /// <summary>
    /// Half-second frames, so four steps make two seconds and outlast the effect of 1.5 s.
    /// </summary>
    private readonly HeroBed _bed = new(Data, frameTime: 0.5f);

    public LineAndAnchorTests()
    {
        // The template does nothing; it only has to be known by name, or Show would fail as it
        // does for an unknown effect.
        _bed.Attack.Bed.Runtime.Templates.Register("Effects/TestLine", _ => { });
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void ALineSitsMidwayFacesItsFarEndAndIsScaledByWidthAndLength()
    {
        var line = new LineEffect();
        Assert.True(line.Show("Effects/TestLine", HeroBed.Json("""{ "Priority": "High" }"""), _bed.World));
        // Until the first Stretch gives it two ends, a shown line waits at the hidden position.
        Assert.Equal(LineEffect.Hidden, line.Effect!.Transform.Position);

        line.Stretch(new Vector3(10, 0, 0), new Vector3(10, 0, 40), 30);

        var t = line.Effect.Transform;
        AssertNear(new Vector3(10, 0, 20), t.Position);
        AssertNear(Vector3.UnitZ, t.Forward);
        // The width of 30 goes into X and Y, the distance of 40 between the ends into Z.
        Assert.Equal(new Vector3(30, 30, 40), t.LocalScale);

        // Ends that meet keep the direction the line had.
        line.Stretch(new Vector3(5, 0, 5), new Vector3(5, 0, 5.000001f), 15);
        AssertNear(Vector3.UnitZ, t.Forward);
        AssertNear(new Vector3(5, 0, 5), t.Position);
        Assert.Equal(15, t.LocalScale.X);
        // The length still follows the real distance of about 0.000001, even though the direction
        // is kept.
        Assert.True(t.LocalScale.Z < 1e-5f);

        // The last argument replaces the measured length: the ends are 3 apart, but the Z scale
        // becomes 99.
        line.Stretch(Vector3.Zero, new Vector3(-3, 0, 0), 15, 99);
        AssertNear(-Vector3.UnitX, t.Forward);
        Assert.Equal(99, t.LocalScale.Z);
    }

    [Fact]
    public void AnEndedLineIsMadeAgainByTheNextShow()
    {
        var line = new LineEffect();
        line.Show("Effects/TestLine", HeroBed.Json("""{ "Priority": "High", "Duration": 1.5 }"""), _bed.World);
        var first = line.Effect;
        // Showing a line that is still live succeeds and keeps the same effect instead of making a
        // second one.
        Assert.True(line.Show("Effects/TestLine", KVEntity.Empty, _bed.World));
        Assert.Same(first, line.Effect);

        _bed.Step(4);
        Assert.False(line.IsLive);
        // Stretching a line whose effect has ended must pass quietly, as a caller may do so before
        // its next Show.
        line.Stretch(Vector3.Zero, Vector3.One, 30);

        Assert.True(line.Show("Effects/TestLine", HeroBed.Json("""{ "Priority": "High" }"""), _bed.World));
        Assert.True(line.IsLive);
        line.End();
        Assert.False(line.IsLive);
        // Ending twice must not throw.
        line.End();
    }

    [Fact]
    public void AnUnknownEffectLeavesNoLine()
    {
        var line = new LineEffect();
        // The error has to be announced to the log before Show causes it.
        _bed.Attack.Bed.Game.Log.ExpectErrorStartingWith("Effect template not found");
        Assert.False(line.Show("Effects/NoSuchLine", KVEntity.Empty, _bed.World));
        line.Stretch(Vector3.Zero, Vector3.One, 30);
        line.End();
    }

    /// <summary>
    /// Makes the session's map under the given ID and builds its paths. "Path" runs 300 along X, so
    /// 150 back from its end is X 150; "Path2" runs along Z from 50 to 250, so 150 back is Z 100.
    /// The ID filter keeps the "MapID" key from being built as a path.
    /// </summary>
    private void Map(string mapID)
    {
        var map = HeroBed.Json("""
            {
              "Path": { "1": { "X": 0, "Z": 0 }, "2": { "X": 100, "Z": 0 }, "3": { "X": 300, "Z": 0 } },
              "Path2": { "1": { "X": 0, "Z": 50 }, "2": { "X": 0, "Z": 250 } }
            }
            """);
        map["MapID"] = mapID;
        KVGame.session["Map"] = map;
        foreach (var child in map)
        {
            if (child.ID!.Contains("Path", StringComparison.Ordinal))
                _bed.World.MakePath(child);
        }
    }

    [Theory]
    // The holding's own path, then the map's "Base" for any other holding or without one.
    [InlineData("3", "Path2", 0, 100)]
    [InlineData("5", "Path", 150, 0)]
    [InlineData("", "Path", 150, 0)]
    public void AnAnchoredUnitStandsTheDistanceBackFromTheEndOfItsHoldingsPath(string holding, string path, float x, float z)
    {
        Map("MapA");
        // The owner stands far from both paths, so a result taken from its position would show.
        var owner = _bed.Hero("Owner", holding.Length > 0 ? $$"""{ "Holding": "{{holding}}" }""" : "{}", new Vector3(999, 0, 999));
        var trap = _bed.Unit("Obstacle", "{}", new Vector3(7, 0, 7));
        var anchor = new PathAnchor();

        Assert.True(anchor.PlaceForHolding(trap, owner, -150));

        Assert.Equal(path, trap.entity["PathID"].ToString());
        AssertNear(new Vector3(x, 0, z), trap.position);
        Assert.Equal("MapA", anchor.MapID);
    }

    [Fact]
    public void AnAnchorPlacesAgainOnlyWhenTheMapOrThePathChanges()
    {
        Map("MapA");
        var owner = _bed.Hero("Owner", """{ "Holding": "3" }""", Vector3.Zero);
        var trap = _bed.Unit("Obstacle", "{}", Vector3.Zero);
        var anchor = new PathAnchor();
        anchor.PlaceForHolding(trap, owner, -150);

        // Moved by hand, so that a second placing on the same map and path would be noticed.
        trap.position = new Vector3(1, 0, 1);
        Assert.False(anchor.PlaceForHolding(trap, owner, -150));
        AssertNear(new Vector3(1, 0, 1), trap.position);

        // Another holding moves it at once to that holding's path.
        owner.entity["Holding"] = "4";
        // Holding "4" has no path of its own on "MapA", so the base path is used: 300 less 150 is
        // X 150.
        Assert.True(anchor.PlaceForHolding(trap, owner, -150));
        AssertNear(new Vector3(150, 0, 0), trap.position);

        // Same path, another map: placed again; a path index comes back for a unit that keeps it.
        Map("MapB");
        trap.position = Vector3.Zero;
        // 250 back from X 300 is X 50, halfway between the first point at 0 and the second at 100,
        // hence the index 0.5.
        float? index = anchor.Place(trap, "Path", -250);
        Assert.Equal(0.5f, index!.Value, 3);
        AssertNear(new Vector3(50, 0, 0), trap.position);
        Assert.Null(anchor.Place(trap, "Path", -250));

        anchor.Forget();
        // Forgetting drops the remembered map and path, so the same call that just gave null
        // places the unit again.
        Assert.NotNull(anchor.Place(trap, "Path", -250));
    }

    [Fact]
    public void AMapWithoutHoldingPathsOrWithoutThePathLeavesTheUnitWhereItIs()
    {
        Map("MapC");
        var owner = _bed.Hero("Owner", "{}", Vector3.Zero);
        var trap = _bed.Unit("Obstacle", "{}", new Vector3(7, 0, 7));
        var anchor = new PathAnchor();

        Assert.False(anchor.PlaceForHolding(trap, owner, -150));
        Assert.Null(anchor.Place(trap, "PathBoss", -150));

        AssertNear(new Vector3(7, 0, 7), trap.position);
        Assert.False(EntityRead.Has(trap.entity, "PathID"));
        // A failed placing is not remembered, so the anchor can still place the unit once a path
        // is there.
        Assert.Null(anchor.MapID);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
