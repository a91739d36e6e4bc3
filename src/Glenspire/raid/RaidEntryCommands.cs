using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Stages;
using Glenspire.Shell;

namespace Glenspire.Raid;

/// <summary>
/// The start of a raid run from the server's entry reply: another member's run in progress shows the raid lock;
/// otherwise the boss, the player's keys and raid block come from the reply, the run starts with the reply's
/// tactic timeline, and its drops and seed go onto the stage, the shared random source reseeded with the seed
/// before the run's first tick.
/// </summary>
public sealed class RaidEntryCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The entry refusal while another member's run holds the clan's raid.</summary>
    public const string NowPlaying = "STR_ClanRaid_NowPlaying";

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static RaidEntryCommands Of(GameRuntime runtime) => runtime.State<RaidEntryCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity View => KVGame.session[RaidKeys.ClanRaidView];

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The entry reply (see the class summary); nothing without a reply.</summary>
    public void OnReceiveClanRaidEnter(KVEntity context)
    {
        if (context is null || !context.IsExist())
            return;
        if (context["Error"].ToString() == NowPlaying)
        {
            OnReceiveClanRaidNowPlaying(context);
            return;
        }
        var runtime = _runtime!;
        ClearRaidPlayInfo();
        RaidCommands.UpdateBossInfo(context["BossInfo"]);
        View["RaidInfo"] = ClanRaidUtil.MakeClanRaidInfo(View["BossInfo"]);
        Session["Player"]["ClanRaidKey"] = context["ClanRaidKey"];
        DeployModeCommands.Of(runtime).DeployModeOff();
        View["DeployMode"] = false;
        TabCommands.Of(runtime).TabHide(KVEntity.Empty);
        View["DeployMyHeroConfirm"] = false;
        View["DeploySupporterConfirm"] = false;
        // The saved block and the one the screens read are two copies.
        Session["Player"]["ClanRaid"] = context["PlayerInfo"].Clone();
        Session["ClanRaid"] = context["PlayerInfo"].Clone();
        View["RaidReady"] = false;
        View["Mode"] = "Play";
        TabCommands.Of(runtime).TabHide(KVEntity.Empty);
        ClanRaid.StartStage(ClanRaidUtil.MakeClanRaidInfo(View["BossInfo"]), context["Tactics"]);
        var stage = Session[StageKeys.Stage];
        stage["RaidDrops"] = context["Drops"].Clone();
        stage["RaidTactics"] = context["Tactics"].Clone();
        stage["RandomSeed"] = context["Seed"];
        runtime.Random.Reseed(context["Seed"].GetInt());
        KVGame.SessionEvent("ClanRaidStart", KVEntity.Empty);
        KVShared.Log.Info("Raid run started: boss level {0}, HP {1}, {2} s", View["BossInfo"]["Level"].ToString(),
            View["BossInfo"]["BossHP"].ToString(), stage["MaxTime"].ToString());
    }

    /// <summary>
    /// Another member is playing: the popup text, the lock's start and its end (start plus the run's length and
    /// global "ClanRaidWaitTime"), on while that end lies ahead.
    /// </summary>
    public static void OnReceiveClanRaidNowPlaying(KVEntity context)
    {
        View["Error"] = context["Error"];
        View["RaidLock"] = context["LastStartRaid"].Clone();
        SetLockEnd(View["RaidLock"]);
    }

    /// <summary>
    /// The raid lock's refresh (after a raid view refresh, when a filled result closes and once a second while the
    /// lock is on): its end from its start as the entry reply computes it, on only while that end lies ahead; nothing
    /// without a lock.
    /// </summary>
    [KVCommand]
    public void UpdateRaidLockInfo(KVEntity context)
    {
        var raidLock = View["RaidLock"];
        if (!raidLock.IsExist())
            return;
        SetLockEnd(raidLock);
    }

    /// <summary>Closes the raid's error popup.</summary>
    [KVCommand]
    public void ClanRaidErrorOff(KVEntity context) => View["Error"] = false;

    private static void SetLockEnd(KVEntity raidLock)
    {
        double hold = ClanRaid.RunLength() + KVSystem.GetGV("ClanRaidWaitTime").GetDouble();
        var end = KVDateTimeUtil.ToDateTime(raidLock["Time"]).AddSeconds(hold);
        raidLock["EndTime"] = KVDateTimeUtil.ToKVDate(end);
        raidLock["On"] = end > KVSystem.Now;
    }

    /// <summary>
    /// What an earlier run left: the boss unit's HP, the run's damages and their view, the total (0), the drops it
    /// gave, the timeline record, the damage rows of the tactics, and every remaining damage row back to 0 of 1.
    /// </summary>
    public static void ClearRaidPlayInfo()
    {
        Session[RaidKeys.BossMonster]["HP"] = false;
        foreach (var key in new[] { "Damages", "EtcDamages", "DamagesView", "RealDrops", RaidKeys.TacticsView })
            View[key] = false;
        View[RaidKeys.CurrentDamage] = 0;
        foreach (var entry in Session[RaidKeys.HeroUnits].ToList())
        {
            if (entry.IsValue || entry.ID is not { } id)
                continue;
            if (entry[UnitKeys.Tag].ToString() is not "Hero" and not "Ally")
            {
                Session[RaidKeys.HeroUnits][id] = false;
                continue;
            }
            entry[RaidKeys.CurrentDamage] = 0;
            entry["MaxDamage"] = 1;
        }
    }
}
