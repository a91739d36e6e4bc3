/*
 * Checks how the Tamer's beasts travel, attack and share buffs by stepping a small battle world,
 * normally 0.1 s a frame, and reading unit state between steps. A test rebuilds the bed through
 * Use with the Tamer columns it needs, then gets its beast from Call, which fires the summon event
 * and stamps on the keys Rows stored, so Rows has to run before Call. After that it fires events
 * on the beast or steps until a state key changes, in bounded loops so that a beast which never
 * arrives fails an assertion instead of hanging. Chance is scripted through the shared
 * BattleRandom.Source, so the order of queued draws matters.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Heroes;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Heroes.Tamer;

/// <summary>The beasts: the bear's run and slam, the wolves' howls, the herald eagle, the tiger's roars.</summary>
public sealed class TamerBeastTests : IDisposable
{
    private TamerBed _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The old bed is disposed before the new one is built because a bed writes to the static
    /// KVGame.session. Units fetched before this call belong to the old world, so call it first in
    /// a test.
    /// </summary>
    private void Use(string extra, string? data = null)
    {
        _t.Dispose();
        _t = new TamerBed(extra, data);
    }

    /// <summary>
    /// Steps one frame, fires the summon event and returns the last beast of the kind; Last throws
    /// if none came.
    /// </summary>
    private Unit Call(string kind)
    {
        _t.Step();
        if (kind == "Tiger")
            _t.Tamer.Event("CallingTiger", KVEntity.Empty);
        else
        {
            // The draws are taken in the order bear, wolf, eagle; 0 brings a kind and 90 leaves it
            // out. For "Wolf" the queue is 90, 0, 90, so only wolves come.
            BattleRandom.Source = new QueuedRandom(kind == "Bear" ? 0 : 90, kind == "Wolf" ? 0 : 90, kind == "Eagle" ? 0 : 90);
            _t.Tamer.Event("CallingBeast", KVEntity.Empty);
        }
        // One call may bring several beasts, as a wolf pack does, so the keys go on each live
        // beast of the kind and not just the returned one. They arrive after the event, so the
        // beast sees them only from its later updates and events.
        foreach (var beast in _t.Beasts(kind))
        {
            if (_beastKeys is { } k && k.Kind == kind)
            {
                foreach (var key in HeroBed.Json("{" + k.Keys + "}"))
                    beast.entity[key.ID!] = key;
            }
        }
        return _t.Beasts(kind).Last();
    }

    /// <summary>
    /// Set by Rows and read by Call; null means the beasts keep only what their summon row and
    /// owner give them.
    /// </summary>
    private (string Kind, string Keys)? _beastKeys;

    /// <summary>Keys the next beast of the kind gets as it is called (its inherited ability stats).</summary>
    private string Rows(string kind, string keys)
    {
        // The keys travel through the field. The returned rows are the bed's defaults, which lets
        // this call sit in the data argument of Use, where it is evaluated before the bed is
        // rebuilt.
        _beastKeys = (kind, keys);
        return TamerBed.Data;
    }

    /// <summary>
    /// At 240 a second and 0.1 s a frame the bear covers 24 a step, so a start 300 away takes about
    /// 13 steps and the bound of 30 leaves room. The loop ends on the frame the override goes, so
    /// the distance check after it reads the position of that very frame. The speed then falls back
    /// to the row's DefaultMoveSpeed of 60.
    /// </summary>
    [Fact]
    public void TheBearRunsAt240AndHandsItselfBackOnTheFrameItIsWithinOne()
    {
        Use(""" "SummonStartDist": 300 """);
        var bear = Call("Bear");
        Assert.Equal("Run", bear.entity["CustomAction"].ToString());

        bool ran = false;
        for (int i = 0; i < 30 && EntityRead.Has(bear.entity, "ActionOverride"); i++)
        {
            _t.Step();
            if (bear.currAction["Tag"].ToString() == "RUN")
            {
                ran = true;
                Assert.Equal(240, bear.entity["MoveSpeed"].GetDouble());
            }
        }

        Assert.True(ran);
        Assert.False(EntityRead.Has(bear.entity, "ActionOverride"));
        Assert.True(Vector3.DistanceSquared(bear.position, bear.dest) <= 1.0001f);
        _t.Step(2);
        Assert.Equal(60, bear.entity["MoveSpeed"].GetDouble());
    }

    /// <summary>
    /// The splash of 50 is a strict limit: the monster at 49.9 is hit and the one at exactly 50 is
    /// not. The one at 10 is well inside but carries CantTarget, so it is skipped.
    /// </summary>
    [Fact]
    public void TheSlamHitsEveryTargetableMonsterCloserThanItsSplashAndOneDrawStunsThemAll()
    {
        Use("", Rows("Bear", """ "BearRefreshCheck": "True", "BearActiveAATKRate": 250, "BearActiveAAction": "Slam", "BeastEffectRatioValue": 10, "BearStunRatioValue": 20, "BearStunTimeValue": 2 """));
        var bear = Call("Bear");
        bear.GameObject.AddComponent<AttackRecorder>();
        var near = _t.Monster(bear.position + new Vector3(20, 0, 0));
        var edge = _t.Monster(bear.position + new Vector3(0, 0, 49.9f));
        var shy = _t.Monster(bear.position + new Vector3(-10, 0, 0), """{ "HP": 100, "MaxHP": 100, "CantTarget": "True" }""");
        var far = _t.Monster(bear.position + new Vector3(50, 0, 0));
        // The one stun draw: 29 is below 10 + 20.
        BattleRandom.Source = new QueuedRandom(29);

        var slam = KVEntity.Empty;
        slam["Splash"] = 50;
        bear.Event("AttackGround", slam);

        // Single also proves that the slam is one attack with a shared target list, not one attack
        // per monster. The rate of 250 reaches the context as a factor of 2.5.
        var attack = AttackRecorder.Of(bear).Heard.Single().Context;
        Assert.Equal(2.5, attack["DamageRate"].GetDouble(), 12);
        Assert.True(EntityRead.Has(attack, "FakeSplash"));
        Assert.Equal(new[] { Units.Handle(near), Units.Handle(edge) }.Order(), AttackRecorder.Of(bear).Targets.Single());
        Assert.True(Units.HasBuff(near, "Stun") && Units.HasBuff(edge, "Stun"));
        Assert.False(Units.HasBuff(shy, "Stun") || Units.HasBuff(far, "Stun"));
        Assert.Equal(2, Units.Buff(near, "Stun")["Duration"].GetDouble(), 6);
        _t.Step();
        Assert.True(UnitRegistry.Has(bear, UnitRegistry.Beasts));
        Assert.Equal("STR_Awaken_Tamer_BearActive1", bear.entity["ActiveAbility"]["Name"].ToString());
    }

    /// <summary>
    /// A howler buffs the others but not itself. After all three wolves howl the Tamer counts 3
    /// howls and each wolf 2, one for each of the other two.
    /// </summary>
    [Fact]
    public void HowlsGiveTheTamerAndTheOtherWolvesOneBuffPerHowlerAndTheDisplayCountsThem()
    {
        Use(""" "WolfPackValue": 3 """, Rows("Wolf", """ "WolfRefreshCheck": "True", "WolfActiveBuffATKRate": 110, "WolfActiveDurationValue": 1, "WolfActiveAAction": "Howl" """));
        Call("Wolf");
        _t.Step();
        var wolves = _t.Beasts("Wolf");
        Assert.Equal(3, wolves.Count);
        Assert.Equal(3, UnitRegistry.Count(UnitRegistry.Beasts));

        wolves[0].Event("Howling", KVEntity.Empty);
        _t.Step();
        Assert.Equal(1, Units.Buff(_t.Tamer, "HowlingFakeBuff")["StackCount"].GetInt());
        // The buff's name ends in the howler's handle, so howls of different wolves stand side by
        // side instead of refreshing one another.
        Assert.True(Units.HasBuff(wolves[1], "Howling" + Units.Handle(wolves[0])));
        Assert.False(Units.HasBuff(wolves[0], "Howling" + Units.Handle(wolves[0])));
        Assert.False(Units.HasBuff(wolves[0], "HowlingFakeBuff"));

        wolves[1].Event("Howling", KVEntity.Empty);
        wolves[2].Event("Howling", KVEntity.Empty);
        _t.Step();
        Assert.Equal(3, Units.Buff(_t.Tamer, "HowlingFakeBuff")["StackCount"].GetInt());
        Assert.All(wolves, w => Assert.Equal(2, Units.Buff(w, "HowlingFakeBuff")["StackCount"].GetInt()));

        // The howls run 1 s: the display ends in the very update their last one ends in.
        for (int i = 0; i < 12 && Howls(_t.Tamer) > 0; i++)
            _t.Step();
        // The loop stops on the first step without howls and nothing is stepped before the next
        // check, so a display that lingered one update longer would fail it.
        Assert.Equal(0, Howls(_t.Tamer));
        Assert.False(Units.HasBuff(_t.Tamer, "HowlingFakeBuff"));
    }

    private static int Howls(Unit unit) => Glenspire.Heroes.Tamer.HowlingFakeBuff.Howls(unit);

    [Fact]
    public void AHeraldCirclesWithItsAngleKeptUnder360()
    {
        Use("", Rows("Eagle", """ "EagleRefreshCheck": "True", "EagleCriticalATKRate": 130 """));
        var eagle = Call("Eagle");
        // The herald must finish its arrival flight before it circles and buffs; SummonMoveEnd
        // marks that.
        for (int i = 0; i < 40 && !EntityRead.Has(eagle.entity, "SummonMoveEnd"); i++)
            _t.Step();
        _t.Step(3);
        Assert.True(Units.HasBuff(_t.Tamer, "EagleBuff"));

        // The step adds 6 degrees: 359 + 6 = 365, which wraps to 5. The destination is then the
        // point at 5 degrees on a circle of radius 20 around the origin, where the Tamer's holding
        // stands.
        eagle.entity["Angle"] = 359;
        _t.Bed.Attack.Bed.Clock.UnscaledDeltaTime = 0.05f;
        _t.Step();

        Assert.Equal(5, eagle.entity["Angle"].GetDouble(), 4);
        var expected = Satellite.CirclePoint(Vector3.Zero, 20, 5);
        Assert.True(Vector3.Distance(expected, eagle.dest) < 0.01f);
        Assert.True(EntityRead.Has(eagle.entity["ActionOverride"], "NeedMove"));
    }

    /// <summary>
    /// ATKHigh picks the hero with the highest ATK. The knight's 500 first beats the archer's 400
    /// and the Tamer's 100; raising the archer to 600 makes the herald choose again on the next
    /// step.
    /// </summary>
    [Fact]
    public void AHeraldSwitchesToTheHeroThatOvertakesItsChoiceFlyingThereBeforeBuffing()
    {
        Use("", Rows("Eagle", """ "EagleRefreshCheck": "True", "EagleCriticalATKRate": 130, "HeraldAI": "ATKHigh" """));
        var first = _t.Hero("Knight", """{ "Type": "Unit", "ATK": 500, "Holding": "H1" }""", new Vector3(60, 0, 0));
        var second = _t.Hero("Archer", """{ "Type": "Unit", "ATK": 400, "Holding": "H2" }""", new Vector3(-60, 0, 0));
        var eagle = Call("Eagle");
        for (int i = 0; i < 80 && !Units.HasBuff(first, "EagleBuff"); i++)
            _t.Step();
        Assert.True(Units.HasBuff(first, "EagleBuff"));

        second.entity["ATK"] = 600;
        _t.Step();

        // Taken off at once: it ends at the hero's next buff update.
        Assert.True(EntityRead.Has(Units.Buff(first, "EagleBuff"), "End"));
        Assert.False(Units.HasBuff(second, "EagleBuff"));
        Assert.Equal(Units.Handle(second), eagle.entity["HeraldTarget"].GetInt());
        // The holdings are 120 apart, so the flight takes several frames. The move flag has to be
        // set on each frame before the buff lands, and once it lands the eagle must be within 1 of
        // the hero.
        for (int i = 0; i < 80 && !Units.HasBuff(second, "EagleBuff"); i++)
        {
            Assert.True(EntityRead.Has(eagle.entity, "HeraldHoldingMove"));
            _t.Step();
        }
        Assert.True(Units.HasBuff(second, "EagleBuff"));
        Assert.True(Vector3.DistanceSquared(eagle.position, second.position) <= 1.0001f);
        Assert.Equal(130, Units.Buff(second, "EagleBuff")["BuffCriticalATKRate"].GetDouble());
    }

    [Fact]
    public void TheTigersRoarGivesEveryHeroAndSummonTheGlobalBuffBesideTheSeparateSelfBuff()
    {
        Use(""" "TigerGlobalATKRate": 110, "RelicDurationValue": 60 """,
            Rows("Tiger", """ "TigerATKRate": 150, "TigerGlobalATKRate": 110, "TigerActiveDurationValue": 4 """));
        var knight = _t.Hero("Knight", """{ "Type": "Unit", "ATK": 10, "ATKRate": 1 }""", new Vector3(60, 0, 0));
        var wolf = Call("Wolf");
        var tiger = Call("Tiger");
        // The wolf adds one whether it is in the registry or not, so the sum is 2 in both cases.
        Assert.Equal(2, UnitRegistry.Count(UnitRegistry.Beasts) + (UnitRegistry.Has(wolf, UnitRegistry.Beasts) ? 0 : 1));

        tiger.Event("Roar", KVEntity.Empty);

        foreach (var unit in (Unit[])[_t.Tamer, knight, wolf, tiger])
            Assert.True(Units.HasBuff(unit, "RoarLv10"));
        Assert.True(Units.HasBuff(tiger, "RoarLv5") && Units.HasBuff(_t.Tamer, "RoarLv5"));
        Assert.False(Units.HasBuff(knight, "RoarLv5"));
        // The tiger's rate also holds the factor of its beast count buff, which is divided out to
        // leave the two roars: 1.5 * 1.1 = 1.65. The knight gets only the global roar, hence 1.1.
        Assert.Equal(1.5 * 1.1, tiger.entity["ATKRate"].GetDouble() / BeastFactor(tiger), 9);
        Assert.Equal(1.1, knight.entity["ATKRate"].GetDouble(), 12);
    }

    /// <summary>The factor the beast's own count buff applies.</summary>
    private static double BeastFactor(Unit unit)
    {
        // Both rates are percentages and multiply: 120 and 150, for example, give 1.2 * 1.5 = 1.8.
        var b = Units.Buff(unit, "BeastCountBuff");
        return b["BuffATKRate"].GetDouble() * 0.01 * b["KindBuffATKRate"].GetDouble() * 0.01;
    }

    [Fact]
    public void TheTigerRoarsAsSoonAsItsChargeStartsAfterArrivalAndLeavesTheRegistryAtItsEnd()
    {
        Use(""" "RelicDurationValue": 60 """);
        var tiger = Call("Tiger");
        Assert.True(UnitRegistry.Has(tiger, UnitRegistry.Beasts));
        for (int i = 0; i < 40 && !EntityRead.Has(tiger.entity, "SummonMoveEnd"); i++)
            _t.Step();
        Assert.True(EntityRead.Has(tiger.entity, "FirstRoarReady"));
        // An empty meter of 300 shows that the pending first roar fills the charge in a single
        // step and uses up its flag.
        tiger.entity["CurrentActiveACharge"] = 0;
        tiger.entity["MaxActiveACharge"] = 300;
        // The attack cycle would fire the full charge at once; held, it shows the filled meter.
        tiger.entity["LockAction"]["Test"] = true;

        _t.Step();

        Assert.Equal(300, tiger.entity["CurrentActiveACharge"].GetDouble());
        Assert.False(EntityRead.Has(tiger.entity, "FirstRoarReady"));
        // No step follows, so the registry entry has to go during the removal itself.
        _t.Bed.World.RemoveUnit(tiger);
        Assert.Equal(0, UnitRegistry.Count(UnitRegistry.Beasts));
    }

    [Fact]
    public void WithAllBeastEffectsOneTigerAttackMayStunAndBuffTheTamerOnTwoDraws()
    {
        Use(""" "RelicDurationValue": 60 """, Rows("Tiger", """ "TigerAllBeastAfterAttack": "True", "BeastEffectRatioValue": 40, "BearStunRatioValue": 0, "BearStunTimeValue": 1, "EagleAfterAttackCriticalATKRate": 140, "EagleBuffDurationValue": 3 """));
        var tiger = Call("Tiger");
        var monster = _t.Monster(tiger.position + new Vector3(5, 0, 0));
        var context = KVEntity.Empty;
        context["Targets"]["Target"]["Handle"] = Units.Handle(monster);
        // The first draw decides the stun, the second the Tamer's buff. Both pass below the ratio
        // of 40, to which the bear's own ratio adds 0, so 39 is the highest draw that succeeds.
        BattleRandom.Source = new QueuedRandom(39, 39);

        tiger.Event("AfterAttack", context);

        Assert.True(Units.HasBuff(monster, "Stun"));
        Assert.Equal(140, Units.Buff(_t.Tamer, "TigerEagleBuff")["BuffCriticalATKRate"].GetDouble());
        _t.Tamer.RemoveBuff("TigerEagleBuff");
        monster.RemoveBuff("Stun");
        // A removed buff ends at the unit's next buff update; without this step the checks below
        // could still find the earlier ones.
        _t.Step();
        // 40 just misses the stun while 0 still gives the buff, which shows that the two draws are
        // independent.
        BattleRandom.Source = new QueuedRandom(40, 0);
        tiger.Event("AfterAttack", context);
        Assert.False(Units.HasBuff(monster, "Stun"));
        Assert.True(Units.HasBuff(_t.Tamer, "TigerEagleBuff"));
    }
}
