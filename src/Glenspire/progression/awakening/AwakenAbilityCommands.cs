using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Progression.Awakening;

/// <summary>
/// The window of one owned awaken ability of the shown hero (session "AwakenAbility", a live alias of its entry in
/// "HeroInfo"."AwakenAbilities"): its next level, its level-up for stones, its refund for gems or a refund token (the
/// hero's own token wins over the one of every hero), and its refund lock, which reaches the server with the next
/// progress report. A locked ability is never sent for a refund.
/// </summary>
public sealed class AwakenAbilityCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static AwakenAbilityCommands Of(GameRuntime runtime) => runtime.State<AwakenAbilityCommands>();

    /// <summary>The session key of the ability window.</summary>
    public const string AwakenAbility = "AwakenAbility";

    private const string AllToken = "AllAwakenAbilsRefundToken", HeroToken = "AwakenAbilsRefundToken";

    private static string ShownHero => AwakenCommands.HeroInfo[UnitKeys.HeroID].ToString();

    /// <summary>The page key of the shown hero's page in use ("AwakenAbils", "AwakenAbils2", ...).</summary>
    private static string PageKey(string heroID) => "AwakenAbils" + HeroUtil.GetAwakenAbilPresetIndex(PZGame.player["Heroes"][heroID]);

    /// <summary>The ability id a window or entry stands for: its "AbilityID", else its own key.</summary>
    private static string AbilityOf(KVEntity context)
    {
        var id = context["AbilityID"].ToString();
        return id.Length > 0 ? id : context.ID ?? "";
    }

    /// <summary>
    /// Opens the window on an entry of "HeroInfo"."AwakenAbilities": "Next" (one level up) with its "Max", the refund
    /// tokens held ("TokenID", the token copies, "SelectedRefundTokenIcon"), the refund's gems and stones, the ids, and
    /// "RefundLocked". Nothing for an entry the shown hero does not own.
    /// </summary>
    [KVCommand]
    public void OnAwakenAbility(KVEntity entry)
    {
        var heroID = ShownHero;
        var id = AbilityOf(entry);
        var owned = AwakenCommands.HeroInfo[HeroStatKeys.AwakenAbilities];
        if (heroID.Length == 0 || id.Length == 0 || !owned.IsExistChild(id))
            return;
        KVGame.session[AwakenAbility] = owned[id].Link() ?? KVEntity.Empty;
        var window = KVGame.session[AwakenAbility];
        window["Next"] = HeroManager.ApplyAwakenAbilityNextLevel(window);
        window["Next"]["Max"] = window[HeroStatKeys.Level].GetDouble() >= window["MaxLevel"].GetDouble();
        if (PZGame.player[AllToken].GetDouble() > 0)
        {
            window["TokenID"] = AllToken;
            window[AllToken] = TokenCopy(AllToken);
        }
        if (PZGame.player[heroID + HeroToken].GetDouble() > 0)
        {
            window["TokenID"] = heroID + HeroToken;
            window[HeroToken] = TokenCopy(heroID + HeroToken);
        }
        if (window["TokenID"])
            window["SelectedRefundTokenIcon"] = KVSystem.GetEntity("Tokens", window["TokenID"].ToString())["Icon"];
        window["RefundCost"] = HeroUtil.GetAwakenAbilRefundCost(PZGame.player, heroID, id);
        window["RefundStone"] = HeroUtil.GetAwakenAbilRefundStone(PZGame.player, heroID, id);
        window["AbilityID"] = id;
        window[HeroStatKeys.BaseATKType] = AwakenCommands.HeroInfo[HeroStatKeys.BaseATKType];
        window["RefundLocked"] = PZGame.player["AwakenAbilLocks"][heroID][PageKey(heroID)][id];
    }

    private static KVEntity TokenCopy(string tokenID)
    {
        var copy = KVSystem.GetEntity("Tokens", tokenID).Clone();
        copy["Value"] = PZGame.player[tokenID];
        return copy;
    }

    /// <summary>Closes the window; its "Buyed", "TokenID" and token copies go (the rest stays in the hero's entry).</summary>
    [KVCommand]
    public void AwakenAbilityOff(KVEntity context)
    {
        foreach (var key in new[] { "Buyed", "TokenID", HeroToken, AllToken })
        {
            if (context.IsExistChild(key))
                context[key] = false;
        }
        KVGame.session[AwakenAbility] = false;
    }

    /// <summary>The level-up request; the server tests the stones and the top level.</summary>
    [KVCommand]
    public void AwakenAbilityUp(KVEntity ability)
    {
        var id = AbilityOf(ability);
        if (ShownHero.Length == 0 || id.Length == 0)
            return;
        var request = KVEntity.Empty;
        request[UnitKeys.HeroID] = ShownHero;
        request["AbilityID"] = id;
        request["Modes"] = PZGame.player["Modes"];
        KVGameServer.Request("HeroAwakenAbilityUp", request, OnReceiveHeroAwakenAbilityUp, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The server's level-up: the ability's level on the page in use, the stones, the tab.</summary>
    public void OnReceiveHeroAwakenAbilityUp(KVEntity reply)
    {
        HeroManager.AwakenAbilityUp(reply[UnitKeys.HeroID].ToString(), reply["AbilityID"].ToString(), reply["AbilityLevel"].GetInt());
        AwakenCommands.CopyWallet(reply);
        AwakenCommands.RefreshSlots();
    }

    /// <summary>The gem refund: the request, unless the ability is locked or the gems fall short of "RefundCost" (then the gem popup).</summary>
    [KVCommand]
    public void AwakenAbilityRefund(KVEntity context)
    {
        if (!CanRefund(context))
            return;
        if (PZGame.player["Gem"].GetDouble() < context["RefundCost"].GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        SendRefund("HeroAwakenAbilityRefund", context, withToken: false);
    }

    /// <summary>The token refund with the window's "TokenID"; nothing while the ability is locked.</summary>
    [KVCommand]
    public void AwakenAbilityRefundToken(KVEntity context)
    {
        if (!CanRefund(context) || !context["TokenID"])
            return;
        SendRefund("HeroAwakenAbilityRefundToken", context, withToken: true);
    }

    // A locked ability is kept from both refunds here too (the server refuses it as well): the lock exists to keep the
    // player from giving back an ability by a stray press.
    private static bool CanRefund(KVEntity context) =>
        ShownHero.Length > 0 && AbilityOf(context).Length > 0 && !context["RefundLocked"]
        && !PZGame.player["AwakenAbilLocks"][ShownHero][PageKey(ShownHero)][AbilityOf(context)];

    private void SendRefund(string api, KVEntity context, bool withToken)
    {
        var request = KVEntity.Empty;
        if (withToken)
            request["TokenID"] = context["TokenID"];
        request[UnitKeys.HeroID] = ShownHero;
        request["AbilityID"] = AbilityOf(context);
        request["Modes"] = PZGame.player["Modes"];
        KVGameServer.Request(api, request, OnReceiveHeroAwakenAbilityRefund, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The server's refund: the token count (token refunds) or the gem spend (gem refunds, before "Gem" changes), the
    /// stones, mileage and gems, the hero's "LastRefundedAwakenAbil", the ability taken off the page, the exceed traits
    /// checked, the view rebuilt and the tab refreshed.
    /// </summary>
    public void OnReceiveHeroAwakenAbilityRefund(KVEntity reply)
    {
        var tokenID = reply["TokenID"].ToString();
        if (reply["TokenID"])
            PZGame.player[tokenID] = reply[tokenID];
        else
            GemCommands.MakeUseGemEvent("AwakenAbilityRefund", reply);
        AwakenCommands.CopyWallet(reply, "Mileage", "Gem");
        var heroID = reply[UnitKeys.HeroID].ToString();
        var abilityID = reply["AbilityID"].ToString();
        PZGame.player["Heroes"][heroID]["LastRefundedAwakenAbil"] = abilityID;
        HeroManager.AwakenAbilityRefund(heroID, abilityID);
        HeroUtil.ExceedTraitActiveCheck(PZGame.player["Heroes"][heroID], heroID);
        HeroManager.UpdateMyHeroEntity(HeroManager.GetHero(heroID));
        if (KVGame.session[AwakenAbility]["AbilityID"].ToString() == abilityID)
            KVGame.session[AwakenAbility] = false;
        AwakenCommands.RefreshSlots();
        KVShared.Log.Info("Awaken ability refunded: {0} {1}, gems {2}", heroID, abilityID, PZGame.player["Gem"].GetDouble());
    }

    /// <summary>Flips the ability's refund lock on the page in use, the window's "RefundLocked" and the lock's change mark.</summary>
    [KVCommand]
    public void ToggleAwakenAbilLock(KVEntity context)
    {
        var heroID = ShownHero;
        var id = AbilityOf(context);
        if (heroID.Length == 0 || id.Length == 0)
            return;
        var page = PageKey(heroID);
        var locks = PZGame.player["AwakenAbilLocks"][heroID][page];
        bool locked = !locks[id];
        locks[id] = locked;
        KVGame.session[AwakenAbility]["RefundLocked"] = locked;
        var changes = KVGame.session["AwakenAbilLockChange"][heroID][page];
        changes[id] = !changes[id];
    }
}
