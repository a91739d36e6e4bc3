/*
 * Boots the game on the shipped data and checks that its boost rows agree with what the boost code
 * expects. One test gathers the ids that the different producers would use and looks for repeats;
 * the other checks that the named boost types belong to a family and that the global values needed
 * by the boosts are usable.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Play.Field;
using Glenspire.Progression.Boosts;
using Glenspire.Testing;

namespace Glenspire.Tests.Progression.Boosts;

/// <summary>
/// Our data's boost ids: ending a boost ends every entry of its id in every type, so no two producers our data
/// drives may share one (hard-mode rows, each hero's stat rows, heroes' stage boosts and the fixed ids of the code).
/// </summary>
public sealed class BoostDataTests : IDisposable
{
    private static readonly string[] FixedIds =
    [
        HeroPlacement.LeaderBuffID, HeroPlacement.ClickerBuffID, "March", "MarchGold", "BuffCompatibility",
        "TimeTrialStageWaveReduceRate", "RaiderMarkMedalRateValue", "SkillClickAuto",
    ];

    private readonly HeadlessGame _game = new(ShippedData.Boot);

    public void Dispose() => _game.Dispose();

    private static IEnumerable<KVEntity> Rows(string space) => KVSystem.GetEntities(space).Where(r => !r.IsValue);

    [Fact]
    public void NoTwoBoostsOurDataCanMakeShareAnId()
    {
        var heroes = Rows("Heroes").Select(h => h.ID!).ToList();
        var stats = Rows("HeroGlobalBuffStat").ToList();
        var ids = new List<(string Id, string From)>();
        ids.AddRange(FixedIds.Select(id => (id, "code")));
        ids.AddRange(Rows("HardModeBuffs").Select(r => (r.ID!, "HardModeBuffs")));
        // A hero boost's id is the hero id followed directly by the stat row's id, such as
        // ElfGoldSkill. Without a separator it could equal an ability's id, so the joined form is
        // what must be compared.
        ids.AddRange(heroes.SelectMany(h => stats.Select(s => (h + s.ID, "HeroGlobalBuffStat " + h))));
        foreach (var hero in Rows("Abilities"))
            ids.AddRange(hero.Where(a => !a.IsValue && a["StageGlobalBuff"]).Select(a => (a.ID!, "stage boost of " + hero.ID)));

        // Empty tables would let the uniqueness check pass without comparing anything.
        Assert.NotEmpty(stats);
        Assert.NotEmpty(Rows("HardModeBuffs"));
        var repeated = ids.GroupBy(e => e.Id).Where(g => g.Count() > 1).Select(g => g.Key + ": " + string.Join(", ", g.Select(e => e.From)));
        Assert.Empty(repeated);
    }

    [Fact]
    public void EveryBoostTypeOurDataNamesIsRecalculatedByAFamily()
    {
        var types = Rows("HeroGlobalBuffStat").Select(r => r["GlobalBuff"].ToString())
            .Concat(Rows("HardModeBuffs").Select(r => r["ValueName"].ToString()))
            .Where(t => t != "MonsterHPRate");

        Assert.All(types, t => Assert.True(BoostFamilies.Of(t) is not null, t));
        Assert.Equal(4, KVSystem.GetGV("PartyCount").GetInt());
        // A step length of 0 would grant no hard-mode boosts at all, and without the flag checked
        // next their entries would not be active in the normal game.
        Assert.True(KVSystem.GetGV("HardModeStageStep").GetDouble() > 0);
        Assert.True(KVSystem.GetEntity("PlayMode", "NormalGame")["GlobalBuffActive"]["UseHardModeBuff"]);
    }
}
