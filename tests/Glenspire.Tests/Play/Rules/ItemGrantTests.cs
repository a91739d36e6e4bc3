/*
 * Checks how NormalGameUtil grants, clears and levels relics and gears, sums runes and works out
 * the daily relic stones. Each test builds a player from JSON, calls the static rules on it and
 * reads the same entity back, since the rules write into the player they are given. Piece reduces
 * a relic or gear to its level and experience for the comparisons.
 */
using Glenspire.Entity;
using Glenspire.Play.Rules;
using Glenspire.Testing;

namespace Glenspire.Tests.Play.Rules;

public sealed class ItemGrantTests
{
    /// <summary>
    /// Built for its effect on the static rules, which read their values from it; a new one is made
    /// for each test.
    /// </summary>
    private readonly RulesBed _bed = new();

    /// <summary>
    /// A missing field reads as 0, so a piece with only "Exp" comes back as level 0.
    /// </summary>
    private static (int Level, double Exp) Piece(KVEntity piece) => (piece["Level"].GetInt(), piece["Exp"].GetDouble());

    [Fact]
    public void The_first_copy_unlocks_a_piece_and_counts_as_experience_also_after_a_clear()
    {
        var player = RulesBed.Player();

        // The first grant sets level 1 and also counts its 3 copies as experience; the second only
        // adds, 3 + 2 = 5.
        NormalGameUtil.AddRelic(player, "Amulet", 3);
        Assert.Equal((1, 3), Piece(player["Relics"]["Amulet"]));
        NormalGameUtil.AddRelic(player, "Amulet", 2);
        Assert.Equal((1, 5), Piece(player["Relics"]["Amulet"]));

        NormalGameUtil.AddGear(player, "Sword", 4);
        NormalGameUtil.ClearGear(player);
        Assert.Equal((0, 0), Piece(player["Gears"]["Sword"]));
        // Clearing writes a level of 0 and does not delete it: the stored 0 still converts to
        // true. The next grant then unlocks the piece again from zero.
        Assert.True(player["Gears"]["Sword"]["Level"]);
        NormalGameUtil.AddGear(player, "Sword", 2);
        Assert.Equal((1, 2), Piece(player["Gears"]["Sword"]));
    }

    [Fact]
    public void Experience_goes_to_the_owned_pieces_only()
    {
        // Owned means a level above 0. "Cleared" and "Seen" stay as they are, while the Sword
        // without "Exp" counts from 0 to 2.
        var player = RulesBed.Player("""
            { "Relics": { "Owned": { "Level": 2, "Exp": 1 }, "Cleared": { "Level": 0, "Exp": 0 }, "Seen": { "Exp": 4 } },
              "Gears": { "Sword": { "Level": 1 } } }
            """);

        NormalGameUtil.ExpRelic(player, 5);
        NormalGameUtil.ExpGear(player, 2);

        Assert.Equal((2, 6), Piece(player["Relics"]["Owned"]));
        Assert.Equal((0, 0), Piece(player["Relics"]["Cleared"]));
        Assert.Equal((0, 4), Piece(player["Relics"]["Seen"]));
        Assert.Equal((1, 2), Piece(player["Gears"]["Sword"]));
        NormalGameUtil.ClearRelic(player);
        Assert.All(player["Relics"], r => Assert.Equal((0, 0), Piece(r)));
    }

    [Fact]
    public void A_level_up_takes_the_requirement_of_the_current_level_even_when_the_experience_does_not_cover_it()
    {
        // The Sword pays 5 at level 1, 3 - 5 = -2, and nothing at level 2. The Amulet pays 13 over
        // its two steps, 20 - 13 = 7.
        var player = RulesBed.Player("""{ "Gears": { "Sword": { "Level": 1, "Exp": 3 } }, "Relics": { "Amulet": { "Level": 1, "Exp": 20 } } }""");

        NormalGameUtil.UpgradeGear(player, "Sword");
        Assert.Equal((2, -2), Piece(player["Gears"]["Sword"]));
        NormalGameUtil.UpgradeGear(player, "Sword");
        Assert.Equal((3, -2), Piece(player["Gears"]["Sword"]));

        NormalGameUtil.UpgradeRelic(player, "Amulet");
        NormalGameUtil.UpgradeRelic(player, "Amulet");
        Assert.Equal((3, 7), Piece(player["Relics"]["Amulet"]));
    }

    /// <summary>
    /// From a base of 40, the bonus adds its percentage and the rate scales the result: 40 * 1.5 *
    /// 0.5 = 30. A missing rate leaves the amount whole, but a stored rate of 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData("{}", 40)]
    [InlineData("""{ "DailyRelic": { "DailyRelicBonus": 50 } }""", 60)]
    [InlineData("""{ "DailyRelic": { "DailyRelicRate": 50 } }""", 20)]
    [InlineData("""{ "DailyRelic": { "DailyRelicBonus": 50, "DailyRelicRate": 50 } }""", 30)]
    [InlineData("""{ "DailyRelic": { "DailyRelicBonus": 50, "DailyRelicRate": 0 } }""", 0)]
    public void The_daily_relic_stones_take_the_bonus_and_the_rate_of_the_players_daily_relic(string player, double stones) =>
        Assert.Equal(stones, NormalGameUtil.GetDailyRelicStone(RulesBed.Player(player)), 9);

    /// <summary>
    /// A rune kind not yet in the save starts from 0, so two grants of one make 2.
    /// </summary>
    [Fact]
    public void Runes_add_up_by_kind()
    {
        var player = RulesBed.Player("""{ "Runes": { "Fire": 2 } }""");

        NormalGameUtil.AddRune(player, "Fire", 3);
        NormalGameUtil.AddRune(player, "Ice", 1);
        NormalGameUtil.AddRune(player, "Ice", 1);

        Assert.Equal((5, 2), (player["Runes"]["Fire"].GetInt(), player["Runes"]["Ice"].GetInt()));
    }
}
