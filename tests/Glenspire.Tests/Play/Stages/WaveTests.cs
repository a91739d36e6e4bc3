/*
 * Checks which monsters StageManager.MakeWave puts into a wave, in what order and on which paths.
 * Most tests go through Compose, which stores a stage row, starts that level, sets the wave number
 * and returns the composed wave; StageBed.Ids and StageBed.Show then flatten it for comparison.
 * Tests that need extra state between the start and the composition repeat those steps by hand.
 * Session state such as the Mimic counter lasts across several Compose calls within one test.
 */
using Glenspire.Entity;
using Glenspire.Play.Stages;

namespace Glenspire.Tests.Play.Stages;

public sealed class WaveTests : IDisposable
{
    private readonly StageBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The order matters: the row has to be stored before the level starts, and the wave number is
    /// written to the current stage that the start leaves behind.
    /// </summary>
    private static KVEntity Compose(int level, string row, int wave = 1)
    {
        StageBed.Row(level, row);
        StageBed.Start(level);
        StageBed.CurrentStage["Wave"] = wave;
        return StageManager.MakeWave();
    }

    private static double Cost(IEnumerable<string> ids) =>
        ids.Sum(id => Glenspire.Framework.Boot.KVSystem.GetEntity("Monsters", id)["WaveScore"].GetDouble());

    [Fact]
    public void TheSameLevelComposesTheSameWaveAndAnotherLevelItsOwn()
    {
        const string row = """{ "FirstWaveCost": 30, "FirstWaveCount": 3, "RandomPath": 3, "Monster1": "Ant", "Monster2": "Beetle", "Monster3": "Cricket" }""";
        string first = StageBed.Show(Compose(12, row));
        // The wave number differs on purpose: waves 1 and 2 of a level must match, so the
        // composition depends on the level and not on how often it ran.
        string again = StageBed.Show(Compose(12, row, wave: 2));
        string other = StageBed.Show(Compose(13, row));

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.All(Compose(12, row).Select(g => g.ID), g => Assert.Contains(g, new[] { "Path1", "Path2" }));
    }

    [Fact]
    public void EveryCandidateComesOnceThenPicksUseTheBudgetUp()
    {
        var ids = StageBed.Ids(Compose(9, """{ "FirstWaveCost": 10, "FirstWaveCount": 1, "Monster1": "Ant", "Monster2": "Beetle" }"""));

        Assert.Contains("Ant", ids);
        Assert.Contains("Beetle", ids);
        double cost = Cost(ids);
        // Together the two bounds put the total at 10 or more but below 12: the last pick may
        // overshoot the budget, yet none follows once it is spent.
        Assert.True(cost >= 10, $"cost {cost}");
        Assert.True(cost - 2 < 10, $"cost {cost}: a pick after the budget was used up");
    }

    [Fact]
    public void ThePickPoolFavoursTheCheaperCandidateInverselyToItsScore()
    {
        // The expected ratio is about three Ants to one Cricket. The large budget yields enough
        // picks for the ratio to settle inside the range, and a fixed level keeps the result
        // repeatable.
        var ids = StageBed.Ids(Compose(9, """{ "FirstWaveCost": 4000, "FirstWaveCount": 1, "Monster1": "Ant", "Monster2": "Cricket" }"""));

        double ratio = ids.Count(i => i == "Ant") / (double)ids.Count(i => i == "Cricket");
        Assert.InRange(ratio, 2.6, 3.4);
    }

    [Fact]
    public void OnlyTheFirstMonsterSetListedMonstersAreCandidatesAndCustomCountsComeAsGiven()
    {
        var stage = """{ "FirstWaveCost": 1, "FirstWaveCount": 1, "Monster1": "Ant", "Monster2": "Beetle", "Monster3": "Cricket", "Monster4": "Drone" }""";
        var ids = StageBed.Ids(Compose(103, stage));
        Assert.DoesNotContain("Drone", ids);
        // The budget is 1, yet the third candidate is present, because the one guaranteed copy of
        // a candidate does not depend on the budget.
        Assert.Contains("Cricket", ids);

        StageBed.Row(104, """{ "FirstWaveCost": 0, "FirstWaveCount": 1, "Monster1": "Ant", "CustomCount1": 3, "Monster2": "Beetle" }""");
        StageBed.Start(104);
        // UseCustom is set between the start and MakeWave, which Compose leaves no room for. With
        // a budget of 0, Ant still comes exactly three times, and Beetle comes although it has no
        // custom count.
        StageBed.CurrentStage["Difficult"]["UseCustom"] = true;
        StageBed.CurrentStage["Wave"] = 1;
        var custom = StageBed.Ids(StageManager.MakeWave());
        Assert.Equal(3, custom.Count(i => i == "Ant"));
        Assert.Contains("Beetle", custom);
    }

    [Fact]
    public void AForwardBossLeadsTheFirstWaveOnlyAndAnotherBossClosesTheLast()
    {
        // The two stage rows differ in the boss's name alone, so whether a boss leads or closes
        // comes from its own monster data. With a count of 3, wave 3 is the last.
        const string forward = """{ "FirstWaveCost": 5, "FirstWaveCount": 3, "Boss": "True", "BossMonster": "Herald", "Monster1": "Ant", "Monster2": "Beetle" }""";
        Assert.Equal("Herald", StageBed.Ids(Compose(8, forward))[0]);
        Assert.DoesNotContain("Herald", StageBed.Ids(Compose(8, forward, wave: 3)));

        const string last = """{ "FirstWaveCost": 5, "FirstWaveCount": 3, "Boss": "True", "BossMonster": "Lord", "Monster1": "Ant", "Monster2": "Beetle" }""";
        Assert.DoesNotContain("Lord", StageBed.Ids(Compose(8, last)));
        Assert.Equal("Lord", StageBed.Ids(Compose(8, last, wave: 3))[^1]);
    }

    [Fact]
    public void ASingleBossStageListsNoOtherMonsterAndLevelOneIsAlphabetical()
    {
        var single = StageBed.Ids(Compose(8, """{ "FirstWaveCost": 5, "FirstWaveCount": 1, "Boss": "True", "BossMonster": "Hermit", "Monster1": "Ant" }"""));
        Assert.Equal(["Hermit"], single);

        // The candidates are listed in reverse, so an ordinal sort of the result cannot come from
        // the row's order.
        var first = StageBed.Ids(Compose(1, """{ "FirstWaveCost": 8, "FirstWaveCount": 1, "Monster1": "Cricket", "Monster2": "Beetle", "Monster3": "Ant" }"""));
        Assert.Equal(first.Order(StringComparer.Ordinal), first);
    }

    [Fact]
    public void AMimicPairJoinsTheWaveAfterTheCounterPassesFifteenButNeverInHardMode()
    {
        const string row = """{ "FirstWaveCost": 12, "FirstWaveCount": 1, "Monster1": "Ant" }""";
        // Fifteen waves raise the counter without a Mimic and the sixteenth brings the pair. The
        // pair is paid from the budget of 12, which leaves room for two Ants, and the counter is
        // cleared afterwards. In hard mode even twenty waves leave it unset.
        for (int wave = 1; wave <= 15; wave++)
            Assert.DoesNotContain("Mimic", StageBed.Ids(Compose(8, row)));
        var ids = StageBed.Ids(Compose(8, row));
        Assert.Equal(2, ids.Count(i => i == "Mimic"));
        Assert.Equal(2 + 2, ids.Count);
        Assert.False(StageBed.Session["Mimic"]);

        StageBed.Session["HardMode"]["Stage"] = 8;
        for (int wave = 1; wave <= 20; wave++)
            Assert.DoesNotContain("Mimic", StageBed.Ids(Compose(8, row)));
        Assert.False(StageBed.Session["Mimic"]);
    }

    [Theory]
    [InlineData("""{ "BossOnlyPath": "True" }""", "PathBoss: Lord")]
    [InlineData("""{ "FixedPath": "True", "Monster1_Path": "Path2" }""", "Path2: Ant")]
    public void BossesAndFixedMonstersTakeTheirOwnPaths(string keys, string expected)
    {
        var row = StageBed.Json("""{ "FirstWaveCost": 1, "FirstWaveCount": 1, "Boss": "True", "BossMonster": "Lord", "Monster1": "Ant" }""");
        foreach (var key in StageBed.Json(keys))
            row[key.ID!] = key;
        // The merged row is stored directly under the level's key, padded to four digits, since it
        // is already an entity and not JSON text.
        StageBed.Session["Stages"]["Stage0006"] = row;
        StageBed.Start(6);
        StageBed.CurrentStage["Wave"] = 1;

        Assert.Contains(expected, StageBed.Show(StageManager.MakeWave()));
    }

    [Fact]
    public void AFixedPathMimicHasNoPathOfItsOwnAndTakesADrawnOne()
    {
        // Starting the counter at its threshold makes the very next wave bring the pair, without
        // composing fifteen waves first.
        StageBed.Session["Mimic"]["Count"] = 15;
        StageBed.Session["Mimic"]["Next"] = 15;

        var wave = Compose(8, """{ "FirstWaveCost": 12, "FirstWaveCount": 1, "FixedPath": "True", "Monster1": "Ant", "Monster1_Path": "Path2" }""");

        Assert.Equal(["Mimic", "Mimic"], wave["Path1"].Select(e => e["Name"].ToString()));
        Assert.All(wave["Path2"], e => Assert.Equal("Ant", e["Name"].ToString()));
        Assert.Contains(_bed.Game.Log.Messages, m => m.Level == "Warn" && m.Format.Contains("fixed-path"));
    }

    [Fact]
    public void TheModesCustomBossWaveReplacesThatPlaceOfEveryWave()
    {
        StageBed.Session["PlayMode"]["CustomBossWave"] = 1;

        var ids = StageBed.Ids(Compose(8, """{ "FirstWaveCost": 3, "FirstWaveCount": 2, "Boss": "True", "BossMonster": "Lord", "Monster1": "Ant" }"""));

        // The custom place counts from zero, so 1 is the second position. The boss appears there
        // although this is wave 1 of 2 and not the last.
        Assert.Equal(["Ant", "Lord", "Ant"], ids);
    }

    [Fact]
    public void ASpecialStageOfTheNormalModeIsItsOwnList()
    {
        // The raw strings are delimited by four quotes, so the searched text starts after the
        // key's opening quote. That quote stays in the data and opens SpecialStages instead, and
        // the replacement supplies a new one for StageThemes.
        using var bed = new StageBed(StageBed.Data.Replace(""""StageThemes": {"""", """"SpecialStages": { "8": { "Monster1": "Cricket", "Monster2": "Drone" } }, "StageThemes": {""""));

        var ids = StageBed.Ids(Compose(8, """{ "FirstWaveCost": 50, "FirstWaveCount": 1, "Monster1": "Ant" }"""));

        Assert.Equal(["Cricket", "Drone"], ids);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.4)]
    [InlineData(-3.0)]
    public void AScoreBelowOneWhenRoundedCountsAsOneAndIsLogged(double score)
    {
        Glenspire.Framework.Boot.KVSystem.GetEntities("Monsters")["Ant"]["WaveScore"] = score;

        var ids = StageBed.Ids(Compose(9, """{ "FirstWaveCost": 20, "FirstWaveCount": 1, "Monster1": "Ant" }"""));

        // A budget of 20 filled by exactly 20 Ants shows that the score was taken as 1; a zero or
        // negative cost would never use the budget up.
        Assert.Equal(20, ids.Count);
        Assert.Contains(_bed.Game.Log.Messages, m => m.Level == "Warn" && m.Format.Contains("WaveScore"));
    }

    [Fact]
    public void TenCandidatesWhoseScoresMultiplyPast64BitsStillComposeAndLogTheFallback()
    {
        var monsters = Glenspire.Framework.Boot.KVSystem.GetEntities("Monsters");
        var row = StageBed.Json("""{ "FirstWaveCost": 3000, "FirstWaveCount": 1 }""");
        // These are distinct primes, so their least common multiple is their full product, about
        // 1.6e20, past the unsigned 64-bit limit of about 1.8e19. One of each costs 1060, which
        // leaves 1940 of the 3000 for drawn picks.
        int[] scores = [83, 89, 97, 101, 103, 107, 109, 113, 127, 131];
        for (int i = 0; i < scores.Length; i++)
        {
            monsters["Big" + StageBed.N(i)] = StageBed.Json($$"""{ "HPBase": 1, "WaveScore": {{scores[i]}}, "Swarm": 1 }""");
            row["Monster" + StageBed.N(i + 1)] = "Big" + StageBed.N(i);
        }
        StageBed.Session["Stages"]["Stage0009"] = row;
        StageBed.Start(9);
        StageBed.CurrentStage["Wave"] = 1;

        var ids = StageBed.Ids(StageManager.MakeWave());

        Assert.True(Cost(ids) >= 3000);
        Assert.Contains(_bed.Game.Log.Messages, m => m.Level == "Warn" && m.Format.Contains("Wave picks"));
    }
}
