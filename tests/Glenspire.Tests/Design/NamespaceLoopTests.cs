/*
 * Checks the direction of dependencies between the game's namespaces, using a graph read from the
 * compiled game assembly. Two tests share the list of tolerated edges: one takes those edges out
 * and expects no loop in what is left, the other fails when a listed edge is no longer in the
 * graph. The battle tests build a smaller graph from the battle prefix and apply no exceptions.
 * One test reads source text instead, after finding the source folder above the test binaries.
 */
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Design;

/// <summary>
/// The game's folders depend one way, read from the compiled code (<see cref="NamespaceGraph"/>): no loop between the
/// battle world, the stat engine and the attack rules, and none inside the battle folders, where the unit core is the
/// lowest. Over the whole game library no loop is left once the few edges listed here are set aside, each with its
/// reason; every listed edge must still exist, so the list only shrinks as the code moves.
/// </summary>
public sealed class NamespaceLoopTests
{
    private const string Battle = "Glenspire.Battle";

    private static readonly System.Reflection.Assembly Game = typeof(GameBoot).Assembly;

    /// <summary>
    /// Keys are written "From -&gt; To" without the leading "Glenspire.", and Split needs exactly
    /// that form with one space on each side of the arrow. The tests read just the keys; the values
    /// are the reasons, kept for the reader. An edge that closes a loop must either be removed from
    /// the game code or be added here with its reason.
    /// </summary>
    private static readonly Dictionary<string, string> AllowedEdges = new(StringComparer.Ordinal)
    {
        ["Framework.Managers -> Framework.Session"] = "PZManager and PZBehaviour, the bases of the game's managers, hand their subclasses the session's player and play mode, while the session's owner is itself a manager",
        ["Shell -> Controls"] = "the game object's start-up and reset set the tapping presets and hero, and a paid nickname change asks for gems (the composition root and the game object share shell/)",
        ["Shell -> Controls.Input"] = "the game scene builds the input objects",
        ["Shell -> Live"] = "the profile refreshes the beginner quest and opens the tutorials' teasers",
        ["Shell -> Play.Field"] = "the game object's start-up prepares the map generator",
        ["Shell -> Play.Modes"] = "the boot sets the title's start and the game start enters the normal mode",
        ["Shell -> Play.Rules"] = "the account load and the saver apply the global buffs",
        ["Shell -> Progression.Heroes"] = "the game start and the account load rebuild the heroes",
        ["Shell -> Server"] = "the boot installs the server client and the start-up connects",
        ["Shell -> Server.Session"] = "the boot installs the social sign-in",
        ["Shell -> Shell.Social"] = "the game object hands session events to the social service",
        ["Shell -> Store"] = "the start-up registers the lottery kinds and the profile opens the buy popup",
        ["Controls -> Play.Field"] = "the tapping hero's job and the deploy presets place heroes through the field's placement",
        ["Controls -> Play.Rules"] = "the tapping hero's jobs and skills read the global buffs",
        ["Controls.Input -> Play.Field"] = "dragging a hero drops it through the field's placement",
        ["Controls.Input -> Play.Modes"] = "a click and the escape key go to the current play mode",
        ["Play.Rules -> Play.Modes"] = "a prestige starts the normal mode anew",
        ["Play.Stages -> Play.Modes"] = "choosing a stage enters it through the mode change",
        ["Progression.Heroes -> Play.Field"] = "a promotion re-applies the line-up's leader, whose bonus the promotion may change",
        ["Server -> Server.Session"] = "the connection starts the login and hands it the sign-in reply",
        ["Server.Session -> Live"] = "a linked account refreshes the beginner quest",
        ["Server.Session -> Shell.Social"] = "the login names the social services' sign-in kinds and asks them to sign in",
    };

    /// <summary>
    /// Called afresh by each test that needs the whole library, because the loop test removes edges
    /// from the graph it gets.
    /// </summary>
    private static NamespaceGraph WholeGame() => NamespaceGraph.Of(Game, "Glenspire");

    [Fact]
    public void Without_the_listed_edges_the_game_library_has_no_loops()
    {
        var graph = WholeGame();
        foreach (var edge in AllowedEdges.Keys)
        {
            var (from, to) = Split(edge);
            // Remove accepts an edge that is already gone without complaint, so a stale entry does
            // not show up here; Every_listed_edge_still_exists is the test that reports it.
            graph.Uses[from].Remove(to);
        }
        var loops = graph.Loops();

        Assert.True(loops.Count == 0, $"loops:\n{graph.Describe(Game, loops)}");
    }

    [Fact]
    public void Every_listed_edge_still_exists()
    {
        var graph = WholeGame();
        var gone = AllowedEdges.Keys.Where(edge =>
        {
            var (from, to) = Split(edge);
            // An edge is gone in two cases: the source namespace is no longer in the graph, or it
            // is there but no longer uses the target. TryGetValue lets the first case be reported
            // in the list with the others.
            return !graph.Uses.TryGetValue(from, out var uses) || !uses.Contains(to);
        }).ToList();

        Assert.True(gone.Count == 0, "edges that no longer exist (remove them from the list):\n" + string.Join("\n", gone));
    }

    /// <summary>
    /// Turns a key into full namespace names: "Shell -&gt; Play.Field" gives "Glenspire.Shell" and
    /// "Glenspire.Play.Field". A key without the separator yields one part and fails on parts[1].
    /// </summary>
    private static (string From, string To) Split(string edge)
    {
        var parts = edge.Split(" -> ");
        return ("Glenspire." + parts[0], "Glenspire." + parts[1]);
    }

    [Fact]
    public void The_battle_world_the_stat_engine_and_the_attack_rules_use_each_other_one_way()
    {
        // Keeps the first three name segments, so "Glenspire.Battle.World.Units" and
        // "Glenspire.Battle.World.Effects" both fold into "Glenspire.Battle.World" and are judged
        // as one folder.
        var folders = NamespaceGraph.Of(Game, Battle).Grouped(ns => string.Join('.', ns.Split('.').Take(3)));

        // The exact list of groups makes a new folder beside these three fail the test until its
        // place in the order is decided here.
        Assert.Equal(["Glenspire.Battle.Attack", "Glenspire.Battle.Stats", "Glenspire.Battle.World"], folders.Uses.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(folders.Loops());
        // The absence of loops alone would still let the world use the stat engine as long as
        // nothing pointed back, so the direction is asserted separately.
        Assert.DoesNotContain("Glenspire.Battle.Stats", folders.Uses["Glenspire.Battle.World"]);
        Assert.DoesNotContain("Glenspire.Battle.Attack", folders.Uses["Glenspire.Battle.World"]);
    }

    [Fact]
    public void The_battle_folders_have_no_loops()
    {
        // Not grouped, unlike the test above, so a loop between two subfolders of the same folder,
        // such as World.Units and World.Effects, is seen as well.
        var graph = NamespaceGraph.Of(Game, Battle);
        var loops = graph.Loops();

        Assert.True(loops.Count == 0, $"loops:\n{graph.Describe(Game, loops)}");
    }

    /// <summary>
    /// The rows spell out an order from the bottom up: Units, Effects, Factory, then World itself,
    /// with Buffs placed only as above Units. Each pair bans direct use from the lower to the
    /// higher.
    /// </summary>
    [Theory]
    [InlineData("Glenspire.Battle.World.Units", "Glenspire.Battle.World")]
    [InlineData("Glenspire.Battle.World.Units", "Glenspire.Battle.World.Effects")]
    [InlineData("Glenspire.Battle.World.Units", "Glenspire.Battle.World.Factory")]
    [InlineData("Glenspire.Battle.World.Units", "Glenspire.Battle.World.Buffs")]
    [InlineData("Glenspire.Battle.World.Effects", "Glenspire.Battle.World")]
    [InlineData("Glenspire.Battle.World.Effects", "Glenspire.Battle.World.Factory")]
    [InlineData("Glenspire.Battle.World.Factory", "Glenspire.Battle.World")]
    public void A_lower_battle_folder_never_uses_a_higher_one(string lower, string higher)
    {
        var graph = NamespaceGraph.Of(Game, Battle);

        // Checked first so that a renamed or emptied lower namespace fails with a clear message,
        // not with a missing-key exception on the next line.
        Assert.True(graph.Uses.ContainsKey(lower), $"no namespace {lower}");
        Assert.DoesNotContain(higher, graph.Uses[lower]);
    }

    [Fact]
    public void The_battle_world_sources_name_neither_the_stat_engine_nor_the_attack_rules()
    {
        var world = Path.Combine(Sources(), "battle", "world");
        // A plain text search over each line, so a using directive or a mention in a comment
        // counts as an offence too. The query is lazy and reads the files when the assertion
        // enumerates it.
        var offenders = Directory.EnumerateFiles(world, "*.cs", SearchOption.AllDirectories)
            .Where(f => File.ReadLines(f).Any(l => l.Contains("Glenspire.Battle.Stats", StringComparison.Ordinal)
                || l.Contains("Glenspire.Battle.Attack", StringComparison.Ordinal)))
            .Select(f => Path.GetRelativePath(world, f));

        // Constants and nameof leave no trace in the compiled code, so the sources are read too.
        Assert.Empty(offenders);
    }

    private static string Sources()
    {
        // Climbs from the folder of the test binaries and returns the first src/Glenspire it
        // meets, so the result does not depend on the working directory. Running the tests from a
        // copy outside the repository ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Glenspire");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("src/Glenspire");
    }
}
