/*
 * Scans the screen templates as plain JSON, without booting a game, for component settings that
 * point at the session's `Events`. `Components` walks each file's tree and yields the component
 * objects, and the test sorts their string settings into those found and those wrongly bound.
 */
using System.Text.Json.Nodes;
using Glenspire.Engine.Assets;

namespace Glenspire.Tests.UI;

/// <summary>
/// The session's one-tick events are filled again by the next frame with events, so a screen shows them through a
/// list that copies each one as it comes, never by binding their containers directly.
/// </summary>
public sealed class ScreenEventBindingsTests
{
    private static readonly ContentFolders Content = ContentFolders.Locate(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("No content folders above the test's folder.");

    [Fact]
    public void EveryScreenShowsSessionEventsThroughATimedList()
    {
        var found = new List<string>();
        var wrong = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Content.Resources, "Canvases"), "*.json", SearchOption.AllDirectories))
        {
            foreach (var component in Components(JsonNode.Parse(File.ReadAllText(file))))
            {
                foreach (var (key, value) in component)
                {
                    // The dot keeps other names out: "Events" and "Events.Kill" match, while
                    // "EventQuest" does not. Values that are not strings are passed over.
                    if (value is JsonValue v && v.TryGetValue(out string? path) && (path == "Events" || path.StartsWith("Events.", StringComparison.Ordinal)))
                    {
                        string where = Path.GetFileName(file) + " " + component["type"] + "." + key + "=" + path;
                        found.Add(where);
                        // The one accepted form is the `bind` setting of a `KVUIEventList`; the
                        // same path under another key or component type is reported.
                        if (key != "bind" || component["type"]?.ToString() != "KVUIEventList")
                            wrong.Add(where);
                    }
                }
            }
        }
        // Without a single match the scan would pass while checking nothing, for instance after a
        // rename of the session's event container.
        Assert.NotEmpty(found);
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Depth-first walk over objects and arrays; a null node or a plain value matches no case and
    /// yields nothing.
    /// </summary>
    private static IEnumerable<JsonObject> Components(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                if (obj["components"] is JsonArray components)
                {
                    foreach (var component in components.OfType<JsonObject>())
                        yield return component;
                }
                // This also descends into the "components" array itself. Its entries are not
                // yielded twice, because an object is yielded only by the parent that lists it;
                // here they are just searched for further lists inside them.
                foreach (var (_, child) in obj)
                {
                    foreach (var inner in Components(child))
                        yield return inner;
                }
                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    foreach (var inner in Components(child))
                        yield return inner;
                }
                break;
        }
    }
}
