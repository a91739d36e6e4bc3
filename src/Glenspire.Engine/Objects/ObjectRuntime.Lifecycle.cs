namespace Glenspire.Engine.Objects;

/// <summary>The component lifecycle: created/enabled/disabled state changes, per-frame walks and destruction.</summary>
public abstract partial class ObjectRuntime
{
    /// <summary>
    /// Brings a component's delivered calls in line with its state: created once its object is active in the
    /// hierarchy, then enabled or disabled as enabled-and-active says. Each call rechecks the state, since a
    /// callback may itself switch things.
    /// </summary>
    internal void Refresh(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        var active = c.GameObject.ActiveInHierarchy;
        if (active && !c.Created && !c.Dying)
        {
            c.Created = true;
            Deliver(c, LifecycleCall.OnCreated);
            active = c.GameObject.ActiveInHierarchy;
        }
        if (!active && c.RoutineCount > 0)
        {
            Routines.StopAll(c);
        }
        var shouldBeOn = c.Created && c.Enabled && active && !c.Dying;
        if (shouldBeOn && !c.IsOn)
        {
            c.IsOn = true;
            Switched(c);
            if (c.Draws)
            {
                MarkRenderersChanged(c);
            }
            Deliver(c, LifecycleCall.OnEnabled);
        }
        else if (!shouldBeOn && c.IsOn)
        {
            c.IsOn = false;
            Switched(c);
            if (c.Draws)
            {
                MarkRenderersChanged(c);
            }
            Deliver(c, LifecycleCall.OnDisabled);
        }
    }

    /// <summary>Tells the frame walks of a component of theirs that switched on or off.</summary>
    private void Switched(Component c)
    {
        if (c.FrameCalls != FrameCalls.None)
        {
            if (!c.LeftFrameWalk)
            {
                _frameCallers.Switched(c);
            }
            if ((c.FrameCalls & FrameCalls.Late) != 0)
            {
                _lateCallers.Switched(c);
            }
        }
    }

    /// <summary>Refreshes every component of the object and then of its descendants, each in order.</summary>
    internal void Cascade(GameObject root)
    {
        MarkStructureChanged();
        // Snapshots, as the calls may add or remove objects and components; rented, as objects are shown and
        // hidden again and again (pooled effects), and a call may cascade in turn.
        var objects = _objectSnapshots.Rent();
        try
        {
            root.CollectSubtree(objects);
            foreach (var o in objects)
            {
                var components = _snapshots.Rent(o.ComponentList);
                try
                {
                    foreach (var c in components)
                    {
                        Refresh(c);
                    }
                }
                finally
                {
                    _snapshots.Return(components);
                }
            }
        }
        finally
        {
            _objectSnapshots.Return(objects);
        }
    }

    internal void RequestDestroy(object target)
    {
        switch (target)
        {
            case GameObject { IsDestroyed: false, IsDestroyPending: false } o:
                o.IsDestroyPending = true;
                _pendingDestroy.Add(o);
                break;
            case Component { IsDestroyed: false } c when !_pendingDestroy.Contains(c):
                _pendingDestroy.Add(c);
                break;
        }
    }

    /// <summary>Destroys everything marked so far, including what the destroyed calls mark in turn.</summary>
    internal void ProcessPendingDestroys()
    {
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var target in batch)
            {
                if (target is GameObject o)
                {
                    DestroyNow(o);
                }
                else
                {
                    DestroyNow((Component)target);
                }
            }
        }
        if (_sweepNeeded)
        {
            _sweepNeeded = false;
            SweepDestroyed();
        }
    }

    /// <summary>Destroys the object and its subtree now: all disabled calls first, then all destroyed calls.</summary>
    internal void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }
        var objects = root.Subtree();
        foreach (var o in objects)
        {
            o.Dying = true;
        }
        var components = objects.SelectMany(o => o.ComponentList).ToList();
        foreach (var c in components)
        {
            c.Dying = true;
            Refresh(c);
        }
        foreach (var c in components)
        {
            Finish(c);
        }
        root.Detach();
        foreach (var o in objects)
        {
            o.IsDestroyed = true;
            o.IsDestroyPending = false;
        }
    }

    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        c.Dying = true;
        Refresh(c);
        Finish(c);
        c.GameObject.ComponentList.Remove(c);
    }

    /// <summary>
    /// The per-frame walk: first-frame calls (once each) and per-frame calls, in creation order. Only components whose
    /// type has one of the frame calls are walked (for the others every call would be the empty one of the base), and
    /// of those only the ones on (see <see cref="FrameWalk"/>).
    /// </summary>
    internal void RunFrameCalls()
    {
        var walk = _frameCallers;
        walk.Begin(_nextInstanceId);
        try
        {
            while (walk.Next(out var c))
            {
                if (!c.IsOn)
                {
                    continue;
                }
                if (!c.Started)
                {
                    c.Started = true;
                    if ((c.FrameCalls & FrameCalls.First) != 0)
                    {
                        Deliver(c, LifecycleCall.OnFirstFrame);
                    }
                    if ((c.FrameCalls & FrameCalls.Frame) == 0)
                    {
                        // Started, and no call of every frame: this walk has nothing more to give it (a late call is
                        // the late walk's), so it meets it no more (a game's screens are some eighty such canvases).
                        c.LeftFrameWalk = true;
                        walk.Leave(c);
                        continue;
                    }
                    if (!c.IsOn)
                    {
                        continue;
                    }
                }
                if ((c.FrameCalls & FrameCalls.Frame) != 0)
                {
                    Deliver(c, LifecycleCall.OnFrame);
                }
            }
        }
        finally
        {
            walk.End();
        }
    }

    /// <summary>The late walk: components with a late call that have had their first frame and are still on.</summary>
    internal void RunLateCalls()
    {
        var walk = _lateCallers;
        walk.Begin(_nextInstanceId);
        try
        {
            while (walk.Next(out var c))
            {
                if (c.IsOn && c.Started)
                {
                    Deliver(c, LifecycleCall.OnLateFrame);
                }
            }
        }
        finally
        {
            walk.End();
        }
    }

    private void Finish(Component c)
    {
        Routines.StopAll(c);
        if (c.Created)
        {
            Deliver(c, LifecycleCall.OnDestroyed);
        }
        c.IsDestroyed = true;
        if (c.Draws)
        {
            MarkRenderersChanged(c);
        }
        _sweepNeeded = true;
    }
}
