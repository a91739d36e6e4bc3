using System.Diagnostics;
using Glenspire.Battle.Stats;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Logging;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Progression.Heroes;

/// <summary>
/// The hero views' refresh (<see cref="HeroManager.UpdateHeroes"/>), run ahead on a game of its own once the program's
/// title shows, so that the player's later first refreshes (the game's start, rewards, deployments) run on code the
/// runtime has already optimized instead of code compiled quickly on first use. A background thread boots the data into a
/// throwaway runtime, hires every hero there (levelled, ranked, promoted, with all its abilities, badges, two awaken
/// abilities and its awakened costume, so the refresh takes the paths a grown account's does) and refreshes their
/// views again and again, pricing their costs for each of the hero list's level-up steps by turns, in rounds of
/// <see cref="RefreshesARound"/> refreshes (every <see cref="RemadeEvery"/>th round on views made anew, as a game's
/// start makes them), until the rounds have become at least twice as fast and stopped getting faster (the runtime has
/// recompiled what the refresh runs most) and then until a method called once a refresh runs optimized (the runtime
/// has recompiled what runs only a few times a refresh as well), or for at most <see cref="MaxRounds"/> rounds or
/// <see cref="MaxTime"/>. Nothing of the player's game is read or written: the runtime, its data and its session are
/// its own, it has no server and no preferences, and its log lines reach no sink. A failure ends the warm-up and
/// nothing else.
/// </summary>
public sealed class HeroViewWarmUp
{
    /// <summary>The most rounds one warm-up runs.</summary>
    public const int MaxRounds = 400;

    /// <summary>
    /// The rounds of the warm-up a start without a start-up profile runs at launch, beside the loading: one make and
    /// round of refreshes runs on first use what the game's first calls would (generic code, types, first reads), so
    /// they find it done; it ends about half a second after launch, seconds before the title's demo player makes its
    /// views. More rounds ended later and made those first calls no faster: the runtime puts off recompiling while the
    /// loading compiles new code.
    /// </summary>
    public const int LaunchRounds = 1;

    /// <summary>The refreshes of a round.</summary>
    public const int RefreshesARound = 3;

    /// <summary>How often a round's views are made anew: making them allocates ten times what refreshing them does.</summary>
    public const int RemadeEvery = 4;

    /// <summary>The longest a warm-up runs, its boot included.</summary>
    public static readonly TimeSpan MaxTime = TimeSpan.FromSeconds(15);

    // The refresh counts as fast once a round's refreshes have run in this share of the time of the fastest of the
    // first rounds on unoptimized code (which runs four to five times slower; a stall makes a round slower, never
    // faster) and no round has been faster by a twentieth for this many rounds and this long. While the runtime still
    // puts off recompiling (the game's own start keeps it compiling new code), the rounds stay as slow as the first
    // ones.
    private const int UnoptimizedRounds = 3;
    private const double OptimizedShare = 0.5;
    private const double BetterBy = 0.05;
    private const int SettledRounds = 10;
    private static readonly TimeSpan SettledTime = TimeSpan.FromSeconds(0.5);

    // Fast is not yet done: the rounds level off while the methods called only a few times a refresh (the refresh's
    // own loop, what runs once a refresh or once a view made) still wait for their calls to be counted and to be
    // recompiled, a few hundred methods that the player's first refreshes would otherwise run on unoptimized code while
    // the runtime recompiles them beside (the runtime counts calls only once no new code has been compiled anywhere in
    // the process for 100 ms, which a game starting beside puts off). So the rounds go on, at least this many, until a
    // method called once a refresh (OptimizedProbe) has run optimized for the settled rounds and time: the runtime
    // recompiles it with the methods it counted as often.
    private const int FastRounds = 30;

    private readonly ITextAssetSource _content;
    private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private readonly int _maxRounds;

    private HeroViewWarmUp(ITextAssetSource content, int maxRounds)
    {
        _content = content;
        _maxRounds = maxRounds;
    }

    /// <summary>Ends once the warm-up has stopped, whether it reached optimized code, its limits or a failure.</summary>
    public Task Finished => _finished.Task;

    /// <summary>The rounds run so far.</summary>
    public int Rounds { get; private set; }

    /// <summary>Whether the refresh reached optimized speed before a limit stopped it.</summary>
    public bool Optimized { get; private set; }

    /// <summary>The heroes hired in the warm-up's game.</summary>
    public int Heroes { get; private set; }

    /// <summary>What ended the warm-up early, when something failed; null otherwise.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>
    /// Starts a warm-up on a background thread, over the data read from <paramref name="content"/> (its "Data/manifest"
    /// and the files that lists, as the game reads them), for at most <paramref name="maxRounds"/> rounds.
    /// </summary>
    public static HeroViewWarmUp Start(ITextAssetSource content, int maxRounds = MaxRounds)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentOutOfRangeException.ThrowIfNegative(maxRounds);
        var warmUp = new HeroViewWarmUp(content, maxRounds);
        QuietThread.Start("Hero view warm-up", warmUp.Run);
        return warmUp;
    }

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        try
        {
            using (EngineLog.Hold())
                WarmUp(clock);
        }
        catch (Exception failure)
        {
            Failure = failure;
        }
        finally
        {
            _finished.TrySetResult();
        }
    }

    private void WarmUp(Stopwatch clock)
    {
        var runtime = new GameRuntime { Assets = _content };
        var game = new PZGame();
        GameBoot.Install(runtime, new GameBootOptions { DataSpace = EntitySpace.MobileLoader, Game = game, StepManagers = false });
        // The hero list's defaults, as a game's start sets them: without a level-up step chosen no cost is priced.
        game.OnInitUI();
        var levels = HireAll();
        Heroes = levels.Count;
        HeroManager.UpdateHeroes(false);
        var unoptimized = new List<double>(UnoptimizedRounds);
        double best = double.MaxValue;
        int sinceBest = 0;
        var bestAt = TimeSpan.Zero;
        int sinceFast = -1;
        int sinceProbed = -1;
        var probedAt = TimeSpan.Zero;
        while (Rounds < _maxRounds && clock.Elapsed < MaxTime && !Optimized)
        {
            if (Rounds > 0 && Rounds % RemadeEvery == 0)
                Remake(levels);
            // Each round prices the costs for the next of the hero list's level-up steps, as a player may choose any.
            KVGame.session["Tabs"]["LevelUpInterval"]["Interval"] = game.intervals[Rounds % game.intervals.Length];
            long start = Stopwatch.GetTimestamp();
            bool probed = true;
            for (int i = 0; i < RefreshesARound; i++)
            {
                HeroManager.UpdateHeroes(true);
                probed &= OptimizedProbe.Check();
            }
            double took = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Rounds++;
            if (sinceFast >= 0)
            {
                sinceFast++;
                if (!probed)
                    sinceProbed = -1;
                else if (sinceProbed < 0)
                {
                    sinceProbed = 0;
                    probedAt = clock.Elapsed;
                }
                else
                    sinceProbed++;
                Optimized = sinceFast >= FastRounds && sinceProbed >= SettledRounds && clock.Elapsed - probedAt >= SettledTime;
                continue;
            }
            // The first round also compiles (and refreshes views just made); the next few run on unoptimized code.
            if (Rounds == 1)
                continue;
            if (unoptimized.Count < UnoptimizedRounds)
                unoptimized.Add(took);
            if (took < best * (1 - BetterBy))
            {
                best = took;
                sinceBest = 0;
                bestAt = clock.Elapsed;
            }
            else
                sinceBest++;
            if (unoptimized.Count == UnoptimizedRounds && best <= unoptimized.Min() * OptimizedShare
                && sinceBest >= SettledRounds && clock.Elapsed - bestAt >= SettledTime)
                sinceFast = 0;
        }
    }

    /// <summary>The views let go (as for heroes no longer hired) and made anew from the records.</summary>
    private static void Remake(List<(KVEntity Record, int Level)> levels)
    {
        foreach (var (record, _) in levels)
            record[HeroStatKeys.Level] = 0;
        HeroManager.UpdateHeroes(false);
        foreach (var (record, level) in levels)
            record[HeroStatKeys.Level] = level;
        HeroManager.UpdateHeroes(false);
    }

    /// <summary>Hires every hero of the data but the tap hero, each grown as <see cref="HeroViewWarmUp"/> says; gives their records and levels.</summary>
    private static List<(KVEntity Record, int Level)> HireAll()
    {
        var heroes = KVSystem.GetEntities("Heroes").Where(h => !h.IsValue && h["Type"].ToString() != HeroStatKeys.Click).Select(h => h.ID!).ToList();
        var grown = new GrownRecords();
        var levels = new List<(KVEntity Record, int Level)>(heroes.Count);
        for (int i = 0; i < heroes.Count; i++)
        {
            var record = HeroManager.HireHero(heroes[i]);
            grown.Grow(record, heroes[i], i);
            levels.Add((record, GrownRecords.Level(i)));
        }
        return levels;
    }
}
