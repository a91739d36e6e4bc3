/*
 * Checks the life of buffs on a unit: adding, refreshing, replacing, counting down, losing their
 * owner and ending. Tests start units on a shared bed, add buffs by id and class name, step frames
 * and then read the unit's entity tree or the lines that the buff classes write to Journal.
 * Journal is static, so tests that compare exact lines clear it after their setup. Unless a test
 * changes the clock, a step lasts a tenth of a second, so a one-second buff lives for ten steps.
 */
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class UnitBuffTests : IDisposable
{
    private readonly UnitTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void AddingTheSameIdAgainRefreshesWithTheLongerDuration()
    {
        // Four steps of 0.25 make exactly one second, a value binary fractions hold without error,
        // so the journal can print the time left as a plain 2.
        _bed.Clock.UnscaledDeltaTime = 0.25f;
        var unit = _bed.StartUnit("Hero", typeof(BuffUser));
        unit.AddBuff("up", nameof(RecordBuff), Buff(duration: 3, level: 1));
        _bed.Step(4);
        Journal.Clear();

        unit.AddBuff("up", nameof(RecordBuff), Buff(duration: 5, level: 1));

        var entry = unit.entity[UnitKeys.Buffs]["up"];
        Assert.Equal(["buff:refresh:up:left=2:dur=5"], Journal.Lines.Where(l => l.StartsWith("buff:", StringComparison.Ordinal)));
        // DurationLeft is only a note for the refresh handler, holding the old buff's remaining 2
        // seconds. It must be gone afterwards, and the entry must still be a single one with the
        // longer duration of 5.
        Assert.False(entry.IsExistChild(UnitKeys.DurationLeft));
        Assert.Equal(5, entry[UnitKeys.Duration].GetDouble(), 6);
        Assert.Single(unit.entity[UnitKeys.Buffs]);
    }

    /// <summary>
    /// Each row changes one thing: a different level without the flag, or the same level with
    /// ResetBuff. Either must produce an end followed by a start, with no refresh line between
    /// them.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void AnotherLevelOrResetBuffReplacesTheLiveBuff(int level, bool reset)
    {
        var unit = _bed.StartUnit("Hero", typeof(StepRecorder));
        unit.AddBuff("up", nameof(RecordBuff), Buff(duration: 3, level: 1));
        Journal.Clear();
        var again = Buff(duration: 3, level: level);
        if (reset)
            again[UnitKeys.ResetBuff] = true;

        unit.AddBuff("up", nameof(RecordBuff), again);

        Assert.Equal(["buff:end:up", "buff:start:up"], Journal.Lines);
        Assert.Equal(level, unit.entity[UnitKeys.Buffs]["up"][UnitKeys.Level].GetInt());
    }

    /// <summary>
    /// A boost of -5 on 2 seconds gives -3, which is raised to 1 second, or 10 frames. FixDuration
    /// skips the boost and leaves 20 frames. The buff is not marked as a debuff, so the rows show
    /// the bearer's tag choosing the boost: a Monster uses the debuff sum, and a Hero ignores it.
    /// </summary>
    [Theory]
    [InlineData("Monster", "DebuffDurationAddValue", false, 10)]
    [InlineData("Monster", "DebuffDurationAddValue", true, 20)]
    [InlineData("Hero", "BuffDurationAddValue", false, 10)]
    [InlineData("Hero", "DebuffDurationAddValue", false, 20)]
    public void AccountBoostsChangeTheDurationButNeverBelowOneSecond(string tag, string boost, bool fix, int framesAlive)
    {
        var boosts = new FixedBoosts();
        boosts.Sums[boost] = -5;
        GlobalBuff.Current = boosts;
        var unit = _bed.StartUnit(tag);
        var given = Buff(duration: 2, level: 1);
        if (fix)
            given[UnitKeys.FixDuration] = true;

        unit.AddBuff("slow", nameof(RecordBuff), given);

        // The boosted duration belongs to the unit's entry; the caller's entity must still say 2.
        Assert.Equal(2, given[UnitKeys.Duration].GetDouble());
        // Stopping one frame short and then taking one more pins the end to an exact frame, not
        // merely to some time before it.
        _bed.Step(framesAlive - 1);
        Assert.True(unit.entity[UnitKeys.Buffs].IsExistChild("slow"));
        _bed.Step();
        Assert.False(unit.entity[UnitKeys.Buffs].IsExistChild("slow"));
        Assert.Contains("buff:end:slow", Journal.Lines);
    }

    [Theory]
    [InlineData("""{ "Duration": 2, "Level": 1 }""")]
    [InlineData("""{ "Duration": 2.5, "Level": 1 }""")]
    public void ABoostedStartAndRefreshLeaveTheGivenDurationAsItWasKept(string json)
    {
        // With +3 the durations become 5 and 5.5. One step leaves 4.9 or 5.4, so the second add
        // brings the longer time and the entry returns to the full boosted value.
        var boosts = new FixedBoosts();
        boosts.Sums["BuffDurationAddValue"] = 3;
        GlobalBuff.Current = boosts;
        var unit = _bed.StartUnit("Hero");
        var given = JsonLoader.Parse(json)!;
        // Comparing written text catches any key added to, removed from or changed in the caller's
        // entity, not just a different duration.
        string before = JsonWriter.Write(given, sort: false, indented: false);

        unit.AddBuff("up", nameof(RecordBuff), given);
        Assert.Equal(JsonWriter.Write(given, sort: false, indented: false), before);
        _bed.Step();
        unit.AddBuff("up", nameof(RecordBuff), given);

        Assert.Equal(JsonWriter.Write(given, sort: false, indented: false), before);
        // The number's type must survive as well: a whole 2 may not turn into a floating-point
        // value, even though both compare equal as doubles.
        Assert.Equal(given[UnitKeys.Duration].GetType(), JsonLoader.Parse(json)![UnitKeys.Duration].GetType());
        // The refresh keeps the longer of the two boosted durations and clears what it noted of the old one.
        var entry = unit.entity[UnitKeys.Buffs]["up"];
        Assert.Equal(JsonLoader.Parse(json)![UnitKeys.Duration].GetDouble() + 3, entry[UnitKeys.Duration].GetDouble(), 6);
        Assert.False(entry.IsExistChild(UnitKeys.DurationLeft));
    }

    [Fact]
    public void AnInfiniteDurationKeepsCountingAndNeverEnds()
    {
        var unit = _bed.StartUnit();
        var given = Buff(duration: 1, level: 1);
        given[UnitKeys.InfiniteDuration] = true;
        unit.AddBuff("aura", nameof(RecordBuff), given);

        // Fifteen steps take 1.5 seconds from a duration of 1, giving -0.5. The countdown goes on
        // below zero and only the ending is held back.
        _bed.Step(15);

        Assert.Equal(-0.5, unit.entity[UnitKeys.Buffs]["aura"][UnitKeys.Duration].GetDouble(), 5);
        Assert.DoesNotContain("buff:end:aura", Journal.Lines);
    }

    [Fact]
    public void AScreenWatchingACountdownSeesItFallEveryFrame()
    {
        var unit = _bed.StartUnit();
        unit.AddBuff("slow", nameof(RecordBuff), Buff(duration: 1, level: 1));
        var path = $"WorldUnit.{unit.entity[UnitKeys.Handle]}.Buffs.slow.Duration";
        var seen = new List<double>();
        // Three steps yield four values because the leading 1 is read before the first countdown.
        // The callback reads the session by path, so this also shows that the unit's entity is
        // reachable under its handle there.
        KVGame.AddNotify(path, () => seen.Add(KVGame.SessionGet(path).GetDouble()));

        for (int i = 0; i < 3; i++)
        {
            _bed.Step();
            // Notifications are delivered by the session update, so it has to run after each step
            // for every value to be seen separately.
            KVGame.SessionCacheUpdate(0);
        }

        // Taking off a tenth repeatedly leaves small floating-point errors, hence the rounding
        // before an exact comparison.
        Assert.Equal([1, 0.9, 0.8, 0.7], seen.Select(d => Math.Round(d, 5)));
    }

    [Fact]
    public void BuffsDoNotCountDownWhileTheUnitClockIsPaused()
    {
        var unit = _bed.StartUnit();
        unit.AddBuff("slow", nameof(RecordBuff), Buff(duration: 1, level: 1));
        KVTime.Get(KVTime.Game).Pause("Test");

        // Twenty running steps would be two seconds, twice the buff's life, so an untouched
        // duration of 1 can only come from the pause.
        _bed.Step(20);

        Assert.Equal(1, unit.entity[UnitKeys.Buffs]["slow"][UnitKeys.Duration].GetDouble(), 6);
        KVTime.Get(KVTime.Game).Resume("Test");
    }

    [Fact]
    public void RemoveBuffFromAnotherBuffEndsLaterEntriesInTheSameWalk()
    {
        var unit = _bed.StartUnit();
        var remover = KVEntity.Empty;
        remover["Victim"] = "victim";
        // Buffs are walked in the order they were added. The remover runs first and marks the
        // victim, which the same walk then reaches and ends without updating it.
        unit.AddBuff("remover", nameof(RemoverBuff), remover);
        unit.AddBuff("victim", nameof(RecordBuff), KVEntity.Empty);
        Journal.Clear();

        _bed.Step();

        Assert.Equal(["buff:end:victim"], Journal.Lines);
        Assert.False(unit.entity[UnitKeys.Buffs].IsExistChild("victim"));
    }

    [Fact]
    public void RemoveBuffOfAnEarlierEntryEndsItInTheNextFrame()
    {
        var unit = _bed.StartUnit();
        unit.AddBuff("victim", nameof(RecordBuff), KVEntity.Empty);
        var remover = KVEntity.Empty;
        remover["Victim"] = "victim";
        unit.AddBuff("remover", nameof(RemoverBuff), remover);
        Journal.Clear();

        // Here the victim has already been updated when the remover marks it, so its end waits for
        // the next walk. That walk ends it without a second update.
        _bed.Step();
        Assert.Equal(["buff:update:victim"], Journal.Lines);
        _bed.Step();
        Assert.Equal(["buff:update:victim", "buff:end:victim"], Journal.Lines);
    }

    [Fact]
    public void ADebuffGoesToALivingCoveringUnitOnly()
    {
        var guard = _bed.StartUnit("Monster");
        var ward = _bed.StartUnit("Monster");
        ward.entity[UnitKeys.DebuffCoverUnitHandle] = guard.entity[UnitKeys.Handle];
        var curse = Buff(duration: 4, level: 1);
        curse[UnitKeys.IsDebuff] = true;

        // The ward names the guard as its cover, so the debuff is filed on the guard with a
        // Covered mark. That mark goes on the stored entry, and the caller's duration stays 4.
        ward.AddBuff("curse", nameof(RecordBuff), curse);

        Assert.False(ward.entity[UnitKeys.Buffs].IsExistChild("curse"));
        Assert.True(guard.entity[UnitKeys.Buffs]["curse"].IsExistChild(UnitKeys.Covered));
        Assert.Equal(4, curse[UnitKeys.Duration].GetDouble());

        // The ward still holds the guard's handle, but it no longer leads to a unit in the world,
        // so the next debuff stays on the ward.
        _bed.World.RemoveUnit(guard);
        ward.AddBuff("curse2", nameof(RecordBuff), curse);
        Assert.True(ward.entity[UnitKeys.Buffs].IsExistChild("curse2"));
    }

    [Fact]
    public void AnImmuneMonsterRefusesDebuffsAndSaysSo()
    {
        var monster = _bed.StartUnit("Monster", typeof(Chatter));
        monster.entity[UnitKeys.Immuned] = true;
        var curse = Buff(duration: 4, level: 1);
        curse[UnitKeys.IsDebuff] = true;

        monster.AddBuff("curse", nameof(RecordBuff), curse);
        // The second buff lacks IsDebuff, which shows that immunity turns away debuffs alone.
        monster.AddBuff("gift", nameof(RecordBuff), Buff(duration: 4, level: 1));

        Assert.False(monster.entity[UnitKeys.Buffs].IsExistChild("curse"));
        Assert.True(monster.entity[UnitKeys.Buffs].IsExistChild("gift"));
        Assert.Equal("STR_Chat_Immune", monster.entity["SkillChat"].ToString());
    }

    [Fact]
    public void AnAbilityBuffEndsWhenItsOwnerLosesTheAbility()
    {
        var owner = _bed.StartUnit("Hero");
        owner.entity["Abilities"]["Rally"]["Learned"] = true;
        var ally = _bed.StartUnit("Hero");
        var given = KVEntity.Empty;
        given["AbilityOwnerHandle"] = owner.entity[UnitKeys.Handle];
        given["AbilityID"] = "Rally";
        ally.AddBuff("rally", nameof(RecordBuff), given);

        _bed.Step();
        Assert.True(ally.entity[UnitKeys.Buffs].IsExistChild("rally"));

        // The buff has no duration, so nothing but the owner's lost ability can end it. The check
        // is made during a step, not when the flag is written.
        owner.entity["Abilities"]["Rally"]["Learned"] = false;
        _bed.Step();
        Assert.False(ally.entity[UnitKeys.Buffs].IsExistChild("rally"));
    }

    /// <summary>
    /// Rows pair an owner's state with a buff that depends on it. Without height the distance is 3,
    /// so a range of 5 keeps the buff, while a range of 2 or a minimum of 4 ends it. With height 10
    /// it is the root of 109, about 10.4: a range of 5 now fails and a minimum of 4 passes.
    /// RangeBuff is matched between owner and buff: 2 with 2 survives at distance 3, and 3 with 2
    /// ends.
    /// </summary>
    [Theory]
    [InlineData("""{ "RuneSet": "Storm", "RuneSetAbils": { "Gust": { "Checked": "True" } } }""", """{ "RuneSetOwnerHandle": 0, "RuneSet": "Storm", "RuneSetAbil": "Gust" }""", false)]
    [InlineData("""{ "RuneSet": "Flame", "RuneSetAbils": { "Gust": { "Checked": "True" } } }""", """{ "RuneSetOwnerHandle": 0, "RuneSet": "Storm", "RuneSetAbil": "Gust" }""", true)]
    [InlineData("""{ "RuneSet": "Storm", "RuneSetAbils": { "Gust": { "Level": 1 } } }""", """{ "RuneSetOwnerHandle": 0, "RuneSet": "Storm", "RuneSetAbil": "Gust" }""", true)]
    [InlineData("""{ "ExceedTraits": { "Edge": { "ActiveSlot": 1 } } }""", """{ "ExceedOwnerHandle": 0, "ExceedTraitID": "Edge" }""", false)]
    [InlineData("""{ "ExceedTraits": { "Edge": { "Level": 2 } } }""", """{ "ExceedOwnerHandle": 0, "ExceedTraitID": "Edge" }""", true)]
    [InlineData("""{ "RangeOwnerRange": 5 }""", """{ "RangeOwnerHandle": 0 }""", false)]
    [InlineData("""{ "RangeOwnerRange": 2 }""", """{ "RangeOwnerHandle": 0 }""", true)]
    [InlineData("""{ "RangeOwnerMinRange": 4 }""", """{ "RangeOwnerHandle": 0 }""", true)]
    [InlineData("""{ "Tag": "Hero" }""", """{ "AuraOwnerHandle": 0, "Range": 5 }""", false)]
    [InlineData("""{ "NoAura": "True" }""", """{ "AuraOwnerHandle": 0, "Range": 5 }""", true)]
    [InlineData("""{ "Tag": "Hero" }""", """{ "AuraOwnerHandle": 0, "Range": 2 }""", true)]
    [InlineData("""{ "Abilities": { "Rally": { "Learned": "True" } }, "RangeBuff": 2 }""", """{ "AbilityOwnerHandle": 0, "AbilityID": "Rally", "RangeBuff": 2 }""", false)]
    [InlineData("""{ "Abilities": { "Rally": { "Learned": "True" } }, "RangeBuff": 3 }""", """{ "AbilityOwnerHandle": 0, "AbilityID": "Rally", "RangeBuff": 2 }""", true)]
    [InlineData("""{ "BadgeStats": { "Rally": { "Level": 1 } } }""", """{ "AbilityOwnerHandle": 0, "AbilityID": "Rally", "Range": 2 }""", true)]
    [InlineData("""{ "RangeOwnerRange": 5 }""", """{ "RangeOwnerHandle": 0 }""", true, "Hero", 10)]
    [InlineData("""{ "RangeOwnerRange": 5 }""", """{ "RangeOwnerHandle": 0 }""", true, "Monster", 10)]
    [InlineData("""{ "RangeOwnerMinRange": 4 }""", """{ "RangeOwnerHandle": 0 }""", false, "Monster", 10)]
    [InlineData("""{ "Tag": "Hero" }""", """{ "AuraOwnerHandle": 0, "Range": 5 }""", true, "Hero", 10)]
    [InlineData("""{ "Tag": "Hero" }""", """{ "AuraOwnerHandle": 0, "Range": 5 }""", true, "Monster", 10)]
    [InlineData("""{ "Tag": "Hero" }""", """{ "AuraOwnerHandle": 0, "Range": 2 }""", true, "Monster", 10)]
    [InlineData("""{ "BadgeStats": { "Rally": { "Level": 1 } } }""", """{ "AbilityOwnerHandle": 0, "AbilityID": "Rally", "Range": 5 }""", true, "Hero", 10)]
    [InlineData("""{ "BadgeStats": { "Rally": { "Level": 1 } } }""", """{ "AbilityOwnerHandle": 0, "AbilityID": "Rally", "Range": 5 }""", true, "Monster", 10)]
    public void OwnerChecksEndBuffsWhoseOwnerNoLongerGivesThem(string owner, string buff, bool ends, string bearerTag = "Hero", float bearerHeight = 0)
    {
        var giver = _bed.StartUnit("Hero");
        foreach (var key in JsonLoader.Parse(owner)!)
            giver.entity[key.ID!] = key;
        // Every bearer, a flying monster too, is measured in three dimensions.
        var bearer = _bed.StartUnit(bearerTag);
        bearer.position = new System.Numerics.Vector3(3, bearerHeight, 0);
        var given = JsonLoader.Parse(buff)!;
        // Handles are known only once the units have started, so they are filled in here. The
        // matching keys are copied to a list first because the loop writes to the entity it would
        // otherwise be walking.
        foreach (var key in given.Where(k => k.ID!.EndsWith("OwnerHandle", StringComparison.Ordinal)).ToList())
            given[key.ID!] = giver.entity[UnitKeys.Handle];
        bearer.AddBuff("given", nameof(RecordBuff), given);

        _bed.Step();

        Assert.Equal(ends, !bearer.entity[UnitKeys.Buffs].IsExistChild("given"));
    }

    [Fact]
    public void ARangeCheckCanMeasureFromTheOwnersHolding()
    {
        var holding = _bed.StartUnit("Holding");
        var owner = _bed.StartUnit("Hero");
        owner.position = new System.Numerics.Vector3(20, 0, 0);
        owner.entity[UnitKeys.ParentHandle] = holding.entity[UnitKeys.Handle];
        owner.entity["RangeOwnerRange"] = 5;
        var near = _bed.StartUnit("Hero");
        near.position = new System.Numerics.Vector3(3, 0, 0);
        // The owner stands 17 from the bearer, beyond its range of 5, while the holding is about 3
        // away. The flag is the only difference between the two buffs, and their ids end in "True"
        // and "False".
        foreach (var fromHolding in new[] { true, false })
        {
            var given = KVEntity.Empty;
            given["RangeOwnerHandle"] = owner.entity[UnitKeys.Handle];
            if (fromHolding)
                given["RangeOwnerCheckHoldingPosition"] = true;
            near.AddBuff("range" + fromHolding, nameof(RecordBuff), given);
        }

        _bed.Step();

        Assert.True(near.entity[UnitKeys.Buffs].IsExistChild("rangeTrue"));
        Assert.False(near.entity[UnitKeys.Buffs].IsExistChild("rangeFalse"));
    }

    [Fact]
    public void ARequiredUnitThatLeavesEndsTheBuff()
    {
        var caster = _bed.StartUnit("Hero");
        var target = _bed.StartUnit("Monster");
        var given = KVEntity.Empty;
        given["RequireUnitHandle"] = caster.entity[UnitKeys.Handle];
        target.AddBuff("link", nameof(RecordBuff), given);

        // The caster leaves, not the bearer, so the end line must come from the bearer's own check
        // in the next step.
        _bed.World.RemoveUnit(caster);
        _bed.Step();

        Assert.Contains("buff:end:link", Journal.Lines);
    }

    [Fact]
    public void ResetBuffAppliesAStatBuffOnceToRebuiltStats()
    {
        var hero = _bed.StartUnit("Hero");
        hero.entity["ATKRate"] = 1.0;
        var given = KVEntity.Empty;
        given["Value"] = 150;
        hero.AddBuff("atk", nameof(AtkRateBuff), given);
        Assert.Equal(1.5, hero.entity["ATKRate"].GetDouble(), 6);

        // Writing 1.0 back imitates stats rebuilt from scratch. ResetBuff must then apply the buff
        // again, and only once: leaving it out would give 1.0, and a double application would not
        // give 1.5.
        hero.entity["ATKRate"] = 1.0;
        hero.ResetBuff();

        Assert.Equal(1.5, hero.entity["ATKRate"].GetDouble(), 6);
    }

    [Fact]
    public void EndingAUnitEndsEveryBuffOnceIncludingOnesAddedByEndHandlers()
    {
        var unit = _bed.StartUnit();
        unit.AddBuff("chain", nameof(ChainEndBuff), KVEntity.Empty);
        unit.AddBuff("plain", nameof(RecordBuff), KVEntity.Empty);
        Journal.Clear();

        // Ending "chain" adds the buff "chained" while the unit is being torn down. The removal
        // must end that late arrival too, without ending the earlier ones twice.
        _bed.World.RemoveUnit(unit);

        Assert.Equal(1, Journal.Lines.Count(l => l == "chain:end"));
        Assert.Equal(1, Journal.Lines.Count(l => l == "buff:end:plain"));
        Assert.Equal(1, Journal.Lines.Count(l => l == "buff:end:chained"));
    }

    [Fact]
    public void AUnitStartsAgainWithoutItsOldBuffs()
    {
        var unit = _bed.StartUnit("Monster", typeof(HitRecorder));
        unit.AddBuff("mark", nameof(RecordBuff), KVEntity.Empty);
        _bed.World.RemoveUnit(unit);
        // The same unit object is used again with a fresh entity, so any buff state kept outside
        // the entity would show up as a "buff:Hit:mark" line.
        var entity = KVEntity.Empty;
        entity[UnitKeys.Tag] = "Monster";
        unit.entity = entity;
        _bed.World.AddUnit(unit);
        Journal.Clear();

        unit.Event("Hit");

        Assert.DoesNotContain("buff:Hit:mark", Journal.Lines);
        // The Buffs node is expected to be absent, not merely empty, as long as nothing has been
        // added.
        Assert.False(unit.entity.IsExistChild(UnitKeys.Buffs));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANewBuffIsFiledMarkedAndEndedWithTheKeysItsReadersRead(bool withDuration)
    {
        var unit = _bed.StartUnit("Hero");
        var context = withDuration ? Buff(duration: 3, level: 1) : KVEntity.Empty;
        // The copy is taken before AddBuff so that any later change to the caller's context can be
        // noticed.
        var given = context.Clone();

        unit.AddBuff("mark", nameof(RecordBuff), context);

        var entry = unit.entity[UnitKeys.Buffs]["mark"];
        Assert.Equal(nameof(RecordBuff), entry[UnitKeys.Buff].ToString());
        // Bind must be an integer value holding the handle, not text that happens to read the
        // same, so the type is checked before the number.
        Assert.IsType<KVValueInt>(entry[UnitKeys.Bind]);
        Assert.Equal(unit.entity[UnitKeys.Handle].GetInt(), entry[UnitKeys.Bind].GetInt());
        Assert.Equal("True", entry[UnitKeys.Run].ToString());
        // EventBuff is a second index, going from class name to buff id, and has to be filled
        // together with Buffs.
        Assert.Equal("mark", unit.entity[UnitKeys.EventBuff][nameof(RecordBuff)]["mark"].ToString());
        // A buff without a duration reads as 0 here, yet it stays alive until something ends it.
        Assert.Equal(withDuration ? 3 : 0, entry[UnitKeys.Duration].GetDouble(), 6);
        // The caller's context is left as it was given.
        Assert.Equal(given.ToString(), context.ToString());

        // The entry was fetched beforehand, so its final marks can still be read after the unit
        // has gone.
        _bed.World.RemoveUnit(unit);

        Assert.Equal("True", entry[UnitKeys.End].ToString());
        Assert.Equal("True", entry[UnitKeys.OnEndExecuted].ToString());
        Assert.Equal(1, Journal.Lines.Count(l => l == "buff:end:mark"));
    }

    [Fact]
    public void AnUnknownBuffClassIsStoredButDoesNothing()
    {
        var unit = _bed.StartUnit();

        unit.AddBuff("odd", "NoSuchBuff", Buff(duration: 1, level: 1));
        // Nine steps leave a tenth of a second and two more pass the end. The countdown therefore
        // works from the stored entry alone, without a buff object.
        _bed.Step(9);
        Assert.True(unit.entity[UnitKeys.Buffs].IsExistChild("odd"));
        _bed.Step(2);

        Assert.False(unit.entity[UnitKeys.Buffs].IsExistChild("odd"));
        Assert.Empty(Journal.Lines);
    }

    /// <summary>
    /// The duration is stored as a floating-point value even when a whole number is passed, so
    /// tests that care about the number's type parse JSON instead. Callers add further flags to the
    /// result, which relies on KVEntity.Empty giving a separate entity each time.
    /// </summary>
    private static KVEntity Buff(double duration, int level)
    {
        var context = KVEntity.Empty;
        context[UnitKeys.Duration] = duration;
        context[UnitKeys.Level] = level;
        return context;
    }
}
