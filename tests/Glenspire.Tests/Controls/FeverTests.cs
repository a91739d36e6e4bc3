/*
 * Drives the fever gauge through taps, stepped frames and the fever commands, and reads it back
 * from the session's ClickerFever node. Taps raise Time, a later tick turns a full gauge into a
 * Stock, and ActivateFever spends the stocks on a FeverMode, whose boosts reach the heroes on the
 * following tick and leave them when it ends. Most tests write Stock or Time directly to start in
 * the middle of that path. A change has to be followed by a few frames before its effect on stocks
 * or heroes can be checked.
 */
using Glenspire.Progression.Heroes;
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Controls;

/// <summary>
/// The fever gauge in a normal-mode battle of our data: a gauge of 10 toward the first stock (12 and 15 for the next),
/// 1 per tap, a drain of 2 a second and fevers of 10 seconds.
/// </summary>
public sealed class FeverTests : IDisposable
{
    private readonly TapBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static KVEntity Fever => TapBed.Session["ClickerFever"];

    /// <summary>
    /// How far the gauge is filled, in the same units as its Max; it is not a clock.
    /// </summary>
    private static double Time => Fever["Time"].GetDouble();

    /// <summary>
    /// Makes all the taps within one frame, so nothing drains between them.
    /// </summary>
    private static void Tap(int times = 1)
    {
        for (int i = 0; i < times; i++)
            ClickerManager.OnClick(new Vector3(-200, 0, 100));
    }

    [Fact]
    public void TapsCloseTogetherNeverLetTheGaugeDrainAfterTheLastItWaitsHalfASecondThenDrainsToZero()
    {
        for (int i = 0; i < 5; i++)
        {
            Tap();
            // A gap of 0.4 seconds is shorter than the half second the gauge waits before
            // draining, so the five taps add up to exactly 5.
            _bed.Seconds(0.4);
        }
        Assert.Equal(5, Time);

        _bed.Seconds(0.05);
        Assert.Equal(5, Time);
        // Since the last tap 1.95 seconds have passed, of which 1.45 were spent draining at 2 a
        // second: 5 - 2.9 = 2.1. The 0.2 below is a tolerance, wide enough for the drain to move
        // in ticks.
        _bed.Seconds(1.5);
        Assert.Equal(2, Time, 0.2);
        _bed.Seconds(2);
        Assert.Equal(0, Time);
    }

    [Fact]
    public void TheTenthTapFillsTheGaugeAndTheNextTickMakesAStockWithAnEmptyGauge()
    {
        Tap(9);
        _bed.Step(5);
        Assert.Equal(0, Fever["Stock"].GetInt());

        Tap();
        // The tap fills the gauge at once, but the stock is made only when the gauge next ticks.
        Assert.Equal(10, Time);
        _bed.Step(5);

        Assert.Equal(1, Fever["Stock"].GetInt());
        Assert.Equal(0, Time);
        Assert.Equal("STR_FeverN", Fever["Description"].ToString());
        // The length of the next stock, 12, is checked one tick after the stock was made.
        _bed.Step(5);
        Assert.Equal(12, Fever["Max"].GetDouble());
    }

    /// <summary>
    /// The two bonuses are percentages that multiply each other: on a boss stage 50 and 100 give
    /// 1.5 * 2 = 3, not 2.5. Off a boss stage the boss bonus is ignored and the same pair gives
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, 1)]
    [InlineData(false, 50, 100, 1.5)]
    [InlineData(true, 50, 100, 3)]
    [InlineData(true, 0, 100, 2)]
    public void EachTapFillsByTheChargeBonusesAndOnABossStageByTheBossBonusToo(bool boss, double monsterBonus, double bossBonus, double fill)
    {
        TapBed.Session["Stage"]["Boss"] = boss;
        _bed.Boosts.Boosts["FeverMonsterChargeBonus"] = monsterBonus;
        _bed.Boosts.Boosts["FeverBossChargeBonus"] = bossBonus;

        Tap();

        Assert.Equal(fill, Time, 9);
    }

    [Theory]
    [InlineData(1, 1.2, 1.1)]
    [InlineData(2, 1.5, 1.3)]
    [InlineData(3, 2.0, 1.5)]
    public void AFeverMultipliesEveryHerosRatesByItsTierForItsTimeAndRestoresThemExactly(int stocks, double atk, double speed)
    {
        _bed.Boosts.Boosts["FeverDurationTimeValue"] = 2;
        var heroes = _bed.World.ByTag("Hero").ToList();
        // Plain numbers copied before the fever, in the order of the heroes list, so that both the
        // boosted and the restored rates can be compared by index.
        var before = heroes.Select(h => (h.entity["ATKRate"].GetDouble(), h.entity["ATKSpeedRate"].GetDouble())).ToList();
        Fever["Stock"] = stocks;

        KVGame.Command("ActivateFever", KVEntity.Empty);
        // The boost's 2 seconds are added to the usual 10.
        Assert.Equal(12, Fever["FeverMode"]["Max"].GetDouble());
        Assert.Equal(0, Fever["Stock"].GetInt());
        _bed.Step(5);

        for (int i = 0; i < heroes.Count; i++)
        {
            Assert.Equal(before[i].Item1 * atk, heroes[i].entity["ATKRate"].GetDouble(), 9);
            Assert.Equal(before[i].Item2 * speed, heroes[i].entity["ATKSpeedRate"].GetDouble(), 9);
        }
        // A little under the 12 seconds, counting the five frames already stepped; the extra
        // second below goes past the end.
        _bed.Seconds(11.5);
        Assert.True(Fever["FeverMode"]);
        _bed.Seconds(1);
        Assert.False(Fever["FeverMode"]);
        // The boosts come off the heroes shortly after the fever itself is gone, so two more
        // frames run before the rates are compared.
        _bed.Step(2);
        for (int i = 0; i < heroes.Count; i++)
        {
            Assert.Equal(before[i].Item1, heroes[i].entity["ATKRate"].GetDouble(), 9);
            Assert.Equal(before[i].Item2, heroes[i].entity["ATKSpeedRate"].GetDouble(), 9);
            Assert.False(heroes[i].entity["Buffs"]["FeverMode"]);
        }
    }

    [Fact]
    public void TheTappingHerosOwnFeverBoostMultipliesItsAttackRateAndGivesItsAttacksTheFeverSound()
    {
        // This boost is the whole percentage, not an addition: 150 means times 1.5. It stacks with
        // the 1.2 of a one-stock fever, which makes 1.8 times the plain rate.
        _bed.Boosts.Boosts["FeverClickATKRate"] = 150;
        var hero = TapBed.Hero!;
        double rate = hero.entity["ATKRate"].GetDouble();
        Fever["Stock"] = 1;
        KVGame.Command("ActivateFever", KVEntity.Empty);
        _bed.Step(5);

        Assert.Equal(rate * 1.5 * 1.2, hero.entity["ATKRate"].GetDouble(), 9);
        var attack = TapBed.Json("""{ "AttackSound": "Plain", "HitSound": "Plain", "FeverAttackSound": "Roar" }""");
        // The buff is called directly with a made-up attack, which saves waiting for a real one.
        // The fever sound replaces both the attack and the hit sound.
        new FeverClickATKRate().BeforeAttack(hero, hero.entity["Buffs"]["FeverClickATKRate"], attack);
        Assert.Equal("Roar", attack["AttackSound"].ToString());
        Assert.Equal("Roar", attack["HitSound"].ToString());
    }

    [Fact]
    public void WithAutomaticFeverAFeverStartsOnTheTickAfterTheThirdStockSpendingAllThree()
    {
        KVGame.Command("ToggleAutoFever", KVEntity.Empty);
        Fever["Stock"] = 2;
        // More than the 15 the third stock needs, so the next tick makes it without a tap.
        Fever["Time"] = 16;
        int events = TapBed.Session["EventCounts"]["ActivateFever"].GetInt();

        _bed.Step(5);
        Assert.Equal(3, Fever["Stock"].GetInt());
        // Making the third stock and starting the fever take separate ticks, so at this point all
        // three stocks are still unspent.
        Assert.False(Fever["FeverMode"]);
        _bed.Step(5);

        Assert.Equal(3, Fever["FeverMode"]["Stock"].GetInt());
        Assert.Equal(0, Fever["Stock"].GetInt());
        Assert.Equal(events + 1, TapBed.Session["EventCounts"]["ActivateFever"].GetInt());
    }

    [Fact]
    public void AFullStockHoldsTheGaugeAndBoostsTheTappingHeroUntilTheFeverStarts()
    {
        _bed.Boosts.Boosts["FeverMaxClickerATKRate"] = 200;
        var hero = TapBed.Hero!;
        double rate = hero.entity["ATKRate"].GetDouble();
        Fever["Stock"] = 3;
        _bed.Step(5);
        Assert.Equal("STR_FeverMax", Fever["Description"].ToString());
        // A full stock boosts the tapping hero before any fever runs, and 200 again means twice
        // the rate.
        Assert.Equal(rate * 2, hero.entity["ATKRate"].GetDouble(), 9);
        Tap(3);
        _bed.Seconds(2);
        Assert.Equal(0, Time);

        KVGame.Command("ActivateFever", KVEntity.Empty);
        _bed.Step(5);
        Assert.False(hero.entity["Buffs"]["FeverMaxClickerATKRate"]);
        // The stocks are spent: the gauge no longer says a fever is ready or full.
        Assert.False(Fever["Description"]);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void TheFeverButtonRefusesWithoutAStockAndDuringAFever(int stocks, bool running)
    {
        Fever["Stock"] = stocks;
        // A fever with 4 on its counter is planted by hand, so that a wrongly accepted command
        // would show as a changed counter or spent stocks.
        if (running)
            Fever["FeverMode"]["Current"] = 4;
        int events = TapBed.Session["EventCounts"]["ActivateFever"].GetInt();

        KVGame.Command("ActivateFever", KVEntity.Empty);

        Assert.Equal(stocks, Fever["Stock"].GetInt());
        Assert.Equal(running ? 4 : 0, Fever["FeverMode"]["Current"].GetDouble());
        Assert.Equal(events, TapBed.Session["EventCounts"]["ActivateFever"].GetInt());
    }

    [Fact]
    public void ATapDuringAFeverAddsNothing()
    {
        Fever["Stock"] = 1;
        KVGame.Command("ActivateFever", KVEntity.Empty);

        Tap(4);

        Assert.Equal(0, Time);
    }

    [Fact]
    public void AHeroPlacedDuringAFeverIsBoostedFromTheNextTick()
    {
        Fever["Stock"] = 2;
        KVGame.Command("ActivateFever", KVEntity.Empty);
        _bed.Step(5);
        // The witch has to be hired and the heroes updated before she can be placed, and the fever
        // is already running when she enters the field.
        Glenspire.Progression.Heroes.HeroManager.HireHero("Witch");
        Glenspire.Progression.Heroes.HeroManager.UpdateHeroes(false);
        Glenspire.Play.Field.HeroPlacement.EntryDown(TapBed.Session["Map"]["Holdings"]["3"], Glenspire.Progression.Heroes.HeroManager.GetHero("Witch"));
        var witch = Glenspire.Battle.World.Units.WorldUtil.GetWorldHeroUnit(_bed.World, "Witch")!;
        // Read after placing but before the next tick, while her rate is still without the boost;
        // two stocks then make it 1.5 times as much.
        double rate = witch.entity["ATKRate"].GetDouble();

        _bed.Step(5);

        Assert.True(witch.entity["Buffs"]["FeverMode"]);
        Assert.Equal(rate * 1.5, witch.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void AGaugeWithoutALengthGainsNoStockAndSaysSoOnce()
    {
        var lengths = Glenspire.Framework.Boot.KVSystem.GetEntities("GlobalVariable");
        // A gauge of length zero would count as full at any filling, so this case must give no
        // stock at all.
        lengths["FeverStockTime1"] = 0;
        using var log = LogCapture.Start();

        _bed.Seconds(2);
        Tap(3);
        _bed.Seconds(2);

        Assert.Equal(0, Fever["Stock"].GetInt());
        // Four seconds hold many ticks, yet the missing length is reported in a single line.
        Assert.Single(log.Lines, l => l.Text.Contains("FeverStockTime1", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutATappingHeroTheGaugeStandsStill()
    {
        Tap(4);
        // With the hero in place, two seconds would drain 1.5 * 2 = 3 and leave 1. Without it the
        // 4 stays.
        Glenspire.Play.Field.HeroPlacement.DropClicker();

        _bed.Seconds(2);

        Assert.Equal(4, Time);
    }
}
