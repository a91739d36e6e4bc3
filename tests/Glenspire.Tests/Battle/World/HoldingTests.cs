/*
 * Checks how a holding, the unit that stands in a map slot, makes its hero, keeps it in place,
 * moves it to another slot and takes it away again. The constructor fills the session with five
 * slots and one hero view; Holding reads a slot and asks UnitFactory for the unit, and HeroOf
 * follows the handle that unit stored to reach its hero. The tests and the units share their state
 * through KVGame.session, so whatever steers the making, such as the values HighStage writes, must
 * be in place before Holding is called. After that the tests send events and step the bed, 0.1
 * seconds a step, and read the results back from entities and session.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Physics;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class HoldingTests : IDisposable
{
    private const string Data = """
        {
          "GlobalVariable": { "TopOffsetBase": 30, "NormalToHugeNumber": 1, "HeroLockStageRate": 0.9, "HeroLockStage": 300 },
          "UnitBinds": { "Knight": { "Resource": "Models/Knight", "Actions": { "Idle": "Hero_Stand" } } },
          "Actions": { "Hero_Stand": { "Length": 60, "Move": "True" } },
          "Heroes": { "Knight": { "ATKType": "Melee", "UnitBind": "Knight" } }
        }
        """;

    /// <summary>
    /// Built by the field initializer, so the runtime and the session are ready when the
    /// constructor body fills them. The step of 0.1 seconds is the base of the step counts and
    /// travel times in the tests.
    /// </summary>
    private readonly UnitTestBed _bed = new(Data, 0.1f, managers: [new TutorialManager()]);

    public HoldingTests()
    {
        foreach (var name in new[] { "Effects/Warp_Start", "Effects/Warp_End", "Effects/Pattern_001" })
            _bed.Runtime.Templates.Register(name, _ => { });
        // The model needs a renderer with a material: Keyword answers false for a unit without
        // materials, so the highlight and weak checks could not pass.
        _bed.Runtime.Templates.Register("Models/Knight", go => go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Knight"));
        var map = KVGame.session["Map"]["Holdings"];
        // Slots lie 100 apart on X at Z 50, so slot "2" is at (200, 0, 50) and the way from slot
        // "2" to slot "5" is 300 units.
        for (int i = 1; i <= 5; i++)
        {
            var slot = map[i.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            slot["X"] = 100.0 * i;
            slot["Z"] = 50.0;
        }
        // MoveSpeed 30 is the speed a hero must have back after a walk home, and the icon is what
        // a holding shows while its hero waits.
        KVGame.session["HeroesView"]["Knight"] = Json("""{ "HeroID": "Knight", "UnitBind": "Knight", "Icon": "Icons/Knight", "MoveSpeed": 30 }""");
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Json(string text) => JsonLoader.Parse(text)!;

    private static KVEntity View => KVGame.session["HeroesView"]["Knight"];

    /// <summary>
    /// The defaults give the player's own Knight in slot "2"; the start position comes from the
    /// session's map, so the slot must be one of the five made above.
    /// </summary>
    private static Unit Holding(string slot = "2", string hero = """{ "HeroID": "Knight", "UnitBind": "Knight" }""")
    {
        var entry = Json($$"""{ "HoldingID": "{{slot}}" }""");
        return UnitFactory.MakeHolding(Json(hero), entry, KVVectorMath(slot));
    }

    /// <summary>
    /// The class is written with its full namespace because its plain name would mean this method
    /// here.
    /// </summary>
    private static Vector3 KVVectorMath(string slot) =>
        Glenspire.Framework.Numbers.KVVectorMath.ExtractEntityXYZ(KVGame.session["Map"]["Holdings"][slot]);

    /// <summary>
    /// Null stands for a holding without a living hero, which is how the lock tests see that none
    /// was made.
    /// </summary>
    private Unit? HeroOf(Unit holding) => _bed.World.GetUnit(holding.entity["HeroHandle"].GetInt());

    /// <summary>
    /// The count is checked first because All is true for an empty list, which would let a unit
    /// without materials pass.
    /// </summary>
    private static bool Keyword(Unit unit, string keyword) => unit.materials.Count > 0 && unit.materials.All(m => m.IsKeywordEnabled(keyword));

    /// <summary>
    /// The defaults describe a held-back hero: stage 480 of a best 500 is past 0.9 * 500 = 450 and
    /// past 300. placedAtStart writes the Knight under slot "2", which matches the default slot of
    /// Holding.
    /// </summary>
    private static void HighStage(string mode = "NormalGame", bool grind = false, int clear = 480, int best = 500, bool placedAtStart = false)
    {
        KVGame.session["PlayMode"]["Mode"] = mode;
        KVGame.session["Stage"]["Grind"] = grind;
        KVGame.session["Player"]["ClearStage"] = clear;
        KVGame.session["Player"]["MaxClearStage"] = best;
        if (placedAtStart)
            KVGame.session["Stage"]["Holdings"]["2"] = "Knight";
    }

    [Fact]
    public void AHoldingMakesItsHeroInItsPlaceListsItselfAndCanBeTapped()
    {
        var holding = Holding();

        var hero = HeroOf(holding)!;
        string handle = holding.entity[UnitKeys.Handle].ToString();
        // The holding is its own parent and its hero has the same parent, so ParentHandle leads to
        // the holding from either unit.
        Assert.Equal(handle, holding.entity[UnitKeys.ParentHandle].ToString());
        Assert.Equal(handle, hero.entity[UnitKeys.ParentHandle].ToString());
        Assert.Equal(handle, KVGame.session["Holdings"]["2"][UnitKeys.Handle].ToString());
        Assert.Equal(new Vector3(200, 0, 50), hero.position);
        Assert.False(holding.Show);
        var collider = holding.GameObject.GetComponent<BoxCollider>()!;
        // The centre height 40 is half of the size 80, so the box stands on the ground and reaches
        // from 0 to 80.
        Assert.Equal(new Vector3(0, 40, 0), collider.Center);
        Assert.Equal(new Vector3(40, 80, 40), collider.Size);
        Assert.Equal("Hero", holding.GameObject.Layer);

        // Removing the holding has to take along its hero, its slot entry in the session and the
        // link in the hero's view; a leftover would point at a unit that is gone.
        _bed.World.RemoveUnit(holding);

        Assert.False(collider.Enabled);
        Assert.Null(_bed.World.GetUnit(hero.entity[UnitKeys.Handle].GetInt()));
        Assert.False(KVGame.session["Holdings"].IsExist());
        Assert.False(View.IsExistChild(UnitKeys.ParentHandle));
        // The pool hands out the same unit again, this time for slot "3". Its collider was
        // switched off at removal, so it must be switched on again, not added a second time.
        var again = Holding("3");
        Assert.Same(holding, again);
        Assert.True(collider.Enabled);
        Assert.Single(again.GameObject.Components.OfType<BoxCollider>());
    }

    [Fact]
    public void AHeroPlacedMidStageOnAHighStageWaitsForTheNextStage()
    {
        // Must come before Holding, since the lock is decided while the holding is being made.
        HighStage();

        var holding = Holding();

        Assert.Null(HeroOf(holding));
        Assert.Empty(WorldUtil.GetHeroes(_bed.World));
        string handle = holding.entity[UnitKeys.Handle].ToString();
        // The waiting holding is listed under its own handle, not under its slot number.
        Assert.Equal(handle, KVGame.session["ReadyHoldings"][handle][UnitKeys.Handle].ToString());
        // With no hero on the field the holding shows itself, in the weak look; once the hero is
        // made it hides again.
        Assert.True(holding.Show);
        Assert.True(Keyword(holding, "WEAK_ON"));
        Assert.Equal("Icons/Knight", holding.entity["HeroIcon"].ToString());
        Assert.Equal(handle, View[UnitKeys.ParentHandle].ToString());
        Assert.Equal("STR_StageHeroLockTeaser", KVGame.session["Teasers"]["Teaser"]["Desc"].ToString());

        holding.Event("MakeUnit", KVEntity.Empty);
        var hero = HeroOf(holding)!;
        // The repeated event must change nothing: there is still one hero, and the holding still
        // names the first one.
        holding.Event("MakeUnit", KVEntity.Empty);

        Assert.Single(WorldUtil.GetHeroes(_bed.World));
        Assert.Equal(hero.entity[UnitKeys.Handle].GetInt(), holding.entity["HeroHandle"].GetInt());
        Assert.False(KVGame.session["ReadyHoldings"].IsExist());
        Assert.False(holding.Show);
    }

    /// <summary>
    /// Each row after the first breaks one condition of the lock. With a best of 500 the rate asks
    /// for 450, so 480 locks and 400 does not; 280 of 290 passes its 261, but both numbers lie
    /// under the fixed 300. The other rows change the grind flag, the placement at the stage's
    /// start and the mode.
    /// </summary>
    [Theory]
    [InlineData("NormalGame", false, 480, 500, false, true)]
    [InlineData("NormalGame", true, 480, 500, false, false)]
    [InlineData("NormalGame", false, 400, 500, false, false)]
    [InlineData("NormalGame", false, 280, 290, false, false)]
    [InlineData("NormalGame", false, 480, 500, true, false)]
    [InlineData("GoldDungeon", false, 480, 500, false, false)]
    public void TheStageHeroLockHoldsBackOnlyAHeroPlacedMidStageOnAHighStageOfTheMainGame(string mode, bool grind, int clear, int best, bool placedAtStart, bool locked)
    {
        HighStage(mode, grind, clear, best, placedAtStart);

        var holding = Holding();

        Assert.Equal(locked, HeroOf(holding) is null);
        Assert.Equal(locked, holding.GetComponent<HeroHolding>()!.IsLocked);
    }

    [Fact]
    public void ALockedHoldingThatEndsLetsItsHeroViewForgetIt()
    {
        HighStage();
        var holding = Holding();
        // No hero was made, so the handle is planted by hand to show that the ending clears this
        // key too.
        View["HeroHandle"] = 99;

        _bed.World.RemoveUnit(holding);

        Assert.False(View.IsExistChild(UnitKeys.ParentHandle));
        Assert.False(View.IsExistChild("HeroHandle"));
        Assert.False(KVGame.session["ReadyHoldings"].IsExist());
    }

    [Fact]
    public void AnotherPlayersHeroCannotBeTappedOrSelectedAndMarksItsViewWhileDeployed()
    {
        // The session holds the lent hero's record at the same path that MakeOtherUserHeroUnit
        // names.
        Glenspire.Entity.Utility.Set(KVGame.session, "Friends.Lent.Knight", Json("""{ "HeroID": "Knight", "UnitBind": "Knight", "MakeOtherUserHeroUnit": "Friends.Lent.Knight" }"""));
        var holding = Holding("2", """{ "HeroID": "Knight", "UnitBind": "Knight", "MakeOtherUserHeroUnit": "Friends.Lent.Knight" }""");
        var hero = HeroOf(holding)!;

        Assert.Null(holding.GameObject.GetComponent<BoxCollider>());
        Assert.True(View["SupporterDeployed"].IsExist());
        // Select is sent straight to both units, so the test covers more than the missing
        // collider: the event itself must have no effect on them.
        holding.Event("Select", KVEntity.Empty);
        hero.Event("Select", KVEntity.Empty);
        Assert.False(KVGame.session["Select"].IsExist());
        Assert.False(Keyword(hero, Selectable.SelectKeyword));

        _bed.World.RemoveUnit(holding);
        Assert.False(View.IsExistChild("SupporterDeployed"));
    }

    [Fact]
    public void SelectingHighlightsTheUnitAndNamesItUnselectingUndoesBoth()
    {
        var hero = HeroOf(Holding())!;

        hero.Event("Select", KVEntity.Empty);
        Assert.True(Keyword(hero, Selectable.SelectKeyword));
        Assert.Equal(hero.entity[UnitKeys.Handle].GetInt(), KVGame.session["Select"][UnitKeys.Handle].GetInt());

        hero.Event("Unselect", KVEntity.Empty);
        Assert.False(Keyword(hero, Selectable.SelectKeyword));
        Assert.False(KVGame.session["Select"].IsExist());
    }

    [Fact]
    public void AChangeOfHoldingMovesTheHoldingAndItsHeroWalksHomeUntargetableOnTheFrameClock()
    {
        var holding = Holding("2");
        var hero = HeroOf(holding)!;
        var other = _bed.StartUnit("Holding");
        // Another holding has taken slot "2" before this one leaves. The move may enter itself
        // under "5" but must not wipe the newcomer's entry, as a plain removal of the old slot
        // would.
        KVGame.session["Holdings"]["2"] = other.entityLink;
        var slot5 = KVGame.session["Map"]["Holdings"]["5"];

        holding.Event("ChangeHolding", slot5);
        Assert.Equal(other.entity[UnitKeys.Handle].GetInt(), KVGame.session["Holdings"]["2"][UnitKeys.Handle].GetInt());
        Assert.Equal(holding.entity[UnitKeys.Handle].GetInt(), KVGame.session["Holdings"]["5"][UnitKeys.Handle].GetInt());

        // The hero's own slot is set by hand here; the event was sent to the holding alone.
        hero.entity["Holding"] = "5";
        // With the game clock paused, the hero can get home only if its walk runs on the frame
        // clock.
        KVTime.Get(KVTime.Game).Pause("Test");
        _bed.Step();
        Assert.Equal(new Vector3(500, 0, 50), holding.position);
        _bed.Step();
        Assert.True(hero.entity["HoldingControl"].IsExist());
        Assert.True(hero.entity["CantTarget"].IsExist());
        Assert.Equal(KVTime.Frame, hero.entity[UnitKeys.Time].ToString());
        // 240 is the walking speed of a hero without a "HoldingSpeed"; its own 30 has to wait
        // until it arrives.
        Assert.Equal(240, hero.entity[UnitKeys.MoveSpeed].GetDouble());
        Assert.Equal(new Vector3(500, 0, 50), hero.dest);

        // 300 units at 240 a second, on the frame clock while the game clock stands still.
        _bed.Game.RunUntil(() => !hero.entity["HoldingControl"].IsExist(), 20);
        // 300 / 240 is 1.25 seconds, or 12.5 steps of 0.1; together with the two steps above that
        // falls within 14 to 16.
        Assert.InRange(_bed.Game.Frames, 14, 16);
        // Arrival must undo what the walk had set: speed, untargetable mark and clock. A leftover
        // clock would keep the hero moving through game pauses.
        Assert.Equal(30, hero.entity[UnitKeys.MoveSpeed].GetDouble());
        Assert.False(hero.entity["CantTarget"].IsExist());
        Assert.False(hero.entity[UnitKeys.Time].IsExist());
        Assert.Equal("5", hero.entity["OldHolding"].ToString());
    }

    [Fact]
    public void AHeroThatArrivesHomeDuringASkillCastFinishesTheCastAndTheGameClockGoesOn()
    {
        var holding = Holding("2");
        var hero = HeroOf(holding)!;
        holding.Event("ChangeHolding", KVGame.session["Map"]["Holdings"]["3"]);
        hero.entity["Holding"] = "3";
        _bed.Step();
        Assert.True(hero.entity["HoldingControl"].IsExist());

        // This bed has no skill commands: the cast's end asks for one, which shows it got there.
        _bed.Game.Log.ExpectError("Can't Run [StartSkill]");
        hero.Event("Skill", Json("""{ "SkillID": "Skill1" }"""));
        Assert.True(KVTime.Get(KVTime.Game).IsPause(HeroUnit.UseSkillPause));
        // 100 units at 240 a second: home within the cast's first 1.05 seconds of frame time.
        _bed.Game.RunUntil(() => !hero.entity["HoldingControl"].IsExist(), 10);
        // Arrival ends the walk's use of the frame clock, but the pause belongs to the cast and
        // must outlast it. The 100 units take about 0.42 seconds, some 5 steps, well within the
        // limit of 10.
        Assert.True(KVTime.Get(KVTime.Game).IsPause(HeroUnit.UseSkillPause));

        // Three more seconds carry the cast past its end, where it must release its pause and
        // clear "CurrentSkill".
        _bed.Step(30);

        Assert.False(KVTime.Get(KVTime.Game).IsPause(HeroUnit.UseSkillPause));
        Assert.False(KVGame.session["CurrentSkill"].IsExist());
        Assert.Equal(1, _bed.Game.Log.Count("Can't Run [StartSkill]"));
    }

    [Fact]
    public void AHeroKeptByAStandInThatWalksFollowsItTargetableAtItsOwnSpeed()
    {
        var holding = Holding("2");
        var hero = HeroOf(holding)!;
        var standIn = _bed.StartUnit("StandIn");
        standIn.position = new Vector3(200, 0, 50);
        hero.entity[UnitKeys.ChangeHoldingHandle] = standIn.entity[UnitKeys.Handle];

        for (int step = 1; step <= 10; step++)
        {
            // Five units a step, well past what a holding moved by a new map is told by.
            standIn.position = new Vector3(200 + 5 * step, 0, 50);
            _bed.Step();
            Assert.False(hero.entity["CantTarget"].IsExist());
            Assert.False(hero.entity["HoldingControl"].IsExist());
            Assert.Equal(30, hero.entity[UnitKeys.MoveSpeed].GetDouble());
        }
        Assert.Equal(new Vector3(250, 0, 50), hero.dest);
    }

    [Fact]
    public void AWalkHomeUsesTheHerosHoldingSpeedAndWaitsForAPushToEnd()
    {
        var holding = Holding("2");
        var hero = HeroOf(holding)!;
        hero.entity["HoldingSpeed"] = 100;
        // While a push is on, the walk home must not begin, even though the slot has already
        // changed; five steps show that it waits.
        hero.entity["KnockBack"] = 10;
        holding.Event("ChangeHolding", KVGame.session["Map"]["Holdings"]["3"]);
        hero.entity["Holding"] = "3";

        _bed.Step(5);
        Assert.False(hero.entity["HoldingControl"].IsExist());

        hero.entity["KnockBack"] = false;
        _bed.Step();
        // The hero's own "HoldingSpeed" of 100 takes the place of the usual 240.
        Assert.Equal(100, hero.entity[UnitKeys.MoveSpeed].GetDouble());
    }

    /// <summary>
    /// The two waits lie on either side of two seconds: 15 steps are too few and 25 are enough. A
    /// unit marked "NoAttack" stays where it is even after the longer wait.
    /// </summary>
    [Theory]
    [InlineData(false, 1.5f, false)]
    [InlineData(false, 2.5f, true)]
    [InlineData(true, 2.5f, false)]
    public void AUnitHeadsHomeOnlyAfterTwoSecondsWithoutATarget(bool noAttack, float seconds, bool home)
    {
        var holding = _bed.StartUnit("Holding");
        holding.position = new Vector3(50, 0, 0);
        var summon = _bed.MakeUnit("Summon", typeof(HoldingChild));
        summon.entity["Type"] = "Unit";
        summon.entity["NoAttack"] = noAttack;
        // Parent and flags are set before AddUnit, so the unit already has them when it enters the
        // world.
        summon.entity[UnitKeys.ParentHandle] = holding.entity[UnitKeys.Handle];
        _bed.World.AddUnit(summon);
        summon.position = new Vector3(20, 0, 0);

        // Rounding is needed because 0.1f is not exact and a plain cast would cut a quotient just
        // under 25 down to 24.
        _bed.Step((int)Math.Round(seconds / 0.1f));

        Assert.Equal(home, summon.dest == new Vector3(50, 0, 0));
    }

    [Fact]
    public void AHeroIsHeldAtItsHoldingPlusItsOffsetAndLeftAloneWhileFixed()
    {
        var holding = Holding("1");
        var hero = HeroOf(holding)!;
        hero.entity["HoldingOffsetX"] = 5;
        // The goal is spoiled by hand, so the expected value can come only from the step: slot "1"
        // at 100 plus the offset 5 gives 105. Under "PositionFix" the spoiled value has to stay.
        hero.dest = Vector3.Zero;

        _bed.Step();
        Assert.Equal(new Vector3(105, 0, 50), hero.dest);

        hero.entity["PositionFix"] = true;
        hero.dest = Vector3.Zero;
        _bed.Step();
        Assert.Equal(Vector3.Zero, hero.dest);
    }

    [Fact]
    public void APlaceholderHoldingOnlyFollowsItsSlot()
    {
        // It is made at the origin, so standing at (300, 0, 50) after one step proves that it
        // follows slot "3". It enters neither the session's list nor a hero into the world.
        var fake = UnitFactory.MakeFakeHolding(Json("""{ "HeroID": "Knight" }"""), Json("""{ "HoldingID": "3", "EmptyHolding": "True" }"""), Vector3.Zero);

        _bed.Step();

        Assert.Equal(new Vector3(300, 0, 50), fake.position);
        Assert.False(KVGame.session["Holdings"].IsExist());
        Assert.Empty(WorldUtil.GetHeroes(_bed.World));
    }
}
