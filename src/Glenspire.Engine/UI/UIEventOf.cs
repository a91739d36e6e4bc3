/*
 * Keeps callbacks in a list and hands each the same value on Invoke, in the order added.
 */
using Glenspire.Engine.Logging;

namespace Glenspire.Engine.UI;

/// <summary>Listeners of a widget event that carries a value; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int Count => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    /// <summary>
    /// Takes out only the first equal entry, so a listener added twice still runs once.
    /// </summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        // Looping over a copy lets listeners change the list during the call.
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                EngineLog.Error($"A UI event listener failed: {e}");
            }
        }
    }
}
