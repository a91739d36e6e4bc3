namespace Glenspire.Framework.Time;

/// <summary>
/// The clock "All": forwards pauses and speed layers to each member in order ("Frame", then "Game") and reads
/// its step, speed and layers from the first member. It keeps no pauses or layers of its own.
/// </summary>
public sealed class KVTimeGroup : KVTime
{
    private readonly KVTime[] _times;

    /// <summary>Makes a group over a copy of the given clocks.</summary>
    public KVTimeGroup(IEnumerable<KVTime> times) => _times = [.. times];

    /// <summary>The member clocks, in forwarding order.</summary>
    public IReadOnlyList<KVTime> times => _times;

    public override float DeltaTime => _times[0].DeltaTime;

    public override void Pause(string pauseType)
    {
        foreach (var time in _times)
            time.Pause(pauseType);
    }

    public override void Resume(string pauseType)
    {
        foreach (var time in _times)
            time.Resume(pauseType);
    }

    public override void SetSpeed(string type, float scale, bool force)
    {
        foreach (var time in _times)
            time.SetSpeed(type, scale, force);
    }

    public override float GetSpeed(string type) => _times[0].GetSpeed(type);

    protected override float speed
    {
        get => _times[0].Speed;
        set
        {
            if (value <= 0)
                return;
            foreach (var time in _times)
                time.Speed = value;
        }
    }
}
