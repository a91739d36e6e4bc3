using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression.Costumes;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Progression.Tokens;

/// <summary>
/// The hero and relic choice windows of choice tokens (sessions "HeroSelect" and "RelicSelect"): the list of what the
/// token can buy, the chosen entry ("CurrentHero", "CurrentRelic") and the purchase, which the server decides. An
/// empty list chooses nothing, and the purchase then sends nothing.
/// </summary>
public sealed class ChoiceTokenCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The session key of the hero choice window.</summary>
    public const string HeroSelect = "HeroSelect";

    /// <summary>The session key of the relic choice window.</summary>
    public const string RelicSelect = "RelicSelect";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static ChoiceTokenCommands Of(GameRuntime runtime) => runtime.State<ChoiceTokenCommands>();

    /// <summary>Opens the hero choice window of a token's inventory entry.</summary>
    [KVCommand]
    public void HeroSelectOn(KVEntity context) => OpenHeroSelect(context);

    /// <summary>
    /// The hero choice window: the token (a copy of its inventory entry), the heroes of the token's kind
    /// (<see cref="HeroUtil.GetHeroSelectHeroes"/>, each completed by <see cref="UpdateHeroSelectHero"/>) and the
    /// first of them chosen.
    /// </summary>
    public static void OpenHeroSelect(KVEntity token)
    {
        var window = KVGame.session[HeroSelect];
        window["On"] = true;
        window["Token"] = KVGame.session["Inventory"]["Tokens"][token["TokenID"].ToString()].Clone();
        window["Heroes"] = HeroUtil.GetHeroSelectHeroes(PZGame.player, token["RewardDetail"].ToString());
        foreach (var entry in window["Heroes"])
        {
            if (!entry.IsValue)
                UpdateHeroSelectHero(entry);
        }
        if (window["Heroes"].FirstOrDefault(e => !e.IsValue) is { } first)
            ChooseHero(first["HeroID"].ToString());
        KVShared.Log.Info("Hero choice opened: {0}, {1} heroes", token["TokenID"].ToString(), window["Heroes"].Count(e => !e.IsValue));
    }

    /// <summary>
    /// One entry of the hero choice list: "Locked" while its "UnlockTime" is ahead; a hired hero shows its promotion,
    /// awakening, worn costume's full icon and the scrolls one token gives ("Scroll"); another its basic full icon.
    /// </summary>
    public static void UpdateHeroSelectHero(KVEntity entry)
    {
        var heroID = entry[UnitKeys.HeroID].ToString();
        entry["Locked"] = entry["UnlockTime"] && entry["UnlockTime"].GetDouble() > KVDateTimeUtil.ToKVDate(KVSystem.Now);
        var record = PZGame.player["Heroes"][heroID];
        if (record[HeroStatKeys.Level].GetDouble() > 0)
        {
            var view = HeroManager.GetHero(heroID);
            entry["Promote"] = record["Promote"];
            entry["PromoteExp"] = record["PromoteExp"];
            entry["Awaken"] = record["Awaken"];
            entry["PromoteMaxExp"] = view["PromoteMaxExp"];
            entry["Promotable"] = view["Promotable"];
            entry["FullIcon"] = CostumeManager.GetPrivateHeroFullIcon(heroID);
            entry["Scroll"] = HeroUtil.GetHeroToScroll(heroID);
        }
        else
            entry["FullIcon"] = KVSystem.GetEntity("Costumes", heroID)["Basic"]["FullIcon"];
    }

    /// <summary>Chooses a hero of the list (the context's "HeroID"); the token shows its buy text and scrolls.</summary>
    [KVCommand]
    public void HeroSelectOnHero(KVEntity context) => ChooseHero(context["HeroID"].ToString());

    private static void ChooseHero(string heroID)
    {
        var window = KVGame.session[HeroSelect];
        if (heroID.Length == 0 || !window["Heroes"][heroID])
            return;
        window["CurrentHero"] = window["Heroes"][heroID].Link() ?? KVEntity.Empty;
        window["Token"]["BuyDesc"] = window["CurrentHero"]["BuyDesc"];
        window["Token"]["Scroll"] = window["CurrentHero"]["Scroll"];
    }

    /// <summary>Buys the chosen hero with one token; the server checks the lock and the count.</summary>
    [KVCommand]
    public void HeroSelectBuyHero(KVEntity context) => BuyHero(KVEntity.Empty);

    /// <summary>Asks the server for the chosen hero, for <paramref name="count"/> tokens when given. Nothing without a chosen hero.</summary>
    public static void BuyHero(KVEntity count)
    {
        var window = KVGame.session[HeroSelect];
        var heroID = window["CurrentHero"]["HeroID"].ToString();
        if (heroID.Length == 0)
            return;
        var request = KVEntity.Empty;
        request["HeroID"] = heroID;
        request["Token"] = window["Token"]["TokenID"];
        if (count)
            request["Value"] = count;
        KVGameServer.Request("HeroesStoreBuyToken", request, OnReceiveSelectBuyHero, OnReceiveErrorSelectBuyHero);
    }

    /// <summary>The server's hero purchase: gems booked, counts replaced, the hero granted and shown, the windows closed.</summary>
    public static void OnReceiveSelectBuyHero(KVEntity reply) => OnReceiveBuy(reply, HeroSelect);

    /// <summary>A failed hero purchase: the window closes and the error goes to the error list.</summary>
    public static void OnReceiveErrorSelectBuyHero(KVEntity error)
    {
        KVGame.session[HeroSelect] = false;
        ConnectionCommands.OnReceiveError(error);
    }

    /// <summary>Closes the hero choice window.</summary>
    [KVCommand]
    public void HeroSelectOff(KVEntity context) => KVGame.session[HeroSelect] = false;

    /// <summary>Opens the relic choice window of a token's inventory entry.</summary>
    [KVCommand]
    public void RelicSelectOn(KVEntity context) => OpenRelicSelect(context);

    /// <summary>The relic choice window: the token, every relic of the data (each completed by <see cref="UpdateRelicSelectRelic"/>) and the first chosen.</summary>
    public static void OpenRelicSelect(KVEntity token)
    {
        var window = KVGame.session[RelicSelect];
        window["On"] = true;
        window["Token"] = KVGame.session["Inventory"]["Tokens"][token["TokenID"].ToString()].Clone();
        window["Relics"] = false;
        foreach (var row in KVSystem.GetEntities("Relics"))
        {
            if (row.IsValue)
                continue;
            window["Relics"][row.ID!] = row.Clone();
            window["Relics"][row.ID!]["RelicID"] = row.ID!;
            UpdateRelicSelectRelic(window["Relics"][row.ID!]);
        }
        if (window["Relics"].FirstOrDefault(e => !e.IsValue) is { } first)
            ChooseRelic(first["RelicID"].ToString());
        KVShared.Log.Info("Relic choice opened: {0}, {1} relics", token["TokenID"].ToString(), window["Relics"].Count(e => !e.IsValue));
    }

    /// <summary>
    /// One entry of the relic choice list: locked "Time" while its hero is not released, "NoHero" while its hero is
    /// not hired; the owned level, experience and the experience of the next level (0, 0 and 1 when not owned); its
    /// stats at its level (at level 1 when not owned, then not "Learned") and its traits, learned from their level.
    /// </summary>
    public static void UpdateRelicSelectRelic(KVEntity entry)
    {
        var heroID = entry["HeroBind"].ToString();
        var unlock = KVSystem.GetEntity("Heroes", heroID)["UnlockTime"];
        if (unlock && unlock.GetDouble() > KVDateTimeUtil.ToKVDate(KVSystem.Now))
        {
            entry["UnlockTime"] = unlock;
            entry["Locked"] = "Time";
        }
        if (!(PZGame.player["Heroes"][heroID][HeroStatKeys.Level].GetDouble() > 0))
            entry["Locked"] = "NoHero";
        var owned = PZGame.player["Relics"][entry["RelicID"].ToString()];
        int level = owned[HeroStatKeys.Level].GetInt();
        if (level != 0)
        {
            entry[HeroStatKeys.Level] = level;
            entry["Exp"] = owned["Exp"];
            entry["MaxExp"] = KVSystem.GetEntity("RelicRequire", level.ToString(System.Globalization.CultureInfo.InvariantCulture))["Require"];
        }
        else
        {
            entry[HeroStatKeys.Level] = 0;
            entry["Exp"] = 0;
            entry["MaxExp"] = 1;
        }
        entry["BuyDesc"] = "STR_SelectRelicBuy";
        foreach (var stat in entry["Stats"])
        {
            if (stat.IsValue)
                continue;
            stat[HeroStatKeys.Level] = level;
            stat[HeroStatKeys.Learned] = level >= 1;
            stat[HeroStatKeys.Value] = HeroUtil.GetRelicStatValue(stat, Math.Max(level, 1));
            SetMainStat(stat);
        }
        foreach (var trait in entry["Traits"])
        {
            if (trait.IsValue)
                continue;
            trait[HeroStatKeys.Learned] = trait["RequireRelicLevel"].GetDouble() <= level;
            trait[HeroStatKeys.Value] = HeroUtil.GetRelicTraitValue(trait);
            SetMainStat(trait);
        }
    }

    private static void SetMainStat(KVEntity entry)
    {
        var mainStat = entry[HeroStatKeys.MainStat].ToString();
        if (mainStat.Length > 0)
            entry[mainStat] = entry[HeroStatKeys.Value];
    }

    /// <summary>Chooses a relic of the list (the context's "RelicID").</summary>
    [KVCommand]
    public void RelicSelectOnRelic(KVEntity context) => ChooseRelic(context["RelicID"].ToString());

    private static void ChooseRelic(string relicID)
    {
        var window = KVGame.session[RelicSelect];
        if (relicID.Length == 0 || !window["Relics"][relicID])
            return;
        window["CurrentRelic"] = window["Relics"][relicID].Link() ?? KVEntity.Empty;
        window["Token"]["BuyDesc"] = window["CurrentRelic"]["BuyDesc"];
        window["Token"]["Scroll"] = window["CurrentRelic"]["Scroll"];
        window["CurrentRelic"]["ItemScrollRefresh"] = true;
    }

    /// <summary>Buys the chosen relic with one token.</summary>
    [KVCommand]
    public void RelicSelectBuyRelic(KVEntity context) => BuyRelic(KVEntity.Empty);

    /// <summary>Asks the server for the chosen relic, for <paramref name="count"/> tokens when given. Nothing without a chosen relic.</summary>
    public static void BuyRelic(KVEntity count)
    {
        var window = KVGame.session[RelicSelect];
        var relicID = window["CurrentRelic"]["RelicID"].ToString();
        if (relicID.Length == 0)
            return;
        var request = KVEntity.Empty;
        request["RelicID"] = relicID;
        request["Token"] = window["Token"]["TokenID"];
        if (count)
            request["Value"] = count;
        KVGameServer.Request("RelicBuyToken", request, OnReceiveSelectBuyRelic, OnReceiveErrorSelectBuyRelic);
    }

    /// <summary>The server's relic purchase, as the hero's.</summary>
    public static void OnReceiveSelectBuyRelic(KVEntity reply) => OnReceiveBuy(reply, RelicSelect);

    /// <summary>A failed relic purchase: the window closes and the error goes to the error list.</summary>
    public static void OnReceiveErrorSelectBuyRelic(KVEntity error)
    {
        KVGame.session[RelicSelect] = false;
        ConnectionCommands.OnReceiveError(error);
    }

    /// <summary>Closes the relic choice window.</summary>
    [KVCommand]
    public void RelicSelectOff(KVEntity context) => KVGame.session[RelicSelect] = false;

    private static void OnReceiveBuy(KVEntity reply, string window)
    {
        if (reply["Gem"])
            GemCommands.MakeUseGemEvent(window, reply);
        if (reply["Gem"])
            PZGame.player["Gem"] = reply["Gem"];
        TokenCommands.OnReceiveTokens(reply["Tokens"]);
        reply["Reward"]["ShowShortcut"] = true;
        KVShared.Log.Info("Choice token bought: {0} {1} ({2})", reply["Reward"]["Type"].ToString(), reply["Reward"]["RewardDetail"].ToString(), reply["Reward"]["Value"].ToString());
        RewardGrantHook.GetReward(reply["Reward"], null);
        KVGame.session[window] = false;
        KVGame.session[TokenCommands.TokenMultiUse] = false;
    }
}
