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
    protected Renderer() => Draws = true;

    private Material?[] _shared = [];
    private Material[]? _instances;
    // Made ahead by PrepareOwnMaterials for the slots as they are: the copies the first use fills instead of making.
    private Material[]? _spares;

    /// <summary>The materials of the slots as assigned; setting them drops this renderer's own copies.</summary>
    public IReadOnlyList<Material?> SharedMaterials
    {
        get => _shared;
        set
        {
            _shared = [.. value];
            _instances = null;
            _spares = null;
            RuntimeOrNull?.MarkDrawOrderChanged(this);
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
        if (_spares is { } spares && spares.Length == _shared.Length)
        {
            for (var i = 0; i < spares.Length; i++)
            {
                if (_shared[i] is { } shared)
                {
                    spares[i].CopyFrom(shared);
                }
            }
            _spares = null;
            _instances = spares;
        }
        else
        {
            _instances = [.. _shared.Select(m => m is null ? new Material("Default") : new Material(m))];
        }
        RuntimeOrNull?.MarkDrawOrderChanged(this);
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
                RuntimeOrNull?.MarkDrawOrderChanged(this);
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

    /// <summary>
    /// Makes now what the first use of <see cref="Materials"/> needs, each with room for <paramref name="moreFloats"/>
    /// more floats, so that use (a unit's first hit in battle) makes nothing. The copies still take the shared
    /// materials' values only at that first use: until then the renderer draws, and shows what is done to, the shared
    /// ones. Nothing once the renderer has its own copies.
    /// </summary>
    public void PrepareOwnMaterials(int moreFloats)
    {
        if (_instances is not null)
        {
            return;
        }
        var spares = new Material[_shared.Length];
        for (var i = 0; i < spares.Length; i++)
        {
            spares[i] = _shared[i] is { } shared ? Material.SpareFor(shared, moreFloats) : Material.PlainSpare(moreFloats);
        }
        _spares = spares;
    }

    /// <summary>The number of material slots.</summary>
    public int SlotCount => _shared.Length;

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
                RuntimeOrNull?.MarkDrawOrderChanged(this);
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
