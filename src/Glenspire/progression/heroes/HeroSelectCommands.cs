using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Play.Field;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Progression.Heroes;

/// <summary>
/// The hero line-up's commands, between the hero list and the field: choosing a hero for the field, sending it
/// down into a holding or taking it off, the hero list's placement button, the leader (told to the server in the
/// background) and a portrait's idle action. Where heroes stand is the placement's (<see cref="HeroPlacement"/>);
/// these commands only choose which of its operations a tap runs.
/// </summary>
public sealed class HeroSelectCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static HeroSelectCommands Of(GameRuntime runtime) => runtime.State<HeroSelectCommands>();

    /// <summary>The session of the game being run.</summary>
    private static KVEntity Session => KVGame.session;

    /// <summary>Session "Player".</summary>
    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>
    /// Selects a hero for placement (the context names it by "HeroID"): a hero without a view or below level 1 is
    /// ignored; a hero not selected yet is selected (<see cref="HeroPlacement.EntryUp"/>); a tap on the selected one
    /// takes it off the field when it stands there, and clears the selection.
    /// </summary>
    [KVCommand]
    public void SelectHero(KVEntity context)
    {
        var hero = HeroOf(context);
        if (!hero || hero["Level"].GetDouble() < 1)
            return;
        if (Session["EntryUp"][UnitKeys.HeroID].ToString() != hero[UnitKeys.HeroID].ToString())
        {
            HeroPlacement.EntryUp(hero);
            return;
        }
        if (hero[UnitKeys.Handle])
            HeroPlacement.EntryDown(null, null);
        UnselectHero(KVEntity.Empty);
    }

    /// <summary>Clears the selection: "Unselect" on the selected hero's unit, the session event "Unselect", session "EntryUp" cleared.</summary>
    [KVCommand]
    public void UnselectHero(KVEntity context)
    {
        var handle = Session["EntryUp"][UnitKeys.Handle];
        if (handle && PZWorld.inst?.GetUnit(handle.GetInt()) is { IsDestroyed: false } unit)
            unit.Event("Unselect", KVEntity.Empty);
        KVGame.SessionEvent("Unselect", KVEntity.Empty);
        Session["EntryUp"] = false;
    }

    /// <summary>
    /// The hero list's placement button (the context names a hired hero by "HeroID"): a hero off the field is
    /// selected, so the next tap on a holding places it; a hero on the field is taken off; a tap on the selected hero
    /// only clears the selection.
    /// </summary>
    [KVCommand]
    public void DeployHero(KVEntity context)
    {
        var hero = HeroOf(context);
        if (!hero)
            return;
        if (Session["EntryUp"][UnitKeys.HeroID].ToString() != hero[UnitKeys.HeroID].ToString())
        {
            string heroID = hero[UnitKeys.HeroID].ToString();
            if (!hero[UnitKeys.ParentHandle])
            {
                HeroPlacement.EntryUp(hero);
                KVShared.Log.Info("Hero placement: {0} chosen for a holding", heroID);
                return;
            }
            if (Session["EntryUp"][UnitKeys.HeroID])
                UnselectHero(KVEntity.Empty);
            HeroPlacement.EntryUp(hero);
            HeroPlacement.EntryDown(null, null);
            KVShared.Log.Info("Hero placement: {0} taken off the field", heroID);
        }
        UnselectHero(KVEntity.Empty);
    }

    /// <summary>Takes the hero of the context off the field and out of the line-up, and clears the selection.</summary>
    [KVCommand]
    public void Undeploy(KVEntity context)
    {
        var hero = HeroOf(context);
        if (hero)
            HeroPlacement.EntryDown(null, hero);
        UnselectHero(KVEntity.Empty);
    }

    /// <summary>
    /// Places the selected hero into the holding of the context (a map holding entity, keyed by its id) under the
    /// placement rules (a hero standing there is exchanged); then clears the selection, also when nothing was placed.
    /// </summary>
    [KVCommand]
    public void EntryDownHero(KVEntity context)
    {
        if (context && Session["EntryUp"])
        {
            string heroID = Session["EntryUp"][UnitKeys.HeroID].ToString();
            HeroPlacement.EntryDown(context, null);
            KVShared.Log.Info("Hero placement: {0} placed in holding {1}", heroID, context.ID ?? "");
        }
        UnselectHero(KVEntity.Empty);
    }

    /// <summary>
    /// Makes the hero of the context ("HeroID") the line-up's leader, then tells the server in the background
    /// ("UpdateLeader" with "Leader" and a copy of the player's "Modes", which already names the new leader). The
    /// request is dropped when the client is offline or busy; every hero request carries "Modes", so the server
    /// learns the leader with the next one. A hero without a view is refused with a log line.
    /// </summary>
    [KVCommand]
    public void ChangeLeader(KVEntity context)
    {
        string heroID = context[UnitKeys.HeroID].ToString();
        if (!HeroOf(context))
        {
            KVShared.Log.Warn("Leader [{0}] is not a hired hero: the leader stays", heroID);
            return;
        }
        HeroPlacement.ChangeLeader(heroID);
        KVShared.Log.Info("Leader: {0}", heroID);
        var request = KVEntity.Empty;
        request["Leader"] = heroID;
        request["Modes"] = Session["Player"]["Modes"].Clone();
        if (!KVGameServer.HasClient || !KVGameServer.RequestAsync("UpdateLeader", request, null, null))
            KVShared.Log.Info("The new leader {0} goes to the server with the next hero request", heroID);
        if (Session["BeginnerQuest"]["CurrentQuest"]["Target"].ToString() == "ChangeLeader")
            QuestCommands.UpdateBeginnerQuest();
    }

    /// <summary>Asks the portrait of the hero view to play an idle action (its "Event" = "SetUnitAction").</summary>
    [KVCommand]
    public void SetUnitAction(KVEntity context)
    {
        if (context && !context.IsValue)
            context["Event"] = "SetUnitAction";
    }

    /// <summary>The view of the hero the context names by "HeroID"; a missing entity when it names none.</summary>
    private static KVEntity HeroOf(KVEntity context)
    {
        string heroID = context[UnitKeys.HeroID].ToString();
        return heroID.Length > 0 ? HeroManager.GetHero(heroID) : KVEntity.Empty;
    }
}
