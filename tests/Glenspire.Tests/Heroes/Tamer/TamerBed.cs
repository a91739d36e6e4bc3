using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Tamer;

/// <summary>
/// A Tamer (its behaviour, then its summoner) in a holding at the origin, with summon rows for its four beasts (each
/// carrying "Beast" and the owner's handle through the summoner's "SetOwner"), in frames of 0.1 s; other heroes stand in
/// holdings of their own. The beasts' awaken keys are written on the rows or on the units by each test.
/// </summary>
internal sealed class TamerBed : IDisposable
{
    public const string Data = """
        {
          "GlobalVariable": { "AttackPerATKSpeed": 100, "ATKSpeedSetting": { "Pow": 0.5 } },
          "UnitBinds": {
            "TamerT": { "Actions": { "Idle": "TT_Idle" } },
            "BearT": { "Actions": { "Idle": "TT_Idle", "Move": "TT_Move", "Run": "TT_Run", "Attack": "TT_Attack" } },
            "BeastT": { "Actions": { "Idle": "TT_Idle", "Move": "TT_Move" } }
          },
          "Actions": {
            "TT_Idle": { "Length": 60 },
            "TT_Move": { "Length": 60, "Move": "True" },
            "TT_Run": { "Length": 60, "Move": "True" },
            "TT_Attack": { "Length": 6 }
          },
          "Summons": {
            "Bear": { "UnitBind": "BearT", "BattleAI": "Bear", "InheritLevelAndAbilities": "True", "Beast": "Bear", "Melee": "True", "ATKRate": 1, "DefaultMoveSpeed": 60, "ATKType": "Melee" },
            "Wolf": { "UnitBind": "BeastT", "BattleAI": "Wolf", "InheritLevelAndAbilities": "True", "Melee": "True", "Beast": "Wolf", "ATKRate": 1, "ATKType": "Melee" },
            "Eagle": { "UnitBind": "BeastT", "BattleAI": "Eagle", "InheritLevelAndAbilities": "True", "Melee": "True", "Beast": "Eagle", "ATKRate": 1, "MoveSpeed": 200 },
            "Tiger": { "UnitBind": "BeastT", "BattleAI": "Tiger", "InheritLevelAndAbilities": "True", "Melee": "True", "Beast": "Tiger", "ATKRate": 1, "MoveSpeed": 200, "ATKType": "Melee" }
          }
        }
        """;

    /// <summary>The Tamer's columns: calls last 5 s, beasts placed 10 away, one extra unit per summon event.</summary>
    public const string Columns = """
        { "Type": "Unit", "ATK": 100, "ATKSpeed": 100, "ATKRate": 1, "ATKType": "Ranged", "BaseATKType": "Ranged",
          "BeastDurationValue": 5, "SummonStartDist": 10, "AddSummonCountValue": 1 }
        """;

    public TamerBed(string extra = "", string? data = null)
    {
        Bed = new HeroBed(data ?? Data);
        KVGame.session["Stage"]["Start"] = true;
        foreach (var effect in (string[])["Effects/Hit_Common", "Effects/Stun", "Effects/TamerEagle_PosFx", "Effects/Warp_End"])
            Bed.Attack.Bed.Runtime.Templates.Register(effect, _ => { });
        Holding = Bed.Unit("Holding", "{}", Vector3.Zero);
        string columns = extra.Length == 0 ? Columns : Columns.TrimEnd().TrimEnd('}') + ", " + extra + " }";
        Tamer = Hero("Tamer", columns, Vector3.Zero, Holding, typeof(Glenspire.Heroes.Tamer.Tamer), typeof(Summoner), typeof(SummonEvents));
    }

    public HeroBed Bed { get; }

    public Unit Holding { get; }

    public Unit Tamer { get; }

    public KVEntity E => Tamer.entity;

    /// <summary>A hero in the holding (a new one at the point when none is given) with the components.</summary>
    public Unit Hero(string heroID, string columns, Vector3 at, Unit? holding = null, params Type[] family)
    {
        holding ??= Bed.Unit("Holding", "{}", at);
        string bind = heroID == "Tamer" ? "TamerT" : "BeastT";
        var hero = Bed.Hero(heroID, columns.TrimEnd().TrimEnd('}') + $$""", "UnitBind": "{{bind}}" }""", at, family);
        hero.entity["HeroHandle"] = hero.entity["Handle"];
        hero.entity["ParentHandle"] = holding.entity["Handle"];
        return hero;
    }

    /// <summary>The Tamer's live beasts of the kind.</summary>
    public List<Unit> Beasts(string kind) => Glenspire.Heroes.SummonCalls.OfKind(Tamer, "Beast", kind);

    public Unit Monster(Vector3 at, string json = """{ "HP": 100, "MaxHP": 100 }""") => Bed.Monster(at, json);

    public void Step(int frames = 1) => Bed.Step(frames);

    public void Dispose() => Bed.Dispose();
}
