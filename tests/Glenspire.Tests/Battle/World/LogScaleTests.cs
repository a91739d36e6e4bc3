/*
 * Checks the logarithmic damping of buff values, as plain arithmetic through LogScale.Scale and on
 * a whole context through LogScale.Apply. The arithmetic cases build their own scale entry, while
 * Apply finds its entries in the data the test bed loads. The session's play mode decides whether
 * Apply changes anything.
 */
using Glenspire.Battle.World.Buffs;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class LogScaleTests : IDisposable
{
    private const string Data = """
        { "LogScales": { "Abilities": { "BuffATKRate": { "BaseValue": 100, "LogBase": 2 }, "Broken": { "BaseValue": 10, "LogBase": 1 } } } }
        """;

    private readonly UnitTestBed _bed = new(Data);

    public void Dispose() => _bed.Dispose();

    private static KVEntity Entry(double baseValue, double logBase)
    {
        var entry = KVEntity.Empty;
        entry["BaseValue"] = baseValue;
        entry["LogBase"] = logBase;
        return entry;
    }

    /// <summary>
    /// The scaled rows fit BaseValue + log(v - BaseValue + 1): 107 gives 100 + log2(8) = 103, and
    /// 99.5 gives 100 + log2(0.5) = 99. At 99 the logarithm's argument is 0 and at 50 it is
    /// negative, so v comes back unchanged, as it does for the bases of 1 or less.
    /// </summary>
    [Theory]
    [InlineData(100, 2, 107, 103)]
    [InlineData(100, 2, 100, 100)]
    [InlineData(100, 10, 1099, 103)]
    [InlineData(100, 2, 99.5, 99)]
    [InlineData(100, 2, 99, 99)]
    [InlineData(100, 2, 50, 50)]
    [InlineData(100, 1, 150, 150)]
    [InlineData(100, 0.5, 150, 150)]
    [InlineData(100, 0, 150, 150)]
    [InlineData(100, -2, 150, 150)]
    public void TheLogScaleKeepsValuesWhereItHasNoFiniteResult(double baseValue, double logBase, double v, double expected)
    {
        double scaled = LogScale.Scale(v, Entry(baseValue, logBase), "Test");

        Assert.True(double.IsFinite(scaled));
        Assert.Equal(expected, scaled, 9);
    }

    [Fact]
    public void OnlyListedKeysOfAPlayModeThatUsesTheScaleChange()
    {
        var context = KVEntity.Empty;
        context["BuffATKRate"] = 115;
        context["Broken"] = 40;
        context["Duration"] = 5;

        LogScale.Apply(context, "Abilities");
        Assert.Equal(115, context["BuffATKRate"].GetDouble());

        KVGame.session["PlayMode"]["UseLogScale"] = true;
        LogScale.Apply(context, "Abilities");

        // 115 becomes 100 + log2(16) = 104; Broken keeps 40 because its base is 1, and Duration
        // has no entry.
        Assert.Equal(104, context["BuffATKRate"].GetDouble(), 9);
        Assert.Equal(40, context["Broken"].GetDouble());
        Assert.Equal(5, context["Duration"].GetDouble());
    }
}
