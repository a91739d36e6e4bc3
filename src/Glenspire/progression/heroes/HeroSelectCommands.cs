using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Field;
using Glenspire.Shell;
using static Glenspire.Framework.Session.KVGame;
using static Glenspire.Shell.PZGame;

namespace Glenspire.Progression.Heroes;

/// <summary>The hero line-up's commands: choosing a hero for the field, taking one off, and sending one down from the line-up.</summary>
public sealed class HeroSelectCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static HeroSelectCommands Of(GameRuntime runtime) => runtime.State<HeroSelectCommands>();

    /// <summary>
    /// Selects a hero for placement (the context is its view): a hero below level 1 is ignored; a hero not selected
    /// yet is selected (<see cref="HeroPlacement.EntryUp"/>); the selected one, when placed, leaves the map, and the
    /// selection is cleared.
    /// </summary>
    [KVCommand]
    public void SelectHero(KVEntity context)
    {
        if (context["Level"].GetDouble() < 1)
            return;
        var heroID = context[UnitKeys.HeroID].ToString();
        if (session["EntryUp"][UnitKeys.HeroID].ToString() != heroID)
        {
            HeroPlacement.EntryUp(context);
            return;
        }
        if (context[UnitKeys.ParentHandle])
            HeroPlacement.EntryDown(null, context);
        UnselectHero(KVEntity.Empty);
    }

    /// <summary>Clears the selection: "Unselect" on the selected hero's unit, the session event "Unselect", session "EntryUp" cleared.</summary>
    [KVCommand]
    public void UnselectHero(KVEntity context)
    {
        var handle = session["EntryUp"][UnitKeys.Handle];
        if (handle && PZWorld.inst?.GetUnit(handle.GetInt()) is { IsDestroyed: false } unit)
            unit.Event("Unselect", KVEntity.Empty);
        SessionEvent("Unselect", KVEntity.Empty);
        session["EntryUp"] = false;
    }

    /// <summary>
    /// Places the selected hero into the holding of the context (a map holding entity, keyed by its id) under the
    /// placement rules (a hero standing there is exchanged); then clears the selection.
    /// </summary>
    [KVCommand]
    public void EntryDownHero(KVEntity context)
    {
        if (context && session["EntryUp"])
            HeroPlacement.EntryDown(context, null);
        UnselectHero(KVEntity.Empty);
    }
}
