using Glenspire.Progression.Heroes;
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

/// <summary>Checks over the shipped heroes, summons, allies, awaken sets and unit binds: every name resolves, every unit builds.</summary>
public sealed class FactoryDataTests : IDisposable
{
    /// <summary>Classes the factory names that come with the screen units of their own part.</summary>
    private static readonly string[] ProvidedElsewhere = ["UIUnit"];

    private readonly FactoryFixture _f = new(null);
    private readonly ContentFolders _content;

    public FactoryDataTests()
    {
        _content = ContentFolders.Locate(AppContext.BaseDirectory)!;
        _f.Bed.Game.Boot(ShippedData.Boot);
        var visuals = VisualResources.For(_f.Bed.Runtime);
        visuals.LoadModels(Path.Combine(_content.Resources, "Models"));
        // A raid ally shows the first two when it is placed; the Enchanter's first ability, its sanctuary, the aura; the
        // Tinker's turret auras and their buff effect; the Valkyrie's wing on her champion; the maddened skeleton's fire;
        // the Vampire's rope on the ally it bags and the line between them.
        foreach (var effect in new[] { "Effects/Tinker_Dust", "Effects/Tinker_Spark", "Effects/RangeAura", "Effects/TurretBuffAura", "Effects/TurretSlowAura", "Effects/ATKRateUp", "Effects/Valkyrie_Wing", "Effects/Fire_001", "Effects/VampireRope", "Effects/VampireLine" })
            _f.Bed.Runtime.Templates.Register(effect, _ => { });
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void EveryClassTheFactoryNamesIsAUnitComponent()
    {
        var names = UnitFactory.HeroClassNames.Concat(UnitFactory.ObstacleClassNames).Concat(UnitFactory.UnitClassNames)
            .Concat(["Clicker", "MonsterSelector", "Melee", "DamageDealer", "StageClearActive", "Coin"])
            .Except(ProvidedElsewhere);
        foreach (var name in names)
            Assert.True(UnitComponentTypes.Types.TryGetValue(name, out var type) && typeof(UnitComponent).IsAssignableFrom(type), name);
    }

    [Fact]
    public void EveryRowNamesABindAModelAndItsAwakenAbilities()
    {
        var binds = KVSystem.GetEntities("UnitBinds");
        foreach (var space in new[] { "Heroes", "Summons", "Allys" })
        {
            foreach (var row in KVSystem.GetEntities(space))
            {
                if (space == "Heroes" && !row.IsExistChild(UnitKeys.UnitBind))
                    continue;
                Assert.True(binds.IsExistChild(row[UnitKeys.UnitBind].ToString()), $"{space}.{row.ID}: no unit bind {row[UnitKeys.UnitBind]}");
            }
        }
        foreach (var bind in binds)
        {
            if (bind.IsExistChild("Resource"))
                Assert.True(_f.Bed.Runtime.Templates.Exists(bind["Resource"].ToString()), $"{bind.ID}: no model {bind["Resource"]}");
        }
        foreach (var set in KVSystem.GetEntities("AwakenSets"))
        {
            foreach (var abil in set)
                Assert.True((bool)KVSystem.GetEntity("AwakenAbils", abil.ID!), $"{set.ID}.{abil.ID} names no awaken ability");
        }
        foreach (var shot in new[] { SummonKeys.EndShotBind, "Summons_PowerCannon" })
            Assert.True(binds.IsExistChild(shot));
    }

    [Fact]
    public void EveryHeroWithABindSummonsAndEverySummonAndAllyRunsAFrame()
    {
        KVGame.session["Stage"]["Start"] = true;
        foreach (var row in KVSystem.GetEntities("Heroes"))
        {
            if (!row.IsExistChild(UnitKeys.UnitBind))
                continue;
            var record = HeroManager.HireHero(row.ID!);
            // The Tinker holds our slow turret awakening, so its slot can take that turret.
            if (row.ID == "Tinker")
                record["AwakenAbils"]["Awaken_Tinker_SlowTurret1"]["Level"] = 1;
            HeroManager.CreateHeroView(row.ID!);
            var hero = UnitFactory.MakeHeroUnit(row.ID!, Vector3.Zero, false);
            _f.World.AddUnit(hero);
            // A Witch settled on her holding keeps the cauldron she summons (a new holding would banish it).
            if (row.ID == "Witch")
                hero.entity["CauldronHolding"] = hero.entity["Holding"] = "Settled";
            if (row.ID == "Tinker")
            {
                // The Tinker's slots take each turret kind (the slow turret with its awakening).
                var e = hero.entity;
                Assert.True(e.IsExistChild("SlowBuffRate"), "the slow turret awakening gives the Tinker no slow rate");
                e["SummonCountValue"] = 4;
                e["CustomSummonType2"] = "TurretBuff";
                e["CustomSummonType3"] = "TurretSlow";
                e["CustomSummonType4"] = "TurretSuperRobot";
            }
            if (hero.GetComponent<Summoner>() is not null)
            {
                // The Tamer names the kind it calls in each summon event, the Legion its soldier or its banner bearer.
                string[] kinds = row.ID switch
                {
                    "Tamer" => ["Bear", "Wolf", "Eagle", "Tiger"],
                    "Legion" => ["Legionnaire", "BannerLegionnaire"],
                    _ => [""],
                };
                foreach (var kind in kinds)
                {
                    var summon = KVEntity.Empty;
                    summon["SummonType"] = kind;
                    hero.Event("Summon", summon);
                }
                Assert.True(hero.entity[SummonKeys.Summons].Any(), $"{row.ID} made no summon");
            }
        }
        foreach (var ally in KVSystem.GetEntities("Allys"))
            UnitFactory.MakeAlly(ally.ID!, Vector3.Zero);

        _f.Bed.Step(5);

        foreach (var summon in KVSystem.GetEntities("Summons"))
            Assert.Contains(_f.World, u => u.entity[UnitKeys.UnitBind].ToString() == summon[UnitKeys.UnitBind].ToString());
    }
}
