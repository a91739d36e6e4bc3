using System.Text.RegularExpressions;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Text;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

/// <summary>Every text of our data expands cleanly: its tags are registered, its colours exist, its braces and brackets close.</summary>
public sealed partial class KVStringDataTests
{
    // Tags whose formatters belong to hero families that are not built yet; until then they show plain text.
    private static readonly HashSet<string> PendingTags = ["CSRD", "CSD", "CSD2", "CSDP", "CSSR", "CSWA"];

    public KVStringDataTests()
    {
        GameBoot.Install(new GameRuntime(), ShippedData.Boot);
    }

    [Fact]
    public void EveryTextOfTheDataExpandsWithoutATaggingError()
    {
        var texts = Texts().ToList();
        Assert.NotEmpty(texts);
        using var log = LogCapture.Start();
        foreach (var (where, text) in texts)
        {
            KVSystem.GetString(text, KVEntity.Empty);
            Assert.False(log.Errors.Any(e => e.StartsWith("Tagging Error", StringComparison.Ordinal)), $"{where}: {text}");
        }
    }

    [Fact]
    public void EveryTagAndColourNamedByTheDataExists()
    {
        foreach (var (where, text) in Texts())
        {
            foreach (Match placeholder in Placeholder().Matches(text))
            {
                var tag = placeholder.Groups["tag"].Value;
                Assert.True(KVStringOption.IsRegistered(tag) || PendingTags.Contains(tag), $"{where} names the tag '{tag}'");
            }

            foreach (Match colour in ColourTag().Matches(text))
            {
                Assert.True((bool)KVSystem.GetEntity("SpecialColors", colour.Groups["name"].Value), $"{where} names the colour '{colour.Groups["name"].Value}'");
            }
        }
    }

    [Fact]
    public void EveryTextTheIntroShowsHasATranslation()
    {
        // An empty text is no text to our reader: a key whose texts are all empty would be shown as the key itself.
        foreach (var step in KVSystem.GetEntities("IntroPlays"))
        {
            if (step["Text"].ToString() is { Length: > 0 } key)
                Assert.NotEqual(key, KVStringUtil.Translation(key, KVEntity.Empty));
        }
    }

    private static IEnumerable<(string Where, string Text)> Texts()
    {
        foreach (var entry in KVSystem.GetEntities("Strings"))
        {
            foreach (var language in entry)
            {
                yield return ($"Strings.{entry.ID}.{language.ID}", language.ToString());
            }
        }
    }

    [GeneratedRegex(@"\{[^{}:]*:(?<tag>[^{}]*)\}")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"<SColor.(?<name>[^>]*)>")]
    private static partial Regex ColourTag();
}
