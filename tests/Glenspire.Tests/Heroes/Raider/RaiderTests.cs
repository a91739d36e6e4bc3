/*
 * Covers the Raider's marks and its snare. Marks are earned through the "GetRaiderMark" event,
 * stored in the player's normal-game record in the session and shown by the "RaiderMark" buff, so
 * tests compare the two. Snare tests put the buff on a monster with a context from SnareContext,
 * then raise a hit or a death or remove the buff, and read the monster's keys, the net obstacles
 * and the recorded coin bursts. The session is shared static state filled by the bed's
 * constructor, so a test that needs other columns calls Use before it changes any session key.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Raider;

namespace Glenspire.Tests.Heroes.Raider;

/// <summary>The Raider's marks in the player's record and its snare on monsters.</summary>
public sealed class RaiderTests : IDisposable
{
    private RaiderBed _r = new();

    public void Dispose() => _r.Dispose();

    private void Use(string columns)
    {
        _r.Dispose();
        _r = new RaiderBed(columns);
    }

    /// <summary>
    /// Reads through the current bed, so it follows the new Raider after Use.
    /// </summary>
    private KVEntity Mark => _r.Raider.entity["Buffs"]["RaiderMark"];

    [Theory]
    // Marks stack to the maximum; a ratio of 100 always gives one.
    [InlineData("NormalGame", """{ "RaiderMarkRatio": 100, "MaxStackCountValue": 3 }""", 5, 3)]
    // Without a maximum the stack never passes 1.
    [InlineData("NormalGame", """{ "RaiderMarkRatio": 100 }""", 4, 1)]
    // No ratio, or another mode: never a mark.
    [InlineData("NormalGame", """{ "MaxStackCountValue": 3 }""", 4, 0)]
    [InlineData("GoldDungeon", """{ "RaiderMarkRatio": 100, "MaxStackCountValue": 3 }""", 4, 0)]
    public void KillsGiveMarksInTheNormalGameUpToTheMaximum(string mode, string columns, int kills, int stack)
    {
        // Use comes first because the bed's constructor sets the mode to "NormalGame" and would
        // overwrite the row's mode.
        Use(columns);
        KVGame.session["PlayMode"]["Mode"] = mode;

        for (int i = 0; i < kills; i++)
            _r.Raider.Event("GetRaiderMark", KVEntity.Empty);

        Assert.Equal(stack, RaiderBed.Stack.GetInt());
        // Without a mark the record is not created at all, rather than created with 0.
        Assert.Equal(stack > 0, RaiderBed.Stack.IsExist());
        if (stack > 0)
            Assert.Equal(stack, Mark["StackCount"].GetInt());
    }

    [Fact]
    public void APrestigeShowsNoMarksUntilTheNextOneWhichCountsOneAgain()
    {
        Use("""{ "RaiderMarkRatio": 100, "MaxStackCountValue": 5, "KillEvent": "GetRaiderMark" }""");
        _r.Raider.Event("GetRaiderMark", KVEntity.Empty);
        _r.Raider.Event("GetRaiderMark", KVEntity.Empty);
        Assert.Equal(2, RaiderBed.Stack.GetInt());

        // Writing false clears the stored stack behind the Raider's back; the buff follows on the
        // next frame.
        KVGame.session["Player"]["Modes"]["NormalGame"]["Raider"] = false;
        _r.Step();
        Assert.Equal(0, Mark["StackCount"].GetInt());

        _r.Raider.Event("GetRaiderMark", KVEntity.Empty);
        // Counting goes on from the cleared record and not from the 2 shown before, so record and
        // buff agree on 1.
        Assert.Equal(1, RaiderBed.Stack.GetInt());
        Assert.Equal(1, Mark["StackCount"].GetInt());
    }

    [Fact]
    public void ARaiderPlacedAgainShowsTheStoredMarksAndHandsItsKillEventToItsAttacks()
    {
        // The record is filled before the second Raider is made. It has no "RaiderMarkRatio", so
        // showing stored marks does not depend on the chance to earn them.
        KVGame.session["Player"]["Modes"]["NormalGame"]["Raider"] = 4;
        var raider = _r.Hero("""{ "MaxStackCountValue": 5, "KillEvent": "GetRaiderMark" }""");
        _r.Step();
        Assert.Equal(4, raider.entity["Buffs"]["RaiderMark"]["StackCount"].GetInt());

        // The attack is raised with an empty context, so the kill event the recorder finds in it
        // was put there by the Raider.
        raider.Event("Attack", KVEntity.Empty);
        Assert.Equal("GetRaiderMark", HeroEvents.Of(raider).Of("Attack").Last()["KillEvent"].ToString());
    }

    /// <summary>
    /// A caller's JSON replaces all three default rates, while caster, duration and the debuff flag
    /// are added in every case. The duration of 3 is longer than the single frame the tests let
    /// pass, so a snare ends by removal or death and not by time.
    /// </summary>
    private KVEntity SnareContext(string json = """{ "SnareATKRate": 150, "SnareGoldRate": 200, "SnareSlowRate": 70 }""")
    {
        var c = HeroBed.Json(json);
        c["CasterHandle"] = _r.Raider.entity["Handle"];
        c["Duration"] = 3;
        c["IsDebuff"] = true;
        return c;
    }

    [Fact]
    public void ASnarePinsGroundsAndNetsTheMonsterOnceAndSlowsItAfterwards()
    {
        var m = _r.Monster(new Vector3(50, 0, 0), flying: true);
        m.AddBuff("Snare", "Snare", SnareContext());
        // A second snare of the same kind under another id: it adds to the damage but must not
        // make a second net.
        m.AddBuff("Snare2", "Snare", SnareContext());
        string caster = _r.Raider.entity["Handle"].ToString();

        // Both locks are entries under the caster's handle, not plain flags, so holds from
        // different casters can stand side by side.
        Assert.True(EntityRead.Has(m.entity["CantMove"], caster));
        Assert.True(EntityRead.Has(m.entity["CantMovable"], caster));
        Assert.False(EntityRead.Has(m.entity, "Air"));
        Assert.True(EntityRead.Has(m.entity, "Ground"));
        Assert.Single(_r.Obstacles("Snare"));

        // Two snares of 150 percent each on one hit.
        Assert.Equal(2 * 1.5 * 1.5, RaiderBed.HitRate(m, """{ "DamageRate": 2 }"""), 6);

        m.RemoveBuff("Snare");
        _r.Step();
        Assert.Empty(_r.Obstacles("Snare"));
        Assert.False(EntityRead.Has(m.entity, "CantMove"));
        Assert.True(EntityRead.Has(m.entity, "Air"));
        Assert.False(EntityRead.Has(m.entity, "Ground"));
        // The slow begins only when the snare ends: a rate of 70 becomes a speed factor of 0.7.
        Assert.Equal(0.7, m.entity["SpeedModifyAdd"]["SnareSlow"].GetDouble(), 6);
        Assert.Equal("MOVE", m.currAction["Tag"].ToString());
    }

    [Theory]
    // None left: the base state.
    [InlineData("", "", true, false)]
    // Another caster's lift left: in the air.
    [InlineData("9", "", true, false)]
    // Another grounding left: on the ground.
    [InlineData("", "9", false, true)]
    // Both left: unchanged from the snare's grounding.
    [InlineData("9", "8", false, true)]
    public void TheSnaresEndRestoresFlightFromWhatRemains(string lift, string grounding, bool air, bool ground)
    {
        var m = _r.Monster(new Vector3(50, 0, 0), flying: true);
        m.AddBuff("Snare", "Snare", SnareContext());
        // These entries are written under keys of their own, so they remain when the snare ends
        // and decide between air and ground.
        if (lift.Length > 0)
            m.entity["ToAir"][lift] = true;
        if (grounding.Length > 0)
            m.entity["ToGround"][grounding] = true;

        m.RemoveBuff("Snare");
        _r.Step();

        Assert.Equal(air, EntityRead.Has(m.entity, "Air"));
        Assert.Equal(ground, EntityRead.Has(m.entity, "Ground"));
    }

    [Fact]
    public void AnImmuneToHoldMonsterKeepsWalkingButLosesItsFlightAndIsSlowedAfterwards()
    {
        var m = _r.Monster(new Vector3(50, 0, 0), """{ "CantMoveImmune": "True" }""", flying: true);
        m.AddBuff("Snare", "Snare", SnareContext());

        // Holding and grounding are separate effects: the immunity stops the first, and the
        // monster still loses "Air".
        Assert.False(EntityRead.Has(m.entity, "CantMove"));
        Assert.False(EntityRead.Has(m.entity, "Air"));

        m.RemoveBuff("Snare");
        _r.Step();
        Assert.True(EntityRead.Has(m.entity, "Air"));
        Assert.Equal(0.7, m.entity["SpeedModifyAdd"]["SnareSlow"].GetDouble(), 6);
    }

    [Fact]
    public void TheMedalRateCountsOnlyInTheNormalGame()
    {
        var m = _r.Monster(new Vector3(50, 0, 0));
        // This JSON leaves out "SnareATKRate", and the hit brings no "DamageRate", which then
        // counts as 1: 1 × 0.5 × 2 = 1.
        m.AddBuff("Snare", "Snare", SnareContext("""{ "SnareMedalATKRate": 50, "MaxRaiderMarkSnareDamageRate": 200 }"""));
        // The medal multiplier without boosts is 100 percent: 0.5 × 100 percent, then the full-marks rate.
        Assert.Equal(0.5 * 2, RaiderBed.HitRate(m), 6);

        // The mode changes before the second snare is added, and the rate is then missing from the
        // buff itself, not merely ignored at the hit.
        KVGame.session["PlayMode"]["Mode"] = "GoldDungeon";
        var other = _r.Monster(new Vector3(60, 0, 0));
        other.AddBuff("Snare", "Snare", SnareContext("""{ "SnareMedalATKRate": 50 }"""));
        Assert.False(EntityRead.Has(other.entity["Buffs"]["Snare"], "MedalATKRate"));
    }

    /// <summary>
    /// 3 + 2 = 5 and 6 + 2 = 8 fit under the limit; 7 + 2 = 9 is cut to 8.
    /// </summary>
    [Theory]
    [InlineData(3, 5)]
    [InlineData(6, 8)]
    [InlineData(7, 8)]
    public void ASnaredDeathPaysAnExtraBurstOfTwoMoreCoinsAtMostEightFromACopyOfTheMonstersGold(int coins, int burstCoins)
    {
        var m = _r.Monster(new Vector3(50, 0, 0), $$"""{ "Rewards": { "Gold": { "RewardType": "Gold", "TotalCoin": 40, "TotalCoinCount": {{coins}} } } }""");
        m.AddBuff("Snare", "Snare", SnareContext());

        m.Event("Dead", KVEntity.Empty);

        var burst = Assert.Single(_r.Coins.Bursts);
        // 40 × the gold rate of 200 percent is 80, whatever the number of coins; the same 80 is
        // booked in the stage's rewards.
        Assert.Equal(80, burst["TotalCoin"].GetDouble(), 6);
        Assert.Equal(burstCoins, burst["TotalCoinCount"].GetInt());
        Assert.Equal(80, KVGame.session["Stage"]["Rewards"]["Gold"].GetDouble(), 6);
        // The monster's own drop keeps its amount.
        Assert.Equal(40, m.entity["Rewards"]["Gold"]["TotalCoin"].GetDouble());
        Assert.Equal(coins, m.entity["Rewards"]["Gold"]["TotalCoinCount"].GetInt());
    }

    [Fact]
    public void AMonsterThatComesBackFromASnaredDeathPaysTheSameBurstAgainNotADoubledOne()
    {
        var m = _r.Monster(new Vector3(50, 0, 0), """{ "Rewards": { "Gold": { "RewardType": "Gold", "TotalCoin": 40, "TotalCoinCount": 3 } } }""");
        m.AddBuff("Snare", "Snare", SnareContext());
        // A consumer eats another monster at its death and lives on, its drop to be paid again at its next death.
        var comeback = KVEntity.Empty;
        comeback["Consumed"] = true;

        m.Event("Dead", comeback);
        // The copy is taken after the first death, so it also carries anything that event wrote
        // into the context.
        m.Event("Dead", comeback.Clone());

        // If the first death had changed the monster's own gold, the second burst would pay 160.
        Assert.Equal([80.0, 80.0], _r.Coins.Bursts.Select(b => Math.Round(b["TotalCoin"].GetDouble(), 6)));
        Assert.Equal(40, m.entity["Rewards"]["Gold"]["TotalCoin"].GetDouble());
    }

    [Theory]
    [InlineData("""{ "SnareToCatchTrapMaxCountValue": 2, "CatchTrapATKRate": 300 }""", 3, 2)]
    [InlineData("{}", 2, 0)]
    public void SnaredDeathsLeaveOneShotTrapsUpToTheRaidersCount(string columns, int deaths, int traps)
    {
        // The columns go onto the Raider already in the world, so the trap limit has to be found
        // there when a monster dies.
        foreach (var column in HeroBed.Json(columns))
            _r.Raider.entity[column.ID!] = column;
        for (int i = 0; i < deaths; i++)
        {
            var m = _r.Monster(new Vector3(300 + i, 0, 0));
            // The empty context has no gold rate and the monsters have no rewards, which is why no
            // burst is expected below.
            m.AddBuff("Snare", "Snare", SnareContext("{}"));
            m.Event("Dead", KVEntity.Empty);
        }

        // The filter keeps a main trap out of the count. No frame has passed since the deaths, so
        // the traps are seen just as they were made.
        var made = _r.Obstacles("CatchTrap").Where(t => EntityRead.Has(t.entity, "Disposable")).ToList();
        Assert.Equal(traps, made.Count);
        Assert.Empty(_r.Coins.Bursts);
        Assert.All(made, t => Assert.Equal("Ready", t.entity["CatchMode"].ToString()));
    }
}
