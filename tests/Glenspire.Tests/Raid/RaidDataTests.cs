/*
 * Boots the game on the shipped data and cross-checks the raid tables against the registries in
 * code and against other tables. The constructor boots and then fills the buff registry, and the
 * tests only read after that. Most assertion messages carry the row id, so a failure points at the
 * data row to correct.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Framework.Boot;
using Glenspire.Raid;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Raid;

/// <summary>Every name the shipped raid rows give resolves: tactic types, allies, buff classes, effects, drops, the stage template.</summary>
public sealed class RaidDataTests : IDisposable
{
    private readonly UnitTestBed _bed = new();

    public RaidDataTests()
    {
        // xUnit builds a new instance for each test, so this setup runs per test. UnitBuff.Init
        // has to come before any IsRegistered check, which looks names up in that registry.
        _bed.Game.Boot(ShippedData.Boot);
        UnitBuff.Init();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// A closed list: a tactic row with a new Type fails until the type is added here and given its
    /// own checks below.
    /// </summary>
    private static readonly string[] Types = ["Ally", "AllyBuff", "Buff", "Conditional", "Active"];

    [Fact]
    public void Every_tactic_names_a_known_type_and_what_it_makes_exists()
    {
        var rows = KVSystem.GetEntities("RaidTactics");
        // Without this an empty table would pass, since the loop would check nothing.
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            string id = row.ID!, type = row["Type"].ToString();
            Assert.Contains(type, Types);
            // The row key and its TacticID column hold the same id twice and must not drift apart.
            Assert.Equal(id, row["TacticID"].ToString());
            if (row["RequireTactic"])
                Assert.True(rows.IsExistChild(row["RequireTactic"].ToString()), $"{id}: no tactic {row["RequireTactic"]}");
            if (type == "Ally")
            {
                Assert.True((bool)KVSystem.GetEntity("Allys", row["Ally"].ToString()), $"{id}: no ally {row["Ally"]}");
                // The slot is looked up in the Allys of the ClanRaid map row, so renaming a slot
                // there breaks the tactic that names it.
                Assert.True((bool)KVSystem.GetEntity("Maps", "ClanRaid")["Allys"][row["AllySlot"].ToString()], $"{id}: no ally place {row["AllySlot"]}");
            }
            // AllyBuff and Buff rows must name a buff class; an Active row is checked only when it
            // fills BuffType.
            if (type is "AllyBuff" or "Buff" || (type == "Active" && row["BuffType"]))
                Assert.True(UnitBuff.IsRegistered(row["BuffType"].ToString()), $"{id}: no buff class {row["BuffType"]}");
            // Effects are looked up by tactic id, not by type, so renaming an Active row also
            // means renaming its effect.
            if (type == "Active")
                Assert.True(RaidTacticEffects.Has(id), $"{id}: no effect of that id");
            if (type == "Conditional")
                Assert.Equal("HPLineReduce", row["Condition"].ToString());
        }
    }

    [Fact]
    public void Every_season_buff_names_a_buff_class_and_a_target_and_every_drop_a_type()
    {
        foreach (var row in KVSystem.GetEntities("ClanSeasonBuffs"))
        {
            Assert.True(UnitBuff.IsRegistered(row["BuffName"].ToString()), $"{row.ID}: no buff class {row["BuffName"]}");
            Assert.Contains(row["BuffTarget"].ToString(), new[] { "Hero", "Summon", "Self" });
            // Obstacle is optional; when given, it must be a class name the unit factory lists.
            if (row["Obstacle"])
                Assert.Contains(row["Obstacle"].ToString(), Glenspire.Battle.World.Factory.UnitFactory.ObstacleClassNames);
        }
        foreach (var row in KVSystem.GetEntities("RaidDrops"))
            Assert.Contains(row["DropType"].ToString(), new[] { "Kill", "Line", "Hit" });
    }

    [Fact]
    public void The_raid_stage_names_its_boss_and_minions_and_its_map()
    {
        var stage = ClanRaidUtil.MakeClanRaidInfo(Glenspire.Entity.KVEntity.Empty);
        var boss = KVSystem.GetEntity("Monsters", stage["BossMonster"].ToString());
        // The HP bar size must be above zero as well as the flag set, because the boss's HP is
        // shown in layers of that size.
        Assert.True(boss["RaidBoss"] && boss["MultiHPBarHP"].GetDouble() > 0, "the boss row is no raid boss with HP bars");
        Assert.True((bool)KVSystem.GetEntity("Monsters", stage["Monster1"].ToString())["RaidMonster"]);
        Assert.True((bool)KVSystem.GetEntity("Maps", stage["Map"].ToString()));
        // Compares levels far apart, so the HP curve may be retuned as long as level 300 stays
        // above level 150.
        Assert.True(ClanRaidUtil.CalcMaxHP(1) > 0 && ClanRaidUtil.CalcMaxHP(300) > ClanRaidUtil.CalcMaxHP(150));
    }
}
