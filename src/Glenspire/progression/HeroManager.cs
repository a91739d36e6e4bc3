using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;

namespace Glenspire.Progression;

/// <summary>
/// The hero manager: on every tick (0.0666 s of the "Frame" clock, in the game scenes) it runs the stat
/// recalculation pump. It is the game's <see cref="IHeroProgression"/>: hero views are rebuilt from the player's
/// records through it (for now with that interface's least rebuild).
/// </summary>
[KVOrder(8)]
public class HeroManager : PZManager, IHeroProgression
{
    /// <summary>The session space of the player's hero views.</summary>
    public const string HeroesView = "HeroesView";

    /// <summary>
    /// The first hire of a hero the player does not have yet: its record, session "Player"."Heroes".&lt;id&gt;, gets
    /// "Level" 1, "Promote" 1, "PromoteExp" 0, "Rank" 1 and its first ability (the id followed by "01") at level 1.
    /// A hero already hired (a record with a "Level" above 0) is left as it is. Returns the record.
    /// </summary>
    public static KVEntity HireHero(string heroID) => HireHero(KVGame.session["Player"], heroID);

    /// <summary>The first hire of <paramref name="heroID"/> into the account <paramref name="player"/>, as above.</summary>
    public static KVEntity HireHero(KVEntity player, string heroID)
    {
        var record = player["Heroes"][heroID];
        if (record[HeroStatKeys.Level].GetDouble() > 0)
            return record;
        record[HeroStatKeys.Level] = 1;
        record["Promote"] = 1;
        record["PromoteExp"] = 0;
        record[HeroStatKeys.Rank] = 1;
        record[heroID + "01"] = 1;
        return player["Heroes"][heroID];
    }

    /// <summary>
    /// Makes the player's view of a hero, session "HeroesView".&lt;id&gt;: a copy of its data row with "HeroID",
    /// "BaseATKType" and its abilities (copies of data "Abilities".&lt;id&gt;, each with "HeroID" and its row as
    /// "Base"); registers it with the stat recalculation, refreshes it from the player's record and computes its
    /// derived stats once, so it is complete before the first pump. Returns the view.
    /// </summary>
    public static KVEntity CreateHeroView(string heroID)
    {
        var view = KVSystem.GetEntity("Heroes", heroID).Clone();
        view[UnitKeys.HeroID] = heroID;
        view[HeroStatKeys.BaseATKType] = view[HeroStatKeys.ATKType];
        foreach (var row in KVSystem.GetEntity(HeroStatKeys.Abilities, heroID))
        {
            if (row.IsValue)
                continue;
            var entry = row.Clone();
            entry[UnitKeys.HeroID] = heroID;
            entry["Base"] = row;
            view[HeroStatKeys.Abilities][row.ID!] = entry;
        }
        KVGame.session[HeroesView][heroID] = view;
        var stored = KVGame.session[HeroesView][heroID];
        UnitUtil.InitHero(stored, HeroesView + "." + heroID);
        IHeroProgression.Current.UpdateMyHeroEntity(stored);
        UnitUtil.RecalcCriticalATK(stored);
        UnitUtil.RecalcCriticalRatio(stored);
        UnitUtil.RecalcATK(stored);
        UnitUtil.RecalcATKSpeed(stored);
        UnitUtil.RecalcRange(stored);
        UnitUtil.RecalcDPS(stored);
        return stored;
    }

    /// <summary>Session "HeroesView".&lt;heroID&gt;: the hero's view (a missing entity when the hero has none).</summary>
    public static KVEntity GetHero(string heroID) => KVGame.session[HeroesView][heroID];

    /// <summary>A new entity holding the player's hero records whose "Level" is not 0, keyed by hero id.</summary>
    public static KVEntity GetHiredHeroes()
    {
        var hired = KVEntity.Empty;
        foreach (var record in KVGame.session["Player"]["Heroes"])
        {
            if (!record.IsValue && record[HeroStatKeys.Level].GetDouble() != 0)
                hired[record.ID!] = record;
        }
        return hired;
    }

    /// <summary>A new entity holding hero id -&gt; "HeroID" of the hired heroes whose view stands in a holding ("Holding").</summary>
    public static KVEntity GetHoldings()
    {
        var holdings = KVEntity.Empty;
        foreach (var record in GetHiredHeroes())
        {
            var view = GetHero(record.ID!);
            if (view["Holding"])
                holdings[record.ID!] = view[UnitKeys.HeroID];
        }
        return holdings;
    }

    /// <summary>
    /// Brings session "HeroesView" in line with the player's hired heroes: a view for each newly hired hero, the
    /// views of heroes no longer hired removed; with <paramref name="forceUpdate"/> every other view is refreshed from
    /// its record too (levels and stats).
    /// </summary>
    public static void UpdateHeroes(bool forceUpdate)
    {
        var hired = GetHiredHeroes();
        var views = KVGame.session[HeroesView];
        var stale = new List<string>();
        foreach (var view in views)
        {
            if (!hired.IsExistChild(view.ID!))
                stale.Add(view.ID!);
        }
        foreach (var id in stale)
            views[id] = false;
        foreach (var record in hired)
        {
            var view = GetHero(record.ID!);
            if (!view)
                CreateHeroView(record.ID!);
            else if (forceUpdate)
                IHeroProgression.Current.UpdateMyHeroEntity(view);
        }
    }

    /// <summary>
    /// Buys <paramref name="count"/> levels of a hired hero for <paramref name="cost"/> gold: refused (false) when the
    /// hero has no view or record, stands at its level cap, or the cost is not a number of 0 or more within the
    /// player's "Gold". Otherwise the cost leaves "Gold" and "SessionGold", the record gains the levels (never past
    /// the cap), the view is rebuilt and the session event "Level" ("HeroID", "Level") is raised.
    /// </summary>
    public static bool LevelUp(string heroID, double cost, int count)
    {
        var player = KVGame.session["Player"];
        var record = player["Heroes"][heroID];
        var view = GetHero(heroID);
        if (!view || !record || record.IsValue)
            return false;
        int level = record[HeroStatKeys.Level].GetInt();
        double cap = HeroUtil.GetHeroMaxLevel(view, player);
        if (level >= cap || !(cost >= 0) || cost > player["Gold"].GetDouble())
            return false;
        player["Gold"] = player["Gold"].GetDouble() - cost;
        player["SessionGold"] = player["SessionGold"].GetDouble() - cost;
        int next = (int)Math.Min(cap, level + (double)Math.Max(0, count));
        record[HeroStatKeys.Level] = next;
        IHeroProgression.Current.UpdateMyHeroEntity(view);
        var context = KVEntity.Empty;
        context[UnitKeys.HeroID] = heroID;
        context[HeroStatKeys.Level] = next;
        KVGame.SessionEvent(HeroStatKeys.Level, context);
        return true;
    }

    /// <summary>Finalises every shown hero (its stat recalculation stops) and clears session "HeroesView".</summary>
    public static void Final()
    {
        foreach (var view in KVGame.session[HeroesView])
            UnitUtil.FinalHero(view, HeroesView + "." + view.ID);
        KVGame.session[HeroesView] = false;
    }

    /// <summary>
    /// Rebuilds a hero view from its record (<see cref="IHeroProgression.Rebuild"/>); the tapping hero ("Type"
    /// "Click") first takes its job (<see cref="ApplyClickerJob"/>).
    /// </summary>
    public void UpdateHeroEntity(KVEntity hero, KVEntity playerHero)
    {
        if (hero[HeroStatKeys.Type].ToString() == HeroStatKeys.Click)
            ApplyClickerJob(hero);
        IHeroProgression.Rebuild(hero, playerHero);
    }

    /// <summary>
    /// The tapping hero's job: "Job" = a link to the job view (session "ClickerJobsView".&lt;the "ClickerJob" of the
    /// current normal-game preset&gt;), whose bases, attack style and type, attack rate and bonus the hero takes
    /// ("Name" from "JobName", "Description" from "Desc", "ClickerBonusCurrent" from "Current"; a job whose bonus is
    /// not account-wide also gives the hero its own key named by "ClickerBonus"), its "JobLevel" and "ClickerRank",
    /// the sum of the levels of the jobs that are not event jobs. Nothing while no job is named or the job has no view.
    /// </summary>
    public static void ApplyClickerJob(KVEntity hero)
    {
        var modes = KVGame.session["Player"]["Modes"]["NormalGame"];
        var preset = modes["SubMode"] ? modes[modes["SubMode"].ToString()] : modes["Default"];
        var views = KVGame.session["ClickerJobsView"];
        // An account loaded without its line-up (a returning account on a device without a save) names no job yet.
        var jobId = preset["ClickerJob"].ToString();
        if (jobId.Length == 0)
            return;
        var job = views[jobId];
        if (!job || job.IsValue)
            return;
        hero["Job"] = job.Link() ?? job;
        foreach (var key in JobKeys)
            hero[key] = job[key];
        hero["Name"] = job["JobName"];
        hero["Description"] = job["Desc"];
        hero["ClickerBonusCurrent"] = job["Current"];
        if (!job["GlobalBonus"] && job["ClickerBonus"].ToString() is { Length: > 0 } own)
            hero[own] = job["Current"];
        hero["JobLevel"] = job["JobLevel"];
        int rank = 0;
        foreach (var view in views)
        {
            if (!view.IsValue && !view["HotTimeBuff"])
                rank += view["JobLevel"].GetInt();
        }
        hero["ClickerRank"] = rank;
    }

    private static readonly string[] JobKeys =
    [
        "RangeBase", "TowerRangeBase", "MinRangeBase", "ATKSpeedBase", "SplashBase", "StatATK", "Icon", "UnitBind",
        "ClickAttackType", "ATKType", "ClickerATKRate", "ClickerBonus",
    ];

    /// <summary>Refreshes one hero's view from its record (nothing for a hero without a view).</summary>
    public static void UpdateHero(string heroID)
    {
        var view = GetHero(heroID);
        if (view)
            IHeroProgression.Current.UpdateMyHeroEntity(view);
    }

    /// <summary>Re-applies the hero list's filter to every hero view; the hero list comes with the hero screens.</summary>
    public static void UpdateHeroesFilter()
    {
    }

    /// <summary>Clears the heroes' damage records; the records and their screen come with the hero progression, so there are none yet.</summary>
    public static void ClearHeroesDamage()
    {
    }

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager() => UnitUtil.RecalcHero.Update();
}
