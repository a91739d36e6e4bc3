using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Live;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>
    /// Books a gem spend that a reply reports: Price = player "Gem" − reply "Gem"; when it is above 0, it is added to
    /// the event quests whose target is "Gem" and the session event "UseGem" {"Price", "Item"} is raised. The player's
    /// "Gem" itself is set by the caller.
    /// </summary>
    public void MakeUseGemEvent(string itemID, KVEntity reply)
    {
        double price = player["Gem"].GetDouble() - reply["Gem"].GetDouble();
        if (!(price > 0))
            return;
        foreach (var quest in player["EventQuest"])
        {
            if (!quest.IsValue && quest["Target"].ToString() == "Gem")
                quest["CurrentValue"] = quest["CurrentValue"].GetDouble() + price;
        }
        var spend = KVEntity.Empty;
        spend["Price"] = price;
        spend["Item"] = itemID;
        SessionEvent("UseGem", spend);
    }

    /// <summary>
    /// Too few gems: below the global "TutorialStage" (best stage) the teaser "StoreNewbie", otherwise the gem shop
    /// popup (session "RequireGem").
    /// </summary>
    public void RequireGem()
    {
        if (player["MaxClearStage"].GetDouble() < KVSystem.GetGV("TutorialStage").GetDouble())
            TutorialManager.StartTeaser("StoreNewbie");
        else
            session["RequireGem"] = true;
    }
}
