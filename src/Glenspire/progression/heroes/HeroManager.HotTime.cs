using Glenspire.Progression.Boosts;
using Glenspire.Engine;
using Glenspire.Engine.Preferences;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Progression.Heroes;

public partial class HeroManager
{
    /// <summary>The preference that records which heroes' awaken ability lists the player opened during a rate-up.</summary>
    public const string AwakenAbilHotTimeCheckedKey = "AwakenAbilHotTimeChecked";

    private const string HotTime = "AwakenAbilHotTime";
    private const string HotTimeBonus = "AwakenAbilHotTimeBonus";

    private static IPreferenceStore? Preferences => GameRuntime.CurrentOrNull?.Preferences;

    /// <summary>
    /// The awaken-ability rate-up flags. While session "GlobalBuffs"."HeroAwakenAbilRateUp" holds an entry, its first
    /// entry's "Heroes" get "AwakenAbilHotTime" (not yet opened), "AwakenAbilHotTimeChecked" (opened, from the stored
    /// record) and its "Bonus"; a stored record older than the entry's "StartTime" belongs to an earlier rate-up and is
    /// deleted. Without the boost every flag and the record go. A stored record that is no JSON object counts as none.
    /// </summary>
    private static void UpdateAwakenAbilHotTime()
    {
        var views = KVGame.session[HeroesView];
        var boosts = KVGame.session[GlobalBuffManager.Buffs]["HeroAwakenAbilRateUp"];
        var first = FirstChild(boosts);
        var preferences = Preferences;
        if (first is not null)
        {
            var stored = preferences?.GetString(AwakenAbilHotTimeCheckedKey) ?? "";
            KVEntity? record = stored.Length > 0 ? JsonLoader.LoadJson(stored) : null;
            bool stale = record is not null && record["LastTime"] < first["StartTime"];
            if (stale)
            {
                preferences?.DeleteKey(AwakenAbilHotTimeCheckedKey);
                record = null;
                foreach (var view in views)
                    view[AwakenAbilHotTimeCheckedKey] = false;
            }
            foreach (var heroID in first["Heroes"])
            {
                var view = views[heroID.ToString()];
                if (!view || view.IsValue)
                    continue;
                if (record is not null)
                {
                    view[AwakenAbilHotTimeCheckedKey] = record[heroID.ToString()];
                    view[HotTime] = !record[heroID.ToString()];
                }
                else
                {
                    view[AwakenAbilHotTimeCheckedKey] = false;
                    view[HotTime] = true;
                }
                view[HotTimeBonus] = first["Bonus"];
            }
            return;
        }
        bool any = false;
        // Run after every refresh, mostly with no boost and no flags to clear: the views are read without placeholders.
        foreach (var view in new KVLiveChildren(KVInPlace.Settled(views)))
        {
            if (view.IsValue || (!Flagged(view, AwakenAbilHotTimeCheckedKey) && !Flagged(view, HotTime)))
                continue;
            view[AwakenAbilHotTimeCheckedKey] = false;
            view[HotTime] = false;
            any = true;
        }
        if (any)
            preferences?.DeleteKey(AwakenAbilHotTimeCheckedKey);
    }

    private static bool Flagged(KVEntity view, string key) => KVInPlace.Child(view, key) is { } flag && flag;

    private static KVEntity? FirstChild(KVEntity container)
    {
        if (Utility.IsNullOrFalse(container) || container.IsValue)
            return null;
        foreach (var child in container)
        {
            if (!child.IsValue)
                return child;
        }
        return null;
    }
}
