using System.Globalization;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Raid;

/// <summary>
/// The raid's tactics timeline, kept in session "TacticsView" from <see cref="StartTactics"/> to
/// <see cref="EndTactics"/>: seven slots (-1 to 5) of tactics, slot k firing when "CurrentTime" (17.5 at the start,
/// moved by the raid's update) reaches 20 × (k + 1); conditional tactics that fire once when the boss reports their
/// condition; delayed copies counted down in "DelayedTactics" and running tactics in "ActiveTactics". Firing a
/// tactic places an ally, buffs allies, heroes or summons, hits the boss or runs one of the raid's tactic effects
/// (<see cref="RaidTacticEffects"/>), and raises the session event "ActiveTactics". The manager itself does nothing
/// on its tick; the raid mode, the boss and the effects call its operations.
/// </summary>
[KVOrder(3)]
public sealed partial class ClanRaidTacticsManager : PZManager
{
    /// <summary>The first and last slot of the timeline.</summary>
    public const int FirstSlot = -1, LastSlot = 5;

    /// <summary>Seconds between two slots.</summary>
    public const double SlotSeconds = 20;

    /// <summary>Session "TacticsView".</summary>
    public static KVEntity tacticsView
    {
        get => KVGame.session[RaidKeys.TacticsView];
        set => KVGame.session[RaidKeys.TacticsView] = value;
    }

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager()
    {
    }

    /// <summary>
    /// Sets up "TacticsView" for a new raid from the received tactic list {id: {"Time", "RandomTactic"}}: the seven
    /// slots, the tactical book's level from the boost "TacticsBookLevelAddValue" (the book is dropped from the clan's
    /// tactics while that is 0), each received tactic at the clan's level of it (0 when the clan has none), and the
    /// clock keys.
    /// </summary>
    public static void StartTactics(KVEntity tacticEntity)
    {
        // A new raid starts from an empty view, whatever an earlier one left.
        KVGame.session[RaidKeys.TacticsView] = false;
        var view = tacticsView;
        for (int k = FirstSlot; k <= LastSlot; k++)
        {
            var slot = view[RaidKeys.Timeline][Key(k)];
            slot["Time"] = k;
            if (k >= 1)
                slot["Number"] = k;
        }
        var clanTactics = KVGame.session["Clan"]["Info"][RaidKeys.Tactics];
        var bookLevel = KVGame.session["GlobalBoost"]["TacticsBookLevelAddValue"];
        if (bookLevel.GetDouble() != 0)
            clanTactics[RaidKeys.TacticalBook]["Level"] = bookLevel;
        else if (clanTactics.IsExistChild(RaidKeys.TacticalBook))
            clanTactics[RaidKeys.TacticalBook] = false;
        foreach (var received in tacticEntity)
        {
            if (received.ID is not { } id || received.IsValue)
                continue;
            SetUpTactic(id, clanTactics[id]["Level"].GetInt(), received);
        }
        view["MaxTime"] = 140;
        view[RaidKeys.CurrentTime] = 17.5;
        view[RaidKeys.ActiveTime] = 0;
        view["TimelineCount"] = 7;
    }

    /// <summary>
    /// Puts one received tactic on the timeline: a copy of its "RaidTactics" row with "BGIcon" and the fields of its
    /// level; a "Conditional" one under "Conditional", any other in the slot of its received "Time" (a slot past 5
    /// gets a slot of its own), the book's tactic under "TacticalBook".
    /// </summary>
    private static void SetUpTactic(string tacticID, int level, KVEntity receiveTactic)
    {
        var view = tacticsView;
        // The loaded row stays as it was loaded: the timeline works on its own copy.
        var row = KVSystem.GetEntity(RaidKeys.RaidTactics, tacticID).Clone();
        row["BGIcon"] = "Sprites/Game/Raid/bg_raidtactic_" + row[RaidKeys.Type].ToString();
        UpdateTactic(row, level);
        if (row[RaidKeys.Type].ToString() == "Conditional")
        {
            view[RaidKeys.Conditional][tacticID] = row;
        }
        else
        {
            row["ActiveTime"] = receiveTactic["Time"];
            view[RaidKeys.Timeline][Key(receiveTactic["Time"].GetInt())][RaidKeys.Tactics][tacticID] = row;
            if (tacticID == RaidKeys.TacticalBook)
                view[RaidKeys.TacticalBook] = receiveTactic["RandomTactic"];
        }
        view["CurrentTactics"][tacticID] = true;
    }

    /// <summary>
    /// Writes a tactic entry's fields for a level: "Level" (plus the boost "AllTacticsLevelAdd" unless the level is 0
    /// or the entry is a delayed copy, "Delayed"), "Max", "Value" = "StatBase" + level × "StatAdd", "Rate" =
    /// min(100, "RateBase" + level × "RateAdd"), the running time "MaxActiveDuration" = "ActiveDuration" =
    /// "DurationBase" + level × "DurationAdd" when the row has "DurationBase", and "BuffRangeAdd" = level ×
    /// "BuffRangeAddBase" when it has that.
    /// </summary>
    public static void UpdateTactic(KVEntity tactic, int level)
    {
        double l = level;
        if (level != 0 && !tactic.IsExistChild("Delayed"))
            l += GlobalBuff.GetGlobalBoost("AllTacticsLevelAdd", null, null);
        tactic["Level"] = l;
        tactic["Max"] = l >= tactic["MaxLevel"].GetDouble();
        tactic[RaidKeys.Value] = tactic["StatBase"].GetDouble() + (l * tactic["StatAdd"].GetDouble());
        tactic["Rate"] = Math.Min(100, tactic["RateBase"].GetDouble() + (l * tactic["RateAdd"].GetDouble()));
        if (tactic["DurationBase"])
        {
            double duration = tactic["DurationBase"].GetDouble() + (l * tactic["DurationAdd"].GetDouble());
            tactic["MaxActiveDuration"] = duration;
            tactic[RaidKeys.ActiveDuration] = duration;
        }
        if (tactic["BuffRangeAddBase"])
            tactic["BuffRangeAdd"] = l * tactic["BuffRangeAddBase"].GetDouble();
    }

    /// <summary>
    /// Advances the timeline by <paramref name="deltaTime"/> seconds: the clock moves; waiting delayed copies count
    /// down and fire once below 0; running tactics count down and stop at 0 or below (their copies stay); then every
    /// slot whose mark the clock passed fires, in slot order. Nothing without a running timeline.
    /// </summary>
    public static void Update(float deltaTime)
    {
        var view = tacticsView;
        if (!view.IsExistChild(RaidKeys.CurrentTime))
            return;
        double time = view[RaidKeys.CurrentTime].GetDouble() + deltaTime;
        view[RaidKeys.CurrentTime] = time;
        foreach (var delayed in view[RaidKeys.DelayedTactics])
        {
            if (delayed.IsValue || delayed[RaidKeys.Active])
                continue;
            double left = delayed[RaidKeys.DelayedTime].GetDouble() - deltaTime;
            delayed[RaidKeys.DelayedTime] = left;
            if (left < 0)
                ActiveTactic(delayed);
        }
        foreach (var running in view[RaidKeys.ActiveTactics])
        {
            if (running.IsValue || !running[RaidKeys.Active])
                continue;
            double left = running[RaidKeys.ActiveDuration].GetDouble() - deltaTime;
            running[RaidKeys.ActiveDuration] = left;
            if (left <= 0)
                running[RaidKeys.Active] = false;
        }
        while (Math.Floor(view[RaidKeys.CurrentTime].GetDouble() / SlotSeconds) > view[RaidKeys.ActiveTime].GetInt())
        {
            int slot = view[RaidKeys.ActiveTime].GetInt();
            ActiveTactics(slot);
            view[RaidKeys.ActiveTime] = slot + 1;
        }
    }

    /// <summary>Fires every tactic of a slot, in the slot's order.</summary>
    private static void ActiveTactics(int slot)
    {
        foreach (var entry in tacticsView[RaidKeys.Timeline][Key(slot)][RaidKeys.Tactics])
        {
            if (!entry.IsValue)
                ActiveTactic(entry);
        }
    }

    /// <summary>
    /// Fires the conditional tactics waiting for <paramref name="condition"/>, in order, up to the first one that has
    /// fired already; so each fires once, at the first time its condition occurs.
    /// </summary>
    public static void ActiveConditionalTactic(string condition)
    {
        foreach (var entry in tacticsView[RaidKeys.Conditional])
        {
            if (entry.IsValue || entry["Condition"].ToString() != condition)
                continue;
            if (entry[RaidKeys.Active])
                return;
            ActiveTactic(entry);
        }
    }

    /// <summary>
    /// The delay in whole seconds that a new delayed copy of the tactic gets: 4, plus "ActiveDuration" − 3 for every
    /// fired copy of it in "ActiveTactics" (running or not), plus the running time of every copy of it still waiting,
    /// truncated after each addition.
    /// </summary>
    public static float GetDelayTime(string tacticID)
    {
        var view = tacticsView;
        double delay = 4;
        foreach (var running in view[RaidKeys.ActiveTactics])
        {
            if (!running.IsValue && running[RaidKeys.TacticID].ToString() == tacticID)
                delay = Math.Truncate(delay + running[RaidKeys.ActiveDuration].GetDouble() - 3);
        }
        foreach (var delayed in view[RaidKeys.DelayedTactics])
        {
            if (!delayed.IsValue && !delayed[RaidKeys.Active] && delayed[RaidKeys.DelayedTacticID].ToString() == tacticID)
                delay = Math.Truncate(delay + delayed[RaidKeys.ActiveDuration].GetDouble());
        }
        return (float)delay;
    }

    /// <summary>Removes every allied unit of session "Allys" from the world and the whole "TacticsView".</summary>
    public static void EndTactics()
    {
        var world = UnitFactory.World;
        foreach (var ally in KVGame.session[RaidKeys.Allys])
        {
            if (world?.GetUnit(ally[UnitKeys.Handle].GetInt()) is { } unit)
                world.RemoveUnit(unit);
        }
        KVGame.session[RaidKeys.TacticsView] = false;
    }

    /// <summary>
    /// The tactic an entry plays: a delayed copy (keyed "1", "2", ... in "DelayedTactics") plays its
    /// "DelayedTacticID"; a timeline entry is keyed by its tactic id.
    /// </summary>
    public static string TacticKey(KVEntity entry) =>
        entry.IsExistChild(RaidKeys.DelayedTacticID) ? entry[RaidKeys.DelayedTacticID].ToString() : entry.ID ?? "";

    private static string Key(int slot) => slot.ToString(CultureInfo.InvariantCulture);
}
