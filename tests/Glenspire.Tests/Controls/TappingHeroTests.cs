/*
 * Checks how taps, automatic or by hand, turn into orders for the tapping hero, and how its job,
 * mode and view affect it. Most tests place monsters around the hero, call ClickerManager.OnClick
 * or raise an event on the hero, then step the bed and compare targets, positions and health.
 * Session, Player and Preset are reached through statics of TapBed, so the bed must exist before a
 * test touches them. Sixty steps make one second of game time, which is what the frame counts and
 * time limits rest on.
 */
using Glenspire.Progression.Heroes;
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Controls.Input;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Tests.Controls;

/// <summary>The tapping hero in a normal-mode battle of our data: taps, automatic taps, manual mode, attack styles, hiding.</summary>
public sealed class TappingHeroTests : IDisposable
{
    /// <summary>
    /// The spot the hero walks back to in manual mode; the manual-mode tests compare its
    /// destination with this value exactly.
    /// </summary>
    private static readonly Vector3 Home = new(0, 0, 6);

    private readonly TapBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static Unit Hero => TapBed.Hero!;

    private static double FeverTime => TapBed.Session["ClickerFever"]["Time"].GetDouble();

    [Fact]
    public void ATapFarFromEveryMonsterSendsTheHeroToTheNearestTargetableOneAndItStrikes()
    {
        // The untargetable monster stands closest, at 15 units from the tap, so choosing by
        // distance alone would pick it. Of the other two, one is about 266 units away and the
        // other about 316, so the first must be chosen.
        var shy = _bed.Monster(new Vector3(15, 0, 0));
        shy.entity["CantTarget"] = true;
        var near = _bed.Monster(new Vector3(250, 0, -90));
        var far = _bed.Monster(new Vector3(-300, 0, 100));
        double hp = near.entity["HP"].GetDouble();

        ClickerManager.OnClick(Vector3.Zero);

        Assert.Same(near, Hero.target);
        Assert.Equal(ClickerManager.AttackSpeed, Hero.entity["MoveSpeed"].GetDouble());
        Assert.True(near.entity["Targeted"]);
        Assert.Equal(1, FeverTime);
        // The order is given at once, but the blow lands only after the run, so the test waits for
        // the health to drop.
        _bed.Until(() => near.entity["HP"].GetDouble() < hp, 60);
        // It stopped 20 units short of the monster (the blow may push the monster back a little).
        Assert.InRange(KVVectorMath.Distance2D(Hero.position, near.position), 15, 25);
        Assert.Equal(far.entity["MaxHP"].GetDouble(), far.entity["HP"].GetDouble());
        Assert.Equal(shy.entity["MaxHP"].GetDouble(), shy.entity["HP"].GetDouble());
        // One frame after the blow the target is cleared, which leaves the hero free for the next
        // order.
        _bed.Step();
        Assert.Null(Hero.target);
    }

    [Fact]
    public void WithOnlyUntargetableMonstersATapIsAWalkToThePoint()
    {
        _bed.Monster(new Vector3(40, 0, 0)).entity["CantTarget"] = true;
        var point = new Vector3(90, 0, -40);

        ClickerManager.OnClick(point);

        Assert.Null(Hero.target);
        Assert.True(Hero.entity["Move"]);
        Assert.Equal(ClickerManager.WalkSpeed, Hero.entity["MoveSpeed"].GetDouble());
        // 98.5 units at 300 a second.
        _bed.Seconds(0.3);
        Assert.InRange(Vector3.Distance(Hero.position, point), 1, 20);
        // At 0.3 seconds the hero has covered about 90 units and is still short of the point. By
        // 0.4 seconds it could have covered 120, so it must have stopped there and not run past.
        _bed.Seconds(0.1);
        Assert.Equal(0, Vector3.Distance(Hero.position, point), 1);
    }

    [Fact]
    public void ATapDuringTheStrikeOrdersNothingButStillChargesTheFever()
    {
        var first = _bed.Monster(new Vector3(200, 0, 0));
        var second = _bed.Monster(new Vector3(-200, 0, 0));
        ClickerManager.OnClick(new Vector3(150, 0, 0));
        // The second tap has to fall inside the strike, so the test waits for the action tagged
        // ATTACK. That tap lands right on the other monster, so an accepted order would visibly
        // change the target.
        _bed.Until(() => Hero.currAction["Tag"].ToString() == "ATTACK", 10);

        ClickerManager.OnClick(second.position);

        Assert.Same(first, Hero.target);
        Assert.Equal(2, FeverTime);
    }

    [Theory]
    [InlineData(30, 5)]
    [InlineData(60, 10)]
    [InlineData(0, 0)]
    public void AutomaticTapsFollowTheRateInGameTime(double perMinute, int tapsIn10Seconds)
    {
        // The boost is a rate per minute: 30 a minute over 600 frames, or 10 seconds, gives 5
        // taps. A rate of zero gives none.
        _bed.Boosts.Boosts["AutoClickBonus"] = perMinute;

        Assert.Equal(tapsIn10Seconds, CountTaps(600));

        // While the game clock stands still no automatic tap comes.
        KVTime.Get(KVTime.Game).Pause("Test");
        Assert.Equal(0, CountTaps(300));
        KVTime.Get(KVTime.Game).Resume("Test");
    }

    [Fact]
    public void TheHerosOwnAutomaticTapsAddToTheBoost()
    {
        // The two sources are summed before the rate is used: 20 + 10 = 30 a minute, hence 5 taps
        // in 10 seconds.
        _bed.Boosts.Boosts["AutoClickBonus"] = 20;
        Hero.entity["AutoClickBonus"] = 10;

        Assert.Equal(5, CountTaps(600));
    }

    [Fact]
    public void InManualModeTheHeroWaitsOneSecondAfterAStrikeThenWalksHomeAndFacesMinusX()
    {
        // This rate would mean ten automatic taps a second. It is set so that the walk home also
        // proves that manual mode holds them back.
        _bed.Boosts.Boosts["AutoClickBonus"] = 600;
        TapBed.Preset["NotAutoClick"] = true;
        _bed.Step();
        var monster = _bed.Monster(new Vector3(120, 0, -60));
        double hp = monster.entity["HP"].GetDouble();

        ClickerManager.OnClick(monster.position);
        _bed.Until(() => monster.entity["HP"].GetDouble() < hp, 60);
        var struck = Hero.position;

        // The two waits lie on either side of the one-second pause: at 0.9 seconds the hero has
        // not moved, and at 1.1 seconds its destination is home.
        _bed.Seconds(0.9);
        Assert.Equal(struck, Hero.position);
        Assert.Equal(hp - HitOf(monster, hp), monster.entity["HP"].GetDouble());
        _bed.Seconds(0.2);
        Assert.Equal(Home, Hero.dest);
        _bed.Until(() => Vector3.DistanceSquared(Hero.position, Home) < 0.0001f, 120);
        // The turn to face minus X comes after arrival, so one more frame is needed before the
        // direction is read.
        _bed.Step();
        Assert.Equal(-1, Hero.Transform.Forward.X, 3);
    }

    [Fact]
    public void InManualModeAWalkOrderLastsAtMostOneSecond()
    {
        TapBed.Preset["NotAutoClick"] = true;
        _bed.Step();
        // The point is about 321 units from home, more than the 300 the hero walks in a second.
        // The order therefore runs out on the way, with some 20 units left.
        var point = new Vector3(-300, 0, 120);

        ClickerManager.OnClick(point);
        _bed.Seconds(0.95);
        Assert.Equal(point, Hero.dest);

        _bed.Seconds(0.1);
        Assert.Equal(Home, Hero.dest);
        Assert.True(Vector3.Distance(Hero.position, point) > 10);
    }

    [Theory]
    [InlineData("Melee", 0, 180, 0)]
    [InlineData("Cross", 0, 235, 0)]
    [InlineData("Range", 0, 105, 105)]
    [InlineData("Range", 150, 150, 150)]
    [InlineData("Other", 0, 0, 0)]
    public void TheJobsAttackStylePlacesTheHeroAgainstItsTarget(string style, float from, float destX, float positionX)
    {
        // With the monster at X 200 and a range of 100, Melee stops 20 units short at 180 and
        // Cross goes 35 past it to 235. Range puts the hero at 105 at once, 95 units away and so
        // within reach, but leaves it alone at 150, where it is already close enough. A style with
        // no rule of its own leaves the hero where it is.
        var monster = _bed.Monster(new Vector3(200, 0, 0));
        monster.Transform.LookDirection(new Vector3(1, 0, 0));
        Hero.position = new Vector3(from, 0, 0);
        Hero.entity["ClickAttackType"] = style;
        Hero.entity["Range"] = 100;
        Hero.target = monster;

        Hero.Event("LookTarget");

        Assert.Equal(destX, Hero.dest.X, 3);
        Assert.Equal(positionX, Hero.position.X, 3);
    }

    [Fact]
    public void TheHideSwitchHidesTheModelAndTurningItTwiceShowsItAgain()
    {
        Hero.Event("HideToggle");
        Assert.True(TapBed.Session["ClickerView"]["HideCheat"]);
        Assert.False(Hero.Show);

        Hero.Event("HideToggle");
        Assert.False(TapBed.Session["ClickerView"]["HideCheat"]);
        Assert.True(Hero.Show);
    }

    [Fact]
    public void TheTappingHeroLinksItsViewWhileItLivesAndRunsAtAttackSpeed()
    {
        Assert.Equal(Hero.entity["Handle"].GetInt(), TapBed.Session["ClickerView"]["Handle"].GetInt());
        Assert.Equal(300, Hero.entity["DefaultMoveSpeed"].GetDouble());
        Assert.Equal(ClickerManager.AttackSpeed, Hero.entity["MoveSpeed"].GetDouble());
        Assert.NotNull(Hero.GameObject.GetComponent<Clicker>()!.Trail);

        Glenspire.Play.Field.HeroPlacement.DropClicker();

        // Dropping the hero clears its view and the manager's unit, but unitEntity stays readable
        // and its speed is back at the default 300. A tap without a unit is ignored, so it charges
        // no fever either.
        Assert.False(TapBed.Session["ClickerView"]);
        Assert.Null(ClickerManager.unit);
        Assert.Equal(300, ClickerManager.unitEntity["MoveSpeed"].GetDouble());
        ClickerManager.OnClick(Vector3.Zero);
        Assert.Equal(0, FeverTime);
    }

    [Fact]
    public void APressOverTheGroundTapsTheNearestMonsterAtOnceAndAPressOverAScreenDoesNot()
    {
        var camera = Camera();
        var monster = _bed.Monster(new Vector3(150, 0, -60));
        var input = Glenspire.Engine.Input.InputState.Of(_bed.Runtime);
        // The monster's position is projected to the screen, so the press lands on it and the
        // panel can be laid over the same spot.
        var at = camera.WorldToScreenPoint(monster.position);
        var screen = new Vector2(at.X, at.Y);
        var panel = Glenspire.Tests.Controls.InputBed.Panel(_bed.Runtime, screen);

        input.PressPrimary(screen);
        _bed.Step();
        input.ReleasePrimary(screen);
        _bed.Step();
        Assert.Null(Hero.target);
        Assert.Equal(0, PZInput.Taps);

        // The step after the removal lets the panel go before the same spot is pressed again.
        panel.Destroy();
        _bed.Step();
        input.PressPrimary(screen);
        _bed.Step();
        Assert.Same(monster, Hero.target);
        Assert.Equal(1, PZInput.Taps);
        // The tap was counted on the press. A release, even 40 units aside, must not add another.
        input.ReleasePrimary(screen + new Vector2(40, 0));
        _bed.Step();
        Assert.Equal(1, PZInput.Taps);
    }

    /// <summary>A camera over the battlefield looking down at it.</summary>
    private Glenspire.Engine.Rendering.Camera Camera()
    {
        var o = _bed.Runtime.CreateObject("MainCamera");
        o.Transform.Position = new Vector3(0, 500, 0);
        // The slight Z part keeps the view direction off the exact vertical, where an upward axis
        // could not settle the camera's roll.
        o.Transform.LookDirection(new Vector3(0, -1, 0.0001f));
        var camera = o.AddComponent<Glenspire.Engine.Rendering.Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 300;
        camera.NearClip = 1;
        camera.FarClip = 2000;
        camera.CullingMask = Glenspire.Engine.Geometry.Layers.GetMask("Default", "Ground", "Hero");
        return camera;
    }

    [Fact]
    public void TheEventJobLevelsUpOneAffordableHeroBelowItsCapEveryPeriod()
    {
        _bed.Boosts.Boosts["EventClicker"] = 1;
        _bed.Boosts.Boosts["AutoLevelUpValue"] = 3;
        _bed.Boosts.Boosts["AutoLevelUpCoolDownValue"] = 50;
        // The Knight is put at its cap so that the job has to pass over it; its level must still
        // be 1000 at the end.
        TapBed.Player["Heroes"]["Knight"]["Level"] = 1000;
        Glenspire.Progression.Heroes.HeroManager.UpdateHeroes(true);
        TapBed.Player["Gold"] = 1e9;
        ClickerJobManager.UpdateJobs();
        ClickerJobManager.ChangeClickerJob(Clicker.SantaClicker);
        // The job change opens the hero window, which holds the game clock before the first prestige.
        Glenspire.Framework.Session.KVGame.Command("EndViewHero", Glenspire.Entity.KVEntity.Empty);
        // The count is taken after the job change, so the checks measure only what follows. It
        // grows by one per round, not per level: one round gives 3 levels but adds 1.
        int levelUps = LevelUps;

        _bed.Step(2);
        Assert.Equal(levelUps + 1, LevelUps);
        // The first round comes within two frames and the next about 10 seconds later, so 9.5
        // seconds add nothing and one more second brings the second round.
        _bed.Seconds(9.5);
        Assert.Equal(levelUps + 1, LevelUps);
        _bed.Seconds(1);
        Assert.Equal(levelUps + 2, LevelUps);
        Assert.Equal(1000, TapBed.Player["Heroes"]["Knight"]["Level"].GetInt());
        int levels = TapBed.Player["Heroes"]["Archer"]["Level"].GetInt() + TapBed.Player["Heroes"]["Fighter"]["Level"].GetInt();
        // Archer and Fighter start with 2 levels between them, and two rounds of 3 levels add 6.
        Assert.Equal(2 + 6, levels);

        // Without gold a whole period passes with no level-up, yet the countdown stays between 0
        // and 10.
        TapBed.Player["Gold"] = 0;
        _bed.Seconds(10.5);
        Assert.Equal(levelUps + 2, LevelUps);
        Assert.InRange(Hero.entity["AutoLevelUpCoolTime"].GetDouble(), 0, 10);
    }

    private static int LevelUps => TapBed.Session["EventCounts"]["LevelUp"].GetInt();

    /// <summary>The taps the hero made in the frames, counted by its tap countdown starting anew.</summary>
    private int CountTaps(int frames)
    {
        int taps = 0;
        double last = Hero.entity["TPMDelay"].GetDouble();
        for (int i = 0; i < frames; i++)
        {
            _bed.Step();
            double now = Hero.entity["TPMDelay"].GetDouble();
            // The countdown falls from frame to frame and jumps up only when a tap restarts it, so
            // each rise counts as one tap.
            if (now > last)
                taps++;
            last = now;
        }
        return taps;
    }

    private static double HitOf(Unit monster, double before) => before - monster.entity["HP"].GetDouble();
}
