/*
 * Checks the shipped texts against what code, screens and data ask for, and checks the lint's own
 * reading on small fixtures. TextLint collects whole ids and composing sites, ComposedTextRules
 * turns the sites into ids, and RewardLint examines rewards. Most checks turn their findings into
 * lines of text and hand them to NoProblems, so one run shows all the failures of a check
 * together.
 */
using System.Text.RegularExpressions;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Text;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// Every text id our code, screens and data name has its text in each shipped language: the ids named whole, the ids
/// put together at run time through the rule that composes them (a composing site without its rule fails too), and
/// the names of every reward the data can hand out, with their icons.
/// </summary>
public sealed partial class TextLintTests
{
    /// <summary>
    /// Shared by the tests but holds no results: each call of NamedIds or Sites reads the files
    /// again.
    /// </summary>
    private static readonly TextLint Lint = new(ShippedData.Folders);

    private readonly List<string> _languages;

    /// <summary>
    /// xUnit creates the class anew for each test case, so every case starts from a fresh
    /// installation. The data are installed before the languages are read, since TextRows is given
    /// no source of its own.
    /// </summary>
    public TextLintTests()
    {
        GameBoot.Install(new GameRuntime(), ShippedData.Boot);
        _languages = TextRows.Languages();
    }

    [Fact]
    public void The_shipped_languages_are_english_and_korean() => Assert.Equal(["EN", "KR"], _languages.Order(StringComparer.Ordinal));

    [Theory]
    [InlineData("src/")]
    [InlineData("resources/")]
    [InlineData("data/")]
    public void Every_text_id_named_whole_has_its_text_in_every_shipped_language(string folder)
    {
        var named = Lint.NamedIds().Where(n => n.File.StartsWith(folder, StringComparison.Ordinal)).ToList();
        // Without this a folder prefix that matches no file would pass with nothing checked.
        Assert.NotEmpty(named);
        // Missing gives null for an id with all its texts, and OfType drops those nulls.
        NoProblems(named.Select(n => Missing(n.Id, n.File)).OfType<string>());
    }

    [Fact]
    public void Every_site_that_puts_a_text_id_together_has_its_rule_and_every_rule_its_site()
    {
        // Sites in the tag folder are left to the format tag test below. Sites compare by file and
        // prefix, so two places in one file that begin with the same piece count as one.
        var sites = Lint.Sites().Where(s => !s.File.StartsWith(ComposedTextRules.TagFolder, StringComparison.Ordinal)).ToHashSet();
        var ruled = ComposedTextRules.Rules.Select(r => new TextLint.Site(r.File, r.Prefix)).ToHashSet();
        // Checked in both directions: a new site needs a rule, and a rule must go when its site
        // does. Stale rules are reported only once no site lacks a rule, because the first call
        // throws.
        NoProblems(sites.Except(ruled).Select(s => $"{s.File} puts ids together from \"{s.Prefix}\", and no rule of the lint says which"));
        NoProblems(ruled.Except(sites).Select(s => $"the lint's rule of {s.File} (\"{s.Prefix}\") names no site the code still has"));
    }

    /// <summary>
    /// Gives one test case per file and prefix, even where several rules share the pair; the test
    /// then joins the ids of all of them.
    /// </summary>
    public static TheoryData<string, string> Rules()
    {
        var rules = new TheoryData<string, string>();
        foreach (var (file, prefix) in ComposedTextRules.Rules.Select(r => (r.File, r.Prefix)).Distinct())
            rules.Add(file, prefix);
        return rules;
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void Every_text_id_a_rule_puts_together_over_our_data_has_its_text_in_every_shipped_language(string file, string prefix)
    {
        var ids = ComposedTextRules.Rules.Where(r => r.File == file && r.Prefix == prefix).SelectMany(r => r.Ids(Lint)).Distinct(StringComparer.Ordinal);
        NoProblems(ids.Select(id => Missing(id, file)).OfType<string>());
    }

    [Fact]
    public void Every_format_tag_that_names_a_text_has_texts_for_the_values_its_screens_give_it()
    {
        // A tag's class is recognised by its file name, so a formatter that composes ids must live
        // in a file named after its class to be found here.
        var composing = Lint.Sites().Where(s => s.File.StartsWith(ComposedTextRules.TagFolder, StringComparison.Ordinal))
            .Select(s => Path.GetFileNameWithoutExtension(s.File)).ToHashSet(StringComparer.Ordinal);
        // Abstract classes are skipped because the formatters are instantiated, which also needs a
        // constructor without parameters.
        var formatters = typeof(KVStringOption).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(KVStringOption)) && !t.IsAbstract && composing.Contains(t.Name))
            .Select(t => (KVStringOption)Activator.CreateInstance(t)!).ToList();
        Assert.NotEmpty(formatters);
        var used = TagUses();
        var problems = new List<string>();
        // Only tags that a screen or data file uses are checked. A used tag without listed values
        // is itself a problem; otherwise the formatter turns each value into a text id, and that
        // id is looked up.
        foreach (var formatter in formatters.Where(f => used.Contains(f.Tag)))
        {
            if (ComposedTextRules.Tags.FirstOrDefault(t => t.Tag == formatter.Tag) is not { } values)
            {
                problems.Add($"the tag \"{formatter.Tag}\" names a text, and the lint does not say which values its screens give it");
                continue;
            }
            problems.AddRange(values.Values().Select(v => Missing(formatter.OnValue(v), $"the tag \"{formatter.Tag}\" of \"{v}\"")).OfType<string>());
        }
        NoProblems(problems);
    }

    [Fact]
    public void Every_reward_row_of_our_data_shows_a_name_in_every_shipped_language_and_an_icon()
    {
        var rows = RewardLint.DataRows().ToList();
        // A known row proves that the data were read, as an empty list would pass the next check.
        Assert.Contains(rows, r => r.Where == "GoldDungeonRewards.1");
        NoProblems(rows.SelectMany(r => RewardLint.Problems(r.Where, r.Entry, ShippedData.Folders.Resources, _languages)));
    }

    [Fact]
    public void Every_id_each_reward_kind_can_name_shows_a_name_in_every_shipped_language_and_an_icon()
    {
        var rows = RewardLint.KindRows().ToList();
        // As above, one known kind guards against an empty list.
        Assert.Contains(rows, r => r.Where == "Coin GearStone");
        NoProblems(rows.SelectMany(r => RewardLint.Problems(r.Where, r.Entry, ShippedData.Folders.Resources, _languages)));
    }

    [Fact]
    public void The_reward_lint_fails_on_a_reward_without_a_name_or_an_icon_and_on_a_name_without_its_texts()
    {
        // The kind is unknown although the detail is a real one, so both the name and the icon
        // must be reported.
        var unknown = KVEntity.Empty;
        unknown["Type"] = "NoSuchKind";
        unknown["RewardDetail"] = "Gem";
        var problems = RewardLint.Problems("Fixture.1", unknown, ShippedData.Folders.Resources, _languages);
        Assert.Contains(problems, p => p.EndsWith("shows no name", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.EndsWith("shows no icon", StringComparison.Ordinal));

        // Here the kind is known and the coin is not: a name is composed, "STR_NoSuchCoin", but it
        // has no texts.
        var coin = KVEntity.Empty;
        coin["Type"] = "Coin";
        coin["RewardDetail"] = "NoSuchCoin";
        Assert.Contains(RewardLint.Problems("Fixture.2", coin, ShippedData.Folders.Resources, _languages),
            p => p.Contains("\"STR_NoSuchCoin\", which has no text in EN, KR", StringComparison.Ordinal));
    }

    [Fact]
    public void The_lint_reads_whole_ids_and_composing_pieces_from_code_and_skips_comment_lines()
    {
        // The bare "STR_" yields nothing; the one expected below comes from the interpolated
        // string. "STR_Up_" counts as a piece through its final underscore, without a plus sign
        // after it.
        const string code = """
            /// <summary>Shows "STR_OnlyInAComment".</summary>
            entry["Name"] = "STR_Whole";
            entry["Desc"] = "STR_Gear_" + stat + "_Desc";
            hint = $"STR_{id}Teaser";
            var x = "STR_";
            HoldsReason(held, "STR_Up_", ability);
            """;
        var (whole, prefixes) = TextLint.CodeIds(code);
        Assert.Equal(["STR_Whole"], whole);
        Assert.Equal(["STR_Gear_", "STR_", "STR_Up_"], prefixes);
    }

    [Fact]
    public void The_lint_reads_whole_ids_and_composing_pieces_from_screens_and_data()
    {
        // "STR_Coin_" is a piece because a brace follows it, whereas "STR_Row_Desc" is whole. The
        // tag opening "<STR:" matches nothing, as an id needs the underscore.
        const string json = """
            { "children": [ { "components": [ { "type": "KVUIValue", "bindingValue": "{Price} <STR:STR_Coin_{PriceType}>" },
                                              { "type": "KVUIValue", "bindingValue": "STR_Title" },
                                              { "type": "KVUIValue", "bindingValue": "+{Value} <STR:STR_{RewardType}>" } ] } ],
              "Rows": { "1": { "Desc": "STR_Row_Desc", "List": ["STR_InAList"] } } }
            """;
        var (whole, prefixes) = TextLint.ContentIds(json);
        // Sorted before comparing, because ContentIds walks the document with a stack and does not
        // return ids in document order.
        Assert.Equal(["STR_InAList", "STR_Row_Desc", "STR_Title"], whole.Order(StringComparer.Ordinal));
        Assert.Equal(["STR_", "STR_Coin_"], prefixes.Order(StringComparer.Ordinal));
    }

    /// <summary>Passes on no problem; else fails with every problem on a line of its own.</summary>
    private static void NoProblems(IEnumerable<string> problems)
    {
        // Listed once, so that a lazy sequence is not evaluated again for the message.
        var all = problems.ToList();
        Assert.True(all.Count == 0, $"{all.Count} problem(s):\n" + string.Join("\n", all));
    }

    /// <summary>The format tags the screens and the data's texts use ("{Role:CR}").</summary>
    private static HashSet<string> TagUses()
    {
        var root = Path.GetDirectoryName(ShippedData.Folders.Data)!;
        return [.. Directory.GetFiles(Path.Combine(root, "resources", "Canvases"), "*.json", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(ShippedData.Folders.Data, "*.json", SearchOption.AllDirectories))
            .SelectMany(f => TagUse().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))];
    }

    /// <summary>Null when the id has a text in every shipped language; else the line that says what it lacks.</summary>
    private string? Missing(string id, string where) =>
        TextRows.MissingLanguages(id, _languages) is { Count: > 0 } missing ? $"{where}: \"{id}\" has no text in {string.Join(", ", missing)}" : null;

    /// <summary>
    /// Captures the part after the colon, "CR" in "{Role:CR}". A plain placeholder such as
    /// "{PriceType}" has no colon and does not match.
    /// </summary>
    [GeneratedRegex(@"\{[A-Za-z0-9_.]*:([A-Za-z0-9]+)\}")]
    private static partial Regex TagUse();
}
