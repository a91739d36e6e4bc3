/*
 * Checks that UserDataLock lets one holder at a time have a user-data folder, and that
 * Program.Main turns a refusal into exit code 1 and one line on the error stream. Both tests take
 * the lock twice within this process, so the lock has to refuse its own process too.
 */
using Glenspire.Desktop;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

public class UserDataLockTests
{
    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_in_one_line_and_exits()
    {
        using var folder = new TempFolder();
        using var first = UserDataLock.TryTake(folder.Path, out _);
        Assert.NotNull(first);
        var error = new StringWriter();
        var previous = Console.Error;
        // Console.Error is shared by the whole process, so the finally block puts the old writer
        // back even if Main throws.
        Console.SetError(error);
        int rc;
        try
        {
            rc = Program.Main(["--user-data", folder.Path, "--frames", "1"]);
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Equal(1, rc);
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries),
            l => l.Contains("another copy of the game is using the user-data folder", StringComparison.Ordinal));
    }

    [Fact]
    public void The_folder_is_free_again_once_the_first_copy_lets_go()
    {
        using var folder = new TempFolder();
        // The subfolder "made" does not exist yet, so taking the lock has to create it.
        var first = UserDataLock.TryTake(Path.Combine(folder.Path, "made"), out var none);
        Assert.NotNull(first);
        Assert.Null(none);
        Assert.Null(UserDataLock.TryTake(Path.Combine(folder.Path, "made"), out var problem));
        Assert.NotNull(problem);

        first.Dispose();
        using var again = UserDataLock.TryTake(Path.Combine(folder.Path, "made"), out _);
        Assert.NotNull(again);
    }
}
