using Glenspire.Controls;
using Glenspire.Dungeons.Rules;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Dungeons.Awaken;

/// <summary>
/// The awaken dungeon's tickets and popups: the ticket-shortage popup, buying one ticket for gems (the server decides
/// and prices it; its reply replaces gems, tickets and the day's purchase count), the awaken-stone box of a stage, the
/// dungeon's rules popup and the result's detail view.
/// </summary>
public sealed class AwakenTicketCommands : IKVCommandHandlers<PZGame>
{
    private const string Key = AwakenDungeonCommands.Key;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static AwakenTicketCommands Of(GameRuntime runtime) => runtime.State<AwakenTicketCommands>();

    /// <summary>Opens the ticket-shortage popup with the price of the next ticket.</summary>
    [KVCommand]
    public void RequireAwakenTicket(KVEntity context)
    {
        KVGame.session[Key]["RequireAwakenTicket"]["On"] = true;
        KVGame.session[Key]["RequireAwakenTicket"]["Price"] = AwakenDungeonUtil.AwakenTicketBuyCost(PZGame.player);
        KVShared.Log.Info("Awaken tickets: none left, one costs {0} gems", KVGame.session[Key]["RequireAwakenTicket"]["Price"].ToString());
    }

    /// <summary>Closes the ticket-shortage popup.</summary>
    [KVCommand]
    public void RequireAwakenTicketCancel(KVEntity context) => KVGame.session[Key]["RequireAwakenTicket"]["On"] = false;

    /// <summary>
    /// Opens the buy-confirm popup of one ticket (closing the shortage popup): its name, icon, the day's purchases, the
    /// next midnight (when they restart), the day's limit and the price.
    /// </summary>
    [KVCommand]
    public void BuyAwakenTicketOn(KVEntity context)
    {
        RequireAwakenTicketCancel(KVEntity.Empty);
        var buy = KVEntity.Empty;
        buy["Name"] = "STR_AwakenTicket";
        buy["Icon"] = KVSystem.GetEntity("UnitBinds", "Coin_AwakenTicket")["FullIcon"];
        buy["Detail1"] = PZGame.player[Key]["BuyTicketCount"].GetDouble();
        buy["Detail2"] = KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToNextDayStart(KVSystem.Now));
        buy["Detail3"] = KVSystem.GetGV("AwakenTicketChargeLimit");
        buy["Price"] = AwakenDungeonUtil.AwakenTicketBuyCost(PZGame.player);
        StoreBuyCommands.StoreBuyOn("BuyAwakenTicketCommand", "AwakenTicket", buy);
        foreach (var detail in new[] { "Detail1", "Detail2", "Detail3" })
            KVGame.session["StoreBuy"][detail] = buy[detail];
    }

    /// <summary>The confirmed purchase: asked of the server unless the player's gems fall short of the price.</summary>
    [KVCommand]
    public void BuyAwakenTicketCommand(KVEntity context)
    {
        if (PZGame.player["Gem"].GetDouble() < AwakenDungeonUtil.AwakenTicketBuyCost(PZGame.player))
        {
            KVShared.Log.Info("Awaken ticket: {0} gems do not cover {1}", PZGame.player["Gem"].ToString(), AwakenDungeonUtil.AwakenTicketBuyCost(PZGame.player));
            return;
        }
        KVGameServer.Request("AwakenDungeonCharge", KVEntity.Empty, OnSuccessChargeAwakenDungeon, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The purchase reply: the gem spend is booked, then gems, tickets, the charge time and the day's purchase count are the server's, and the popup closes.</summary>
    public void OnSuccessChargeAwakenDungeon(KVEntity reply)
    {
        GemCommands.MakeUseGemEvent("AwakenDungeonCharge", reply);
        PZGame.player["Gem"] = reply["Gem"];
        PZGame.player["AwakenTicket"] = reply["AwakenTicket"];
        foreach (var key in new[] { "LastChargeTime", "LastBuyTicketDate", "BuyTicketCount" })
            PZGame.player[Key][key] = reply[Key][key];
        KVGame.session["StoreBuy"] = false;
        KVShared.Log.Info("Awaken ticket bought: tickets {0}, gems {1}", PZGame.player["AwakenTicket"].ToString(), PZGame.player["Gem"].ToString());
    }

    /// <summary>The awaken-stone box popup of a stage (its information): the box of the stage's tier, "AwakenDungeonNormal" for every type.</summary>
    [KVCommand]
    public void AwakenStoneDetailOn(KVEntity info)
    {
        var view = AwakenDungeonUtil.MakeAwakenStoneInfo(AwakenDungeonUtil.NormalBox, AwakenDungeonUtil.GetDungeonTier(info["Stage"].GetInt() - 1));
        var detail = KVEntity.Empty;
        detail["Count"] = view["Count"];
        detail["Detail1"] = "STR_AwakenBoxCount";
        detail["Detail2"] = view["Desc1"];
        detail["Detail3"] = view["Desc2"];
        KVGame.session["AwakenStoneDetail"] = detail;
    }

    /// <summary>Closes the stone box popup.</summary>
    [KVCommand]
    public void AwakenStoneDetailOff(KVEntity context) => KVGame.session["AwakenStoneDetail"] = false;

    /// <summary>The rules popup: "O" or "X" for each effect the "PlayMode" row "AwakenDungeon" lets apply ("SpecialGear" always "O").</summary>
    [KVCommand]
    public void AwakenDungeonInfoOn(KVEntity context) => KVGame.session[Key]["Info"] = DungeonRewards.RulesMarks(AwakenDungeonCommands.Key);

    /// <summary>Closes the rules popup.</summary>
    [KVCommand]
    public void AwakenDungeonInfoOff(KVEntity context) => KVGame.session[Key]["Info"] = false;

    /// <summary>The result's detail view: session "Result"."AwakenDetail" links the given entity.</summary>
    [KVCommand]
    public void AwakenDungeonResultAwakenOn(KVEntity context) => KVGame.session["Result"]["AwakenDetail"] = context.Link() ?? context;

    /// <summary>Closes the result's detail view.</summary>
    [KVCommand]
    public void AwakenDungeonResultAwakenOff(KVEntity context) => KVGame.session["Result"]["AwakenDetail"] = false;

}
