using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>
/// A list that shows each new child of its source for <see cref="duration"/> seconds. Each new child is copied once
/// (with a countdown "Duration") into an area of the session that belongs to this list alone,
/// "UIEventList".&lt;the component's instance id&gt; (two lists on one object have two areas), and the rows read the copy; a row goes when its countdown ends, whatever
/// happens to the source meanwhile, so entries that live one tick (session events) can be shown for seconds. Rows
/// stand in the order their entries came, the newest last (a row reused from the pool moves there). A key
/// still in the source after its row went is shown again, with a fresh copy, at the source's next change. The
/// countdown uses the engine's scaled frame time.
/// </summary>
public sealed class KVUIEventList : KVUIList
{
    /// <summary>The session entity under which every event list keeps its copies.</summary>
    public const string AreaKey = "UIEventList";

    /// <summary>The key of a copy's seconds left.</summary>
    public const string DurationKey = "Duration";

    private readonly List<string> _expired = [];

    /// <summary>Seconds each copy is shown.</summary>
    public float duration = 999.9f;

    /// <summary>The list's own area path, once computed.</summary>
    public string? path;

    /// <summary>The decimal text of the list component's engine instance id, once computed.</summary>
    public string? instanceID;

    /// <summary>The own area's path: what the rows continue, so the row of key k reads the copy of k.</summary>
    public override string bindPath
    {
        get
        {
            if (path is null)
            {
                instanceID ??= InstanceId.ToString(CultureInfo.InvariantCulture);
                path = AreaKey + "." + instanceID;
            }
            return path;
        }
    }

    /// <summary>The own area: one copy per shown row, by the source key.</summary>
    public KVEntity Area => KVGame.session[AreaKey][instanceID ??= InstanceId.ToString(CultureInfo.InvariantCulture)];

    /// <summary>A key whose row is gone never takes its row away.</summary>
    protected override bool CheckRemoveKey(KVEntity session, string key) => false;

    protected override void OnAddKey(KVEntity session, string key)
    {
        if (!AddEntity(key))
        {
            return;
        }
        var copy = session[key].Clone();
        copy[DurationKey] = (double)duration;
        Area[key] = copy;
        // A row taken from the pool keeps the place it had; the newest entry goes after the others.
        if (bindObjects.TryGetValue(key, out var row) && row.GameObject.Parent is { } parent)
        {
            row.GameObject.SetSiblingIndex(parent.Children.Count - 1);
        }
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        _expired.Clear();
        // A list with nothing shown (the usual case) is passed over without its area being read through placeholders.
        if (KVInPlace.Child(KVGame.session, AreaKey) is not { } lists
            || KVInPlace.Child(lists, instanceID ??= InstanceId.ToString(CultureInfo.InvariantCulture)) is not { } shown
            || KVInPlace.Count(shown) == 0)
        {
            return;
        }
        foreach (var entry in KVContainerUtil.UnsafeLoop(shown).ToList())
        {
            var left = entry[DurationKey].GetDouble() - dt;
            entry[DurationKey] = left;
            if (left <= 0 && entry.ID is { } key)
            {
                RemoveEntity(key);
                _expired.Add(key);
            }
        }
        var area = Area;
        foreach (var key in _expired)
        {
            area[key] = false;
        }
    }

    protected override void OnDisableList()
    {
        var area = Area;
        foreach (var entry in KVContainerUtil.UnsafeLoop(area).ToList())
        {
            if (entry.ID is { } key)
            {
                RemoveEntity(key);
            }
        }
        KVLinqUtil.RemoveIf(area, _ => true);
        base.OnDisableList();
    }
}
