using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// Decides what a frame draws, without drawing: every camera in order (<see cref="Camera.AllCameras(GameRuntime)"/>)
/// with the drawn renderers on the layers it renders, ordered by their first material's render
/// queue, then sorting order, then creation order. The drawing back end walks the result, once for
/// the cameras drawn before the screens and once for those drawn over them (<see cref="Camera.DrawOverScreens"/>).
/// A back end keeps one queue per pass and calls <see cref="Fill"/> each frame, so a steady scene's frames
/// allocate nothing; <see cref="Build"/> gives a result of its own.
/// </summary>
public sealed class RenderQueue
{
    private readonly List<CameraPass> _passes = [];
    private readonly List<DrawList> _drawLists = [];
    // The camera, mask and order (by _orderStamp, which goes up whenever the order is found again or forgotten) each
    // draw list was filled for.
    private readonly List<(Camera? Camera, int Mask, int Order)> _filledFor = [];
    private int _orderStamp;
    // Material.QueueChanges when the kept order's materials were last found in their queues.
    private long _queueChanges = -1;
    private readonly List<Camera> _cameras = [];
    private List<DrawKey> _order = [];
    private List<DrawKey> _mended = [];
    private readonly List<Component> _changed = [];
    private readonly List<int> _changedIndices = [];
    private readonly List<DrawKey> _changedKeys = [];
    private GameRuntime? _orderRuntime;
    private long _orderVersion;

    /// <summary>Times the drawing order was found again from every renderer (it is kept while nothing changes it).</summary>
    public int Sorts { get; private set; }

    /// <summary>Times the kept drawing order was mended from the few renderers that changed (see <see cref="Mend"/>).</summary>
    public int Mends { get; private set; }

    /// <summary>The passes of one frame in new lists.</summary>
    public static List<CameraPass> Build(GameRuntime runtime, bool overScreens = false) => [.. new RenderQueue().Fill(runtime, overScreens)];

    /// <summary>
    /// The passes of the frame now. The result and its renderer lists belong to this queue and are refilled by
    /// its next call.
    /// </summary>
    public IReadOnlyList<CameraPass> Fill(GameRuntime runtime, bool overScreens = false)
    {
        _passes.Clear();
        Camera.AllCameras(runtime, _cameras);
        if (!_cameras.Exists(overScreens ? c => c.DrawOverScreens : c => !c.DrawOverScreens))
        {
            _cameras.Clear();
            Forget();
            return _passes;
        }
        SortDrawn(runtime);
        foreach (var camera in _cameras)
        {
            if (camera.DrawOverScreens != overScreens)
            {
                continue;
            }
            if (_drawLists.Count == _passes.Count)
            {
                _drawLists.Add(new DrawList());
            }
            var index = _passes.Count;
            var drawn = _drawLists[index];
            var mask = camera.CullingMask;
            // A list filled for this camera and mask from the order kept since still holds.
            if (_filledFor.Count <= index)
            {
                _filledFor.Add(default);
            }
            if (_filledFor[index] != (camera, mask, _orderStamp))
            {
                drawn.Fill(_order, mask);
                _filledFor[index] = (camera, mask, _orderStamp);
            }
            _passes.Add(new CameraPass(camera, camera.Projection, drawn));
        }
        // Only the lists handed out and the kept order hold renderers and cameras; the working buffers let them go.
        _cameras.Clear();
        for (var i = _passes.Count; i < _drawLists.Count; i++)
        {
            _drawLists[i].Clear();
            _filledFor[i] = default;
        }
        return _passes;
    }

    /// <summary>
    /// Puts the drawn renderers into <see cref="_order"/> in drawing order, which no camera changes. The order is kept
    /// from frame to frame while no renderer came, went or was switched on or off, no object changed layer and no
    /// renderer's sorting order or materials changed (see <see cref="ObjectRuntime.RendererVersion"/>), and no kept
    /// renderer's material moved to another queue; after such changes it is mended from the renderers that changed
    /// (see <see cref="Mend"/>), or found again from every renderer when they are more than the runtime keeps.
    /// </summary>
    private void SortDrawn(GameRuntime runtime)
    {
        if (_orderRuntime == runtime && QueuesHold())
        {
            if (_orderVersion == runtime.RendererVersion)
            {
                return;
            }
            if (Mend(runtime))
            {
                Mends++;
                _orderStamp++;
                _orderVersion = runtime.RendererVersion;
                return;
            }
        }
        _queueChanges = Material.QueueChanges;
        Sorts++;
        _orderStamp++;
        _order.Clear();
        var sorted = true;
        // Whether the last parent met is active in the hierarchy: the parts of one figure share their parents, which
        // are then walked up once for all of them.
        GameObject? parent = null;
        var parentActive = false;
        foreach (var c in runtime.RegisteredOfType(typeof(Renderer)))
        {
            var r = System.Runtime.CompilerServices.Unsafe.As<Renderer>(c);
            if (!IsDrawn(r, ref parent, ref parentActive))
            {
                continue;
            }
            var material = r.DrawnMaterial(0);
            var key = KeyOf(r);
            sorted &= _order.Count == 0 || _order[^1].CompareTo(key) < 0;
            _order.Add(key);
        }
        // The creation index (components are numbered as they join) makes every key distinct, so the unstable sort
        // still keeps equal renderers in creation order.
        if (!sorted)
        {
            _order.Sort();
        }
        _orderRuntime = runtime;
        _orderVersion = runtime.RendererVersion;
    }

    /// <summary>
    /// Mends the kept order from the renderers that changed since it was found or last mended (see
    /// <see cref="ObjectRuntime.RendererChangesSince"/>): each leaves its place and, drawn now, takes the place its key
    /// gives among the others, whose keys are as they were. The order is then the one a walk of every renderer would
    /// find. False, changing nothing, when the changes are no longer all told.
    /// </summary>
    private bool Mend(GameRuntime runtime)
    {
        _changed.Clear();
        if (!runtime.RendererChangesSince(_orderVersion, _changed))
        {
            _changed.Clear();
            return false;
        }
        // The changed renderers by their creation index, which is their keys' own (every key's is distinct), so the
        // kept keys are told apart without reading their renderers; a mask of the indices' low bits passes most of
        // the others at once.
        _changedIndices.Clear();
        _changedKeys.Clear();
        ulong mask = 0;
        foreach (var c in _changed)
        {
            _changedIndices.Add(c.InstanceId);
            mask |= 1UL << (c.InstanceId & 63);
        }
        _changedIndices.Sort();
        foreach (var c in _changed)
        {
            var r = System.Runtime.CompilerServices.Unsafe.As<Renderer>(c);
            if (r.IsDrawn)
            {
                _changedKeys.Add(KeyOf(r));
            }
        }
        _changedKeys.Sort();
        // Both are in drawing order: merged in one pass, a renderer changed twice put back once (its keys are equal).
        _mended.Clear();
        var next = 0;
        foreach (var key in _order)
        {
            if ((mask & (1UL << (key.Index & 63))) != 0 && _changedIndices.BinarySearch(key.Index) >= 0)
            {
                continue;
            }
            while (next < _changedKeys.Count && _changedKeys[next].CompareTo(key) < 0)
            {
                AddOnce(_mended, _changedKeys[next++]);
            }
            _mended.Add(key);
        }
        while (next < _changedKeys.Count)
        {
            AddOnce(_mended, _changedKeys[next++]);
        }
        (_order, _mended) = (_mended, _order);
        _mended.Clear();
        _changed.Clear();
        _changedKeys.Clear();
        return true;
    }

    private static void AddOnce(List<DrawKey> into, DrawKey key)
    {
        if (into.Count == 0 || into[^1].Index != key.Index)
        {
            into.Add(key);
        }
    }

    private static DrawKey KeyOf(Renderer r)
    {
        var material = r.DrawnMaterial(0);
        return new DrawKey(material?.RenderQueue ?? 0, r.SortingOrder, r.InstanceId, r, r.GameObject.LayerIndex, material);
    }

    /// <summary>
    /// <see cref="Renderer.IsDrawn"/>, with <paramref name="parent"/>'s <see cref="GameObject.ActiveInHierarchy"/> kept
    /// in <paramref name="parentActive"/> for the next renderer under the same parent (nothing changes while the order is found).
    /// </summary>
    private static bool IsDrawn(Renderer r, ref GameObject? parent, ref bool parentActive)
    {
        if (!r.Enabled || r.IsDestroyed || r.GameObjectOrNull is not { } o || !o.ActiveSelf || o.IsBuilding)
        {
            return false;
        }
        if (o.Parent is not { } p)
        {
            return true;
        }
        if (!ReferenceEquals(p, parent))
        {
            parent = p;
            parentActive = p.ActiveInHierarchy;
        }
        return parentActive;
    }

    /// <summary>Whether every kept renderer's material is still in the queue it was in when the order was found.</summary>
    private bool QueuesHold()
    {
        // Taken before the walk, so a change during it is looked at again next time.
        var changes = Material.QueueChanges;
        if (changes == _queueChanges)
        {
            return true;
        }
        _queueChanges = changes;
        foreach (var key in _order)
        {
            if ((key.Material?.RenderQueue ?? 0) != key.Queue)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Forgets the kept order, so the next <see cref="Fill"/> finds it again.</summary>
    private void Forget()
    {
        _order.Clear();
        _orderStamp++;
        _orderRuntime = null;
    }

    /// <summary>A drawn renderer's place in the order, and the layer of its object and its drawn material when the order was found.</summary>
    private readonly record struct DrawKey(int Queue, int SortingOrder, int Index, Renderer Renderer, int Layer, Material? Material) : IComparable<DrawKey>
    {
        public int CompareTo(DrawKey other)
        {
            var c = Queue.CompareTo(other.Queue);
            if (c == 0)
            {
                c = SortingOrder.CompareTo(other.SortingOrder);
            }
            return c != 0 ? c : Index.CompareTo(other.Index);
        }
    }

    /// <summary>
    /// One camera's renderers in drawing order, as handed out. Kept as references in a struct so filling it stores them
    /// without the element-type check an array of renderers makes at each store, which reads every renderer.
    /// </summary>
    private sealed class DrawList : IReadOnlyList<Renderer>
    {
        private Slot[] _slots = [];

        public int Count { get; private set; }

        public Renderer this[int index] => (uint)index < (uint)Count ? _slots[index].Renderer : throw new ArgumentOutOfRangeException(nameof(index));

        /// <summary>The renderers of <paramref name="order"/> on the layers of <paramref name="mask"/>, in its order.</summary>
        public void Fill(List<DrawKey> order, int mask)
        {
            Clear();
            if (_slots.Length < order.Count)
            {
                _slots = new Slot[Math.Max(order.Count, _slots.Length * 2)];
            }
            var count = 0;
            foreach (var key in order)
            {
                if (Layers.Contains(mask, key.Layer))
                {
                    _slots[count++].Renderer = key.Renderer;
                }
            }
            Count = count;
        }

        /// <summary>Lets the renderers go.</summary>
        public void Clear()
        {
            Array.Clear(_slots, 0, Count);
            Count = 0;
        }

        public IEnumerator<Renderer> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return _slots[i].Renderer;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        private struct Slot
        {
            public Renderer Renderer;
        }
    }
}
