using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Time;
using Glenspire.Store.Rewards;

namespace Glenspire.Items.Expeditions;

/// <summary>
/// The reward-box rows of an expedition area ("FellowshipReward1", keyed by decimal ids): a row shows while its id
/// lies in the area's ["StartReward", "EndReward"] and, when it rotates ("RotationCheck"), while the current step of
/// its rotation is its "RotationIndex". Days are KV dates of the day's start by <see cref="KVSystem.Now"/>.
/// </summary>
public static class FellowshipRewardRows
{
    /// <summary>Today's start as a KV date.</summary>
    public static double Today() => KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToDayStart(KVSystem.Now));

    /// <summary>
    /// Whether a rotating row shows on <paramref name="today"/>: step = trunc((today − "RotationStartTime") /
    /// "RotationPeriod"), index = (step mod "RotationPoolSize") + 1 by the entity remainder; rows that do not rotate always show.
    /// </summary>
    public static bool InRotation(KVEntity row, double today)
    {
        if (!row["RotationCheck"])
            return true;
        double period = row["RotationPeriod"].GetDouble();
        if (period == 0)
            return false;
        KVEntity step = (int)Math.Truncate((today - row["RotationStartTime"].GetDouble()) / period);
        var index = (step % row["RotationPoolSize"]).GetInt() + 1;
        return index == row["RotationIndex"].GetInt();
    }

    /// <summary>
    /// The rows of the area (an entity with "StartReward" and "EndReward") that show today, each with its display
    /// fields (<see cref="RewardRows.MakePackageDetail"/>); rows whose id is not a decimal number never show.
    /// </summary>
    public static KVEntity For(KVEntity area)
    {
        var rows = KVSystem.GetEntities("FellowshipReward1").Clone();
        double today = Today();
        foreach (var row in rows.ToList())
        {
            if (row.IsValue)
                continue;
            bool listed = InRotation(row, today)
                && int.TryParse(row.ID, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)
                && n >= area["StartReward"].GetInt() && n <= area["EndReward"].GetInt();
            if (listed)
                RewardRows.MakePackageDetail(row, KVEntity.Empty);
            else
                rows[row.ID!] = false;
        }
        return rows;
    }

    /// <summary>
    /// The current rotation step of a row: "StartDate" = "RotationStartTime" + floor(days / period) × period, where
    /// days run from the start time to today's start, and "EndDate" = its last day (start + period − 1).
    /// </summary>
    public static (double Start, double End) Step(KVEntity row)
    {
        double startTime = row["RotationStartTime"].GetDouble();
        double days = (KVDateTimeUtil.ToDayStart(KVSystem.Now) - KVDateTimeUtil.FromKVDate(startTime)).TotalDays;
        int period = row["RotationPeriod"].GetInt();
        double start = period == 0 ? startTime : startTime + KVMath.Floor(days / period).GetInt() * period;
        return (start, start + period - 1);
    }
}
