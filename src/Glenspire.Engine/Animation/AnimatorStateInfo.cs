namespace Glenspire.Engine.Animation;

/// <summary>
/// A snapshot of the state an animator plays. <see cref="NormalizedTime"/> is the seconds played
/// divided by the clip length: it passes 1 at the end of the first pass and keeps growing, for
/// looping and non-looping clips alike (a clip of length 0 reads 1 at once).
/// </summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, string Name, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public bool IsName(string name) => ShortNameHash == Animator.StringToHash(name);
}
