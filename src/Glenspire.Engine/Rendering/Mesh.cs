using System.Numerics;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// What a <see cref="MeshRenderer"/> draws: a fixed set of coloured boxes in local space. A box with
/// a zero extent is a flat rectangle (quads and planes are built that way). Read-only once made.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, IEnumerable<VoxelBox> boxes)
    {
        Name = name;
        Boxes = boxes.ToArray();
        if (Boxes.Count == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var b in Boxes)
        {
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public string Name { get; }

    public IReadOnlyList<VoxelBox> Boxes { get; }

    /// <summary>Lower corner of the local box around every box (zero for an empty mesh).</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>Upper corner of the local box around every box (zero for an empty mesh).</summary>
    public Vector3 BoundsMax { get; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    public Vector3 BoundsSize => BoundsMax - BoundsMin;
}
