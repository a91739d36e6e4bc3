using Glenspire.Battle.World;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;

namespace Glenspire.Progression.Heroes.Info;

/// <summary>
/// The buff panel of a unit on the field (session "HeroBuffPanel": "On", "HeroName", "BuffsCount" and the visible
/// buffs under "Buffs"), which holds the game clock with the reason <see cref="HeroBuffPanel"/> while it is open.
/// </summary>
public sealed class HeroBuffPanelCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The session key of the panel, and the game clock's pause reason while it is open.</summary>
    public const string HeroBuffPanel = "HeroBuffPanel";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static HeroBuffPanelCommands Of(GameRuntime runtime) => runtime.State<HeroBuffPanelCommands>();

    /// <summary>
    /// Opens the panel on the unit of the context's "Handle": its name, its buff count and each buff that has a name,
    /// an icon and a giving hero and is not hidden, as an overlay of the buff with "BuffName" (its "ShortName" when
    /// set), "BuffIcon" and the giving hero's "HeroName" and "HeroIcon". A handle that names no unit on the field (it
    /// was removed meanwhile) opens nothing and holds no clock; a panel already open does not hold the clock twice.
    /// </summary>
    [KVCommand]
    public void HeroBuffPanelOn(KVEntity context)
    {
        // The unit is looked up before anything is held: a removed unit must not leave the clock stopped.
        if (PZWorld.inst?.GetUnit(context["Handle"].GetInt()) is not { IsDestroyed: false } unit)
            return;
        var clock = KVTime.Get(KVTime.Game);
        if (!clock.IsPause(HeroBuffPanel))
            clock.Pause(HeroBuffPanel);
        var panel = KVGame.session[HeroBuffPanel];
        panel["On"] = true;
        var e = unit.entity;
        panel["HeroName"] = e["Name"];
        panel["BuffsCount"] = e["BuffsCount"];
        foreach (var buff in e["Buffs"])
        {
            if (buff.IsValue || !buff["Name"] || !buff["Icon"] || !buff["HeroID"] || buff["HideIcon"])
                continue;
            panel["Buffs"][buff.ID!] = buff.Override() ?? KVEntity.Empty;
            var shown = panel["Buffs"][buff.ID!];
            shown["BuffName"] = buff["ShortName"] ? buff["ShortName"] : buff["Name"];
            shown["BuffIcon"] = buff["Icon"];
            var giver = HeroManager.GetHero(buff["HeroID"].ToString());
            shown["HeroName"] = giver["Name"];
            shown["HeroIcon"] = giver["Icon"];
        }
    }

    /// <summary>Closes the panel: the clock's hold is released, the selected hero unselected and the panel's entity deleted.</summary>
    [KVCommand]
    public void HeroBuffPanelOff(KVEntity context)
    {
        var clock = KVTime.Get(KVTime.Game);
        if (clock.IsPause(HeroBuffPanel))
            clock.Resume(HeroBuffPanel);
        KVGame.Command("UnselectHero", KVEntity.Empty);
        KVGame.session[HeroBuffPanel] = false;
    }
}
