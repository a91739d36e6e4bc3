/*
 * Checks the gauge that taps fill in a touch-boost mode and the buff it gives the heroes. Taps go
 * straight to TouchBoostManager, and the bed is then stepped so that the gauge's step reaches the
 * heroes' buffs and rates. The constructor switches the mode on in the session after the bed has
 * been created. Four frames are enough for that and stay well inside the half-second hold, so the
 * gauge has not begun to fall when it is read.
 */
using System.Numerics;
using Glenspire.Controls;
using Glenspire.Entity;

namespace Glenspire.Tests.Controls;

/// <summary>The touch boost of a touch-boost mode, in a battle of our data whose mode row is given "UseTouchBoost".</summary>
public sealed class TouchBoostTests : IDisposable
{
    private readonly TapBed _bed = new();

    public TouchBoostTests() => TapBed.Session["PlayMode"]["UseTouchBoost"] = true;

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Read from the session anew at each use, so a check after the mode ends sees that the gauge
    /// is gone.
    /// </summary>
    private static KVEntity Gauge => TapBed.Session["TouchBoost"];

    private static void Touch(int times)
    {
        for (int i = 0; i < times; i++)
            TouchBoostManager.OnTouch(Vector3.Zero);
    }

    /// <summary>
    /// Step 2 begins at 40 points and step 3 at 100, with 79 and 199 taps testing just below each.
    /// The cap lies above Max: 400 taps would make 200 points but stop at 105.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5, 1)]
    [InlineData(79, 39.5, 1)]
    [InlineData(80, 40, 2)]
    [InlineData(199, 99.5, 2)]
    [InlineData(200, 100, 3)]
    [InlineData(400, 105, 3)]
    public void EachTapAddsHalfAPointAndTheGaugeClimbsThreeStepsToItsCap(int taps, double current, int step)
    {
        Touch(taps);
        _bed.Step(4);

        Assert.Equal(current, Gauge["Current"].GetDouble(), 9);
        Assert.Equal(step, Gauge["Step"].GetInt());
        Assert.Equal(100, Gauge["Max"].GetDouble());
        Assert.All(_bed.World.ByTag("Hero"), h => Assert.Equal(step, h.entity["Buffs"]["TouchBoost"]["Level"].GetInt()));
    }

    [Fact]
    public void AfterTheLastTapTheGaugeHoldsHalfASecondThenLosesFiveASecond()
    {
        Touch(210);
        _bed.Step(4);

        _bed.Seconds(0.4);
        Assert.Equal(105, Gauge["Current"].GetDouble(), 9);
        // About 1.27 seconds after the last tap some 4 points are lost, leaving 101 and step 3.
        // After 0.4 seconds more the gauge is near 99, below the limit of 100, so step 2 applies.
        _bed.Seconds(0.8);
        Assert.Equal(3, Gauge["Step"].GetInt());
        _bed.Seconds(0.4);
        Assert.Equal(2, Gauge["Step"].GetInt());
        _bed.Seconds(21);
        Assert.Equal(0, Gauge["Current"].GetDouble());
        Assert.Equal(0, Gauge["Step"].GetInt());
        _bed.Step(2);
        Assert.All(_bed.World.ByTag("Hero"), h => Assert.False(h.entity["Buffs"]["TouchBoost"]));
    }

    [Fact]
    public void WhenTheStepChangesEachHerosRatesChangeByTheRatioOfTheTwoSteps()
    {
        var heroes = _bed.World.ByTag("Hero").ToList();
        var before = heroes.Select(h => (h.entity["ATKRate"].GetDouble(), h.entity["ATKSpeedRate"].GetDouble())).ToList();
        Touch(10);
        _bed.Step(4);
        for (int i = 0; i < heroes.Count; i++)
            Assert.Equal(before[i].Item1 * 1.2, heroes[i].entity["ATKRate"].GetDouble(), 9);

        // Together with the first ten taps this makes 200, or 100 points and step 3. The rates are
        // compared with those before any boost: attack is doubled, not 1.2 times 2, so the new
        // step replaces the old one.
        Touch(190);
        _bed.Step(4);

        for (int i = 0; i < heroes.Count; i++)
        {
            Assert.Equal(before[i].Item1 * 2, heroes[i].entity["ATKRate"].GetDouble(), 9);
            Assert.Equal(before[i].Item2 * 1.5, heroes[i].entity["ATKSpeedRate"].GetDouble(), 9);
        }
    }

    [Fact]
    public void TapsBeforeTheStageStartsAddNothingAndLeavingTheModeRemovesTheGaugeAndItsBoosts()
    {
        TapBed.Session["Stage"]["Start"] = false;
        Touch(50);
        Assert.False(Gauge);

        TapBed.Session["Stage"]["Start"] = true;
        Touch(50);
        _bed.Step(4);
        var hero = TapBed.Hero!;
        // Fifty taps make 25 points, which is step 1 and a factor of 1.2. The boosted rate must be
        // read before the mode is left, as dividing it by 1.2 gives the rate expected afterwards.
        double boosted = hero.entity["ATKRate"].GetDouble();
        TapBed.Session["PlayMode"]["UseTouchBoost"] = false;
        _bed.Step(6);

        Assert.False(Gauge);
        Assert.False(hero.entity["Buffs"]["TouchBoost"]);
        Assert.Equal(boosted / 1.2, hero.entity["ATKRate"].GetDouble(), 9);
    }
}
