namespace Glenspire.Engine.Animation;

/// <summary>
/// A state of an animation state machine: a name (and its hash), the clip it plays and its own
/// playback speed, multiplied with the animator's speed.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, float speed = 1f)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    public int Hash { get; }

    public AnimationClip Clip { get; }

    public float Speed { get; }
}
