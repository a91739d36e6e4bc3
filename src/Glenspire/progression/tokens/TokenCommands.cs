using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Progression.Tokens;

/// <summary>
/// The token inventory (session "Inventory": the held tokens under "Tokens" with the selected one as
/// "CurrentToken") and the use-several popup (session "TokenMultiUse"). A coin or upgrade token is used at the server
/// ("TokenReward"); a choice token opens its choice window (<see cref="ChoiceTokenCommands"/>); a plain "Token" does
/// nothing. Counts and upgrade levels come only from the server's replies.
/// </summary>
public sealed class TokenCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The session key of the use-several popup.</summary>
    public const string TokenMultiUse = "TokenMultiUse";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static TokenCommands Of(GameRuntime runtime) => runtime.State<TokenCommands>();

    private static KVEntity Inventory => KVGame.session["Inventory"];

    /// <summary>
    /// Opens the inventory: one entry per "Tokens" row the player holds some of, in data order (a copy of the row with
    /// "TokenID" and "RemainToken"); a row without "Usable" is marked "NotUsableInventory"; an upgrade at its
    /// "MaxValue" or a token above the best stage's "StageLimit" loses "Usable". The first entry is selected.
    /// </summary>
    [KVCommand]
    public void InventoryOn(KVEntity context)
    {
        Inventory["On"] = true;
        var list = KVEntity.Empty;
        foreach (var row in KVSystem.GetEntities("Tokens"))
        {
            if (row.IsValue || PZGame.player[row.ID!].GetDouble() <= 0)
                continue;
            var entry = row.Clone();
            entry["TokenID"] = row.ID!;
            entry["RemainToken"] = PZGame.player[row.ID!];
            if (!row["Usable"])
                entry["NotUsableInventory"] = true;
            else
            {
                if (row["Type"].ToString() == "Upgrade" && row["MaxValue"].GetDouble() == PZGame.player["UpgradeToken"][row["RewardDetail"].ToString()]["Level"].GetDouble())
                    entry["Usable"] = false;
                if (row["StageLimit"].GetDouble() > PZGame.player["MaxClearStage"].GetDouble())
                    entry["Usable"] = false;
            }
            list[row.ID!] = entry;
        }
        Inventory["Tokens"] = false;
        Inventory["Tokens"] = list;
        UpgradeTokenManager.UpdateUpgradeTokens();
        if (Inventory["Tokens"].FirstOrDefault(t => !t.IsValue) is { } first)
            SelectToken(first);
        KVShared.Log.Info("Token inventory opened: {0} tokens", Inventory["Tokens"].Count(t => !t.IsValue));
    }

    /// <summary>Closes the inventory; its list and selection stay.</summary>
    [KVCommand]
    public void InventoryOff(KVEntity context) => Inventory["On"] = false;

    /// <summary>Selects an inventory entry (a live alias under "CurrentToken"); the selected one again changes nothing.</summary>
    [KVCommand]
    public void SelectToken(KVEntity context)
    {
        if (Inventory["CurrentToken"]["TokenID"].ToString() == context["TokenID"].ToString())
            return;
        Inventory["CurrentToken"] = context.Link() ?? KVEntity.Empty;
    }

    /// <summary>Uses one token of an entry: a hero or relic choice opens its window, a plain token does nothing, any other asks the server.</summary>
    [KVCommand]
    public void RequestTokenReward(KVEntity context)
    {
        switch (context["Type"].ToString())
        {
            case "Token":
                return;
            case "HeroSelect":
                KVGame.Command("HeroSelectOn", context);
                return;
            case "RelicSelect":
                KVGame.Command("RelicSelectOn", context);
                return;
        }
        if (context["TokenID"].ToString().Length == 0)
            return;
        var request = KVEntity.Empty;
        request["TokenID"] = context["TokenID"];
        KVGameServer.Request("TokenReward", request, OnReceiveTokenReward, OnReceiveErrorTokenReward);
    }

    /// <summary>
    /// The server's token use: the reward is granted and shown (then the result popup, "TokenItemOn"), the counts
    /// replaced, the upgrade it names refreshed, an upgrade now at its "MaxValue" no longer usable, and the
    /// use-several popup closed.
    /// </summary>
    public static void OnReceiveTokenReward(KVEntity reply)
    {
        RewardGrantHook.GetReward(reply["Reward"], "TokenItemOn");
        OnReceiveTokens(reply["Tokens"]);
        UpgradeTokenManager.UpdateUpgradeToken(reply["Reward"]["RewardDetail"].ToString(), reply["Reward"]["Level"].GetInt());
        var row = KVSystem.GetEntity("Tokens", reply["TokenID"].ToString());
        if (row["Type"].ToString() == "Upgrade" && row["MaxValue"].GetDouble() == PZGame.player["UpgradeToken"][row["RewardDetail"].ToString()]["Level"].GetDouble())
            Inventory["Tokens"][reply["TokenID"].ToString()]["Usable"] = false;
        KVShared.Log.Info("Token used: {0}, reward {1} {2} {3}", reply["TokenID"].ToString(), reply["Reward"]["Type"].ToString(),
            reply["Reward"]["RewardDetail"].ToString(), reply["Reward"]["Level"] ? "level " + reply["Reward"]["Level"] : reply["Reward"]["Value"].ToString());
        KVGame.session[TokenMultiUse] = false;
    }

    /// <summary>The new token counts, by id, into the player; the inventory's entries take them as "RemainToken".</summary>
    public static void OnReceiveTokens(KVEntity tokens)
    {
        foreach (var count in tokens)
        {
            if (!string.IsNullOrEmpty(count.ID))
                PZGame.player[count.ID] = count;
        }
        if (!KVGame.session["Inventory"])
            return;
        foreach (var entry in Inventory["Tokens"])
        {
            if (!entry.IsValue)
                entry["RemainToken"] = PZGame.player[entry.ID!];
        }
    }

    /// <summary>The result popup of a token use (session "Purchase"), then every hero view refreshed.</summary>
    [KVCommand]
    public void TokenItemOn(KVEntity context)
    {
        var popup = KVGame.session["Purchase"];
        popup["Title"] = "STR_TokenSuccess";
        popup["Msg"] = "STR_TokenSuccess_Desc";
        popup["Rewards"] = false;
        popup["Rewards"]["1"] = context["Reward"];
        popup["RewardCount"] = 1;
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
        HeroManager.UpdateHeroes(true);
    }

    /// <summary>A failed token use: the mail box closes and the error goes to the error list.</summary>
    public static void OnReceiveErrorTokenReward(KVEntity error)
    {
        if (KVGame.CommandNames.Contains("MailBoxOff"))
            KVGame.Command("MailBoxOff", KVEntity.Empty);
        ConnectionCommands.OnReceiveError(error);
    }

    /// <summary>Opens the use-several popup on the selected token, using 1 of them.</summary>
    [KVCommand]
    public void TokenMultiUseOn(KVEntity context)
    {
        var popup = KVGame.session[TokenMultiUse];
        popup["Type"] = context["Type"];
        popup["CurrentToken"] = Inventory["CurrentToken"].Link() ?? KVEntity.Empty;
        popup["UseCount"] = 1;
        popup["RemainCount"] = popup["CurrentToken"]["RemainToken"].GetInt() - 1;
        if (popup["Type"].ToString() == "HeroSelect")
            popup["Value"] = KVGame.session["HeroSelect"]["Token"]["Scroll"];
    }

    /// <summary>Closes the use-several popup.</summary>
    [KVCommand]
    public void TokenMultiUseOff(KVEntity context) => KVGame.session[TokenMultiUse] = false;

    /// <summary>One more token to use, while some are left.</summary>
    [KVCommand]
    public void TokenMultiUseIncrease(KVEntity context)
    {
        var popup = KVGame.session[TokenMultiUse];
        if (popup["RemainCount"].GetInt() <= 0)
            return;
        popup["UseCount"] = popup["UseCount"].GetInt() + 1;
        popup["RemainCount"] = popup["RemainCount"].GetInt() - 1;
        UpdateMultiUseValue(popup);
    }

    /// <summary>One token fewer, down to 1.</summary>
    [KVCommand]
    public void TokenMultiUseDecrease(KVEntity context)
    {
        var popup = KVGame.session[TokenMultiUse];
        if (popup["UseCount"].GetInt() <= 1)
            return;
        popup["UseCount"] = popup["UseCount"].GetInt() - 1;
        popup["RemainCount"] = popup["RemainCount"].GetInt() + 1;
        UpdateMultiUseValue(popup);
    }

    private static void UpdateMultiUseValue(KVEntity popup)
    {
        if (popup["Type"].ToString() == "HeroSelect")
            popup["Value"] = KVGame.session["HeroSelect"]["Token"]["Scroll"].GetDouble() * popup["UseCount"].GetInt();
    }

    /// <summary>
    /// The use-several popup's OK (its context the popup): coins at the server's "TokenReward" with "Value"; a hero or
    /// relic choice buys its chosen entry that many times. A choice window without a chosen entry sends nothing.
    /// </summary>
    [KVCommand]
    public void RequestTokenMultiUseReward(KVEntity context)
    {
        var request = KVEntity.Empty;
        switch (context["Type"].ToString())
        {
            case "Coin":
                request["TokenID"] = context["CurrentToken"]["TokenID"];
                request["Value"] = context["UseCount"];
                KVGameServer.Request("TokenReward", request, OnReceiveTokenReward, OnReceiveErrorTokenReward);
                break;
            case "HeroSelect":
                ChoiceTokenCommands.BuyHero(context["UseCount"]);
                break;
            case "RelicSelect":
                ChoiceTokenCommands.BuyRelic(context["UseCount"]);
                break;
        }
    }
}
