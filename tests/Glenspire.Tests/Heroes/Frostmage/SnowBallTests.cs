/*
 * Checks a snowball that rolls back along a path, carries the monsters it catches, stores part of
 * the damage they take and bursts. The constructor lays a straight path, and Ball makes the
 * obstacle and lists it under the Frost Mage, as the burst later removes it from that list.
 * Catching shows in three places: the SnowBallBuff, the monster's place in the object tree and its
 * hidden shadow. All three have to be undone when the ball goes, whether or not it burst.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Frostmage;

/// <summary>The snowball's roll back along the path, its catch, its stored damage and its burst.</summary>
public sealed class SnowBallTests : IDisposable
{
    private readonly FrostBed _f = new();

    public SnowBallTests()
    {
        // Six points from x = 0 to x = 500, so index i lies at x = 100 * i and rolling back means
        // falling x.
        var points = Enumerable.Range(0, 6).Select(i => new Vector3(100 * i, 0, 0)).ToArray();
        Glenspire.Tests.Battle.World.BattleWorlds.MakePath(_f.World, "Path1", points);
        KVGame.session["Stage"]["Start"] = true;
    }

    public void Dispose() => _f.Dispose();

    private Unit Ball(Vector3 at, int index, double life = 30, string extra = "")
    {
        var context = HeroBed.Json($$"""
            { "Type": "SnowBall", "LifeTime": {{life}}, "MoveContext": { "Path": "Path1", "PathIndex": {{index}}, "PathDirection": 1 }{{extra}} }
            """);
        var ball = UnitFactory.MakeObstacle(context, at)!;
        Glenspire.Heroes.ObstacleCompanion.List(_f.Frost, "SnowBall", ball);
        return ball;
    }

    private static bool Caught(Unit m) => Units.HasBuff(m, "SnowBallBuff");

    /// <summary>
    /// Adds a child named UnitShadow to the monster. Call it before making the ball, because the
    /// catch that hides the shadow can happen while the ball is being made.
    /// </summary>
    private static GameObject Shadow(Unit m) => new("UnitShadow", m.GameObject);

    [Fact]
    public void TheBallRollsBackCatchingWhatComesWithinThirtyButNeverADisplacementProofOrImmuneMonster()
    {
        var near = _f.Monster(new Vector3(320, 0, 0));
        var pinned = _f.Monster(new Vector3(310, 0, 0), """{ "CantMovable": { "Duel": "True" } }""");
        var immune = _f.Monster(new Vector3(325, 0, 0), """{ "Immuned": { "Immune": "True" } }""");
        var ahead = _f.Monster(new Vector3(230, 0, 0));
        var ball = Ball(new Vector3(300, 0, 0), 3);

        // Caught before any frame runs. The distances are 20, 10 and 25, all within 30, so the
        // other two are spared by their state and not by their place.
        Assert.True(Caught(near));
        Assert.False(Caught(pinned) || Caught(immune));
        Assert.Contains(HeroEvents.Of(immune).Of("SkillChat"), c => c["Name"].ToString() == "STR_Chat_Immune");
        // The monster at 230 starts 70 away, so it can be caught only after the ball has rolled
        // towards it.
        _f.Step(6);
        Assert.True(Caught(ahead));
        Assert.Contains(near.GameObject, ball.GameObject.Subtree());
        // The monster was given no path of its own; it takes over the ball's path index when
        // caught.
        Assert.Equal(3, near.entity["MoveContext"]["PathIndex"].GetInt());
        Assert.True(EntityRead.Has(near.entity["LockAction"], "SnowBall"));
        // While carried, it is also missing from the session's target list.
        Assert.False(EntityRead.Has(KVGame.session["Targets"], near.entity["Handle"].ToString()));
    }

    [Fact]
    public void OnlyOrdinaryHitsAreStoredAndTheBurstDealsTheirShareAsRawHitsBeforeTheFrostMagesAttack()
    {
        var monster = _f.Monster(new Vector3(210, 0, 0));
        var ball = Ball(new Vector3(200, 0, 0), 1, extra: ", \"SnowBallTotalDamageRateValue\": 50");
        var other = Ball(new Vector3(500, 0, 0), 4);
        _f.Step();
        Assert.False(Units.Buff(monster, "SnowBallBuff")["RequireUnitHandle"].GetInt() == Units.Handle(other));

        monster.Event("Hit", FrostBed.HitOf(100, "\"DamageRate\": 1"));
        // Ten times the ordinary hit, so storing a raw hit by mistake would show at once in the
        // total of 100.
        monster.Event("Hit", FrostBed.HitOf(1000, "\"RawDamage\": \"True\""));
        Assert.Equal(100, ball.entity["SnowBallTotalDamage"].GetDouble(), 6);
        // Two seconds are far less than the 30 s lifetime, so the burst does not come from time
        // running out. Its raw hit is 50 percent of the stored 100.
        _f.Step(20);

        Assert.False(ball.HasEntity);
        Assert.Contains(Glenspire.Tests.Battle.Attack.AttackBed.Log(monster).Hits, h => h["Damage"].GetDouble() == 50);
        Assert.Equal([Units.Handle(monster)], AttackRecorder.Of(_f.Frost).Targets.Single());
        Assert.False(EntityRead.Has(_f.Frost.entity["SnowBall"], ball.entity["Handle"].ToString()));
        // The monster is let go in the frame after the burst, so the buff and the parent are read
        // only now.
        _f.Step();
        Assert.False(Caught(monster));
        Assert.Null(monster.GameObject.Parent);
    }

    [Fact]
    public void ABallWithoutTimeBurstsInItsFirstStepAndWithoutTheFrostMageMakesNoAttack()
    {
        var monster = _f.Monster(new Vector3(305, 0, 0));
        var shadow = Shadow(monster);
        // Removed before the ball is made, so no attack by her can add to the log; the one hit
        // counted at the end is the burst's own raw hit.
        _f.World.RemoveUnit(_f.Frost);
        var ball = Ball(new Vector3(300, 0, 0), 3, life: 0, extra: ", \"SnowBallTotalDamageRateValue\": 50");
        // Even with no lifetime the ball catches first, and the shadow is hidden before any frame
        // runs.
        Assert.False(shadow.ActiveSelf);

        _f.Step();

        Assert.False(ball.HasEntity);
        Assert.True(shadow.ActiveSelf);
        Assert.Single(Glenspire.Tests.Battle.Attack.AttackBed.Log(monster).Hits);
    }

    [Fact]
    public void ABallRemovedWithoutItsBurstStillDropsItsMonstersWithTheirShadow()
    {
        var monster = _f.Monster(new Vector3(305, 0, 0));
        var shadow = Shadow(monster);
        var ball = Ball(new Vector3(300, 0, 0), 3);
        Assert.Contains(monster.GameObject, ball.GameObject.Subtree());

        // Takes the ball out of the world directly, so there is no burst and no hit is logged. The
        // next frame still has to drop the monster, show its shadow and unlock its actions.
        _f.World.RemoveUnit(ball);
        _f.Step();

        Assert.Null(monster.GameObject.Parent);
        Assert.True(shadow.ActiveSelf);
        Assert.False(Caught(monster));
        Assert.False(EntityRead.Has(monster.entity, "LockAction"));
        Assert.Empty(Glenspire.Tests.Battle.Attack.AttackBed.Log(monster).Hits);
    }
}
