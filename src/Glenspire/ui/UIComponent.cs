using Glenspire.Engine.Objects;
using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>
/// The base of every binding component. <see cref="AutoBind"/> fills the references the screen data left empty
/// (the nearest block on the component's object or above it, the widgets on its own object); a reference already
/// set is kept. What the component watches in the session it registers through <see cref="Watch(string, Action)"/>
/// and its kin, which record each registration; when the component is disabled every recorded registration is
/// removed, at the path it was made at, so nothing is called on a disabled component.
/// </summary>
public abstract class UIComponent : Component
{
    private readonly List<Watched> _watched = [];

    /// <summary>Fills missing references; empty in the base.</summary>
    public virtual void AutoBind()
    {
    }

    /// <summary>Runs <see cref="AutoBind"/>.</summary>
    public void Validate() => AutoBind();

    /// <summary>The nearest block on this object or an ancestor, active or not.</summary>
    protected KVUIEntity? FindEntity() => GameObject.GetComponentInParent<KVUIEntity>();

    /// <summary>
    /// Watches a session path until the component is disabled: the handler runs at once and whenever the entity
    /// at the path changes (<see cref="KVGame.AddNotify"/>).
    /// </summary>
    protected void Watch(string path, Action handler)
    {
        // Recorded first: a handler that disables the component from its first call still has it removed.
        _watched.Add(new Watched(path, handler, null, null));
        KVGame.AddNotify(path, handler);
    }

    /// <summary>Also notifies the path every <paramref name="tick"/> seconds until the component is disabled (<see cref="KVGame.AddUpdateInfo"/>).</summary>
    protected void WatchTicks(string path, string tag, float tick)
    {
        _watched.Add(new Watched(path, null, tag, null));
        KVGame.AddUpdateInfo(path, tag, tick);
    }

    /// <summary>Enables the comparison on the bound path with the handler until the component is disabled.</summary>
    protected void Watch(KVValueComparison comparison, string bindPath, Action handler)
    {
        _watched.Add(new Watched(bindPath, null, null, comparison));
        comparison.OnEnable(bindPath, handler);
    }

    /// <summary>Stops one watch of the path and handler before the component is disabled; nothing when there is none.</summary>
    protected void Unwatch(string path, Action handler)
    {
        int at = _watched.FindLastIndex(w => w.Handler == handler && w.Path == path);
        if (at < 0)
            return;
        _watched.RemoveAt(at);
        KVGame.RemoveNotify(path, handler);
    }

    /// <summary>The component's own disable step; its watches are removed right after it.</summary>
    protected virtual void OnDisabling()
    {
    }

    protected sealed override void OnDisabled()
    {
        OnDisabling();
        // Latest first, so a path watched twice loses its registrations in the reverse order of making.
        for (int i = _watched.Count - 1; i >= 0; i--)
        {
            var watched = _watched[i];
            if (watched.Comparison is { } comparison)
                comparison.OnDisable();
            else if (watched.Handler is { } handler)
                KVGame.RemoveNotify(watched.Path, handler);
            else
                KVGame.RemoveUpdateInfo(watched.Path, watched.Tag!);
        }
        _watched.Clear();
    }

    private readonly record struct Watched(string Path, Action? Handler, string? Tag, KVValueComparison? Comparison);
}
