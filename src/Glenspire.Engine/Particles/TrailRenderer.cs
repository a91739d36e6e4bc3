using System.Numerics;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.Particles;

/// <summary>
/// A ribbon along the recent path of its object, facing the camera: after every frame's updates it
/// lays a point where the object is (when it moved at least <see cref="MinVertexDistance"/>) while
/// <see cref="Emitting"/>, and lets points vanish <see cref="Lifetime"/> seconds after they were laid.
/// Width and colour run from the start values at the head to the end values at the tail.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly TrailPath _path = new();

    /// <summary>Seconds a point of the ribbon lives.</summary>
    public float Lifetime
    {
        get => _path.Lifetime;
        set => _path.Lifetime = value;
    }

    public float StartWidth { get; set; } = 1f;

    public float EndWidth { get; set; }

    public float MinVertexDistance
    {
        get => _path.MinVertexDistance;
        set => _path.MinVertexDistance = value;
    }

    public bool Emitting { get; set; } = true;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public int PositionCount => _path.Points.Count;

    public TrailPath Path => _path;

    public Vector3 GetPosition(int index) => _path.Points[index].Position;

    /// <summary>Drops every point.</summary>
    public void Clear() => _path.Clear();

    /// <summary>Width at point i, by its age.</summary>
    public float WidthAt(int index) => StartWidth + (EndWidth - StartWidth) * _path.Age01(index);

    /// <summary>Colour at point i, by its age.</summary>
    public Color ColorAt(int index) => Color.Lerp(StartColor, EndColor, _path.Age01(index));

    /// <summary>Advances the ribbon by <paramref name="deltaTime"/> seconds with the object where it is now.</summary>
    public void Step(float deltaTime) => _path.Step(deltaTime, Transform.Position, Emitting);

    protected internal override void OnLateFrame() => Step(Time.DeltaTime);
}
