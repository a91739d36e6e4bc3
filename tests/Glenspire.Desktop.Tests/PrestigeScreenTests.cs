using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The prestige window of the normal game, opened from the stage screens' prestige button: a named player whose league
/// time is over is offered the league of the best stage, and the offer's switch turns the choice off and on again while
/// the offer stays in view; in Korean the window speaks Korean.
/// </summary>
public class PrestigeScreenTests
{
    [Theory]
    [InlineData("EN", "Silver league", "Prestige")]
    [InlineData("KR", "실버 리그", "환생")]
    public void The_prestige_window_offers_the_league_of_the_best_stage_and_its_switch_flips_the_choice(string language, string league, string title)
    {
        using var log = new LogCapture();
        using var _ = EngineLog.Capture(out var lines);
        var runtime = ScreenGame.Boot(consentStored: true);
        KVSystem.Now = new DateTime(2026, 6, 1, 12, 0, 0);
        PZGame.ApplyLanguage(KVGame.session["Languages"][language]);
        var account = PZGameSaver.NewAccount();
        account["Name"] = "Rowan";
        account["NicknameChangeCount"] = 1;
        account["MaxClearStage"] = 150;
        account["ClearStage"] = 150;
        // Asked for a rating before: no rating prompt stands over the stage screens.
        account["RatingRequest"]["Count"] = 2;
        ScreenGame.Play(account);
        // The game object's first tick comes a second after the start.
        Steps(runtime, 90);

        var stages = runtime.RootObjects.Single(o => o.Name == "NormalGame_Stages");
        ScreenGame.Press(runtime, stages.FindChild("Actions")!.FindChild("Prestige")!);
        Steps(runtime, 10);
        var window = runtime.RootObjects.Single(o => o.Name == "Prestige").FindChild("Window")!;
        Assert.True(window.FindChild("Title")!.ActiveInHierarchy);
        Assert.Equal(title, window.FindChild("Title")!.GetComponent<Text>()!.Content);
        var offer = window.FindChild("League")!;
        Assert.Equal(league, offer.FindChild("Name")!.GetComponent<Text>()!.Content);
        // The league's icon is a picture file of its own, not an atlas sprite.
        Assert.Equal("Sprites/Icons/Emblems/League_Silver", offer.FindChild("Icon")!.GetComponent<Image>()!.Sprite?.Texture);
        var toggle = offer.FindChild("PrestigeJoinRanking")!;
        Assert.True(toggle.FindChild("On")!.FindChild("Text")!.ActiveInHierarchy);

        ScreenGame.Press(runtime, toggle);
        Assert.False(KVGame.session["AddOn"]["Ranking"]["JoinRanking"]);
        Assert.True(toggle.ActiveInHierarchy);
        Assert.True(toggle.FindChild("Off")!.FindChild("Text")!.ActiveInHierarchy);
        Assert.False(toggle.FindChild("On")!.FindChild("Text")!.ActiveInHierarchy);

        ScreenGame.Press(runtime, toggle);
        Assert.True(KVGame.session["AddOn"]["Ranking"]["JoinRanking"]);
        Assert.True(toggle.FindChild("On")!.FindChild("Text")!.ActiveInHierarchy);

        var texts = window.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Content).ToList();
        Assert.DoesNotContain(texts, t => t.Contains("STR_", StringComparison.Ordinal) || t.Contains('{'));
        ScreenGame.Press(runtime, window.FindChild("Cancel")!);
        Assert.False(window.FindChild("Title")!.ActiveInHierarchy);
        Assert.DoesNotContain(lines, l => l.Level is LogLevel.Error);
        Assert.Empty(log.Errors);
    }

    private static void Steps(GameRuntime runtime, int count)
    {
        for (var i = 0; i < count; i++)
            runtime.Step(1f / 60f);
    }
}
