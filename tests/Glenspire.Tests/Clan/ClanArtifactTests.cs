/*
 * Drives the artifact, contribution and season commands in a headless game and checks the blocks
 * they build in session "ClanView". The constructor adds data rows to those of ClanBed, joins the
 * clan and then opens its window, so a test starts with Banner at level 2 and 100 contribution
 * points. From there a test runs a KVGame command or calls ClanArtifactCommands directly. Server
 * replies are passed to the OnReceive methods by hand, because the bed's transport answers nothing
 * by itself.
 */
using Glenspire.Clan.Artifacts;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Clan;

/// <summary>The artifact, contribution and season popups of the clan window.</summary>
public sealed class ClanArtifactTests : IDisposable
{
    private readonly ClanBed _bed = new();

    public ClanArtifactTests()
    {
        // The member block below joins with Banner at level 2, so this cap makes it a finished
        // artifact.
        KVSystem.GetEntities("Artifacts")["Banner"]["MaxLevel"] = 2;
        KVSystem.GetEntities("Artifacts")["Horn"] = ClanBed.Json("""{ "MaxLevel": 3 }""");
        // Rows 1 and 2 share a bonus type and must add up (5 + 7 = 12), while row 3 has another
        // type at the same level and needs an effect of its own.
        KVSystem.GetEntities("ArtifactLevels")["Banner"] = ClanBed.Json("""
            { "1": { "Level": 1, "Bonus": "ATKRate", "Value": 5, "Desc": "ATK1", "NoDesc": "NoATK" },
              "2": { "Level": 2, "Bonus": "ATKRate", "Value": 7, "Desc": "ATK2", "NoDesc": "NoATK2" },
              "3": { "Level": 2, "Bonus": "GoldBonus", "Value": 9, "Desc": "Gold", "NoDesc": "NoGold" } }
            """);
        // Horn is left out of the member block, so it is read as level 0: its first row is reached
        // and its second is still to come.
        KVSystem.GetEntities("ArtifactLevels")["Horn"] = ClanBed.Json("""
            { "1": { "Level": 0, "Bonus": "GoldBonus", "Value": 1, "Desc": "Gold0", "NoDesc": "NoGold0" },
              "2": { "Level": 1, "Bonus": "ATKRate", "Value": 3, "Desc": "ATK", "NoDesc": "NoATK" } }
            """);
        // Keyed by the current level: "0" gives Horn its 100 and "2" gives Banner its 400.
        KVSystem.GetEntities("ArtifactRequire")["0"] = 100;
        KVSystem.GetEntities("ArtifactRequire")["2"] = 400;
        var rewards = KVSystem.GetEntities("ClanContributeRewards");
        // The two prices lie on either side of the limits tested: A costs exactly the 100 points
        // joined with, B more than any test holds.
        rewards["A"] = ClanBed.Json("""{ "Price": 100 }""");
        rewards["B"] = ClanBed.Json("""{ "Price": 1500 }""");
        KVSystem.GetEntities("ClanSeasonBuff001")["1"] = ClanBed.Json("""{ "SeasonBuff": "Keen", "RequireLevel": 2 }""");
        KVSystem.GetEntities("ClanSeasonBuffs")["Keen"] = ClanBed.Json("""{ "Name": "STR_Keen" }""");
        KVSystem.GetEntities("ClanQuest001")["A"]["Order"] = 1;
        // The text starts with a comma because MemberBlock splices it in behind "Quests", inside
        // "Info".
        _bed.Join(""", "Artifacts": { "Banner": { "Level": 2, "Exp": 50 } }, "ContributePoint": 100""");
        KVGame.Command("ClanOn", KVEntity.Empty);
    }

    private static KVEntity Session => ClanBed.Session;

    /// <summary>
    /// Looked up again at each use, so a test reads the block as the last command left it.
    /// </summary>
    private static KVEntity View => Session["ClanView"];

    private ClanArtifactCommands Commands => ClanArtifactCommands.Of(_bed.Headless.Runtime);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_artifact_popup_sums_reached_boosts_by_type_and_lists_those_to_come_with_their_teaser()
    {
        KVGame.Command("ClanArtifactsOn", KVEntity.Empty);

        var banner = View["ClanArtifacts"]["List"]["Banner"];
        Assert.Equal((2, 50, 400, true), (banner["Level"].GetInt(), banner["Exp"].GetInt(), banner["MaxExp"].GetInt(), (bool)banner["MaxLevel"]));
        // The summed effect keeps the description of its first row, "ATK1", and not that of the
        // higher level.
        Assert.Equal(("ATK1", 12), (banner["Effect1"]["Desc"].ToString(), banner["Effect1"]["Value"].GetInt()));
        Assert.Equal(("Gold", 9), (banner["Effect2"]["Desc"].ToString(), banner["Effect2"]["Value"].GetInt()));
        // Not owned: level 0, only the level-0 row counts, the rest is a teaser at 0; no "MaxLevel" key at all.
        var horn = View["ClanArtifacts"]["List"]["Horn"];
        Assert.Equal((0, 0, 100), (horn["Level"].GetInt(), horn["Exp"].GetInt(), horn["MaxExp"].GetInt()));
        Assert.False(horn.IsExistChild("MaxLevel"));
        // The row not yet reached shows its "NoDesc" text and the value 0 instead of its 3.
        Assert.Equal(("Gold0", 1, "NoATK", 0), (horn["Effect1"]["Desc"].ToString(), horn["Effect1"]["Value"].GetInt(), horn["Effect2"]["Desc"].ToString(), horn["Effect2"]["Value"].GetInt()));
        Assert.Equal("Artifact_Holder", View["ClanArtifacts"]["Holder"]["UnitBind"].ToString());
    }

    /// <summary>
    /// The limit is exclusive: 1000 still collects and 1001 can be claimed. Reward A at 100 points
    /// is affordable in both cases, so the state does not follow from the cheapest price.
    /// </summary>
    [Theory]
    [InlineData(1000, "Collect")]
    [InlineData(1001, "Rewardable")]
    public void The_contribution_panel_turns_claimable_above_1000_points(double points, string state)
    {
        Session["Clan"]["Info"]["ContributePoint"] = points;
        Commands.UpdateClanInfoContributePanel();

        Assert.Equal((state, 1500, (int)points), (View["ContributePoint"]["State"].ToString(), View["ContributePoint"]["NextMaxPoint"].GetInt(), View["ContributePoint"]["CurrentPoint"].GetInt()));
    }

    [Fact]
    public void A_claim_rebuilds_the_points_and_its_popup_lists_the_one_reward()
    {
        KVGame.Command("ClanContributeOn", KVEntity.Empty);
        Assert.True(View["Contribute"]["Rewards"]["A"]["Rewardable"], "a price equal to the points is claimable");
        Assert.False(View["Contribute"]["Rewards"]["B"]["Rewardable"]);

        // The reward's own view entry is the command's context, and its ID "A" has to arrive in
        // the request as "RewardID".
        KVGame.Command("RequestClanContributeReward", View["Contribute"]["Rewards"]["A"]);
        Assert.Equal("A", ClanBed.Asked().Single(a => a.Path == "Player/ClanContributeReward").Body["RewardID"].ToString());
        // The reply's total of 0 replaces the 100 points, which is why A can no longer be claimed
        // afterwards.
        Commands.OnReceiveClanContributeReward(ClanBed.Json("""{ "ContributePoint": 0, "Reward": { "Type": "Coin", "RewardDetail": "ClanCoin", "Value": 100 } }"""));

        Assert.False(View["Contribute"]["Rewards"]["A"]["Rewardable"]);
        Assert.Equal(100, ClanBed.Player["ClanCoin"].GetInt());
        // The reply leaves a follow-up command and its context in "RewardConfirm"; running that
        // pair is what fills the "Purchase" popup.
        KVGame.Command(Session["RewardConfirm"]["Command"].ToString(), Session["RewardConfirm"]["RewardContext"]);
        Assert.Equal(("STR_ClanContributePoint_Reward", 1), (View["Purchase"]["Title"].ToString(), View["Purchase"]["RewardCount"].GetInt()));
    }

    [Fact]
    public void The_season_reply_ends_reached_quests_and_lists_the_season_buffs_or_none()
    {
        // The reply's counts replace those from joining (A had 5, B had 8): A reaches its goal of
        // 10, B stands at 3 of 10.
        Commands.OnReceiveClanSeason(ClanBed.Json("""{ "QuestSeason": "ClanQuest001", "Quests": { "A": 10, "B": 3 } }"""));

        var quests = View["Quests"]["List"];
        // The data gives A the order 1, and the reached quest is listed with 1000.
        Assert.Equal((true, 1000, "STR_Clan_Artifact"), ((bool)quests["A"]["End"], quests["A"]["Order"].GetInt(), quests["A"]["Type"].ToString()));
        Assert.Equal(("STR_Banner", false), (quests["A"]["RewardName"].ToString(), (bool)quests["B"]["End"]));
        // Two lookups lie behind this: the season's row names the buff "Keen" and its required
        // level, and "ClanSeasonBuffs" supplies the name.
        Assert.Equal(("STR_Keen", 2), (View["SeasonBuffs"]["1"]["Name"].ToString(), View["SeasonBuffs"]["1"]["RequireLevel"].GetInt()));

        // The session's season moves to one without buff rows while the reply still names the
        // first. The list then holds the "None" entry, and the "1" left by the earlier reply must
        // be gone.
        Session["Clan"]["Info"]["QuestSeason"] = "ClanQuest002";
        Commands.OnReceiveClanSeason(ClanBed.Json("""{ "QuestSeason": "ClanQuest001", "Quests": {} }"""));
        Assert.Equal("STR_None", View["SeasonBuffs"]["None"]["Desc"].ToString());
        Assert.False(View["SeasonBuffs"]["1"]);
    }
}
