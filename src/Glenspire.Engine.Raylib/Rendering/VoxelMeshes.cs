using System.Numerics;
using Glenspire.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Glenspire.Engine.Rendering.Mesh;
using Material = Glenspire.Engine.Rendering.Material;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>
/// Draws voxel meshes from the graphics card: each <see cref="EngineMesh"/> is built into its visible faces
/// (<see cref="VoxelMeshBuilder"/>) and uploaded the first time it is drawn, then drawn with its object's matrix and
/// its material's look, so nothing is sent again while the mesh stays the same. A mesh not drawn for
/// <see cref="KeepFrames"/> frames is unloaded. Where the shader cannot be compiled every mesh is drawn box by box
/// (<see cref="BoxDrawing"/>). Used on the window's thread only, between the window's opening and closing.
/// </summary>
public sealed unsafe class VoxelMeshes : IDisposable
{
    /// <summary>Frames a mesh stays on the graphics card without being drawn.</summary>
    public const int KeepFrames = 600;

    private readonly Dictionary<EngineMesh, Entry> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = [];
    private VoxelMeshShader? _shader;
    private bool _loaded;
    private long _frame;

    /// <summary>Meshes on the graphics card now.</summary>
    public int Count => _uploaded.Count;

    /// <summary>Starts a frame: every <see cref="KeepFrames"/> frames, meshes not drawn meanwhile are unloaded.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % KeepFrames != 0)
        {
            return;
        }
        foreach (var (mesh, entry) in _uploaded)
        {
            if (_frame - entry.LastFrame >= KeepFrames)
            {
                _stale.Add(mesh);
            }
        }
        foreach (var mesh in _stale)
        {
            Rl.UnloadMesh(_uploaded[mesh].Gpu);
            _uploaded.Remove(mesh);
        }
        _stale.Clear();
    }

    /// <summary>Draws the mesh placed by <paramref name="localToWorld"/> (engine space) with the material's look.</summary>
    public void Draw(Matrix4x4 localToWorld, EngineMesh mesh, Material? material)
    {
        if (!_loaded)
        {
            _loaded = true;
            _shader = VoxelMeshShader.Load();
        }
        if (_shader is null)
        {
            BoxDrawing.DrawMesh(localToWorld, mesh, material);
            return;
        }
        var look = LookTransform.Of(material);
        if (look.Multiply.W <= 0f)
        {
            // Nothing of it would show, as no box of no alpha is drawn.
            return;
        }
        ref var entry = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_uploaded, mesh, out var known);
        if (!known)
        {
            entry = new Entry { Gpu = Upload(mesh) };
        }
        entry.LastFrame = _frame;
        if (entry.Gpu.VertexCount == 0)
        {
            return;
        }
        // Boxes and trails drawn before wait in raylib's batch: draw them first so the order of see-through
        // surfaces stays the order of drawing.
        Rlgl.DrawRenderBatchActive();
        _shader.SetLook(look);
        Rl.DrawMesh(entry.Gpu, _shader.Material, RaylibSpace.ModelMatrix(localToWorld));
    }

    public void Dispose()
    {
        foreach (var entry in _uploaded.Values)
        {
            Rl.UnloadMesh(entry.Gpu);
        }
        _uploaded.Clear();
        _shader?.Dispose();
        _shader = null;
        _loaded = false;
    }

    private static Raylib_cs.Mesh Upload(EngineMesh mesh)
    {
        var faces = VoxelMeshBuilder.Faces(mesh);
        var gpu = new Raylib_cs.Mesh { VertexCount = faces.Count * 6, TriangleCount = faces.Count * 2 };
        if (faces.Count == 0)
        {
            return gpu;
        }
        // raylib frees these with its own allocator when the mesh is unloaded.
        var vertexCount = (uint)gpu.VertexCount;
        gpu.Vertices = (float*)Rl.MemAlloc(vertexCount * 3 * sizeof(float));
        gpu.Normals = (float*)Rl.MemAlloc(vertexCount * 3 * sizeof(float));
        gpu.TexCoords = (float*)Rl.MemAlloc(vertexCount * 2 * sizeof(float));
        gpu.Colors = (byte*)Rl.MemAlloc(vertexCount * 4);
        var v = 0;
        foreach (var face in faces)
        {
            var color = RaylibSpace.ToColor(face.Color.ToVector4());
            // Two triangles: A B C and A C D.
            Put(gpu, v++, face.A, face, color);
            Put(gpu, v++, face.B, face, color);
            Put(gpu, v++, face.C, face, color);
            Put(gpu, v++, face.A, face, color);
            Put(gpu, v++, face.C, face, color);
            Put(gpu, v++, face.D, face, color);
        }
        Rl.UploadMesh(ref gpu, false);
        return gpu;
    }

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

    private struct Entry
    {
        public Raylib_cs.Mesh Gpu;
        public long LastFrame;
    }
}
