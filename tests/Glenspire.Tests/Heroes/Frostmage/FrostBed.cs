using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Frostmage;

/// <summary>
/// A Frost Mage at the origin (its behaviour, the attacker and the damage dealer, recording its attacks) with the ice
/// stone's and snowball's unit binds, monsters that take hits and walk, frames of 0.1 s and the stage running.
/// </summary>
internal sealed class FrostBed : IDisposable
{
    public const string Data = """
        {
          "GlobalVariable": { "AttackPerATKSpeed": 100, "ATKSpeedSetting": { "Pow": 0.5 }, "StageHeroCheckMaxValue": 100 },
          "UnitBinds": {
            "Obstacle_IceStone": { "Tag": "Obstacle", "Actions": { "Idle": "F_Idle" } },
            "Obstacle_SnowBall": { "Tag": "Obstacle", "Actions": { "Idle": "F_Roll" } },
            "MonsterF": { "Actions": { "Idle": "F_Idle", "Move": "F_Move", "Stun": "F_Idle" } }
          },
          "Actions": { "F_Idle": { "Length": 60 }, "F_Move": { "Length": 60, "Move": "True" }, "F_Roll": { "Length": 60, "Move": "True" } }
        }
        """;

    private static readonly string[] Effects =
    [
        "Effects/Hit_Common", "Effects/Ice_Debuff", "Effects/IceCleans", "Effects/Blizzard", "Effects/Ice_Hit",
        "Effects/Snowball_Splash", "Effects/Hit_IceWedge", "Effects/Stun",
    ];

    public FrostBed(string columns = "{}", float frameTime = 0.1f)
    {
        Bed = new HeroBed(Data, frameTime: frameTime);
        KVGame.session["Stage"]["Start"] = true;
        foreach (var effect in Effects)
            Bed.Attack.Bed.Runtime.Templates.Register(effect, _ => { });
        Frost = Bed.Hero("FrostMage", columns, Vector3.Zero, typeof(Glenspire.Heroes.Frostmage.FrostMage), typeof(DamageDealer), typeof(AttackRecorder));
        Frost.entity["HeroHandle"] = Frost.entity["Handle"];
    }

    public HeroBed Bed { get; }

    public Unit Frost { get; }

    public PZWorld World => Bed.World;

    /// <summary>A monster that takes hits, carries buffs, walks and records what it hears.</summary>
    public Unit Monster(Vector3 at, string json = "{}") =>
        Bed.BoundMonster("MonsterF", at, """{ "HP": 1e9, "MaxHP": 1e9, "RealHP": 1e9 }""", json, typeof(Hitable), typeof(BuffUser));

    /// <summary>A plain hit of that attack on the monster, as a hero's attack resolves it.</summary>
    public static KVEntity HitOf(double atk, string extra = "")
    {
        var hit = HeroBed.Json($$"""{ "ATK": {{atk}}, "DamageType": "Normal"{{(extra.Length > 0 ? ", " + extra : "")}} }""");
        return hit;
    }

    public static double Dealt(Unit monster) =>
        Glenspire.Tests.Battle.Attack.AttackBed.Log(monster).Hits.Sum(h => h["Damage"].GetDouble());

    public static int Frozen => KVGame.session["Freeze"].IsExist() && !KVGame.session["Freeze"].IsValue ? KVGame.session["Freeze"].Count() : 0;

    public List<(double Time, KVEntity Context)> Attacks => AttackRecorder.Of(Frost).Heard;

    public void Step(int frames = 1) => Bed.Step(frames);

    public void Dispose() => Bed.Dispose();
}
