using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Librarian;

/// <summary>
/// The level book on a hero or summon: its "HeroLevelAddBase" grows by the lent levels ("HeroLevelAddCrowd") times
/// the book's multiplier ("HeroLevelAddMultiplier"). The lent levels are "HeroLevelAdd", plus the crowd share (heroes
/// and summons in the world × "CrowdIntLevelValue", for the permanent book) and, in the normal mode, the Librarian's
/// "HigherLevelHeroLevelAddValue" for a unit at or above the Librarian's level; the multiplier is the rate of the
/// book's "CrowdIntLevelBookRate" times the rate of the unit's "DistortedLogicLevelBookRate". Each frame follows the
/// Librarian's level changes, the crowd and the multiplier, always taking the old contribution off before adding the
/// new one. The book ends at once (having changed nothing) when no Librarian is in the world.
/// </summary>
public sealed class LevelBook : UnitBuff
{
    public const string Base = "HeroLevelAddBase";
    private const string Crowd = "HeroLevelAddCrowd";
    private const string Multiplier = "HeroLevelAddMultiplier";
    private const string CrowdCount = "CrowdCount";
    private const string Checked = "HigherLevelChecked";
    private const string OwnerLevel = "OwnerLevel";
    private const string PerCrowd = "CrowdIntLevelValue";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (Owner(unit) is not { } librarian)
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        int crowd = CrowdOf(unit);
        buffContext[CrowdCount] = crowd;
        double lent = EntityRead.Number(buffContext, "HeroLevelAdd") + crowd * EntityRead.Number(buffContext, PerCrowd);
        if (HigherLevelBonus(librarian) is { } bonus && Level(unit) >= Level(librarian))
        {
            lent += bonus;
            buffContext[Checked] = true;
        }
        buffContext[Crowd] = lent;
        buffContext[Multiplier] = MultiplierOf(unit, buffContext);
        Add(unit, Contribution(buffContext));
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (Owner(unit) is not { } librarian)
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        if (HigherLevelBonus(librarian) is { } bonus && Level(librarian) != buffContext[OwnerLevel].GetDouble())
        {
            double owner = Level(librarian);
            buffContext[OwnerLevel] = owner;
            if (EntityRead.Has(buffContext, Checked) && Level(unit) < owner)
            {
                Change(unit, buffContext, () => buffContext[Crowd] = buffContext[Crowd].GetDouble() - bonus);
                buffContext[Checked] = false;
            }
            else if (!EntityRead.Has(buffContext, Checked) && Level(unit) >= owner)
            {
                Change(unit, buffContext, () => buffContext[Crowd] = buffContext[Crowd].GetDouble() + bonus);
                buffContext[Checked] = true;
            }
        }
        if (EntityRead.Has(buffContext, PerCrowd))
        {
            int crowd = CrowdOf(unit);
            int old = buffContext[CrowdCount].GetInt();
            if (crowd != old)
            {
                double per = buffContext[PerCrowd].GetDouble();
                Change(unit, buffContext, () =>
                {
                    buffContext[Crowd] = buffContext[Crowd].GetDouble() - old * per + crowd * per;
                    buffContext[CrowdCount] = crowd;
                });
            }
        }
        double multiplier = MultiplierOf(unit, buffContext);
        if (multiplier != buffContext[Multiplier].GetDouble())
            Change(unit, buffContext, () => buffContext[Multiplier] = multiplier);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (unit.HasEntity)
            Add(unit, -Contribution(buffContext));
    }

    private static Unit? Owner(Unit unit) => WorldUtil.GetWorldHeroUnit(unit.world, Librarian.HeroID) is { HasEntity: true } l ? l : null;

    /// <summary>The Librarian's higher-level bonus when it applies (it has one and the mode is the normal mode), else null.</summary>
    private static double? HigherLevelBonus(Unit librarian) =>
        EntityRead.Has(librarian.entity, "HigherLevelHeroLevelAddValue") && NormalModeMirror.InNormalMode()
            ? librarian.entity["HigherLevelHeroLevelAddValue"].GetDouble()
            : null;

    private static double Level(Unit unit) => EntityRead.Number(unit.entity, UnitKeys.Level);

    private static int CrowdOf(Unit unit) => WorldUtil.GetHeroes(unit.world).Count() + WorldUtil.GetSummons(unit.world).Count();

    private static double MultiplierOf(Unit unit, KVEntity buffContext) =>
        KVMath.ToKVRate(buffContext["CrowdIntLevelBookRate"]) * KVMath.ToKVRate(unit.entity["DistortedLogicLevelBookRate"]);

    private static double Contribution(KVEntity buffContext) => buffContext[Crowd].GetDouble() * buffContext[Multiplier].GetDouble();

    /// <summary>Takes the current contribution off, makes the change, and puts the new contribution on.</summary>
    private static void Change(Unit unit, KVEntity buffContext, Action change)
    {
        Add(unit, -Contribution(buffContext));
        change();
        Add(unit, Contribution(buffContext));
    }

    private static void Add(Unit unit, double levels)
    {
        if (levels == 0)
            return;
        unit.entity[Base] = EntityRead.Number(unit.entity, Base) + levels;
    }
}
