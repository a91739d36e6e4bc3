using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Knight;

/// <summary>
/// A Knight of the attack cycle (its behaviour before <see cref="Melee"/> and the damage dealer) in a holding at the
/// origin, with a rush action whose frames raise "RushStart", "Attack" and "RushEnd" and a relic action raising the
/// escort's events, in frames of 0.1 s.
/// </summary>
internal sealed class KnightBed : IDisposable
{
    public const string Data = """
        {
          "GlobalVariable": { "AttackPerATKSpeed": 100, "ATKSpeedSetting": { "Pow": 0.5 } },
          "UnitBinds": {
            "KnightT": { "Actions": { "Idle": "KT_Idle", "Move": "KT_Move", "Attack": "KT_Attack", "Rush": "KT_Rush", "Escort": "KT_Escort" } },
            "OtherT": { "Actions": { "Idle": "KT_Idle", "Move": "KT_Move", "Attack": "KT_Attack" } }
          },
          "Actions": {
            "KT_Idle": { "Length": 60 },
            "KT_Move": { "Length": 60, "Move": "True" },
            "KT_Attack": { "Length": 6 },
            "KT_Rush": { "Length": 30, "PlayToEnd": "True", "ActiveAbility": "True", "Events": {
              "0": { "ActionFrame": 1, "EventType": "RushStart" },
              "1": { "ActionFrame": 20, "EventType": "Attack" },
              "2": { "ActionFrame": 24, "EventType": "RushEnd" } } },
            "KT_Escort": { "Length": 30, "PlayToEnd": "True", "Events": {
              "0": { "ActionFrame": 1, "EventType": "EscortTarget" },
              "1": { "ActionFrame": 2, "EventType": "EscortMoveStart" },
              "2": { "ActionFrame": 12, "EventType": "Escort", "Icon": "Sprites/Icons/Relic/icon_escort", "Effect": "Effects/EscortAura" },
              "3": { "ActionFrame": 13, "EventType": "EscortAttack" },
              "4": { "ActionFrame": 24, "EventType": "EscortMoveEnd" } } }
          }
        }
        """;

    /// <summary>The Knight's columns of these tests: a full charge, three rushes growing by half, a stun of 2 s.</summary>
    public const string Columns = """
        { "Type": "Unit", "ATK": 10, "ATKRate": 100, "ATKSpeed": 100, "ATKSpeedBase": 100, "Range": 6, "ViewRange": 75,
          "MoveSpeed": 30, "ActiveARangeValue": 10, "ActiveAAction": "Rush", "ActiveAType": "RangeOver",
          "MaxActiveACharge": 10, "CurrentActiveACharge": 10, "AADurationValue": 2 }
        """;

    public KnightBed(string columns = Columns)
    {
        Bed = new HeroBed(Data);
        KVGame.session["Stage"]["Start"] = true;
        foreach (var effect in (string[])["Effects/Hit_Common", "Effects/Stun", "Effects/EscortAura", "Effects/Tinker_Dust", "Effects/SpearBlast"])
            Bed.Attack.Bed.Runtime.Templates.Register(effect, _ => { });
        Holding = Bed.Unit("Holding", "{}", Vector3.Zero);
        Knight = Hero("Knight", columns, Vector3.Zero, typeof(Glenspire.Heroes.Knight.Knight));
    }

    public HeroBed Bed { get; }

    public Unit Holding { get; }

    public Unit Knight { get; }

    /// <summary>A hero of the attack cycle bound to the test actions, in a holding of its own at the point (it owns itself).</summary>
    public Unit Hero(string heroID, string columns, Vector3 at, params Type[] family)
    {
        var holding = heroID == "Knight" && Holding is null ? null : Bed.Unit("Holding", "{}", at);
        var components = family.Concat([typeof(Melee), typeof(DamageDealer), typeof(AttackRecorder), typeof(HeroEvents)]).ToArray();
        string bind = heroID == "Knight" ? "KnightT" : "OtherT";
        var hero = Bed.Hero(heroID, columns.TrimEnd().TrimEnd('}') + $$""", "UnitBind": "{{bind}}" }""", at, components);
        hero.entity["HeroHandle"] = hero.entity["Handle"];
        hero.entity["ParentHandle"] = (holding ?? Holding!).entity["Handle"];
        return hero;
    }

    public Unit Monster(Vector3 at, double hp) => Bed.Monster(at, $$"""{ "HP": {{hp}}, "MaxHP": {{hp}} }""");

    /// <summary>A monster that takes the damage of its hits (and records them).</summary>
    public Unit Hitable(Vector3 at, double hp) =>
        Bed.Unit("Monster", $$"""{ "HP": {{hp}}, "MaxHP": {{hp}}, "RealHP": {{hp}} }""", at, typeof(Hitable), typeof(BuffUser), typeof(Glenspire.Tests.Battle.Attack.EventLog));

    public void Step(int frames = 1) => Bed.Step(frames);

    public void Dispose() => Bed.Dispose();
}
