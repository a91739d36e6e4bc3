using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Design;

/// <summary>
/// The game's folders depend one way, read from the compiled code (<see cref="NamespaceGraph"/>): no loop between the
/// battle world, the stat engine and the attack rules, and none inside the battle folders, where the unit core is the
/// lowest.
/// </summary>
public sealed class NamespaceLoopTests
{
    private const string Battle = "Glenspire.Battle";

    private static readonly System.Reflection.Assembly Game = typeof(GameBoot).Assembly;

    [Fact]
    public void The_battle_world_the_stat_engine_and_the_attack_rules_use_each_other_one_way()
    {
        var folders = NamespaceGraph.Of(Game, Battle).Grouped(ns => string.Join('.', ns.Split('.').Take(3)));

        Assert.Equal(["Glenspire.Battle.Attack", "Glenspire.Battle.Stats", "Glenspire.Battle.World"], folders.Uses.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(folders.Loops());
        Assert.DoesNotContain("Glenspire.Battle.Stats", folders.Uses["Glenspire.Battle.World"]);
        Assert.DoesNotContain("Glenspire.Battle.Attack", folders.Uses["Glenspire.Battle.World"]);
    }

    [Fact]
    public void The_battle_folders_have_no_loops()
    {
        var graph = NamespaceGraph.Of(Game, Battle);
        var loops = graph.Loops();

        Assert.True(loops.Count == 0, $"loops:\n{graph.Describe(Game, loops)}");
    }

    [Theory]
    [InlineData("Glenspire.Battle.World.Units", "Glenspire.Battle.World")]
    [InlineData("Glenspire.Battle.World.Units", "Glenspire.Battle.World.Effects")]
    [InlineData("Glenspire.Battle.World.Units", "Glenspire.Battle.World.Factory")]
    [InlineData("Glenspire.Battle.World.Units", "Glenspire.Battle.World.Buffs")]
    [InlineData("Glenspire.Battle.World.Effects", "Glenspire.Battle.World")]
    [InlineData("Glenspire.Battle.World.Effects", "Glenspire.Battle.World.Factory")]
    [InlineData("Glenspire.Battle.World.Factory", "Glenspire.Battle.World")]
    public void A_lower_battle_folder_never_uses_a_higher_one(string lower, string higher)
    {
        var graph = NamespaceGraph.Of(Game, Battle);

        Assert.True(graph.Uses.ContainsKey(lower), $"no namespace {lower}");
        Assert.DoesNotContain(higher, graph.Uses[lower]);
    }

    [Fact]
    public void The_battle_world_sources_name_neither_the_stat_engine_nor_the_attack_rules()
    {
        var world = Path.Combine(Sources(), "battle", "world");
        var offenders = Directory.EnumerateFiles(world, "*.cs", SearchOption.AllDirectories)
            .Where(f => File.ReadLines(f).Any(l => l.Contains("Glenspire.Battle.Stats", StringComparison.Ordinal)
                || l.Contains("Glenspire.Battle.Attack", StringComparison.Ordinal)))
            .Select(f => Path.GetRelativePath(world, f));

        // Constants and nameof leave no trace in the compiled code, so the sources are read too.
        Assert.Empty(offenders);
    }

    private static string Sources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Glenspire");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("src/Glenspire");
    }
}
