using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Hawkrider;

/// <summary>
/// A Hawk Rider at the origin (its behaviour, recording its attacks) with the tornado, huge tornado and storm unit
/// binds, monsters that carry buffs and walk, frames of 0.1 s and the stage running.
/// </summary>
internal sealed class HawkBed : IDisposable
{
    public const string Data = """
        {
          "GlobalVariable": { "AttackPerATKSpeed": 100, "StageHeroCheckMaxValue": 10 },
          "UnitBinds": {
            "Obstacle_Tornado": { "Tag": "Obstacle", "Actions": { "Idle": "H_Idle" } },
            "Obstacle_HugeTornado": { "Tag": "Obstacle", "Actions": { "Idle": "H_Idle" } },
            "Obstacle_Storm": { "Tag": "Obstacle", "Actions": { "Idle": "H_Move" } },
            "MonsterH": { "Actions": { "Idle": "H_Idle", "Move": "H_Move", "Stun": "H_Stun" } }
          },
          "Actions": { "H_Idle": { "Length": 60 }, "H_Move": { "Length": 60, "Move": "True" }, "H_Stun": { "Length": 60 } }
        }
        """;

    public HawkBed(string columns = "{}")
    {
        Bed = new HeroBed(Data);
        KVGame.session["Stage"]["Start"] = true;
        foreach (var effect in (string[])["Effects/Hit_Common", "Effects/Stun", "Effects/HawkRiderHurt", "Effects/RaidBossTurningEye"])
            Bed.Attack.Bed.Runtime.Templates.Register(effect, _ => { });
        Hawk = Hero(columns);
    }

    public HeroBed Bed { get; }

    public Unit Hawk { get; private set; }

    public PZWorld World => Bed.World;

    public Unit Hero(string columns) =>
        Bed.Hero("HawkRider", columns, Vector3.Zero, typeof(Glenspire.Heroes.Hawkrider.HawkRider), typeof(AttackRecorder), typeof(HeroEvents));

    /// <summary>A monster that carries buffs, walks and records what it hears.</summary>
    public Unit Monster(Vector3 at, string json = "{}") =>
        Bed.BoundMonster("MonsterH", at, """{ "Ground": "True" }""", json, typeof(BuffUser));

    public List<Unit> Obstacles(string type) =>
        WorldUtil.UnitQuerys(World.ByTag("Obstacle"), u => u.entity["Type"].ToString() == type);

    /// <summary>The handles struck by each of the Hawk Rider's attacks.</summary>
    public List<int[]> Strikes => AttackRecorder.Of(Hawk).Targets;

    public void Step(int frames = 1) => Bed.Step(frames);

    public void Dispose() => Bed.Dispose();
}
