/*
 * Tests how a unit carrying BuffUser takes on buffs, shows their size, effects and pop-up records,
 * and drops them again. A test starts a unit in a UnitTestBed, adds a buff through the "Buff"
 * event or AddBuff, then reads the result from the unit's entity tree, its transform or the live
 * effects. RecordBuff stands in as the buff class, so what is checked is the host's bookkeeping.
 * Time moves only through the bed's Step, and a removal is checked after a step has followed
 * RemoveBuff.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class BuffUserTests : IDisposable
{
    private readonly UnitTestBed _bed = new();

    public BuffUserTests()
    {
        // Registered with empty builders so that effects can be made by these names without real
        // templates.
        foreach (var name in new[] { "Effects/Aura", "Effects/Flash", "Effects/Warp_Start", "Effects/Warp_End" })
            _bed.Runtime.Templates.Register(name, _ => { });
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Json(string text) => JsonLoader.Parse(text)!;

    /// <summary>
    /// Each row drops the key that won the row before it, which pins the order: AADurationValue 5
    /// beats TargetBuffDurationValue 6, then RelicDurationValue 7, and plain Duration 9 counts only
    /// when it stands alone.
    /// </summary>
    [Theory]
    [InlineData("""{ "AADurationValue": 5, "TargetBuffDurationValue": 6, "Duration": 9 }""", 5)]
    [InlineData("""{ "TargetBuffDurationValue": 6, "RelicDurationValue": 7, "Duration": 9 }""", 6)]
    [InlineData("""{ "RelicDurationValue": 7, "Duration": 9 }""", 7)]
    [InlineData("""{ "Duration": 9 }""", 9)]
    public void ABuffShotTakesTheFirstDurationItCarries(string shot, double duration)
    {
        var unit = _bed.StartUnit("Hero", typeof(BuffUser));
        var context = Json(shot);
        // BuffID becomes the key under the unit's Buffs branch, while Buff names the class to run.
        context["BuffID"] = "bless";
        context["Buff"] = nameof(RecordBuff);

        unit.Event("Buff", context);

        Assert.Equal(duration, unit.entity["Buffs"]["bless"][UnitKeys.Duration].GetDouble());
        Assert.Equal(nameof(RecordBuff), unit.entity["Buffs"]["bless"][UnitKeys.Buff].ToString());
    }

    /// <summary>
    /// The shot is the same in both rows, so only the unit's tag decides whether MonsterDebuff
    /// turns into the IsDebuff mark. On the Hero the buff is still added, just without the mark.
    /// </summary>
    [Theory]
    [InlineData("Monster", true)]
    [InlineData("Hero", false)]
    public void AMonsterDebuffShotIsADebuffOnlyOnAMonster(string tag, bool debuff)
    {
        var unit = _bed.StartUnit(tag, typeof(BuffUser));

        unit.Event("Buff", Json("""{ "BuffID": "snare", "Buff": "RecordBuff", "MonsterDebuff": "True", "Duration": 3 }"""));

        Assert.Equal(debuff, unit.entity["Buffs"]["snare"][UnitKeys.IsDebuff].IsExist());
    }

    [Fact]
    public void AnImmuneMonsterRefusesADebuffShot()
    {
        var unit = _bed.StartUnit("Monster", typeof(BuffUser));
        // Must be set before the shot arrives, because the refusal happens at the add and leaves
        // no entry behind.
        unit.entity[UnitKeys.Immuned] = true;

        unit.Event("Buff", Json("""{ "BuffID": "snare", "Buff": "RecordBuff", "MonsterDebuff": "True", "Duration": 3 }"""));

        Assert.False(unit.entity["Buffs"]["snare"].IsExist());
    }

    /// <summary>
    /// Traces the scale from 2: "big" makes it 2 × 1.5 = 3, and adding it again keeps 3 rather than
    /// 4.5. "huge" doubles that to 6, ending "big" gives 6 / 1.5 = 4, and leaving the world divides
    /// out the last 2. The starting scale comes back through division, so a factor applied twice
    /// would show up here.
    /// </summary>
    [Fact]
    public void SizesMultiplyAndEachBuffDividesOutExactlyItsOwnFactor()
    {
        var unit = _bed.StartUnit("Hero", typeof(BuffUser));
        unit.Transform.LocalScale = new Vector3(2);

        unit.AddBuff("big", nameof(RecordBuff), Json("""{ "BuffScale": 1.5, "Duration": 10 }"""));
        unit.AddBuff("big", nameof(RecordBuff), Json("""{ "BuffScale": 1.5, "Duration": 10, "ResetBuff": "True" }"""));
        Assert.Equal(new Vector3(3), unit.Transform.LocalScale);
        unit.AddBuff("huge", nameof(RecordBuff), Json("""{ "BuffScale": 2, "Duration": 10 }"""));
        Assert.Equal(new Vector3(6), unit.Transform.LocalScale);

        unit.RemoveBuff("big");
        _bed.Step();
        Assert.Equal(new Vector3(4), unit.Transform.LocalScale);
        _bed.World.RemoveUnit(unit);
        Assert.Equal(new Vector3(2), unit.Transform.LocalScale);
    }

    /// <summary>
    /// The step counts fit 0.1 seconds a step. The buff of 1 second is over by step 15, yet its
    /// record stays; the 30 paused steps do not count; 15 + 14 = 29 steps are just short of three
    /// seconds and two more pass it. The whole BuffEvents branch must then be gone, not only its
    /// "rage" entry.
    /// </summary>
    [Fact]
    public void APopUpRecordLivesThreeSecondsOfGameTimeAndFreezesWhileTheClockIsPaused()
    {
        var unit = _bed.StartUnit("Hero", typeof(BuffUser));

        unit.AddBuff("rage", nameof(RecordBuff), Json("""{ "Icon": "Icons/Rage", "Duration": 1 }"""));
        var record = unit.entity["BuffEvents"]["rage"];
        Assert.Equal("Icons/Rage", record[UnitKeys.Icon].ToString());
        Assert.Equal(unit.entity[UnitKeys.Handle].GetInt(), record[UnitKeys.Handle].GetInt());

        _bed.Step(15);
        Assert.True(unit.entity["BuffEvents"]["rage"].IsExist(), "the record outlives its buff");
        KVTime.Get(KVTime.Game).Pause("Test");
        _bed.Step(30);
        Assert.True(unit.entity["BuffEvents"]["rage"].IsExist());
        KVTime.Get(KVTime.Game).Resume("Test");
        _bed.Step(14);
        Assert.True(unit.entity["BuffEvents"]["rage"].IsExist());
        _bed.Step(2);
        Assert.False(unit.entity["BuffEvents"].IsExist());
    }

    [Fact]
    public void APopUpRecordAfterFramesWithoutOneIsCountedDownToo()
    {
        var unit = _bed.StartUnit("Hero", typeof(BuffUser));
        // Idle steps come first so that the countdown has to notice a BuffEvents branch that
        // appears only later.
        _bed.Step(5);

        unit.AddBuff("rage", nameof(RecordBuff), Json("""{ "Icon": "Icons/Rage", "Duration": 1 }"""));
        _bed.Step(29);
        Assert.True(unit.entity["BuffEvents"]["rage"].IsExist());
        _bed.Step(2);

        Assert.False(unit.entity["BuffEvents"].IsExist());
    }

    [Fact]
    public void ALoopingEffectPassesTheEffectCapAndEndsWithItsBuff()
    {
        var unit = _bed.StartUnit("Hero", typeof(BuffUser));
        // With a cap of 0 a looping effect must still be made, which is what the buff's aura
        // relies on below.
        KVEffect.SetEffectMax(0);
        Assert.NotNull(KVEffect.MakeEffect("Effects/Flash", Json("""{ "Loop": "True" }"""), unit));

        unit.AddBuff("aura", nameof(RecordBuff), Json("""{ "BuffEffect": "Effects/Aura", "BuffEffectContext": { "Y": 3 }, "Duration": 10 }"""));

        var aura = Assert.Single(_bed.Runtime.FindComponents<KVEffect>(), e => e.Name == "Effects/Aura");
        Assert.True(aura.IsLive);
        Assert.Equal(unit.entity[UnitKeys.Handle].GetInt(), aura.context[UnitKeys.Bind].GetInt());
        // The buff's own effect context holds only Y, so Loop and Bind were put in for the effect;
        // the next check shows that Loop did not reach the stored buff.
        Assert.True(EntityRead(aura.context, "Loop"));
        Assert.False(unit.entity["Buffs"]["aura"]["BuffEffectContext"]["Loop"].IsExist(), "the stored buff is not changed");
        unit.RemoveBuff("aura");
        _bed.Step();
        Assert.False(aura.IsLive);
    }

    [Fact]
    public void TheStartEffectPlaysAtTheAddAndAgainAtEveryRefresh()
    {
        var unit = _bed.StartUnit("Hero", typeof(BuffUser));
        var given = Json("""{ "BuffStartEffect": "Effects/Flash", "Duration": 10 }""");

        unit.AddBuff("haste", nameof(RecordBuff), given);
        var flash = Assert.Single(_bed.Runtime.FindComponents<KVEffect>(), e => e.Name == "Effects/Flash");
        Assert.True(flash.IsLive);
        _bed.Step();
        Assert.False(flash.IsLive);

        // The last check uses the reference found after the first add, so a refresh has to bring
        // that same finished effect back to life.
        unit.AddBuff("haste", nameof(RecordBuff), given);
        Assert.True(flash.IsLive);
    }

    /// <summary>
    /// Reads a flag as false when the key is missing or false. Within this class the name means
    /// this method and hides the EntityRead type.
    /// </summary>
    private static bool EntityRead(KVEntity e, string key) => !Utility.IsNullOrFalse(e[key]);

    [Fact]
    public void ASkillChatBuffSpeaksBeforeItsRefresh()
    {
        var unit = _bed.StartUnit("Hero", typeof(BuffUser), typeof(ChatOrder));

        unit.AddBuff("cry", nameof(RecordBuff), Json("""{ "SkillChat": "STR_Chat_Cry", "Icon": "Icons/Cry", "Duration": 2 }"""));

        // The journal also holds lines starting with "buff:", which are left out so that only the
        // order of speech and refresh is compared.
        Assert.Equal(["chat:STR_Chat_Cry:Icons/Cry", "refresh:cry"], Journal.Lines.Where(l => !l.StartsWith("buff:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Either mark of a monster keeps a unit off the list: the tag in the third row, or the Type in
    /// the fourth although its tag is Hero.
    /// </summary>
    [Theory]
    [InlineData("Hero", "", true)]
    [InlineData("Summon", "Unit", true)]
    [InlineData("Monster", "", false)]
    [InlineData("Hero", "Monster", false)]
    public void EveryUnitButAMonsterIsListedInBuffUsersWhileInTheWorld(string tag, string type, bool listed)
    {
        var unit = _bed.MakeUnit(tag, typeof(BuffUser));
        // Type is written before AddUnit because the listing is decided when the unit enters the
        // world.
        unit.entity["Type"] = type;
        _bed.World.AddUnit(unit);
        string handle = unit.entity[UnitKeys.Handle].ToString();

        Assert.Equal(listed, KVGame.session["BuffUsers"][handle].IsExist());
        if (listed)
            Assert.Equal(handle, KVGame.session["BuffUsers"][handle][UnitKeys.Handle].ToString());
        _bed.World.RemoveUnit(unit);
        Assert.False(KVGame.session["BuffUsers"][handle].IsExist());
    }

    /// <summary>Records the speech bubble and the refresh a buff host raises, in order.</summary>
    public sealed class ChatOrder : UnitComponent
    {
        public void SkillChat(KVEntity context) => Journal.Add($"chat:{context["Name"]}:{context["Icon"]}");

        public void RefreshBuff(KVEntity context) => Journal.Add("refresh:" + context.ID);
    }
}
