/*
 * Checks the two obstacles a monster can leave behind, the Spiderweb that slows heroes and the
 * Windshield that turns shots away: when they drop, whom they reach and when they end. The test
 * runner makes a new instance for each case, so every case has its own bed, disposed after it. The
 * drop tests hit a monster and leave the rest to its skill, while the others make the obstacle
 * directly through the factory. From there a test either steps the whole bed, where time and
 * movement count, or calls the obstacle's own update once, where exact distances matter.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Tests.Play.Stages;

namespace Glenspire.Tests.Play.Monsters;

public sealed class ObstacleTests : IDisposable
{
    private readonly MonsterBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Units without an entity are skipped before "Type" is read, and the list is a snapshot that
    /// later steps don't change.
    /// </summary>
    private List<Unit> Obstacles(string type) => _bed.World.Where(u => u.HasEntity && u.entity["Type"].ToString() == type).ToList();

    /// <summary>
    /// Makes the obstacle without the chance roll of a hit. The owner has to be spawned already, as
    /// its handle and position are read here, and the obstacle knows it by handle only.
    /// </summary>
    private Unit Drop(string type, Unit owner)
    {
        var context = KVEntity.Empty;
        context["Type"] = type;
        context["Owner"] = owner.entity["Handle"];
        return UnitFactory.MakeObstacle(context, owner.position)!;
    }

    /// <summary>
    /// Each shot brings its own target hero, 400 away along Z, so the shot starts far from what it
    /// aims at.
    /// </summary>
    private Unit Shot(Vector3 at, string shootType, double speed, string context = "{}")
    {
        var target = _bed.Hero(at + new Vector3(0, 0, 400));
        return UnitFactory.MakeShootUnit(shootType, 5, speed, at, StageBed.Json(context), target);
    }

    [Fact]
    public void AboutOneHitInTenDropsTheMonstersObstacleAtItsPlaceOwnedByIt()
    {
        // The 300 hits of 1 can't use up this HP, so the monster lives through them all.
        var weaver = _bed.Spawn("Weaver", maxHP: 1_000_000);
        weaver.entity["CantMove"]["Test"] = true;

        for (int i = 0; i < 300; i++)
            MonsterBed.Hit(weaver, 1);

        var webs = Obstacles("Spiderweb");
        // One in ten of 300 hits is 30 on average with a spread of about 5, so 15 to 50 leaves
        // room for chance. No frame is stepped between the hits, so no web runs out before the
        // count.
        Assert.InRange(webs.Count, 15, 50);
        Assert.All(webs, w => Assert.Equal(weaver.entity["Handle"], w.entity["Owner"]));
        Assert.Equal(weaver.position, webs[0].position);
        Assert.Equal("STR_Chat_Web", weaver.entity["SkillChat"].ToString());
        Assert.False(weaver.entity["SkillIcon"]);
    }

    /// <summary>
    /// The lock comes either from the Paladin, who sets it on hearing the skill check in the middle
    /// of the hit, or from an entry that stands before the first hit.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALockedMonsterDropsNothing(bool byTheCheck)
    {
        if (byTheCheck)
            _bed.Paladin();
        var weaver = _bed.Spawn("Weaver", maxHP: 1_000_000);
        if (!byTheCheck)
            weaver.entity["LockSkill"]["Hero"] = true;

        for (int i = 0; i < 100; i++)
        {
            // Cleared before each hit, so that the Paladin has to lock again at every check
            // instead of the first lock covering the rest. The "Hero" entry of the other case is
            // left standing.
            weaver.entity["LockSkill"]["Paladin"] = false;
            MonsterBed.Hit(weaver, 1);
        }

        Assert.Empty(Obstacles("Spiderweb"));
    }

    [Fact]
    public void AWebSlowsEveryHeroWithin30ButTheTapHeroForFiveSecondsAlsoAfterItsMonsterDied()
    {
        var weaver = _bed.Spawn("Weaver");
        var web = Drop("Spiderweb", weaver);
        // The range includes its edge: 30 is slowed and 30.5 is not. The tapper stands well inside
        // at 5, so only its "Click" type can spare it.
        var near = _bed.Hero(web.position + new Vector3(0, 0, 30));
        var far = _bed.Hero(web.position + new Vector3(30.5f, 0, 0));
        var tapper = _bed.Hero(web.position + new Vector3(0, 0, 5), "Fighter", """{ "Type": "Click" }""");
        near.entity["CantMove"]["Test"] = true;
        // The monster goes before the first step, so all that follows is the web working without
        // its owner.
        _bed.World.RemoveUnit(weaver);

        _bed.Step();
        Assert.Equal(9, near.entity["SpeedModifyAdd"]["Spiderweb"].GetDouble());
        // The hero's speed of 10 comes down to 10 / 9, about 1.11.
        Assert.Equal(10 / 9f, near.MoveSpeedNow(), 3);
        Assert.True(near.entity["Buffs"]["Spiderweb"]["IsDebuff"]);
        Assert.False(far.entity["Buffs"]["Spiderweb"]);
        Assert.False(tapper.entity["Buffs"]["Spiderweb"]);

        // The cast cuts the fraction off: 4.8 / 0.05f falls just short of 96 and gives 95. With
        // the first step that makes 96 frames, or 4.8 seconds, and the 7 frames below bring it to
        // 5.15, past the web's five seconds.
        _bed.Step((int)(4.8 / _bed.FrameTime));
        Assert.True(near.entity["Buffs"]["Spiderweb"]);
        _bed.Step((int)(0.4 / _bed.FrameTime));
        Assert.Empty(Obstacles("Spiderweb"));
        Assert.False(near.entity["Buffs"]["Spiderweb"]);
        Assert.False(near.entity["SpeedModifyAdd"]);
    }

    [Fact]
    public void AHeroThatLeavesTheWebIsFreedOfItsSlow()
    {
        var web = Drop("Spiderweb", _bed.Spawn("Weaver"));
        var hero = _bed.Hero(web.position + new Vector3(0, 0, 20));
        _bed.Step();
        Assert.True(hero.entity["Buffs"]["Spiderweb"]);

        // Put outside the range of 30 by hand; the slow must end at the next step, not when the
        // web does.
        hero.position = web.position + new Vector3(0, 0, 40);
        _bed.Step();

        Assert.False(hero.entity["Buffs"]["Spiderweb"]);
    }

    /// <summary>
    /// Both reaches include their edge. A Parabola shot is caught up to 15 even at rest, while the
    /// reach for a Straight one depends on its speed: 20 at 300, but less than 0.5 at 0.
    /// </summary>
    [Theory]
    [InlineData("Parabola", 0, 15, true)]
    [InlineData("Parabola", 0, 15.5, false)]
    [InlineData("Straight", 300, 20, true)]
    [InlineData("Straight", 300, 20.5, false)]
    [InlineData("Straight", 0, 0.5, false)]
    public void AWindshieldTurnsAwayTheShotsWithinTheirReach(string shootType, double speed, float distance, bool deflected)
    {
        var gust = _bed.Spawn("Gust");
        gust.entity["CantMove"]["Test"] = true;
        var shield = Drop("Windshield", gust);
        var shot = Shot(shield.position + new Vector3(distance, 0, 0), shootType, speed);
        shot.entity["CantMove"]["Test"] = true;
        shot.dest = shot.position;
        var aim = shot.dest;

        // Updated directly instead of stepping the bed, so nothing else moves and the distance
        // stays as given. The aim is kept beforehand because a deflection rewrites the shot's
        // destination, 50 higher.
        shield.GetComponent<Glenspire.Play.Monsters.Windshield>()!.OnUpdate();

        Assert.Equal(deflected, (bool)shot.entity["Context"]["Missed"]);
        if (deflected)
            Assert.Equal(aim.Y + 50, shot.dest.Y);
    }

    [Fact]
    public void ABallistaShotBreaksTheWindshieldAndTheShotsAfterItInThatFrameFlyOn()
    {
        var gust = _bed.Spawn("Gust");
        gust.entity["CantMove"]["Test"] = true;
        var shield = Drop("Windshield", gust);
        // Both shots lie at the shield's place, where a plain Parabola shot would be turned away.
        // The ballista shot enters the world first, so the shield is already gone when the second
        // one's turn comes.
        var ballista = Shot(shield.position, "Parabola", 0, """{ "BallistaBreakWindShield": "True" }""");
        var after = Shot(shield.position, "Parabola", 0);

        shield.GetComponent<Glenspire.Play.Monsters.Windshield>()!.OnUpdate();

        Assert.False(shield.HasEntity);
        Assert.False(ballista.entity["Context"]["Missed"]);
        Assert.False(after.entity["Context"]["Missed"]);
    }

    [Theory]
    [InlineData("time")]
    [InlineData("owner dead")]
    [InlineData("owner locked")]
    public void AWindshieldRidesWithItsMonsterForOneSecondUntilItsMonsterIsGoneOrLocked(string end)
    {
        var gust = _bed.Spawn("Gust", path: "Long");
        var shield = Drop("Windshield", gust);
        _bed.Step(5);
        Assert.Equal(gust.position, shield.position);

        if (end == "owner dead")
            _bed.World.RemoveUnit(gust);
        if (end == "owner locked")
            gust.entity["LockSkill"]["Hero"] = true;
        if (end == "time")
        {
            // Cut to whole frames, this is 13 after the 5 above: 18 frames, or 0.9 seconds, and
            // the shield still stands. One more here and the shared step below make 20, a full
            // second.
            _bed.Step((int)(0.7 / _bed.FrameTime));
            Assert.True(shield.HasEntity);
            _bed.Step((int)(0.1 / _bed.FrameTime));
        }
        _bed.Step();

        Assert.False(shield.HasEntity);
    }
}
