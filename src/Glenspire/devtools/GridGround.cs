using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;

namespace Glenspire.DevTools;

/// <summary>
/// Sizes a flat ground plane of a developer scene and the grid texture drawn on it, when it starts and every frame:
/// the main texture's tiling becomes <see cref="gridTextureSize"/> × <see cref="gridSize"/> ÷ <see cref="tileSize"/>
/// on both axes (the material property <see cref="TilingProperty"/>) and the object's local scale
/// <see cref="gridSize"/> ÷ <see cref="planeSize"/> on all three (with the first values: tiling 0.4, scale 6.4).
/// </summary>
public sealed class GridGround : Component
{
    /// <summary>The material vector holding the main texture's tiling (x, y) and offset (z, w).</summary>
    public const string TilingProperty = "_MainTex_ST";

    public int gridSize { get; set; } = 64;

    public float gridTextureSize { get; set; } = 0.05f;

    public float planeSize { get; set; } = 10f;

    public float tileSize { get; set; } = 8f;

    protected override void OnFirstFrame() => Apply();

    protected override void OnFrame() => Apply();

    /// <summary>Sets the tiling and the scale now.</summary>
    public void Apply()
    {
        var tiling = gridTextureSize * gridSize / tileSize;
        if (GetComponent<Renderer>()?.Material is { } material)
        {
            var st = material.GetVector(TilingProperty, new Vector4(1f, 1f, 0f, 0f));
            material.SetVector(TilingProperty, new Vector4(tiling, tiling, st.Z, st.W));
        }
        var scale = gridSize / planeSize;
        Transform.LocalScale = new Vector3(scale, scale, scale);
    }
}
