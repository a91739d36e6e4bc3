/*
 * Follows a voxel model from JSON text to a living object. VoxelModelReader.Parse turns the text
 * into parts and clips, VoxelModelLibrary offers the models as templates and animator controllers,
 * and an instance is then stepped by the runtime so its clip moves the parts. Most tests share the
 * Figure text, whose numbers the assertions repeat after scaling by its unit of 2. The last test
 * applies the same path to the models in the repository's resources folder, found by walking up
 * from the test binaries.
 */
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Animation;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Physics;
using Glenspire.Engine.Rendering;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.Rendering;

public class VoxelModelTests
{
    /// <summary>
    /// Distances in this text are in model units and double on reading, while scales are plain
    /// factors and stay as written. Body, Head and Empty form a chain of parents, and Empty has no
    /// boxes, so the case of a part without a mesh is covered too.
    /// </summary>
    private const string Figure = """
        {
          "name": "Figure",
          "unit": 2,
          "parts": [
            { "name": "Body", "position": [0, 1, 0],
              "boxes": [ { "at": [0, 1, 0], "size": [2, 2, 1], "color": "#ff0000" } ] },
            { "name": "Head", "parent": "Body", "position": [0, 2, 0], "scale": 0.5,
              "boxes": [ { "at": [0, 0.5, 0], "size": [1, 1, 1], "color": "#00ff0080" } ] },
            { "name": "Empty", "parent": "Head", "layer": "Path" }
          ],
          "clips": [
            { "name": "Idle", "length": 2, "curves": [
              { "path": "Body/Head", "property": "position.y", "keys": [[0, 2], [1, 3], [2, 2]] },
              { "path": "Body", "property": "scale", "keys": [[0, 1], [2, 3]] } ] },
            { "name": "Hit", "length": 0.5, "loop": false, "curves": [] }
          ]
        }
        """;

    /// <summary>
    /// xUnit creates the class anew for each test, so each starts with an empty runtime at frame
    /// zero.
    /// </summary>
    private readonly GameRuntime _runtime = new();

    [Fact]
    public void A_model_reads_its_parts_in_model_units_and_its_clips()
    {
        // The second argument is only a fallback for the name: the text names itself Figure, and
        // that wins over "file".
        var model = VoxelModelReader.Parse(Figure, "file");

        Assert.Equal("Figure", model.Name);
        var head = model.FindPart("Head")!;
        Assert.Equal(new Vector3(0, 4, 0), head.Position);
        Assert.Equal(new Vector3(0.5f), head.Scale);
        // The unit doubles the box's place and size, so 0.5 becomes 1 and 1 becomes 2. The last
        // two hex digits of the colour are alpha, 0x80 = 128 of 255.
        Assert.Equal(new VoxelBox(new Vector3(0, 1, 0), new Vector3(2), new Color(0, 1, 0, 128 / 255f)), head.Mesh.Boxes[0]);
        Assert.Equal("Body/Head/Empty", model.PathOf(model.FindPart("Empty")!));
        var idle = model.FindClip("Idle")!;
        Assert.True(idle.Loop);
        // A single "scale" curve becomes one curve per axis, so position.y and scale together make
        // 1 + 3 = 4.
        Assert.Equal(4, idle.Curves.Count);
        // The key at one second holds 3 model units, which the unit of 2 turns into 6, so curves
        // of position are scaled like the parts they move.
        Assert.Equal(6f, idle.Curves[0].Curve.Evaluate(1f));
        Assert.False(model.FindClip("Hit")!.Loop);
    }

    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "top level")]
    [InlineData("""{"parts": 3}""", "'parts' must be a list")]
    [InlineData("""{"parts": [{"boxes": []}]}""", "'name' is missing")]
    [InlineData("""{"parts": [{"name": "A", "parent": "B"}]}""", "parent 'B'")]
    [InlineData("""{"parts": [{"name": "A"}, {"name": "A"}]}""", "used twice")]
    [InlineData("""{"parts": [{"name": "A", "boxes": [{"color": "red"}]}]}""", "colour 'red'")]
    [InlineData("""{"parts": [{"name": "A", "position": [1, 2]}]}""", "'position' must be [x, y, z]")]
    [InlineData("""{"parts": [], "clips": [{"name": "C", "curves": [{"property": "spin", "keys": []}]}]}""", "unknown property 'spin'")]
    [InlineData("""{"parts": [], "clips": [{"name": "C", "curves": [{"property": "scale", "keys": [[1]]}]}]}""", "[time, value]")]
    public void Faults_are_reported_with_the_model_and_the_place(string json, string expected)
    {
        // None of these texts gives a model name, so the name passed in is what the message must
        // carry. The second fragment then ties the message to the fault itself, so that one
        // general error cannot satisfy each row.
        var e = Assert.Throws<FormatException>(() => VoxelModelReader.Parse(json, "Broken"));

        Assert.Contains("Broken", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_folder_loads_its_good_models_and_logs_the_bad_one()
    {
        var dir = Directory.CreateTempSubdirectory("models").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "Figure.json"), Figure);
            // One broken model must not stop the folder: it costs an error line with its name, and
            // the text file is passed over, so the count is 1.
            File.WriteAllText(Path.Combine(dir, "Bad.json"), "{ nope");
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "ignored");
            var library = new VoxelModelLibrary();

            int loaded;
            using (EngineLog.Capture(out var lines))
            {
                loaded = library.LoadFolder(dir);
                Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("Bad"));
            }

            Assert.Equal(1, loaded);
            Assert.NotNull(library.Find("Figure"));
        }
        finally
        {
            // Deleting in the finally block removes the temporary folder even when an assertion
            // above fails.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void An_instance_nests_the_parts_and_plays_its_first_clip()
    {
        var model = VoxelModelReader.Parse(Figure, "file");
        var library = new VoxelModelLibrary();
        library.Add(model);
        library.RegisterTemplates(_runtime.Templates);

        var root = _runtime.Templates.Instantiate("Models/Figure")!;

        Assert.Equal("Figure", root.Name);
        var head = root.FindChild("Body")!.FindChild("Head")!;
        Assert.NotNull(head.GetComponent<MeshRenderer>());
        Assert.Null(head.FindChild("Empty")!.GetComponent<MeshRenderer>());
        Assert.Equal(Layers.Path, head.FindChild("Empty")!.Layer);
        Assert.Equal(Layers.Default, head.Layer);
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        // Body is solid red and Head half see-through green, yet both use one material instance,
        // so colour and alpha must not depend on a material of their own.
        Assert.Same(renderers[0].SharedMaterial, renderers[1].SharedMaterial);
        var animator = root.GetComponent<Animator>()!;
        Assert.Equal("Idle", animator.CurrentState!.Name);

        // Idle moves the head from 4 to 6 over its first second, after the unit is applied. Two
        // steps of 0.25 reach half a second, halfway between the keys, hence 5.
        _runtime.Step(0.25f);
        _runtime.Step(0.25f);

        Assert.Equal(5f, head.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Clips_become_controllers_by_name_beside_the_base_controller()
    {
        var library = new VoxelModelLibrary();
        library.Add(VoxelModelReader.Parse(Figure, "file"));
        library.Add(VoxelModelReader.Parse("""{"name": "Rock", "parts": [{"name": "Stone"}]}""", "file"));
        var controllers = new AnimatorControllerLibrary();

        library.RegisterControllers(controllers);

        // Names come out in order of registration, with the base controller first and then one per
        // clip. Rock has no clips and adds none.
        Assert.Equal(["BaseController", "Anims/Figure/Idle", "Anims/Figure/Hit"], controllers.Names);
        var hit = controllers.Find("Anims/Figure/Hit")!;
        Assert.Equal("Hit", hit.Clips.First().Name);
        Assert.Equal("Hit", hit.DefaultState!.Name);
        // A model without clips still gets an animator, without a controller, for code to fill.
        var rock = VoxelModelBuilder.Instantiate(_runtime, library.Find("Rock")!);
        Assert.Null(rock.GetComponent<Animator>()!.Controller);
        Assert.Null(controllers.Find("Anims/Rock/Idle"));
    }

    [Fact]
    public void A_bounds_collider_wraps_the_rest_pose()
    {
        var root = VoxelModelBuilder.Instantiate(_runtime, VoxelModelReader.Parse(Figure, "file"));

        // Bounds are taken before any step, so no clip has moved the parts. Together the parts
        // reach from y = 2 to 7, which gives a height of 5 and a centre of 4.5.
        var box = VoxelModelBuilder.AddBoundsCollider(root);

        // Body spans y 2..6 and x -2..2; the half-scale head sits at y 6..7.
        Assert.Equal(new Vector3(0, 4.5f, 0), box.Center);
        Assert.Equal(new Vector3(4, 5, 2), box.Size);
        // The ray starts 50 units in front and aims at y = 4, inside the box. The hit must report
        // the root, which carries the collider, and not one of the parts.
        Assert.True(_runtime.Raycast(new Ray(new Vector3(0, 4, -50), Vector3.UnitZ), 100, Layers.Everything, out var hit));
        Assert.Same(root, hit.GameObject);
    }

    [Fact]
    public void Every_model_of_the_game_loads_builds_and_its_clips_name_real_parts()
    {
        var folder = Path.Combine(RepositoryRoot(), "resources", "Models");
        var resources = VisualResources.For(_runtime);

        using (EngineLog.Capture(out var lines))
        {
            // Comparing with the number of JSON files catches a model that was skipped, which a
            // plain check for some models would miss.
            Assert.Equal(Directory.GetFiles(folder, "*.json").Length, resources.LoadModels(folder));
            foreach (var model in resources.Models.Models)
            {
                Assert.NotNull(_runtime.Templates.Instantiate("Models/" + model.Name));
                Assert.NotNull(resources.Controllers.Find($"Anims/{model.Name}/Idle"));
            }
            // One step lets the animators of the new instances run before the log is checked, so
            // trouble that shows only during play also fails the test.
            _runtime.Step(0.1f);
            Assert.Empty(lines);
        }
        Assert.Same(resources, VisualResources.For(_runtime));
        foreach (var model in resources.Models.Models)
        {
            var paths = model.Parts.Select(model.PathOf).ToHashSet();
            foreach (var curve in model.Clips.SelectMany(c => c.Curves))
            {
                // An empty path names no part and is accepted; any other must match a part's full
                // path from the top, since a renamed part would otherwise leave its curve with
                // nothing to move.
                Assert.True(curve.Path == "" || paths.Contains(curve.Path), $"{model.Name}: {curve.Path}");
            }
            // An instance starts with its first clip, so Idle has to lead the list for a model to
            // stand at rest when created.
            Assert.Equal("Idle", model.Clips[0].Name);
        }
    }

    private static string RepositoryRoot()
    {
        // Parent is null above the drive's root, which ends the walk and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Glenspire.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("Repository root not found");
    }
}
