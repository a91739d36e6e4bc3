using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes;

/// <summary>The Monk, the Queen and the Paladin of our data, hired with every ability learned, fighting on the field.</summary>
public sealed class HolyFamiliesDataTests : IDisposable
{
    private static readonly Dictionary<string, string[]> Learned = new()
    {
        ["Monk"] = ["Monk01", "Monk02", "Monk03", "Monk06", "Monk07"],
        ["Queen"] = ["Queen01", "Queen02", "Queen03", "Queen04", "Queen05"],
        ["Paladin"] = ["Paladin01", "Paladin02", "Paladin03", "Paladin04", "Paladin05"],
        ["Knight"] = [],
    };

    private readonly ShippedField _f = new();

    public void Dispose() => _f.Dispose();

    private Unit Hire(string heroID, Vector3 at) => _f.Hire(heroID, Learned[heroID], at);

    [Theory]
    [InlineData("Monk", "CRUSADE", "PURIFY")]
    [InlineData("Queen", "NOBILITY", "DRAFTCALL")]
    [InlineData("Paladin", "ACTIVEAURA", "RELIC")]
    public void EachHeroGetsItsBehaviourAndTheActionsOfItsSkills(string heroID, string active, string relic)
    {
        var hero = Hire(heroID, Vector3.Zero);

        Assert.Contains(hero.GameObject.Components, c => c.GetType().Name == heroID);
        Assert.Equal(active, hero.entity["ActiveAAction"].ToString().ToUpperInvariant());
        foreach (var tag in new[] { active, relic })
            Assert.True(hero.GetActionEntityByTag(tag) is { } action && action.IsExist(), tag);
    }

    [Fact]
    public void OurQueenCallsHerVassalsAndOurPaladinsAuraReachesThem()
    {
        var queen = Hire("Queen", Vector3.Zero);
        var vassals = new[] { Hire("Monk", new Vector3(-80, 0, 0)), Hire("Paladin", new Vector3(80, 0, 0)), Hire("Knight", new Vector3(0, 0, 80)) };
        _f.Monster(new Vector3(30, 0, 30));

        _f.Bed.Game.RunUntil(() => vassals.All(v => v.entity["Buffs"].IsExistChild("VassalCallATKRate")), 120);
        _f.Bed.Game.RunUntil(() => KVGame.session["PaladinBuff"].IsExist() && KVGame.session["PaladinBuff"].Count() >= 2, 1800);
        _ = queen;
    }
}
