using Glenspire.Engine;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.Design;

/// <summary>
/// The engine's folders depend one way, read from the compiled code (<see cref="NamespaceGraph"/>). The root namespace
/// holds the runtime that every folder reaches and that reaches every folder, so it is left out; among the folders no
/// loop is allowed beyond the ones listed here for removal (a new one fails, and so does a listed one that is gone).
/// </summary>
public sealed class NamespaceLoopTests
{
    private const string Root = "Glenspire.Engine";

    private static readonly string[][] KnownLoops =
    [
    ];

    private static readonly System.Reflection.Assembly Engine = typeof(GameRuntime).Assembly;

    [Fact]
    public void The_engine_folders_have_no_loops_but_the_listed_ones()
    {
        var graph = NamespaceGraph.Of(Engine, Root, Root);
        var loops = graph.Loops();
        var known = KnownLoops.Select(l => string.Join(", ", l)).ToHashSet();
        var found = loops.Select(l => string.Join(", ", l)).ToHashSet();

        Assert.True(found.SetEquals(known),
            $"new loops:\n{graph.Describe(Engine, loops.Where(l => !known.Contains(string.Join(", ", l))))}\n"
            + $"listed loops that are gone: {string.Join(" | ", known.Except(found))}");
    }

    [Theory]
    [InlineData("Glenspire.Engine.Input", "Glenspire.Engine.UI")]
    [InlineData("Glenspire.Engine.Input", "Glenspire.Engine.UI.Events")]
    [InlineData("Glenspire.Engine.Geometry", "Glenspire.Engine.Objects")]
    [InlineData("Glenspire.Engine.Geometry", "Glenspire.Engine.Rendering")]
    public void A_lower_folder_never_uses_a_higher_one(string lower, string higher)
    {
        var graph = NamespaceGraph.Of(Engine, Root);

        Assert.True(graph.Uses.ContainsKey(lower), $"no namespace {lower}");
        Assert.DoesNotContain(higher, graph.Uses[lower]);
    }

    [Fact]
    public void The_lowest_folder_uses_no_other_part_of_the_engine()
    {
        Assert.Empty(NamespaceGraph.Of(Engine, Root).Uses["Glenspire.Engine.Geometry"]);
    }

    [Fact]
    public void A_loop_and_its_members_are_found_in_a_graph_of_three_namespaces()
    {
        var graph = NamespaceGraph.Of(typeof(NamespaceLoopTests).Assembly, "Glenspire.Tests.Engine.Design.Loop");

        Assert.Equal(
            [["Glenspire.Tests.Engine.Design.Loop.A", "Glenspire.Tests.Engine.Design.Loop.B"]],
            graph.Loops());
        Assert.Contains("Glenspire.Tests.Engine.Design.Loop.A", graph.Uses["Glenspire.Tests.Engine.Design.Loop.C"]);
    }
}
