using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

/// <summary>The contexts the event ring lends for its slots: what a listener and a reader of "Events" may rely on.</summary>
public sealed class SessionEventContextTests
{
    private readonly GameRuntime _runtime = new();

    private KVGameEventsTests.RecordingGame Boot()
    {
        var game = new KVGameEventsTests.RecordingGame();
        GameBoot.Install(_runtime, new GameBootOptions { Game = game, StepManagers = false });
        FrameworkState.UseFixedTime(0.5f);
        return game;
    }

    private static KVEntity Session(string path) => Utility.Get(KVGame.session, path);

    private static KVEntity Raise(string name, int n, bool critical = false)
    {
        var context = KVGame.NextEventContext(name, 4);
        KVInPlace.SetInt(context, "N", n);
        KVInPlace.SetFlag(context, "Critical", critical);
        KVGame.SessionEvent(name, context);
        return context;
    }

    [Fact]
    public void AHeardContextStaysAsRaisedUntilTheRingComesRoundAndIsThenFilledAfresh()
    {
        var game = Boot();
        var first = Raise("Hit", 1, critical: true);
        Assert.Same(first, Session("Events.Hit.1"));
        Assert.Same(first, game.Heard[^1].Context);
        var kept = first.Clone();

        // Frames go by, each deleting the session's events, and the other 99 slots take their turn.
        for (int n = 2; n <= 100; n++)
        {
            KVManager.Update();
            Raise("Hit", n);
            Assert.Equal(1, first["N"].GetInt());
            Assert.True(first["Critical"]);
        }
        KVManager.Update();

        var again = KVGame.NextEventContext("Hit", 4);
        Assert.Same(first, again);
        Assert.False(again.IsExist());
        Assert.Null(again.ID);
        KVInPlace.SetInt(again, "N", 101);
        KVGame.SessionEvent("Hit", again);

        Assert.Same(again, Session("Events.Hit.1"));
        Assert.Equal(101, Session("Events.Hit.1.N").GetInt());
        Assert.False(Session("Events.Hit.1.Critical"));
        Assert.Equal("Hit", Session("Events.Hit.1.SessionEvent").GetString());
        // The copy a listener kept is its own.
        Assert.Equal(1, kept["N"].GetInt());
        Assert.True(kept["Critical"]);
    }

    [Fact]
    public void AnEventStillInTheSessionKeepsItsContainerWhenTheRingComesRound()
    {
        Boot();
        // A hundred events of the name in one tick: the first is still under "Events" when its slot comes round.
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

    [Fact]
    public void AContextLentAndNotYetRaisedIsNeverLentTwice()
    {
        Boot();
        Raise("Hit", 1);
        for (int n = 2; n <= 100; n++)
        {
            KVManager.Update();
            Raise("Hit", n);
        }
        KVManager.Update();

        var filling = KVGame.NextEventContext("Hit", 4);
        KVInPlace.SetInt(filling, "N", 101);
        var other = KVGame.NextEventContext("Hit", 4);
        Assert.NotSame(filling, other);
        Assert.Equal(101, filling["N"].GetInt());
    }

    [Fact]
    public void AContextSomethingLinksToIsNotFilledAgain()
    {
        Boot();
        var first = Raise("Hit", 1);
        var holder = KVEntity.Empty;
        holder["Last"] = first.GetLink();
        for (int n = 2; n <= 100; n++)
        {
            KVManager.Update();
            Raise("Hit", n);
        }
        KVManager.Update();

        Assert.NotSame(first, KVGame.NextEventContext("Hit", 4));
        Assert.Equal(1, holder["Last"]["N"].GetInt());
    }
}
