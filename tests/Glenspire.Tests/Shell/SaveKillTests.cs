/*
 * Kills a separate process while it saves an account over and over, then opens the same folder and
 * checks that a whole, recent save is there. The child prints "saved N" for its saves, and the
 * test compares the highest number seen with the Counter in the stored account. Eight rounds share
 * one temporary folder, so a later writer starts from what the previous kill left behind.
 */
using System.Diagnostics;
using System.Globalization;
using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Preferences;
using Glenspire.Entity;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Shell;

public sealed class SaveKillTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Starts the saving child on the folder and gives it with its "saved N" lines as they come.</summary>
    private Process StartWriter(List<int> saved)
    {
        var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Glenspire.SaveWriter.exe" : "Glenspire.SaveWriter");
        var start = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Glenspire.SaveWriter.dll") } };
        // Added after any DLL path already in the list, since the dotnet host needs the DLL as its
        // first argument.
        start.ArgumentList.Add(_folder.Path);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        var child = Process.Start(start)!;
        // Runs on another thread, hence the lock shared with Last. Data is null when the output
        // ends, and "saved 12" gives 12 from its seventh character on.
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("saved ", StringComparison.Ordinal))
            {
                lock (saved)
                    saved.Add(int.Parse(line[6..], CultureInfo.InvariantCulture));
            }
        };
        child.BeginOutputReadLine();
        return child;
    }

    private static int Last(List<int> saved)
    {
        lock (saved)
            return saved.Count == 0 ? 0 : saved[^1];
    }

    [Fact]
    public void A_writer_killed_at_any_moment_never_loses_the_save_before_the_one_it_was_writing()
    {
        // A fixed seed repeats the same waits of 0 to 39 ms, though the point a save has reached
        // still varies with the machine.
        var random = new Random(27);
        for (var round = 0; round < 8; round++)
        {
            var saved = new List<int>();
            using var child = StartWriter(saved);
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // Ends at three saves, an early exit or the deadline; the checks below tell these
            // apart.
            while (Last(saved) < 3 && !child.HasExited && DateTime.UtcNow < deadline)
                Thread.Sleep(5);
            if (child.HasExited)
                Assert.Fail("the writer ended by itself: " + child.StandardError.ReadToEnd());
            Assert.True(Last(saved) >= 3, $"round {round}: the writer saved too little in a minute");
            Thread.Sleep(random.Next(0, 40));
            child.Kill(entireProcessTree: true);
            // Without a timeout this also waits for the redirected output to end, so the lines
            // printed before the kill are counted in before.
            child.WaitForExit();
            var before = Last(saved);

            // Capture starts before the store is opened, so that errors logged while loading are
            // caught.
            using var log = EngineLog.Capture(out var lines);
            var store = new FilePreferenceStore(_folder.Path);
            Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);
            var account = JsonLoader.Parse(store.GetString(PZGameSaver.SlotKey(1)));
            Assert.NotNull(account);
            // If the last line was "saved 7", both 7 and 8 are accepted.
            var counter = account["Counter"].GetInt();
            // The last save that returned is there, or the one after it that was being written when the kill came.
            Assert.InRange(counter, before, before + 1);
            // Hero3999 has to be readable with its own level, which a text cut short would not
            // give.
            Assert.Equal(3999, account["Heroes"]["Hero3999"]["Level"].GetInt());
            Assert.False(File.Exists(store.FilePath + ".bad"));
        }
    }
}
