using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Progression.Awakening;

/// <summary>
/// The exchange of a hero's scrolls ("PromoteExp") for awaken stones of its attack type (session
/// "ScrollToAwakenStone"): the amount moves in steps of 10 between 0 and the scrolls held, the stones it yields are
/// shown, and the server makes the exchange; the window stays open with what was received.
/// </summary>
public sealed class AwakenStoneCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static AwakenStoneCommands Of(GameRuntime runtime) => runtime.State<AwakenStoneCommands>();

    /// <summary>The session key of the exchange window.</summary>
    public const string Exchange = "ScrollToAwakenStone";

    /// <summary>The step of the amount, in scrolls.</summary>
    public const int Step = 10;

    /// <summary>
    /// Opens the window for the context's hero ("HeroID", "BaseATKType"): its icon, the scrolls and stones held, and
    /// an amount of 0 yielding 0 stones.
    /// </summary>
    [KVCommand]
    public void OnScrollToAwakenStone(KVEntity context)
    {
        var heroID = context[UnitKeys.HeroID].ToString();
        var view = AwakenCommands.ViewOf(heroID);
        if (!view)
            return;
        var type = context[HeroStatKeys.BaseATKType].ToString();
        var window = KVEntity.Empty;
        window["On"] = true;
        window["Icon"] = view["Icon"];
        window[UnitKeys.HeroID] = heroID;
        window["Type"] = type;
        window["Scroll"] = view["PromoteExp"];
        window["AwakenStoneType"] = "STR_" + type + "AwakenStone";
        window["CurrentAwakenStone"] = PZGame.player[type + "AwakenStone"];
        window["ScrollCount"] = 0;
        // The stones follow the amount just set, not whatever amount the opening context carried.
        window["AwakenStoneCount"] = HeroUtil.RecalcAwakenStone(heroID, 0);
        KVGame.session[Exchange] = window;
    }

    /// <summary>Closes the window.</summary>
    [KVCommand]
    public void ScrollToAwakenStoneOff(KVEntity context) => KVGame.session[Exchange] = false;

    /// <summary>10 scrolls fewer, never below 0.</summary>
    [KVCommand]
    public void ScrollToAwakenStoneDecrease(KVEntity context)
    {
        if (context["ScrollCount"].GetDouble() <= 0)
            return;
        context["ScrollCount"] = context["ScrollCount"].GetInt() - Step;
        context["AwakenStoneCount"] = HeroUtil.RecalcAwakenStone(context[UnitKeys.HeroID].ToString(), context["ScrollCount"].GetInt());
    }

    /// <summary>10 scrolls more, never above the scrolls the hero holds (reaching them exactly is allowed).</summary>
    [KVCommand]
    public void ScrollToAwakenStoneIncrease(KVEntity context)
    {
        var heroID = context[UnitKeys.HeroID].ToString();
        if (heroID.Length == 0 || context["ScrollCount"].GetDouble() + Step > AwakenCommands.ViewOf(heroID)["PromoteExp"].GetDouble())
            return;
        context["ScrollCount"] = context["ScrollCount"].GetInt() + Step;
        context["AwakenStoneCount"] = HeroUtil.RecalcAwakenStone(heroID, context["ScrollCount"].GetInt());
    }

    /// <summary>The exchange request with the window's amount; the server decides.</summary>
    [KVCommand]
    public void RequestScrollToAwakenStone(KVEntity context)
    {
        if (!context[UnitKeys.HeroID])
            return;
        var request = KVEntity.Empty;
        request[UnitKeys.HeroID] = context[UnitKeys.HeroID];
        request["ScrollCount"] = context["ScrollCount"].GetInt();
        KVGameServer.Request("ScrollToAwakenStone", request, OnReceiveScrollToAwakenStone, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The server's exchange: the stones, the hero's scrolls (its view rebuilt), the received stones shown, the tab refreshed.</summary>
    public void OnReceiveScrollToAwakenStone(KVEntity reply)
    {
        AwakenCommands.CopyWallet(reply);
        var heroID = reply[UnitKeys.HeroID].ToString();
        PZGame.player["Heroes"][heroID]["PromoteExp"] = reply["PromoteExp"];
        HeroManager.UpdateMyHeroEntity(HeroManager.GetHero(heroID));
        var type = reply["Type"].ToString();
        var stone = KVGame.session[Exchange]["Rewards"]["AwakenStone"];
        stone["Icon"] = KVSystem.GetEntity("UnitBinds", "Coin_" + type + "AwakenStone")["FullIcon"];
        stone["Value"] = reply["AwakenStone"];
        stone["Name"] = "STR_" + type + "AwakenStone";
        AwakenCommands.RefreshSlots();
        KVShared.Log.Info("Scrolls exchanged: {0} gave scrolls for {1} {2} awaken stones", heroID, reply["AwakenStone"].GetInt(), type);
    }
}
