/*
 * Checks that KVInPlace reads and copies give what the ordinary indexer gives, without creating
 * nodes for numbers and texts kept inline. Comparisons build one source for each way of reading,
 * because an ordinary read can make the node whose absence is being tested. Allocation tests run
 * the same calls once as a warm-up, build fresh data, and then require that the current thread
 * allocated zero bytes. Only after that measurement do they read results through the indexer.
 */
using Glenspire.Entity;

namespace Glenspire.Tests.Entity;

public class KVInPlaceTests
{
    /// <summary>
    /// A hit's context: an overlay over an attack's overlay over the attacker's row, each holding some keys inline,
    /// one key hidden in the middle and one written over in the top overlay.
    /// </summary>
    private static KVEntity HitOverAttack()
    {
        var row = JsonLoader.Parse("""{"ATK":5,"Range":12.5,"Name":"Archer","Skills":{"Level":1},"Hidden":3}""")!;
        var attack = row.Override()!;
        KVInPlace.SetNumber(attack, "DamageRate", 1.5);
        KVInPlace.SetInt(attack, "Count", 2);
        KVInPlace.SetText(attack, "DamageType", "Normal");
        // Writing false in an overlay hides the key from reads through it, while the row
        // underneath still holds 3.
        attack["Hidden"] = false;
        KVInPlace.SetNumber(attack, "Range", 20);
        var hit = attack.Override()!;
        // Seen from the hit, Count is now the text "Many" over the attack's 2, and Range is 20
        // over the row's 12.5.
        KVInPlace.SetText(hit, "Count", "Many");
        return hit;
    }

    [Theory]
    [InlineData("whole")]
    [InlineData("number")]
    [InlineData("text")]
    public void ACopyOfAValueKeptInlineMakesNoNodeAndReadsAsTheOrdinaryCopy(string kind)
    {
        static KVEntity Source(string kind)
        {
            var source = new KVContainer(2);
            switch (kind)
            {
                case "whole":
                    KVInPlace.SetInt(source, "N", 7);
                    break;
                case "number":
                    KVInPlace.SetNumber(source, "N", 2.5);
                    break;
                default:
                    KVInPlace.SetText(source, "N", "Archer");
                    break;
            }
            return source;
        }

        var ordinary = new KVContainer(2);
        ordinary["N"] = Source(kind)["N"];
        // This throwaway copy warms up the code path, so one-time allocations do not fall into the
        // measured call.
        KVInPlace.Copy(new KVContainer(2), "N", Source(kind));
        var from = Source(kind);
        var to = new KVContainer(2);
        // Writing another key first gets any storage the first write needs in place before
        // measuring, and the capacity of 2 leaves room for "N".
        KVInPlace.SetInt(to, "Kept", 1);
        // The counter is per thread, so tests running in parallel cannot disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        KVInPlace.Copy(to, "N", from);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        var (was, now) = (ordinary["N"], to["N"]);
        Assert.Equal((was.GetType(), was.ToString(), was.IsChanged), (now.GetType(), now.ToString(), now.IsChanged));
        // The source must still hold its value after the copy.
        Assert.Equal(was.ToString(), from["N"].ToString());
    }

    // Whole numbers and doubles, small and large, and a double whose shortest text is not its "G15" one.
    [Theory]
    [InlineData(7, null)]
    [InlineData(-3, null)]
    [InlineData(123456, null)]
    [InlineData(null, 2.5)]
    [InlineData(null, 30.0)]
    [InlineData(null, 1e20)]
    [InlineData(null, 0.30000000000000004)]
    public void ANumberKeptInlineReadsAsTheTextOfItsNodeWithoutMakingIt(int? whole, double? number)
    {
        KVContainer Holding()
        {
            var c = new KVContainer(2);
            if (whole is { } w)
                KVInPlace.SetInt(c, "N", w);
            else
                KVInPlace.SetNumber(c, "N", number!.Value);
            return c;
        }

        var held = Holding();
        string text = KVInPlace.Text(held, "N");

        // The expected text comes from a second container, because the indexer read would make a
        // node in the one inspected next.
        Assert.Equal(Holding()["N"].ToString(), text);
        // A null Value in the map entry shows that the text was produced from the inline number
        // and no node was left behind.
        Assert.Null(held.Map.EntryAt(held.Map.IndexOf("N")).Value);
    }

    /// <summary>
    /// The keys cover each position in the chain: only in the row, written over, a branch, hidden,
    /// only in the attack, and absent everywhere.
    /// </summary>
    public static TheoryData<string> Keys() => new() { "ATK", "Range", "Name", "Skills", "Hidden", "DamageRate", "Count", "DamageType", "Missing" };

    [Theory]
    [MemberData(nameof(Keys))]
    public void ReadsThroughOverlaysAnswerAsTheOrdinaryReads(string key)
    {
        var ordinary = HitOverAttack()[key];
        var hit = HitOverAttack();
        // Existence is checked first, so a hidden or absent key counts as not numeric and
        // TryNumber has to return false for it.
        bool numeric = ordinary.IsExist() && ordinary.IsNumeric;

        Assert.Equal((bool)ordinary, KVInPlace.Has(hit, key));
        Assert.Equal(ordinary.ToString(), KVInPlace.Text(hit, key));
        Assert.Equal(numeric, KVInPlace.TryNumber(hit, key, out double number));
        if (numeric)
        {
            Assert.Equal(ordinary.GetDouble(), number);
            Assert.Equal(ordinary.GetDouble(), KVInPlace.Number(hit, key));
        }
    }

    [Fact]
    public void NumbersAndTextsKeptInlineInAnOverlayBelowAreReadWithoutMakingNodes()
    {
        // The first reads of a fresh chain are measured; a chain read before warms the code up.
        Read(HitOverAttack());
        var hit = HitOverAttack();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var (rate, type, has) = Read(hit);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((1.5, "Normal", true), (rate, type, has));
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Both targets start empty, so the copy must agree on leaving a key out as well as on the
    /// kind, text and changed flag of what it stores.
    /// </summary>
    [Theory]
    [MemberData(nameof(Keys))]
    public void CopiesThroughOverlaysLeaveWhatTheOrdinaryCopyLeaves(string key)
    {
        var ordinary = new KVContainer(2);
        ordinary[key] = HitOverAttack()[key];
        var copied = new KVContainer(2);
        KVInPlace.Copy(copied, key, HitOverAttack());

        // Presence is compared before the indexer is used; for a key that neither target holds
        // there is nothing more to compare.
        Assert.Equal(ordinary.IsExistChild(key), copied.IsExistChild(key));
        if (ordinary.IsExistChild(key))
        {
            var (was, now) = (ordinary[key], copied[key]);
            Assert.Equal((was.GetType(), was.ToString(), was.IsChanged), (now.GetType(), now.ToString(), now.IsChanged));
        }
    }

    [Fact]
    public void NumbersAndTextsKeptInlineInAnOverlayOrBelowItAreCopiedWithoutMakingNodes()
    {
        // "Count" sits in the hit's own map, "Range" and "DamageRate" in the attack's, "DamageType" too, as a text.
        string[] keys = ["Count", "Range", "DamageRate", "DamageType"];
        Copy(HitOverAttack(), new KVContainer(8), keys);
        var hit = HitOverAttack();
        // The capacity of 8 holds "Kept" and the four copied keys, so growth of the map does not
        // blur the measurement.
        var to = new KVContainer(8);
        KVInPlace.SetInt(to, "Kept", 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Copy(hit, to, keys);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // These values also prove that the topmost overlay wins: "Many" instead of 2, and 20
        // instead of 12.5.
        Assert.Equal(("Many", 20.0, 1.5, "Normal"), (to["Count"].ToString(), to["Range"].GetDouble(), to["DamageRate"].GetDouble(), to["DamageType"].ToString()));

        // The warm-up and the measured run share this loop; a foreach over an array allocates
        // nothing itself.
        static void Copy(KVEntity from, KVEntity to, string[] keys)
        {
            foreach (var key in keys)
                KVInPlace.Copy(to, key, from);
        }
    }

    /// <summary>
    /// The rate is scaled by Range / 20 so that a wrong Range shows: 1.5 * 20 / 20 is 1.5, while
    /// the row's 12.5 would give 0.9375. A failed TryNumber gives -1. Has is true only if both
    /// attack keys are found and the hidden one is not.
    /// </summary>
    private static (double Rate, string Type, bool Has) Read(KVEntity hit) =>
        (KVInPlace.TryNumber(hit, "DamageRate", out double rate) ? rate * KVInPlace.Number(hit, "Range") / 20 : -1,
         KVInPlace.Text(hit, "DamageType"),
         KVInPlace.Has(hit, "DamageRate") && KVInPlace.Has(hit, "DamageType") && !KVInPlace.Has(hit, "Hidden"));
}
