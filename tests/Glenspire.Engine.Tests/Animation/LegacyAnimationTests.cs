/*
 * Checks LegacyAnimation, which keeps clips as named states and plays one at a time, started by
 * name, as the default, or by its object becoming active. Time moves either through the runtime's
 * frames or by calling Step directly. The test clip grows the X scale from 1 to 2, so the scale
 * less 1 is the fraction of the clip played.
 */
using Glenspire.Engine;
using Glenspire.Engine.Animation;

namespace Glenspire.Tests.Engine.Animation;

public class LegacyAnimationTests
{
    private readonly GameRuntime _runtime = new();

    private static AnimationClip Grow(string name, float length, bool loop) =>
        new(name, length, loop, [new ClipCurve("", TransformProperty.ScaleX, new AnimationCurve([new Keyframe(0, 1), new Keyframe(length, 2)]))]);

    [Fact]
    public void A_clip_that_does_not_loop_plays_once_at_its_speed_and_holds_its_end()
    {
        var o = _runtime.CreateObject("Effect");
        var player = o.AddComponent<LegacyAnimation>();
        player.AddClip(Grow("Pop", 1f, false));
        player.AddClip(Grow("Spin", 1f, true));
        // Speed belongs to the state, not the player: 0.25 seconds at speed 2 reach 0.5 of the
        // clip, so the scale is 1.5, and the next step ends it.
        player["Pop"]!.Speed = 2f;

        Assert.True(player.Play("Pop"));
        _runtime.Step(0.25f);
        Assert.True(player.IsPlayingClip("Pop"));
        Assert.Equal(1.5f, o.Transform.LocalScale.X, 3);
        _runtime.Step(0.25f);

        Assert.False(player.IsPlaying);
        Assert.Equal(2f, o.Transform.LocalScale.X, 3);
        Assert.False(player.Play("Nope"));
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped_and_a_new_clip_replaces_the_old()
    {
        var player = _runtime.CreateObject("Effect").AddComponent<LegacyAnimation>();
        player.AddClip(Grow("Spin", 1f, true));
        player.AddClip(Grow("Pop", 1f, false));

        player.Play("Spin");
        // Five full lengths in one step must not end a looping clip.
        player.Step(5f);
        Assert.True(player.IsPlayingClip("Spin"));
        player.Play("Pop");
        Assert.False(player.IsPlayingClip("Spin"));
        player.Stop();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void The_default_clip_plays_again_from_the_start_each_time_the_object_comes_back()
    {
        var o = _runtime.CreateObject("Effect");
        // Switched off before the player is added, so the clip first starts when the object is
        // activated.
        o.SetActive(false);
        var player = o.AddComponent<LegacyAnimation>();
        player.AddClip(Grow("Pop", 0.5f, false));

        o.SetActive(true);
        // Two steps of 0.3 pass the clip's 0.5 seconds, so it has ended before the object is
        // switched off.
        _runtime.Step(0.3f);
        _runtime.Step(0.3f);
        Assert.False(player.IsPlaying);
        o.SetActive(false);
        o.SetActive(true);

        // Checked without a step: activation alone restarts the clip, from time 0.
        Assert.True(player.IsPlayingClip("Pop"));
        Assert.Equal(0f, player["Pop"]!.Time);
    }

    [Fact]
    public void A_looping_clip_played_for_weeks_still_moves_by_a_frame()
    {
        var o = _runtime.CreateObject("Effect");
        var player = o.AddComponent<LegacyAnimation>();
        player.AddClip(Grow("Spin", 1f, true));
        player.Play("Spin");

        // A float this large cannot hold a further 0.25, so the time within the loop must be kept
        // small for the next step to show as 1.25.
        player.Step(1e7f);
        player.Step(0.25f);

        Assert.Equal(1.25f, o.Transform.LocalScale.X, 3);
        Assert.True(player.IsPlayingClip("Spin"));
    }

    [Fact]
    public void The_default_clip_added_under_another_name_plays_as_that_state()
    {
        var o = _runtime.CreateObject("Effect");
        var player = o.AddComponent<LegacyAnimation>();
        // AddClip returns the new state, which is known by the name given here and not by the
        // clip's own. At speed 2, a quarter second reaches scale 1.5.
        player.AddClip(Grow("Pop", 1f, true), "Idle").Speed = 2f;

        Assert.True(player.Play());
        player.Step(0.25f);

        Assert.True(player.IsPlayingClip("Idle"));
        Assert.Single(player.States);
        Assert.Equal(1.5f, o.Transform.LocalScale.X, 3);
    }
}
