using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Play.Modes;
using Glenspire.Play.Stages;
using Glenspire.Shell;
using System.Globalization;

namespace Glenspire.Play.Stages;

/// <summary>Choosing a stage: the stage list, going to a stage, restarting it, the stage result and the monster info.</summary>
public sealed class StageSelectCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static StageSelectCommands Of(GameRuntime runtime) => runtime.State<StageSelectCommands>();

    /// <summary>The stage list's session entity: one row per listed stage, keyed by its number.</summary>
    public const string StagesView = "StagesView";

    /// <summary>The monster information popup's session entity.</summary>
    public const string MonsterInfo = "MonsterInfo";

    /// <summary>The stages the stage list shows around the stage being played.</summary>
    public const int StageListSize = 5;

    /// <summary>Seconds of a shown stage result below which it may be closed early.</summary>
    public const double CloseStageResultTime = 3.5;

    /// <summary>
    /// Asks the normal mode for a stage (held at the global "MaxStage"): refused, with false, while a mode change is
    /// pending; otherwise the request goes (it is carried out after the ready delay) and the answer is true.
    /// </summary>
    public static bool GoToStage(int level)
    {
        var mode = KVGame.session[PlayMode.DataSpace];
        if (mode["Ready"] || mode["Changed"])
            return false;
        var context = KVEntity.Empty;
        context["Stage"] = Math.Min(level, KVSystem.GetGV("MaxStage").GetDouble());
        PlayMode.ChangeMode(PZGame.NormalGameMode, context);
        return true;
    }

    /// <summary>The highest stage the player may start: min(player "ClearStage" + 1, global "MaxStage").</summary>
    public static int LastStartableStage() =>
        (int)Math.Min(PZGame.player["ClearStage"].GetDouble() + 1, KVSystem.GetGV("MaxStage").GetDouble());

    /// <summary>
    /// A stage chosen from the stage list (its "Level"): the skip of the last clear and the Fortune Teller's time
    /// challenge end, then the stage is requested; when the request goes, the session event "ToPreviousStage"
    /// ("CurrentStage" the chosen one, "PreviousStage" the one being played). The beginner quest is refreshed either way.
    /// </summary>
    [KVCommand]
    public void SelectStage(KVEntity stage)
    {
        KVGame.session[StageSkips.SkipStage] = false;
        WorldUtil.GetWorldHeroUnit(PZWorld.inst, StageSkips.FortuneTeller)?.Event("TimeChallengeEnd", KVEntity.Empty);
        KVGame.session[StageSkips.TimeChallenge] = false;
        double chosen = stage[StageKeys.Level].GetDouble();
        if (GoToStage((int)Math.Clamp(Math.Truncate(chosen), int.MinValue, int.MaxValue)))
        {
            var change = KVEntity.Empty;
            change["CurrentStage"] = stage[StageKeys.Level];
            change["PreviousStage"] = KVGame.session[StageKeys.Stage][StageKeys.Level];
            KVGame.SessionEvent("ToPreviousStage", change);
        }
        QuestCommands.UpdateBeginnerQuest();
    }

    /// <summary>Goes to the frontier stage, player "ClearStage" + 1.</summary>
    [KVCommand]
    public void ToLastStage(KVEntity context) => GoToStage(PZGame.player["ClearStage"].GetInt() + 1);

    /// <summary>Starts the stage being played again, or the frontier stage when none is.</summary>
    [KVCommand]
    public void StageRestart(KVEntity context) =>
        GoToStage(KVGame.session[StageKeys.Stage] ? KVGame.session[StageKeys.Stage][StageKeys.Level].GetInt() : PZGame.player["ClearStage"].GetInt() + 1);

    /// <summary>Closes a shown stage result (its "End") once less than <see cref="CloseStageResultTime"/> seconds of it remain.</summary>
    [KVCommand]
    public void CloseStageResult(KVEntity shown)
    {
        if (shown["Duration"].GetDouble() < CloseStageResultTime)
            shown["End"] = true;
    }

    /// <summary>
    /// The stage list (session "StagesView"), rebuilt whole: five stages around the stage's "Level" (1 to 5 below stage
    /// 3), ending at the global "HardModeStartStage" at the latest; each with "Name", "Level", "Startable" (not above
    /// <see cref="LastStartableStage"/>), "Boss" (every fifth) and "FirstClear" (an unreceived first-clear bonus).
    /// Session "QuickStage"."LastStage" offers the way back to the front of the run while a lower stage is played
    /// outside hard mode. Then the first-clear teaser.
    /// </summary>
    [KVCommand]
    public void UpdateStageList(KVEntity stage)
    {
        long level = (long)Math.Clamp(Math.Truncate(stage[StageKeys.Level].GetDouble()), int.MinValue, int.MaxValue);
        long first = level >= 3 ? level - 2 : 1;
        long last = first + StageListSize - 1;
        long hard = KVSystem.GetGV("HardModeStartStage").GetInt();
        if (last > hard)
        {
            first -= last - hard;
            last = hard;
        }
        int startable = LastStartableStage();
        if (stage[StageKeys.Level].GetDouble() < startable && !KVGame.session["HardMode"])
            KVGame.session["QuickStage"]["LastStage"] = startable;
        else
            KVGame.session["QuickStage"]["LastStage"] = false;

        KVGame.session[StagesView] = false;
        var received = PZGame.player[StageBonusCommands.StageFirstClearBonus];
        for (long n = first; n <= last; n++)
        {
            string id = n.ToString(CultureInfo.InvariantCulture);
            var row = KVEntity.Empty;
            row["Name"] = n;
            row["Level"] = n;
            row["Startable"] = n <= startable;
            row["Boss"] = n % 5 == 0;
            row["FirstClear"] = KVSystem.GetEntity(StageBonusCommands.StageFirstClearBonus, id) && !received[id];
            KVGame.session[StagesView][id] = row;
        }
        StageBonusCommands.UpdateStageFirstClearTeaser();
    }

    /// <summary>
    /// The monster information popup (session "MonsterInfo"): a copy of the data row of the context's "Name" with its
    /// numbers told as text keys: "HP" (of "HPBase"), "MoveSpeed", "Size" (of "WaveScore"), "Reward" (of "GoldBase")
    /// and "Type" (of "DefenseType"), and "MonsterID", the row's id. A row of the stage's monster list, whose "Name" is
    /// the monster's text id, names its monster by its own id. An unknown monster gives only the text keys, read from
    /// zeros.
    /// </summary>
    [KVCommand]
    public void ViewMonsterInfo(KVEntity context)
    {
        var id = context["Name"].ToString();
        var row = MonsterRow(id);
        if ((!row || row.IsValue) && context.ID is { Length: > 0 } own)
        {
            id = own;
            row = MonsterRow(id);
        }
        KVGame.session[MonsterInfo] = row && !row.IsValue ? row.Clone() : KVEntity.Empty;
        var info = KVGame.session[MonsterInfo];
        if (row && !row.IsValue)
            info["MonsterID"] = id;
        info["HP"] = Band(row["HPBase"].GetDouble(), 25, 70, 200, "STR_HP_Low", "STR_HP_Mid", "STR_HP_High", "STR_HP_VeryHigh");
        KVGame.session[MonsterInfo]["MoveSpeed"] = Band(row["MoveSpeed"].GetDouble(), 40, 60, 70,
            "STR_MoveSpeed_Low", "STR_MoveSpeed_Mid", "STR_MoveSpeed_High", "STR_MoveSpeed_VeryHigh");
        KVGame.session[MonsterInfo]["Size"] = Band(row["WaveScore"].GetDouble(), 3, 5, 7, "STR_Size_Small", "STR_Size_Medium", "STR_Size_Large", "STR_Size_Boss");
        KVGame.session[MonsterInfo]["Reward"] = Band(row["GoldBase"].GetDouble(), 3, 5, 50,
            "STR_Reward_Low", "STR_Reward_Mid", "STR_Reward_High", "STR_Reward_VeryHigh");
        KVGame.session[MonsterInfo]["Type"] = "STR_Type_" + row["DefenseType"].ToString();
    }

    /// <summary>The "Monsters" row of an id; none for an empty id, which the data root refuses with an error line.</summary>
    private static KVEntity MonsterRow(string? id) => string.IsNullOrEmpty(id) ? KVEntity.Empty : KVSystem.GetEntity("Monsters", id);

    private static string Band(double value, double low, double mid, double high, string a, string b, string c, string d) =>
        value < low ? a : value < mid ? b : value < high ? c : d;

    /// <summary>Closes the monster information popup.</summary>
    [KVCommand]
    public void EndViewMonsterInfo(KVEntity context) => KVGame.session[MonsterInfo] = false;

    /// <summary>
    /// Opens the codex on its monsters tab at the monster whose id the context's own id is (its row's "IndexID"), or,
    /// for the monster information popup, whose id its "MonsterID" holds. Without a monster row the tab opens with its
    /// selection as it was.
    /// </summary>
    [KVCommand]
    public void ViewMonsterIndex(KVEntity context)
    {
        var row = MonsterRow(context.ID);
        if (!row || row.IsValue)
            row = MonsterRow(context["MonsterID"].ToString());
        KVGame.Command("IndexOn", KVEntity.Empty);
        KVGame.Command("IndexTab_Monsters", KVEntity.Empty);
        if (!row || row.IsValue)
        {
            KVShared.Log.Warn("No monster row for the codex: its monster tab opens as it was");
            return;
        }
        var detail = KVEntity.Empty;
        detail["IndexID"] = row["IndexID"];
        KVGame.Command("IndexDetail_Monster", detail);
    }
}
