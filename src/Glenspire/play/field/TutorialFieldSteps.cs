using Glenspire.Engine;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Shell;

namespace Glenspire.Play.Field;

/// <summary>
/// What the field does when tutorials end: after "JoinNewHeroFighter" the tapping hero joins the field, after
/// "KnightDeploy" the Knight leads; a tutorial that refreshes the bottom panel rebuilds the hero list's filter.
/// </summary>
public sealed class TutorialFieldSteps : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static TutorialFieldSteps Of(GameRuntime runtime) => runtime.State<TutorialFieldSteps>();

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime)
    {
        var hooks = GameHooks.Of(runtime);
        hooks.TutorialEndListeners.Add(OnTutorialEnd);
        hooks.HeroFilterRefreshers.Add(HeroManager.UpdateHeroesFilter);
    }

    private static void OnTutorialEnd(string tutorialID)
    {
        switch (tutorialID)
        {
            case "JoinNewHeroFighter":
                HeroPlacement.SetClicker();
                HeroManager.UpdateHeroesFilter();
                break;
            case "KnightDeploy":
                HeroPlacement.ChangeLeader("Knight");
                break;
        }
    }
}
