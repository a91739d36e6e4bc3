using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Dungeons.Modes;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Field;
using Glenspire.Play.Stages;
using Glenspire.Progression;
using Glenspire.Progression.Heroes;
using Glenspire.Shell;
using Glenspire.Store;
using Glenspire.UI;

namespace Glenspire.Raid;

/// <summary>
/// The clan raid's play mode: one member against the clan's boss. "ClanRaidView"."Mode" tells its phase ("Select",
/// "Deploy", "Play"); only in "Play", with session "Stage", does the tick run: a 2.5 s lead-in ("PlayWarning"), the
/// season buffs that fit the boss's level teased 5 s each, then the tactics, the damage bars, "Stage"."LeftTime"
/// down to 0 and the boss's wave. When the boss's wave is cleared or the time is out the units act 2 s more, then
/// every source's damage is collected by its tag ("Damages" for heroes by holding, with a supporter's lender token;
/// "EtcDamages" for allies by their id and for tactics by theirs), the timeline is recorded, "SetEndClanRaid" sent
/// and the stage cleared. There is no pause popup: the back key closes the newest window and the app's return only
/// checks whether the run can still end before the server stops holding it.
/// </summary>
public sealed class ClanRaid : Dungeon
{
    /// <summary>The mode's name, its data row and map.</summary>
    public const string ModeName = "ClanRaid";

    /// <summary>Seconds the run's warning shows before the clock reaches the run's length.</summary>
    public const double LeadIn = 2.5;

    /// <summary>Seconds each season buff is teased.</summary>
    public const double TeaserSeconds = 5;

    /// <summary>Seconds of margin the resume check wants before the server's hold on a run ends.</summary>
    public const double ResumeMargin = 5;

    /// <summary>
    /// The end reply in "ClanRaidView" that the next tick raises as the session event "ClanRaidEnd", pausing the game
    /// clock under "DungeonResult" for the result window.
    /// </summary>
    public const string PendingEnd = "PendingEnd";

    /// <summary>The flag in "ClanRaidView" that a run is live: set when it starts, removed when it ends.</summary>
    public const string Running = "Running";

    private static readonly string[] RecalcStats =
        ["MeleeRangeValue", "RangedRangeValue", "MagicRangeValue", "MonsterHPReduceRate", "BossHPReduceRate"];

    private static KVEntity Session => KVGame.session;

    private static KVEntity View => KVGame.session[RaidKeys.ClanRaidView];

    /// <summary>The raid opens (its ready screen): the hero filter, the raid map, the ready screen, boosts, recalculations and the season buffs.</summary>
    public override void OnStart(KVEntity context)
    {
        View["On"] = true;
        var filter = Player["Modes"][ModeName]["Filter"];
        if (filter.ToString() == "Deployed" || !filter.IsExist())
            Session["Tabs"]["Hero"]["Filter"]["Type"] = false;
        else
            Session["Tabs"]["Hero"]["Filter"]["Type"] = filter.ToString();
        HeroManager.UpdateHeroesFilter();
        MapGenerator.SetMap(ModeName);
        KVGame.Command("RaidReadyOn", KVEntity.Empty);
        StoreManager.UpdateItemBuffs();
        UpgradeTokenManager.UpdateUpgradeTokens();
        GlobalBuff.Current.UpdateGlobalBuffActive(ModeName);
        foreach (var stat in RecalcStats)
            Session[HeroStatKeys.Recalc][stat] = true;
        KVGame.SessionEvent("NoUseZoom", KVEntity.Empty);
        View["SeasonBuffs"] = false;
        bool any = false;
        foreach (var row in SeasonBuffRows())
        {
            var buff = KVSystem.GetEntity("ClanSeasonBuffs", row["SeasonBuff"].ToString()).Clone();
            buff["RequireLevel"] = row["RequireLevel"];
            View["SeasonBuffs"][row.ID!] = buff;
            any = true;
        }
        if (!any)
            View["SeasonBuffs"]["None"]["Desc"] = "STR_None";
        View["ReadyMode"] = "Reward";
    }

    /// <summary>
    /// The app is back during a run: when the time gone since the start plus the time left would pass the server's
    /// hold on the run (its length plus "ClanRaidWaitTime") within 5 s, the run is given up ("PauseOutClanRaid").
    /// </summary>
    public override void OnResume(KVEntity context)
    {
        if (View["Mode"].ToString() != "Play")
            return;
        var stage = Session[StageKeys.Stage];
        double elapsed = (KVSystem.Now - KVDateTimeUtil.ToDateTime(stage["StartTime"])).TotalSeconds;
        double hold = RunLength() + KVSystem.GetGV("ClanRaidWaitTime").GetDouble();
        if (elapsed + stage["LeftTime"].GetDouble() > hold - ResumeMargin)
            KVGame.Command("PauseOutClanRaid", KVEntity.Empty);
    }

    /// <summary>A tap: the crossbowman aims there while attack-hold is armed; every tap feeds the touch boost.</summary>
    public override void OnClick(Vector3 position)
    {
        if (Session["AttackHold"] && WorldUtil.GetWorldHeroUnit(PZWorld.inst, "CrossbowMan") is { } crossbow)
        {
            var aim = KVEntity.Empty;
            KVVectorMath.MakeXYZToEntity(aim["Position"], position);
            crossbow.Event("AttackHoldPosition", aim);
        }
        TouchBoostManager.OnTouch(position);
    }

    /// <summary>The back key closes the newest window and nothing else: a raid has no pause popup.</summary>
    public override void OnEscape() => KVUIWindowsList.OnEscape();

    /// <summary>
    /// One tick of a run (see the class summary), after raising the end reply's event "ClanRaidEnd" when one waits;
    /// nothing outside "Play", without session "Stage" or once the run has ended ("ClanRaidView"."Running" goes with the end, so a stage written again later never ends a run twice).
    /// </summary>
    public override void OnUpdate(float deltaTime)
    {
        if (View[PendingEnd].IsExist())
        {
            var ended = View[PendingEnd].Clone();
            View[PendingEnd] = false;
            var clock = KVTime.Get(KVTime.Game);
            if (!clock.IsPause(ResultPause))
                clock.Pause(ResultPause);
            KVGame.SessionEvent("ClanRaidEnd", ended);
        }
        if (View["Mode"].ToString() != "Play" || !View[Running] || !Session[StageKeys.Stage])
            return;
        var stage = Session[StageKeys.Stage];
        if (View["PlayWarning"] && stage["LeftTime"].GetDouble() < stage["MaxTime"].GetDouble())
            View["PlayWarning"] = false;
        if (Session["SeasonBuffTeaser"] && !View["PlayWarning"])
            StepTeaser(deltaTime);
        if (!StageManager.isSuccess && stage["LeftTime"].GetDouble() > 0)
        {
            ClanRaidTacticsManager.Update(deltaTime);
            double most = 0;
            var units = Session[RaidKeys.HeroUnits];
            foreach (var entry in units)
            {
                if (!entry.IsValue)
                    most = Math.Max(most, entry[RaidKeys.CurrentDamage].GetDouble());
            }
            foreach (var entry in units)
            {
                if (!entry.IsValue)
                    entry["MaxDamage"] = most;
            }
            stage["LeftTime"] = Math.Max(0, stage["LeftTime"].GetDouble() - deltaTime);
            StageManager.UpdateWave(deltaTime);
            return;
        }
        stage["LeftTime"] = false;
        var mode = CurrentMode;
        if (!mode.IsExistChild("SuccessDelay"))
            mode["SuccessDelay"] = (int)SuccessDelay;
        double left = mode["SuccessDelay"].GetDouble() - deltaTime;
        mode["SuccessDelay"] = left;
        if (left > 0)
            return;
        mode["SuccessDelay"] = false;
        EndRun(stage);
    }

    /// <summary>Leaving the raid: the stage and its units go, the map follows the stage, the camera zooms again.</summary>
    public override void OnEnd()
    {
        StageManager.ClearStage();
        StageManager.ChangeMap();
        KVGame.SessionEvent("NoUseZoomEnd", KVEntity.Empty);
    }

    /// <summary>Tears a run down: the timeline, the placed supporters and the stage.</summary>
    public static void ClearStage(KVEntity context)
    {
        View[Running] = false;
        ClanRaidTacticsManager.EndTactics();
        ClanRaidHeroPlacement.UndeployHeroes();
        StageManager.ClearStage();
    }

    /// <summary>The supporters of the placement go onto the map.</summary>
    public static void DeploySupporters() => ClanRaidHeroPlacement.DeployHeroes(false);

    /// <summary>The placed supporters leave the map.</summary>
    public static void UndeploySupporters() => ClanRaidHeroPlacement.UndeployHeroes();

    /// <summary>The player's own raid line-up goes onto the map.</summary>
    public static void DeployMyHeroes() => HeroPlacement.DeployHeroes(false);

    /// <summary>The player's own heroes leave the map.</summary>
    public static void UndeployMyHeroes() => HeroPlacement.UndeployHeroes();

    /// <summary>
    /// Starts a run of <paramref name="stageEntity"/> with the timeline <paramref name="tacticEntity"/>: the warning,
    /// the season buffs to tease (those whose "RequireLevel" fits the boss's level), "MaxTime" (the run's length),
    /// "LeftTime" (2.5 s more) and "StartTime" (now), the player's name and emblem on the own heroes' damage rows,
    /// the timeline, the stage and the session event "StageStart".
    /// </summary>
    public static void StartStage(KVEntity stageEntity, KVEntity tacticEntity)
    {
        View["PlayWarning"] = true;
        var teaser = Session["SeasonBuffTeaser"];
        teaser["List"] = false;
        int level = View["BossInfo"]["Level"].GetInt();
        foreach (var row in SeasonBuffRows())
        {
            if (row["RequireLevel"].GetDouble() <= level)
                teaser["List"][row.ID!] = KVSystem.GetEntity("ClanSeasonBuffs", row["SeasonBuff"].ToString()).Clone();
        }
        double length = RunLength();
        stageEntity["MaxTime"] = length;
        stageEntity["LeftTime"] = length + LeadIn;
        stageEntity["StartTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        var player = Player;
        string emblem = PZGame.GetEmblemIconPath(player);
        foreach (var entry in Session[RaidKeys.HeroUnits])
        {
            if (entry.IsValue || entry[UnitKeys.MakeOtherUserHeroUnit].IsExist())
                continue;
            entry["UserName"] = player["Name"];
            entry["EmblemIcon"] = emblem;
        }
        ClanRaidTacticsManager.StartTactics(tacticEntity);
        View[Running] = true;
        StageManager.StartStage(stageEntity);
        KVGame.SessionEvent("StageStart", stageEntity);
    }

    /// <summary>The run's length in seconds: the boost "ClanRaidAddTimeValue" plus global "ClanRaidLimitTime".</summary>
    public static double RunLength() =>
        GlobalBuff.GetGlobalBoost("ClanRaidAddTimeValue", null, null) + KVSystem.GetGV("ClanRaidLimitTime").GetDouble();

    private static IEnumerable<KVEntity> SeasonBuffRows() =>
        KVSystem.GetFileRoot()[Clan.ClanUtil.GetClanSeasonBuff()].Where(r => !r.IsValue && r.ID is not null).ToList();

    // One buff at a time: the current one counts down, then the next by "RequireLevel" (none first, ties in list order).
    private static void StepTeaser(float deltaTime)
    {
        var teaser = Session["SeasonBuffTeaser"];
        if (teaser["Current"])
        {
            double delay = teaser["Current"]["Delay"].GetDouble() - deltaTime;
            teaser["Current"]["Delay"] = delay;
            if (delay < 0)
                teaser["Current"] = false;
            return;
        }
        var next = teaser["List"].Where(e => !e.IsValue).Select((e, i) => (Entry: e, Order: i))
            .OrderBy(e => e.Entry["RequireLevel"].IsExist() ? 1 : 0).ThenBy(e => e.Entry["RequireLevel"].GetDouble())
            .ThenBy(e => e.Order).Select(e => e.Entry).FirstOrDefault();
        if (next is null)
        {
            Session["SeasonBuffTeaser"] = false;
            return;
        }
        var current = next.Clone();
        current["Delay"] = TeaserSeconds;
        teaser["Current"] = current;
        teaser["List"][next.ID!] = false;
    }

    private static void EndRun(KVEntity stage)
    {
        View[Running] = false;
        var units = Session[RaidKeys.HeroUnits];
        foreach (var entry in units.ToList())
        {
            if (entry.IsValue || entry.ID is not { } key)
                continue;
            if (entry[UnitKeys.Tag].ToString() == "Hero")
            {
                string holding = entry["Holding"].ToString();
                // The tapping hero stands on no holding: its damage is not one of the holdings' the run reports.
                if (holding.Length == 0)
                    continue;
                var damage = View["Damages"][holding];
                if (entry["ClanToken"].IsExist())
                    damage["ClanToken"] = entry["ClanToken"];
                damage[UnitKeys.HeroID] = entry[UnitKeys.HeroID];
                damage["Damage"] = entry[RaidKeys.CurrentDamage].GetDouble();
                Shown(View["DamagesView"][holding], entry);
                entry[RaidKeys.CurrentDamage] = 0;
                entry["MaxDamage"] = 1;
                continue;
            }
            string id = entry[UnitKeys.Tag].ToString() == "Ally" ? entry["AllyID"].ToString() : key;
            // A source that never hit is filed with 0, so every source of the run is reported.
            View["EtcDamages"][id]["Damage"] = entry[RaidKeys.CurrentDamage].GetDouble();
            Shown(View["DamagesView"][id], entry);
        }
        foreach (var slot in ClanRaidTacticsManager.tacticsView[RaidKeys.Timeline])
        {
            if (slot.IsValue)
                continue;
            string time = slot["Time"].ToString();
            foreach (var tactic in slot[RaidKeys.Tactics])
            {
                string id = tactic.IsValue ? tactic.ToString() : tactic.ID ?? "";
                if (id.Length > 0)
                    View[RaidKeys.TacticsView][time][id] = id;
            }
        }
        View[RaidKeys.TacticsView][RaidKeys.TacticalBook] = ClanRaidTacticsManager.tacticsView[RaidKeys.TacticalBook];
        foreach (var tactic in Session["Clan"]["Info"]["Tactics"])
        {
            if (tactic.ID is { } id)
                units[id] = false;
        }
        var name = KVEntity.Empty;
        name["Name"] = stage["Name"];
        KVShared.Log.Info("Raid run ended: left {0}, damages {1}, others {2}", View["BossInfo"]["BossHP"].ToString(),
            View["Damages"].Count(), View["EtcDamages"].Count());
        KVGame.Command("SetEndClanRaid", stage);
        KVGame.SessionEvent("ClanRaidFail", name);
        StageManager.ClearStage();
    }

    private static void Shown(KVEntity into, KVEntity entry)
    {
        into[RaidKeys.CurrentDamage] = entry[RaidKeys.CurrentDamage];
        into["UserName"] = entry["UserName"];
        into[RaidKeys.Icon] = entry[RaidKeys.Icon];
        into["EmblemIcon"] = entry["EmblemIcon"];
    }
}
