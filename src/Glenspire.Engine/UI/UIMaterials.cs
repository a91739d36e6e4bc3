using Glenspire.Engine.Rendering;

namespace Glenspire.Engine.UI;

/// <summary>The materials the UI draws differently: the grey material of unusable buttons.</summary>
public static class UIMaterials
{
    /// <summary>The drawing style, and the keyword, that mark a grey material.</summary>
    public const string GrayShader = "UIGray";

    public const string GrayKeyword = "GRAY_ON";

    /// <summary>A shared grey material, named "UIGray" like the material resource the screens load.</summary>
    public static Material Gray { get; } = new("UIGray", GrayShader);

    /// <summary>Whether the material draws graphics in grey: its style is "UIGray" or it has the keyword "GRAY_ON".</summary>
    public static bool IsGray(Material? material) =>
        material is not null && (material.Shader == GrayShader || material.IsKeywordEnabled(GrayKeyword));
}
