/*
 * Tests how Spreader moves its unit's dest away from a unit it overlaps. Each test places two
 * units, steps one frame and reads dest; the neighbour doesn't carry the component and so stays
 * put.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class SpreaderTests : IDisposable
{
    private readonly FactoryFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Unit At(Vector3 position, string json, bool spreads)
    {
        var unit = spreads ? _f.StartUnit(json, typeof(Spreader)) : _f.StartUnit(json);
        unit.position = position;
        return unit;
    }

    /// <summary>
    /// The distance aimed for is half the sum of the radii: 4 - (10 + 10) / 2 = -6, and 4 - (10 +
    /// 2) / 2 = -2. A heavier neighbour or a missile pushes nothing.
    /// </summary>
    [Theory]
    [InlineData("""{ "Radius": 10 }""", -6)]
    [InlineData("""{ "Radius": 10, "Weight": 5 }""", 0)]
    [InlineData("""{ "Radius": 10, "Type": "Missile" }""", 0)]
    [InlineData("""{ "Radius": 2 }""", -2)]
    public void ASpreaderIsPushedOutOfOverlapsWithLighterUnitsOnly(string other, float expectedX)
    {
        var spreader = At(Vector3.Zero, """{ "Radius": 10, "Weight": 1 }""", spreads: true);
        var neighbour = At(new Vector3(4, 0, 0), other, spreads: false);

        _f.Bed.Step();

        Assert.Equal(expectedX, spreader.dest.X, 4);
        Assert.Equal(new Vector3(4, 0, 0), neighbour.dest);
    }

    /// <summary>
    /// With no offset to push along, the two queued numbers give the direction and the unit moves
    /// the full 10; a direction of 0, 0 leaves it in place.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, -10, 0)]
    [InlineData(0, -1, 0, -10)]
    [InlineData(0, 0, 0, 0)]
    public void UnitsOnOneSpotPartAlongARandomDirection(int dx, int dz, float x, float z)
    {
        var spreader = At(Vector3.Zero, """{ "Radius": 10 }""", spreads: true);
        At(Vector3.Zero, """{ "Radius": 10 }""", spreads: false);
        BattleRandom.Source = new QueuedRandom(dx, dz);

        _f.Bed.Step();

        Assert.Equal(new Vector3(x, 0, z), spreader.dest);
    }

    [Fact]
    public void NothingSpreadsInTheClanRaid()
    {
        // The same gap and radii give -6 outside this mode.
        KVGame.session["PlayMode"]["Mode"] = "ClanRaid";
        var spreader = At(Vector3.Zero, """{ "Radius": 10 }""", spreads: true);
        At(new Vector3(4, 0, 0), """{ "Radius": 10 }""", spreads: false);

        _f.Bed.Step();

        Assert.Equal(Vector3.Zero, spreader.dest);
    }
}
