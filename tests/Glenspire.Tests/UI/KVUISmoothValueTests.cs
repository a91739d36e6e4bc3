/*
 * Checks two components that move a shown number towards its session value over time.
 * KVUISmoothValue glides linearly and flashes a colour for a rise or fall; KVUIValueToValue waits,
 * then eases out from a start to an end value and can drive a slider. Smooth and Bar build such a
 * component through Screen, on an object below a block bound to Stats. The tests advance time in
 * steps of Dt and check text, colour, number or slider at exact frames, so the frame counts depend
 * on Dt and the durations.
 */
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Testing;

namespace Glenspire.Tests.UI;

/// <summary>Numbers that glide: the straight glide with its colour flash, and the delayed ease-out of bars.</summary>
public sealed class KVUISmoothValueTests : IDisposable
{
    /// <summary>
    /// One sixteenth of a second is exact in binary, so sums of steps hit the durations without
    /// rounding: 8 frames are 0.5 s and 16 are 1 s.
    /// </summary>
    private const float Dt = 0.0625f;
    private static readonly Color Normal = new(0f, 0f, 0f, 1f);
    private static readonly Color Up = new(0.706f, 1f, 0.122f, 1f);
    private static readonly Color Down = new(1f, 0f, 0f, 1f);

    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The widgets are listed before the component under test, which works on the Text or Slider of
    /// the same object.
    /// </summary>
    private GameObject Screen(string component, string widgets = """{ "type": "Text" }""") => _bed.Build($$"""
        {
          "components": [{ "type": "Canvas" }],
          "children": [{
            "name": "Stats",
            "components": [{ "type": "KVUIEntity", "bind": "Stats" }],
            "children": [{ "name": "Value", "components": [{{widgets}}, {{component}}] }]
          }]
        }
        """);

    private static Text TextOf(GameObject screen) => UITestBed.Find(screen, "Stats/Value").GetComponent<Text>()!;

    private GameObject Smooth(float smooth, float color) =>
        Screen($$"""{ "type": "KVUISmoothValue", "bindingValue": "HP", "noBigNumStr": true, "prefix": "HP ", "smoothDuration": {{smooth}}, "colorDuration": {{color}} }""");

    [Fact]
    public void AFallGlidesInAStraightLineAndFlashesTheFallingColour()
    {
        UITestBed.Set("Stats.HP", 100);
        var screen = Smooth(1f, 0.5f);
        // The first value shows as soon as the screen is built, with no frame, glide or flash.
        Assert.Equal("HP 100", TextOf(screen).Content);
        _bed.Frame(2, Dt);
        Assert.Equal(Normal, TextOf(screen).Color);

        UITestBed.Set("Stats.HP", 50);
        _bed.Frame(1, Dt);
        Assert.Equal(Down, TextOf(screen).Color);
        // Seven frames make 0.4375 s, just short of the 0.5 s colour time; the eighth ends the
        // flash.
        _bed.Frame(6, Dt);
        Assert.Equal(Down, TextOf(screen).Color);
        _bed.Frame(1, Dt);
        // Halfway through the one-second glide from 100 to 50 the text reads 100 - 50 * 0.5 = 75.
        Assert.Equal(("HP 75", Normal), (TextOf(screen).Content, TextOf(screen).Color));
        _bed.Frame(8, Dt);
        Assert.Equal("HP 50", TextOf(screen).Content);
    }

    [Fact]
    public void ARiseFlashesTheRisingColourAndEnablingShowsTheValueWithoutAFlash()
    {
        UITestBed.Set("Stats.HP", 100);
        var screen = Smooth(0.5f, 0.25f);
        _bed.Frame(1, Dt);
        Assert.Equal(Normal, TextOf(screen).Color);

        UITestBed.Set("Stats.HP", 180);
        _bed.Frame(1, Dt);
        Assert.Equal(Up, TextOf(screen).Color);
        // One frame is 0.0625 / 0.5 = 1/8 of the glide, and an eighth of the rise of 80 is 10.
        Assert.Equal("HP 110", TextOf(screen).Content);
    }

    [Fact]
    public void WithoutAGlideAChangeShowsAtOnceAndTheColourStillFlashes()
    {
        UITestBed.Set("Stats.HP", 100);
        var screen = Smooth(0f, 0.25f);
        _bed.Frame(1, Dt);
        UITestBed.Set("Stats.HP", 40);
        _bed.Frame(1, Dt);
        Assert.Equal(("HP 40", Down), (TextOf(screen).Content, TextOf(screen).Color));
        // Together with the frame above this makes four, exactly the 0.25 s of the colour.
        _bed.Frame(3, Dt);
        Assert.Equal(Normal, TextOf(screen).Color);
    }

    /// <summary>
    /// The settings come last and must begin with a comma when not empty; they may repeat a member
    /// given earlier.
    /// </summary>
    private GameObject Bar(string settings = "") => Screen(
        $$"""{ "type": "KVUIValueToValue", "startValue": "Old", "endValue": "New", "maxValue": "Max", "noBigNumStr": true, "smoothDuration": 1, "delayDuration": 0.5 {{settings}} }""",
        """{ "type": "Text" }, { "type": "Slider" }""");

    /// <summary>
    /// Reads the component's own number, which allows a check to six decimals that the displayed
    /// text would not.
    /// </summary>
    private static double Current(GameObject screen) =>
        UITestBed.Find(screen, "Stats/Value").GetComponent<Glenspire.UI.KVUIValueToValue>()!.current.GetDouble();

    private static Slider SliderOf(GameObject screen) => UITestBed.Find(screen, "Stats/Value").GetComponent<Slider>()!;

    [Fact]
    public void ABarWaitsItsDelayThenRisesFastAndSlowsTowardsTheEnd()
    {
        UITestBed.Set("Stats.Old", 0);
        UITestBed.Set("Stats.New", 1000);
        UITestBed.Set("Stats.Max", 2000);
        var screen = Bar();
        // Eight frames use up exactly the 0.5 s delay, so the glide is still at its start.
        _bed.Frame(8, Dt);
        Assert.Equal("0", TextOf(screen).Content);
        Assert.Equal(0f, SliderOf(screen).Value);

        var shown = new List<double>();
        for (var i = 0; i < 15; i++)
        {
            _bed.Frame(1, Dt);
            shown.Add(Current(screen));
        }
        var steps = shown.Zip(shown.Skip(1), (a, b) => b - a).ToList();
        // Each step may be no larger than the one before, which is what slowing towards the end
        // means.
        Assert.True(steps.Zip(steps.Skip(1)).All(p => p.First >= p.Second), string.Join(" ", shown));
        // Index 7 is the eighth glide frame, half the duration: 1000 * (1 - 0.5^3) = 875.
        Assert.Equal(1000 * (1 - Math.Pow(1 - 0.5, 3)), shown[7], 6);
        // After 15 of 16 frames the number is about 999.76, so the end is reached only on the next
        // one.
        Assert.True(shown[^1] < 1000);
        _bed.Frame(1, Dt);
        Assert.Equal("1,000", TextOf(screen).Content);
        // The slider is set as a fraction of the full amount, 1000 / 2000, with its maximum at 1.
        Assert.Equal(0.5f, SliderOf(screen).Value);
        Assert.Equal(1f, SliderOf(screen).MaxValue);
    }

    [Theory]
    [InlineData(0, 50, 0, "50")]
    [InlineData(0, 50, null, "50")]
    [InlineData(-80, -10, 100, "-10")]
    public void ABarWithoutAPositiveFullAmountOrBelowZeroNeverMovesItsSlider(int start, int end, int? max, string text)
    {
        UITestBed.Set("Stats.Old", start);
        UITestBed.Set("Stats.New", end);
        UITestBed.Set("Stats.Max", max);
        var screen = Bar();
        // A value that the component would not produce here, set after the build, so that any
        // write to the slider shows.
        SliderOf(screen).Value = 0.3f;
        // Thirty frames are 1.875 s, more than the delay and glide of 1.5 s together, so the text
        // has reached its end.
        _bed.Frame(30, Dt);
        Assert.Equal(text, TextOf(screen).Content);
        Assert.Equal(0.3f, SliderOf(screen).Value);
    }

    [Fact]
    public void ANewEndDuringTheGlideRestartsFromTheNumberShown()
    {
        UITestBed.Set("Stats.Old", 0);
        UITestBed.Set("Stats.New", 100);
        // This repeats delayDuration, and the later entry has to win: with the 0.5 s delay the
        // number would still be 0 after eight frames, not 87.5.
        var screen = Bar(""", "delayDuration": 0""");
        _bed.Frame(8, Dt);
        var halfway = Current(screen);

        UITestBed.Set("Stats.New", 300);
        _bed.Frame(1, Dt);
        // The new glide starts at 87.5 and gets the full duration again, so its first frame is
        // 1/16 of the way along the curve, giving about 124.9.
        Assert.Equal(halfway + ((300 - halfway) * (1 - Math.Pow(1 - 0.0625, 3))), Current(screen), 6);
        // With the frame above this makes 15 of 16, so 300 is still ahead; a glide that kept its
        // old clock would have ended by now.
        _bed.Frame(14, Dt);
        Assert.True(Current(screen) < 300);
        _bed.Frame(1, Dt);
        Assert.Equal("300", TextOf(screen).Content);
        Assert.Equal(87.5, halfway, 6);
    }
}
