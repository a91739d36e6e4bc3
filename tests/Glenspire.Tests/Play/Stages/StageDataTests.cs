using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Stages;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;
using Glenspire.Shell;

namespace Glenspire.Tests.Play.Stages;

/// <summary>Checks over our stage data: the stage rows, the monsters they list, their models, and the new account.</summary>
public sealed class StageDataTests : IDisposable
{
    private readonly UnitTestBed _bed = new();

    public StageDataTests() => _bed.Game.Boot(ShippedData.Boot);

    public void Dispose() => _bed.Dispose();

    private static IEnumerable<KVEntity> Rows(string space) => KVSystem.GetEntities(space).Where(r => !r.IsValue);

    private static IEnumerable<string> Listed(KVEntity stage) =>
        Enumerable.Range(1, StageManager.StageMonsters).Select(i => stage["Monster" + i.ToString(CultureInfo.InvariantCulture)])
            .TakeWhile(m => m).Select(m => m.ToString());

    [Fact]
    public void EveryStageListsMonstersOfOurDataInWavesAndEveryTenthHasABoss()
    {
        for (int level = 1; level <= 100; level++)
        {
            var row = KVSystem.GetEntity("Stages", StageManager.StageRowID(level));
            var listed = Listed(row).ToList();
            Assert.NotEmpty(listed);
            Assert.All(listed, id => Assert.True((bool)KVSystem.GetEntity("Monsters", id), $"stage {level} lists [{id}]"));
            Assert.True(row["FirstWaveCount"].GetInt() >= 1, $"stage {level}: no waves");
            Assert.True(row["FirstWaveCost"].GetDouble() >= 1, $"stage {level}: no budget");
            Assert.Equal(level % 10 == 0, (bool)row["Boss"]);
            if (level % 10 == 0)
                Assert.True((bool)KVSystem.GetEntity("Monsters", row["BossMonster"].ToString())["Boss"], $"stage {level}: its boss is no boss");
        }
        Assert.All(Rows("StageDifficults"), d => Assert.True(d["MonsterSet"].GetInt() >= 1, $"{d.ID} has no MonsterSet"));
    }

    [Theory]
    [InlineData(2000)]
    [InlineData(2001)]
    [InlineData(54321)]
    [InlineData(99999)]
    public void EveryStageUpToTheLastHasAWaveBudgetAndClearGold(int level)
    {
        Assert.True(level < KVSystem.GetGV("MaxStage").GetInt());
        var difficult = Glenspire.Play.Rules.NormalGameUtil.GetDifficult(level);
        Assert.True(difficult["Difficult"].GetDouble() > 0, $"stage {level}: no difficulty");
        Assert.True(difficult["MonsterSet"].GetInt() >= 1, $"stage {level}: no monster set");
        // Past the last row the last row holds.
        if (level > 2000)
            Assert.Same(Glenspire.Play.Rules.NormalGameUtil.GetDifficult(2000), difficult);
        double gold = Glenspire.Play.Rules.NormalGameUtil.GetClearBonus(level);
        Assert.True(gold > 0 && !double.IsNaN(gold), $"stage {level}: clear gold {gold}");
        Assert.True(gold >= Glenspire.Play.Rules.NormalGameUtil.GetClearBonus(level - 100), $"stage {level}: less gold than 100 stages before");
    }

    [Fact]
    public void EveryMonsterCostsAtLeastOneSpawnsOneToNineAndWalksAModelOfOurOwn()
    {
        var models = Path.Combine(ShippedData.Folders.Resources, "Models");
        foreach (var monster in Rows("Monsters"))
        {
            Assert.True(Math.Round(monster["WaveScore"].GetDouble(), MidpointRounding.ToEven) >= 1, $"{monster.ID}: WaveScore");
            Assert.InRange(monster["Swarm"].GetInt(), 1, StageManager.MaxSwarm);
            var bind = KVSystem.GetEntity("UnitBinds", monster["UnitBind"].ToString());
            string resource = bind["Resource"].ToString();
            Assert.StartsWith("Models/", resource);
            Assert.True(File.Exists(Path.Combine(models, resource["Models/".Length..] + ".json")), $"{monster.ID}: no model {resource}");
            var move = KVSystem.GetEntity("Actions", bind["Actions"]["Move"].ToString());
            Assert.True((bool)move["Move"], $"{monster.ID}: its move action does not move");
            Assert.True((bool)KVSystem.GetEntity("Strings", monster["Name"].ToString()), $"{monster.ID}: no name");
        }
    }

    [Fact]
    public void EveryWaveOfTheFirstHundredStagesComposesToMonstersOnThePathsOfItsMap()
    {
        KVGame.session["PlayMode"] = KVSystem.GetEntity("PlayMode", "NormalGame").Clone();
        var stageManager = new StageManager();
        _bed.Game.Boot(new GameBootOptions { Managers = [stageManager], StepManagers = false });
        for (int level = 1; level <= 100; level++)
        {
            StageManager.StartStage(StageManager.GetNormalStageInfo(level));
            var stage = StageManager.stageEntity;
            var map = KVSystem.GetEntity("Maps", stage["Map"].ToString());
            Assert.True((bool)map, $"stage {level}: no map [{stage["Map"]}]");
            for (int wave = 1; wave <= stage["WaveCount"].GetInt(); wave++)
            {
                stage["Wave"] = wave;
                var composed = StageManager.MakeWave();
                Assert.True(composed.Any(), $"stage {level} wave {wave} is empty");
                Assert.All(composed, group => Assert.True((bool)map[group.ID!], $"stage {level} wave {wave}: [{group.ID}] is no path of {stage["Map"]}"));
            }
        }
    }

    [Fact]
    public void TheNewAccountsLineUpPlacesHiredHeroesInHoldingsOfEveryMap()
    {
        var account = KVSystem.GetEntity("CustomSaves", "IntroPlay");
        var lineUp = account["Modes"]["NormalGame"][account["Modes"]["NormalGame"]["SubMode"].ToString()];
        Assert.NotEmpty(lineUp["Holdings"]);
        foreach (var entry in lineUp["Holdings"])
        {
            Assert.True(account["Heroes"][entry.ToString()]["Level"].GetInt() >= 1, $"[{entry}] is not hired");
            Assert.True((bool)KVSystem.GetEntity("Heroes", entry.ToString()), $"[{entry}] is no hero");
            Assert.All(Rows("Maps"), map => Assert.True((bool)map["Holdings"][entry.ID!], $"{map.ID} has no holding {entry.ID}"));
        }
        Assert.True((bool)KVSystem.GetEntity("Heroes", lineUp["Leader"].ToString()), $"the leader [{lineUp["Leader"]}] is no hero");
    }
}
