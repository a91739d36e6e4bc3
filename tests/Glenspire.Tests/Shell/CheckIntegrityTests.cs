/*
 * Checks PZGame.CheckIntegrity, which repairs an account in place against the game data: it
 * removes ids the data lacks, adds missing entries, migrates old layouts and bounds stages and
 * amounts. Most tests pass JSON through Repair, which makes it the session's account, runs the
 * check and returns it. Some run the check a second time, since it must be repeatable on an
 * account it has already repaired. The small data set below decides what counts as known, so its
 * entries and the expected values have to change together.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Store;
using Glenspire.Store.Lottery;

namespace Glenspire.Tests.Shell;

public sealed class CheckIntegrityTests : IDisposable
{
    /// <summary>
    /// The gaps matter as much as the entries. Ghost and OldMode are left out on purpose of the
    /// tests that use them. Fighter is both a hero and a clicker job, while Monk is a job only.
    /// Potion and Starter carry the settings under which no store entry is made.
    /// </summary>
    private const string Data = """
        {
          "PlayMode": {"NormalGame": {"Mode": "NormalGame", "UseSave": "True", "SubModes": {"1": "Preset1", "2": "Preset2"}}},
          "Heroes": {"Fighter": {"N": 1}, "Knight": {"N": 1}, "Archer": {"N": 1}, "Witch": {"N": 1}},
          "ClickerJobs": {"Fighter": {"N": 1}, "Monk": {"N": 1}},
          "Skills": {"Meteor": {"N": 1}},
          "Gears": {"Sword": {"N": 1}, "Shield": {"N": 1}, "Bow": {"N": 1}},
          "Relics": {"Orb": {"N": 1}},
          "Achievements": {"Kills": {"N": 1}},
          "HeroAchievements": {"MaxLevel": {"N": 1}, "MaxPromote": {"N": 1}},
          "ClickerAchievements": {"Taps": {"N": 1}},
          "ItemStore": {"Boost": {"N": 1}, "Potion": {"Instantly": "True"}},
          "InAppStore": {"Monthly": {"BuyableLimit": "Period"}, "Starter": {"BuyableLimit": "Once"}},
          "UpgradeStore": {"U1": {"N": 1}},
          "ExceedStore": {"E1": {"N": 1}},
          "Traits": {"T1": {"N": 1}}
        }
        """;

    private readonly ShellBed _bed;

    public CheckIntegrityTests()
    {
        _bed = new ShellBed(Data);
        _bed.Headless.MakeCurrent();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Puts the account into the session before the check, so that the events it raises and the
    /// account it repairs belong to the same session.
    /// </summary>
    private static KVEntity Repair(string account)
    {
        KVGame.session["Player"] = ShellBed.Json(account);
        PZGame.CheckIntegrity(ShellBed.Player);
        return ShellBed.Player;
    }

    [Fact]
    public void A_hero_the_data_no_longer_has_goes_with_its_achievements_and_every_holding_that_names_it()
    {
        var player = Repair("""
            {"Heroes": {"Ghost": {"Level": 50}, "Witch": {"Level": 3}, "Fighter": {"Level": 5}, "Knight": {"Level": 2}},
             "HeroAchievements": {"Ghost": {"MaxLevel": {"Level": 2}}},
             "Modes": {"NormalGame": {"Preset1": {"Holdings": {"H1": "Ghost", "H2": "Witch", "H3": "Fighter"}},
                                      "Preset2": {"Holdings": {"H1": "Knight"}}},
                       "OldMode": {"Preset1": {"Holdings": {"H1": "Ghost"}}}}}
            """);

        Assert.False(player["Heroes"]["Ghost"]);
        Assert.False(player["HeroAchievements"]["Ghost"]);
        // H1 names the unknown Ghost. H3 goes too, although Fighter is a known hero: it is also a
        // clicker job. Witch in H2 is a hero only and stays.
        Assert.Equal(["H2"], player["Modes"]["NormalGame"]["Preset1"]["Holdings"].Select(h => h.ID!));
        Assert.Equal("Knight", player["Modes"]["NormalGame"]["Preset2"]["Holdings"]["H1"].ToString());
        // A mode the data does not know keeps its holdings as they are.
        Assert.Equal("Ghost", player["Modes"]["OldMode"]["Preset1"]["Holdings"]["H1"].ToString());
    }

    [Fact]
    public void A_new_account_hires_the_three_starters_once_each_and_lists_every_other_hero_unhired()
    {
        var player = Repair("{}");

        foreach (var starter in new[] { "Fighter", "Knight", "Archer" })
        {
            Assert.Equal(1, player["Heroes"][starter]["Level"].GetInt());
            Assert.Equal(1, player["Heroes"][starter]["Rank"].GetInt());
        }
        Assert.Equal(0, player["Heroes"]["Witch"]["Level"].GetInt());
        // Witch is listed at level 0, which means not hired. IsExist is what tells that stored 0
        // from a hero who was never listed.
        Assert.True(player["Heroes"]["Witch"]["Level"].IsExist());
        Assert.Equal(1, player["Heroes"]["Witch"]["Rank"].GetInt());
        var hired = KVGame.session["Events"]["HireHero"].Select(e => e["HeroID"].ToString()).Order();
        Assert.Equal(["Archer", "Fighter", "Knight"], hired);

        // The starters now have levels, so a second check must hire nobody and leave the three
        // events as they are.
        PZGame.CheckIntegrity(player);
        Assert.Equal(3, KVGame.session["Events"]["HireHero"].Count());
    }

    /// <summary>
    /// The account under repair is not the session's here. A hire that went through the session's
    /// player would give the starters to the wrong account, which holds only Witch and must stay
    /// so.
    /// </summary>
    [Fact]
    public void The_starters_are_hired_into_the_account_repaired_and_not_into_the_sessions()
    {
        KVGame.session["Player"] = ShellBed.Json("""{"Heroes": {"Witch": {"Level": 4}}}""");
        var other = ShellBed.Json("{}");

        PZGame.CheckIntegrity(other);

        foreach (var starter in new[] { "Fighter", "Knight", "Archer" })
        {
            Assert.Equal(1, other["Heroes"][starter]["Level"].GetInt());
            Assert.Equal(1, other["Heroes"][starter]["Promote"].GetInt());
            Assert.False(ShellBed.Player["Heroes"][starter], starter);
        }
        Assert.Equal(4, ShellBed.Player["Heroes"]["Witch"]["Level"].GetInt());
    }

    [Fact]
    public void Missing_entries_get_their_zero_values_and_unknown_ids_go()
    {
        var player = Repair("""
            {"ClickerJobs": {"Gone": {"JobLevel": 3}}, "Skills": {"Old": {"Lock": "True"}},
             "ItemStore": {"Gone": {"EndTime": 5}}, "Traits": {"Gone": {"Level": 1}}, "Achievements": {"Gone": {"Level": 1}}}
            """);

        // Fighter starts at job level 1 and the other job at a stored 0.
        Assert.Equal(1, player["ClickerJobs"]["Fighter"]["JobLevel"].GetInt());
        Assert.Equal(0, player["ClickerJobs"]["Monk"]["JobLevel"].GetInt());
        Assert.True(player["ClickerJobs"]["Monk"]["JobLevel"].IsExist());
        Assert.False(player["ClickerJobs"]["Gone"]);
        Assert.True(player["Skills"]["Meteor"]["Lock"]);
        Assert.False(player["Skills"]["Old"]);
        Assert.Equal(0, player["ItemStore"]["Boost"]["EndTime"].GetInt());
        // Potion is used instantly and has no end time to keep, so it gets no entry. Starter
        // below, limited to one purchase, gets none either, while Monthly with its period does.
        Assert.False(player["ItemStore"]["Potion"]);
        Assert.False(player["ItemStore"]["Gone"]);
        Assert.True(player["InAppStore"]["Monthly"]["EndTime"].IsExist());
        Assert.False(player["InAppStore"]["Starter"]);
        foreach (var (space, id) in new[] { ("UpgradeStore", "U1"), ("ExceedStore", "E1"), ("Traits", "T1"), ("Achievements", "Kills"), ("Relics", "Orb") })
            Assert.True(player[space][id]["Level"].IsExist(), space);
        Assert.False(player["Traits"]["Gone"]);
        // Fighter, the clicker, gets the achievements of ClickerAchievements in place of those of
        // HeroAchievements; Witch gets the hero ones.
        Assert.True(player["HeroAchievements"]["Fighter"]["Taps"]["Level"].IsExist());
        Assert.False(player["HeroAchievements"]["Fighter"]["MaxLevel"]);
        Assert.True(player["HeroAchievements"]["Witch"]["MaxPromote"]["Level"].IsExist());
    }

    [Fact]
    public void Old_layouts_are_migrated_gears_by_number_and_achievements_by_step()
    {
        var player = Repair("""
            {"Gears": {"Sword": 3, "Shield": 0, "Bow": {"Level": 7}},
             "HeroAchievements": {"Archer": {"MaxLevel": {"Step": 4}}, "Fighter": {"Taps": {"Level": 2, "Step": 9}}}}
            """);

        // In the old layout a gear was a plain number. Any held gear becomes level 1, so the 3 is
        // not carried over as a level; 0 means not held and the entry goes. Bow already has the
        // new layout and keeps its 7.
        Assert.Equal(1, player["Gears"]["Sword"]["Level"].GetInt());
        Assert.False(player["Gears"]["Shield"]);
        Assert.Equal(7, player["Gears"]["Bow"]["Level"].GetInt());
        Assert.Equal(4, player["HeroAchievements"]["Archer"]["MaxLevel"]["Level"].GetInt());
        Assert.False(player["HeroAchievements"]["Archer"]["MaxLevel"]["Step"]);
        // Where both are present the old Step wins over Level, so 9 replaces 2.
        Assert.Equal(9, player["HeroAchievements"]["Fighter"]["Taps"]["Level"].GetInt());

        // The first check only drops Shield. The second finds it missing and adds it at level 0,
        // so the migrated account settles after two.
        PZGame.CheckIntegrity(player);
        Assert.Equal(0, player["Gears"]["Shield"]["Level"].GetInt());
        Assert.True(player["Gears"]["Shield"]["Level"].IsExist());
    }

    /// <summary>
    /// A current stage of 57 over a clear stage of 40 is cut to 41, while 12 is left alone because
    /// going back is allowed. A missing current stage is taken from the clear stage, 80 + 1 = 81. A
    /// best of -1 leaves MaxClearStage unchecked.
    /// </summary>
    [Theory]
    [InlineData("""{"CurrentStage": 57, "ClearStage": 40}""", 41, 40, -1)]
    [InlineData("""{"CurrentStage": 41, "ClearStage": 40}""", 41, 40, -1)]
    [InlineData("""{"CurrentStage": 12, "ClearStage": 40}""", 12, 40, -1)]
    [InlineData("""{"ClearStage": 80, "MaxClearStage": 95}""", 81, 80, 95)]
    [InlineData("""{}""", 1, 0, 0)]
    public void The_current_stage_stands_at_most_one_past_the_clear_stage(string account, int current, int clear, int best)
    {
        var player = Repair(account);

        Assert.Equal(current, player["CurrentStage"].GetInt());
        Assert.Equal(clear, player["ClearStage"].GetInt());
        if (best >= 0)
            Assert.Equal(best, player["MaxClearStage"].GetInt());
    }

    /// <summary>
    /// A missing lottery is the sign of an account new to the feature, so the scroll counts start
    /// over and the 9 becomes 1. With a lottery present the scrolls and the tries stay, and only
    /// the bounds return to 10 and 50.
    /// </summary>
    [Fact]
    public void The_mimic_lottery_is_made_once_and_its_bounds_are_reset_every_time()
    {
        var fresh = Repair("""{"MimicScroll": 9}""");
        Assert.Equal(nameof(RangeLottery), fresh["Lottery"]["Mimic"][Lottery.LotteryType].ToString());
        Assert.Equal(0, fresh["Lottery"]["Mimic"]["TryCount"].GetInt());
        Assert.Equal(1, fresh["MimicScroll"].GetInt());
        Assert.Equal(1, fresh["MimicScrollMax"].GetInt());
        Assert.Equal(0, fresh["MimicScrollFragment"].GetInt());

        var kept = Repair("""{"MimicScroll": 9, "Lottery": {"Mimic": {"LotteryType": "RangeLottery", "TryCount": 6, "Min": 3, "Max": 70}}}""");
        Assert.Equal(9, kept["MimicScroll"].GetInt());
        Assert.Equal(6, kept["Lottery"]["Mimic"]["TryCount"].GetInt());
        Assert.Equal(10, kept["Lottery"]["Mimic"]["Min"].GetInt());
        Assert.Equal(50, kept["Lottery"]["Mimic"]["Max"].GetInt());
    }

    /// <summary>
    /// The text 1234.5 is refused although it would parse, since an amount must be stored as a
    /// number. 1e300 is large but finite and stays.
    /// </summary>
    [Theory]
    [InlineData("""{"Gold": -1e308}""", "Gold", 0.0)]
    [InlineData("""{"Gold": "lots"}""", "Gold", 0.0)]
    [InlineData("""{"Gold": {"A": 1}}""", "Gold", 0.0)]
    [InlineData("""{"Gold": "1234.5"}""", "Gold", 0.0)]
    [InlineData("""{"Gold": 1e300}""", "Gold", 1e300)]
    [InlineData("""{"Gem": -3}""", "Gem", 0.0)]
    [InlineData("""{"SessionGold": "NaN"}""", "SessionGold", 0.0)]
    [InlineData("""{"Medal": 42}""", "Medal", 42.0)]
    public void An_amount_out_of_range_or_no_number_is_refused_as_the_stage_counters_are(string account, string key, double repaired)
    {
        using var log = new Testing.LogCapture();

        var player = Repair(account);

        Assert.Equal(repaired, player[key].GetDouble());
        // A warning naming the key is expected exactly when the amount was refused. A repaired
        // value of 0 can stand for that because no row starts from a valid 0.
        Assert.Equal(repaired == 0, log.Warnings.Any(w => w.Contains(key, StringComparison.Ordinal)));
    }
}
