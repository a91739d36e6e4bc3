namespace Glenspire.Progression.Heroes;

/// <summary>A background thread below normal priority for work done ahead of the player's first calls.</summary>
internal static class QuietThread
{
    /// <summary>
    /// Starts <paramref name="run"/> on a background thread below normal priority, with nothing of the caller's flow:
    /// not its current game, nor a capture of its log lines.
    /// </summary>
    public static void Start(string name, ThreadStart run)
    {
        var thread = new Thread(run) { IsBackground = true, Name = name, Priority = ThreadPriority.BelowNormal };
        using (ExecutionContext.SuppressFlow())
            thread.Start();
    }
}
