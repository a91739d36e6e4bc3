using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Framework;

/// <summary>
/// A watched number, text or flag kept inline (written in place, without its value node; a text kept as its number
/// too) is heard as the same value written as a node is, directly and through a link, and the pass that compares it
/// makes no node for it.
/// </summary>
public sealed class SessionInlineValueTests
{
    private const float Tick = 0.07f;
    private const string Key = "Level";
    private static readonly string[] Paths = ["Views.Inline.Level", "Views.Node.Level", "Views.Linked.Level"];
    private readonly int[] _heard = new int[3];
    private readonly Entity.KVValueFormattedTests.Seconds _seconds = new();

    public SessionInlineValueTests() => _ = new GameRuntime();

    private static void Pass() => KVGame.SessionCacheUpdate(Tick);

    // The first value of the kind (0) or another one (1), in place or as the ordinary write makes it, a node.
    /// <summary>Two views alike under the session's "Views", and a link to the first: the watched paths' three places.</summary>
    private static (KVEntity Inline, KVEntity Node) PlaceViews()
    {
        var views = KVGame.session["Views"];
        views["Inline"] = JsonLoader.Parse("""{ "Name": "A" }""");
        views["Node"] = JsonLoader.Parse("""{ "Name": "A" }""");
        var inline = views["Inline"];
        views["Linked"] = inline.Link();
        return (inline, views["Node"]);
    }

    /// <summary>A watch on every path, each counting what it heard.</summary>
    private SessionCache[] WatchEveryPath()
    {
        var entries = new SessionCache[Paths.Length];
        for (int i = 0; i < Paths.Length; i++)
        {
            int at = i;
            entries[i] = KVGame.AddNotify(Paths[i], Key, () => _heard[at]++, null);
        }
        return entries;
    }

    private void Write(KVEntity container, string kind, int which, bool inPlace)
    {
        switch (kind, which, inPlace)
        {
            case ("number", _, true): KVInPlace.SetNumber(container, Key, which == 0 ? 2.5 : 3.5); break;
            case ("number", _, false): container[Key] = which == 0 ? 2.5 : 3.5; break;
            case ("int", _, true): KVInPlace.SetInt(container, Key, which == 0 ? 7 : 8); break;
            case ("int", _, false): container[Key] = which == 0 ? 7 : 8; break;
            case ("text", _, true): KVInPlace.SetText(container, Key, which == 0 ? "Axe" : "Bow"); break;
            case ("text", _, false): container[Key] = which == 0 ? "Axe" : "Bow"; break;
            // A text kept as its number, written into the value its slot holds.
            case ("formatted", _, true): KVInPlace.SetFormatted(container, Key, which == 0 ? 42 : 43, _seconds); break;
            case ("formatted", _, false): container[Key] = which == 0 ? "42s" : "43s"; break;
            // A flag whose other value is a number; digits whose other value is the equal number, which is no change.
            case ("flag", 0, true): KVInPlace.SetFlag(container, Key, true); break;
            case ("flag", 0, false): container[Key] = true; break;
            case ("digits", 0, true): KVInPlace.SetText(container, Key, "7"); break;
            case ("digits", 0, false): container[Key] = "7"; break;
            case ("flag" or "digits", _, true): KVInPlace.SetInt(container, Key, kind == "flag" ? 1 : 7); break;
            case ("flag" or "digits", _, false): container[Key] = kind == "flag" ? 1 : 7; break;
        }
    }

    private void Step(KVEntity container, string kind, string step, bool inPlace)
    {
        switch (step)
        {
            case "same": Write(container, kind, 0, inPlace); break;
            case "other": Write(container, kind, 1, inPlace); break;
            case "delete": if (inPlace) KVInPlace.Clear(container, Key); else container[Key] = null; break;
            case "container": container[Key] = JsonLoader.Parse("""{ "X": 1 }"""); break;
        }
    }

    // The inline value and its link hear what the node does.
    private void AssertHeardAlike()
    {
        Assert.Equal(_heard[1], _heard[0]);
        Assert.Equal(_heard[1], _heard[2]);
    }

    [Theory]
    [InlineData("number", "same")]
    [InlineData("number", "other")]
    [InlineData("number", "delete")]
    [InlineData("number", "container")]
    [InlineData("int", "same")]
    [InlineData("int", "other")]
    [InlineData("int", "delete")]
    [InlineData("text", "same")]
    [InlineData("text", "other")]
    [InlineData("text", "delete")]
    [InlineData("text", "container")]
    [InlineData("formatted", "same")]
    [InlineData("formatted", "other")]
    [InlineData("formatted", "delete")]
    [InlineData("formatted", "container")]
    [InlineData("flag", "same")]
    [InlineData("flag", "other")]
    [InlineData("flag", "delete")]
    [InlineData("flag", "container")]
    [InlineData("digits", "other")]
    public void AnInlineValueIsHeardAsItsNodeIsAndThePassMakesNoNodeForIt(string kind, string step)
    {
        var (inline, node) = PlaceViews();
        Write(inline, kind, 0, true);
        Write(node, kind, 0, false);
        var entries = WatchEveryPath();
        Pass();
        Pass();
        AssertHeardAlike();
        int before = _heard[1];

        // Away and back, once to make the watches' room, then measured: each write heard as the node's is, the pass making nothing.
        long bytes = 0;
        for (int round = 0; round < 2; round++)
        {
            foreach (var which in new[] { 1, 0 })
            {
                Write(inline, kind, which, true);
                Write(node, kind, which, false);
                long start = GC.GetAllocatedBytesForCurrentThread();
                Pass();
                bytes = round == 0 ? 0 : bytes + GC.GetAllocatedBytesForCurrentThread() - start;
            }
        }
        Assert.Equal(0, bytes);
        AssertHeardAlike();
        Assert.Equal(kind == "digits" ? 0 : 4, _heard[1] - before);
        before = _heard[1];
        if (kind is "number" or "int" or "text" or "formatted")
        {
            // A text written over a number (and back) is written as a node, as the in-place write does for another kind.
            Assert.IsType<SessionInlineValue>(entries[0].seen);
            Assert.IsType<SessionInlineValue>(entries[2].seen);
        }

        Step(inline, kind, step, true);
        Step(node, kind, step, false);
        Pass();
        Pass();
        AssertHeardAlike();
        Assert.Equal(step == "same" || (kind == "digits" && step == "other") ? 0 : 1, _heard[1] - before);

        // What a reader is handed is a proper node (or what the node's path gives), never the pass's own value.
        var handed = KVGame.SessionGet(Paths[0]);
        var expectedValue = KVGame.SessionGet(Paths[1]);
        Assert.IsNotType<SessionInlineValue>(handed);
        Assert.Equal(expectedValue.IsExist(), handed.IsExist());
        Assert.Equal(expectedValue.IsValue, handed.IsValue);
        Assert.True(KVEntity.EntityEquals(expectedValue, handed) || !expectedValue.IsValue);
        if (handed.IsValue && handed.IsExist())
        {
            Assert.Equal(Key, handed.ID);
            Assert.Same(handed, KVGame.SessionGet(Paths[0]));
            Assert.Same(handed, Utility.Get(KVGame.session, Paths[0]));
        }
        Assert.IsNotType<SessionInlineValue>(KVGame.SessionGet(Paths[2]));
    }

    // Passes that find the value as it was, beside writes to its container or as a NaN (which equals no number): the
    // inline value is heard at the same passes as its node, directly and through the link, and not at all when left alone.
    [Theory]
    [InlineData(2.5, false)]
    [InlineData(2.5, true)]
    [InlineData(double.NaN, false)]
    [InlineData(double.NaN, true)]
    public void AnInlineValueLeftAsItWasIsHeardAsItsNodeIs(double value, bool siblingWritten)
    {
        var (inline, node) = PlaceViews();
        KVInPlace.SetNumber(inline, Key, value);
        node[Key] = value;
        var entries = WatchEveryPath();
        var heard = new List<int>();
        for (int pass = 0; pass < 6; pass++)
        {
            if (siblingWritten && pass % 2 == 0)
            {
                inline["Name"] = pass % 4 == 0 ? "B" : "A";
                node["Name"] = pass % 4 == 0 ? "B" : "A";
            }
            Pass();
            AssertHeardAlike();
            heard.Add(_heard[1]);
        }
        Assert.IsType<SessionInlineValue>(entries[0].seen);
        if (!siblingWritten)
            Assert.Equal(heard[1], heard[^1]);
    }

    [Fact]
    public void AWatchOfAnInlineValueGivenBackAgainMakesNoNodeForItAndHandsItsReaderTheTreesNode()
    {
        SessionCache? kept = null;
        var bytes = new List<long>();
        var read = new List<KVEntity>();
        Action quiet = () => { };
        int heard = 0;
        Action another = () => heard++;
        Action reader = () => read.Add(KVGame.SessionGet("Views.A.Level"));
        for (int stay = 0; stay < 3; stay++)
        {
            KVGame.session["Views"]["A"] = JsonLoader.Parse("""{ "Name": "A" }""");
            var view = (KVContainer)KVGame.session["Views"]["A"];
            KVInPlace.SetNumber(view, Key, 2.5 + stay);
            Pass();
            // Watched without a reader: the slot keeps its number inline.
            long start = GC.GetAllocatedBytesForCurrentThread();
            kept = KVGame.AddNotify("Views.A.Level", Key, quiet, kept);
            // A second watcher of the cached path, as a hero's rows watch its handle more than once.
            KVGame.AddNotify("Views.A.Level", Key, another, null);
            Pass();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - start);
            Assert.IsType<SessionInlineValue>(kept.seen);
            Assert.Null(view.Map.EntryAt(view.Map.IndexOf(Key)).Value);
            int before = heard;
            KVInPlace.SetNumber(view, Key, 10 + stay);
            Pass();
            Assert.Equal(before + 1, heard);
            Assert.Null(view.Map.EntryAt(view.Map.IndexOf(Key)).Value);
            KVInPlace.SetNumber(view, Key, 2.5 + stay);
            Pass();

            // A reader's watch is handed the node the slot then holds, the one every read of the tree gives.
            KVGame.AddNotify("Views.A.Level", reader);
            Assert.Equal(2.5 + stay, read[^1].GetDouble());
            Assert.Equal(Key, read[^1].ID);
            Assert.Same(read[^1], Utility.Get(KVGame.session, "Views.A.Level"));

            KVGame.RemoveNotify("Views.A.Level", reader);
            KVGame.RemoveNotify("Views.A.Level", another);
            KVGame.RemoveNotify("Views.A.Level", quiet);
            KVInPlace.Clear(KVGame.session, "Views");
            KVGame.SessionCacheUpdate(3f);
            KVGame.SessionCacheUpdate(3f);
            Assert.Empty(KVGame.sessionCacheKeys);
        }
        Assert.Equal([0L, 0L], bytes[1..]);
    }

    [Fact]
    public void AnInlineValueRewrittenBeforeItIsAskedForIsHandedAsThePassSawIt()
    {
        var hero = KVGame.session["Hero"];
        KVInPlace.SetNumber(hero, Key, 2.5);
        var entry = KVGame.AddNotify("Hero.Level", Key, () => { }, null);
        Pass();
        KVInPlace.SetNumber(hero, Key, 3.5);
        Pass();
        Assert.IsType<SessionInlineValue>(entry.seen);

        // Written again after the pass: the path answers what the pass saw until the next one, as a node of its own.
        KVInPlace.SetNumber(hero, Key, 4.5);
        var handed = KVGame.SessionGet("Hero.Level");
        Assert.Equal(3.5, handed.GetDouble());
        Assert.IsType<KVValueDouble>(handed);
        Assert.Equal(4.5, Utility.Get(KVGame.session, "Hero.Level").GetDouble());
        Pass();
        Assert.Equal(4.5, KVGame.SessionGet("Hero.Level").GetDouble());
    }
}
