using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Testing;

namespace Glenspire.Tests.Heroes.Tamer;

/// <summary>
/// The view a beast of our Tamer gets on the full field of our data: the rebuild of its owner's record (promotion
/// table, costume stats, rune views) with its own model, made fresh for each beast.
/// </summary>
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

    /// <summary>The keys the rebuild makes of the owner's promotions, costumes and runes, and the look.</summary>
    private static readonly string[] RebuiltKeys =
    [
        "PromotionView", "CurrentPromotion", "PromoteExp", "Promote", "PromoteMaxExp", "Promotable", "MaxPromote",
        "MaxPromoteATKBonus", "ShowPromoteExpBar", "Costumes", "CostumeStats", "UnitBind", "Icon", "FullIcon", "Runes",
        "RuneStats", "RuneSetAbils", "RuneSetPage", "RuneSet", "RuneSetIndex", "Rune1", "Rune2", "Rune3",
    ];

    private static string Rebuilt(KVEntity e) =>
        string.Join("\n", RebuiltKeys.Select(k => k + "=" + (e.IsExistChild(k) ? JsonWriter.Write(e[k], sort: true, indented: false) : "-")));

    [Fact]
    public void ABeastsViewRebuiltOverItselfReadsAsTheViewItWasMadeWith()
    {
        var beast = Call("Bear");
        var made = Rebuilt(beast.entity);

        beast.Event("UpdateSummon", KVEntity.Empty);

        Assert.Equal(made, Rebuilt(beast.entity));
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
