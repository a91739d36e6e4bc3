using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store.Rewards;

namespace Glenspire.Store.Upgrade;

/// <summary>
/// The upgrade store (session "StoresView"."UpgradeStore"): permanent account upgrades bought a level at a time with
/// gems through the buy popup, and the tutorial's one free upgrade. The request names only the upgrade; the server
/// prices the level itself and answers the new level and gem balance.
/// </summary>
public sealed class UpgradeStoreCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The request of an upgrade purchase.</summary>
    public const string StoreUpgrade = "StoreUpgrade";

    /// <summary>The upgrade the tutorial gives once for free.</summary>
    public const string TutorialUpgrade = "MonsterLevelReduceBonus";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static UpgradeStoreCommands Of(GameRuntime runtime) => runtime.State<UpgradeStoreCommands>();

    private static KVEntity View => KVGame.session["StoresView"]["UpgradeStore"];

    /// <summary>The store's Upgrade tab: every upgrade of the data at the player's level ("Tabs" = "Upgrade").</summary>
    [KVCommand]
    public void StoreTabUpgrade(KVEntity context)
    {
        KVGame.session["Store"]["Tabs"] = "Upgrade";
        foreach (var row in KVSystem.GetEntities("UpgradeStore"))
        {
            if (!row.IsValue && row.ID is { Length: > 0 } id)
                StoreManager.UpdateUpgrade(id, PZGame.player["UpgradeStore"][id]["Level"].GetInt());
        }
        MarkTutorialFree();
    }

    /// <summary>
    /// The tutorial's upgrade row offers its free first level ("TutorialFree") while the player holds none of it: the
    /// free level is the first one, so a level above 0 means it was taken or bought.
    /// </summary>
    private static void MarkTutorialFree()
    {
        var row = View[TutorialUpgrade];
        if (row)
            row["TutorialFree"] = row["Level"].GetInt() == 0 && !row["MaxUpgrade"];
    }

    /// <summary>An upgrade row's buy button: the buy popup of kind "Upgrade", unless the row is at its last level.</summary>
    [KVCommand]
    public void StoreBuyUpgrade(KVEntity context)
    {
        if (context["MaxUpgrade"])
            return;
        StoreBuyCommands.StoreBuyOn(nameof(StoreBuyUpgradeCommand), "Upgrade", context);
    }

    /// <summary>
    /// The popup's confirmation: nothing for a row at or past its "MaxLevel"; otherwise "StoreUpgrade" with the row's id
    /// (and the "Cost" it showed, which the server does not read).
    /// </summary>
    [KVCommand]
    public void StoreBuyUpgradeCommand(KVEntity context)
    {
        if (context["MaxLevel"] && context["Level"].GetDouble() >= context["MaxLevel"].GetDouble())
            return;
        var request = KVEntity.Empty;
        request["UpgradeID"] = context.ID ?? "";
        request["Cost"] = context["Cost"].IsExist() ? context["Cost"] : context["Price"];
        Send(request);
    }

    /// <summary>
    /// The tutorial's free upgrade of <see cref="TutorialUpgrade"/>: nothing once its view is at "MaxLevel" (also while
    /// the view is not built, both absent); otherwise "StoreUpgrade" marked "Tutorial", which the server grants once.
    /// </summary>
    [KVCommand]
    public void TutorialUpgradeBuff(KVEntity context)
    {
        var row = View[TutorialUpgrade];
        if (row["Level"] == row["MaxLevel"])
            return;
        var request = KVEntity.Empty;
        request["UpgradeID"] = TutorialUpgrade;
        request["Cost"] = 0;
        request["Tutorial"] = true;
        Send(request);
    }

    private static void Send(KVEntity request) =>
        KVGameServer.Request(StoreUpgrade, request, OnReceiveBuyUpgrade, ConnectionCommands.OnReceiveError);

    /// <summary>
    /// The server's upgrade: the gem spend is booked before the balance is taken, the player's level of the upgrade is
    /// the reply's, its row is rebuilt and plays its effect, and the beginner quest is looked at again.
    /// </summary>
    public static void OnReceiveBuyUpgrade(KVEntity reply)
    {
        string id = reply["UpgradeID"].ToString();
        // A reply without a balance spent nothing: booking it would count the whole balance as spent.
        if (reply["Gem"].IsExist())
        {
            GemCommands.MakeUseGemEvent(StoreUpgrade, reply);
            PZGame.player["Gem"] = reply["Gem"];
        }
        if (id.Length == 0)
            return;
        int level = reply["Level"].GetInt();
        PZGame.player["UpgradeStore"][id]["Level"] = level;
        StoreManager.UpdateUpgrade(id, level);
        MarkTutorialFree();
        RewardRows.StartStoreUIEffect("UpgradeStore", View[id]);
        BeginnerQuestCommands.UpdateBeginnerQuest();
    }
}
