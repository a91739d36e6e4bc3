/*
 * Checks the components that choose a colour, picture or outline colour from session values. The
 * select components go through a list of comparisons and take the value at the index of the first
 * that holds, while KVUISpecialColor looks a colour up by name in the bed's SpecialColors table.
 * Badge builds one object below a block bound to Hero with the given components, and Widget
 * fetches the changed component from it. The tests set Hero.Grade, run a frame and compare, mostly
 * through NearColor where colours come from hex text.
 */
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Testing;

namespace Glenspire.Tests.UI;

/// <summary>Colours, pictures and outline colours chosen by comparisons, and special colours by name.</summary>
public sealed class KVUISelectTests : IDisposable
{
    private static readonly Color Gold = new(1f, 0.8f, 0f, 1f);
    private static readonly Color Silver = new(0.6f, 0.6f, 0.6f, 1f);
    private static readonly Color Grey = new(0.2f, 0.2f, 0.2f, 1f);
    private static readonly Color Authored = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Keys are the prefix joined to the value: prefix Grade with value 3 finds Grade3, an empty
    /// prefix finds 3.
    /// </summary>
    private readonly UITestBed _bed = new("""
        { "SpecialColors": { "Grade3": "FF0000", "3": "00FF00", "Grade": "0000FF80" } }
        """);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The order matters: a grade of 5 passes both comparisons, and the stricter one must come
    /// first to win. The text is a bare JSON member, to be placed inside a component.
    /// </summary>
    private const string ByGrade = """
        "comparisons": [
          { "useCheckValue": true, "checkValue": "Grade", "useCompValue": true, "compValue": "3", "compType": "MoreAndEqual" },
          { "useCheckValue": true, "checkValue": "Grade", "useCompValue": true, "compValue": "1", "compType": "MoreAndEqual" }
        ]
        """;

    private GameObject Badge(string components) => _bed.Build($$"""
        {
          "components": [{ "type": "Canvas" }],
          "children": [{
            "name": "Hero",
            "components": [{ "type": "KVUIEntity", "bind": "Hero" }],
            "children": [{ "name": "Badge", "components": [{{components}}] }]
          }]
        }
        """);

    /// <summary>
    /// The null-forgiving mark means that asking for a component the badge lacks shows up as a null
    /// reference in the test.
    /// </summary>
    private static T Widget<T>(GameObject screen)
        where T : class => UITestBed.Find(screen, "Hero/Badge").GetComponent<T>()!;

    /// <summary>
    /// There are two comparisons, so a third colour is the one used when neither holds. Without it
    /// there is nothing to apply in that case.
    /// </summary>
    private static string Colours(bool fallback) =>
        fallback ? """ "colors": ["#FFCC00", "#999999", "#333333"] """ : """ "colors": ["#FFCC00", "#999999"] """;

    /// <summary>
    /// Grade 5 or 3 takes index 0 and grade 2 fails the first comparison and takes index 1. Grade 0
    /// fails both and takes index 2, or keeps the authored blue if the list ends at two.
    /// </summary>
    [Theory]
    [InlineData(5, true, "gold")]
    [InlineData(3, true, "gold")]
    [InlineData(2, true, "silver")]
    [InlineData(0, true, "grey")]
    [InlineData(0, false, "authored")]
    public void TheFirstComparisonThatHoldsPicksTheColourElseTheValueAfterTheLast(int grade, bool fallback, string expected)
    {
        UITestBed.Set("Hero.Grade", grade);
        var screen = Badge($$"""{ "type": "Image", "Color": "#0000FF" }, { "type": "KVUIColorSelect", {{ByGrade}}, {{Colours(fallback)}} }""");
        _bed.Frame();
        var colours = new Dictionary<string, Color> { ["gold"] = Gold, ["silver"] = Silver, ["grey"] = Grey, ["authored"] = Authored };
        Assert.Equal(colours[expected], Widget<Image>(screen).Color, new NearColor());
    }

    [Fact]
    public void TheColourFollowsChangesAndStaysWhenNoValueIsLeftForNone()
    {
        UITestBed.Set("Hero.Grade", 1);
        var screen = Badge($$"""{ "type": "Image" }, { "type": "KVUIColorSelect", {{ByGrade}}, {{Colours(false)}} }""");
        _bed.Frame();
        Assert.Equal(Silver, Widget<Image>(screen).Color, new NearColor());
        UITestBed.Set("Hero.Grade", 4);
        _bed.Frame();
        Assert.Equal(Gold, Widget<Image>(screen).Color, new NearColor());
        UITestBed.Set("Hero.Grade", 0);
        _bed.Frame();
        // Neither comparison holds at 0 and there is no third colour, so the gold from the
        // previous grade remains; it does not fall back to the authored colour.
        Assert.Equal(Gold, Widget<Image>(screen).Color, new NearColor());

        // A hidden selector stops following; shown again it picks by the value it finds.
        var badge = UITestBed.Find(screen, "Hero/Badge");
        badge.SetActive(false);
        UITestBed.Set("Hero.Grade", 1);
        _bed.Frame();
        Assert.Equal(Gold, Widget<Image>(screen).Color, new NearColor());
        badge.SetActive(true);
        // No frame has run since SetActive, so the choice is made while enabling.
        Assert.Equal(Silver, Widget<Image>(screen).Color, new NearColor());
    }

    [Fact]
    public void WithoutComparisonsOrWithoutABlockEntityNothingChanges()
    {
        // A colour is listed here, but with no comparisons it must not be taken as the value for
        // none.
        var empty = Badge("""{ "type": "Image", "Color": "#0000FF" }, { "type": "KVUIColorSelect", "colors": ["#FFCC00"] }""");
        // Nothing is set under Hero in this test, so even the fallback grey must not be applied.
        var absent = Badge($$"""{ "type": "Image", "Color": "#0000FF" }, { "type": "KVUIColorSelect", {{ByGrade}}, {{Colours(true)}} }""");
        _bed.Frame(2);
        Assert.Equal(Authored, Widget<Image>(empty).Color);
        Assert.Equal(Authored, Widget<Image>(absent).Color);
    }

    [Fact]
    public void PicturesAndOutlineColoursAreChosenTheSameWay()
    {
        UITestBed.Set("Hero.Grade", 2);
        // Both selectors sit on one object and read the same grade, each writing to its own
        // widget: the Image's sprite and the Outline's effect colour.
        var screen = Badge($$"""
            { "type": "Image" }, { "type": "Outline" },
            { "type": "KVUIImageSelect", {{ByGrade}}, "images": ["Sprites/Gold", "Sprites/Silver", "Sprites/None"] },
            { "type": "KVUIOutlineColorSelect", {{ByGrade}}, {{Colours(true)}} }
            """);
        _bed.Frame();
        Assert.Equal("Sprites/Silver", Widget<Image>(screen).Sprite!.Texture);
        Assert.Equal(Silver, Widget<Outline>(screen).EffectColor, new NearColor());
        // Index 2 lies just past the two comparisons, so the fallback rule holds for pictures and
        // outlines as well.
        UITestBed.Set("Hero.Grade", 0);
        _bed.Frame();
        Assert.Equal("Sprites/None", Widget<Image>(screen).Sprite!.Texture);
        Assert.Equal(Grey, Widget<Outline>(screen).EffectColor, new NearColor());
    }

    private GameObject Special(string settings) =>
        Badge($$"""{ "type": "Image", "Color": "#0000FF" }, { "type": "KVUISpecialColor" {{settings}} }""");

    /// <summary>
    /// Grade9 is not in the table, and the result is opaque black: neither the authored blue nor
    /// the entry named Grade alone.
    /// </summary>
    [Theory]
    [InlineData("Grade", 3, 1f, 0f, 0f, 1f)]
    [InlineData("", 3, 0f, 1f, 0f, 1f)]
    [InlineData("Grade", 9, 0f, 0f, 0f, 1f)]
    public void ASpecialColourIsLookedUpByThePrefixFollowedByTheValue(string prefix, int value, float r, float g, float b, float a)
    {
        UITestBed.Set("Hero.Grade", value);
        var screen = Special($$""", "bindingValue": "Grade", "bindingPrefix": "{{prefix}}" """);
        _bed.Frame();
        Assert.Equal(new Color(r, g, b, a), Widget<Image>(screen).Color);
    }

    [Fact]
    public void ASpecialColourChangesOnlyWhenTheValueChangesByValue()
    {
        UITestBed.Set("Hero.Grade", 3);
        var screen = Special(""", "bindingValue": "Grade", "bindingPrefix": "Grade" """);
        _bed.Frame();
        // White is painted by hand as a marker: if the component applied its colour again, the red
        // of Grade3 would replace it.
        Widget<Image>(screen).Color = Color.White;
        // An integer 3 and a 3.0 count as the same value, so this write must not trigger a new
        // lookup.
        UITestBed.Set("Hero.Grade", 3.0);
        _bed.Frame();
        Assert.Equal(Color.White, Widget<Image>(screen).Color);

        // Hidden, it no longer follows the value; shown again it applies the value it finds.
        var badge = UITestBed.Find(screen, "Hero/Badge");
        badge.SetActive(false);
        UITestBed.Set("Hero.Grade", 9);
        _bed.Frame();
        Assert.Equal(Color.White, Widget<Image>(screen).Color);
        badge.SetActive(true);
        // The value became 9 while hidden, and enabling applies it at once: Grade9 has no entry,
        // hence black.
        Assert.Equal(new Color(0f, 0f, 0f, 1f), Widget<Image>(screen).Color);
    }

    [Fact]
    public void ASpecialColourWithoutAValueOrAPathKeepsTheAuthoredColour()
    {
        var unbound = Special(""", "bindingValue": "Grade", "bindingPrefix": "Grade" """);
        // Hero now exists but has no Grade, so the first badge still finds no value; the second
        // has no bindingValue at all.
        UITestBed.Set("Hero.Other", 1);
        var noPath = Special(""", "bindingPrefix": "Grade" """);
        _bed.Frame(2);
        Assert.Equal(Authored, Widget<Image>(unbound).Color);
        Assert.Equal(Authored, Widget<Image>(noPath).Color);

        UITestBed.Set("Hero.Grade", 3);
        _bed.Frame();
        // The first badge was only waiting for a value and turns red once Grade arrives, while the
        // one without a path stays as authored.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Widget<Image>(unbound).Color);
        Assert.Equal(Authored, Widget<Image>(noPath).Color);
    }

    /// <summary>
    /// Hex colours are bytes divided by 255, so channels are compared with a tolerance of 0.01
    /// instead of exactly.
    /// </summary>
    private sealed class NearColor : IEqualityComparer<Color>
    {
        public bool Equals(Color x, Color y) =>
            MathF.Abs(x.R - y.R) < 0.01f && MathF.Abs(x.G - y.G) < 0.01f && MathF.Abs(x.B - y.B) < 0.01f && MathF.Abs(x.A - y.A) < 0.01f;

        /// <summary>
        /// Colours that are nearly equal must share a hash code, and a constant is a simple way to
        /// guarantee that.
        /// </summary>
        public int GetHashCode(Color obj) => 0;
    }
}
