using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Raid;

/// <summary>
/// The raid's ready screen and a run's way out: the ready screen clears any earlier run and shows the selection; a
/// run's end keeps its collected damage in "ClanRaidView" for the end request and goes back to the selection; a run
/// given up after a long absence is cleared without reporting anything.
/// </summary>
public sealed class RaidRunCommands : IKVCommandHandlers<PZGame>
{
    private GameRuntime? _runtime;

    private static KVEntity View => KVGame.session[RaidKeys.ClanRaidView];

    private static KVEntity ClanInfo => KVGame.session["Clan"]["Info"];

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// The raid tab's raid button: outside the season's play part nothing; otherwise the raid information is asked
    /// again and the game switches to the raid mode, whose start opens the ready screen.
    /// </summary>
    [KVCommand]
    public void ToRaidReadyOn(KVEntity context)
    {
        if (!KVGame.session["Clan"] || !ClanRaidUtil.CanStartClanRaid())
            return;
        RaidCommands.Of(_runtime!).RequestClanRaidInfo();
        PlayMode.ChangeMode(ClanRaid.ModeName, KVEntity.Empty);
    }

    /// <summary>
    /// The ready screen's start: the player's own raid line-up goes onto the map and "ClanRaidEnter" asks the server
    /// for a run with the placement of the lent heroes; the reply starts it (or shows the raid lock).
    /// </summary>
    [KVCommand]
    public void StartClanRaid(KVEntity context)
    {
        if (View["Mode"].ToString() == "Play")
            return;
        ClanRaid.DeployMyHeroes();
        ClanRaid.DeploySupporters();
        var body = KVEntity.Empty;
        body["ClanToken"] = ClanInfo["ClanToken"].ToString();
        body["ClanGlobalToken"] = ClanInfo["ClanGlobalToken"].ToString();
        body["Holdings"] = View["Deploy"]["Holdings"].Clone();
        KVGameServer.Request("ClanRaidEnter", body, RaidEntryCommands.Of(_runtime!).OnReceiveClanRaidEnter, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The ready screen: an earlier run is torn down and the raid shows its selection.</summary>
    [KVCommand]
    public void RaidReadyOn(KVEntity context)
    {
        ClanRaid.ClearStage(KVEntity.Empty);
        View["Mode"] = "Select";
        View["Ready"]["On"] = true;
    }

    /// <summary>The way back from the raid: the ready screen closes, the raid's phase ends and the normal game returns.</summary>
    [KVCommand]
    public void ClanRaidToNormalGame(KVEntity context)
    {
        View["Ready"] = false;
        View["Mode"] = false;
        Dungeons.Modes.DungeonCommands.Of(_runtime!).ToNormalGame();
    }

    /// <summary>Closes the ready screen.</summary>
    [KVCommand]
    public void RaidReadyOff(KVEntity context) => View["Ready"] = false;

    /// <summary>
    /// A run has ended and its damage is collected ("Damages", "EtcDamages", "TacticsView"): "ClanRaidEnd" reports the
    /// stage's level, the boss's HP before and now, the run's total and each source's damage, the fired timeline and
    /// the drops; the raid goes back to its selection and ready screen.
    /// </summary>
    [KVCommand]
    public void SetEndClanRaid(KVEntity stage)
    {
        var session = KVGame.session;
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
        body["CurrentBossHP"] = session[RaidKeys.BossMonster]["RealHP"];
        body["CurrentDamage"] = total;
        body["Damages"] = View["Damages"].Clone();
        body["EtcDamages"] = View["EtcDamages"].Clone();
        body["Tactics"] = View[RaidKeys.TacticsView].Clone();
        foreach (var drop in View["RealDrops"])
        {
            if (!drop.IsValue && drop.ID is { } id)
                body["Drops"][id] = drop["Count"];
        }
        View["Mode"] = "Select";
        View["Ready"]["On"] = true;
        KVShared.Log.Info("Raid run over: stage {0}, damage {1}", stage["Name"].ToString(), total.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (KVGameServer.HasClient)
            KVGameServer.Request("ClanRaidEnd", body, OnReceiveClanRaidEnd, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The end reply: the boss after the run and the player's keys.</summary>
    public void OnReceiveClanRaidEnd(KVEntity reply)
    {
        if (reply is null || !reply.IsExist())
            return;
        if (reply["BossInfo"].IsExist())
            RaidCommands.UpdateBossInfo(reply["BossInfo"]);
        View["RaidInfo"] = ClanRaidUtil.MakeClanRaidInfo(View["BossInfo"]);
        if (reply.IsExistChild("ClanRaidKey"))
            KVGame.session["Player"]["ClanRaidKey"] = reply["ClanRaidKey"];
        KVShared.Log.Info("Raid end: boss level {0}, HP {1}", View["BossInfo"]["Level"].ToString(), View["BossInfo"]["BossHP"].ToString());
    }

    /// <summary>A run given up (the app stayed away too long): cleared without a report, back to the selection.</summary>
    [KVCommand]
    public void PauseOutClanRaid(KVEntity context)
    {
        ClanRaid.ClearStage(KVEntity.Empty);
        View["Mode"] = "Select";
        KVShared.Log.Info("Raid run given up after the app was away");
    }
}
