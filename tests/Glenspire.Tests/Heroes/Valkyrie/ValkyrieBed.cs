using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Valkyrie;

/// <summary>
/// A Valkyrie at the origin in the normal game with the stage running, her wing part, monsters that carry buffs and
/// walk, and other heroes beside her; frames of 0.5 s. Heroes get a holding unit of their own when asked.
/// </summary>
internal sealed class ValkyrieBed : IDisposable
{
    public const string Data = """
        {
          "GlobalVariable": { "AttackPerATKSpeed": 100, "StageHeroCheckMaxValue": 10 },
          "LogScales": { "Runes": { "ATKRate": { "BaseValue": 100, "LogBase": 2 }, "CriticalATKRate": { "BaseValue": 100, "LogBase": 2 } } },
          "UnitBinds": { "MonsterV": { "Actions": { "Idle": "V_Idle", "Move": "V_Move", "Stun": "V_Stun" } } },
          "Actions": { "V_Idle": { "Length": 60 }, "V_Move": { "Length": 60, "Move": "True" }, "V_Stun": { "Length": 60 } }
        }
        """;

    public ValkyrieBed(string columns = "{}")
    {
        Bed = new HeroBed(Data, frameTime: 0.5f);
        KVGame.session["Stage"]["Start"] = true;
        KVGame.session["PlayMode"]["Mode"] = "NormalGame";
        foreach (var effect in (string[])["Effects/Hit_Common", "Effects/Stun", "Effects/Valkyrie_Wing", "Effects/Valkyrie_Debuff"])
            Bed.Attack.Bed.Runtime.Templates.Register(effect, _ => { });
        Valkyrie = Hero("Valkyrie", columns, Vector3.Zero, typeof(Glenspire.Heroes.Valkyrie.Valkyrie));
    }

    public HeroBed Bed { get; }

    public Unit Valkyrie { get; }

    public PZWorld World => Bed.World;

    public Unit Hero(string heroID, string columns, Vector3 at, params Type[] components) =>
        Bed.Hero(heroID, columns, at, [.. components, typeof(HeroEvents), typeof(BuffUser)]);

    /// <summary>A holding unit at the point for the hero ("ParentHandle").</summary>
    public Unit Holding(Unit hero, Vector3 at)
    {
        var holding = Bed.Unit("Holding", "{}", at);
        hero.entity["ParentHandle"] = holding.entity["Handle"];
        return holding;
    }

    /// <summary>A monster that carries buffs, walks and records what it hears.</summary>
    public Unit Monster(Vector3 at, string json = "{}") =>
        Bed.BoundMonster("MonsterV", at, """{ "Ground": "True", "HP": 100, "MaxHP": 100 }""", json, typeof(BuffUser));

    /// <summary>The "DamageRate" a hit of the JSON's keys carries once the unit's buffs have seen it.</summary>
    public static double HitRate(Unit unit, string hit = "{}")
    {
        unit.Event("Hit", HeroBed.Json(hit));
        return unit.GameObject.GetComponent<Glenspire.Tests.Battle.Attack.EventLog>()!.Hits.Last()["DamageRate"].GetDouble();
    }

    public static bool Has(Unit unit, string buff) => unit.entity["Buffs"].IsExistChild(buff);

    public void Step(int frames = 1) => Bed.Step(frames);

    public void Dispose() => Bed.Dispose();
}
