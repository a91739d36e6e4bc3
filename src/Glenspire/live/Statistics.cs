using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Live;

/// <summary>
/// How one session event becomes a statistic: a "Max" event keeps the largest "Value" under "Max" + name, an "Accum"
/// event adds its "Value" under "Accum" + name, any other event counts 1 under "Accum" + name + "Count". The eleven
/// hero events are kept twice: account-wide and under "Heroes".&lt;HeroID&gt;.
/// </summary>
public static class StatisticsUtil
{
    /// <summary>Whether the event's statistic is also kept per hero.</summary>
    public static bool IsHeroEvent(string eventName) => eventName is "Level" or "ClickerJob" or "Touch" or "ActivateFever"
        or "TraitPoint" or "HireHero" or "AbilityUp" or "RankUp" or "Promote" or "ExpHero" or "Awaken";

    /// <summary>
    /// Applies the event to the statistics container and, for a hero event, to its hero's container too; returns
    /// {"HeroID" (hero events only), "AchievementID": the key that changed}.
    /// </summary>
    public static KVEntity UpdateSession(KVEntity stat, string eventName, KVEntity eventEntity)
    {
        string key = Apply(stat, eventName, eventEntity, out string heroID);
        var result = KVEntity.Empty;
        if (IsHeroEvent(eventName))
            result["HeroID"] = heroID.Length > 0 ? heroID : null;
        result["AchievementID"] = key;
        return result;
    }

    /// <summary>
    /// <see cref="UpdateSession"/> without its result entity, for the manager that runs it on every session event:
    /// the key that changed, and the hero of a hero event (empty for none).
    /// </summary>
    internal static string Apply(KVEntity stat, string eventName, KVEntity eventEntity, out string heroID)
    {
        heroID = "";
        if (!IsHeroEvent(eventName))
            return UpdateEvent(stat, eventName, eventEntity);
        heroID = KVInPlace.Text(eventEntity, "HeroID");
        string key = UpdateEvent(stat, eventName, eventEntity);
        if (heroID.Length > 0)
            UpdateEvent(stat["Heroes"][heroID], eventName, eventEntity);
        return key;
    }

    /// <summary>Applies the event to one container and returns the key it changed (see the class summary).</summary>
    public static string UpdateEvent(KVEntity stat, string eventName, KVEntity eventEntity)
    {
        switch (KVInPlace.Text(eventEntity, "StatType"))
        {
            case "Max":
            {
                // Raised at every recalculation of the heroes' damage: read and kept in place.
                string key = KeyOf(eventName, KeyKind.Max);
                if (KVInPlace.Number(stat, key) < KVInPlace.Number(eventEntity, "Value"))
                    KVInPlace.Copy(stat, key, eventEntity, "Value");
                return key;
            }
            case "Accum":
            {
                string key = KeyOf(eventName, KeyKind.Accum);
                stat[key] = stat[key] + eventEntity["Value"];
                return key;
            }
            default:
                return Count(stat, eventName);
        }
    }

    /// <summary>Counts one more of the event under "Accum" + name + "Count" and returns that key.</summary>
    internal static string Count(KVEntity stat, string eventName)
    {
        string key = KeyOf(eventName, KeyKind.Count);
        KVInPlace.SetNumber(stat, key, KVInPlace.Number(stat, key) + 1);
        return key;
    }

    // Every attack counts one: the keys are made once per event name and game.
    private static string KeyOf(string eventName, KeyKind kind)
    {
        var keys = GameRuntime.Current.State<StatKeys>().Of(kind);
        if (!keys.TryGetValue(eventName, out var key))
        {
            key = kind switch
            {
                KeyKind.Max => "Max" + eventName,
                KeyKind.Accum => "Accum" + eventName,
                _ => "Accum" + eventName + "Count",
            };
            keys.Add(eventName, key);
        }
        return key;
    }

    private enum KeyKind
    {
        Max,
        Accum,
        Count,
    }

    /// <summary>The statistic keys of the event names met so far, by kind; one per runtime.</summary>
    private sealed class StatKeys
    {
        private readonly Dictionary<string, string>[] _byKind = [new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal)];

        public Dictionary<string, string> Of(KeyKind kind) => _byKind[(int)kind];
    }
}

/// <summary>
/// The player's statistics (player "Statistics"): every session event reaches <see cref="OnSessionEvent"/> first,
/// hero hits are reduced to the critical count and the largest single hit, and the played time is kept as
/// "AccumPlayedTime" (closed stretches) and "PlayTime" (with the running stretch, rewritten every tick). A stretch of
/// active play runs from session "LastLoadTime" while the play mode's row has "UseSave".
/// </summary>
[KVOrder(15)]
public class StatisticsManager : PZManager
{
    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>The entry of every session event (hero hits reduced as the class summary says).</summary>
    public static void OnSessionEvent(string eventName, KVEntity eventEntity)
    {
        if (eventName is "DamageNormal" or "DamageSpecial" && eventEntity.IsExistChild("HeroID"))
        {
            // Every hit comes here: its keys are read in place, and a critical one is counted as the plain event
            // "Critical" would be, without an empty context made for it.
            if (KVInPlace.Has(eventEntity, "Critical"))
                AchievementManager.UpdateAchievementView("", StatisticsUtil.Count(Player["Statistics"], "Critical"));
            double damage = KVInPlace.Number(eventEntity, "Damage");
            if (damage > KVInPlace.Number(Player["Statistics"], "MaxSingleDamage"))
            {
                var single = KVEntity.Empty;
                single["StatType"] = "Max";
                single["Value"] = damage;
                UpdateStatistics("SingleDamage", single);
            }
            return;
        }
        UpdateStatistics(eventName, eventEntity);
    }

    /// <summary>Applies one event to the player's statistics and refreshes the achievement views of the changed key.</summary>
    public static void UpdateStatistics(string eventName, KVEntity eventEntity)
    {
        string key = StatisticsUtil.Apply(Player["Statistics"], eventName, eventEntity, out string heroID);
        if (heroID.Length > 0)
            AchievementManager.UpdateAchievementView(heroID, key);
        AchievementManager.UpdateAchievementView("", key);
    }

    /// <summary>Starts a stretch of active play (session "LastLoadTime" = now).</summary>
    public static void StartActivePlayTime() => KVGame.session["LastLoadTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now);

    /// <summary>The running stretch: zero without a started stretch or while the play mode does not save.</summary>
    public static TimeSpan GetActivePlayTime()
    {
        var start = KVGame.session["LastLoadTime"];
        if (!KVGame.session["PlayMode"]["UseSave"] || !start)
            return TimeSpan.Zero;
        var played = KVSystem.Now - KVDateTimeUtil.ToDateTime(start);
        return played > TimeSpan.Zero ? played : TimeSpan.Zero;
    }

    /// <summary>"AccumPlayedTime" plus the running stretch, in seconds.</summary>
    public static double CalcAccumPlayedTimeSec() =>
        (KVInPlace.Child(Player, "Statistics") is { } statistics ? KVInPlace.Number(statistics, "AccumPlayedTime") : 0) + GetActivePlayTime().TotalSeconds;

    /// <summary>Closes the running stretch into "AccumPlayedTime" through the session event "PlayedTime".</summary>
    public static void UpdateAccumPlayedTime()
    {
        var played = KVEntity.Empty;
        played["StatType"] = "Accum";
        played["Value"] = GetActivePlayTime().TotalSeconds;
        KVGame.SessionEvent("PlayedTime", played);
    }

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager() => KVInPlace.SetNumber(KVInPlace.Into(Player, "Statistics"), "PlayTime", CalcAccumPlayedTimeSec());
}
