using Glenspire.Engine.Assets;
using Glenspire.Engine.Input;
using Glenspire.Engine.UI;

namespace Glenspire.Engine.Raylib.UI;

/// <summary>
/// Puts the UI into a window: system fonts as the runtime's text metrics, the window's mouse and keyboard as its
/// input device, and the draw passes of the canvases and of the immediate-mode GUI. Call once the window is open
/// (fonts are raylib textures).
/// </summary>
public static class RaylibUI
{
    public static FontLibrary Install(RaylibHost host, GameRuntime runtime)
    {
        var fonts = new FontLibrary(host.Renderer.Gl);
        UIContext.Of(runtime).TextMetrics = fonts;
        var input = InputState.Of(runtime);
        var device = new RaylibInputDevice(input);
        input.Device = device;
        host.InputPolled += device.Sample;
        var resources = runtime.Assets is FolderTextAssetSource folder ? folder.ResourcesFolder : null;
        host.Renderer.AddPass(new UIDrawPass(fonts, new SpriteTextures(resources, host.Renderer.Gl)));
        host.Renderer.AddPass(new ImmediateGuiDrawPass(fonts));
        return fonts;
    }
}
