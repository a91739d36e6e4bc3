using Glenspire.Engine.Animation;
using Glenspire.Framework.Time;

namespace Glenspire.UI;

/// <summary>
/// Plays a clip of the legacy animation player on its object for each change: <see cref="onAnim"/> to show,
/// <see cref="offAnim"/> to hide; the change ends when the player stops. With a clock named, the clip plays at that
/// clock's speed (0 while it is paused). An empty clip name ends the change on its second frame.
/// </summary>
public sealed class KVUIAnim : KVUIOnOffTransition
{
    public LegacyAnimation? anim;

    public string onAnim = "";

    public string offAnim = "";

    /// <summary>The clip of the change under way has been started.</summary>
    public bool animPlayed { get; private set; }

    public override void AutoBind()
    {
        anim ??= GetComponent<LegacyAnimation>();
        if (!animPlayed && anim is not null)
        {
            // The player must play only what a change asks for, whichever of the two was enabled first.
            anim.Clip = null;
            anim.PlayAutomatically = false;
            anim.Stop();
        }
    }

    public override void OnInit() => AutoBind();

    public override bool OnUpdate()
    {
        if (!animPlayed)
        {
            var clip = currentState ? onAnim : offAnim;
            if (!string.IsNullOrEmpty(clip))
            {
                anim?.Play(clip);
            }
            animPlayed = true;
            return false;
        }
        if (anim is null || !anim.IsPlaying)
        {
            animPlayed = false;
            return true;
        }
        if (timeID is not null)
        {
            var speed = KVTime.Get(timeID).Speed;
            foreach (var state in anim.States)
            {
                state.Speed = speed;
            }
        }
        return false;
    }

    protected override void OnEnabled() => AutoBind();
}
