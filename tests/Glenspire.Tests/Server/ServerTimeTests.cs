/*
 * Checks that LoginCommands.TakeServerTime moves the game clock only for a numeric date. One
 * headless game runs through the cases in order: two malformed times, a reply without a time, then
 * a good one, each compared with the same start.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;
using Glenspire.Server.Session;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Server;

public class ServerTimeTests
{
    [Fact]
    public void The_clock_takes_a_replys_time_only_when_it_is_a_date_number()
    {
        using var game = new HeadlessGame();
        game.MakeCurrent();
        KVDateTimeUtil.KVDateTime.Init(new KVDateTimeClient());
        var start = new DateTime(2026, 3, 4, 10, 0, 0);
        KVSystem.Now = start;

        foreach (var bad in new[] { """{"Time": "tomorrow"}""", """{"Time": {"At": 1}}""" })
        {
            LoginCommands.TakeServerTime(JsonLoader.Parse(bad)!["Time"]);
            Assert.Equal(start, KVSystem.Now, TimeSpan.FromSeconds(1));
        }
        // Counted before the reply without a Time, so these two lines come from the malformed
        // values alone.
        Assert.Equal(2, game.Log.Lines.Count(l => l.Text.Contains("is no date number", StringComparison.Ordinal)));

        LoginCommands.TakeServerTime(JsonLoader.Parse("""{"Other": 1}""")!["Time"]);
        Assert.Equal(start, KVSystem.Now, TimeSpan.FromSeconds(1));

        var reply = KVEntity.Empty;
        // A whole day ahead, far beyond the one second allowed for the running clock.
        reply["Time"] = start.AddDays(1).ToOADate();
        LoginCommands.TakeServerTime(reply["Time"]);
        Assert.Equal(start.AddDays(1), KVSystem.Now, TimeSpan.FromSeconds(1));
    }
}
