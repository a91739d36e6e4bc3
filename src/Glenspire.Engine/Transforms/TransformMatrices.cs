using System.Numerics;

namespace Glenspire.Engine.Transforms;

/// <summary>Matrices of transforms for drawing and physics (row vectors, as System.Numerics multiplies).</summary>
public static class TransformMatrices
{
    /// <summary>Local space of the object to world space: scale, then rotation, then position.</summary>
    public static Matrix4x4 LocalToWorld(Transform t) =>
        Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    /// <summary>World space to the object's local space (identity when the placement cannot be inverted).</summary>
    public static Matrix4x4 WorldToLocal(Transform t) => TryWorldToLocal(t, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>World space to the object's local space; false when a zero scale flattens the object.</summary>
    public static bool TryWorldToLocal(Transform t, out Matrix4x4 worldToLocal) => Matrix4x4.Invert(LocalToWorld(t), out worldToLocal);
}
