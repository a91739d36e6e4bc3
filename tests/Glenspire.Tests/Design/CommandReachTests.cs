using System.Text.RegularExpressions;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Design;

/// <summary>
/// Every command of the game is reached: a screen or a data row names it, or the game's own code calls it (by name,
/// through <c>nameof</c>, as a method or a method group, or by a name it puts together from a piece ending in "_",
/// such as the skill effects' "OnStartSkill_" + view). The demo scenes, the reporters and the tests do not count:
/// a command only they reach is one no player can run. The few commands that mean nothing on a desktop are listed
/// with their reasons, and a listed command that something reaches fails too, so the list only shrinks.
/// </summary>
public sealed partial class CommandReachTests
{
    /// <summary>Commands with no meaning on a desktop, each with its reason.</summary>
    private static readonly Dictionary<string, string> PhoneOnly = new(StringComparer.Ordinal)
    {
        ["LinkFacebookAccount"] = "links the social network's login of a phone; the desktop has no social sign-in, its account is the guest account the game signs in by itself (my page's link button says linking is still in preparation)",
        ["LinkSocialAPIAccount"] = "links the phone platform's game-service sign-in, which the desktop does not have",
        ["LinkAppleAccount"] = "links a phone maker's sign-in, which exists only on that maker's phones",
        ["LinkToOrigin"] = "answers the warning of a social login for linking that belongs to another account; without a social sign-in the desktop never gets that warning",
        ["LinkCancel"] = "cancels the same warning of a social login for linking, which the desktop never gets",
        ["ToggleConnectAccount"] = "the title's choice to connect a social sign-in to the account; the desktop signs in only as a guest",
        ["GameCenterLoginRequestOn"] = "opens the request to sign in to the phone platform's game service, which the desktop does not have",
        ["GameCenterLoginRequestOff"] = "closes the request to sign in to the phone platform's game service, which the desktop never opens",
        ["InitNotification"] = "registers the phone's notification channel from a screen control; on the desktop the options' reminder switches register and drop it (TogglePush, ToggleNightPush)",
        ["EnableNotification"] = "a phone screen's toggle of the notification channel by a truth value; on the desktop the options' reminder switches do it (TogglePush, ToggleNightPush)",
    };

    private static readonly Lazy<Reach> Found = new(() => Reach.Scan(Path.GetDirectoryName(ShippedData.Folders.Data)!));

    private static IReadOnlyCollection<string> Commands => KVCommandTable.Find(typeof(PZGame), developer: true).Keys.ToList();

    [Fact]
    public void Every_command_is_named_by_a_screen_or_a_data_row_or_called_by_the_game()
    {
        var listed = PhoneOnly.Keys.ToHashSet(StringComparer.Ordinal);
        var unreached = Commands.Where(c => !listed.Contains(c) && !Found.Value.Reaches(c)).Order(StringComparer.Ordinal).ToList();
        Assert.True(unreached.Count == 0,
            "no screen, data row or game code reaches these commands, so no player can run them:\n  " + string.Join("\n  ", unreached));
    }

    [Fact]
    public void The_phone_only_list_holds_only_commands_that_exist_and_that_nothing_reaches()
    {
        var commands = Commands.ToHashSet(StringComparer.Ordinal);
        var listed = PhoneOnly.Keys.ToList();
        var problems = listed.Where(c => !commands.Contains(c)).Select(c => $"{c} is no command of the game")
            .Concat(listed.Where(c => commands.Contains(c) && Found.Value.Reaches(c)).Select(c => $"{c} is reached now: take it off the list"))
            .Concat(PhoneOnly.Where(p => string.IsNullOrWhiteSpace(p.Value)).Select(p => $"{p.Key} is phone-only without a reason"))
            .ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("""{ "command": "OpenThing" }""", "", "OpenThing", true)]
    [InlineData("""{ "text": "OpenThingLater" }""", "", "OpenThing", false)]
    [InlineData("", "void OpenThing(KVEntity context) { }", "OpenThing", false)]
    [InlineData("", "// OpenThing(context) once the window exists", "OpenThing", false)]
    [InlineData("", "if (done) OpenThing(KVEntity.Empty);", "OpenThing", true)]
    [InlineData("", "Request(body, OnReceiveThing);", "OnReceiveThing", true)]
    [InlineData("", "Run(\"OnStartSkill_\" + view);", "OnStartSkill_Meteor", true)]
    [InlineData("", "Run($\"OnEndSkill_{view}\");", "OnEndSkill_Meteor", true)]
    [InlineData("", "Run($\"OnEndSkill_{view}\");", "OnStartSkill_Meteor", false)]
    public void A_command_is_reached_by_its_name_in_content_or_its_use_in_code(string json, string code, string command, bool reached) =>
        Assert.Equal(reached, Reach.Of([json], [code]).Reaches(command));

    /// <summary>The names the game's screens, data and code reach.</summary>
    private sealed partial class Reach(HashSet<string> names, List<string> prefixes)
    {
        public static Reach Scan(string root)
        {
            static IEnumerable<string> Files(string folder, string pattern) => Directory.EnumerateFiles(folder, pattern, SearchOption.AllDirectories)
                .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                            && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal));
            var content = Files(Path.Combine(root, "resources"), "*.json").Concat(Files(Path.Combine(root, "data"), "*.json"));
            // The game itself, and the developer tools of the program; the demo scenes and the reporters reach nothing.
            var code = Files(Path.Combine(root, "src", "Glenspire"), "*.cs").Concat(Files(Path.Combine(root, "src", "Glenspire.Desktop", "DevTools"), "*.cs"));
            return Of(content.Select(File.ReadAllText), code.Select(File.ReadAllText));
        }

        public static Reach Of(IEnumerable<string> content, IEnumerable<string> code)
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            var prefixes = new List<string>();
            foreach (var json in content)
                foreach (Match m in QuotedName().Matches(json))
                    names.Add(m.Groups[1].Value);
            foreach (var source in code)
            {
                var text = Declaration().Replace(LineComment().Replace(source, ""), "");
                foreach (Match m in Identifier().Matches(text))
                    names.Add(m.Value);
                foreach (Match m in ComposedName().Matches(text))
                    prefixes.Add(m.Groups["piece"].Value);
            }
            return new Reach(names, prefixes);
        }

        public bool Reaches(string command) => names.Contains(command) || prefixes.Any(p => command.StartsWith(p, StringComparison.Ordinal));

        [GeneratedRegex("\"([A-Za-z_][A-Za-z0-9_]*)\"")]
        private static partial Regex QuotedName();

        [GeneratedRegex(@"//[^\n]*")]
        private static partial Regex LineComment();

        [GeneratedRegex(@"\bvoid\s+[A-Za-z_]\w*\s*\(\s*KVEntity\b")]
        private static partial Regex Declaration();

        [GeneratedRegex(@"\b[A-Za-z_]\w*\b")]
        private static partial Regex Identifier();

        [GeneratedRegex("(?:\"|\\$\")(?<piece>[A-Za-z]\\w*_)(?:\"\\s*\\+|\\{)")]
        private static partial Regex ComposedName();
    }
}
