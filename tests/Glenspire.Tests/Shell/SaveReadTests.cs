/*
 * Seeds slot 1 with malformed JSON before the game boots, then checks that ReadSave returns null
 * and logs one line naming the text's length but not its content.
 */
using Glenspire.Shell;

namespace Glenspire.Tests.Shell;

/// <summary>A save the reader rejects is reported on one escaped line that tells why, never what the account holds.</summary>
public sealed class SaveReadTests
{
    [Theory]
    [InlineData("{\"Name\": \"SecretName\", \"Gold\": 12, \"Note\": \"cut here")]
    [InlineData("{\"Name\": \"SecretName\"}}}")]
    [InlineData("{\"Name\": \"SecretName\", \"Bad\": \"\\u12\"}")]
    public void An_unreadable_save_is_one_line_without_the_account(string save)
    {
        using var bed = new ShellBed(seed: p => p.SetString(PZGameSaver.SlotKey(1), save));
        bed.Headless.Log.ExpectErrorStartingWith("The save Player1 could not be read");

        Assert.Null(bed.Headless.Read(() => PZGameSaver.ReadSave(1)));

        var line = Assert.Single(bed.Headless.Log.Errors, e => e.StartsWith("The save Player1 could not be read", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain("SecretName", line, StringComparison.Ordinal);
        // The length counts the unescaped text: the second case is 24 characters, so the line must
        // contain "24 characters".
        Assert.Contains($"{save.Length} characters", line, StringComparison.Ordinal);
    }
}
