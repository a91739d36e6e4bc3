using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Puppet;

/// <summary>
/// A Puppet at the origin (its behaviour and buffs, recording what it hears) with its actions, the surprise box's
/// unit bind and a compatibility table; monsters that carry buffs; frames of 0.1 s and the stage running.
/// </summary>
internal sealed class PuppetBed : IDisposable
{
    private const string Data = """
        {
          "UnitBinds": {
            "PuppetBind": { "Actions": { "Idle": "P_Idle", "Expedient": "P_Exp", "Relic": "P_Relic" } },
            "Obstacle_SurpriseBox": { "Tag": "Obstacle", "Actions": { "Idle": "P_Idle" } }
          },
          "Actions": { "P_Idle": { "Length": 6000 }, "P_Exp": { "Length": 6000 }, "P_Relic": { "Length": 6000 } },
          "Compatibility": {
            "Melee": { "Light": 100, "Medium": 150, "Heavy": 50, "Normal": 100 },
            "Ranged": { "Light": 150, "Medium": 50, "Heavy": 100, "Normal": 100 },
            "Magic": { "Light": 50, "Medium": 100, "Heavy": 150, "Normal": 100 }
          }
        }
        """;

    public PuppetBed(string columns = "{}")
    {
        Bed = new HeroBed(Data);
        KVGame.session["Stage"]["Start"] = true;
        foreach (var effect in (ReadOnlySpan<string>)["Effects/SurpriseBoxOpen", "Effects/ConfusionBuffEffect", "Effects/Stun"])
            Bed.Attack.Bed.Runtime.Templates.Register(effect, _ => { });
        Puppet = Hero("Puppet", """{ "UnitBind": "PuppetBind", "ATKType": "Melee", "BaseATKType": "Melee", "ATKRate": 100 }""", Vector3.Zero,
            typeof(Glenspire.Heroes.Puppet.Puppet), typeof(HeroEvents));
        foreach (var key in HeroBed.Json(columns))
            Puppet.entity[key.ID!] = key;
    }

    public HeroBed Bed { get; }

    public Unit Puppet { get; }

    public Unit Hero(string heroID, string json, Vector3 at, params Type[] components) =>
        Bed.Hero(heroID, json, at, [.. components, typeof(BuffUser)]);

    /// <summary>A monster of that defence type that carries buffs and records what it hears.</summary>
    public Unit Monster(string defense, Vector3 at, string extra = "") =>
        Bed.Unit("Monster", $$"""{ "HP": 100, "MaxHP": 100, "Ground": true, "DefenseType": "{{defense}}"{{extra}} }""", at,
            typeof(Glenspire.Tests.Battle.Attack.EventLog), typeof(BuffUser));

    public void Step(int frames = 1) => Bed.Step(frames);

    public void Dispose() => Bed.Dispose();
}
