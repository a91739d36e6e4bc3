/*
 * Finds demo scenes by reflection, so a new one needs no list entry: All creates and checks them,
 * and RegisterAll hands each one's Build to the scene manager under its Name.
 */
using System.Reflection;
using Glenspire.Engine;

namespace Glenspire.Desktop;

/// <summary>Finds the program's demo scenes and registers them with a scene manager.</summary>
public static class DemoScenes
{
    /// <summary>Every demo scene of this program, by name.</summary>
    public static IReadOnlyList<IDemoScene> All()
    {
        // Only public, concrete types with a public parameterless constructor qualify; others are
        // skipped silently.
        var scenes = Assembly.GetExecutingAssembly().GetExportedTypes()
            .Where(t => typeof(IDemoScene).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IDemoScene)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        // Names are compared case-sensitively, and a repeat throws before RegisterAll has
        // registered any scene.
        var duplicate = scenes.GroupBy(s => s.Name).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
        {
            throw new InvalidOperationException($"Two demo scenes are named '{duplicate.Key}'.");
        }
        return scenes;
    }

    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var scene in All())
        {
            scenes.Register(scene.Name, scene.Build);
        }
    }
}
