using Glenspire.Engine.Logging;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> (coloured boxes) at its object's placement; each box colour is changed
/// by the material of the first slot (see <see cref="MaterialLook"/>).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private string? _shape;

    public Mesh? Mesh { get; set; }

    /// <summary>
    /// The name of a built-in shape ("Cube", "Quad", "Plane") to draw, the form templates use; an
    /// unknown name is logged and leaves the mesh as it was.
    /// </summary>
    public string? Shape
    {
        get => _shape;
        set
        {
            _shape = value;
            if (value is null)
            {
                return;
            }
            var mesh = PrimitiveMeshes.Find(value);
            if (mesh is null)
            {
                EngineLog.Warn($"No built-in shape '{value}'");
                return;
            }
            Mesh = mesh;
        }
    }
}
