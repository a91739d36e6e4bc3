namespace Glenspire.Engine.Animation;

/// <summary>A clip held by a <see cref="LegacyAnimation"/> under a name, with its own speed and play time.</summary>
public sealed class LegacyAnimationState
{
    internal LegacyAnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Playback speed of this clip (1: as authored).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds played since the clip was started.</summary>
    public float Time => (float)Seconds;

    // Double, so a clip looping for days still moves by a frame's time.
    internal double Seconds { get; set; }

    public float Length => Clip.Length;

    /// <summary>Seconds played over the clip length (past 1 after the first pass of a looping clip).</summary>
    public float NormalizedTime => Clip.Length > 0f ? (float)(Seconds / Clip.Length) : 1f;

    public bool IsPlaying { get; internal set; }
}
