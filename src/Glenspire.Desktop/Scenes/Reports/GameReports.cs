using Glenspire.Engine;
using Glenspire.Engine.Objects;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The reports of the game's scene: components that log the lines the CI window steps read (the game's state, the
/// tapping, the camera, the title, the stage screens, the menu, the quests, the awaken screens, the store, the mail box,
/// the daily rewards, the clan raid, the codex, the hero buff panel, the dungeon results' reward detail, the league's
/// popups, the texts the screens draw, where the shown buttons lie, the hero placement and the options in force). Only a run started with
/// <c>--reports</c> adds them; a player's game runs none.
/// </summary>
public static class GameReports
{
    /// <summary>Adds every report to the game's scene; <paramref name="screens"/> are the game view's screens.</summary>
    public static void Add(GameRuntime runtime, IReadOnlyDictionary<string, GameObject> screens)
    {
        GameReport.Add(runtime);
        runtime.CreateObject("TapReport").AddComponent<TapReport>();
        runtime.CreateObject("CameraReport").AddComponent<CameraReport>();
        runtime.CreateObject("TitleReport").AddComponent<TitleReport>();
        runtime.CreateObject("StagesReport").AddComponent<StagesReport>();
        runtime.CreateObject("MenuReport").AddComponent<MenuReport>();
        runtime.CreateObject("QuestReport").AddComponent<QuestReport>();
        runtime.CreateObject("AwakenReport").AddComponent<AwakenReport>().Screen = screens.GetValueOrDefault("Awakening");
        runtime.CreateObject("StoreReport").AddComponent<StoreReport>();
        runtime.CreateObject("MailReport").AddComponent<MailReport>();
        runtime.CreateObject("DailyRewardReport").AddComponent<DailyRewardReport>();
        runtime.CreateObject("RaidReport").AddComponent<RaidReport>();
        runtime.CreateObject("CodexReport").AddComponent<CodexReport>();
        runtime.CreateObject("HeroBuffPanelReport").AddComponent<HeroBuffPanelReport>();
        runtime.CreateObject("DungeonResultReport").AddComponent<DungeonResultReport>();
        runtime.CreateObject("LeagueReport").AddComponent<LeagueReport>();
        runtime.CreateObject("TextsReport").AddComponent<TextsReport>();
        runtime.CreateObject("ButtonsReport").AddComponent<ButtonsReport>();
        runtime.CreateObject("PlacementReport").AddComponent<PlacementReport>();
        runtime.CreateObject("OptionsReport").AddComponent<OptionsReport>();
    }
}
