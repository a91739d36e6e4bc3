using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Heroes.Tamer;

/// <summary>
/// The view a beast of our Tamer gets on the full field of our data: the rebuild of its owner's record (promotion
/// table, costume stats, rune views) with its own model, made fresh for each beast. Its byte count runs with the other
/// byte budgets, by itself: the marks the views keep are shared by every game of the process, and another test's games
/// growing them would count in this rebuild.
/// </summary>
[Collection(Glenspire.Tests.Battle.FullFieldFrameTests.Alone)]
public sealed class TamerSummonViewTests
{
    private readonly FullField _field = FullField.Start(20, settleFrames: 0);

    private Unit TheTamer() => WorldUtil.GetHeroes(PZWorld.inst).First(h => h.entity["HeroID"].ToString() == "Tamer");

    private Unit Call(string kind)
    {
        _field.Runtime.MakeCurrent();
        var before = WorldUtil.GetSummons(PZWorld.inst).ToHashSet();
        Glenspire.Heroes.SummonCalls.Summon(TheTamer(), kind, KVEntity.Empty);
        return Assert.Single(WorldUtil.GetSummons(PZWorld.inst), s => !before.Contains(s));
    }

    private static string Json(KVEntity e) => JsonWriter.Write(e, sort: true, indented: false);

    [Fact]
    public void ABeastShowsItsOwnersPromotionsAndCostumeStatsInItsOwnModel()
    {
        var e = Call("Bear").entity;

        Assert.Equal(KVSystem.GetEntity("Summons", "Bear")["UnitBind"].ToString(), e["UnitBind"].ToString());
        Assert.False(e.IsExistChild("Icon"));
        Assert.False(e.IsExistChild("FullIcon"));
        Assert.Equal("True", e["Costumes"]["List"]["Basic"]["Active"].ToString());
        Assert.Equal(10, e["CostumeStats"]["CostumeStats_Awaken"]["CriticalATKBonus"].GetInt());

        var rows = KVSystem.GetEntity("Promotions", "Tamer").Where(r => !r.IsValue).ToList();
        var table = e["PromotionView"];
        Assert.Equal(rows.Count, table.Count());
        for (int n = 1; n <= rows.Count; n++)
        {
            var row = rows[n - 1];
            var entry = table[n.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            Assert.Equal(n, entry["Promote"].GetInt());
            var expected = new List<string> { $"ATKRate:{row["ATKRate"]}:STR_Promotion_ATKRate:1:{n}" };
            for (int b = 1; b <= 2; b++)
            {
                if (row["Bonus" + b])
                    expected.Add($"{row["Bonus" + b]}:{row["Value" + b]}:{row["Desc" + b]}:{b + 1}:{n}");
            }
            var shown = entry["Details"].Select(d => $"{d.ID}:{d["Value"]}:{d["Desc"]}:{d["Order"]}:{d["Promote"]}");
            Assert.Equal(expected, shown);
        }
        var current = e["CurrentPromotion"];
        Assert.Equal(Json(table[e["Promote"].ToString()]), Json(current));
        Assert.NotSame(table[e["Promote"].ToString()]["Details"], current["Details"]);
    }

    public static TheoryData<string> Beasts => new() { "Bear", "Wolf", "Eagle", "Tiger" };

    private static KVEntity TheRecord() => KVGame.session["Player"]["Heroes"]["Tamer"];

    /// <summary>The containers the rebuild makes on a view that has none of them.</summary>
    private static readonly string[] MadeByTheRebuild =
    [
        "PromotionView", "CurrentPromotion", "Costumes", "CostumeStats", "Runes", "RuneStats", "RuneSetAbils",
        "RuneSetPage", "ActiveAbility", "ActiveRelic",
    ];

    /// <summary>
    /// A beast's view on its own, off the field (its handle dropped, its owner's maps copied in): what the rebuild
    /// writes there is all that changes in it.
    /// </summary>
    private static KVEntity Detached(Unit beast)
    {
        var view = beast.entity.Clone();
        view["Handle"] = false;
        return view;
    }

    /// <summary>The same view as a fresh one: none of the containers the rebuild makes.</summary>
    private static KVEntity AsFresh(KVEntity view)
    {
        var fresh = view.Clone();
        foreach (var key in MadeByTheRebuild)
            fresh[key] = false;
        return fresh;
    }

    private static void Rebuild(KVEntity view) => BattleStats.Current.UpdateHeroEntity(view, TheRecord());

    /// <summary>The containers the rebuild makes of the owner's promotions and costumes.</summary>
    private static IEnumerable<KVEntity> ViewContainers(KVEntity e)
    {
        yield return e["PromotionView"];
        foreach (var entry in e["PromotionView"])
        {
            yield return entry;
            yield return entry["Details"];
            foreach (var detail in entry["Details"])
                yield return detail;
        }
        yield return e["CurrentPromotion"];
        yield return e["CurrentPromotion"]["Details"];
        yield return e["Costumes"];
        yield return e["Costumes"]["List"];
        foreach (var costume in e["Costumes"]["List"])
            yield return costume;
        yield return e["CostumeStats"];
        foreach (var entry in e["CostumeStats"])
            yield return entry;
    }

    [Theory]
    [MemberData(nameof(Beasts))]
    public void ABeastsViewRebuiltOverItselfIsTheFreshViewInTheSameContainers(string kind)
    {
        var over = Detached(Call(kind));
        Rebuild(over);
        var fresh = AsFresh(over);
        var containers = ViewContainers(over).ToList();
        var kept = OwnContainers(over);

        Rebuild(over);
        Rebuild(fresh);

        Assert.Equal(Json(fresh), Json(over));
        Assert.Equal(containers, ViewContainers(over), ReferenceEqualityComparer.Instance);
        Assert.True(kept.SetEquals(OwnContainers(over)));
    }

    [Fact]
    public void ABeastsViewRebuiltOverItselfMakesAlmostNothing()
    {
        var view = Detached(Call("Bear"));
        Rebuild(view);
        Rebuild(view);

        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            Rebuild(view);
        long perRebuild = (GC.GetAllocatedBytesForCurrentThread() - start) / 10;

        // Fresh, the view's containers take about 12 KB; rebuilt over, it makes none of them again.
        Assert.True(perRebuild <= 256, perRebuild + " B a rebuild");
    }

    /// <summary>Another level, rank, promotion, awakening, ability level, exceed trait and costume for the Tamer.</summary>
    private static void ChangeTheRecord()
    {
        var record = TheRecord();
        record["Level"] = 23;
        record["Rank"] = 3;
        record["Promote"] = 3;
        record["PromoteExp"] = 40;
        record["Awaken"] = true;
        record["Tamer01"] = 2;
        record["Tamer02"] = 1;
        record["ExceedTraits"]["Tamer_Exceed1"]["Level"] = 3;
        record["ExceedTraits"]["Tamer_Exceed1"]["ActiveSlot"] = 1;
        var costumes = KVGame.session["Player"]["Costumes"]["Tamer"];
        costumes["Basic"]["Acquired"] = true;
        costumes["Awaken"]["Acquired"] = true;
        costumes["Awaken"]["Active"] = true;
    }

    [Theory]
    [MemberData(nameof(Beasts))]
    public void ABeastsViewRebuiltForAnotherRecordIsThatRecordsFreshViewWithNothingOfTheOldLeft(string kind)
    {
        var over = Detached(Call(kind));
        var fresh = AsFresh(over);
        var before = Json(over);
        ChangeTheRecord();

        Rebuild(over);
        Rebuild(fresh);

        Assert.NotEqual(before, Json(over));
        Assert.Equal(Json(fresh), Json(over));
        Assert.Equal("Awaken", over["Costumes"]["Active"].ToString());
        Assert.Equal(3, over["CurrentPromotion"]["Promote"].GetInt());
    }

    [Fact]
    public void EachBeastHoldsAViewOfItsOwnAndLosesNoneOfItWhenAnotherComesAndGoes()
    {
        var first = Call("Bear");
        var shown = Json(first.entity);
        var second = Call("Bear");

        Assert.Equal(WithoutHandle(first), WithoutHandle(second));
        var mine = OwnContainers(first.entity);
        Assert.DoesNotContain(OwnContainers(second.entity), mine.Contains);

        PZWorld.inst!.RemoveUnit(second);
        Assert.Equal(shown, Json(first.entity));
    }

    /// <summary>The view containers a beast called again takes over from its unit's last beast, where they fit.</summary>
    private static readonly string[] Carried = ["PromotionView", "CurrentPromotion", "Costumes", "Runes"];

    private static Dictionary<string, KVEntity> KeptContainers(KVEntity e) =>
        Carried.Where(e.IsExistChild).ToDictionary(k => k, k => KVInPlace.Settled(e[k])!);

    public static TheoryData<string, bool> BeastsAndRecords => new()
    {
        { "Bear", false }, { "Wolf", false }, { "Eagle", false }, { "Tiger", false }, { "Bear", true }, { "Tiger", true },
    };

    [Theory]
    [MemberData(nameof(BeastsAndRecords))]
    public void ABeastCalledAgainWritesItsViewOverTheLastOnesContainersAndIsAFreshBeast(string kind, bool otherRecord)
    {
        var first = Call(kind);
        var last = first.entity;
        var held = KeptContainers(last);
        var before = WithoutHandle(first);
        PZWorld.inst!.RemoveUnit(first);
        if (otherRecord)
            ChangeTheRecord();

        var again = Call(kind);
        var fresh = Call(kind);

        Assert.Same(first, again);
        Assert.NotSame(again, fresh);
        Assert.Equal(WithoutHandle(fresh), WithoutHandle(again));
        Assert.Equal(otherRecord, before != WithoutHandle(again));
        var now = KeptContainers(again.entity);
        Assert.Equal(held.Keys.Order(), now.Keys.Order());
        Assert.Same(held["PromotionView"], now["PromotionView"]);
        Assert.Same(held["Costumes"], now["Costumes"]);
        Assert.DoesNotContain(OwnContainers(fresh.entity), OwnContainers(again.entity).Contains);
        // The last beast's entity reads as gone, its view too.
        Assert.Empty(last);
        Assert.False(last.IsExistChild("PromotionView"));
        Assert.False(last.IsExistChild("Costumes"));
    }

    [Fact]
    public void AViewContainerLinkedElsewhereStaysWithTheLastBeastAndTheNextMakesItsOwn()
    {
        var first = Call("Bear");
        var costumes = first.entity["Costumes"];
        KVGame.session["Shown"]["Costumes"] = costumes.Link();
        var shown = Json(costumes);
        var promotions = KVInPlace.Settled(first.entity["PromotionView"]);
        PZWorld.inst!.RemoveUnit(first);
        ChangeTheRecord();

        var again = Call("Bear");
        var fresh = Call("Bear");

        Assert.Same(first, again);
        Assert.Equal(WithoutHandle(fresh), WithoutHandle(again));
        Assert.NotSame(KVInPlace.Settled(costumes), KVInPlace.Settled(again.entity["Costumes"]));
        Assert.Same(promotions, KVInPlace.Settled(again.entity["PromotionView"]));
        // What was shown of the last beast's costumes still reads as they were then.
        Assert.Equal(shown, Json(KVGame.session["Shown"]["Costumes"]));
        Assert.NotEqual(shown, Json(again.entity["Costumes"]));
        Assert.Equal("Awaken", again.entity["Costumes"]["Active"].ToString());
    }

    [Fact]
    public void ABeastCalledAgainOverItsLastViewMakesNoViewContainersOfItsOwn()
    {
        // A round first, so the call over a kept view has run once.
        long bytes = 0;
        for (int round = 0; round < 2; round++)
        {
            var beast = Call("Bear");
            PZWorld.inst!.RemoveUnit(beast);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Same(beast, Call("Bear"));
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            PZWorld.inst!.RemoveUnit(beast);
        }

        // A whole call reads some 10 KB over the last view; the promotion table, costume list, rune views and active
        // skill copy a view made anew needs take some 10 KB more.
        Assert.True(bytes <= 15_000, $"{bytes} B for a beast called again");
    }

    /// <summary>The view with its own handle (and the buff its handle binds) put aside: all else is its owner's.</summary>
    private static string WithoutHandle(Unit beast)
    {
        var handle = beast.entity["Handle"].ToString();
        return Json(beast.entity)
            .Replace("\"Handle\":" + handle + ",", "", StringComparison.Ordinal)
            .Replace("\"Bind\":" + handle + ",", "", StringComparison.Ordinal);
    }

    /// <summary>Every container reachable from the entity without going through a link (links lead to the owner's maps).</summary>
    private static HashSet<KVEntity> OwnContainers(KVEntity root)
    {
        var seen = new HashSet<KVEntity>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<KVEntity>([root]);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            if (node is KVContainerLink || node.IsValue || !seen.Add(node))
                continue;
            foreach (var child in node)
                stack.Push(child);
        }
        return seen;
    }
}
