using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Vampire;

/// <summary>A Vampire at the origin with its behaviour and allies that carry buffs, frames of 0.1 s, the line and rope effects known.</summary>
internal sealed class VampireBed : IDisposable
{
    public VampireBed(string columns)
    {
        Bed = new HeroBed();
        KVGame.session["Stage"]["Start"] = true;
        foreach (var effect in (string[])["Effects/VampireLine", "Effects/VampireLineR", "Effects/VampireRope", "Effects/VampireRopeR",
                     "Effects/VampireWing", "Effects/VampireAwakenWing"])
            Bed.Attack.Bed.Runtime.Templates.Register(effect, _ => { });
        Vampire = Bed.Hero("Vampire", Merge("""{ "ATKRate": 1, "ATKSpeedBonus": 0 }""", columns), Vector3.Zero,
            typeof(Glenspire.Heroes.Vampire.Vampire), typeof(BuffUser));
    }

    public HeroBed Bed { get; }

    public Unit Vampire { get; }

    public PZWorld World => Bed.World;

    public Glenspire.Heroes.Vampire.Vampire Behaviour => Vampire.GameObject.GetComponent<Glenspire.Heroes.Vampire.Vampire>()!;

    /// <summary>An ally of that id at the point with an attack rate of 1 and the keys of the JSON.</summary>
    public Unit Ally(string heroID, Vector3 at, string json = "{}") =>
        Bed.Hero(heroID, Merge("""{ "ATKRate": 1, "FinalStatATK": 100, "FinalStatATKSpeed": 50 }""", json), at, typeof(BuffUser));

    private static string Merge(string a, string b)
    {
        var e = HeroBed.Json(a);
        foreach (var key in HeroBed.Json(b))
            e[key.ID!] = key;
        return Glenspire.Entity.JsonLoader.SaveToJsonNoIndent(e);
    }

    /// <summary>The handles the Vampire bags now, with whether each bag is light.</summary>
    public Dictionary<string, bool> Bagged()
    {
        var bagged = new Dictionary<string, bool>();
        foreach (var hero in WorldUtil.GetHeroes(World))
        {
            if (Units.HasBuff(hero, "BloodBag"))
                bagged[hero.entity["HeroID"].ToString()] = EntityRead.Has(Units.Buff(hero, "BloodBag"), "LightBuff");
        }
        return bagged;
    }

    public void Step(int frames = 1) => Bed.Step(frames);

    public void Dispose() => Bed.Dispose();
}
