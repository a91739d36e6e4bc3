using Glenspire.Entity;

namespace Glenspire.Battle.Attack;

/// <summary>The tap hero as the damage rules see it (it is credited with the meteors): the clicker manager implements it.</summary>
public interface ITapHero
{
    /// <summary>The tap hero's "HeroID".</summary>
    string ClickerID { get; }

    /// <summary>The tap hero's session view entity (it carries "Handle"); a missing entity when the mode has no tap hero.</summary>
    KVEntity unitEntity { get; }
}
