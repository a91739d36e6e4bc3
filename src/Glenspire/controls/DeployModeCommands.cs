using Glenspire.Progression.Heroes;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Controls.Input;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Field;
using Glenspire.Progression;
using Glenspire.Shell;

namespace Glenspire.Controls;

/// <summary>The deploy mode: entering and leaving it (the battle slows while it is on) and its toggle command.</summary>
public sealed class DeployModeCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static DeployModeCommands Of(GameRuntime runtime) => runtime.State<DeployModeCommands>();

    /// <summary>The speed layer of the clock "Game" that deploy mode forces.</summary>
    public const string DeployModeSpeed = "DeployMode";

    /// <summary>The pace of the battle while deploy mode is on.</summary>
    public const float DeployModeSpeedFactor = 0.3f;

    /// <summary>
    /// Deploy mode on: the clock "Game" runs at <see cref="DeployModeSpeedFactor"/> whatever its other layers say
    /// (the forced layer "DeployMode"), the map shows its paths when <paramref name="usePathMode"/>, session
    /// "DeployMode"."On" is set and the session event "DeployModeOn" raised; in the normal game after the first
    /// prestige the preset list is rebuilt, outside it "LeaderHolding" is cleared.
    /// </summary>
    public void DeployModeOn(bool usePathMode)
    {
        KVTime.Get(KVTime.Game).SetSpeed(DeployModeSpeed, DeployModeSpeedFactor, true);
        if (usePathMode)
            MapGenerator.PathMode(true);
        KVGame.session[ControlKeys.DeployMode]["On"] = true;
        KVGame.SessionEvent("DeployModeOn", KVEntity.Empty);
        if (KVGame.session["PlayMode"]["Mode"].ToString() == TapPresets.NormalGame)
        {
            if (PZGame.player["Session"].GetDouble() > 1)
                PresetCommands.UpdatePresetIcon(PZGame.player["Modes"][TapPresets.NormalGame]["SubMode"].ToString());
        }
        else
        {
            KVGame.session["LeaderHolding"] = false;
        }
    }

    /// <summary>
    /// Deploy mode off: the speed layer "DeployMode" is removed, the paths are hidden, "AttackHold" and
    /// "DeployMode"."On" are cleared, the selected hero is unselected and a hero drag in progress ends without placing
    /// (with session "Select"); then the session event "DeployModeOff".
    /// </summary>
    public void DeployModeOff()
    {
        KVTime.Get(KVTime.Game).SetSpeed(DeployModeSpeed, 1f, false);
        MapGenerator.PathMode(false);
        KVGame.session["AttackHold"] = false;
        KVGame.session[ControlKeys.DeployMode]["On"] = false;
        KVGame.Command(nameof(HeroSelectCommands.UnselectHero), KVEntity.Empty);
        InputDragHero.CancelDrop(KVGame.session["Select"]);
        KVGame.SessionEvent("DeployModeOff", KVEntity.Empty);
    }

    /// <summary>
    /// The deploy button: on, it turns deploy mode off (clearing "LeaderHolding"); off, it turns it on with the paths
    /// shown, "LeaderHolding" being the holding of the current leader's hero.
    /// </summary>
    [KVCommand]
    public void ToggleDeployMode(KVEntity context)
    {
        if (KVGame.session[ControlKeys.DeployMode]["On"])
        {
            KVGame.session["LeaderHolding"] = false;
            DeployModeOff();
            return;
        }
        var leader = KVGame.session["CurrentLeader"][UnitKeys.HeroID].ToString();
        var holding = leader.Length > 0 ? HeroManager.GetHero(leader)["Holding"] : KVEntity.Empty;
        KVGame.session["LeaderHolding"] = holding ? holding.Clone() : KVEntity.Empty;
        DeployModeOn(true);
    }
}
