using System.Numerics;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// What the battle world asks of the stat engine, which sits above it: the account-wide boosts and the stat set-up
/// of hero and monster units. The stat engine's account-wide boosts implement it; <see cref="BattleStats.Current"/> is
/// the one a game uses.
/// </summary>
public interface IBattleStats
{
    /// <summary>The sum of "Bonus" over the active boosts of the type; a missing entity (reads 0) when there is none.</summary>
    KVEntity GetSumBonus(string category);

    /// <summary>100 times the factor of every active boost of the type; 100 when there is none.</summary>
    double GetRateBonus(string category);

    /// <summary>Registers (or replaces) the boost of that id for a content type ("Hero", ...).</summary>
    void AddBuff(string buffID, string contentType, KVEntity boost);

    /// <summary>Removes the boost of that id; nothing when there is none.</summary>
    void RemoveBuff(string buffID);

    /// <summary>Where the unit stands for distance rules: its holding's position when it has one, else its own.</summary>
    Vector3 GetHoldingPosition(Unit unit);

    /// <summary>Rebuilds a hero entity's stats from its data.</summary>
    void ValidateHeroEntity(KVEntity heroEntity);

    /// <summary>Starts keeping the hero entity's stats at the session path up to date.</summary>
    void InitHero(KVEntity heroEntity, string path);

    /// <summary>Stops keeping the stats at the session path up to date.</summary>
    void FinalHero(KVEntity? heroEntity, string path);

    /// <summary>
    /// Stops keeping the stats at the session path up to date, as <see cref="FinalHero"/> does, but keeps what the
    /// registration made for the path's next <see cref="InitHero"/>, which then makes nothing anew for a hero of the
    /// same kind.
    /// </summary>
    void ParkHero(KVEntity? heroEntity, string path);

    /// <summary>Gives a monster unit's entity its stats for the stage.</summary>
    void ValidateMonsterUnit(KVEntity monsterEntity);

    /// <summary>Rebuilds a hero view from the player's hero record.</summary>
    void UpdateHeroEntity(KVEntity hero, KVEntity playerHero);

    /// <summary>Keeps the hero screens in step with a rebuilt hero view.</summary>
    void UpdateMyHeroEntity(KVEntity hero);
}
