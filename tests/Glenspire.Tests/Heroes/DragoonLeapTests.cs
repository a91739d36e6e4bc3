/*
 * Drives the Dragoon component through its "LeapStart" and "Attack" events and checks flight,
 * landing strike and side effects. Dragoon builds the hero with its holding, Walker places
 * monsters with a chosen "ReversePathValue", and Fly steps the bed until the "Leap" buff is gone,
 * handing its remaining time to a probe. AttackRecorder notes the leap's "Start" and "End" in its
 * Trail and the strikes in Heard, so a test can tell a landing from a leap that was broken off.
 * Monsters must be placed before "LeapStart" for the leap to aim at them in these tests.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Heroes.Dragoon;

namespace Glenspire.Tests.Heroes;

/// <summary>The Dragoon's leap and landing strike, in frames of 0.1 s.</summary>
public sealed class DragoonLeapTests : IDisposable
{
    /// <summary>
    /// The leap lasts 2 s, and the landing reaches 30 around its target with a damage rate of 300 /
    /// 100 = 3.
    /// </summary>
    private const string Hero = """
        { "ATKRate": 1, "LeapAttackDurationValue": 2, "ActiveARangeValue": 30, "ActiveAATKRate": 300,
          "ActiveAbility": { "Name": "STR_Ability_Dragoon05", "Level": 3, "Icon": "Sprites/Icons/Leap" } }
        """;

    private readonly HeroBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>A Dragoon in a holding at the origin that owns itself, as a hero unit in the battle does ("HeroHandle").</summary>
    private Unit Dragoon(string json = Hero)
    {
        // The dragoon finds its holding through "ParentHandle". It stands at the origin, where a
        // leap without a target or one broken off comes down.
        var holding = _bed.Unit("Holding", "{}", Vector3.Zero);
        var dragoon = _bed.Hero("Dragoon", json, Vector3.Zero, typeof(Dragoon), typeof(AttackRecorder));
        dragoon.entity["HeroHandle"] = dragoon.entity["Handle"];
        dragoon.entity["ParentHandle"] = holding.entity["Handle"];
        return dragoon;
    }

    /// <summary>
    /// The leap prefers the monster with the smaller value in left. The extra text goes in before
    /// the closing brace, so it must start with a comma.
    /// </summary>
    private Unit Walker(Vector3 at, double left, string extra = "") =>
        _bed.Monster(at, $$"""{ "HP": 100, "MaxHP": 100, "ReversePathValue": {{left}} {{extra}} }""");

    /// <summary>Steps until the leap ends, calling the probe with the remaining time before each frame.</summary>
    private void Fly(Unit dragoon, Action<double>? probe = null)
    {
        // Forty frames are 4 s, twice the length of the leap. One that fails to end is caught by
        // the assertion below instead of looping on.
        for (int i = 0; i < 40 && Units.HasBuff(dragoon, "Leap"); i++)
        {
            _bed.Step();
            // The step may have ended the leap, and then there is no remaining time to read. The
            // probe thus sees the state after a frame, and not the frame in which the dragoon
            // lands.
            if (Units.HasBuff(dragoon, "Leap"))
                probe?.Invoke(Units.Buff(dragoon, "Leap")["Duration"].GetDouble());
        }
        Assert.False(Units.HasBuff(dragoon, "Leap"));
    }

    [Fact]
    public void TheLeapRisesHoversOverTheMonsterFurthestAlongAndDropsOntoIt()
    {
        var dragoon = Dragoon();
        // This monster is nearer to the dragoon but has 50 left against 10, so it must not be
        // chosen.
        Walker(new Vector3(100, 0, 0), 50);
        var ahead = Walker(new Vector3(200, 0, 50), 10);

        dragoon.Event("LeapStart");
        var e = dragoon.entity;
        Assert.True(EntityRead.Has(e, "NoAttack"));
        Assert.True(EntityRead.Has(e, "NoRelic"));
        Assert.Equal(10, e["MoveSpeedModify"]["Leap"].GetDouble());
        Assert.Equal(["Start"], AttackRecorder.Of(dragoon).Trail);
        Assert.False(EntityRead.Has(Units.Buff(dragoon, "Leap"), "Icon"));
        Assert.Equal(3, Units.Buff(dragoon, "Leap")["Level"].GetInt());

        var seen = new List<string>();
        Fly(dragoon, left =>
        {
            // The remaining time falls from 2 s and sets the phase: rising down to 1 s, hovering
            // 500 above the target down to 0.3 s, then dropping.
            if (left >= 1)
            {
                Assert.Equal(new Vector3(1, 501, 1), dragoon.dest);
                seen.Add("rise");
            }
            else if (left >= 0.3)
            {
                Assert.Equal(ahead.position + new Vector3(0, 500, 0), dragoon.dest);
                seen.Add("hover");
            }
            else
            {
                seen.Add("drop");
            }
            // The switch at 0.5 s falls inside the hover: the action lock is released and the
            // custom action is asked for in the same frame.
            Assert.Equal(left < 0.5, EntityRead.Has(e["ActionOverride"], "NeedCustomAction"));
            Assert.Equal(left >= 0.5, EntityRead.Has(e["LockAction"], "Leap"));
            Assert.True(Units.HasBuff(ahead, "LeapTarget"));
        });
        // Distinct keeps the order of first appearance, so this proves that the three phases took
        // place and in which order they began.
        Assert.Equal(["rise", "hover", "drop"], seen.Distinct());

        Assert.Equal(ahead.position, dragoon.position);
        Assert.Equal(0, e["ATKDelay"].GetDouble());
        foreach (var key in (string[])["NoAttack", "NoRelic", "LockAction", "MoveSpeedModify", "ActionOverride"])
            Assert.False(EntityRead.Has(e, key), key);
        Assert.Equal(["Start", "End"], AttackRecorder.Of(dragoon).Trail);

        // The mark on the target outlives the landing and is gone 1.2 s later.
        Assert.True(Units.HasBuff(ahead, "LeapTarget"));
        _bed.Step(12);
        Assert.False(Units.HasBuff(ahead, "LeapTarget"));
    }

    [Fact]
    public void InItsLastThirdOfASecondTheDragoonFallsStraightOntoItsTarget()
    {
        var dragoon = Dragoon();
        var ahead = Walker(new Vector3(200, 0, 50), 10);
        dragoon.Event("LeapStart");

        Fly(dragoon, left =>
        {
            if (left < 0.3)
                Assert.Equal(ahead.position + new Vector3(0, (float)(500 * left / 0.3), 0), dragoon.position);
        });
    }

    [Fact]
    public void TheLandingStrikesTheMonstersAroundItFearsThemAndTakesHalfTheirHPOnce()
    {
        // Replace finds the exact text in Hero. If that text changes, nothing is inserted and the
        // dragoon lacks these keys without any error here.
        var dragoon = Dragoon(Hero.Replace("\"ATKRate\": 1,", """
            "ATKRate": 1, "Abilities": { "Dragoon06": { "Learned": "True" } }, "FearDurationValue": 4, "FearBuffPowerRate": 150,
            "LeapAttackHPHalfRatioValue": 100,
            """, StringComparison.Ordinal));
        var ahead = Walker(new Vector3(200, 0, 0), 10);
        // The extra text repeats "HP", and the later value counts: the monster has 60 of 100.
        // Measured from the landing point at 200, it stands 20 away, the immune one 10 and the
        // last one 40, beyond the range of 30.
        var beside = Walker(new Vector3(220, 0, 0), 20, """, "HP": 60""");
        var immune = Walker(new Vector3(190, 0, 0), 30, """, "Immuned": { "Immune": "True" }""");
        var away = Walker(new Vector3(240, 0, 0), 40);
        beside.entity["DragoonLeapHalf"] = false;

        dragoon.Event("LeapStart");
        Fly(dragoon);

        var landing = Assert.Single(AttackRecorder.Of(dragoon).Heard).Context;
        Assert.Equal(3, landing["DamageRate"].GetDouble(), 9);
        Assert.True(EntityRead.Has(landing, "FakeSplash"));
        // The comparison goes by sequence, so the expected handles are sorted first.
        Assert.Equal(new[] { Units.Handle(ahead), Units.Handle(beside) }.Order(), Assert.Single(AttackRecorder.Of(dragoon).Targets));
        Assert.True(Units.HasBuff(ahead, "Fear"));
        Assert.True(Units.HasBuff(beside, "Fear"));
        Assert.False(Units.HasBuff(immune, "Fear"));
        Assert.False(Units.HasBuff(away, "Fear"));
        Assert.Equal(150, Units.Buff(ahead, "Fear")["FearBuffPowerRate"].GetDouble());

        var half = Assert.Single(Units.Log(beside).Hits);
        // Half of the current 60 is 30; half of the maximum would be 50. The loss comes as a hit
        // of its own, apart from the landing strike.
        Assert.Equal(30, half["ATK"].GetDouble());
        Assert.True(EntityRead.Has(half, "HPRateDamage"));
        Assert.Equal(Units.Handle(dragoon), half["AttackerHandle"].GetInt());
        Assert.Empty(Units.Log(immune).Hits);

        // A second leap lands among the same monsters, but the log still holds one hit, so a
        // monster loses half its HP to this just once.
        dragoon.Event("LeapStart");
        Fly(dragoon);
        Assert.Single(Units.Log(beside).Hits);
    }

    [Fact]
    public void WithoutAnyMonsterTheLeapLandsOnItsHoldingAndStrikesItsCurrentTarget()
    {
        var dragoon = Dragoon();
        dragoon.Event("LeapStart");
        Fly(dragoon);

        Assert.Equal(Vector3.Zero, dragoon.position);
        // Without a "Targets" key the attack context names no monster, which leaves the choice to
        // the attack itself.
        Assert.False(EntityRead.Has(Assert.Single(AttackRecorder.Of(dragoon).Heard).Context, "Targets"));
    }

    [Fact]
    public void AnImmobilisedDragoonEndsItsLeapBackOnItsHoldingWithoutAStrike()
    {
        var dragoon = Dragoon();
        Walker(new Vector3(200, 0, 0), 10);
        dragoon.Event("LeapStart");
        _bed.Step(5);

        // Half a second in, the dragoon is still rising. The stun ends the leap early, and "End"
        // is still noted although no strike follows.
        dragoon.entity["CantMove"]["Stun"] = true;
        _bed.Step(2);

        Assert.False(Units.HasBuff(dragoon, "Leap"));
        Assert.Equal(Vector3.Zero, dragoon.position);
        Assert.Empty(AttackRecorder.Of(dragoon).Heard);
        Assert.Equal(["Start", "End"], AttackRecorder.Of(dragoon).Trail);
        Assert.False(EntityRead.Has(dragoon.entity, "NoAttack"));
    }

    [Fact]
    public void TheLeapRaisesTheAttackOfTheHeroesAndSummonsNearTheDragoon()
    {
        var dragoon = Dragoon(Hero.Replace("\"ATKRate\": 1,", """
            "ATKRate": 1, "LeapAttackBuffATKRate": 130, "LeapAttackBuffDurationValue": 5, "LeapAttackBuffRangeValue": 100,
            """, StringComparison.Ordinal));
        var near = _bed.Unit("Hero", """{ "ATKRate": 1 }""", new Vector3(60, 0, 0));
        var summon = _bed.Unit("Summon", """{ "ATKRate": 1, "ATKType": "Ranged" }""", new Vector3(0, 0, 90));
        var far = _bed.Unit("Hero", """{ "ATKRate": 1 }""", new Vector3(150, 0, 0));

        // The buff is there at once, before any frame is stepped. Distances of 60 and 90 are
        // within its range of 100 and 150 is not; the rate becomes 1 × 130 / 100 = 1.3.
        dragoon.Event("LeapStart");

        foreach (var unit in new[] { dragoon, near, summon })
        {
            Assert.Equal(1.3, unit.entity["ATKRate"].GetDouble(), 9);
            Assert.Equal("STR_Up_Dragoon04", Units.Buff(unit, "LeapBuff")["Name"].ToString());
        }
        Assert.False(Units.HasBuff(far, "LeapBuff"));
    }

    [Fact]
    public void ADragoonBeingRemovedEndsItsLeapSilently()
    {
        var dragoon = Dragoon();
        Walker(new Vector3(200, 0, 0), 10);
        dragoon.Event("LeapStart");
        _bed.Step(5);
        dragoon.entity["HeroHandle"] = false;

        // Removal cuts the leap short with neither a strike nor an "End", unlike the stun, which
        // still notes the "End".
        _bed.World.RemoveUnit(dragoon);

        Assert.Empty(AttackRecorder.Of(dragoon).Heard);
        Assert.Equal(["Start"], AttackRecorder.Of(dragoon).Trail);
    }

    [Fact]
    public void TheDragonKillerLocksTheSkillsOfEveryDragonItsAttackHit()
    {
        var dragoon = Dragoon("""{ "DragonKiller": "True" }""");
        var dragon = _bed.Monster(new Vector3(10, 0, 0), """{ "HP": 100, "Dragon": "True" }""");
        var plain = _bed.Monster(new Vector3(20, 0, 0));
        var attack = KVEntity.Empty;
        // The attack is put together by hand. The keys "a" and "b" merely tell the two targets
        // apart.
        Glenspire.Battle.Attack.AttackUtil.SetTarget(attack["Targets"]["a"], dragon);
        Glenspire.Battle.Attack.AttackUtil.SetTarget(attack["Targets"]["b"], plain);

        dragoon.Event("Attack", attack);

        Assert.True(EntityRead.Has(dragon.entity["LockSkill"], "DragoonRuneLockSkill"));
        Assert.False(EntityRead.Has(plain.entity, "LockSkill"));

        // The counter-check needs a dragon of its own, as the first one already carries the lock.
        var unlearned = Dragoon("{}");
        var other = _bed.Monster(new Vector3(10, 0, 0), """{ "HP": 100, "Dragon": "True" }""");
        var again = KVEntity.Empty;
        Glenspire.Battle.Attack.AttackUtil.SetTarget(again["Targets"]["a"], other);
        unlearned.Event("Attack", again);
        Assert.False(EntityRead.Has(other.entity, "LockSkill"));
    }
}
