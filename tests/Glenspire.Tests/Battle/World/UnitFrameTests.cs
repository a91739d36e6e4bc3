/*
 * Steps units through frames in a UnitTestBed and checks the order of work inside a frame, what
 * ends a frame early, which clock drives it and how hit glow treats materials. Recording
 * components and buffs write lines into the shared Journal, so tests clear it after their setup
 * and then step and compare. Walker starts a unit bound to the small data set below, while
 * GlowingMonster builds one around a renderer for the material tests.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Time;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class UnitFrameTests : IDisposable
{
    /// <summary>
    /// Only W_Move carries Move, so a unit in W_Idle stays put even with a speed and a destination.
    /// The Swing event belongs to W_Idle and gives the first test its action line.
    /// </summary>
    private const string Data = """
        {
          "UnitBinds": { "Walker": { "Actions": { "IDLE": "W_Idle", "Move": "W_Move" } } },
          "Actions": {
            "W_Idle": { "Length": 60, "Events": { "0": { "ActionFrame": 1, "EventType": "Swing", "Name": "idle" } } },
            "W_Move": { "Length": 60, "Move": "True", "ActionLoop": "True" }
          }
        }
        """;

    private readonly UnitTestBed _bed = new(Data);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void AFrameRunsDelayedEventsBuffsUpdatorsActionFramesThenMovement()
    {
        // The event is due after 0.0625 s in a frame of 0.125 s, so it runs 0.0625 s late and
        // reports -0.0625. Both numbers are exact in binary, which keeps the recorded text exact.
        _bed.Clock.UnscaledDeltaTime = 0.125f;
        var unit = Walker(typeof(StepRecorder), typeof(ActionDriver));
        unit.AddBuff("b", nameof(RecordBuff), KVEntity.Empty);
        unit.Event("Ping", null, 0.0625);
        unit.entity[UnitKeys.MoveSpeed] = 10;
        unit.dest = new Vector3(100, 0, 0);
        // Starting the unit and adding the buff may already have written lines; clearing here
        // leaves only those of the one frame under test.
        Journal.Clear();

        _bed.Step();

        Assert.Equal(["ping::-0.0625", "buff:update:b", "upd:update", "frame:Swing:idle@7:0"], Journal.Lines);
        // The unit has a speed and a destination but is in its idle action, so it must not have
        // moved.
        Assert.Equal(0, unit.position.X);
    }

    [Theory]
    [InlineData("updator")]
    [InlineData("buff")]
    [InlineData("delayed event")]
    public void AUnitRemovedMidFrameStopsBeforeActionsAndMovement(string remover)
    {
        // The remover comes before the recorder, so a recorder that still updated after the
        // removal would leave an upd:update line.
        var unit = Walker(typeof(RemoverUpdator), typeof(StepRecorder), typeof(ActionDriver));
        unit.ChangeAction(unit.GetActionEntityByTag("MOVE")!);
        // The action is held on to before the unit goes, so its frame counter can still be read
        // after the removal.
        var action = unit.currAction;
        unit.entity[UnitKeys.MoveSpeed] = 10;
        unit.dest = new Vector3(100, 0, 0);
        switch (remover)
        {
            case "updator":
                unit.entity["RemoveNow"] = true;
                break;
            case "buff":
                unit.AddBuff("remover", nameof(BearerRemoverBuff), KVEntity.Empty);
                // The second buff stands behind the one that removes its bearer and must not be
                // updated any more, which the buff:update check covers.
                unit.AddBuff("later", nameof(RecordBuff), KVEntity.Empty);
                break;
            default:
                unit.Event("Remove", null, 0.01);
                break;
        }
        Journal.Clear();

        // The second step shows that the unit also stays still in the frame after its removal.
        _bed.Step(2);

        Assert.Equal("upd:end", Journal.Lines.FirstOrDefault(l => l.StartsWith("upd:", StringComparison.Ordinal)));
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("upd:update", StringComparison.Ordinal) || l.StartsWith("buff:update", StringComparison.Ordinal));
        Assert.Equal(0, action[UnitKeys.CurrFrame].GetInt());
        Assert.Equal(Vector3.Zero, unit.position);
        // After its removal the unit's entity reads as null or false, so code holding on to such a
        // unit has to test it before use.
        Assert.True(Utility.IsNullOrFalse(unit.entity));
    }

    [Fact]
    public void AnUpdatorRegisteredDuringTheUpdatorsWalkIsSteppedFromTheNextFrameOn()
    {
        // Four updators fill the first room the unit keeps for them; the fifth comes during the walk.
        var unit = Walker(typeof(GrowingStep), typeof(FirstStep), typeof(StepRecorder), typeof(SecondStep));
        Journal.Clear();

        _bed.Step();
        // The late updator is already registered at the end of this frame but has no line yet; it
        // first appears in the next frame, behind the older four.
        Assert.Equal(["grow", "first", "upd:update", "second"], Journal.Lines);

        Journal.Clear();
        _bed.Step();
        Assert.Equal(["grow", "first", "upd:update", "second", "late"], Journal.Lines);
        Assert.NotNull(unit.GameObject.GetComponent<LateStep>());
    }

    [Fact]
    public void AUnitThatIsNotStartedDoesNotStep()
    {
        // MakeUnit builds the unit without adding it to the world, unlike StartUnit, so neither
        // its updators nor its movement may run.
        var unit = _bed.MakeUnit("Monster", typeof(StepRecorder));
        unit.entity[UnitKeys.MoveSpeed] = 10;
        unit.dest = new Vector3(5, 0, 0);

        _bed.Step(3);

        Assert.Empty(Journal.Lines);
        Assert.Equal(Vector3.Zero, unit.position);
    }

    [Fact]
    public void PausingTheGameClockFreezesAUnitOnItButNotOneOnTheFrameClock()
    {
        var onGame = Walker(typeof(ActionDriver));
        var onFrame = Walker(typeof(ActionDriver));
        // The Time key in the entity selects the clock. The other unit is left without it and
        // follows the game clock.
        onFrame.entity[UnitKeys.Time] = KVTime.Frame;
        foreach (var unit in new[] { onGame, onFrame })
        {
            unit.ChangeAction(unit.GetActionEntityByTag("MOVE")!);
            unit.entity[UnitKeys.MoveSpeed] = 1;
            unit.entity[UnitKeys.HitGlow] = 1;
            unit.AddBuff("b", nameof(RecordBuff), KVEntity.Empty);
            unit.dest = new Vector3(100, 0, 0);
        }
        KVTime.Get(KVTime.Game).Pause("Test");
        Journal.Clear();

        _bed.Step(4);

        Assert.Equal(Vector3.Zero, onGame.position);
        Assert.Equal(0, onGame.currAction[UnitKeys.CurrFrame].GetInt());
        // The glow's remaining time is part of the freeze too: it is still the full 1 after four
        // steps.
        Assert.Equal(1, onGame.entity[UnitKeys.HitGlow].GetDouble());
        // Lower bounds are enough here, since the test asks whether the unit runs at all and not
        // how far it gets.
        Assert.True(onFrame.position.X > 0.3f);
        Assert.True(onFrame.currAction[UnitKeys.CurrFrame].GetInt() > 20);
        KVTime.Get(KVTime.Game).Resume("Test");
    }

    [Fact]
    public void StartingAUnitPlacesItsModelRootByUnitOffset()
    {
        var unit = _bed.MakeUnit("Hero");
        var root = _bed.Runtime.CreateObject("RootObject", unit.GameObject);
        // The offset and the RootObject child must exist before AddUnit, because the model root is
        // placed when the unit starts.
        unit.entity[UnitKeys.UnitOffset]["Y"] = 2.5;

        _bed.World.AddUnit(unit);

        Assert.Equal(new Vector3(0, 2.5f, 0), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 2.5f, 0), unit.offset);
    }

    [Fact]
    public void TargetReadsAsNoneOnceTheTargetIsDestroyed()
    {
        var unit = _bed.StartUnit("Hero");
        var foe = _bed.StartUnit("Monster");
        unit.target = foe;
        Assert.Same(foe, unit.target);

        // The target's object is destroyed directly and nobody clears the field, so the property
        // itself has to notice that the target is gone.
        foe.GameObject.Destroy();
        _bed.Step();

        Assert.Null(unit.target);
    }

    [Fact]
    public void HitGlowLightsTheMaterialsOnceAndGoesOutWhenItRunsOut()
    {
        var (body, unit) = GlowingMonster(new Material("Body"));
        var material = Assert.Single(unit.materials);
        Assert.Same(body.Materials[0], material);

        unit.entity[UnitKeys.HitGlow] = 0.15;
        _bed.Step();
        Assert.Equal(5f, material.GetFloat("_Emit"));

        // A hand-set 3 replaces the glow's 5. Renewing the time while the glow still runs must not
        // light the material again, so the 3 survives until the glow ends and sets 1.
        material.SetFloat("_Emit", 3f);
        unit.entity[UnitKeys.HitGlow] = 0.15;
        _bed.Step(2);
        Assert.Equal(3f, material.GetFloat("_Emit"));

        _bed.Step();
        Assert.Equal(1f, material.GetFloat("_Emit"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARendererKeepsDrawingWhatItDrewAtTheUnitsBuildUntilTheFirstGlow(bool ownAtBuild)
    {
        var shared = new Material("Body");
        shared.SetFloat("_Alpha", 0.5f);
        // Reading Material gives the renderer a copy of its own before the unit exists. In the
        // other case it goes on drawing the shared material.
        var (body, unit) = GlowingMonster(shared, ownAtBuild ? b => b.Material.Color = new Color(1f, 0f, 0f) : null);
        // What is done to the shared material before the first glow shows only where the renderer still draws it.
        shared.EnableKeyword("FREEZE_ON");
        _bed.Step();
        Assert.Equal(ownAtBuild, body.HasOwnMaterials);
        Assert.Equal(!ownAtBuild, body.DrawnMaterial(0)!.IsKeywordEnabled("FREEZE_ON"));

        unit.entity[UnitKeys.HitGlow] = 0.05;
        _bed.Step();
        var drawn = body.DrawnMaterial(0)!;
        Assert.Same(Assert.Single(unit.materials), drawn);
        Assert.Equal(5f, drawn.GetFloat("_Emit"));
        Assert.Equal(0.5f, drawn.GetFloat("_Alpha"));
        // The keyword was set on the shared material after the build, so it is found only in a
        // copy taken at the first glow, not in one taken earlier.
        Assert.Equal(!ownAtBuild, drawn.IsKeywordEnabled("FREEZE_ON"));
        Assert.Equal(ownAtBuild ? new Color(1f, 0f, 0f) : Color.White, drawn.Color);

        _bed.Step(4);
        Assert.Equal(1f, drawn.GetFloat("_Emit"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AUnitsFirstGlowMakesNothingAndStillCopiesTheSharedMaterialAsItIsThen(bool emptySlot, bool ownShadow)
    {
        var shared = new Material("Body");
        shared.SetFloat("_Alpha", 0.5f);
        // A slot without a material glows in a plain material of its own; a shadow colours its own one at its build.
        Renderer? shadow = null;
        var (body, unit) = GlowingMonster(shared, b =>
        {
            if (emptySlot)
                b.SharedMaterials = [shared, null];
            if (ownShadow)
            {
                shadow = _bed.Runtime.CreateObject("Shadow", b.GameObject).AddComponent<MeshRenderer>();
                shadow.Material.Color = new Color(0f, 0f, 0f, 0.35f);
            }
        });
        // Ordinary frames are run first, so that work done only in a unit's first frames does not
        // count towards the measured one.
        _bed.Step(3);
        shared.EnableKeyword("FREEZE_ON");
        unit.entity[UnitKeys.HitGlow] = 0.15;

        // The unit's own frame, the one in which it first glows.
        long start = GC.GetAllocatedBytesForCurrentThread();
        // Calling the unit's own step, and not the bed's, keeps the bed's allocations out of the
        // measurement. The counter is per thread, so tests on other threads do not disturb it.
        unit.FrameStep();
        // The difference is taken before the assertions, which may allocate themselves.
        long made = GC.GetAllocatedBytesForCurrentThread() - start;

        var drawn = body.DrawnMaterial(0)!;
        Assert.NotSame(shared, drawn);
        Assert.Equal(5f, drawn.GetFloat("_Emit"));
        Assert.Equal(0.5f, drawn.GetFloat("_Alpha"));
        Assert.True(drawn.IsKeywordEnabled("FREEZE_ON"));
        if (emptySlot)
            Assert.Equal(5f, body.Materials[1].GetFloat("_Emit"));
        if (shadow is not null)
            Assert.Equal(5f, shadow.Materials[0].GetFloat("_Emit"));
        Assert.Equal(0, made);
    }

    [Fact]
    public void ShowSwitchesEveryRendererOfTheUnit()
    {
        var go = _bed.Runtime.CreateObject("Shown");
        var hidden = _bed.Runtime.CreateObject("Part", go);
        var renderer = hidden.AddComponent<MeshRenderer>();
        // The part is inactive before the unit is added, so the unit has to find renderers on
        // inactive children as well.
        hidden.SetActive(false);
        var unit = go.AddComponent<Unit>();

        unit.Show = false;

        Assert.False(renderer.Enabled);
        Assert.False(unit.Show);
    }

    /// <summary>A monster unit in the world with one cube body drawing <paramref name="shared"/>, <paramref name="beforeUnit"/> done to the body before the unit is made.</summary>
    private (MeshRenderer Body, Unit Unit) GlowingMonster(Material shared, Action<MeshRenderer>? beforeUnit = null)
    {
        var go = _bed.Runtime.CreateObject("Glowing");
        var body = _bed.Runtime.CreateObject("Body", go).AddComponent<MeshRenderer>();
        body.Shape = "Cube";
        body.SharedMaterial = shared;
        // The callback must run before the Unit component is added, because the tests depend on
        // what the renderer draws at that moment.
        beforeUnit?.Invoke(body);
        var unit = go.AddComponent<Unit>();
        unit.entity = KVEntity.Empty;
        unit.entity[UnitKeys.Tag] = "Monster";
        _bed.World.AddUnit(unit);
        return (body, unit);
    }

    private Unit Walker(params Type[] components) => _bed.StartBoundUnit("Monster", "Walker", components);
}
