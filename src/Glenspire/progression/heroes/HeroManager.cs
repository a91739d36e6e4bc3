using System.Buffers;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Progression.Costumes;

namespace Glenspire.Progression.Heroes;

/// <summary>
/// The hero manager: owns the player's hero records (session "Player"."Heroes".&lt;id&gt;) and the hero views built
/// from them (session "HeroesView".&lt;id&gt;), which battle, screens and rules read. It creates a view for every
/// hired hero, removes the views of heroes no longer hired, refreshes a view after its record changed and builds the
/// views of other players' heroes. On every tick (0.0666 s of the "Frame" clock, in the game scenes) it runs the
/// stat recalculation pump and then the top-three damage list. It holds no fields: all state is in the session.
/// It is the game's <see cref="IHeroProgression"/>, so the stat engine and the battle units rebuild through it.
/// </summary>
[KVOrder(8)]
public partial class HeroManager : PZManager, IHeroProgression
{
    /// <summary>The session space of the player's hero views.</summary>
    public const string HeroesView = "HeroesView";

    /// <summary>The tap hero's id.</summary>
    public const string ClickerID = "Fighter";

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>
    /// Hires a hero through <see cref="HeroUtil.HireHero"/> with a count of 0 (a hero already hired is left as it
    /// is) and returns its record, session "Player"."Heroes".&lt;id&gt;.
    /// </summary>
    public static KVEntity HireHero(string heroID) => HireHero(Player, heroID);

    /// <summary>The hire of <paramref name="heroID"/> into the account <paramref name="player"/>, as above.</summary>
    public static KVEntity HireHero(KVEntity player, string heroID)
    {
        HeroUtil.HireHero(player, heroID, 0);
        return player["Heroes"][heroID];
    }

    /// <summary>
    /// A granted hero: one already hired gains <paramref name="count"/> promotion points and its view is refreshed;
    /// any other is hired (the count ignored), the views are brought in line and, unless it is the tap hero, the
    /// session event "HireHero" {"HeroID"} is raised.
    /// </summary>
    public static void HireHero(string heroID, int count)
    {
        bool hired = Player["Heroes"][heroID][HeroStatKeys.Level].GetDouble() > 0;
        HeroUtil.HireHero(Player, heroID, count);
        if (hired)
        {
            UpdateHero(heroID);
            return;
        }
        UpdateHeroes(false);
        if (heroID == ClickerID)
            return;
        var context = KVEntity.Empty;
        context[UnitKeys.HeroID] = heroID;
        KVGame.SessionEvent("HireHero", context);
    }

    /// <summary>
    /// Makes the player's view of a hero (<see cref="CreateView"/>) and computes its derived stats once, so it is
    /// complete before the first pump. Returns the view.
    /// </summary>
    public static KVEntity CreateHeroView(string heroID)
    {
        var stored = CreateView(heroID);
        UnitUtil.RecalcCriticalATK(stored);
        UnitUtil.RecalcCriticalRatio(stored);
        UnitUtil.RecalcATK(stored);
        UnitUtil.RecalcATKSpeed(stored);
        UnitUtil.RecalcRange(stored);
        UnitUtil.RecalcDPS(stored);
        return stored;
    }

    /// <summary>
    /// Session "HeroesView".&lt;id&gt; = a copy of data "Heroes".&lt;id&gt; with "HeroID", "BaseATKType" (the row's
    /// "ATKType"), its abilities (data "Abilities".&lt;id&gt;, each with "HeroID" and its row as "Base"), promotions
    /// (with "HeroID"), exceed traits (with "HeroID" and "Base") and a copy of the record's "Badges"; registered with
    /// the stat recalculation under "HeroesView." + id and refreshed from the record.
    /// </summary>
    private static KVEntity CreateView(string heroID)
    {
        var row = KVSystem.GetEntity("Heroes", heroID);
        var view = row && !row.IsValue ? row.Clone() : KVEntity.Empty;
        view[UnitKeys.HeroID] = heroID;
        view[HeroStatKeys.BaseATKType] = view[HeroStatKeys.ATKType];
        view["UnitBind"] = HeroAssets.Safe(view["UnitBind"], HeroAssets.PlaceholderModel);
        view["Icon"] = HeroAssets.Safe(view["Icon"], HeroAssets.PlaceholderIcon);
        CopyRows(view[HeroStatKeys.Abilities], KVSystem.GetEntity(HeroStatKeys.Abilities, heroID), heroID, withBase: true);
        CopyRows(view["Promotions"], KVSystem.GetEntity("Promotions", heroID), heroID, withBase: false);
        CopyRows(view[HeroStatKeys.ExceedTraits], KVSystem.GetEntity(HeroStatKeys.ExceedTraits, heroID), heroID, withBase: true);
        view["Badges"] = Player["Heroes"][heroID]["Badges"];
        KVGame.session[HeroesView][heroID] = view;
        var stored = KVGame.session[HeroesView][heroID];
        UnitUtil.InitHero(stored, HeroesView + "." + heroID);
        UpdateMyHeroEntity(stored);
        return stored;
    }

    private static void CopyRows(KVEntity target, KVEntity rows, KVEntity heroID, bool withBase)
    {
        foreach (var row in rows)
        {
            if (row.IsValue)
                continue;
            var entry = row.Clone();
            entry[UnitKeys.HeroID] = heroID;
            if (withBase)
                entry["Base"] = row;
            target[row.ID!] = entry;
        }
    }

    /// <summary>Session "HeroesView".&lt;heroID&gt;: the hero's view (a missing entity when the hero has none).</summary>
    public static KVEntity GetHero(string heroID) => KVGame.session[HeroesView][heroID];

    /// <summary>Whether a record (or view) counts as hired: its "Level" read as a whole number is not 0.</summary>
    public static bool IsHired(KVEntity record) => !record.IsValue && KVInPlace.Int(record, HeroStatKeys.Level) != 0;

    /// <summary>A new entity holding a copy of the player's hero records whose "Level" is not 0, keyed by hero id.</summary>
    public static KVEntity GetHiredHeroes()
    {
        var hired = KVEntity.Empty;
        foreach (var record in Player["Heroes"])
        {
            if (IsHired(record))
                hired[record.ID!] = record;
        }
        return hired;
    }

    /// <summary>A new entity mapping holding id -&gt; "HeroID" for every hired view that stands in a holding ("Holding").</summary>
    public static KVEntity GetHoldings()
    {
        var holdings = KVEntity.Empty;
        foreach (var view in KVGame.session[HeroesView])
        {
            if (IsHired(view) && view["Holding"])
                holdings[view["Holding"].ToString()] = view[UnitKeys.HeroID].ToString();
        }
        return holdings;
    }

    /// <summary>
    /// Brings session "HeroesView" in line with the player's records, in their order: a hired hero without a view gets
    /// one (created and refreshed), one with a view is refreshed only with <paramref name="forceUpdate"/>; the view of
    /// a record that is no longer hired is unregistered and removed. A view whose hero has no record at all stays.
    /// Then the awaken-ability rate-up flags are set and the list filter runs over every view.
    /// </summary>
    public static void UpdateHeroes(bool forceUpdate)
    {
        var calls = HeroRefreshCalls.Of(GameRuntime.Current);
        calls.Begin(forceUpdate);
        try
        {
            UpdateViews(forceUpdate, calls);
        }
        finally
        {
            calls.End(forceUpdate);
        }
    }

    private static void UpdateViews(bool forceUpdate, HeroRefreshCalls calls)
    {
        // The records are taken first (a refresh may write the records), into a rented array: run after every level-up.
        var heroes = KVInPlace.Child(Player, "Heroes");
        int count = heroes is null ? 0 : KVInPlace.Count(heroes);
        var records = ArrayPool<KVEntity>.Shared.Rent(Math.Max(count, 1));
        int n = 0;
        try
        {
            foreach (var record in new KVLiveChildren(heroes))
            {
                if (n == records.Length)
                    break;
                records[n++] = record;
            }
            for (int i = 0; i < n; i++)
            {
                var record = records[i];
                if (record.IsValue)
                    continue;
                var id = record.ID!;
                var view = KVInPlace.Child(KVGame.session, HeroesView) is { } views ? KVInPlace.Child(views, id) : null;
                if (IsHired(record))
                {
                    if (view is null || !view)
                    {
                        CreateView(id);
                        calls.Made();
                    }
                    else if (forceUpdate)
                    {
                        UpdateMyHeroEntity(view);
                        calls.Refreshed();
                    }
                }
                else if (view is not null && IsHired(view))
                {
                    UnitUtil.FinalHero(view, HeroesView + "." + id);
                    KVGame.session[HeroesView][id] = false;
                }
            }
        }
        finally
        {
            Array.Clear(records, 0, n);
            ArrayPool<KVEntity>.Shared.Return(records);
        }
        UpdateAwakenAbilHotTime();
        UpdateHeroesFilter();
    }

    /// <summary>
    /// Refreshes one of the player's views from its record, session "Player"."Heroes".&lt;HeroID&gt;: the custom gear
    /// and relic levels, the rebuild (<see cref="UpdateHeroEntity"/>), then the expedition and raid flags
    /// ("Fellowship", "RelicFellowship", "Supporter", "CanDeploy"), the list filter and the leader bonus. A view whose
    /// record is missing is left as it is: there is nothing to rebuild it from.
    /// </summary>
    public static void UpdateMyHeroEntity(KVEntity view)
    {
        if (Utility.IsNullOrFalse(view) || view.IsValue)
            return;
        var id = view[UnitKeys.HeroID].ToString();
        var record = Player["Heroes"][id];
        if (!record || record.IsValue)
            return;
        // The levels and flags are written in place: most refreshes write what the view holds already.
        KVInPlace.SetInt(view, "CustomGearLevel", HeroItemViews.GetCustomGearLevel(view));
        KVInPlace.SetInt(view, "RelicLevel", HeroItemViews.GetRelicLevel(view));
        UpdateHeroEntity(view, record);
        bool fellowship = ListedInArea("Fellowships", id);
        bool relicFellowship = ListedInArea("RelicFellowships", id);
        bool supporter = LentToRaid() is { Length: > 0 } lent && lent == id;
        KVInPlace.SetFlag(view, "Fellowship", fellowship);
        KVInPlace.SetFlag(view, "RelicFellowship", relicFellowship);
        KVInPlace.SetFlag(view, "Supporter", supporter);
        KVInPlace.SetFlag(view, "CanDeploy", !fellowship && !supporter && !relicFellowship && KVInPlace.Text(view, HeroStatKeys.Type) != HeroStatKeys.Click);
        UpdateHeroFilter(view);
        UpdateLeaderEntity(view);
    }

    /// <summary>Whether the hero is listed in session &lt;space&gt;."Area".&lt;area&gt;.&lt;space&gt; of any area (read without placeholders).</summary>
    private static bool ListedInArea(string space, string heroID)
    {
        if (KVInPlace.Child(KVGame.session, space) is not { } expeditions || KVInPlace.Child(expeditions, "Area") is not { } areas)
            return false;
        foreach (var area in new KVLiveChildren(KVInPlace.Settled(areas)))
        {
            foreach (var entry in new KVLiveChildren(KVInPlace.Child(area, space)))
            {
                if (entry.IsValue && entry.ToString() == heroID)
                    return true;
            }
        }
        return false;
    }

    /// <summary>Session "ClanRaid"."Supporter"."HeroID", the hero lent to the clan raid; null when none.</summary>
    private static string? LentToRaid() =>
        KVInPlace.Child(KVGame.session, "ClanRaid") is { } raid && KVInPlace.Child(raid, "Supporter") is { } supporter
            ? KVInPlace.Text(supporter, UnitKeys.HeroID)
            : null;

    /// <summary>Refreshes one hero's view from its record (nothing for a hero without a view).</summary>
    public static void UpdateHero(string heroID)
    {
        var view = GetHero(heroID);
        if (view)
            UpdateMyHeroEntity(view);
    }

    /// <summary>
    /// The view's "LeaderBonus": a copy of data "LeaderBonus".&lt;"LeaderBonusBind"&gt; with the view's "HeroID",
    /// "UnitBind", "Name" and "Icon", and "Bonus" = the row's "BaseBonus" × (1 + boost "LeaderBonus" × 0.01). A view
    /// without "LeaderBonusBind" keeps whatever "LeaderBonus" it has.
    /// </summary>
    public static void UpdateLeaderEntity(KVEntity view)
    {
        // Read in place: most views have no leader bonus, and those that have one keep it from rebuild to rebuild.
        if (!KVInPlace.Has(view, "LeaderBonusBind"))
            return;
        var row = KVSystem.GetEntity("LeaderBonus", KVInPlace.Text(view, "LeaderBonusBind"));
        var marks = RowCopies.Of(GameRuntime.Current);
        if (KVInPlace.Branch(view, "LeaderBonus") is { } held
            && (marks.Holds(held, row, null) || KVCopyOver.Fits(held, row, UnitKeys.HeroID, "UnitBind", HeroStatKeys.Name, "Icon", "Bonus")))
        {
            // The same row again: its numbers and texts are written over the bonus the view holds, unless nobody wrote
            // to it since they last were.
            bool copied = marks.Holds(held, row, null);
            if (!copied)
                KVCopyOver.Write(held, row);
            foreach (var key in LeaderKeys)
                KVInPlace.Copy(held, key, view);
            KVInPlace.SetNumber(held, "Bonus", LeaderBonusOf(held));
            if (copied)
                marks.Restamp(held, wasHeld: true);
            else
                marks.Mark(held, row, null);
            return;
        }
        view["LeaderBonus"] = false;
        view["LeaderBonus"] = row;
        var bonus = view["LeaderBonus"];
        foreach (var key in LeaderKeys)
            bonus[key] = view[key];
        bonus["Bonus"] = LeaderBonusOf(bonus);
    }

    private static double LeaderBonusOf(KVEntity bonus) =>
        KVInPlace.Number(bonus, "BaseBonus") * (1 + GlobalBuff.GetGlobalBoost("LeaderBonus", null, null) * 0.01);

    private static readonly string[] LeaderKeys = [UnitKeys.HeroID, "UnitBind", HeroStatKeys.Name, "Icon"];

    /// <summary>
    /// Completes another player's hero entity (a copy of a record with at least "HeroID") into a view: the data row's
    /// attributes over it, "BaseATKType", the abilities and promotions of the data, the data rows of the awaken
    /// abilities already on its first two pages and of its exceed traits (each with "Base"), then the rebuild with the
    /// entity as both view and record. Nothing registers it with the recalculation.
    /// </summary>
    public static void InitClanHero(KVEntity hero)
    {
        if (Utility.IsNullOrFalse(hero) || hero.IsValue)
            return;
        var id = hero[UnitKeys.HeroID].ToString();
        foreach (var attribute in KVSystem.GetEntity("Heroes", id))
            hero[attribute.ID!] = attribute;
        hero[HeroStatKeys.BaseATKType] = hero[HeroStatKeys.ATKType];
        CopyRows(hero[HeroStatKeys.Abilities], KVSystem.GetEntity(HeroStatKeys.Abilities, id), hero[UnitKeys.HeroID], withBase: true);
        CopyRows(hero["Promotions"], KVSystem.GetEntity("Promotions", id), hero[UnitKeys.HeroID], withBase: false);
        foreach (var page in new[] { "AwakenAbils", "AwakenAbils2" })
        {
            foreach (var entry in hero[page])
                Complete(entry, KVSystem.GetEntity("AwakenAbils", entry.ID!));
        }
        foreach (var entry in hero[HeroStatKeys.ExceedTraits])
            Complete(entry, KVSystem.GetEntity(HeroStatKeys.ExceedTraits, id)[entry.ID!]);
        UpdateHeroEntity(hero, hero);
    }

    private static void Complete(KVEntity entry, KVEntity row)
    {
        if (entry.IsValue)
            return;
        foreach (var attribute in row)
            entry[attribute.ID!] = attribute;
        entry["Base"] = row;
    }

    /// <summary>Does nothing: another player's hero entity holds no registration to undo.</summary>
    public static void FinalClanHero(KVEntity hero)
    {
    }

    /// <summary>Unregisters every hired view from the stat recalculation and deletes session "HeroesView".</summary>
    public static void Final()
    {
        foreach (var view in KVGame.session[HeroesView])
        {
            if (IsHired(view))
                UnitUtil.FinalHero(view, HeroesView + "." + view.ID);
        }
        KVGame.session[HeroesView] = false;
    }

    void IHeroProgression.UpdateHeroEntity(KVEntity hero, KVEntity playerHero) => UpdateHeroEntity(hero, playerHero);

    void IHeroProgression.UpdateMyHeroEntity(KVEntity hero) => UpdateMyHeroEntity(hero);

    void IHeroProgression.UpdateHoldingOrder(KVEntity hero) => UpdateHoldingOrder(hero);

    void IHeroProgression.UpdateHeroDetail(KVEntity hero, bool isIndex) => UpdateHeroDetail(hero, isIndex);

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager()
    {
        UnitUtil.RecalcHero.Update();
        UpdateTop3DamageUnits();
    }
}
