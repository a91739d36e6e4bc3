/*
 * Checks that the shipped data and the hero code of the Shaman and the Vampire fit together. Each
 * test hires the hero with its abilities, confirms that the expected keys and tagged actions
 * reached the unit, then steps the field and looks for the effects in play. Expected amounts are
 * read from the unit or only compared, so rebalancing the data need not break the tests.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes;

/// <summary>The Shaman and the Vampire of our data, hired with every ability learned: their keys reach the units and their skills have actions.</summary>
public sealed class ShamanVampireDataTests : IDisposable
{
    private readonly ShippedField _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void OurShamanRaisesItsTotemsCountsKillsNearbyAndDropsItsCurseField()
    {
        var shaman = _f.Hire("Shaman", ["Shaman02", "Shaman03", "Shaman04", "Shaman05"], Vector3.Zero);
        var e = shaman.entity;
        // The key is passed as the assertion message, so a failure names the one that did not
        // reach the unit.
        foreach (var key in new[] { "TotemCountValue", "StartTotemCountValue", "KillCountMaxValue", "KillRangeValue", "AADurationValue",
                     "CurseFieldSpiritMoveSpeedRate", "DamagePerDurationDebuffRateValue", "RelicRangeBuffRangeValue" })
            Assert.True(e.IsExistChild(key), key);
        Assert.Equal("KillMonsterInRange", e["KillRangeEvent"].ToString());
        foreach (var tag in new[] { "CURSEFIELD", "INFINITEDEBUFF", "ATTACK" })
            Assert.True(shaman.GetActionEntityByTag(tag) is { } action && action.IsExist(), tag);

        _f.Bed.Step(3);
        // Compared with the hero's own value, not a fixed number, as the count belongs to the
        // data.
        Assert.Equal(e["StartTotemCountValue"].GetInt(), KVGame.session["Totems"].Count());

        var monster = _f.Monster(new Vector3(40, 0, 0));
        // The target is set before the action is played, so that the skill has a monster to aim
        // at.
        shaman.target = monster;
        HeroBed.Play(shaman, "CURSEFIELD");
        _f.Bed.Game.RunUntil(() => _f.World.ByTag("Obstacle").Any(u => u.entity["Type"].ToString() == "CurseField"), 120);
        // The field has only just appeared; further frames let its aura put the curse on the
        // monster.
        _f.Bed.Step(2);
        Assert.Equal("Curse", monster.entity["Buffs"]["Shaman02"]["Buff"].ToString());
        Assert.True(monster.entity["Buffs"]["Shaman02"]["BuffPower"].GetDouble() > 100);
    }

    [Fact]
    public void OurVampireBagsItsAllyDrawsItsLineAndHasItsFormAndRelicActions()
    {
        var vampire = _f.Hire("Vampire", ["Vampire02", "Vampire03", "Vampire04", "Vampire05"], Vector3.Zero);
        // The ally is a Shaman without abilities, so the checks below find the blood bag and the
        // line by that hero.
        var ally = _f.Hire("Shaman", [], new Vector3(40, 0, 0));
        var e = vampire.entity;
        foreach (var key in new[] { "BloodBagATKRateValue", "BloodBagATKSpeedRateValue", "BloodBagBuffStealCountValue", "AdvanceBuffATKRate",
                     "AADurationValue", "BuffDurationAddValue", "BloodBagWithATKRate", "BloodBagCountValue", "BloodBagActiveAChargeBonus" })
            Assert.True(e.IsExistChild(key), key);
        foreach (var tag in new[] { "ADVANCEBUFF", "EXPANDBLOODBAG", "ATTACK" })
            Assert.True(vampire.GetActionEntityByTag(tag) is { } action && action.IsExist(), tag);
        // Read before the first step, because the blood bag raises the rate once frames run and
        // the later check needs the value without it.
        double before = e["ATKRate"].GetDouble();

        _f.Bed.Step(3);

        Assert.Equal("BloodBag", ally.entity["Buffs"]["BloodBag"]["Buff"].ToString());
        Assert.True(e["ATKRate"].GetDouble() > before);
        Assert.NotNull(vampire.GameObject.GetComponent<Glenspire.Heroes.Vampire.Vampire>()!.LineTo("Shaman"));
    }
}
