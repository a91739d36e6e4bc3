using Glenspire.Controls;
using Glenspire.Items;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>At a game start: the tapping hero's job views.</summary>
    partial void RebuildClickerJobViews() => ClickerJobManager.UpdateJobs();

    /// <summary>At a game start: the trait views and their effects (skill levels among them).</summary>
    partial void RebuildTraitViews() => TraitManager.UpdateTraits();

    /// <summary>At a game start: the player skills' views.</summary>
    partial void RebuildSkillViews() => SkillManager.UpdateSkills();

    /// <summary>At a game start: the mimic scrolls made of the fragments held.</summary>
    partial void RebuildMimicScrollView() => CoinManager.UpdateMimicScrollFragment();
}
