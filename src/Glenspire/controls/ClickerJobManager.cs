namespace Glenspire.Controls;

/// <summary>
/// The tapping hero's jobs. This form answers what the stage clear asks after the clear stage changes: rebuilding the
/// job views (session "ClickerJobsView"), of which there are none yet; the jobs come with the tapping rules.
/// </summary>
public static class ClickerJobManager
{
    /// <summary>Rebuilds the tapping hero's job views from the data and the player's jobs (none yet).</summary>
    public static void UpdateJobs()
    {
    }
}
