using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Heroes;
using Glenspire.Progression.Heroes;
using Glenspire.Testing;

namespace Glenspire.Tests.Heroes.Tamer;

/// <summary>
/// Our Tamer's full rune set hands out its buff as the Tamer's: the beasts, whose views are rebuilt from the Tamer's
/// record, carry the set's stats but leave the set's buff tags naming the Tamer, so the buff does not end with a beast.
/// </summary>
public sealed class TamerRuneSetTests
{
    private readonly FullField _field = FullField.Start(20, settleFrames: 0);

    [Fact]
    public void ABeastRebuiltFromItsOwnersRecordLeavesTheSetsBuffTheOwners()
    {
        _field.Runtime.MakeCurrent();
        var tamer = WorldUtil.GetHeroes(PZWorld.inst).First(h => h.entity["HeroID"].ToString() == "Tamer");
        var runes = KVGame.session["Player"]["Heroes"]["Tamer"]["Runes"];
        runes["1"] = "Fire7";
        runes["2"] = "Fire7";
        runes["3"] = "Wind7";
        HeroManager.UpdateHero("Tamer");

        SummonCalls.Summon(tamer, "Bear", KVEntity.Empty);
        var bear = Assert.Single(WorldUtil.GetSummons(PZWorld.inst), s => s.entity["Beast"].ToString() == "Bear");
        for (int i = 0; i < 60; i++)
            _field.Frame();

        Assert.True(bear.entity["RuneSetAbils"]["21"]["Checked"], "the bear carries the Tamer's full set");
        Assert.Equal(tamer.entity["Handle"].ToString(), KVSystem.GetEntity("RuneSetAbils", "Tamer1")["21"]["RuneSetOwnerHandle"].ToString());
    }
}
