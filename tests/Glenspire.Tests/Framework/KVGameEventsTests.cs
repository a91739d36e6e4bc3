/*
 * Checks the session events and commands of KVGame: where a raised event is stored, who hears it,
 * and when it disappears. SessionEvent files a context under Events, by name and slot number, and
 * calls OnSessionEvent at once; watchers hear of it in a later KVManager.Update, which also clears
 * the events after they were shown. Tests boot a game into one runtime and step frames by hand, so
 * the number of Update calls is part of each expectation.
 */
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Testing;
using Glenspire.Shell;

namespace Glenspire.Tests.Framework;

public sealed class KVGameEventsTests
{
    private readonly GameRuntime _runtime = new();

    /// <summary>
    /// Keeps references to whatever reaches it, so tests can check identity as well as content.
    /// </summary>
    public sealed class RecordingGame : KVGame
    {
        public List<(string Name, KVEntity Context)> Heard { get; } = [];

        public List<KVEntity> Bought { get; } = [];

        public int InitCount { get; private set; }

        [KVCommand]
        public void Buy(KVEntity item) => Bought.Add(item);

        /// <summary>
        /// Has the same shape as Buy but no attribute, so a call by name must be refused.
        /// </summary>
        public void NotACommand(KVEntity item) => Bought.Add(item);

        protected override void Init()
        {
            InitCount++;
            InitSession();
        }

        protected override void OnSessionEvent(string eventName, KVEntity context) => Heard.Add((eventName, context));
    }

    public sealed class BadSignatureGame : KVGame
    {
        /// <summary>
        /// Two parameters do not fit a command, which takes a single entity.
        /// </summary>
        [KVCommand]
        public void Broken(KVEntity a, KVEntity b) => _ = (a, b);

        protected override void Init()
        {
        }
    }

    private RecordingGame Boot() => Boot(new RecordingGame());

    private T Boot<T>(T game) where T : KVGame
    {
        // With StepManagers off nothing advances by itself; frames pass only when a test calls
        // KVManager.Update.
        GameBoot.Install(_runtime, new GameBootOptions { Game = game, StepManagers = false });
        return game;
    }

    private static KVEntity Events(string path) => Utility.Get(KVGame.session, path);

    [Fact]
    public void TheFirstEventOfANameLandsInSlotOne()
    {
        var game = Boot();
        var context = KVEntity.Empty;
        context["Stage"] = 12;
        KVGame.SessionEvent("StageClear", context);

        // The caller's own entity is stored, not a copy, and the event name is written into it
        // under SessionEvent.
        Assert.Same(context, Events("Events.StageClear.1"));
        Assert.Equal("StageClear", Events("Events.StageClear.1.SessionEvent").GetString());
        Assert.Equal(1, Events("EventCounts.StageClear").GetInt());
        Assert.Equal([("StageClear", context)], game.Heard);
    }

    [Fact]
    public void EventsOfSeveralNamesInOneTickEachKeepTheirOwnSlots()
    {
        Boot();
        var first = KVEntity.Empty;
        first["N"] = 1;
        KVGame.SessionEvent("Hit", first);
        var other = KVEntity.Empty;
        other["N"] = 2;
        KVGame.SessionEvent("Kill", other);
        var second = KVEntity.Empty;
        second["N"] = 3;
        KVGame.SessionEvent("Hit", second);

        // The Kill raised between the two Hits does not use up a Hit slot, because each name has
        // its own counter.
        Assert.Equal([1, 3], Events("Events.Hit").Select(e => e["N"].GetInt()));
        Assert.Equal(["1", "2"], Events("Events.Hit").Select(e => e.ID));
        Assert.Same(other, Events("Events.Kill.1"));
        Assert.Equal(["Hit", "Kill"], Events("Events").Select(e => e.ID));
    }

    [Fact]
    public void TheCounterCyclesThroughOneHundredSlots()
    {
        Boot();
        // Fills slots 1 to 99 without a frame in between, so nothing is cleared and the next event
        // is the one that wraps.
        for (var i = 1; i <= 99; i++)
        {
            var c = KVEntity.Empty;
            c["N"] = i;
            KVGame.SessionEvent("Hit", c);
        }
        Assert.Equal(99, Events("EventCounts.Hit").GetInt());

        var hundredth = KVEntity.Empty;
        hundredth["N"] = 100;
        KVGame.SessionEvent("Hit", hundredth);
        // The counter runs modulo 100: after 99 comes slot 0, then slot 1 again, where event 101
        // replaces event 1.
        Assert.Equal(100, Events("Events.Hit.0.N").GetInt());
        Assert.Equal(0, Events("EventCounts.Hit").GetInt());

        var next = KVEntity.Empty;
        next["N"] = 101;
        KVGame.SessionEvent("Hit", next);
        Assert.Equal(101, Events("Events.Hit.1.N").GetInt());
    }

    [Fact]
    public void EventsLastUntilTheEndOfTheNextTickButTheCounterGoesOn()
    {
        Boot();
        FrameworkState.UseFixedTime(0.5f);
        var watched = 0;
        KVGame.AddNotify("Events.StageClear", () => watched++);
        // Discards any call made on registration, so only changes from here on are counted.
        watched = 0;

        KVGame.SessionEvent("StageClear", null);
        Assert.True(Events("Events.StageClear.1"));
        // A null context is replaced by a new entity that holds nothing but the event name.
        Assert.Equal(["SessionEvent"], Events("Events.StageClear.1").Select(e => e.ID));

        // The event survives the first updates until the game object has started ticking; by the
        // end of the third it has been shown once and removed.
        for (var frame = 0; frame < 3; frame++)
            KVManager.Update();
        Assert.Equal(1, watched);
        Assert.False(Events("Events"));

        // The removal came after that pass had told its watchers, so they learn of it one update
        // later.
        KVManager.Update();
        Assert.Equal(2, watched);

        KVGame.SessionEvent("StageClear", null);
        // Clearing Events leaves EventCounts alone, so the second event of this name takes slot 2
        // and not 1.
        Assert.True(Events("Events.StageClear.2"));
    }

    [Fact]
    public void WatchersOfTheEventsHearTheSameChangesFrameAfterFrame()
    {
        Boot();
        FrameworkState.UseFixedTime(0.5f);
        // Covers the root, one name, a slot that is only sometimes filled, and a second name, so
        // that changes at each depth show up in the log.
        string[] paths = ["Events", "Events.Hit", "Events.Hit.2", "Events.Kill"];
        var heard = new List<string>();
        foreach (var path in paths)
            KVGame.AddNotify(path, () => heard.Add(path + "=" + Shown(KVGame.SessionGet(path))));
        // Uses up the calls caused by registration before recording starts.
        KVManager.Update();
        heard.Clear();

        // Each frame: the events raised before it, then what the watchers heard in its pass.
        string[][] frames =
        [
            ["Hit"], [], ["Hit", "Kill"], ["Hit"], [], [], ["Kill", "Kill"], ["Hit", "Hit"], ["Hit"], [],
        ];
        var log = new List<string>();
        foreach (var raised in frames)
        {
            foreach (var name in raised)
                KVGame.SessionEvent(name, null);
            heard.Clear();
            KVManager.Update();
            // The left part is what watchers saw during the pass, the right part what remains
            // after it. A dash on the right beside events on the left means they were shown and
            // then cleared within the same update. Watchers can also be called for a path that is
            // still missing, as when Kill alone is raised and Events.Hit reports a dash.
            log.Add(string.Join(" ", heard) + " | " + Shown(Events("Events")));
        }

        // The first pass falls before the game object's first tick: its events wait for the next one.
        Assert.Equal(
        [
            " | {Hit:1}",
            "Events={Hit:1} Events.Hit={1:SessionEvent} Events.Hit.2=- Events.Kill=- | -",
            "Events={Hit:2,Kill:1} Events.Hit={2:SessionEvent} Events.Hit.2={SessionEvent} Events.Kill={1:SessionEvent} | -",
            "Events={Hit:3} Events.Hit={3:SessionEvent} Events.Hit.2=- Events.Kill=- | -",
            "Events=- Events.Hit=- Events.Hit.2=- | -",
            " | -",
            "Events={Kill:2,3} Events.Hit=- Events.Hit.2=- Events.Kill={2:SessionEvent,3:SessionEvent} | -",
            "Events={Hit:4,5} Events.Hit={4:SessionEvent,5:SessionEvent} Events.Hit.2=- Events.Kill=- | -",
            "Events={Hit:6} Events.Hit={6:SessionEvent} Events.Hit.2=- Events.Kill=- | -",
            "Events=- Events.Hit=- Events.Hit.2=- | -",
        ], log);
    }

    [Fact]
    public void AFrameWithEventsPlacesTheContainersOfTheLastOneAgainAndLetsGoOfItsEvents()
    {
        // RecordingGame would hold on to every context and grow its list, which would spoil the
        // allocation count below.
        Boot(new QuietGame());
        FrameworkState.UseFixedTime(0.5f);
        // Gets past the game object's first tick, so that from here each update shows and clears
        // the events raised before it.
        for (var frame = 0; frame < 3; frame++)
            KVManager.Update();
        // A frame of a hundred events first, so the containers have grown to hold them.
        foreach (var context in Contexts("Hit", 100))
            KVGame.SessionEvent("Hit", context);
        KVManager.Update();
        // The hundred events before it brought the counter back to 0, so this one lands in slot 1.
        var kept = Contexts("Hit", 1)[0];
        KVGame.SessionEvent("Hit", kept);
        KVGame.SessionEvent("Kill", null);
        var names = Events("Events");
        var hits = Events("Events.Hit");
        KVManager.Update();
        Assert.False(Events("Events"));

        // The next frame with events: the same containers, filled again, with nothing allocated for them.
        var contexts = Contexts("Hit", 100);
        // The contexts were built beforehand, so the difference covers only the work of raising
        // them. Any new container, key string or closure on that path makes the test fail.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        foreach (var context in contexts)
            KVGame.SessionEvent("Hit", context);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Assert.Same(names, Events("Events"));
        Assert.Same(hits, Events("Events.Hit"));
        // Kill was in the previous frame's container; its absence shows that the reused container
        // was emptied first.
        Assert.Equal(["Hit"], Events("Events").Select(e => e.ID));
        Assert.Equal(100, Events("Events.Hit").Count());

        // The event kept from the last frame is as it was; emptied, it deletes nothing of this frame's, whose slot
        // "1" (the counter came round) has the same key.
        Assert.Equal("Hit", kept["SessionEvent"].ToString());
        Assert.Equal(0, kept["N"].GetInt());
        // Numbering went on from slot 1, so the hundred new events took 2 to 99, then 0, and the
        // last one took 1, the slot that kept had before.
        Assert.Same(contexts[^1], Events("Events.Hit.1"));
        // Removing the last values of an entity may detach it from its parent. The old event must
        // no longer be linked to the reused container, or this would delete the new slot 1.
        kept["N"] = false;
        kept["SessionEvent"] = false;
        Assert.Same(contexts[^1], Events("Events.Hit.1"));
        Assert.Equal(100, Events("Events.Hit").Count());
        KVManager.Update();
        Assert.False(Events("Events"));
    }

    // Contexts as a raiser makes them, already stamped with the event's name, so raising them writes nothing new into them.
    private static List<KVEntity> Contexts(string name, int count) =>
        [.. Enumerable.Range(0, count).Select(n =>
        {
            var context = new KVContainer();
            context["N"] = n;
            context["SessionEvent"] = name;
            return (KVEntity)context;
        })];

    /// <summary>A game object that keeps nothing of what it hears.</summary>
    public sealed class QuietGame : KVGame
    {
        protected override void Init() => InitSession();
    }

    // What a screen would show of an entity: its keys, and the slots' event names, or "-" when it is missing.
    private static string Shown(KVEntity entity) =>
        !entity.IsExist() ? "-" : entity.IsValue ? entity.ToString() : "{" + string.Join(",", entity.Select(c => c.ID + (c.IsValue ? "" : ":" + string.Join(",", c.Select(g => g.ID))))) + "}";

    [Fact]
    public void AContextThatSitsInATreeIsClonedAndTheTreeIsLeftAlone()
    {
        var game = Boot();
        var data = KVEntity.Empty;
        data["Row"]["Reward"] = 7;
        var row = data["Row"];
        KVGame.SessionEvent("Reward", row);

        // Stamping the event name into the row itself would have changed the caller's data, so a
        // context that already has a parent is cloned first.
        Assert.False(row["SessionEvent"]);
        Assert.NotSame(row, Events("Events.Reward.1"));
        Assert.Equal(7, Events("Events.Reward.1.Reward").GetInt());
        // The game object receives the stored clone, so edits made in OnSessionEvent reach the
        // session and not the source tree.
        Assert.Same(Events("Events.Reward.1"), game.Heard[0].Context);
    }

    [Fact]
    public void AMissingContextWritesNothingIntoTheTreeItCameFrom()
    {
        Boot();
        var player = KVEntity.Empty;
        player["Gold"] = 1;
        // Indexing a missing key yields an entity still tied to its parent, and writing the event
        // name into it would create the child in player.
        KVGame.SessionEvent("Odd", player["Nothing"]);
        Assert.False(player.IsExistChild("Nothing"));
        Assert.Equal("Odd", Events("Events.Odd.1.SessionEvent").GetString());
    }

    [Fact]
    public void AFreshEmptyContextIsTheStoredOne()
    {
        Boot();
        var context = KVEntity.Empty;
        KVGame.SessionEvent("Fresh", context);
        // A context without a parent is stored as it is, even when empty, so keys the caller adds
        // afterwards still show up in the session.
        context["Later"] = 1;
        Assert.Equal(1, Events("Events.Fresh.1.Later").GetInt());
    }

    [Fact]
    public void CommandsReachOnlyDeclaredHandlersWithTheCallersEntity()
    {
        var game = Boot();
        var item = KVEntity.Empty;
        item["Id"] = "Sword";
        KVGame.Command("Buy", item);
        Assert.Same(item, Assert.Single(game.Bought));

        using var log = LogCapture.Start();
        KVGame.Command("NotACommand", item);
        // Init is a real method of the game, yet names are matched against declared commands only,
        // so it is refused like an unknown one.
        KVGame.Command("Init", item);
        KVGame.Command("Missing", item);
        Assert.Single(game.Bought);
        Assert.Equal(1, log.Count("Error", "Can't Run [NotACommand]"));
        Assert.Equal(1, log.Count("Error", "Can't Run [Missing]"));
        Assert.Equal(1, log.Count("Error", "Can't Run [Init]"));
        Assert.Equal(["Buy", "EndSessionEvent"], KVGame.CommandNames.Order());
    }

    [Fact]
    public void EndSessionEventRemovesOnlyTheDuration()
    {
        Boot();
        var e = KVEntity.Empty;
        e["Duration"] = 3;
        e["Text"] = "hello";
        KVGame.Command("EndSessionEvent", e);
        Assert.False(e["Duration"]);
        Assert.Equal("hello", e["Text"].GetString());
    }

    /// <summary>
    /// Both games boot into the same runtime. The second is initialized, but commands and events
    /// keep going to the first.
    /// </summary>
    [Fact]
    public void TheFirstGameObjectStaysTheTargetWhenManagersAreCreatedAgain()
    {
        var first = Boot();
        var second = Boot(new RecordingGame());
        Assert.Equal(1, second.InitCount);
        Assert.Same(first, KVGame.GetSessionObject());

        KVGame.Command("Buy", KVEntity.Empty);
        KVGame.SessionEvent("Ping", null);
        Assert.Single(first.Bought);
        Assert.Empty(second.Bought);
        Assert.Single(first.Heard);
    }

    /// <summary>
    /// Building the table is enough to fail; no call by name is needed to expose the wrong
    /// signature.
    /// </summary>
    [Fact]
    public void AWrongCommandDeclarationIsRefusedWhenTheTableIsBuilt()
    {
        var error = Assert.Throws<InvalidOperationException>(() => KVGame.FindCommands(typeof(BadSignatureGame)));
        Assert.Contains("Broken", error.Message);
    }

    [Fact]
    public void AnEventRaisedByACallbackIsGoneBeforeAnyPassSeesIt()
    {
        var game = Boot();
        FrameworkState.UseFixedTime(0.5f);
        KVGame.SessionSet("Player.Gold", 1);
        var heardByWatchers = 0;
        KVGame.AddNotify("Events.Bonus", () => heardByWatchers++);
        KVGame.AddNotify("Player.Gold", () =>
        {
            // The guard keeps the initial value 1 from raising the event, so exactly one Bonus
            // results, from the change to 2.
            if (KVGame.SessionGet("Player.Gold").GetInt() == 2)
                KVGame.SessionEvent("Bonus", null);
        });
        for (var frame = 0; frame < 3; frame++)
            KVManager.Update();
        heardByWatchers = 0;

        KVGame.SessionSet("Player.Gold", 2);
        KVManager.Update();
        // The event was raised inside the update's own notification pass: OnSessionEvent hears it
        // directly, but the cleanup ending that update removes it before a pass could report it to
        // watchers.
        Assert.Single(game.Heard);
        Assert.False(Events("Events"));
        KVManager.Update();
        KVManager.Update();
        Assert.Equal(0, heardByWatchers);
    }

    [Fact]
    public void WhileTheFrameClockIsPausedEventsStay()
    {
        Boot();
        FrameworkState.UseFixedTime(0.5f);
        // Cleanup follows the frame clock, so updates alone do not age the events; ten of them
        // pass here without removing anything.
        KVTime.Get(KVTime.Frame).Pause("Menu");
        KVGame.SessionEvent("StageClear", null);
        for (var frame = 0; frame < 10; frame++)
            KVManager.Update();
        Assert.True(Events("Events.StageClear.1"));

        KVTime.Get(KVTime.Frame).Resume("Menu");
        // Once resumed, the usual three updates are enough to clear the event.
        for (var frame = 0; frame < 3; frame++)
            KVManager.Update();
        Assert.False(Events("Events"));
    }
}
