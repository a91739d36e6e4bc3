/*
 * Checks how entities convert to and from plain values, which writes store or delete a key, and
 * how a value node answers calls meant for containers. Most tests write into a root taken from
 * KVEntity.Empty and read back through the indexer. Misuse shows up as log messages plus a neutral
 * result instead of an exception, so those tests open a LogCapture before the calls and check
 * both.
 */
using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.Entity;

public class KVEntityValueTests
{
    /// <summary>
    /// The bool conversion reports existence, not content, so 0 and the text "False" are both true.
    /// Reading below an absent key gives another missing entity, which lets lookups be chained
    /// without null checks.
    /// </summary>
    [Fact]
    public void StoredZeroAndFalseTextAreTrueButAbsentKeysAreFalse()
    {
        var root = KVEntity.Empty;
        root["Zero"] = 0;
        root["ZeroD"] = 0.0;
        root["No"] = "False";

        Assert.True((bool)root["Zero"]);
        Assert.True((bool)root["ZeroD"]);
        Assert.True((bool)root["No"]);
        Assert.False((bool)root["Absent"]);
        Assert.False((bool)root["Absent"]["Deeper"]);
        Assert.False((bool)KVEntity.Empty);
        Assert.False((bool)(KVEntity?)null);
    }

    [Fact]
    public void WritingFalseNullOrEmptyTextDeletesAndTrueStoresTheText()
    {
        var root = KVEntity.Empty;
        foreach (KVEntity nothing in new[] { (KVEntity)false, (KVEntity)(string?)null, (KVEntity)string.Empty })
        {
            // Flag is filled again on each pass so that its absence afterwards proves a deletion;
            // Keep means it is not the only child when it goes.
            root["Flag"] = 5;
            root["Keep"] = 1;
            root["Flag"] = nothing;
            Assert.False(root.IsExistChild("Flag"));
        }
        root["Flag"] = true;
        Assert.IsType<KVValueString>(root["Flag"]);
        Assert.Equal("True", root["Flag"].ToString());
    }

    /// <summary>
    /// Fractions are cut towards zero before the range matters: -2147483648.9 becomes -2147483648,
    /// which still fits. An unchecked C# cast gives no specified result for NaN or values out of
    /// range, so these rows fix 0 and the nearest int limit.
    /// </summary>
    [Theory]
    [InlineData(2.9, 2)]
    [InlineData(-2.9, -2)]
    [InlineData(1e10, int.MaxValue)]
    [InlineData(-1e10, int.MinValue)]
    [InlineData(double.PositiveInfinity, int.MaxValue)]
    [InlineData(double.NegativeInfinity, int.MinValue)]
    [InlineData(double.NaN, 0)]
    [InlineData(2147483647.0, int.MaxValue)]
    [InlineData(-2147483648.9, int.MinValue)]
    public void DoubleToIntTruncatesAndSaturates(double value, int expected) =>
        Assert.Equal(expected, new KVValueDouble(value).GetInt());

    /// <summary>
    /// Rounding to fifteen digits turns 0.30000000000000004 into "0.3". Since 1e15 needs sixteen
    /// digits in plain notation, it switches to an exponent.
    /// </summary>
    [Theory]
    [InlineData(0.5, "0.5")]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(1e15, "1E+15")]
    [InlineData(0.00001, "1E-05")]
    [InlineData(123456.5, "123456.5")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    [InlineData(double.NegativeInfinity, "-Infinity")]
    [InlineData(double.NaN, "NaN")]
    public void DoubleTextUsesFifteenSignificantDigits(double value, string expected) =>
        Assert.Equal(expected, new KVValueDouble(value).GetString());

    [Fact]
    public void IntTextAndNumbersOfTexts()
    {
        Assert.Equal("-42", new KVValueInt(-42).GetString());
        using var log = new LogCapture();
        // Even a text that looks like a number is not parsed: each numeric read gives 0 and logs
        // its own warning, hence the count of 2.
        var text = new KVValueString("12");
        Assert.Equal(0, text.GetDouble());
        Assert.Equal(0, text.GetInt());
        Assert.Equal(2, log.Count("String is not number {0}:{1}"));
    }

    [Fact]
    public void ValueChildReadsGiveTheKeyForIdAndOtherwiseAMissingEntity()
    {
        var root = KVEntity.Empty;
        root["Level"] = 3;
        var level = root["Level"];
        using var log = new LogCapture();

        // On a value, "ID" answers with the key it is stored under, here "Level", and warns.
        Assert.Equal("Level", level["ID"].ToString());
        Assert.True(log.Has("Warn", "Value.ID is Deprecate : {0}, ID:{1}"));

        var other = level["Other"];
        Assert.False((bool)other);
        Assert.False((bool)level["Other"]["Deeper"]);
        Assert.True(log.Has("Error", "Can't get attribute in Value : {0}, ID:{1}"));

        // Writing below a value is logged and does not throw.
        level["Other"] = 1;
        Assert.True(log.Has("Error", "Can't set attribute in Value : {0}, ID:{1}"));
        Assert.Null(level.Link());
        Assert.Null(level.Override());
        Assert.Empty((IEnumerable<KVEntity>)level);
        Assert.True(log.Has("Error", "Value can't be link {0} : {1}"));
        Assert.True(log.Has("Error", "Can't get Enumerator in Value : {0}, ID:{1}"));
    }

    [Fact]
    public void EntityKeyIndexerRefusesMissingKeys()
    {
        var root = KVEntity.Empty;
        root["A"] = 1;
        using var log = new LogCapture();
        Assert.False((bool)root[(KVEntity?)null]);
        root[KVEntity.Empty] = 5;
        // One message comes from the null read and one from the write under a missing key. The
        // text key used afterwards is accepted.
        Assert.Equal(2, log.Count("attributeKey shouldn't null obj {0}, {1}"));
        Assert.Equal(1, (int)root[(KVEntity)"A"]);
    }

    /// <summary>
    /// The copy keeps kind and number but belongs to no parent, so its ID is null.
    /// </summary>
    [Fact]
    public void CloneOfAPlacedValueHasNoKey()
    {
        var root = KVEntity.Empty;
        root["A"] = 1.5;
        var copy = root["A"].Clone();
        Assert.Null(copy.ID);
        Assert.Equal(1.5, (double)copy);
        Assert.IsType<KVValueDouble>(copy);
    }

    /// <summary>
    /// Values are compared by content, so 5 and 5.0 count as unchanged, and missing equals null.
    /// Containers are judged by their IsChanged flag instead: the same instance passed twice is
    /// changed until the flag is cleared.
    /// </summary>
    [Fact]
    public void ChangedComparesValuesAndReadsFlagsOfContainers()
    {
        Assert.False(KVEntity.Changed(null, null));
        Assert.True(KVEntity.Changed(KVEntity.Empty, 1));
        Assert.False(KVEntity.Changed(KVEntity.Empty, null));
        Assert.True(KVEntity.Changed(1, KVEntity.Empty));
        Assert.False(KVEntity.Changed(5, 5.0));
        Assert.True(KVEntity.Changed(5, 6));

        var root = KVEntity.Empty;
        root["A"]["B"] = 1;
        var a = root["A"];
        Assert.True(KVEntity.Changed(a, a));
        a.IsChanged = false;
        Assert.False(KVEntity.Changed(a, a));
    }

    /// <summary>
    /// A null reference converts to 0, 0.0 or empty text instead of throwing, so callers can cast a
    /// handle without checking it.
    /// </summary>
    [Fact]
    public void NullHandlesConvertToNeutralValues()
    {
        KVEntity? none = null;
        Assert.Equal(0, (int)none);
        Assert.Equal(0.0, (double)none);
        Assert.Equal(string.Empty, (string)none);
    }
}
