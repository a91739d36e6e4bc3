/*
 * Plays clan raid allies, the ballista and the statue, in a small raid world and checks their
 * attacks, damage credit and auras. A test first puts a boss or heroes on the bed, then calls
 * Place, which starts a tactic and returns the ally it brought in; after that the test steps the
 * world and reads the result from the units' entities. Session and View are static state shared
 * with the raid code, so the bed is built for one test and disposed after it.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Raid;
using static Glenspire.Tests.Raid.RaidBed;

namespace Glenspire.Tests.Raid;

public sealed class AllyTests : IDisposable
{
    private readonly RaidBed _raid = new();

    public void Dispose() => _raid.Dispose();

    /// <summary>
    /// Brings in an ally the way a run does: two map points, a timeline started with the tactic at
    /// time 0, then an update that passes that time. The points must be on the map before the
    /// update, and extra fields from json go into slot 0 before it too. The newest ally is taken as
    /// the last in the world's list.
    /// </summary>
    private static Unit Place(string tactic, string json = "{}")
    {
        Session["Map"]["Allys"]["1"] = Json("""{ "X": -60, "Y": 0, "Z": 0 }""");
        Session["Map"]["Allys"]["2"] = Json("""{ "X": 0, "Y": 0, "Z": 0 }""");
        ClanRaidTacticsManager.StartTactics(Json($$"""{ "{{tactic}}": { "Time": 0 } }"""));
        foreach (var child in Json(json))
            View["Timeline"]["0"]["Tactics"][tactic][child.ID!] = child;
        ClanRaidTacticsManager.Update(3);
        return WorldUtil.GetAllys(UnitFactory.World).Last();
    }

    /// <summary>
    /// Lists the ATK carried by each missile now in the world, as text, so a shot's strength can be
    /// checked apart from the damage it does.
    /// </summary>
    private static List<string> Missiles() => UnitFactory.World!.ByTag("Missile").Select(m => m.entity["Context"]["ATK"].ToString()).ToList();

    [Fact]
    public void The_ballista_shoots_the_boss_every_five_seconds_and_is_listed_with_the_heroes()
    {
        var boss = _raid.Boss(at: new Vector3(40, 0, 0));
        var ballista = Place("SetUpBallista");
        string handle = ballista.entity["Handle"].ToString();
        Assert.True(Session["HeroUnits"].IsExistChild(handle));
        Assert.Same(boss, ballista.target);

        // 48 steps of 0.25 seconds play 12 seconds, long enough for the shots at 5 and 10 and too
        // short for one at 15.
        _raid.Bed.Game.FrameTime = 0.25f;
        var attacks = new List<double>();
        string last = "";
        for (int step = 1; step <= 48; step++)
        {
            _raid.Step();
            string now = ballista.currAction["Tag"].ToString();
            // An attack lasts over several steps, so only the step that enters ATTACK is counted.
            if (now == "ATTACK" && last != "ATTACK")
                attacks.Add(step * 0.25);
            last = now;
        }
        Assert.Equal([5.0, 10.0], attacks);
        Assert.Equal(2, HitLog.Of(boss).Rates.Count);
        // Two hits of 10 take the boss from 1000 to 980, and the same 20 is credited to the
        // ballista.
        Assert.Equal((980.0, 20.0), (boss.entity["RealHP"].GetDouble(), ballista.entity["CurrentDamage"].GetDouble()));

        _raid.World.RemoveUnit(ballista);
        // Removing the unit must also clear its handle from both session lists, or they would
        // point at a unit that is gone.
        Assert.False(Session["HeroUnits"].IsExistChild(handle));
        Assert.False(Session["Allys"].IsExistChild(handle));
    }

    [Fact]
    public void A_stronger_ballista_shoots_at_once_and_its_hits_are_credited_to_it()
    {
        var boss = _raid.Boss(at: new Vector3(40, 0, 0));
        var ballista = Place("SetUpBallista");
        // The buff is written straight into slot 1; slot 0 was already handled inside Place, and
        // the next update reaches this one. Its condition names the ally id, not the tactic id.
        View["Timeline"]["1"]["Tactics"]["AllyATKRateUp"] = Json("""{ "Type": "AllyBuff", "TacticID": "AllyATKRateUp", "BuffType": "AllyATKRateUp", "BuffStat": "AllyATKRate", "BuffCondition": "RaidBallista", "Value": 150, "ActiveDuration": 10 }""");
        ClanRaidTacticsManager.Update(20);
        Assert.Equal(150, ballista.entity["AllyATKRate"].GetInt());

        _raid.Bed.Game.FrameTime = 0.05f;
        _raid.Step();
        Assert.Equal("ATTACK", ballista.currAction["Tag"].ToString());
        // Stops at the first hit, so the totals below hold one shot: 10 at a rate of 150 percent
        // is 15. The limit of 200 steps, 10 seconds, ends the loop if no shot lands.
        for (int i = 0; i < 200 && !(boss.entity["RealHP"].GetDouble() < 1000); i++)
            _raid.Step();

        Assert.Equal(["15"], Missiles().Take(1));
        Assert.Equal(985, boss.entity["RealHP"].GetDouble());
        Assert.Equal(15, ballista.entity["CurrentDamage"].GetDouble());
        Assert.Equal(15, Session["ClanRaidView"]["CurrentDamage"].GetDouble());
    }

    /// <summary>
    /// The ratio wins a tie: 99 against 99 and 0 against 0 both give groggy, while 0 against 1 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(99, 99, true)]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    public void A_groggy_ratio_puts_groggy_on_a_shot_unless_it_is_below_the_draw(int ratio, int draw, bool groggy)
    {
        _raid.Boss(at: new Vector3(40, 0, 0));
        var ballista = Place("SetUpBallista");
        ballista.AddBuff("AllyGroggyAttack", "AllyGroggyAttack", Json($$"""{ "GroggyAttackRatio": {{ratio}}, "Duration": 6, "GroggyATKRate": 200 }"""));
        _raid.Random.Ints.Enqueue(draw);

        // The event is raised directly, so the shot needs no wait for the attack interval and
        // takes the queued draw.
        ballista.Event("Attack", Json("""{ "ShootType": "Straight", "ShootSpeed": 100 }"""));

        var shot = Assert.Single(UnitFactory.World!.ByTag("Missile")).entity["Context"];
        Assert.Equal(groggy, shot["TargetBuff"].IsExistChild("Groggy"));
        if (groggy)
            Assert.Equal(("Groggy", 200), (shot["TargetBuff"]["Groggy"]["TargetBuff"].ToString(), shot["TargetBuff"]["Groggy"]["GroggyATKRate"].GetInt()));
    }

    [Fact]
    public void The_statue_buffs_those_in_range_again_only_when_its_value_changed_and_its_end_takes_the_aura()
    {
        var near = _raid.Hero("{}", new Vector3(10, 0, 0));
        var far = _raid.Hero("{}", new Vector3(100, 0, 0));
        var summon = _raid.Summon("{}", new Vector3(0, 0, 15));
        var statue = Place("SetUpStatue");
        _raid.Step();

        string key = "ATKRateUp" + statue.entity["Handle"].ToString();
        // With a range of 30, the hero at 10 and the summon at 15 are inside and the hero at 100
        // is outside.
        Assert.Equal([true, false, true], new[] { near, far, summon }.Select(u => u.entity["Buffs"].IsExistChild(key)));
        Assert.Equal(100, near.entity["Buffs"][key]["BuffATKRate"].GetInt());
        Assert.Equal(30, statue.entity["RangeOwnerRange"].GetInt());
        // The marker lives on the buff's own entity: it survives while the aura leaves the buff
        // alone and is lost when the buff is put on anew.
        near.entity["Buffs"][key]["Marker"] = true;
        _raid.Step();
        Assert.True(near.entity["Buffs"][key]["Marker"]);

        // The rate goes from 100 to 150, which forces a new buff, and the range grows by 100 to
        // 130, which now takes in the hero at 100.
        statue.AddBuff("AllyBuffRateUp", "AllyBuffRateUp", Json("""{ "AllyBuffRate": 150, "BuffRangeAdd": 100, "Duration": 30 }"""));
        _raid.Step();
        Assert.Equal(150, near.entity["Buffs"][key]["BuffATKRate"].GetInt());
        Assert.False(near.entity["Buffs"][key]["Marker"]);
        Assert.True(far.entity["Buffs"].IsExistChild(key));

        _raid.World.RemoveUnit(statue);
        _raid.Step();
        Assert.Equal([false, false, false], new[] { near, far, summon }.Select(u => u.entity["Buffs"].IsExistChild(key)));
    }

    [Fact]
    public void The_owner_check_ends_the_aura_of_a_unit_that_walks_out_of_range()
    {
        var hero = _raid.Hero("{}", new Vector3(10, 0, 0));
        var statue = Place("SetUpStatue");
        _raid.Step();
        string key = "ATKRateUp" + statue.entity["Handle"].ToString();
        Assert.True(hero.entity["Buffs"].IsExistChild(key));

        // At 80 the hero is beyond the range of 30 while the statue still stands, so the buff must
        // end through the range check and not through the statue's removal.
        hero.position = new Vector3(80, 0, 0);
        _raid.Step(2);

        Assert.False(hero.entity["Buffs"].IsExistChild(key));
    }
}
