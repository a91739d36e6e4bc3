using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.Stats;

/// <summary>
/// The stat recalculation on a battle field of our data: the heroes in their holdings with their summons out, the
/// account's real boosts (mostly none of the types the stats ask for) and the session's watchers of the stats.
/// </summary>
public class FieldRecalcTests
{
    private static readonly string[] Watched =
        ["ATK", "HeroLevelAdd", "CriticalATK", "CriticalRatio", "ATKSpeed", "FinalStatATKSpeed", "Range", "TowerRange",
         "MinRange", "ViewRange", "DPS", "Cost", "RankUpCost"];

    [Fact]
    public void WorkingEveryStatOutAgainToTheValuesItHoldsAllocatesNothingAndTellsNoWatcher()
    {
        var (field, heroes) = Settled();
        var heard = Watch(heroes);
        var before = Values(heroes);

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        RecalcAll(heroes);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        KVGame.SessionCacheUpdate(FullField.FrameTime);

        Assert.Equal(before, Values(heroes));
        Assert.Empty(heard);
        Assert.Equal(0, bytes);
        field.Frame();
    }

    [Fact]
    public void AnAttackBonusAddedIsHeardOnceInTheAttackAndTheDamageAndNothingElse()
    {
        var (_, heroes) = Settled();
        var (path, hero) = heroes.First(h => !h.Hero.IsExistChild("ForceATK") && h.Hero["Type"].ToString() != "Click");
        double atk = hero["ATK"].GetDouble();
        double dps = hero["DPS"].GetDouble();
        var heard = Watch(heroes);

        hero["ATKBonus"] = hero["ATKBonus"].GetDouble() + 100;
        KVGame.SessionCacheUpdate(FullField.FrameTime);
        heard.Clear();
        RecalcAll(heroes);
        KVGame.SessionCacheUpdate(FullField.FrameTime);
        RecalcAll(heroes);
        KVGame.SessionCacheUpdate(FullField.FrameTime);

        Assert.True(hero["ATK"].GetDouble() > atk, "the bonus raises the attack");
        Assert.True(hero["DPS"].GetDouble() > dps, "and the damage per second");
        Assert.Equal([path + ".ATK", path + ".DPS"], heard.Order(StringComparer.Ordinal));
    }

    /// <summary>A small settled field, current, with every registered hero and summon and their stats worked out once.</summary>
    private static (FullField Field, List<(string Path, KVEntity Hero)> Heroes) Settled()
    {
        var field = FullField.Start(30, settleFrames: 600);
        field.Runtime.MakeCurrent();
        var heroes = StatEngineState.Current.Units.Keys
            .Select(path => (Path: path, Hero: KVGame.SessionGet(path)))
            .Where(h => h.Hero.IsExist() && !h.Hero.IsValue)
            .OrderBy(h => h.Path, StringComparer.Ordinal)
            .ToList();
        Assert.Contains(heroes, h => h.Path.StartsWith("SummonsView.", StringComparison.Ordinal));
        RecalcAll(heroes);
        KVGame.SessionCacheUpdate(FullField.FrameTime);
        return (field, heroes);
    }

    /// <summary>Every step of the pump for every hero, in the pump's order, as the pass after a summon runs them.</summary>
    private static void RecalcAll(List<(string Path, KVEntity Hero)> heroes)
    {
        UnitUtil.RecalcGoldCostReduce();
        UnitUtil.RecalcMedalDiscount();
        UnitUtil.RecalcGameSpeedBonus();
        foreach (var (_, hero) in heroes)
        {
            UnitUtil.RecalcMedalCost(hero);
            UnitUtil.RecalcGoldCost(hero);
            UnitUtil.RecalcCriticalATK(hero);
            UnitUtil.RecalcCriticalRatio(hero);
            UnitUtil.RecalcATK(hero);
            UnitUtil.RecalcATKSpeed(hero);
            UnitUtil.RecalcRange(hero);
            UnitUtil.RecalcDPS(hero);
        }
    }

    /// <summary>A watcher on each stat of each hero, recording the paths it hears after its first call.</summary>
    private static List<string> Watch(List<(string Path, KVEntity Hero)> heroes)
    {
        var heard = new List<string>();
        foreach (var (path, _) in heroes)
        {
            foreach (var key in Watched)
            {
                string watched = path + "." + key;
                KVGame.AddNotify(watched, () => heard.Add(watched));
            }
        }
        KVGame.SessionCacheUpdate(FullField.FrameTime);
        heard.Clear();
        return heard;
    }

    private static List<string> Values(List<(string Path, KVEntity Hero)> heroes) =>
        heroes.SelectMany(h => Watched.Select(key => $"{h.Path}.{key}={h.Hero[key]}")).ToList();
}
