/*
 * Checks that GlobalRangedTarget buffs list their bearers in the session while they run, and that
 * the list disappears with its last entry.
 */
using Glenspire.Battle.World;
using Glenspire.Battle.World.Buffs;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.World;

public sealed class RangedMarkTests : IDisposable
{
    private readonly UnitTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void TheMarkListsItsMonsterWhileItRunsAndTheListGoesWithItsLastEntry()
    {
        var first = _bed.StartUnit("Monster");
        var second = _bed.StartUnit("Monster");
        first.AddBuff("Mark", nameof(GlobalRangedTarget), KVEntity.Empty);
        second.AddBuff("Mark", nameof(GlobalRangedTarget), KVEntity.Empty);
        var marks = KVGame.session[WorldUtil.GlobalRangedTargetKey];

        Assert.Equal(1, marks["1"].GetInt());
        Assert.Equal(2, marks["2"].GetInt());
        Assert.Equal(2, KVGame.session["GlobalRangedTargetKilled"]["Targets"].GetInt());

        // Removing the whole unit must drop its entry at once; a buff removed by id is checked
        // after a step.
        _bed.World.RemoveUnit(first);
        Assert.False(marks.IsExistChild("1"));
        Assert.True(marks.IsExistChild("2"));
        second.RemoveBuff("Mark");
        _bed.Step();
        // Read from the session again, as marks still refers to the old list.
        Assert.False((bool)KVGame.session[WorldUtil.GlobalRangedTargetKey]);
    }
}
