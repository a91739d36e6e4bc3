/*
 * Checks that a copy made by KVCopyOver.Put and recorded by TreeCopies.Mark holds for its latest
 * source alone, and stops holding once the source, the copy or a child inside the copy is written
 * to.
 */
using Glenspire.Engine;
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.Stats;

public sealed class TreeCopiesTests
{
    // The marks' walk keeps its list with the game's runtime.
    public TreeCopiesTests() => _ = new GameRuntime();

    private static KVEntity Entry(int level) =>
        JsonLoader.Parse($$"""{ "Name": "Strike", "Level": {{level}}, "Detail": { "Value": 3, "Desc": "Hit" } }""")!;

    [Theory]
    [InlineData("source")]
    [InlineData("copy")]
    [InlineData("inner")]
    public void ACopyMarkedAgainFromAnotherSourceHoldsForThatSourceAloneUntilEitherIsWrittenTo(string written)
    {
        var view = JsonLoader.Parse("{}")!;
        var first = Entry(1);
        KVCopyOver.Put(view, "Active", first);
        TreeCopies.Mark(view, "Active", first);
        var second = Entry(2);
        KVCopyOver.Put(view, "Active", second);

        // The first Mark is left out of the measurement; marking the same key again must reuse
        // what exists and allocate nothing on this thread.
        long start = GC.GetAllocatedBytesForCurrentThread();
        TreeCopies.Mark(view, "Active", second);
        long made = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(0, made);
        Assert.True(TreeCopies.Holds(view, "Active", second));
        Assert.False(TreeCopies.Holds(view, "Active", first));
        Assert.Equal(2, view["Active"]["Level"].GetInt());
        var target = written switch
        {
            "source" => second,
            "copy" => view["Active"],
            _ => view["Active"]["Detail"],
        };
        // One write is enough to end the match, even for the inner case, where it lands a level
        // below the marked entity.
        target["Level"] = 9;
        Assert.False(TreeCopies.Holds(view, "Active", second));
    }
}
