using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

/// <summary>The contexts the event ring lends: what a listener and a reader of "Events" may rely on.</summary>
public sealed class SessionEventContextTests
{
    private readonly GameRuntime _runtime = new();

    /// <summary>What keeps a context from being filled again.</summary>
    public enum Hold
    {
        /// <summary>It is still under "Events": no refresh pass has run since it was raised (a paused frame clock).</summary>
        UnderEvents,

        /// <summary>Something links to it.</summary>
        Linked,

        /// <summary>It was lent and is still being filled: not raised yet. The ring lets go of it (it may never be raised).</summary>
        LentNotRaised,
    }

    private KVGameEventsTests.RecordingGame Boot()
    {
        var game = new KVGameEventsTests.RecordingGame();
        GameBoot.Install(_runtime, new GameBootOptions { Game = game, StepManagers = false });
        FrameworkState.UseFixedTime(0.5f);
        return game;
    }

    private static KVEntity Session(string path) => Utility.Get(KVGame.session, path);

    private static KVEntity Fill(KVEntity context, int n, bool critical)
    {
        KVInPlace.SetInt(context, "N", n);
        KVInPlace.SetFlag(context, "Critical", critical);
        return context;
    }

    private static KVEntity Raise(string name, int n, bool critical = false)
    {
        var context = Fill(KVGame.NextEventContext(name, 4), n, critical);
        KVGame.SessionEvent(name, context);
        return context;
    }

    /// <summary>The managers' steps up to the game object's next refresh pass, which deletes the session's events.</summary>
    private static void Pass()
    {
        for (int i = 0; i < 4 && Session("Events").IsExist(); i++)
            KVManager.Update();
        Assert.False(Session("Events").IsExist());
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 3)]
    [InlineData(7, 3)]
    [InlineData(100, 2)]
    public void EveryEventOfATickHasItsOwnContainerAndLaterTicksTakeTheSameOnesAgainEmptied(int perTick, int ticks)
    {
        var game = Boot();
        var made = new HashSet<KVEntity>(ReferenceEqualityComparer.Instance);
        int count = 0;
        for (int tick = 0; tick < ticks; tick++)
        {
            var raised = new List<KVEntity>();
            for (int i = 0; i < perTick; i++)
            {
                var lent = KVGame.NextEventContext("Hit", 4);
                // Nothing of the event it held before: the first tick's events were all critical.
                Assert.False(lent.IsExist());
                Assert.Null(lent.ID);
                KVGame.SessionEvent("Hit", Fill(lent, tick * 1000 + i, critical: tick == 0));
                raised.Add(lent);
            }

            Assert.Equal(perTick, raised.Distinct(ReferenceEqualityComparer.Instance).Count());
            for (int i = 0; i < perTick; i++)
            {
                count++;
                var stored = Session($"Events.Hit.{count % 100}");
                Assert.Same(raised[i], stored);
                Assert.Same(raised[i], game.Heard[^(perTick - i)].Context);
                Assert.Equal(tick * 1000 + i, stored["N"].GetInt());
                Assert.Equal(tick == 0, (bool)stored["Critical"]);
            }
            if (tick == 0)
                made.UnionWith(raised);
            else
                Assert.All(raised, context => Assert.Contains(context, made));
            Pass();
        }
    }

    [Theory]
    [InlineData(Hold.UnderEvents, true)]
    [InlineData(Hold.Linked, false)]
    [InlineData(Hold.LentNotRaised, false)]
    public void AHeldContextIsNeverFilledAgainUnderItsHolder(Hold hold, bool lentAgainOnceLetGo)
    {
        Boot();
        // The ring has settled on one container, lent for every event of the name.
        Raise("Hit", 0);
        Pass();

        var held = Fill(KVGame.NextEventContext("Hit", 4), 1, critical: true);
        var holder = KVEntity.Empty;
        if (hold != Hold.LentNotRaised)
            KVGame.SessionEvent("Hit", held);
        if (hold == Hold.Linked)
        {
            holder["Last"] = held.GetLink();
            Pass();
        }

        // Events of the name go on (ticks without a pass while it is under "Events"); none is filled in it.
        var others = new List<KVEntity>();
        for (int n = 2; n <= 5; n++)
        {
            others.Add(Raise("Hit", n));
            Assert.NotSame(held, others[^1]);
            Assert.Equal(1, held["N"].GetInt());
            Assert.True(held["Critical"]);
            if (hold == Hold.Linked)
            {
                Assert.Equal(1, holder["Last"]["N"].GetInt());
                Pass();
            }
        }
        // Those raised in the same tick as it (no pass between) keep their own values as well.
        for (int i = 0; hold != Hold.Linked && i < others.Count; i++)
            Assert.Equal(i + 2, others[i]["N"].GetInt());

        if (hold == Hold.LentNotRaised)
            KVGame.SessionEvent("Hit", held);
        Pass();
        var next = new List<KVEntity>();
        for (int n = 0; n < others.Count + 1; n++)
            next.Add(KVGame.NextEventContext("Hit", 4));
        Assert.Equal(lentAgainOnceLetGo, next.Contains(held, ReferenceEqualityComparer.Instance));
    }

    [Fact]
    public void AnEventStillInTheSessionKeepsItsContainerWhenTheRingComesRound()
    {
        Boot();
        // A hundred events of the name in one tick: the first is still under "Events" when the hundred-and-first comes.
        var first = Raise("Hit", 1, critical: true);
        for (int n = 2; n <= 100; n++)
            Raise("Hit", n);

        var next = KVGame.NextEventContext("Hit", 4);
        Assert.NotSame(first, next);
        Assert.Equal(1, Session("Events.Hit.1.N").GetInt());
        Assert.True(Session("Events.Hit.1.Critical"));

        KVInPlace.SetInt(next, "N", 101);
        KVGame.SessionEvent("Hit", next);
        Assert.Equal(101, Session("Events.Hit.1.N").GetInt());
        Assert.False(Session("Events.Hit.1.Critical"));
        for (int n = 2; n <= 100; n++)
            Assert.Equal(n, Session($"Events.Hit.{n % 100}.N").GetInt());
    }
}
