using Glenspire.Engine.Animation;
using Glenspire.Framework.Time;

namespace Glenspire.UI;

/// <summary>
/// Shows and hides its block by playing a state of the animation state machine on its object: <see cref="onAnim"/>
/// for on, <see cref="offAnim"/> for off. The change ends once the played state has passed through once
/// (normalized time past 1), a looping state included. While it plays, the state machine runs at the speed of the
/// clock <see cref="KVUIOnOffTransition.timeID"/> ("Frame" for an unknown or empty id), so a paused clock holds it.
/// Each enabling sends the state machine to the state "Stop".
/// </summary>
public sealed class KVUIAnimator : KVUIOnOffTransition
{
    /// <summary>The hash of a state that is not set.</summary>
    public const int NoState = -1;

    /// <summary>The state played when turning on; empty for none.</summary>
    public string onAnim = "";

    /// <summary>The state played when turning off; empty for none.</summary>
    public string offAnim = "";

    /// <summary>The state machine on the same object.</summary>
    public Animator? animator;

    public int onHash = NoState;

    public int offHash = NoState;

    public int stopHash = NoState;

    /// <summary>The change under way has started its state.</summary>
    public bool animPlayed;

    public override void AutoBind()
    {
        animator ??= GetComponent<Animator>();
        stopHash = Animator.StringToHash("Stop");
        if (!string.IsNullOrEmpty(onAnim))
        {
            onHash = Animator.StringToHash(onAnim);
        }
        if (!string.IsNullOrEmpty(offAnim))
        {
            offHash = Animator.StringToHash(offAnim);
        }
        if (animator is { IsActiveAndEnabled: true })
        {
            animator.Play(stopHash);
        }
    }

    public override void OnInit()
    {
    }

    public override bool OnUpdate()
    {
        if (!animPlayed)
        {
            var hash = currentState ? onHash : offHash;
            if (hash != NoState)
            {
                animator?.Play(hash);
            }
            animPlayed = true;
            return false;
        }
        // Without a state machine, or with nothing to play, the change would never end.
        if (animator is null || animator.CurrentState is null)
        {
            animPlayed = false;
            return true;
        }
        animator.Speed = KVTime.Get(timeID ?? "").Speed;
        if (animator.GetCurrentAnimatorStateInfo(0).NormalizedTime <= 1f)
        {
            return false;
        }
        animPlayed = false;
        return true;
    }

    protected override void OnEnabled()
    {
        // A change cut short by a disable must play its state again next time.
        animPlayed = false;
        AutoBind();
    }
}
