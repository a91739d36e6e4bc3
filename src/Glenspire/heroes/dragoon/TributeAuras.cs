using Glenspire.Battle.World.Effects;
using Glenspire.Engine;

namespace Glenspire.Heroes.Dragoon;

/// <summary>
/// The aura effects of the running Tributes of one game, each under the token its buff context holds, so that
/// every Tribute ends its own aura and no other.
/// </summary>
public sealed class TributeAuras
{
    private readonly Dictionary<int, KVEffect> _auras = new();
    private int _last;

    /// <summary>The auras of the current game.</summary>
    public static TributeAuras Current => GameRuntime.Current.State<TributeAuras>();

    /// <summary>Keeps the aura and gives its token (never 0).</summary>
    public int Keep(KVEffect aura)
    {
        _last = _last == int.MaxValue ? 1 : _last + 1;
        _auras[_last] = aura;
        return _last;
    }

    /// <summary>Ends the aura of the token, if it still runs, and forgets it.</summary>
    public void End(int token)
    {
        if (_auras.Remove(token, out var aura) && aura.IsLive)
            aura.EndEffect();
    }

    /// <summary>The number of auras kept.</summary>
    public int Count => _auras.Count;
}
