#if GLENSPIRE_DEVTOOLS
using Glenspire.Desktop.DevTools;
using Glenspire.DevTools;
using Glenspire.Engine;
using Glenspire.Engine.Assets;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The gacha-rate simulator (developer builds only) over a data folder: the scene's argument, else the content's
/// data folder. With GLENSPIRE_DEVTOOLS_AUTOPLAY=1 it runs ten batches and logs "Gacha simulator result: ...".
/// </summary>
public sealed class GachaScene : IDemoScene
{
    public string Name => "gacha";

    public string Description => "The developers' gacha-rate simulator over a data folder (the argument; default: the game's data)";

    public void Build(GameRuntime runtime)
    {
        var tool = runtime.CreateObject("GachaSimulator");
        var simulator = tool.AddComponent<GachaSimulator>();
        simulator.DataFolder = SceneArguments.Of(runtime) is { Length: > 0 } folder ? folder
            : runtime.Assets is FolderTextAssetSource content ? content.DataFolder
            : GachaSimulator.DefaultDataFolder;
        if (DeveloperStart.SimulatorAutoplay)
            tool.AddComponent<DevToolsAutoplay>().Script = DevToolsAutoplay.Simulator;
    }
}
#endif
