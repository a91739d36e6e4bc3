/*
 * Checks how Program.CountryCode picks a country: a configured code wins once trimmed and
 * upper-cased, a blank one falls back to the system's region, and "IV", "419" or an empty region
 * give an empty string.
 */
using Glenspire.Desktop;

namespace Glenspire.Tests.Desktop;

public class CountryCodeTests
{
    [Theory]
    [InlineData(null, "DE", "DE")]
    [InlineData(null, "us", "US")]
    [InlineData(null, "IV", "")]
    [InlineData(null, "", "")]
    [InlineData(null, "419", "")]
    [InlineData("  ", "IV", "")]
    [InlineData(" kr ", "IV", "KR")]
    [InlineData("FR", "DE", "FR")]
    public void The_setting_wins_and_a_system_without_a_region_gives_no_country(string? configured, string region, string country) =>
        Assert.Equal(country, Program.CountryCode(configured, region));
}
