using System.Numerics;

namespace Glenspire.Controls.Input;

/// <summary>
/// What the touches mean while <see cref="ControlMode"/> is current: the base of <see cref="InputIdle"/>,
/// <see cref="InputMove"/>, <see cref="InputZoom"/> and <see cref="InputDragHero"/>. A module owns the touch ids it was
/// made for; a down of an id it does not own is a new finger, an up only counts for an owned id.
/// </summary>
public abstract class InputModule
{
    private readonly int[] _touchIDs;

    protected InputModule(params int[] touchIDs) => _touchIDs = touchIDs;

    /// <summary>Makes a module current; the previous one is dropped without notice.</summary>
    public static InputModule? currMode
    {
        get => ControlMode.currModule;
        set => ControlMode.currModule = value;
    }

    /// <summary>The ids the module was made for.</summary>
    public IReadOnlyList<int> touchIDs => _touchIDs;

    /// <summary>The owned ids that the touch table holds, in the table's order.</summary>
    public List<int> ids
    {
        get
        {
            var list = new List<int>(_touchIDs.Length);
            foreach (var id in ControlMode.touchs.Keys)
            {
                if (Array.IndexOf(_touchIDs, id) >= 0)
                    list.Add(id);
            }
            return list;
        }
    }

    /// <summary>The recorded points of <see cref="ids"/>.</summary>
    public List<Vector3> positions => ids.ConvertAll(id => ControlMode.touchs[id]);

    /// <summary>The recorded point of the one owned touch, or zero unless exactly one is held.</summary>
    public Vector3 position
    {
        get
        {
            var owned = ids;
            return owned.Count == 1 ? ControlMode.touchs[owned[0]] : Vector3.Zero;
        }
    }

    /// <summary>The recorded point of a touch, or zero when the table does not hold it.</summary>
    protected static Vector3 PointOf(int id) => ControlMode.touchs.TryGetValue(id, out var p) ? p : Vector3.Zero;

    public void Down(Vector2 point, int id)
    {
        if (Array.IndexOf(_touchIDs, id) < 0)
            OnNewDown(point, id);
    }

    public void Up(Vector2 point, int id)
    {
        if (Array.IndexOf(_touchIDs, id) >= 0)
            OnUp(point, id);
    }

    public void Update() => OnUpdate();

    protected abstract void OnUpdate();

    protected abstract void OnNewDown(Vector2 point, int id);

    protected abstract void OnUp(Vector2 point, int id);
}
