using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.Tests.DevServer;

/// <summary>The gears of a gear box come by the grade chances its popups show, among the gears up to the box's tier.</summary>
public sealed class GearBoxDrawTests
{
    private static readonly JsonObject Data = JsonNode.Parse("""
        {
          "GearRequire": { "Common": {}, "Rare": {}, "Epic": {}, "Legend": {} },
          "Gears": {
            "C1": { "Grade": "Common", "Tier": 1 }, "C2": { "Grade": "Common", "Tier": 2 },
            "R1": { "Grade": "Rare", "Tier": 1 },
            "E2": { "Grade": "Epic", "Tier": 2 },
            "L1": { "Grade": "Legend", "Tier": 1 }, "L9": { "Grade": "Legend", "Tier": 9 }
          }
        }
        """)!.AsObject();

    private static JsonObject Box(double rare, double epic, double legend, double rate = 0) =>
        new() { ["Grade3"] = rare, ["Grade4"] = epic, ["Grade5"] = legend, ["GradeRate"] = rate };

    private static string GradeOf(string id) => id[..1];

    [Theory]
    // No chances: every gear is of the grades below the graded ones.
    [InlineData(0, 0, 0, 1, 0.0, 0.0, 0.0)]
    // 20 % rare, 5 % epic (no epic gear at tier 1: that place goes to the commons), 1 % legend, per box.
    [InlineData(20, 5, 1, 1, 0.20, 0.0, 0.01)]
    [InlineData(20, 5, 1, 2, 0.20, 0.05, 0.01)]
    // Grown by "GradeRate" at tier 2: floor(40 × 1.25) = 50 % rare.
    [InlineData(40, 0, 0, 2, 0.50, 0.0, 0.0, 25)]
    public void A_box_holds_a_gear_of_a_grade_as_often_as_its_chance_says(double rare, double epic, double legend, int tier,
        double rareShare, double epicShare, double legendShare, double rate = 0)
    {
        var random = new Random(7);
        const int boxes = 4000;
        var found = new Dictionary<string, int> { ["R"] = 0, ["E"] = 0, ["L"] = 0 };
        for (int i = 0; i < boxes; i++)
        {
            var gears = GearBoxDraw.Draw(Data, Box(rare, epic, legend, rate), tier, 3, random);
            Assert.Equal(3, gears.Count);
            Assert.DoesNotContain("L9", gears);
            foreach (var grade in found.Keys.ToList())
                found[grade] += gears.Count(g => GradeOf(g) == grade);
        }
        Assert.InRange(found["R"] / (double)boxes, rareShare - 0.025, rareShare + 0.025);
        Assert.InRange(found["E"] / (double)boxes, epicShare - 0.015, epicShare + 0.015);
        Assert.InRange(found["L"] / (double)boxes, legendShare - 0.008, legendShare + 0.008);
    }

    [Fact]
    public void A_chance_of_a_hundred_or_more_is_a_count_range_and_never_overfills_the_box()
    {
        var random = new Random(3);
        // 300 %: two to four legends, in a box of three at most three.
        var counts = Enumerable.Range(0, 500)
            .Select(_ => GearBoxDraw.Draw(Data, Box(0, 0, 300), 1, 3, random))
            .Select(g => (Legends: g.Count(id => id == "L1"), g.Count))
            .ToList();
        Assert.All(counts, c => Assert.Equal(3, c.Count));
        Assert.All(counts, c => Assert.InRange(c.Legends, 2, 3));
        Assert.Contains(counts, c => c.Legends == 2);
    }

    [Fact]
    public void Without_common_gears_any_gear_up_to_the_tier_fills_the_box_and_without_gears_nothing_comes()
    {
        var rareOnly = JsonNode.Parse("""{ "GearRequire": { "Common": {}, "Rare": {} }, "Gears": { "R1": { "Grade": "Rare", "Tier": 1 } } }""")!.AsObject();
        Assert.Equal(["R1", "R1"], GearBoxDraw.Draw(rareOnly, Box(0, 0, 0), 1, 2, new Random(1)));
        Assert.Empty(GearBoxDraw.Draw(rareOnly, Box(50, 0, 0), 0, 2, new Random(1)));
    }
}
