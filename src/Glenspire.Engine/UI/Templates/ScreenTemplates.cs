using System.Runtime.CompilerServices;
using Glenspire.Engine.Assets;

namespace Glenspire.Engine.UI.Templates;

/// <summary>
/// Makes the runtime's template registry build names under a folder (by default "Canvases/") as screen templates:
/// the text resource of the name is read and parsed once, and every instantiation builds a new copy.
/// </summary>
public static class ScreenTemplates
{
    public const string DefaultFolder = "Canvases/";

    private static readonly ConditionalWeakTable<GameRuntime, HashSet<string>> Installed = new();

    /// <summary>Whether names under <paramref name="folder"/> build as screens in this runtime.</summary>
    public static bool IsInstalled(GameRuntime runtime, string folder = DefaultFolder) =>
        Installed.TryGetValue(runtime, out var folders) && folders.Contains(folder);

    /// <summary>Adds the resolver for names beginning with <paramref name="folder"/>; a second call for the same folder does nothing.</summary>
    public static void Install(GameRuntime runtime, string folder = DefaultFolder)
    {
        if (!Installed.GetOrCreateValue(runtime).Add(folder))
        {
            return;
        }
        var cache = new Dictionary<string, ScreenTemplate?>(StringComparer.Ordinal);
        runtime.Templates.AddResolver(name =>
        {
            if (!name.StartsWith(folder, StringComparison.Ordinal))
            {
                return null;
            }
            if (!cache.TryGetValue(name, out var template))
            {
                template = AssetNames.IsValid(name) && runtime.Assets.TryRead(name, out var text) && text is not null
                    ? ScreenTemplate.Parse(name, text)
                    : null;
                cache[name] = template;
            }
            return template is null ? null : template.Build;
        });
    }
}
