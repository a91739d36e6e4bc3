using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>
    /// The fever button and the automatic fever: starts a fever with the stocks held
    /// (<see cref="ClickerFeverManager.ActivateFever"/>), then raises "ActivateFever" ("HeroID" "Fighter") and counts
    /// it for a beginner quest aimed at it. Without a stock, or while a fever runs, nothing happens.
    /// </summary>
    [KVCommand]
    public void ActivateFever(KVEntity context)
    {
        if (!ClickerFeverManager.ActivateFever(context))
            return;
        var started = KVEntity.Empty;
        started["HeroID"] = ClickerManager.ClickerID;
        SessionEvent("ActivateFever", started);
        if (session["BeginnerQuest"]["CurrentQuest"]["Target"].ToString() == "ActivateFever")
            RequestBeginnerQuestUpdate();
    }

    /// <summary>Reports progress of the current beginner quest to the server; the quests fill it in with their rules.</summary>
    public virtual void RequestBeginnerQuestUpdate()
    {
    }
}
