using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Controls;

/// <summary>The battle's toggles: automatic fever, automatic tapping, the attack-hold mode, the dance swap, the holdings some heroes choose and the turret mode.</summary>
public sealed class BattleToggleCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static BattleToggleCommands Of(GameRuntime runtime) => runtime.State<BattleToggleCommands>();

    /// <summary>The preset's automatic fever switch, negated; session "AutoFever" follows it.</summary>
    [KVCommand]
    public void ToggleAutoFever(KVEntity context)
    {
        var preset = TapPresets.Current;
        preset[TapKeys.AutoFever] = !preset[TapKeys.AutoFever];
        KVGame.session[TapKeys.AutoFever] = preset[TapKeys.AutoFever];
    }

    /// <summary>The preset's manual-tapping switch ("NotAutoClick"), negated.</summary>
    [KVCommand]
    public void ToggleClickerAuto(KVEntity context)
    {
        var preset = TapPresets.Current;
        preset[TapKeys.NotAutoClick] = !preset[TapKeys.NotAutoClick];
    }

    /// <summary>The crossbowman's aim-and-hold: cancelled when armed, else armed with a link to the context hero's view.</summary>
    [KVCommand]
    public void ToggleAttackHoldMode(KVEntity context)
    {
        if (KVGame.session["AttackHold"])
        {
            KVGame.session["AttackHold"] = false;
            return;
        }
        var view = KVGame.session["HeroesView"][context["HeroID"]];
        if (view)
            KVGame.session["AttackHold"] = view.Link() ?? KVEntity.Empty;
    }

    /// <summary>The dancer's swap of the beat slot in the context ("SwapDance" on the dancer); nothing without a dancer.</summary>
    [KVCommand]
    public void SwapDance(KVEntity context)
    {
        var dancer = KVGame.session["Dancer"];
        if (!dancer)
            return;
        PZWorld.inst?.GetUnit(dancer["Handle"].GetInt())?.Event("SwapDance", context);
    }

    /// <summary>The hawk rider's holding pick: "StartHoldingChange" {"HoldingID": the context's key}; nothing without the hawk rider.</summary>
    [KVCommand]
    public void SelectHawkRiderHolding(KVEntity context)
    {
        if (WorldUtil.GetWorldHeroUnit(PZWorld.inst, "HawkRider") is not { } rider)
            return;
        var pick = KVEntity.Empty;
        pick["HoldingID"] = context.ID ?? "";
        rider.Event("StartHoldingChange", pick);
    }

    /// <summary>The paladin's holding pick: "StartHoldingChange" with the chosen holding entry.</summary>
    [KVCommand]
    public void SelectPaladinHolding(KVEntity context) =>
        WorldUtil.GetWorldHeroUnit(PZWorld.inst, "Paladin")?.Event("StartHoldingChange", context);

    /// <summary>The scout's holding pick: "StartHoldingLink" with the chosen holding entry.</summary>
    [KVCommand]
    public void SelectScoutHolding(KVEntity context) =>
        WorldUtil.GetWorldHeroUnit(PZWorld.inst, "Scout")?.Event("StartHoldingLink", context);

    /// <summary>A turret's mode switch ("SwapTurretMode" on its owner, "OwnerHandle"); nothing for a turret without any of the three upgrades.</summary>
    [KVCommand]
    public void ToggleTurretMode(KVEntity context)
    {
        if (!context["BuffATKRate"] && !context["SlowBuffRate"] && !context["CanSummonSuperRobot"])
            return;
        PZWorld.inst?.GetUnit(context["OwnerHandle"].GetInt())?.Event("SwapTurretMode", context);
    }
}
