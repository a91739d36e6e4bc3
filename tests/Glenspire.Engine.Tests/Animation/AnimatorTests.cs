/*
 * Checks how an Animator moves through its clips and writes their poses to the objects below it.
 * The shared model is Model/Body/Arm, and the usual clip lifts the arm from 0 to 10 over its
 * length, so the arm's height shows the clip's position directly. MakeAnimator switches the
 * component off, which keeps the runtime's frames from moving it, and the tests then step it by
 * calling Update. Normalised time counts clip lengths played, so 1.25 is one full pass and a
 * quarter.
 */
using Glenspire.Engine;
using Glenspire.Engine.Animation;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.Animation;

public class AnimatorTests
{
    private readonly GameRuntime _runtime = new();
    private readonly GameObject _model;
    private readonly GameObject _arm;

    public AnimatorTests()
    {
        _model = _runtime.CreateObject("Model");
        _arm = _runtime.CreateObject("Arm", _runtime.CreateObject("Body", _model));
    }

    /// <summary>
    /// The arm's height is ten times the fraction of the clip played: one second into a clip of
    /// four gives 2.5. The path starts below the object that carries the animator, so "Model" is
    /// not part of it.
    /// </summary>
    private static AnimationClip Swing(string name, float length, bool loop) =>
        new(name, length, loop, [new ClipCurve("Body/Arm", TransformProperty.PositionY, new AnimationCurve([new Keyframe(0, 0), new Keyframe(length, 10)]))]);

    /// <summary>
    /// Update still works while the component is off; only the runtime's frames are ignored.
    /// Setting the controller is enough to start a clip, so many tests never call Play.
    /// </summary>
    private Animator MakeAnimator(params AnimationClip[] clips)
    {
        var animator = _model.AddComponent<Animator>();
        animator.Enabled = false;
        animator.Controller = AnimatorController.FromClips("Test", clips);
        return animator;
    }

    /// <summary>
    /// 0.75 and 0.5 make 1.25: a looping clip poses at 0.25, one that does not loop holds its end
    /// at 10. Negative steps go back but stop at 0. A float near 1e7 can only hold whole numbers,
    /// so the quarter step vanishes from the normalised time, yet the pose must still move to 2.5.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0.25f, 0.25f }, 0.5f, 5f)]
    [InlineData(true, new[] { 0.75f, 0.5f }, 1.25f, 2.5f)]
    [InlineData(false, new[] { 0.75f, 0.5f }, 1.25f, 10f)]
    [InlineData(true, new[] { 0.75f, -0.5f }, 0.25f, 2.5f)]
    [InlineData(true, new[] { 0.25f, -1f }, 0f, 0f)]
    [InlineData(true, new[] { 0f }, 0f, 0f)]
    [InlineData(true, new[] { 1e7f, 0.25f }, 1e7f, 2.5f)]
    public void Steps_land_on_the_normalised_time_and_pose_the_model(bool loop, float[] steps, float normalized, float armY)
    {
        var animator = MakeAnimator(Swing("Run", 1f, loop));

        foreach (var s in steps)
        {
            animator.Update(s);
        }

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(normalized, info.NormalizedTime, 4);
        Assert.Equal(loop, info.Loop);
        Assert.True(info.IsName("Run"));
        Assert.Equal(armY, _arm.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_switched_off_animator_ignores_frames_and_an_enabled_one_follows_them_at_its_speed()
    {
        var animator = MakeAnimator(Swing("Run", 2f, true));

        _runtime.Step(0.5f);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo().NormalizedTime);

        animator.Enabled = true;
        animator.Speed = 2f;
        // A quarter second at speed 2 is half a second of a two second clip, hence 0.25.
        _runtime.Step(0.25f);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 4);

        animator.Speed = 0f;
        _runtime.Step(0.25f);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void States_play_by_name_or_hash_from_their_start_and_unknown_ones_change_nothing()
    {
        var animator = MakeAnimator(Swing("Idle", 1f, true), Swing("Attack", 0.5f, false));
        animator.Update(0.3f);

        // Play takes a name or its hash, and starts from 0 whatever the previous state had
        // reached.
        Assert.True(animator.Play(Animator.StringToHash("Attack")));
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo().NormalizedTime);
        animator.Update(0.25f);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
        // The second argument is a normalised time, so 0.5 starts halfway through the clip, not
        // half a second in.
        Assert.True(animator.Play("Attack", 0.5f));
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 4);

        // An unknown state returns false and logs one line, and the state already playing stays
        // current.
        using (EngineLog.Capture(out var lines))
        {
            Assert.False(animator.Play("Missing"));
            Assert.Single(lines);
        }
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Attack"));
        Assert.NotEqual(Animator.StringToHash("Idle"), Animator.StringToHash("Attack"));
    }

    [Fact]
    public void The_base_controller_plays_whatever_clip_fills_its_slot()
    {
        var animator = MakeAnimator(Swing("Unused", 1f, true));
        // The override keeps the base controller's state and swaps only the clip in its slot, so
        // the state is still played by its base name.
        var over = new AnimatorOverrideController(AnimatorController.CreateBase());
        over[AnimatorController.BaseSlot] = Swing("Walk", 4f, true);
        animator.Controller = over;

        Assert.True(animator.Play(AnimatorController.BaseState));
        animator.Update(1f);

        Assert.Equal("Walk", over[AnimatorController.BaseSlot]!.Name);
        Assert.Equal("Walk", over.Clips.First().Name);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
        Assert.Equal(2.5f, _arm.Transform.LocalPosition.Y, 3);

        // Refilled while playing: the next step plays the new clip, and an emptied slot plays the base's own clip.
        over[AnimatorController.BaseSlot] = Swing("Run", 2f, true);
        // The time carries over in seconds, not as a fraction: 1 second of "Walk" plus 0.5 is 1.5
        // of the 2 seconds of "Run", which gives 7.5. Keeping the fraction 0.25 would have given
        // 5.
        animator.Update(0.5f);
        Assert.Equal("Run", over.ClipOf(animator.CurrentState!).Name);
        Assert.Equal(7.5f, _arm.Transform.LocalPosition.Y, 3);
        over[AnimatorController.BaseSlot] = null;
        Assert.Same(animator.CurrentState!.Clip, over.ClipOf(animator.CurrentState));
    }

    [Fact]
    public void Nothing_plays_without_a_controller()
    {
        // Added directly, so this animator is left enabled and has no controller; stepping it must
        // not throw.
        var animator = _model.AddComponent<Animator>();

        animator.Update(1f);

        Assert.Equal(default, animator.GetCurrentAnimatorStateInfo());
        Assert.False(animator.Play("Run"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_speed_that_is_no_number_holds_the_pose_and_a_good_speed_moves_it_again(float speed)
    {
        var animator = MakeAnimator(Swing("Run", 1f, true));
        animator.Update(0.25f);

        // The step must be dropped, not added. Once NaN entered the clip time every later sum
        // would be NaN too, and the good speed below could not bring the animation back.
        animator.Speed = speed;
        animator.Update(0.25f);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
        Assert.Equal(2.5f, _arm.Transform.LocalPosition.Y, 3);

        animator.Speed = 1f;
        animator.Update(0.25f);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
        Assert.Equal(5f, _arm.Transform.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Playing_from_a_normalised_time_that_is_no_number_starts_at_the_start(float normalizedTime)
    {
        var animator = MakeAnimator(Swing("Run", 1f, true));

        // The call still succeeds; only the start time is replaced by 0, so the step below lands
        // on 0.25.
        Assert.True(animator.Play("Run", normalizedTime));
        animator.Update(0.25f);

        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
        Assert.Equal(2.5f, _arm.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Each_clip_poses_the_objects_its_paths_name_now_a_missing_path_is_told_once_and_a_replaced_part_is_found_again()
    {
        // The second curve names an object that does not exist; it must not keep the first curve
        // from posing the arm.
        var wave = new AnimationClip("Wave", 1f, true,
        [
            new ClipCurve("Body/Arm", TransformProperty.PositionY, new AnimationCurve([new Keyframe(0, 0), new Keyframe(1, 10)])),
            new ClipCurve("Body/Tail", TransformProperty.PositionX, new AnimationCurve([new Keyframe(0, 0), new Keyframe(1, 10)])),
        ]);
        var animator = MakeAnimator(Swing("Run", 1f, true), wave);
        // Taken while the arm still exists, as the new arm is later created under the same parent.
        var body = _arm.Parent!;

        using (EngineLog.Capture(out var lines))
        {
            animator.Play("Wave");
            animator.Update(0.5f);
            animator.Update(0.25f);
            Assert.Equal(7.5f, _arm.Transform.LocalPosition.Y, 3);
            // Two updates have run by now, but the missing path is logged only for the first.
            Assert.Single(lines, l => l.Message.Contains("'Body/Tail'", StringComparison.Ordinal));

            // A part made later under a path a clip found empty stays unposed, as a path is looked up once.
            var tail = _runtime.CreateObject("Tail", body);
            animator.Update(0.1f);
            Assert.Equal(0f, tail.Transform.LocalPosition.X);
            Assert.Single(lines, l => l.Message.Contains("'Body/Tail'", StringComparison.Ordinal));
        }

        // The arm is replaced while another clip plays: both clips pose the new arm.
        _arm.Destroy();
        // A step of no time lets the runtime deal with the destroyed arm before another of the
        // same name is made, without moving any clip.
        _runtime.Step(0f);
        var arm = _runtime.CreateObject("Arm", body);
        animator.Play("Run");
        animator.Update(0.25f);
        Assert.Equal(2.5f, arm.Transform.LocalPosition.Y, 3);
        // "Wave" starts over from 0, so half a second gives 5, on an arm this clip had not posed
        // before.
        animator.Play("Wave");
        animator.Update(0.5f);
        Assert.Equal(5f, arm.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_pose_that_has_not_moved_is_not_written_again_until_its_clip_time_or_its_transforms_move()
    {
        var animator = MakeAnimator(Swing("Run", 1f, true), Swing("Wave", 1f, false));
        animator.Update(0.25f);
        Assert.Equal(1, animator.PosesWritten);

        // Held by speed 0: the same local time over the same transforms.
        animator.Speed = 0f;
        animator.Update(0.1f);
        animator.Update(0.1f);
        Assert.Equal(1, animator.PosesWritten);
        Assert.Equal(2.5f, _arm.Transform.LocalPosition.Y, 3);

        // A transform moved by someone else is posed again, as is a clip time that moves.
        _arm.Transform.LocalPosition = new System.Numerics.Vector3(1, 7, 0);
        animator.Update(0.1f);
        Assert.Equal(2, animator.PosesWritten);
        Assert.Equal(new System.Numerics.Vector3(1, 2.5f, 0), _arm.Transform.LocalPosition);
        animator.Speed = 1f;
        animator.Update(0.25f);
        Assert.Equal(3, animator.PosesWritten);
        Assert.Equal(5f, _arm.Transform.LocalPosition.Y, 3);

        // A clip that does not loop holds its last pose once it has run out.
        Assert.True(animator.Play("Wave"));
        // This step passes the end of the one second clip and writes its last pose, the fourth
        // write. The two that follow move nothing, so the count stays there.
        animator.Update(2f);
        animator.Update(0.5f);
        animator.Update(0.5f);
        Assert.Equal(4, animator.PosesWritten);
        Assert.Equal(10f, _arm.Transform.LocalPosition.Y, 3);
    }
}
