/*
 * Checks the HolyMace buff on a plain hero and the CrusaderQueen stacks on the Monk, by raising
 * named events on units and reading back their entity values. A bed supplies the units and the
 * frames, and a recorder on the attacker keeps the context of each attack so that the changes made
 * by the buff can be inspected. Effects are applied within the event itself, while removals are
 * checked after at least one stepped frame.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes.Monk;

/// <summary>The holy mace's empowered attacks and the Queen's crusader bonus on the Monk.</summary>
public sealed class HolyMaceTests : IDisposable
{
    private readonly HeroBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private Unit Holder() => _bed.Hero("Archer", """{ "ATKRate": 100 }""", Vector3.Zero, typeof(AttackRecorder));

    /// <summary>
    /// The text in max is spliced in as raw JSON, so it must carry its own trailing comma; an empty
    /// string leaves the stack key out altogether.
    /// </summary>
    private static KVEntity Mace(string max) => HeroBed.Json($$"""
        { {{max}} "HolyMaceATKRate": 150, "HolyMaceStunDurationValue": 2, "HolyMaceSilenceDurationValue": 3, "HolyMaceCritical": "True" }
        """);

    /// <summary>
    /// A mace without a stack count behaves like one with a count of 1, which is why the last two
    /// rows expect the same result.
    /// </summary>
    [Theory]
    [InlineData("\"MaxStackCountValue\": 3,", 3)]
    [InlineData("\"MaxStackCountValue\": 1,", 1)]
    [InlineData("", 1)]
    public void OnlyAttacksWithATargetSpendMacesAndTheLastOneEndsTheBuff(string max, int empowered)
    {
        var holder = Holder();
        holder.AddBuff("HolyMace", "HolyMace", Mace(max));
        Assert.Equal(150, holder.entity["ATKRate"].GetDouble(), 9);

        // Neither an attack without a target nor a brand attack may spend a mace. They are raised
        // first, so they sit at indexes 0 and 1; with three maces the empowered attacks are then
        // indexes 2 to 4.
        holder.Event("Attack", KVEntity.Empty);
        holder.target = _bed.Monster(new Vector3(10, 0, 0));
        holder.Event("Attack", HeroBed.Json("""{ "BrandAttack": "True" }"""));
        for (int i = 0; i < empowered + 1; i++)
            holder.Event("Attack", KVEntity.Empty);

        var attacks = AttackRecorder.Of(holder).Heard.Select(h => h.Context).ToList();
        Assert.False(EntityRead.Has(attacks[0], "TargetBuff"));
        Assert.False(EntityRead.Has(attacks[1], "TargetBuff"));
        foreach (var attack in attacks.Skip(2).Take(empowered))
        {
            Assert.Equal("Stun", attack["TargetBuff"]["Stun"]["TargetBuff"].ToString());
            Assert.Equal(2, attack["TargetBuff"]["Stun"]["Duration"].GetDouble());
            Assert.Equal("LockSkill", attack["TargetBuff"]["HolyMaceLockSkill"]["TargetBuff"].ToString());
            Assert.Equal(3, attack["TargetBuff"]["HolyMaceLockSkill"]["Duration"].GetDouble());
            Assert.True(EntityRead.Has(attack, "IsCritical"));
        }
        _bed.Step();
        Assert.False(Units.HasBuff(holder, "HolyMace"));
        Assert.Equal(100, holder.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void AStatRebuildKeepsTheMacesLeftAndTheImmunityIsTakenBackOnlyWhenTheMaceGaveIt()
    {
        var holder = Holder();
        holder.target = _bed.Monster(new Vector3(10, 0, 0));
        var mace = Mace("\"MaxStackCountValue\": 3,");
        mace["HolyMaceImmune"] = true;
        holder.AddBuff("HolyMace", "HolyMace", mace);
        Assert.True(Units.HasBuff(holder, "Immune"));
        holder.Event("Attack", KVEntity.Empty);

        // Writing the base rate back to 100 imitates a stat rebuild, and ResetBuff must then raise
        // it to 150 again. One of three maces is already spent, so a count of 2 shows that
        // reapplying does not refill the stack.
        holder.entity["ATKRate"] = 100;
        holder.ResetBuff();
        Assert.Equal(2, Units.Buff(holder, "HolyMace")["StackCount"].GetInt());
        Assert.Equal(150, holder.entity["ATKRate"].GetDouble(), 9);

        holder.RemoveBuff("HolyMace");
        _bed.Step(2);
        Assert.False(Units.HasBuff(holder, "Immune"));

        // This hero is immune before the mace arrives, so ending the mace must leave that immunity
        // in place.
        var guarded = Holder();
        guarded.AddBuff("Immune", "Immune", KVEntity.Empty);
        guarded.AddBuff("HolyMace", "HolyMace", mace);
        guarded.RemoveBuff("HolyMace");
        _bed.Step(2);
        Assert.True(Units.HasBuff(guarded, "Immune"));
    }

    [Fact]
    public void TheCrusaderBonusCountsStacksAndFollowsTheQueensRateTheNextFrame()
    {
        var queen = _bed.Hero("Queen", """
            { "CrusadeMonkATKRateValue": 10, "CrusaderQueenMaxStackValue": 3, "AwakenAbilities": { "Awaken_Queen_MonkSynergy1": { "Level": 1 } } }
            """, new Vector3(0, 0, 50));
        var monk = _bed.Hero("Monk", """{ "ATKRate": 100 }""", Vector3.Zero, typeof(Glenspire.Heroes.Monk.Monk), typeof(AttackRecorder));
        var monster = _bed.Monster(new Vector3(10, 0, 0));
        monster.AddBuff("Brand", "Brand", HeroBed.Json("""{ "Duration": 10 }"""));
        monk.Event("Crusade", KVEntity.Empty);
        Assert.Equal(0, Units.Buff(monk, "CrusaderQueen")["StackCount"].GetInt());

        // Four hits against a cap of 3 leave three stacks: 1 + 3 × 10 % = 1.3, which turns the
        // rate of 100 into 130.
        for (int i = 0; i < 4; i++)
            monster.Event("Hit", KVEntity.Empty);

        Assert.Equal(3, Units.Buff(monk, "CrusaderQueen")["StackCount"].GetInt());
        Assert.Equal(1.3, Units.Buff(monk, "CrusaderQueen")["BuffATK"].GetDouble(), 9);
        Assert.Equal(130, monk.entity["ATKRate"].GetDouble(), 9);
        // The Queen's column is read again on the next frame without a new hit: 1 + 3 × 20 % =
        // 1.6, hence 160.
        queen.entity["CrusadeMonkATKRateValue"] = 20;
        _bed.Step();
        Assert.Equal(1.6, Units.Buff(monk, "CrusaderQueen")["BuffATK"].GetDouble(), 9);
        Assert.Equal(160, monk.entity["ATKRate"].GetDouble(), 9);

        // A new Crusade empties the stacks and takes the bonus back at once, with no frame in
        // between.
        monk.Event("Crusade", KVEntity.Empty);
        Assert.Equal(0, Units.Buff(monk, "CrusaderQueen")["StackCount"].GetInt());
        Assert.Equal(100, monk.entity["ATKRate"].GetDouble(), 9);
        _bed.World.RemoveUnit(queen);
        _bed.Step();
        Assert.False(Units.HasBuff(monk, "CrusaderQueen"));
        Assert.Equal(100, monk.entity["ATKRate"].GetDouble(), 9);
    }
}
