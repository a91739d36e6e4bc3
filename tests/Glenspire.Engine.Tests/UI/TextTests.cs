/*
 * Checks how text is broken into lines, sized, coloured and reused when it changes. The first
 * tests call TextLayout.Build directly, while the later ones put a Text component on a UIFixture
 * element and read the results from it. The expected numbers follow from fixed glyph sizes: a
 * Latin letter or a space is half the font size wide, a Hangul syllable is the full size wide, and
 * a line is 1.2 times the size high. The tests on reuse compare layouts by reference, so the order
 * in which they set Content and call Layout is part of what they check.
 */
using System.Numerics;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.UI;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.UI;

public class TextTests
{
    private static readonly FixedTextMetrics Metrics = new();

    /// <summary>
    /// Joins the runs of a line back into one string, so a test can compare line breaks without
    /// caring how the colours split the runs. A null wrap means no width limit.
    /// </summary>
    private static List<string> Lines(string text, float? wrap, float size = 10f) =>
        [.. TextLayout.Build(RichText.Parse(text, Color.White), UIFont.Default, size, wrap, Metrics).Lines
            .Select(l => string.Concat(l.Runs.Select(r => r.Text)))];

    /// <summary>
    /// At size 10 a Latin letter takes 5, so "one two" is 35 wide: it breaks at a width of 30 but
    /// stays whole at 35, as a line may fill the width exactly. A word too wide for a line is cut
    /// by letters, four to a width of 20, and an empty line between two newlines is kept.
    /// </summary>
    [Theory]
    [InlineData("one two three", 30f, new[] { "one", "two", "three" })]
    [InlineData("one two three", 35f, new[] { "one two", "three" })]
    [InlineData("one two three", null, new[] { "one two three" })]
    [InlineData("a\nb\n\nc", null, new[] { "a", "b", "", "c" })]
    [InlineData("abcdefghij", 20f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("용사님 안녕", 20f, new[] { "용사", "님", "안녕" })]
    public void Lines_break_at_newlines_and_before_words_that_pass_the_width(string text, float? wrap, string[] expected)
    {
        Assert.Equal(expected, Lines(text, wrap));
    }

    [Fact]
    public void Runs_keep_their_colours_across_a_wrap_and_trailing_spaces_do_not_count()
    {
        var layout = TextLayout.Build(RichText.Parse("ab <color=#FF0000>cd ef</color>", Color.White), UIFont.Default, 10f, 30f, Metrics);

        Assert.Equal(2, layout.Lines.Count);
        // "ab cd" is five characters of 5, which makes 25. The space before "ef" would make it 30,
        // but it is dropped at the break, while the space inside the line stays in the run "ab ".
        Assert.Equal(25f, layout.Lines[0].Width);
        Assert.Equal(["ab ", "cd"], layout.Lines[0].Runs.Select(r => r.Text));
        Assert.Equal(Color.FromBytes(255, 0, 0), layout.Lines[1].Runs[0].Color);
        // Two lines of 10 × 1.2 each.
        Assert.Equal(24f, layout.Height);
    }

    /// <summary>
    /// The tightest limit decides. "Hello" in a height of 40 gives 40 / 1.2 = 33.3, so 33, and in a
    /// width of 50 it gives 50 / 2.5 = 20. "Hello world again" fits 100 by 60 at 18 on two lines
    /// (99 wide); at 19 it needs three lines, 68.4 high. "cleared!" has eight letters, so a width
    /// of 100 stops it at 25. When even the minimum does not fit, the minimum is used.
    /// </summary>
    [Theory]
    [InlineData("Hello", 200f, 40f, 33)]
    [InlineData("Hello", 50f, 40f, 20)]
    [InlineData("Hello world again", 100f, 60f, 18)]
    [InlineData("Hello world again", 10f, 10f, 10)]
    [InlineData("Stage 21 cleared!", 100f, 200f, 25)]
    public void Automatic_size_is_the_largest_whole_size_that_fits_between_min_and_max_without_breaking_a_word(string content, float width, float height, int expected)
    {
        var ui = new UIFixture();
        var text = ui.Element("T", 0f, 0f, width, height).AddComponent<Text>();
        text.Content = content;
        text.AutoSize = true;
        text.MinSize = 10;
        text.MaxSize = 40;

        Assert.Equal(expected, text.ResolvedFontSize);
    }

    [Fact]
    public void A_font_size_of_zero_sizes_automatically_and_the_layout_follows_content_changes()
    {
        var ui = new UIFixture();
        var text = ui.Element("T", 0f, 0f, 100f, 24f).AddComponent<Text>();
        // Zero turns automatic sizing on even though AutoSize is not set here.
        text.FontSize = 0;
        text.MaxSize = 30;
        text.Content = "ab";
        // The height decides here: 24 / 1.2 = 20. Eight letters are still only 80 wide at that
        // size, but sixteen need 8 × size ≤ 100, so the size drops to 12.
        Assert.Equal(20f, text.ResolvedFontSize);

        text.Content = "abcdefgh";
        Assert.Equal(20f, text.ResolvedFontSize);
        text.Content = "abcdefghijklmnop";
        Assert.Equal(12f, text.ResolvedFontSize);
        // The preferred size is measured at MaxSize and not at the resolved 12: sixteen letters at
        // 30 are 240 wide and one line is 36 high.
        Assert.Equal(new Vector2(240f, 36f), text.PreferredSize);
    }

    /// <summary>
    /// The largest automatic size is the greater of the two bounds, whichever way round they are
    /// given, and at least 1. The box of 1000 by 1000 is roomy enough that it never lowers the
    /// size.
    /// </summary>
    [Theory]
    [InlineData(10, 30, 30f)]
    [InlineData(30, 10, 30f)]
    [InlineData(0, 0, 1f)]
    [InlineData(-5, -8, 1f)]
    public void Without_a_font_size_the_preferred_size_is_taken_at_the_largest_automatic_size(int min, int max, float size)
    {
        var ui = new UIFixture();
        var text = ui.Element("T", 0f, 0f, 1000f, 1000f).AddComponent<Text>();
        text.FontSize = 0;
        text.MinSize = min;
        text.MaxSize = max;
        text.Content = "abcd";

        Assert.Equal(size, text.ResolvedFontSize);
        // Four letters of half the size make the width, and one line makes the height.
        Assert.Equal(new Vector2(2f * size, 1.2f * size), text.PreferredSize);
    }

    [Fact]
    public void Glyph_questions_go_to_the_runtime_text_metrics()
    {
        var ui = new UIFixture();
        var metrics = new FixedTextMetrics();
        // This code point does not fit in a single char, so the lookup has to work on whole code
        // points.
        metrics.Missing.Add(0x1F600);
        UIContext.Of(ui.Runtime).TextMetrics = metrics;
        var text = ui.Element("T", 0f, 0f, 100f, 20f).AddComponent<Text>();

        Assert.True(text.HasGlyph('a'));
        Assert.False(text.HasGlyph(0x1F600));
    }

    [Fact]
    public void A_change_of_colour_alone_keeps_the_layout_and_colours_only_the_runs_in_the_texts_own_colour()
    {
        var ui = new UIFixture();
        var text = ui.Element("T", 0f, 0f, 30f, 100f).AddComponent<Text>();
        text.Content = "ab <color=#FF0000>cd ef</color> gh";
        text.Color = Color.White;
        var red = Color.FromBytes(255, 0, 0);
        var first = text.Layout();
        Assert.Equal([Color.White, red, red, Color.White], first.Lines.SelectMany(l => l.Runs).Select(r => r.Color));

        var faded = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        text.Color = faded;
        var second = text.Layout();

        // The same layout object is recoloured in place, so whoever still holds the first one sees
        // the new colour too. Runs coloured by a tag keep their own.
        Assert.Same(first, second);
        Assert.Equal([faded, red, red, faded], second.Lines.SelectMany(l => l.Runs).Select(r => r.Color));
        Assert.Equal(["ab", "cd", "ef", "gh"], second.Lines.SelectMany(l => l.Runs).Select(r => r.Text));
        text.Content = "ab";
        Assert.NotSame(second, text.Layout());
        Assert.Equal(faded, Assert.Single(Assert.Single(text.Layout().Lines).Runs).Color);
    }

    [Fact]
    public void A_text_keeping_layouts_lays_out_a_content_it_showed_before_only_once_and_colours_it_as_it_is_now()
    {
        var ui = new UIFixture();
        var text = ui.Element("T", 0f, 0f, 100f, 20f).AddComponent<Text>();
        // Room for two layouts lets the text switch between "105" and "224" without building
        // either again.
        text.KeptLayouts = 2;
        text.Content = "105";
        var first = text.Layout();
        text.Content = "224";
        var second = text.Layout();
        var faded = new Color(1f, 1f, 1f, 0.5f);
        text.Color = faded;
        text.Content = "105";

        Assert.Same(first, text.Layout());
        // The colour changed while "224" was the content, so the kept layout of "105" has to take
        // on the current colour when it is shown again.
        Assert.Equal(faded, Assert.Single(Assert.Single(first.Lines).Runs).Color);
        text.Content = "224";
        Assert.Same(second, text.Layout());
        // A third content makes room by letting go of the layout asked for least lately.
        text.Content = "85";
        Assert.Equal("85", Assert.Single(Assert.Single(text.Layout().Lines).Runs).Text);
        text.Content = "224";
        Assert.Same(second, text.Layout());
        text.Content = "105";
        // The count is read after Content is set, so the rise of one belongs to the Layout call
        // alone.
        var made = text.LayoutsMade;
        Assert.Equal("105", Assert.Single(Assert.Single(text.Layout().Lines).Runs).Text);
        Assert.Equal(made + 1, text.LayoutsMade);

        // With room for one, laying out "105" pushes "224" out, and going back to it costs a new
        // layout.
        text.KeptLayouts = 1;
        text.Content = "224";
        text.Layout();
        text.Content = "105";
        text.Layout();
        text.Content = "224";
        made = text.LayoutsMade;
        Assert.Equal("224", Assert.Single(Assert.Single(text.Layout().Lines).Runs).Text);
        Assert.Equal(made + 1, text.LayoutsMade);
    }

    /// <summary>
    /// The last value says whether the old layout object is expected to be filled again. At size 24
    /// a letter is 12 wide, so "abcdefghij" needs 120: with wrapping it would break at 20 and gets
    /// a new object, without wrapping it reuses the old one. Tags count only when rich text is on,
    /// and a single letter is reused even in a width of 1. Spaces under wrapping, Hangul, a
    /// carriage return and empty content lead to a new object.
    /// </summary>
    [Theory]
    [InlineData("98.7K", true, true, 240f, true)]
    [InlineData("1.23aa", false, false, 240f, true)]
    [InlineData("x", true, true, 1f, true)]
    [InlineData("<b>7</b>", false, true, 240f, true)]
    [InlineData("<b>7</b>", true, true, 240f, false)]
    [InlineData("12 345", true, true, 240f, false)]
    [InlineData("abcdefghij", true, true, 20f, false)]
    [InlineData("abcdefghij", true, false, 20f, true)]
    [InlineData("용사", true, true, 240f, false)]
    [InlineData("a\rb", true, true, 240f, false)]
    [InlineData("", true, true, 240f, false)]
    public void A_content_laid_out_again_in_the_layout_it_makes_room_with_reads_as_a_layout_made_anew(
        string content, bool richText, bool wrap, float width, bool inPlace)
    {
        var ui = new UIFixture();
        // Both texts must get the same settings, as the second serves as the yardstick for the
        // first.
        Text Make(string name)
        {
            var text = ui.Element(name, 0f, 0f, width, 60f).AddComponent<Text>();
            text.FontSize = 24;
            text.RichText = richText;
            text.Wrap = wrap;
            text.LineSpacing = 1.5f;
            text.Color = new Color(1f, 0.78f, 0.2f, 0.5f);
            return text;
        }
        var shown = Make("Shown");
        shown.Content = "7";
        var before = shown.Layout();
        shown.Content = content;
        var layout = shown.Layout();
        var fresh = Make("Fresh");
        fresh.Content = content;
        var made = fresh.Layout();

        Assert.Equal(inPlace, ReferenceEquals(before, layout));
        // Whichever way the layout came about, it must match one built from nothing, so no measure
        // or run of the old content "7" may remain in it.
        Assert.Equal((made.Width, made.Height, made.FontSize, made.BrokeWord), (layout.Width, layout.Height, layout.FontSize, layout.BrokeWord));
        Assert.Equal(made.Lines.Select(l => (l.Width, l.Height)), layout.Lines.Select(l => (l.Width, l.Height)));
        Assert.Equal(made.Lines.SelectMany(l => l.Runs), layout.Lines.SelectMany(l => l.Runs));
    }
}
