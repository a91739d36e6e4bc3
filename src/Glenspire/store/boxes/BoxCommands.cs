using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Controls;
using Glenspire.Store.Rewards;

namespace Glenspire.Store.Boxes;

/// <summary>
/// Opening a gacha box: the buy popup of a box row ("StoreBuyBox"), the request "OpenBox" ("StoreBuyBoxConfirm") and
/// its reply, which takes the server's draw, gem balance and free-draw state and hands the draw to the reward flow: a
/// hero box of one hero shows that hero with its shortcut, one of several ends in the hero result window, rune and gear
/// boxes in theirs. The server decides the price, the free draw and the contents.
/// </summary>
public sealed class BoxCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The request of a box opening.</summary>
    public const string OpenBox = "OpenBox";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static BoxCommands Of(GameRuntime runtime) => runtime.State<BoxCommands>();

    /// <summary>The buy popup of kind "Gacha" for a box row, whose confirmation sends the opening with that row.</summary>
    [KVCommand]
    public void StoreBuyBox(KVEntity context) => StoreBuyCommands.StoreBuyOn("StoreBuyBoxConfirm", "Gacha", context);

    /// <summary>
    /// Sends "OpenBox" for the box row <paramref name="context"/> (its id is the box id) without a price check of its
    /// own: "Type" = the box id, "Free" and "HotTimePurchase" as the row has them, and "BeginnerQuestID" when the
    /// current beginner quest counts hero boxes and this is one.
    /// </summary>
    [KVCommand]
    public void StoreBuyBoxConfirm(KVEntity context)
    {
        string boxID = context.ID ?? "";
        var request = OpenBoxRequest(context);
        bool free = context["Free"];
        var row = context.Clone();
        KVGameServer.Request(OpenBox, request, reply => OnReceiveOpenBox(boxID, row, free, reply), ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The request of an opening: "Type" = the row's id, its "Free" and "HotTimePurchase", and the current beginner
    /// quest's "BeginnerQuestID" only when that quest counts hero boxes and the data row of the box is one.
    /// </summary>
    public static KVEntity OpenBoxRequest(KVEntity context)
    {
        string boxID = context.ID ?? "";
        var request = KVEntity.Empty;
        request["Type"] = boxID;
        request["Free"] = context["Free"];
        request["HotTimePurchase"] = context["HotTimePurchase"];
        if (KVSystem.GetEntity("BoxStore", boxID)["Type"].ToString() == "HeroBox")
            BeginnerQuestCommands.AddQuestID(request, "HeroBox");
        return request;
    }

    /// <summary>
    /// The server's opening of <paramref name="boxID"/>: the gem spend is booked and the balance taken only when the
    /// reply carries "Gem"; a free opening counts down the account's free-box counter ("CheckFreeBox"), whose third
    /// sends "FreeBox_3" once; the box's free-draw state, the hot-time draws and the beginner quest follow the reply;
    /// the new gem balance is taken, then the draw is granted and its result window armed.
    /// </summary>
    public static void OnReceiveOpenBox(string boxID, KVEntity context, bool free, KVEntity reply)
    {
        bool hasGem = reply["Gem"].IsExist();
        if (hasGem)
            GemCommands.MakeUseGemEvent(boxID, reply);
        // Counted from the reply, so that a failed opening never counts.
        if (free && PZGame.player["CheckFreeBox"])
        {
            PZGame.player["CheckFreeBox"] = PZGame.player["CheckFreeBox"].GetDouble() - 1;
            if (PZGame.player["CheckFreeBox"].GetDouble() <= 0)
            {
                PZAnalytics.SendLog("FreeBox_3", context);
                PZGame.player["CheckFreeBox"] = false;
            }
        }
        var reward = reply["Reward"];
        string? result;
        switch (context["Type"].ToString())
        {
            case "HeroBox":
                result = "HeroGachaResultOn";
                if (reward["Heroes"].Count(h => !h.IsValue) == 1)
                {
                    reward["ShowShortcut"] = true;
                    result = null;
                }
                PZGame.player["HeroesStore"]["Free"][boxID] = reply["FreeContext"];
                PZGame.player["HotTimePurchase"] = reply["HotTimePurchase"];
                StoreManager.UpdateFreeHeroes();
                BeginnerQuestCommands.TakeReply(reply);
                if (reply["AdjustToken"])
                    PZAnalytics.TrackAttribution(reply["AdjustToken"].ToString());
                break;
            case "RuneBox":
                result = "RuneGachaResultOn";
                break;
            default:
                result = "GearGachaResultOn";
                break;
        }
        if (!reward["Type"])
            KVShared.Log.Warn("OpenBox [{0}]: the reply holds no reward", boxID);
        result = ResultCommand(result);
        reward["StoreContext"] = result;
        // The balance is taken before the grant opens the rune reveal, whose repeat offer reads it.
        if (hasGem)
            PZGame.player["Gem"] = reply["Gem"];
        RewardGrantCommands.GetReward(reward, result);
    }

    /// <summary>
    /// The result window of a box kind, or, in a game without that window, the purchase result popup, so that every
    /// opening still ends in a result.
    /// </summary>
    private static string? ResultCommand(string? command) =>
        command is null || KVGame.CommandNames.Contains(command) ? command : "StorePurchaseOn";
}
