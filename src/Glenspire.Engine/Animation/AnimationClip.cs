namespace Glenspire.Engine.Animation;

/// <summary>
/// A named animation of transforms: curves over <see cref="Length"/> seconds that either loop or hold
/// their last pose. Read-only once made; players keep their own time.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, IEnumerable<ClipCurve> curves)
    {
        Name = name;
        Length = length > 0f ? length : 0f;
        Loop = loop;
        Curves = curves.ToArray();
    }

    public string Name { get; }

    /// <summary>Seconds of one pass; 0 for a clip that is only a pose.</summary>
    public float Length { get; }

    /// <summary>Whether the clip repeats; otherwise it holds its last pose after its end.</summary>
    public bool Loop { get; }

    public IReadOnlyList<ClipCurve> Curves { get; }

    /// <summary>An empty clip (no curves) of that name, for slots filled later.</summary>
    public static AnimationClip Empty(string name) => new(name, 1f, true, []);

    /// <summary>
    /// Time within one pass at which to sample the clip when <paramref name="time"/> seconds have
    /// played: wrapped for a looping clip, held between 0 and the end otherwise.
    /// </summary>
    public float LocalTime(double time)
    {
        if (Length <= 0f)
        {
            return 0f;
        }
        if (!Loop)
        {
            return (float)Math.Clamp(time, 0.0, Length);
        }
        var t = time % Length;
        return (float)(t < 0.0 ? t + Length : t);
    }
}
