/*
 * Checks how clan membership turns into entries of session "GlobalBuffs", stored by bonus type and
 * then by source id. The bed runs the clan, buff and reward managers, and the constructor steps
 * the game until they have started before it adds the data rows. Tests join with extra JSON, move
 * KVSystem.Now by hand and call the managers' static updates themselves, so no result waits for a
 * tick. Store buffs arrive by two routes, the member block at joining and a later sync reply, and
 * both are covered.
 */
using Glenspire.Progression.Boosts;
using Glenspire.Store.Rewards;
using System.Globalization;
using Glenspire.Clan.Buffs;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Tests.Clan;

/// <summary>The clan's boosts in session "GlobalBuffs": level, artifacts, store buffs and clan-coin traits, and their end on leaving.</summary>
public sealed class ClanBuffTests : IDisposable
{
    private readonly ClanBed _bed = new(new ClanManager(), new GlobalBuffManager(), new RewardManager());

    public ClanBuffTests()
    {
        // The managers start with the first tick, about a second in.
        _bed.Headless.Step(90);
        // Set back to noon after the steps, because Store counts its end times from noon: two
        // hours left must give a duration of exactly 7200 seconds.
        KVSystem.Now = ClanBed.Noon;
        var data = KVSystem.GetEntities("ClanStore");
        // This row names its own "CheckActive", which the boost has to take over.
        data["Flag"] = ClanBed.Json("""{ "ClanBuffType": "ATKRate", "Value": 120, "SmallIcon": "FlagIcon", "ShortDesc": "STR_Flag", "CheckActive": "UseClanBuff" }""");
        // The id equals the bonus type here; the overlay test at the end uses this row.
        data["ATKRate"] = ClanBed.Json("""{ "ClanBuffType": "ATKRate", "Value": 100, "RewardDetail": "ATKRate" }""");
        // The member block's 150 clan points put the clan at level 2, so this row's bonus of 10 is
        // the one expected.
        KVSystem.GetEntities("ClanLevel")["2"]["Type"] = "MedalBonus";
        // Levels 0 and 1 share a type and level 2 has another, so a Banner at level 1 must give 5
        // + 10 gold and no medal bonus.
        KVSystem.GetEntities("ArtifactLevels")["Banner"] = ClanBed.Json("""
            { "1": { "Level": 0, "Bonus": "GoldBonus", "Value": 5 }, "2": { "Level": 1, "Bonus": "GoldBonus", "Value": 10 },
              "3": { "Level": 2, "Bonus": "MedalBonus", "Value": 7 } }
            """);
        KVSystem.GetEntities("ArtifactLevels")["Cup"] = ClanBed.Json("""{ "1": { "Level": 1, "Bonus": "GoldBonus", "Value": 20 } }""");
        // A trait's bonus is BaseBonus times BonusRate to the power of level - 1. The key trait
        // leaves out "CheckActive" and "Icon" to show what is used without them.
        KVSystem.GetEntities("ClanCoinTrait")["Atk"] = ClanBed.Json("""
            { "Atk_Key": { "KeyTrait": "True", "BaseStat": "ATKRate", "BaseBonus": 105, "BonusRate": 1.1 },
              "Atk_Crit": { "BaseStat": "CriticalATKRate", "BaseBonus": 110, "BonusRate": 2, "CheckActive": "UseCrit", "Icon": "CritIcon", "ShortDesc": "STR_Crit" } }
            """);
    }

    private static KVEntity Session => ClanBed.Session;

    private static KVEntity Player => ClanBed.Player;

    private static KVEntity Buffs => Session["GlobalBuffs"];

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Starts with a comma so that it can follow "Quests" in the member block. For a sync reply the
    /// tests cut that comma off with [1..] and wrap the rest in braces, which puts "Store" at the
    /// top level.
    /// </summary>
    private static string Store(double hoursLeft, string member = "Ann") =>
        $$""", "Store": { "Flag": { "EndTime": {{Date(ClanBed.Noon.AddHours(hoursLeft))}}, "MemberName": "{{member}}" } }""";

    /// <summary>
    /// The invariant culture keeps a decimal point in the number; a comma would break the JSON.
    /// </summary>
    private static string Date(DateTime time) => KVDateTimeUtil.ToKVDate(time).ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void A_member_gets_the_level_artifact_store_and_trait_boosts_and_leaving_ends_every_one()
    {
        Player["ClanCoinTraits"] = ClanBed.Json("""{ "Atk_Key": 3, "Atk_Crit": 1 }""");
        _bed.Join(Store(2) + """, "Artifacts": { "Banner": { "Level": 1 }, "Cup": { "Level": 1 } }""");
        // Has to follow the join, since traits give nothing without a clan.
        ClanManager.UpdateClanCoinTraitBuff();

        Assert.Equal(10, Buffs["MedalBonus"]["ClanLevel"]["Bonus"].GetInt());
        // Banner's rows up to level 1 (5 + 10) and Cup's (20) share one gold entry; Banner's level 2 row is not reached.
        Assert.Equal(35, Buffs["GoldBonus"]["ClanArtifacts"]["Bonus"].GetInt());
        Assert.Equal("UseClanArtifact", Buffs["GoldBonus"]["ClanArtifacts"]["CheckActive"].ToString());
        var flag = Buffs["ATKRate"]["ClanBuff_Flag"];
        Assert.Equal((120, "FlagIcon", "Ann", "UseClanBuff"), (flag["Bonus"].GetInt(), flag["Icon"].ToString(), flag["MemberName"].ToString(), flag["CheckActive"].ToString()));
        Assert.Equal(7200, flag["Duration"].GetDouble(), 3);
        // Level 3 multiplies the base twice: 105 * 1.1 * 1.1 = 127.05.
        Assert.Equal(105 * 1.1 * 1.1, Buffs["ATKRate"]["ClanCoinTrait_Atk_Key"]["Bonus"].GetDouble(), 9);
        // Without values in the data row, the check falls back to "UseClanCoinTrait" and there is
        // no icon.
        Assert.Equal(("UseClanCoinTrait", false), (Buffs["ATKRate"]["ClanCoinTrait_Atk_Key"]["CheckActive"].ToString(), (bool)Buffs["ATKRate"]["ClanCoinTrait_Atk_Key"]["Icon"]));
        // At level 1 the rate of 2 is not applied yet, so the bonus is the plain base of 110.
        Assert.Equal((110, "UseCrit", "CritIcon"), (Buffs["CriticalATKRate"]["ClanCoinTrait_Atk_Crit"]["Bonus"].GetInt(),
            Buffs["CriticalATKRate"]["ClanCoinTrait_Atk_Crit"]["CheckActive"].ToString(), Buffs["CriticalATKRate"]["ClanCoinTrait_Atk_Crit"]["Icon"].ToString()));

        _bed.Clan.OnLeaveClan();
        // The entries are checked after a pass of the buff manager, so that boosts ended by
        // leaving are cleared out of the session.
        GlobalBuffManager.UpdateStatic();

        foreach (var (type, id) in new[] { ("MedalBonus", "ClanLevel"), ("GoldBonus", "ClanArtifacts"), ("ATKRate", "ClanBuff_Flag"), ("ATKRate", "ClanCoinTrait_Atk_Key"), ("CriticalATKRate", "ClanCoinTrait_Atk_Crit") })
            Assert.False(Buffs[type][id], $"{type}.{id} stays after leaving");
        Assert.False(Player["Clan"]);
        Assert.True(Player["ClanCoinTraits"], "the learned levels stay for a next clan");
    }

    [Fact]
    public void Traits_without_a_clan_give_nothing_and_a_level_0_trait_no_boost()
    {
        Player["ClanCoinTraits"] = ClanBed.Json("""{ "Atk_Key": 2, "Atk_Crit": 0 }""");
        // No join has happened yet, so even the trait at level 2 must leave no entry.
        ClanManager.UpdateClanCoinTraitBuff();
        Assert.False(Buffs["ATKRate"]["ClanCoinTrait_Atk_Key"]);

        _bed.Join();
        ClanManager.UpdateClanCoinTraitBuff();
        Assert.True(Buffs["ATKRate"]["ClanCoinTrait_Atk_Key"]);
        // The same call now builds the key trait, but level 0 means not learned and adds no entry.
        Assert.False(Buffs["CriticalATKRate"]["ClanCoinTrait_Atk_Crit"]);
    }

    [Fact]
    public void A_running_store_buff_keeps_its_elapsed_time_over_rebuilds_and_a_new_end_or_buyer_hands_it_over_again()
    {
        _bed.Join(Store(2));
        // Half an hour is 1800 seconds; the check below asks for more than 1700.
        KVSystem.Now = ClanBed.Noon.AddMinutes(30);
        GlobalBuffManager.UpdateStatic();
        double ran = Buffs["ATKRate"]["ClanBuff_Flag"]["RunTime"].GetDouble();
        Assert.True(ran > 1700, $"ran {ran}");

        // Two rebuilds with the same end and buyer: neither may restart the buff, so the run time
        // must stay exactly equal.
        _bed.Clan.UpdateClanMyInfo();
        _bed.Clan.OnReceiveClanSync(ClanBed.Json("{" + Store(2)[1..] + "}"));

        Assert.Equal(ran, Buffs["ATKRate"]["ClanBuff_Flag"]["RunTime"].GetDouble());
        // The new end is five hours after noon and the clock stands at 12:30, so the buff is
        // handed over with 4.5 hours, or 16200 seconds.
        _bed.Clan.OnReceiveClanSync(ClanBed.Json("{" + Store(5, "Bob")[1..] + "}"));
        Assert.Equal(("Bob", 4.5 * 3600), (Buffs["ATKRate"]["ClanBuff_Flag"]["MemberName"].ToString(), Math.Round(Buffs["ATKRate"]["ClanBuff_Flag"]["Duration"].GetDouble())));
    }

    [Fact]
    public void A_lapsed_store_buff_is_removed()
    {
        _bed.Join(Store(1));
        Assert.True(Buffs["ATKRate"]["ClanBuff_Flag"]);

        // One hour past the end. The sync still lists the buff, so its presence in the reply must
        // not keep it alive.
        KVSystem.Now = ClanBed.Noon.AddHours(2);
        _bed.Clan.OnReceiveClanSync(ClanBed.Json("{" + Store(1)[1..] + "}"));
        GlobalBuffManager.UpdateStatic();

        Assert.False(Buffs["ATKRate"]["ClanBuff_Flag"]);
    }

    [Fact]
    public void The_flag_store_buff_follows_the_flag_boost_in_an_overlay_and_the_data_row_keeps_its_value()
    {
        // Stands in for the boost that raises the flag's value from 100 to 130.
        Session["GlobalBoost"]["ATKFlagRate"] = 130;
        _bed.Join($$""", "Store": { "ATKRate": { "EndTime": {{Date(ClanBed.Noon.AddHours(1))}}, "MemberName": "Ann" } }""");

        // The shared data row must stay at 100. StoreRow lays the 130 over it, and the boost takes
        // its bonus from StoreRow.
        Assert.Equal(100, KVSystem.GetEntity("ClanStore", "ATKRate")["Value"].GetInt());
        Assert.Equal(130, ClanManager.StoreRow("ATKRate")["Value"].GetInt());
        Assert.Equal(ClanManager.StoreRow("ATKRate")["Value"].GetDouble(), Buffs["ATKRate"]["ClanBuff_ATKRate"]["Bonus"].GetDouble());
    }
}
