/*
 * Checks the popup that lists the hard-mode buffs in force at a stage. Each test puts a stage in
 * session "HardMode", sends the command and reads "HardModeInfo". Steps follow from ClearBed's
 * values: hard mode starts after stage 1000 and each step spans 50 stages.
 */
using Glenspire.Framework.Session;
using static Glenspire.Tests.Play.Stages.ClearBed;

namespace Glenspire.Tests.Play.Stages;

public sealed class HardModeInfoTests : IDisposable
{
    /// <summary>
    /// A and B share one target and value, as do C and D, so their overlapping steps show the
    /// summing. Step 1 gives 120 + 30 = 150 and 5; step 2 gives 30 and 50 + 5 = 55.
    /// </summary>
    private const string Buffs = """
        "HardModeBuffs": {
          "A": { "StartStep": 1, "EndStep": 1, "BuffTarget": "Monster", "ValueName": "MonsterHPRate", "Value": 120, "Desc": "STR_A" },
          "B": { "StartStep": 1, "EndStep": 3, "BuffTarget": "Monster", "ValueName": "MonsterHPRate", "Value": 30, "Desc": "STR_B" },
          "C": { "StartStep": 2, "EndStep": 3, "BuffTarget": "Reward", "ValueName": "GoldBonus", "Value": 50, "Desc": "STR_C" },
          "D": { "StartStep": 1, "EndStep": 3, "BuffTarget": "Reward", "ValueName": "GoldBonus", "Value": 5, "Desc": "STR_D" }
        }
        """;

    private readonly ClearBed _bed = new(ClearBed.Values, Buffs);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Stage 1050 is the last of step 1 and 1051 the first of step 2. Stage 1200 is in step 4, past
    /// every EndStep, so the list is empty.
    /// </summary>
    [Theory]
    [InlineData(1001, 1, "Monster.MonsterHPRate=150 STR_A|Reward.GoldBonus=5 STR_D")]
    [InlineData(1050, 1, "Monster.MonsterHPRate=150 STR_A|Reward.GoldBonus=5 STR_D")]
    [InlineData(1051, 2, "Monster.MonsterHPRate=30 STR_B|Reward.GoldBonus=55 STR_C")]
    [InlineData(1200, 4, "")]
    public void ThePopupSumsTheBuffsOfTheStepPerTargetAndValue(int stage, int step, string lines)
    {
        Session["HardMode"]["Stage"] = stage;
        KVGame.Command("HardModeInfoOn", Json("{}"));

        var info = Session["HardModeInfo"];
        Assert.True(info["On"]);
        Assert.Equal(step, info["Step"].GetDouble());
        var shown = info["Buffs"].SelectMany(t => t.Select(v => $"{t.ID}.{v.ID}={v["Value"]} {v["Desc"]}"));
        Assert.Equal(lines, string.Join("|", shown));
    }

    [Fact]
    public void ReopeningRebuildsAndClosingRemovesThePopup()
    {
        Session["HardMode"]["Stage"] = 1001;
        KVGame.Command("HardModeInfoOn", Json("{}"));
        Session["HardMode"]["Stage"] = 1120;
        KVGame.Command("HardModeInfoOn", Json("{}"));
        Assert.Equal(["Monster", "Reward"], Session["HardModeInfo"]["Buffs"].Select(b => b.ID!).ToList());
        // Stage 1120 is in step 3, where only B acts on monsters. Adding to the earlier popup's
        // 150 would give 180.
        Assert.Equal(30, Session["HardModeInfo"]["Buffs"]["Monster"]["MonsterHPRate"]["Value"].GetDouble());

        KVGame.Command("HardModeInfoOff", Json("{}"));
        Assert.False(Session["HardModeInfo"].IsExist());
    }
}
