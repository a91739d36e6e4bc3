using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Factory;

public static partial class UnitFactory
{
    /// <summary>Component flags of a summon row, in the order their classes are added.</summary>
    private static readonly string[] SummonFlags =
    [
        nameof(HoldingChild), "AttackByOwner", nameof(Spreader), "Melee", "MonsterSelector",
        nameof(BuffUser), nameof(InheritLevelAndAbilities), "DamageDealer", nameof(Chatter),
    ];

    /// <summary>The summon behaviour class of a summon row's "BattleAI".</summary>
    private static readonly IReadOnlyDictionary<string, string> SummonBehaviours = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Cannon"] = "Cannon",
        ["Legionnaire"] = "Legionnaire",
        ["BannerLegionnaire"] = "BannerLegionnaire",
        ["TurretBuff"] = "TurretBuff",
        ["TurretSlow"] = "TurretSlow",
        ["Turret"] = "Turret",
        ["TurretSuperRobot"] = "TurretSuperRobot",
        ["CatchTrap"] = "CatchTrap",
        ["Devil"] = "Devil",
        ["Bear"] = "TamerBear",
        ["Wolf"] = "TamerWolf",
        ["Eagle"] = "TamerEagle",
        ["Tiger"] = "TamerTiger",
        ["Cauldron"] = "Cauldron",
    };

    /// <summary>Monster behaviour classes by flag, in order; "Chatty" behaviours also get one <see cref="Chatter"/>.</summary>
    private static readonly (string Flag, Func<KVEntity, string> Class, bool Chatty)[] MonsterFlags =
    [
        ("Teleport", _ => "TeleporterMonster", true),
        ("Aura", _ => "AuraMonster", true),
        ("RageBoss|Rage", _ => "RageMonster", true),
        ("Shield", e => e["Shield"].ToString() == "Shell" ? "ShieldInShellMonster" : "ShieldMonster", true),
        ("Invisibility", _ => "InvisibilityMonster", true),
        ("Obstacle", _ => "ObstacleMonster", true),
        ("Summon1", _ => "SummonerMonster", true),
        ("Silence", _ => "SilenceMonster", true),
        ("Charm", _ => "CharmMonster", true),
        ("SelfHeal", _ => "SelfHealMonster", true),
        ("Immune", _ => "ImmuneMonster", false),
        ("RaidBoss", _ => "RaidBoss", false),
        ("RaidMonster", _ => "RaidMonster", false),
        ("SpeedImmune", _ => "SpeedImmuneMonster", false),
        ("Immortal", _ => "ImmortalMonster", false),
        ("ImmortalTargetMonster", _ => "ImmortalTargetMonster", false),
        ("Consume", _ => "ConsumeMonster", false),
        ("Alone", _ => "AloneMonster", false),
        ("Dispel", _ => "DispelMonster", false),
    ];

    /// <summary>Every component class name the summon, ally and monster makers may add, for data checks.</summary>
    public static IEnumerable<string> UnitClassNames =>
        SummonFlags.Concat(SummonBehaviours.Values)
            .Concat(MonsterFlags.Select(f => f.Class(KVEntity.Empty)))
            .Concat(["ShieldInShellMonster", "Enemy", "Hitable", "AllyUnit", "RaidBallista", "RaidStatue", "Missile"])
            .Distinct();

    /// <summary>
    /// A summon of the type for the owner, not placed and not in a world: an awakened owner's summons are pooled
    /// under the type + "Awaken" and show the row's "AwakenUnitBind" while the owner wears a look other than its
    /// basic one. Its entity is a copy of the row with its unit bind; "Tag" = "Summon".
    /// </summary>
    public static Unit MakeSummonUnit(string summonType, Unit owner)
    {
        var row = summonType.Length > 0 ? KVSystem.GetEntity("Summons", summonType) : KVEntity.Empty;
        var ownerEntity = owner.entity;
        // Read in place: an owner without "Awaken" gets no placeholder for it at each summon.
        bool awaken = EntityRead.Has(ownerEntity, SummonKeys.Awaken);
        // The awakened pool's name is cached by the type as well, so no text is made per summon.
        string name = awaken
            ? ObjectName("SummonAwaken", summonType, k => "Summon_" + k + SummonKeys.Awaken)
            : ObjectName("Summon", summonType, k => "Summon_" + k);
        var unit = Take(name);
        if (unit is null)
        {
            bool awakenLook = awaken && Set(row, "AwakenUnitBind")
                && ownerEntity[UnitKeys.UnitBind].ToString() != ownerEntity["Costumes"]["List"]["Basic"][UnitKeys.UnitBind].ToString();
            // Built from a copy: the data row stays as it was loaded.
            unit = Make(row.Clone(), BindRow(row[awakenLook ? "AwakenUnitBind" : UnitKeys.UnitBind].ToString()));
            AddAnimatorWhenAnimated(unit);
            unit.AddComponent<Summonee>();
            foreach (var flag in SummonFlags)
            {
                if (Set(row, flag))
                    UnitComponentTypes.Add(unit, flag);
            }
            if (SummonBehaviours.TryGetValue(row[SummonKeys.BattleAI].ToString(), out var behaviour))
                UnitComponentTypes.Add(unit, behaviour);
            unit.GameObject.Name = name;
            S.Kept[unit] = new KeptStorage();
        }
        SetUnitBind(unit, Fresh(unit, row, name));
        Face(unit, new Vector3(-1, 0, 0));
        KVInPlace.SetText(unit.entity, UnitKeys.Tag, "Summon");
        return unit;
    }

    /// <summary>An allied unit of the raid, in the world, with "Tag" = "Ally" and "AllyID" = the type.</summary>
    public static Unit MakeAlly(string allyType, Vector3 position)
    {
        var row = allyType.Length > 0 ? KVSystem.GetEntity("Allys", allyType) : KVEntity.Empty;
        string name = ObjectName("Ally", allyType, t => "Ally_" + t);
        var unit = Take(name);
        if (unit is null)
        {
            // Built from a copy: the data row stays as it was loaded.
            unit = Make(row.Clone(), BindRow(row[UnitKeys.UnitBind].ToString()));
            UnitComponentTypes.Add(unit, "AllyUnit");
            if (allyType is "RaidBallista" or "RaidStatue")
                UnitComponentTypes.Add(unit, allyType);
            AddAnimatorWhenAnimated(unit);
            unit.GameObject.Name = name;
        }
        SetUnitBind(unit, row.Clone());
        Face(unit, new Vector3(-1, 0, 0));
        Place(unit, position);
        unit.entity[UnitKeys.Tag] = "Ally";
        unit.entity["AllyID"] = allyType;
        AddToWorld(unit);
        return unit;
    }

    /// <summary>
    /// A monster, in the world, with the behaviour classes of its flags; its entity is a copy of the caller's
    /// with its unit bind and stats. In hard mode it gets the hard-mode buff, and a barrier when the account has one.
    /// </summary>
    public static Unit MakeMonster(KVEntity entity, Vector3 position)
    {
        string name = ObjectName("Monster", entity["MonsterID"].ToString(), id => "Monster_" + id);
        var unit = Take(name);
        if (unit is null)
        {
            unit = Make(entity, BindRow(entity[UnitKeys.UnitBind].ToString()));
            UnitComponentTypes.Add(unit, "Enemy");
            unit.AddComponent<BuffUser>();
            UnitComponentTypes.Add(unit, "Hitable");
            bool chatter = false;
            foreach (var (flags, cls, chatty) in MonsterFlags)
            {
                if (!flags.Split('|').Any(f => Set(entity, f)))
                    continue;
                UnitComponentTypes.Add(unit, cls(entity));
                if (chatty && !chatter)
                {
                    unit.AddComponent<Chatter>();
                    chatter = true;
                }
            }
            AddAnimatorWhenAnimated(unit);
            unit.GameObject.Name = name;
        }
        SetUnitBind(unit, entity.Clone());
        BattleStats.Current.ValidateMonsterUnit(unit.entity);
        Place(unit, position);
        unit.entity[UnitKeys.Tag] = "Monster";
        AddToWorld(unit);
        if (Set(KVGame.session, "HardMode"))
            AddHardModeBuffs(unit);
        return unit;
    }

    private static void AddHardModeBuffs(Unit unit)
    {
        var hard = KVEntity.Empty;
        hard[UnitKeys.Icon] = "Sprites/Icons/Ability/icon_warlock11";
        AddNamedBuff(unit, "HardModeMonster", hard);
        var barrierCount = BattleStats.Current.GetSumBonus("FixDamageBarrierCountValue");
        if (Utility.IsNullOrFalse(barrierCount))
            return;
        var barrier = KVEntity.Empty;
        barrier["BuffEffect"] = "Effects/HardShield";
        barrier["BarrierCount"] = barrierCount;
        barrier["BuffEffectContext"]["Scale"] = 0.5 + 0.5 * unit.entity[SummonKeys.Radius].GetDouble() / 8;
        barrier["BuffEffectContext"]["Priority"] = "High";
        AddNamedBuff(unit, "Barrier", barrier);
    }

    /// <summary>Adds a buff whose id is its class name; a class nothing answers is logged once and still stored.</summary>
    private static void AddNamedBuff(Unit unit, string buff, KVEntity context)
    {
        if (!UnitBuff.IsRegistered(buff) && Logged.Buffs.Add(buff))
            KVShared.Log.Warn("No buff class [{0}]", buff);
        unit.AddBuff(buff, buff, context);
    }

    /// <summary>A bare projectile, always built new and never pooled; "Scale" 1 unless a positive scale is given.</summary>
    public static Unit MakeMissile(string unitResource, double scale)
    {
        var e = KVEntity.Empty;
        e["Resource"] = unitResource;
        e["Scale"] = scale > 0 ? scale : 1;
        var unit = Make(e, KVEntity.Empty);
        unit.entity = e;
        UnitComponentTypes.Add(unit, "Missile");
        unit.GameObject.Name = unitResource;
        e[UnitKeys.Tag] = "Missile";
        return unit;
    }

    /// <summary>
    /// A flying projectile in the world: the context's "Shoot" model from <paramref name="start"/>, carrying its
    /// shot keys, a copy of the context and, when a target is given, the target's handle.
    /// </summary>
    public static Unit MakeShootUnit(KVEntity shootType, KVEntity shootTime, KVEntity shootSpeed, Vector3 start, KVEntity context, Unit? target)
    {
        var unit = MakeMissile(context["Shoot"].ToString(), context["Scale"].GetDouble());
        Place(unit, start);
        var e = unit.entity;
        e[SummonKeys.Type] = SummonKeys.Missile;
        e["Context"] = context.Clone();
        e["ShootType"] = shootType;
        e["ShootTime"] = shootTime;
        e["ShootSpeed"] = shootSpeed;
        e[UnitKeys.Attach] = context[UnitKeys.Attach];
        if (target is not null)
            e["TargetHandle"] = target.entity[UnitKeys.Handle];
        AddToWorld(unit);
        return unit;
    }

    private static Unresolved Logged => GameRuntime.Current.State<Unresolved>();

    /// <summary>The buff names already logged as unknown; one set per runtime.</summary>
    private sealed class Unresolved
    {
        public HashSet<string> Buffs { get; } = new(StringComparer.Ordinal);
    }
}
