using Glenspire.Engine;
using Glenspire.Framework.Time;

namespace Glenspire.Framework.Managers;

/// <summary>
/// The base of every long-lived service: one instance per concrete class, created at boot in registry order
/// (<see cref="KVOrderAttribute"/>), initialised once, then stepped every frame. A manager accumulates its
/// clock's step in <see cref="DeltaTime"/> and ticks when the sum is strictly greater than its period.
/// <see cref="DeltaTime"/> starts at -1, so the first tick comes only after one second plus the period.
/// The managers belong to the current runtime.
/// </summary>
public abstract class KVManager
{
    /// <summary>The manager's tick period and clock, stored after its <see cref="OnInit"/>.</summary>
    public KVManagerParam param { get; private set; } = new();

    /// <summary>The runtime whose game this manager belongs to, set when the managers are initialised.</summary>
    public GameRuntime Runtime { get; private set; } = null!;

    /// <summary>Clock seconds accumulated since the last tick; -1 right after initialisation.</summary>
    public float DeltaTime { get; private set; } = -1f;

    /// <summary>Every manager, in creation and tick order.</summary>
    public static IReadOnlyList<KVManager> behaviors => S.Behaviors;

    /// <summary>The number of managers stepped, fixed at initialisation.</summary>
    public static int behaviorsCount => S.Count;

    private static ManagerState S => GameRuntime.Current.State<ManagerState>();

    /// <summary>
    /// The first manager, in tick order, that is a <typeparamref name="T"/> (a manager class or an interface a
    /// manager implements), or null when none was created. How lower layers reach the managers of higher ones.
    /// </summary>
    public static T? Find<T>()
        where T : class
    {
        // Asked every frame by many callers (the play mode's Current among them): the answer is kept for each type, as
        // the managers change only when they are initialised.
        var runtime = GameRuntime.Current;
        var state = runtime.State<ManagerState>();
        var kept = runtime.State<FoundManager<T>>();
        if (kept.Initialized == state.Initialized)
            return kept.Manager;
        T? found = null;
        var list = state.Behaviors;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T manager)
            {
                found = manager;
                break;
            }
        }
        kept.Manager = found;
        kept.Initialized = state.Initialized;
        return found;
    }

    /// <summary>
    /// Replaces the managers with the given ones and initialises them in order: all exist before the first
    /// <see cref="OnInit"/> runs, and during one manager's <see cref="OnInit"/> only those before it are initialised.
    /// </summary>
    public static void Initialize(IEnumerable<KVManager> managers) => Initialize(GameRuntime.Current, managers);

    /// <summary>The same for the game of <paramref name="runtime"/>, whose managers these become.</summary>
    public static void Initialize(GameRuntime runtime, IEnumerable<KVManager> managers)
    {
        var state = runtime.State<ManagerState>();
        state.Behaviors.Clear();
        state.Behaviors.AddRange(managers);
        state.Initialized++;
        state.Count = state.Behaviors.Count;
        foreach (var manager in state.Behaviors)
        {
            manager.Runtime = runtime;
            var param = new KVManagerParam();
            manager.OnInit(param);
            manager.param = param;
            manager.DeltaTime = -1f;
        }
    }

    /// <summary>One step of every manager, in list order; called once per frame by the boot component.</summary>
    public static void Update()
    {
        var state = S;
        var list = state.Behaviors;
        for (var i = 0; i < state.Count && i < list.Count; i++)
        {
            var manager = list[i];
            manager.DeltaTime += KVTime.Get(manager.param.timeID).DeltaTime;
            if (manager.DeltaTime > manager.param.updateTick)
            {
                manager.OnUpdate();
                manager.DeltaTime = 0f;
            }
        }
    }

    /// <summary>Called once during <see cref="Initialize()"/> with a fresh parameter the manager may change.</summary>
    protected abstract void OnInit(KVManagerParam param);

    /// <summary>The manager's tick; <see cref="DeltaTime"/> holds the clock time since the previous tick.</summary>
    protected abstract void OnUpdate();

    // The answer of Find for one type and when it was found (-1: not asked yet).
    private sealed class FoundManager<T>
        where T : class
    {
        public T? Manager;

        public int Initialized = -1;
    }

    private sealed class ManagerState
    {
        public List<KVManager> Behaviors { get; } = [];

        // How many times the managers were put in place: an answer of Find kept from another time is asked again.
        public int Initialized { get; set; }

        public int Count { get; set; }
    }
}
