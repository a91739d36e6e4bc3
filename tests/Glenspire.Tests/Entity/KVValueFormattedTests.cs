using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Tests.Entity;

/// <summary>
/// A text kept as its number (<see cref="KVInPlace.SetFormatted"/>) reads, copies, compares and is written out as the
/// same text written in place does; a new number is written into it in place, never into what a reader was handed.
/// </summary>
public sealed class KVValueFormattedTests
{
    /// <summary>Shows a number of seconds as "42s", keeping the texts it gave, as a countdown's format does.</summary>
    internal sealed class Seconds : KVTextFormat
    {
        private readonly Dictionary<long, string> _texts = [];

        public int Made { get; private set; }

        public override int Format(long number, Span<char> text)
        {
            number.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
            text[n] = 's';
            return n + 1;
        }

        public override string Text(long number)
        {
            if (!_texts.TryGetValue(number, out var text))
            {
                Made++;
                _texts[number] = text = base.Text(number);
            }
            return text;
        }
    }

    private const string Key = "Left";

    private static KVEntity Root(out KVEntity player)
    {
        var root = JsonLoader.Parse("""{ "Player": { "Name": "A", "Gold": 5 } }""")!;
        player = root["Player"];
        return root;
    }

    // What a reader sees of the key, with the kind of node it is handed where it is handed one.
    private static string Read(KVEntity root, KVEntity player, string reader)
    {
        static string Node(KVEntity node) => $"{node.GetType().Name} {node} {node.ID} {node.IsChanged} {node.IsValue} {node.IsNumeric}";
        switch (reader)
        {
            case "json":
                return JsonWriter.Write(root, sort: false, indented: false);
            case "in place":
                return $"{KVInPlace.Text(player, Key)} {KVInPlace.Has(player, Key)} {KVInPlace.Number(player, Key)}";
            case "clone":
                var clone = root.Clone();
                return JsonWriter.Write(clone, false, false) + Node(clone["Player"][Key]);
            case "copy":
                var to = new KVContainer();
                KVInPlace.Copy(to, "Copied", player, Key);
                return Node(to["Copied"]);
            case "overlay":
                var overlay = player.Override()!;
                return $"{KVInPlace.Text(overlay, Key)} {Node(overlay[Key])}";
            case "link":
                return Node(player.Link()![Key]);
            case "node":
                var node = player[Key];
                return $"{Node(node)} {node.GetObj()} {node.GetHashCode()} {KVEntity.EntityEquals(node, new KVValueString("42s"))} {node.CompareTo(new KVValueString("5s"))}"
                    + $" {ReferenceEquals(node, player[Key])} {Node(node.Clone())}";
            default:
                throw new ArgumentOutOfRangeException(nameof(reader));
        }
    }

    [Theory]
    [InlineData("json")]
    [InlineData("in place")]
    [InlineData("clone")]
    [InlineData("copy")]
    [InlineData("overlay")]
    [InlineData("link")]
    [InlineData("node")]
    public void AFormattedTextReadsAsTheSameTextWrittenInPlace(string reader)
    {
        var written = Root(out var player);
        KVInPlace.SetText(player, Key, "42s");
        var formatted = Root(out var kept);
        KVInPlace.SetFormatted(kept, Key, 42, new Seconds());

        Assert.Equal(Read(written, player, reader), Read(formatted, kept, reader));
    }

    [Fact]
    public void ANewNumberIsWrittenInPlaceAnEqualOneChangesNothingAndAHandedNodeKeepsItsText()
    {
        var format = new Seconds();
        var player = (KVContainer)Root(out _)["Player"];
        KVInPlace.SetFormatted(player, Key, 42, format);
        KVInPlace.SetFormatted(player, Key, 41, format);
        Assert.Equal(0, format.Made);

        // Nobody reads it: each new number is written into the value the slot holds, making nothing.
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (long n = 40; n > 0; n--)
            KVInPlace.SetFormatted(player, Key, n, format);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        Assert.Equal(0, format.Made);

        // The same number, or a text equal to the one there, is no write.
        player.IsAddOrRemove = false;
        long stamp = player.ContentStamp;
        KVInPlace.SetFormatted(player, Key, 1, format);
        KVInPlace.SetText(player, Key, "1s");
        Assert.Equal(stamp, player.ContentStamp);
        Assert.False(player.IsAddOrRemove);
        KVInPlace.SetFormatted(player, Key, 2, format);
        Assert.NotEqual(stamp, player.ContentStamp);
        Assert.True(player.IsAddOrRemove);
        Assert.Equal("2s", KVInPlace.Text(player, Key));

        // A node handed to a reader keeps its text; the slot takes the next ones as texts, and a formatted value again
        // once nobody takes them as nodes.
        var held = player[Key];
        KVInPlace.SetFormatted(player, Key, 3, format);
        Assert.Equal("2s", held.ToString());
        Assert.Equal("3s", KVInPlace.Text(player, Key));
        KVInPlace.SetFormatted(player, Key, 4, format);
        KVInPlace.SetFormatted(player, Key, 5, format);
        Assert.IsType<KVValueFormatted>(player.Map.EntryAt(player.Map.IndexOf(Key)).Value);
        Assert.Equal("2s", held.ToString());
        Assert.Equal("5s", player[Key].ToString());

        // Another kind there (a number, a branch) is written over as by the ordinary write of the text.
        player[Key] = 7;
        KVInPlace.SetFormatted(player, Key, 6, format);
        Assert.Equal("6s", player[Key].ToString());
        player[Key] = JsonLoader.Parse("""{ "X": 1 }""");
        KVInPlace.SetFormatted(player, Key, 7, format);
        Assert.Equal("""{"Name":"A","Gold":5,"Left":"7s"}""", JsonWriter.Write(player, false, false));
    }
}
