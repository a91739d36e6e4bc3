namespace Glenspire.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> (coloured boxes) at its object's placement; each box colour is changed
/// by the material of the first slot (see <see cref="MaterialLook"/>).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
}
