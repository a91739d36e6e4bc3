using System.Numerics;
using System.Runtime.InteropServices;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineColor = Glenspire.Engine.Geometry.Color;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>
/// Draws the opaque placements of a camera pass together: each placement's faces are put in world space with their
/// colour, look and light already applied, faces the placement turns away from the eye left out, and all of them go
/// to the graphics card in one buffer drawn in a few calls (as many as the 16-bit indices and the three ways of
/// culling need) instead of a call per mesh. Opaque faces do not depend on the order they are drawn in, so the
/// picture is the one the meshes drawn one by one give. Faces that cover no pixel's centre (see <see cref="SetWindow"/>)
/// are left out as well: they would colour no pixel. The corners are written straight into the graphics card's
/// buffers, mapped while the faces go in (with no copy of them kept in memory), in buffers of
/// <see cref="FacesPerBuffer"/> faces drawn in the order they were filled. Used on the window's thread only.
/// </summary>
public sealed unsafe class OpaqueBatch : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        flat out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Faces one buffer holds: four corners each, all reached by 16-bit indices.</summary>
    public const int FacesPerBuffer = (ushort.MaxValue + 1) / 4;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const uint GlViewport = 0x0BA2;
    private const uint GlSampleBuffers = 0x80A8;
    private const uint GlArrayBuffer = 0x8892;
    private const uint GlMapWrite = 0x0002;
    private const uint GlMapInvalidateBuffer = 0x0008;
    private const int PositionAttribute = 0;
    private const int ColorAttribute = 3;

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Pixels a face's outline is widened by before it is found to cover no pixel centre.</summary>
    private const float CentreMargin = 1f / 32f;

    private readonly Shader _shader;
    private readonly int _viewProjection;
    private readonly List<Buffer> _buffers = [];
    private readonly Slot[] _bySign = [new(), new(), new()];
    private int _taken;
    private uint _indices;
    private Matrix4x4 _toClip;
    private Vector4 _viewport;
    private bool _covers;
    private readonly delegate* unmanaged<uint, int*, void> _getIntegerv;
    private readonly delegate* unmanaged<uint, uint, void> _bindBuffer;
    private readonly delegate* unmanaged<uint, nint, nint, uint, void*> _mapBufferRange;
    private readonly delegate* unmanaged<uint, byte> _unmapBuffer;
    private bool _mapRefused;

    private OpaqueBatch(Shader shader)
    {
        _shader = shader;
        _viewProjection = Rl.GetShaderLocation(shader, "viewProjection");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)SystemGl.Find("glGetIntegerv");
        _bindBuffer = (delegate* unmanaged<uint, uint, void>)SystemGl.Find("glBindBuffer");
        _mapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)SystemGl.Find("glMapBufferRange");
        _unmapBuffer = (delegate* unmanaged<uint, byte>)SystemGl.Find("glUnmapBuffer");
    }

    /// <summary>Corners one buffer holds.</summary>
    private const int VerticesPerBuffer = FacesPerBuffer * 4;

    /// <summary>Faces put in since the last draw.</summary>
    public int Faces => (_bySign[0].Written + _bySign[1].Written + _bySign[2].Written) / 4;

    /// <summary>Compiles the shader; null (with a warning) when the driver refuses it.</summary>
    public static OpaqueBatch? Load() =>
        VoxelMeshShader.Compile(VertexSource, VoxelMeshShader.FlatColorFragment, "The opaque batch shader did not compile: opaque figures are drawn mesh by mesh") is { } shader
            ? new OpaqueBatch(shader)
            : null;

    /// <summary>
    /// The projection (raylib's world to clip space, row vectors) of the faces put in next, so that faces lying
    /// between the pixel centres of the current drawing area are left out (see <see cref="Between"/>); null leaves
    /// none out by it, and so does a window that samples pixels elsewhere than at their centres (multisampling) or a
    /// driver that does not say.
    /// </summary>
    public void SetWindow(Matrix4x4? toClip)
    {
        _covers = false;
        if (toClip is null || _getIntegerv == null)
        {
            return;
        }
        var area = stackalloc int[4];
        var samples = 0;
        area[2] = 0;
        _getIntegerv(GlViewport, area);
        _getIntegerv(GlSampleBuffers, &samples);
        if (samples != 0 || area[2] <= 0 || area[3] <= 0)
        {
            return;
        }
        _covers = true;
        _toClip = toClip.Value;
        _viewport = new Vector4(area[0], area[1], area[2], area[3]);
    }

    /// <summary>
    /// Puts in the faces (one-sided faces of opaque boxes, in mesh space) of a placement, leaving out those seen from
    /// behind by the eye (engine space; null: none left out). <paramref name="looked"/> holds each face's box colour
    /// through the placement's look (see <see cref="Looked"/>), <paramref name="groups"/> the group of the way it
    /// turns (<see cref="GroupOf"/>). Culling by the graphics card still drops the rest turned away, as it did.
    /// </summary>
    public void Add(VoxelFace[] faces, EngineColor[] looked, byte[] groups, Matrix4x4 localToWorld, int sign,
        (Vector3 Eye, Vector3 Forward, bool Orthographic)? view)
    {
        var toRaylib = localToWorld * Mirror;
        Span<float> shades = stackalloc float[6];
        Shades(localToWorld, shades);
        var toLocal = Matrix4x4.Identity;
        var cull = view is not null && sign != 0 && Matrix4x4.Invert(localToWorld, out toLocal);
        var eye = Vector3.Zero;
        var along = Vector3.Zero;
        var orthographic = false;
        if (cull)
        {
            var (e, forward, ortho) = view!.Value;
            orthographic = ortho;
            eye = Vector3.Transform(e, toLocal);
            along = Vector3.TransformNormal(forward, toLocal);
        }
        var pixels = _covers ? ToPixels(toRaylib * _toClip, _viewport) : null;
        var covers = pixels is not null;
        var (pixelX, pixelY) = pixels ?? default;
        var into = _bySign[sign > 0 ? 0 : sign < 0 ? 1 : 2];
        var items = into.Mapped;
        var count = into.Count;
        // Under a parallel view every face of a group is seen from the same side: a group turned away is passed over
        // whole (the faces come grouped, see FaceDirections), and the others need no test of their own.
        var turnedAway = 0;
        if (cull && orthographic)
        {
            var tolerance = 1e-4f * along.Length();
            for (var g = 0; g < 6; g++)
            {
                if (Sides[g] * Axis(along, Axes[g]) > tolerance)
                {
                    turnedAway |= 1 << g;
                }
            }
        }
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
            if (perFace && Behind(f.A, Axes[group], Sides[group], eye, along, orthographic: false))
            {
                continue;
            }
            if (covers && Between(f, pixelX, pixelY))
            {
                continue;
            }
            var color = Shaded(looked[i], shades[group]);
            if (count + 4 > VerticesPerBuffer)
            {
                into.Count = count;
                Next(into);
                items = into.Mapped;
                count = 0;
            }
            items[count++] = new Vertex { Position = Vector3.Transform(f.A, toRaylib), Color = color };
            items[count++] = new Vertex { Position = Vector3.Transform(f.B, toRaylib), Color = color };
            items[count++] = new Vertex { Position = Vector3.Transform(f.C, toRaylib), Color = color };
            items[count++] = new Vertex { Position = Vector3.Transform(f.D, toRaylib), Color = color };
        }
        into.Count = count;
    }

    /// <summary>
    /// Whether the face (mesh space) placed by <paramref name="toClip"/> (mesh to clip space, row vectors) of a
    /// parallel projection in the drawing area (x, y, width, height in pixels) lies wholly between two rows or two
    /// columns of pixel centres, so it would colour no pixel; false under a projection with perspective. The card puts
    /// corners on a grid of a 256th of a pixel or finer: a margin far larger than that keeps a face that may touch a centre.
    /// </summary>
    public static bool Between(VoxelFace face, Matrix4x4 toClip, Vector4 viewport) =>
        ToPixels(toClip, viewport) is { } pixels && Between(face, pixels.X, pixels.Y);

    /// <summary>
    /// The window pixel (less the half pixel to the first centre, so centres lie on whole numbers) of a point in mesh
    /// space, as its x and y rows (x, y, z, 1); null for a projection with perspective.
    /// </summary>
    private static (Vector4 X, Vector4 Y)? ToPixels(Matrix4x4 toClip, Vector4 viewport)
    {
        if (toClip.M14 != 0f || toClip.M24 != 0f || toClip.M34 != 0f || toClip.M44 != 1f)
        {
            return null;
        }
        var halfWidth = viewport.Z * 0.5f;
        var halfHeight = viewport.W * 0.5f;
        return (new Vector4(toClip.M11, toClip.M21, toClip.M31, toClip.M41) * halfWidth + new Vector4(0f, 0f, 0f, viewport.X + halfWidth - 0.5f),
            new Vector4(toClip.M12, toClip.M22, toClip.M32, toClip.M42) * halfHeight + new Vector4(0f, 0f, 0f, viewport.Y + halfHeight - 0.5f));
    }

    private static bool Between(in VoxelFace face, Vector4 x, Vector4 y)
    {
        var ax = Vector4.Dot(x, new Vector4(face.A, 1f));
        var bx = Vector4.Dot(x, new Vector4(face.B, 1f));
        var cx = Vector4.Dot(x, new Vector4(face.C, 1f));
        var dx = Vector4.Dot(x, new Vector4(face.D, 1f));
        if (MathF.Floor(MathF.Max(MathF.Max(ax, bx), MathF.Max(cx, dx)) + CentreMargin) < MathF.Ceiling(MathF.Min(MathF.Min(ax, bx), MathF.Min(cx, dx)) - CentreMargin))
        {
            return true;
        }
        var ay = Vector4.Dot(y, new Vector4(face.A, 1f));
        var by = Vector4.Dot(y, new Vector4(face.B, 1f));
        var cy = Vector4.Dot(y, new Vector4(face.C, 1f));
        var dy = Vector4.Dot(y, new Vector4(face.D, 1f));
        return MathF.Floor(MathF.Max(MathF.Max(ay, by), MathF.Max(cy, dy)) + CentreMargin) < MathF.Ceiling(MathF.Min(MathF.Min(ay, by), MathF.Min(cy, dy)) - CentreMargin);
    }

    /// <summary>The group (<see cref="FaceDirections.Normals"/>) of the way each face turns, for <see cref="Add"/>.</summary>
    public static byte[] GroupOf(VoxelFace[] faces)
    {
        var groups = new byte[faces.Length];
        for (var i = 0; i < faces.Length; i++)
        {
            groups[i] = (byte)Group(faces[i].Normal).Group;
        }
        return groups;
    }

    /// <summary>Each box colour through the look, into <paramref name="looked"/>, for <see cref="Add"/>.</summary>
    public static void Looked(Color[] colors, LookTransform look, EngineColor[] looked)
    {
        for (var i = 0; i < colors.Length; i++)
        {
            var box = colors[i];
            looked[i] = look.Apply(new EngineColor(box.R / 255f, box.G / 255f, box.B / 255f, box.A / 255f));
        }
    }

    /// <summary>
    /// The shade of each group of faces (<see cref="FaceDirections.Normals"/>) under the placement, as the mesh shader
    /// lights a face: its normal through the placement in raylib's axes, against the light mirrored alike.
    /// </summary>
    public static void Shades(Matrix4x4 localToWorld, Span<float> shades)
    {
        var toRaylib = localToWorld * Mirror;
        var light = RaylibSpace.ToRaylib(VoxelLighting.Light);
        for (var g = 0; g < 6; g++)
        {
            var normal = Vector3.TransformNormal(FaceDirections.Normals[g], toRaylib);
            var len = normal.Length();
            var lit = len > 1e-6f ? Vector3.Dot(normal / len, light) : 0f;
            shades[g] = VoxelLighting.Ambient + VoxelLighting.Lit * MathF.Max(lit, 0f) + VoxelLighting.Back * MathF.Min(lit, 0f);
        }
    }

    /// <summary>
    /// Whether the eye is plainly behind the one-sided face of an opaque box placed by <paramref name="localToWorld"/>
    /// (engine space), so the card would cull it; false for a placement that flattens it.
    /// </summary>
    public static bool Behind(VoxelFace face, Matrix4x4 localToWorld, Vector3 eye, Vector3 forward, bool orthographic)
    {
        if (!Matrix4x4.Invert(localToWorld, out var toLocal))
        {
            return false;
        }
        var (_, axis, side) = Group(face.Normal);
        return Behind(face.A, axis, side, Vector3.Transform(eye, toLocal), Vector3.TransformNormal(forward, toLocal), orthographic);
    }

    /// <summary>The colour the mesh shader gives a face: the box colour through the look, times the face's shade.</summary>
    public static Color Shaded(Color box, LookTransform look, float shade) =>
        Shaded(look.Apply(new EngineColor(box.R / 255f, box.G / 255f, box.B / 255f, box.A / 255f)), shade);

    private static Color Shaded(EngineColor c, float shade) => RaylibSpace.ToColor(new Vector4(c.R * shade, c.G * shade, c.B * shade, c.A));

    /// <summary>Whether the eye (mesh space) is plainly behind the face through <paramref name="corner"/>: the card would cull it.</summary>
    private static bool Behind(Vector3 corner, int axis, float side, Vector3 eye, Vector3 along, bool orthographic)
    {
        if (orthographic)
        {
            return side * Axis(along, axis) > 1e-4f * along.Length();
        }
        var own = side * Axis(eye, axis);
        return own < side * Axis(corner, axis) - 1e-4f * MathF.Max(1f, MathF.Abs(own));
    }

    /// <summary>Draws what was put in under the current view and projection, and empties the batch.</summary>
    public void Draw(ref int draws)
    {
        for (var s = 0; s < 3; s++)
        {
            Close(_bySign[s]);
        }
        if (Faces == 0)
        {
            _taken = 0;
            return;
        }
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_viewProjection, Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());
        Rlgl.EnableBackfaceCulling();
        for (var s = 0; s < 3; s++)
        {
            var slot = _bySign[s];
            // The mirror into raylib's axes is in every placement; a placement that mirrors again turns the faces'
            // winding round, and one that flattens them has no side to cull.
            if (s == 2)
            {
                Rlgl.DisableBackfaceCulling();
            }
            else
            {
                Rlgl.SetCullFace(s == 0 ? CullBack : CullFront);
            }
            foreach (var (index, count) in slot.Filled)
            {
                Rlgl.EnableVertexArray(_buffers[index].Array);
                Rlgl.DrawVertexArrayElements(0, count / 4 * 6, null);
                Rlgl.DisableVertexArray();
                draws++;
            }
            slot.Filled.Clear();
            slot.Vertices = 0;
        }
        _taken = 0;
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableShader();
    }

    /// <summary>Closes the slot's buffer (if one is open) and opens the next free one for its next corners.</summary>
    private void Next(Slot slot)
    {
        Close(slot);
        var index = _taken++;
        var buffer = BufferAt(index);
        void* mapped = null;
        if (!_mapRefused)
        {
            _bindBuffer(GlArrayBuffer, buffer.Vertices);
            // The whole buffer is written anew: the driver may give it fresh storage rather than wait for its last use.
            mapped = _mapBufferRange(GlArrayBuffer, 0, VerticesPerBuffer * sizeof(Vertex), GlMapWrite | GlMapInvalidateBuffer);
            _bindBuffer(GlArrayBuffer, 0);
            if (mapped == null)
            {
                _mapRefused = true;
                EngineLog.Warn("The driver would not map the opaque batch's buffers: their corners are copied to it instead");
            }
        }
        slot.Buffer = index;
        slot.Copied = mapped == null;
        slot.Mapped = mapped != null ? (Vertex*)mapped : buffer.Copy;
        slot.Count = 0;
    }

    /// <summary>Hands the slot's open buffer (if any) to the card with the corners written into it, to be drawn in turn.</summary>
    private void Close(Slot slot)
    {
        if (slot.Buffer < 0)
        {
            return;
        }
        var buffer = _buffers[slot.Buffer];
        var kept = true;
        if (slot.Copied)
        {
            Rlgl.UpdateVertexBuffer(buffer.Vertices, slot.Mapped, slot.Count * sizeof(Vertex), 0);
        }
        else
        {
            _bindBuffer(GlArrayBuffer, buffer.Vertices);
            // False only when the buffer's storage was lost meanwhile (the display changed): its corners are not drawn.
            kept = _unmapBuffer(GlArrayBuffer) != 0;
            _bindBuffer(GlArrayBuffer, 0);
        }
        if (kept && slot.Count > 0)
        {
            slot.Filled.Add((slot.Buffer, slot.Count));
            slot.Vertices += slot.Count;
        }
        slot.Buffer = -1;
        slot.Mapped = null;
        slot.Count = VerticesPerBuffer;
    }

    private Buffer BufferAt(int index)
    {
        while (_buffers.Count <= index)
        {
            var array = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(array);
            var vertices = Rlgl.LoadVertexBuffer(null, FacesPerBuffer * 4 * sizeof(Vertex), true);
            Rlgl.SetVertexAttribute(PositionAttribute, 3, GlFloat, false, sizeof(Vertex), 0);
            Rlgl.EnableVertexAttribute(PositionAttribute);
            Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, sizeof(Vertex), sizeof(Vector3));
            Rlgl.EnableVertexAttribute(ColorAttribute);
            if (_indices == 0)
            {
                // Two triangles a face, A B C and A C D, the same for every buffer.
                var quads = new ushort[FacesPerBuffer * 6];
                for (var q = 0; q < FacesPerBuffer; q++)
                {
                    var v = (ushort)(q * 4);
                    quads[q * 6] = v;
                    quads[q * 6 + 1] = (ushort)(v + 1);
                    quads[q * 6 + 2] = (ushort)(v + 2);
                    quads[q * 6 + 3] = v;
                    quads[q * 6 + 4] = (ushort)(v + 2);
                    quads[q * 6 + 5] = (ushort)(v + 3);
                }
                fixed (ushort* data = quads)
                {
                    _indices = Rlgl.LoadVertexBufferElement(data, quads.Length * sizeof(ushort), false);
                }
            }
            else
            {
                Rlgl.EnableVertexBufferElement(_indices);
            }
            Rlgl.DisableVertexArray();
            // Where the driver maps no buffer the corners are written here and copied to it.
            var copy = _mapBufferRange == null || _bindBuffer == null || _unmapBuffer == null ? (Vertex*)NativeMemory.Alloc((nuint)(VerticesPerBuffer * sizeof(Vertex))) : null;
            _mapRefused |= copy != null;
            _buffers.Add(new Buffer(array, vertices, copy));
        }
        return _buffers[index];
    }

    // The axis and side of each group, as Group gives them.
    private static readonly int[] Axes = [1, 0, 0, 2, 2, 1];
    private static readonly float[] Sides = [-1f, -1f, 1f, -1f, 1f, 1f];

    private static (int Group, int Axis, float Side) Group(Vector3 normal) =>
        normal.Y < 0f ? (0, 1, -1f) : normal.X < 0f ? (1, 0, -1f) : normal.X > 0f ? (2, 0, 1f)
        : normal.Z < 0f ? (3, 2, -1f) : normal.Z > 0f ? (4, 2, 1f) : (5, 1, 1f);

    private static float Axis(Vector3 p, int axis) => axis switch { 0 => p.X, 1 => p.Y, _ => p.Z };

    public void Dispose()
    {
        for (var s = 0; s < 3; s++)
        {
            Close(_bySign[s]);
            _bySign[s].Filled.Clear();
            _bySign[s].Vertices = 0;
        }
        _taken = 0;
        foreach (var b in _buffers)
        {
            if (b.Copy != null)
            {
                NativeMemory.Free(b.Copy);
            }
            Rlgl.UnloadVertexBuffer(b.Vertices);
            Rlgl.UnloadVertexArray(b.Array);
        }
        _buffers.Clear();
        if (_indices != 0)
        {
            Rlgl.UnloadVertexBuffer(_indices);
            _indices = 0;
        }
        Rl.UnloadShader(_shader);
    }

    private readonly struct Buffer(uint array, uint vertices, Vertex* copy)
    {
        public readonly uint Array = array;
        public readonly uint Vertices = vertices;

        /// <summary>Where the corners are written where the driver maps no buffer; null otherwise.</summary>
        public readonly Vertex* Copy = copy;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector3 Position;
        public Color Color;
    }

    /// <summary>The buffers of one way of culling filled since the last draw, and the one being written.</summary>
    private sealed class Slot
    {
        /// <summary>Where the open buffer's corners go (its mapping, or its copy), null while none is open.</summary>
        public Vertex* Mapped;

        /// <summary>Corners in the open buffer; a full buffer's worth while none is open, so the next face opens one.</summary>
        public int Count = VerticesPerBuffer;

        /// <summary>The open buffer (an index into the batch's buffers), -1 for none.</summary>
        public int Buffer = -1;

        /// <summary>Whether the open buffer's corners are written to its copy rather than to its mapping.</summary>
        public bool Copied;

        /// <summary>The buffers filled and closed, with their corners, in the order they were filled.</summary>
        public readonly List<(int Buffer, int Count)> Filled = [];

        /// <summary>Corners in the closed buffers.</summary>
        public int Vertices;

        /// <summary>Corners in the closed buffers and the open one.</summary>
        public int Written => Vertices + (Buffer >= 0 ? Count : 0);
    }
}
