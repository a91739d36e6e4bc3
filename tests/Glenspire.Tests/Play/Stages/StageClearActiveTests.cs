using Glenspire.Battle.World.Units;
using Glenspire.Framework.Session;
using Glenspire.Play.Stages;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Play.Stages;

public sealed class StageClearActiveTests : IDisposable
{
    private readonly UnitTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private Unit Hero(string heroID, string keys)
    {
        var unit = _bed.MakeUnit("Hero", typeof(StageClearActive));
        unit.entity[UnitKeys.HeroID] = heroID;
        foreach (var pair in keys.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            unit.entity[kv[0]] = int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        _bed.World.AddUnit(unit);
        _bed.Step();
        return unit;
    }

    [Theory]
    [InlineData("StageSkipChargeValue=30", true, 100, 0)]
    [InlineData("StageSkipChargeValue=0", false, 0, 0)]
    [InlineData("StageSkipChargeValue=30,MaxActiveACharge=250,CurrentActiveACharge=40", true, 250, 40)]
    public void AHeroWithAChargeValueGetsAGaugeOnceAndKeepsOneItHas(string keys, bool gauge, int max, int current)
    {
        var elf = Hero("Elf", keys);
        Assert.Equal(gauge, elf.entity["MaxActiveACharge"].IsExist());
        Assert.Equal(max, elf.entity["MaxActiveACharge"].GetInt());
        Assert.Equal(current, elf.entity["CurrentActiveACharge"].GetInt());
    }

    [Fact]
    public void TheHeroStandsInTheSkipUnitsWhileItIsOnTheField()
    {
        var druid = Hero("Druid", "StageSkipChargeValue=10,StageSkipValue=2");
        var entry = KVGame.session["StageSkipUnits"]["Druid"];
        Assert.Equal(2, entry["StageSkipValue"].GetInt());
        // A link: a write through the session reaches the unit.
        entry["StageSkipStart"] = true;
        Assert.True(druid.entity["StageSkipStart"]);

        _bed.World.RemoveUnit(druid);
        _bed.Step();
        Assert.False(KVGame.session["StageSkipUnits"]["Druid"].IsExist());
    }
}
