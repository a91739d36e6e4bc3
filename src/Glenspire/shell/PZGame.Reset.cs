using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>Pause reason of the clock "Game" while a tutorial holds the game.</summary>
    public const string TutorialPauseReason = "Tutorial";

    /// <summary>The session views the title drops with the account, in the order they are cleared.</summary>
    private static readonly string[] AccountViews =
    [
        PlayerKey, "HeroesView", "StageView", "GearsView", "RelicsView", "AchievementView", "MyPage", "Tutorials",
        "Clan", "ClanRaid", "ClanView", "BuffNotices", "GlobalBuffs", "SpeedNotices",
        // The offline-reward window belongs to the dropped account: left open, its pay-out would go to the demo player.
        "Resume",
    ];

    /// <summary>
    /// The reset when the title starts: the UI defaults, then the loaded account and its views are dropped from the
    /// session (the stored save is untouched), a running tutorial ends its pause, and the quest, boost and store
    /// views go.
    /// </summary>
    [KVCommand]
    public void InitData(KVEntity context)
    {
        OnInitUI();
        foreach (var key in AccountViews)
            session[key] = false;
        if (session["CurrentTutorial"])
        {
            var game = KVTime.Get(KVTime.Game);
            if (game.IsPause(TutorialPauseReason))
                game.Resume(TutorialPauseReason);
            session["CurrentTutorial"] = false;
        }
        foreach (var key in new[] { "BeginnerQuest", "GlobalBoost", "GearBuffs", "Store" })
            session[key] = false;
    }

    /// <summary>Clears "Effect" on the context (a screen's finished effect).</summary>
    [KVCommand]
    public void EndEffect(KVEntity context)
    {
        if (context)
            context["Effect"] = false;
    }

    /// <summary>Session "Stages" becomes a copy of the data space "Stages" with every "Startable" mark cleared.</summary>
    public static void OnInitStage()
    {
        session["Stages"] = KVSystem.GetEntities("Stages").Clone();
        foreach (var stage in session["Stages"])
        {
            if (!stage.IsValue)
                stage["Startable"] = false;
        }
    }

    /// <summary>The UI defaults: no add-on window, the hero info's detail tab, the first level-up step.</summary>
    public void OnInitUI()
    {
        session["AddOn"] = false;
        session["Tabs"]["HeroInfo"] = "Detail";
        session["Tabs"]["LevelUpInterval"]["Interval"] = intervals[0];
        session["Tabs"]["LevelUpInterval"]["Index"] = 0;
    }
}
