namespace Glenspire.UI;

/// <summary>
/// The eased progress of the moving and resizing transitions: both start fast and slow down towards their end.
/// Turning on, e = 1 - (1 - t)²; turning off, e = t² (t the progress from hidden, 0, to shown, 1). The result is
/// clamped to [0, 1].
/// </summary>
public static class KVUIEase
{
    /// <summary>The eased value of progress <paramref name="t"/> for a change towards on or off.</summary>
    public static float Eased(float t, bool turningOn)
    {
        var e = turningOn ? 1f - ((1f - t) * (1f - t)) : t * t;
        return Math.Clamp(e, 0f, 1f);
    }

    /// <summary>
    /// Advances the progress by one frame of <paramref name="dt"/> seconds; true once it reached its end (1 when
    /// turning on, 0 when turning off), where it is held.
    /// </summary>
    public static bool Advance(ref float currentTime, bool turningOn, float dt, float onDuration, float offDuration)
    {
        if (turningOn)
        {
            currentTime += dt / onDuration;
            if (currentTime > 1f)
            {
                currentTime = 1f;
                return true;
            }
            return false;
        }
        currentTime -= dt / offDuration;
        if (currentTime < 0f)
        {
            currentTime = 0f;
            return true;
        }
        return false;
    }
}
