/*
 * Tests the Fortune Teller on a HeroBed: the gauge saved in the session, the lock and screen
 * filter of a time challenge, runes made from near-dead kills, and the "Taro" mark that rewards
 * the killer of a monster. The constructor prepares the session and the filter template and then
 * hires the teller, whose component works on the hero's entity and on KVGame.session. Tests raise
 * events on the teller or let a marked monster die, then read the state from both places. Attacks
 * of the teller are caught by an AttackRecorder.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Platform;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Fortuneteller;
using Glenspire.Tests.Battle.Attack;

namespace Glenspire.Tests.Heroes.FortuneTeller;

/// <summary>The Fortune Teller's time challenge, its near-dead charge, its tarot mark and the gauge it keeps, in frames of 0.1 s.</summary>
public sealed class FortuneTellerTests : IDisposable
{
    private const string Filter = "Effects/FortunetellerTimeFilter";

    private readonly HeroBed _bed = new();
    private readonly Unit _teller;

    public FortuneTellerTests()
    {
        // The filter gets an empty builder under its name, so a challenge can create the effect
        // without its real content.
        _bed.Attack.Bed.Runtime.Templates.Register(Filter, _ => { });
        var session = KVGame.session;
        session["PlayMode"]["Mode"] = "NormalGame";
        // The saved gauge must be in place before the hero is made: the component takes it over
        // when it starts, and the first test expects 60 without a step.
        session["Player"]["Modes"]["NormalGame"]["FortuneTeller"] = 60;
        _teller = _bed.Hero("FortuneTeller", """{ "Type": "Unit", "ATKRate": 100, "TimeChallengeStageValue": 15 }""", Vector3.Zero,
            typeof(Glenspire.Heroes.Fortuneteller.FortuneTeller), typeof(BuffUser), typeof(AttackRecorder));
    }

    public void Dispose() => _bed.Dispose();

    private KVEntity T => _teller.entity;

    private Glenspire.Heroes.Fortuneteller.FortuneTeller Component => _teller.GameObject.GetComponent<Glenspire.Heroes.Fortuneteller.FortuneTeller>()!;

    /// <summary>
    /// Looked up anew on each use, because the end of a challenge removes the node from the session
    /// and a stored reference would go on showing the old one.
    /// </summary>
    private static KVEntity Challenge => KVGame.session["TimeChallenge"];

    [Fact]
    public void ItPublishesItselfAndKeepsItsGaugeInTheNormalMode()
    {
        Assert.Equal(60, T["CurrentActiveACharge"].GetDouble());
        Assert.Equal(100, T["MaxActiveACharge"].GetInt());
        Assert.Equal(T["Handle"].GetInt(), KVGame.session["StageSkipUnits"]["FortuneTeller"]["Handle"].GetInt());

        // The gauge is changed through the published entry, as code outside the hero would do it.
        // One step carries the 85 into the player's saved data.
        KVGame.session["StageSkipUnits"]["FortuneTeller"]["CurrentActiveACharge"] = 85;
        _bed.Step();
        Assert.Equal(85, KVGame.session["Player"]["Modes"]["NormalGame"]["FortuneTeller"].GetDouble());

        // Leaving withdraws the published entry, and with no other unit in it the whole
        // "StageSkipUnits" node disappears.
        _teller.world!.RemoveUnit(_teller);
        Assert.False(EntityRead.Has(KVGame.session, "StageSkipUnits"));
    }

    [Fact]
    public void AStartLocksThePresetsAndShowsOneFilterAndTheEndLiftsEverything()
    {
        var session = KVGame.session;
        var modes = session["Player"]["Modes"]["NormalGame"];
        // Both presets have holdings, and both must be locked, not only the one chosen as
        // "SubMode".
        modes["Preset1"]["Holdings"] = "A";
        modes["Preset2"]["Holdings"] = "B";
        modes["SubMode"] = "Preset1";
        session["AddOn"]["Prestige"] = true;
        session["DeployMode"]["SubModes"]["Preset1"]["Lock"] = true;
        session["TimeChallenge"]["Start"] = true;

        _teller.Event("TimeChallengeStart", KVEntity.Empty);
        // The second start must change nothing: the presets stay locked and there is still one
        // filter, not two.
        _teller.Event("TimeChallengeStart", KVEntity.Empty);

        Assert.Equal(["Preset1", "Preset2"], Challenge["PresetLock"].Select(p => p.ID!).Order(StringComparer.Ordinal));
        Assert.Equal(15, Challenge["TimeChallengeStageValue"].GetInt());
        Assert.False(EntityRead.Has(session, "AddOn"));
        Assert.Equal(1, LiveFilters());
        Assert.True(Component.ShowsTimeFilter);

        _teller.Event("TimeChallengeEnd", KVEntity.Empty);

        // The end drops the whole challenge node and also the "Lock" that was put on the deploy
        // mode's preset before the start.
        Assert.False(EntityRead.Has(session, "TimeChallenge"));
        Assert.False(EntityRead.Has(session["DeployMode"]["SubModes"]["Preset1"], "Lock"));
        Assert.Equal(0, LiveFilters());
    }

    /// <summary>
    /// Counts only live effects, so a filter that has ended but can still be found does not spoil
    /// the result. The name is matched in part, as the object's name may hold more than the
    /// effect's.
    /// </summary>
    private int LiveFilters() =>
        _bed.Attack.Bed.Runtime.FindComponents<Glenspire.Battle.World.Effects.KVEffect>().Count(e => e.IsLive && e.GameObject.Name.Contains("FortunetellerTimeFilter"));

    /// <summary>
    /// The depth grows with width over height up to 16:9: 1024 by 768 is 4:3, three quarters of
    /// that shape, and 4900 * 0.75 is 3675. The wider 2560 by 1080 stays at 4900.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 3675)]
    [InlineData(1280, 720, 4900)]
    [InlineData(2560, 1080, 4900)]
    public void TheFilterDepthFollowsTheScreenShape(int width, int height, float depth)
    {
        ((FixedAppInfo)_bed.Attack.Bed.Runtime.App).SetScreenSize(width, height);

        Assert.Equal(depth, Component.FilterDepth(), 2);
    }

    /// <summary>
    /// With 10 kills to a rune, 23 kills give 2 runes and leave 3, while 7 kills give none and are
    /// all kept for the next time.
    /// </summary>
    [Theory]
    [InlineData(10, 23, 2, 3)]
    [InlineData(10, 7, 0, 7)]
    public void NearDeadKillsTurnIntoRunesAndTheRemainderCarriesOver(int count, int charge, int runes, int left)
    {
        T["StageSkipNearDeadMonsterCountValue"] = count;
        T["CurrentStageSkipNearDeadCharge"] = charge;

        _teller.Event("CalcRuneTimeChallengeStageSkip", KVEntity.Empty);

        Assert.Equal(runes, Challenge["StageSkipAddValues"]["Rune"].GetInt());
        // GetInt alone could not tell a missing entry from a zero, and the second row wants the
        // zero to be written.
        Assert.True(EntityRead.Has(Challenge["StageSkipAddValues"], "Rune"));
        Assert.Equal(left, T["CurrentStageSkipNearDeadCharge"].GetInt());
    }

    [Fact]
    public void ANearDeadCountOfZeroMakesNoRunes()
    {
        // A count of zero cannot divide the charge, so the event must leave both the session and
        // the 23 kills as they are.
        T["StageSkipNearDeadMonsterCountValue"] = 0;
        T["CurrentStageSkipNearDeadCharge"] = 23;

        _teller.Event("CalcRuneTimeChallengeStageSkip", KVEntity.Empty);

        Assert.False(EntityRead.Has(KVGame.session, "TimeChallenge"));
        Assert.Equal(23, T["CurrentStageSkipNearDeadCharge"].GetInt());
    }

    [Fact]
    public void TheNearDeadDisplayFollowsTheCharge()
    {
        T["StageSkipNearDeadMonsterCountValue"] = 10;
        _bed.Step();
        // The display buff is already there at a charge of zero and is brought up to date by the
        // step, not by the write to the entity.
        Assert.Equal(0, Units.Buff(_teller, "StageSkipNearDead")["StackCount"].GetInt());

        T["CurrentStageSkipNearDeadCharge"] = 4;
        _bed.Step();

        Assert.Equal(4, Units.Buff(_teller, "StageSkipNearDead")["StackCount"].GetInt());
    }

    [Fact]
    public void AModeOtherThanTheNormalOneStartsTheGaugeEmptyAndKeepsNothing()
    {
        // The first teller leaves before the mode changes, so only the second one can touch the
        // gauge during the step. The saved 60 must then survive although the new hero's own gauge
        // stands at 30.
        _teller.world!.RemoveUnit(_teller);
        KVGame.session["PlayMode"]["Mode"] = "RelicDungeon";
        var again = _bed.Hero("FortuneTeller", """{ "Type": "Unit" }""", Vector3.Zero, typeof(Glenspire.Heroes.Fortuneteller.FortuneTeller));
        again.entity["CurrentActiveACharge"] = 30;
        _bed.Step();

        Assert.Equal(60, KVGame.session["Player"]["Modes"]["NormalGame"]["FortuneTeller"].GetDouble());
        Assert.Equal(30, again.entity["CurrentActiveACharge"].GetDouble());
    }

    private Unit Marked(string mark, Vector3 at)
    {
        var monster = _bed.Unit("Monster", """{ "HP": 100 }""", at, typeof(BuffUser), typeof(EventLog));
        var context = HeroBed.Json(mark);
        // The mark finds its teller through this handle when the monster dies, so a teller that
        // has left can no longer reward anyone.
        context["CasterHandle"] = T["Handle"];
        monster.AddBuff("Taro", "Taro", context);
        return monster;
    }

    /// <summary>
    /// Only raises the event that names the killer. The monster stays in the world afterwards, and
    /// a test that needs the place free has to remove it.
    /// </summary>
    private static void Die(Unit monster, Unit killer)
    {
        var dead = KVEntity.Empty;
        dead["HeroHandle"] = killer.entity["Handle"];
        monster.Event("Dead", dead);
    }

    [Fact]
    public void AMarkedKillDuringAChallengeAddsStagesAndBuffsTheKiller()
    {
        Challenge["StageStart"] = true;
        var archer = _bed.Hero("Archer", """{ "Type": "Unit", "ATKRate": 100 }""", new Vector3(30, 0, 0), typeof(BuffUser));
        const string mark = """{ "TaroCardStageSkipValue": 2, "TaroCardDurationValue": 5, "TaroCardATKRate": 140, "Icon": "Sprites/Icons/Ability/icon_fortuneteller01", "HeroID": "FortuneTeller" }""";

        Die(Marked(mark, new Vector3(40, 0, 0)), archer);
        Assert.Equal(140, archer.entity["ATKRate"].GetDouble(), 6);
        // This extra monster only serves to read the mark and never dies, so it adds nothing to
        // the stage count.
        Assert.True(EntityRead.Has(Units.Buff(Marked(mark, new Vector3(40, 0, 0)), "Taro"), "IsDebuff"));
        // Three seconds pass, so the killer's first buff of 5 s is still running when the second
        // kill comes.
        _bed.Step(30);
        Die(Marked(mark.Replace("\"TaroCardDurationValue\": 5", "\"TaroCardDurationValue\": 8", StringComparison.Ordinal), new Vector3(40, 0, 0)), archer);

        // Two kills add 2 stages each. The rate stays at 140 because the second card replaces the
        // first; stacking would give 100 * 1.4 * 1.4 = 196. The duration becomes the 8 of the
        // later mark.
        Assert.Equal(4, Challenge["StageSkipAddValues"]["TaroCardStageSkipValue"].GetInt());
        Assert.Equal(140, archer.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(8, Units.Buff(archer, "TaroCard")["Duration"].GetDouble(), 6);
    }

    [Fact]
    public void AMarkedKillOutsideAChallengeAddsNoStagesAndASplashNever()
    {
        var archer = _bed.Hero("Archer", """{ "Type": "Unit", "ATKRate": 100 }""", new Vector3(30, 0, 0), typeof(BuffUser));
        var first = Marked("""{ "TaroCardStageSkipValue": 2, "TaroCardATKRate": 140, "TaroCardDurationValue": 5 }""", new Vector3(40, 0, 0));
        Die(first, archer);
        // The first monster stands where the next one will die, so it would be caught by the
        // splash and raise the number of targets.
        first.world!.RemoveUnit(first);
        // Without a running challenge the kill must not even create the node, yet the killer still
        // gets the card's buff.
        Assert.False(EntityRead.Has(KVGame.session, "TimeChallenge"));
        Assert.True(Units.HasBuff(archer, "TaroCard"));

        Challenge["StageStart"] = true;
        // The splash reaches 20 around x = 40: this monster is 5 away and gets hit, while the one
        // at 90 is 50 away and does not.
        var near = _bed.Monster(new Vector3(45, 0, 0));
        _bed.Monster(new Vector3(90, 0, 0));
        Die(Marked("""{ "TaroCardSplashValue": 20, "TaroCardSplashATKRate": 60, "TaroCardStageSkipValue": 2 }""", new Vector3(40, 0, 0)), archer);

        // The challenge runs this time and the mark has a skip value, but a mark with a splash
        // gives the splash in place of stages.
        Assert.False(EntityRead.Has(Challenge, "StageSkipAddValues"));
        var splash = AttackRecorder.Of(_teller).Heard.Single().Context;
        // The splash is dealt by the teller, not by the killer, and its rate of 60 percent arrives
        // as the factor 0.6.
        Assert.Equal(0.6, splash["DamageRate"].GetDouble(), 6);
        Assert.True(EntityRead.Has(splash, "Shadow"));
        // The dying monster itself stands at the centre: it is caught with the one near it.
        Assert.Contains(near.entity["Handle"].GetInt(), AttackRecorder.Of(_teller).Targets[0]);
        Assert.Equal(2, AttackRecorder.Of(_teller).Targets[0].Length);
    }

    [Fact]
    public void AMarkedKillAfterTheMarkingHeroLeftGivesNothing()
    {
        Challenge["StageStart"] = true;
        var archer = _bed.Hero("Archer", """{ "Type": "Unit", "ATKRate": 100 }""", new Vector3(30, 0, 0), typeof(BuffUser));
        var monster = Marked("""{ "TaroCardStageSkipValue": 2, "TaroCardATKRate": 140, "TaroCardDurationValue": 5 }""", new Vector3(40, 0, 0));
        // The teller leaves between marking and death, so the handle in the mark finds no unit.
        // The killer gets no card, and the challenge node set above must be gone by the end as
        // well.
        _teller.world!.RemoveUnit(_teller);

        Die(monster, archer);

        Assert.False(EntityRead.Has(KVGame.session, "TimeChallenge"));
        Assert.False(Units.HasBuff(archer, "TaroCard"));
    }
}
