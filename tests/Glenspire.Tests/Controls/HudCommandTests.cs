/*
 * Checks the commands behind the battle screen's buttons: deploy mode, hero filter, level-up step,
 * bottom panel, speed switch, menu, energy saving and countdown. Nearly all are sent by name
 * through KVGame.Command, as a button would send them, and judged by the session flags, clock
 * speed, cameras or sound they leave. Some tests call DeployModeCommands directly or look into
 * EnergySaveCommands, reached through Of with the current runtime. Many commands are toggles, so
 * the result of a call depends on the state left by the one before it.
 */
using Glenspire.Testing;
using Glenspire.Battle.World.Effects;
using Glenspire.Controls;
using Glenspire.Controls.Input;
using Glenspire.Engine;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Framework.Time;
using Glenspire.Shell;

namespace Glenspire.Tests.Controls;

public sealed class HudCommandTests : IDisposable
{
    private readonly TapBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => TapBed.Session;

    private static PZGame Game => (PZGame)KVGame.GetSessionObject()!;

    private static KVTime GameClock => KVTime.Get(KVTime.Game);

    [Fact]
    public void DeployModeForcesTheGameSpeedAndLeavesNothingBehind()
    {
        // A speed of 2 is set under another name first. Deploy mode must then give 0.3 and not
        // 0.6, and the 2 must be back afterwards.
        GameClock.SetSpeed("GB", 2f, false);
        Session["AttackHold"] = true;

        KVGame.Command("ToggleDeployMode", KVEntity.Empty);

        Assert.True(Session["DeployMode"]["On"]);
        Assert.Equal(0.3f, GameClock.Speed, 5);
        Assert.Equal(1, Session["EventCounts"]["DeployModeOn"].GetInt());

        // Set while deploy mode is on, as a hero drag would leave it; switching the mode off has
        // to clear this as well as AttackHold.
        Session[InputDragHero.ChangeHoldingHandleHeroOrigin] = true;
        KVGame.Command("ToggleDeployMode", KVEntity.Empty);

        Assert.False(Session["DeployMode"]["On"]);
        // The speed held under deploy mode's own name returns to 1, so it no longer affects the
        // clock.
        Assert.Equal(1f, GameClock.GetSpeed(DeployModeCommands.DeployModeSpeed));
        Assert.Equal(2f, GameClock.Speed, 5);
        Assert.False(Session["AttackHold"]);
        Assert.False(Session[InputDragHero.ChangeHoldingHandleHeroOrigin]);
        Assert.Equal(1, Session["EventCounts"]["DeployModeOff"].GetInt());
    }

    [Fact]
    public void DeployModeAfterThePrestigeListsThePresetsWithTheChosenOneMarked()
    {
        TapBed.Player["Session"] = 2;
        TapBed.Player["Modes"]["NormalGame"]["SubMode"] = "Preset2";
        // The lock is set under the time challenge and has to show up on Preset3's entry in the
        // deploy list.
        Session["TimeChallenge"]["PresetLock"]["Preset3"] = true;

        DeployModeCommands.Of(GameRuntime.Current).DeployModeOn(false);

        var list = Session["DeployMode"]["SubModes"];
        // Preset2 is the chosen one, and it is the entry whose icon has no _selected ending.
        Assert.Equal(
            ["Sprites/Game/Deploy/preset01_selected", "Sprites/Game/Deploy/preset02", "Sprites/Game/Deploy/preset03_selected"],
            new[] { "Preset1", "Preset2", "Preset3" }.Select(p => list[p]["Icon"].ToString()));
        Assert.True(list["Preset3"]["Lock"]);
        // Switched off again so that the test does not end with the game speed still forced.
        DeployModeCommands.Of(GameRuntime.Current).DeployModeOff();
    }

    [Fact]
    public void TheHeroFilterCyclesThroughSixAndIsKeptForTheMode()
    {
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            KVGame.Command("TabHeroFilter", KVEntity.Empty);
            seen.Add(Session["Tabs"]["Hero"]["Filter"]["Type"].ToString());
        }

        // The sixth press gives an empty type, which means no filter, and sets the index back to
        // 0. A seventh press below starts the round again at DPS and finds that choice saved under
        // the player's mode.
        Assert.Equal(["DPS", "Rarity", "Melee", "Ranged", "Magic", ""], seen);
        Assert.Equal(0, Session["Tabs"]["Hero"]["Filter"]["Index"].GetInt());
        KVGame.Command("TabHeroFilter", KVEntity.Empty);
        Assert.Equal("DPS", TapBed.Player["Modes"]["NormalGame"]["Filter"].ToString());
    }

    [Fact]
    public void TheLevelUpStepCyclesOneTenAHundred()
    {
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            KVGame.Command("TabLevelUpInterval", KVEntity.Empty);
            seen.Add(Session["Tabs"]["LevelUpInterval"]["Interval"].GetInt());
        }

        // The step starts at 1, so the first press already gives 10 and the third comes back to 1.
        Assert.Equal([10, 100, 1], seen);
    }

    [Fact]
    public void TheBottomPanelTogglesAndShowOrHideOnlyActWhenTheyChangeIt()
    {
        KVGame.Command("TabShow", KVEntity.Empty);
        // The panel was showing already, so TabShow changes nothing and leaves no time stamp. The
        // stamp is how these checks tell a real change from a call without effect.
        Assert.False(Session["Tabs"]["BottomHideTime"]);

        KVGame.Command("TabHide", KVEntity.Empty);
        Assert.True(Session["Tabs"]["BottomHide"]);
        Assert.Equal(KVDateTimeUtil.ToKVDate(_bed.Clock.Time), Session["Tabs"]["BottomHideTime"].GetDouble(), 9);

        // The stamp is wiped so that a second TabHide on the hidden panel would give itself away
        // by writing a new one.
        Session["Tabs"]["BottomHideTime"] = false;
        KVGame.Command("TabHide", KVEntity.Empty);
        Assert.False(Session["Tabs"]["BottomHideTime"]);
        KVGame.Command("TabHideToggle", KVEntity.Empty);
        Assert.False(Session["Tabs"]["BottomHide"]);
    }

    [Fact]
    public void TheSpeedSwitchTurnsABoostOffAndOnAndAsksForTheSpeedAgain()
    {
        var notice = Session["SpeedNotices"]["GameSpeed2X"];
        // The session's own notice is passed as the command's context, and the Off flag is written
        // on that same node.
        notice["Type"] = "GameSpeed2X";

        KVGame.Command("ToggleGameSpeed", notice);
        Assert.True(notice["Off"]);
        Assert.True(Session["Recalc"]["GameSpeedBonus"]);

        // Cleared by hand, since no frame runs here to use the request up; otherwise the second
        // toggle could not be seen raising it again.
        Session["Recalc"]["GameSpeedBonus"] = false;
        KVGame.Command("ToggleGameSpeed", notice);
        Assert.False(notice["Off"]);
        Assert.True(Session["Recalc"]["GameSpeedBonus"]);
    }

    [Fact]
    public void TheMenuPanelOpensAndClosesOnceTheTutorialStagesArePassed()
    {
        // One stage below the limit keeps the menu shut, while exactly the limit opens it.
        TapBed.Player["MaxClearStage"] = KVSystem.GetGV("TutorialStage").GetDouble() - 1;
        KVGame.Command("ToggleMenuPanel", KVEntity.Empty);
        Assert.False(Session["Tabs"]["MenuPanel"]["On"]);

        TapBed.Player["MaxClearStage"] = KVSystem.GetGV("TutorialStage").GetDouble();
        KVGame.Command("ToggleMenuPanel", KVEntity.Empty);
        Assert.True(Session["Tabs"]["MenuPanel"]["On"]);
        KVGame.Command("ToggleMenuPanel", KVEntity.Empty);
        Assert.False(Session["Tabs"]["MenuPanel"]["On"]);
    }

    [Fact]
    public void EnergySavingSwitchesTheCamerasAndTheSoundOffUntilTheLongPressIsLongEnough()
    {
        // The cameras must exist before the command is sent, as it has to find them. One sits
        // under the scene camera to show that the switch reaches its children.
        var scene = Cam(CameraBinder.SceneCam, null);
        var below = Cam("Below", scene.GameObject);
        var ui = Cam(CameraBinder.UICam, null);

        KVGame.Command("EnergySaveOn", KVEntity.Empty);

        var save = Session["EnergySave"];
        Assert.True(save["On"]);
        Assert.Equal(KVSystem.GetGV("EnergySaveOffTime").GetDouble(), save["MaxDuration"].GetDouble());
        // The scene camera and the one below it have only their camera component turned off, while
        // the UI camera's whole object is made inactive.
        Assert.False(scene.Enabled);
        Assert.False(below.Enabled);
        Assert.False(ui.GameObject.ActiveSelf);
        Assert.False(KVSound.ListenerOn);
        Assert.True(KVSound.IsMuteTag("Effect"));

        // Falling short by 0.15 is still too short and changes nothing; a press of exactly the
        // full duration ends energy saving.
        save["LongPressDuration"] = save["MaxDuration"].GetDouble() - 0.15;
        KVGame.Command("EnergySaveOff", save);
        Assert.True(Session["EnergySave"]);
        Assert.False(scene.Enabled);

        save["LongPressDuration"] = save["MaxDuration"].GetDouble();
        KVGame.Command("EnergySaveOff", save);
        Assert.False(Session["EnergySave"]);
        Assert.True(scene.Enabled);
        Assert.True(below.Enabled);
        Assert.True(ui.GameObject.ActiveSelf);
        Assert.True(KVSound.ListenerOn);
        // The cameras remembered for switching back on are let go when energy saving ends.
        Assert.Null(EnergySaveCommands.Of(GameRuntime.Current).sceneCam);
        Assert.Null(EnergySaveCommands.Of(GameRuntime.Current).uiCam);
    }

    [Fact]
    public void ACountdownOfThreeRaisesTwoOneZeroAndRunsItsCommandOnTheFourthCall()
    {
        // One context serves all four calls, because progress is kept in the session's event count
        // and not in the context.
        var context = Json("""{ "StartValue": 3, "Command": "PreparingOpen" }""");
        var values = new List<int>();

        for (int i = 0; i < 3; i++)
        {
            KVGame.Command("Countdown", context);
            // The latest event is stored under the current count, so the count serves as its key.
            // The value is 3 less that count: 2, 1, then 0.
            values.Add(Session["Events"]["Countdown"][Session["EventCounts"]["Countdown"].ToString()]["Value"].GetInt());
            Assert.False(Session["Preparing"]);
        }
        KVGame.Command("Countdown", context);

        Assert.Equal([2, 1, 0], values);
        Assert.True(Session["Preparing"]);
        // The count is cleared at the end, so a later countdown starts from its own start value
        // again.
        Assert.False(Session["EventCounts"]["Countdown"]);
    }

    /// <summary>
    /// Starting from 1, the first call only raises 0 and the second runs the command. The path
    /// names the two session keys that the command should set.
    /// </summary>
    [Theory]
    [InlineData("TabHideToggle", "Tabs.BottomHide")]
    [InlineData("EnergySaveOn", "EnergySave.On")]
    public void ACountdownRunsAnyCommandOfTheTable(string command, string path)
    {
        var context = Json($$"""{ "StartValue": 1, "Command": "{{command}}" }""");
        var keys = path.Split('.');

        KVGame.Command("Countdown", context);
        Assert.False(Session[keys[0]][keys[1]]);
        KVGame.Command("Countdown", context);

        Assert.True(Session[keys[0]][keys[1]]);
        Assert.False(Session["EventCounts"]["Countdown"]);
    }

    [Fact]
    public void ACountdownEndingWithANameNoCommandAnswersRunsNothingAndSaysSo()
    {
        using var log = LogCapture.Start();
        var context = Json("""{ "StartValue": 1, "Command": "NoSuchCommand" }""");

        KVGame.Command("Countdown", context);
        KVGame.Command("Countdown", context);

        // An unknown name is reported as a warning and not as an error, and the countdown is still
        // cleared as if it had run.
        Assert.Contains(log.Warnings, l => l.Contains("NoSuchCommand", StringComparison.Ordinal) && l.Contains("not run", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
        Assert.False(Session["EventCounts"]["Countdown"]);
    }

    /// <summary>
    /// A null parent leaves the camera's object without one; otherwise it hangs below the given
    /// object.
    /// </summary>
    private Camera Cam(string name, Glenspire.Engine.Objects.GameObject? parent)
    {
        var camera = _bed.Runtime.CreateObject(name, parent).AddComponent<Camera>();
        return camera;
    }

    private static KVEntity Json(string json) => JsonLoader.Parse(json)!;
}
