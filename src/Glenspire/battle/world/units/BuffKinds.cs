using Glenspire.Engine.Objects;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// The buff classes one unit's buff step met lately, by class name, so that each frame of a buff finds its class
/// without a table look-up. Forgotten whenever the runtime's buff tables are replaced.
/// </summary>
internal sealed class BuffKinds
{
    // A unit carries a handful of buff classes at a time; past that a name is simply looked up.
    private const int MaxKept = 8;

    private readonly List<(string Name, UnitBuff? Kind)> _kept = [];
    private object? _tables;
    private ObjectRuntime? _runtime;

    /// <summary>Forgets the classes met when the runtime's buff tables were replaced since; once per buff step.</summary>
    public void Check(ObjectRuntime runtime)
    {
        _runtime = runtime;
        if (!ReferenceEquals(_tables, UnitBuff.TablesIn(runtime)))
        {
            _kept.Clear();
            _tables = null;
        }
    }

    /// <summary>The shared instance of the class in the tables last checked, or null for an unknown class.</summary>
    public UnitBuff? Of(string buffName)
    {
        foreach (var (name, kind) in _kept)
        {
            if (ReferenceEquals(name, buffName) || name == buffName)
                return kind;
        }
        var found = UnitBuff.Kind(buffName, _runtime!, out var tables);
        _tables = tables;
        if (_kept.Count < MaxKept)
            _kept.Add((buffName, found));
        return found;
    }
}
