namespace Glenspire.Engine.Objects;

public abstract partial class ObjectRuntime
{
    // Each state type gets one slot number for the whole process, the first time any runtime asks for it.
    private static int s_stateSlots;

    private object?[] _states = [];

    /// <summary>
    /// This runtime's one instance of <typeparamref name="T"/>, made on first use: how a layer above the engine
    /// keeps what changes while a game runs per game, so two runtimes never share it.
    /// </summary>
    public T State<T>()
        where T : class, new()
    {
        var slot = StateSlot<T>.Index;
        var states = _states;
        if (slot < states.Length && states[slot] is T state)
        {
            return state;
        }
        return NewState<T>(slot);
    }

    private T NewState<T>(int slot)
        where T : class, new()
    {
        if (slot >= _states.Length)
        {
            Array.Resize(ref _states, Math.Max(slot + 1, _states.Length * 2));
        }
        var state = new T();
        _states[slot] = state;
        return state;
    }

    private static class StateSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_stateSlots) - 1;
    }
}
