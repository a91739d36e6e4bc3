using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Progression.Heroes;

/// <summary>
/// The hero list's commands: the list (session "HeroList", shown while its "On" is set) lists every hero view by
/// "BottomOrder" with its level, rank, attack and detail lines.
/// </summary>
public sealed class HeroListCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The session key of the hero list window.</summary>
    public const string HeroList = "HeroList";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static HeroListCommands Of(GameRuntime runtime) => runtime.State<HeroListCommands>();

    /// <summary>
    /// Opens the hero list: the filter and order of every view are brought up to date, each view's detail lines are
    /// written (<see cref="HeroManager.UpdateHeroDetail"/>), and session "HeroList"."On" is set. Nothing while the deploy
    /// mode is open (the list would cover the field the player is placing heroes on).
    /// </summary>
    [KVCommand]
    public void HeroListOn(KVEntity context)
    {
        if (KVGame.session["DeployMode"]["On"])
            return;
        RefreshList();
        KVGame.session[HeroList]["On"] = true;
        KVShared.Log.Info("Hero list opened: {0} heroes", KVGame.session[HeroManager.HeroesView].Count(v => !v.IsValue && !v["Filtered"]));
    }

    /// <summary>Closes the hero list.</summary>
    [KVCommand]
    public void HeroListOff(KVEntity context) => KVGame.session[HeroList] = false;

    /// <summary>The order, filter and detail lines of every hero view, as the list shows them.</summary>
    public static void RefreshList()
    {
        HeroManager.UpdateHeroesFilter();
        foreach (var view in KVGame.session[HeroManager.HeroesView])
        {
            if (!view.IsValue)
                HeroManager.UpdateHeroDetail(view, false);
        }
    }
}
