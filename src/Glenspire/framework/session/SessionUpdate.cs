namespace Glenspire.Framework.Session;

/// <summary>A periodic re-notification of a session path, for texts that change with time.</summary>
public sealed class SessionUpdate
{
    internal SessionUpdate(string id, float updateTick)
    {
        this.id = id;
        UpdateTick = updateTick;
    }

    /// <summary>The requester's id.</summary>
    public string id { get; internal set; }

    /// <summary>Seconds since the last periodic notification.</summary>
    public float elapsedTime { get; internal set; }

    /// <summary>The period in seconds.</summary>
    public float UpdateTick { get; internal set; }
}
