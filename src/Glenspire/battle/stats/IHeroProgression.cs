using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.Stats;

/// <summary>
/// What the stat engine and the battle units ask of hero progression: rebuilding a hero view from the player's
/// hero record and keeping the hero screens in step. The hero manager implements it; <see cref="Current"/> is the
/// booted manager, or these least forms while none runs. The least rebuild takes the record's "Level", "Rank" and
/// "Awaken" (a missing record changes none of them), prices the level ("BaseCost"), rebuilds the stats, restarts
/// the buffs of the hero's unit and tells its summons; the screen refreshes do nothing.
/// </summary>
public interface IHeroProgression
{
    /// <summary>The booted manager that implements this, else the least forms.</summary>
    static IHeroProgression Current
    {
        get
        {
            // Asked after every change of a hero's damage per second: walked by index, without a boxed enumerator.
            var managers = KVManager.behaviors;
            for (int i = 0; i < managers.Count; i++)
            {
                if (managers[i] is IHeroProgression progression)
                    return progression;
            }
            return Least.Instance;
        }
    }

    /// <summary>
    /// Rebuilds the hero view from the record: "Level" (with "HeroLevelAddBase" 0), "Rank" and "Awaken" from the
    /// record, "BaseCost" for the level, then <see cref="UnitUtil.ValidateHeroEntity"/>; when the hero has a unit in
    /// the battle world its buffs restart and it gets "ResetAura"; then <see cref="UnitUtil.RecalcATK"/>, and every
    /// unit in the hero's "Summons" gets "UpdateSummon".
    /// </summary>
    void UpdateHeroEntity(KVEntity hero, KVEntity playerHero) => Rebuild(hero, playerHero);

    /// <summary>The least rebuild of <see cref="UpdateHeroEntity"/>, for implementations that do more around it.</summary>
    static void Rebuild(KVEntity hero, KVEntity playerHero)
    {
        if (Utility.IsNullOrFalse(hero) || hero.IsValue)
            return;
        if (!Utility.IsNullOrFalse(playerHero) && !playerHero.IsValue)
        {
            hero[HeroStatKeys.Level] = playerHero[HeroStatKeys.Level];
            hero[HeroStatKeys.Rank] = playerHero[HeroStatKeys.Rank];
            hero[HeroStatKeys.Awaken] = playerHero[HeroStatKeys.Awaken];
            LearnAbilities(hero, playerHero);
        }
        hero["HeroLevelAddBase"] = 0;
        hero[HeroStatKeys.BaseCost] = UnitUtil.GetBaseCost(hero[HeroStatKeys.Type].ToString(), hero[HeroStatKeys.Level].GetInt());
        UnitUtil.ValidateHeroEntity(hero);
        var world = PZWorld.inst;
        if (world?.GetUnit(hero[UnitKeys.Handle].GetInt()) is { } unit && !unit.IsDestroyed)
        {
            unit.ResetBuff();
            unit.Event("ResetAura", KVEntity.Empty);
        }
        UnitUtil.RecalcATK(hero);
        foreach (var summon in hero[HeroStatKeys.Summons])
        {
            if (world?.GetUnit(summon.GetInt()) is { } summonUnit && !summonUnit.IsDestroyed)
                summonUnit.Event("UpdateSummon", KVEntity.Empty);
        }
    }

    /// <summary>
    /// Marks each ability entry learned at the record's level of its id ("Learned", "Level"; unlearned: level 0) and,
    /// for an entry copied from the data (with "Base"), writes its "Value" at that level (at least 1) under its main stat.
    /// </summary>
    private static void LearnAbilities(KVEntity hero, KVEntity playerHero)
    {
        foreach (var entry in hero[HeroStatKeys.Abilities])
        {
            if (entry.IsValue)
                continue;
            var id = entry.ID!;
            if (playerHero.IsExistChild(id))
            {
                entry[HeroStatKeys.Learned] = true;
                entry[HeroStatKeys.Level] = playerHero[id];
            }
            else
            {
                entry[HeroStatKeys.Learned] = false;
                entry[HeroStatKeys.Level] = 0;
            }
            var row = entry["Base"];
            if (Utility.IsNullOrFalse(row) || row.IsValue)
                continue;
            double value = HeroUtil.GetAbilityValue(row, Math.Max(1, entry[HeroStatKeys.Level].GetInt()));
            entry[HeroStatKeys.Value] = value;
            var mainStat = entry[HeroStatKeys.MainStat].ToString();
            if (mainStat.Length > 0)
                entry[mainStat] = value;
        }
    }

    /// <summary>Refreshes one of the player's hero views from its record, session "Player"."Heroes".&lt;HeroID&gt;.</summary>
    void UpdateMyHeroEntity(KVEntity hero) =>
        UpdateHeroEntity(hero, KVGame.session["Player"]["Heroes"][hero[UnitKeys.HeroID].ToString()]);

    /// <summary>Refreshes the hero's place in the hero list after its damage per second changed.</summary>
    void UpdateHoldingOrder(KVEntity hero)
    {
    }

    /// <summary>Rebuilds the detail lines of the hero information window (or, with <paramref name="isIndex"/>, of the codex).</summary>
    void UpdateHeroDetail(KVEntity hero, bool isIndex)
    {
    }

    private sealed class Least : IHeroProgression
    {
        public static readonly Least Instance = new();
    }
}
