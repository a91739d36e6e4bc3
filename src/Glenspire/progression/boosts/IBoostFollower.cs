using Glenspire.Framework.Managers;

namespace Glenspire.Progression.Boosts;

/// <summary>
/// A manager whose cached state follows a boost family (the hero views and the leader, the player skills, the
/// mimic scrolls, the key charge times...): after the boost manager wrote a type's new value, every running manager
/// that implements this hears of it and refreshes what the family names.
/// </summary>
public interface IBoostFollower
{
    /// <summary>The boost type of that family was recalculated (its new value, if it has one, is in session "GlobalBoost").</summary>
    void OnBoostRecalculated(BoostFamily family, string type);

    /// <summary>Tells every running manager that follows boosts.</summary>
    internal static void Tell(BoostFamily family, string type)
    {
        // A follower may add boosts of its own, which start managers of none: walk a copy.
        foreach (var manager in KVManager.behaviors.ToArray())
        {
            if (manager is IBoostFollower follower)
                follower.OnBoostRecalculated(family, type);
        }
    }
}
