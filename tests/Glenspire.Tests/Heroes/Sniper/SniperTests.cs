/*
 * Checks the Sniper by raising events on its unit and reading the entity keys and hit contexts
 * that come out. The constructor sets up a running stage, a straight path 400 long and one Sniper;
 * each test then adds the columns of the abilities it needs. Shots go through the "Attack" event,
 * and the HeroEvents component on the unit keeps what it heard, so Shot can hand back the last
 * context. The magazine and the head shot chain are counted on the Sniper's entity, while the last
 * resort's markers are counted in the session under "SniperTrap".
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Sniper;

/// <summary>The Sniper's magazine, shot bonuses, Scout synergy, kill-free stacks and last resort with its markers.</summary>
public sealed class SniperTests : IDisposable
{
    /// <summary>
    /// The first binding gives the last resort's markers their actions and the "Obstacle" tag by
    /// which Markers finds them.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "AttackPerATKSpeed": 100 },
          "UnitBinds": {
            "Obstacle_SniperTrap": { "Tag": "Obstacle", "Actions": { "Idle": "S_Idle" } },
            "MonsterS": { "Actions": { "Idle": "S_Idle", "Move": "S_Move" } }
          },
          "Actions": { "S_Idle": { "Length": 60 }, "S_Move": { "Length": 60, "Move": "True" } }
        }
        """;

    private readonly HeroBed _bed;
    private readonly Unit _sniper;

    public SniperTests()
    {
        _bed = new HeroBed(Data, frameTime: 0.5f);
        _bed.Attack.Bed.Runtime.Templates.Register("Effects/Hit_Common", _ => { });
        KVGame.session["PlayMode"]["Mode"] = "NormalGame";
        KVGame.session["Stage"]["Start"] = true;
        var map = HeroBed.Json("""{ "MapID": "MapS", "Path": { "1": { "X": 0, "Z": 0 }, "2": { "X": 400, "Z": 0 } } }""");
        KVGame.session["Map"] = map;
        _bed.World.MakePath(map["Path"]);
        // An attack rate of 1 lets the tests read a bonus straight off as a factor, and the
        // magazine of 5 is the base for the bullet counts.
        _sniper = Hero("Sniper", """{ "ReloadCountValue": 5, "ATKRate": 1 }""", Vector3.Zero, typeof(Glenspire.Heroes.Sniper.Sniper));
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// HeroEvents goes last in the list; Shot depends on it having the context with the Sniper's
    /// bonuses already in.
    /// </summary>
    private Unit Hero(string id, string columns, Vector3 at, params Type[] components) =>
        _bed.Hero(id, columns, at, [.. components, typeof(HeroEvents)]);

    /// <summary>
    /// Sets the given columns on the living Sniper and leaves its other keys as they are.
    /// </summary>
    private void Columns(string json)
    {
        foreach (var key in HeroBed.Json(json))
            _sniper.entity[key.ID!] = key;
    }

    /// <summary>One shot's hit context after the Sniper's bonuses, at the target with the bullets left after it.</summary>
    private KVEntity Shot(Unit? aim, int left, string frame = """{ "Shoot": "Bullet", "HeadShotShoot": "HeadShot", "LastShotShoot": "LastShot" }""")
    {
        // Target and bullet count are set before the event, because the distance, last shot and
        // used shot bonuses are worked out from them. The default frame names a different shot for
        // a plain, a head and a last bullet.
        _sniper.target = aim;
        _sniper.entity["ShootReloadedCount"] = left;
        _sniper.Event("Attack", HeroBed.Json(frame));
        return HeroEvents.Of(_sniper).Of("Attack").Last();
    }

    private Unit Monster(Vector3 at, string json = "{}") =>
        _bed.BoundMonster("MonsterS", at, """{ "Ground": "True", "HP": 100 }""", json);

    [Fact]
    public void APlacedSniperStartsEmptyAndAReloadFillsTheMagazine()
    {
        Assert.Equal(0, _sniper.entity["ReloadedCount"].GetInt());
        // The count must be there as a real 0, which GetInt alone would not tell from a missing
        // key.
        Assert.True(_sniper.entity["ReloadedCount"].IsExist());
        Assert.Equal(5, _sniper.entity["RemainReloadedCount"].GetInt());
        _sniper.Event("Reload", KVEntity.Empty);
        Assert.Equal(5, _sniper.entity["ReloadedCount"].GetInt());
        Assert.Equal(0, _sniper.entity["RemainReloadedCount"].GetInt());

        // Leaving the field drops the magazine, so a Sniper placed again does not bring old
        // bullets along.
        _bed.World.RemoveUnit(_sniper);
        Assert.False(EntityRead.Has(_sniper.entity, "ReloadedCount"));
    }

    [Theory]
    [InlineData(250, 2)]
    [InlineData(99, 0)]
    public void EveryFullHundredOfDistanceAddsItsBonus(float distance, int steps)
    {
        // Each full 100 adds 10 percent scaled by 150, so 15 percent: a distance of 250 has two
        // full steps and gives 1.3, and 99 has none.
        Columns("""{ "DistanceATKBonus": 10, "DistanceATKRate": 150 }""");
        var shot = Shot(Monster(new Vector3(distance, 0, 0)), 3);
        Assert.Equal(1 + steps * 10 * 1.5 * 0.01, shot["DamageRate"].GetDouble(), 6);
    }

    [Fact]
    public void AHeadShotsChanceHalvesWithEachOneInARowAndItsChainIsCappedByTheRuneSet()
    {
        Columns("""
            {
              "HeadShotRatioRateValue": 60, "HeadShotATKRate": 200, "HeadShotStunDuration": 1.5,
              "ContinuousHeadShotATKRate": 110, "RuneSetAbils": { "15": { "ContinuousHeadShotMaxStack": 2 } }
            }
            """);
        int heads = 0;
        // Indexed by the chain length before the shot. The rune set caps the chain at 2, so three
        // places are enough.
        int[] hitsAtChain = new int[3];
        int[] triesAtChain = new int[3];
        // So many shots are fired to give each chain length enough tries for its share to fall
        // into the wide ranges below.
        for (int i = 0; i < 600; i++)
        {
            // Read before the shot, since the shot itself changes the chain and its chance depends
            // on the old length.
            int chain = _sniper.entity["ContinuousHeadShotStackCount"].GetInt();
            var shot = Shot(null, 3);
            triesAtChain[chain]++;
            if (shot["Shoot"].ToString() != "HeadShot")
            {
                // A shot that is no head shot gets no bonus and breaks the chain.
                Assert.Equal(1, shot["DamageRate"].GetDouble(), 6);
                Assert.Equal(0, _sniper.entity["ContinuousHeadShotStackCount"].GetInt());
                continue;
            }
            heads++;
            hitsAtChain[chain]++;
            int after = _sniper.entity["ContinuousHeadShotStackCount"].GetInt();
            Assert.Equal(Math.Min(chain + 1, 2), after);
            // The chain counts the current head shot too: the first gives 2 × 1.1 = 2.2, the
            // second 2.42, and further ones stay there.
            Assert.Equal(2 * Math.Pow(1.1, after), shot["DamageRate"].GetDouble(), 6);
            Assert.Equal(1.5, shot["TargetBuff"]["Stun"]["Duration"].GetDouble());
        }
        // r × 2^k < 60 over r in 0..99: 60, 30 and 15 percent.
        Assert.InRange(hitsAtChain[0] / (double)triesAtChain[0], 0.5, 0.7);
        Assert.InRange(hitsAtChain[1] / (double)triesAtChain[1], 0.2, 0.4);
        Assert.InRange(hitsAtChain[2] / (double)triesAtChain[2], 0.07, 0.23);
        Assert.True(heads > 0);
    }

    [Fact]
    public void WithoutTheRuneSetTheChainStaysAtNothingAndTheChanceNeverHalves()
    {
        Columns("""{ "HeadShotRatioRateValue": 100, "HeadShotATKRate": 200, "ContinuousHeadShotATKRate": 110 }""");
        // A growing chain would halve the chance to 50 after the first head shot and raise the
        // rate above 2; five equal head shots show that neither happens.
        for (int i = 0; i < 5; i++)
        {
            var shot = Shot(null, 3);
            Assert.Equal("HeadShot", shot["Shoot"].ToString());
            Assert.Equal(2, shot["DamageRate"].GetDouble(), 6);
        }
    }

    [Theory]
    // The last bullet: its bonus and shot; every bullet fired adds 10 percent.
    [InlineData(0, 3 * (1 + 5 * 0.1), "LastShot")]
    [InlineData(2, 1 + 3 * 0.1, "Bullet")]
    public void TheLastBulletAndTheUsedOnesAddTheirBonuses(int left, double rate, string shoot)
    {
        // The used bullets are the magazine of 5 less those left. With 0 left that is 1.5, times 3
        // for the last shot, so 4.5; with 2 left it is 1.3 and no last shot.
        Columns("""{ "LastShotATKRate": 300, "UsedShotPerATKRateValue": 10 }""");
        var shot = Shot(null, left);
        Assert.Equal(rate, shot["DamageRate"].GetDouble(), 6);
        Assert.Equal(shoot, shot["Shoot"].ToString());
    }

    [Fact]
    public void TheScoutSynergyRaisesBothAddsBulletsAndBoomerangsAndGoesWithThePartner()
    {
        // The 2 added bullets count for both heroes: the Scout's boomerangs go from 2 to 4 and the
        // Sniper's magazine from 5 to 7.
        Columns("""{ "ScoutAddATKRate": 150, "SynergyHero1": "Scout", "AddBulletCountValue": 2 }""");
        var scout = Hero("Scout", """{ "ATKRate": 1, "BoomerangCountValue": 2, "BoomerangCountView": 2 }""", new Vector3(50, 0, 0));
        _bed.Step();

        Assert.Equal(1.5, scout.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(4, scout.entity["BoomerangCountValue"].GetInt());
        Assert.Equal(4, scout.entity["BoomerangCountView"].GetInt());
        Assert.Equal(1.5, _sniper.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(7, _sniper.entity["ReloadCountValue"].GetInt());
        // Nothing is loaded yet, so the room left has to grow with the magazine.
        Assert.Equal(7, _sniper.entity["RemainReloadedCount"].GetInt());

        // Unchanged frames only refresh; a changed rate restarts both without leftovers.
        _bed.Step(2);
        Assert.Equal(1.5, scout.entity["ATKRate"].GetDouble(), 6);
        _sniper.entity["ScoutAddATKRate"] = 120;
        _bed.Step(2);
        // The old factor is taken off before the new one goes on; stacked up they would give 1.8,
        // and the boomerangs would reach 6.
        Assert.Equal(1.2, scout.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(4, scout.entity["BoomerangCountValue"].GetInt());

        _bed.World.RemoveUnit(scout);
        _bed.Step(2);
        Assert.False(_sniper.entity["Buffs"].IsExistChild("SniperSynergy"));
        // Without the partner the Sniper loses its own share too: the rate and the magazine return
        // to their base values.
        Assert.Equal(1, _sniper.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(5, _sniper.entity["ReloadCountValue"].GetInt());
    }

    [Fact]
    public void TheSynergyIsTakenOffTheScoutEvenWhenThePartnerColumnNamesAnother()
    {
        var scout = Hero("Scout", """{ "ATKRate": 1 }""", new Vector3(50, 0, 0));
        var synergy = HeroBed.Json("""{ "BuffATKRate": 150 }""");
        // Makes the Sniper the owner of a synergy put on by hand, as if left over from a time when
        // the column named the Scout.
        synergy["RequireUnitHandle"] = _sniper.entity["Handle"];
        scout.AddBuff("SniperSynergy", "SniperSynergy", synergy);
        Columns("""{ "SynergyHero1": "Archer" }""");
        _bed.Step(2);
        Assert.False(scout.entity["Buffs"].IsExistChild("SniperSynergy"));
        Assert.Equal(1, scout.entity["ATKRate"].GetDouble(), 6);
    }

    [Fact]
    public void KillFreeStacksMultiplyTheAttackAndAKillResetsThem()
    {
        _sniper.entity["StackATKRate"] = 110;
        // Four givings against a limit of 3 leave three stacks of 1.1, so 1.331.
        var stacks = HeroBed.Json("""{ "MaxStackCount": 3 }""");
        for (int i = 0; i < 4; i++)
            _sniper.AddBuff("NoKill", "NoKillStackATKRateUp", stacks);
        Assert.Equal(Math.Pow(1.1, 3), _sniper.entity["ATKRate"].GetDouble(), 6);

        _sniper.Event("KillMonster", KVEntity.Empty);
        // The kill ends the stacks, and the rate is checked once the next frame has run.
        _bed.Step();
        Assert.Equal(1, _sniper.entity["ATKRate"].GetDouble(), 6);

        // Without a "MaxStackCount" the second giving adds nothing, so the rate stays at a single
        // stack.
        _sniper.AddBuff("NoKill", "NoKillStackATKRateUp", KVEntity.Empty);
        _sniper.AddBuff("NoKill", "NoKillStackATKRateUp", KVEntity.Empty);
        Assert.Equal(1.1, _sniper.entity["ATKRate"].GetDouble(), 6);
    }

    /// <summary>
    /// Searched anew at each read, so a test sees the markers of the current frame. Units that have
    /// lost their entity are skipped before their type is read.
    /// </summary>
    private List<Unit> Markers => [.. WorldUtil.UnitQuerys(_bed.World.ByTag("Obstacle"), u => u.HasEntity && u.entity["Type"].ToString() == "SniperTrap")];

    [Fact]
    public void TheLastResortMarksMonstersNearThePathsEndAndShootsOnlyItsFixedTarget()
    {
        // A count value of 0 still gives one shot and one marker. The distance of -100 puts the
        // marker 100 back from the path's end at 400, so at X 300.
        Columns("""{ "LastResortDamageRate": 500, "LastResortCountValue": 0, "LastResortDistance": -100, "CurrentActiveRelicCharge": 300 }""");
        _sniper.Event("LastResort", KVEntity.Empty);
        _bed.Step();

        var marker = Assert.Single(Markers);
        Assert.Equal(new Vector3(300, 0, 0), marker.position);
        Assert.Equal(1, _sniper.entity["LastResortMaxCount"].GetInt());
        // Starting the last resort uses up the whole relic charge.
        Assert.Equal(0, _sniper.entity["CurrentActiveRelicCharge"].GetDouble());

        // Ten units from the marker, near enough to be marked in the next frame.
        var passing = Monster(new Vector3(310, 0, 0));
        _bed.Step();
        Assert.True(EntityRead.Has(passing.entity, "BeforeEndPath"));
        // No bullet loaded: no shot is aimed.
        Assert.False(EntityRead.Has(_sniper.entity, "FixedTargetHandle"));

        _sniper.Event("Reload", KVEntity.Empty);
        _bed.Step();
        // With bullets loaded, the marked monster becomes the fixed target, and the action
        // override asks for the custom action that fires the shot.
        Assert.Equal(passing.entity["Handle"].GetInt(), _sniper.entity["FixedTargetHandle"].GetInt());
        Assert.True(EntityRead.Has(_sniper.entity["ActionOverride"], "NeedCustomAction"));

        // A shot at another unit does nothing; the fixed one fires, empties the magazine and uses the last shot.
        var other = Monster(new Vector3(100, 0, 0));
        _sniper.target = other;
        _sniper.Event("LastResortShoot", KVEntity.Empty);
        // The target is not the fixed one, so no bullet is spent.
        Assert.Equal(5, _sniper.entity["ReloadedCount"].GetInt());
        _sniper.target = passing;
        _sniper.Event("LastResortShoot", KVEntity.Empty);
        // The rate of 500 turns into a factor of 5.
        Assert.Equal(5, HeroEvents.Of(_sniper).Of("Attack").Last()["DamageRate"].GetDouble(), 6);
        Assert.Equal(0, _sniper.entity["ReloadedCount"].GetInt());
        Assert.Equal(0, KVGame.session["SniperTrap"]["Count"].GetInt());

        _bed.Step(2);
        Assert.False(_sniper.entity["Buffs"].IsExistChild("LastResort"));
        // With the only shot used, the buff, the session's counter and the marker are all cleared
        // away.
        Assert.False(KVGame.session["SniperTrap"].IsExist());
        Assert.Empty(Markers);
    }

    [Fact]
    public void OnAGrindingStageTheMarkersGoAndMarkedMonstersKeepTheirMark()
    {
        Columns("""{ "LastResortCountValue": 2, "LastResortDistance": -100 }""");
        _sniper.Event("LastResort", KVEntity.Empty);
        _bed.Step();
        var marked = Monster(new Vector3(300, 0, 0));
        _bed.Step();
        Assert.True(EntityRead.Has(marked.entity, "BeforeEndPath"));

        // Set while the last resort is still running with its shots unused, so it is the grinding
        // stage that removes the markers.
        KVGame.session["Stage"]["Grind"] = true;
        _bed.Step(2);
        Assert.Empty(Markers);
        // Stands on the very spot where the first monster was marked, but with the markers gone it
        // gets no mark, while the earlier mark is not taken back.
        var later = Monster(new Vector3(300, 0, 0));
        _bed.Step();
        Assert.False(EntityRead.Has(later.entity, "BeforeEndPath"));
        Assert.True(EntityRead.Has(marked.entity, "BeforeEndPath"));
    }
}
