/*
 * Runs two GameRuntime instances in one process and checks that static entry points such as
 * KVGame.session, KVTime and UnitFactory.World answer for the runtime that is current. Game builds
 * a runtime with its own title, time source and world, and GoldGame adds a fixed amount to the
 * session per tick. The In helpers make a runtime current before they read or check anything. One
 * test interleaves the games on one thread, the other runs them on parallel threads.
 */
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Shell;

/// <summary>Two games in one process: each runtime has its own session, clocks, data, managers and world.</summary>
public sealed class SideBySideGamesTests
{
    [Fact]
    public void Two_games_stepped_in_turn_keep_their_own_gold_clocks_data_and_world()
    {
        var a = Game("Alder", goldPerTick: 100, out var aWorld, out var aTime);
        var aGame = (GoldGame)In(a, () => KVGame.instance)!;
        var b = Game("Birch", goldPerTick: 5, out var bWorld, out var bTime);
        var bGame = (GoldGame)In(b, () => KVGame.instance)!;

        // Pausing this clock in the first game must neither pause the second game's clock nor stop
        // the first game's own ticks, which still reach 7.
        In(a, () => KVTime.Get(KVTime.Game).Pause("Test"));
        Assert.NotSame(aGame, bGame);
        for (var i = 0; i < 30; i++)
        {
            a.Step(0.1f);
            aTime.Advance(0.1f);
            // The second game steps on even rounds, 15 of 30, so the clocks end at 1.5 s and 3.0 s
            // and a shared clock would show.
            if (i % 2 == 0)
            {
                b.Step(0.1f);
                bTime.Advance(0.1f);
            }
        }

        In(a, () =>
        {
            // Ticks fall at 1.2 s and then every 0.3 s: up to 3.0 s that makes 7, worth 700 gold,
            // and up to 1.5 s it makes 2 for the other game, worth 10.
            Assert.Equal(7, aGame.Ticks);
            Assert.Equal(700, KVGame.session["Gold"].GetInt());
            Assert.Equal("Alder", KVSystem.GetConfig("Title")["Value"].ToString());
            Assert.True(KVTime.Get(KVTime.Game).IsPaused);
            Assert.Same(aWorld, UnitFactory.World);
            Assert.Equal(3.0, KVTime.Source.UnscaledTimeSinceStart, 6);
        });
        In(b, () =>
        {
            Assert.Equal(2, bGame.Ticks);
            Assert.Equal(10, KVGame.session["Gold"].GetInt());
            Assert.Equal("Birch", KVSystem.GetConfig("Title")["Value"].ToString());
            Assert.False(KVTime.Get(KVTime.Game).IsPaused);
            Assert.Same(bWorld, UnitFactory.World);
            Assert.Equal(1.5, KVTime.Source.UnscaledTimeSinceStart, 6);
            // A list shared between the runtimes would hold the behaviors of both games.
            Assert.Single(KVManager.behaviors);
        });
    }

    [Fact]
    public void Two_games_on_two_threads_at_once_never_see_each_others_gold()
    {
        var golds = new[] { 3, 7 };
        var results = golds.AsParallel().WithDegreeOfParallelism(2).Select(gold =>
        {
            var game = Game("Thread" + gold, gold, out _, out var time);
            for (var i = 0; i < 500; i++)
            {
                game.Step(0.1f);
                time.Advance(0.1f);
            }
            // The reads below are static, so this thread's runtime has to be current when they
            // run.
            game.MakeCurrent();
            return (gold, KVGame.session["Gold"].GetInt(), KVSystem.GetConfig("Title")["Value"].ToString());
        }).ToList();

        // Ticks come after one second plus the period of 0.2 s, then every 0.3 s: 163 ticks in 50 seconds.
        Assert.All(results, r => Assert.Equal((r.gold * 163, "Thread" + r.gold), (r.Item2, r.Item3)));
    }

    private static GameRuntime Game(string title, int goldPerTick, out PZWorld world, out FixedTimeSource time)
    {
        var runtime = new GameRuntime();
        time = new FixedTimeSource { UnscaledDeltaTime = 0.1f };
        // The replacement is ordinal and thus case-sensitive: it fills in the value TITLE and
        // leaves the key Title alone.
        GameBoot.Install(runtime, new GameBootOptions
        {
            Data = new InlineLoader("""{"Configuration": {"Title": {"Value": "TITLE"}}}""".Replace("TITLE", title, StringComparison.Ordinal)),
            Time = time,
            Game = new GoldGame(goldPerTick),
        });
        world = runtime.CreateObject("World").AddComponent<PZWorld>();
        return runtime;
    }

    /// <summary>
    /// The runtime stays current after the call, so a later static read without In would go to
    /// whichever game was used last.
    /// </summary>
    private static void In(GameRuntime runtime, Action check)
    {
        runtime.MakeCurrent();
        check();
    }

    private static T In<T>(GameRuntime runtime, Func<T> read)
    {
        runtime.MakeCurrent();
        return read();
    }

    /// <summary>Adds its gold to the session at every tick.</summary>
    private sealed class GoldGame(int goldPerTick) : KVGame
    {
        public int Ticks { get; private set; }

        protected override void Init()
        {
            InitSession();
            session["Gold"] = 0;
        }

        protected override void OnInit(KVManagerParam param)
        {
            base.OnInit(param);
            // Set after the base call, so that nothing the base writes to the parameter can
            // replace it.
            param.updateTick = 0.2f;
        }

        protected override void OnUpdate()
        {
            base.OnUpdate();
            Ticks++;
            // Reads and writes back through the static session, so a session shared by two games
            // would mix their sums and fail the tests.
            session["Gold"] = session["Gold"].GetInt() + goldPerTick;
        }
    }

    private sealed class InlineLoader(string json) : KVEntityLoader
    {
        public override KVEntity? Load() => JsonLoader.Parse(json);
    }
}
