using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Battle.Attack;
using Glenspire.Play.Field;
using Glenspire.Play.Stages;

namespace Glenspire.Dungeons.Modes;

/// <summary>
/// The season-event dungeon's play mode (see <see cref="StageDungeon"/>): it plays while session
/// "EventDungeon"."Mode" is "Play", without a time limit (a stage fails only when a monster gets through), reports a
/// won stage with "SetClearEventDungeon" and a lost one with "EventDungeonFail", keeping session "Damages". The
/// tapping hero fights here. The event flow fills session "EventDungeon" (its "Map" and "Mode" "Deploy") before the
/// mode starts.
/// </summary>
public sealed class EventDungeon : StageDungeon
{
    /// <summary>The mode's name, data row and session entity.</summary>
    public const string ModeName = "EventDungeon";

    /// <inheritdoc/>
    protected override string EntityKey => ModeName;

    /// <inheritdoc/>
    protected override string FailEvent => "EventDungeonFail";

    /// <inheritdoc/>
    protected override string ClearCommand => "SetClearEventDungeon";

    /// <inheritdoc/>
    protected override string ResultName => "Event dungeon";

    /// <inheritdoc/>
    protected override bool Timed => false;

    /// <inheritdoc/>
    protected override bool TapHeroFights => true;

    /// <summary>
    /// Entering: the hero list with the saved filter ("Deployed" dropped), the map of session "EventDungeon"."Map",
    /// the boost activity, every boost notice without "CheckActive" switched off but the running season event's
    /// (all of them when none runs), then "DeployEventDungeon".
    /// </summary>
    public override void OnStart(KVEntity context)
    {
        ApplySavedFilter(ModeName);
        MapGenerator.SetMap(KVGame.session[ModeName]["Map"].ToString());
        RefreshBoosts(itemsAndTokens: false);
        string season = KVManager.Find<ISeasonEvents>()?.GetCurrentSeasonEvent().ToString() ?? "";
        SuspendNotices(type => season.Length > 0 && type == season);
        KVGame.Command("DeployEventDungeon", KVEntity.Empty);
    }

    /// <summary>Player "Modes"."EventDungeon"."SubMode" = <paramref name="subMode"/> (no flow calls it).</summary>
    public static void ChangeSubMode(string subMode) => KVGame.session["Player"]["Modes"][ModeName]["SubMode"] = subMode;

    /// <summary>"EventDungeon"."Mode" = "Play", the stage engine starts the stage and "StageStart" is raised; no time limit.</summary>
    public static void StartStage(KVEntity stageEntity)
    {
        KVGame.session[ModeName]["Mode"] = "Play";
        StageManager.StartStage(stageEntity);
        KVGame.SessionEvent("StageStart", stageEntity);
    }
}
