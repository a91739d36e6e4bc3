using Glenspire.Battle.World;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Heroes.Tinker;

/// <summary>The turret panel's commands: choosing the turret of a slot, and taking the selection away.</summary>
public sealed class TurretCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static TurretCommands Of(GameRuntime runtime) => runtime.State<TurretCommands>();

    /// <summary>Selects the turret of the context (a turret's entity, "Handle"); nothing for a handle of no live unit.</summary>
    [KVCommand]
    public void SelectTurret(KVEntity context) =>
        PZWorld.inst?.GetUnit(context["Handle"].GetInt())?.Event("SelectTurret", KVEntity.Empty);

    /// <summary>Takes the selection away from the selected turret.</summary>
    [KVCommand]
    public void UnselectTurret(KVEntity context)
    {
        var selected = KVGame.session[TinkerKeys.SelectedTurret];
        if (PZWorld.inst?.GetUnit(selected["Handle"].GetInt()) is { } turret)
            turret.Event("UnselectTurret", KVEntity.Empty);
        KVGame.session[TinkerKeys.SelectedTurret] = false;
    }
}
