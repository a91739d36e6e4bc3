using System.Numerics;

namespace Glenspire.Engine.Transforms;

/// <summary>Matrices of transforms for drawing and physics (row vectors, as System.Numerics multiplies).</summary>
public static class TransformMatrices
{
    // Deeper chains than this take the transform's own world reads, which give the same values.
    private const int MaxDepth = 32;

    /// <summary>
    /// Local space of the object to world space: scale (<see cref="Transform.LossyScale"/>), then rotation
    /// (<see cref="Transform.Rotation"/>), then position (<see cref="Transform.Position"/>). The three are found in one
    /// walk up the parents, with the same arithmetic as the transform's own reads, so the matrix is the one they give.
    /// </summary>
    public static Matrix4x4 LocalToWorld(Transform t)
    {
        var chain = new TransformChain();
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (depth == MaxDepth)
            {
                return Compose(t.LossyScale, t.Rotation, t.Position);
            }
            chain[depth++] = p;
        }
        // From the root down, as the reads recurse: scale and rotation of each parent, then of this transform.
        var scale = Vector3.One;
        var rotation = Quaternion.Identity;
        var position = t.LocalPosition;
        if (depth > 0)
        {
            var root = chain[depth - 1];
            scale = root.LocalScale;
            rotation = root.LocalRotation;
            for (var i = depth - 2; i >= 0; i--)
            {
                var p = chain[i];
                scale *= p.LocalScale;
                rotation = Quaternion.Normalize(rotation * p.LocalRotation);
            }
            scale *= t.LocalScale;
            rotation = Quaternion.Normalize(rotation * t.LocalRotation);
            // The position from this transform up, each parent's scale, rotation and position in turn.
            for (var i = 0; i < depth; i++)
            {
                var p = chain[i];
                position = p.LocalPosition + Vector3.Transform(position * p.LocalScale, p.LocalRotation);
            }
        }
        else
        {
            scale = t.LocalScale;
            rotation = t.LocalRotation;
        }
        return Compose(scale, rotation, position);
    }

    /// <summary>World space to the object's local space (identity when the placement cannot be inverted).</summary>
    public static Matrix4x4 WorldToLocal(Transform t) => TryWorldToLocal(t, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>World space to the object's local space; false when a zero scale flattens the object.</summary>
    public static bool TryWorldToLocal(Transform t, out Matrix4x4 worldToLocal) => Matrix4x4.Invert(LocalToWorld(t), out worldToLocal);

    /// <summary>Scale, then rotation, then translation: the rotation's rows scaled, the position as the last row.</summary>
    private static Matrix4x4 Compose(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }

    [System.Runtime.CompilerServices.InlineArray(MaxDepth)]
    private struct TransformChain
    {
        private Transform _first;
    }
}
