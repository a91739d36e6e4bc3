/*
 * Hires heroes on a ShippedField and lets the game run until the expected behaviour shows, so
 * these tests check the data together with the code. Conditions are polled through RunUntil, since
 * the moment of a summon, boost or coin depends on that data. The Tinker test follows the turrets
 * from setup over a toggle to the boost, and the Thief test watches the session's gold.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Tinker;

/// <summary>Our Tinker and Thief, hired with every ability learned, on a field of our data.</summary>
public sealed class TinkerDataTests : IDisposable
{
    private static readonly string[] TinkerAbilities = ["Tinker03", "Tinker04", "Tinker05", "Tinker06", "Tinker07", "Tinker08"];
    private static readonly string[] ThiefAbilities = ["Thief02", "Thief03", "Thief04", "Thief05"];

    private readonly ShippedField _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Resolves the handles anew on each call and drops those without a unit. A toggle replaces the
    /// turret, so call this again afterwards rather than keep an earlier result.
    /// </summary>
    private List<Unit> Turrets(Unit tinker) =>
        [.. EntityRead.Children(tinker.entity, "Summons").Select(h => _f.World.GetUnit(h.GetInt())).OfType<Unit>()];

    [Fact]
    public void OurTinkerSetsUpThreeTurretsTogglesOneAndBoostsThem()
    {
        var tinker = _f.Hire("Tinker", TinkerAbilities, Vector3.Zero);
        _f.Monster(new Vector3(30, 0, 0));
        _f.Bed.Game.RunUntil(() => Turrets(tinker).Count == 3, 300);
        // Lets frames pass after the third turret appears, so that the census in "TurretType" has
        // counted it.
        _f.Bed.Step(2);
        Assert.Equal(3, KVGame.session["TurretType"]["Attack"].GetInt());
        Assert.All(Turrets(tinker), t => Assert.Equal("Turret", t.entity["BattleAI"].ToString()));
        Assert.All(Turrets(tinker), t => Assert.True(t.entity["TowerRange"].GetDouble() >= 70));

        var first = Turrets(tinker)[0];
        Assert.True(first.entity["BuffATKRate"]);
        Assert.Equal(tinker.entity["Handle"].GetInt(), first.entity["OwnerHandle"].GetInt());
        tinker.Event("SwapTurretMode", first.entity);
        _f.Bed.Step(2);

        var buff = Assert.Single(Turrets(tinker), t => t.entity["BattleAI"].ToString() == "TurretBuff");
        // The toggled turret was the first of the Tinker's summons, so its new kind is kept under
        // slot "1".
        Assert.Equal("TurretBuff", KVGame.session["Player"]["Modes"]["NormalGame"]["Default"]["Tinker"]["1"].ToString());
        Assert.Equal("Tinker08", buff.entity["Abilities"]["Tinker08"].ID);
        _f.Bed.Game.RunUntil(() => Turrets(tinker).All(t => t.entity["Buffs"].IsExistChild("TinkerBoost")), 1200);
    }

    [Fact]
    public void OurThiefPaysGoldForItsDoubleAttackAndTossesItsGloryCoin()
    {
        KVGame.session["PlayMode"]["DropGold"] = true;
        // Set before the hire as a round baseline: any dip below it shows that the attack was paid
        // for.
        KVGame.session["Player"]["Gold"] = 1_000_000;
        var thief = _f.Hire("Thief", ThiefAbilities, Vector3.Zero);
        _f.Monster(new Vector3(10, 0, 0));
        Assert.Equal("DOUBLEATTACK", thief.entity["ActiveAAction"].ToString().ToUpperInvariant());

        _f.Bed.Game.RunUntil(() => KVGame.session["Player"]["Gold"].GetDouble() < 1_000_000, 2400);
        _f.Bed.Game.RunUntil(() => thief.entity["Buffs"].IsExistChild("GloryCoinATK"), 2400);
        // Gold equals its own floor, so neither the payment nor anything earned meanwhile left a
        // fraction.
        Assert.Equal(Math.Floor(KVGame.session["Player"]["Gold"].GetDouble()), KVGame.session["Player"]["Gold"].GetDouble());
    }
}
