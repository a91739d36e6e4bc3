/*
 * Has three more heroes built from the game's own data fight monsters on a ShippedField, looking
 * for the buffs and flags that show each skill was used. The first test checks that a hero's row,
 * behaviour and actions agree. The fights wait with RunUntil for one sign after another, and every
 * wait continues the same battle.
 */
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression;
using Glenspire.Tests.Battle.World;
using Glenspire.Testing;

namespace Glenspire.Tests.Heroes;

/// <summary>The Corsair, the Dragoon and the Druid of our data, hired with every ability learned, fighting on the field.</summary>
public sealed class FamilyDataTests : IDisposable
{
    /// <summary>
    /// The lists name just the abilities to learn, so a hero's numbers may skip; Hire throws for an
    /// ID that has no list.
    /// </summary>
    private static readonly Dictionary<string, string[]> Learned = new()
    {
        ["Corsair"] = ["Corsair02", "Corsair03", "Corsair04"],
        ["Dragoon"] = ["Dragoon02", "Dragoon04", "Dragoon06", "Dragoon07"],
        ["Druid"] = ["Druid02", "Druid03", "Druid04"],
    };

    private readonly ShippedField _f = new();

    public void Dispose() => _f.Dispose();

    private Unit Hire(string heroID, Vector3 at) => _f.Hire(heroID, Learned[heroID], at);

    private Unit Monster(Vector3 at) => _f.Monster(at);

    [Theory]
    [InlineData("Corsair", "BALESTRA", "DERRINGER", "DUEL")]
    [InlineData("Dragoon", "LANDING", "LEAPATTACK", "TRIBUTE")]
    [InlineData("Druid", "SKIP", "HEX", "TIDE")]
    public void EachFamilyGetsItsBehaviourItsSkillsAndTheirActions(string heroID, string custom, string active, string relic)
    {
        // The arguments change places here: custom goes last, as an extra tag. It only needs an
        // action that is not empty, while active and relic must also match the names in the hero's
        // row.
        FamilyChecks.HasBehaviourAndActions(Hire(heroID, Vector3.Zero), heroID, active, relic, custom);
    }

    [Fact]
    public void OurCorsairMarksDashesShootsAndDuels()
    {
        var corsair = Hire("Corsair", Vector3.Zero);
        var monsters = Enumerable.Range(0, 3).Select(i => Monster(new Vector3(20 + 8 * i, 0, 0))).ToList();
        var e = corsair.entity;
        // Pins a number of the real data, so a change to the Corsair's row or abilities shows here
        // before the fight starts.
        Assert.Equal(62, e["BalestraRangeValue"].GetDouble());

        // The waits follow the fight: the mark on a monster, then AfterBalestra on the Corsair
        // itself, then DuelTarget on a monster, which need not be the marked one.
        _f.Bed.Game.RunUntil(() => monsters.Any(m => m.entity["CorsairMark"]), 200);
        _f.Bed.Game.RunUntil(() => e["Buffs"].IsExistChild("AfterBalestra"), 200);
        _f.Bed.Game.RunUntil(() => monsters.Any(m => m.entity["Buffs"].IsExistChild("DuelTarget")), 400);
    }

    [Fact]
    public void OurDragoonLeapsFearsWhatItLandsOnAndPaysTribute()
    {
        var dragoon = Hire("Dragoon", Vector3.Zero);
        var monsters = Enumerable.Range(0, 3).Select(i => Monster(new Vector3(20 + 8 * i, 0, 0))).ToList();
        var e = dragoon.entity;
        // Shows that the list passed to Hire reached the hero's own Abilities entry.
        Assert.True(e["Abilities"]["Dragoon06"]["Learned"]);

        _f.Bed.Game.RunUntil(() => e["Buffs"].IsExistChild("Leap"), 200);
        // Leap and Tribute are looked for on the Dragoon, Fear on the monsters it lands among at
        // 20, 28 and 36.
        _f.Bed.Game.RunUntil(() => monsters.Any(m => m.entity["Buffs"].IsExistChild("Fear")), 200);
        _f.Bed.Game.RunUntil(() => e["Buffs"].IsExistChild("Tribute"), 400);
    }

    [Fact]
    public void OurDruidHexesAndSendsItsTide()
    {
        var druid = Hire("Druid", Vector3.Zero);
        var monsters = Enumerable.Range(0, 3).Select(i => Monster(new Vector3(30 + 8 * i, 0, 0))).ToList();
        Assert.Equal(3, druid.entity["TideCountValue"].GetInt());

        // The Hex is awaited first; the Tide then has up to 400 more, counted from where that wait
        // ended, and may show on any of the three monsters.
        _f.Bed.Game.RunUntil(() => monsters.Any(m => m.entity["Buffs"].IsExistChild("Hex")), 200);
        _f.Bed.Game.RunUntil(() => monsters.Any(m => m.entity["Buffs"].IsExistChild("Tide")), 400);
    }
}
