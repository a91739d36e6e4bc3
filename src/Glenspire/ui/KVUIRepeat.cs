using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>
/// Shows N copies of a template object (by default the repeat's first child, never shown itself), N being a
/// number below its block's path, read as a whole number and kept within 0 to <see cref="MaxCount"/> (a value
/// outside is logged and clamped); with a condition that does not hold, N is 0. Copies are shown and hidden oldest
/// first and reused from a pool, which is emptied when it holds 17 or more copies at a disable.
/// </summary>
public sealed class KVUIRepeat : UIComponent
{
    /// <summary>The most copies a repeat shows.</summary>
    public const int MaxCount = 999;

    /// <summary>Shown copies past this count are logged at each update.</summary>
    public const int WarnCount = 32;

    /// <summary>Pooled copies from this count on are destroyed at a disable.</summary>
    public const int MaxPooledCopies = 17;

    private readonly Queue<GameObject> _unused = new();
    private readonly Queue<GameObject> _bindObjects = new();
    private readonly Action _onChange;

    public KVUIRepeat() => _onChange = OnChange;

    /// <summary>The repeat's block.</summary>
    public KVUIEntity? sessionEntity;

    /// <summary>When its check value is in use and false, no copies are shown.</summary>
    public KVValueComparison comparison = new();

    /// <summary>The key, below the block's path, of the number of copies.</summary>
    public string bindingValue = "";

    /// <summary>The object that is copied; by default the first child of the repeat's object.</summary>
    public GameObject? prefab;

    /// <summary>The shown copies, oldest first.</summary>
    public IReadOnlyCollection<GameObject> bindObjects => _bindObjects;

    /// <summary>The hidden copies waiting for reuse, oldest first.</summary>
    public IReadOnlyCollection<GameObject> unused => _unused;

    public override void AutoBind() => sessionEntity ??= FindEntity();

    /// <summary>Shows or hides copies until their number is the target.</summary>
    public void OnChange()
    {
        if (sessionEntity is null || sessionEntity.session == null)
        {
            return;
        }
        var value = Utility.Get(sessionEntity.session, bindingValue);
        var target = comparison.useCheckValue && !comparison.currResult ? 0 : ClampCount(value);
        var n = _bindObjects.Count;
        if (n > WarnCount)
        {
            KVShared.Log.Warn("Too many repeat Count : {0} : {1}", sessionEntity.bindPath + "." + bindingValue, n);
        }
        while (n > target)
        {
            var copy = _bindObjects.Dequeue();
            copy.SetActive(false);
            _unused.Enqueue(copy);
            n--;
        }
        while (n < target)
        {
            var copy = _unused.Count > 0 ? _unused.Dequeue() : CreateCopy();
            if (copy is null)
            {
                return;
            }
            copy.SetActive(true);
            _bindObjects.Enqueue(copy);
            n++;
        }
    }

    protected override void OnEnabled()
    {
        AutoBind();
        if (sessionEntity is null)
        {
            KVShared.Log.Error("Can't Find sessionEntity", this);
            return;
        }
        if (prefab is null && GameObject.Children.Count > 0)
        {
            prefab = GameObject.Children[0];
        }
        // The template is never shown itself, wherever it lies.
        prefab?.SetActive(false);
        if (comparison.useCheckValue)
        {
            Watch(comparison, sessionEntity.bindPath, _onChange);
        }
        Watch(Utility.CombinePath(sessionEntity.bindPath, bindingValue), _onChange);
    }

    protected override void OnDisabling()
    {
        while (_bindObjects.Count > 0)
        {
            var copy = _bindObjects.Dequeue();
            if (!copy.IsDestroyed)
            {
                copy.SetActive(false);
            }
            _unused.Enqueue(copy);
        }
        if (_unused.Count >= MaxPooledCopies)
        {
            while (_unused.Count > 0)
            {
                _unused.Dequeue().Destroy();
            }
        }
    }

    // A count below 0 or a huge one would loop without end or make that many objects.
    private int ClampCount(KVEntity value)
    {
        var count = value.GetDouble();
        if (count >= 0 && count < MaxCount + 1)
        {
            return (int)count;
        }
        var clamped = count > 0 ? MaxCount : 0;
        KVShared.Log.Warn("Repeat Count out of range : {0} : {1}, shown as {2}", sessionEntity!.bindPath + "." + bindingValue, value, clamped);
        return clamped;
    }

    private GameObject? CreateCopy()
    {
        if (prefab is null)
        {
            return null;
        }
        var copy = UIServices.Copy(prefab, GameObject);
        copy?.SetActive(false);
        return copy;
    }
}
