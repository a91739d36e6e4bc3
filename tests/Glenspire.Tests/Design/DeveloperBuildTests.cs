using Glenspire.Framework.Boot;
using Glenspire.Shell;

namespace Glenspire.Tests.Design;

/// <summary>
/// The developer tools are compiled only into developer builds: a release build of the game (CI tests the Release
/// build) holds no type of theirs, and a developer build holds them all.
/// </summary>
public class DeveloperBuildTests
{
    private const string DevToolsNamespace = "Glenspire.DevTools";

    [Fact]
    public void The_game_assembly_holds_the_developer_tools_only_in_a_developer_build()
    {
        var devTools = typeof(PZGame).Assembly.GetTypes()
            .Where(t => t.Namespace is { } ns && (ns == DevToolsNamespace || ns.StartsWith(DevToolsNamespace + ".", StringComparison.Ordinal)))
            .Select(t => t.Name)
            .ToHashSet();

#if GLENSPIRE_DEVTOOLS
        Assert.True(BuildFlags.DeveloperTools);
        Assert.Superset(new HashSet<string> { "KVLogManager", "ServerSelect", "GachaSimulator", "ToolUtil", "PZCheat" }, devTools);
#else
        Assert.False(BuildFlags.DeveloperTools);
        Assert.Empty(devTools);
#endif
    }
}
