using System.Globalization;
using Glenspire.Clan;
using Glenspire.Framework.Boot;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Clan;

public sealed class BannedWordUtilTests : IDisposable
{
    // Both shapes of the space: an id that is one entry, and an id that holds entries (one of them without a text).
    private const string Data = """
        {
          "BannedID": {
            "1": { "Text": "admin" },
            "Words": { "a": { "Text": "GM" }, "c": { "Note": "no text" } },
            "Bare": "Moderator"
          }
        }
        """;

    private readonly HeadlessGame _game = new(new GameBootOptions { Data = new InlineData(Data) });

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("hello admin", true)]
    [InlineData("ADMIN", true)]
    [InlineData("x\tgm", true)]          // tabs separate words too
    [InlineData("gm  gm", true)]
    [InlineData("ask a moderator", true)]
    [InlineData("administrator", false)] // only whole words
    [InlineData("admin!", false)]        // punctuation joins the word
    [InlineData("  ", false)]            // the empty words match no entry: entries without text ban nothing
    [InlineData(" hello ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Whole_words_match_a_banned_text_in_any_case(string? text, bool banned) =>
        Assert.Equal(banned, BannedWordUtil.CheckBannedID(text));

    [Fact]
    public void Upper_casing_does_not_follow_the_device_language()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Upper-cased by Turkish rules, "admin" would hold a dotted capital I and slip past the entry.
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            Assert.True(BannedWordUtil.CheckBannedID("admin"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Entries_without_a_text_are_named_for_the_log() =>
        Assert.Equal(["Words.c"], BannedWordUtil.EmptyEntries());
}
