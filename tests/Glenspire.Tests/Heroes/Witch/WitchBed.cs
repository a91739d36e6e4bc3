using System.Numerics;
using Glenspire.Battle.World.Units;

namespace Glenspire.Tests.Heroes.Witch;

/// <summary>The hero bed with the Witch family's binds and models: the orbs of the three kinds, the jar and the explosion.</summary>
public static class WitchBed
{
    public const string Data = """
        {
          "UnitBinds": {
            "Obstacle_Essence_Melee": { "Resource": "Models/EssenceMelee", "Tag": "Obstacle" },
            "Obstacle_Essence_Ranged": { "Resource": "Models/EssenceRanged", "Tag": "Obstacle" },
            "Obstacle_Essence_Magic": { "Resource": "Models/EssenceMagic", "Tag": "Obstacle" },
            "Summons_WitchJar": { "Resource": "Models/WitchJar" },
            "WitchT": { "Actions": { "Idle": "WT_Idle", "Hijack": "WT_Hijack", "Whisk": "WT_Whisk" } }
          },
          "Actions": { "WT_Idle": { "Length": 60 }, "WT_Hijack": { "Length": 30 }, "WT_Whisk": { "Length": 60 } }
        }
        """;

    public static HeroBed Make()
    {
        var bed = new HeroBed(Data);
        foreach (var name in new[] { "Models/EssenceMelee", "Models/EssenceRanged", "Models/EssenceMagic", "Models/WitchJar",
                     "Effects/Witch_CauldronExplosion", "Effects/HalloweenAura" })
            bed.Attack.Bed.Runtime.Templates.Register(name, _ => { });
        return bed;
    }

    /// <summary>A cauldron of the Witch with the JSON's values (hers, as inherited) written before it starts, at the point.</summary>
    public static Unit Cauldron(HeroBed bed, Unit witch, string json, Vector3 at)
    {
        var cauldron = bed.Attack.Bed.MakeUnit("Summon", [typeof(Glenspire.Heroes.Witch.Cauldron), typeof(AttackRecorder), typeof(EssenceEvents)]);
        cauldron.entity["OwnerHandle"] = Units.Handle(witch);
        foreach (var key in HeroBed.Json(json))
            cauldron.entity[key.ID!] = key;
        cauldron.position = at;
        cauldron.dest = at;
        bed.World.AddUnit(cauldron);
        return cauldron;
    }
}
