using Glenspire.Progression.Heroes;
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Progression;

namespace Glenspire.Play.Field;

public sealed partial class HeroPlacement
{
    /// <summary>Whether any saved line-up (every mode of player "Modes", every sub-mode its row lists) holds the hero.</summary>
    public static bool IsDeployedHero(string HeroID)
    {
        foreach (var (_, _, subMode) in SavedLineUps())
        {
            if (HoldingOf(subMode[Holdings], HeroID) is not null)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Takes a hero out of every saved line-up (it leads no more: "Fighter" does; its holdings are deleted); on
    /// reaching the current preset of "NormalGame" the field is rebuilt from the saved line-up.
    /// </summary>
    public static void UndeployHeroInAllModes(string heroID)
    {
        var current = player["Modes"][NormalGame]["SubMode"].ToString();
        foreach (var (mode, name, subMode) in SavedLineUps())
        {
            if (subMode[Leader].ToString() == heroID)
                subMode[Leader] = ClickerID;
            var holdings = subMode[Holdings];
            var taken = new List<string>();
            foreach (var entry in holdings)
            {
                if (entry.ToString() == heroID)
                    taken.Add(entry.ID!);
            }
            foreach (var id in taken)
                holdings[id] = false;
            if (mode == NormalGame && name == current)
            {
                UndeployHeroes();
                DeployHeroes(false);
            }
        }
    }

    /// <summary>Applies the saved leader (none in a mode without "UseLeader"), or removes the leader's bonus.</summary>
    public static void UpdateLeader()
    {
        var subMode = SubMode;
        if (!CurrentMode["UseLeader"])
            subMode[Leader] = false;
        if (subMode[Leader])
            ChangeLeader(subMode[Leader].ToString());
        else
            DropLeaderBonus();
    }

    /// <summary>
    /// Makes the hero the leader of the line-up: session "CurrentLeader" = a copy of its "LeaderBonus" with
    /// "ShortDesc" (its "ShortDescEffect"), "Order" 1 and "HeroID"; session "LeaderHolding" = its "Holding"; and the
    /// boost "Leader". The tapping hero can lead like any other.
    /// </summary>
    public static void ChangeLeader(string heroID)
    {
        DropLeaderBonus();
        SubMode[Leader] = heroID;
        var view = HeroManager.GetHero(heroID);
        var bonus = view["LeaderBonus"].Clone();
        bonus["ShortDesc"] = view["LeaderBonus"]["ShortDescEffect"];
        bonus["Order"] = 1;
        // Whose bonus it is: taking the leader out of the field asks it.
        if (!bonus[UnitKeys.HeroID])
            bonus[UnitKeys.HeroID] = heroID;
        KVGame.session["CurrentLeader"] = bonus;
        KVGame.session["LeaderHolding"] = view[HoldingKey];
        SetLeaderBonus(heroID);
    }

    /// <summary>Adds the boost "Leader" (content type "Leader") described by session "CurrentLeader".</summary>
    public static void SetLeaderBonus(string heroID) =>
        GlobalBuff.Current.AddBuff(LeaderBuffID, LeaderBuffID, KVGame.session["CurrentLeader"]);

    /// <summary>Removes the boost "Leader".</summary>
    public static void DropLeaderBonus() => GlobalBuff.Current.RemoveBuff(LeaderBuffID);

    /// <summary>
    /// Makes the tapping hero's unit at the world origin and adds it to the world (nothing when it has one, or when
    /// it has no view, which is logged); with a job that grants a global bonus, adds the boost "ClickerBonus".
    /// </summary>
    public static void SetClicker()
    {
        var tap = TapHero;
        if (tap[UnitKeys.Handle])
            return;
        if (!tap)
        {
            KVShared.Log.Warn("The tapping hero [{0}] has no view in this mode; no tapping unit", ClickerID);
            return;
        }
        var unit = UnitFactory.MakeHeroUnit(ClickerID, Vector3.Zero, true);
        World?.AddUnit(unit);
        UnitUtil.ValidateHeroEntity(unit.entity);
        if (tap["Job"]["GlobalBonus"])
        {
            var bonus = KVEntity.Empty;
            bonus["Type"] = tap["ClickerBonus"];
            bonus["Bonus"] = tap["ClickerBonusCurrent"];
            GlobalBuff.Current.AddBuff(ClickerBuffID, "Clicker", bonus);
        }
    }

    /// <summary>Takes the tapping hero's unit out of the world (and its "ClickerBonus"); nothing in a mode without "UseClicker".</summary>
    public static void DropClicker()
    {
        var tap = TapHero;
        if (!CurrentMode["UseClicker"] || !tap[UnitKeys.Handle])
            return;
        if (tap["Job"]["GlobalBonus"])
            GlobalBuff.Current.RemoveBuff(ClickerBuffID);
        if (LiveUnit(tap[UnitKeys.Handle]) is { } unit)
            World?.RemoveUnit(unit);
    }

    /// <summary>The tapping hero's view while the mode has "UseClicker" (a missing entity otherwise).</summary>
    private static KVEntity TapHero =>
        KVManager.Find<ITapHero>()?.unitEntity
        ?? (CurrentMode["UseClicker"] ? HeroManager.GetHero(ClickerID) : KVEntity.Empty);

    /// <summary>Every saved line-up: each mode key of player "Modes" with each sub-mode name its data row's "SubModes" lists.</summary>
    private static List<(string Mode, string Name, KVEntity SubMode)> SavedLineUps()
    {
        var lineUps = new List<(string, string, KVEntity)>();
        foreach (var mode in player["Modes"])
        {
            if (mode.IsValue)
                continue;
            foreach (var name in KVSystem.GetEntity("PlayMode", mode.ID!)["SubModes"])
                lineUps.Add((mode.ID!, name.ToString(), mode[name.ToString()]));
        }
        return lineUps;
    }
}
