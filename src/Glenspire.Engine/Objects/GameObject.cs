using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.Objects;

/// <summary>
/// A node of the scene: a name, a parent, ordered children, a transform and components.
/// A root object belongs to the runtime current on the creating thread; a child joins its parent's runtime.
/// Hierarchy changes run the enable/disable cascade when they change <see cref="ActiveInHierarchy"/>.
/// </summary>
public sealed class GameObject : ITransformNode
{
    private readonly List<GameObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private GameObject? _parent;

    /// <summary>Creates an active object, last among its parent's children (or the roots).</summary>
    public GameObject(string name = "GameObject", GameObject? parent = null)
        : this(parent?.Runtime ?? ObjectRuntime.ForNewObject(), name, parent)
    {
    }

    internal GameObject(ObjectRuntime runtime, string name, GameObject? parent, bool building = false)
    {
        Runtime = runtime;
        Name = name;
        IsBuilding = building;
        InstanceId = runtime.NextInstanceId();
        Transform = new Transform(this);
        if (parent is null)
        {
            runtime.Roots.Add(this);
        }
        else
        {
            CheckUsable(parent);
            Parent = parent;
            parent._children.Add(this);
            parent.MarkSubtreeChanged();
        }
    }

    public ObjectRuntime Runtime { get; }

    public string Name { get; set; }

    /// <summary>Unique within the runtime, never reused.</summary>
    public int InstanceId { get; }

    public Transform Transform { get; }

    public GameObject? Parent
    {
        get => _parent;
        private set
        {
            _parent = value;
            Transform.ParentChanged(value?.Transform);
        }
    }

    /// <summary>Children in sibling order.</summary>
    public IReadOnlyList<GameObject> Children => _children;

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Name of the layer; renderers, cameras and ray casts filter by it.</summary>
    public string Layer
    {
        get => _layer;
        set
        {
            if (_layer == value)
            {
                return;
            }
            _layer = value;
            LayerIndex = Glenspire.Engine.Geometry.Layers.NameToLayer(value);
            // What the cameras draw is kept while the structure stays (see RenderQueue), the layers included.
            Runtime.MarkStructureChanged();
            foreach (var c in _components)
            {
                if (c.Draws)
                {
                    Runtime.MarkRenderersChanged(c);
                }
            }
        }
    }

    private string _layer = Glenspire.Engine.Geometry.Layers.Default;

    /// <summary>The index of <see cref="Layer"/> in the layer table (-1 for a name outside it), kept for the per-frame filters.</summary>
    internal int LayerIndex { get; private set; }

    /// <summary>A root object with this flag survives scene loads (with its subtree); on a child it has no effect.</summary>
    public bool KeepAcrossSceneLoads { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active (and not still being built from a template).</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
            {
                if (!o._activeSelf || o.IsBuilding)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>True once the object has been destroyed at the end of a frame (or by a scene load).</summary>
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            // Kept on the transform too, for readers that hold the transform only (a pose's parts).
            Transform.ObjectDestroyed = value;
        }
    }

    private bool _destroyed;

    /// <summary>True from <see cref="Destroy"/> until the destroy happens.</summary>
    public bool IsDestroyPending { get; internal set; }

    internal bool IsBuilding { get; private set; }

    /// <summary>Set while the object's destroy runs, so its last calls cannot attach anything new to it.</summary>
    internal bool Dying { get; set; }

    internal List<Component> ComponentList => _components;

    /// <summary>
    /// Goes up on this object and every ancestor whenever what a walk of the active subtree finds may have changed
    /// below: a child added, removed or moved, an object switched on or off or finished building, a component added,
    /// enabled, disabled or destroyed, a graphic that starts or stops taking the pointer. Walks that keep their findings
    /// for a subtree compare it to see they still hold.
    /// </summary>
    public int SubtreeVersion { get; private set; }

    /// <summary>What the screens' walks keep for this subtree (see <c>ActiveSubtree</c>); null until one is kept.</summary>
    internal object? SubtreeFindings { get; set; }

    internal void MarkSubtreeChanged()
    {
        Runtime.MarkStructureChanged();
        for (var o = this; o is not null; o = o.Parent)
        {
            o.SubtreeVersion++;
        }
    }

    /// <summary>
    /// Sets the object's own active flag. When that changes whether the object is active in the hierarchy,
    /// components of the object and then its descendants get created (the first time) and enabled, or disabled.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        var before = ActiveInHierarchy;
        _activeSelf = value;
        MarkSubtreeChanged();
        if (before != ActiveInHierarchy)
        {
            Runtime.Cascade(this);
        }
    }

    /// <summary>Sets the layer of this object and its whole subtree.</summary>
    public void SetLayerRecursively(string layer)
    {
        // Setting a layer changes no hierarchy: the subtree is walked in place, in the order of Subtree.
        Layer = layer;
        foreach (var child in _children)
        {
            child.SetLayerRecursively(layer);
        }
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: to the roots), last among its children.
    /// <paramref name="keepWorldPlacement"/> keeps its world position, rotation and scale; otherwise its local values stay.
    /// </summary>
    public void SetParent(GameObject? parent, bool keepWorldPlacement = true)
    {
        CheckUsable(this);
        if (parent is not null)
        {
            CheckUsable(parent);
            for (var p = parent; p is not null; p = p.Parent)
            {
                if (p == this)
                {
                    throw new InvalidOperationException($"Cannot put '{Name}' under its own descendant '{parent.Name}'.");
                }
            }
        }
        if (parent == Parent)
        {
            return;
        }
        var before = ActiveInHierarchy;
        Runtime.ParentingVersion++;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = Transform.LossyScale;
        Detach();
        Parent = parent;
        if (parent is null)
        {
            Runtime.Roots.Add(this);
        }
        else
        {
            parent._children.Add(this);
            parent.MarkSubtreeChanged();
        }
        if (keepWorldPlacement)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
            Transform.LossyScale = scale;
        }
        if (before != ActiveInHierarchy)
        {
            Runtime.Cascade(this);
        }
    }

    void ITransformNode.SetParent(ITransformNode? parent, bool keepWorldPlacement) => SetParent((GameObject?)parent, keepWorldPlacement);

    /// <summary>Index among the parent's children (or the roots).</summary>
    public int SiblingIndex => Siblings.IndexOf(this);

    /// <summary>Moves the object to <paramref name="index"/> among its siblings, clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        Parent?.MarkSubtreeChanged();
    }

    /// <summary>Adds a new component; on an active object its created and enabled calls run before this returns.</summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a new component of a type that has a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Every component of type T on this object.</summary>
    public List<T> GetComponents<T>()
        where T : class => [.. _components.Where(c => !c.IsDestroyed).OfType<T>()];

    /// <summary>The nearest component of type T on this object or an ancestor, active or not.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first component of type T in this subtree, depth first in sibling order; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var o in Subtree(includeInactive))
        {
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T in this subtree, depth first in sibling order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var o in Subtree(includeInactive))
        {
            list.AddRange(o.GetComponents<T>());
        }
        return list;
    }

    /// <summary>The first child (direct) with this name, or null.</summary>
    public GameObject? FindChild(string name) => _children.FirstOrDefault(c => c.Name == name);

    /// <summary>
    /// Marks the object and its subtree for destruction at the end of the current frame (of the next one when none runs).
    /// Until then it keeps working; <see cref="IsDestroyPending"/> tells.
    /// </summary>
    public void Destroy() => Runtime.RequestDestroy(this);

    /// <summary>This object and its descendants, depth first in sibling order, as a snapshot.</summary>
    public List<GameObject> Subtree(bool includeInactive = true)
    {
        var list = new List<GameObject>();
        Collect(this, list, includeInactive);
        return list;
    }

    /// <summary>Adds this object and its descendants to <paramref name="list"/>, in the order of <see cref="Subtree"/>.</summary>
    internal void CollectSubtree(List<GameObject> list) => Collect(this, list, includeInactive: true);

    public override string ToString() => $"{Name} ({InstanceId})";

    internal void Detach()
    {
        Siblings.Remove(this);
        Parent?.MarkSubtreeChanged();
        Parent = null;
    }

    internal void FinishBuilding()
    {
        var before = ActiveInHierarchy;
        IsBuilding = false;
        MarkSubtreeChanged();
        if (before != ActiveInHierarchy)
        {
            Runtime.Cascade(this);
        }
    }

    private List<GameObject> Siblings => Parent?._children ?? Runtime.Roots;

    private Component Attach(Component component)
    {
        CheckUsable(this);
        component.Bind(this);
        _components.Add(component);
        MarkSubtreeChanged();
        Runtime.Register(component);
        Runtime.Refresh(component);
        return component;
    }

    private static void Collect(GameObject o, List<GameObject> list, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveInHierarchy)
        {
            return;
        }
        list.Add(o);
        foreach (var child in o._children)
        {
            Collect(child, list, includeInactive);
        }
    }

    private static void CheckUsable(GameObject o)
    {
        if (o.IsDestroyed || o.Dying)
        {
            throw new InvalidOperationException($"Game object '{o.Name}' has been destroyed.");
        }
    }
}
