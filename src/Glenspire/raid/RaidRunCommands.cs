using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Raid;

/// <summary>
/// The raid's ready screen and a run's way out: the ready screen clears any earlier run and shows the selection; a
/// run's end keeps its collected damage in "ClanRaidView" for the end request and goes back to the selection; a run
/// given up after a long absence is cleared without reporting anything.
/// </summary>
public sealed class RaidRunCommands : IKVCommandHandlers<PZGame>
{
    private static KVEntity View => KVGame.session[RaidKeys.ClanRaidView];

    /// <summary>The ready screen: an earlier run is torn down and the raid shows its selection.</summary>
    [KVCommand]
    public void RaidReadyOn(KVEntity context)
    {
        ClanRaid.ClearStage(KVEntity.Empty);
        View["Mode"] = "Select";
        View["Ready"]["On"] = true;
    }

    /// <summary>Closes the ready screen.</summary>
    [KVCommand]
    public void RaidReadyOff(KVEntity context) => View["Ready"] = false;

    /// <summary>
    /// A run has ended and its damage is collected ("Damages", "EtcDamages", "TacticsView"): the raid goes back to
    /// its selection, the collected damage kept for the report.
    /// </summary>
    [KVCommand]
    public void SetEndClanRaid(KVEntity stage)
    {
        View["Mode"] = "Select";
        View["EndPending"] = true;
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
