namespace Glenspire.Engine.Objects;

/// <summary>
/// The components of one of the frame walks (those whose type has a frame call of its own, or a late one) in creation
/// order, with the ones that are on kept apart as components switch on and off, so a walk meets none of the many that
/// stay off (pooled objects put away) and reads nothing of them. A walk meets what a walk over all of them that skips
/// those found off would call: the ones on as it starts, and any switched on while it runs that it has not passed yet;
/// one added while it runs waits for the next walk. Creation order is instance id order: a component gets its id just
/// before it joins its runtime.
/// </summary>
internal sealed class FrameWalk
{
    // Past this many switches between two walks, the on list is found again from every component instead of mended.
    internal const int MendLimit = 64;

    private readonly List<Component> _all = [];
    private readonly List<Component> _on = [];
    private readonly List<Component> _switched = [];
    private bool _findAgain;

    // The walk under way: the on list as it started, how far it is, the largest id it may meet, the id it is at, and
    // the components switched on ahead of it that the list did not hold (in id order, from _aheadAt on).
    private readonly List<Component> _walk = [];
    private readonly List<Component> _ahead = [];
    private bool _walking;
    private int _walkAt;
    private int _aheadAt;
    private int _limit;
    private int _at;

    /// <summary>Components of the walk met by the last walk started: the ones on as it started and those switched on ahead of it.</summary>
    public int LastMet { get; private set; }

    public void Add(Component component)
    {
        _all.Add(component);
        if (component.IsOn)
        {
            Switched(component);
        }
    }

    /// <summary>
    /// Takes the component out of the walk for good (it is never switched in again): walks from the next on do not
    /// meet it; one under way meets it no more unless it was on as the walk started and not yet passed.
    /// </summary>
    public void Leave(Component component)
    {
        var id = component.InstanceId;
        if (IndexOf(_all, id) is var at and >= 0)
        {
            _all.RemoveAt(at);
        }
        if (IndexOf(_on, id) is var on and >= 0)
        {
            _on.RemoveAt(on);
        }
        _switched.Remove(component);
        if (IndexOf(_ahead, id) is var ahead and >= 0 && ahead >= _aheadAt)
        {
            _ahead.RemoveAt(ahead);
        }
    }

    /// <summary>Drops the destroyed components (which are off, so the on list holds none of them).</summary>
    public void Sweep() => _all.RemoveAll(c => c.IsDestroyed);

    /// <summary>The component switched on or off; a walk under way meets it yet when it is on, ahead, and was not on as the walk started.</summary>
    public void Switched(Component component)
    {
        if (!_findAgain)
        {
            if (_switched.Count < MendLimit)
            {
                _switched.Add(component);
            }
            else
            {
                _switched.Clear();
                _findAgain = true;
            }
        }
        var id = component.InstanceId;
        if (_walking && component.IsOn && id > _at && id <= _limit && IndexOf(_walk, id) < 0)
        {
            var at = IndexOf(_ahead, id);
            if (at < 0)
            {
                _ahead.Insert(~at, component);
            }
        }
    }

    /// <summary>Starts a walk over the components on now, none with an id above <paramref name="limit"/> (the largest given so far).</summary>
    public void Begin(int limit)
    {
        if (_walking)
        {
            throw new InvalidOperationException("A frame walk is already running.");
        }
        Mend();
        _walk.AddRange(_on);
        _walking = true;
        _walkAt = 0;
        _aheadAt = 0;
        _limit = limit;
        _at = 0;
        LastMet = 0;
    }

    /// <summary>The next component of the walk in creation order (on or not: it may have been switched off since); false at the end.</summary>
    public bool Next(out Component component)
    {
        var fromList = _walkAt < _walk.Count ? _walk[_walkAt] : null;
        var fromAhead = _aheadAt < _ahead.Count ? _ahead[_aheadAt] : null;
        if (fromAhead is not null && (fromList is null || fromAhead.InstanceId < fromList.InstanceId))
        {
            _aheadAt++;
            component = fromAhead;
        }
        else if (fromList is not null)
        {
            _walkAt++;
            component = fromList;
        }
        else
        {
            component = null!;
            return false;
        }
        _at = component.InstanceId;
        LastMet++;
        return true;
    }

    public void End()
    {
        _walking = false;
        _walk.Clear();
        _ahead.Clear();
    }

    /// <summary>Brings the on list in line with the components' states: mended from the switches since the last walk, or found again.</summary>
    private void Mend()
    {
        if (_findAgain)
        {
            _findAgain = false;
            _on.Clear();
            foreach (var c in _all)
            {
                if (c.IsOn)
                {
                    _on.Add(c);
                }
            }
            return;
        }
        foreach (var c in _switched)
        {
            var at = IndexOf(_on, c.InstanceId);
            if (c.IsOn && at < 0)
            {
                _on.Insert(~at, c);
            }
            else if (!c.IsOn && at >= 0)
            {
                _on.RemoveAt(at);
            }
        }
        _switched.Clear();
    }

    /// <summary>Where the component of that id is in a list in id order, or the complement of where it would go.</summary>
    private static int IndexOf(List<Component> list, int id)
    {
        int low = 0, high = list.Count - 1;
        while (low <= high)
        {
            var mid = (low + high) >>> 1;
            var at = list[mid].InstanceId;
            if (at == id)
            {
                return mid;
            }
            if (at < id)
            {
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }
        return ~low;
    }
}
