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
    /// A run has ended and its damage is collected ("Damages", "EtcDamages", "TacticsView"): the raid goes back to
    /// its selection and ready screen, the collected damage kept for the report.
    /// </summary>
    [KVCommand]
    public void SetEndClanRaid(KVEntity stage)
    {
        View["Mode"] = "Select";
        View["EndPending"] = true;
        View["Ready"]["On"] = true;
        KVShared.Log.Info("Raid run over: stage {0}", stage["Name"].ToString());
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
