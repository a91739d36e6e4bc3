using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle;

/// <summary>The containers a summon's unit offers to its new view's rebuild.</summary>
[Collection(FullFieldFrameTests.Alone)]
public sealed class SpareViewsTests
{
    [Fact]
    public void TheFirstOffersMakeNothingAndAreTakenOnceForTheirViewAndKey()
    {
        // Every path once on another game's spares, so that nothing the measure sees is a first use.
        var warm = new SpareViews();
        var warmView = new KVContainer();
        warm.Offer(warmView, "CostumeStats", new KVContainer());
        Assert.NotNull(warm.Take(warmView, "CostumeStats"));

        var spares = new SpareViews();
        var view = new KVContainer();
        var ability = new KVContainer();
        var stats = new KVContainer();
        var before = GC.GetAllocatedBytesForCurrentThread();
        spares.Offer(view, "ActiveAbility", ability);
        spares.Offer(view, "CostumeStats", stats);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Null(spares.Take(new KVContainer(), "CostumeStats"));
        Assert.Same(stats, spares.Take(view, "CostumeStats"));
        Assert.Null(spares.Take(view, "CostumeStats"));
        Assert.Same(ability, spares.Take(view, "ActiveAbility"));
    }
}
