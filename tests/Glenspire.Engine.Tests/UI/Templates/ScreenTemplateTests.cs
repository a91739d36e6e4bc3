/*
 * Builds screens from JSON held in memory and checks the objects that come out, the references
 * between them and the errors logged. The constructor gives the runtime its texts, registers the
 * test's own Binder type and installs the screen templates; after that Instantiate finds a screen
 * by its asset name. EngineLog.Capture collects log lines while its scope is open, so a build
 * whose log is checked has to run inside it.
 */
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI;
using Glenspire.Engine.UI.Templates;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.UI.Templates;

public class ScreenTemplateTests
{
    /// <summary>
    /// Paths start at the object that holds the component: a dot is that object itself, and
    /// ../Panel/Label goes from Bound to its sibling's child. Binder and its Condition cover a type
    /// from outside the engine, with a nested object, an enum and a list.
    /// </summary>
    private const string Screen = """
        {
          "components": [ { "type": "Canvas", "SortingOrder": 3 }, { "type": "CanvasScaler", "ReferenceResolution": [640, 360] } ],
          "children": [
            {
              "name": "Panel",
              "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [10, 20], "size": [200, 100] },
              "components": [ { "type": "Image", "Color": "#FF000080", "Material": "UIGray" }, { "type": "Button", "targetGraphic": "." } ],
              "children": [
                { "name": "Label", "rect": { "stretch": true, "offsetMin": [4, 4], "offsetMax": [-4, -4] },
                  "components": [ { "type": "Text", "Content": "Hi", "Alignment": "MiddleCenter", "Font": "Fonts/Test", "Color": [0, 1, 0] } ] }
              ]
            },
            { "name": "Hidden", "active": false, "scale": [2, 2, 1] },
            { "name": "Bound", "components": [ { "type": "Binder", "Command": "Open", "Target": "../Panel/Label",
                "Condition": { "UseCheckValue": true, "CheckValue": "Open", "CompType": "Equal" }, "Tags": ["a", "b"] } ] }
          ]
        }
        """;

    private readonly GameRuntime _runtime = new();
    private readonly MemoryAssets _assets = new();

    /// <summary>
    /// The second Install call makes each test also run after a repeated install. Binder has to be
    /// registered before a screen that names it is built.
    /// </summary>
    public ScreenTemplateTests()
    {
        _runtime.Assets = _assets;
        _assets.Texts["Canvases/Test"] = Screen;
        _runtime.Templates.ComponentTypes.Register<Binder>();
        ScreenTemplates.Install(_runtime);
        ScreenTemplates.Install(_runtime);
    }

    [Fact]
    public void A_screen_builds_by_name_with_its_rects_components_settings_and_references()
    {
        GameObject? screen;
        using (EngineLog.Capture(out var lines))
        {
            screen = _runtime.Templates.Instantiate("Canvases/Test");
            // An empty log means that no entry of the screen was refused.
            Assert.Empty(lines);
        }
        Assert.NotNull(screen);
        // The JSON root gives no name, so the last part of the asset name is used.
        Assert.Equal("Test", screen.Name);
        var canvas = screen.GetComponent<Canvas>()!;
        Assert.Equal(3, canvas.SortingOrder);
        Assert.Equal(2f, canvas.ScaleFactor);

        var panel = screen.FindChild("Panel")!;
        // The scale of 2 applies to the template's numbers: position (10, 20) and size 200 by 100
        // become (20, 40) and 400 by 200.
        Assert.Equal(new Rect2(20f, 40f, 400f, 200f), UILayout.ScreenRect(panel));
        var image = panel.GetComponent<Image>()!;
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), image.Color);
        Assert.Same(UIMaterials.Gray, image.Material);
        Assert.Same(image, panel.GetComponent<Button>()!.TargetGraphic);

        var label = panel.FindChild("Label")!.GetComponent<Text>()!;
        // Insets of 4 inside the panel give (14, 24) and 192 by 92, doubled to (28, 48) and 384 by
        // 184.
        Assert.Equal(new Rect2(28f, 48f, 384f, 184f), UILayout.ScreenRect(label.GameObject));
        Assert.Equal(TextAnchor.MiddleCenter, label.Alignment);
        Assert.Same(UIFont.Get("Fonts/Test"), label.Font);
        // The template gives three numbers, which leaves the alpha at 1.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), label.Color);

        var hidden = screen.FindChild("Hidden")!;
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(new Vector3(2f, 2f, 1f), hidden.Transform.LocalScale);

        var binder = screen.FindChild("Bound")!.GetComponent<Binder>()!;
        Assert.Equal("Open", binder.Command);
        // The path leads to an object, while the member is a Text, so the reference must end at
        // the Text component on that object.
        Assert.Same(label, binder.Target);
        Assert.True(binder.Condition.UseCheckValue);
        Assert.Equal(Comparison.Equal, binder.Condition.CompType);
        Assert.Equal(["a", "b"], binder.Tags);
        Assert.True(binder.TargetSetBeforeCreated);
    }

    [Fact]
    public void Each_instance_is_new_and_a_copy_of_a_built_object_is_as_authored()
    {
        var first = _runtime.Templates.Instantiate("Canvases/Test")!;
        var second = _runtime.Templates.Instantiate("Canvases/Test")!;
        Assert.NotSame(first.FindChild("Panel"), second.FindChild("Panel"));

        var panel = first.FindChild("Panel")!;
        // Changes the live label only. The copy is built from the template, so its label must
        // still say Hi.
        panel.FindChild("Label")!.GetComponent<Text>()!.Content = "changed";
        var copy = ScreenTemplate.Copy(panel, first)!;

        Assert.Equal("Panel", copy.Name);
        Assert.Same(copy, first.Children[^1]);
        var copiedLabel = copy.FindChild("Label")!.GetComponent<Text>()!;
        Assert.Equal("Hi", copiedLabel.Content);
        // A reference inside the copy must lead to the copy's own Image, not to that of the panel
        // it was made from.
        Assert.Same(copy.GetComponent<Image>(), copy.GetComponent<Button>()!.TargetGraphic);
        Assert.True(copiedLabel.IsActiveAndEnabled);

        using (EngineLog.Capture(out var lines))
        {
            // This object came from no template, so there is nothing to build a copy from: the
            // result is null, with exactly one error.
            Assert.Null(ScreenTemplate.Copy(_runtime.CreateObject("Plain"), null));
            Assert.Single(lines, l => l.Level == LogLevel.Error);
        }
    }

    [Fact]
    public void A_factory_registered_by_the_game_builds_its_component_from_the_settings()
    {
        // Takes over the type name Binder, which the constructor also registered as a plain
        // component type. It has to be in place before Instantiate, and it reads the JSON setting
        // itself, so Open becomes "From factory: Open".
        UIComponentRegistry.Of(_runtime).Register("Binder", request =>
        {
            var binder = request.Target.AddComponent<Binder>();
            binder.Command = "From factory: " + request.Settings.GetProperty("Command").GetString();
            return binder;
        });

        var screen = _runtime.Templates.Instantiate("Canvases/Test")!;

        Assert.Equal("From factory: Open", screen.FindChild("Bound")!.GetComponent<Binder>()!.Command);
    }

    /// <summary>
    /// Each row holds one bad entry and the part of the message that must point to it. The same log
    /// line must name the screen, and a screen must come back in spite of the error.
    /// </summary>
    [Theory]
    [InlineData("""{ "components": [ { "type": "Nope" } ] }""", "component type 'Nope'")]
    [InlineData("""{ "components": [ { "type": "Image", "Colour": "#FFF" } ] }""", "no member 'Colour'")]
    [InlineData("""{ "components": [ { "type": "Image", "Color": "#XYZ" } ] }""", "Image.Color")]
    [InlineData("""{ "components": [ { "type": "Text", "Alignment": "Sideways" } ] }""", "Text.Alignment")]
    [InlineData("""{ "components": [ { "type": "Button", "TargetGraphic": "Missing" } ] }""", "path 'Missing'")]
    [InlineData("""{ "rect": { "size": "big" } }""", "rect 'size'")]
    [InlineData("""{ "colour": 1 }""", "member 'colour'")]
    public void Bad_entries_are_logged_with_the_screen_name_and_the_rest_still_builds(string json, string expected)
    {
        _assets.Texts["Canvases/Bad"] = json;
        using (EngineLog.Capture(out var lines))
        {
            var screen = _runtime.Templates.Instantiate("Canvases/Bad");
            Assert.NotNull(screen);
            Assert.Contains(lines, l => l.Message.Contains("'Canvases/Bad'", StringComparison.Ordinal) && l.Message.Contains(expected, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Malformed_json_gives_no_screen_and_one_error()
    {
        // The array and the object are left open, so the text fails as a whole. Unlike a single
        // bad entry, this gives null.
        _assets.Texts["Canvases/Broken"] = "{ \"children\": [ ";
        using (EngineLog.Capture(out var lines))
        {
            Assert.Null(_runtime.Templates.Instantiate("Canvases/Broken"));
            Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("not valid JSON", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// More is the default value, so reading Equal in the screen test shows that the entry was
    /// applied.
    /// </summary>
    public enum Comparison
    {
        More,
        Equal,
    }

    /// <summary>
    /// Has public fields where Binder has properties, so the screen test covers setting both.
    /// </summary>
    public sealed class Condition
    {
        public bool UseCheckValue;
        public string CheckValue = "";
        public Comparison CompType;
    }

    public sealed class Binder : Component
    {
        public string Command { get; set; } = "";

        public Text? Target { get; set; }

        /// <summary>
        /// There is no setter, so the template's values have to go into the members of the object
        /// made here.
        /// </summary>
        public Condition Condition { get; } = new();

        public List<string> Tags { get; set; } = [];

        public bool TargetSetBeforeCreated { get; private set; }

        /// <summary>
        /// Looks at the target at creation time: a reference filled in only later would leave the
        /// flag false.
        /// </summary>
        protected override void OnCreated() => TargetSetBeforeCreated = Target is not null;
    }

    private sealed class MemoryAssets : ITextAssetSource
    {
        public Dictionary<string, string> Texts { get; } = [];

        /// <summary>
        /// An unknown name gives false and a null text.
        /// </summary>
        public bool TryRead(string name, out string? text) => Texts.TryGetValue(name, out text);
    }
}
