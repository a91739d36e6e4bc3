/*
 * Tests how templates become shown text: placeholders are filled from a context, a text that is a
 * key is translated, and markup tags are rewritten. KVSystem.GetString runs the whole path, while
 * Translation, CustomTag and TagCheck are also tested alone. The constructor opens the shared test
 * texts, and some tests open them again with another language or edited content. Broken or endless
 * templates must still return a text and log a Tagging Error instead of throwing.
 */
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Text;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

public sealed class KVStringUtilTests
{
    /// <summary>
    /// Tpl holds a template and KeyValue a translation key, so filling them needs a further
    /// expansion. Self refers to itself, and Ping and Pong refer to each other, to produce endless
    /// expansion.
    /// </summary>
    private readonly KVEntity _context = JsonLoader.Parse("""
        {
          "Name": "Knight", "Id": "Knight", "Nested": {"Key": "Id"}, "Count": 3,
          "KeyValue": "STR_Hello", "Tpl": "Hi {Name}", "Self": "{Self}", "Ping": "{Pong}", "Pong": "{Ping}"
        }
        """)!;

    public KVStringUtilTests() => TextData.Open();

    /// <summary>
    /// Working from the right resolves inner braces first: {{Nested.Key}} becomes {Id} and then
    /// Knight. Translation looks at the complete result, so STR_Hero_{Id} finds its text once
    /// filled, while the key inside "x STR_Hello" stays. An inserted value is expanded on its own,
    /// which is why &lt;{KeyValue}&gt; contains the translation.
    /// </summary>
    [Theory]
    [InlineData("{Name}", "Knight")]
    [InlineData("plain", "plain")]
    [InlineData("[{Nested.Key}]", "[Id]")]
    [InlineData("{{Nested.Key}}", "Knight")]
    [InlineData("{Name}-{Count}", "Knight-3")]
    [InlineData("STR_Hero_{Id}", "the knight")]
    [InlineData("STR_Hero_{Count}", "STR_Hero_3")]
    [InlineData("x STR_Hello", "x STR_Hello")]
    [InlineData("{KeyValue}", "Bonjour")]
    [InlineData("<{KeyValue}>", "<Bonjour>")]
    [InlineData("{Tpl}", "Hi Knight")]
    [InlineData("a}b", "a}b")]
    [InlineData("{Missing}", "")]
    [InlineData("{Count:NoSuchTag}", "3")]
    [InlineData("", "")]
    public void PlaceholdersAreFilledFromRightToLeftAndTheWholeTextIsTranslated(string template, string expected) =>
        Assert.Equal(expected, KVSystem.GetString(template, _context));

    /// <summary>
    /// An empty text counts as missing, so STR_Empty ends at its own key. The found text is
    /// expanded again: STR_Greet gets its name filled in and STR_Alias leads on to another key. The
    /// prefix is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("STR_Hello", "Bonjour")]
    [InlineData("STR_OnlyEN", "english")]
    [InlineData("STR_OnlyKR", "korean")]
    [InlineData("STR_Empty", "STR_Empty")]
    [InlineData("STR_Unknown", "STR_Unknown")]
    [InlineData("STR_Greet", "Hi Knight!")]
    [InlineData("STR_Alias", "Bonjour")]
    [InlineData("str_Hello", "str_Hello")]
    public void TranslationFallsBackFromTheLanguageToEnglishToKoreanToTheKey(string key, string expected) =>
        Assert.Equal(expected, KVStringUtil.Translation(key, _context));

    [Fact]
    public void AMissingLanguageUsesTheFallbacks()
    {
        TextData.Open(language: "");
        Assert.Equal("Hello", KVSystem.GetString("STR_Hello", _context));
    }

    /// <summary>
    /// Only complete known tags are rewritten; &lt;nlx&gt; and an &lt;STR&gt; without a key stay as
    /// they are. This pass leaves braces alone, so {{Name}} is still there after the STR tag before
    /// it was replaced.
    /// </summary>
    [Theory]
    [InlineData("a<nl>b", "a\nb")]
    [InlineData("<nlx>", "<nlx>")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("<color=#FF0000>red</color>", "<color=#FF0000>red</color>")]
    [InlineData("<SColor:G>green</SColor>", "<color=#00FF00>green</color>")]
    [InlineData("<STR:STR_Hello>!", "Bonjour!")]
    [InlineData("<STR-STR_Hello>!", "Bonjour!")]
    [InlineData("<STR:STR_HardMode><nl>{{Name}}", "Hard \n{{Name}}")]
    [InlineData("<STR>", "<STR>")]
    [InlineData("<SColor>", "<SColor>")]
    public void MarkupTagsAreRewrittenAndOtherTagsStay(string text, string expected) =>
        Assert.Equal(expected, KVStringUtil.CustomTag(text, _context));

    /// <summary>
    /// The pass runs from right to left and gives up at a &lt; without a closing &gt;. Tags to the
    /// right of it are already rewritten by then, while those to the left keep their form.
    /// </summary>
    [Fact]
    public void AStrayLessThanSignStopsTheMarkupPassThereAndIsLogged()
    {
        using var log = LogCapture.Start();
        Assert.Equal("a<nl>b 1 < 2", KVStringUtil.CustomTag("a<nl>b 1 < 2", _context));
        Assert.Equal("<nl>1 < 2\n", KVStringUtil.CustomTag("<nl>1 < 2<nl>", _context));
        Assert.Contains("Tagging Error [a<nl>b 1 < 2]", log.Errors);
        Assert.Contains("Tagging Error [<nl>1 < 2]", log.Errors);
    }

    [Fact]
    public void AnOpenBraceWithoutCloseStopsThePlaceholderPassUntranslated()
    {
        using var log = LogCapture.Start();
        // {Name} is filled first because it is further right. The brace before oops then finds no
        // partner, and the pass returns what it has without translating.
        Assert.Equal("STR_Hello {oops Knight", KVSystem.GetString("STR_Hello {oops {Name}", _context));
        Assert.Equal("{oops Knight", KVSystem.GetString("{oops {Name}", _context));
        Assert.Contains("Tagging Error [{oops Knight]", log.Errors);
    }

    [Fact]
    public void TheContextItselfIsFormattedByAnEmptyKey()
    {
        Assert.Equal("3", KVSystem.GetString("{}", 3));
        Assert.Equal("60", KVSystem.GetString("{:S}", 59.2));
    }

    /// <summary>
    /// The loops run through placeholders, translation keys and STR tags, so the depth has to be
    /// counted across all of these routes. The text reached at the limit is still returned.
    /// </summary>
    [Theory]
    [InlineData("{Self}")]
    [InlineData("{Ping}")]
    [InlineData("STR_Loop")]
    [InlineData("<STR:STR_TagLoop>")]
    public void ExpansionIntoItselfStopsAtTheDepthLimitWithATaggingError(string template)
    {
        using var log = LogCapture.Start();
        var text = KVSystem.GetString(template, _context);
        Assert.False(string.IsNullOrEmpty(text));
        Assert.Contains(log.Errors, e => e.StartsWith("Tagging Error [", StringComparison.Ordinal));
    }

    [Fact]
    public void ExpansionThatLoopsThroughAFormatterStopsToo()
    {
        // The edited text for a day uses the DAY tag itself, so the formatter and the translation
        // keep calling each other. The depth limit has to hold across that detour as well.
        TextData.Open(edit: json => json.Replace("\"Day {Value}\"", "\"{Value:DAY}\"", StringComparison.Ordinal));
        using var log = LogCapture.Start();
        var context = KVEntity.Empty;
        context["V"] = 3;
        Assert.NotNull(KVSystem.GetString("{V:DAY}", context));
        Assert.Contains(log.Errors, e => e.StartsWith("Tagging Error [", StringComparison.Ordinal));
    }

    [Fact]
    public void BeforeTheDataIsOpenTemplatesComeBackVerbatim()
    {
        // A new runtime starts without the data the constructor opened, and without it neither
        // placeholders nor keys are touched.
        _ = new GameRuntime();
        Assert.Equal("STR_Hello {Name}", KVSystem.GetString("STR_Hello {Name}", _context));
    }

    [Fact]
    public void BeforeTheTagsAreRegisteredPlaceholdersShowPlainText()
    {
        _ = new GameRuntime();
        // Opens the data alone, without registering the formatters. The placeholder is still
        // filled, but BN is unknown and the number stays unshortened.
        FrameworkData.Open(TextData.Json);
        var context = KVEntity.Empty;
        context["Gold"] = 1500;
        Assert.Equal("1500 gold", KVSystem.GetString("{Gold:BN} gold", context));
        Assert.Equal(0f, KVStringOption.GetUpdateTick("LT"));
    }

    /// <summary>
    /// Start and end are the positions of the two angle brackets; in &lt;SColor:G&gt; the closing
    /// one is at 9. A closing tag's name includes its slash, the case has to match, and a tag
    /// shorter than the name, like &lt;n&gt; for nl, is no match.
    /// </summary>
    [Theory]
    [InlineData("<SColor:G>", 0, 9, "SColor", true)]
    [InlineData("<SColor:G>", 0, 9, "/SColor", false)]
    [InlineData("<nl>", 0, 3, "nl", true)]
    [InlineData("<n>", 0, 2, "nl", false)]
    [InlineData("<NL>", 0, 3, "nl", false)]
    public void TagCheckMatchesTheBeginningOfTheTagExactly(string text, int start, int end, string name, bool expected) =>
        Assert.Equal(expected, KVStringUtil.TagCheck(text, start, end, name));
}
