using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Raid;

/// <summary>
/// The raid's result window (session "Result"), opened on the session event "ClanRaidEnd" with the end reply: the
/// stage page (the run's damage ranking, the boss before and after), then the clear page when the run killed the boss
/// or the reward page, then the reward confirmation and the close, which leads back to the normal game after a
/// filled result. A drop whose id also names a reward of the reply is logged: the drop's coin replaces it.
/// </summary>
public sealed class RaidResultCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The flag in "ClanRaidView" that the result window was filled; it decides where the close leads.</summary>
    public const string RaidBossClear = "RaidBossClear";

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static RaidResultCommands Of(GameRuntime runtime) => runtime.State<RaidResultCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity View => KVGame.session[RaidKeys.ClanRaidView];

    private static KVEntity Result => KVGame.session["Result"];

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// The stage page, from the "ClanRaidEnd" event: the event ends; "Result"."Damages" ranks the run's sources by
    /// damage (largest first, ties in view order) with "Rank" and "BGIcon"; "RewardContext" holds the reply's rewards
    /// and one coin reward per drop; the clear reward; the boss before and after (the view follows the damage while the
    /// level stayed, else the old level's emptied bar); "StageInfo" set. The flag <see cref="RaidBossClear"/> is kept
    /// in "ClanRaidView", never in the stage the run has already cleared.
    /// </summary>
    [KVCommand]
    public void ShowSuccessClanRaid(KVEntity context)
    {
        KVGame.instance?.EndSessionEvent(context);
        var ranked = View["DamagesView"].Where(e => !e.IsValue).Select((e, i) => (Entry: e, Order: i))
            .OrderByDescending(e => e.Entry[RaidKeys.CurrentDamage].GetDouble()).ThenBy(e => e.Order).ToList();
        Result["Damages"] = false;
        for (int r = 1; r <= ranked.Count; r++)
        {
            var row = ranked[r - 1].Entry.Clone();
            row["Rank"] = r;
            row["BGIcon"] = RaidCommands.RankBGIcon("Bronze", r);
            Result["Damages"][r.ToString(CultureInfo.InvariantCulture)] = row;
        }
        Result["RewardContext"] = context["Rewards"].Clone();
        foreach (var drop in context["Drops"])
        {
            if (drop.ID is not { } id)
                continue;
            if (Result["RewardContext"].IsExistChild(id))
                KVShared.Log.Warn("Raid drop {0} has the id of a reward of the same reply: the drop replaces it", id);
            var coin = Result["RewardContext"][id];
            coin["Type"] = "Coin";
            coin["RewardDetail"] = id;
            coin["Value"] = drop.GetDouble();
        }
        View[RaidBossClear] = true;
        Result["ClearReward"] = context["ClearReward"].Clone();
        var boss = context["BossInfo"];
        if (!boss.IsExist())
        {
            Result["BeforeBossInfo"] = RaidCommands.MakeBossHPInfo(View["BossInfo"].Clone());
        }
        else if (boss["Level"].GetInt() == View["BossInfo"]["Level"].GetInt())
        {
            RaidCommands.UpdateBossInfo(boss);
            Result["BeforeBossInfo"] = RaidCommands.MakeBossHPInfo(boss.Clone());
        }
        else
        {
            Result["BossInfo"] = boss.Clone();
            var emptied = KVEntity.Empty;
            emptied["Level"] = context["BeforeLevel"];
            emptied["BossHP"] = 0;
            Result["BeforeBossInfo"] = RaidCommands.MakeBossHPInfo(emptied);
        }
        Result["StageInfo"] = true;
    }

    /// <summary>The stage page moves on: to the clear page when the run killed the boss, else to the reward page.</summary>
    [KVCommand]
    public void ShowNextRewardClanRaid(KVEntity context)
    {
        if (Result["ClearReward"].IsExist())
            ShowRewardClanRaidClear(context);
        else
            ShowRewardClanRaid(context);
    }

    /// <summary>
    /// The clear page: the new level becomes the raid's boss, shown with the boss's name and the level it had; the
    /// artifact won, with its name, look and the experience its level needs.
    /// </summary>
    public void ShowRewardClanRaidClear(KVEntity context)
    {
        Result["StageInfo"] = false;
        Result["Clear"] = true;
        RaidCommands.UpdateBossInfo(Result["BossInfo"]);
        Result["BossInfo"] = View["BossInfo"].Clone();
        Result["BossInfo"]["Name"] = KVSystem.GetEntity("Monsters", BossRow())["Name"];
        Result["BossInfo"]["BeforeLevel"] = Result["BossInfo"]["Level"].GetInt() - 1;
        var clear = Result["ClearReward"];
        var artifact = KVSystem.GetEntity("Artifacts", clear["RewardDetail"].ToString());
        clear["Name"] = artifact["Name"];
        clear["UnitBind"] = artifact["UnitBind"];
        clear["Info"]["MaxExp"] = KVSystem.GetEntity("ArtifactRequire", clear["Info"]["Level"].GetInt().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The reward page: the rewards are granted and presented; their confirmation runs "ClanRaidRewardOn". The clear
    /// page's next button runs it too, so a run that killed the boss grants its rewards as well.
    /// </summary>
    [KVCommand]
    public void ShowRewardClanRaid(KVEntity context)
    {
        Result["StageInfo"] = false;
        Result["Clear"] = false;
        var rewards = Result["RewardContext"].Clone();
        Result["RewardContext"] = false;
        RewardGrantHook.GetRewards(rewards, "ClanRaidRewardOn");
    }

    /// <summary>The rewards confirmed: the last page with the granted rewards and their number.</summary>
    [KVCommand]
    public void ClanRaidRewardOn(KVEntity context)
    {
        Result["End"] = true;
        Result["Rewards"] = context["Rewards"].Clone();
        Result["RewardCount"] = Result["Rewards"].Count();
    }

    /// <summary>
    /// The result closes: the result goes and the game clock runs again, the run's traces are cleared; after a filled
    /// result the raid lock is refreshed and the raid left for the normal game; otherwise, while the season's play part
    /// is on, the ready window opens for another run, else the raid is left with the season-end message.
    /// </summary>
    [KVCommand]
    public void ResultClanRaidToSelect(KVEntity context)
    {
        var runtime = _runtime!;
        Dungeons.Modes.DungeonCommands.EndDungeonResult();
        RaidEntryCommands.ClearRaidPlayInfo();
        if (View[RaidBossClear])
        {
            View[RaidBossClear] = false;
            RaidEntryCommands.Of(runtime).UpdateRaidLockInfo(KVEntity.Empty);
            RaidRunCommands.Of(runtime).ClanRaidToNormalGame(KVEntity.Empty);
            return;
        }
        if (View["RaidSeason"]["State"].ToString() == "Ongoing")
        {
            RaidCommands.Of(runtime).UpdateRankingSeason(KVEntity.Empty);
            RaidReadyCommands.Of(runtime).RaidReadyOn(KVEntity.Empty);
            return;
        }
        RaidRunCommands.Of(runtime).ClanRaidToNormalGame(KVEntity.Empty);
        Session["ClanView"]["Error"] = RaidCommands.SeasonTimeEnd;
    }

    private static string BossRow()
    {
        var stageBoss = KVSystem.GetEntity("ClanRaidDungeonThemes", "ClanRaid1")["BossMonster"].ToString();
        return stageBoss.Length > 0 ? stageBoss : RaidCommands.FallbackBossRow;
    }
}
