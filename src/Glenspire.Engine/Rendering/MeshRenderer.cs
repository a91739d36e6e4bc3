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
    /// Whether the placement, mesh and look stay as they are from frame to frame (the map): the window may then keep
    /// what it drew of it and put that back instead of drawing it again, for as long as the view and every such
    /// renderer stay as they were. Only a hint: whatever changes is drawn anew.
    /// </summary>
    public bool Static { get; set; }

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
