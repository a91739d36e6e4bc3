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
/// are left out as well: they would colour no pixel. The placements are kept as they come and put in world space at
/// the draw, in stretches on several threads at once (<see cref="OpaquePlacements"/>, <see cref="FillWorkers"/>); the
/// corners go into the graphics card's buffers, mapped one after another, in buffers of <see cref="FacesPerBuffer"/>
/// faces drawn as they fill, in the order the placements came. Used on the window's thread only.
/// </summary>
public sealed unsafe class OpaqueBatch : IDisposable, IStretchWork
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
    private readonly OpaquePlacements _placements = new();
    private readonly List<CornerRuns> _parts = [new()];
    private readonly FillWorkers? _workers;
    private int _taken;
    private uint _indices;
    private readonly delegate* unmanaged<uint, int*, void> _getIntegerv;
    private readonly delegate* unmanaged<uint, uint, void> _bindBuffer;
    private readonly delegate* unmanaged<uint, nint, nint, uint, void*> _mapBufferRange;
    private readonly delegate* unmanaged<uint, byte> _unmapBuffer;
    private bool _mapRefused;

    private OpaqueBatch(Shader shader, FillWorkers? workers)
    {
        _shader = shader;
        _viewProjection = Rl.GetShaderLocation(shader, "viewProjection");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)SystemGl.Find("glGetIntegerv");
        _bindBuffer = (delegate* unmanaged<uint, uint, void>)SystemGl.Find("glBindBuffer");
        _mapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)SystemGl.Find("glMapBufferRange");
        _unmapBuffer = (delegate* unmanaged<uint, byte>)SystemGl.Find("glUnmapBuffer");
        _mapRefused = _mapBufferRange == null || _bindBuffer == null || _unmapBuffer == null;
        _workers = workers;
    }

    /// <summary>Faces (before any is left out) below which the window's thread fills the whole batch by itself.</summary>
    public const int SharedFromFaces = 2048;

    /// <summary>Corners one buffer holds.</summary>
    private const int VerticesPerBuffer = FacesPerBuffer * 4;

    /// <summary>Compiles the shader; null (with a warning) when the driver refuses it.</summary>
    /// <remarks>The batch fills its stretches on <paramref name="workers"/> (none: all on the window's thread), which it does not own.</remarks>
    internal static OpaqueBatch? Load(FillWorkers? workers) =>
        VoxelMeshShader.Compile(VertexSource, VoxelMeshShader.FlatColorFragment, "The opaque batch shader did not compile: opaque figures are drawn mesh by mesh") is { } shader
            ? new OpaqueBatch(shader, workers)
            : null;

    void IStretchWork.Run(int first, int end, int piece)
    {
        var into = _parts[piece];
        into.Clear();
        _placements.Fill(first, end, into);
    }

    /// <summary>
    /// The projection (raylib's world to clip space, row vectors) of the faces put in next, so that faces lying
    /// between the pixel centres of the current drawing area are left out (see <see cref="Between"/>); null leaves
    /// none out by it, and so does a window that samples pixels elsewhere than at their centres (multisampling) or a
    /// driver that does not say.
    /// </summary>
    public void SetWindow(Matrix4x4? toClip, Drawing.DrawList gl)
    {
        var window = (ToClip: (Matrix4x4?)null, Viewport: default(Vector4));
        if (toClip is not null && gl.Threaded)
        {
            // Recorded away from the GL thread: the window's viewport and samples as the host last saw them.
            if (!gl.Multisampled && gl.RenderWidth > 0 && gl.RenderHeight > 0)
            {
                window = (toClip, new Vector4(0, 0, gl.RenderWidth, gl.RenderHeight));
            }
        }
        else if (toClip is not null && _getIntegerv != null)
        {
            var area = stackalloc int[4];
            var samples = 0;
            area[2] = 0;
            _getIntegerv(GlViewport, area);
            _getIntegerv(GlSampleBuffers, &samples);
            if (samples == 0 && area[2] > 0 && area[3] > 0)
            {
                window = (toClip, new Vector4(area[0], area[1], area[2], area[3]));
            }
        }
        if (_filling)
        {
            // The fill threads read the windows: it is set once they are done, before anything more is put in.
            _laterWindow = window;
            return;
        }
        _placements.SetWindow(window.ToClip, window.Viewport);
    }

    private (Matrix4x4? ToClip, Vector4 Viewport)? _laterWindow;

    /// <summary>Ends a filling begun (waiting for the fill threads), so that the placements can be changed; the window set meanwhile is set.</summary>
    private void EndFilling()
    {
        WaitAll();
        _filling = false;
        if (_laterWindow is { } later)
        {
            _laterWindow = null;
            _placements.SetWindow(later.ToClip, later.Viewport);
        }
    }

    /// <summary>
    /// Puts in the faces (one-sided faces of opaque boxes, in mesh space) of a placement, with their box colours and
    /// the placement's look, leaving out those seen from behind by the eye (engine space; null: none left out).
    /// <paramref name="groups"/> holds the group of the way each face turns (<see cref="GroupOf"/>). Culling by the
    /// graphics card still drops the rest turned away, as it did. The faces are put in world space, shaded and
    /// written when the batch is drawn (see <see cref="OpaquePlacements.Fill"/>): the arrays must stay as they are
    /// until then.
    /// </summary>
    public void Add(VoxelFace[] faces, Color[] colors, LookTransform look, byte[] groups, Matrix4x4 localToWorld, int sign,
        (Vector3 Eye, Vector3 Forward, bool Orthographic)? view)
    {
        if (_filling)
        {
            // Put in after its filling began: the corners filled so far are let go and all are filled again at the draw.
            EndFilling();
        }
        _placements.Add(faces, colors, look, groups, localToWorld, sign, view);
    }

    /// <summary>Whether placements were put in since the last draw.</summary>
    public bool Pending => _placements.Count > 0;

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
    internal static (Vector4 X, Vector4 Y)? ToPixels(Matrix4x4 toClip, Vector4 viewport)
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

    internal static bool Between(in VoxelFace face, Vector4 x, Vector4 y)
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

    /// <summary>Whether the eye (mesh space, seeing with perspective) is plainly behind the face of group <paramref name="group"/> through <paramref name="corner"/>.</summary>
    internal static bool Behind(Vector3 corner, int group, Vector3 eye, Vector3 along) =>
        Behind(corner, Axes[group], Sides[group], eye, along, orthographic: false);

    /// <summary>The groups of faces (one bit each) a parallel view along <paramref name="along"/> (mesh space) sees from behind.</summary>
    internal static int TurnedAway(Vector3 along)
    {
        var turnedAway = 0;
        var tolerance = 1e-4f * along.Length();
        for (var g = 0; g < 6; g++)
        {
            if (Sides[g] * Axis(along, Axes[g]) > tolerance)
            {
                turnedAway |= 1 << g;
            }
        }
        return turnedAway;
    }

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

    private bool _filling;
    private bool _shared;
    private int _pieces;

    /// <summary>Placements in one piece of the filling shared with the drawing's threads.</summary>
    public const int PiecePlacements = 96;

    /// <summary>
    /// Starts turning what was put in into corners, without the graphics card: in pieces taken by this thread and the
    /// drawing's threads, this one doing pieces until none is left to take (see <see cref="Draw"/>). Nothing may be
    /// put in after it until the batch is drawn or <see cref="Discard"/>ed.
    /// </summary>
    public void Prepare()
    {
        if (_filling || _placements.Count == 0)
        {
            return;
        }
        _filling = true;
        var count = _placements.Count;
        _shared = _workers is not null && _placements.Faces >= SharedFromFaces;
        if (!_shared)
        {
            _pieces = 1;
            _parts[0].Clear();
            try
            {
                _placements.Fill(0, count, _parts[0]);
            }
            catch
            {
                Discard();
                throw;
            }
            return;
        }
        var pieces = (count + PiecePlacements - 1) / PiecePlacements;
        while (_parts.Count < pieces)
        {
            _parts.Add(new CornerRuns());
        }
        _pieces = _workers!.Begin(this, count, PiecePlacements);
        _workers.Help();
    }

    /// <summary>Forgets what was put in (waiting for the pieces begun) without drawing it.</summary>
    /// <summary>
    /// Finishes the filling <see cref="Prepare"/> began, here and on the fill threads, so that <see cref="Draw"/> only
    /// copies the corners (on another thread, while this one goes on).
    /// </summary>
    public void Complete()
    {
        if (!_shared)
        {
            return;
        }
        for (var p = 0; p < _pieces; p++)
        {
            _workers!.Need(p);
        }
        WaitAll();
    }

    public void Discard()
    {
        WaitAll();
        _filling = false;
        _placements.Clear();
        EndFilling();
    }

    /// <summary>Waits for every piece begun on the drawing's threads; what went wrong on them is not thrown again.</summary>
    private void WaitAll()
    {
        if (_shared)
        {
            _shared = false;
            _workers!.End();
        }
    }

    /// <summary>
    /// Draws what was put in under the current view and projection, and empties the batch; the faces drawn. The
    /// placements are filled in pieces (see <see cref="Prepare"/>, which runs now unless it ran before), and each
    /// piece's corners go to the card in the order the placements came, those of one way of culling after another;
    /// each buffer is drawn as soon as it is full, while the later pieces may still be filling.
    /// </summary>
    public int Draw(ref int draws)
    {
        if (_placements.Count == 0)
        {
            Discard();
            return 0;
        }
        var corners = 0;
        try
        {
            Prepare();
            Rlgl.EnableShader(_shader.Id);
            Rlgl.SetUniformMatrix(_viewProjection, Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());
            Rlgl.EnableBackfaceCulling();
            for (var s = 0; s < 3; s++)
            {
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
                for (var p = 0; p < _pieces; p++)
                {
                    if (s == 0 && _shared)
                    {
                        _workers!.Need(p);
                    }
                    corners += Send(_parts[p].Items(s), _parts[p].Count(s), ref draws);
                }
                corners += Close(ref draws);
            }
        }
        finally
        {
            Discard();
            Close(ref draws);
            _taken = 0;
            Rlgl.SetCullFace(CullBack);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableShader();
        }
        return corners / 4;
    }

    private BatchCorner* _open;
    private int _openBuffer = -1;
    private int _openCount;

    /// <summary>Writes corners into the open buffer, drawing each buffer that fills and opening the next; the corners drawn.</summary>
    private int Send(BatchCorner* from, int count, ref int draws)
    {
        var drawn = 0;
        while (count > 0)
        {
            if (_openBuffer < 0)
            {
                Open();
            }
            var take = Math.Min(count, VerticesPerBuffer - _openCount);
            if (_open != null)
            {
                System.Buffer.MemoryCopy(from, _open + _openCount, (long)take * sizeof(BatchCorner), (long)take * sizeof(BatchCorner));
            }
            else
            {
                Rlgl.UpdateVertexBuffer(_buffers[_openBuffer].Vertices, from, take * sizeof(BatchCorner), _openCount * sizeof(BatchCorner));
            }
            _openCount += take;
            from += take;
            count -= take;
            if (_openCount == VerticesPerBuffer)
            {
                drawn += Close(ref draws);
            }
        }
        return drawn;
    }

    /// <summary>Opens the next free buffer for the corners written next.</summary>
    private void Open()
    {
        var index = _taken++;
        var buffer = BufferAt(index);
        void* mapped = null;
        if (!_mapRefused)
        {
            _bindBuffer(GlArrayBuffer, buffer.Vertices);
            // The whole buffer is written anew: the driver may give it fresh storage rather than wait for its last use.
            mapped = _mapBufferRange(GlArrayBuffer, 0, VerticesPerBuffer * sizeof(BatchCorner), GlMapWrite | GlMapInvalidateBuffer);
            _bindBuffer(GlArrayBuffer, 0);
            if (mapped == null)
            {
                _mapRefused = true;
                EngineLog.Warn("The driver would not map the opaque batch's buffers: their corners are copied to it instead");
            }
        }
        _openBuffer = index;
        _open = (BatchCorner*)mapped;
        _openCount = 0;
    }

    /// <summary>Hands the open buffer (if any) to the card with the corners written into it and draws them; the corners drawn.</summary>
    private int Close(ref int draws)
    {
        if (_openBuffer < 0)
        {
            return 0;
        }
        var buffer = _buffers[_openBuffer];
        var kept = true;
        if (_open != null)
        {
            _bindBuffer(GlArrayBuffer, buffer.Vertices);
            // False only when the buffer's storage was lost meanwhile (the display changed): its corners are not drawn.
            kept = _unmapBuffer(GlArrayBuffer) != 0;
            _bindBuffer(GlArrayBuffer, 0);
        }
        var count = _openCount;
        _openBuffer = -1;
        _open = null;
        _openCount = 0;
        if (!kept || count == 0)
        {
            return 0;
        }
        Rlgl.EnableVertexArray(buffer.Array);
        Rlgl.DrawVertexArrayElements(0, count / 4 * 6, null);
        Rlgl.DisableVertexArray();
        draws++;
        return count;
    }

    private Buffer BufferAt(int index)
    {
        while (_buffers.Count <= index)
        {
            var array = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(array);
            var vertices = Rlgl.LoadVertexBuffer(null, FacesPerBuffer * 4 * sizeof(BatchCorner), true);
            Rlgl.SetVertexAttribute(PositionAttribute, 3, GlFloat, false, sizeof(BatchCorner), 0);
            Rlgl.EnableVertexAttribute(PositionAttribute);
            Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, sizeof(BatchCorner), sizeof(Vector3));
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
            _buffers.Add(new Buffer(array, vertices));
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
        Discard();
        foreach (var part in _parts)
        {
            part.Dispose();
        }
        _placements.Clear();
        _taken = 0;
        foreach (var b in _buffers)
        {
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

    private readonly struct Buffer(uint array, uint vertices)
    {
        public readonly uint Array = array;
        public readonly uint Vertices = vertices;
    }
}
