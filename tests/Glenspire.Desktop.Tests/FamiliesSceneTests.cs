/*
 * Runs the "families" demo scene in a headless game at 30 frames a second, and checks how its
 * argument travels from the command line to the list of heroes it plays. The Game helper composes
 * and boots the program with silent audio, sets the argument and loads the scene. Tests then step
 * the game and read the scene's results, one line of text for each family played.
 */
using Glenspire.Desktop;
using Glenspire.Desktop.Scenes;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Audio;
using Glenspire.Engine.Logging;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

public class FamiliesSceneTests
{
    private static HeadlessGame Game(string? argument)
    {
        var content = ContentFolders.Locate(AppContext.BaseDirectory);
        Assert.NotNull(content);
        var game = new HeadlessGame(frameTime: 1f / 30f);
        Program.Compose(game.Runtime, content);
        game.Log.ExpectError(ProgramLines.NoBundles);
        game.Boot(Program.Boot(new NullAudioBackend()));
        // Set before the load, so that the scene finds its argument when it starts.
        SceneArguments.Set(game.Runtime, argument);
        Assert.True(game.Runtime.Scenes.Load("families"));
        return game;
    }

    /// <summary>
    /// Null and the empty string both give the default five. In "Bard, Archer,Bard" the space is
    /// trimmed, the repeat dropped and the given order kept.
    /// </summary>
    [Theory]
    [InlineData(null, "Archer,Bard,Berserker,Cannoneer,CrossbowMan")]
    [InlineData("Bard, Archer,Bard", "Bard,Archer")]
    [InlineData("", "Archer,Bard,Berserker,Cannoneer,CrossbowMan")]
    public void TheScenePlaysTheNamedFamiliesOrTheFirstFiveWithoutAName(string? argument, string families)
    {
        Assert.Equal(families.Split(','), FamiliesScene.Families(argument));
    }

    /// <summary>
    /// The word is optional: in "--scene families --frames 10" the next word is an option, so the
    /// argument stays null and 10 still goes to the frames.
    /// </summary>
    [Theory]
    [InlineData("--scene families Archer,Bard --frames 10", "families", "Archer,Bard", 10)]
    [InlineData("--scene families --frames 10", "families", null, 10)]
    [InlineData("--frames 10 --scene monsters", "monsters", null, 10)]
    public void TheWordAfterASceneNameIsTheScenesArgument(string line, string scene, string? argument, int frames)
    {
        var options = DesktopOptions.Parse(line.Split(' '), out var error);

        Assert.Null(error);
        Assert.Equal(scene, options!.Scene);
        Assert.Equal(argument, options.SceneArgument);
        Assert.Equal(frames, options.Frames);
    }

    [Fact]
    public void EveryFamilyOfOursCastsItsSkillsAndDealsDamageOnTheStage()
    {
        using var game = Game(null);

        // 1,200 frames of 1/30 s are 40 seconds of play, the time each family has to cast and hit.
        game.Step(1200);

        Assert.DoesNotContain(game.EngineLines, l => l.Level is LogLevel.Error or LogLevel.Warn);
        var results = FamiliesScene.Results(game.Runtime);
        foreach (var line in results)
            Console.WriteLine(line);
        Assert.Equal(5, results.Count);
        foreach (var line in results)
        {
            // Turns "skills=3 damage=120" into a lookup of whole numbers by key. A repeated or
            // missing key throws, so a changed line format fails the test too.
            var values = System.Text.RegularExpressions.Regex.Matches(line, "([a-z]+)=([0-9]+)")
                .ToDictionary(m => m.Groups[1].Value, m => int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(values["skills"] >= 1, line);
            Assert.True(values["damage"] > 0, line);
        }
    }

    [Fact]
    public void AFamilyOutsideOurDataIsSkippedWithAWarning()
    {
        using var game = Game("Archer,Nobody");

        game.Step(2);

        Assert.Contains(game.EngineLines, l => l.Level is LogLevel.Warn && l.Message.Contains("Nobody", StringComparison.Ordinal));
        // The unknown name costs only its own place: Archer still plays and reports.
        Assert.Single(FamiliesScene.Results(game.Runtime));
    }
}
