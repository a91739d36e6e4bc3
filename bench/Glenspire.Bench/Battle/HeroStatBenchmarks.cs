/*
 * Boots a game runtime on the game data extended with extra rows, puts 40 generated heroes into
 * the session and times passing all of them through UnitUtil.ValidateHeroEntity. The generated
 * heroes and the rows added by EquippedData meet through matching strings: the hero ids Bench0 to
 * Bench39, the set name Set1 and entry keys such as Abilities0. A change to an id, key or count on
 * one side therefore needs the same change on the other. Setup has to run first, since it fills
 * the hero list and the runtime that the timed method uses.
 */
using BenchmarkDotNet.Attributes;
using Glenspire.Battle.Stats;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Bench.Battle;

/// <summary>
/// The hero stat rebuild over 40 fully equipped heroes on our data: each with a custom gear option, three
/// promotion bonuses, ten abilities, six awaken abilities in an awaken set, six exceed traits, ten relic stats and
/// traits, six runes, four rune-set abilities, six badges and four costumes (about half of each list in force),
/// their abilities priced from their own data rows.
/// Target: under 50 µs a hero, so under 2 ms for the 40.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HeroStatBenchmarks
{
    /// <summary>
    /// Sets both how many heroes Setup makes and how many EquippedData writes rows for, which keeps
    /// the two in step. The benchmark method's name states the number too and has to be changed by
    /// hand.
    /// </summary>
    private const int HeroCount = 40;
    private readonly List<KVEntity> _heroes = [];
    private GameRuntime _runtime = new();

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime();
        var data = ContentFolders.Locate(AppContext.BaseDirectory)?.Data ?? throw new InvalidOperationException("no data folder");
        GameBoot.Install(_runtime, new GameBootOptions { Data = new EquippedData(data) });
        KVGame.session["Tabs"]["LevelUpInterval"]["Interval"] = 10;
        for (int i = 0; i < HeroCount; i++)
        {
            // The loop number shifts each hero's main stats and sets its level, 50 for the first
            // and 89 for the last.
            KVGame.session["HeroesView"]["Bench" + i] = Hero("Bench" + i, i);
            _heroes.Add(KVGame.session["HeroesView"]["Bench" + i]);
        }
        // One untimed pass, so the measured rounds repeat the validation on heroes that have
        // already been through it.
        foreach (var hero in _heroes)
            UnitUtil.ValidateHeroEntity(hero);
    }

    [Benchmark]
    public void Rebuild_40_Heroes()
    {
        // Falls inside the measured time, once for each round of 40 heroes.
        _runtime.MakeCurrent();
        foreach (var hero in _heroes)
            UnitUtil.ValidateHeroEntity(hero);
    }

    /// <summary>
    /// Picked by index modulo the length, so reordering changes every hero's stats; the first four
    /// also become the rune-set rows.
    /// </summary>
    private static readonly string[] MainStats =
    [
        "ATKRate", "CriticalRatioBonus", "ATKSpeedBonus", "CriticalATKBonus", "GoldBonus", "AirATKRate", "GroundATKRate",
        "BossATKRate", "RangeValue", "SplashValue",
    ];

    private static readonly string[] Columns = ["HexDurationValue", "StunATKRate", "BuffPower", "KillEvent", "ShootSpeed", "MultiShotValue"];

    private static KVEntity Hero(string id, int seed)
    {
        var hero = KVEntity.Empty;
        hero["HeroID"] = id;
        hero["ATKType"] = "Ranged";
        hero["Level"] = 50 + seed;
        hero["Rank"] = 5;
        hero["BaseCost"] = 1000;
        hero["RangeBase"] = 45;
        hero["TowerRangeBase"] = 70;
        hero["SplashBase"] = 1;
        hero["UnitBind"] = "Cannoneer";
        hero["RuneSet"] = "Set1";
        hero["CustomGearOption"] = Entry(seed, 0, "Learned");
        foreach (var (key, value) in new[] { ("ATKRate", 120.0), ("GoldBonus", 10.0), ("AirATKRate", 110.0) })
            hero["CurrentPromotion"]["Details"][key]["Value"] = value;
        Fill(hero, "Abilities", 10, seed, "Learned");
        Fill(hero, "AwakenAbilities", 6, seed, null);
        Fill(hero, "ExceedTraits", 6, seed, "Learned", "ActiveSlot");
        Fill(hero, "RelicStats", 6, seed, "Learned");
        Fill(hero, "RelicTraits", 4, seed, "Learned");
        Fill(hero, "RuneStats", 6, seed, "Checked");
        Fill(hero, "RuneSetAbils", 4, seed, "Checked");
        Fill(hero, "BadgeStats", 6, seed, null);
        Fill(hero, "CostumeStats", 4, seed, "Acquired");
        return hero;
    }

    private static void Fill(KVEntity hero, string list, int count, int seed, string? flag, string? flag2 = null)
    {
        for (int i = 0; i < count; i++)
        {
            // The index counts twice towards the main stat, so it moves two places an entry: seed
            // 3 gives indexes 3, 5, 7, 9, 1 and then repeats. Even entries carry the flag, 5 of 10
            // abilities for example; a null flag marks none.
            var entry = Entry(seed + i, i, i % 2 == 0 ? flag : null);
            if (flag2 is not null && i % 2 == 0)
                entry[flag2] = 1;
            if (list == "AwakenAbilities")
            {
                entry["Type"] = "Normal";
                entry["StatType"] = "Stat" + i;
            }
            // Marks entries 2 and 5 of the six badges and leaves four unmarked.
            if (list == "BadgeStats" && i % 3 == 2)
                entry["Unabled"] = "True";
            hero[list][list + i] = entry;
        }
    }

    private static KVEntity Entry(int seed, int i, string? flag)
    {
        var entry = KVEntity.Empty;
        var main = MainStats[(seed + i) % MainStats.Length];
        entry["MainStat"] = main;
        // The name's ending picks the size of the value: AirATKRate gets 105, GoldBonus gets 3.
        entry[main] = main.EndsWith("Rate", StringComparison.Ordinal) ? 105 : 3;
        entry[Columns[i % Columns.Length]] = 2;
        entry["Name"] = "STR_Bench";
        entry["Level"] = 1 + i;
        entry["Base"]["BaseRate"] = 1;
        if (flag is not null)
            entry[flag] = "True";
        return entry;
    }

    /// <summary>Our data plus the rune sets, badges and awaken set of the bench heroes.</summary>
    private sealed class EquippedData(string folder) : KVEntityLoader
    {
        public override KVEntity? Load()
        {
            // If the folder's loader returns null, the tree holds the bench rows alone.
            var root = new KVWindowsEntityLoader(folder).Load() ?? KVEntity.Empty;
            for (int i = 0; i < 4; i++)
                root["RuneSetAbils"]["Set1"]["RuneSetAbils" + i]["MainStat"] = MainStats[i];
            for (int h = 0; h < HeroCount; h++)
            {
                // One row for each of the ten ability entries Fill makes. Hero 3's Abilities9 gets
                // main stat (3 + 9) % 10 = 2, ATKSpeedBonus.
                for (int i = 0; i < 10; i++)
                {
                    var row = root["Abilities"]["Bench" + h]["Abilities" + i];
                    row["MainStat"] = MainStats[(h + i) % MainStats.Length];
                    row["RequireRankBase"] = 1;
                    row["RequireRankFactor"] = 1;
                    row["CostMultiplier"] = 2;
                }
                root["RuneSets"]["Bench" + h]["Set1"] = "True";
                for (int i = 0; i < 6; i++)
                    root["BadgeHero"]["Bench" + h]["BadgeStats" + i]["MainStat"] = MainStats[(h + i) % MainStats.Length];
            }
            // Written once for all heroes, with the same six keys Fill uses.
            for (int i = 0; i < 6; i++)
                root["AwakenSets"]["Awaken_Bench"]["AwakenAbilities" + i] = "True";
            return root;
        }
    }
}
