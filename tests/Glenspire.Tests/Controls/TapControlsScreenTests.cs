/*
 * Drives the fever and skill controls through simulated clicks and taps, then reads back both the
 * session data and what the blocks display. The bed supplies a running battle, and the constructor
 * unlocks a trait before creating the screen on the bed's runtime. The controls pick up changes as
 * frames pass, so each test changes state, steps the bed and only then checks text and visibility.
 */
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Items;
using Glenspire.Tests.UI;

namespace Glenspire.Tests.Controls;

/// <summary>The battle screen's tapping controls ("Canvases/TapControls": fever and skills; the gold is the normal mode's screen's) bound to a normal-mode battle of our data.</summary>
public sealed class TapControlsScreenTests : IDisposable
{
    private readonly TapBed _bed = new();
    private readonly GameObject _screen;

    public TapControlsScreenTests()
    {
        // The trait level has to be applied by UpdateTraits before the screen is created. The
        // first test relies on it: Skill3 shows no lock while Skill1 does.
        TapBed.Player["Traits"]["Trait_Fighter3"]["Level"] = 1;
        TraitManager.UpdateTraits();
        _screen = _bed.Runtime.Templates.Instantiate("Canvases/TapControls")!;
        _bed.Step(5);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>Whether a block that shows by its condition is shown now.</summary>
    private bool Shown(string path) => UITestBed.Find(_screen, path).GetComponent<Glenspire.UI.KVUIEntity>()!.oldResult;

    [Fact]
    public void TheSkillButtonsShowTheirNamesLocksAndCooldownsAndCastTheSkill()
    {
        Assert.Equal("Golden touch", UITestBed.TextOf(_screen, "Skills/Skill3/Name"));
        Assert.False(Shown("Skills/Skill3/Lock"));
        Assert.True(Shown("Skills/Skill1/Lock"));
        Assert.Equal("Locked", UITestBed.TextOf(_screen, "Skills/Skill1/Lock/Text"));

        UITestBed.Click(UITestBed.Find(_screen, "Skills/Skill3"));
        Assert.True(TapBed.Session["SkillsView"]["Skill3"]["Cast"]);
        // The click only raises Cast. Run follows on a later frame, so the test waits for it, up
        // to a limit of 120, before checking the Running block.
        _bed.Until(() => TapBed.Session["SkillsView"]["Skill3"]["Run"], 120);
        _bed.Step(5);
        Assert.True(Shown("Skills/Skill3/Running"));

        // Advancing the clock by 15 outlasts the skill's run, so the button passes from Running to
        // Cooldown.
        _bed.Clock.Advance(15);
        _bed.Step(10);
        Assert.True(Shown("Skills/Skill3/Cooldown"));
        Assert.Equal("02:00", UITestBed.TextOf(_screen, "Skills/Skill3/Cooldown/Seconds"));
    }

    [Fact]
    public void TheFeverGaugeFillsWithTapsAndItsButtonStartsAFever()
    {
        // Five taps leave the gauge between 0.4 and 0.5, short of full, so no fever may be running
        // yet.
        for (int i = 0; i < 5; i++)
            Glenspire.Controls.ClickerManager.OnClick(new System.Numerics.Vector3(-200, 0, 100));
        _bed.Step(5);
        Assert.InRange(UITestBed.Find(_screen, "FeverMode/Fever/Gauge").GetComponent<Slider>()!.Value, 0.4f, 0.5f);
        Assert.False(Shown("FeverMode/Fever/Running"));

        // The stock is set directly instead of tapping until the gauge fills, as the button needs
        // a stocked fever to start one.
        TapBed.Session["ClickerFever"]["Stock"] = 1;
        _bed.Step(5);
        Assert.Equal("x1", UITestBed.TextOf(_screen, "FeverMode/Fever/Stock"));
        UITestBed.Click(UITestBed.Find(_screen, "FeverMode/Fever/Activate"));
        _bed.Step(5);

        Assert.True(TapBed.Session["ClickerFever"]["FeverMode"]);
        Assert.True(Shown("FeverMode/Fever/Running"));
    }
}
