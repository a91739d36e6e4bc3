/*
 * Tests how an animator transition plays a block's on and off states and when it reports the
 * change as finished. Popup builds a hidden screen, fills in the components and then activates it,
 * so they first become enabled with their settings in place. The tests step the bed by a fixed
 * time and watch the animator's state and the recorded command names.
 */
using Glenspire.Engine.Animation;
using Glenspire.Engine.Objects;
using Glenspire.Framework.Time;
using Glenspire.Testing;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

public sealed class KVUIAnimatorTests : IDisposable
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so eight frames add up to precisely the half
    /// second of a clip.
    /// </summary>
    private const float Dt = 0.0625f;

    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>A shown block whose animator transition plays a looping half-second "Open".</summary>
    private (GameObject Popup, Animator Animator) Popup(string offAnim = "")
    {
        var root = _bed.Runtime.CreateObject("Screen");
        // Kept inactive until the bindings and state names are set; otherwise the components would
        // be enabled with empty settings.
        root.SetActive(false);
        var popup = _bed.Runtime.CreateObject("Popup", root);
        _bed.Runtime.CreateObject("Body", popup);
        var animator = popup.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Popup",
        [
            new AnimatorState("Idle", AnimationClip.Empty("Idle")),
            new AnimatorState("Stop", AnimationClip.Empty("Stop")),
            new AnimatorState("Open", new AnimationClip("Open", 0.5f, loop: true, [])),
            new AnimatorState("Close", new AnimationClip("Close", 0.5f, loop: false, [])),
        ]);
        var block = popup.AddComponent<KVUIEntity>();
        block.bind = "Popup";
        var transition = popup.AddComponent<KVUIAnimator>();
        transition.onAnim = "Open";
        transition.offAnim = offAnim;
        transition.onCommand = "UIBindNoticeShown";
        root.SetActive(true);
        return (popup, animator);
    }

    [Fact]
    public void EnablingStopsTheAnimatorAndALoopingStateEndsTheChangeAfterOnePass()
    {
        var (_, animator) = Popup();
        // No frame has run yet, so Stop comes from enabling alone and not from a played change.
        Assert.Equal("Stop", animator.CurrentState!.Name);

        _bed.Frame(1, Dt);
        Assert.Equal("Open", animator.CurrentState!.Name);
        // Eight frames have run by now, the first of which started Open, so the pass is not yet
        // over. Three more carry it past the half second, and the notice must come once although
        // the clip loops.
        _bed.Frame(7, Dt);
        Assert.DoesNotContain("UIBindNoticeShown", _bed.Game.Names);
        _bed.Frame(3, Dt);
        Assert.Single(_bed.Game.Names, n => n == "UIBindNoticeShown");
        Assert.False(_bed.Runtime.FindComponents<KVUIAnimator>().Single().animPlayed);
    }

    [Fact]
    public void APausedClockHoldsTheStateAtSpeedZeroUntilItRunsAgain()
    {
        var (_, animator) = Popup();
        KVTime.Get(KVTime.Frame).Pause("Test");
        // Forty frames are 2.5 seconds, five times the clip's length, so a change that ignored the
        // pause would have finished.
        _bed.Frame(40, Dt);
        Assert.Equal(0f, animator.Speed);
        Assert.DoesNotContain("UIBindNoticeShown", _bed.Game.Names);

        KVTime.Get(KVTime.Frame).Resume("Test");
        _bed.Frame(12, Dt);
        Assert.Contains("UIBindNoticeShown", _bed.Game.Names);
    }

    [Theory]
    [InlineData("", "Open")]
    [InlineData("Close", "Close")]
    public void TurningOffPlaysTheOffStateAndAnEmptyNameKeepsTheHashUnsetAndPlaysNothing(string offAnim, string playing)
    {
        var (_, animator) = Popup(offAnim);
        var transition = _bed.Runtime.FindComponents<KVUIAnimator>().Single();
        Assert.Equal(offAnim.Length == 0, transition.offHash == KVUIAnimator.NoState);
        // Twelve frames, 0.75 seconds, let the opening change finish before the closing one is
        // started by hand.
        _bed.Frame(12, Dt);

        transition.StartChange(false, transition.GetComponent<KVUIEntity>()!, _ => { });
        _bed.Frame(1, Dt);
        // With an empty off name nothing replaces the running state, so the animator is still in
        // Open.
        Assert.Equal(playing, animator.CurrentState!.Name);
    }
}
