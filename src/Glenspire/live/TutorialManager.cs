using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.UI;

namespace Glenspire.Live;

/// <summary>
/// The tutorials and their hints. Session "Tutorials" is a copy of the data's list; the first learned tutorial not done
/// yet (player "Tutorials") becomes current (session "CurrentTutorial", a live alias of its entry), waits its
/// "StartDuration", then runs with the clock "Game" paused ("Tutorial") until its end condition holds or it is ended;
/// the account records it done and tells the server in the background. Teasers are short hints that go after 8 s of
/// play; the guide flags point the screens at a button. All countdowns run on the clock "Frame".
/// </summary>
[KVOrder(18)]
public class TutorialManager : PZManager, ITeaserHints
{
    /// <summary>Seconds a teaser hint shows.</summary>
    public const int TeaserDelay = 8;

    /// <summary>The pause of the clock "Game" while a tutorial runs.</summary>
    public const string PauseReason = "Tutorial";

    /// <summary>The player's tutorials done here whose report the server has not confirmed ({id: "End" or "Skip"}).</summary>
    public const string Unsent = "TutorialsUnsent";

    /// <summary>Seconds of no touch after which the open menu panel closes.</summary>
    public const double MenuPanelIdle = 5;

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>Session "Tutorials".</summary>
    public static KVEntity Tutorials => Session["Tutorials"];

    private static KVTime Game => KVTime.Get(KVTime.Game);

    /// <summary>The row key of the first lessons: kept only for an account that has just played its intro.</summary>
    public const string AfterIntro = "AfterIntro";

    /// <summary>
    /// Game start: the fever stock, the list from the data (each entry with its "TutorialID"; the first lessons,
    /// rows with "AfterIntro", only when this run played the new account's intro), and the reports not confirmed yet
    /// sent again.
    /// </summary>
    public static void OnInit()
    {
        Session["ClickerFever"]["Max"] = KVSystem.GetGV("FeverStockTime1").Clone();
        var list = KVSystem.GetEntities("Tutorials").Clone();
        bool fromIntro = Session["EventCounts"]["IntroEnd"].GetDouble() > 0;
        foreach (var entry in list.ToList())
        {
            if (entry.IsValue)
                continue;
            if (entry[AfterIntro] && !fromIntro)
                list[entry.ID!] = false;
            else
                entry["TutorialID"] = entry.ID;
        }
        Session["Tutorials"] = list;
        foreach (var unsent in Player[Unsent].ToList())
        {
            if (unsent.ToString() == "Skip")
                SendSkip(new[] { unsent.ID! });
            else
                SendEnd(unsent.ID!);
        }
    }

    /// <summary>Drops the done tutorials from the list and makes the first learned one current, unless one is current already.</summary>
    public static void UpdateTutorials()
    {
        foreach (var id in Tutorials.Select(entry => entry.ID!).Where(id => Player["Tutorials"].IsExistChild(id)).ToList())
            Tutorials[id] = false;
        foreach (var entry in Tutorials)
        {
            if (entry.IsValue || !entry["Learned"] || Session["CurrentTutorial"] || Player["Tutorials"].IsExistChild(entry.ID!))
                continue;
            Session["CurrentTutorial"] = entry.Link() ?? KVEntity.Empty;
            if (!entry["StartDuration"])
                StartCurrentTutorial();
        }
    }

    /// <summary>Starts the current tutorial: closes windows, refreshes the bottom panel, pauses "Game" and locks the scroll views as its row says.</summary>
    private static void StartCurrentTutorial()
    {
        var tutorial = Session["CurrentTutorial"];
        if (tutorial["CloseWindows"])
        {
            KVUIWindowsList.Clear();
            if (Session["DeployMode"]["On"])
                KVGame.Command("ToggleDeployMode", KVEntity.Empty);
        }
        if (tutorial["RefreshBottomPanel"])
        {
            if (Session["Tabs"]["BottomHide"])
                KVGame.Command("TabHideToggle", KVEntity.Empty);
            Session["Tabs"]["BottomScrollRefresh"] = true;
            Session["Tabs"]["Hero"]["Filter"]["Index"] = 0;
            Session["Tabs"]["Hero"]["Filter"]["Type"] = false;
            Player["Modes"]["NormalGame"]["Filter"] = false;
            if (GameRuntime.CurrentOrNull is { } runtime)
            {
                foreach (var refresh in GameHooks.Of(runtime).HeroFilterRefreshers)
                    refresh();
            }
        }
        if (!Game.IsPause(PauseReason))
            Game.Pause(PauseReason);
        KVGame.SessionEvent("TutorialOn", KVEntity.Empty);
        SetScrolling(false);
        switch (tutorial["TutorialID"].ToString())
        {
            case "CanFever":
                Session["ClickerFever"]["Max"] = KVSystem.GetGV("FeverStockTime3").Clone();
                break;
            case "FailStage":
                StartTeaser("FailStage");
                break;
        }
    }

    // Scroll views on active screen objects stop (or go on) scrolling while a tutorial runs.
    private static void SetScrolling(bool on)
    {
        if (GameRuntime.CurrentOrNull is not { } runtime)
            return;
        foreach (var scroll in runtime.FindComponents<ScrollRect>())
            scroll.Enabled = on;
    }

    /// <summary>Whether the running tutorial's end condition holds (ids without a condition never end by themselves).</summary>
    public static bool CheckCondition(string tutorialID) => tutorialID switch
    {
        "FailStage" or "JoinNewHeroFighter" => true,
        "KnightSelect" or "ArcherSelect" => Session["EntryUp"],
        "KnightDeploy" or "ArcherDeploy" => !Session["EntryUp"],
        "DeployMode" => Session["DeployMode"]["On"],
        "CanFever" => Session["ClickerFever"]["FeverMode"],
        "GoldDungeonAppear" or "GoldDungeonTime" or "GoldDungeonFever" => Player["Statistics"]["AccumGoldDungeonClearCount"].GetDouble() > 0,
        _ => false,
    };

    /// <summary>Makes a tutorial eligible and chooses at once; nothing while one is current, or when it is done or learned.</summary>
    public static void StartTutorial(string tutorialID)
    {
        if (string.IsNullOrEmpty(tutorialID) || Session["CurrentTutorial"] || Player["Tutorials"].IsExistChild(tutorialID) || Tutorials[tutorialID]["Learned"])
            return;
        Tutorials[tutorialID]["Learned"] = true;
        Tutorials[tutorialID]["TutorialID"] = tutorialID;
        UpdateTutorials();
    }

    /// <summary>Makes a tutorial eligible without choosing; it runs at the next choice.</summary>
    public static void StartCustomLearn(string tutorialID)
    {
        if (string.IsNullOrEmpty(tutorialID) || Player["Tutorials"].IsExistChild(tutorialID) || Tutorials[tutorialID]["Learned"])
            return;
        Tutorials[tutorialID]["Learned"] = true;
        Tutorials[tutorialID]["TutorialID"] = tutorialID;
    }

    /// <summary>Follows the entry's "StartTutorial" chain.</summary>
    public static void UnlockContents(KVEntity tutorial)
    {
        if (tutorial["StartTutorial"])
            StartTutorial(tutorial["StartTutorial"].ToString());
    }

    /// <summary>
    /// Records a tutorial as done (with its report to the server, kept until the server confirms it) and closes the
    /// current one: the pause it holds ends, "TutorialOff", the steps that follow it, its chain and the next choice.
    /// While the play mode has no player nothing is recorded. An empty id does nothing.
    /// </summary>
    public static void TutorialEnd(string tutorialID)
    {
        if (string.IsNullOrEmpty(tutorialID))
            return;
        SetScrolling(true);
        if (Session["PlayMode"]["NoPlayer"])
            return;
        if (!Player["Tutorials"].IsExistChild(tutorialID))
        {
            Player["Tutorials"][tutorialID] = KVDateTimeUtil.ToKVDate(KVSystem.Now);
            Player[Unsent][tutorialID] = "End";
            SendEnd(tutorialID);
        }
        if (Session["CurrentTutorial"])
        {
            string current = Session["CurrentTutorial"]["TutorialID"].ToString();
            CloseCurrent();
            if (GameRuntime.CurrentOrNull is { } runtime)
            {
                foreach (var listener in GameHooks.Of(runtime).TutorialEndListeners)
                    listener(current);
            }
            UnlockContents(Tutorials[tutorialID]);
            UpdateTutorials();
        }
        string? log = tutorialID switch
        {
            "Intro12" => "Intro_Story",
            "DeploySlow" => "Deploy_Tutorial",
            "CanFever" => "Clicker_Tutorial",
            _ => null,
        };
        if (log is not null)
            PZFirebase.SendLog(log, tutorialID);
    }

    // A tutorial that still waits holds no pause: only a held one is resumed.
    private static void CloseCurrent()
    {
        if (Game.IsPause(PauseReason))
            Game.Resume(PauseReason);
        KVGame.SessionEvent("TutorialOff", KVEntity.Empty);
        Session["CurrentTutorial"] = false;
    }

    /// <summary>Completes every skippable tutorial ("Skip") and closes the current one; the server hears of the skip in the background.</summary>
    public static void TutorialSkip()
    {
        SetScrolling(true);
        if (Session["PlayMode"]["NoPlayer"])
            return;
        var skipped = new List<string>();
        foreach (var entry in Tutorials)
        {
            if (entry.IsValue || !entry["Skip"])
                continue;
            skipped.Add(entry.ID!);
            Player["Tutorials"][entry.ID!] = KVDateTimeUtil.ToKVDate(KVSystem.Now);
            Player[Unsent][entry.ID!] = "Skip";
        }
        if (Session["CurrentTutorial"])
        {
            CloseCurrent();
            UpdateTutorials();
        }
        PZFirebase.SendLog("Intro_Story", "Intro12");
        SendSkip(skipped);
    }

    private static void SendEnd(string tutorialID)
    {
        if (!KVGameServer.HasClient)
            return;
        var request = KVEntity.Empty;
        request["TutorialID"] = tutorialID;
        KVGameServer.RequestAsync("TutorialEnd", request, _ => Confirmed(tutorialID), null, nagle: true);
    }

    private static void SendSkip(IEnumerable<string> ids)
    {
        if (!KVGameServer.HasClient)
            return;
        var list = ids.ToList();
        var request = KVEntity.Empty;
        foreach (var id in list)
            request["Tutorials"][id] = id;
        KVGameServer.RequestAsync("TutorialSkip", request, _ => list.ForEach(Confirmed), null, nagle: true);
    }

    private static void Confirmed(string tutorialID) => Player[Unsent][tutorialID] = false;

    /// <summary>
    /// The global value of the best stage from which a locked place's hint says it opens (its text's "{Stage}"); null
    /// for a hint that names no stage.
    /// </summary>
    private static string? UnlockStage(string teaser) => teaser switch
    {
        "Dungeon" => "DungeonEnterLimit",
        "Clan" => "ClanLimitMaxClearStage",
        "Fellowship" => "FellowshipEnterLimit",
        "Relic" => "RelicLimitMaxClearStage",
        "Rune" => "RuneLimitMaxClearStage",
        "Prestige" => "PrestigeStage",
        _ => null,
    };

    /// <summary>
    /// Shows a hint: session "Teasers"."Teaser" = {"Delay": 8, "Desc": "STR_" + teaser + "Teaser"}, and for a locked
    /// place (<see cref="UnlockStage"/>) "Stage", the best stage from which it opens.
    /// </summary>
    public static void StartTeaser(string teaser)
    {
        var hint = KVEntity.Empty;
        hint["Delay"] = TeaserDelay;
        hint["Desc"] = "STR_" + teaser + "Teaser";
        if (UnlockStage(teaser) is { } limit)
            hint["Stage"] = KVSystem.GetGV(limit).GetDouble();
        Session["Teasers"]["Teaser"] = hint;
    }

    void ITeaserHints.StartTeaser(string teaser) => StartTeaser(teaser);

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager()
    {
        double dt = DeltaTime;
        UpdateCurrentTutorial(dt);
        UpdateCurrentTeaser(dt);
        UpdateGuides();
    }

    private static void UpdateCurrentTutorial(double dt)
    {
        // Every tick: the usually absent keys are read without making placeholders.
        if (EntityRead.Child(Session, "CurrentTutorial") is not { } tutorial || !tutorial.IsExist())
            return;
        if (tutorial["StartDuration"])
        {
            double left = tutorial["StartDuration"].GetDouble() - dt;
            if (left > 0)
            {
                tutorial["StartDuration"] = left;
                return;
            }
            tutorial["StartDuration"] = false;
            StartCurrentTutorial();
        }
        if (tutorial["Duration"])
            tutorial["Duration"] = tutorial["Duration"].GetDouble() - dt;
        string id = tutorial["TutorialID"].ToString();
        if (CheckCondition(id))
            TutorialEnd(id);
    }

    private static void UpdateCurrentTeaser(double dt)
    {
        if (EntityRead.Child(Session, "Teasers") is not { IsValue: false } teasers || !teasers.IsExist())
            return;
        string mode = Session["PlayMode"]["Mode"].ToString();
        bool counting = (Session["PlayMode"]["NormalGame"] || mode is "GearDungeon" or "AwakenDungeon" or "ExceedDungeon") && !Session["MyPage"];
        if (!counting)
            return;
        foreach (var teaser in teasers.ToList())
        {
            double left = teaser["Delay"].GetDouble() - dt;
            if (left <= 0)
                teasers[teaser.ID!] = false;
            else
                teaser["Delay"] = left;
        }
    }

    private static void UpdateGuides()
    {
        var session = Session;
        if (EntityRead.Child(session, "PlayMode") is not { } mode || !EntityRead.Has(mode, "NormalGame") || EntityRead.Has(session, "MyPage"))
            return;
        var player = Player;
        double stage = EntityRead.Number(player, "MaxClearStage");
        bool deploy = stage <= 500
            && Children(EntityRead.Child(session, "Holdings")) < Children(EntityRead.Child(session, "Map") is { } map ? EntityRead.Child(map, "Holdings") : null)
            && AnyDeployable(EntityRead.Child(session, "HeroesView"));
        SetGuide("DeployGuide", deploy);
        SetGuide("FeverGuide", EntityRead.Number(player, "Session") <= 2
            && EntityRead.Child(session, "ClickerFever") is { } fever && EntityRead.Number(fever, "Stock") >= 3);
        bool prestigeNext = stage <= 500 && EntityRead.Child(session, "BeginnerQuest") is { } beginner
            && EntityRead.Child(beginner, "CurrentQuest") is { } quest && EntityRead.Text(quest, "Target") == "Prestige";
        SetGuideFlag("PrestigeGuide", "BeginnerQuest", prestigeNext);
        SetGuide("DeployModeGuide", stage < 1 && EntityRead.Child(session, "DeployMode") is { } deployMode && EntityRead.Has(deployMode, "On"));
        var tutorials = EntityRead.Child(session, "Tutorials");
        if (tutorials is not null && EntityRead.Child(tutorials, "VictoryCondition") is { } victory && victory.IsExist())
        {
            bool reached = WorldUtil.GetMonsters(UnitFactory.World).Any(monster => monster.entity["MoveContext"]["PathIndex"].GetDouble() >= 3);
            if (!reached)
            {
                victory["BlockHeroPanel"] = true;
            }
            else
            {
                victory["BlockHeroPanel"] = false;
                StartTutorial("VictoryCondition");
            }
        }
        if (tutorials is not null && EntityRead.Has(tutorials, "JoinNewHeroFighter") && stage >= 1)
            StartTutorial("JoinNewHeroFighter");
        if (EntityRead.Child(session, "Tabs") is { } tabs && EntityRead.Child(tabs, "MenuPanel") is { } menu && EntityRead.Has(menu, "On")
            && !EntityRead.Has(session, "CurrentTutorial") && EntityRead.Has(session, "LastTouchTime"))
        {
            double idle = (KVSystem.Now - KVDateTimeUtil.ToDateTime(Session["LastTouchTime"])).TotalSeconds;
            if (idle > MenuPanelIdle)
                Session["Tabs"]["MenuPanel"]["On"] = false;
        }
    }

    /// <summary>How many children the entity has (none when absent), counted without allocating.</summary>
    private static int Children(KVEntity? entity)
    {
        int count = 0;
        if (entity is null)
            return 0;
        foreach (var _ in new KVLiveChildren(entity))
            count++;
        return count;
    }

    /// <summary>Whether a hero of the views can be deployed and has no holding yet.</summary>
    private static bool AnyDeployable(KVEntity? views)
    {
        if (views is null)
            return false;
        foreach (var hero in new KVLiveChildren(views))
        {
            if (!hero.IsValue && EntityRead.Has(hero, "CanDeploy") && !EntityRead.Has(hero, "Holding"))
                return true;
        }
        return false;
    }

    /// <summary>Sets session guide."On".flag, or clears that flag without writing when it is already clear.</summary>
    private static void SetGuideFlag(string guide, string flag, bool on)
    {
        if (!on && (EntityRead.Child(Session, guide) is not { } held || EntityRead.Child(held, "On") is not { } flags || !EntityRead.Has(flags, flag)))
            return;
        Session[guide]["On"][flag] = on;
    }

    private static void SetGuide(string guide, bool on)
    {
        if (on)
        {
            if (EntityRead.Child(Session, guide) is not { } held || !EntityRead.Has(held, "On"))
                Session[guide]["On"] = true;
        }
        else if (EntityRead.Has(Session, guide))
            Session[guide] = false;
    }
}
