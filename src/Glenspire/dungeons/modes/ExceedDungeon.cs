using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Field;

namespace Glenspire.Dungeons.Modes;

/// <summary>
/// The exceed dungeon's play mode (see <see cref="StageDungeon"/>): it plays while session "ExceedDungeon"."Mode" is
/// "Play" against global "ExceedDungeonLimitTime", reports a won stage with "SetClearExceedDungeon"; a lost stage
/// deletes session "Damages" and raises "ExceedDungeonFail".
/// </summary>
public sealed class ExceedDungeon : StageDungeon
{
    /// <summary>The mode's name, data row, map and session entity.</summary>
    public const string ModeName = "ExceedDungeon";

    private static readonly string[] KeptBoosts = ["ExceedStoneBonus2X", "ExceedStoneRate"];

    /// <inheritdoc/>
    protected override string EntityKey => ModeName;

    /// <inheritdoc/>
    protected override string FailEvent => "ExceedDungeonFail";

    /// <inheritdoc/>
    protected override string ClearCommand => "SetClearExceedDungeon";

    /// <inheritdoc/>
    protected override string ResultName => "Exceed dungeon";

    /// <summary>
    /// Entering: the hero list with the saved filter ("Deployed" dropped), the map "ExceedDungeon", the select screen
    /// ("ToSelectExceedDungeon"), the item buffs, upgrade tokens and boost activity, and every boost notice without
    /// "CheckActive" switched off but the exceed stone boosts.
    /// </summary>
    public override void OnStart(KVEntity context)
    {
        ApplySavedFilter(ModeName);
        MapGenerator.SetMap(ModeName);
        KVGame.Command("ToSelectExceedDungeon", KVEntity.Empty);
        RefreshBoosts(itemsAndTokens: true);
        SuspendNotices(KeptBoosts.Contains);
    }

    /// <inheritdoc/>
    protected override void OnFailing() => KVGame.session["Damages"] = false;

    /// <summary>Player "Modes"."ExceedDungeon"."SubMode" = <paramref name="subMode"/>.</summary>
    public static void ChangeSubMode(string subMode) => KVGame.session["Player"]["Modes"][ModeName]["SubMode"] = subMode;

    /// <summary>Session "Damages" goes, the heroes leave the field and the stage ends (the context is not read).</summary>
    public static new void ClearStage(KVEntity context)
    {
        KVGame.session["Damages"] = false;
        StageDungeon.ClearStage(context);
    }

    /// <summary>Starts a stage against global "ExceedDungeonLimitTime" (see <see cref="StageDungeon.StartTimedStage"/>).</summary>
    public static void StartStage(KVEntity stageEntity) => StartTimedStage(stageEntity, "ExceedDungeonLimitTime");
}
