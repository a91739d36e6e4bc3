using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>
/// Shows one row per child of the session entity at its path: a copy of the template block
/// (<see cref="bindSession"/>, by default the first block in its subtree) whose path is the list's path plus the
/// child's key. Rows of vanished keys are hidden into a pool and reused oldest first; adds run before removals in
/// one update; <see cref="bindMaxCount"/> caps the rows when one is added; with <see cref="useSort"/> the rows are kept
/// ordered by a value of each row (stable). Rows are destroyed only when more than 50 wait in the pool at a disable.
/// Subclasses decide which keys get rows through the key operations.
/// </summary>
public class KVUIList : KVUIObjectOnOff
{
    /// <summary>Pooled rows above this count are destroyed when the list is disabled.</summary>
    public const int MaxPooledRows = 50;

    private readonly Queue<KVUIEntity> _unused = new();
    private readonly Dictionary<KVUIEntity, string> _sortKeys = [];
    private readonly Dictionary<string, KVUIEntity> _bindObjects = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    private readonly List<string> _removeKeys = [];
    private readonly Action _onChange;
    private readonly Action _sortList;

    public KVUIList()
    {
        _onChange = OnChange;
        _sortList = SortList;
    }

    /// <summary>The row template.</summary>
    public KVUIEntity? bindSession;

    /// <summary>Keep the rows sorted by <see cref="sortKey"/>.</summary>
    public bool useSort;

    /// <summary>Sort from the largest value down.</summary>
    public bool descending;

    /// <summary>The key, below each row's path, that orders the rows.</summary>
    public string sortKey = "";

    /// <summary>A session path whose value caps the number of rows; empty for no cap.</summary>
    public string bindMaxCount = "";

    /// <summary>The shown rows by the key of their child.</summary>
    public IReadOnlyDictionary<string, KVUIEntity> bindObjects => _bindObjects;

    /// <summary>The hidden rows waiting for reuse, oldest first.</summary>
    public IReadOnlyCollection<KVUIEntity> unused => _unused;

    public override void AutoBind()
    {
        if (bindSession is null)
        {
            bindSession = GameObject.GetComponentInChildren<KVUIEntity>(includeInactive: true);
            if (bindSession is not null)
            {
                bindSession.inherit = true;
                bindSession.useOnOff = true;
                bindSession.bindParent = this;
            }
        }
    }

    /// <summary>The update run by change notification: rows for new keys, then removals, then a sort when anything changed.</summary>
    public void OnChange()
    {
        var session = KVGame.SessionGet(ComputeBindPath());
        var changed = false;
        // Adding a row may write under the list's path, so the children are walked over a copy; a change that adds
        // no row (a sibling path written, a value of a shown row) is told by a walk in place, which copies nothing.
        if (HasKeyToAdd(session))
        {
            foreach (var child in KVContainerUtil.UnsafeLoop(session).ToList())
            {
                var key = child.ID;
                if (key is not null && CheckAddKey(session, key))
                {
                    OnAddKey(session, key);
                    changed = true;
                }
            }
        }
        _removeKeys.Clear();
        foreach (var key in _order)
        {
            if (CheckRemoveKey(session, key))
            {
                _removeKeys.Add(key);
                changed = true;
            }
        }
        foreach (var key in _removeKeys.ToArray())
        {
            OnRemoveKey(session, key);
        }
        if (useSort && !string.IsNullOrEmpty(sortKey) && changed)
        {
            SortList();
        }
    }

    private bool HasKeyToAdd(KVEntity session)
    {
        foreach (var child in KVContainerUtil.UnsafeLoop(session))
        {
            if (child.ID is { } key && CheckAddKey(session, key))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Shows a row for a key, unless the cap is reached.</summary>
    public bool AddEntity(string key)
    {
        if (bindSession is null)
        {
            return false;
        }
        if (!string.IsNullOrEmpty(bindMaxCount) && _bindObjects.Count >= (int)KVGame.SessionGet(bindMaxCount))
        {
            return false;
        }
        var row = _unused.Count > 0 ? _unused.Dequeue() : CreateRow();
        if (row is null)
        {
            return false;
        }
        _bindObjects[key] = row;
        _order.Add(key);
        EnableItem(key, row);
        return true;
    }

    /// <summary>Hides the row of a key into the pool.</summary>
    public void RemoveEntity(string key)
    {
        if (_bindObjects.Remove(key, out var row))
        {
            _order.Remove(key);
            DisableItem(row);
        }
    }

    /// <summary>Orders the shown rows by their sort value (stable) and moves them, in that order, to the first child places.</summary>
    public void SortList()
    {
        if (string.IsNullOrEmpty(sortKey))
        {
            return;
        }
        var rows = _order.Select(k => _bindObjects[k]).ToList();
        KVEntity SortValue(KVUIEntity row) => Utility.Get(row.session, sortKey);
        var sorted = descending ? rows.OrderByDescending(SortValue).ToList() : rows.OrderBy(SortValue).ToList();
        for (var i = 0; i < sorted.Count; i++)
        {
            sorted[i].GameObject.SetSiblingIndex(i);
        }
    }

    /// <summary>True when no row is shown for the key.</summary>
    protected virtual bool CheckAddKey(KVEntity session, string key) => !_bindObjects.ContainsKey(key);

    /// <summary>True when the list's entity has no child of that key.</summary>
    protected virtual bool CheckRemoveKey(KVEntity session, string key) => !session.IsExistChild(key);

    protected virtual void OnRemoveKey(KVEntity session, string key) => RemoveEntity(key);

    protected virtual void OnAddKey(KVEntity session, string key) => AddEntity(key);

    /// <summary>The list's enable step: binds, hides the template and watches the list's path.</summary>
    protected virtual void OnEnableList()
    {
        AutoBind();
        if (bindSession is null)
        {
            return;
        }
        if (bindSession.GameObject.Parent == GameObject)
        {
            bindSession.GameObject.SetActive(false);
        }
        Watch(ComputeBindPath(), _onChange);
    }

    /// <summary>The list's disable step: every row into the pool, the pool trimmed; the watches go after it.</summary>
    protected virtual void OnDisableList()
    {
        foreach (var key in _order)
        {
            DisableItem(_bindObjects[key]);
        }
        _bindObjects.Clear();
        _order.Clear();
        if (_unused.Count > MaxPooledRows)
        {
            while (_unused.Count > 0)
            {
                _unused.Dequeue().GameObject.Destroy();
            }
        }
    }

    protected override void OnEnabled() => OnEnableList();

    protected override void OnDisabling() => OnDisableList();

    private KVUIEntity? CreateRow()
    {
        var copy = UIServices.Copy(bindSession!.GameObject, GameObject);
        if (copy is null)
        {
            return null;
        }
        copy.SetActive(false);
        // A copy is built as authored: it gets the marks the template got when it was bound.
        var row = copy.GetComponent<KVUIEntity>();
        if (row is not null)
        {
            row.inherit = true;
            row.useOnOff = true;
            row.bindParent = this;
        }
        return row;
    }

    private void EnableItem(string key, KVUIEntity row)
    {
        row.inherit = true;
        row.bind = key;
        row.AutoBind();
        row.GameObject.SetActive(true);
        if (useSort)
        {
            var path = Utility.CombinePath(Utility.CombinePath(ComputeBindPath(), key), sortKey);
            _sortKeys[row] = path;
            Watch(path, _sortList);
        }
    }

    private void DisableItem(KVUIEntity row)
    {
        if (useSort && _sortKeys.Remove(row, out var path))
        {
            Unwatch(path, _sortList);
        }
        if (!row.GameObject.IsDestroyed)
        {
            row.GameObject.SetActive(false);
        }
        _unused.Enqueue(row);
    }
}
