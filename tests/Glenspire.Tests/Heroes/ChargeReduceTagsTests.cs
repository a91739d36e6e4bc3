using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Heroes;

/// <summary>The charge-time reduction tags of the Dragoon's, the Druid's and the Striker's ability texts, through the templates that show them.</summary>
public sealed class ChargeReduceTagsTests
{
    public ChargeReduceTagsTests() => TextData.Open(language: "EN");

    [Theory]
    [InlineData("CSRD", 20, "2")]
    [InlineData("CSRD", 100, "6.4")]
    [InlineData("CSRD", 0, "-0.5")]
    [InlineData("CSD", 0, "0")]
    [InlineData("CSD", 100, "13.3")]
    [InlineData("CSD2", 20, "0.3")]
    [InlineData("CSD2", 100, "1.1")]
    [InlineData("CSSR", 0, "0")]
    [InlineData("CSSR", 125, "4")]
    [InlineData("CSSR", 375, "6")]
    [InlineData("CSSR", 25, "1.3")]
    // 3 x 0.1 in binary is 0.30000000000000004: the tag shows it as a person would.
    [InlineData("CSSR", 5, "0.3")]
    public void ReductionsToOneDecimal(string tag, double value, string expected)
    {
        var context = KVEntity.Empty;
        context["V"] = value;
        Assert.Equal(expected, KVSystem.GetString("{V:" + tag + "}", context));
    }

    [Theory]
    [InlineData("CSRD", "-0.5")]
    [InlineData("CSD", "0")]
    [InlineData("CSD2", "0")]
    public void AnAbsentValueCountsAsZero(string tag, string expected) =>
        Assert.Equal(expected, KVSystem.GetString("{V:" + tag + "}", KVEntity.Empty));
}
