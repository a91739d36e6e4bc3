/*
 * Follows a surprise box from its drop to its blast on a straight path. The bed's JSON gives the
 * Puppet a view range of 10, a blast range of 15 and a wait of 0.5, and the constructor lays the
 * path before any box can land on it. Each test drops a box through the Puppet's SurpriseBox
 * event, places monsters by their distance from it, and steps the world through sighting, wait and
 * blast. The boxes still standing are counted in the game session, and the blast is read from the
 * monsters' buffs and defence type.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Heroes.Puppet;

/// <summary>The surprise box on the path: its snap, its count from the first sighting, the blast's stun, fear and defence type.</summary>
public sealed class SurpriseBoxTests : IDisposable
{
    private readonly PuppetBed _p = new("""
        { "RelicRangeBuffRangeValue": 15, "SupriseBoxViewRangeValue": 10, "SurpriseBoxWaitTime": 0.5, "ObstacleName": "SurpriseBox",
          "SurpriseBoxStunDurationValue": 1, "SurpriseBoxFearDurationValue": 2, "ATKType": "Ranged" }
        """);

    /// <summary>
    /// 21 points, 10 apart, from x = 0 to x = 200 along z = 50. Distances along the path are
    /// therefore plain differences in x.
    /// </summary>
    public SurpriseBoxTests() =>
        _p.Bed.World.MakePath("Path1", Enumerable.Range(0, 21).Select(i => new Vector3(10 * i, 0, 50)).ToArray());

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// The session entry may be missing or hold a plain value; both read as no box. Only an
    /// existing entry with children is counted.
    /// </summary>
    private static int Standing => KVGame.session["SurpriseBox"] is { IsValue: false } boxes && boxes.IsExist() ? boxes.Count() : 0;

    /// <summary>
    /// The Puppet stands at z = 20, off the path, so the box has to find its own place on it, at
    /// (30, 0, 50). The newest obstacle is the last one with the tag, which lets a test drop a
    /// second box.
    /// </summary>
    private Unit Drop()
    {
        _p.Puppet.position = new Vector3(30, 0, 20);
        _p.Puppet.Event("SurpriseBox", HeroBed.Json("""{ "BuffIcon": "Sprites/Icons/Relics/buff_puppet" }"""));
        return _p.Bed.World.ByTag("Obstacle").Last();
    }

    [Fact]
    public void TheBoxLandsOnThePathAndCountsFromTheFirstSightingThenStunsFrightensAndRetypes()
    {
        var box = Drop();
        Assert.Equal(1, Standing);
        Assert.Equal(new Vector3(30, 0, 50), box.position);
        // Pushed off the path, the box returns at the next step to (30, 0, 50), not to (31, 0,
        // 50), the point of the path straight beside it.
        box.position = new Vector3(31, 0, 58);
        _p.Step();
        Assert.Equal(new Vector3(30, 0, 50), box.position);
        // At 50 and 18 from the box, both monsters are outside the view range of 10, so three
        // steps pass without the wait starting.
        var monster = _p.Monster("Heavy", new Vector3(80, 0, 50));
        var outside = _p.Monster("Heavy", new Vector3(48, 0, 50));

        _p.Step(3);
        Assert.False(box.entity.IsExistChild("Waiting"));

        // Sighted within 10: the count runs on even though the monster walks out of sight again.
        monster.position = new Vector3(38, 0, 50);
        _p.Step();
        Assert.True(box.entity.IsExistChild("Waiting"));
        // At 12 from the box the monster is out of sight but within the blast range of 15, so it
        // is still hit. The other monster, at 18, is spared.
        monster.position = new Vector3(42, 0, 50);
        _p.Step(3);
        Assert.Equal(1, Standing);
        _p.Step();
        Assert.Equal(0, Standing);
        Assert.False(box.HasEntity && box.world is not null);

        Assert.True(Units.HasBuff(monster, "SurprisesBoxBuff"));
        Assert.False(Units.HasBuff(outside, "SurprisesBoxBuff"));
        // The blast gives the defence type that the Puppet's attack type beats, Ranged to Light,
        // and keeps the former type beside it for the way back.
        Assert.Equal("Light", monster.entity["DefenseType"].ToString());
        Assert.Equal("Heavy", monster.entity["OldDefenseType"].ToString());
        Assert.True(Units.HasBuff(monster, "SurpriseBoxStun"));
        Assert.False(Units.HasBuff(monster, "SurpriseBoxFear"));
        // Fear waits for the stun: 11 steps outlast the stun of 1, then fear starts and
        // FearDuration is removed from the buff, so it starts only once.
        _p.Step(11);
        Assert.True(Units.HasBuff(monster, "SurpriseBoxFear"));
        Assert.False(Units.Buff(monster, "SurprisesBoxBuff").IsExistChild("FearDuration"));

        monster.RemoveBuff("SurprisesBoxBuff");
        _p.Step();
        Assert.Equal("Heavy", monster.entity["DefenseType"].ToString());
        Assert.False(monster.entity.IsExistChild("OldDefenseType"));
    }

    [Fact]
    public void WithNoWaitTheBoxOpensTheFrameAfterTheSighting()
    {
        // Even with a wait of zero, sighting and opening take separate steps: the first only sets
        // Waiting, the second opens the box.
        _p.Puppet.entity["SurpriseBoxWaitTime"] = 0;
        var box = Drop();
        _p.Monster("Medium", new Vector3(35, 0, 50));

        _p.Step();
        Assert.Equal(1, Standing);
        Assert.True(box.entity.IsExistChild("Waiting"));
        _p.Step();
        Assert.Equal(0, Standing);
    }

    [Fact]
    public void ASecondBlastRestartsTheBuffKeepingTheMonstersOwnTypeToRestore()
    {
        var monster = _p.Monster("Heavy", new Vector3(32, 0, 50));
        _p.Puppet.entity["SurpriseBoxWaitTime"] = 0;
        Drop();
        _p.Step(2);
        Assert.Equal("Light", monster.entity["DefenseType"].ToString());

        // The second box now makes the monster Medium. The stored type must stay Heavy: if the
        // blast saved the current type again, Light would be restored at the end.
        _p.Puppet.entity["ATKType"] = "Melee";
        Drop();
        _p.Step(2);
        Assert.Equal("Medium", monster.entity["DefenseType"].ToString());
        Assert.Equal("Heavy", monster.entity["OldDefenseType"].ToString());
        // FearDuration is back on the buff, so the second blast has started the sequence of stun
        // and fear from the beginning.
        Assert.True(Units.Buff(monster, "SurprisesBoxBuff").IsExistChild("FearDuration"));

        monster.RemoveBuff("SurprisesBoxBuff");
        _p.Step();
        Assert.Equal("Heavy", monster.entity["DefenseType"].ToString());
    }

    [Fact]
    public void AFixedDefenceTypeIsKeptButStillStunned()
    {
        // The extra text is appended to the monster's JSON columns. The flag blocks only the
        // change of type, not the stun.
        var monster = _p.Monster("Heavy", new Vector3(32, 0, 50), """, "FixedDefenseType": true""");
        _p.Puppet.entity["SurpriseBoxWaitTime"] = 0;
        Drop();

        _p.Step(2);

        Assert.Equal("Heavy", monster.entity["DefenseType"].ToString());
        Assert.True(Units.HasBuff(monster, "SurpriseBoxStun"));
    }

    [Fact]
    public void TheBoxGoesWithoutOpeningWhenThePuppetLeaves()
    {
        var box = Drop();
        var monster = _p.Monster("Heavy", new Vector3(32, 0, 50));
        // The monster is 2 away, so this step sights it and starts the wait. With the Puppet gone,
        // the next step removes the box instead of letting the count reach a blast.
        _p.Step();
        _p.Bed.World.RemoveUnit(_p.Puppet);

        _p.Step();

        Assert.Equal(0, Standing);
        Assert.False(Units.HasBuff(monster, "SurprisesBoxBuff"));
        Assert.Equal("Heavy", monster.entity["DefenseType"].ToString());
    }
}
