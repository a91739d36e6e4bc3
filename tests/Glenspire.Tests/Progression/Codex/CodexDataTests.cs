/*
 * Opens the codex with the IndexOn command in a headless game and inspects the IndexView it leaves
 * in the session. One test uses the shipped data and derives its expectations from the same rows,
 * so it keeps holding as content is added; the other uses a tiny inline data set with empty lists.
 * Each game is disposed at the end of its test, since the session is reached through the static
 * KVGame.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Progression.Codex;

/// <summary>The codex over our shipped data, and over data that leaves a list empty.</summary>
public sealed class CodexDataTests
{
    private static KVEntity Index => KVGame.session["IndexView"];

    [Fact]
    public void Our_data_lists_every_hero_but_the_tapping_hero_every_indexed_monster_gear_and_rune_with_first_entries_selected()
    {
        using var game = new HeadlessGame(ShippedData.Boot with { Game = new PZGame(), StepManagers = false });

        KVGame.Command("IndexOn", KVEntity.Empty);

        // Repeats the codex's own rule, without tapping heroes and heroes in preparation, and
        // keeps data order because the lists are compared in sequence.
        var heroes = KVSystem.GetEntities("Heroes").Where(h => h["Type"].ToString() != "Click" && !h["Preparing"]).Select(h => h.ID!).ToList();
        Assert.Equal(heroes, Index["Heroes"].Select(h => h.ID!));
        Assert.DoesNotContain("Fighter", Index["Heroes"].Select(h => h.ID!));
        Assert.Equal(heroes.Count, Index["HeroTotalCount"].GetInt());
        Assert.Equal(0, Index["HeroCount"].GetInt());
        // Shows that the 0 above is a count that was written and not the reading of a missing
        // child.
        Assert.True(Index.IsExistChild("HeroCount"));
        Assert.DoesNotContain("RaidGolem", Index["Monsters"].Select(m => m.ID!));
        Assert.All(Index["Monsters"], m => Assert.True(m["IndexID"], $"{m.ID} has no IndexID"));
        Assert.Equal(KVSystem.GetEntities("Gears").Count(), Index["Gears"].Count());
        Assert.Equal(heroes[0], Index["HeroDetailID"].ToString());
        Assert.True(Index["HeroDetail"]["IndexView1"] || Index["HeroDetail"]["DetailView1"] || Index["HeroDetail"]["ATK"]);
        Assert.True(Index["MonsterDetail"]["HP_STR"]);
        Assert.True(Index["GearDetail"]["Effect1"]);
        // The opening selects the rune with the highest Order, not the first in the data.
        Assert.Equal(KVSystem.GetEntities("Runes").Max(r => r["Order"].GetDouble()), Index["RuneDetail"]["Order"].GetDouble());
        Assert.All(Index["Heroes"], h => Assert.All(h["Abilities"], a => Assert.True(a["Level"].GetInt() >= 1, $"{h.ID}.{a.ID} level {a["Level"]}")));
    }

    [Fact]
    public void An_empty_list_selects_nothing_and_the_codex_still_opens()
    {
        // The sole hero is the tapping hero, which the list leaves out, and there are no Monsters
        // or Runes, so just Gears has something to select.
        using var game = new HeadlessGame(new GameBootOptions
        {
            Data = new InlineData("""{ "Heroes": { "Fighter": { "Type": "Click" } }, "Gears": { "Gear_Sword": { "Tier": 1, "MaxLevel": 2, "Bonus1": "ATKRate", "BaseRate1": 1, "BonusRate1": 1 } } }"""),
            Game = new PZGame(),
            StepManagers = false,
        });

        KVGame.Command("IndexOn", KVEntity.Empty);

        Assert.True(Index["On"]);
        Assert.Equal("Heroes 0 0", $"{Index["Tab"]} {Index["HeroCount"]} {Index["HeroTotalCount"]}");
        Assert.False(Index["HeroDetail"]);
        Assert.False(Index["MonsterDetailID"]);
        Assert.False(Index["RuneDetailID"]);
        Assert.Equal("Gear_Sword", Index["GearDetailID"].ToString());
    }
}
