using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Raid;

/// <summary>
/// A raid run's way out: the end request "ClanRaidEnd" with the run's damage, its reply (the result window opens on
/// the session event "ClanRaidEnd" with the game clock paused; a refused result gives the key back and leaves the
/// raid), a failed end, a run given up after a long absence, and the way back to the normal game.
/// </summary>
public sealed class RaidRunCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The common error shown when the server refused a run's result and gave its key back.</summary>
    public const string ReturnKeyError = "STR_Error_NotValidRaidPlayReturnKey";

    /// <summary>The clan window's message after a run given up.</summary>
    public const string PauseOutDesc = "STR_ClanRaid_PauseOutDesc";

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static RaidRunCommands Of(GameRuntime runtime) => runtime.State<RaidRunCommands>();

    private static KVEntity View => KVGame.session[RaidKeys.ClanRaidView];

    private static KVEntity Player => KVGame.session["Player"];

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// A run has ended and its damage is collected ("Damages", "EtcDamages", "TacticsView", "RealDrops"):
    /// "ClanRaidEnd" reports the stage's level, the boss's HP before and now, the run's total and each source's
    /// damage, the fired timeline and the drops the boss gave.
    /// </summary>
    [KVCommand]
    public void SetEndClanRaid(KVEntity stage)
    {
        double total = 0;
        foreach (var key in new[] { "Damages", "EtcDamages" })
        {
            foreach (var entry in View[key])
            {
                if (!entry.IsValue)
                    total += entry["Damage"].GetDouble();
            }
        }
        View["CurrentDamage"] = total;
        var body = KVEntity.Empty;
        body["ClanRaidStage"] = stage["Level"];
        body["OriginalBossHP"] = View["BossInfo"]["BossHP"];
        body["CurrentBossHP"] = KVGame.session[RaidKeys.BossMonster]["RealHP"];
        body["CurrentDamage"] = total;
        body["Damages"] = View["Damages"].Clone();
        body["EtcDamages"] = View["EtcDamages"].Clone();
        body["Tactics"] = View[RaidKeys.TacticsView].Clone();
        foreach (var drop in View["RealDrops"])
        {
            if (!drop.IsValue && drop.ID is { } id)
                body["Drops"][id] = drop["Count"];
        }
        AddClanTokens(body);
        KVShared.Log.Info("Raid run over: stage {0}, damage {1}", stage["Name"].ToString(), total.ToString(System.Globalization.CultureInfo.InvariantCulture));
        KVGameServer.Request("ClanRaidEnd", body, OnReceiveClanRaidEnd, OnReceiveErrorClanRaidEnd);
    }

    /// <summary>The clan's tokens, which the local server checks against the caller, go with each raid request.</summary>
    internal static void AddClanTokens(KVEntity body)
    {
        var info = KVGame.session["Clan"]["Info"];
        body["ClanToken"] = info["ClanToken"].ToString();
        body["ClanGlobalToken"] = info["ClanGlobalToken"].ToString();
    }

    /// <summary>
    /// The end reply. With "ErrorType" the server refused the result and gave the key back: the key state from the
    /// reply, back to the normal game, the common error "STR_Error_NotValidRaidPlayReturnKey". Otherwise, on the raid
    /// mode's next tick, the game clock pauses under "DungeonResult" and the result window opens on the session event
    /// "ClanRaidEnd" (the whole reply); the clan ranking is asked again next time, the keys and their clock follow the reply and the stage is
    /// torn down.
    /// </summary>
    public void OnReceiveClanRaidEnd(KVEntity reply)
    {
        if (reply is null || !reply.IsExist())
            return;
        if (reply["ErrorType"].IsExist())
        {
            Player["ClanRaidKey"] = reply["ClanRaidKey"];
            foreach (var key in new[] { "LastChargeTime", "LastBuyKeyDate", "BuyKeyCount" })
                Player["ClanRaid"][key] = reply["ClanRaid"][key];
            ClanRaidToNormalGame(KVEntity.Empty);
            var error = KVEntity.Empty;
            error["Error"] = ReturnKeyError;
            ConnectionCommands.OnReceiveError(error);
            return;
        }
        // The raid mode's next tick pauses the game clock and raises the event, where the result window's event list catches it (a reply's
        // handler may run after the frame's screens have looked at the session's events).
        View[ClanRaid.PendingEnd] = reply.Clone();
        KVGame.session[Clan.Ranking.ClanRankingCommands.CacheKey]["RefreshTime"] = false;
        Player["ClanRaid"]["LastChargeTime"] = reply["LastChargeTime"];
        Player["ClanRaidKey"] = reply["ClanRaidKey"];
        ClanRaid.ClearStage(KVEntity.Empty);
        KVShared.Log.Info("Raid end: boss level {0}, HP {1}", reply["BossInfo"]["Level"].ToString(), reply["BossInfo"]["BossHP"].ToString());
    }

    /// <summary>The end request failed: back to the normal game, then the common error popup with the server's error.</summary>
    public void OnReceiveErrorClanRaidEnd(KVEntity error)
    {
        ClanRaidToNormalGame(KVEntity.Empty);
        ConnectionCommands.OnReceiveError(error);
    }

    /// <summary>A run given up (the app stayed away too long): cleared without a report, back to the normal game with a message.</summary>
    [KVCommand]
    public void PauseOutClanRaid(KVEntity context)
    {
        RaidEntryCommands.ClearRaidPlayInfo();
        ClanRaidToNormalGame(KVEntity.Empty);
        KVGame.session["ClanView"]["Error"] = PauseOutDesc;
        KVShared.Log.Info("Raid run given up after the app was away");
    }

    /// <summary>
    /// Leaving the raid: its phase, deploy tab and tactics store view go, the bottom tab bar shows and the normal game
    /// returns (session "Stage" removed, deploy mode off); the normal game reopens the clan window on its raid tab.
    /// </summary>
    [KVCommand]
    public void ClanRaidToNormalGame(KVEntity context)
    {
        foreach (var key in new[] { "Mode", "DeployMode", "TacticsStore", "RaidReady", ClanRaid.Running })
            View[key] = false;
        TabCommands.Of(_runtime!).TabShow(KVEntity.Empty);
        Dungeons.Modes.DungeonCommands.Of(_runtime!).ToNormalGame();
    }
}
