using System.Numerics;
using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// Named shader values of a surface: floats, vectors (colours are vectors), texture names and
/// keywords. The engine has no shaders: the drawing back end reads the values it knows
/// (see <see cref="MaterialLook"/>) and ignores the rest, so any name may be stored.
/// A missing float reads 0 and a missing vector reads zero unless a default is given.
/// </summary>
public sealed class Material
{
    /// <summary>The main colour, stored as the vector "_Color".</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The style of opaque boxes, the default.</summary>
    public const string VoxelShader = "Voxel";

    /// <summary>The style of glowing ribbons and sparks: colours add to what is behind.</summary>
    public const string AdditiveShader = "Additive";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    // Bumped by every change of a value or keyword; the look worked out of them is kept with the count it was made at.
    private int _changes;
    private int _lookMadeAt = -1;
    private LookTransform _look;
    private int _clippedMadeAt = -1;
    private bool _clipped;

    /// <summary>A material of the given name drawn in the given style ("Voxel", "Additive", ...).</summary>
    public Material(string name, string shader = VoxelShader)
    {
        Name = name;
        Shader = shader;
    }

    /// <summary>A copy of another material: every value and keyword, named like it.</summary>
    public Material(Material source)
        : this(source.Name, source.Shader)
    {
        CopyFrom(source);
    }

    // Keywords a spare has room for beyond its source's: the looks a battle switches on (a freeze, a mark).
    private const int SpareKeywords = 2;

    /// <summary>
    /// A plain material with room for what <paramref name="source"/> holds now, <paramref name="moreFloats"/> more
    /// floats and a few more keywords, for <see cref="CopyFrom"/> to fill later without growing its stores.
    /// </summary>
    internal static Material SpareFor(Material source, int moreFloats)
    {
        var spare = new Material(source.Name, source.Shader);
        spare._floats.EnsureCapacity(source._floats.Count + Math.Max(0, moreFloats));
        spare._vectors.EnsureCapacity(source._vectors.Count);
        spare._textures.EnsureCapacity(source._textures.Count);
        spare._keywords.EnsureCapacity(source._keywords.Count + SpareKeywords);
        return spare;
    }

    /// <summary>The plain material an empty slot's copy is, with room for <paramref name="moreFloats"/> floats.</summary>
    internal static Material PlainSpare(int moreFloats)
    {
        var spare = new Material("Default");
        spare._floats.EnsureCapacity(Math.Max(0, moreFloats));
        return spare;
    }

    /// <summary>Makes this material what a copy of <paramref name="source"/> made now would be (see the copying constructor).</summary>
    internal void CopyFrom(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        RenderQueue = source.RenderQueue;
        _floats.Clear();
        _vectors.Clear();
        _textures.Clear();
        _keywords.Clear();
        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }
        foreach (var (k, v) in source._vectors)
        {
            _vectors[k] = v;
        }
        foreach (var (k, v) in source._textures)
        {
            _textures[k] = v;
        }
        // Walked with the set's own enumerator: the set as a sequence would box one.
        foreach (var keyword in source._keywords)
        {
            _keywords.Add(keyword);
        }
        _changes++;
    }

    public string Name { get; set; }

    /// <summary>Drawing style; the back end knows "Voxel" (opaque boxes) and "Additive" (glowing ribbons).</summary>
    public string Shader { get; set; }

    /// <summary>Draw order among materials of one camera pass: lower first.</summary>
    public int RenderQueue
    {
        get => _renderQueue;
        set
        {
            if (_renderQueue != value)
            {
                _renderQueue = value;
                Interlocked.Increment(ref s_queueChanges);
            }
        }
    }

    private int _renderQueue;

    // Changes of any material's queue, in any runtime: a kept drawing order need look at its materials again only after one.
    private static long s_queueChanges;

    /// <summary>Goes up whenever a material's <see cref="RenderQueue"/> changes (in any runtime).</summary>
    internal static long QueueChanges => Interlocked.Read(ref s_queueChanges);

    /// <summary>The main colour; white when never set.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty, Color.White);
        set => SetColor(ColorProperty, value);
    }

    public IReadOnlyCollection<string> Keywords => _keywords;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        _changes++;
    }

    /// <summary>
    /// Makes room for <paramref name="more"/> floats beyond those stored, so that setting that many new names later
    /// stores them without growing the store; no value or look changes.
    /// </summary>
    public void ReserveFloats(int more) => _floats.EnsureCapacity(_floats.Count + Math.Max(0, more));

    public float GetFloat(string name, float fallback = 0f) => _floats.GetValueOrDefault(name, fallback);

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        _changes++;
    }

    public Vector4 GetVector(string name, Vector4 fallback = default) => _vectors.GetValueOrDefault(name, fallback);

    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    public Color GetColor(string name, Color fallback) =>
        _vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : fallback;

    /// <summary>Stores a texture by resource name; null removes it.</summary>
    public void SetTexture(string name, string? textureName)
    {
        if (textureName is null)
        {
            _textures.Remove(name);
        }
        else
        {
            _textures[name] = textureName;
        }
    }

    public string? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>Whether a float, vector or texture of that name is stored.</summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public bool HasVector(string name) => _vectors.ContainsKey(name);

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword))
        {
            _changes++;
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
        {
            _changes++;
        }
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>The look of this material's values, worked out by <paramref name="make"/> only when one changed since the last time.</summary>
    internal LookTransform KeptLook(Func<Material, LookTransform> make)
    {
        if (_lookMadeAt != _changes)
        {
            _look = make(this);
            _lookMadeAt = _changes;
        }
        return _look;
    }

    /// <summary>Whether the material's values clip its look to a rectangle, asked of <paramref name="make"/> only when one changed since the last time.</summary>
    internal bool KeptClipped(Func<Material, bool> make)
    {
        if (_clippedMadeAt != _changes)
        {
            _clipped = make(this);
            _clippedMadeAt = _changes;
        }
        return _clipped;
    }

    public override string ToString() => $"Material {Name} ({Shader})";
}
