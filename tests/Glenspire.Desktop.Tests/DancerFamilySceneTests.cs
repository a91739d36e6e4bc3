/*
 * Runs the "families" scene headless for three named families and checks the counters in the
 * result line that the scene gives for the Dancer.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Glenspire.Desktop;
using Glenspire.Desktop.Scenes;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Audio;
using Glenspire.Engine.Logging;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

public class DancerFamilySceneTests
{
    [Fact]
    public void TheDancerDancesItsBeatForTheMonstersAndTheHeroesBesideIt()
    {
        var content = ContentFolders.Locate(AppContext.BaseDirectory);
        Assert.NotNull(content);
        using var game = new HeadlessGame(frameTime: 1f / 30f);
        Program.Compose(game.Runtime, content);
        game.Log.ExpectError(ProgramLines.NoBundles);
        game.Boot(Program.Boot(new NullAudioBackend()));
        // The arguments are set before the load, so they are there when the scene is built.
        SceneArguments.Set(game.Runtime, "Corsair,Dancer,Dragoon");
        Assert.True(game.Runtime.Scenes.Load("families"));

        // 600 frames of 1/30 s make twenty seconds, so ten slots of two seconds; the range of 8 to
        // 11 dances leaves some room at both ends.
        game.Step(600);

        Assert.DoesNotContain(game.EngineLines, l => l.Level is LogLevel.Error or LogLevel.Warn);
        var line = Assert.Single(FamiliesScene.Results(game.Runtime), l => l.StartsWith("Dancer ", StringComparison.Ordinal));
        Console.WriteLine(line);
        // Only lower-case names with a number after the equals sign match, so "dances=10" becomes
        // an entry while "kinds=Dance1+..." is passed over and checked as text below. A name that
        // matched twice would make ToDictionary throw.
        var values = Regex.Matches(line, "([a-z]+)=([0-9]+)")
            .ToDictionary(m => m.Groups[1].Value, m => int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        // A dance in each slot of two seconds over twenty seconds.
        Assert.InRange(values["dances"], 8, 11);
        Assert.Equal(values["dances"], values["skills"]);
        Assert.Contains(" kinds=Dance1+Dance2+Dance4 ", line, StringComparison.Ordinal);
        Assert.True(values["monsters"] >= 1, line);
        Assert.Equal(2, values["heroes"]);
    }
}
