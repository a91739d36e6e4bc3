/*
 * Checks KVContainer and the KVMap that stores its children: writes by key, deletion by null or
 * false, change flags, enumeration order, copies, moves and the reuse of storage. Tests write
 * through the indexer or the in-place setters and read the result back by enumerating, often as
 * "key=value" lines, since order is part of what is promised. Seeded random tests repeat each
 * write on a plain list model and compare at the end. Tests about cost read the thread's
 * allocation counter right before and after a single call.
 */
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.Entity;

public class KVContainerTests
{
    private static KVContainer NewRoot()
    {
        var root = new KVContainer();
        return root;
    }

    [Fact]
    public void EqualValuesDoNotReplaceTheStoredKindOrSetFlags()
    {
        var root = NewRoot();
        root["A"] = 5.0;
        var stored = root["A"];
        // The first write set both flags, so they are cleared to show that the equal writes below
        // set neither.
        root.IsAddOrRemove = false;
        stored.IsChanged = false;

        // 5 and "5" both equal the stored 5.0, so the writes are dropped and the node stays a
        // double.
        root["A"] = 5;
        root["A"] = "5";
        Assert.Same(stored, root["A"]);
        Assert.IsType<KVValueDouble>(root["A"]);
        Assert.False(root.IsAddOrRemove);
        Assert.False(stored.IsChanged);

        // A different value puts a new node of the new kind in place. The old node is marked
        // changed and loses its key, which is how a holder of it can tell that it was replaced.
        root["A"] = 6;
        Assert.IsType<KVValueInt>(root["A"]);
        Assert.True(root.IsAddOrRemove);
        Assert.True(stored.IsChanged);
        Assert.Null(stored.ID);
    }

    [Fact]
    public void InsertingAPlacedNodeStoresADeepCopy()
    {
        var root = NewRoot();
        root["Src"]["Inner"]["X"] = 1;
        // Src already has a place, so its content is copied with all inner containers. The write
        // of 2 that follows reaches Src, and Dst keeps 1.
        root["Dst"] = root["Src"];
        root["Src"]["Inner"]["X"] = 2;
        Assert.Equal(1, (int)root["Dst"]["Inner"]["X"]);
        Assert.False(root["Dst"] == root["Src"]);

        var fresh = new KVContainer();
        fresh["Y"] = 1;
        // A container without a place is stored as the object it is, and the write gives it its
        // key and parent.
        root["Fresh"] = fresh;
        Assert.Same(fresh, root["Fresh"]);
        Assert.Equal("Fresh", fresh.ID);
        Assert.Same(root, fresh.Parent);
    }

    [Fact]
    public void DeletingTheLastChildCascadesUpToTheRoot()
    {
        var root = NewRoot();
        root["a"]["b"]["c"] = 5;
        // Cleared so that the flag read at the end comes from the deletion.
        root.IsChanged = false;
        var a = root["a"];
        // Deleting c leaves b empty, so b goes, then a for the same reason, until the root holds
        // nothing and reads as false.
        root["a"]["b"]["c"] = false;

        Assert.False(root.IsExistChild("a"));
        Assert.False((bool)a);
        Assert.False((bool)root);
        Assert.True(root.IsChanged);
    }

    [Fact]
    public void DeletionSetsTheFlags()
    {
        var root = NewRoot();
        root["Keep"] = 1;
        root["Gone"] = 2;
        var gone = root["Gone"];
        // Both flags are cleared first, as the writes above had set them.
        gone.IsChanged = false;
        root.IsAddOrRemove = false;
        root["Gone"] = null;
        Assert.True(gone.IsChanged);
        Assert.Null(gone.ID);
        Assert.True(root.IsAddOrRemove);
    }

    [Fact]
    public void ADeletedContainerViewsWhateverIsWrittenAtItsPlace()
    {
        var root = NewRoot();
        root["Stage"]["Wave"] = 1;
        // Kept across the deletion. It reads as empty until something is written at its old place.
        var old = root["Stage"];
        root["Stage"] = false;
        Assert.False((bool)old);
        Assert.Equal(string.Empty, old.ToString());

        // This creates another container at Stage. The old one now shows its content, passes
        // writes on to it, and equals it in comparison and hash code.
        root["Stage"]["Wave"] = 7;
        Assert.True((bool)old);
        Assert.Equal(7, (int)old["Wave"]);
        old["Boss"] = "True";
        Assert.Equal("True", root["Stage"]["Boss"].ToString());
        Assert.True(old == root["Stage"]);
        Assert.Equal(root["Stage"].GetHashCode(), old.GetHashCode());

        // A plain value at the place is shown as well: the old container gives its text and its
        // hash code.
        root["Stage"] = 3;
        Assert.Equal("3", old.ToString());
        Assert.Equal(root["Stage"].GetHashCode(), old.GetHashCode());
    }

    [Fact]
    public void WritingIntoADeletedContainerWhosePlaceIsEmptyPutsItBack()
    {
        var root = NewRoot();
        root["Keep"] = 1;
        root["Stage"]["Wave"] = 1;
        var old = root["Stage"];
        root["Stage"] = false;

        // Nothing else was written at Stage in the meantime, so the old container itself returns
        // to its place under its old key instead of standing for another.
        old["Wave"] = 2;
        Assert.Same(old, root["Stage"]);
        Assert.Equal(2, (int)root["Stage"]["Wave"]);
        Assert.Equal("Stage", old.ID);
    }

    [Fact]
    public void KeyIdReadsTheOwnKeyButAStoredIdChildIsKept()
    {
        var root = JsonLoader.Parse("""{"Hero":{"ID":"x","Level":1}}""")!;
        var hero = root["Hero"];
        // The key "ID" answers with the container's own key, although a child of that name is
        // stored. Enumeration and JSON still give the stored "x".
        Assert.Equal("Hero", hero["ID"].ToString());
        Assert.Equal(["x", "1"], hero.Select(c => c.ToString()));
        Assert.Equal("""{"Hero":{"ID":"x","Level":1}}""", JsonLoader.SaveToJsonNoIndent(root));
        // The root has no key of its own and no such child, so the answer is missing.
        Assert.False((bool)root["ID"]);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void KeysAreFoundWhateverTheirLengthAndGoneOnceDeleted(int count)
    {
        var root = NewRoot();
        // 3 and 67 characters, and 1 and 65: lengths that a map may keep in one slot of its summary.
        var keys = Enumerable.Range(0, count).Select(i => "k" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture))
            .Append(new string('L', 67)).Append("s").ToList();
        foreach (var key in keys)
            root[key] = 1;

        Assert.All(keys, key => Assert.True(root.IsExistChild(key), key));
        // The absent keys below resemble stored ones: k99 and the text of M have the length of a
        // stored key, 65 shares a summary slot with the length 1, and "sx" begins with a stored
        // key. A match by length must therefore still be followed by a comparison of the keys.
        Assert.False(root.IsExistChild("k99"));
        Assert.False(root.IsExistChild(new string('M', 67)));
        Assert.False(root.IsExistChild(new string('s', 65)));
        Assert.False(root.IsExistChild("sx"));

        // Deleting one key must leave the others findable, and the same key has to be found again
        // after it is written anew.
        root[keys[0]] = null;
        Assert.False(root.IsExistChild(keys[0]));
        Assert.True(root.IsExistChild(keys[^1]));
        root[keys[0]] = 2;
        Assert.Equal(2, root[keys[0]].GetInt());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KeysMadeToCollideTurnTheIndexToTheRandomizedHash(bool parsed)
    {
        // Keys that share the low bits of the quick hash, as a crafted server reply could send them.
        var keys = new List<string>();
        // Runs until 200 keys match. The mask keeps twelve bits, so about one candidate in 4096
        // passes if the hash spreads evenly, which takes some 800,000 tries.
        for (int i = 0; keys.Count < 200; i++)
        {
            string key = "q" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if ((KVMap.QuickHash(key) & 0xFFF) == 0x5A5)
                keys.Add(key);
        }
        KVEntity reply;
        if (parsed)
        {
            // Covers both ways of filling a map, by the parser here and by single writes below,
            // since each has to notice the collisions.
            reply = JsonLoader.Parse("{" + string.Join(",", keys.Select((k, i) => $"\"{k}\":{i}")) + "}")!;
        }
        else
        {
            reply = NewRoot();
            for (int i = 0; i < keys.Count; i++)
                reply[keys[i]] = i;
        }
        // The counterpart: just as many keys without forced collisions must stay on the quick
        // hash, so the number of keys alone does not cause the switch.
        var ordinary = NewRoot();
        for (int i = 0; i < 200; i++)
            ordinary["k" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = i;

        var map = ((KVContainer)reply).Map;
        Assert.True(map.IsRandomized);
        Assert.False(((KVContainer)ordinary).Map.IsRandomized);
        for (int i = 0; i < keys.Count; i++)
            Assert.Equal(i, reply[keys[i]].GetInt());
        Assert.False(reply.IsExistChild("q-1"));
        // Deletion and insertion have to work on the switched index too. One key goes and one
        // comes, so the count stays at 200.
        reply[keys[7]] = null;
        reply["Late"] = 5;
        Assert.False(reply.IsExistChild(keys[7]));
        Assert.Equal(5, reply["Late"].GetInt());
        Assert.Equal(keys.Count, ((KVContainer)reply).Count);
    }

    [Fact]
    public void ANumberSetInPlaceReadsAsTheWriteWouldHaveLeftIt()
    {
        var root = NewRoot();
        root["Left"] = 3;
        // This read hands out a node, which the in-place write must then let go of like a normal
        // write: marked changed and without a key.
        var before = root["Left"];
        root.IsAddOrRemove = false;

        Assert.True(root.SetNumber("Left", 2.5));

        Assert.True(root.IsAddOrRemove);
        Assert.True(before.IsChanged);
        Assert.Null(before.ID);
        // The stored whole number 3 became 2.5, so the node read now is a double. Reading again
        // gives this same node and not a second one.
        var after = root["Left"];
        Assert.IsType<KVValueDouble>(after);
        Assert.Equal(2.5, after.GetDouble());
        Assert.Equal("Left", after.ID);
        Assert.True(after.IsChanged);
        Assert.True(KVEntity.Changed(before, after));
        Assert.Same(after, root["Left"]);

        // Kept inline twice over, the number still reads right, and the same number changes nothing.
        Assert.True(root.SetNumber("Left", -1));
        // No read lies between these two writes, so the second goes over a number for which no
        // node was handed out.
        Assert.True(root.SetNumber("Left", 7.25));
        root.IsAddOrRemove = false;
        // The result is true although nothing changes: it tells that the number now stands under
        // the key, not that the write altered it.
        Assert.True(root.SetNumber("Left", 7.25));
        Assert.False(root.IsAddOrRemove);
        Assert.Equal(7.25, root["Left"].GetDouble());
        Assert.Equal(["Left"], root.Select(c => c.ID!));
    }

    [Fact]
    public void ANumberIsSetInPlaceOnlyOverANumberOfALiveContainer()
    {
        var root = NewRoot();
        root["Name"] = "three";
        root["Inner"]["X"] = 1;
        var inner = (KVContainer)root["Inner"];

        // For an absent key, a text or a container the setter returns false and leaves the tree as
        // it was, so a caller has to fall back to a normal write.
        Assert.False(root.SetNumber("Absent", 1));
        Assert.False(root.SetNumber("Name", 1));
        Assert.False(root.SetNumber("Inner", 1));
        Assert.False(root.IsExistChild("Absent"));
        Assert.Equal("three", root["Name"].ToString());

        // The container is kept past its deletion. SetNumber refuses it, whereas a write through
        // the indexer would put it back in its place.
        root["Inner"] = null;
        Assert.False(inner.SetNumber("X", 2));
    }

    [Fact]
    public void EmptyKeysAreRefused()
    {
        var root = NewRoot();
        using var log = new LogCapture();
        // The write here and the read below both meet the empty key. Both messages must be logged,
        // the read gives a missing entity, and the root stays empty.
        root[""] = 1;
        Assert.False((bool)root[""]);
        Assert.True(log.Has("Error", "attributeKey shouldn't emptyString"));
        Assert.True(log.Has("Error", "attributeKey shouldn't emptyString :{0}"));
        Assert.False((bool)root);
    }

    [Fact]
    public void KeysEnumerateInInsertionOrderAndReuseTheLastFreedPlaceFirst()
    {
        // Runs on a small and on a larger map, as both must keep the same order.
        foreach (int size in new[] { 5, 40 })
        {
            var root = NewRoot();
            for (int i = 0; i < size; i++)
            {
                root["k" + i] = i;
            }
            // k1 is freed first and k3 last. So x takes the place of k3, y that of k1, and z finds
            // no free place and goes to the end: k0, y, k2, x, k4, z for five keys.
            root["k1"] = null;
            root["k3"] = null;
            root["x"] = 1;
            root["y"] = 2;
            root["z"] = 3;
            var expected = Enumerable.Range(0, size).Select(i => "k" + i).ToList();
            expected[3] = "x";
            expected[1] = "y";
            expected.Add("z");
            Assert.Equal(expected, root.Select(c => c.ID));
            // The fast pass has to give the same order as the normal enumeration.
            Assert.Equal(expected, KVContainerUtil.UnsafeLoop(root).Select(c => c.ID));
            Assert.All(expected, k => Assert.True(root.IsExistChild(k)));
            Assert.False(root.IsExistChild("k1"));
        }
    }

    [Fact]
    public void DeletingDuringSafeEnumerationSkipsWithAnError()
    {
        var root = NewRoot();
        root["a"] = 1;
        root["b"] = 2;
        root["c"] = 3;
        using var log = new LogCapture();
        var seen = new List<string>();
        foreach (var child in root)
        {
            seen.Add(child.IsExist() ? child.ID! : "(empty)");
            // Deletes the children still ahead and adds a new one during the first step. The loop
            // then gets one empty entity and ends without visiting d, and the whole walk logs
            // three errors.
            if (child.ID == "a")
            {
                root["b"] = null;
                root["c"] = null;
                root["d"] = 4;
            }
        }
        Assert.Equal(["a", "(empty)"], seen);
        Assert.Equal(3, log.Count("Enumerator Invalid"));
    }

    [Fact]
    public void AContainerReplacedDuringSafeEnumerationIsWalkedOverItsOwnChildren()
    {
        var root = NewRoot();
        root["Wave"]["a"] = 1;
        root["Wave"]["b"] = 2;
        var wave = root["Wave"];
        var seen = new List<string>();
        foreach (var child in wave)
        {
            seen.Add($"{child.ID}={child}");
            if (child.ID == "a")
            {
                // Deletes the container being walked and writes another at its place. A deleted
                // container otherwise shows what stands there now, but the walk has to finish on
                // its own children and give b=2, not 20.
                root["Wave"] = false;
                root["Wave"]["b"] = 20;
            }
        }
        Assert.Equal(["a=1", "b=2"], seen);

        var emptied = NewRoot();
        emptied["Wave"]["a"] = 1;
        emptied["Wave"]["b"] = 2;
        using var log = new LogCapture();
        seen.Clear();
        foreach (var child in emptied["Wave"])
        {
            seen.Add(child.IsExist() ? child.ID! : "(empty)");
            // Here the container is emptied child by child, and its last deletion removes Wave
            // itself. The 5 written afterwards belongs to what stands there next, so the walk must
            // not give it.
            emptied["Wave"]["a"] = null;
            emptied["Wave"]["b"] = null;
            emptied["Wave"]["b"] = 5;
        }
        Assert.Equal(["a", "(empty)"], seen);
    }

    [Theory]
    [InlineData(0, "(2)")]
    [InlineData(1, "Stage(3:L1)")]
    public void ContainerTextShowsKeyCountAndLinks(int links, string expected)
    {
        var root = NewRoot();
        KVEntity target = root;
        if (links > 0)
        {
            root["Stage"]["A"] = 1;
            root["Stage"]["B"] = 1;
            root["Stage"]["C"] = 1;
            target = root["Stage"];
            // The link is counted as soon as it is taken, though it is not placed anywhere. With
            // three children the text is Stage(3:L1); a root without a key starts at the bracket.
            target.Link();
        }
        else
        {
            root["A"] = 1;
            root["B"] = 1;
        }
        Assert.Equal(expected, target.ToString());
    }

    [Fact]
    public void CloneIsDeepAndUnplaced()
    {
        var root = NewRoot();
        root["Hero"]["Stats"]["ATK"] = 10;
        root["Hero"]["Name"] = "Archer";
        var copy = root["Hero"].Clone();
        Assert.Null(copy.ID);
        Assert.True(copy.IsAddOrRemove);
        // Written after the copy was made and two levels down, so a shared inner container would
        // show 11 in the copy.
        root["Hero"]["Stats"]["ATK"] = 11;
        Assert.Equal(10, (int)copy["Stats"]["ATK"]);
        Assert.Equal("Archer", copy["Name"].ToString());
    }

    [Fact]
    public void MoveKeepsTheNodeAndItsChildren()
    {
        var root = NewRoot();
        root["From"]["Hero"]["Level"] = 3;
        var hero = root["From"]["Hero"];
        var link = hero.Link();
        root["Sel"] = link;

        // "To" does not exist yet, so moving to its placeholder creates it. Hero was the one child
        // of From, which vanishes, and the link at Sel is removed because a move lets go of the
        // links to the moved container.
        hero.Move(root["To"], "Hero");
        Assert.Same(hero, root["To"]["Hero"]);
        Assert.Equal(3, (int)hero["Level"]);
        Assert.False(root.IsExistChild("From"));
        Assert.False(root.IsExistChild("Sel"));
        Assert.Null(link!.ID);
    }

    [Fact]
    public void NumbersOfAContainerAreRefused()
    {
        var root = NewRoot();
        root["A"] = 1;
        using var log = new LogCapture();
        Assert.Equal(0, root.GetInt());
        Assert.Null(root.GetObj());
        Assert.False(root.IsNumeric);
        // One message for each of the three reads above, which give 0, null and false instead of
        // throwing.
        Assert.Equal(3, log.Count("this is not value : {0}"));
    }

    [Fact]
    public void WritingTheStoredContainerAgainChangesNothing()
    {
        var root = NewRoot();
        root["A"]["X"] = 1;
        var a = root["A"];
        root.IsAddOrRemove = false;
        a.IsChanged = false;
        // The container already stands under this key. Without a check for that, the rule for
        // placed nodes would replace it by a copy and set the flags.
        root["A"] = a;
        Assert.Same(a, root["A"]);
        Assert.False(root.IsAddOrRemove);
        Assert.False(a.IsChanged);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomWritesKeepTheOrderOfAReferenceModel(int seed)
    {
        // Reference: slots in order; a deletion frees its slot, an addition takes the last freed slot first.
        var random = new Random(seed);
        var slots = new List<(string? Key, int Value)>();
        var free = new Stack<int>();
        var root = NewRoot();
        // No step draws this key, so the root does not run empty and the deletion of a last child
        // stays out of this test.
        root["Anchor"] = 0;
        slots.Add(("Anchor", 0));
        for (int step = 0; step < 3000; step++)
        {
            var key = "k" + random.Next(60);
            int at = slots.FindIndex(s => s.Key == key);
            if (random.Next(3) == 0)
            {
                // The key may be absent. The deletion must then change nothing, and the model
                // accordingly frees no slot.
                root[key] = null;
                if (at >= 0)
                {
                    slots[at] = (null, 0);
                    free.Push(at);
                }
            }
            else
            {
                int value = random.Next(1000);
                root[key] = value;
                // The same choice a map has to make: an existing key keeps its slot, a new one
                // takes the slot freed last, and without a free slot it is added at the end.
                if (at >= 0)
                {
                    slots[at] = (key, value);
                }
                else if (free.Count > 0)
                {
                    slots[free.Pop()] = (key, value);
                }
                else
                {
                    slots.Add((key, value));
                }
            }
        }
        var expected = slots.Where(s => s.Key is not null).Select(s => $"{s.Key}={s.Value}").ToList();
        Assert.Equal(expected, root.Select(c => $"{c.ID}={c}"));
        Assert.All(slots.Where(s => s.Key is not null), s => Assert.Equal(s.Value, (int)root[s.Key!]));
        Assert.Equal(expected.Count, root.Count);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(40)]
    public void AMapCountsItsKeysThroughDeletionsReuseAndClear(int size)
    {
        // The count and the is-empty check follow every deletion, every reuse of a freed slot and a clear, on a small
        // (scanned) and a large (hashed) map; the container's own count and existence agree with the map's.
        var map = new KVMap();
        for (int i = 0; i < size; i++)
        {
            map.Add("k" + i, 1);
        }
        // Frees every second slot, so of four keys k1 and k3 remain.
        for (int i = 0; i < size; i += 2)
        {
            map.RemoveAt(map.IndexOf("k" + i));
        }
        Assert.Equal(size / 2, map.Count);
        // With four keys the count rises from 2 to 3, while the number of slots in use stays at 4.
        map.Add("again", 1);
        Assert.Equal(size / 2 + 1, map.Count);
        Assert.Equal(size, map.Used); // the new key took a freed slot
        // Clearing has to forget the freed slots too, otherwise the next key would land in one of
        // them and not at index 0.
        map.Clear();
        Assert.Equal(0, map.Count);
        map.Add("after", 1);
        Assert.Equal(1, map.Count);
        Assert.Equal(0, map.IndexOf("after"));

        var root = NewRoot();
        for (int i = 0; i < size; i++)
        {
            root["k" + i] = i;
        }
        // The root exists up to its last deletion: with four keys the count runs 3, 2, 1, 0, and
        // existence ends with the 0.
        for (int i = 0; i < size; i++)
        {
            Assert.True(root.IsExist());
            root["k" + i] = null;
            Assert.Equal(size - i - 1, root.Count);
        }
        Assert.False(root.IsExist());
        Assert.Empty(root.Select(c => c.ID));
        // An emptied root can be filled again and holds nothing of its former keys.
        root["back"] = 2;
        Assert.True(root.IsExist());
        Assert.Equal(1, root.Count);
        Assert.Equal(["back=2"], root.Select(c => $"{c.ID}={c}"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(20)]
    [InlineData(70)]
    public void ACopyTakesRoomForAllItsChildrenAtOnce(int keys)
    {
        // A row with a branch of as many keys, copied as it is and through an overlay that adds one.
        string Members(string prefix) => string.Join(",", Enumerable.Range(0, keys).Select(k => $"\"{prefix}{k}\":{k}"));
        var row = JsonLoader.Parse($"{{{Members("K")},\"Branch\":{{{Members("B")}}}}}")!;
        var overlay = row.Override()!;
        // Gives the overlay one child more than the row, so its copy needs its own count: for 3
        // keys the row has 4 children with Branch, the overlay 5.
        overlay["Extra"] = "x";

        foreach (var source in new[] { row, overlay })
        {
            var copy = (KVContainer)source.Clone();

            Assert.Equal(source.Select(c => c.ID), copy.Select(c => c.ID));
            Assert.Equal(Enumerable.Range(0, keys).Select(k => $"B{k}={k}"), copy["Branch"].Select(c => $"{c.ID}={c}"));
            // Room for the children it holds, or the first room of any map (four): never the steps of a growing map.
            Assert.Equal(Math.Max(4, copy.Count), copy.Map.Capacity);
            // The branch is measured apart from its parent: 3 keys get the least room of 4, while
            // 20 or 70 get exactly as much as they need.
            Assert.Equal(Math.Max(4, keys), ((KVContainer)copy["Branch"]).Map.Capacity);
        }
        // A copy made to be filled further takes the room asked for at once; its branch is copied as always.
        var roomy = (KVContainer)EntityCopier.Copy(row, keys + 100);
        Assert.Equal(row.Select(c => c.ID), roomy.Select(c => c.ID));
        // For 3 keys this is room for 103 although the copy holds 4 children.
        Assert.Equal(keys + 100, roomy.Map.Capacity);
        Assert.Equal(Math.Max(4, keys), ((KVContainer)roomy["Branch"]).Map.Capacity);
    }

    [Theory]
    [InlineData(3, 10)]
    [InlineData(3, 60)]
    [InlineData(20, 60)]
    public void ACopyGivenRoomKeepsItsKeysAndLeavesTheRowsOfItsShapeAlone(int rowKeys, int added)
    {
        // The copy of a row shares the key array of the rows of its shape until it adds a key; a large one is indexed.
        var text = new System.Text.StringBuilder("{");
        // Two rows with the same keys, the values of the second 100 higher, so that a mix-up
        // between rows would show in the numbers.
        for (int row = 0; row < 2; row++)
        {
            text.Append(row > 0 ? "," : "").Append($"\"R{row}\":{{")
                .AppendJoin(",", Enumerable.Range(0, rowKeys).Select(k => $"\"K{k}\":{row * 100 + k}")).Append('}');
        }
        var rows = JsonLoader.Parse(text.Append('}').ToString())!;
        var copy = (KVContainer)rows["R0"].Clone();

        // Asks for the final size before the first new key. This must not touch the keys or the
        // order the copy already has.
        copy.Reserve(rowKeys + added);
        for (int k = 0; k < added; k++)
            copy["New" + k] = k;
        // The freed slot is the last one freed, so writing K1 again puts it back in second
        // position, now with -1.
        copy["K1"] = null;
        copy["K1"] = -1;

        var expected = Enumerable.Range(0, rowKeys).Select(k => k == 1 ? "K1=-1" : $"K{k}={k}")
            .Concat(Enumerable.Range(0, added).Select(k => $"New{k}={k}"));
        // The key deleted and written again takes its freed place back.
        Assert.Equal(expected, copy.Select(c => $"{c.ID}={c}"));
        Assert.All(Enumerable.Range(0, added), k => Assert.Equal(k, copy["New" + k].GetInt()));
        // Both rows, the copied one and its sibling, must still read as they were parsed.
        foreach (var (row, offset) in new[] { ("R0", 0), ("R1", 100) })
            Assert.Equal(Enumerable.Range(0, rowKeys).Select(k => $"K{k}={offset + k}"), rows[row].Select(c => $"{c.ID}={c}"));
    }

    [Theory]
    [InlineData("copy", "add")]
    [InlineData("copy", "delete")]
    [InlineData("copy", "delete and add again")]
    [InlineData("row", "add")]
    [InlineData("row", "delete")]
    [InlineData("row", "delete and add again")]
    public void ACopyOfARowKeepsTheRowsKeysAndGoesItsOwnWayOnceEitherChangesThem(string changed, string change)
    {
        // A copy of a row takes its keys from the key array the rows of its shape share, until either changes its keys.
        var rows = JsonLoader.Parse("""
            { "R0": { "A": 1, "B": "b", "C": 2.5, "D": { "E": 3 } }, "R1": { "A": 4, "B": "c", "C": 0.5, "D": { "E": 5 } } }
            """)!;
        var copy = rows["R0"].Clone();
        // The change is made on one side. The other side and the sibling row R1 are expected to
        // stay as they were read.
        var target = changed == "copy" ? copy : rows["R0"];
        switch (change)
        {
            case "add":
                target["F"] = 6;
                break;
            case "delete":
                target["B"] = null;
                break;
            case "delete and add again":
                target["A"] = null;
                // G takes the slot that A left, so it comes first in the expected text.
                target["G"] = 7;
                break;
        }

        // Writes a value as key=value and a branch as JSON, so that a single text compares keys,
        // order and content.
        static string Keys(KVEntity e) => string.Join(" ", e.Select(c => c.IsValue ? $"{c.ID}={c}" : $"{c.ID}:{JsonWriter.Write(c, false, false)}"));
        const string row0 = "A=1 B=b C=2.5 D:{\"E\":3}";
        string changedKeys = change switch
        {
            "add" => "A=1 B=b C=2.5 D:{\"E\":3} F=6",
            "delete" => "A=1 C=2.5 D:{\"E\":3}",
            "delete and add again" => "G=7 B=b C=2.5 D:{\"E\":3}",
            _ => row0,
        };
        Assert.Equal(changed == "copy" ? changedKeys : row0, Keys(copy));
        Assert.Equal(changed == "row" ? changedKeys : row0, Keys(rows["R0"]));
        Assert.Equal("A=4 B=c C=0.5 D:{\"E\":5}", Keys(rows["R1"]));
        // Keys may be shared between a row and its copy, but the branch has to be a container of
        // its own.
        Assert.NotSame(rows["R0"]["D"], copy["D"]);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void RowsReadWithTheSameKeysChangeApart(int seed, bool large)
    {
        // Rows of one shape (and some with one key more or fewer) are read, then written and deleted into at
        // random; every row must end as its own model says, whatever happened to its siblings. A large text is
        // read as a large document is (its maps share blocks of slots, and grow out of them).
        var random = new Random(seed);
        string[] keys = ["Name", "Grade", "Level", "ATK", "Boss", "Skills"];
        var models = new List<List<(string? Key, int Value)>>();
        var text = new System.Text.StringBuilder("{");
        for (int row = 0; row < 40; row++)
        {
            // Gives rows of different shapes: row 0 has Name, Grade and Level, row 1 has the five
            // keys without Boss, and row 3 all six. Row 3 thus starts with the values 30 to 35.
            var model = keys.Where(k => k != "Boss" || row % 3 == 0).Take(row % 7 == 0 ? 3 : 6)
                .Select((k, i) => (Key: (string?)k, Value: row * 10 + i)).ToList();
            models.Add(model);
            text.Append(row > 0 ? "," : "").Append($"\"R{row}\":{{")
                .AppendJoin(",", model.Select(m => $"\"{m.Key}\":{m.Value}")).Append('}');
        }
        if (large)
        {
            text.Append(",\"Filler\":\"").Append('x', 70_000).Append('"');
        }
        var root = JsonLoader.Parse(text.Append('}').ToString())!;
        // One stack for each row, because a slot freed in one row must not be reused in another.
        var free = models.Select(_ => new Stack<int>()).ToList();
        for (int step = 0; step < 2000; step++)
        {
            int row = random.Next(models.Count);
            var model = models[row];
            // One draw in four takes a key no row was read with, which forces a row away from the
            // keys it shares with its siblings.
            var key = random.Next(4) == 0 ? "Extra" + random.Next(3) : keys[random.Next(keys.Length)];
            int at = model.FindIndex(s => s.Key == key);
            var entity = root["R" + row];
            if (random.Next(3) == 0)
            {
                if (model.Count(s => s.Key is not null) == 1 && at >= 0)
                {
                    continue; // deleting the last key deletes the row itself
                }
                entity[key] = null;
                if (at >= 0)
                {
                    model[at] = (null, 0);
                    free[row].Push(at);
                }
                continue;
            }
            int value = random.Next(1000);
            entity[key] = value;
            if (at >= 0)
            {
                model[at] = (key, value);
            }
            else if (free[row].Count > 0)
            {
                model[free[row].Pop()] = (key, value);
            }
            else
            {
                model.Add((key, value));
            }
        }
        // Removes the filling text so that just the rows are left; for a small text the key is
        // absent and nothing happens.
        root["Filler"] = null;
        for (int row = 0; row < models.Count; row++)
        {
            var expected = models[row].Where(s => s.Key is not null).Select(s => $"{s.Key}={s.Value}");
            Assert.Equal(expected, root["R" + row].Select(c => $"{c.ID}={c}"));
            Assert.All(models[row].Where(s => s.Key is not null), s => Assert.Equal(s.Value, (int)root["R" + row][s.Key!]));
        }
        // The text of a container shows its number of keys, so this checks that the root keeps all
        // its rows when written and parsed again.
        Assert.Equal(root.ToString(), JsonLoader.Parse(JsonLoader.SaveToJsonNoIndent(root))!.ToString());
    }

    [Fact]
    public void AChildKeptFromARenewedContainerNoLongerReachesIt()
    {
        // A container that left its tree is made new and filled again with a child of the same key: the child it
        // held before, emptied by whoever kept it, deletes nothing of the new one.
        var tree = new KVContainer();
        var held = new KVContainer();
        tree["Report"] = held;
        held["Pos"]["X"] = 1;
        // Kept from the first filling, while the container is about to be renewed and filled with
        // another Pos.
        var oldPos = held["Pos"];
        tree["Report"] = false;

        // Succeeds because the container has left its tree by now.
        Assert.True(held.TryRenew());
        held["Pos"]["X"] = 2;
        // Takes the last child of the old Pos. An emptied container is normally deleted from its
        // parent, but here that would remove the new Pos, which has the same key.
        oldPos["X"] = false;

        Assert.Equal(2, held["Pos"]["X"].GetInt());
    }

    /// <summary>
    /// The text chooses the setup in the test below, and the flag tells whether the child can be
    /// taken out after it.
    /// </summary>
    public static TheoryData<string, bool> TakeOutCases => new()
    {
        { "let go of by a parent that gave up its storage", true },
        { "still placed under its parent", false },
        { "let go of, but linked", false },
        { "deleted", false },
    };

    [Theory]
    [MemberData(nameof(TakeOutCases))]
    public void AChildIsTakenOutKeepingWhatItHoldsOnlyWhenNothingPlacesOrLinksIt(string state, bool taken)
    {
        var root = new KVContainer();
        var entity = root["Entity"];
        entity["View"]["Rows"]["1"]["Value"] = 5;
        var view = (KVContainer)KVInPlace.Settled(entity["View"])!;
        var rows = view["Rows"];
        KVEntity? link = null;
        // The link is not placed anywhere; that it was taken is enough for the refusal.
        if (state == "let go of, but linked")
            link = view.Link();
        if (state == "deleted")
            entity["View"] = false;
        else if (state != "still placed under its parent")
        {
            // Receives the storage the parent gives up. The view then has no parent holding it,
            // but it was not deleted and still has its rows.
            KVMap storage = default;
            Assert.True(((KVContainer)KVInPlace.Settled(entity)!).TryGiveUpStorage(ref storage));
        }

        // The setups differ up to here; the call itself is the same, and its answer must match the
        // flag.
        Assert.Equal(taken, view.TryTakeOutKeeping());

        if (!taken)
            return;
        // Key and parent are gone, while the same Rows object and its value are still inside, as
        // nothing was copied or emptied.
        Assert.Null(view.ID);
        Assert.Null(view.Parent);
        Assert.Same(rows, view["Rows"]);
        Assert.Equal(5, view["Rows"]["1"]["Value"].GetInt());
        var next = new KVContainer();
        // Without a place, the view is stored in the new container as the object it is.
        next["View"] = view;
        Assert.Same(view, KVInPlace.Settled(next["View"]));
        Assert.False(entity.IsExistChild("View"));
    }

    [Fact]
    public void NumbersAndTextsARowHoldsAsNodesAreCopiedAsIfNeverRead()
    {
        const string Row = """{ "Whole": 16, "Real": 2.5, "Text": "Bear", "Empty": "", "Branch": { "Idle": "Hero_Idle", "Speed": 3 } }""";
        var read = JsonLoader.Parse(Row)!;
        // A double whose bits are the pattern of an integer kept inline, which no map keeps inline.
        read["Odd"] = new KVValueDouble(BitConverter.Int64BitsToDouble(KVMap.IntBits(5)));
        // The same number comes as a node here and through the in-place setter for the unread row,
        // so both rows hold equal values in different forms.
        read["Round"] = new KVValueDouble(16);
        var unread = JsonLoader.Parse(Row)!;
        unread["Odd"] = new KVValueDouble(BitConverter.Int64BitsToDouble(KVMap.IntBits(5)));
        KVInPlace.SetNumber(unread, "Round", 16);
        // Every value of the row is read, so it holds nodes where the unread one keeps its values inline.
        var source = EntityLines.Of(read);
        // These copies are thrown away. They keep any cost that arises once out of the measured
        // copies below.
        read.Clone();
        unread.Clone();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var copy = read.Clone();
        long fromNodes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        unread.Clone();
        long fromInline = GC.GetAllocatedBytesForCurrentThread() - before;

        // Read, the copy holds nodes of the source's kinds and values, each changed, as a write would have placed them.
        Assert.Equal(source, EntityLines.Of(copy));
        // A copy is new to whoever reads it, so its values count as changed, in the branch too.
        Assert.All(copy, c => Assert.True(c.IsChanged, c.ID));
        Assert.All(copy["Branch"], c => Assert.True(c.IsChanged, c.ID));
        // The values read took no nodes the values never read did not take.
        Assert.True(fromNodes <= fromInline, $"a copy of the read row took {fromNodes} B, of the unread one {fromInline} B");
    }

    [Fact]
    public void ARowCopiedAgainIntoTheCopyItEmptiedSharesTheRowsKeysAgainAndMakesNothing()
    {
        // The copier a game keeps between copies.
        new GameRuntime().MakeCurrent();
        // A row whose keys its copies share (a data row read once, copied again and again), and a copy of it.
        var row = (KVContainer)JsonLoader.Parse("""{ "Idle": "Wolf_Idle", "Move": "Wolf_Walk", "Attack": "Wolf_Attack", "Howl": "Wolf_Howl" }""")!;
        // After this call a copy takes the row's key array instead of making one, which HasOwnKeys
        // being false confirms below.
        row.Map.Lend();
        var copy = (KVContainer)EntityCopier.Copy(row);
        Assert.False(copy.Map.HasOwnKeys);
        // Emptied for the next copy, as a pooled summon's branch of its bind is: it lets go of the shared keys.
        Assert.True(copy.TryReuseAsNew());
        // A copy made meanwhile, so the copier's own storage is as deep as the row's.
        EntityCopier.Copy(row);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Fills the emptied container and returns that same object. No byte may be allocated,
        // since the container has kept room for its values and the keys come from the row.
        var shared = EntityCopier.CopyInto(row, copy);
        long intoEmptied = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(copy, shared);
        Assert.Equal(["Idle=Wolf_Idle", "Move=Wolf_Walk", "Attack=Wolf_Attack", "Howl=Wolf_Howl"], copy.Select(c => $"{c.ID}={c}"));
        Assert.True(intoEmptied == 0, $"the copy into the emptied container made {intoEmptied} B");
        // A write the shape does not hold makes the keys the copy's own; the row's stay as they were.
        copy["Sit"] = "Wolf_Sit";
        // Sit was added to the copy alone; had it gone into the shared keys, the row would list it
        // too.
        Assert.Equal(["Idle", "Move", "Attack", "Howl"], row.Select(c => c.ID!));
        Assert.Equal(["Idle", "Move", "Attack", "Howl", "Sit"], copy.Select(c => c.ID!));
    }

    [Fact]
    public void AContainerThatGaveUpItsStorageIsDeletedAsAnyAndTheOneMadeOnItHoldsNothingOfIt()
    {
        // Thirty keys next to HP and Buffs make 32 children, hence the room of at least 32 that
        // the new container is expected to take over.
        var members = string.Join(",", Enumerable.Range(0, 30).Select(k => $"\"K{k}\":{k}"));
        var root = JsonLoader.Parse($$"""{ "List": { "A": { "HP": 3, "Buffs": { "Fury": 1 }, {{members}} }, "B": 1 } }""")!;
        var old = (KVContainer)root["List"]["A"];
        // Taken before the storage is given up, to show that a branch outlives the container that
        // held it.
        var buffs = old["Buffs"];
        var storage = default(KVMap);

        // Moves the map out of the container into the local. The second call fails because there
        // is nothing left to give.
        Assert.True(old.TryGiveUpStorage(ref storage));
        Assert.False(old.TryGiveUpStorage(ref storage));
        // The parent can still delete the container although it has no storage any more, and keeps
        // its other child B.
        root["List"]["A"] = false;
        // The constructor takes the map and leaves the local empty, so its capacity is 0
        // afterwards. The new container has the room but none of the old children.
        var next = new KVContainer(ref storage);

        Assert.Equal(0, storage.Capacity);
        Assert.True(next.Map.Capacity >= 32);
        Assert.Equal(0, next.Count);
        next["HP"] = 5;
        // K3 was a key of the old container too. The new one must list it after HP, in the order
        // written now, and not in its former slot.
        next["K3"] = 7;
        Assert.Equal(["HP=5", "K3=7"], next.Select(c => $"{c.ID}={c}"));
        // The old container reads as gone, and a branch taken from it keeps what it held.
        Assert.False(old.IsExist());
        Assert.False(old.IsExistChild("HP"));
        Assert.Empty(old);
        Assert.Equal(1, buffs["Fury"].GetInt());
        Assert.False(old.TryGiveUpStorage(ref storage));
        Assert.Equal(["B"], root["List"].Select(c => c.ID!));
    }
}
