/*
 * Follows the totem ring frame by frame through the ShamanBed. A ring of n places puts place i at
 * i × 360 / n degrees, 30 units from the Shaman, and the tests compare those offsets after each
 * change. Changes to keys and kills take effect only at the next Step, so each one is followed by
 * a step before the check.
 */
using System.Numerics;

namespace Glenspire.Tests.Heroes.Shaman;

/// <summary>The Shaman's totem ring: the starting totems, totems from nearby kills, moves on a count change and leaving with the Shaman's holding.</summary>
public sealed class TotemTests : IDisposable
{
    /// <summary>
    /// Four places, two of them filled at the start, and two kills for each further totem.
    /// </summary>
    private readonly ShamanBed _s = new("""{ "TotemCountValue": 4, "StartTotemCountValue": 2, "KillCountMaxValue": 2 }""");

    public void Dispose() => _s.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, was {actual}");

    [Fact]
    public void TwoStartingTotemsStandAtAQuarterAndAHalfTurnAndKillsAddTheLastTwoPlaces()
    {
        _s.Step();

        var ring = _s.Totems();
        Assert.Equal([1, 2], ring.Keys);
        // With x = 30 sin and z = 30 cos, place 1 at 90 degrees is (30, 0, 0) and place 2 at 180
        // degrees is (0, 0, -30).
        Near(new Vector3(30, 0, 0), ring[1]);
        Near(new Vector3(0, 0, -30), ring[2]);
        Assert.Equal(2, _s.Registered);

        _s.Kill();
        _s.Step();
        Assert.Equal(2, _s.Totems().Count);
        Assert.Equal(1, _s.Shaman.entity["KillCount"].GetInt());

        // The second kill reaches KillCountMaxValue, fills place 3 and sets the count back to 0.
        _s.Kill();
        _s.Step();
        Near(new Vector3(-30, 0, 0), _s.Totems()[3]);
        Assert.Equal(0, _s.Shaman.entity["KillCount"].GetInt());

        _s.Kill(2);
        _s.Step();
        Near(new Vector3(0, 0, 30), _s.Totems()[4]);

        // The ring is full: kills are not counted.
        _s.Kill(3);
        _s.Step();
        Assert.Equal(4, _s.Totems().Count);
        Assert.Equal(0, _s.Shaman.entity["KillCount"].GetInt());
    }

    [Fact]
    public void NoTotemRisesWhileTheShamanWalksToItsHoldingAndTheyRiseOnceItArrives()
    {
        _s.Shaman.entity["OldHolding"] = "H0";
        _s.Step(3);
        Assert.Empty(_s.Totems());

        _s.Shaman.entity["OldHolding"] = "H1";
        _s.Step();
        Assert.Equal(2, _s.Totems().Count);
    }

    [Fact]
    public void ARisingCountMovesTheStandingTotemsAndAFallingOneKeepsThemWithoutNewOnes()
    {
        _s.Step();
        // Eight places halve the angle to 45 degrees, so place 1 moves to about (21.2, 0, 21.2)
        // and place 2 takes the spot place 1 had.
        _s.Shaman.entity["TotemCountValue"] = 8;
        _s.Step();
        var ring = _s.Totems();
        Near(new Vector3(30 * MathF.Sin(MathF.PI / 4), 0, 30 * MathF.Cos(MathF.PI / 4)), ring[1]);
        Near(new Vector3(30, 0, 0), ring[2]);

        // The new count of 1 is below the two standing totems: neither is removed, and the kills
        // are not counted, as with a full ring.
        _s.Shaman.entity["TotemCountValue"] = 1;
        _s.Kill(4);
        _s.Step(2);
        Assert.Equal([1, 2], _s.Totems().Keys);
        Assert.Equal(0, _s.Shaman.entity["KillCount"].GetInt());
    }

    [Theory]
    [InlineData("holding")]
    [InlineData("count")]
    [InlineData("gone")]
    public void EveryTotemLeavesWhenTheShamanMovesLosesItsCountOrLeaves(string change)
    {
        _s.Step();
        Assert.Equal(2, _s.Registered);

        switch (change)
        {
            case "holding":
                _s.Shaman.entity["Holding"] = "H2";
                _s.Shaman.entity["OldHolding"] = "H1";
                break;
            case "count":
                // The count is switched off with false, not lowered, and that clears the ring
                // where a fall to 1 did not.
                _s.Shaman.entity["TotemCountValue"] = false;
                break;
            default:
                _s.World.RemoveUnit(_s.Shaman);
                break;
        }
        _s.Step();

        Assert.Empty(_s.Totems());
        Assert.Equal(0, _s.Registered);
    }

    [Fact]
    public void AfterAMapChangeTheTotemsFollowTheShaman()
    {
        _s.Step();
        Glenspire.Framework.Session.KVGame.session["Map"]["MapID"] = "Map2";
        // Offsets are measured from the Shaman, so a totem left behind would show: place 1 would
        // read (-70, 0, -50) instead of (30, 0, 0).
        _s.Shaman.position = new Vector3(100, 0, 50);
        _s.Step();

        Near(new Vector3(30, 0, 0), _s.Totems()[1]);
        Near(new Vector3(0, 0, -30), _s.Totems()[2]);
    }
}
