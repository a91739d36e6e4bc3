using Glenspire.Engine.Assets;
using Glenspire.Engine.Collections;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Platform;
using Glenspire.Engine.Preferences;
using Glenspire.Engine.Routines;
using Glenspire.Engine.Time;

namespace Glenspire.Engine.Objects;

/// <summary>
/// A running engine as its objects see it: the objects and components and their lifecycle, the frame clock,
/// routines, the state a game keeps per runtime and the platform services. The engine's GameRuntime, which adds
/// the frame driver, scenes and templates, is the one kind there is; an object's <see cref="GameObject.Runtime"/>
/// is this view of it, so the object model needs nothing above it. Everything runs on the thread that steps it.
/// </summary>
public abstract partial class ObjectRuntime
{
    private static readonly AsyncLocal<ObjectRuntime?> s_current = new();

    private readonly List<Component> _components = [];

    // The components of each type a query has asked for, in creation order: kept up as components register and
    // swept with the destroyed ones, so a per-frame query walks its own kind instead of every component.
    private readonly Dictionary<Type, List<Component>> _byType = [];

    // The components whose type has a frame call of its own (first-frame, per-frame or late), and of those the ones
    // with a late call, in creation order: the frame walks skip the many components that would only run empty calls,
    // and meet only the ones that are on.
    private readonly FrameWalk _frameCallers = new();
    private readonly FrameWalk _lateCallers = new();
    private readonly Dictionary<Type, FrameCalls> _frameCallsByType = [];
    private readonly SnapshotPool<Component> _snapshots = new();
    private readonly SnapshotPool<GameObject> _objectSnapshots = new();
    private readonly List<object> _pendingDestroy = [];
    private int _nextInstanceId;
    private bool _sweepNeeded;
    private bool _paused;
    private bool _quitSent;

    private protected ObjectRuntime() => Routines = new RoutineRunner(Time, () => EndOfFrameAhead);

    public GameTime Time { get; } = new();

    /// <summary>
    /// Goes up whenever what is active, enabled or alive may have changed anywhere in the runtime (see
    /// <see cref="GameObject.SubtreeVersion"/>, which goes up with it): a walk that keeps what it found over every
    /// object compares it to see that its findings still hold.
    /// </summary>
    public long StructureVersion { get; private set; }

    internal void MarkStructureChanged() => StructureVersion++;

    /// <summary>
    /// Goes up whenever a renderer's sorting order or materials change (see <c>Renderer</c>), which can move it in the
    /// drawing order without changing the structure. Such a change also moves <see cref="RendererVersion"/>, telling
    /// the renderer, so a kept drawing order mends itself from it.
    /// </summary>
    public long DrawOrderVersion { get; private set; }

    internal void MarkDrawOrderChanged(Component renderer)
    {
        DrawOrderVersion++;
        MarkRenderersChanged(renderer);
    }

    /// <summary>
    /// Goes up whenever a renderer may have been switched on or off (it came, went, or it or its object was enabled,
    /// disabled, shown or hidden: its on state changed, see <see cref="Refresh"/>), an object changed layer or a
    /// renderer's sorting order or materials changed: what the cameras draw is kept while it stays. Unlike <see cref="StructureVersion"/> it stays while only objects without
    /// renderers (screens, texts) come, go or switch.
    /// </summary>
    public long RendererVersion { get; private set; }

    /// <summary>Moves each time an object is put under another parent (or to the roots): what is kept of the hierarchy's shape reads it.</summary>
    internal long ParentingVersion { get; set; }

    // The renderers of the latest changes, by RendererVersion modulo its length: a kept drawing order mends itself
    // from those since it was found while they are all still here.
    private readonly Component?[] _rendererChanges = new Component?[RendererChangesKept];

    /// <summary>The latest renderer changes told by <see cref="RendererChangesSince"/>.</summary>
    internal const int RendererChangesKept = 256;

    internal void MarkRenderersChanged(Component renderer)
    {
        _rendererChanges[RendererVersion % RendererChangesKept] = renderer;
        RendererVersion++;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the renderer of each change since <see cref="RendererVersion"/> was
    /// <paramref name="version"/>, in order (one may come more than once); false, adding nothing, when those changes are
    /// too many to be kept.
    /// </summary>
    internal bool RendererChangesSince(long version, List<Component> into)
    {
        if (version > RendererVersion || RendererVersion - version > RendererChangesKept)
        {
            return false;
        }
        for (var v = version; v < RendererVersion; v++)
        {
            into.Add(_rendererChanges[v % RendererChangesKept]!);
        }
        return true;
    }

    public RoutineRunner Routines { get; }

    /// <summary>Text assets by name ("Data/manifest", template JSON); empty until a host sets one.</summary>
    public ITextAssetSource Assets { get; set; } = EmptyTextAssetSource.Instance;

    /// <summary>The key-value preference store; in memory until a host sets a file-backed one.</summary>
    public IPreferenceStore Preferences { get; set; } = new MemoryPreferenceStore();

    public IAppInfo App { get; set; } = new FixedAppInfo();

    /// <summary>The device's wall clock (the system's unless a host or test sets one).</summary>
    public IDeviceClock DeviceClock { get; set; } = SystemDeviceClock.Instance;

    /// <summary>The random source for engine and game; seeded, so runs repeat.</summary>
    public IRandomSource Random { get; set; } = new SeededRandom(1);

    /// <summary>Root objects in order.</summary>
    public IReadOnlyList<GameObject> RootObjects => Roots;

    /// <summary>Whether the app is in the background.</summary>
    public bool IsPaused => _paused;

    internal List<GameObject> Roots { get; } = [];

    /// <summary>The runtime of the calling flow, or null.</summary>
    private protected static ObjectRuntime? CurrentRuntime => s_current.Value;

    /// <summary>Whether a frame is running and its end-of-frame step is still to come (routines ask it).</summary>
    private protected abstract bool EndOfFrameAhead { get; }

    /// <summary>Makes this the current runtime of the calling flow.</summary>
    public void MakeCurrent() => s_current.Value = this;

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
        where T : class
    {
        foreach (var c in OfType(typeof(T)))
        {
            if (!c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
            {
                return (T)(object)c;
            }
        }
        return null;
    }

    /// <summary>Every live component of type T in creation order, in a new list.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every live component of type T in creation order.
    /// Reusing one list across frames keeps a per-frame query from allocating.
    /// </summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var c in OfType(typeof(T)))
        {
            if (!c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
            {
                results.Add((T)(object)c);
            }
        }
    }

    /// <summary>
    /// The registered components of the type (or deriving from it) in creation order, destroyed ones not yet swept
    /// among them: the runtime's own list, to be walked at once and not changed.
    /// </summary>
    internal List<Component> RegisteredOfType(Type type) => OfType(type);

    /// <summary>The registered components of the type (or deriving from it), in creation order; made on the first ask.</summary>
    private List<Component> OfType(Type type)
    {
        if (!_byType.TryGetValue(type, out var list))
        {
            list = [];
            foreach (var c in _components)
            {
                if (type.IsInstanceOfType(c))
                {
                    list.Add(c);
                }
            }
            _byType[type] = list;
        }
        return list;
    }

    /// <summary>Drops destroyed components from the registry and from every list by type.</summary>
    private void SweepDestroyed()
    {
        _components.RemoveAll(c => c.IsDestroyed);
        _frameCallers.Sweep();
        _lateCallers.Sweep();
        foreach (var list in _byType.Values)
        {
            list.RemoveAll(c => c.IsDestroyed);
        }
    }

    /// <summary>Tells every component on an active object that the app was paused or resumed; repeats are ignored.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused)
        {
            return;
        }
        _paused = paused;
        var walk = LiveOnActiveObjects();
        try
        {
            foreach (var c in walk)
            {
                // An earlier call may have loaded a scene or switched objects off.
                if (HearsAppCalls(c))
                {
                    Deliver(c, LifecycleCall.OnAppPause, paused);
                }
            }
        }
        finally
        {
            _snapshots.Return(walk);
        }
    }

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
        var walk = LiveOnActiveObjects();
        try
        {
            foreach (var c in walk)
            {
                // An earlier call may have loaded a scene or switched objects off.
                if (HearsAppCalls(c))
                {
                    Deliver(c, LifecycleCall.OnAppQuit);
                }
            }
        }
        finally
        {
            _snapshots.Return(walk);
        }
        Preferences.Save();
    }

    /// <summary>The runtime a new root object joins: the current one of the calling flow; throws when none was created on it.</summary>
    internal static ObjectRuntime ForNewObject() =>
        s_current.Value ?? throw new InvalidOperationException("No game runtime on this thread: create a GameRuntime first.");

    internal int NextInstanceId() => ++_nextInstanceId;

    /// <summary>
    /// The components the last per-frame walk met: those with a frame call of their own that were on as it started or
    /// were switched on ahead of it. The many that stay off (pooled objects put away) are not met, nor those started
    /// whose type has no call of every frame (a late call alone, or a first frame's).
    /// </summary>
    public int FrameWalkMet => _frameCallers.LastMet;

    /// <summary>The components the last late walk met, as <see cref="FrameWalkMet"/>.</summary>
    public int LateWalkMet => _lateCallers.LastMet;

    internal void Register(Component component)
    {
        _components.Add(component);
        if (component.Draws)
        {
            MarkRenderersChanged(component);
        }
        var calls = FrameCallsOf(component.GetType());
        component.FrameCalls = calls;
        if (calls != FrameCalls.None)
        {
            _frameCallers.Add(component);
        }
        if ((calls & FrameCalls.Late) != 0)
        {
            _lateCallers.Add(component);
        }
        foreach (var (type, list) in _byType)
        {
            if (type.IsInstanceOfType(component))
            {
                list.Add(component);
            }
        }
    }

    /// <summary>Which of the frame calls the type overrides, found once per type.</summary>
    private FrameCalls FrameCallsOf(Type type)
    {
        if (!_frameCallsByType.TryGetValue(type, out var calls))
        {
            calls = FrameCallsFinder.Of(type);
            _frameCallsByType[type] = calls;
        }
        return calls;
    }

    /// <summary>A rented snapshot of the components to tell of a pause or quit; give it back to the pool.</summary>
    private List<Component> LiveOnActiveObjects()
    {
        var walk = _snapshots.Rent();
        foreach (var c in _components)
        {
            if (HearsAppCalls(c))
            {
                walk.Add(c);
            }
        }
        return walk;
    }

    private static bool HearsAppCalls(Component c) => c.Created && !c.IsDestroyed && !c.Dying && c.GameObject.ActiveInHierarchy;

    /// <summary>Makes one callback of a component; one that throws is logged and the caller goes on.</summary>
    internal static void Deliver(Component component, LifecycleCall call, bool paused = false)
    {
        try
        {
            switch (call)
            {
                case LifecycleCall.OnCreated:
                    component.OnCreated();
                    break;
                case LifecycleCall.OnEnabled:
                    component.OnEnabled();
                    break;
                case LifecycleCall.OnDisabled:
                    component.OnDisabled();
                    break;
                case LifecycleCall.OnFirstFrame:
                    component.OnFirstFrame();
                    break;
                case LifecycleCall.OnFrame:
                    component.OnFrame();
                    break;
                case LifecycleCall.OnLateFrame:
                    component.OnLateFrame();
                    break;
                case LifecycleCall.OnDestroyed:
                    component.OnDestroyed();
                    break;
                case LifecycleCall.OnAppPause:
                    component.OnAppPause(paused);
                    break;
                case LifecycleCall.OnAppQuit:
                    component.OnAppQuit();
                    break;
            }
        }
        catch (Exception e)
        {
            EngineLog.Error($"{call} of {component} failed: {e}");
        }
    }
}
