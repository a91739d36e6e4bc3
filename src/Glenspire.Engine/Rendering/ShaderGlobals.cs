using System.Numerics;
using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// The shader values every material of a runtime sees (a map's ambient and shadow colours, for instance), by
/// property name. A runtime has one set (<see cref="Of"/>); nothing is set until a game sets it.
/// </summary>
public sealed class ShaderGlobals
{
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    /// <summary>The global values of a runtime.</summary>
    public static ShaderGlobals Of(GameRuntime runtime) => runtime.State<ShaderGlobals>();

    /// <summary>Sets a global colour.</summary>
    public void SetColor(string name, Color value) => _vectors[name] = value.ToVector4();

    /// <summary>A global colour, or <paramref name="fallback"/> when it was never set.</summary>
    public Color GetColor(string name, Color fallback) =>
        _vectors.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : fallback;

    /// <summary>Whether a value of that name was set.</summary>
    public bool Has(string name) => _vectors.ContainsKey(name);
}
