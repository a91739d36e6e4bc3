/*
 * Checks NicknameRefusal, which gives null for an accepted name and an error key otherwise, and
 * Normalize, which gives the form that is stored. The rules are plain objects with no server or
 * game behind them, so the rows need no setup.
 */
using Glenspire.DevServer.Rules;

namespace Glenspire.Tests.DevServer;

/// <summary>Nicknames are normalised before the profile rules judge them, so no trick of the text passes them.</summary>
public sealed class ProfileRulesTests
{
    private readonly ProfileRules _rules = new();

    /// <summary>
    /// The rows come in pairs that mark the borders. "a&lt;3 b&gt;" is refused because a "&gt;"
    /// follows the "&lt;", while "I &lt;3 it" has none and passes. A Cyrillic letter that looks
    /// like a Latin one counts as that letter, so U+0410 before "dmin" reads as a banned word; with
    /// U+0434, which resembles no Latin d, the name passes.
    /// </summary>
    [Theory]
    [InlineData("Rowan", null)]
    [InlineData("Ив Петров", null)]
    [InlineData("  Rowan  Ash ", null)]
    [InlineData("Ｒｏｗａｎ", null)]
    [InlineData("   ", "STR_Error_InvalidNickname")]
    [InlineData("\u3000\u00A0", "STR_Error_InvalidNickname")]
    [InlineData("Row\u0007an", "STR_Error_InvalidNickname")]
    [InlineData("Row\nan", "STR_Error_InvalidNickname")]
    [InlineData("\u202EnawoR", "STR_Error_InvalidNickname")]
    [InlineData("Ro\u200Bwan", "STR_Error_InvalidNickname")]
    [InlineData("Ro\u2066wan", "STR_Error_InvalidNickname")]
    [InlineData("Ro\uFEFFwan", "STR_Error_InvalidNickname")]
    [InlineData("Ro\uE000wan", "STR_Error_InvalidNickname")]
    [InlineData("<b>x</b>", "STR_Error_InvalidNickname")]
    [InlineData("<color=red>", "STR_Error_InvalidNickname")]
    [InlineData("a<3 b>", "STR_Error_InvalidNickname")]
    [InlineData("I <3 it", null)]
    [InlineData("\u0410dmin", "STR_Error_BannedWord")]
    [InlineData("\u0410\u0434min", null)]
    [InlineData("Α\u0044MIN", "STR_Error_BannedWord")]
    [InlineData("ＡＤＭＩＮ", "STR_Error_BannedWord")]
    [InlineData("Ädmin", "STR_Error_BannedWord")]
    [InlineData("M0DERAT0R", "STR_Error_BannedWord")]
    [InlineData("the \u0413\u041C", null)]
    [InlineData("the G\u041C", "STR_Error_BannedWord")]
    public void A_nickname_is_judged_as_it_reads(string name, string? refusal)
    {
        Assert.Equal(refusal, _rules.NicknameRefusal(name, "NewPlayer"));
    }

    [Theory]
    [InlineData("  Rowan   Ash ", "Rowan Ash")]
    [InlineData("Ｒｏｗａｎ", "Rowan")]
    [InlineData("Ro\u00A0wan", "Ro wan")]
    public void A_nickname_is_stored_normalised(string name, string stored)
    {
        Assert.Equal(stored, ProfileRules.Normalize(name));
        // The raw name is judged against its stored form as the current name. It has to count as
        // the same nickname, so the comparison must come after normalising.
        Assert.Equal("STR_Error_SameNickname", _rules.NicknameRefusal(name, stored));
    }
}
