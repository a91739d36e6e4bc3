/*
 * Checks what the game's format tags make of a value, either inside a template given to
 * KVSystem.GetString or on their own through KVStringOption.ApplyOption. The constructor opens
 * English text data before each test, and a test that needs another language or altered data opens
 * it again. Expected values such as STR_Grade4 are text keys, not finished texts.
 */
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Text;
using Glenspire.Framework.Text.Tags;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

/// <summary>The game's own format tags, through the templates that show them.</summary>
public sealed class PZFormatTagsTests
{
    public PZFormatTagsTests() => TextData.Open(language: "EN");

    /// <summary>
    /// For PZS, stages up to 100 stay plain and later ones count in groups of ten: 111 is the
    /// eleventh after 100, so it shows as group 2, stage 1. The R rows agree with 100 − 10000 /
    /// value, where 150 gives 33 and 80 gives −25, while zero is answered with 0. PE shows nothing
    /// for 0 or 0.5.
    /// </summary>
    [Theory]
    [InlineData("CS", 0, "0")]
    [InlineData("CS", 300, "3.3")]
    [InlineData("CSM", 5, "3.3")]
    [InlineData("CSM", 0, "0")]
    [InlineData("R", 0, "0")]
    [InlineData("R", 150, "33")]
    [InlineData("R", 80, "-25")]
    [InlineData("RZ", 50, "33")]
    [InlineData("PN", 0.12345, "12.3%")]
    [InlineData("PC", 55, "5.5")]
    [InlineData("PE", 0, "")]
    [InlineData("PE", 0.5, "")]
    [InlineData("PE", 5, "+5")]
    [InlineData("ABS", -4.5, "4.5")]
    [InlineData("WWC", 4, "12")]
    [InlineData("PZS", 100, "100")]
    [InlineData("PZS", 101, "Hard 1 - 1")]
    [InlineData("PZS", 110, "Hard 1 - 10")]
    [InlineData("PZS", 111, "Hard 2 - 1")]
    [InlineData("DAY", 3, "Day 3")]
    [InlineData("G", 3, "Grade three")]
    [InlineData("G", 4, "STR_Grade4")]
    public void NumberTags(string tag, double value, string expected)
    {
        // Places the tag in a template around V, so the number passes through the lookup as well
        // as the tag.
        var context = KVEntity.Empty;
        context["V"] = value;
        Assert.Equal(expected, KVSystem.GetString("{V:" + tag + "}", context));
    }

    [Fact]
    public void MissingValues()
    {
        // V is absent, and each tag has its own answer to that: RZ a zero, G its key without a
        // number, TS nothing, and DAY its text with a blank where the number would be.
        var context = KVEntity.Empty;
        Assert.Equal("0", KVSystem.GetString("{V:RZ}", context));
        Assert.Equal("STR_Grade", KVSystem.GetString("{V:G}", context));
        Assert.Equal(string.Empty, KVSystem.GetString("{V:TS}", context));
        Assert.Equal("Day ", KVSystem.GetString("{V:DAY}", context));
    }

    /// <summary>
    /// The result is the key that the tag builds around the value. CB, for example, puts STR_Job_
    /// before Miner and Desc after it.
    /// </summary>
    [Theory]
    [InlineData("CB", "Miner", "STR_Job_MinerDesc")]
    [InlineData("GF", "2", "STR_Grade2")]
    [InlineData("CR", "Master", "STR_Clan_RoleMaster")]
    [InlineData("HERO", "Knight", "STR_ShortName_Knight")]
    [InlineData("GEAR", "Sword", "STR_Sword")]
    [InlineData("ATKType", "Melee", "STR_Melee")]
    [InlineData("DT", "Heavy", "STR_DefenseType_Heavy")]
    [InlineData("HEROSCROLL", "S1", "STR_HeroStore_S1")]
    [InlineData("GEARBOX", "B1", "STR_HeroStore_B1")]
    [InlineData("DURATIONITEM", "D1", "STR_ItemStore_D1")]
    [InlineData("LG", "Gold", "STR_TotalWar_Gold")]
    [InlineData("Perf", "High", "STR_Option_High")]
    public void KeyTagsNameTheirTextKey(string tag, string value, string key) =>
        Assert.Equal(key, KVStringOption.ApplyOption(value, tag));

    /// <summary>
    /// 11, 12, 13 and 111 take th despite their last digit, while 21 and 101 follow it.
    /// </summary>
    [Theory]
    [InlineData("1", "1st")]
    [InlineData("2", "2nd")]
    [InlineData("3", "3rd")]
    [InlineData("4", "4th")]
    [InlineData("11", "11th")]
    [InlineData("12", "12th")]
    [InlineData("13", "13th")]
    [InlineData("21", "21st")]
    [InlineData("101", "101st")]
    [InlineData("111", "111th")]
    public void OrdinalsInEnglish(string value, string expected) => Assert.Equal(expected, KVStringOption.ApplyOption(value, "ON"));

    [Fact]
    public void OrdinalsInOtherLanguagesArePlainNumbers()
    {
        // Opening again replaces the English data from the constructor.
        TextData.Open(language: "KR");
        Assert.Equal("21", KVStringOption.ApplyOption("21", "ON"));
        Assert.Equal(string.Empty, KVStringOption.ApplyOption(KVEntity.Empty, "ON"));
    }

    [Fact]
    public void TierListsShowTheirFirstStage()
    {
        // Only the first child counts. The results fit five stages per tier: (3 − 1) × 5 = 10,
        // where the second child's 9 would give 40. A child object without a Tier fits the same
        // sum with zero, −5.
        Assert.Equal("10", KVStringOption.ApplyOption(JsonLoader.Parse("""{"a": {"Tier": 3}, "b": {"Tier": 9}}""")!, "TS"));
        Assert.Equal("-5", KVStringOption.ApplyOption(JsonLoader.Parse("""{"a": {"Level": 2}}""")!, "TS"));
        // A first child that is a plain number, or a value with no children, gives empty text
        // instead of an error.
        Assert.Equal(string.Empty, KVStringOption.ApplyOption(JsonLoader.Parse("""{"a": 3}""")!, "TS"));
        Assert.Equal(string.Empty, KVStringOption.ApplyOption(5, "TS"));
    }

    /// <summary>
    /// The culture is fixed because the grouping comma and decimal point depend on it.
    /// </summary>
    [Fact]
    public void RealNumbersWithFourDecimalsFollowTheCulture() =>
        KVBigNumberTests.WithCulture("en-US", () => Assert.Equal("1,234.5678", KVStringOption.ApplyOption(1234.5678, "RN4")));

    [Fact]
    public void TimeLeftUntilMaintenance()
    {
        var runtime = GameRuntime.Current;
        // With no time stored in the preferences, the countdown shows zero.
        Assert.Equal("00m00s", KVSystem.GetString("{:LM}", KVEntity.Empty));
        var start = TextData.From(TimeSpan.FromMinutes(5));
        // The preference is held as text, so the number is written in the invariant culture to
        // keep the machine's decimal sign out of it.
        runtime.Preferences.SetString(PZLeftMaintainance.PreferenceKey, start.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("05m00s", KVSystem.GetString("{:LM}", KVEntity.Empty));
    }

    [Fact]
    public void AHardModeStepOfZeroShowsThePlainStageAndIsLogged()
    {
        // The search text must match the data's spacing exactly, or the step stays at 10.
        TextData.Open("EN", json => json.Replace("\"HardModeStageStep\": 10", "\"HardModeStageStep\": 0", StringComparison.Ordinal));
        using var log = LogCapture.Start();
        // With a step of 10 this would read Hard 2 - 10. A zero step cannot be divided by, so the
        // plain number is shown and an error is logged.
        Assert.Equal("120", KVStringOption.ApplyOption(120, "PZS"));
        Assert.Contains(log.Errors, e => e.Contains("HardModeStageStep", StringComparison.Ordinal));
    }
}
