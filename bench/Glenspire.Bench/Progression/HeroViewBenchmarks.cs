using BenchmarkDotNet.Attributes;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Shell;

namespace Glenspire.Bench.Progression;

/// <summary>
/// The refresh of every hero view from its record (<c>HeroManager.UpdateHeroes(true)</c>) for 60 hired heroes on our
/// data: copies of our heroes' rows (abilities, promotions, costumes), each record ranked, promoted, with every
/// ability learned, five badges, two awaken abilities and a worn costume. It is run at game start, after rewards,
/// prestige and every deployment, not every frame. Target: under 20 ms for the 60.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HeroViewBenchmarks
{
    private const int HeroCount = 60;
    private GameRuntime _runtime = new();

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime();
        var data = ContentFolders.Locate(AppContext.BaseDirectory)?.Data ?? throw new InvalidOperationException("no data folder");
        GameBoot.Install(_runtime, new GameBootOptions { DataSpace = EntitySpace.WindowsLoader, DataFolder = data });
        KVGame.session["Tabs"]["LevelUpInterval"]["Interval"] = 10;
        var sources = KVSystem.GetEntities("Heroes").Where(h => !h.IsValue && h["Type"].ToString() != "Click").Select(h => h.ID!).ToList();
        var badges = KVSystem.GetEntities("BadgeCommon").Where(b => !b.IsValue && !b["HeroSpecial"]).Select(b => b.ID!).ToList();
        var awaken = KVSystem.GetEntities("AwakenAbils").Where(a => !a.IsValue).Select(a => a.ID!).Take(2).ToList();
        for (int i = 0; i < HeroCount; i++)
        {
            var source = sources[i % sources.Count];
            var id = "Bench" + i;
            foreach (var space in new[] { "Heroes", "Promotions", "Costumes" })
                KVSystem.GetEntities(space)[id] = KVSystem.GetEntity(space, source);
            var abilities = KVSystem.GetEntities("Abilities")[id];
            foreach (var row in KVSystem.GetEntity("Abilities", source))
                abilities[id + row.ID![source.Length..]] = row;
            var record = HeroManager.HireHero(id);
            record["Level"] = 100 + i;
            record["Rank"] = 5 + i % 30;
            record["Promote"] = 1 + i % 5;
            record["PromoteExp"] = 3 * i;
            foreach (var ability in abilities)
                record[ability.ID!] = 1 + i % 5;
            for (int slot = 1; slot <= 5; slot++)
            {
                var badge = record["Badges"]["Slot" + slot];
                badge["Key"] = badges[(i + slot) % badges.Count];
                badge["Grade"] = 2 + (i + slot) % 4;
                badge["Tier"] = slot % 5;
            }
            foreach (var ability in awaken)
                record["AwakenAbils"][ability]["Level"] = 2;
            var costumes = KVGame.session["Player"]["Costumes"][id];
            costumes["Basic"]["Active"] = false;
            costumes["Awaken"]["Acquired"] = true;
            costumes["Awaken"]["Active"] = true;
        }
        HeroManager.UpdateHeroes(true);
    }

    [Benchmark]
    public void UpdateHeroes_60_Hired()
    {
        _runtime.MakeCurrent();
        HeroManager.UpdateHeroes(true);
    }
}
