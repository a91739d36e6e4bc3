/*
 * Runs JsonScanner twice on the same text, with plainFirst off and on, and requires the same
 * result. Read turns a run into two strings, the outcome and the captured log, and uses Describe
 * to spell out the tree node by node. The texts are random ones from Document, chosen cases and
 * the shipped JSON files. A separate test reads a very deep document through JsonLoader on a small
 * stack. Agreement is all that the comparisons prove, not that the shared result is right.
 */
using System.Globalization;
using System.Text;
using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.Entity;

/// <summary>
/// A plain document is read by a shorter way than the general one; whatever way a text takes, the tree, every
/// node's flags and parents, the written form, the log and the errors must be those of the general reading.
/// </summary>
public class JsonPlainReadingTests
{
    [Theory]
    [InlineData(1, 0.0)]
    [InlineData(2, 0.0)]
    [InlineData(3, 0.02)]
    [InlineData(4, 0.05)]
    [InlineData(5, 0.2)]
    public void EveryTextReadsAsTheGeneralReadingReadsIt(int seed, double oddity)
    {
        var random = new Random(seed);
        int plain = 0;
        for (int n = 0; n < 1500; n++)
        {
            var text = Document(random, oddity);
            var (general, generalLog) = Read(text, plainFirst: false);
            var (either, eitherLog) = Read(text, plainFirst: true);
            Assert.True(general == either, $"{text}\n general: {general}\n either: {either}");
            Assert.Equal(generalLog, eitherLog);
            // Counts only readings that gave a tree; errors and null results start with other
            // words.
            plain += general.StartsWith("tree", StringComparison.Ordinal) ? 1 : 0;
        }
        Assert.True(plain > 300, $"only {plain} texts read to a tree"); // the texts must mostly be documents
    }

    /// <summary>
    /// Each text holds a shape that random texts might meet only by chance: a member named ID at
    /// several depths, repeated names that merge or replace, missing or surplus brackets, or text
    /// after the top object.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"b\":{\"c\":\"x\",\"d\":{\"e\":2.5}},\"f\":word}")]
    [InlineData("{\"a\":{\"b\":{\"c\":{\"d\":1}}},\"e\":{\"f\":{\"g\":2}}}")]
    [InlineData(" \r\n{ \"a\" : 1 , \"b\" :\t\"two\" }\n")]
    [InlineData("{\"ID\":1}")]
    [InlineData("{\"a\":{\"ID\":{\"b\":1}}}")]
    [InlineData("{\"a\":{\"x\":1,\"ID\":{\"b\":1}}}")]
    [InlineData("{\"a\":{\"x\":1,\"ID\":2}}")]
    [InlineData("{\"x\":1,\"ID\":{\"b\":1}}")]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("{\"a\":{\"b\":1},\"a\":{\"c\":2}}")]
    [InlineData("{\"a\":{\"b\":1},\"a\":3}")]
    [InlineData("{\"a\":3,\"a\":{\"b\":1}}")]
    [InlineData("{\"a\":{},\"b\":1}")]
    [InlineData("{\"a\":\"\",\"b\":1}")]
    [InlineData("{\"a\":[1,2],\"b\":1}")]
    [InlineData("{\"a\":\"x\\ny\"}")]
    [InlineData("{\"a\":1}{\"b\":2}")]
    [InlineData("{\"a\":1} trailing")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\":\"open}")]
    [InlineData("{\"a\":1}}")]
    [InlineData("{\"\":1}")]
    [InlineData("{a:1}")]
    [InlineData("x{\"a\":1}")]
    [InlineData("{}")]
    // An empty text or object under a new name is read past; under a name already there, or as the first member, not.
    [InlineData("{\"b\":1,\"a\":{},\"c\":2}")]
    [InlineData("{\"b\":1,\"a\":{ \n },\"a\":{\"x\":1}}")]
    [InlineData("{\"b\":1,\"a\":\"\",\"a\":3}")]
    [InlineData("{\"b\":1,\"a\":\"\n\"}")]
    [InlineData("{\"b\":1,\"b\":\"\"}")]
    [InlineData("{\"b\":1,\"b\":{}}")]
    [InlineData("{\"r\":{\"a\":1},\"r\":{\"a\":\"\"},\"s\":1}")]
    [InlineData("{\"r1\":{\"a\":1,\"b\":2,\"c\":3},\"r2\":{\"a\":1,\"b\":\"\",\"c\":{},\"b\":4}}")]
    // The plain reading stops deep in a document and the general one goes on from there.
    [InlineData("{\"r1\":{\"a\":1,\"b\":2},\"r2\":{\"a\":1,\"b\":2},\"tail\":[1,{\"c\":2},3]}")]
    [InlineData("{\"r1\":{\"a\":1},\"r2\":{\"a\":1,\"ID\":3,\"b\":{\"c\":\"\"}},\"r3\":{\"a\":1}}")]
    [InlineData("{\"r1\":{\"a\":{\"b\":{\"c\":1}}},\"r2\":{\"x\":{\"y\":{}}},\"r3\":{\"x\":1}}")]
    [InlineData("{\"r1\":{\"a\":{\"b\":1}},\"r1\":{\"a\":{\"c\":2}},\"r2\":2}")]
    [InlineData("{\"r1\":{\"a\":1},\"r2\":{\"b\":{\"c\":[]}}}")]
    [InlineData("{\"r1\":{\"a\":1},\"r2\":{\"b\":\"\\u12\"}}")]
    [InlineData("{\"r1\":{\"a\":1},\"r2\":{\"b\":2}} x")]
    public void ChosenTextsReadAsTheGeneralReadingReadsThem(string text)
    {
        Assert.Equal(Read(text, plainFirst: false), Read(text, plainFirst: true));
    }

    [Fact]
    public void OurDataFilesAndScreensReadAsTheGeneralReadingReadsThem()
    {
        var files = new[] { ShippedData.Folders.Data, ShippedData.Folders.Resources }
            .SelectMany(folder => Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)).ToList();
        // Without this check a wrong folder would leave the loop empty and the test would pass
        // having read nothing.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            Assert.True(Read(text, plainFirst: false) == Read(text, plainFirst: true), file);
        }
    }

    [Fact]
    public void ADeepPlainDocumentReadsWithoutRecursion()
    {
        const int depth = 100_000;
        var text = string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "{\"x\":1}" + new string('}', depth);
        KVEntity? root = null;
        // A stack of 256 KiB leaves under three bytes for each of the 100,000 levels, so a reader
        // using one call per level would overflow it and end the whole process.
        var thread = new Thread(() => root = JsonLoader.Parse(text), 256 * 1024);
        thread.Start();
        // root is assigned on the other thread, so it may be read only after Join.
        thread.Join();
        var node = root!;
        for (int i = 0; i < depth; i++)
        {
            node = node["a"];
        }
        Assert.Equal(1, (int)node["x"]);
    }

    /// <summary>A text: a document shaped like our data, with odd characters put in here and there.</summary>
    private static string Document(Random random, double oddity)
    {
        string[] names = ["a", "b", "Level", "ATK", "Name", "Skills", "Skill0", "ID", "", "x y", "é", "k:1", "a,b", "e\\u0301", "q\\\"", "\\n"];
        string[] values =
        [
            "1", "-3", "007", "2147483648", "1.5", "-0.0", "1e5", "1.0", "4.978763859243489", "736130623489.6792",
            "\"abc\"", "\"\"", "\"12\"", "\"a\\nb\"", "\"é✓\"", "\"q\\\"q\"", "\"tab\tin\"", "true", "null", "word", "NaN",
            "[1,2]", "[]", "{}", "12ab", "\"\\u00e9\\u002B\"", "\"\\u12\"", "\"line\nbreak\"", "\"\\/\\\\\"", "\"\\n\"",
        ];
        var sb = new StringBuilder();
        var open = new Stack<int>(); // members written so far in each open object
        sb.Append(Blank(random)).Append('{');
        open.Push(0);
        while (open.Count > 0)
        {
            int members = open.Pop();
            // An empty object stays empty one time in ten; after that each further member has a
            // chance of three in four, up to eight members.
            bool more = members == 0 ? random.Next(10) > 0 : random.Next(4) > 0 && members < 8;
            // A closed object is not pushed back. Beyond 600 characters every open object is
            // closed in turn, which bounds the text and ends the loop.
            if (!more || sb.Length > 600)
            {
                sb.Append(Blank(random)).Append('}');
                continue;
            }
            if (members > 0)
            {
                sb.Append(Blank(random)).Append(',');
            }
            // Four times in five the name is one of the first seven, which are plain; the special
            // ones, such as ID, the empty name and escapes, are left to the fifth.
            var name = random.Next(5) == 0 ? names[random.Next(names.Length)] : names[random.Next(7)];
            sb.Append(Blank(random)).Append('"').Append(name).Append('"').Append(Blank(random)).Append(':').Append(Blank(random));
            // The parent's count goes back before a child is pushed, so the child is on top and
            // gets finished first. The limit below allows at most six objects open at once.
            open.Push(members + 1);
            if (open.Count < 6 && random.Next(3) == 0)
            {
                sb.Append('{');
                open.Push(0);
                continue;
            }
            sb.Append(random.Next(3) == 0 ? values[random.Next(values.Length)] : values[random.Next(12)]);
        }
        sb.Append(Blank(random));
        for (int i = 0; i < sb.Length; i++)
        {
            // An oddity of 0.2 changes about one character in a hundred, and 0 leaves the text
            // untouched. The loop reads the length anew each time because removals and insertions
            // change it.
            if (random.NextDouble() < oddity / 20)
            {
                const string odd = ",:{}[]\"\\ x\n5";
                switch (random.Next(3))
                {
                    case 0: sb.Remove(i, 1); break;
                    case 1: sb.Insert(i, odd[random.Next(odd.Length)]); break;
                    default: sb[i] = odd[random.Next(odd.Length)]; break;
                }
            }
        }
        return sb.ToString();
    }

    private static string Blank(Random random) => random.Next(3) switch
    {
        0 => "",
        1 => " ",
        _ => random.Next(2) == 0 ? "\n    " : "\r\n\t",
    };

    /// <summary>
    /// The outcome of a reading in one text: the error it threw, or every node in order with its kind, key, value,
    /// flags and parent, then the written form; and the log lines.
    /// </summary>
    private static (string Outcome, string Log) Read(string text, bool plainFirst)
    {
        // The capture covers the description as well as the reading, so lines logged while the
        // tree is written out are compared too.
        using var log = new LogCapture();
        string outcome;
        try
        {
            outcome = Describe(new JsonScanner(text, plainFirst).Run());
        }
        catch (FormatException e)
        {
            outcome = "error " + e.Message;
        }
        return (outcome, string.Join("\n", log.Lines.Select(l => l.Level + " " + l.Text)));
    }

    private static string Describe(KVEntity? root)
    {
        if (root is null)
        {
            return "null";
        }
        var sb = new StringBuilder("tree\n");
        // Nodes are told apart by reference, because entities can compare equal by content and two
        // equal nodes would then share one number.
        var seen = new Dictionary<KVEntity, int>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<KVEntity>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            seen[node] = seen.Count;
            // A parent already visited is shown by its number in visiting order. One outside the
            // walked tree, such as a placeholder above the root, is shown by type and key.
            var parent = node is KVContainerBase { Parent: { } p } ? (seen.TryGetValue(p, out int at) ? at.ToString(CultureInfo.InvariantCulture) : p.GetType().Name + ":" + p.ID) : "-";
            sb.Append(node.GetType().Name).Append(' ').Append(node.ID ?? "(none)").Append(" changed=").Append(node.IsChanged)
                .Append(" added=").Append(node.IsAddOrRemove).Append(" parent=").Append(parent);
            if (node is KVValueDouble d)
            {
                // The bits reveal differences that the printed value can hide, such as the sign of
                // zero or a last digit rounded away.
                sb.Append(" bits=").Append(BitConverter.DoubleToInt64Bits(d.value));
            }
            else if (node is KVValue)
            {
                sb.Append(" value=").Append(node.GetString());
            }
            sb.Append('\n');
            var children = KVContainerUtil.UnsafeLoop(node).ToList();
            // Pushed in reverse, so the first child is popped first and nodes appear in document
            // order, with no recursion.
            for (int i = children.Count - 1; i >= 0; i--)
            {
                pending.Push(children[i]);
            }
        }
        return sb.Append(JsonLoader.SaveToJsonNoIndent(root)).ToString();
    }
}
