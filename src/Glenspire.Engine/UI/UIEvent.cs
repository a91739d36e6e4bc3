using Glenspire.Engine.Logging;

namespace Glenspire.Engine.UI;

/// <summary>
/// Listeners of a widget event, called in the order added. A listener added or removed during a call takes effect
/// from the next call; a listener that throws is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = [];

    public int Count => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                EngineLog.Error($"A UI event listener failed: {e}");
            }
        }
    }
}
