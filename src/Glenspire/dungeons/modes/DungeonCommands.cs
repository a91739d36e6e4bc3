using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Play.Modes;
using Glenspire.Play.Stages;
using Glenspire.Shell;

namespace Glenspire.Dungeons.Modes;

/// <summary>
/// What every dungeon's flow shares: the dungeon list window, the pause popup, the instant-clear popup's close, the end
/// of a result screen and the way back to the normal game.
/// </summary>
public sealed class DungeonCommands : IKVCommandHandlers<PZGame>
{
    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static DungeonCommands Of(GameRuntime runtime) => runtime.State<DungeonCommands>();

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    private GameRuntime Runtime => _runtime ?? GameRuntime.Current;

    /// <summary>
    /// Opens the dungeon list (session "AddOn"."Dungeons"."On"): below the best stage global "DungeonEnterLimit" only the
    /// dungeon teaser is shown. Each entry's "Stage" is the best stage from which it is open (globals
    /// "GearDungeonEnterLimit", "AwakenDungeonEnterLimit", "FellowshipEnterLimit", "ExceedDungeonStart"), and
    /// "MimicScroll" the scroll count now seen, which clears the gold dungeon's red dot until the count changes.
    /// </summary>
    [KVCommand]
    public void DungeonsOn(KVEntity context)
    {
        double best = PZGame.player["MaxClearStage"].GetDouble();
        if (best < KVSystem.GetGV("DungeonEnterLimit").GetDouble())
        {
            TutorialManager.StartTeaser("Dungeon");
            KVShared.Log.Info("Dungeon list locked below stage {0}: teaser", KVSystem.GetGV("DungeonEnterLimit").ToString());
            return;
        }
        KVGame.session["AddOn"]["Dungeons"]["On"] = true;
        foreach (var (entry, limit) in EntryLimits)
            KVGame.session["AddOn"]["Dungeons"][entry]["Stage"] = KVSystem.GetGV(limit).GetDouble();
        KVGame.session["AddOn"]["Dungeons"]["MimicScroll"] = PZGame.player["MimicScroll"].GetDouble();
        KVShared.Log.Info("Dungeon list opened at best stage {0}", best);
    }

    private static readonly (string Entry, string Limit)[] EntryLimits =
    [
        ("GearDungeon", "GearDungeonEnterLimit"),
        ("AwakenDungeon", "AwakenDungeonEnterLimit"),
        ("Fellowship", "FellowshipEnterLimit"),
        ("ExceedDungeon", "ExceedDungeonStart"),
    ];

    /// <summary>Closes the dungeon list.</summary>
    [KVCommand]
    public void DungeonsOff(KVEntity context) => KVGame.session["AddOn"]["Dungeons"]["On"] = false;

    /// <summary>Closes the general error popup (session "ErrorView").</summary>
    [KVCommand]
    public void ErrorOff(KVEntity context) => KVGame.session["ErrorView"] = false;

    /// <summary>
    /// Opens the dungeon pause popup (session "AddOn"."Dungeon") and pauses the clock "Game" under "PauseDungeon"; nothing
    /// when it is up already, or when neither a timed stage ("Stage"."LeftTime") nor an event dungeon runs.
    /// </summary>
    [KVCommand]
    public void PauseDungeonOn(KVEntity context)
    {
        if ((!KVGame.session[StageKeys.Stage]["LeftTime"] && !KVGame.session["EventDungeon"]) || KVGame.session["AddOn"]["Dungeon"])
            return;
        KVTime.Get(KVTime.Game).Pause(Dungeon.PopupPause);
        KVGame.session["AddOn"]["Dungeon"] = true;
    }

    /// <summary>Closes the pause popup and resumes the clock "Game" from "PauseDungeon".</summary>
    [KVCommand]
    public void PauseDungeonOff(KVEntity context)
    {
        Release(Dungeon.PopupPause);
        KVGame.session["AddOn"]["Dungeon"] = false;
    }

    /// <summary>Closes the instant-clear popup (session "InstantClear").</summary>
    [KVCommand]
    public void InstantClearOff(KVEntity context) => KVGame.session["InstantClear"] = false;

    /// <summary>Ends a result screen: session "Result" goes and the clock "Game" resumes from "DungeonResult".</summary>
    public static void EndDungeonResult()
    {
        KVGame.session["Result"] = false;
        Release(Dungeon.ResultPause);
    }

    /// <summary>Resumes the clock "Game" from a dungeon's pause reason, when it holds that reason (a second close is quiet).</summary>
    private static void Release(string reason)
    {
        var clock = KVTime.Get(KVTime.Game);
        if (clock.IsPause(reason))
            clock.Resume(reason);
    }

    /// <summary>Back to the normal game: session "Stage" goes, the mode changes to "NormalGame" and deploy mode ends.</summary>
    public void ToNormalGame()
    {
        KVGame.session[StageKeys.Stage] = false;
        PlayMode.ChangeMode(PZGame.NormalGameMode, KVEntity.Empty);
        DeployModeCommands.Of(Runtime).DeployModeOff();
    }
}
