using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Factory;

public static partial class UnitFactory
{
    /// <summary>The hero id of the tapping hero.</summary>
    public const string ClickerID = "Fighter";

    private const string Cannoneer = "Cannoneer";
    private const string Witch = "Witch";
    private static readonly Vector4 FastHeroColor = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly string[] TrailActions = ["Rush", "LeapAttack", "Corruption"];

    /// <summary>The hero's own component classes by hero id, in order; a hero id without a row has none.</summary>
    private static readonly IReadOnlyDictionary<string, string[]> HeroClasses = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["Cannoneer"] = ["Cannoneer", nameof(Summoner)],
        ["PlagueDoctor"] = ["PlagueDoctor"],
        ["Warlock"] = ["Warlock"],
        ["Tinker"] = ["Tinker", nameof(Summoner)],
        ["Queen"] = ["Queen"],
        ["Shaman"] = ["Shaman"],
        ["Raider"] = ["Raider"],
        ["Paladin"] = ["Paladin"],
        ["Corsair"] = ["Corsair", "TrailHero"],
        ["Druid"] = ["Druid"],
        ["FortuneTeller"] = ["FortuneTeller"],
        ["Monk"] = ["Monk"],
        ["HawkRider"] = ["HawkRider"],
        ["Necromancer"] = ["Necromancer"],
        ["Sniper"] = ["Sniper"],
        ["Elf"] = ["Elf"],
        ["Onmyoji"] = ["Onmyoji"],
        ["Legion"] = ["Legion"],
        ["Scout"] = ["Scout"],
        ["Dragoon"] = ["Dragoon"],
        ["Striker"] = ["Striker", "TrailHero"],
        ["Vampire"] = ["Vampire"],
        ["Enchanter"] = ["Enchanter"],
        ["FrostMage"] = ["FrostMage"],
        ["Pyromancer"] = ["Pyromancer"],
        ["Scientist"] = ["Scientist"],
        ["Pirate"] = ["Pirate"],
        ["SwordMan"] = ["SwordMan", "TrailHero"],
        ["Knight"] = ["Knight"],
        ["Bard"] = ["Bard"],
        ["Berserker"] = ["Berserker"],
        ["Thief"] = ["Thief"],
        ["CrossbowMan"] = ["CrossbowMan"],
        ["Lancer"] = ["Lancer", "TrailHero"],
        ["Puppet"] = ["Puppet"],
        ["Ninja"] = ["Ninja"],
        ["Archer"] = ["Archer"],
        ["Librarian"] = ["Librarian"],
        ["Dancer"] = ["Dancer"],
        ["Miner"] = ["Miner"],
        ["Samurai"] = ["Samurai", "TrailHero", nameof(Summoner)],
        ["Tamer"] = ["Tamer", nameof(Summoner)],
        ["Witch"] = ["Witch", nameof(Summoner)],
        ["Valkyrie"] = ["Valkyrie"],
        ["Tracer"] = ["Tracer"],
    };

    /// <summary>The component class names the factory may give a hero, for data checks.</summary>
    public static IEnumerable<string> HeroClassNames => HeroClasses.Values.SelectMany(c => c).Distinct();

    /// <summary>
    /// The unit of an own hero: its entity is a link to session "HeroesView".&lt;heroID&gt;. Not added to a
    /// world; the caller adds it.
    /// </summary>
    public static Unit MakeHeroUnit(string heroID, Vector3 position, bool clicker) =>
        MakeUnitInfo(KVGame.session["HeroesView"][heroID].Link() ?? KVEntity.Empty, position, clicker);

    /// <summary>The unit of another player's hero: its entity is a link to the session entity at the dotted path.</summary>
    public static Unit MakeOtherUserHeroUnit(string unitPath, Vector3 position)
    {
        // Only a record that exists is linked: a link to a missing path would make that path as the unit writes on it.
        var record = Utility.Get(KVGame.session, unitPath);
        return MakeUnitInfo((record.IsExist() ? record.Link() : null) ?? KVEntity.Empty, position, false);
    }

    /// <summary>
    /// Assembles a hero unit under its "UnitBind" (taken from the pool or built with its family classes, awaken
    /// set and ability components), places it facing -X, binds it and validates its stats. "Tag" = "Hero".
    /// </summary>
    public static Unit MakeUnitInfo(KVEntity unitEntity, Vector3 position, bool clicker)
    {
        string bind = unitEntity[UnitKeys.UnitBind].ToString();
        string name = ObjectName("Hero", bind, b => b);
        var unit = Take(name);
        if (unit is null)
        {
            unit = Make(unitEntity, BindRow(bind));
            AddHeroComponents(unit, unitEntity, clicker);
            unit.GameObject.Name = name;
        }
        Place(unit, position);
        Face(unit, new Vector3(-1, 0, 0));
        SetUnitBind(unit, unitEntity);
        unitEntity[UnitKeys.Tag] = "Hero";
        BattleStats.Current.ValidateHeroEntity(unitEntity);
        return unit;
    }

    private static void AddHeroComponents(Unit unit, KVEntity unitEntity, bool clicker)
    {
        string heroID = unitEntity[UnitKeys.HeroID].ToString();
        if (clicker)
        {
            UnitComponentTypes.Add(unit, "Clicker");
        }
        else
        {
            if (heroID != Cannoneer)
                unit.AddComponent<HoldingChild>();
            if (heroID != Witch)
                UnitComponentTypes.Add(unit, "MonsterSelector");
            unit.AddComponent<Selectable>();
        }
        if (HeroClasses.TryGetValue(heroID, out var classes))
        {
            foreach (var className in classes)
                UnitComponentTypes.Add(unit, className);
        }
        if (heroID != Cannoneer)
            UnitComponentTypes.Add(unit, "Melee");
        if (heroID != Cannoneer && heroID != Witch)
            UnitComponentTypes.Add(unit, "DamageDealer");
        foreach (var set in KVSystem.GetEntities("AwakenSets"))
        {
            if (set.ID is null || !set.ID.Contains(heroID, StringComparison.Ordinal))
                continue;
            foreach (var abilityId in set)
                CheckAbilityComponent(unit, KVSystem.GetEntity("AwakenAbils", abilityId.ID!));
        }
        foreach (var ability in unitEntity["Abilities"])
            CheckAbilityComponent(unit, ability);
        unit.AddComponent<Chatter>();
        unit.AddComponent<HeroUnit>();
        unit.AddComponent<BuffUser>();
        AddAnimatorWhenAnimated(unit);
    }

    /// <summary>Adds the components an ability asks for; a class the unit already carries is not added again.</summary>
    public static void CheckAbilityComponent(Unit unit, KVEntity ability)
    {
        if (Utility.IsNullOrFalse(ability) || ability.IsValue)
            return;
        if (Set(ability, SummonKeys.SummonType))
            unit.AddComponent<Summoner>();
        if (Set(ability, "SelfBuff"))
            UnitComponentTypes.Add(unit, "SelfBuffer");
        if (Set(ability, "RangeBuff") || Set(ability, "AllBuff"))
            UnitComponentTypes.Add(unit, "BuffHero");
        if (TrailActions.Contains(ability["ActiveAAction"].ToString()) || Set(ability, "FastHero"))
        {
            unit.SetShaderValue("_Color2x", FastHeroColor);
            UnitComponentTypes.Add(unit, "TrailHero");
        }
        if (Set(ability, "StageSkipChargeValue"))
            UnitComponentTypes.Add(unit, "StageClearActive");
    }

    /// <summary>The unit-bind row of the id, or a new placeholder when there is none (so no row is invented).</summary>
    private static KVEntity BindRow(string bindId)
    {
        if (bindId.Length == 0)
            return KVEntity.Empty;
        var row = KVSystem.GetEntity("UnitBinds", bindId);
        return Utility.IsNullOrFalse(row) ? KVEntity.Empty : row;
    }

    private static bool Set(KVEntity entity, string key) => !Utility.IsNullOrFalse(entity[key]);
}
