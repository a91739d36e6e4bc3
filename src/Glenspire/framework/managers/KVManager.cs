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
        var list = S.Behaviors;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T found)
                return found;
        }
        return null;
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

    private sealed class ManagerState
    {
        public List<KVManager> Behaviors { get; } = [];

        public int Count { get; set; }
    }
}
