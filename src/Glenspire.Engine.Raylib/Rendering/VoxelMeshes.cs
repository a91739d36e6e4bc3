using System.Numerics;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Raylib.Drawing;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineMesh = Glenspire.Engine.Rendering.Mesh;
using Material = Glenspire.Engine.Rendering.Material;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>
/// Draws voxel meshes from the graphics card: each <see cref="EngineMesh"/> is built into its visible faces
/// (<see cref="VoxelMeshBuilder"/>) and uploaded the first time it is drawn, then drawn with its object's matrix and
/// its material's look, so nothing is sent again while the mesh stays the same. A mesh not drawn for
/// <see cref="KeepTime"/> is unloaded. Where the shader cannot be compiled every mesh is drawn box by box
/// (<see cref="BoxDrawing"/>). Used on the game's thread only, between the window's opening and closing; its GL calls
/// go through the frame's <see cref="DrawList"/>, and the batches a recorded frame draws are kept in pairs, so the
/// next frame fills the other one meanwhile.
/// </summary>
public sealed unsafe class VoxelMeshes(DrawList gl) : IDisposable
{
    /// <summary>The frame's GL calls.</summary>
    public DrawList Gl { get; } = gl;

    /// <summary>
    /// The window's time a mesh stays on the graphics card without being drawn (at least; see <see cref="MeshKeep"/>),
    /// so a figure or an effect drawn now and then (a skill's) is not built and uploaded again each time.
    /// </summary>
    public static readonly TimeSpan KeepTime = TimeSpan.FromMinutes(1);

    private readonly MeshKeep _keep = new(KeepTime);
    private readonly long _opened = System.Diagnostics.Stopwatch.GetTimestamp();

    private readonly Dictionary<EngineMesh, Entry> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = [];
    private readonly Dictionary<(EngineMesh Mesh, LookTransform Look, int Sign), int> _bucketOf = new(BucketKeys.Instance);
    private readonly List<Bucket> _buckets = [];
    private readonly Bucket _run = new();
    private int _bucketCount;
    private readonly StillParts _still = new();
    private readonly StillPicture _picture = new(gl);
    private VoxelMeshShader? _shader;
    private OpaqueBatch? _batch;
    private OpaqueBatch? _stillBatch;
    private OpaqueBatch? _spareBatch;
    private OpaqueBatch? _spareStillBatch;
    private int _replayedDraws;
    private int _replayedFaces;
    private int _ranDraws;
    private int _ranFaces;
    private (Vector3 Eye, Vector3 Forward, bool Orthographic)? _view;
    private Color? _clear;
    private Matrix4x4? _toClip;
    private bool _loaded;
    private long _frame;

    /// <summary>Meshes on the graphics card now.</summary>
    public int Count => _uploaded.Count;

    /// <summary>Meshes built and uploaded since the window opened (a mesh unloaded and drawn again counts again).</summary>
    public long Uploads { get; private set; }

    /// <summary>Meshes drawn since the frame began.</summary>
    public int DrawsThisFrame { get; private set; }

    /// <summary>Faces of the meshes drawn since the frame began.</summary>
    public int FacesThisFrame { get; private set; }

    /// <summary>Whether the still placements of this frame were put back from the kept picture instead of drawn.</summary>
    public bool StillKeptThisFrame { get; private set; }

    /// <summary>Starts a frame: once every <see cref="KeepTime"/>, meshes not drawn since the last such sweep are unloaded.</summary>
    public void BeginFrame()
    {
        _frame++;
        DrawsThisFrame = 0;
        FacesThisFrame = 0;
        StillKeptThisFrame = false;
        if (!_keep.Sweeps(_frame, System.Diagnostics.Stopwatch.GetElapsedTime(_opened), out var drawnSince))
        {
            return;
        }
        foreach (var (mesh, entry) in _uploaded)
        {
            if (entry.LastFrame < drawnSince)
            {
                _stale.Add(mesh);
            }
        }
        foreach (var mesh in _stale)
        {
            Gl.Do(new GlUnloadMesh(_uploaded[mesh].Gpu));
            _uploaded.Remove(mesh);
        }
        _stale.Clear();
    }

    /// <summary>
    /// Draws the mesh placed by <paramref name="localToWorld"/> (engine space) with the material's look, in drawing order:
    /// placements of one mesh and look that follow each other are drawn together, in their order, in one call when a
    /// different one comes or at <see cref="Flush"/>, which the caller calls before it draws anything else (raylib's
    /// batch, another blend mode or clip) and at the end of its pass, under the same view.
    /// </summary>
    public void Draw(Matrix4x4 localToWorld, EngineMesh mesh, Material? material)
    {
        if (!Ready())
        {
            BoxDrawing.DrawMesh(Gl, localToWorld, mesh, material);
            return;
        }
        var look = LookTransform.Of(material);
        if (look.Multiply.W <= 0f)
        {
            // Nothing of it would show, as no box of no alpha is drawn.
            return;
        }
        var sign = Sign(localToWorld);
        if (_run.Mesh is not null && (!ReferenceEquals(_run.Mesh, mesh) || _run.Look != look || _run.Sign != sign))
        {
            Flush();
        }
        if (_run.Mesh is null)
        {
            _run.Mesh = mesh;
            _run.Look = look;
            _run.Sign = sign;
            _run.Seen = FaceDirections.All;
        }
        _run.Models.Add(RaylibSpace.ModelMatrix(localToWorld));
    }

    /// <summary>Draws the placements <see cref="Draw"/> holds back, now.</summary>
    public void Flush()
    {
        if (_run.Mesh is not { } mesh)
        {
            return;
        }
        ref var entry = ref EntryOf(mesh);
        if (entry.Faces > 0)
        {
            // Boxes and trails drawn before wait in raylib's batch: draw them first so the order of see-through
            // surfaces stays the order of drawing.
            Gl.DrawRenderBatchActive();
            Gl.Do(new GlShaderBegin(_shader!));
            DrawChunks(entry, _run);
            Gl.Do(default(GlShaderEnd));
        }
        _run.Mesh = null;
        _run.Models.Clear();
    }

    /// <summary>
    /// Keeps the mesh for <see cref="DrawQueued"/>, which draws every queued placement of one mesh and look together,
    /// when its look is opaque (so the order it is drawn in does not show); false (nothing kept) otherwise or where
    /// meshes are drawn box by box, and the caller draws it in its turn. A <paramref name="still"/> placement (one that
    /// does not move from frame to frame, see <see cref="MeshRenderer.Static"/>) of a view that keeps a picture (see
    /// <see cref="SetView"/>) is drawn before the others, and while the view and every still placement stay as they
    /// were, the picture of them is put back instead.
    /// </summary>
    public bool TryQueue(Matrix4x4 localToWorld, EngineMesh mesh, Material? material, bool still = false)
    {
        if (!Ready())
        {
            return false;
        }
        var look = LookTransform.Of(material);
        if (look.Multiply.W < 1f)
        {
            return false;
        }
        var sign = Sign(localToWorld);
        ref var placed = ref EntryOf(mesh);
        if (_toClip is { } toClip)
        {
            if (placed.Faces == 0 || ViewVolume.Outside(localToWorld * Mirror * toClip, placed.Min, placed.Max))
            {
                // Nothing of it is in the view.
                return true;
            }
        }
        if (_batch is { } batch && placed.Opaque is { } opaque)
        {
            if (still && _clear is not null)
            {
                _still.Add(mesh, localToWorld, look, sign);
            }
            else
            {
                batch.Add(opaque, placed.OpaqueColors!, look, placed.OpaqueGroups!, localToWorld, sign, _view);
            }
            return true;
        }
        ref var index = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_bucketOf, (mesh, look, sign), out var known);
        if (!known)
        {
            index = _bucketCount;
            if (_bucketCount == _buckets.Count)
            {
                _buckets.Add(new Bucket());
            }
            var bucket = _buckets[_bucketCount++];
            bucket.Mesh = mesh;
            bucket.Look = look;
            bucket.Sign = sign;
            bucket.Seen = 0;
            bucket.Models.Clear();
        }
        var queued = _buckets[index];
        if (queued.Seen != FaceDirections.All)
        {
            queued.Seen |= _view is { } view && sign != 0 && placed.Directions is { } directions
                ? directions.Seen(localToWorld, view.Eye, view.Forward, view.Orthographic)
                : FaceDirections.All;
        }
        queued.Models.Add(RaylibSpace.ModelMatrix(localToWorld));
        return true;
    }

    /// <summary>
    /// The eye (engine space) of the meshes queued next, so that faces every queued placement of a mesh turns away
    /// are not sent; null (every face sent) where it is not known. <paramref name="cleared"/> is the colour the window
    /// was cleared to just before (colour and depth), with nothing drawn since: only then can the still placements
    /// queued next be kept as a picture; null otherwise.
    /// </summary>
    public void SetView(Glenspire.Engine.Rendering.CameraProjection? projection, Color? cleared = null)
    {
        _view = projection is { } p ? (p.Position, p.Forward, p.Orthographic) : null;
        _clear = cleared;
        // Placements queued next lying wholly outside the view are left out; raylib's matrices are its own layout
        // (column vectors), the transpose of the row vectors here.
        _toClip = Matrix4x4.Transpose(ViewProjection());
        _batch?.SetWindow(_toClip, Gl);
        _stillBatch?.SetWindow(_toClip, Gl);
    }

    /// <summary>
    /// Begins the work on what <see cref="TryQueue"/> kept that needs no graphics card (the opaque batch's faces put
    /// in world space, see <see cref="OpaqueBatch.Prepare"/>), so that it can run before the last frame is shown;
    /// nothing may be queued after it until <see cref="DrawQueued"/> or <see cref="DiscardQueued"/>.
    /// </summary>
    public void PrepareQueued() => _batch?.Prepare();

    /// <summary>Forgets what <see cref="TryQueue"/> kept without drawing it.</summary>
    public void DiscardQueued()
    {
        _still.Clear();
        _batch?.Discard();
        for (var b = 0; b < _bucketCount; b++)
        {
            _buckets[b].Mesh = null;
            _buckets[b].Models.Clear();
        }
        _bucketCount = 0;
        _bucketOf.Clear();
        _clear = null;
        _toClip = null;
        _batch?.SetWindow(null, Gl);
        _stillBatch?.SetWindow(null, Gl);
    }

    /// <summary>Draws what <see cref="TryQueue"/> kept, each mesh and look in as few calls as the shader allows, and empties the queue.</summary>
    public void DrawQueued()
    {
        if (_still.Queued.Count > 0)
        {
            DrawStill();
        }
        _clear = null;
        _toClip = null;
        _batch?.SetWindow(null, Gl);
        _stillBatch?.SetWindow(null, Gl);
        if (_batch is { Pending: true } batch)
        {
            Gl.DrawRenderBatchActive();
            // Every face of the batch is opaque: blending it would give the same pixels, read back and mixed one by
            // one (on a software renderer a large share of the frame).
            Gl.Do(new GlColorBlend(false));
            if (Gl.Threaded)
            {
                // The batch's corners are filled here, by the fill threads and this one; the GL thread copies them.
                batch.Prepare();
                batch.Complete();
                (_batch, _spareBatch) = (_spareBatch ?? OpaqueBatchOnGl(Workers), batch);
            }
            Gl.Do(new GlBatchDraw(batch, this));
            Gl.Do(new GlColorBlend(true));
        }
        if (_bucketCount == 0)
        {
            return;
        }
        Gl.DrawRenderBatchActive();
        Gl.Do(new GlShaderBegin(_shader!));
        for (var b = 0; b < _bucketCount; b++)
        {
            var bucket = _buckets[b];
            ref var entry = ref EntryOf(bucket.Mesh!);
            if (entry.Faces > 0)
            {
                DrawChunks(entry, bucket);
            }
            bucket.Mesh = null;
            bucket.Models.Clear();
        }
        Gl.Do(default(GlShaderEnd));
        _bucketCount = 0;
        _bucketOf.Clear();
    }

    /// <summary>
    /// Draws the still placements over the cleared window, or puts back the picture of them kept when the view and
    /// every one of them are as they were when it was kept. A picture is kept from the second frame alike on, so a
    /// view or a part that changes every frame costs no copy.
    /// </summary>
    private void DrawStill()
    {
        var width = Rl.GetRenderWidth();
        var height = Rl.GetRenderHeight();
        var c = _clear!.Value;
        var view = new StillParts.View(ViewProjection(), _view, (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24), width, height);
        var same = _still.SameAsLast(view);
        // Without a batch of their own the still placements are drawn with the others.
        if (_stillBatch is null && OpaqueBatchOnGl(null) is { } loaded)
        {
            _stillBatch = loaded;
            loaded.SetWindow(_toClip, Gl);
        }
        var batch = _stillBatch ?? _batch!;
        // Put in the batch even where the kept picture will be put back instead: only the GL thread knows whether it
        // is kept, and a placement put in costs little until the batch is filled.
        var queued = _still.Queued;
        for (var i = 0; i < queued.Count; i++)
        {
            var s = queued[i];
            ref var entry = ref EntryOf(s.Mesh);
            batch.Add(entry.Opaque!, entry.OpaqueColors!, s.Look, entry.OpaqueGroups!, s.LocalToWorld, s.Sign, _view);
        }
        _still.Clear();
        if (batch == _batch)
        {
            return;
        }
        Gl.DrawRenderBatchActive();
        Gl.Do(new GlStill(this, _picture, batch, same, width, height));
        if (Gl.Threaded)
        {
            // The still batch has no fill threads: the GL thread fills it while this one fills the other.
            var spare = _spareStillBatch ?? OpaqueBatchOnGl(null);
            spare?.SetWindow(_toClip, Gl);
            (_stillBatch, _spareStillBatch) = (spare, batch);
        }
    }

    /// <summary>
    /// The still placements' turn on the GL thread: the kept picture put back when it is kept and nothing changed,
    /// else the batch drawn and the picture kept of it from the second frame alike on.
    /// </summary>
    private readonly record struct GlStill(VoxelMeshes Meshes, StillPicture Picture, OpaqueBatch Batch, bool Same, int Width, int Height) : IGlCommand
    {
        public void Run(GlFrame frame)
        {
            if (Same && Picture.Kept)
            {
                Picture.Restore();
                Batch.Discard();
                Meshes.StillKeptThisFrame = true;
                return;
            }
            var draws = 0;
            var faces = Batch.Draw(ref draws);
            Meshes.CountDrawn(draws, faces);
            if (Same && Picture.CanKeep(Width, Height))
            {
                Picture.Store();
            }
            else
            {
                Picture.Forget();
            }
        }
    }

    private readonly record struct GlBatchDraw(OpaqueBatch Batch, VoxelMeshes Meshes) : IGlCommand
    {
        public void Run(GlFrame frame)
        {
            var draws = 0;
            var faces = Batch.Draw(ref draws);
            Meshes.CountDrawn(draws, faces);
        }
    }

    /// <summary>
    /// Drawn beside the next frame, adds to this frame's figures what the batches of the frames the GL thread has run
    /// to their end since the last call drew (see <see cref="FrameRan"/>): the frame before, once it has run.
    /// </summary>
    public void CountDrawnBefore()
    {
        DrawsThisFrame += Interlocked.Exchange(ref _ranDraws, 0);
        FacesThisFrame += Interlocked.Exchange(ref _ranFaces, 0);
    }

    /// <summary>
    /// On the GL thread at a frame's end: what its batches drew goes to <see cref="CountDrawnBefore"/>, so that the
    /// next frame's calls, which may run meanwhile, count apart.
    /// </summary>
    public void FrameRan()
    {
        Interlocked.Add(ref _ranDraws, Interlocked.Exchange(ref _replayedDraws, 0));
        Interlocked.Add(ref _ranFaces, Interlocked.Exchange(ref _replayedFaces, 0));
    }

    /// <summary>Counts what a batch drew: in this frame's figures, or drawn beside the next frame, for <see cref="CountDrawnBefore"/>.</summary>
    private void CountDrawn(int draws, int faces)
    {
        if (Gl.Threaded)
        {
            Interlocked.Add(ref _replayedDraws, draws);
            Interlocked.Add(ref _replayedFaces, faces);
            return;
        }
        DrawsThisFrame += draws;
        FacesThisFrame += faces;
    }

    /// <summary>raylib's projection times model-view now (its own layout).</summary>
    private Matrix4x4 ViewProjection() =>
        Gl.Threaded ? Gl.Projection * Gl.ModelView : Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();

    private OpaqueBatch? OpaqueBatchOnGl(FillWorkers? workers)
    {
        OpaqueBatch? loaded = null;
        Gl.Invoke(() => loaded = OpaqueBatch.Load(workers));
        return loaded;
    }

    /// <summary>
    /// Threads doing stretches of the drawing's work beside the window's own (see <see cref="FillWorkers"/>): one for
    /// every four processors, at most three, so that the software renderer's threads, which draw the last frame's
    /// picture meanwhile, keep most of them.
    /// </summary>
    public static int WorkerCount(int processors) => Math.Clamp(processors / 4, 0, 3);

    /// <summary>The threads of the drawing's work needing no graphics card, once the meshes are ready; null where there are none.</summary>
    public FillWorkers? Workers { get; private set; }

    private bool Ready()
    {
        if (!_loaded)
        {
            _loaded = true;
            Gl.Invoke(() => _shader = VoxelMeshShader.Load());
            var workers = WorkerCount(Environment.ProcessorCount);
            Workers = _shader is null || workers == 0 ? null : new FillWorkers(workers);
            _batch = _shader is null ? null : OpaqueBatchOnGl(Workers);
        }
        return _shader is not null;
    }

    private ref Entry EntryOf(EngineMesh mesh)
    {
        ref var entry = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_uploaded, mesh, out var known);
        if (!known)
        {
            entry = Upload(mesh, Gl);
            Uploads++;
        }
        entry.LastFrame = _frame;
        return ref entry;
    }

    /// <summary>Draws every placement of the bucket, in order, in as few calls as the shader allows, the shader begun.</summary>
    private void DrawChunks(in Entry entry, Bucket bucket)
    {
        var models = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bucket.Models);
        for (var first = 0; first < models.Length; first += VoxelMeshShader.MaxInstances)
        {
            DrawInstances(entry, bucket.Look, models.Slice(first, Math.Min(VoxelMeshShader.MaxInstances, models.Length - first)), bucket.Sign, bucket.Seen);
        }
    }

    /// <summary>The side a placement turns faces to: 1 as drawn, -1 mirrored, 0 flattened.</summary>
    private static int Sign(Matrix4x4 localToWorld)
    {
        var det = localToWorld.GetDeterminant();
        return det > 0f ? 1 : det < 0f ? -1 : 0;
    }

    /// <summary>Draws one mesh at up to <see cref="VoxelMeshShader.MaxInstances"/> placements of one sign, the shader begun.</summary>
    private void DrawInstances(in Entry entry, LookTransform look, ReadOnlySpan<Matrix4x4> models, int sign, int seen)
    {
        var sent = 0;
        int culledFirst = 0, culled = 0, restFirst, rest;
        if (entry.Closed > 0 && look.Multiply.W >= 1f && sign != 0)
        {
            // Faces of opaque boxes are seen from outside only, so those turned away are not drawn. The mirror into
            // raylib's axes is in every placement; a placement that mirrors again turns the faces' winding round.
            // Groups of faces that every placement turns away at the ends of the list are not even sent.
            var (first, end) = SeenRange(entry, seen);
            if (end > first)
            {
                culledFirst = first;
                culled = end - first;
                sent += culled;
            }
            rest = entry.Faces - entry.Closed - entry.Kept;
            restFirst = entry.Faces - rest;
            sent += Math.Max(rest, 0);
        }
        else
        {
            // What shows through draws over what is behind it in drawing order: the faces as the boxes give them.
            restFirst = entry.Closed;
            rest = entry.Faces - entry.Closed;
            sent += rest;
        }
        Gl.Do(new GlMeshInstances(_shader!, entry.Gpu.VaoId, entry.Indexed, look, Gl.Frame.Keep(models), models.Length, sign, culledFirst, culled, restFirst, rest));
        DrawsThisFrame++;
        FacesThisFrame += sent * models.Length;
    }

    /// <summary>One mesh drawn at placements kept in the frame, the faces turned away culled (see <see cref="DrawInstances"/>).</summary>
    private readonly record struct GlMeshInstances(VoxelMeshShader Shader, uint Vao, bool Indexed, LookTransform Look, int At, int Count, int Sign,
        int CulledFirst, int Culled, int RestFirst, int Rest) : IGlCommand
    {
        public void Run(GlFrame frame)
        {
            Shader.SetLook(Look);
            Shader.SetModels(frame.Matrices(At, Count));
            Rlgl.EnableVertexArray(Vao);
            if (Culled > 0)
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(Sign > 0 ? CullBack : CullFront);
                DrawFaces(Indexed, CulledFirst, Culled, Count);
                Rlgl.SetCullFace(CullBack);
                Rlgl.DisableBackfaceCulling();
            }
            if (Rest > 0)
            {
                DrawFaces(Indexed, RestFirst, Rest, Count);
            }
            Rlgl.DisableVertexArray();
        }
    }

    private readonly record struct GlShaderBegin(VoxelMeshShader Shader) : IGlCommand
    {
        public void Run(GlFrame frame) => Shader.Begin();
    }

    private readonly record struct GlShaderEnd : IGlCommand
    {
        public void Run(GlFrame frame) => Rlgl.DisableShader();
    }

    private readonly record struct GlUnloadMesh(Raylib_cs.Mesh Gpu) : IGlCommand
    {
        public void Run(GlFrame frame) => Unload(Gpu);
    }

    /// <summary>The faces of opaque boxes to send: from the first group seen to the end of the last.</summary>
    private static (int First, int End) SeenRange(in Entry entry, int seen)
    {
        if (entry.Directions is not { } directions || seen == FaceDirections.All)
        {
            return (0, entry.Closed);
        }
        if (seen == 0)
        {
            return (0, 0);
        }
        return (directions.Start(System.Numerics.BitOperations.TrailingZeroCount(seen)), directions.Start(32 - System.Numerics.BitOperations.LeadingZeroCount((uint)seen)));
    }

    public void Dispose()
    {
        Gl.Invoke(() =>
        {
            foreach (var entry in _uploaded.Values)
            {
                Unload(entry.Gpu);
            }
            _shader?.Dispose();
            _batch?.Dispose();
            _stillBatch?.Dispose();
            _spareBatch?.Dispose();
            _spareStillBatch?.Dispose();
            _picture.Dispose();
        });
        _uploaded.Clear();
        _shader = null;
        _batch = null;
        _stillBatch = null;
        _spareBatch = null;
        _spareStillBatch = null;
        Workers?.Dispose();
        Workers = null;
        _still.Reset();
        _loaded = false;
    }

    private static void Unload(Raylib_cs.Mesh gpu)
    {
        if (gpu.VertexCount > 0)
        {
            Rl.UnloadMesh(gpu);
        }
    }

    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>The turn of engine space (+Z forward) into raylib's (+Z toward the eye), as every placement's matrix has it.</summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private static void DrawFaces(bool indexed, int first, int count, int instances)
    {
        if (indexed)
        {
            Rlgl.DrawVertexArrayElementsInstanced(first * 6, count * 6, null, instances);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(first * 6, count * 6, instances);
        }
    }

    /// <summary>
    /// Uploads the visible faces, those of opaque solid boxes first (drawn with culling under an opaque look; touching
    /// ones of a colour in one plane merged into larger rectangles, see <see cref="VoxelMeshBuilder.MergeCoplanar"/>;
    /// grouped by the way they turn, see <see cref="FaceDirections"/>), then the same faces in the boxes' order, then
    /// the two-sided and see-through ones in the boxes' order: four corners and two triangles a face, or six corners
    /// a face when the corners would pass what 16-bit indices reach.
    /// </summary>
    private static Entry Upload(EngineMesh mesh, DrawList gl)
    {
        var all = VoxelMeshBuilder.Faces(mesh);
        List<VoxelFace> kept = [.. all.Where(IsClosed)];
        var faces = FaceDirections.Sort(VoxelMeshBuilder.MergeCoplanar(kept), out var directions);
        var entry = new Entry { Closed = faces.Count, Kept = kept.Count, Directions = directions };
        if (all.Count > 0)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var f in all)
            {
                min = Vector3.Min(min, Vector3.Min(Vector3.Min(f.A, f.B), Vector3.Min(f.C, f.D)));
                max = Vector3.Max(max, Vector3.Max(Vector3.Max(f.A, f.B), Vector3.Max(f.C, f.D)));
            }
            entry.Min = min;
            entry.Max = max;
        }
        if (kept.Count == all.Count)
        {
            // Only faces of opaque boxes: placements of an opaque look can go into the batch, their faces put in
            // world space each frame.
            entry.Opaque = [.. faces];
            entry.OpaqueColors = [.. faces.Select(f => RaylibSpace.ToColor(f.Color.ToVector4()))];
            entry.OpaqueGroups = OpaqueBatch.GroupOf(entry.Opaque);
        }
        // A see-through look draws the faces as the boxes give them, in their order: merged faces that overlapped
        // would blend once where they blended twice, and faces sorted by the way they turn would blend in another order.
        faces.AddRange(kept);
        faces.AddRange(all.Where(f => !IsClosed(f)));
        entry.Faces = faces.Count;
        if (faces.Count == 0)
        {
            return entry;
        }
        var indexed = faces.Count * 4 <= ushort.MaxValue + 1;
        var perFace = indexed ? 4 : 6;
        var gpu = new Raylib_cs.Mesh { VertexCount = faces.Count * perFace, TriangleCount = faces.Count * 2 };
        // raylib frees these with its own allocator when the mesh is unloaded.
        var vertexCount = (uint)gpu.VertexCount;
        gpu.Vertices = (float*)Rl.MemAlloc(vertexCount * 3 * sizeof(float));
        gpu.Normals = (float*)Rl.MemAlloc(vertexCount * 3 * sizeof(float));
        gpu.TexCoords = (float*)Rl.MemAlloc(vertexCount * 2 * sizeof(float));
        gpu.Colors = (byte*)Rl.MemAlloc(vertexCount * 4);
        if (indexed)
        {
            gpu.Indices = (ushort*)Rl.MemAlloc((uint)(faces.Count * 6 * sizeof(ushort)));
        }
        var v = 0;
        for (var f = 0; f < faces.Count; f++)
        {
            var face = faces[f];
            var color = RaylibSpace.ToColor(face.Color.ToVector4());
            if (indexed)
            {
                // Two triangles: A B C and A C D.
                var i = f * 6;
                gpu.Indices[i] = (ushort)v;
                gpu.Indices[i + 1] = (ushort)(v + 1);
                gpu.Indices[i + 2] = (ushort)(v + 2);
                gpu.Indices[i + 3] = (ushort)v;
                gpu.Indices[i + 4] = (ushort)(v + 2);
                gpu.Indices[i + 5] = (ushort)(v + 3);
                Put(gpu, v++, face.A, face, color);
                Put(gpu, v++, face.B, face, color);
                Put(gpu, v++, face.C, face, color);
                Put(gpu, v++, face.D, face, color);
            }
            else
            {
                Put(gpu, v++, face.A, face, color);
                Put(gpu, v++, face.B, face, color);
                Put(gpu, v++, face.C, face, color);
                Put(gpu, v++, face.A, face, color);
                Put(gpu, v++, face.C, face, color);
                Put(gpu, v++, face.D, face, color);
            }
        }
        var sent = gpu;
        gl.Invoke(() => Rl.UploadMesh(ref sent, false));
        gpu = sent;
        // The card holds the mesh from now on: the copies in memory are let go at once rather than kept until it is
        // unloaded, as nothing reads them again.
        Rl.MemFree(gpu.Vertices);
        Rl.MemFree(gpu.Normals);
        Rl.MemFree(gpu.TexCoords);
        Rl.MemFree(gpu.Colors);
        Rl.MemFree(gpu.Indices);
        gpu.Vertices = null;
        gpu.Normals = null;
        gpu.TexCoords = null;
        gpu.Colors = null;
        gpu.Indices = null;
        entry.Gpu = gpu;
        entry.Indexed = indexed;
        return entry;
    }

    private static bool IsClosed(VoxelFace face) => !face.TwoSided && face.Color.A >= 1f;

    private static void Put(Raylib_cs.Mesh gpu, int i, Vector3 p, VoxelFace face, Color color)
    {
        gpu.Vertices[i * 3] = p.X;
        gpu.Vertices[i * 3 + 1] = p.Y;
        gpu.Vertices[i * 3 + 2] = p.Z;
        gpu.Normals[i * 3] = face.Normal.X;
        gpu.Normals[i * 3 + 1] = face.Normal.Y;
        gpu.Normals[i * 3 + 2] = face.Normal.Z;
        gpu.TexCoords[i * 2] = face.TwoSided ? 1f : 0f;
        gpu.TexCoords[i * 2 + 1] = 0f;
        gpu.Colors[i * 4] = color.R;
        gpu.Colors[i * 4 + 1] = color.G;
        gpu.Colors[i * 4 + 2] = color.B;
        gpu.Colors[i * 4 + 3] = color.A;
    }

    /// <summary>The placements queued (or, for <see cref="Draw"/>, following each other) for one mesh, look and sign, in the order they came.</summary>
    private sealed class Bucket
    {
        public EngineMesh? Mesh;
        public LookTransform Look;
        public int Sign;

        /// <summary>The groups of faces (<see cref="FaceDirections"/>) some placement may show.</summary>
        public int Seen;
        public List<Matrix4x4> Models { get; } = [];
    }

    /// <summary>Meshes compare by reference, looks and signs by value.</summary>
    private sealed class BucketKeys : IEqualityComparer<(EngineMesh Mesh, LookTransform Look, int Sign)>
    {
        public static readonly BucketKeys Instance = new();

        public bool Equals((EngineMesh Mesh, LookTransform Look, int Sign) a, (EngineMesh Mesh, LookTransform Look, int Sign) b) =>
            ReferenceEquals(a.Mesh, b.Mesh) && a.Sign == b.Sign && a.Look == b.Look;

        public int GetHashCode((EngineMesh Mesh, LookTransform Look, int Sign) key) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Mesh), key.Look, key.Sign);
    }

    private struct Entry
    {
        public Raylib_cs.Mesh Gpu;

        /// <summary>Whether the faces are drawn by 16-bit indices (four corners a face) rather than six corners a face.</summary>
        public bool Indexed;
        public long LastFrame;

        /// <summary>
        /// Faces uploaded: first those of opaque solid boxes merged and grouped (<see cref="Closed"/>), drawn under an
        /// opaque look; then the same faces as the boxes give them (<see cref="Kept"/>) and the two-sided and
        /// see-through ones, drawn in that order under a see-through look.
        /// </summary>
        public int Faces;
        public int Closed;
        public int Kept;

        /// <summary>The corners of the box round every face (mesh space).</summary>
        public Vector3 Min;
        public Vector3 Max;

        /// <summary>Where the groups of the opaque boxes' faces, by the way they turn, begin.</summary>
        public FaceDirections? Directions;

        /// <summary>For a mesh of opaque boxes' faces only, those faces and their colours as uploaded, for <see cref="OpaqueBatch"/>.</summary>
        public VoxelFace[]? Opaque;
        public Color[]? OpaqueColors;

        /// <summary>The groups of the ways <see cref="Opaque"/>'s faces turn.</summary>
        public byte[]? OpaqueGroups;
    }
}
