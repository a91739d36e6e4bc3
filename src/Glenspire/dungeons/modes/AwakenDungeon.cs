using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Dungeons.Modes;

/// <summary>
/// The awaken dungeon's play mode, the template of the timed dungeons (see <see cref="StageDungeon"/>): it plays
/// while session "AwakenDungeon"."Mode" is "Play", reports a won stage with "SetClearAwakenDungeon" and a lost one
/// with the session event "AwakenDungeonFail". The tapping hero does not attack here.
/// </summary>
public sealed class AwakenDungeon : StageDungeon
{
    /// <summary>The mode's name, data row and session entity.</summary>
    public const string ModeName = "AwakenDungeon";

    private static readonly string[] KeptBoosts = ["AwakenStoneBonus2X", "AwakenStoneRate"];

    /// <inheritdoc/>
    protected override string EntityKey => ModeName;

    /// <inheritdoc/>
    protected override string FailEvent => "AwakenDungeonFail";

    /// <inheritdoc/>
    protected override string ClearCommand => "SetClearAwakenDungeon";

    /// <inheritdoc/>
    protected override string ResultName => "Awaken dungeon";

    /// <summary>
    /// Entering: the select screen ("ToSelectAwakenDungeon"), the item buffs, upgrade tokens and boost activity of the
    /// mode, and every boost notice without "CheckActive" switched off but the awaken stone boosts.
    /// </summary>
    public override void OnStart(KVEntity context)
    {
        KVGame.Command("ToSelectAwakenDungeon", KVEntity.Empty);
        RefreshBoosts(itemsAndTokens: true);
        SuspendNotices(KeptBoosts.Contains);
    }

    /// <summary>Player "Modes"."AwakenDungeon"."SubMode" = <paramref name="subMode"/>: each type keeps its own line-up.</summary>
    public static void ChangeSubMode(string subMode) => KVGame.session["Player"]["Modes"][ModeName]["SubMode"] = subMode;

    /// <summary>
    /// Starts a stage: "MaxTime" and "LeftTime" = global "AwakenDungeonLimitTime", the stage engine starts it (session
    /// "Stage") and the session event "StageStart" is raised with it.
    /// </summary>
    public static void StartStage(KVEntity stageEntity) => StartTimedStage(stageEntity, "AwakenDungeonLimitTime");
}
