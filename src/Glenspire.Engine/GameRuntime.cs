using Glenspire.Engine.Assets;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Platform;
using Glenspire.Engine.Preferences;
using Glenspire.Engine.Routines;
using Glenspire.Engine.Scenes;
using Glenspire.Engine.Templates;
using Glenspire.Engine.Time;

namespace Glenspire.Engine;

/// <summary>
/// One running engine: the objects and components, the frame clock, routines, scenes, templates and the
/// platform services. Everything runs on the thread that steps it. Creating a runtime makes it the current one
/// of the creating thread, which is where <c>new GameObject()</c> puts root objects.
/// </summary>
public sealed partial class GameRuntime
{
    [ThreadStatic]
    private static GameRuntime? _current;

    private readonly List<Component> _components = [];
    private readonly List<Component> _walk = [];
    private readonly List<object> _pendingDestroy = [];
    private int _nextInstanceId;
    private bool _paused;
    private bool _quitSent;

    public GameRuntime()
    {
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Driver = new FrameDriver(this);
        _current = this;
    }

    /// <summary>The runtime of the calling thread; throws when none was created on it.</summary>
    public static GameRuntime Current => _current ?? throw new InvalidOperationException("No game runtime on this thread: create a GameRuntime first.");

    /// <summary>The runtime of the calling thread, or null.</summary>
    public static GameRuntime? CurrentOrNull => _current;

    public GameTime Time { get; } = new();

    public RoutineRunner Routines { get; }

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; }

    public FrameDriver Driver { get; }

    /// <summary>Text assets by name ("Data/manifest", template JSON); empty until a host sets one.</summary>
    public ITextAssetSource Assets { get; set; } = EmptyTextAssetSource.Instance;

    /// <summary>The key-value preference store; in memory until a host sets a file-backed one.</summary>
    public IPreferenceStore Preferences { get; set; } = new MemoryPreferenceStore();

    public IAppInfo App { get; set; } = new FixedAppInfo();

    /// <summary>The random source for engine and game; seeded, so runs repeat.</summary>
    public IRandomSource Random { get; set; } = new SeededRandom(1);

    /// <summary>Root objects in order.</summary>
    public IReadOnlyList<GameObject> RootObjects => Roots;

    /// <summary>Whether the app is in the background.</summary>
    public bool IsPaused => _paused;

    /// <summary>Set by <see cref="RequestQuit"/>; the window host closes when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    internal List<GameObject> Roots { get; } = [];

    /// <summary>Makes this the current runtime of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Runs one frame; see <see cref="FrameDriver.Step"/>.</summary>
    public void Step(float unscaledDelta) => Driver.Step(unscaledDelta);

    /// <summary>Creates an active object (under <paramref name="parent"/> or as a root) in this runtime.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null) => new(this, name, parent);

    /// <summary>The first object with this name that is active in the hierarchy, depth first from the roots, or null.</summary>
    public GameObject? FindObject(string name)
    {
        foreach (var root in Roots.ToArray())
        {
            var found = root.Subtree(includeInactive: false).FirstOrDefault(o => o.Name == name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first live component of type T in creation order, on an active object unless asked otherwise.</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class => FindComponents<T>(includeInactive).FirstOrDefault();

    /// <summary>Every live component of type T in creation order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>Tells every component on an active object that the app was paused or resumed; repeats are ignored.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused)
        {
            return;
        }
        _paused = paused;
        foreach (var c in LiveOnActiveObjects())
        {
            Invoke(c, () => c.OnAppPause(paused), nameof(Component.OnAppPause));
        }
    }

    /// <summary>Asks the host to close the app.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Sends the quit call to every component on an active object (once per runtime) and saves the preferences.
    /// The host calls this when the app closes.
    /// </summary>
    public void NotifyQuit()
    {
        if (_quitSent)
        {
            return;
        }
        _quitSent = true;
        foreach (var c in LiveOnActiveObjects())
        {
            Invoke(c, c.OnAppQuit, nameof(Component.OnAppQuit));
        }
        Preferences.Save();
    }

    internal int NextInstanceId() => ++_nextInstanceId;

    internal void Register(Component component) => _components.Add(component);

    private List<Component> LiveOnActiveObjects() =>
        [.. _components.Where(c => c.Created && !c.IsDestroyed && !c.Dying && c.GameObject.ActiveInHierarchy)];

    internal static void Invoke(Component component, Action call, string what)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            EngineLog.Error($"{what} of {component} failed: {e}");
        }
    }
}
