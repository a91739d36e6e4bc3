using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.Stats;

/// <summary>
/// The account-wide boosts that stats and battle rules query by boost type. The hero progression installs the
/// real provider as <see cref="Current"/>; until then there are no boosts. It is also how the battle world reaches
/// the stat engine (<see cref="IBattleStats"/>): the unit set-up it asks for goes to <see cref="UnitUtil"/> and the
/// hero progression.
/// </summary>
public abstract class GlobalBuff : IBattleStats
{
    /// <summary>The provider in use in the current runtime (the battle world's <see cref="BattleStats.Current"/>); setting null goes back to "no boosts".</summary>
    public static GlobalBuff Current
    {
        get => BattleStats.Current as GlobalBuff ?? throw new InvalidOperationException("The battle stats in use are not account-wide boosts.");
        set => BattleStats.Current = value ?? new NoBoosts();
    }

    /// <summary>
    /// The sum of "Bonus" over the active boosts of the type; a missing entity (reads 0) when there is none, which may
    /// be shared: read the answer or write it as a value, never write into it.
    /// </summary>
    public abstract KVEntity GetSumBonus(string category);

    /// <summary>100 times the factor ("Bonus" × 0.01) of every active boost of the type; 100 when there is none.</summary>
    public abstract double GetRateBonus(string category);

    /// <summary>
    /// The current value of an account-wide boost type, from the installed provider (note the argument order: the
    /// type first here, the player first for the provider); "no boosts" answers 0 for every type.
    /// </summary>
    public static double GetGlobalBoost(string type, KVEntity? player, KVEntity? hero) => Current.GetGlobalBuff(player, type, hero);

    /// <summary>The provider's value of a boost type; player and hero may be null. "No boosts" answers 0.</summary>
    public virtual double GetGlobalBuff(KVEntity? player, string type, KVEntity? hero) => 0;

    /// <summary>Installs the provider, replacing any earlier one; null goes back to "no boosts".</summary>
    public static void Init(GlobalBuff? inst) => Current = inst!;

    /// <summary>Registers (or replaces) the boost of that id for a content type ("Hero", ...); "no boosts" keeps none.</summary>
    public virtual void AddBuff(string buffID, string contentType, KVEntity boost)
    {
    }

    /// <summary>Removes the boost of that id; nothing when there is none.</summary>
    public virtual void RemoveBuff(string buffID)
    {
    }

    /// <summary>The boosts of one boost type keyed by boost id; "no boosts" has none (a missing entity).</summary>
    public virtual KVEntity GetBuffs(string type) => KVEntity.Empty;

    /// <summary>Whether the boost list holds a boost of that id under the type.</summary>
    public bool HasBuff(string type, string buffID) => GetBuffs(type)[buffID];

    /// <summary>
    /// Recomputes which boosts count in the mode (the mode row's "GlobalBuffActive" and the party flags of the
    /// line-up counts in session "HoldingCount" and its kinds); "no boosts" has none to switch.
    /// </summary>
    public virtual void UpdateGlobalBuffActive(string mode)
    {
    }

    Vector3 IBattleStats.GetHoldingPosition(Unit unit) => UnitUtil.GetHoldingPosition(unit);

    void IBattleStats.ValidateHeroEntity(KVEntity heroEntity) => UnitUtil.ValidateHeroEntity(heroEntity);

    void IBattleStats.InitHero(KVEntity heroEntity, string path) => UnitUtil.InitHero(heroEntity, path);

    void IBattleStats.FinalHero(KVEntity? heroEntity, string path) => UnitUtil.FinalHero(heroEntity, path);

    void IBattleStats.ParkHero(KVEntity? heroEntity, string path) => UnitUtil.ParkHero(heroEntity, path);

    void IBattleStats.ValidateMonsterUnit(KVEntity monsterEntity) => UnitUtil.ValidateMonsterUnit(monsterEntity);

    void IBattleStats.UpdateHeroEntity(KVEntity hero, KVEntity playerHero)
    {
        IHeroProgression.Current.UpdateHeroEntity(hero, playerHero);
        // A summon built in battle acts from its first frame, before the recalculation pump's next pass: without an
        // attack speed its first attack delay would be endless and it would never make a normal attack.
        if (!Utility.IsNullOrFalse(hero) && !hero.IsValue && !hero.IsExistChild(HeroStatKeys.ATKSpeed))
            UnitUtil.RecalcATKSpeed(hero);
    }

    void IBattleStats.UpdateMyHeroEntity(KVEntity hero) => IHeroProgression.Current.UpdateMyHeroEntity(hero);

    [BattleDefault]
    private sealed class NoBoosts : GlobalBuff
    {
        // The game's one shared missing entity, as the boost manager answers a type without entries: none is made per call.
        public override KVEntity GetSumBonus(string category) => StatEngineState.Current.Nothing;

        public override double GetRateBonus(string category) => 100;
    }
}
