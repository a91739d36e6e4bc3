using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Hawkrider;

/// <summary>
/// The huge tornado: it stands at the Hawk Rider for its "LifeTime" and at its start blows every monster it lists
/// ("Targets", by handle) back to the start of its path (<see cref="FarBeyond"/>, 10 s at most).
/// </summary>
public class HugeTornado : ObstacleCompanion
{
    protected override string OwnerHandleKey => HawkKeys.HawkRiderHandle;

    protected override void Begin()
    {
        var blow = KVEntity.Empty;
        blow[UnitKeys.Duration] = 10;
        blow[UnitKeys.IsDebuff] = true;
        blow[HawkKeys.HawkRiderHandle] = entity[HawkKeys.HawkRiderHandle];
        foreach (var entry in EntityRead.Children(entity, "Targets"))
        {
            if (world?.GetUnit(entry.GetInt()) is { HasEntity: true } monster)
                monster.AddBuff(nameof(FarBeyond), nameof(FarBeyond), blow);
        }
    }
}
