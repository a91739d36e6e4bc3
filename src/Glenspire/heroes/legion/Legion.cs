using Glenspire.Battle.Attack;
using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Legion;

/// <summary>
/// The behaviour of the Legion hero family, a summoner of foot soldiers (<see cref="Legionnaire"/>) and banner bearers
/// (<see cref="BannerLegionnaire"/>), whose summoning rules live in the common attack timing and summoner. It lines its
/// roster ("Summons") up on a grid around the path point nearest its holding: max(3, √(n + 1)) columns 20 apart
/// across, rows 20 apart towards −Z, the first row on the path point. The formation is laid every 5 seconds of the
/// unit's clock ("ArrangeTime") and on the frame after each "Summon"; a gone summon's place stays empty.
/// </summary>
public class Legion : UnitUpdator
{
    protected override void OnStart()
    {
    }

    protected override void OnEnd()
    {
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        double left = e[LegionKeys.ArrangeTime].GetDouble() - self.time.DeltaTime;
        e[LegionKeys.ArrangeTime] = left;
        if (left >= 0)
            return;
        e[LegionKeys.ArrangeTime] = LegionKeys.ArrangeInterval;
        Arrange(self);
    }

    /// <summary>Lays the roster out on the formation grid (see the class).</summary>
    public static void Arrange(Unit legion)
    {
        var roster = EntityRead.Children(legion.entity, LegionKeys.Summons);
        int n = roster.Count();
        int columns = Math.Max(3, (int)Math.Sqrt(n + 1));
        int half = columns / 2;
        var holding = UnitUtil.GetHoldingPosition(legion);
        var path = legion.world is PZWorld world ? world.GetNearestPath(holding) : holding;
        int i = 0;
        foreach (var entry in roster)
        {
            int c = i % columns - half;
            int r = i / columns;
            i++;
            if (legion.world?.GetUnit(entry.GetInt()) is not { HasEntity: true } summon)
                continue;
            summon.entity[AttackKeys.HoldingOffsetX] = (double)(path.X - holding.X + LegionKeys.GridStep * c);
            summon.entity[AttackKeys.HoldingOffsetZ] = (double)(path.Z - holding.Z - LegionKeys.GridStep * r);
        }
    }

    /// <summary>A "Summon" (the summoner answers it too): the formation is laid again on the next frame.</summary>
    public void Summon(KVEntity context) => entity[LegionKeys.ArrangeTime] = 0;
}
