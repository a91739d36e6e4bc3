using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The offline reward window in the normal game: a return after an hour away shows what it earned; its doubling button
/// pays the reward's gold a second time once and goes, and its close button (or the end of its delay) closes it.
/// </summary>
public class OfflineRewardWindowTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_return_shows_the_reward_and_its_doubling_pays_it_again_once(bool doubled)
    {
        using var log = new LogCapture();
        using var _ = EngineLog.Capture(out var lines);
        var runtime = ScreenGame.Boot();
        var account = PZGameSaver.NewAccount();
        account["CurrentStage"] = 81;
        account["ClearStage"] = 80;
        account["MaxClearStage"] = 100;
        account["RatingRequest"]["Count"] = PZGame.RatingRequestAnswers;
        account["ResumeBonus"]["PauseTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddHours(-1));
        ScreenGame.Play(account);

        var panel = runtime.RootObjects.Single(o => o.Name == "OfflineReward").FindChild("OfflineReward")!.FindChild("OfflineRewardPanel")!;
        for (var i = 0; i < 120 && !panel.ActiveInHierarchy; i++)
            runtime.Step(1f / 60f);
        Assert.True(panel.ActiveInHierarchy);
        var resume = KVGame.session["Resume"];
        double reward = resume["Gold"].GetDouble();
        Assert.True(reward > 0);
        Assert.Contains(KVSystem.GetString("{Gold:NN}", resume), Text(panel, "Gold"));
        Assert.Contains("81", Text(panel, "Stages"));
        Assert.DoesNotContain("STR_", Text(panel, "Away"), StringComparison.Ordinal);

        // The reward is paid at the sync manager's next tick; its coins reach the account as they land.
        double before = Gold();
        Until(runtime, () => Gold() >= before + reward - 1);
        Assert.Equal(before + reward, Gold(), 6);
        Assert.Equal(82, KVGame.session["Player"]["CurrentStage"].GetInt());

        var double2X = panel.FindChild("Double")!.FindChild("GetResumeGold")!;
        Assert.True(double2X.ActiveInHierarchy);
        if (doubled)
        {
            ScreenGame.Press(runtime, double2X);
            Assert.False(double2X.ActiveInHierarchy);
            Assert.True(panel.ActiveInHierarchy);
            Until(runtime, () => Gold() >= before + 2 * reward - 1);
        }

        ScreenGame.Press(runtime, panel.FindChild("ResumeOff")!);
        Assert.False(panel.ActiveInHierarchy);
        // Neither a second press nor the window's end pays more.
        Until(runtime, () => !KVGame.session["Resume"]);
        Assert.Equal(before + (doubled ? 2 : 1) * reward, Gold(), 6);
        Assert.Equal(82, KVGame.session["Player"]["CurrentStage"].GetInt());
        Assert.DoesNotContain(lines, l => l.Level is LogLevel.Error);
        Assert.Empty(log.Errors);
    }

    private static double Gold() => KVGame.session["Player"]["Gold"].GetDouble();

    private static void Until(GameRuntime runtime, Func<bool> condition)
    {
        for (var i = 0; i < 60 * 20 && !condition(); i++)
            runtime.Step(1f / 60f);
        Assert.True(condition());
    }

    private static string Text(GameObject panel, string name) => panel.FindChild(name)!.GetComponent<Text>()!.Content;
}
