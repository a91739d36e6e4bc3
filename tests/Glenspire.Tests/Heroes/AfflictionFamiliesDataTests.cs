/*
 * Hires four hero families from the shipped data with their abilities learned and checks them in a
 * running field. The constructor registers effect templates before a test hires anyone, Hire looks
 * up the hero's abilities in Learned, and FamilyChecks or a short fight against one monster does
 * the judging.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes;

/// <summary>The Plague Doctor, the Ninja, the Necromancer and the Librarian of our data, hired with every ability learned.</summary>
public sealed class AfflictionFamiliesDataTests : IDisposable
{
    /// <summary>
    /// Keyed by hero ID; Hire indexes it directly, so a hero without an entry here throws.
    /// </summary>
    private static readonly Dictionary<string, string[]> Learned = new()
    {
        ["PlagueDoctor"] = ["PlagueDoctor01", "PlagueDoctor02", "PlagueDoctor03", "PlagueDoctor04"],
        ["Ninja"] = ["Ninja01", "Ninja02", "Ninja03", "Ninja04"],
        ["Necromancer"] = ["Necromancer01", "Necromancer02", "Necromancer03", "Necromancer04"],
        ["Librarian"] = ["Librarian01", "Librarian02", "Librarian03", "Librarian04"],
    };

    private readonly ShippedField _f = new();

    public AfflictionFamiliesDataTests()
    {
        // The templates build nothing: the effect names only have to be known to the runtime.
        foreach (var effect in new[] { "Effects/Hit_Poison", "Effects/Poison_Fog", "Effects/Fire_001", "Effects/Shuriken_hit", "Effects/SmokeLost", "Effects/NecromBomb" })
            _f.Bed.Runtime.Templates.Register(effect, _ => { });
    }

    public void Dispose() => _f.Dispose();

    private Unit Hire(string heroID, Vector3 at) => _f.Hire(heroID, Learned[heroID], at);

    [Theory]
    [InlineData("PlagueDoctor", "POISONBOMB", "LETHALPOISON")]
    [InlineData("Ninja", "SUMMON", "SMOKE")]
    [InlineData("Necromancer", "SUMMON", "COPYBUFF")]
    [InlineData("Librarian", "LEVELBOOK", "")]
    public void EachFamilyGetsItsBehaviourItsSkillsAndTheirActions(string heroID, string active, string relic)
    {
        FamilyChecks.HasBehaviourAndActions(Hire(heroID, Vector3.Zero), heroID, active, relic);
    }

    [Fact]
    public void OurPlagueDoctorPoisonsWhatItHitsAndThePoisonedMonsterLosesHP()
    {
        Hire("PlagueDoctor", Vector3.Zero);
        var monster = _f.Monster(new Vector3(40, 0, 0));
        double before = monster.entity["HP"].GetDouble();

        _f.Bed.Game.RunUntil(() => monster.entity["Buffs"].IsExistChild("PlagueDoctor01"), 600);
        // A monster that is gone counts as having lost HP; existence is tested first so that HP is
        // read from a living one.
        _f.Bed.Game.RunUntil(() => !monster.entity.IsExist() || monster.entity["HP"].GetDouble() < before, 300);
        // The keyword can be checked only while the monster lives, and a kill already proves the
        // loss.
        if (monster.entity.IsExist())
            Assert.True(monster.entity["LookKeywords"]["POISON_ON"].GetInt() >= 1);
    }
}
