/*
 * Checks what HeroCommands.OnReceiveAbilityBreak does with a reply. The constructor sets the
 * device type before any reply arrives, then hires a hero and builds its view. A rebuild is
 * detected indirectly: the record's level is raised without touching the view, so the two agree
 * again only if the reply caused the views to be rebuilt.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Tests.Battle.Stats;

namespace Glenspire.Tests.Progression.Heroes;

/// <summary>The ability break list's reply: kept for the device's type, and the hero views rebuilt whenever its contents change.</summary>
public sealed class AbilityBreakTests : IDisposable
{
    private readonly StatBed _bed = new(spaces: """
        "Heroes": { "Knight": { "StatATK": 8, "ATKType": "Melee" } },
        "PlayMode": { "NormalGame": { "Mode": "NormalGame" }, "ClanRaid": { "Mode": "ClanRaid" } }
        """);

    public AbilityBreakTests()
    {
        KVGame.session["System"]["DeviceType"] = "Android";
        HeroManager.HireHero("Knight");
        HeroManager.UpdateHeroes(false);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The IOS list carries a key of its own, Other, which must not turn up in the session of an
    /// Android device.
    /// </summary>
    private static KVEntity Reply(string normalGame) =>
        StatBed.Json($$"""{ "AbilityBreak": { "Android": { "NormalGame": {{normalGame}} }, "IOS": { "NormalGame": { "Other": 9 } } } }""");

    /// <summary>Receives a reply after the record's level changed: true when the view was rebuilt (it shows the new level).</summary>
    private static bool Rebuilt(string normalGame)
    {
        KVGame.session["Player"]["Heroes"]["Knight"]["Level"] = KVGame.session["Player"]["Heroes"]["Knight"]["Level"].GetInt() + 1;
        HeroCommands.OnReceiveAbilityBreak(Reply(normalGame));
        return HeroManager.GetHero("Knight")["Level"].GetInt() == KVGame.session["Player"]["Heroes"]["Knight"]["Level"].GetInt();
    }

    [Fact]
    public void TheViewsAreRebuiltWhenTheListChangesAndLeftAloneWhenItIsTheSame()
    {
        Assert.True(Rebuilt("""{ "Knight01": 5 }"""));
        Assert.Equal("Knight01=5", StatBed.Keys(KVGame.session["AbilityBreak"]["NormalGame"]));
        Assert.False(KVGame.session["AbilityBreak"]["NormalGame"]["Other"]);

        // The record has moved on by one level, but an identical list leaves the view behind; the
        // next, longer list brings it level again.
        Assert.False(Rebuilt("""{ "Knight01": 5 }"""));
        Assert.True(Rebuilt("""{ "Knight01": 5, "Knight02": 5 }"""));
    }

    /// <summary>
    /// One case changes only the key and the other only the value, so comparing the number of
    /// entries would miss both.
    /// </summary>
    [Theory]
    [InlineData("""{ "Knight02": 5 }""")]
    [InlineData("""{ "Knight01": 6 }""")]
    public void AListOfTheSameLengthWithOtherContentsStillRebuildsTheViews(string changed)
    {
        Rebuilt("""{ "Knight01": 5 }""");

        Assert.True(Rebuilt(changed));
    }
}
