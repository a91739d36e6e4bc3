using System.Collections;
using Glenspire.Engine.Routines;
using Glenspire.Engine.Time;
using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.Objects;

/// <summary>
/// A behaviour attached to a game object. The runtime calls, in this order of a life:
/// <see cref="OnCreated"/> once (when the object is first active in the hierarchy),
/// <see cref="OnEnabled"/> and <see cref="OnDisabled"/> as the component and its object switch on and off,
/// <see cref="OnFirstFrame"/> once before the first <see cref="OnFrame"/>, <see cref="OnFrame"/> every frame,
/// <see cref="OnLateFrame"/> after every component's <see cref="OnFrame"/>, and <see cref="OnDestroyed"/> last.
/// A call that throws is logged and the frame goes on.
/// </summary>
public abstract class Component : IRoutineOwner
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    private bool _destroyed;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    public ObjectRuntime Runtime => GameObject.Runtime;

    /// <summary>The runtime of the object, or null while the component is attached to none.</summary>
    internal ObjectRuntime? RuntimeOrNull => _gameObject?.Runtime;

    internal GameObject? GameObjectOrNull => _gameObject;

    /// <summary>The runtime's frame clock.</summary>
    public GameTime Time => GameObject.Runtime.Time;

    public string Name => GameObject.Name;

    /// <summary>Whether the component wants its calls; it gets them only while its object is also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_gameObject is not null)
            {
                _gameObject.MarkSubtreeChanged();
                Runtime.Refresh(this);
            }
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject is { ActiveInHierarchy: true };

    /// <summary>True once the component (or its object) has been destroyed; a held reference can be tested with it.</summary>
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            _gameObject?.MarkSubtreeChanged();
        }
    }

    /// <summary>An id no other object or component of the runtime has, given when the component is attached (0 before).</summary>
    public int InstanceId { get; private set; }

    internal bool Created { get; set; }

    internal bool IsOn { get; set; }

    /// <summary>Whether the component draws (a renderer): its switching on and off moves <see cref="ObjectRuntime.RendererVersion"/>.</summary>
    internal bool Draws { get; private protected init; }

    internal bool Started { get; set; }

    /// <summary>Started with no call of every frame of its type's own: the per-frame walk meets it no more.</summary>
    internal bool LeftFrameWalk { get; set; }

    /// <summary>The frame calls the component's type overrides, set when it joins its runtime.</summary>
    internal FrameCalls FrameCalls { get; set; }

    internal bool Dying { get; set; }

    internal int RoutineCount { get; set; }

    bool IRoutineOwner.CanRunRoutines => !IsDestroyed && !Dying && GameObject.ActiveInHierarchy;

    int IRoutineOwner.RoutineCount
    {
        get => RoutineCount;
        set => RoutineCount = value;
    }

    /// <summary>Removes this component at the end of the current frame (of the next one when none runs).</summary>
    public void DestroyComponent() => Runtime.RequestDestroy(this);

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>
    /// Starts a routine owned by this component: it runs now up to its first yield, then resumes as its yields say.
    /// It stops when the object is deactivated or destroyed. On an inactive object nothing runs and null is returned.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected internal virtual void OnAppPause(bool paused)
    {
    }

    /// <summary>The app is quitting; sent once, before the objects are torn down.</summary>
    protected internal virtual void OnAppQuit()
    {
    }

    internal void Bind(GameObject gameObject)
    {
        if (_gameObject is not null)
        {
            throw new InvalidOperationException("A component can be attached only once.");
        }
        _gameObject = gameObject;
        InstanceId = gameObject.Runtime.NextInstanceId();
    }

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name ?? "nothing"}";
}
