using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Framework.Session;
using Glenspire.Items;
using Glenspire.Shell;

namespace Glenspire.Controls;

/// <summary>The views of the tapping hero's jobs, the traits, the skills and the mimic scrolls, rebuilt at a game start.</summary>
public sealed class TapViewCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static TapViewCommands Of(GameRuntime runtime) => runtime.State<TapViewCommands>();

    /// <summary>
    /// At a game start, in this order: the tapping hero's job views; the trait views and their effects (skill levels
    /// among them); the player skills' views; the mimic scrolls made of the fragments held.
    /// </summary>
    public void OnAttach(GameRuntime runtime)
    {
        var rebuilders = GameHooks.Of(runtime).StartViewRebuilders;
        rebuilders.Add(ClickerJobManager.UpdateJobs);
        rebuilders.Add(TraitManager.UpdateTraits);
        rebuilders.Add(SkillManager.UpdateSkills);
        rebuilders.Add(CoinManager.UpdateMimicScrollFragment);
    }
}
