/*
 * Checks how the UIUnit component turns a battle unit into one shown on a screen. Screen builds
 * such a unit from a small JSON entity, and the tests then raise screen events on it, such as
 * "TweenTransform", "SetUnitAction" or "LevelUp", and read the unit's transform, current action
 * and latest effect. Most events are checked right after they are raised, without a step of the
 * bed; only the tween is followed over several steps. The constructor sets the shared random
 * source and effect limit and registers the templates, and Dispose clears the random source again
 * before it ends the bed.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Time;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

/// <summary>A battle unit adapted to a screen: its clock, parts and scale, and the screen events it answers.</summary>
public sealed class UIUnitTests : IDisposable
{
    /// <summary>
    /// "Dancer" has one-shot, looping, skill and move actions, so a random draw has something to
    /// leave out. "Statue" lacks "Attack" and "Cheer", the two that can be drawn.
    /// </summary>
    private const string Data = """
        {
          "UnitBinds": {
            "Dancer": { "Actions": { "Idle": "D_Idle", "Attack": "D_Attack", "Dance": "D_Dance", "Cheer": "D_Cheer", "Skill": "D_Skill", "Move": "D_Move" } },
            "Statue": { "Actions": { "Idle": "D_Idle", "Dance": "D_Dance", "Skill": "D_Skill" } }
          },
          "Actions": {
            "D_Idle": { "Length": 60, "ActionLoop": "True" },
            "D_Attack": { "Length": 30 },
            "D_Cheer": { "Length": 30 },
            "D_Dance": { "Length": 30, "ActionLoop": "True" },
            "D_Skill": { "Length": 30 },
            "D_Move": { "Length": 30 }
          }
        }
        """;

    /// <summary>
    /// A step of a quarter second makes the tween's values easy to work out: a tween of length 1
    /// moves on by 25% at a time.
    /// </summary>
    private readonly UnitTestBed _bed = new(Data, frameTime: 0.25f);

    public UIUnitTests()
    {
        // The fixed seed makes the draws of the random action test the same in each run, so it
        // cannot fail by chance.
        BattleRandom.Source = new Random(3);
        // The templates build nothing beyond their object, which is enough for the tests: they
        // look at parents, layers and names, not at visuals.
        _bed.Runtime.Templates.Register("Effects/LevelUp", _ => { });
        _bed.Runtime.Templates.Register("Effects/Atk_Up", _ => { });
        _bed.Runtime.Templates.Register("Parts/Crown", _ => { });
        _bed.Runtime.Templates.Register("Parts/Spear", _ => { });
        KVEffect.SetEffectMax(KVEffect.DefaultEffectMax);
    }

    public void Dispose()
    {
        BattleRandom.Source = null!;
        _bed.Dispose();
    }

    /// <summary>
    /// The text in extra is pasted straight after the "UnitBind" value, so it has to begin with a
    /// comma to keep the JSON valid.
    /// </summary>
    private Unit Screen(string bind = "Dancer", string extra = "")
    {
        var unit = _bed.MakeUnit("Hero");
        // The root starts at scale 2 rather than 1, so a test can tell a scale that multiplies the
        // model's own from one that replaces it.
        _bed.Runtime.CreateObject("RootObject", unit.GameObject).Transform.LocalScale = new Vector3(2, 2, 2);
        var entity = JsonLoader.Parse($$"""{ "Tag": "Hero", "UnitBind": "{{bind}}" {{extra}} }""")!;
        // The component is added before the bind and before the unit enters the world, so it is
        // present when both happen.
        unit.GameObject.AddComponent<UIUnit>();
        UnitFactory.SetUnitBind(unit, entity);
        _bed.World.AddUnit(unit);
        return unit;
    }

    [Fact]
    public void AScreenUnitRunsOnTheFrameClockWithItsScreenOffsetPartsAndScaleUntilItEnds()
    {
        var unit = Screen(extra: """
            , "UIUnitOffset": { "X": 1, "Y": 4, "Z": 0 }, "UIScale": 3,
              "NoUIAttach": { "Spear": { "Part": "Parts/Spear" } },
              "UIAttach": { "Crown": { "Part": "Parts/Crown", "Target": "RootObject" } }
            """);
        Assert.Equal("Frame", unit.entity[UnitKeys.Time].ToString());
        Assert.Equal(new Vector3(1, 4, 0), unit.offset);
        Assert.True(unit.IsAttached("Crown"));
        Assert.False(unit.IsAttached("Spear"));
        // The model's own scale of 2 times the "UIScale" of 3 gives 6; a plain overwrite would
        // give 3.
        Assert.Equal(new Vector3(6, 6, 6), unit.GameObject.FindChild("RootObject")!.Transform.LocalScale);

        Assert.Same(KVTime.Get(KVTime.Frame), unit.time);

        // The entity is held in a local so that it can still be read once the unit has left the
        // world.
        var entity = unit.entity;
        _bed.World.RemoveUnit(unit);
        Assert.False(entity[UnitKeys.Time]);
        Assert.Equal(new Vector3(2, 2, 2), unit.GameObject.FindChild("RootObject")!.Transform.LocalScale);
    }

    [Fact]
    public void ATweenSlidesAndScalesOverItsLengthAtTheOverlayDepthWithoutTouchingTheCallersEntity()
    {
        var unit = Screen();
        var tween = JsonLoader.Parse("""
            { "FromPosition": { "X": 0, "Y": 0 }, "ToPosition": { "X": 100, "Y": 40 },
              "FromScale": { "X": 1, "Y": 1, "Z": 1 }, "ToScale": { "X": 3, "Y": 3, "Z": 3 }, "Length": 1 }
            """)!;
        unit.Event("TweenTransform", tween);
        // The event itself already applies the first quarter second: 25% of 100 and of 40 gives 25
        // and 10, and the scale goes from 1 to 1.5.
        Assert.Equal(new Vector3(25, 10, UIUnit.fixedOverlayZ), unit.position);
        Assert.Equal(new Vector3(1.5f), unit.Transform.LocalScale);

        _bed.Step();
        Assert.Equal(new Vector3(50, 20, UIUnit.fixedOverlayZ), unit.position);
        // Four more steps would carry the tween to 150% of its length, so this also checks that it
        // stops at its target.
        _bed.Step(4);
        Assert.Equal(new Vector3(100, 40, UIUnit.fixedOverlayZ), unit.position);
        Assert.Equal(new Vector3(3f), unit.Transform.LocalScale);
        Assert.False(tween[UnitKeys.Duration]);
    }

    [Fact]
    public void ARandomActionIsDrawnOnlyWhileIdleAndOnlyFromTheOneShotActions()
    {
        var unit = Screen();
        var seen = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            // The draw happens only from IDLE, so the unit is put back there before each turn;
            // otherwise the first drawn action would block the rest.
            unit.ChangeAction(unit.GetActionEntityByTag("IDLE")!);
            unit.Event("SetUnitAction");
            seen.Add(unit.currAction[UnitKeys.Tag].ToString());
        }
        // "Dance" is left out because it loops. "Skill" and "Move" do not loop and are still not
        // drawn.
        Assert.Equal(["ATTACK", "CHEER"], seen.Order());

        unit.ChangeAction(unit.GetActionEntityByTag("ATTACK")!);
        // Naming a tag works while another action plays, unlike the random draw, which leaves
        // DANCE running below.
        unit.Event("SetUnitActionByTag", JsonLoader.Parse("""{ "ActionTag": "DANCE" }"""));
        Assert.Equal("DANCE", unit.currAction[UnitKeys.Tag].ToString());
        unit.Event("SetUnitAction");
        Assert.Equal("DANCE", unit.currAction[UnitKeys.Tag].ToString());
    }

    [Fact]
    public void AUnitWithoutAOneShotActionDrawsNothing()
    {
        var unit = Screen("Statue");
        using var log = LogCapture.Start();
        unit.Event("SetUnitAction");
        Assert.Equal("IDLE", unit.currAction[UnitKeys.Tag].ToString());
        Assert.Contains(log.Infos, l => l.Contains("No one-shot action", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void HiringShowsTheAttackUpEffectUnlessStillLockedAndGoesIdle(bool newLock, bool effect)
    {
        var unit = Screen();
        unit.ChangeAction(unit.GetActionEntityByTag("ATTACK")!);
        // The quotes belong to the inserted value, so the flag reaches the handler as text and not
        // as a JSON boolean.
        unit.Event("Hire", JsonLoader.Parse($$"""{ "NewLock": {{(newLock ? "\"True\"" : "\"\"")}} }"""));
        Assert.Equal("IDLE", unit.currAction[UnitKeys.Tag].ToString());
        var made = unit.GameObject.GetComponent<UIUnit>()!.effect;
        Assert.Equal(effect, made is not null);
        if (made is not null)
            Assert.Same(unit.GameObject, made.GameObject.Parent);
    }

    [Fact]
    public void ALevelUpBurstsOnTheUnitsClockAndAttacksAndAClearingEffectEndsTheLastOne()
    {
        var unit = Screen();
        // The layer is set before the event, because the effect is expected to carry its unit's
        // layer when it is made.
        unit.GameObject.Layer = "UI";
        unit.Event("LevelUp");
        var ui = unit.GameObject.GetComponent<UIUnit>()!;
        var burst = ui.effect!;
        Assert.Equal("ATTACK", unit.currAction[UnitKeys.Tag].ToString());
        Assert.Same(unit.GameObject, burst.GameObject.Parent);
        Assert.Equal("Frame", burst.context[UnitKeys.Time].ToString());
        Assert.Equal("UI", burst.GameObject.Layer);

        unit.Event("SetEffect", JsonLoader.Parse("""{ "EffectName": "Effects/Atk_Up", "Clear": "True", "Loop": "True" }"""));
        // The old burst may have ended or merely been taken off the unit; either satisfies this
        // check.
        Assert.False(burst.IsLive && burst.GameObject.Parent == unit.GameObject);
        Assert.NotSame(burst, ui.effect);
    }
}
