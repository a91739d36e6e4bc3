using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Glenspire.Engine.Rendering;

namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>
/// Asks the processor ahead for the memory the drawing of a renderer reads (the renderer, its object, its transform
/// and that transform's parents, its material), a step of references at a time as the renderer comes nearer, so a
/// pass over thousands of renderers does not wait for each object in turn. Hints only: nothing is changed, and where
/// the processor cannot be asked (not x86) nothing is done.
/// </summary>
internal static class CacheAhead
{
    /// <summary>Renderers ahead whose own object is asked for; the later steps follow at half and a quarter of it.</summary>
    public const int Distance = 12;

    private sealed class Raw
    {
#pragma warning disable CS0649 // never written: only its place is taken
        public byte Data;
#pragma warning restore CS0649
    }

    /// <summary>
    /// The steps for the renderers <see cref="Distance"/>, half, a quarter of it, two and one after <paramref name="i"/>;
    /// without <paramref name="transforms"/> (their placements worked out elsewhere) their transforms are left out.
    /// </summary>
    public static void Renderers(IReadOnlyList<Renderer> renderers, int i, bool transforms = true)
    {
        if (!Sse.IsSupported)
        {
            return;
        }
        var count = renderers.Count;
        if (i + Distance < count)
        {
            Object(renderers[i + Distance], 128);
        }
        if (i + Distance / 2 < count)
        {
            Object(renderers[i + Distance / 2].GameObject, 64);
        }
        if (i + Distance / 4 < count)
        {
            var near = renderers[i + Distance / 4];
            if (transforms)
            {
                Object(near.GameObject.Transform, 128);
            }
            Object(near.DrawnMaterial(0), 128);
            if (near is MeshRenderer { Mesh: { } mesh })
            {
                Object(mesh, 64);
            }
        }
        // The parents one and two renderers ahead: their transforms were asked for before.
        if (!transforms)
        {
            return;
        }
        if (i + 2 < count)
        {
            Object(renderers[i + 2].GameObject.Transform.Parent, 128);
        }
        if (i + 1 < count)
        {
            Object(renderers[i + 1].GameObject.Transform.Parent?.Parent, 128);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Object(object? o, int bytes)
    {
        if (o is null)
        {
            return;
        }
        var p = (byte*)Unsafe.AsPointer(ref Unsafe.As<Raw>(o).Data);
        for (var b = 0; b < bytes; b += 64)
        {
            Sse.Prefetch0(p + b);
        }
    }
}
