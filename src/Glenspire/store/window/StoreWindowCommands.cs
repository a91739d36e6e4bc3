using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Shell;
using Glenspire.Store.Heroes;

namespace Glenspire.Store.Window;

/// <summary>
/// The store window (session "Store": "On", "Tabs" = the tab shown): opening it on the right tab, its Heroes, Gacha
/// and Item tabs, and closing it. Before the first prestige the battle stands still behind it (the clock "Game" held
/// under "FullScreenStore").
/// </summary>
public sealed class StoreWindowCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The pause the store holds before the first prestige.</summary>
    public const string FullScreenStore = "FullScreenStore";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static StoreWindowCommands Of(GameRuntime runtime) => runtime.State<StoreWindowCommands>();

    private static KVTime Game => KVTime.Get(KVTime.Game);

    /// <summary>
    /// Opens the store. Below the global "TutorialStage" only the teaser "StoreNewbie" shows. Otherwise the window opens
    /// on the Heroes tab while the hero list has news or the store tutorial ("GachaStoreHeroes") is not done, else on
    /// the Gacha tab when a free draw waits, else on Heroes; an open global chat closes.
    /// </summary>
    [KVCommand]
    public void StoreOn(KVEntity context)
    {
        if (PZGame.player["MaxClearStage"].GetDouble() < KVSystem.GetGV("TutorialStage").GetDouble())
        {
            TutorialManager.StartTeaser("StoreNewbie");
            return;
        }
        if (PZGame.player["Session"].GetDouble() < 2 && !Game.IsPause(FullScreenStore))
            Game.Pause(FullScreenStore);
        KVGame.session["Store"]["On"] = true;
        if (KVGame.session["RedDots"]["Store"]["Heroes"] || !PZGame.player["Tutorials"]["GachaStoreHeroes"])
        {
            StoreTabHeroes(KVEntity.Empty);
            KVGame.session["RedDots"]["Store"]["Heroes"] = false;
        }
        else if (KVGame.session["RedDots"]["Store"]["Free"].Any(free => free.IsValue && free))
        {
            StoreTabGacha(KVEntity.Empty);
        }
        else
        {
            StoreTabHeroes(KVEntity.Empty);
        }
        if (KVGame.session["GlobalChatView"]["On"])
            KVGame.session["GlobalChatView"] = false;
    }

    /// <summary>Closes the store; the battle goes on again when the store held it.</summary>
    [KVCommand]
    public void StoreOff(KVEntity context)
    {
        if (PZGame.player["Session"].GetDouble() < 2 && Game.IsPause(FullScreenStore))
            Game.Resume(FullScreenStore);
        KVGame.session["Store"]["On"] = false;
        KVGame.session["Store"]["Tabs"] = false;
    }

    /// <summary>
    /// The Heroes tab: "Tabs" = "Heroes" with the store keeper's model ("UnitBind" "NPC_Raccoon") and the hero store's
    /// offer (asked anew once its "ResetTime" is absent or past).
    /// </summary>
    [KVCommand]
    public void StoreTabHeroes(KVEntity context)
    {
        KVGame.session["Store"]["Tabs"] = "Heroes";
        KVGame.session["Store"]["UnitBind"] = "NPC_Raccoon";
        HeroStoreCommands.LoadOffer();
    }

    /// <summary>The Gacha tab: the boxes' visibility by stage, then the gear boxes' contents at the player's tier.</summary>
    [KVCommand]
    public void StoreTabGacha(KVEntity context)
    {
        KVGame.session["Store"]["Tabs"] = "Gacha";
        KVGame.session["Store"]["GachaRefreshScroll"] = true;
        StoreManager.UpdateBoxes();
        Boxes.GearBoxRows.UpdateGearBoxes();
    }

    /// <summary>The Item tab: the item list's timers and prices.</summary>
    [KVCommand]
    public void StoreTabItem(KVEntity context)
    {
        KVGame.session["Store"]["Tabs"] = "Item";
        StoreManager.UpdateItems();
    }
}
