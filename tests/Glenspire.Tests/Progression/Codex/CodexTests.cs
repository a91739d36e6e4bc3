/*
 * Drives the codex through its commands over a fixture small enough to work out each number by
 * hand. IndexOn builds the lists under the session's IndexView and makes the first selections, the
 * IndexTab and IndexDetail commands switch tab and fill the detail panels, and IndexOff closes the
 * view. Since the panels read the lists, the tests run IndexOn before selecting anything, except
 * for ViewCustomGear, which opens the codex itself. The constructor gives each test case a new
 * game, a player before the first prestige and a running Harvest event.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Progression.Codex;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Progression.Codex;

/// <summary>
/// The codex over a small fixture: what the lists leave out, the heroes at their maximum, the awakened list rebuilt on
/// every opening while the hero list stays, the seasonal monster filter, the counts of the tabs, the clock held before
/// the first prestige, the selections and their panels, and an empty list.
/// </summary>
public sealed class CodexTests : IDisposable
{
    /// <summary>
    /// The rows carry the edge cases: Fighter and Soon must be left out, Snowman's event is not
    /// running, SlimeKing points at another entry's IndexID, Gear_Sword skips its third slot, and
    /// Wind3 and Fire3 tie on Order. Changing a number here shifts the values worked out in the
    /// tests.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "MaxHeroRank": 100, "MaxPromoteLevel": 3, "AwakenATKMul": 2, "AwakenATKBase": 10, "AwakenATKSpeedMul": 1.5, "GearBoxTierPerStage": 10 },
          "Heroes": {
            "Knight": { "ATKBase": 7, "StatATK": 20, "ATKSpeedBase": 1, "AwakenUnitBind": "Hero_Knight_Awaken", "CustomGearBind": "Gear_Shield", "CustomGearOptionDesc": 2, "RelicBind": "Relic_Knight" },
            "Fighter": { "Type": "Click", "ATKBase": 1 },
            "Soon": { "Preparing": "True", "ATKBase": 1 },
            "Archer": { "ATKBase": 5, "StatATK": 10, "ATKSpeedBase": 2 }
          },
          "Costumes": {
            "Knight": { "Basic": { "Icon": "Sprites/Heroes/Knight", "FullIcon": "Sprites/Heroes/Knight_Full" }, "Awaken": { "FullIcon": "Sprites/Heroes/Knight_Awaken" } }
          },
          "Abilities": {
            "Knight": {
              "Knight01": { "MaxRank": 100, "RequireRankBase": 10, "RequireRankFactor": 20, "MainStat": "ATKRate", "BaseRate": 100, "BonusRate": 10 },
              "Knight02": { "MaxRank": 100, "RequireRankBase": 1, "RequireRankFactor": 50, "MainStat": "CriticalRatioBonus", "BaseRate": 5, "BonusRate": 1 }
            }
          },
          "Promotions": {
            "Knight": {
              "Knight1": { "ATKRate": 110, "Bonus1": "CriticalRatioBonus", "Value1": 2, "Desc1": "STR_P1" },
              "Knight2": { "ATKRate": 120 },
              "Knight3": { "ATKRate": 130, "Bonus2": "RangeValue", "Value2": 5, "Desc2": "STR_P3" }
            }
          },
          "ExceedTraits": { "Knight": { "Guard": { "MaxLevel": 5, "MainStat": "HPRate", "BaseRate": 1, "BonusRate": 2 } } },
          "Relics": { "Relic_Knight": { "MaxLevel": 10, "Stats": { "Power": { "MainStat": "ATKRate", "BaseRate": 100, "BonusRate": 2, "CalcType": "Add" } }, "Traits": { "Steady": { "MainStat": "CriticalRatioBonus", "BaseRate": 4 } } } },
          "AbilityTags": { "Knight": { "Ability": { "Knight01": { "Tag_Melee": "True" } }, "Relic": { "Steady": { "Tag_Melee": "True" } }, "Awaken": { "ATK": { "Tag_Melee": "True" } } } },
          "AbilityTagDesc": { "Tag_Melee": { "Name": "STR_Tag_Melee" } },
          "AwakenSets": { "Awaken_Knight": { "Awaken_Knight_Valor": "True" }, "KnightExtra": { "Awaken_Knight_Valor": "True" } },
          "AwakenAbils": { "Awaken_Knight_Valor": { "MaxLevel": 4, "MainStat": "ATKBonus", "StatType": "ATK", "BaseRate": 3, "BonusRate": 2 } },
          "Monsters": {
            "Slime": { "IndexID": "Slime", "HPBase": 20, "MoveSpeedBase": 60, "GoldBase": 10 },
            "RaidGolem": { "IndexID": "RaidGolem", "NoIndex": "True", "HPBase": 5000 },
            "Pumpkin": { "IndexID": "Pumpkin", "HotTimeCheck": "Harvest", "HPBase": 21 },
            "Snowman": { "IndexID": "Snowman", "HotTimeCheck": "Winter", "HPBase": 21 },
            "SlimeKing": { "IndexID": "Slime", "HPBase": 501 }
          },
          "SeasonEvent": { "Harvest": { "Name": "STR_Harvest" } },
          "Gears": {
            "Gear_Sword": { "Tier": 1, "MaxLevel": 10, "Bonus1": "ATKRate", "BaseRate1": 5, "BonusRate1": 1, "Bonus2": "CriticalRatioBonus", "BaseRate2": 3, "BonusRate2": 2, "Bonus4": "RangeValue", "BaseRate4": 1, "BonusRate4": 1 },
            "Gear_Shield": { "Tier": 2, "MaxLevel": 5, "HeroBind": "Knight", "Bonus1": "HPRate", "BaseRate1": 1, "BonusRate1": 1, "Bonus2": "ATKRate", "BaseRate2": 10, "BonusRate2": 3 }
          },
          "Runes": {
            "Fire1": { "Type": "Fire", "Order": 1 },
            "Wind3": { "Type": "Wind", "Order": 3 },
            "Fire3": { "Type": "Fire", "Order": 3 }
          }
        }
        """;

    private readonly HeadlessGame _game;

    public CodexTests()
    {
        _game = new HeadlessGame(new GameBootOptions { Data = new InlineData(Data), Game = new PZGame(), Managers = [new SeasonEventManager()], StepManagers = false });
        // Session 1 is the time before the first prestige, when the codex holds the clock; the
        // clock test raises it to 2.
        Player["Session"] = 1;
        Session["HotTimeBuffs"]["1"]["Type"] = "Harvest";
        // The end lies ahead of the present, so Harvest counts as running and Pumpkin is listed.
        Session["HotTimeBuffs"]["1"]["EndTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now) + 1;
    }

    public void Dispose() => _game.Dispose();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity Index => KVGame.session["IndexView"];

    private static void Run(string command, KVEntity? context = null) => KVGame.Command(command, context ?? KVEntity.Empty);

    /// <summary>
    /// Looks for the codex's own named pause on the game clock, so a pause held under another name
    /// does not count.
    /// </summary>
    private static bool Held => KVTime.Get(KVTime.Game).IsPause(CodexCommands.FullScreenPause);

    [Fact]
    public void The_hero_lists_leave_out_the_tapping_hero_and_heroes_in_preparation_and_show_each_at_its_maximum()
    {
        Run("IndexOn");

        Assert.Equal(["Knight", "Archer"], Index["Heroes"].Select(h => h.ID!));
        // Archer is listed here too, although its row has no AwakenUnitBind.
        Assert.Equal(["Knight", "Archer"], Index["AwakenHeroes"].Select(h => h.ID!));
        Assert.Equal(2, Index["HeroTotalCount"].GetInt());
        var knight = Index["Heroes"]["Knight"];
        // Rank 100 and promotion 3 come from MaxHeroRank and MaxPromoteLevel, not from the player,
        // who owns no hero here. The icon is that of the Basic costume.
        Assert.Equal("Knight 7 100 3 Sprites/Heroes/Knight", $"{knight["HeroID"]} {knight["ATK"]} {knight["Rank"]} {knight["Promote"]} {knight["Icon"]}");
        // Levels of Knight01 open at ranks 10, 30, 50, 70 and 90; the next would need 110, above
        // rank 100, so the level is 5. The value is 100 + 10 * 5 = 150.
        Assert.Equal("5 150 True", $"{knight["Abilities"]["Knight01"]["Level"]} {knight["Abilities"]["Knight01"]["Value"]} {knight["Abilities"]["Knight01"]["Learned"]}");
        Assert.Equal(150, knight["Abilities"]["Knight01"]["ATKRate"].GetInt());
        Assert.Equal(["1", "2", "3"], knight["PromotionView"].Select(p => p.ID!));
        // The current promotion shows the third row's own figures, 130 and 5, and does not add up
        // earlier rows. ATKRate has order 1 and the bonus slots follow, so Bonus2 gets 3 even
        // though this row has no Bonus1.
        Assert.Equal("130 5 STR_P3 3", $"{knight["CurrentPromotion"]["Details"]["ATKRate"]["Value"]} {knight["CurrentPromotion"]["Details"]["RangeValue"]["Value"]} {knight["CurrentPromotion"]["Details"]["RangeValue"]["Desc"]} {knight["CurrentPromotion"]["Details"]["RangeValue"]["Order"]}");
        // The trait stands at its MaxLevel of 5: 1 + 2 * 5 = 11.
        Assert.Equal("5 11", $"{knight["IndexExceedTraits"]["Guard"]["Level"]} {knight["IndexExceedTraits"]["Guard"]["HPRate"]}");
        // The relic's level 10 gives 100 + 2 * 10 = 120. Its trait has no BonusRate and keeps its
        // base of 4.
        Assert.Equal("10 120 4", $"{knight["Relic"]["Level"]} {knight["RelicStats"]["Power"]["ATKRate"]} {knight["RelicTraits"]["Steady"]["Value"]}");
        Assert.Equal("STR_Tag_Melee STR_Tag_Melee", $"{knight["Abilities"]["Knight01"]["Tags"]["Tag_Melee"]["Name"]} {knight["RelicTraits"]["Steady"]["Tags"]["Tag_Melee"]["Name"]}");
        // CustomGearOptionDesc 2 picks the shield's second bonus. Gear counts its first level as
        // the base, so level 5 gives 10 + 3 * 4 = 22, unlike abilities and relics, which multiply
        // by the full level.
        Assert.Equal("ATKRate 22 STR_Gear_ATKRate_Desc", $"{knight["CustomGear"]["CustomGearDesc"]["Bonus"]} {knight["CustomGear"]["CustomGearDesc"]["Value"]} {knight["CustomGear"]["CustomGearDesc"]["Desc"]}");
    }

    [Fact]
    public void The_awakened_entry_is_rebuilt_on_each_opening_while_the_hero_list_stays_as_built()
    {
        Run("IndexOn");
        var knight = Index["Heroes"]["Knight"];
        // A mark absent from the data: it survives the second opening only if the hero entry is
        // not built again.
        knight["Marker"] = "kept";
        var awakened = Index["AwakenHeroes"]["Knight"];
        // StatATK is 20 * 2 + 10 = 50 and ATKSpeedBase 1 * 1.5, from the Awaken variables. The
        // unit and the full icon are replaced by the awakened ones.
        Assert.Equal("50 1.5 Hero_Knight_Awaken Sprites/Heroes/Knight_Awaken", $"{awakened["StatATK"]} {awakened["ATKSpeedBase"]} {awakened["UnitBind"]} {awakened["FullIcon"]}");
        // MaxLevel 4 gives 3 + 2 * 4 = 11, stored under the MainStat. The tag is found through the
        // StatType, ATK, which is the key used in the tag table.
        Assert.Equal("4 11 STR_Tag_Melee", $"{awakened["IndexAwakenAbils"]["Awaken_Knight_Valor"]["Level"]} {awakened["IndexAwakenAbils"]["Awaken_Knight_Valor"]["ATKBonus"]} {awakened["IndexAwakenAbils"]["Awaken_Knight_Valor"]["Tags"]["Tag_Melee"]["Name"]}");
        Assert.Equal("130 1", $"{awakened["CurrentPromotion"]["Details"]["ATKRate"]["Value"]} {awakened["CurrentPromotion"]["Details"]["ATKRate"]["Order"]}");
        Assert.False(awakened["Awaken"]);
        Run("IndexOff");

        // A stored 0 is enough to count as awakened: what matters is that the value exists, not
        // that it is above zero.
        Player["Heroes"]["Knight"]["Awaken"] = 0;
        Run("IndexOn");

        Assert.Equal("kept", Index["Heroes"]["Knight"]["Marker"].ToString());
        Assert.True(Index["AwakenHeroes"]["Knight"]["Awaken"]);
        // The rebuild starts again from the base 20. Applying the formula to the earlier result
        // would give 50 * 2 + 10 = 110.
        Assert.Equal(50, Index["AwakenHeroes"]["Knight"]["StatATK"].GetInt());
    }

    [Fact]
    public void Monsters_without_no_index_are_listed_and_a_seasonal_one_only_while_its_event_runs()
    {
        Run("IndexOn");

        // RaidGolem is dropped by NoIndex and Snowman because Winter is not running. SlimeKing
        // stays in the list although its IndexID is Slime.
        Assert.Equal(["Slime", "Pumpkin", "SlimeKing"], Index["Monsters"].Select(m => m.ID!));
        Assert.Equal("Slime", Index["MonsterDetailID"].ToString());
    }

    [Theory]
    [InlineData("HPBase", 20, "HP_STR", "STR_HP_Low")]
    [InlineData("HPBase", 21, "HP_STR", "STR_HP_Mid")]
    [InlineData("HPBase", 45, "HP_STR", "STR_HP_Mid")]
    [InlineData("HPBase", 500, "HP_STR", "STR_HP_High")]
    [InlineData("HPBase", 501, "HP_STR", "STR_HP_VeryHigh")]
    [InlineData(null, 0, "HP_STR", "STR_HP_Low")]
    [InlineData("MoveSpeedBase", 60, "MoveSpeed_STR", "STR_MoveSpeed_Mid")]
    [InlineData("MoveSpeedBase", 61, "MoveSpeed_STR", "STR_MoveSpeed_High")]
    [InlineData("MoveSpeedBase", 101, "MoveSpeed_STR", "STR_MoveSpeed_VeryHigh")]
    [InlineData("GoldBase", 10, "Gold_STR", "STR_Reward_Low")]
    [InlineData("GoldBase", 20, "Gold_STR", "STR_Reward_Mid")]
    [InlineData("GoldBase", 100, "Gold_STR", "STR_Reward_High")]
    [InlineData("GoldBase", 101, "Gold_STR", "STR_Reward_VeryHigh")]
    public void A_monster_is_rated_by_its_base_values_at_the_bounds(string? baseKey, int value, string ratingKey, string rating)
    {
        Run("IndexOn");
        var slime = Index["Monsters"]["Slime"];
        // Clears the three base values on the listed entry, so the one set next decides the rating
        // under test. This has to follow IndexOn, which creates the entry.
        foreach (var key in new[] { "HPBase", "MoveSpeedBase", "GoldBase" })
            slime[key] = false;
        if (baseKey is not null)
            slime[baseKey] = value;

        Run("IndexDetail_Monster", KVSystem.GetEntity("Monsters", "Slime"));

        Assert.Equal(rating, Index["MonsterDetail"][ratingKey].ToString());
    }

    [Fact]
    public void A_data_row_whose_index_id_names_another_entry_selects_that_entry()
    {
        Run("IndexOn");

        Run("IndexDetail_Monster", KVSystem.GetEntity("Monsters", "SlimeKing"));

        Assert.Equal("Slime", Index["MonsterDetailID"].ToString());
        // The rating belongs to Slime with its HP of 20. SlimeKing's own 501 would read very high,
        // so the passed row serves to find the entry and not to supply the numbers.
        Assert.Equal("STR_HP_Low", Index["Monsters"]["Slime"]["HP_STR"].ToString());
    }

    [Fact]
    public void The_tabs_count_what_the_player_owns_and_the_gear_effects_stop_at_the_first_empty_slot()
    {
        Player["Heroes"]["Archer"]["Level"] = 12;
        Player["Gears"]["Gear_Shield"]["Level"] = 3;
        // Stage 25 at 10 stages per tier falls in the third tier, shown below as 3.
        Player["GearDungeon"]["GearClearStage"] = 25;
        Run("IndexOn");
        // Archer is the one hero the player owns, and the listed entry takes on the player's level
        // 12.
        Assert.Equal("1 2 12", $"{Index["HeroCount"]} {Index["HeroTotalCount"]} {Index["Heroes"]["Archer"]["Level"]}");

        Run("IndexTab_Gears");

        Assert.Equal("Gears 1 2 3", $"{Index["Tab"]} {Index["GearCount"]} {Index["GearTotalCount"]} {Index["GearClearStage"]}");
        var sword = Index["GearDetail"];
        // Effects are shown at the sword's MaxLevel of 10, nine steps above the base: 5 + 1 * 9 =
        // 14 and 3 + 2 * 9 = 21.
        Assert.Equal("Gear_Sword 14 21", $"{Index["GearDetailID"]} {sword["Effect1"]["Value"]} {sword["Effect2"]["Value"]}");
        Assert.False(sword["Effect3"]);
        // Bonus4 is filled in the data, but reading stops at the missing Bonus3, so slots must be
        // filled without gaps to be shown.
        Assert.False(sword["Effect4"]);
        Assert.Equal("2", Index["Gears"]["Gear_Shield"]["TierSTR"]["0"]["Tier"].ToString());
    }

    [Fact]
    public void The_rune_with_the_highest_order_is_selected_and_lists_each_hero_whose_pages_use_its_type_once()
    {
        Session["HeroesView"]["Knight"]["HeroID"] = "Knight";
        Session["HeroesView"]["Knight"]["Order"] = 2;
        Session["HeroesView"]["Knight"]["RuneSetPage"]["1"]["Rune2"] = "Wind";
        // Wind is on two of Knight's pages and in different slots, yet Knight may appear once in
        // the rune's hero list.
        Session["HeroesView"]["Knight"]["RuneSetPage"]["2"]["Rune3"] = "Wind";
        Session["HeroesView"]["Archer"]["HeroID"] = "Archer";
        Session["HeroesView"]["Archer"]["RuneSetPage"]["1"]["Rune1"] = "Fire";

        Run("IndexOn");

        // Wind3 and Fire3 share the highest Order, 3, and the one that comes first in the data
        // wins. Archer uses Fire and is therefore not listed.
        Assert.Equal("Wind3", Index["RuneDetailID"].ToString());
        Assert.Equal(["Knight"], Index["RuneDetail"]["Heroes"].Select(h => h.ID!));
        Assert.Equal(2, Index["RuneDetail"]["Heroes"]["Knight"]["Order"].GetInt());
    }

    [Fact]
    public void Selecting_a_hero_drops_the_awakened_selection_and_the_ability_split_is_made_once()
    {
        Run("IndexOn");
        Run("IndexDetail_AwakenHero", Index["AwakenHeroes"]["Knight"]);
        Run("IndexDetail_AwakenHeroInfoOn");
        // The opening had selected the first hero; choosing an awakened hero clears that, as the
        // two selections exclude each other.
        Assert.False(Index["HeroDetail"]);

        Run("IndexDetail_Hero", Index["Heroes"]["Knight"]);
        Run("IndexDetail_HeroInfoOn");
        // Changes the stat the split goes by after the split was made. Knight02 has to stay among
        // HeroAbilities, which shows that reopening the info reuses the first result.
        Index["Heroes"]["Knight"]["Abilities"]["Knight02"]["MainStat"] = "ATKRate";
        Run("IndexDetail_HeroInfoOn");

        Assert.Equal("Knight", Index["HeroDetailID"].ToString());
        Assert.False(Index["AwakenHeroDetailID"]);
        Assert.False(Index["AwakenHeroInfo"]);
        Assert.Equal(["Knight01"], Index["HeroInfo"]["ATKAbilities"].Select(a => a.ID!));
        Assert.Equal(["Knight02"], Index["HeroInfo"]["HeroAbilities"].Select(a => a.ID!));
    }

    [Fact]
    public void Before_the_first_prestige_the_codex_holds_the_clock_once_and_closing_releases_it_and_later_it_never_holds()
    {
        // An open chat with content, to show that opening the codex clears the chat view.
        Session["GlobalChatView"]["On"] = true;
        Session["GlobalChatView"]["Lines"]["1"] = "hi";
        Run("IndexOn");
        // The second opening must not stack another hold, because the single IndexOff below has to
        // set the clock running again.
        Run("IndexOn");
        Assert.True(Held);
        Assert.False(Session["GlobalChatView"]);
        Run("IndexOff");
        Assert.False(Held);
        Assert.False(Index["On"]);

        // After the first prestige the codex opens as before but leaves the clock running.
        Player["Session"] = 2;
        Run("IndexOn");
        Assert.False(Held);
        Assert.True(Index["On"]);
    }

    [Fact]
    public void The_gear_button_opens_the_codex_on_that_gear()
    {
        var context = KVEntity.Empty;
        context["GearID"] = "Gear_Shield";

        // No IndexOn comes first: the command itself opens the codex, switches to the Gears tab
        // and replaces the default selection, Gear_Sword. Effect 2 is 10 + 3 * 4 = 22 at level 5.
        Run("ViewCustomGear", context);

        Assert.Equal("True Gears Gear_Shield 22", $"{Index["On"]} {Index["Tab"]} {Index["GearDetailID"]} {Index["GearDetail"]["Effect2"]["Value"]}");
    }
}
