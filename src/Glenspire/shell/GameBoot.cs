using Glenspire.Engine;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI.Templates;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Resources;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Server;
using Glenspire.Server.Session;
using Glenspire.UI;

namespace Glenspire.Shell;

/// <summary>
/// The one start-up of a game on a runtime. <see cref="Install"/> runs the boot steps in this order: data source,
/// resources, audio back end, time source, server settings, managers, game object. The program, the demo scenes and
/// the tests all boot through it, passing fakes for what they replace; a new service is one step here.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// Boots the game on <paramref name="runtime"/> (made current first) as <paramref name="options"/> say. A step
    /// whose settings are unset leaves that part as it is; see <see cref="GameBootOptions"/>.
    /// </summary>
    public static void Install(GameRuntime runtime, GameBootOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        runtime.MakeCurrent();
        InstallData(runtime, options);
        InstallResources(runtime, options);
        InstallAudio(runtime, options);
        InstallTime(runtime, options);
        InstallServer(runtime, options);
        var managers = Managers(options);
        InstallGame(runtime, options, managers);
    }

    private static void InstallData(GameRuntime runtime, GameBootOptions options)
    {
        var opened = options.Data is { } loader
            ? BootSteps.OpenData(runtime, loader)
            : options.DataSpace is { } kind ? BootSteps.OpenData(runtime, kind, options.DataFolder) : null;
        if (opened is not null)
            BootSteps.RegisterFormatTags(options.MoreFormatTags);
    }

    /// <summary>
    /// The screens step alone, for what runs before the game boots (the loading scene): with
    /// <see cref="GameBootOptions.Screens"/> the screens of "Canvases/" and the game's screen bindings become templates; a
    /// second install changes nothing.
    /// </summary>
    public static void InstallScreens(GameRuntime runtime, GameBootOptions options)
    {
        if (!options.Screens)
            return;
        ScreenTemplates.Install(runtime);
        UIBindings.Register(runtime);
    }

    /// <summary>
    /// The resource settings of <paramref name="options"/> written into <see cref="ResourceSettings.Of"/> the runtime,
    /// without starting the loader: the built-in resources and the bundle files when set, and, with a
    /// <see cref="GameBootOptions.ResourceMode"/>, the mode, the bundle folder and the manifest. True when a mode was set.
    /// </summary>
    public static bool InstallResourceSettings(GameRuntime runtime, GameBootOptions options)
    {
        var settings = ResourceSettings.Of(runtime);
        if (options.BuiltInResources is { } builtIn)
            settings.BuiltIn = builtIn;
        if (options.Bundles is { } bundles)
            settings.Bundles = bundles;
        if (options.ResourceMode is not { } mode)
            return false;
        settings.Mode = mode;
        settings.BundleFolder = options.BundleFolder;
        settings.ManifestName = options.BundleManifest;
        return true;
    }

    private static void InstallResources(GameRuntime runtime, GameBootOptions options)
    {
        InstallScreens(runtime, options);
        if (options.TemplateComponents)
        {
            runtime.Templates.ComponentTypes.RegisterAssembly(typeof(Renderer).Assembly);
            runtime.Templates.ComponentTypes.RegisterAssembly(typeof(GameBoot).Assembly);
        }
        if (!InstallResourceSettings(runtime, options))
            return;
        var listener = new KVAssetBundlesLoadingListener();
        if (options.ResourcesReady is { } ready)
            listener.EndCallbacks.Add(ready);
        ResourceManager.InitializeLoader(runtime, listener);
    }

    private static void InstallAudio(GameRuntime runtime, GameBootOptions options)
    {
        if (options.Audio is not { } audio)
            return;
        KVSound.UseBackend(runtime, audio);
        KVSound.CreateSoundRoot(runtime);
    }

    private static void InstallTime(GameRuntime runtime, GameBootOptions options)
    {
        if (options.Time is { } time)
            KVTime.UseSource(runtime, time);
        else
            BootSteps.UseEngineTime(runtime);
        if (options.Clock is { } clock)
            KVDateTimeUtil.KVDateTime.Init(runtime, clock);
    }

    private static void InstallServer(GameRuntime runtime, GameBootOptions options)
    {
        if (options.SocialSignIn is { } social)
            SocialSignIn.Use(runtime, social);
        if (options.Server is not { } settings)
            return;
        KVGameServer.Install(runtime, settings.WithConfiguration(KVSystem.GetConfig), options.Network,
            options.ServerTransport);
    }

    private static List<KVManager>? Managers(GameBootOptions options)
    {
        if (!options.AllManagers && options.Managers.Count == 0)
            return options.Game is null ? null : [];
        return options.AllManagers ? BootSteps.AllManagers() : [.. options.Managers];
    }

    // The game object is a manager too: it is initialised first, so the other managers find the session it makes.
    private static void InstallGame(GameRuntime runtime, GameBootOptions options, List<KVManager>? managers)
    {
        if (managers is null)
            return;
        if (options.Game is { } game)
            managers.Insert(0, game);
        KVGame.SetDeveloperBuild(runtime, options.DeveloperBuild);
        TitleStart.Of(runtime).AutoStart = options.PressStart;
        BootSteps.StartManagers(runtime, managers);
        if (options.StepManagers)
            StartStepping(runtime);
    }

    /// <summary>
    /// The component that steps the managers every frame, made once (kept across scene loads): the boot makes it
    /// unless <see cref="GameBootOptions.StepManagers"/> is off; a host that boots before the game's scene opens (the
    /// loading scene) makes it when that scene opens.
    /// </summary>
    public static void StartStepping(GameRuntime runtime)
    {
        if (runtime.FindComponent<ManagerStepper>(includeInactive: true) is not null)
            return;
        var holder = runtime.CreateObject(ManagerStepper.ObjectName);
        holder.KeepAcrossSceneLoads = true;
        holder.AddComponent<ManagerStepper>();
    }
}
