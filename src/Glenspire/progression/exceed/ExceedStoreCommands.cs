using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Progression.Exceed;

/// <summary>
/// The exceed store, the store tab of the exceed dungeon window: account-wide upgrades bought level by level with
/// exceed stones. The entries (session "ExceedStoresView"."StoreItems") are copies of the "ExceedStore" rows completed
/// from the player's levels by the store's view rebuild (<see cref="StoreManager.UpdateStores"/>, which also applies their boosts); a purchase opens the confirmation
/// ("ExceedStoresView"."StoreBuy") and then asks the server, which prices the level from its own data.
/// </summary>
public sealed class ExceedStoreCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The session key of the store's view.</summary>
    public const string ExceedStoresView = "ExceedStoresView";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static ExceedStoreCommands Of(GameRuntime runtime) => runtime.State<ExceedStoreCommands>();

    private static KVEntity View => KVGame.session[ExceedStoresView];

    /// <summary>Opens the store tab of the exceed dungeon window, its entries rebuilt from the data and the player's levels.</summary>
    [KVCommand]
    public void ToExceedDungeonStore(KVEntity context)
    {
        KVGame.session["ExceedDungeon"]["Tabs"] = "ExceedStore";
        RebuildEntries();
        KVShared.Log.Info("Exceed store opened: {0} upgrades, {1} exceed stones", View["StoreItems"].Count(e => !e.IsValue), PZGame.player["ExceedStone"].GetDouble());
    }

    private static void RebuildEntries()
    {
        View["StoreItems"] = false;
        View["StoreItems"] = KVSystem.GetEntities("ExceedStore").Clone();
        StoreManager.UpdateStores();
    }

    /// <summary>Closes the store tab (session "ExceedDungeon"."Tabs" cleared).</summary>
    [KVCommand]
    public void ExceedStoreOff(KVEntity context) => KVGame.session["ExceedDungeon"]["Tabs"] = false;

    /// <summary>An entry's buy button: the confirmation opens, whatever the entry's level.</summary>
    [KVCommand]
    public void ExceedStoreBuyUpgrade(KVEntity context) => ExceedStoreStoreBuyOn("ExceedStoreBuyUpgradeCommand", "Upgrade", context);

    /// <summary>
    /// Opens the confirmation: the entry becomes the pending buy context; the popup takes the command, the type, the
    /// price type (gems when the entry names none), the entry's "Price" as "Cost" and its display keys.
    /// </summary>
    public static void ExceedStoreStoreBuyOn(string command, string type, KVEntity context)
    {
        if (KVGame.instance is PZGame game)
            game.buyContext = context;
        var buy = KVEntity.Empty;
        buy["On"] = type;
        buy["Command"] = command;
        buy["PriceType"] = context["PriceType"] ? context["PriceType"] : "Gem";
        buy["Cost"] = context["Price"];
        foreach (var key in new[] { "Name", "Icon", "Count", "Detail1", "Detail2", "Detail3", "Current", "Next", "Description", "UnitBind" })
            buy[key] = context[key];
        View["StoreBuy"] = buy;
    }

    /// <summary>The confirmation's OK: its command runs with the pending buy context, then the popup closes. The server checks the balance.</summary>
    [KVCommand]
    public void ExceedStoreStoreBuyOK(KVEntity context)
    {
        var command = context["Command"].ToString();
        var bought = KVGame.instance is PZGame game ? game.buyContext : KVEntity.Empty;
        if (command.Length > 0)
            KVGame.Command(command, bought);
        ExceedStoreStoreBuyOff(KVEntity.Empty);
    }

    /// <summary>Closes the confirmation.</summary>
    [KVCommand]
    public void ExceedStoreStoreBuyOff(KVEntity context) => View["StoreBuy"] = false;

    /// <summary>
    /// Asks the server for the entry's next level, unless it is at its "MaxLevel". The request names the upgrade and
    /// the row's own "Cost"; the server prices the level itself.
    /// </summary>
    [KVCommand]
    public void ExceedStoreBuyUpgradeCommand(KVEntity context)
    {
        if (string.IsNullOrEmpty(context.ID) || (context["MaxLevel"] && context["Level"].GetDouble() >= context["MaxLevel"].GetDouble()))
            return;
        var request = KVEntity.Empty;
        request["UpgradeID"] = context.ID;
        request["Cost"] = context["Cost"];
        KVGameServer.Request("ExceedStoreUpgrade", request, OnReceiveExceedStoreUpgrade, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The server's upgrade: the stone balance and the level, then every entry and its boost rebuilt.</summary>
    public static void OnReceiveExceedStoreUpgrade(KVEntity reply)
    {
        PZGame.player["ExceedStone"] = reply["ExceedStone"];
        PZGame.player["ExceedStore"][reply["UpgradeID"].ToString()]["Level"] = reply["Level"];
        RebuildEntries();
        KVShared.Log.Info("Exceed store upgrade: {0} level {1}, stones {2}", reply["UpgradeID"].ToString(), reply["Level"].ToString(), reply["ExceedStone"].ToString());
    }
}
