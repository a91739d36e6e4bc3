/*
 * Checks how a unit's current action drives the pose of its model, by running world frames and
 * reading back the arm's rotation. The constructor registers the controllers that the action data
 * refers to through its Anim names. Dancer then builds the object tree, binds the actions and adds
 * the unit to the world, after which a test changes the action, steps the bed and compares angles.
 * Registration has to come first, because Dancer may look up a controller for the model's own
 * animator.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Animation;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Framework.Time;

namespace Glenspire.Tests.Battle.World;

public sealed class UnitAnimatorControllerTests : IDisposable
{
    /// <summary>
    /// Lengths count action frames, sixty to the second. A step advances about six of them, so the
    /// 10-frame attack ends on the second step while the 120-frame swing outlasts every test here.
    /// No controller is registered for "Nowhere".
    /// </summary>
    private const string Data = """
        {
          "UnitBinds": { "Dancer": { "Actions": { "IDLE": "D_Idle", "ATTACK": "D_Attack", "SWING": "D_Swing", "LOST": "D_Lost" } } },
          "Actions": {
            "D_Idle": { "Length": 60, "Anim": "Rest" },
            "D_Attack": { "Length": 10, "Anim": "Swing" },
            "D_Swing": { "Length": 120, "Anim": "Swing" },
            "D_Lost": { "Length": 60, "Anim": "Nowhere" }
          }
        }
        """;

    private readonly UnitTestBed _bed = new(Data);
    private readonly AnimatorControllerLibrary _controllers;

    public UnitAnimatorControllerTests()
    {
        // "Swing" turns the arm 60 degrees a second about Y; "Rest" holds it tilted 10 degrees about X.
        _controllers = VisualResources.For(_bed.Runtime).Controllers;
        _controllers.Register("Anims/Swing", Controller("Swing", TransformProperty.RotationY, 0, 60));
        _controllers.Register("Anims/Rest", Controller("Rest", TransformProperty.RotationX, 10, 10));
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void TheAnimationStepsByTheActionFramesAndFreezesWithTheClock()
    {
        var (unit, arm) = Dancer(ownController: true);
        unit.ChangeAction(unit.GetActionEntityByTag("SWING")!);

        // The first step lands on frame 5 and later ones add 6. At 60 degrees and 60 frames a
        // second, the angle in degrees equals the frame number.
        _bed.Step();
        Assert.Equal(5, unit.currAction[Glenspire.Battle.World.Units.UnitKeys.Frame].GetInt());
        Assert.Equal(5f, arm.Transform.LocalEulerAngles.Y, 2);

        // Three running steps would add 18 degrees, so an unchanged 5 shows that the pose follows
        // the game clock.
        KVTime.Get(KVTime.Game).Pause("Test");
        _bed.Step(3);
        Assert.Equal(5f, arm.Transform.LocalEulerAngles.Y, 2);
        KVTime.Get(KVTime.Game).Resume("Test");

        _bed.Step();
        Assert.Equal(11f, arm.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void AnEndedActionShowsTheFirstPoseOfIdlesControllerInTheSameFrame()
    {
        var (unit, arm) = Dancer(ownController: true);
        unit.ChangeAction(unit.GetActionEntityByTag("ATTACK")!);
        _bed.Step();
        Assert.Equal(5f, arm.Transform.LocalEulerAngles.Y, 2);

        // Frame 11 is past the attack's length of 10, so this one step must both switch to IDLE
        // and pose the arm. Rest's curve begins at 10 degrees and climbs, so exactly 10 means its
        // time zero.
        _bed.Step();

        Assert.Equal("IDLE", unit.currAction[Glenspire.Battle.World.Units.UnitKeys.Tag].ToString());
        Assert.Equal(10f, arm.Transform.LocalEulerAngles.X, 2);
        Assert.Equal("Rest", unit.GameObject.GetComponent<UnitAnimatorController>()!.animator!.CurrentState!.Name);
    }

    [Fact]
    public void AModelWithoutItsOwnControllerPlaysFirstClipsThroughTheBaseController()
    {
        var (unit, arm) = Dancer(ownController: false);
        var animator = unit.GameObject.GetComponent<UnitAnimatorController>()!.animator!;
        Assert.Equal(AnimatorController.BaseName, animator.Controller!.Name);

        // The base controller's state keeps its name whichever clip it plays, so only the arm's
        // angle proves that Swing's clip was taken.
        unit.ChangeAction(unit.GetActionEntityByTag("SWING")!);
        _bed.Step();

        Assert.Equal(AnimatorController.BaseState, animator.CurrentState!.Name);
        Assert.Equal(5f, arm.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void DisablingTheComponentPutsTheModelBackInItsRestPose()
    {
        var (unit, arm) = Dancer(ownController: true);
        unit.ChangeAction(unit.GetActionEntityByTag("SWING")!);
        _bed.Step(4);
        Assert.NotEqual(0f, arm.Transform.LocalEulerAngles.Y, 2);

        // No step follows, so the rest pose must be restored while Enabled is being set.
        unit.GameObject.GetComponent<UnitAnimatorController>()!.Enabled = false;

        Assert.Equal(0f, arm.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void AMissingControllerKeepsTheAnimationAsItIs()
    {
        var (unit, arm) = Dancer(ownController: true);
        unit.ChangeAction(unit.GetActionEntityByTag("SWING")!);
        _bed.Step();

        unit.ChangeAction(unit.GetActionEntityByTag("LOST")!);
        _bed.Step();

        Assert.Equal("Swing", unit.GameObject.GetComponent<UnitAnimatorController>()!.animator!.CurrentState!.Name);
    }

    /// <summary>
    /// The arm must sit directly under the object with the Animator, because the clip curves
    /// address it by the path "Arm". UnitBind has to be set before BindActions, which uses it to
    /// pick the Dancer entry.
    /// </summary>
    private (Unit Unit, GameObject Arm) Dancer(bool ownController)
    {
        var unit = _bed.MakeUnit("Hero");
        var root = _bed.Runtime.CreateObject("RootObject", unit.GameObject);
        var model = _bed.Runtime.CreateObject("Model", root);
        var arm = _bed.Runtime.CreateObject("Arm", model);
        var animator = model.AddComponent<Animator>();
        if (ownController)
            animator.Controller = _controllers.Find("Anims/Rest");
        unit.GameObject.AddComponent<UnitAnimatorController>();
        unit.entity[Glenspire.Battle.World.Units.UnitKeys.UnitBind] = "Dancer";
        unit.BindActions();
        _bed.World.AddUnit(unit);
        return (unit, arm);
    }

    private static AnimatorController Controller(string name, TransformProperty property, float from, float perSecond)
    {
        // Two keys give a steady slope over ten seconds: 0 and 60 make keys 0 and 600, while 10
        // and 10 make 10 and 110.
        var curve = new AnimationCurve([new Keyframe(0, from), new Keyframe(10, from + perSecond * 10)]);
        var clip = new AnimationClip(name, 10, true, [new ClipCurve("Arm", property, curve)]);
        return AnimatorController.FromClips(name, [clip]);
    }
}
