namespace Glenspire.UI;

/// <summary>
/// The base of the selectors that choose one authored value by comparisons of their block's session entity: value i
/// belongs to comparison i, and a value after the last comparison, when present, is used when none holds (without
/// it the target keeps its value). The first comparison that holds wins. The choice is made only when a comparison
/// reports (once at enabling, after every comparison has been evaluated, and whenever a result changes), so a
/// selector without comparisons never changes its target; a missing block entity changes nothing.
/// </summary>
public abstract class KVUISelect<T> : UIComponent
{
    private readonly Action _onChange;
    private bool _enabling;
    private bool _reported;

    protected KVUISelect() => _onChange = OnChange;

    /// <summary>The block.</summary>
    public KVUIEntity? sessionEntity;

    /// <summary>The conditions, in priority order.</summary>
    public KVValueComparison[] comparisons = [];

    /// <summary>The authored values, one per comparison and maybe one more for "none holds".</summary>
    protected abstract IReadOnlyList<T>? Values { get; }

    /// <summary>Puts the chosen value on the target.</summary>
    protected abstract void Apply(T value);

    /// <summary>The change step: chooses and applies a value.</summary>
    public void OnChange()
    {
        if (_enabling)
        {
            _reported = true;
            return;
        }
        if (sessionEntity is null || sessionEntity.session == false)
        {
            return;
        }
        var values = Values ?? [];
        // Read every comparison now: the others may not have seen this pass's change yet.
        var index = Array.FindIndex(comparisons, c => c.Evaluate());
        if (index < 0)
        {
            index = comparisons.Length;
        }
        if (index < values.Count)
        {
            Apply(values[index]);
        }
    }

    public override void AutoBind() => sessionEntity ??= FindEntity();

    protected override void OnEnabled()
    {
        AutoBind();
        var path = sessionEntity?.bindPath ?? "";
        // A comparison not yet enabled still reads true, so the choice waits until every one has reported.
        _enabling = true;
        _reported = false;
        foreach (var comparison in comparisons)
        {
            Watch(comparison, path, _onChange);
        }
        _enabling = false;
        if (_reported)
        {
            OnChange();
        }
    }
}
