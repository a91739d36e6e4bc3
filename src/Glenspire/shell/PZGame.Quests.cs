using Glenspire.Entity;
using Glenspire.Live;

namespace Glenspire.Shell;

/// <summary>The game object's steps that the statistics, the achievements, the daily quests and the tutorials fill.</summary>
public partial class PZGame
{
    partial void StatisticsOnSessionEvent(string eventName, KVEntity context) => StatisticsManager.OnSessionEvent(eventName, context);

    partial void DailyQuestOnSessionEvent(string eventName, KVEntity context) => DailyQuestManager.OnSessionEvent(eventName, context);

    partial void UpdateAchievements() => AchievementManager.UpdateAchievements();

    partial void StartActivePlayTime() => StatisticsManager.StartActivePlayTime();

    partial void UpdateAccumPlayedTime() => StatisticsManager.UpdateAccumPlayedTime();

    partial void InitTutorials() => TutorialManager.OnInit();
}
