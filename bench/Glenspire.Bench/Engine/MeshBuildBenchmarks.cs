using BenchmarkDotNet.Attributes;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Rendering;

namespace Glenspire.Bench.Engine;

/// <summary>
/// Loading our largest model, the map <c>Maps/Meadow</c>, as the window does before it first draws it: reading and
/// parsing the file, then, for each part, the faces that can be seen, those of opaque boxes merged in their planes
/// and grouped by the way they turn (what the upload sends). The whole must stay within 0.2 s.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MeshBuildBenchmarks
{
    private string _path = "";
    private VoxelModel _model = null!;

    [GlobalSetup]
    public void Setup()
    {
        var resources = ContentFolders.Locate(AppContext.BaseDirectory)?.Resources ?? throw new InvalidOperationException("no resources folder");
        _path = Path.Combine(resources, "Maps", "Meadow.json");
        _model = VoxelModelReader.Parse(File.ReadAllText(_path), _path);
    }

    [Benchmark]
    public int Meadow_Read_And_Parse() => VoxelModelReader.Parse(File.ReadAllText(_path), _path).Parts.Count;

    [Benchmark]
    public int Meadow_Faces_Merged_Grouped()
    {
        var count = 0;
        foreach (var part in _model.Parts)
        {
            var faces = VoxelMeshBuilder.Faces(part.Mesh);
            var closed = VoxelMeshBuilder.MergeCoplanar([.. faces.Where(f => !f.TwoSided && f.Color.A >= 1f)]);
            count += FaceDirections.Sort(closed, out _).Count + faces.Count(f => f.TwoSided || f.Color.A < 1f);
        }
        return count;
    }
}
