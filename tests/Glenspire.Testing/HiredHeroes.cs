using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Shell;

namespace Glenspire.Testing;

/// <summary>
/// A game on our data with 60 hired heroes: copies of our heroes' rows (abilities, promotions, costumes), each record
/// levelled, ranked, promoted, with every ability learned, five badges, two awaken abilities and a worn costume. The
/// views are not made yet: the first <c>HeroManager.UpdateHeroes</c> makes them, as the game's start does. The
/// benchmarks of the hero views and the tests of their refresh share it.
/// </summary>
public static class HiredHeroes
{
    public const int Count = 60;

    /// <summary>The id of the n-th hero.</summary>
    public static string Id(int n) => "Bench" + n;

    /// <summary>Boots the game (its runtime current) with the level-up interval <paramref name="interval"/> chosen.</summary>
    public static GameRuntime Boot(int interval)
    {
        var runtime = new GameRuntime();
        var data = ContentFolders.Locate(AppContext.BaseDirectory)?.Data ?? throw new InvalidOperationException("no data folder");
        GameBoot.Install(runtime, new GameBootOptions { DataSpace = EntitySpace.WindowsLoader, DataFolder = data, Game = new PZGame() });
        KVGame.session["Tabs"]["LevelUpInterval"]["Interval"] = interval;
        var sources = KVSystem.GetEntities("Heroes").Where(h => !h.IsValue && h["Type"].ToString() != "Click").Select(h => h.ID!).ToList();
        var grown = new GrownRecords();
        for (int i = 0; i < Count; i++)
        {
            var source = sources[i % sources.Count];
            var id = Id(i);
            foreach (var space in new[] { "Heroes", "Promotions", "Costumes" })
                KVSystem.GetEntities(space)[id] = KVSystem.GetEntity(space, source);
            var abilities = KVSystem.GetEntities("Abilities")[id];
            foreach (var row in KVSystem.GetEntity("Abilities", source))
                abilities[id + row.ID![source.Length..]] = row;
            grown.Grow(HeroManager.HireHero(id), id, i);
        }
        return runtime;
    }
}
