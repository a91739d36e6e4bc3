namespace Glenspire.Items;

/// <summary>
/// The player's traits and trait points. This form answers what the stage clear asks after the clear stage changes:
/// rebuilding the trait views and effects, of which there are none yet; traits come with the item rules.
/// </summary>
public static class TraitManager
{
    /// <summary>Rebuilds the trait views and effects from the player's traits and trait points (none yet).</summary>
    public static void UpdateTraits()
    {
    }
}
