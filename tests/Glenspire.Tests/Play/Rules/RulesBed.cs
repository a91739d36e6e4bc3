/*
 * Boots a GameRuntime on inline JSON, so rule tests can work out expected numbers by hand from a
 * few small values. The constructor joins the global values and rows into one document and
 * installs it with the bed's clock. A test then fills the static session through Player and calls
 * the rule under test.
 */
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Play.Rules;

/// <summary>A game with the rules' global values and rows of the tests' own, and a clock fixed at <see cref="TextData.Now"/>.</summary>
internal sealed class RulesBed
{
    /// <summary>
    /// A bare list of members, because the constructor adds the braces. Values passed to the
    /// constructor replace this whole set and are not merged with it.
    /// </summary>
    public const string Values = """
        "OfflineStageTargetStage": 100, "OfflineStageHigherRate": 0.5, "OfflineStageHigherBiasRate": 0.25,
        "OfflineStageHigherBias": 10, "OfflineStageLowerRate": 0.7, "ForwardStageByTimeRate": 10,
        "HardModeStartStage": 50, "NormalToHugeNumber": 2, "WaveBaseCost": 3, "TenThousandSquare": 1000, "GoldPower": 1.5,
        "StageClearBonus": 4, "MaxStage": 200, "CPMax": 30, "CPPerStage": 5, "MimicDungeonFloorLimit": 8,
        "TPPerStage": 10, "DailyRelicStone": 40
        """;

    public const string Rows = """
        "Stages": { "Stage0001": { "FirstWaveCost": 10 }, "Stage0100": { "FirstWaveCost": 20 } },
        "StageDifficults": { "Difficult01": { "Difficult": 100 }, "Difficult02": { "Difficult": 255 } },
        "Gears": { "Sword": { "Grade": "Rare" } },
        "GearRequire": { "Rare": { "1": { "Require": 5 } } },
        "RelicRequire": { "1": { "Require": 4 }, "2": { "Require": 9 } }
        """;

    public RulesBed(string values = Values)
    {
        Runtime = new GameRuntime();
        Clock = new TextData.FixedClock { Time = TextData.Now };
        GameBoot.Install(Runtime, new GameBootOptions
        {
            Data = new InlineData("{ \"GlobalVariable\": {" + values + "}, " + Rows + " }"),
            Clock = Clock,
        });
    }

    public GameRuntime Runtime { get; }

    public TextData.FixedClock Clock { get; }

    /// <summary>Session "Player", filled from the JSON object.</summary>
    public static KVEntity Player(string json = "{}")
    {
        // Read back from the session, so the caller holds the entity found there.
        KVGame.session["Player"] = JsonLoader.Parse(json)!;
        return KVGame.session["Player"];
    }
}
