/*
 * Pins down what the overloaded operators, equality and ordering of KVEntity give for missing,
 * null, integer, double and text operands. The table-driven tests build operands from short codes
 * with Make and apply the operators; the arithmetic one turns its result back into a code with
 * Describe, so a row fixes the kind of the result as well as its text. The single facts build
 * entities directly where identity, logging or absent keys matter. A LogCapture has to be open
 * before the operation whose warnings are checked.
 */
using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.Entity;

public class KVEntityOperatorTests
{
    /// <summary>Operand codes: "-" missing (an absent key), "n" null, "i:N" integer, "d:N" double, "s:T" text.</summary>
    private static KVEntity? Make(string code) => code switch
    {
        "-" => KVEntity.Empty["Absent"],
        "n" => null,
        _ when code.StartsWith("i:") => new KVValueInt(int.Parse(code[2..])),
        _ when code.StartsWith("d:") => new KVValueDouble(double.Parse(code[2..], System.Globalization.CultureInfo.InvariantCulture)),
        _ => new KVValueString(code[2..]),
    };

    /// <summary>
    /// The prefix keeps kinds apart, so 2 + 3 must come back as "d:5" and an integer 5 would fail.
    /// Doubles pass through GetString, so digits beyond its rounding are not checked here.
    /// </summary>
    private static string Describe(KVEntity? e) => e switch
    {
        null => "null",
        KVValueInt i => "i:" + i.GetString(),
        KVValueDouble d => "d:" + d.GetString(),
        KVValueString s => "s:" + s.value,
        _ when !e.IsExist() => "missing",
        _ => e.GetType().Name,
    };

    /// <summary>
    /// Sums of numbers are doubles, while a text on the left joins: "ab" + 3 is "ab3". A missing or
    /// text operand counts as 0 in products and quotients. The remainder works on whole numbers, so
    /// 2.9 % 2 becomes 2 % 2 = 0. Plain C# integer remainder throws on a zero divisor and can throw
    /// for -2147483648 % -1, so those rows require the operator to answer without throwing: the
    /// dividend for zero, 0 for -1.
    /// </summary>
    [Theory]
    [InlineData("+", "i:2", "i:3", "d:5")]
    [InlineData("+", "s:ab", "i:3", "s:ab3")]
    [InlineData("+", "-", "-", "missing")]
    [InlineData("-", "-", "i:4", "d:-4")]
    [InlineData("-", "-", "-", "i:0")]
    [InlineData("-", "i:7", "d:2.5", "d:4.5")]
    [InlineData("*", "i:6", "s:x", "d:0")]
    [InlineData("*", "-", "i:6", "d:0")]
    [InlineData("*", "i:6", "d:0.5", "d:3")]
    [InlineData("/", "i:7", "i:2", "d:3.5")]
    [InlineData("/", "i:7", "i:0", "d:Infinity")]
    [InlineData("/", "i:-7", "-", "d:-Infinity")]
    [InlineData("/", "i:0", "i:0", "d:NaN")]
    [InlineData("/", "-", "i:5", "d:0")]
    [InlineData("/", "-", "-", "i:0")]
    [InlineData("/", "i:7", "s:x", "d:Infinity")]
    [InlineData("%", "i:7", "i:3", "i:1")]
    [InlineData("%", "i:-7", "i:3", "i:-1")]
    [InlineData("%", "i:7", "i:0", "i:7")]
    [InlineData("%", "i:7", "i:-1", "i:0")]
    [InlineData("%", "i:-2147483648", "i:-1", "i:0")]
    [InlineData("%", "i:-2147483648", "i:0", "i:-2147483648")]
    [InlineData("%", "-", "i:3", "d:0")]
    [InlineData("%", "i:7", "-", "d:Infinity")]
    [InlineData("%", "d:2.9", "i:2", "i:0")]
    public void ArithmeticHasDefinedResults(string op, string lhs, string rhs, string expected)
    {
        var l = Make(lhs);
        var r = Make(rhs);
        // The last arm stands for "%", so a row with a mistyped operator would run as a remainder
        // instead of failing as unknown.
        var result = op switch
        {
            "+" => l + r,
            "-" => l - r,
            "*" => l * r,
            "/" => l / r,
            _ => l % r,
        };
        Assert.Equal(expected, Describe(result));
    }

    /// <summary>
    /// Assert.Same demands the very operand instance, not an equal copy. A null operand behaves
    /// like a missing one, and when both sides of a sum are missing the right one comes back.
    /// </summary>
    [Fact]
    public void MissingOperandsGiveTheOtherOperandItself()
    {
        var three = new KVValueInt(3);
        var missing = KVEntity.Empty["A"];
        var text = new KVValueString("ab");
        Assert.Same(three, missing + three);
        Assert.Same(three, three + missing);
        Assert.Same(three, three + null);
        Assert.Same(text, text + missing);
        Assert.Same(three, three - missing);
        Assert.Same(three, +three);
        var other = KVEntity.Empty["B"];
        Assert.Same(other, missing + other);
        Assert.Equal("d:0", Describe(-missing));
        Assert.Equal("d:-3", Describe(-three));
    }

    [Fact]
    public void DivisionByZeroWarnsWithTheDividend()
    {
        using var log = new LogCapture();
        _ = new KVValueInt(7) / new KVValueInt(0);
        _ = KVEntity.Empty / KVEntity.Empty;
        // Matching on the unformatted template keeps the test independent of how arguments are
        // rendered. Both divisions must log, even missing by missing, whose result is an integer
        // 0.
        var warnings = log.Messages.Where(m => m.Format == "Divide by 0 {0} / 0").ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Equal(7.0, warnings[0].Args[0]);
        Assert.Equal(0.0, warnings[1].Args[0]);
        Assert.Equal("Warn", warnings[0].Level);
    }

    /// <summary>
    /// A missing entity and a text both compare as 0, so "x" &lt; 1 holds, and two missing ones are
    /// &lt;= and &gt;= but neither &lt; nor &gt;. The 2.5 against 2 row fails if either side is
    /// truncated first.
    /// </summary>
    [Theory]
    [InlineData("-", "i:1", true, false, true, false)]
    [InlineData("-", "-", false, false, true, true)]
    [InlineData("i:-1", "-", true, false, true, false)]
    [InlineData("i:2", "d:2", false, false, true, true)]
    [InlineData("d:2.5", "i:2", false, true, false, true)]
    [InlineData("s:x", "i:1", true, false, true, false)]
    public void OrderingCountsMissingAsZero(string lhs, string rhs, bool lt, bool gt, bool le, bool ge)
    {
        var l = Make(lhs);
        var r = Make(rhs);
        Assert.Equal(lt, l < r);
        Assert.Equal(gt, l > r);
        Assert.Equal(le, l <= r);
        Assert.Equal(ge, l >= r);
    }

    [Fact]
    public void ComparingATextWarns()
    {
        using var log = new LogCapture();
        Assert.True(new KVValueString("x") < new KVValueInt(1));
        Assert.True(log.Has("Warn", "String is not number {0}:{1}"));
    }

    /// <summary>
    /// Values of different kinds are equal when their texts are: 0.30000000000000004 prints as
    /// "0.3" and matches that text, while 0.5 prints as "0.5" and so differs from ".5". Missing
    /// equals null but not a stored 0, unlike in the ordering tests.
    /// </summary>
    [Theory]
    [InlineData("i:5", "d:5", true)]
    [InlineData("i:5", "s:5", true)]
    [InlineData("d:0.5", "s:0.5", true)]
    [InlineData("d:0.30000000000000004", "s:0.3", true)]
    [InlineData("d:0.5", "s:.5", false)]
    [InlineData("s:a", "s:A", false)]
    [InlineData("-", "n", true)]
    [InlineData("-", "i:0", false)]
    [InlineData("i:0", "n", false)]
    public void EqualityOfValues(string lhs, string rhs, bool equal)
    {
        Assert.Equal(equal, Make(lhs) == Make(rhs));
        // Swapping the operands checks symmetry together with the negated operator.
        Assert.Equal(!equal, Make(rhs) != Make(lhs));
    }

    /// <summary>
    /// Comparing with a bool asks whether the entity exists, so a stored 0 equals true. Comparing
    /// with a plain number takes the numeric value, so an absent key equals 0 here although it
    /// differs from an integer entity holding 0.
    /// </summary>
    [Fact]
    public void EqualityWithPlainValues()
    {
        var root = KVEntity.Empty;
        root["Zero"] = 0;
        var absent = root["Absent"];
        Assert.True(absent == false);
        Assert.False(absent == true);
        Assert.True(absent == 0);
        Assert.True(0.0 == absent);
        Assert.False(root["Zero"] == false);
        Assert.True(root["Zero"] == true);
        Assert.True(root["Zero"] == 0);
        Assert.True((KVEntity)2.5 == 2); // the int form compares GetInt, which truncates
        Assert.True(new KVValueDouble(2.5) == 2.5);
    }

    [Fact]
    public void ContainersAreEqualByIdentity()
    {
        var root = KVEntity.Empty;
        root["Hero"]["Level"] = 1;
        var hero = root["Hero"];
        var link = hero.Link();
        Assert.True(hero == link);
        Assert.True(hero == root["Hero"]);
        // Equal entities must share a hash code, or a link and its target would land apart in
        // hashed collections.
        Assert.Equal(hero.GetHashCode(), link!.GetHashCode());
        Assert.False(hero == hero.Clone());
        // Equal text is not enough once a container is involved, unlike between two values.
        Assert.False(hero == (KVEntity)hero.ToString());
    }

    /// <summary>
    /// A plain argument must have the matching type, so a double entity rejects the int 5. An
    /// entity argument is compared by value, so integer 5 equals double 5.
    /// </summary>
    [Fact]
    public void EqualsOfObjectsNeedsTheSameKind()
    {
        Assert.True(new KVValueInt(5).Equals(5));
        Assert.False(new KVValueDouble(5).Equals(5));
        Assert.True(new KVValueDouble(5).Equals(5.0));
        Assert.True(new KVValueString("a").Equals("a"));
        Assert.False(new KVValueString("a").Equals(null));
        Assert.True(new KVValueInt(5).Equals(new KVValueDouble(5)));
    }

    [Fact]
    public void CompareToOrdersNumbersThenTexts()
    {
        // NaN has no place under < and >, yet sorting needs a total order; it goes first, as in
        // double.CompareTo.
        var list = new List<KVEntity> { 3, double.NaN, 1.5, -2 };
        list.Sort();
        Assert.Equal(["NaN", "-2", "1.5", "3"], list.Select(e => e.ToString()));
        Assert.True(new KVValueString("a").CompareTo(new KVValueString("b")) < 0);
        Assert.True(new KVValueString("a").CompareTo(KVEntity.Empty) > 0);
    }
}
