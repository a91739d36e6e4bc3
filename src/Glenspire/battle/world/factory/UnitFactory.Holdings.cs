using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Battle.World.Factory;

public static partial class UnitFactory
{
    private const string ShikigamiPrefix = "Shikigami";

    /// <summary>Obstacle component classes by "Type", tested in order; the flag says whether an animated model also gets its controller.</summary>
    private static readonly (Func<string, bool> Match, string[] Classes, bool Animated)[] ObstacleClasses =
    [
        (t => t == "Spiderweb", ["Spiderweb"], false),
        (t => t == "Windshield", ["Windshield"], false),
        (t => t == "BigWindshield", ["BigWindshield"], false),
        (t => t == "CurseField", ["CurseField"], false),
        (t => t is "Flag" or "Flag2", ["Flag"], false),
        (t => t == "Totem", ["Totem"], false),
        (t => t == "Tornado", ["Tornado"], false),
        (t => t == "HugeTornado", ["HugeTornado"], false),
        (t => t == "SnowBall", ["SnowBall"], false),
        (t => t == "IceStone", ["IceStone"], false),
        (t => t == "PotionTable", ["PotionTable", nameof(HoldingChild)], true),
        (t => t == "Storm", ["Storm"], false),
        (t => t == "SurpriseBox", ["SurpriseBox"], false),
        (t => t == "Smoke", ["Smoke"], false),
        (t => t == "SniperTrap", ["SniperTrap"], false),
        (t => t == "FakeTarget", ["FakeTarget"], false),
        (t => t is "Rashomon" or "RashomonSura" or "RashomonRakshasa", ["Rashomon"], false),
        (t => t.StartsWith(ShikigamiPrefix, StringComparison.Ordinal), ["Shikigami"], true),
        (t => t == "CatchTrap", ["CatchTrap"], true),
        (t => t == "Essence", ["Essence"], false),
        (t => t == "UnstableSpace", ["UnstableSpace"], false),
    ];

    /// <summary>The obstacle component class names, for data checks.</summary>
    public static IEnumerable<string> ObstacleClassNames => ObstacleClasses.SelectMany(o => o.Classes).Distinct();

    /// <summary>
    /// A hero's holding, in the world: it shows the hero's model over the ground pattern of the hero's
    /// "ATKType" (none and no model for another type) and carries "HeroID", "HoldingID" and "Tag" = "Holding".
    /// </summary>
    public static Unit MakeHolding(KVEntity heroEntity, KVEntity holdingEntity, Vector3 position)
    {
        var row = KVSystem.GetEntity("Heroes", heroEntity[UnitKeys.HeroID].ToString());
        string bind = heroEntity[UnitKeys.UnitBind].ToString();
        var e = KVEntity.Empty;
        e["Resource"] = BindRow(bind)["Resource"];
        string pattern = row["ATKType"].ToString() switch
        {
            "Melee" => "Effects/Pattern_001",
            "Magic" => "Effects/Pattern_002",
            "Ranged" => "Effects/Pattern_003",
            _ => "",
        };
        if (pattern.Length > 0)
            e[UnitKeys.Attach]["Base"]["Part"] = pattern;
        else
            e["Resource"] = false;
        var unit = TakeOrBuild(ObjectName("Holding", bind, b => "Holding" + b), e, u =>
        {
            u.AddComponent<HeroHolding>();
            u.AddComponent<Selectable>();
        });
        unit.entity = e;
        CopyHoldingKeys(e, heroEntity, holdingEntity);
        Place(unit, position);
        AddToWorld(unit);
        return unit;
    }

    /// <summary>A stand-alone holding without a model, in the world, used while a hero changes holdings.</summary>
    public static Unit MakeFakeHolding(KVEntity heroEntity, KVEntity holdingEntity, Vector3 position)
    {
        var e = KVEntity.Empty;
        var unit = TakeOrBuild(ObjectName("Holding", "Fake", _ => "HoldingFake"), e, u => u.AddComponent<HeroHoldingFake>());
        unit.entity = e;
        CopyHoldingKeys(e, heroEntity, holdingEntity);
        e["EmptyHolding"] = holdingEntity["EmptyHolding"];
        Place(unit, position);
        AddToWorld(unit);
        return unit;
    }

    /// <summary>
    /// An obstacle of the context's "Type", in the world: its unit-bind row ("Obstacle_" + Type, or
    /// "Monsters_" + "MonsterID" for a Shikigami) with the context's keys over it. Null for a context without "Type".
    /// </summary>
    public static Unit? MakeObstacle(KVEntity obstacleContext, Vector3 position)
    {
        var typeEntity = obstacleContext[SummonKeys.Type];
        if (Utility.IsNullOrFalse(typeEntity))
            return null;
        string type = typeEntity.ToString();
        string name = ObjectName("Obstacle", type, t => "Obstacle_" + t);
        string bindId = type.StartsWith(ShikigamiPrefix, StringComparison.Ordinal)
            ? "Monsters_" + obstacleContext["MonsterID"].ToString()
            : name;
        var e = BindRow(bindId).Clone();
        var unit = TakeOrBuild(name, e, u =>
        {
            foreach (var (match, classes, animated) in ObstacleClasses)
            {
                if (!match(type))
                    continue;
                foreach (var className in classes)
                    UnitComponentTypes.Add(u, className);
                if (animated)
                    AddAnimatorWhenAnimated(u);
                break;
            }
            Face(u, new Vector3(-1, 0, 0));
        });
        e[UnitKeys.UnitBind] = bindId;
        SetUnitBind(unit, e);
        foreach (var child in obstacleContext)
            unit.entity[child.ID!] = child;
        Place(unit, position);
        AddToWorld(unit);
        return unit;
    }

    /// <summary>
    /// A coin of the context's "Type", in the world. Its entity is the caller's context itself, so the caller sees
    /// what the coin and the world write on it.
    /// </summary>
    public static Unit MakeCoin(KVEntity coinContext, Vector3 position)
    {
        string name = ObjectName("Coin", coinContext[SummonKeys.Type].ToString(), t => "Coin_" + t);
        // Built from a copy: the data row stays as it was loaded.
        var unit = TakeOrBuild(name, BindRow(name).Clone(), u => UnitComponentTypes.Add(u, "Coin"));
        unit.entity = coinContext;
        Place(unit, position);
        coinContext[UnitKeys.Tag] = "Coin";
        AddToWorld(unit);
        return unit;
    }

    /// <summary>A unit drawn on a screen, always built new and never in a world; its renderers draw at the order.</summary>
    public static Unit MakeUIUnit(KVEntity unitBase, int order)
    {
        string bind = unitBase[UnitKeys.UnitBind].ToString();
        var row = BindRow(bind);
        var unit = Make(row.Clone(), KVEntity.Empty);
        if (!Utility.IsNullOrFalse(row["Actions"]))
            AddAnimatorWhenAnimated(unit);
        UnitComponentTypes.Add(unit, "UIUnit");
        unit.GameObject.Name = ObjectName("UI", bind, b => "UI_" + b);
        foreach (var renderer in unit.GameObject.GetComponentsInChildren<Renderer>(true))
            renderer.SortingOrder = order;
        SetUnitBind(unit, unitBase.Clone());
        return unit;
    }

    /// <summary>The keys every holding carries: its hero's "HeroID" and "MakeOtherUserHeroUnit", "Tag" and "HoldingID".</summary>
    private static void CopyHoldingKeys(KVEntity e, KVEntity heroEntity, KVEntity holdingEntity)
    {
        e["MakeOtherUserHeroUnit"] = heroEntity["MakeOtherUserHeroUnit"];
        e[UnitKeys.HeroID] = heroEntity[UnitKeys.HeroID];
        e[UnitKeys.Tag] = "Holding";
        e["HoldingID"] = holdingEntity["HoldingID"];
    }

    /// <summary>The oldest parked unit of the name, or a new one built from the entity with the kind's components.</summary>
    private static Unit TakeOrBuild(string name, KVEntity buildEntity, Action<Unit> addComponents)
    {
        var unit = Take(name);
        if (unit is not null)
            return unit;
        unit = Make(buildEntity, KVEntity.Empty);
        addComponents(unit);
        unit.GameObject.Name = name;
        return unit;
    }
}
