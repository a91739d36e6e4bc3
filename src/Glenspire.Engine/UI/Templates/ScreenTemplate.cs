using System.Runtime.CompilerServices;
using System.Text.Json;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Templates;

namespace Glenspire.Engine.UI.Templates;

/// <summary>
/// A screen (a canvas and its widget tree) read from JSON; the form is described in resources/Canvases/README.md.
/// In short, an object is
/// <c>{"name": "Title", "active": true, "layer": "UI", "rect": {...}, "scale": [x, y, z], "components": [...], "children": [...]}</c>,
/// every member optional; a component is <c>{"type": "Text", "Content": "Hello", "FontSize": 24}</c>, its other
/// members setting the component's public fields and properties of the same name (case not minded). Values:
/// texts, numbers, booleans, enum names, [x, y(, z, w)] vectors, colours as HTML text ("#RRGGBB", "#RRGGBBAA", a
/// name) or [r, g, b(, a)], fonts and sprites and materials by name, references to objects or components as paths
/// ("Viewport/Content" from the component's object, "." itself, ".." its parent, "/A" from the screen's root),
/// arrays and lists of these, and nested objects for members that hold a settings record.
/// </summary>
public sealed class ScreenTemplate
{
    private static readonly ConditionalWeakTable<GameObject, Source> Sources = new();

    private readonly JsonElement _root;

    private ScreenTemplate(string name, JsonElement root)
    {
        Name = name;
        _root = root;
    }

    public string Name { get; }

    /// <summary>Parses the JSON text; malformed JSON, or a top value that is not an object, is logged and gives null.</summary>
    public static ScreenTemplate? Parse(string name, string text) =>
        TemplateJson.ParseObject("Screen template", name, text) is { } root ? new ScreenTemplate(name, root) : null;

    /// <summary>Builds the screen into <paramref name="root"/> (its name is kept), with the runtime's component registry.</summary>
    public void Build(GameObject root) => Build(root, UIComponentRegistry.Of(root.Runtime));

    public void Build(GameObject root, UIComponentRegistry registry) => new TemplateReader(Name, root, registry).Build(_root);

    /// <summary>
    /// A new copy of an object that a screen template built, made from the template's entry for it, as authored:
    /// its subtree, rectangles, components and their settings (references inside the copy point into the copy).
    /// It goes last under <paramref name="parent"/> with the original's name and active flag; its components are
    /// created and enabled once it is active in the hierarchy. An object no template built is logged and gives null.
    /// </summary>
    public static GameObject? Copy(GameObject original, GameObject? parent)
    {
        if (!Sources.TryGetValue(original, out var source))
        {
            EngineLog.Error($"'{original.Name}' was not built by a screen template, so it cannot be copied.");
            return null;
        }
        var copy = parent is null ? original.Runtime.CreateObject(original.Name) : original.Runtime.CreateObject(original.Name, parent);
        // Held inactive while it is built, so no component starts before the copy is whole.
        copy.SetActive(false);
        new TemplateReader(source.Template, copy, UIComponentRegistry.Of(original.Runtime)).Build(source.Node, copy: true);
        copy.Name = original.Name;
        copy.SetActive(original.ActiveSelf);
        return copy;
    }

    internal static void Remember(GameObject target, string template, JsonElement node) =>
        Sources.AddOrUpdate(target, new Source(template, node));

    private sealed record Source(string Template, JsonElement Node);
}
