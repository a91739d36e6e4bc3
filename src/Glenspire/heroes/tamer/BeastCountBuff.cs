using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Tamer;

/// <summary>
/// The Tamer's and every beast's ATK bonus from the beasts out: "ATKRate" × rate(100 + n × "BeastCountATKRateValue")
/// × rate(100 + k × "BeastKindATKBuffRateValue"), with n the children of the world's Tamer's "Summons" and k its
/// "BeastKindCount" (the values read from the Tamer, never from the bearer). The two percents whose factors stand on
/// the bearer are kept in the context ("BuffATKRate", "KindBuffATKRate"); each frame a changed one swaps its factor,
/// and the end divides by exactly the factors kept. Without a Tamer in the world nothing changes (the end still takes
/// back what was applied). No duration: it lasts as long as its bearer.
/// </summary>
public sealed class BeastCountBuff : UnitBuff
{
    public const string ID = "BeastCountBuff";
    private const string CountRate = "BuffATKRate";
    private const string KindRate = "KindBuffATKRate";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (TamerOf(unit) is not { } tamer)
            return;
        var (count, kinds) = Percents(tamer.entity);
        EntityWrite.Number(buffContext, CountRate, count);
        Scale(unit, Rate(buffContext, CountRate));
        EntityWrite.Number(buffContext, KindRate, kinds);
        Scale(unit, Rate(buffContext, KindRate));
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (TamerOf(unit) is not { } tamer)
            return;
        var (count, kinds) = Percents(tamer.entity);
        Swap(unit, buffContext, CountRate, count);
        Swap(unit, buffContext, KindRate, kinds);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        Unscale(unit, Rate(buffContext, CountRate));
        Unscale(unit, Rate(buffContext, KindRate));
    }

    /// <summary>The factor a kept percent stands for, as the rate of an entity: absent is 1, present (even 0) its hundredth.</summary>
    internal static double Rate(KVEntity buffContext, string key) =>
        EntityRead.Has(buffContext, key) ? EntityRead.Number(buffContext, key) * 0.01 : 1.0;

    /// <summary>The world's Tamer (the bearer's own world), or null.</summary>
    internal static Unit? TamerOf(Unit unit) => WorldUtil.GetWorldHeroUnit(unit.world, TamerKeys.HeroID);

    private static (double Count, double Kinds) Percents(KVEntity tamer)
    {
        int n = EntityRead.Child(tamer, "Summons") is { } summons && summons.IsExist() && !summons.IsValue ? KVInPlace.Count(summons) : 0;
        double k = EntityRead.Number(tamer, TamerKeys.BeastKindCount);
        return (100 + n * EntityRead.Number(tamer, "BeastCountATKRateValue"), 100 + k * EntityRead.Number(tamer, "BeastKindATKBuffRateValue"));
    }

    private static void Swap(Unit unit, KVEntity buffContext, string key, double now)
    {
        if (EntityRead.Has(buffContext, key) && EntityRead.Number(buffContext, key) == now)
            return;
        Unscale(unit, Rate(buffContext, key));
        EntityWrite.Number(buffContext, key, now);
        Scale(unit, now * 0.01);
    }

    /// <summary>Multiplies "ATKRate"; a factor that is not positive is never applied (it could not be taken back) and so never undone.</summary>
    internal static void Scale(Unit unit, double factor)
    {
        if (factor > 0 && factor != 1 && unit.HasEntity)
            EntityWrite.Number(unit.entity, TamerKeys.ATKRate, EntityRead.Number(unit.entity, TamerKeys.ATKRate) * factor);
    }

    internal static void Unscale(Unit unit, double factor)
    {
        if (factor > 0 && factor != 1 && unit.HasEntity)
            EntityWrite.Number(unit.entity, TamerKeys.ATKRate, EntityRead.Number(unit.entity, TamerKeys.ATKRate) / factor);
    }
}
