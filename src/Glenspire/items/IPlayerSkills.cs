namespace Glenspire.Items;

/// <summary>
/// What the trait rules ask of the player skills, whose levels some traits set: the skill manager implements it and
/// the trait rules find it among the managers.
/// </summary>
public interface IPlayerSkills
{
    /// <summary>Rebuilds the skill views from the player's skills (levels, names and bonuses).</summary>
    void UpdateSkills();

    /// <summary>Ends every running skill at once.</summary>
    void EndSkills();
}
