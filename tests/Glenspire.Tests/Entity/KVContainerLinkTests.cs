/*
 * Checks links, nodes that stand in one tree for a container living in another place: reads and
 * writes through a link reach the source, and deleting, replacing or moving the source takes its
 * placed links away. Many tests start from Fixture, place what hero.Link() returns in the session
 * tree, change one side and look at the other. The copying tests show that a copy holds plain
 * containers where the source holds links, also when links form a ring or several threads copy at
 * once.
 */
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.Entity;

public class KVContainerLinkTests
{
    /// <summary>
    /// Builds two separate trees, one for the source and one for its links. Mage keeps Heroes from
    /// running empty when Archer is deleted, and Keep does the same for the session when its last
    /// link goes, so a test sees just the removal it asks for.
    /// </summary>
    private static (KVContainer Data, KVContainer Session, KVEntity Hero) Fixture()
    {
        var data = new KVContainer();
        data["Heroes"]["Archer"]["Level"] = 1;
        data["Heroes"]["Mage"]["Level"] = 4;
        var session = new KVContainer();
        session["Keep"] = 1;
        return (data, session, data["Heroes"]["Archer"]);
    }

    [Fact]
    public void WritesThroughALinkReachTheSource()
    {
        var (_, session, hero) = Fixture();
        session["Selected"] = hero.Link();
        session["Selected"]["Level"] = 5;
        Assert.Equal(5, (int)hero["Level"]);
        Assert.True(hero == session["Selected"]);
        // The text names the link's own key first, then the source with its one child and one
        // link.
        Assert.Equal("Selected[Link:Archer(1:L1)]", session["Selected"].ToString());
    }

    [Fact]
    public void LinkIsReusedUntilPlaced()
    {
        var (_, session, hero) = Fixture();
        var first = hero.Link();
        Assert.Same(first, hero.Link());
        // Placing the link uses it up: a node has one place, so the next Link() call has to make
        // another.
        session["A"] = first;
        var second = hero.Link();
        Assert.NotSame(first, second);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryPlacedLinkReadsTheSourceAndGoesWithIt(int links)
    {
        var (data, session, hero) = Fixture();
        for (int i = 0; i < links; i++)
            session["L" + i] = hero.Link();
        // The spare is not placed but still counts as a link of the source: with three placed
        // links the text reads Archer(1:L4).
        var spare = hero.Link();
        Assert.Same(spare, hero.Link());
        Assert.Equal($"Archer(1:L{links + 1})", hero.ToString());

        hero["Level"] = 6;
        for (int i = 0; i < links; i++)
        {
            Assert.NotSame(spare, session["L" + i]);
            Assert.Equal(6, (int)session["L" + i]["Level"]);
        }
        // Deleting the source removes the placed links from the session without any call on the
        // session itself, and leaves Keep alone.
        data["Heroes"]["Archer"] = null;
        for (int i = 0; i < links; i++)
            Assert.False(session.IsExistChild("L" + i));
        Assert.Equal(1, (int)session["Keep"]);
    }

    // A unit's next entity in the place of its last one, which was deleted, is still there, or was deleted and then
    // written into, which put it back.
    [Theory]
    [InlineData("deleted")]
    [InlineData("live")]
    [InlineData("revived")]
    public void ANewContainerTakesOverTheRoomForLinksOfADeletedOneAndNoneOfItsLinks(string last)
    {
        var session = new KVContainer();
        var gone = new KVContainer();
        gone["Level"] = 1;
        session["Units"]["1"] = gone;
        var old = new List<KVEntity>();
        for (int i = 0; i < 3; i++)
        {
            // Each link is placed before the next is asked for, so the three calls give three
            // different links. They are kept here to be compared with the new container's links
            // and read after the deletion.
            old.Add(gone.Link()!);
            session["Lists"]["L" + i]["1"] = old[^1];
        }
        if (last != "live")
            session["Units"]["1"] = null;
        if (last == "revived")
            gone["Name"] = "Back";

        var next = new KVContainer();
        // Called while `next` has no child, place or link yet. The room passes over if `gone` is
        // deleted and still empty; a live or revived container needs its room for itself.
        next.TakeLinkRoom(gone);
        next["Level"] = 2;
        session["Units"]["2"] = next;
        var bytes = new long[3];
        for (int i = 0; i < 3; i++)
        {
            // The two readings enclose Link() alone, because placing the link may allocate too.
            // Three equal amounts mean that no call had to enlarge the room.
            long start = GC.GetAllocatedBytesForCurrentThread();
            var link = next.Link()!;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - start;
            // Compares by reference, because `==` on links goes by the container they stand for.
            Assert.DoesNotContain(old, o => ReferenceEquals(o, link));
            session["Lists"]["L" + i]["2"] = link;
        }

        // Taken over, the room holds every link the new container is given; the links themselves are new.
        Assert.Equal(last == "deleted", bytes[1] == bytes[0] && bytes[2] == bytes[0]);
        Assert.Equal("2(1:L3)", next.ToString());
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(2, (int)session["Lists"]["L" + i]["2"]["Level"]);
            // Placed links survive just for the live source. The links kept in `old` also read a
            // revived source again, though they have lost their places; its Level is 0 then, since
            // the write that brought it back gave it a Name and nothing else.
            Assert.Equal(last == "live", session["Lists"]["L" + i].IsExistChild("1"));
            Assert.Equal(last != "deleted", old[i].IsExist());
            Assert.Equal(last == "live" ? 1 : 0, (int)old[i]["Level"]);
        }
        // The container put back is linked again as any container is.
        if (last == "revived")
        {
            session["Again"] = gone.Link();
            Assert.Equal("Back", session["Again"]["Name"].ToString());
        }

        // Each container's deletion still takes all of its own links away, and only those.
        session["Units"]["2"] = null;
        Assert.Equal(last == "live" ? 3 : 0, session["Lists"].Count());
        // For a deleted source this changes nothing, as its place is empty already. For a live one
        // it empties the three lists, which vanishes Lists as well, and for a revived one it takes
        // the link at Again.
        session["Units"]["1"] = null;
        Assert.False(session.IsExistChild("Lists"));
        Assert.False(session.IsExistChild("Again"));
    }

    [Fact]
    public void WritingAPlacedLinkStoresACopyOfTheSource()
    {
        var (_, session, hero) = Fixture();
        session["A"] = hero.Link();
        // The link read from A already has a place, so B gets a plain container with the source's
        // content, and the write below stays in that copy.
        session["B"] = session["A"];
        Assert.IsType<KVContainer>(session["B"]);
        session["B"]["Level"] = 9;
        Assert.Equal(1, (int)hero["Level"]);
    }

    [Fact]
    public void DeletingTheSourceRemovesItsLinks()
    {
        var (data, session, hero) = Fixture();
        session["Selected"] = hero.Link();
        // Placing the link set the flag, so it is cleared here; what is read at the end then comes
        // from the link's removal.
        session.IsAddOrRemove = false;
        data["Heroes"]["Archer"] = null;
        Assert.False(session.IsExistChild("Selected"));
        Assert.True(session.IsAddOrRemove);
    }

    [Theory]
    [InlineData("delete")]
    [InlineData("replace")]
    [InlineData("move")]
    public void ASourceHoldingLinksToItselfLetsGoOfThem(string how)
    {
        var (data, session, hero) = Fixture();
        // One link sits directly in the source and one a level deeper. Letting go of the links
        // therefore deletes children of the very container that is being removed, replaced or
        // moved.
        hero["Self"] = hero.Link();
        hero["Target"]["Owner"] = hero.Link();
        session["Selected"] = hero.Link();
        var heroes = data["Heroes"];
        switch (how)
        {
            case "delete":
                heroes["Archer"] = null;
                break;
            case "replace":
                heroes["Archer"] = 7;
                break;
            default:
                hero.Move(session, "Moved");
                // Target held nothing but the Owner link, so it disappears together with it, and
                // Level is the one child left.
                Assert.Equal(["Level"], session["Moved"].Select(c => c.ID));
                break;
        }
        Assert.False(session.IsExistChild("Selected"));
        Assert.Equal(how == "replace" ? "7" : "", heroes["Archer"].ToString());
        Assert.Equal(4, (int)heroes["Mage"]["Level"]);
    }

    [Fact]
    public void CopyingLinksThatLeadBackIsCutInsteadOfEndless()
    {
        var (data, session, hero) = Fixture();
        var mage = data["Heroes"]["Mage"];
        hero["Summon"] = mage.Link();
        // Closes the ring Archer, Summon, Mage, Owner, Archer. The copy goes from Archer to Mage
        // and back to Archer once, then leaves out the second Summon, which gives the nested text
        // expected below.
        mage["Owner"] = hero.Link();
        using var log = new LogCapture();
        session["Copy"] = hero;
        Assert.Equal("""{"Level":1,"Summon":{"Level":4,"Owner":{"Level":1}}}""", JsonLoader.SaveToJsonNoIndent(session["Copy"]));
        Assert.True(log.Has("Error", "Link leads back into its own copy, cut : {0}"));
        // A clone outside any tree follows the same links and has to end as well.
        Assert.Equal(4, (int)hero.Clone()["Summon"]["Level"]);
    }

    [Fact]
    public void CopiesOneAfterAnotherOnTheRuntimesCopierHoldNothingOfTheCopiesBefore()
    {
        // The kept copier reuses the frames of the containers it copied: each copy must still be its own source's alone.
        _ = new GameRuntime();
        var (data, _, hero) = Fixture();
        hero["Summon"] = data["Heroes"]["Mage"].Link();
        hero["Gear"]["Slot"]["Power"] = 3;
        // Differs from the hero in its keys and nests one container deeper, so anything left over
        // from copying one would show in the text of the other.
        var other = JsonLoader.Parse("""{ "A": { "B": { "C": { "D": 1 } }, "E": 2 }, "F": { "G": "x" } }""")!;
        // Both reference texts are taken from the sources before the first copy is made.
        string heroJson = JsonLoader.SaveToJsonNoIndent(hero);
        string otherJson = JsonLoader.SaveToJsonNoIndent(other);

        // From the second round on, each copy runs on what the copies of the round before left in
        // the copier.
        for (int n = 0; n < 3; n++)
        {
            var heroCopy = hero.Clone();
            var otherCopy = other.Clone();
            var branch = other["A"].Clone();
            Assert.Equal(heroJson, JsonLoader.SaveToJsonNoIndent(heroCopy));
            Assert.Equal(otherJson, JsonLoader.SaveToJsonNoIndent(otherCopy));
            Assert.Equal("""{"B":{"C":{"D":1}},"E":2}""", JsonLoader.SaveToJsonNoIndent(branch));
            // No copy shares a container with another or with its source.
            otherCopy["A"]["B"]["C"]["D"] = 9;
            // The copy's D is 9 by now, while the separately copied branch and the source still
            // hold 1.
            Assert.Equal(1, branch["B"]["C"]["D"].GetInt());
            Assert.Equal(1, other["A"]["B"]["C"]["D"].GetInt());
        }
    }

    [Fact]
    public void CopiesMadeAtOnceOnSeveralThreadsAreEachWhole()
    {
        // The runtime keeps one copier between copies: copies running side by side must not share it.
        _ = new GameRuntime();
        var (data, _, hero) = Fixture();
        var mage = data["Heroes"]["Mage"];
        // Forty more containers make each copy take longer, so that copies on different threads
        // overlap.
        for (int i = 0; i < 40; i++)
            mage["Skills"]["S" + i]["Level"] = i;
        hero["Summon"] = mage.Link();
        hero["Gear"]["Slot"]["Power"] = 3;
        // Made before the threads start, so the reference comes from a copy that ran alone.
        string expected = JsonLoader.SaveToJsonNoIndent(hero.Clone());

        // Counts the differing copies among 8 times 300. The workers share the counter, hence the
        // interlocked increment, and the assertion waits until all of them are done.
        var wrong = 0;
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, _ =>
        {
            for (int n = 0; n < 300; n++)
            {
                if (JsonLoader.SaveToJsonNoIndent(hero.Clone()) != expected)
                    Interlocked.Increment(ref wrong);
            }
        });

        Assert.Equal(0, wrong);
    }

    [Fact]
    public void ALinkOfAnUnplacedRootIsBrokenEvenWhilePlaced()
    {
        // A link taken from a new tree before the tree is placed: placing the tree makes the link live,
        // deleting the tree again leaves the stored link without a source key.
        var tree = KVEntity.Empty;
        var early = tree.Link()!;
        tree["X"] = 1;
        var data = new KVContainer();
        data["Keep"] = 1;
        data["Tree"] = tree;
        var session = new KVContainer();
        session["Keep"] = 1;
        session["Broken"] = early;
        // The link had no place of its own before, so the very object is stored and not a copy of
        // its source.
        Assert.Same(early, session["Broken"]);
        data["Tree"] = null;
        // Opened after the setup, so the messages found below come from the write, the Link() call
        // and the move on the broken link. Each is refused with an error of its own.
        using var log = new LogCapture();

        var broken = session["Broken"];
        Assert.False((bool)broken);
        Assert.False((bool)broken["X"]);
        broken["Y"] = 2;
        Assert.True(log.Has("Error", "Dangle Link. Can't set new Value : {0}-{1}"));
        Assert.False(tree.IsExistChild("Y"));
        Assert.Null(broken.Link());
        Assert.True(log.Has("Error", "Destroyed Link, {0}"));
        broken.Move(session, "Other");
        Assert.True(log.Has("Error", "Can't move broken link object : {0} -> {1}"));
        Assert.Equal(string.Empty, broken.ToString());
    }

    [Fact]
    public void ALinkFromAnAbsentKeyComesAliveWhenTheKeyIsCreated()
    {
        var data = new KVContainer();
        var session = new KVContainer();
        session["Keep"] = 1;
        session["Later"] = data["Later"].Link();
        data["Later"]["X"] = 3;
        Assert.Equal(3, (int)data["Later"]["X"]);
    }

    [Fact]
    public void MovingALinkPlacesTheSameLinkElsewhere()
    {
        var (_, session, hero) = Fixture();
        var link = hero.Link()!;
        session["A"] = link;
        // Move on a link moves the link and not its source. Writing it under a second key instead
        // would have stored a copy of the source.
        link.Move(session, "B");
        Assert.False(session.IsExistChild("A"));
        Assert.Same(link, session["B"]);
    }

    [Fact]
    public void LinkFlagsCombineTheLinksAndTheSources()
    {
        var (_, session, hero) = Fixture();
        session["Sel"] = hero.Link();
        var link = session["Sel"];
        // Writing and placing have set flags on both sides, so both are cleared before the link's
        // own answer is checked.
        hero.IsChanged = false;
        link.IsChanged = false;
        Assert.False(link.IsChanged);
        hero.IsChanged = true;
        Assert.True(link.IsChanged);
        // Clearing the flag through the link clears it on the source too, otherwise the link would
        // go on reading as changed.
        link.IsChanged = false;
        Assert.False(hero.IsChanged);
    }
}
