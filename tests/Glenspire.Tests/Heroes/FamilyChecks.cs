using Glenspire.Battle.World.Units;

namespace Glenspire.Tests.Heroes;

/// <summary>What every family's shipped-data test asks of a hero hired from our rows.</summary>
internal static class FamilyChecks
{
    /// <summary>
    /// The hero carries the behaviour named after it; its row names the active skill's action <paramref name="active"/>
    /// and the relic's <paramref name="relic"/> (each left unchecked when null, "" for none); and it has an action for
    /// each of those tags and of <paramref name="moreTags"/> that is not empty.
    /// </summary>
    public static void HasBehaviourAndActions(Unit hero, string heroID, string? active, string? relic, params string?[] moreTags)
    {
        var e = hero.entity;
        Assert.Contains(hero.GameObject.Components, c => c.GetType().Name == heroID);
        if (active is not null)
            Assert.Equal(active, e["ActiveAAction"].ToString().ToUpperInvariant());
        if (relic is not null)
            Assert.Equal(relic, e["ActiveRelic"]["ActiveRelicAction"].ToString().ToUpperInvariant());
        foreach (var tag in new[] { active, relic }.Concat(moreTags).OfType<string>().Where(t => t.Length > 0))
            Assert.True(hero.GetActionEntityByTag(tag) is { } action && action.IsExist(), tag);
    }
}
