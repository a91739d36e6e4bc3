/*
 * Checks who becomes champion and that each bonus is applied once and taken back without
 * remainder. A test sets columns on the Valkyrie, gives heroes a "CurrentDamage" to decide who
 * leads, and runs frames, in which the champion is chosen and the buffs are started or ended.
 * Stats are then compared with products worked out from the columns. Where the champion changes,
 * two frames are run, as the old buff outlives the frame of the change. The mode, gear levels and
 * log scale switch come from the shared KVGame.session.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Valkyrie;

/// <summary>The Valkyrie's champion: who it is, what it gets, the call into her holding, the rune share and her own buffs.</summary>
public sealed class ValkyrieChampionTests : IDisposable
{
    /// <summary>
    /// Each factor has a different value, so a wrong product shows which one was left out or used
    /// twice. The plain stats of 1 and 100 are the neutral base that the factors multiply.
    /// </summary>
    private const string Columns = """
        {
          "ATKRate": 1, "MeleeCompatibilityATKRate": 100, "GroundATKRate": 100,
          "ChampionATKSelfATKRate": 150, "ChampionValkyrieATKRate": 120, "ChampionATKRate": 110,
          "ChampionMeleeATKSelfGroundATKRate": 130
        }
        """;

    /// <summary>
    /// The same base stats as hers without the champion columns, so whatever differs on another
    /// hero comes from her buffs.
    /// </summary>
    private const string Plain = """{ "ATKRate": 1, "MeleeCompatibilityATKRate": 100, "GroundATKRate": 100 }""";

    private readonly ValkyrieBed _v = new(Columns);

    public void Dispose() => _v.Dispose();

    /// <summary>More columns on the Valkyrie before her first frame.</summary>
    private void Use(string extra)
    {
        foreach (var key in HeroBed.Json(extra))
            _v.Valkyrie.entity[key.ID!] = key;
    }

    private static double Stat(Unit u, string key) => u.entity[key].GetDouble();

    [Fact]
    public void TheTopDealerIsChampionTheFirstOfEqualsWinsAndWithoutDamageSheIsHerOwn()
    {
        var archer = _v.Hero("Archer", Plain, new Vector3(50, 0, 0));
        var knight = _v.Hero("Knight", Plain, new Vector3(-50, 0, 0));
        _v.Step();

        var valkyrie = _v.Valkyrie;
        Assert.Equal("Valkyrie", valkyrie.entity["TopDealer"].ToString());
        Assert.True(ValkyrieBed.Has(valkyrie, "Champion"));
        Assert.True(valkyrie.IsAttached("ValkyrieWing"));
        Assert.True(EntityRead.Has(valkyrie.entity, "IsChampion"));
        Assert.Equal(0, Stat(valkyrie, "HoldingOffsetZ"));
        // Her own factors on top of the champion's: A = 150 × 1.2 × 1.1, C = 150, her own ATK buff 120.
        Assert.Equal(1.98 * 1.5 * 1.2, Stat(valkyrie, "ATKRate"), 6);
        // As her own champion she gets the 130 percent on melee and on ground. Another champion
        // gets it on melee alone, which the Archer's ground rate of 100 shows below.
        Assert.Equal(130, Stat(valkyrie, "MeleeCompatibilityATKRate"), 6);
        Assert.Equal(130, Stat(valkyrie, "GroundATKRate"), 6);

        // Equal damage makes a tie, and the Archer, created before the Knight, has to win it.
        archer.entity["CurrentDamage"] = 50;
        knight.entity["CurrentDamage"] = 50;
        // The old champion's buff ends at its next upkeep.
        _v.Step(2);
        Assert.Equal("Archer", valkyrie.entity["ChampionID"].ToString());
        Assert.True(archer.IsAttached("ValkyrieWing"));
        Assert.False(valkyrie.IsAttached("ValkyrieWing"));
        Assert.Equal(1.98, Stat(archer, "ATKRate"), 6);
        Assert.Equal(130, Stat(archer, "MeleeCompatibilityATKRate"), 6);
        Assert.Equal(100, Stat(archer, "GroundATKRate"), 6);
        // Of the three factors only her own 120 percent is left: the champion's 1.98 has moved to
        // the Archer, and the 150 counts only while she is her own champion.
        Assert.Equal(1.2, Stat(valkyrie, "ATKRate"), 6);
        Assert.Equal(100, Stat(valkyrie, "GroundATKRate"), 6);

        // A clear lead ends the tie. The Archer must land on exactly 1 and 100 again, so the
        // factors of 1.98 and 1.3 have to be divided out completely.
        knight.entity["CurrentDamage"] = 80;
        KVGame.session["ChampionTarget"] = 99;
        _v.Step(2);
        Assert.Equal("Knight", valkyrie.entity["ChampionID"].ToString());
        Assert.False(ValkyrieBed.Has(archer, "Champion"));
        Assert.Equal(1, Stat(archer, "ATKRate"), 6);
        Assert.Equal(100, Stat(archer, "MeleeCompatibilityATKRate"), 6);
        Assert.False(EntityRead.Has(archer.entity, "IsChampion"));
        Assert.Equal(1.98, Stat(knight, "ATKRate"), 6);
        // The old champion's end forgets its last target.
        Assert.False(KVGame.session["ChampionTarget"].IsExist());
    }

    [Theory]
    [InlineData("NormalGame", 198 * 1.5 * 1.2, 156)]
    // In the clan raid the champion's attack has no gear factor; the melee factor keeps the Mjolnir one.
    [InlineData("ClanRaid", 198, 156)]
    public void TheGearFactorsCountOutsideTheClanRaid(string mode, double a, double b)
    {
        // The rates count per gear level: at level 10 they give 1 + 5 × 10 / 100 = 1.5 for the
        // attack and 1 + 2 × 10 / 100 = 1.2 for both. The attack is then 198 × 1.5 × 1.2 = 356.4
        // and the melee rate 130 × 1.2 = 156.
        Use("""{ "ATKPerGungnirGearLevelRateValue": 5, "ATKPerMjolnirGearLevelRateValue": 2 }""");
        KVGame.session["PlayMode"]["Mode"] = mode;
        KVGame.session["GearsView"]["Gear_Legend001"]["Level"] = 10;
        KVGame.session["GearsView"]["Gear_Legend017"]["Level"] = 10;
        _v.Step();

        var champion = _v.Valkyrie.entity["Buffs"]["Champion"];
        Assert.Equal(a, champion["BuffChampionATKRate"].GetDouble(), 6);
        Assert.Equal(b, champion["BuffChampionMeleeATKRate"].GetDouble(), 6);

        // A changed factor restarts the buff with the new values and nothing of the old is left over.
        _v.Valkyrie.entity["ChampionATKRate"] = 100;
        _v.Step(2);
        Assert.Equal(a / 1.1, _v.Valkyrie.entity["Buffs"]["Champion"]["BuffChampionATKRate"].GetDouble(), 6);
        // This 1.5 × 1.2 is not the gear product but her 150 as her own champion and her own 120
        // percent, so it also applies in the clan raid: 1.8 × 1.5 × 1.2 = 3.24.
        Assert.Equal(a / 1.1 * 0.01 * 1.5 * 1.2, Stat(_v.Valkyrie, "ATKRate"), 6);
    }

    [Fact]
    public void TheCalledChampionStandsInHerHoldingUnlessALowerRequestHoldsItAndSheStandsInFront()
    {
        Use("""{ "ChampionCall": "True", "AwakenAbilities": { "Awaken_Valkyrie_CallChampion1": { "Name": "STR_Call" } } }""");
        var holding = _v.Holding(_v.Valkyrie, new Vector3(0, 0, 10));
        var archer = _v.Hero("Archer", Plain, new Vector3(50, 0, 0));
        archer.entity["CurrentDamage"] = 10;
        _v.Step();

        var call = archer.entity["ChangeHolding"]["ChampionCall"];
        Assert.Equal(2, call["Priority"].GetInt());
        Assert.Equal(holding.entity["Handle"].GetInt(), call["Handle"].GetInt());
        Assert.Equal(holding.entity["Handle"].GetInt(), archer.entity["ChangeHoldingHandle"].GetInt());
        Assert.Equal(20, Stat(_v.Valkyrie, "HoldingOffsetZ"));
        Assert.True(EntityRead.Has(_v.Valkyrie.entity, "ChampionCalled"));
        Assert.Equal("STR_Call", HeroEvents.Of(archer).Of("SkillChat").Last()["Name"].ToString());

        var knight = _v.Hero("Knight", Plain, new Vector3(-50, 0, 0));
        var post = _v.Holding(knight, new Vector3(-60, 0, 0));
        // The smaller number wins: this request has priority 1 and the call has 2, so the Knight
        // keeps his own post even as champion.
        knight.entity["ChangeHolding"]["Swap"]["Priority"] = 1;
        knight.entity["ChangeHolding"]["Swap"]["Handle"] = post.entity["Handle"];
        knight.entity["CurrentDamage"] = 20;
        _v.Step(2);
        Assert.False(EntityRead.Has(archer.entity, "ChangeHolding"));
        Assert.False(EntityRead.Has(archer.entity, "ChangeHoldingHandle"));
        Assert.Equal(post.entity["Handle"].GetInt(), knight.entity["ChangeHoldingHandle"].GetInt());

        // Back to herself: no call, no offset.
        knight.entity["CurrentDamage"] = false;
        archer.entity["CurrentDamage"] = false;
        _v.Step(2);
        Assert.Equal(0, Stat(_v.Valkyrie, "HoldingOffsetZ"));
        Assert.False(EntityRead.Has(_v.Valkyrie.entity, "ChampionCalled"));
    }

    [Fact]
    public void TheSharedRunesAreTakenBackExactlyEvenWhenTheLogScaleChangedMeanwhile()
    {
        // The three runes take different ways: the first has a log scale and a usable value, the
        // second has no scale for its stat, and the third has a scale but lies too far below its
        // base. The effect rate of 50 halves what is shared.
        Use("""
            {
              "ChampionShareValkyrieRuneEffect": "True", "RuneEffectRate": 50,
              "RuneStats": {
                "1": { "MainStat": "CriticalATKRate", "Value": 300 },
                "2": { "MainStat": "CriticalRatio", "Value": 20 },
                "3": { "MainStat": "ATKRate", "Value": 40 }
              }
            }
            """);
        KVGame.session["PlayMode"]["UseLogScale"] = true;
        var archer = _v.Hero("Archer", """{ "ATKRate": 1, "CriticalRatio": 5 }""", new Vector3(50, 0, 0));
        archer.entity["CurrentDamage"] = 10;
        _v.Step();

        var shared = archer.entity["Buffs"]["ChampionSharedRune"]["RuneStats"];
        // The scale takes the logarithm of the value less the base plus one: 300 - 100 + 1 = 201,
        // whose base 2 logarithm is about 7.65, so 107.65 results. For the third rune 40 - 100 + 1
        // = -59 has no logarithm.
        Assert.Equal(Math.Log(201, 2) + 100, shared["1"]["LogScaleStatValue"].GetDouble(), 6);
        // A value whose logarithm has no argument keeps its own value.
        Assert.False(EntityRead.Has(shared["3"], "UseLogScale"));
        // A rate stat is multiplied, here 100 × 1.0765 × 0.5 = 53.83, while the ratio below is
        // added to, 5 + 10 = 15. Taking back therefore needs a division for one and a subtraction
        // for the other.
        Assert.Equal(100 * (Math.Log(201, 2) + 100) * 0.01 * 0.5, Stat(archer, "CriticalATKRate"), 6);
        Assert.Equal(5 + 20 * 0.5, Stat(archer, "CriticalRatio"), 6);

        // The switch goes off before the buff ends. An end that worked the value out anew from the
        // raw 300 would divide 53.83 by 1.5 and leave about 35.9 instead of 100.
        KVGame.session["PlayMode"]["UseLogScale"] = false;
        archer.entity["CurrentDamage"] = false;
        _v.Step(2);
        Assert.False(ValkyrieBed.Has(archer, "ChampionSharedRune"));
        Assert.Equal(100, Stat(archer, "CriticalATKRate"), 6);
        Assert.Equal(5, Stat(archer, "CriticalRatio"), 6);
        Assert.Equal(1, Stat(archer, "ATKRate"), 6);
    }

    [Theory]
    [InlineData(80, 50)]
    // A rate of 0 is never applied: nothing it did could be taken back.
    [InlineData(0, 50)]
    public void TheGoldAndHpReductionFollowsHerRateAndEndsWithIt(double first, double second)
    {
        Use($$"""{ "GoldHPReduceRate": {{first}} }""");
        _v.Step();
        var valkyrie = _v.Valkyrie;
        double shown = first > 0 ? first : 100;
        foreach (var stat in (string[])["MonsterHPReduceRate", "BossHPReduceRate", "SingleGoldCostReduceRate"])
            Assert.Equal(shown, Stat(valkyrie, stat), 6);

        // The new rate replaces the old one: 50 is expected after 80, where stacking both would
        // give 40.
        valkyrie.entity["GoldHPReduceRate"] = second;
        _v.Step();
        Assert.Equal(second, Stat(valkyrie, "MonsterHPReduceRate"), 6);

        valkyrie.entity["GoldHPReduceRate"] = false;
        _v.Step(2);
        Assert.False(ValkyrieBed.Has(valkyrie, "GoldHPReduceRate"));
        Assert.Equal(100, Stat(valkyrie, "BossHPReduceRate"), 6);
    }
}
