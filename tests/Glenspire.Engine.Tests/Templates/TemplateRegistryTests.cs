/*
 * Exercises the template registry with templates built by code callbacks, templates read from
 * JSON, and requests that must fail. The constructor points the runtime at a temporary folder and
 * registers the component types that JSON may name. Each test then registers or writes a template,
 * instantiates it and inspects the resulting objects. Recorder components write their lifecycle
 * events into the shared _log, so the tests can check when Created and Enabled ran as well as what
 * was built.
 */
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Objects;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.Templates;

public class TemplateRegistryTests : IDisposable
{
    private readonly GameRuntime _runtime = new();
    private readonly List<string> _log = [];
    private readonly TempFolder _folder = new();

    public TemplateRegistryTests()
    {
        // Recorder gets its list through a static call, so this must run before a test body
        // creates one, or its events would not reach this instance's _log.
        Recorder.Use(_log);
        _runtime.Assets = new FolderTextAssetSource(Path.Combine(_folder.Path, "data"), Path.Combine(_folder.Path, "resources"));
        // JSON refers to components by these type names; an unregistered name takes the "'Nope' is
        // not registered" path.
        _runtime.Templates.ComponentTypes.Register<Recorder>();
        _runtime.Templates.ComponentTypes.Register<Settings>();
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Code_template_is_built_whole_before_any_component_is_created()
    {
        _runtime.Templates.Register("Units/Pair", root =>
        {
            root.AddComponent<Recorder>();
            _runtime.CreateObject("Child", root).AddComponent<Recorder>();
            // Checked inside the builder, after both components were added: lifecycle calls must
            // wait until the builder has returned.
            Assert.Empty(_log);
        });
        var parent = _runtime.CreateObject("Parent");

        var made = _runtime.Templates.Instantiate("Units/Pair", parent)!;

        // The object is named after the last path segment, so "Units/Pair" gives "Pair".
        Assert.Equal("Pair", made.Name);
        Assert.Same(parent, made.Parent);
        Assert.Equal(["Pair.Created", "Pair.Enabled", "Child.Created", "Child.Enabled"], _log);
    }

    [Fact]
    public void Template_under_an_inactive_parent_defers_created_and_enabled_until_activation()
    {
        _runtime.Templates.Register("Thing", root => root.AddComponent<Recorder>());
        var parent = _runtime.CreateObject("Parent");
        parent.SetActive(false);

        var made = _runtime.Templates.Instantiate("Thing", parent)!;
        Assert.Empty(_log);
        // ActiveSelf is the object's own flag and stays true under an inactive parent, which is
        // why activating the parent alone is enough to start it.
        Assert.True(made.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(["Thing.Created", "Thing.Enabled"], _log);
    }

    [Fact]
    public void Json_template_from_resources_sets_placement_components_and_children()
    {
        _folder.Write("resources/Templates/Tower.json", """
            {
              "name": "Tower", "layer": "Units", "position": [1, 2, 3], "euler": [0, 90, 0], "scale": [2, 2, 2],
              "components": [ { "type": "Settings", "Speed": 2.5, "Count": 3, "Label": "hi", "Offset": [1, 0, 4], "Mode": "Fast", "Tags": ["a", "b"] } ],
              "children": [ { "name": "Top", "active": false, "components": [ { "type": "Recorder" } ] } ]
            }
            """);

        var made = _runtime.Templates.Instantiate("Templates/Tower")!;

        Assert.Equal("Tower", made.Name);
        Assert.Equal("Units", made.Layer);
        Assert.Equal(new Vector3(1, 2, 3), made.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), made.Transform.LocalScale);
        var s = made.GetComponent<Settings>()!;
        // Covers one conversion each: number to float property, number to int field, string, array
        // to Vector3, and enum by member name.
        Assert.Equal((2.5f, 3, "hi", new Vector3(1, 0, 4), Mode.Fast), (s.Speed, s.Count, s.Label, s.Offset, s.Mode));
        Assert.Equal(["a", "b"], s.Tags);
        Assert.True(s.CreatedWithSpeed == 2.5f, "fields are set before the component is created");
        var top = made.FindChild("Top")!;
        Assert.False(top.ActiveSelf);
        // Top is the only object with a Recorder and starts inactive, so its events wait for
        // SetActive.
        Assert.Empty(_log);
        top.SetActive(true);
        Assert.Equal(["Top.Created", "Top.Enabled"], _log);
    }

    [Theory]
    [InlineData("Templates/Broken", "{ not json", "not valid JSON")]
    [InlineData("Templates/Unknown", """{ "components": [ { "type": "Nope" } ] }""", "'Nope' is not registered")]
    [InlineData("Missing", null, "neither registered")]
    public void Bad_templates_are_logged(string name, string? text, string message)
    {
        // Null text means that no file is written, so the name is found neither in the registry
        // nor among the assets.
        if (text is not null)
        {
            _folder.Write($"resources/{name}.json", text);
        }
        using (Glenspire.Engine.Logging.EngineLog.Capture(out var lines))
        {
            _runtime.Templates.Instantiate(name);
            Assert.Contains(lines, l => l.Message.Contains(message));
        }
    }

    [Fact]
    public void A_code_builder_that_throws_leaves_nothing_behind()
    {
        _runtime.Templates.Register("Bad", root =>
        {
            root.AddComponent<Recorder>();
            throw new InvalidOperationException("half built");
        });

        // The builder's exception does not reach the caller: the result is null, the half-built
        // root is gone, and its Recorder never saw Created.
        Assert.Null(_runtime.Templates.Instantiate("Bad"));
        Assert.Empty(_runtime.RootObjects);
        Assert.Empty(_log);
    }

    public enum Mode
    {
        Slow,
        Fast,
    }

    public sealed class Settings : Component
    {
        public float Speed { get; set; }

        public int Count;

        public string Label { get; set; } = "";

        public Vector3 Offset { get; set; }

        public Mode Mode { get; set; }

        public string[] Tags { get; set; } = [];

        /// <summary>
        /// Copy of Speed taken in OnCreated. It would be 0 if the JSON values were applied after
        /// creation; the Tower test expects 2.5.
        /// </summary>
        public float CreatedWithSpeed { get; private set; }

        protected override void OnCreated() => CreatedWithSpeed = Speed;
    }
}
