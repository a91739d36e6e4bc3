using Glenspire.Entity;

namespace Glenspire.Tests.Entity;

public class KVKeySlotsTests
{
    private const int Speed = 0, Name = 1, Hold = 2, Gone = 3;
    private static readonly string[] Keys = ["Speed", "Name", "Hold", "Gone"];

    /// <summary>
    /// A unit-like entity under root "Unit": a number, a text, a hold branch, after that many fillers (30: past the
    /// linear scan; 300: slots past what a byte holds).
    /// </summary>
    private static (KVEntity Root, KVEntity Unit) Fixture(int fillers)
    {
        var root = new KVContainer();
        var unit = root["Unit"];
        for (int i = 0; i < fillers; i++)
            unit["F" + i] = i;
        unit["Speed"] = 20;
        unit["Name"] = "Ant";
        unit["Hold"]["Web"] = true;
        return (root, root["Unit"]);
    }

    /// <summary>Every read through the slots against the ordinary in-place read of the same key.</summary>
    private static void AssertReadsAsUsual(KVKeySlots slots, KVEntity e)
    {
        for (int k = 0; k < Keys.Length; k++)
        {
            string key = Keys[k];
            // Told from the slots alone: a key the slots call absent is one the ordinary read finds nothing under.
            if (slots.IsAbsent(e, k))
                Assert.Null(KVInPlace.Child(e, key));
            Assert.Equal(KVInPlace.Has(e, key), slots.Has(e, k));
            Assert.Equal(KVInPlace.Number(e, key), slots.Number(e, k));
            Assert.Equal(KVInPlace.Int(e, key), slots.Int(e, k));
            Assert.Equal(KVInPlace.Text(e, key), slots.Text(e, k));
            Assert.Equal(KVInPlace.Child(e, key)?.ToString(), slots.Child(e, k)?.ToString());
            var peeked = e is KVContainerOverride overlay ? overlay.Peek(key) : KVInPlace.Child(e, key);
            Assert.Equal(peeked?.ToString(), slots.Peek(e, k)?.ToString());
        }
    }

    public static TheoryData<string, int> Changes()
    {
        var data = new TheoryData<string, int>();
        foreach (var change in Writes.Keys)
        {
            data.Add(change, 0);
            data.Add(change, 30);
            data.Add(change, 300);
        }
        return data;
    }

    private static readonly Dictionary<string, Action<KVEntity, KVEntity, KVKeySlots>> Writes = new()
    {
        ["ordinary write of a value"] = (_, e, _) => e["Speed"] = 7,
        ["in-place write"] = (_, e, _) => KVInPlace.SetNumber(e, "Speed", 7.5),
        ["write through the slots"] = (_, e, s) => s.SetNumber(e, Speed, 8.5),
        ["write through the slots over a text"] = (_, e, s) => s.SetNumber(e, Name, 3),
        ["absent key added"] = (_, e, _) => e["Gone"] = 3,
        ["key removed"] = (_, e, _) => e["Speed"] = false,
        ["removed key's slot taken by another"] = (_, e, _) =>
        {
            e["Speed"] = false;
            e["Gone"] = 9;
        },
        ["every key removed"] = (_, e, _) =>
        {
            foreach (var key in new[] { "Speed", "Name", "Hold" })
                e[key] = false;
        },
        ["branch's last child removed"] = (_, e, _) => e["Hold"]["Web"] = false,
        ["branch written under an absent key"] = (_, e, _) => e["Gone"]["Stun"] = true,
        ["entry replaced by a parsed reply"] = (root, _, _) =>
            root["Unit"] = JsonLoader.Parse("""{ "Speed": 40, "Gone": "Back", "Hold": { "Net": 1 } }""")!,
        ["entry let go of"] = (root, _, _) => root["Unit"] = false,
        ["entry let go of, then written into"] = (root, e, _) =>
        {
            root["Unit"] = false;
            e["Speed"] = 11;
        },
        ["written through a link"] = (root, _, _) =>
        {
            var link = root["Unit"].Link()!;
            link["Speed"] = 12;
            link["Gone"] = 1;
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ReadsSeeEveryChangeAsTheOrdinaryReadsDo(string change, int fillers)
    {
        var (root, e) = Fixture(fillers);
        var slots = new KVKeySlots(Keys);
        AssertReadsAsUsual(slots, e);

        Writes[change](root, e, slots);
        // Cache hints through slots found before the change look nothing up, fail on no stale slot and change nothing.
        long writes = e is KVContainer before ? before.Map.Writes : 0;
        for (int k = 0; k < Keys.Length; k++)
        {
            slots.PrefetchChild(k);
            slots.PrefetchSlot(k);
        }
        Assert.Equal(writes, e is KVContainer after ? after.Map.Writes : 0);
        AssertReadsAsUsual(slots, e);

        // The slots found again keep following the entity.
        e["Speed"] = 13;
        e["Name"] = false;
        AssertReadsAsUsual(slots, e);
        Assert.Equal(13, slots.Number(e, Speed));
        Assert.False(slots.Has(e, Name));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void ALinkReadsAsItsSourceThroughEveryChange(string change, int fillers)
    {
        // A hero's unit entity is a link to its record: one reader reads the link and its source by turns.
        var (root, e) = Fixture(fillers);
        var link = e.Link()!;
        var slots = new KVKeySlots(Keys);
        AssertReadsAsUsual(slots, link);
        AssertReadsAsUsual(slots, e);
        AssertReadsAsUsual(slots, link);

        Writes[change](root, e, slots);
        AssertReadsAsUsual(slots, link);
        AssertReadsAsUsual(slots, e);

        // A write through the slots of the link lands in its source, while the link holds.
        slots.SetNumber(link, Speed, 14.5);
        Assert.Equal(KVInPlace.Number(link, "Speed"), slots.Number(link, Speed));
        AssertReadsAsUsual(slots, link);
        AssertReadsAsUsual(slots, e);
    }

    [Fact]
    public void ABrokenLinkReadsAsMissingThoughItsSourceWasReadThroughIt()
    {
        var (root, e) = Fixture(30);
        var link = e.Link()!;
        var slots = new KVKeySlots(Keys);
        Assert.Equal(20, slots.Number(link, Speed));

        // Moved away: the source keeps its keys, but the link no longer reaches it.
        root["Unit"] = null;
        Assert.False(link.IsExist());
        AssertReadsAsUsual(slots, link);
        Assert.False(slots.Has(link, Speed));
        AssertReadsAsUsual(slots, e);
    }

    [Fact]
    public void AReaderPointedAtAnotherEntityReadsThatOne()
    {
        var (_, first) = Fixture(0);
        var (_, second) = Fixture(300);
        second["Speed"] = 30;
        var slots = new KVKeySlots(Keys);

        Assert.Equal(20, slots.Number(first, Speed));
        Assert.Equal(30, slots.Number(second, Speed));
        Assert.Equal(20, slots.Number(first, Speed));

        // Entities that are no plain container are read the ordinary way.
        var link = first.Link()!;
        var overlay = first.Override()!;
        overlay["Speed"] = 5;
        overlay["Hold"] = false;
        AssertReadsAsUsual(slots, link);
        AssertReadsAsUsual(slots, overlay);
        Assert.Equal(5, slots.Number(overlay, Speed));
        Assert.False(slots.Has(overlay, Hold));
        Assert.True(slots.Has(first, Hold));
    }

    private static readonly Dictionary<string, Action<KVEntity, KVContainerOverride>> OverlayWrites = new()
    {
        ["source key written over"] = (_, o) => o["Speed"] = 7,
        ["own key written in place"] = (_, o) =>
        {
            o["Speed"] = 7;
            KVInPlace.SetNumber(o, "Speed", 9);
        },
        ["source key hidden"] = (_, o) => o["Speed"] = false,
        ["hidden key written again"] = (_, o) =>
        {
            o["Name"] = false;
            o["Name"] = "Bee";
        },
        ["source value changed"] = (source, _) => source["Speed"] = 30,
        ["key added to the source"] = (source, _) => source["Gone"] = 4,
        ["key removed from the source"] = (source, _) => source["Name"] = false,
        ["source branch read (copied in)"] = (_, o) => o["Hold"]["Web"] = false,
        ["reused over another source"] = (_, o) => o.Reuse(JsonLoader.Parse("""{ "Speed": 1, "Gone": 2 }""")!, null),
    };

    public static TheoryData<string, int> OverlayChanges()
    {
        var data = new TheoryData<string, int>();
        foreach (var change in OverlayWrites.Keys)
        {
            data.Add(change, 30);
            data.Add(change, 300);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(OverlayChanges))]
    public void AnOverlayReadsSeeEveryChangeOfItsOwnKeysAndItsSource(string change, int fillers)
    {
        var (_, source) = Fixture(fillers);
        var overlay = (KVContainerOverride)source.Override()!;
        var slots = new KVKeySlots(Keys);
        AssertReadsAsUsual(slots, overlay);

        OverlayWrites[change](source, overlay);
        // A peek at the source's branch leaves it where it is; the ordinary reads below copy it in.
        bool held = overlay.OwnChild("Hold") is not null;
        Assert.Same(overlay.Peek("Hold"), slots.Peek(overlay, Hold));
        Assert.Equal(held, overlay.OwnChild("Hold") is not null);
        AssertReadsAsUsual(slots, overlay);

        var slotWrite = new KVKeySlots(Keys);
        slotWrite.SetNumber(overlay, Speed, 17);
        Assert.Equal(17, slots.Number(overlay, Speed));
        AssertReadsAsUsual(slots, overlay);
    }

    [Theory]
    [InlineData(1, 60)]
    [InlineData(KVKeySlots.NearCount, 60)]
    [InlineData(KVKeySlots.NearCount + 1, 60)]
    [InlineData(60, 300)]
    public void ListsOfAnyLengthReadEveryKeyWhereItSits(int keys, int fillers)
    {
        var (_, e) = Fixture(fillers);
        // The list's keys from the last filler back, so its last keys sit in the entity's first slots and its first in the last.
        var names = new string[keys];
        for (int k = 0; k < keys; k++)
            names[k] = "F" + (fillers - 1 - k);
        var slots = new KVKeySlots(names);
        for (int k = 0; k < keys; k++)
            Assert.Equal(fillers - 1 - k, slots.Int(e, k));

        // A key removed frees its slot, and the key added next takes it.
        e[names[0]] = false;
        e["Late"] = 7;
        Assert.True(slots.IsAbsent(e, 0));
        for (int k = 1; k < keys; k++)
            Assert.Equal(fillers - 1 - k, slots.Int(e, k));
        slots.SetNumber(e, keys - 1, 2.5);
        Assert.Equal(2.5, KVInPlace.Number(e, names[keys - 1]));
    }
}
