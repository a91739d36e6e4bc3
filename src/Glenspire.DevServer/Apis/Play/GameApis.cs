using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Clan;
using Glenspire.DevServer.Apis.Dungeons;
using Glenspire.DevServer.Apis.Heroes;
using Glenspire.DevServer.Apis.Items;
using Glenspire.DevServer.Apis.Live;
using Glenspire.DevServer.Apis.Raid;
using Glenspire.DevServer.Apis.Stores;
using Glenspire.DevServer.Rules;
using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis.Play;

/// <summary>
/// The game start and the data patch: "Player/PlayGame" (the account), "Player/DataPatch" (the patch at sign-in) and
/// "Player/DataCheck" (whether a playing client must go back to its title for new data). Every value the replies
/// carry comes from this server's own record and files; the request's values only choose what is sent (the data
/// version the client holds, whether its device has a save), never what the account holds.
/// </summary>
public sealed class GameApis : IApiModule
{
    /// <summary>Path of the account load.</summary>
    public const string PlayGame = "Player/PlayGame";

    /// <summary>Path of the data patch.</summary>
    public const string DataPatch = "Player/DataPatch";

    /// <summary>Path of the data check.</summary>
    public const string DataCheck = "Player/DataCheck";

    /// <summary>The name of a new player.</summary>
    public const string NewPlayerName = "NewPlayer";

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add(PlayGame, OnPlayGame);
        table.Add(DataPatch, OnDataPatch);
        table.Add(DataCheck, OnDataCheck);
    }

    /// <summary>The whole patch with its version, or "NoDataPatch" when this server has none.</summary>
    private static ApiResult OnDataPatch(ApiCall call) =>
        ApiResult.Ok(ReadPatch(call)?.Reply() ?? new JsonObject { ["NoDataPatch"] = ApiResult.True });

    /// <summary>"DataCheck" is true when this server has a patch of another version than the one the client holds.</summary>
    private static ApiResult OnDataCheck(ApiCall call)
    {
        var patch = ReadPatch(call);
        var reply = new JsonObject();
        if (patch is not null && patch.Version != PlayerRecord.Number(call.Field("DataVersion")))
            reply["DataCheck"] = ApiResult.True;
        return ApiResult.Ok(reply);
    }

    /// <summary>
    /// The account. A client that holds another data version than this server's patch gets the patch instead (and goes
    /// back to its title). An account's first game makes its record; a device without a save ("InitPlayer") on an
    /// account that already has one is told "NewDeviceSync" and gets the progress this server knows as "DeviceSync",
    /// with the line-ups ("Modes") last reported.
    /// </summary>
    private static ApiResult OnPlayGame(ApiCall call)
    {
        var patch = ReadPatch(call);
        if (patch is not null && patch.Version != PlayerRecord.Number(call.Field("DataVersion")))
            return ApiResult.Ok(patch.Reply());

        var account = call.Account!;
        // One transaction, like every other change of the record: a grant made meanwhile is not written over. The
        // record is new when it is the one made here (a change may be decided twice, on two readings of the record).
        JsonObject? made = null;
        return call.Store.ChangePlayer(account.Id, call.Now, () => made = NewRecord(),
            record => Load(call, account, record, !ReferenceEquals(record, made)));
    }

    private static ApiResult Load(ApiCall call, Account account, JsonObject record, bool known)
    {
        var reply = new JsonObject
        {
            ["Time"] = KVDate.From(call.Now),
            ["PlayerCode"] = account.PlayerCode,
        };
        foreach (var key in RecordKeys)
        {
            if (record[key] is { } value)
                reply[key] = value.DeepClone();
        }
        if (known && call.Text("InitPlayer") == "True")
        {
            reply["NewDeviceSync"] = ApiResult.True;
            reply["DeviceSync"] = DeviceSync(record);
            // The line-ups last reported: the device that lost its save puts its heroes where they stood.
            if (record["Modes"] is JsonObject modes)
                reply["Modes"] = modes.DeepClone();
        }
        // Every trait of the data with the level this server holds.
        reply["Traits"] = TraitApis.Block(record);
        QuestApis.AddToLoad(record, reply, call.Now);
        // This server takes coupon codes (its coupon file), so the game offers their entry.
        reply["CouponOn"] = ApiResult.True;
        AwakenApis.AddToLoad(record, reply);
        ClanApis.AddToLoad(call, reply);
        RaidApis.AddToLoad(call, record, reply);
        AwakenDungeonApis.AddToLoad(record, reply, call.Now);
        ExceedDungeonApis.AddToLoad(record, reply, call.Now);
        GearDungeonApis.AddToLoad(record, reply, call.Now);
        ExpeditionApis.AddToLoad(record, reply, account.Id);
        RelicApis.AddToLoad(record, reply, call.Now);
        RelicDungeonApis.AddToLoad(record, reply, call.Now);
        MailApis.AddToLoad(record, reply);
        DailyRewardApis.AddToLoad(record, reply, call.Now);
        PackageApis.AddToLoad(record, reply, call.Now);
        AdApis.AddToLoad(record, reply, call.Now);
        ExchangeApis.AddToLoad(record, reply);
        HeroStoreApis.AddToLoad(record, reply);
        SeasonEventApis.AddToLoad(record, reply, call.Now);
        LiveApis.AddToLoad(record, reply, call);
        GrowthPackageApis.AddToLoad(record, reply);
        record["LastAccessTime"] = KVDate.From(call.Now);
        return ApiResult.Ok(reply);
    }

    /// <summary>The keys of the record that the account load sends as they are.</summary>
    private static readonly string[] RecordKeys =
    [
        "Name", "NicknameChangeCount", "MaxClearStage", "Session", "Medal", "Gem", "GearStone", "RankingCoin",
        "ClanCoin", "Mileage", "MimicScroll", "MimicScrollFragment", "CheckFreeBox", "LastAccessTime",
        ProgressApis.ReceivedBonuses,
        // The job levels this server sold: the account's block of the same name (the trait levels follow, every trait).
        "ClickerJobs",
        // The tutorials the account has been through.
        "Tutorials",
        // The emblem worn and the emblems held.
        "Emblem", "Emblems",
        // The chat settings with the block list of the global chat.
        "ChatSetting",
        // The skills (cooldowns, locks) and the statistics last reported: a load that lacked them would clear them, and
        // the next report would send the cleared values back.
        "Skills", "Statistics",
        // The end of the league ranking period the account joined.
        "RankingEndTime",
        // The hero records with the ranks, abilities and promotions this server granted (the client keeps its own levels).
        "Heroes",
        // The items this server granted: gears, relics and runes (with the wishlist of runes), their stones and the
        // relic traits learned.
        "Gears", "Relics", "Runes", "RuneWishlist", "RelicStone", "RelicLearned",
        // The exceed stones with the exceed store's levels, the upgrade tokens' levels and the token counts.
        "ExceedStone", "ExceedStore", "UpgradeToken", "Tokens",
        // The clan-coin trait levels this server sold.
        "ClanCoinTraits",
        // The free draws of the store's boxes (used today, next free time, next reset) and the hot-time draws.
        "HeroesStore", "HotTimePurchase",
        // The upgrade and item stores' levels and timers, the item buffs running, the packages bought and the first-buy
        // bonuses had (the issued receipts stay on the server).
        "UpgradeStore", "ItemStore", ProgressApis.ItemBuffs, "InAppStore", "FirstBuy",
    ];

    /// <summary>
    /// The tutorial after which the tapping hero fights in the normal game. No tutorial of this game introduces it
    /// yet, so a new account on this server has been through it.
    /// </summary>
    public const string TappingHeroTutorial = "JoinNewHeroFighter";

    /// <summary>The record of an account's first game.</summary>
    internal static JsonObject NewRecord() => new()
    {
        ["Name"] = NewPlayerName,
        ["NicknameChangeCount"] = 0,
        ["MaxClearStage"] = 0,
        ["Session"] = 1,
        ["Medal"] = 0,
        ["Gem"] = 0,
        ["GearStone"] = 0,
        ["RankingCoin"] = 0,
        ["ClanCoin"] = 0,
        ["Mileage"] = 0,
        ["MimicScroll"] = 1,
        ["MimicScrollFragment"] = 0,
        ["CheckFreeBox"] = 3,
        ["ClearStage"] = 0,
        ["Gold"] = 0,
        ["Heroes"] = new JsonObject(),
        ["Gears"] = new JsonObject(),
        ["Relics"] = new JsonObject(),
        ["Runes"] = new JsonObject(),
        ["RuneWishlist"] = new JsonObject(),
        ["RelicStone"] = 0,
        ["RelicLearned"] = new JsonObject(),
        ["Tutorials"] = new JsonObject { [TappingHeroTutorial] = "True" },
    };

    /// <summary>
    /// The progress this server was last told of: each hero's whole entry (level, rank, abilities, promotion...), gold
    /// and the clear stage.
    /// </summary>
    private static JsonObject DeviceSync(JsonObject record)
    {
        var heroes = new JsonObject();
        if (record["Heroes"] is JsonObject known)
        {
            foreach (var (id, hero) in known)
            {
                if (hero is JsonObject entry && entry["Level"] is not null)
                    heroes[id] = entry.DeepClone();
            }
        }
        return new JsonObject
        {
            ["Heroes"] = heroes,
            ["Gold"] = record["Gold"]?.DeepClone() ?? 0,
            ["ClearStage"] = record["ClearStage"]?.DeepClone() ?? 0,
        };
    }

    private static DataPatchFile? ReadPatch(ApiCall call) => call.Server.DataPatch.Current();
}
