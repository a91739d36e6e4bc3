using Glenspire.Controls;
using Glenspire.Controls.Input;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Controls;

/// <summary>Dragging a hero onto the field: its start, its moves and its end.</summary>
public sealed class HeroDragCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static HeroDragCommands Of(GameRuntime runtime) => runtime.State<HeroDragCommands>();

    /// <summary>A drag from the hero panel starts (the hero's view); only while deploy mode is on.</summary>
    [KVCommand]
    public void BeginHeroDrag(KVEntity hero)
    {
        if (KVGame.session[ControlKeys.DeployMode]["On"])
            InputDragHero.BeginDragHero(hero);
    }

    /// <summary>The hero panel's drag over the map: the context's "Drag" ("X", "Y", "Z") is the pointer's screen point; only in deploy mode.</summary>
    [KVCommand]
    public void OnHeroDrag(KVEntity context)
    {
        if (KVGame.session[ControlKeys.DeployMode]["On"])
            InputDragHero.DragHero(KVVectorMath.ExtractEntityXYZ(context["Drag"]));
    }

    /// <summary>The hero panel's drop (the context is the hero's view with its "Drag" screen point); only in deploy mode.</summary>
    [KVCommand]
    public void EndHeroDrag(KVEntity context)
    {
        if (KVGame.session[ControlKeys.DeployMode]["On"])
            InputDragHero.EndDragHero(context, KVVectorMath.ExtractEntityXYZ(context["Drag"]));
    }
}
