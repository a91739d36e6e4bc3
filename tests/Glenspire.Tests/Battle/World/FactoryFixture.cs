using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Battle.World;

/// <summary>
/// A unit test bed with a battle world, which the factory adds to and returns removed units to,
/// the seeded battle random source, an empty "Effect" template set and small inline data rows.
/// </summary>
public sealed class FactoryFixture : IDisposable
{
    public const string Data = """
        {
          "GlobalVariable": { "TopOffsetBase": 30, "NormalToHugeNumber": 1, "HPPower": 1, "HardModeStartStage": 1000, "StageMultiply_0": 1 },
          "UnitBinds": {
            "Cannoneer": { "Resource": "Models/Cannoneer", "Radius": 8, "Actions": { "Idle": "Hero_Idle", "Summon": "Hero_Summon", "Move": "Hero_Move" } },
            "Witch": { "Resource": "Models/Witch", "Actions": { "Idle": "Hero_Idle" } },
            "Fighter": { "Resource": "Models/Fighter", "Actions": { "Idle": "Hero_Idle" } },
            "Knight": { "Resource": "Models/Knight", "Actions": { "Idle": "Hero_Idle" } },
            "Summons_Cannon": { "Resource": "Models/Cannon", "Radius": 9, "Shoot": "Models/CannonBall", "Actions": { "Idle": "Hero_Idle", "MassedFire": "Cannon_Massed" } },
            "Summons_Ring": { "Radius": 6, "Actions": { "Idle": "Hero_Idle" } },
            "Summons_RingAwaken": { "Resource": "Models/RingAwaken", "Radius": 6 },
            "Summons_BigShuriken": { "Shoot": "Models/Shuriken", "ShootType": "Straight", "ShootSpeed": 300, "Scale": 1.5 },
            "Summons_PowerCannon": { "Shoot": "Models/CannonBall", "ShootType": "Curve", "ShootTime": 0.6 },
            "Ally_Ballista": { "Resource": "Models/Ballista", "Radius": 9 },
            "Monster_Slime": { "Resource": "Models/Slime", "Radius": 16 },
            "Obstacle_Totem": { "Resource": "Models/Totem", "Tag": "Obstacle", "Life": 5 },
            "Coin_Gold": { "Resource": "Models/Coin" },
            "Monsters_Fox": { "Resource": "Models/Fox" },
            "Monsters_Crow": { "Resource": "Models/Crow" }
          },
          "Actions": {
            "Hero_Idle": { "Length": 60 },
            "Hero_Summon": { "Length": 30 },
            "Hero_Move": { "Length": 60, "Move": "True" },
            "Cannon_Massed": { "Length": 30 }
          },
          "Heroes": {
            "Cannoneer": { "ATKType": "Ranged", "UnitBind": "Cannoneer" },
            "Knight": { "ATKType": "Melee", "UnitBind": "Knight" },
            "Witch": { "ATKType": "Dance", "UnitBind": "Witch" }
          },
          "Summons": {
            "Cannon": { "UnitBind": "Summons_Cannon", "BattleAI": "Cannon", "AttackByOwner": "True", "HoldingChild": "True" },
            "Ring": { "UnitBind": "Summons_Ring", "AwakenUnitBind": "Summons_RingAwaken", "UseHoldingOffset": "True", "Spreader": "True", "BuffUser": "True", "DeployEffect": "Off", "UndeployEffect": "Off" },
            "Beast": { "UnitBind": "Summons_Ring", "BattleAI": "Bear", "InheritLevelAndAbilities": "True", "DeployEffect": "Off", "UndeployEffect": "Off" }
          },
          "Allys": {
            "Ballista": { "UnitBind": "Ally_Ballista", "ATK": 50 },
            "RaidStatue": { "UnitBind": "Ally_Ballista" }
          },
          "AwakenSets": {
            "Awaken_Cannoneer": { "Awaken_Cannoneer_Trail": "True" },
            "Awaken_CannoneerMaster": { "Awaken_Cannoneer_Skip": "True" }
          },
          "AwakenAbils": {
            "Awaken_Cannoneer_Trail": { "FastHero": "True" },
            "Awaken_Cannoneer_Skip": { "StageSkipChargeValue": 2 }
          }
        }
        """;

    public FactoryFixture(string? data = Data)
    {
        Bed = new UnitTestBed(data);
        BattleRandom.Source = new Random(7);
        Bed.Runtime.Templates.Register("Effects/Warp_Start", _ => { });
        Bed.Runtime.Templates.Register("Effects/Warp_End", _ => { });
        foreach (var pattern in new[] { "Effects/Pattern_001", "Effects/Pattern_002", "Effects/Pattern_003" })
            Bed.Runtime.Templates.Register(pattern, _ => { });
    }

    public UnitTestBed Bed { get; }

    public PZWorld World => Bed.World;

    /// <summary>Writes session "HeroesView".&lt;heroID&gt; from a JSON object and returns it.</summary>
    public static KVEntity HeroView(string heroID, string json)
    {
        var view = JsonLoader.Parse(json)!;
        KVGame.session["HeroesView"][heroID] = view;
        return KVGame.session["HeroesView"][heroID];
    }

    /// <summary>A unit with the entity of the JSON object and the given components, its actions bound, started in the world.</summary>
    public Unit StartUnit(string json, params Type[] components)
    {
        var go = Bed.Runtime.CreateObject("Unit");
        var unit = go.AddComponent<Unit>();
        unit.entity = JsonLoader.Parse(json)!;
        // A unit made from data always names its bind; one the test leaves out binds no actions, as an unknown bind does.
        if (!unit.entity.IsExistChild(UnitKeys.UnitBind))
            unit.entity[UnitKeys.UnitBind] = "None";
        foreach (var type in components)
            go.AddComponent(type);
        unit.BindActions();
        World.AddUnit(unit);
        return unit;
    }

    /// <summary>Plain units started in the world until the next handle given out is <paramref name="handle"/>.</summary>
    public void SkipHandlesTo(int handle)
    {
        while (true)
        {
            var filler = Bed.MakeUnit("Filler");
            if (World.AddUnit(filler) == handle - 1)
                return;
        }
    }

    /// <summary>The unit component class names of the unit's object, in order.</summary>
    public static List<string> ComponentNames(Unit unit) =>
        unit.GameObject.Components.Where(c => c is UnitComponent || c is UnitAnimatorController).Select(c => c.GetType().Name).ToList();

    public void Dispose()
    {
        UnitFactory.World = null;
        BattleRandom.Source = null!;
        Bed.Dispose();
    }
}
