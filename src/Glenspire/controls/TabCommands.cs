using Glenspire.Progression.Heroes;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Progression;
using Glenspire.Shell;

namespace Glenspire.Controls;

/// <summary>The bottom tabs' commands (session "Tabs"): showing and hiding them, the hero list's filter and level-up step, the menu panel and the game speed.</summary>
public sealed class TabCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static TabCommands Of(GameRuntime runtime) => runtime.State<TabCommands>();

    private KVEntity Tabs => KVGame.session[ControlKeys.Tabs];

    /// <summary>Hides or shows the bottom panel ("Tabs"."BottomHide" negated) and stamps "BottomHideTime" with the KV date of now.</summary>
    [KVCommand]
    public void TabHideToggle(KVEntity context)
    {
        Tabs["BottomHide"] = !Tabs["BottomHide"];
        Tabs["BottomHideTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now);
    }

    /// <summary>Shows the bottom panel when it is hidden; a shown panel is left alone.</summary>
    [KVCommand]
    public void TabShow(KVEntity context)
    {
        if (Tabs["BottomHide"])
            TabHideToggle(context);
    }

    /// <summary>Hides the bottom panel when it is shown; a hidden panel is left alone.</summary>
    [KVCommand]
    public void TabHide(KVEntity context)
    {
        if (!Tabs["BottomHide"])
            TabHideToggle(context);
    }

    /// <summary>
    /// The next hero-list filter of <see cref="filters"/> ("Tabs"."Hero"."Filter" "Index" and "Type", no "Type" for
    /// none), its "Type" kept also as the current play mode's "Filter" of the player; the hero list is refreshed.
    /// </summary>
    [KVCommand]
    public void TabHeroFilter(KVEntity context)
    {
        var filter = Tabs["Hero"]["Filter"];
        int index = (filter["Index"].GetInt() + 1) % PZGame.Current.filters.Length;
        filter["Index"] = index;
        filter["Type"] = PZGame.Current.filters[index] ?? "";
        // The type alone: the mode's start reads it back as the filter's "Type".
        PZGame.player["Modes"][KVGame.session["PlayMode"]["Mode"].ToString()]["Filter"] = filter["Type"];
        HeroManager.UpdateHeroesFilter();
    }

    /// <summary>The next level-up step of <see cref="Current.intervals"/> ("Tabs"."LevelUpInterval" "Index" and "Interval"); the hero costs are refreshed for it.</summary>
    [KVCommand]
    public void TabLevelUpInterval(KVEntity context)
    {
        var step = Tabs["LevelUpInterval"];
        int index = (step["Index"].GetInt() + 1) % PZGame.Current.intervals.Length;
        step["Index"] = index;
        step["Interval"] = PZGame.Current.intervals[index];
        HeroManager.UpdateHeroes(true);
    }

    /// <summary>Opens or closes the menu panel; before the global "TutorialStage" only the teaser "Newbie" shows.</summary>
    [KVCommand]
    public void ToggleMenuPanel(KVEntity context)
    {
        if (PZGame.player["MaxClearStage"].GetDouble() < KVSystem.GetGV("TutorialStage").GetDouble())
        {
            TutorialManager.StartTeaser("Newbie");
            return;
        }
        Tabs["MenuPanel"]["On"] = !Tabs["MenuPanel"]["On"];
    }

    /// <summary>
    /// The switch of a running speed boost (the context is its entry of "SpeedNotices"): its "Off" is negated, the
    /// teaser "SpeedOff" starts when it is now off, and the game speed is recomputed at the next hero recalculation.
    /// </summary>
    [KVCommand]
    public void ToggleGameSpeed(KVEntity context)
    {
        context["Off"] = !context["Off"];
        if (context["Off"])
            TutorialManager.StartTeaser("SpeedOff");
        KVGame.session["Recalc"]["GameSpeedBonus"] = true;
    }
}
