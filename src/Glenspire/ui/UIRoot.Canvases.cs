/*
 * Builds the root's canvases from the "Canvases" and "SplitCanvases" data and switches them with
 * the play mode and with session conditions. SetUp runs from OnFrame once the resources are ready
 * and fills the group table that MakeUIGroup reads; the group objects follow later, when
 * ArrangeGroups handles a changed mode. Split canvases bypass the groups: they hang directly below
 * the root, and a condition, where there is one, calls OnSplitCondition to create, show or hide
 * them. Their stacking uses two lists, the settled stack and the ids shown since the last merge,
 * which OnFrame joins.
 */
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Engine.UI.Events;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.UI;

public sealed partial class UIRoot
{
    /// <summary>A comparison built from a data entity ("useCheckValue", "checkValue", "useCompValue", "compValue", "compType").</summary>
    public static KVValueComparison ExtractEntityComparison(KVEntity entity)
    {
        var comparison = new KVValueComparison();
        // Without "useCheckValue" the comparison keeps its defaults; enabled with an empty path,
        // as SetUp does, it then watches nothing and does not call its handler.
        if (!entity["useCheckValue"])
        {
            return comparison;
        }
        comparison.useCheckValue = true;
        comparison.checkValue = entity["checkValue"].ToString();
        if (entity["useCompValue"])
        {
            comparison.useCompValue = true;
            comparison.compValue = entity["compValue"].ToString();
            comparison.compType = ExtractEntityEnum(entity["compType"], CompType.More);
        }
        return comparison;
    }

    /// <summary>
    /// The member named by the entity's text exactly as spelled (a decimal number selects the member of that value),
    /// or <paramref name="defaultValue"/> when the entity is false. A text that names no member is logged and gives
    /// the default.
    /// </summary>
    public static T ExtractEntityEnum<T>(KVEntity entity, T defaultValue)
        where T : struct, Enum
    {
        if (!entity)
        {
            return defaultValue;
        }
        var text = entity.ToString();
        if (Enum.TryParse<T>(text, ignoreCase: false, out var value))
        {
            return value;
        }
        KVShared.Log.Error("{0} is no {1}", text, typeof(T).Name);
        return defaultValue;
    }

    /// <summary>Creates the group's object and its canvases (scene canvases are moved in, others built from their templates).</summary>
    public void MakeUIGroup(string groupName)
    {
        if (!_uiGroup.TryGetValue(groupName, out var entries))
        {
            return;
        }
        var group = Runtime.CreateObject(groupName, GameObject);
        // Kept inactive while it is filled, so its canvases become active in the hierarchy
        // together, after their scalers are set.
        group.SetActive(false);
        foreach (var entry in KVContainerUtil.UnsafeLoop(entries).ToList())
        {
            var id = entry.ID ?? "";
            var data = KVSystem.GetEntity("Canvases", id);
            // A scene or preloaded canvas of this id is reused, which avoids building a second
            // copy from the template.
            var scene = FindSceneCanvas(id);
            if (scene is not null)
            {
                scene.GameObject.SetParent(group, keepWorldPlacement: true);
                scene.GameObject.SetActive(true);
                SetResolutionSetting(scene, data);
            }
            else if (CreateCanvas(id, group) is { } canvas)
            {
                canvas.GameObject.SetActive(true);
                SetResolutionSetting(canvas, data);
            }
        }
        group.SetActive(true);
        _uiGroupObjects[groupName] = group;
    }

    /// <summary>Removes the group's object: its scene canvases are moved out and hidden, the rest are destroyed with it.</summary>
    public void DestroyUIGroup(string groupName)
    {
        // Only the object is forgotten; the entries stay in _uiGroup, so a later mode can make the
        // group again.
        if (!_uiGroup.ContainsKey(groupName) || !_uiGroupObjects.Remove(groupName, out var group))
        {
            return;
        }
        foreach (var canvas in S.SceneCanvases.ToArray())
        {
            if (!canvas.IsDestroyed && canvas.GameObject.Parent == group)
            {
                canvas.GameObject.SetParent(null, keepWorldPlacement: true);
                canvas.GameObject.SetActive(false);
            }
        }
        group.SetActive(false);
        group.Destroy();
    }

    /// <summary>Sorting orders of the split canvases: the stack bottom first from -14 up, then those shown this frame by "Order".</summary>
    public void UpdateSplitOrder()
    {
        // With "a" and "b" settled and "c" and "d" newly shown with "Order" 5 and 2, the result is
        // a -14, b -13, d -12, c -11. "Order" ranks only canvases shown together; a canvas shown
        // in a later frame lies above the settled ones whatever its "Order".
        var k = 0;
        foreach (var id in _uiSplitsStack.Concat(ByOrder(_uiSplitsStackCurrent)))
        {
            if (_uiSplits.TryGetValue(id, out var canvas))
            {
                canvas.SortingOrder = SplitBaseOrder + k;
            }
            k++;
        }
    }

    private void SetUp()
    {
        InitMaterial();
        // The event system survives scene loads, so a later root finds it here and makes no second
        // one.
        if (EventSystem.Find(Runtime) is null)
        {
            var events = Runtime.CreateObject("EventSystem");
            events.KeepAcrossSceneLoads = true;
            events.AddComponent<EventSystem>();
        }
        // Numbers the split entries by their place in the data. This must come before any split
        // canvas is shown, because ByOrder reads "Order".
        var order = 0;
        foreach (var split in KVContainerUtil.UnsafeLoop(KVSystem.GetEntities("SplitCanvases")).ToList())
        {
            split["Order"] = order++;
        }
        // Collected before the preloading below, whose FindSceneCanvas check relies on this list.
        // Only active top-level canvases count.
        foreach (var root in Runtime.RootObjects)
        {
            if (root.ActiveInHierarchy && root.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas && !S.SceneCanvases.Contains(canvas))
            {
                S.SceneCanvases.Add(canvas);
            }
        }
        var groups = new Dictionary<string, KVEntity>(StringComparer.Ordinal);
        var groupOrder = new List<string>();
        foreach (var entry in KVContainerUtil.UnsafeLoop(KVSystem.GetEntities("Canvases")).ToList())
        {
            var id = entry.ID ?? "";
            // For example, "A_B_C" belongs to group "A_B", and "A" to "Global".
            var name = GroupName(id, entry);
            if (!groups.TryGetValue(name, out var members))
            {
                members = KVEntity.Empty;
                groups[name] = members;
                groupOrder.Add(name);
            }
            // Tested after the group was entered, so "Global" exists even when split entries are
            // its only ones; the split canvas itself is no member.
            if (entry["KVUICanvas"]["split"])
            {
                continue;
            }
            members[id] = entry;
            if (entry["KVUICanvas"]["isPreload"] && FindSceneCanvas(id) is null && CreateCanvas(id, null) is { } preloaded)
            {
                S.SceneCanvases.Add(preloaded);
            }
        }
        foreach (var name in groupOrder)
        {
            _uiGroup[name] = groups[name];
        }
        foreach (var split in KVContainerUtil.UnsafeLoop(KVSystem.GetEntities("SplitCanvases")).ToList())
        {
            var id = split.ID ?? "";
            var condition = split["canvasCondition"];
            // A split canvas without a condition is created at once and goes straight into the
            // settled stack, below those shown by a condition during this set-up.
            if (!condition)
            {
                if (CreateCanvas(id, GameObject) is { } canvas)
                {
                    canvas.GameObject.SetActive(true);
                    SetResolutionSetting(canvas, split);
                    _uiSplits[id] = canvas;
                    _uiSplitsStack.Add(id);
                }
                continue;
            }
            var comparison = ExtractEntityComparison(condition);
            // Recorded so that OnDestroyed can disable it. Enabling may run the handler
            // immediately, with currResult already updated.
            _splitConditions.Add(comparison);
            comparison.OnEnable("", () => OnSplitCondition(id, comparison.currResult));
        }
        UpdateSplitOrder();
        // Set last: OnFrame returns after this call, so the groups are first arranged in a
        // following frame.
        init = true;
    }

    /// <summary>
    /// A hidden split canvas stays in _uiSplits and is reused when its condition holds again. A
    /// false result for a canvas not yet created does nothing.
    /// </summary>
    private void OnSplitCondition(string id, bool result)
    {
        var created = _uiSplits.TryGetValue(id, out var canvas);
        if (result && created)
        {
            canvas!.GameObject.SetActive(true);
            _uiSplitsStackCurrent.Add(id);
            UpdateSplitOrder();
        }
        else if (result)
        {
            canvas = CreateCanvas(id, GameObject);
            if (canvas is null)
            {
                // The id enters neither list, so creation is tried again only when the condition
                // next turns true.
                return;
            }
            SetResolutionSetting(canvas, KVSystem.GetEntity("SplitCanvases", id));
            _uiSplits[id] = canvas;
            _uiSplitsStackCurrent.Add(id);
            UpdateSplitOrder();
            canvas.GameObject.SetActive(true);
        }
        else if (created)
        {
            // The id is in the first list if it was shown since the last merge, otherwise in the
            // second.
            _uiSplitsStackCurrent.Remove(id);
            _uiSplitsStack.Remove(id);
            UpdateSplitOrder();
            canvas!.GameObject.SetActive(false);
        }
    }

    private static Canvas? FindSceneCanvas(string id) =>
        S.SceneCanvases.FirstOrDefault(c => !c.IsDestroyed && c.GameObject.Name == id);

    // A missing template is reported by the template registry; the canvas is then simply absent.
    private Canvas? CreateCanvas(string id, GameObject? parent)
    {
        var instance = UIServices.Instantiate(CanvasFolder + id, parent);
        if (instance is null)
        {
            return null;
        }
        // FindSceneCanvas matches on the object's name, so a preloaded canvas is found only
        // because it is named after its id.
        instance.Name = id;
        var canvas = instance.GetComponent<Canvas>();
        if (canvas is null)
        {
            KVShared.Log.Error("Canvas template {0} has no canvas", id);
            // The variable stays null, so callers see the same result as for a missing template.
            instance.Destroy();
        }
        return canvas;
    }
}
