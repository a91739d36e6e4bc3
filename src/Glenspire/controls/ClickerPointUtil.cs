using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Controls;

/// <summary>The clicker points spent on jobs and the gems a refund of them costs.</summary>
public static class ClickerPointUtil
{
    /// <summary>Most gems a refund costs.</summary>
    public const int MaxResetCost = 1000;

    /// <summary>
    /// The points spent: the sum of "JobLevel" over the player's jobs whose data row is not an event job
    /// ("HotTimeBuff"), less 1 (the first level of the starting job is given, not bought).
    /// </summary>
    public static int GetUsedClickerPoint(KVEntity player)
    {
        long sum = 0;
        foreach (var job in player["ClickerJobs"])
        {
            if (job.IsValue || job.ID is not { Length: > 0 } id || KVSystem.GetEntity("ClickerJobs", id)["HotTimeBuff"])
                continue;
            sum += job["JobLevel"].GetInt();
        }
        return (int)Math.Clamp(sum - 1, int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// Gems to refund the spent points: 200 for 1 to 9 points, 400 for 10 to 19, and so on, at most
    /// <see cref="MaxResetCost"/>; nothing when no point is spent.
    /// </summary>
    public static int CalcClickerPointResetCost(KVEntity player)
    {
        int used = GetUsedClickerPoint(player);
        // No point spent (also a player without any job, whose count reads -1) has nothing to refund.
        if (used <= 0)
            return 0;
        return (int)Math.Min(MaxResetCost, (used / 10 + 1) * 200L);
    }
}
