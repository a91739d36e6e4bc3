/*
 * Runs the shipped monster data through a headless game with the real stage manager. One test
 * walks the rows that have a skill and looks up each monster, buff, template, bind and text they
 * name; the other spawns each such monster and hits it frame by frame. The table of skill keys
 * drives both, choosing the rows and telling which behaviour to expect. The data, session and
 * random source are reached through statics, so a game must be booted before any row is read.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Stages;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Play.Monsters;

/// <summary>Checks over the shipped monsters that have skills: every name they hold resolves, and each plays its skills.</summary>
public sealed class SkilledMonsterDataTests : IDisposable
{
    /// <summary>The skill keys of a monster row and the behaviour each gives it.</summary>
    private static readonly (string Key, string Behaviour)[] Skills =
    [
        ("Teleport", "TeleporterMonster"), ("Aura", "AuraMonster"), ("Rage", "RageMonster"), ("Invisibility", "InvisibilityMonster"),
        ("Obstacle", "ObstacleMonster"), ("Summon1", "SummonerMonster"), ("Silence", "SilenceMonster"), ("Charm", "CharmMonster"),
        ("SelfHeal", "SelfHealMonster"), ("Immune", "ImmuneMonster"), ("SpeedImmune", "SpeedImmuneMonster"), ("Immortal", "ImmortalMonster"),
        ("ImmortalTargetMonster", "ImmortalTargetMonster"), ("Consume", "ConsumeMonster"), ("Alone", "AloneMonster"), ("Dispel", "DispelMonster"),
    ];

    /// <summary>The text ids the skills say.</summary>
    private static readonly string[] Texts =
    [
        "STR_Chat_SelfHeal", "STR_Chat_Shield", "STR_Chat_ShieldInShell", "STR_Chat_Invisibility", "STR_Chat_Teleport",
        "STR_Chat_Charm", "STR_Chat_Fever", "STR_Chat_Immune", "STR_Miss",
    ];

    private readonly HeadlessGame _game;
    private readonly PZWorld _world;

    /// <summary>
    /// The order matters: the game boots the data, the scene is loaded before the world is made,
    /// and the session has its play mode before the stage is set.
    /// </summary>
    public SkilledMonsterDataTests()
    {
        var content = ContentFolders.Locate(AppContext.BaseDirectory)!;
        _game = new HeadlessGame(ShippedData.Boot with { Game = new PZGame(), Managers = [new StageManager()], TemplateComponents = true },
            0.05f, new FolderTextAssetSource(content));
        VisualResources.For(_game.Runtime).LoadModels(Path.Combine(content.Resources, "Models"));
        _game.Runtime.Scenes.Register("Game", _ => { });
        _game.Runtime.Scenes.Load("Game");
        _world = BattleWorlds.Make(_game.Runtime);
        // Thirty points 20 apart along X, from -300 to 280; point 5, where the monsters spawn, is
        // at -200.
        _world.MakePath("Path", Enumerable.Range(0, 30).Select(i => new Vector3(20f * i - 300, 0, 0)).ToArray());
        // A fixed seed makes the rolls drawn from this source repeat from run to run.
        BattleRandom.Source = new Random(7);
        KVGame.session["PlayMode"] = KVSystem.GetEntity("PlayMode", "NormalGame").Clone();
        StageManager.SetNormalStage(16);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// "Shield" is asked for apart from the table because its behaviour has no single name there.
    /// The query is lazy and reads the data only when enumerated, so the game has to be alive at
    /// that point.
    /// </summary>
    private static IEnumerable<KVEntity> Skilled() =>
        KVSystem.GetEntities("Monsters").Where(r => !r.IsValue && (Skills.Any(s => r.IsExistChild(s.Key)) || r.IsExistChild("Shield")));

    /// <summary>
    /// The runner asks for the ids before there is a test instance, so the data is booted here by a
    /// game of its own. The rows are read out before that game is disposed, and only ids are handed
    /// on; the test looks its row up again.
    /// </summary>
    public static TheoryData<string> SkilledIds()
    {
        using var game = new HeadlessGame(ShippedData.Boot);
        var ids = new TheoryData<string>();
        foreach (var row in Skilled())
            ids.Add(row.ID!);
        return ids;
    }

    [Fact]
    public void EverySkillHasAMonsterOfOursAndEveryNameTheSkilledMonstersHoldResolves()
    {
        var rows = Skilled().ToList();
        // Without a row for each key, the checks in the loop below could pass by having nothing to
        // check.
        foreach (var (key, _) in Skills)
            Assert.Contains(rows, r => r.IsExistChild(key));
        // Both kinds of shield must be present: the "Shell" one and one with another value.
        Assert.Contains(rows, r => r["Shield"].ToString() == "Shell");
        Assert.Contains(rows, r => r.IsExistChild("Shield") && r["Shield"].ToString() != "Shell");
        var monsters = KVSystem.GetEntities("Monsters");
        var strings = KVSystem.GetEntities("Strings");
        foreach (var row in rows)
        {
            string id = row.ID!;
            foreach (var summon in new[] { "Summon1", "Summon2", "Summon3" }.Where(row.IsExistChild))
                Assert.True(monsters.IsExistChild(row[summon].ToString()), $"{id}.{summon}");
            // It isn't enough that the named monster exists: it must also carry
            // "ImmortalTargetMonster".
            if (row.IsExistChild("Immortal"))
                Assert.Contains(monsters, m => m["MonsterID"].ToString() == row["Immortal"].ToString() && m.IsExistChild("ImmortalTargetMonster"));
            if (row.IsExistChild("Aura"))
            {
                // An aura's value is the name of the buff it gives, so it must be a registered
                // one; its effect is required as well.
                Assert.True(UnitBuff.IsRegistered(row["Aura"].ToString()), $"{id}: no buff {row["Aura"]}");
                Assert.True(_game.Runtime.Templates.Exists(row["AuraEffect"].ToString()), $"{id}: no effect {row["AuraEffect"]}");
            }
            if (row.IsExistChild("CustomAttach"))
                Assert.True(_game.Runtime.Templates.Exists(row["CustomAttach"]["Custom"]["Part"].ToString()), $"{id}: no shell part");
            if (row.IsExistChild("Obstacle"))
            {
                // The value leads to two places: "Spiderweb", say, must be a class the factory
                // knows and have the unit bind "Obstacle_Spiderweb".
                Assert.Contains(row["Obstacle"].ToString(), UnitFactory.ObstacleClassNames);
                Assert.True((bool)KVSystem.GetEntity("UnitBinds", "Obstacle_" + row["Obstacle"]), $"{id}: no obstacle bind");
                Assert.True(strings.IsExistChild(row["ObstacleChat"].ToString()), $"{id}: no text {row["ObstacleChat"]}");
            }
            Assert.True(strings.IsExistChild(row["Name"].ToString()), $"{id}: no name");
        }
        // These ids are not read from the rows, so the loop above would not find one missing.
        foreach (var text in Texts)
            Assert.True(strings.IsExistChild(text), text);
    }

    [Theory]
    [MemberData(nameof(SkilledIds))]
    public void EachSkilledMonsterGetsItsSkillsAndPlaysThemThroughHitsAndItsDeath(string id)
    {
        var row = KVSystem.GetEntity("Monsters", id);
        var hero = UnitFactory.Make(KVEntity.Empty, KVEntity.Empty);
        // Lets the hero carry the buffs that skills put on it.
        hero.GameObject.AddComponent<BuffUser>();
        hero.entity = JsonLoader.Parse("""{ "Tag": "Hero", "HeroID": "Knight", "MoveSpeed": 10 }""")!;
        _world.AddUnit(hero);
        // A hundred farther along the path than the spawn point and 20 to its side, so a monster
        // walking on passes close by.
        hero.position = new Vector3(-100, 0, 20);
        var move = KVEntity.Empty;
        move["Path"] = "Path";
        move["PathIndex"] = 5;
        // The Slime gives the skills that act on other monsters one to work on. It is spawned
        // first because the monster under test is then picked as the one with the highest handle.
        StageManager.MakeMonster("Slime", _world.GetPath(5, "Path"), move);
        StageManager.MakeMonster(id, _world.GetPath(5, "Path"), move);
        var monster = WorldUtil.GetMonsters(_world).MaxBy(m => m.entity["Handle"].GetInt())!;

        // Behaviours are compared by type name, so renaming such a class means changing the table
        // too.
        foreach (var (key, behaviour) in Skills.Where(s => row.IsExistChild(s.Key)))
            Assert.True(monster.GameObject.Components.Any(c => c.GetType().Name == behaviour), $"{id}: no {behaviour}");
        // Checked both ways: a row without "Shield" must not get a shield behaviour either.
        Assert.Equal(row.IsExistChild("Shield"), monster.GameObject.Components.Any(c => c.GetType().Name.StartsWith("Shield", StringComparison.Ordinal)));

        // About 12 seconds of hits down to its death: long enough for its timers, thresholds and death skills.
        for (int i = 0; i < 300 && monster.HasEntity; i++)
        {
            var hit = KVEntity.Empty;
            // At full effect 240 hits kill, which is 12 seconds at 0.05 a frame; the loop's other
            // 60 leave room for healing and shields. "MaxHP" is read anew each time, so the loop
            // has to stop once the entity is gone.
            hit["ATK"] = monster.entity["MaxHP"].GetDouble() / 240;
            hit["DamageRate"] = 1;
            monster.Event("Hit", hit);
            _game.Step();
        }
        // Two more seconds let whatever the monster left behind play on; an exception there fails
        // the test too.
        _game.Step(40);
    }
}
