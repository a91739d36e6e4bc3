using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Progression.Exceed;

/// <summary>
/// The exceed traits tab of the hero info window (working on session "HeroInfo", the shown hero's view): levelling a
/// trait with exceed stones, the two-step choice of the traits in the hero's active slots (an empty slot pressed,
/// then a learned trait; session "ExceedTraitActiveSlot" holds the slot meanwhile), and the reset of every trait for
/// gems or one refund token. The server decides and prices every step; the replies go into the hero's record through
/// <see cref="HeroManager"/> and the tab is rebuilt.
/// </summary>
public sealed class ExceedTraitCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The session key of the slot being filled.</summary>
    public const string ExceedTraitActiveSlot = "ExceedTraitActiveSlot";

    /// <summary>The icon of an empty slot.</summary>
    public const string EmptySlotIcon = "Sprites/Game/Common/btn_add";

    /// <summary>The refund token's id, a player key holding the count.</summary>
    public const string RefundToken = "ExceedTraitRefundToken";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static ExceedTraitCommands Of(GameRuntime runtime) => runtime.State<ExceedTraitCommands>();

    private static KVEntity Shown => KVGame.session["HeroInfo"];

    /// <summary>
    /// Rebuilds the tab on the shown hero: the slot selection ends; "ActiveTraits".1 to n (n = the global
    /// "ExceedTraitActiveMax" + the hero's "ExceedSlotBadgeAdd") are the slots, empty or with their trait; each trait
    /// gets the stone price of its next level ("Cost", even at its top level) and "Max"; "ExceedTraitResetCost" is the
    /// gem price of a reset. Nothing without a shown hero.
    /// </summary>
    public static void UpdateExceedTraitsView()
    {
        KVGame.session[ExceedTraitActiveSlot] = false;
        var hero = Shown;
        if (!hero || hero.IsValue)
            return;
        var heroID = hero[UnitKeys.HeroID].ToString();
        hero["ActiveTraits"] = false;
        int slots = KVSystem.GetGV("ExceedTraitActiveMax").GetInt() + hero["ExceedSlotBadgeAdd"].GetInt();
        for (int n = 1; n <= slots; n++)
        {
            var slot = hero["ActiveTraits"][Key(n)];
            slot["Icon"] = EmptySlotIcon;
            slot["Index"] = n;
        }
        foreach (var trait in hero[HeroStatKeys.ExceedTraits])
        {
            if (trait.IsValue)
                continue;
            int level = trait[HeroStatKeys.Level].GetInt();
            trait[HeroStatKeys.Cost] = HeroUtil.GetExceedTraitUpCost(heroID, trait.ID!, level + 1);
            trait["Max"] = level >= trait["MaxLevel"].GetDouble();
            if (!trait["ActiveSlot"])
                continue;
            var slot = hero["ActiveTraits"][trait["ActiveSlot"].ToString()];
            slot["Active"] = true;
            slot["Icon"] = trait["Icon"];
            slot["ExceedTraitID"] = trait.ID!;
        }
        hero["ExceedTraitResetCost"] = HeroUtil.GetExceedTraitResetCost(PZGame.player["Heroes"][heroID], heroID);
    }

    private static string Key(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A trait's level-up button (the trait's view entry): asks the server, which checks and takes the stones.</summary>
    [KVCommand]
    public void HeroExceedTraitUp(KVEntity context)
    {
        if (string.IsNullOrEmpty(context.ID) || !Shown)
            return;
        var request = KVEntity.Empty;
        request["ExceedTraitID"] = context.ID;
        request[UnitKeys.HeroID] = Shown[UnitKeys.HeroID];
        KVGameServer.Request("HeroExceedTraitUp", request, OnReceiveHeroExceedTraitUp, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The server's level-up: the stone balance and the trait's level; a newly learned trait the server put into a
    /// free slot is placed at once, one left out of every slot shows the hint "ExceedTraitActive".
    /// </summary>
    public static void OnReceiveHeroExceedTraitUp(KVEntity reply)
    {
        PZGame.player["ExceedStone"] = reply["ExceedStone"];
        HeroManager.ExceedTraitUp(reply[UnitKeys.HeroID].ToString(), reply["ExceedTraitID"].ToString(), reply[HeroStatKeys.Level].GetInt());
        KVShared.Log.Info("Exceed trait up: {0} {1} level {2}, stones {3}", reply[UnitKeys.HeroID].ToString(),
            reply["ExceedTraitID"].ToString(), reply[HeroStatKeys.Level].GetInt(), reply["ExceedStone"].ToString());
        if (reply[HeroStatKeys.Learned] && reply["ActiveSlot"])
        {
            OnReceiveHeroExceedTraitActive(reply);
            return;
        }
        if (reply[HeroStatKeys.Learned])
            TutorialManager.StartTeaser("ExceedTraitActive");
        UpdateExceedTraitsView();
    }

    /// <summary>
    /// A slot's button (its "ActiveTraits" entry). While a slot is being filled any slot press cancels; an empty slot
    /// starts the filling (marked "Active", its index in <see cref="ExceedTraitActiveSlot"/>); a slot with a trait asks
    /// the server to take it out.
    /// </summary>
    [KVCommand]
    public void HeroExceedTraitActiveSetting(KVEntity context)
    {
        if (!Shown)
            return;
        if (KVGame.session[ExceedTraitActiveSlot])
        {
            UpdateExceedTraitsView();
            return;
        }
        if (!context["Active"])
        {
            Shown["ActiveTraits"][context["Index"].ToString()]["Active"] = true;
            KVGame.session[ExceedTraitActiveSlot] = context["Index"].GetInt();
            return;
        }
        var request = KVEntity.Empty;
        request[UnitKeys.HeroID] = Shown[UnitKeys.HeroID];
        request["ExceedTraitID"] = context["ExceedTraitID"];
        KVGameServer.Request("HeroExceedTraitActive", request, OnReceiveHeroExceedTraitActive, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// A trait pressed while a slot is being filled: a learned trait in no slot and without unmet requirements
    /// ("Lock") goes into that slot at the server. Any other trait leaves the filling open.
    /// </summary>
    [KVCommand]
    public void HeroexceedTraitActive(KVEntity context)
    {
        if (!KVGame.session[ExceedTraitActiveSlot] || !context[HeroStatKeys.Learned] || context["ActiveSlot"] || context["Lock"] || string.IsNullOrEmpty(context.ID))
            return;
        var request = KVEntity.Empty;
        request[UnitKeys.HeroID] = context[UnitKeys.HeroID];
        request["ExceedTraitID"] = context.ID;
        request["SlotID"] = KVGame.session[ExceedTraitActiveSlot];
        request["Active"] = true;
        KVGameServer.Request("HeroExceedTraitActive", request, OnReceiveHeroExceedTraitActive, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The server's slot change: the trait into "ActiveSlot", or out of its slot when the reply has none.</summary>
    public static void OnReceiveHeroExceedTraitActive(KVEntity reply)
    {
        HeroManager.ExceedTraitActive(reply[UnitKeys.HeroID].ToString(), reply["ExceedTraitID"].ToString(), reply["ActiveSlot"]);
        KVShared.Log.Info("Exceed trait slot: {0} {1} in slot {2}", reply[UnitKeys.HeroID].ToString(), reply["ExceedTraitID"].ToString(),
            reply["ActiveSlot"] ? reply["ActiveSlot"].ToString() : "none");
        UpdateExceedTraitsView();
    }

    /// <summary>The reset for gems: too few gems ask for gems; otherwise the buy confirmation of "CustomItems"."ResetExceedTrait" at the reset's price.</summary>
    [KVCommand]
    public void HeroExceedTraitReset(KVEntity context)
    {
        if (!Shown)
            return;
        var cost = Shown["ExceedTraitResetCost"].GetDouble();
        if (cost > PZGame.player["Gem"].GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        var item = KVSystem.GetEntity("CustomItems", "ResetExceedTrait").Clone();
        item["Price"] = cost;
        StoreBuyCommands.StoreBuyOn("HeroExceedTraitResetCommand", "Item", item);
    }

    /// <summary>The reset for one refund token: the same confirmation, priced 1 of <see cref="RefundToken"/>.</summary>
    [KVCommand]
    public void HeroExceedTraitResetByToken(KVEntity context)
    {
        if (!Shown)
            return;
        var item = KVSystem.GetEntity("CustomItems", "ResetExceedTrait").Clone();
        var token = KVSystem.GetEntity("Tokens", RefundToken);
        item["Price"] = 1;
        item["PriceType"] = "Token";
        item["PriceIcon"] = token["Icon"];
        item["TokenName"] = token["Name"];
        item["TokenID"] = RefundToken;
        StoreBuyCommands.StoreBuyOn("HeroExceedTraitResetByTokenCommand", "Item", item);
    }

    /// <summary>The confirmed reset for gems.</summary>
    [KVCommand]
    public void HeroExceedTraitResetCommand(KVEntity context) => RequestReset("HeroExceedTraitReset");

    /// <summary>The confirmed reset for a token.</summary>
    [KVCommand]
    public void HeroExceedTraitResetByTokenCommand(KVEntity context) => RequestReset("HeroExceedTraitResetByToken");

    private static void RequestReset(string api)
    {
        if (!Shown)
            return;
        var request = KVEntity.Empty;
        request[UnitKeys.HeroID] = Shown[UnitKeys.HeroID];
        KVGameServer.Request(api, request, OnReceiveHeroExceedTraitReset, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The server's reset: the gems spent are booked (only when the reply carries "Gem"), then the stone, gem and
    /// token balances it carries replace the player's, every trait of the hero is cleared and the tab rebuilt.
    /// </summary>
    public static void OnReceiveHeroExceedTraitReset(KVEntity reply)
    {
        // A reply without "Gem" (the token reset) spent no gems; booking it would count the whole balance as spent.
        if (reply["Gem"])
            GemCommands.MakeUseGemEvent("ResetExceedTrait", reply);
        PZGame.player["ExceedStone"] = reply["ExceedStone"];
        if (reply["Gem"])
            PZGame.player["Gem"] = reply["Gem"];
        if (reply[RefundToken])
            PZGame.player[RefundToken] = reply[RefundToken];
        HeroManager.ExceedTraitReset(reply[UnitKeys.HeroID].ToString());
        KVShared.Log.Info("Exceed traits reset: {0}, stones {1}", reply[UnitKeys.HeroID].ToString(), reply["ExceedStone"].ToString());
        UpdateExceedTraitsView();
    }
}
