using Glenspire.Engine.Objects;
using Glenspire.Engine.Templates;

namespace Glenspire.Engine;

/// <summary>
/// One running engine: the objects and components, the frame clock, routines, scenes, templates and the
/// platform services. Everything runs on the thread that steps it. Creating a runtime makes it the current one
/// of the creating call flow (the thread and the awaits that follow), which is where <c>new GameObject()</c> puts
/// root objects; stepping a runtime makes it current again. What the objects see of it is its
/// <see cref="ObjectRuntime"/> part; this adds the frame driver, the scenes and the templates.
/// </summary>
public sealed class GameRuntime : ObjectRuntime
{
    public GameRuntime()
    {
        Driver = new FrameDriver(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        MakeCurrent();
    }

    /// <summary>The runtime of the calling flow; throws when none was created on it.</summary>
    public static GameRuntime Current => CurrentOrNull ?? throw new InvalidOperationException("No game runtime on this thread: create a GameRuntime first.");

    /// <summary>The runtime of the calling flow, or null.</summary>
    public static GameRuntime? CurrentOrNull => (GameRuntime?)CurrentRuntime;

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; }

    public FrameDriver Driver { get; }

    /// <summary>Set by <see cref="RequestQuit"/>; the window host closes when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    private protected override bool EndOfFrameAhead => Driver.Phase is > FramePhase.Idle and < FramePhase.EndOfFrame;

    /// <summary>Makes this runtime current and runs one frame; see <see cref="FrameDriver.Step"/>.</summary>
    public void Step(float unscaledDelta)
    {
        MakeCurrent();
        Driver.Step(unscaledDelta);
    }

    /// <summary>Asks the host to close the app.</summary>
    public void RequestQuit() => QuitRequested = true;
}
