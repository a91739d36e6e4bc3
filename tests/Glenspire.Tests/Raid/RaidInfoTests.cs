/*
 * Checks how RaidCommands turns server replies and session data into the raid view: boss layers,
 * member ranking, tactics and the raid tab. Each test seeds the session or passes a reply, calls
 * one command, and reads what it wrote under View. Expected numbers come from the small rows of
 * RaidInfoBed, whose boss has layers of 100 HP.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Raid;

namespace Glenspire.Tests.Raid;

public sealed class RaidInfoTests : IDisposable
{
    private readonly RaidInfoBed _bed = new();

    private static KVEntity View => RaidInfoBed.View;

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Level 2 is the default because its full HP in the bed's rows is 1500, the value the layer
    /// test expects.
    /// </summary>
    private static KVEntity Boss(double bossHP, int level = 2) =>
        RaidInfoBed.Json($$"""{ "Level": {{level}}, "BossHP": {{bossHP}} }""");

    // Layers of 100 HP (the stage's boss row "Golem").
    [Theory]
    [InlineData(250, 2, 2, 50)]
    [InlineData(300, 3, 1, 0)]
    [InlineData(60, 0, 5, 60)]
    [InlineData(1000, 10, 4, 0)]
    public void The_boss_information_shows_its_layers(double bossHP, int count, int color, double currentHP)
    {
        // 250 HP gives two full layers and 50 in the current one. An exact multiple leaves 0 in
        // the current one: 300 counts three layers, not two with 100 left. With 60 HP no full
        // layer remains and the colour is 5.
        RaidCommands.UpdateBossInfo(Boss(bossHP));

        var boss = View["BossInfo"];
        Assert.Equal((count, color), (boss["HPBar"]["Count"].GetInt(), boss["HPBar"]["Color"].GetInt()));
        Assert.Equal(currentHP, boss["CurrentHP"].GetDouble(), 6);
        Assert.Equal(100, boss["CurrentMaxHP"].GetDouble());
        Assert.Equal(1500, boss["MaxHP"].GetDouble());
    }

    [Fact]
    public void Without_a_boss_row_that_sizes_a_layer_the_boss_shows_one_bar_of_its_whole_HP()
    {
        // The replaced text must match Data exactly, or the layer size stays and the count becomes
        // 2. This second bed is built while the field's bed is still alive; View then reads the
        // session of the newer game.
        using var bed = new RaidInfoBed(RaidInfoBed.Data.Replace("\"MultiHPBarHP\": 100, ", ""));

        RaidCommands.UpdateBossInfo(Boss(250));

        var boss = View["BossInfo"];
        Assert.Equal((0, 5), (boss["HPBar"]["Count"].GetInt(), boss["HPBar"]["Color"].GetInt()));
        Assert.Equal(250, boss["CurrentHP"].GetDouble());
        // A remainder by a layer size of zero is NaN in floating point, so the missing column
        // needs its own path.
        Assert.False(double.IsNaN(boss["CurrentHP"].GetDouble()));
    }

    [Fact]
    public void The_raid_view_ranks_members_by_damage_keeping_ties_in_reply_order_framed_from_the_data_and_drops_the_lock_when_nobody_plays()
    {
        // Seeded so that its absence afterwards proves the update removed it; the reply carries no
        // lock.
        View["RaidLock"]["Time"] = 46000;
        _bed.Raid.UpdateClanRaidInfo(RaidInfoBed.Json("""
            {
              "BossInfo": { "Level": 3, "BossHP": 1200 },
              "TotalDamage": {
                "0": { "ClanToken": "ann", "Damage": 40, "Leader": "Archer" },
                "1": { "ClanToken": "me", "Damage": 90, "Emblem": "Crown" },
                "2": { "ClanToken": "bob", "Damage": 40 },
                "3": { "ClanToken": "cy", "Damage": 100 }
              }
            }
            """));

        // The view is keyed by ClanToken, not by the reply's index. Ann and bob tie on 40 and take
        // ranks 3 and 4 in reply order, not a shared rank.
        var ranks = View["TotalDamage"].Select(e => (e.ID, e["Rank"].GetInt())).OrderBy(e => e.Item2).Select(e => e.ID!).ToArray();
        Assert.Equal(["cy", "me", "ann", "bob"], ranks);
        // Each rank's frame is the one the league's reward rows give it; a rank no row holds has none.
        Assert.Equal(["Top", "Near", "Near", ""], ranks.Select(id => View["TotalDamage"][id]["BGIcon"].ToString()));
        // The player's own entry is the one whose token is "me", here second with 90 damage.
        Assert.Equal((2, "EmblemCrown"), (View["MyDamage"]["Rank"].GetInt(), View["MyDamage"]["EmblemIcon"].ToString()));
        Assert.False(View["RaidLock"].IsExist());
        Assert.Equal(3, View["RaidInfo"]["Level"].GetInt());
        // 1200 HP in layers of 100.
        Assert.Equal(12, View["BossInfo"]["HPBar"]["Count"].GetInt());
    }

    [Fact]
    public void The_book_tactic_is_listed_only_while_its_boost_is_held()
    {
        var tactics = RaidInfoBed.Session["Clan"]["Info"]["Tactics"];
        tactics["SetUpBallista"]["Level"] = 2;
        tactics["TacticalBook"]["Level"] = 1;

        RaidCommands.UpdateTacticsInfo();
        // The book is removed from the clan's own tactics in the session, not just left out of the
        // view.
        Assert.False(tactics.IsExistChild("TacticalBook"));
        Assert.Equal(["SetUpBallista"], View["Tactics"].Select(t => t.ID!).ToArray());
        Assert.Equal("Sprites/Game/Raid/bg_raidtactic_Ally", View["Tactics"]["SetUpBallista"]["BGIcon"].ToString());
        // StatBase 10 plus level 2 times StatAdd 5.
        Assert.Equal(20, View["Tactics"]["SetUpBallista"]["Value"].GetInt());

        // The boost amount becomes the book's level: the row reappears at level 2 although its
        // session entry was dropped above.
        RaidInfoBed.Session["GlobalBoost"]["TacticsBookLevelAddValue"] = 2;
        RaidCommands.UpdateTacticsInfo();
        Assert.Equal(2, View["Tactics"]["TacticalBook"]["Level"].GetInt());
    }

    [Fact]
    public void The_raid_tab_asks_for_the_information_once_and_a_fresh_ranking_cache_is_used_without_asking()
    {
        var cache = RaidInfoBed.Session["ClanRankingCache"];
        // Five minutes ahead of the clock, so the cached list still counts as fresh.
        cache["RefreshTime"] = Glenspire.Framework.Time.KVDateTimeUtil.ToKVDate(KVSystem.Now.AddMinutes(5));
        cache["List"] = RaidInfoBed.Json("""{ "0": { "ClanGlobalToken": "other", "Name": "Other", "RaidPoint": 9 }, "1": { "ClanGlobalToken": "guard", "Name": "Guard", "RaidPoint": 3 } }""");

        _bed.Raid.ToSelectClanRaidStart(KVEntity.Empty);
        _bed.Headless.Step();

        // One request waits in all; a ranking request on top of it would make two.
        Assert.Equal(1, Glenspire.Server.KVGameServer.Client.WaitingCount);
        Assert.True(RaidInfoBed.Session["Clan"]["LastRaidPlayUpdateTime"].IsExist());
        Assert.Equal("Select", View["Mode"].ToString());
        // Minute 2 lies within the 5 minutes of play.
        Assert.Equal("Ongoing", View["RaidSeason"]["State"].ToString());
        Assert.Equal("Guard", View["ClanRanking"]["MyClan"]["Name"].ToString());
    }
}
