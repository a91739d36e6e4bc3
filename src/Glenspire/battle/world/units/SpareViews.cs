using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// Containers offered to the rebuilds of one view, to write over instead of placing a new copy (a summon's unit offers
/// those its last entity's view held). A rebuild takes one only where it would place a new copy, and only when the
/// container has that copy's shape, so a container taken reads exactly as the copy would, and one never taken changes
/// nothing the view shows. Offering for another view forgets what was offered for the last one. One per runtime.
/// </summary>
public sealed class SpareViews
{
    private KVEntity? _view;
    // Made with the room of a list's first growth, so the first offers, made while the field is under way, make nothing.
    private readonly List<(string Key, KVContainer Spare)> _spares = new(4);

    /// <summary>The spares of the current runtime's game.</summary>
    public static SpareViews Current => GameRuntime.Current.State<SpareViews>();

    /// <summary>Offers <paramref name="spare"/> (standalone, held by nothing else) for the view's key.</summary>
    internal void Offer(KVEntity view, string key, KVContainer spare)
    {
        view = KVInPlace.Settled(view);
        if (!ReferenceEquals(view, _view))
        {
            _spares.Clear();
            _view = view;
        }
        for (int i = 0; i < _spares.Count; i++)
        {
            if (_spares[i].Key == key)
            {
                _spares[i] = (key, spare);
                return;
            }
        }
        _spares.Add((key, spare));
    }

    /// <summary>The container offered for the view's key, no longer offered from now on; null when none is.</summary>
    internal KVContainer? Take(KVEntity view, string key)
    {
        if (_spares.Count == 0 || !ReferenceEquals(KVInPlace.Settled(view), _view))
            return null;
        for (int i = 0; i < _spares.Count; i++)
        {
            if (_spares[i].Key == key)
            {
                var spare = _spares[i].Spare;
                _spares.RemoveAt(i);
                if (_spares.Count == 0)
                    _view = null;
                return spare;
            }
        }
        return null;
    }
}
