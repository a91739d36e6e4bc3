/*
 * Checks how command names are bound to methods, both on a game class and on separate handler
 * classes tied to it through IKVCommandHandlers. Initializing the managers builds the table for
 * the current runtime, and KVGame.Command then looks names up there. Handler instances hold state
 * per runtime, which the tests read back through State. Small nested games and handlers supply the
 * valid, inherited and clashing cases.
 */
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

public sealed class KVCommandTableTests
{
    public class HandledGame : KVGame
    {
        [KVCommand]
        public void Own(KVEntity context) => context["Own"] = true;

        protected override void Init() => InitSession();
    }

    /// <summary>
    /// Declares nothing itself, so whatever commands it has must come through its base class.
    /// </summary>
    public sealed class DerivedGame : HandledGame;

    /// <summary>A feature's handlers for <see cref="HandledGame"/>: a command with state, a reply handler, an attach step.</summary>
    public sealed class CounterCommands : IKVCommandHandlers<HandledGame>
    {
        public int Count { get; private set; }

        public int Attached { get; private set; }

        [KVCommand]
        public void CountUp(KVEntity context) => Count += context["By"].GetInt();

        /// <summary>
        /// Carries no KVCommand attribute, so although its parameter list matches a command's, it
        /// must stay out of the table.
        /// </summary>
        public void OnReceiveCount(KVEntity reply) => Count = reply["Count"].GetInt();

        /// <summary>
        /// Counts its calls, which lets a test prove that attaching happens once per runtime.
        /// </summary>
        public void OnAttach(GameRuntime runtime) => Attached++;
    }

    public sealed class ClashGame : KVGame
    {
        [KVCommand]
        public void Shared(KVEntity context)
        {
        }

        protected override void Init()
        {
        }
    }

    public sealed class ClashCommands : IKVCommandHandlers<ClashGame>
    {
        [KVCommand]
        public void Shared(KVEntity context)
        {
        }
    }

    private static KVEntity By(int by)
    {
        var context = KVEntity.Empty;
        context["By"] = by;
        return context;
    }

    [Fact]
    public void AHandlerClassCommandRunsOnTheInstanceOfItsOwnRuntime()
    {
        // Each runtime is followed at once by its own Initialize, because the managers are set up
        // for whichever runtime is current.
        var first = new GameRuntime();
        KVManager.Initialize([new HandledGame()]);
        var second = new GameRuntime();
        KVManager.Initialize([new HandledGame()]);

        first.MakeCurrent();
        KVGame.Command("CountUp", By(2));
        KVGame.Command("CountUp", By(3));
        second.MakeCurrent();
        KVGame.Command("CountUp", By(7));

        // The counts 2 + 3 and 7 stay apart only if each runtime owns its handler instance; a
        // shared one would reach 12.
        Assert.Equal(5, first.State<CounterCommands>().Count);
        Assert.Equal(7, second.State<CounterCommands>().Count);
        Assert.Equal(1, first.State<CounterCommands>().Attached);
        // EndSessionEvent is declared on neither class here; it is inherited from KVGame and so
        // appears in every game's table.
        Assert.Equal(["CountUp", "EndSessionEvent", "Own"], KVCommandTable.Of(second).Names.Order());
    }

    [Fact]
    public void AReplyHandlerOfAHandlerClassIsNoCommand()
    {
        _ = new GameRuntime();
        KVManager.Initialize([new HandledGame()]);
        using var log = LogCapture.Start();
        var reply = KVEntity.Empty;
        reply["Count"] = 9;

        KVGame.Command("OnReceiveCount", reply);
        KVGame.Command("OnAttach", reply);

        // The reply held 9, so a count still at 0 shows that the handler did not run; both refused
        // names are logged as errors.
        Assert.Equal(0, GameRuntime.Current.State<CounterCommands>().Count);
        Assert.Equal(1, log.Count("Error", "Can't Run [OnReceiveCount]"));
        Assert.Equal(1, log.Count("Error", "Can't Run [OnAttach]"));
    }

    [Fact]
    public void AGameTakesTheHandlersOfItsBaseClassAndNoOthers()
    {
        Assert.Contains("CountUp", KVGame.FindCommands(typeof(DerivedGame)).Keys);
        Assert.DoesNotContain("CountUp", KVGame.FindCommands(typeof(KVGameEventsTests.RecordingGame)).Keys);
    }

    /// <summary>
    /// The clash is found while the table is built, before any command runs, and the message must
    /// name the command and both declaring classes so the duplicate can be located.
    /// </summary>
    [Fact]
    public void ANameDeclaredOnTwoClassesStopsTheBoot()
    {
        _ = new GameRuntime();
        var error = Assert.Throws<InvalidOperationException>(() => KVManager.Initialize([new ClashGame()]));
        Assert.Contains("Shared", error.Message);
        Assert.Contains(nameof(ClashCommands), error.Message);
        Assert.Contains(nameof(ClashGame), error.Message);
    }
}
