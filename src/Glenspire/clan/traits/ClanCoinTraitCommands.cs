using Glenspire.Clan.Buffs;
using Glenspire.Clan.Store;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Clan.Traits;

/// <summary>
/// The clan-coin trait tab of the clan window: the manors ("ClanView"."ClanCoinManors") with their key trait's level
/// and their other traits (locked below the key level their "Unlock" names), the selected trait's detail
/// ("ClanView"."TraitDetail") with its price, cap, requirement and values, the upgrade and the two resets (gems, or one
/// refund token). The server applies every upgrade and reset; the replies' levels and currencies are copied and the
/// trait boosts rebuilt (<see cref="ClanManager.UpdateClanCoinTraitBuff"/>).
/// </summary>
public sealed class ClanCoinTraitCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The token a token reset spends.</summary>
    public const string RefundToken = "ClanCoinTraitRefundToken";

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static ClanCoinTraitCommands Of(GameRuntime runtime) => runtime.State<ClanCoinTraitCommands>();

    private static KVEntity Player => KVGame.session[PZGame.PlayerKey];

    private static KVEntity View => KVGame.session[ClanKeys.View];

    private ClanStoreCommands Store => ClanStoreCommands.Of(_runtime ?? throw new InvalidOperationException("not attached"));

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Opens the trait tab on the first manor: the manors copied afresh, those of an even "Order" marked "BG2".</summary>
    [KVCommand]
    public void Clan_ClanCoinTrait(KVEntity context)
    {
        View["Tabs"] = "ClanCoinTrait";
        View["ClanCoinManors"] = false;
        View["ClanCoinManors"] = KVSystem.GetEntities("ClanCoinManor").Clone();
        foreach (var manor in View["ClanCoinManors"])
        {
            if (!manor.IsValue && manor["Order"].GetInt() % 2 == 0)
                manor["BG2"] = true;
        }
        SelectFirstManor();
        UpdateClanCoinTraitsView();
    }

    /// <summary>Selects the manor's key trait (the first trait of the manor marked "KeyTrait").</summary>
    [KVCommand]
    public void SelectClanCoinManor(KVEntity manor)
    {
        string manorID = manor.ID ?? "";
        string key = KeyTraitOf(manorID);
        Detail(key, manorID, key);
        UpdateClanCoinTraitsView();
    }

    /// <summary>Selects a trait by its id: its manor is the text before the first "_".</summary>
    [KVCommand]
    public void SelectClanCoinTrait(KVEntity trait)
    {
        string id = trait.ID ?? "";
        string manor = ClanManager.ManorOf(id);
        Detail(id, manor, KeyTraitOf(manor));
        UpdateClanCoinTraitsView();
    }

    /// <summary>Sends "UpgradeClanCoinTrait" for the detail's trait; price, cap and requirement are the server's to test.</summary>
    [KVCommand]
    public void RequestUpgradeClanCoinTrait(KVEntity detail)
    {
        var request = KVEntity.Empty;
        request["TraitID"] = detail["TraitID"].Clone();
        request["ManorID"] = detail["ManorID"].Clone();
        KVGameServer.Request("UpgradeClanCoinTrait", request, OnReceiveUpgradeClanCoinTrait, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The gem reset: a price above the player's gems opens the gem-shortage reaction; otherwise the clan buy popup
    /// with the reset item priced at the reset cost.
    /// </summary>
    [KVCommand]
    public void ResetClanCoinTrait(KVEntity context)
    {
        if (View["ClanCoinTraitResetCost"].GetDouble() > Player["Gem"].GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        var item = KVSystem.GetEntity("CustomItems", "ResetClanCoinTrait").Clone();
        item["Price"] = View["ClanCoinTraitResetCost"].Clone();
        item["PriceType"] = "Gem";
        Store.ClanStoreBuyOn("RequestResetClanCoinTrait", "Item", item);
    }

    /// <summary>The token reset: the clan buy popup priced one refund token (whose count the server tests).</summary>
    [KVCommand]
    public void ResetClanCoinTraitByToken(KVEntity context)
    {
        var item = KVSystem.GetEntity("CustomItems", "ResetClanCoinTrait").Clone();
        item["Price"] = 1;
        item["PriceType"] = "Token";
        item["TokenID"] = RefundToken;
        item["PriceIcon"] = KVSystem.GetEntity("Tokens", RefundToken)["Icon"];
        Store.ClanStoreBuyOn("RequestResetClanCoinTraitByToken", "Item", item);
    }

    /// <summary>Sends the gem reset (the popup's confirmation).</summary>
    [KVCommand]
    public void RequestResetClanCoinTrait(KVEntity context) =>
        KVGameServer.Request("ResetClanCoinTrait", KVEntity.Empty, OnReceiveRequestResetClanCoinTrait, ConnectionCommands.OnReceiveError);

    /// <summary>Sends the token reset (the popup's confirmation).</summary>
    [KVCommand]
    public void RequestResetClanCoinTraitByToken(KVEntity context) =>
        KVGameServer.Request("ResetClanCoinTraitByToken", KVEntity.Empty, OnReceiveRequestResetClanCoinTraitByToken, ConnectionCommands.OnReceiveError);

    /// <summary>The upgrade reply: the trait's new level and the clan coins; the boosts and the view follow (the selection stays).</summary>
    public void OnReceiveUpgradeClanCoinTrait(KVEntity reply)
    {
        Player["ClanCoinTraits"][reply["TraitID"].ToString()] = reply["Level"].Clone();
        Player["ClanCoin"] = reply["ClanCoin"].Clone();
        ClanManager.UpdateClanCoinTraitBuff();
        UpdateClanCoinTraitsView();
    }

    /// <summary>The gem reset's reply: the gem spend is booked first; gems, coins and the whole trait block are copied.</summary>
    public void OnReceiveRequestResetClanCoinTrait(KVEntity reply)
    {
        GemCommands.MakeUseGemEvent("ResetClanCoinTrait", reply);
        Player["Gem"] = reply["Gem"].Clone();
        AfterReset(reply);
    }

    /// <summary>The token reset's reply: the token count, coins and the whole trait block are copied.</summary>
    public void OnReceiveRequestResetClanCoinTraitByToken(KVEntity reply)
    {
        Player[RefundToken] = reply[RefundToken].Clone();
        AfterReset(reply);
    }

    /// <summary>
    /// Rebuilds the tab: the reset price; each manor's key-trait level and its other traits with their levels and
    /// locks; the selected trait's level, price, cap, requirement and current and next values.
    /// </summary>
    public void UpdateClanCoinTraitsView()
    {
        View["ClanCoinTraitResetCost"] = ClanUtil.CalcClanCoinTraitResetCost(Player);
        var learned = Player["ClanCoinTraits"];
        foreach (var manor in KVSystem.GetEntities("ClanCoinTrait"))
        {
            if (manor.ID is not { } manorID || manor.IsValue)
                continue;
            double keyLevel = learned[KeyTraitOf(manorID)].GetDouble();
            foreach (var trait in manor)
            {
                if (trait.ID is not { } id || trait.IsValue)
                    continue;
                var copy = trait.Clone();
                copy["Level"] = learned[id].GetDouble();
                if (trait["KeyTrait"])
                {
                    View["ClanCoinManors"][manorID]["Level"] = copy["Level"].Clone();
                    continue;
                }
                if (keyLevel < trait["Unlock"].GetDouble())
                    copy["Lock"] = trait["Unlock"].Clone();
                View["ClanCoinManors"][manorID]["ClanCoinTraits"][id] = copy;
            }
        }
        UpdateDetail(learned);
    }

    private void AfterReset(KVEntity reply)
    {
        Player["ClanCoin"] = reply["ClanCoin"].Clone();
        Player["ClanCoinTraits"] = reply["ClanCoinTraits"].Clone();
        ClanManager.UpdateClanCoinTraitBuff();
        SelectFirstManor();
        UpdateClanCoinTraitsView();
    }

    private static void UpdateDetail(KVEntity learned)
    {
        var detail = View["TraitDetail"];
        if (!detail)
            return;
        detail["Max"] = false;
        detail["RequiredManor"] = false;
        string id = detail["TraitID"].ToString();
        detail["Level"] = learned[id].Clone();
        detail["Cost"] = ClanUtil.CalcClanCoinTraitUpgradeCost(detail);
        if (!detail["Level"])
            detail["Level"] = 0;
        double level = detail["Level"].GetDouble();
        detail["Max"] = level >= detail["MaxLevel"].GetDouble();
        string keyID = detail["KeyTraitID"].ToString();
        var key = ClanManager.TraitRow(keyID);
        if (id != keyID && level >= learned[keyID].GetDouble())
        {
            detail["RequiredManor"]["Name"] = key["Name"];
            detail["RequiredManor"]["Level"] = level + 1;
        }
        var listed = View["ClanCoinManors"][detail["ManorID"].ToString()]["ClanCoinTraits"][id];
        if (listed["Lock"])
        {
            detail["RequiredManor"]["Name"] = key["Name"];
            detail["RequiredManor"]["Level"] = listed["Lock"].Clone();
        }
        var row = ClanManager.TraitRow(id);
        detail["Current"]["Level"] = level;
        detail["Current"]["Desc"] = detail["Desc"];
        detail["Current"]["Value"] = ClanManager.TraitValue(row, level);
        detail["Next"]["Level"] = level + 1;
        detail["Next"]["Desc"] = detail["Desc"];
        detail["Next"]["Value"] = ClanManager.TraitValue(row, level + 1);
        detail["Next"]["Max"] = detail["Max"];
    }

    private static void SelectFirstManor()
    {
        var first = KVSystem.GetEntities("ClanCoinManor").FirstOrDefault(m => !m.IsValue);
        string manor = first?.ID ?? "";
        string key = KeyTraitOf(manor);
        Detail(key, manor, key);
    }

    private static void Detail(string traitID, string manorID, string keyTraitID)
    {
        View["TraitDetail"] = false;
        View["TraitDetail"] = ClanManager.TraitRow(traitID).Clone();
        View["TraitDetail"]["TraitID"] = traitID;
        View["TraitDetail"]["ManorID"] = manorID;
        View["TraitDetail"]["KeyTraitID"] = keyTraitID;
    }

    private static string KeyTraitOf(string manorID) =>
        KVSystem.GetEntity("ClanCoinTrait", manorID).FirstOrDefault(t => !t.IsValue && t["KeyTrait"])?.ID ?? "";
}
