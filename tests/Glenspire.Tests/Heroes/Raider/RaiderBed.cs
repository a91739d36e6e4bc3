using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Raider;

/// <summary>
/// A Raider at the origin in the normal game with the stage running, a coin manager that records its bursts, the
/// catch trap and net binds (range 20), monsters that carry buffs and walk, and one map "MapR" whose paths run along
/// +X ("Path", 400 long) and +Z ("Path2"), frames of 0.5 s.
/// </summary>
internal sealed class RaiderBed : IDisposable
{
    public const string Data = """
        {
          "GlobalVariable": { "AttackPerATKSpeed": 100, "HugeToNormalNumber": 1 },
          "HoldingPaths": { "MapR": { "Base": "Path", "2": "Path2" } },
          "UnitBinds": {
            "Obstacle_CatchTrap": { "Tag": "Obstacle", "Range": 20, "Actions": { "Idle": "R_Idle", "Attack": "R_Idle" } },
            "Obstacle_Snare": { "Tag": "Obstacle", "Actions": { "Idle": "R_Idle" } },
            "MonsterR": { "Actions": { "Idle": "R_Idle", "Move": "R_Move", "Stun": "R_Stun" } }
          },
          "Actions": { "R_Idle": { "Length": 60 }, "R_Move": { "Length": 60, "Move": "True" }, "R_Stun": { "Length": 60 } }
        }
        """;

    public RaiderBed(string columns = "{}")
    {
        Coins = new CoinManager();
        Bed = new HeroBed(Data, frameTime: 0.5f, managers: [Coins]);
        KVGame.session["Stage"]["Start"] = true;
        KVGame.session["PlayMode"]["Mode"] = "NormalGame";
        KVGame.session["Performance"]["Coin"] = 10;
        KVGame.session["Performance"]["CoinBonus"] = 3;
        foreach (var effect in (string[])["Effects/Hit_Common", "Effects/Stun", "Effects/RaiderCoin", "Effects/Warp_End"])
            Bed.Attack.Bed.Runtime.Templates.Register(effect, _ => { });
        var map = HeroBed.Json("""
            {
              "MapID": "MapR",
              "Path": { "1": { "X": 0, "Z": 0 }, "2": { "X": 400, "Z": 0 } },
              "Path2": { "1": { "X": 0, "Z": 0 }, "2": { "X": 0, "Z": 400 } }
            }
            """);
        KVGame.session["Map"] = map;
        World.MakePath(map["Path"]);
        World.MakePath(map["Path2"]);
        Raider = Hero(columns);
    }

    public HeroBed Bed { get; }

    public CoinManager Coins { get; }

    public Unit Raider { get; }

    public PZWorld World => Bed.World;

    public Unit Hero(string columns) =>
        Bed.Hero("Raider", columns, Vector3.Zero, typeof(Glenspire.Heroes.Raider.Raider), typeof(HeroEvents));

    /// <summary>A monster that carries buffs, walks and records what it hears.</summary>
    public Unit Monster(Vector3 at, string json = "{}", bool flying = false) =>
        Bed.BoundMonster("MonsterR", at, flying ? """{ "Air": "True", "HP": 100, "MaxHP": 100 }""" : """{ "Ground": "True", "HP": 100, "MaxHP": 100 }""", json, typeof(BuffUser));

    /// <summary>The "DamageRate" a hit of the JSON's keys carries once the unit's buffs have seen it.</summary>
    public static double HitRate(Unit unit, string hit = "{}")
    {
        unit.Event("Hit", HeroBed.Json(hit));
        return unit.GameObject.GetComponent<Glenspire.Tests.Battle.Attack.EventLog>()!.Hits.Last()["DamageRate"].GetDouble();
    }

    public List<Unit> Obstacles(string type) =>
        WorldUtil.UnitQuerys(World.ByTag("Obstacle"), u => u.HasEntity && u.entity["Type"].ToString() == type);

    /// <summary>The player's mark stack in the normal-game record.</summary>
    public static KVEntity Stack => KVGame.session["Player"]["Modes"]["NormalGame"]["Raider"];

    public void Step(int frames = 1) => Bed.Step(frames);

    public void Dispose() => Bed.Dispose();
}
