using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Shell;

namespace Glenspire.Controls;

/// <summary>What the features share about gems: booking a spend a reply reports, and the popup for too few gems.</summary>
public sealed class GemCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static GemCommands Of(GameRuntime runtime) => runtime.State<GemCommands>();

    /// <summary>
    /// Books a gem spend that a reply reports: Price = player "Gem" − reply "Gem"; when it is above 0, it is added to
    /// the event quests whose target is "Gem" and the session event "UseGem" {"Price", "Item"} is raised. The player's
    /// "Gem" itself is set by the caller.
    /// </summary>
    public static void MakeUseGemEvent(string itemID, KVEntity reply)
    {
        double price = PZGame.player["Gem"].GetDouble() - reply["Gem"].GetDouble();
        if (!(price > 0))
            return;
        foreach (var quest in PZGame.player["EventQuest"])
        {
            if (!quest.IsValue && quest["Target"].ToString() == "Gem")
                quest["CurrentValue"] = quest["CurrentValue"].GetDouble() + price;
        }
        var spend = KVEntity.Empty;
        spend["Price"] = price;
        spend["Item"] = itemID;
        KVGame.SessionEvent("UseGem", spend);
    }

    /// <summary>
    /// Too few gems: below the global "TutorialStage" (best stage) the teaser "StoreNewbie", otherwise the gem shop
    /// popup (session "RequireGem").
    /// </summary>
    public static void RequireGem()
    {
        if (PZGame.player["MaxClearStage"].GetDouble() < KVSystem.GetGV("TutorialStage").GetDouble())
            TutorialManager.StartTeaser("StoreNewbie");
        else
            KVGame.session["RequireGem"] = true;
    }
}
