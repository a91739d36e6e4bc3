using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// Something a camera draws for its object: drawn while enabled, on an active object whose layer the
/// camera renders. It has material slots: <see cref="SharedMaterials"/> may be shared with other
/// renderers, while <see cref="Materials"/> gives this renderer its own copies (made on first use and
/// drawn from then on), so values set on them change this renderer only.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _shared = [];
    private Material[]? _instances;

    /// <summary>The materials of the slots as assigned; setting them drops this renderer's own copies.</summary>
    public IReadOnlyList<Material?> SharedMaterials
    {
        get => _shared;
        set
        {
            _shared = [.. value];
            _instances = null;
            RuntimeOrNull?.MarkDrawOrderChanged();
        }
    }

    /// <summary>The first slot's material as assigned (null when there is no slot).</summary>
    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set => SharedMaterials = value is null ? [] : [value];
    }

    /// <summary>
    /// This renderer's own material of every slot, copied from the shared ones on first use (an empty
    /// slot gets a new plain material); later reads give the same copies.
    /// </summary>
    public IReadOnlyList<Material> Materials => _instances ?? Instantiate();

    private Material[] Instantiate()
    {
        _instances = [.. _shared.Select(m => m is null ? new Material("Default") : new Material(m))];
        RuntimeOrNull?.MarkDrawOrderChanged();
        return _instances;
    }

    /// <summary>This renderer's own material of the first slot; a renderer without slots gets one.</summary>
    public Material Material
    {
        get
        {
            if (_shared.Length == 0)
            {
                _shared = [null];
                _instances = null;
                RuntimeOrNull?.MarkDrawOrderChanged();
            }
            return Materials[0];
        }
    }

    /// <summary>
    /// The main colour of the first slot's drawn material (white without one); setting it gives the
    /// renderer its own material first, so templates can colour one renderer.
    /// </summary>
    public Color MaterialColor
    {
        get => DrawnMaterial(0)?.Color ?? Color.White;
        set => Material.Color = value;
    }

    /// <summary>Drawing style of the first slot's drawn material; setting it gives the renderer its own material first.</summary>
    public string MaterialShader
    {
        get => DrawnMaterial(0)?.Shader ?? Material.VoxelShader;
        set => Material.Shader = value;
    }

    /// <summary>Whether <see cref="Materials"/> has made this renderer's own copies.</summary>
    public bool HasOwnMaterials => _instances is not null;

    /// <summary>Draw order within one camera's pass after the material queue: lower first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder != value)
            {
                _sortingOrder = value;
                RuntimeOrNull?.MarkDrawOrderChanged();
            }
        }
    }

    private int _sortingOrder;

    /// <summary>The material drawn in a slot: the own copy when made, else the shared one.</summary>
    public Material? DrawnMaterial(int slot)
    {
        if (_instances is not null)
        {
            return slot < _instances.Length ? _instances[slot] : null;
        }
        return slot < _shared.Length ? _shared[slot] : null;
    }

    /// <summary>Whether the renderer is drawn at all this frame (before camera masks).</summary>
    public bool IsDrawn => IsActiveAndEnabled;
}
