/*
 * Builds objects from JSON effect templates and checks the values that reach their components. The
 * constructor writes a template into a temporary folder, makes that folder the runtime's asset
 * source and registers the component types, all of which must be done before Instantiate can find
 * a template and the types it names. The log is captured while building: a good template must
 * leave it empty, and a bad value must be reported without stopping the rest.
 */
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Particles;
using Glenspire.Engine.Rendering;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.Rendering;

public class VisualTemplateTests : IDisposable
{
    /// <summary>
    /// The particle numbers fix the count after one step: the rate is 0, so only the burst of 6
    /// emits, MaxParticles cuts it to 4, and lifetimes of at least 0.2 outlast a step of 0.1.
    /// </summary>
    private const string Spark = """
        {
          "name": "Spark", "layer": "Overlay",
          "components": [
            { "type": "MeshRenderer", "Shape": "Quad", "MaterialColor": "#ff800080", "MaterialShader": "Additive", "SortingOrder": 3 },
            { "type": "ParticleSystem", "PlayOnAwake": false, "Loop": false, "Duration": 0.5, "MaxParticles": 4,
              "RateOverTime": 0, "Burst": [0, 6], "StartLifetime": [0.2, 0.4], "StartSpeed": [1, 2], "StartColor": [0, 1, 0],
              "Shape": "Sphere", "SimulationSpace": "World", "UseAutoRandomSeed": false, "RandomSeed": 5 },
            { "type": "ParticleSystemRenderer" }
          ],
          "children": [
            { "name": "Trail", "components": [
              { "type": "TrailRenderer", "Lifetime": 0.5, "StartWidth": 8, "EndWidth": 0.2, "MinVertexDistance": 0.0001,
                "Emitting": false, "StartColor": [0.2, 0.2, 0.7, 0.5] } ] }
          ]
        }
        """;

    private readonly GameRuntime _runtime = new();
    private readonly TempFolder _folder = new();

    public VisualTemplateTests()
    {
        // Instantiate names this template by its path under resources, without the extension.
        _folder.Write("resources/Effects/Spark.json", Spark);
        _runtime.Assets = new FolderTextAssetSource(Path.Combine(_folder.Path, "data"), Path.Combine(_folder.Path, "resources"));
        _runtime.Templates.ComponentTypes.RegisterAssembly(typeof(Renderer).Assembly);
    }

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so no test sees
    /// another's folder.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    [Fact]
    public void An_effect_template_sets_shapes_materials_particles_and_trails()
    {
        // Capturing has to start before the template is built, or its messages would be missed.
        using var capture = EngineLog.Capture(out var lines);

        var spark = _runtime.Templates.Instantiate("Effects/Spark")!;

        Assert.Empty(lines);
        var mesh = spark.GetComponent<MeshRenderer>()!;
        Assert.Same(PrimitiveMeshes.Quad, mesh.Mesh);
        // The hex digits 80 are 128 / 255, and the last pair is the alpha.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 128 / 255f), mesh.MaterialColor);
        Assert.True(MaterialLook.Resolve(mesh.DrawnMaterial(0), Color.White).Additive);
        Assert.Equal(3, mesh.SortingOrder);
        var ps = spark.GetComponent<ParticleSystem>()!;
        Assert.True(ps.IsStopped);
        // The pair [0, 6] reads as a time of 0 and a count of 6.
        Assert.Equal(new ParticleBurst(0f, 6), Assert.Single(ps.Settings.Bursts));
        ps.Play();
        _runtime.Step(0.1f);
        Assert.Equal(4, ps.ParticleCount);
        Assert.All(ps.Particles, p => Assert.Equal(new Color(0, 1, 0), p.Color));
        var trail = spark.FindChild("Trail")!.GetComponent<TrailRenderer>()!;
        Assert.False(trail.Emitting);
        Assert.Equal(new Color(0.2f, 0.2f, 0.7f, 0.5f), trail.StartColor);
        Assert.Equal(Layers.Overlay, spark.Layer);
    }

    /// <summary>
    /// A word that is not hex and an array with too few numbers. The quotes belong to the first
    /// value, since the text is pasted into the JSON as it stands.
    /// </summary>
    [Theory]
    [InlineData("\"red\"")]
    [InlineData("[1, 0]")]
    public void A_bad_colour_is_logged_and_the_rest_still_builds(string color)
    {
        _folder.Write("resources/Effects/Bad.json", $$"""{"components": [{"type": "MeshRenderer", "MaterialColor": {{color}}, "Shape": "Cube"}]}""");

        using var capture = EngineLog.Capture(out var lines);
        var o = _runtime.Templates.Instantiate("Effects/Bad")!;

        Assert.Contains(lines, l => l.Message.Contains("MaterialColor"));
        // Shape comes after the bad colour in the template, so the cube shows that reading went on
        // past it.
        Assert.Same(PrimitiveMeshes.Cube, o.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(Color.White, o.GetComponent<MeshRenderer>()!.MaterialColor);
    }
}
