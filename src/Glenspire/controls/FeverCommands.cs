using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Controls;

/// <summary>The fever's command: the fever button and the automatic fever.</summary>
public sealed class FeverCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static FeverCommands Of(GameRuntime runtime) => runtime.State<FeverCommands>();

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
        KVGame.SessionEvent("ActivateFever", started);
        if (KVGame.session["BeginnerQuest"]["CurrentQuest"]["Target"].ToString() == "ActivateFever")
            RequestBeginnerQuestUpdate();
    }

    /// <summary>Reports progress of the current beginner quest to the server; the quests fill it in with their rules.</summary>
    public static void RequestBeginnerQuestUpdate()
    {
    }
}
