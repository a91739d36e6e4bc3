/*
 * Guards the direction of dependencies between the engine's namespaces by building a
 * NamespaceGraph from a compiled assembly and querying it. One test asks for loops across the
 * whole engine, others forbid particular uses, and the last runs the graph on a small sample with
 * a known loop, so that an empty result for the engine means something.
 */
using Glenspire.Engine;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.Design;

/// <summary>
/// The engine's namespaces depend one way, read from the compiled code (<see cref="NamespaceGraph"/>), the root
/// included: the runtime there composes the object model, routines and templates, and the object model sees the
/// runtime only as its own <c>ObjectRuntime</c>.
/// </summary>
public sealed class NamespaceLoopTests
{
    private const string Root = "Glenspire.Engine";

    private static readonly System.Reflection.Assembly Engine = typeof(GameRuntime).Assembly;

    [Fact]
    public void The_engine_namespaces_have_no_loops()
    {
        var graph = NamespaceGraph.Of(Engine, Root);
        var loops = graph.Loops();

        // The description is built on passing runs too, since the message is evaluated before the
        // assertion.
        Assert.True(loops.Count == 0, $"loops:\n{graph.Describe(Engine, loops)}");
    }

    [Theory]
    [InlineData("Glenspire.Engine.Objects", "Glenspire.Engine")]
    [InlineData("Glenspire.Engine.Objects", "Glenspire.Engine.Templates")]
    [InlineData("Glenspire.Engine.Routines", "Glenspire.Engine.Objects")]
    [InlineData("Glenspire.Engine.Transforms", "Glenspire.Engine.Objects")]
    [InlineData("Glenspire.Engine.Templates", "Glenspire.Engine")]
    [InlineData("Glenspire.Engine.Platform", "Glenspire.Engine")]
    [InlineData("Glenspire.Engine.UI.Events", "Glenspire.Engine.UI")]
    [InlineData("Glenspire.Engine.Input", "Glenspire.Engine.UI")]
    [InlineData("Glenspire.Engine.Input", "Glenspire.Engine.UI.Events")]
    [InlineData("Glenspire.Engine.Geometry", "Glenspire.Engine.Objects")]
    [InlineData("Glenspire.Engine.Geometry", "Glenspire.Engine.Rendering")]
    public void A_lower_folder_never_uses_a_higher_one(string lower, string higher)
    {
        var graph = NamespaceGraph.Of(Engine, Root);

        // A renamed or emptied namespace fails here with its name, before the lookup below could
        // throw for a missing key.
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
        // The prefix limits the graph to the three sample namespaces in this test assembly.
        var graph = NamespaceGraph.Of(typeof(NamespaceLoopTests).Assembly, "Glenspire.Tests.Engine.Design.Loop");

        // A and B form one loop, reported once. C uses A but nothing uses C, so it must stay out
        // of the loop and still show its use of A.
        Assert.Equal(
            [["Glenspire.Tests.Engine.Design.Loop.A", "Glenspire.Tests.Engine.Design.Loop.B"]],
            graph.Loops());
        Assert.Contains("Glenspire.Tests.Engine.Design.Loop.A", graph.Uses["Glenspire.Tests.Engine.Design.Loop.C"]);
    }
}
