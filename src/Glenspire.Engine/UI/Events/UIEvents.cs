using Glenspire.Engine.Objects;

namespace Glenspire.Engine.UI.Events;

/// <summary>
/// Delivery of UI events to components. A handler is a component that implements the event's interface and is
/// enabled on an object active in the hierarchy. A handler that throws is logged; the others still run.
/// </summary>
public static class UIEvents
{
    /// <summary>Whether the object itself has a live handler of T.</summary>
    public static bool HasHandler<T>(GameObject? target)
        where T : class
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return false;
        }
        foreach (var c in target.Components)
        {
            if (c is T && c.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with a live handler of T, or null.</summary>
    public static GameObject? FindHandler<T>(GameObject? start)
        where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (HasHandler<T>(o))
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>
    /// The nearest object at or above <paramref name="element"/>'s parent with a live
    /// handler of T: where an element hands on a gesture it does not take itself.
    /// </summary>
    public static GameObject? FindHandlerAbove<T>(GameObject element)
        where T : class => FindHandler<T>(element.Parent);

    /// <summary>Calls every live handler of T on the object itself; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call)
        where T : class
    {
        if (target is null || !HasHandler<T>(target))
        {
            return false;
        }
        foreach (var c in target.Components.ToArray())
        {
            if (c is T handler && c.IsActiveAndEnabled)
            {
                try
                {
                    call(handler);
                }
                catch (Exception e)
                {
                    Logging.EngineLog.Error($"{typeof(T).Name} of {c} failed: {e}");
                }
            }
        }
        return true;
    }

    /// <summary>Delivers to the nearest handler of T at or above <paramref name="start"/>; returns the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call)
        where T : class
    {
        var target = FindHandler<T>(start);
        Execute(target, call);
        return target;
    }
}
