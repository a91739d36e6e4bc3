/*
 * Pins down which names KVGame.Command will run. The debug and cheat switches exist only in a bed
 * built with developer: true, and a name handed to the retry popup must pass the same check as a
 * direct command. Each test makes its own bed current before the first command, because KVGame is
 * reached through static members.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Shell;

public sealed class DeveloperCommandTests
{
    [Theory]
    [InlineData("ToggleDebug", "Debug")]
    [InlineData("ToggleCheat", "Cheat")]
    public void The_developer_switches_are_no_commands_of_a_players_build(string command, string option)
    {
        using var bed = new ShellBed();
        bed.Headless.MakeCurrent();
        using var log = LogCapture.Start();

        KVGame.Command(command, KVEntity.Empty);

        Assert.True(log.Has("Error", "Can't Run [{0}]"));
        Assert.DoesNotContain(command, KVGame.CommandNames);
        Assert.False(KVGame.session["Options"][option]);
    }

    [Theory]
    [InlineData("ToggleDebug", "Debug")]
    [InlineData("ToggleCheat", "Cheat")]
    public void A_developer_build_flips_them(string command, string option)
    {
        using var bed = new ShellBed(developer: true);
        bed.Headless.MakeCurrent();

        KVGame.Command(command, KVEntity.Empty);
        Assert.True(KVGame.session["Options"][option]);

        // The same command again must turn the option off, which shows a toggle and not a plain
        // set.
        KVGame.Command(command, KVEntity.Empty);
        Assert.False(KVGame.session["Options"][option]);
    }

    [Fact]
    public void The_retry_popup_runs_only_a_declared_command()
    {
        using var bed = new ShellBed();
        bed.Headless.MakeCurrent();
        using var log = LogCapture.Start();

        // The three names stand for three kinds of refusal: a developer switch in a player's
        // build, a method each .NET object inherits, and a handler of the game that is no command.
        KVGame.Command("RetryNeedRetryError", ShellBed.Json("""{"Retry": "ToggleCheat"}"""));
        KVGame.Command("RetryNeedRetryError", ShellBed.Json("""{"Retry": "GetType"}"""));
        KVGame.Command("RetryNeedRetryError", ShellBed.Json("""{"Retry": "OnSuccessDataPatch", "RetryContext": {"Patch": "x"}}"""));

        Assert.Equal(3, log.Count("Error", "Can't Run [ToggleCheat]") + log.Count("Error", "Can't Run [GetType]") + log.Count("Error", "Can't Run [OnSuccessDataPatch]"));
        Assert.False(KVGame.session["Options"]["Cheat"]);
        // The flag would be true had the patch handler run from the popup.
        Assert.False(bed.Game.DataPatchAnswered);
    }
}
