using Glenspire.Battle.World.Effects;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Shell;

namespace Glenspire.Controls;

/// <summary>The energy-save screen: on, it turns the cameras off; off, it turns them back on.</summary>
public sealed class EnergySaveCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static EnergySaveCommands Of(GameRuntime runtime) => runtime.State<EnergySaveCommands>();

    /// <summary>The battle camera that the energy-saving screen switched off, until it ends.</summary>
    public Camera? sceneCam { get; private set; }

    /// <summary>The UI camera ("UICam") whose object the energy-saving screen deactivated, until it ends.</summary>
    public Camera? uiCam { get; private set; }

    /// <summary>
    /// The energy-saving screen: session "EnergySave" with "On" and "MaxDuration" (the global "EnergySaveOffTime",
    /// seconds of long press that end it); the battle camera, the cameras below it and the listener are switched off
    /// and the UI camera's object deactivated, so the battle goes on unseen and unheard under the screen's own camera.
    /// </summary>
    [KVCommand]
    public void EnergySaveOn(KVEntity context)
    {
        var save = KVGame.session[ControlKeys.EnergySave];
        save["On"] = true;
        save["MaxDuration"] = KVSystem.GetGV("EnergySaveOffTime");
        KVSound.SetListener(false);
        if (sceneCam is null && CameraBinder.GetByName(CameraBinder.SceneCam) is { } main)
        {
            sceneCam = main;
            SwitchCameras(main, false);
        }
        if (uiCam is null && CameraBinder.GetByName(CameraBinder.UICam) is { } ui)
        {
            uiCam = ui;
            ui.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The long press on the energy-saving screen (the context is session "EnergySave" with "LongPressDuration", the
    /// seconds held): nothing until it reaches "MaxDuration"; then the screen ends and the cameras, their objects and
    /// the listener come back on.
    /// </summary>
    [KVCommand]
    public void EnergySaveOff(KVEntity context)
    {
        var save = KVGame.session[ControlKeys.EnergySave];
        if (context["LongPressDuration"].GetDouble() < save["MaxDuration"].GetDouble())
            return;
        KVGame.session[ControlKeys.EnergySave] = false;
        KVSound.SetListener(true);
        if (sceneCam is { IsDestroyed: false } main)
            SwitchCameras(main, true);
        sceneCam = null;
        if (uiCam is { IsDestroyed: false } ui)
            ui.GameObject.SetActive(true);
        uiCam = null;
    }

    /// <summary>The scene camera and every camera below it on or off.</summary>
    private static void SwitchCameras(Camera main, bool on)
    {
        foreach (var camera in main.GameObject.GetComponentsInChildren<Camera>(includeInactive: true))
            camera.Enabled = on;
    }
}
