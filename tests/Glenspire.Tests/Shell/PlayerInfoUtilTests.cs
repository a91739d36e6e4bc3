/*
 * Checks the helpers that work on a player entity: choosing the ad reward row from a daily count,
 * moving older account layouts into per-mode presets, and building the public profile. The tests
 * hand in small accounts and inspect the returned entity or, for CheckPlayerModeInfo, the same
 * account changed in place. The data rows and defaults come from the shell bed, which must be
 * current before a helper is called.
 */
using Glenspire.Entity;
using Glenspire.Shell;

namespace Glenspire.Tests.Shell;

public sealed class PlayerInfoUtilTests : IDisposable
{
    /// <summary>
    /// Puts the ADReward table in front of "Stages": by text, and the inserted block ends with that
    /// key so the data stays valid JSON.
    /// </summary>
    private readonly ShellBed _bed = new(ShellBed.Data.Replace("\"Stages\":", """
        "ADReward": {
          "First": {"RewardLimit": 5, "Reward": "Gem"},
          "Second": {"RewardLimit": 5, "Reward": "Gold"},
          "Rest": {"Max": "True", "Reward": "Medal"}
        },
        "Stages":
        """));

    public PlayerInfoUtilTests() => _bed.Headless.MakeCurrent();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The limits add up in row order: First reaches to 5 and Second to 5 + 5 = 10. A count of 6 is
    /// therefore the first of Second, and 11 is past both limits and falls to Rest, which has no
    /// limit of its own.
    /// </summary>
    [Theory]
    [InlineData(0, "First")]
    [InlineData(5, "First")]
    [InlineData(6, "Second")]
    [InlineData(10, "Second")]
    [InlineData(11, "Rest")]
    [InlineData(500, "Rest")]
    public void TheAdRewardRowFollowsTheDailyCountThroughTheLimits(int count, string row)
    {
        var player = KVEntity.Empty;
        player["DailyADRewardCount"] = count;

        Assert.Equal(row, PlayerInfoUtil.GetADReward(player).ID ?? RowOf(PlayerInfoUtil.GetADReward(player)));
    }

    /// <summary>
    /// The three rows have different rewards, so the reward names the row when the entity has no
    /// ID.
    /// </summary>
    private static string RowOf(KVEntity reward) => reward["Reward"].ToString() switch
    {
        "Gem" => "First",
        "Gold" => "Second",
        "Medal" => "Rest",
        _ => "(none)",
    };

    [Fact]
    public void AnAccountOfTheOlderLayoutEndsUpWithItsLineUpAndLeaderInTheFirstPresetAndEveryPresetHasALeader()
    {
        var player = ShellBed.Json("""{"Holdings": {"NormalGame": {"1": "Knight", "2": "Archer"}}, "Leader": "Knight"}""");

        PlayerInfoUtil.CheckPlayerModeInfo(player);

        var normal = player["Modes"]["NormalGame"];
        Assert.Equal("Preset1", normal["SubMode"].ToString());
        Assert.Equal("Knight", normal["Preset1"]["Holdings"]["1"].ToString());
        Assert.Equal("Archer", normal["Preset1"]["Holdings"]["2"].ToString());
        Assert.Equal("Knight", normal["Preset1"]["Leader"].ToString());
        // Only the first preset takes over the old leader; the second had none and gets the
        // default Fighter, not a copy of Knight.
        Assert.Equal("Fighter", normal["Preset2"]["Leader"].ToString());
        // The old keys must be gone after the move, so that the account holds its line-up in one
        // place.
        Assert.False(player["Holdings"]);
        Assert.False(player["Leader"]);
    }

    [Fact]
    public void AModeLevelLeaderMovesIntoTheFirstPresetAndAChosenPresetStays()
    {
        // Preset2 is chosen, yet the mode-level Witch belongs in Preset1; moving her into the
        // chosen preset would overwrite Archer.
        var player = ShellBed.Json("""{"Modes": {"NormalGame": {"SubMode": "Preset2", "Leader": "Witch", "Preset2": {"Leader": "Archer"}}}}""");

        PlayerInfoUtil.CheckPlayerModeInfo(player);

        var normal = player["Modes"]["NormalGame"];
        Assert.Equal("Preset2", normal["SubMode"].ToString());
        Assert.Equal("Witch", normal["Preset1"]["Leader"].ToString());
        Assert.Equal("Archer", normal["Preset2"]["Leader"].ToString());
        Assert.False(normal["Leader"]);
    }

    /// <summary>
    /// Level depends on the type: Ranking takes LeagueClearStage (40) and Chat takes ClearStage
    /// (75). The account gives its three stage values different numbers, so a mix-up shows.
    /// </summary>
    [Theory]
    [InlineData("Ranking", 40)]
    [InlineData("Chat", 75)]
    public void ThePublicProfileCarriesTheLineUpItsHeroesAndTheLeader(string type, int level)
    {
        var player = ShellBed.Json("""
            {"Name": "Rowan", "Emblem": "Emblem_Crown", "ClearStage": 75, "LeagueClearStage": 40, "MaxClearStage": 90,
             "Clan": {"ClanName": "Glen", "ClanRaidBuff": 3},
             "Heroes": {"Knight": {"Level": 9, "Awaken": "True"}, "Archer": {"Level": 4}, "Witch": {"Level": 2}},
             "Modes": {"NormalGame": {"SubMode": "Preset1",
               "Preset1": {"Leader": "Knight", "ClickerJob": "Slinger", "Holdings": {"1": "Knight", "3": "Archer"}}}}}
            """);

        var info = PlayerInfoUtil.MakePlayerInfo(player, type);

        Assert.Equal(level, info["Level"].GetInt());
        Assert.Equal(90, info["MaxClearStage"].GetInt());
        // Witch is owned but not in the line-up, so she is left out. The IDs are sorted first
        // because their order is not part of the check.
        Assert.Equal("Archer Knight", string.Join(" ", info["Heroes"].Select(h => h.ID).Order(StringComparer.Ordinal)));
        Assert.Equal(9, info["Heroes"]["Knight"]["Level"].GetInt());
        // Slot 2 is empty in the account, and Archer must stay under 3 and not move up.
        Assert.Equal("Archer", info["Holdings"]["3"].ToString());
        Assert.Equal("Knight", info["Leader"].ToString());
        // Comes from the Awaken mark on the leader's own hero row, Knight.
        Assert.True(info["LeaderAwaken"]);
        Assert.Equal("Slinger", info["ClickerJob"].ToString());
        Assert.Equal(("Rowan", "Emblem_Crown", "Glen", 3), (info["Name"].ToString(), info["Emblem"].ToString(), info["ClanName"].ToString(), info["ClanRaidBuff"].GetInt()));
    }
}
