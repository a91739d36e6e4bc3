using Glenspire.Battle.Stats;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Logging;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Testing;

namespace Glenspire.Tests.Progression.Heroes;

/// <summary>
/// The start-up warm-up of the hero views' refresh runs on a game of its own: it grows and refreshes every hero of
/// the data there, fails on nothing, and leaves the game that started it as it was, its log included.
/// </summary>
public sealed class HeroViewWarmUpTests
{
    [Fact]
    public async Task AWarmUpRefreshesEveryHeroOnAGameOfItsOwnAndLeavesTheGameThatStartedItAsItWas()
    {
        using var log = LogCapture.Start();
        var game = HiredHeroes.Boot(interval: 10);
        HeroManager.UpdateHeroes(true);
        var before = JsonWriter.Write(KVGame.session, sort: true, indented: false);
        // The data's own heroes, without the copies this game hired.
        var copies = Enumerable.Range(0, HiredHeroes.Count).Select(HiredHeroes.Id).ToHashSet();
        int heroes = KVSystem.GetEntities("Heroes").Count(h => !h.IsValue && h["Type"].ToString() != HeroStatKeys.Click && !copies.Contains(h.ID!));
        var lines = new List<string>();
        using var sink = EngineLog.AddSink((_, message) =>
        {
            // Other tests' games log beside this one: only the warm-up's own thread counts.
            if (Thread.CurrentThread.Name == "Hero view warm-up")
            {
                lock (lines)
                    lines.Add(message);
            }
        });
        var content = ContentFolders.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folders");

        var warmUp = HeroViewWarmUp.Start(new FolderTextAssetSource(content), maxRounds: 2);
        await warmUp.Finished;

        Assert.Null(warmUp.Failure);
        Assert.Equal(2, warmUp.Rounds);
        Assert.Equal(heroes, warmUp.Heroes);
        Assert.Empty(lines);
        game.MakeCurrent();
        Assert.Equal(before, JsonWriter.Write(KVGame.session, sort: true, indented: false));
    }
}
