using System.Numerics;
using System.Runtime.InteropServices;
using Glenspire.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>One corner of a face as the opaque batch sends it: its place in raylib's world space and its shaded colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct BatchCorner
{
    public Vector3 Position;
    public Color Color;
}

/// <summary>
/// The placements put into the opaque batch since its last draw, kept as they came (their faces, box colours, look,
/// placement, the way they turn their faces and the view they were put in under), and the work of turning a stretch
/// of them into corners (<see cref="Fill"/>). Nothing here touches the graphics card, so stretches may be filled on
/// several threads at once while nothing is put in; filled one after another into one <see cref="CornerRuns"/> or
/// each into its own and read in their order, they give the same corners.
/// </summary>
public sealed class OpaquePlacements
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private Placed[] _placed = new Placed[256];
    private int[] _facesTo = new int[256];
    private readonly List<Window> _windows = [];
    private int _window = -1;

    /// <summary>Placements put in.</summary>
    public int Count { get; private set; }

    /// <summary>Faces of the placements put in, before any is left out.</summary>
    public int Faces => Count == 0 ? 0 : _facesTo[Count - 1];

    /// <summary>Faces of the placements before <paramref name="index"/> and it, before any is left out.</summary>
    public int FacesTo(int index) => _facesTo[index];

    /// <summary>
    /// The projection (raylib's world to clip space, row vectors) and the drawing area (x, y, width, height in
    /// pixels) of the placements put in next, so that their faces lying between pixel centres are left out
    /// (see <see cref="OpaqueBatch.Between"/>); null leaves none out by it.
    /// </summary>
    public void SetWindow(Matrix4x4? toClip, Vector4 viewport)
    {
        if (Count == 0)
        {
            // No placement names the windows before.
            _windows.Clear();
            _window = -1;
        }
        var view = _window >= 0 ? _windows[_window].View : null;
        _windows.Add(new Window(toClip is not null, toClip ?? default, viewport, view));
        _window = _windows.Count - 1;
    }

    /// <summary>
    /// Puts in a placement's faces (one-sided faces of opaque boxes, in mesh space) with their box colours and the
    /// look they are drawn with; <paramref name="groups"/> holds the group of the way each face turns
    /// (<see cref="OpaqueBatch.GroupOf"/>) and <paramref name="view"/> the eye (engine space) the faces seen from
    /// behind are left out for (null: none). The arrays are read when the placement is filled, not copied.
    /// </summary>
    public void Add(VoxelFace[] faces, Color[] colors, LookTransform look, byte[] groups, Matrix4x4 localToWorld, int sign,
        (Vector3 Eye, Vector3 Forward, bool Orthographic)? view)
    {
        if (_window < 0 || !SameView(_windows[_window].View, view))
        {
            var last = _window >= 0 ? _windows[_window] : default;
            _windows.Add(last with { View = view });
            _window = _windows.Count - 1;
        }
        if (Count == _placed.Length)
        {
            Array.Resize(ref _placed, Count * 2);
            Array.Resize(ref _facesTo, Count * 2);
        }
        _placed[Count] = new Placed(faces, colors, groups, look, localToWorld, sign, _window);
        _facesTo[Count] = (Count == 0 ? 0 : _facesTo[Count - 1]) + faces.Length;
        Count++;
    }

    /// <summary>Forgets every placement put in (the arrays they named are let go) and the window they were put in under.</summary>
    public void Clear()
    {
        Array.Clear(_placed, 0, Count);
        Count = 0;
        _windows.Clear();
        _window = -1;
    }

    /// <summary>
    /// Writes the corners of the placements from <paramref name="first"/> to before <paramref name="end"/> after
    /// those <paramref name="into"/> holds, four a face (two triangles, A B C and A C D) in the order they were put
    /// in, each into the run of the way its placement turns faces (0 as drawn, 1 mirrored, 2 flattened). Faces seen
    /// from behind and faces covering no pixel centre are left out; each corner is in raylib's world space with its
    /// face's box colour through the look, shaded as the mesh shader lights the face.
    /// </summary>
    public unsafe void Fill(int first, int end, CornerRuns into)
    {
        Span<float> shades = stackalloc float[6];
        for (var p = first; p < end; p++)
        {
            ref readonly var placed = ref _placed[p];
            var window = _windows[placed.Window];
            var faces = placed.Faces;
            var groups = placed.Groups;
            var colors = placed.Colors;
            var look = placed.Look;
            var localToWorld = placed.LocalToWorld;
            var sign = placed.Sign;
            var toRaylib = localToWorld * Mirror;
            OpaqueBatch.Shades(localToWorld, shades);
            var toLocal = Matrix4x4.Identity;
            var cull = window.View is not null && sign != 0 && Matrix4x4.Invert(localToWorld, out toLocal);
            var eye = Vector3.Zero;
            var along = Vector3.Zero;
            var orthographic = false;
            if (cull)
            {
                var (e, forward, ortho) = window.View!.Value;
                orthographic = ortho;
                eye = Vector3.Transform(e, toLocal);
                along = Vector3.TransformNormal(forward, toLocal);
            }
            var pixels = window.Covers ? OpaqueBatch.ToPixels(toRaylib * window.ToClip, window.Viewport) : null;
            var covers = pixels is not null;
            var (pixelX, pixelY) = pixels ?? default;
            var slot = sign > 0 ? 0 : sign < 0 ? 1 : 2;
            var items = into.Reserve(slot, faces.Length * 4);
            var count = 0;
            // Under a parallel view every face of a group is seen from the same side: a group turned away is passed
            // over whole (the faces come grouped, see FaceDirections), and the others need no test of their own.
            var turnedAway = cull && orthographic ? OpaqueBatch.TurnedAway(along) : 0;
            var perFace = cull && !orthographic;
            for (var i = 0; i < faces.Length; i++)
            {
                var group = groups[i];
                if ((turnedAway & (1 << group)) != 0)
                {
                    while (i + 1 < faces.Length && groups[i + 1] == group)
                    {
                        i++;
                    }
                    continue;
                }
                ref readonly var f = ref faces[i];
                if (perFace && OpaqueBatch.Behind(f.A, group, eye, along))
                {
                    continue;
                }
                if (covers && OpaqueBatch.Between(f, pixelX, pixelY))
                {
                    continue;
                }
                var color = OpaqueBatch.Shaded(colors[i], look, shades[group]);
                items[count++] = new BatchCorner { Position = Vector3.Transform(f.A, toRaylib), Color = color };
                items[count++] = new BatchCorner { Position = Vector3.Transform(f.B, toRaylib), Color = color };
                items[count++] = new BatchCorner { Position = Vector3.Transform(f.C, toRaylib), Color = color };
                items[count++] = new BatchCorner { Position = Vector3.Transform(f.D, toRaylib), Color = color };
            }
            into.Advance(slot, count);
        }
    }

    private static bool SameView((Vector3 Eye, Vector3 Forward, bool Orthographic)? a, (Vector3 Eye, Vector3 Forward, bool Orthographic)? b) =>
        a is { } x ? b is { } y && x.Eye == y.Eye && x.Forward == y.Forward && x.Orthographic == y.Orthographic : b is null;

    private readonly record struct Placed(VoxelFace[] Faces, Color[] Colors, byte[] Groups, LookTransform Look, Matrix4x4 LocalToWorld, int Sign, int Window);

    private readonly record struct Window(bool Covers, Matrix4x4 ToClip, Vector4 Viewport, (Vector3 Eye, Vector3 Forward, bool Orthographic)? View);
}

/// <summary>
/// Corners for each of the three ways of culling (0 as drawn, 1 mirrored, 2 flattened), in the order they were
/// written; kept in native memory from one draw to the next, grown as needed. Written by one thread at a time.
/// </summary>
public sealed unsafe class CornerRuns : IDisposable
{
    private readonly BatchCorner*[] _items = new BatchCorner*[3];
    private readonly int[] _count = new int[3];
    private readonly int[] _capacity = new int[3];

    /// <summary>Corners in the run of one way of culling.</summary>
    public int Count(int slot) => _count[slot];

    /// <summary>Where the run of one way of culling begins (valid until it next grows).</summary>
    public BatchCorner* Items(int slot) => _items[slot];

    /// <summary>The corners of one way of culling.</summary>
    public ReadOnlySpan<BatchCorner> Slot(int slot) => new(_items[slot], _count[slot]);

    /// <summary>Empties every run, keeping its memory.</summary>
    public void Clear()
    {
        _count[0] = _count[1] = _count[2] = 0;
    }

    /// <summary>Room for <paramref name="corners"/> more corners after those of the run: where they are to be written.</summary>
    internal BatchCorner* Reserve(int slot, int corners)
    {
        var needed = _count[slot] + corners;
        if (needed > _capacity[slot])
        {
            var capacity = Math.Max(needed, Math.Max(4096, _capacity[slot] * 2));
            _items[slot] = (BatchCorner*)NativeMemory.Realloc(_items[slot], (nuint)capacity * (nuint)sizeof(BatchCorner));
            _capacity[slot] = capacity;
        }
        return _items[slot] + _count[slot];
    }

    /// <summary>Counts the corners written after <see cref="Reserve"/>.</summary>
    internal void Advance(int slot, int corners) => _count[slot] += corners;

    public void Dispose()
    {
        for (var s = 0; s < 3; s++)
        {
            NativeMemory.Free(_items[s]);
            _items[s] = null;
            _count[s] = _capacity[s] = 0;
        }
    }
}
