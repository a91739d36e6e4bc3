/*
 * Checks how views turn session values into what a widget shows as text, slider, image or scale,
 * and how the icon text, font size and resource views do their work without a session value. The
 * session tests share one path: keys under "Hero" are set, a screen with a block bound to "Hero"
 * is built, a frame runs the session pass, and the widget is read. Later changes reach the widget
 * with the next frame. The KVUIText tests call the method under test directly, so they step no
 * frames.
 */
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

public sealed class KVUIValueTests : IDisposable
{
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The settings text is pasted straight after the type property, so it must be empty or begin
    /// with a comma. The widget is placed before KVUIValue on the same object, which is where the
    /// view finds what to fill.
    /// </summary>
    private GameObject View(string widget, string settings) => _bed.Build($$"""
        {
          "components": [{ "type": "Canvas" }],
          "children": [{
            "name": "Block",
            "components": [{ "type": "KVUIEntity", "bind": "Hero" }],
            "children": [{ "name": "View", "components": [{{widget}}, { "type": "KVUIValue" {{settings}} }] }]
          }]
        }
        """);

    private static GameObject ViewOf(GameObject screen) => UITestBed.Find(screen, "Block/View");

    /// <summary>
    /// The tag picks the number format: an empty one shows 1234.25 as it is, while NN groups the
    /// thousands and drops the fraction. {Level} in the prefix is filled from the same block, so
    /// the second case reads "Lv 3: 1,234!".
    /// </summary>
    [Theory]
    [InlineData("", 1234.25, "Lv {Level}: 1234.25!")]
    [InlineData("NN", 1234.25, "Lv {Level}: 1,234!")]
    public void ATextShowsTheKeyWithItsTagBetweenPrefixAndPostfix(string tag, double gold, string expected)
    {
        UITestBed.Set("Hero.Gold", gold);
        UITestBed.Set("Hero.Level", 3);
        var screen = View("""{ "type": "Text" }""", $$""", "bindingValue": "Gold", "tagID": "{{tag}}", "prefix": "Lv {Level}: ", "postfix": "!" """);
        _bed.Frame();
        // The expected text keeps {Level} as a marker, filled here with the 3 set above.
        Assert.Equal(expected.Replace("{Level}", "3"), ViewOf(screen).GetComponent<Text>()!.Content);
    }

    [Fact]
    public void ATextRefreshesOnChangeAndOnItsTagsTicks()
    {
        UITestBed.Set("Hero.Gold", 5);
        var screen = View("""{ "type": "Text" }""", """, "bindingValue": "Gold", "tagID": "UICOUNT" """);
        var text = ViewOf(screen).GetComponent<Text>()!;
        _bed.Frame();
        var first = text.Content;
        // With UICOUNT a part that varies follows the #, so the value is checked by the start of
        // the text and a new rendering by comparing whole texts.
        Assert.StartsWith("5#", first);

        UITestBed.Set("Hero.Gold", 6);
        _bed.Frame();
        Assert.StartsWith("6#", text.Content);
        var afterChange = text.Content;

        // Nothing changes now; the tag's half-second tick still re-renders the text.
        _bed.Frame(4);
        Assert.Equal(afterChange, text.Content);
        // The four frames before stayed inside the tick's period; these eight carry the time past
        // it.
        _bed.Frame(8);
        Assert.NotEqual(afterChange, text.Content);
        Assert.StartsWith("6#", text.Content);

        ViewOf(screen).SetActive(false);
        var hidden = text.Content;
        // While the view was shown, a tick came within twelve frames, so a text unchanged over
        // thirty means the hidden view is no longer refreshed.
        _bed.Frame(30);
        Assert.Equal(hidden, text.Content);
    }

    /// <summary>
    /// With useRaw the binding value is itself the template, so "Gold {Gold} at {Level}" gives
    /// "Gold 1234 at 3". Without it, Gold is a plain key and the prefix is the template. A change
    /// of Level from 3 to 4 must show in both forms.
    /// </summary>
    [Theory]
    [InlineData(""", "bindingValue": "Gold", "tagID": "NN", "prefix": "Lv {Level}: " """, "Lv 3: 1,234", "Lv 4: 1,234")]
    [InlineData(""", "useRaw": true, "bindingValue": "Gold {Gold} at {Level}" """, "Gold 1234 at 3", "Gold 1234 at 4")]
    public void AnotherKeyOfTheBlockChangingEveryFrameMakesNoNewText(string settings, string shown, string afterLevel)
    {
        UITestBed.Set("Hero.Gold", 1234);
        UITestBed.Set("Hero.Level", 3);
        var screen = View("""{ "type": "Text" }""", settings);
        var text = ViewOf(screen).GetComponent<Text>()!;
        var hero = KVGame.session["Hero"];
        // These frames get one-time work, such as the first rendering, out of the way so that it
        // does not count in the measurement below.
        for (int i = 0; i < 5; i++)
        {
            KVInPlace.SetNumber(hero, "Clock", i);
            _bed.Frame();
        }
        Assert.Equal(shown, text.Content);
        var made = text.Content;

        // The block changes every frame (its clock) while the shown values stay: the session's pass, which runs the
        // view's refresh, makes no new text.
        long bytes = 0;
        for (int i = 0; i < 20; i++)
        {
            KVInPlace.SetNumber(hero, "Clock", 10 + i);
            // Only the session pass lies between the two readings, so memory used by writing Clock
            // is left out. The counter covers the current thread alone, which is the one that
            // makes the call.
            long before = GC.GetAllocatedBytesForCurrentThread();
            KVGame.SessionCacheUpdate(UITestBed.FrameTime);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, bytes);
        // Compares references, so an equal string made anew would fail here even though it looks
        // the same on screen.
        Assert.Same(made, text.Content);

        // A value the template names changes: the text follows.
        UITestBed.Set("Hero.Level", 4);
        _bed.Frame();
        Assert.Equal(afterLevel, text.Content);
    }

    [Fact]
    public void AUserTextIsShownVerbatim()
    {
        UITestBed.Set("Hero.Name", "{Gold} <b>me</b>");
        UITestBed.Set("Hero.Gold", 9);
        var screen = View("""{ "type": "Text" }""", """, "bindingValue": "Name", "userInput": true, "prefix": "[{Gold}] " """);
        _bed.Frame();
        // The braces in the prefix are filled, giving [9], while the value keeps its own;
        // expanding those too would turn the {Gold} inside the name into 9.
        Assert.Equal("[9] {Gold} <b>me</b>", ViewOf(screen).GetComponent<Text>()!.Content);
    }

    [Fact]
    public void AMissingBlockEntityKeepsTheTextAndNoBlockIsLogged()
    {
        UITestBed.Set("Hero.Gold", 5);
        var screen = View("""{ "type": "Text" }""", """, "bindingValue": "Gold" """);
        _bed.Frame();
        // Setting the block to false takes its entity away, and the view keeps the last text
        // instead of blanking it.
        UITestBed.Set("Hero", false);
        _bed.Frame();
        Assert.Equal("5", ViewOf(screen).GetComponent<Text>()!.Content);

        // No KVUIEntity stands above this view, so it has nothing to bind to. The error is already
        // there after the build, with no frame run.
        _bed.Build("""{ "components": [{ "type": "Text" }, { "type": "KVUIValue", "bindingValue": "Gold" }] }""");
        Assert.Contains("Can't Find sessionEntity", _bed.Log.Errors);
    }

    [Fact]
    public void ASliderShowsValueOverMaximumAndRefusesBadNumbers()
    {
        UITestBed.Set("Hero.Exp", 30);
        UITestBed.Set("Hero.ExpMax", 120);
        var screen = View("""{ "type": "Slider" }""", """, "bindingValue": "Exp", "bindingMaxValue": "ExpMax" """);
        var slider = ViewOf(screen).GetComponent<Slider>()!;
        _bed.Frame();
        // 30 / 120 = 0.25: the view writes the ratio and leaves the slider's own maximum at 1.
        // Changing ExpMax alone to 60 is enough to give 30 / 60 = 0.5 below.
        Assert.Equal(0.25f, slider.Value);
        Assert.Equal(1f, slider.MaxValue);

        UITestBed.Set("Hero.ExpMax", 60);
        _bed.Frame();
        Assert.Equal(0.5f, slider.Value);

        // A negative value and a zero maximum are both refused, and the one check at the end
        // covers both: had -1 been taken, refusing the zero would not have brought 0.5 back. Exp
        // 10 and ExpMax 0 are set before the same frame, so the valid ratio 10 / 60 does not show
        // in between.
        UITestBed.Set("Hero.Exp", -1);
        _bed.Frame();
        UITestBed.Set("Hero.Exp", 10);
        UITestBed.Set("Hero.ExpMax", 0);
        _bed.Frame();
        Assert.Equal(0.5f, slider.Value);
    }

    [Fact]
    public void AnImageShowsTheSpriteNamedByTheValueAndKeepsItWhenTheValueGoes()
    {
        UITestBed.Set("Hero.Icon", "Sprites/Heroes/Archer");
        var screen = View("""{ "type": "Image" }""", """, "bindingValue": "Icon" """);
        var image = ViewOf(screen).GetComponent<Image>()!;
        _bed.Frame();
        Assert.Equal("Archer", image.Sprite?.Name);

        UITestBed.Set("Hero.Icon", false);
        _bed.Frame();
        // Switching the object off and on enables the view afresh while Icon is still false, and
        // the old sprite must survive that too.
        ViewOf(screen).SetActive(false);
        ViewOf(screen).SetActive(true);
        Assert.Equal("Archer", image.Sprite?.Name);
    }

    [Fact]
    public void JapaneseRaisesTheSmallestAutomaticSizeWhileEnabled()
    {
        UITestBed.Set("Options.Language", "JA");
        UITestBed.Set("Hero.Gold", 1);
        var screen = View("""{ "type": "Text", "AutoSize": true, "MinSize": 10, "MaxSize": 40, "Font": "Fonts/NotoSansCJKkr-Black" }""", """, "bindingValue": "Gold" """);
        var text = ViewOf(screen).GetComponent<Text>()!;
        // The size is raised as the view is enabled, so no frame is needed: 10 becomes 31, still
        // under the maximum of 40. Disabling puts 10 back, which keeps the raised size from
        // becoming the new starting point.
        Assert.Equal(31, text.MinSize);
        Assert.Same(KVUIUtil.jpFont, text.Font);
        ViewOf(screen).SetActive(false);
        Assert.Equal(10, text.MinSize);
    }

    [Fact]
    public void AScaleViewScalesItsObjectByTheValue()
    {
        UITestBed.Set("Hero.Size", 1.5);
        var screen = _bed.Build("""
            { "components": [{ "type": "KVUIEntity", "bind": "Hero" }],
              "children": [{ "name": "Badge", "components": [{ "type": "KVUIValueScale", "bindingValue": "Size" }] }] }
            """);
        _bed.Frame();
        // The one number goes to all three axes of the view's own object.
        Assert.Equal(new System.Numerics.Vector3(1.5f), UITestBed.Find(screen, "Badge").Transform.LocalScale);
    }

    [Fact]
    public void SetTextTurnsTheFirstBracketedNumberIntoItsIconGlyph()
    {
        var screen = _bed.Build("""{ "components": [{ "type": "Text" }, { "type": "KVUIText", "textStr": "[12] x [12] y [3]" }] }""");
        var view = screen.GetComponent<KVUIText>()!;
        view.SetText();
        // Icon glyphs are counted from U+FB00, so [12] becomes U+FB0C, coloured white. Only the
        // first number found is converted, but wherever it occurs: both [12] change and [3] stays.
        var glyph = "<color=white>" + (char)(0xFB00 + 12) + "</color>";
        Assert.Equal($"{glyph} x {glyph} y [3]", screen.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void SetFontSizeScalesTheTextAndResizesFixedAndStretchedAxesToKeepItsPlace()
    {
        var screen = _bed.Build("""
            { "children": [{ "name": "Panel", "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "size": [400, 200] },
                "children": [{ "name": "Label", "rect": { "anchorMin": [0.5, 0], "anchorMax": [0.5, 1], "size": [100, -20] },
                  "components": [{ "type": "Text", "FontSize": 30 }, { "type": "KVUIText", "fontSize": 43 }] }] }] }
            """);
        var label = UITestBed.Find(screen, "Panel/Label");
        var view = label.GetComponent<KVUIText>()!;
        view.SetFontSize();
        Assert.Equal(new System.Numerics.Vector3(2f, 2f, 1f), label.Transform.LocalScale);
        // Drawn at scale 2, the label needs half its size to keep its place. The x axis is fixed,
        // so 100 becomes 50. The y axis stretches over a parent 200 high: its real height is 200 -
        // 20 = 180, half of that is 90, and 90 - 200 = -110.
        Assert.Equal(new System.Numerics.Vector2(50f, -110f), label.Transform.Rect!.SizeDelta);
        Assert.Equal(0, label.GetComponent<Text>()!.FontSize);

        // With the x scale already at 2, another call must leave the font size of 30 alone and not
        // set it to 0 as the first call did.
        label.Transform.LocalScale = new System.Numerics.Vector3(2f, 1f, 1f);
        label.GetComponent<Text>()!.FontSize = 30;
        view.SetFontSize();
        Assert.Equal(30, label.GetComponent<Text>()!.FontSize);
    }

    /// <summary>
    /// A missing, zero or negative fontSize gives nothing to scale by, so the scale, the size and
    /// the font size must all stay as built.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(", \"fontSize\": 0")]
    [InlineData(", \"fontSize\": -10")]
    public void SetFontSizeWithoutADesignSizeLeavesTheTextAsItIs(string setting)
    {
        var screen = _bed.Build($$"""
            { "children": [{ "name": "Label", "rect": { "anchorMin": [0.5, 0], "anchorMax": [0.5, 1], "size": [100, -20] },
                "components": [{ "type": "Text", "FontSize": 30 }, { "type": "KVUIText" {{setting}} }] }] }
            """);
        var label = UITestBed.Find(screen, "Label");
        label.GetComponent<KVUIText>()!.SetFontSize();
        Assert.Equal(System.Numerics.Vector3.One, label.Transform.LocalScale);
        Assert.Equal(new System.Numerics.Vector2(100f, -20f), label.Transform.Rect!.SizeDelta);
        Assert.Equal(30, label.GetComponent<Text>()!.FontSize);
    }

    [Fact]
    public void AResourceViewCreatesItsInstanceOnce()
    {
        var screen = _bed.Build("""{ "components": [{ "type": "KVUIResource", "effectBind": "Canvases/UIBindHelp" }] }""");
        // The first instance is made when the view is enabled during the build; enabling it again
        // must find that one and not add a second child.
        screen.SetActive(false);
        screen.SetActive(true);
        Assert.Single(screen.Children);
        Assert.Same(screen.GetComponent<KVUIResource>()!.effect, screen.Children[0]);
    }
}
