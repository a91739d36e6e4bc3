using Glenspire.Entity;

namespace Glenspire.Tests.Entity;

public class KVSeenTests
{
    private const int X = 0, Y = 1;
    private static readonly string[] Keys = ["X", "Y", "Name"];

    /// <summary>An offset-like container under root "Offset": an integer, a double, a text.</summary>
    private static (KVEntity Root, KVEntity Offset) Fixture()
    {
        var root = new KVContainer();
        var offset = root["Offset"];
        offset["X"] = 1;
        offset["Y"] = 2.5;
        offset["Name"] = "Ant";
        return (root, root["Offset"]);
    }

    private static KVSeen Marked(KVEntity offset)
    {
        var seen = default(KVSeen);
        seen.Mark(offset, keep: true);
        return seen;
    }

    public static TheoryData<string> WriteNames() => [.. Writes.Keys];

    private static readonly Dictionary<string, Action<KVEntity, KVEntity>> Writes = new()
    {
        ["a number rewritten"] = (_, o) => o["X"] = 3,
        ["a number rewritten in place"] = (_, o) => KVInPlace.SetNumber(o, "Y", 4),
        ["a number rewritten through the slots"] = (_, o) => new KVKeySlots(Keys).SetNumber(o, Y, 4.5),
        ["a number rewritten through a link"] = (_, o) => o.Link()!["X"] = 5,
        ["a text rewritten"] = (_, o) => o["Name"] = "Bee",
        ["a key added"] = (_, o) => o["Z"] = 1,
        ["a key removed"] = (_, o) => o["X"] = false,
        ["a branch stored"] = (_, o) => o["Z"]["W"] = 1,
        ["the container deleted"] = (r, _) => r["Offset"] = false,
        ["the container deleted and written again"] = (r, o) =>
        {
            r["Offset"] = false;
            o["X"] = 1;
        },
        ["the container emptied for reuse"] = (_, o) => Assert.True(((KVContainer)o).TryEmptyForReuse()),
    };

    [Theory]
    [MemberData(nameof(WriteNames))]
    public void AnyWriteToTheContainersOwnChildrenEndsTheMark(string write)
    {
        var (root, offset) = Fixture();
        var seen = Marked(offset);
        // Told as well from what the parent's slot stores, without the child being read.
        var parent = new KVKeySlots(["Offset"]);
        Assert.True(seen.Unchanged(offset));
        Assert.True(seen.UnchangedAt(parent.Stored(root, 0)));

        Writes[write](root, offset);

        Assert.False(seen.Unchanged(offset));
        Assert.False(seen.UnchangedAt(parent.Stored(root, 0)));
        Assert.Equal(seen.Unchanged(KVInPlace.Child(root, "Offset")), seen.UnchangedAt(parent.Stored(root, 0)));
    }

    /// <summary>A watcher that counts its notices.</summary>
    private sealed class Watcher : IKVWriteWatcher
    {
        public int Told;

        public void Written() => Told++;
    }

    [Theory]
    [MemberData(nameof(WriteNames))]
    public void AnyWriteToTheContainersOwnChildrenTellsItsWatcherOnce(string write)
    {
        var (root, offset) = Fixture();
        var seen = Marked(offset);
        var watcher = new Watcher();
        Assert.True(seen.Watch(watcher));
        // Reads of every kind tell nothing.
        Assert.Equal(1, offset["X"].GetInt());
        Assert.Equal(2.5, new KVKeySlots(Keys).Number(offset, Y));
        Assert.Equal(0, watcher.Told);

        Writes[write](root, offset);
        Writes[write](root, offset);

        Assert.Equal(1, watcher.Told);
    }

    [Fact]
    public void AContainerWaitsForOneWatcherAtATimeAndADetachedOneForNone()
    {
        var (root, offset) = Fixture();
        var seen = Marked(offset);
        var first = new Watcher();
        var second = new Watcher();
        Assert.True(seen.Watch(first));
        Assert.True(seen.Watch(first));
        // Another watcher is refused while the first waits, and takes its place once the first was told.
        Assert.False(seen.Watch(second));
        offset["X"] = 2;
        Assert.True(seen.Watch(second));
        offset["X"] = 3;
        Assert.Equal((1, 1), (first.Told, second.Told));
        // A mark of nothing watches nothing; a container deleted is no longer watched.
        Assert.False(default(KVSeen).Watch(first));
        root["Offset"] = false;
        Assert.False(((KVContainer)offset).TryWatch(first));
        // Its storage handed to a new container: a watcher that waited on it is told then.
        var (_, other) = Fixture();
        var kept = (KVContainer)other;
        Assert.True(kept.TryWatch(second));
        var storage = default(KVMap);
        Assert.True(kept.TryGiveUpStorage(ref storage));
        var reused = new KVContainer(ref storage);
        reused["X"] = 1;
        Assert.Equal(2, second.Told);
    }

    [Fact]
    public void WhatASlotStoresIsTheChildANodeIsReadAs()
    {
        var (root, offset) = Fixture();
        var slots = new KVKeySlots(["Offset", "Count", "Name", "Absent"]);
        KVInPlace.SetInt(root, "Count", 3);
        KVInPlace.SetText(root, "Name", "Ant");
        var seen = Marked(offset);

        Assert.Same(offset, slots.Stored(root, 0));
        Assert.True(seen.UnchangedAt(slots.Stored(root, 0)));
        // A value kept inline is stored as no node (a number as nothing, a text as itself), an absent key as nothing.
        Assert.Null(slots.Stored(root, 1));
        Assert.Equal("Ant", slots.Stored(root, 2));
        Assert.Null(slots.Stored(root, 3));
        Assert.False(seen.UnchangedAt(slots.Stored(root, 3)));
        // Another container at the key is not the one marked, even with the same children.
        root["Offset"] = JsonLoader.Parse("""{ "X": 1, "Y": 2.5, "Name": "Ant" }""")!;
        Assert.False(seen.UnchangedAt(slots.Stored(root, 0)));
        // An entity not read from slots (a link) stores nothing the slots can tell.
        Assert.Null(slots.Stored(root.Link()!, 0));
    }

    [Fact]
    public void ReadsOfEveryKindKeepTheMark()
    {
        var (_, offset) = Fixture();
        var seen = Marked(offset);
        var slots = new KVKeySlots(Keys);

        // An ordinary read makes the node of a value kept inline: the same value, so no write.
        Assert.Equal(1, offset["X"].GetInt());
        Assert.Equal("Ant", offset["Name"].ToString());
        Assert.Equal(2.5, KVInPlace.Number(offset, "Y"));
        Assert.Equal(1, slots.Int(offset, X));
        Assert.False(offset["Absent"].IsExist());
        Assert.Equal(3, offset.Count());

        Assert.True(seen.Unchanged(offset));
    }

    [Fact]
    public void OnlyALiveContainerMarkedToBeKeptStaysUnchanged()
    {
        var (root, offset) = Fixture();
        var slots = new KVKeySlots(Keys);
        Assert.True(slots.ValuesOnly(offset));

        var notKept = default(KVSeen);
        notKept.Mark(offset, keep: false);
        Assert.False(notKept.Unchanged(offset));

        // A link reads the container through itself: it is never taken as the container.
        var link = offset.Link()!;
        var throughLink = Marked(link);
        Assert.False(throughLink.Unchanged(link));

        var seen = Marked(offset);
        seen.Forget();
        Assert.False(seen.Unchanged(offset));

        // A branch under a read key: a write below it would not change the container's stamp.
        root["Offset"]["Name"] = false;
        root["Offset"]["Name"]["First"] = "A";
        Assert.False(slots.ValuesOnly(root["Offset"]));
    }
}
