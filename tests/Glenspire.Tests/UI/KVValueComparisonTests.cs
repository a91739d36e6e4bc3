/*
 * Tests how a KVValueComparison reads a session value, compares it with an operand and reports the
 * result. OnEnable takes the path of the block and a callback, evaluates at once and reports once;
 * after that a frame re-evaluates when a value it depends on has changed and reports only if the
 * result differs. The operand is either a literal or, failing that, a session path. The last test
 * covers building a comparison from a data entity.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

public sealed class KVValueComparisonTests : IDisposable
{
    private readonly UITestBed _bed = new();
    private int _reports;

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The left side is V under the path later given to OnEnable, so enabling with "A" compares A.V
    /// with the operand.
    /// </summary>
    private static KVValueComparison Compare(string compValue, CompType type) => new()
    {
        useCheckValue = true,
        checkValue = "V",
        useCompValue = true,
        compValue = compValue,
        compType = type,
    };

    /// <summary>
    /// A quoted operand is text: the number 5 equals "5" but not "5.0", while the bare 5.0 is a
    /// number and equal to 5. Blanks around a literal are ignored. A missing value equals False,
    /// but a stored 0 does not, and 1 is not equal to True; the stored text "True" is.
    /// </summary>
    public static TheoryData<string, string, CompType, bool> Cases => new()
    {
        // stored value (JSON, empty for none), operand as written, operator, result
        { "5", "5.0", CompType.Equal, true },
        { "5", "\"5.0\"", CompType.Equal, false },
        { "5", "\"5\"", CompType.Equal, true },
        { "5", "4", CompType.More, true },
        { "5", "5", CompType.More, false },
        { "5", "5", CompType.MoreAndEqual, true },
        { "5", "6", CompType.Less, true },
        { "5", "5", CompType.LessAndEqual, true },
        { "5", "5", CompType.NotEqual, false },
        { "-1.5", "-1.5", CompType.Equal, true },
        { "-2", "-1.5", CompType.Less, true },
        { "\"True\"", "True", CompType.Equal, true },
        { "\"abc\"", "\"abc\"", CompType.Equal, true },
        { "", "False", CompType.Equal, true },
        { "0", "False", CompType.Equal, false },
        { "0", "False", CompType.NotEqual, true },
        { "1", "True", CompType.NotEqual, true },
        { "7", " 7 ", CompType.Equal, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OperandsAreReadAsLiteralsAndComparedWithTheEntityOperators(string stored, string operand, CompType type, bool expected)
    {
        // Set before OnEnable, because the first evaluation happens inside that call and no frame
        // follows. An empty case stores A without V, which is how a missing value is tested.
        KVGame.SessionSet("A", JsonLoader.Parse(stored.Length == 0 ? "{}" : $$"""{"V": {{stored}}}"""));
        var comparison = Compare(operand, type);
        comparison.OnEnable("A", () => _reports++);
        Assert.Equal(CompValueType.Static, comparison.valueType);
        Assert.Equal(expected, comparison.result);
        Assert.Equal(1, _reports);
    }

    /// <summary>
    /// With no operator the result tells whether the value is there: 0 counts as true, unlike in
    /// many languages, and false counts as missing. The two reports are the one on enabling and the
    /// one for the change.
    /// </summary>
    [Fact]
    public void AStoredZeroIsTrueAndAMissingValueFalseWithoutAnOperator()
    {
        UITestBed.Set("A.V", 0);
        var comparison = new KVValueComparison { useCheckValue = true, checkValue = "V" };
        comparison.OnEnable("A", () => _reports++);
        Assert.True(comparison.result);

        UITestBed.Set("A.V", false);
        _bed.Frame();
        Assert.False(comparison.result);
        Assert.Equal(2, _reports);
    }

    /// <summary>
    /// Only the capitalised True is a literal, so "true" is looked up in the session. The steps are
    /// 3 &lt; 5, then 3 &lt; 2 after the operand changes, then 1 &lt; 2 after the stored value
    /// changes: true, false, true, hence three reports.
    /// </summary>
    [Fact]
    public void LowerCaseTrueIsASessionPathAndEitherPathReEvaluates()
    {
        UITestBed.Set("A.V", 3);
        UITestBed.Set("true", 5);
        var comparison = Compare("true", CompType.Less);
        comparison.OnEnable("A", () => _reports++);
        Assert.Equal(CompValueType.Entity, comparison.valueType);
        Assert.True(comparison.result);

        UITestBed.Set("true", 2);
        _bed.Frame();
        Assert.False(comparison.result);

        UITestBed.Set("A.V", 1);
        _bed.Frame();
        Assert.True(comparison.result);
        Assert.Equal(3, _reports);
    }

    [Fact]
    public void OnlyChangedResultsAreReportedAndEachEnableReportsOnce()
    {
        UITestBed.Set("A.V", 1);
        var comparison = Compare("10", CompType.Less);
        comparison.OnEnable("A", () => _reports++);
        UITestBed.Set("A.V", 2);
        _bed.Frame();
        // 2 < 10 is as true as 1 < 10 was, so the change brings no report.
        Assert.Equal(1, _reports);

        comparison.OnDisable();
        UITestBed.Set("A.V", 20);
        _bed.Frame();
        Assert.Equal(1, _reports);
        // While disabled the old result stands, although 20 < 10 is false; enabling again
        // evaluates afresh and reports.
        Assert.True(comparison.result);

        comparison.OnEnable("A", () => _reports++);
        Assert.Equal(2, _reports);
        Assert.False(comparison.result);
    }

    /// <summary>
    /// With neither a path nor a value to check there is nothing to evaluate, so result keeps its
    /// initial true and the callback stays silent even on enabling.
    /// </summary>
    [Fact]
    public void AnEmptyPathWithoutCheckValueNeverReportsAndStaysTrue()
    {
        var comparison = new KVValueComparison();
        comparison.OnEnable("", () => _reports++);
        _bed.Frame();
        Assert.Equal(0, _reports);
        Assert.True(comparison.result);
    }

    [Fact]
    public void AnOperatorOutsideTheTableLogsAndGivesFalse()
    {
        UITestBed.Set("A.V", 1);
        // C# lets any integer be cast to an enum, so 9 reaches the comparison without matching an
        // operator.
        var comparison = Compare("0", (CompType)9);
        comparison.OnEnable("A", () => _reports++);
        Assert.False(comparison.result);
        Assert.Contains("Session Check Faild", _bed.Log.Errors);
    }

    /// <summary>
    /// The flags come as the text "True". An operator may be given by name or by number, so "2"
    /// gives Equal, and a missing or unknown one such as "Bigger" falls back to More.
    /// </summary>
    [Theory]
    [InlineData("""{}""", false, "", false, CompType.More)]
    [InlineData("""{"useCheckValue": "True", "checkValue": "Gold"}""", true, "Gold", false, CompType.More)]
    [InlineData("""{"useCheckValue": "True", "checkValue": "Gold", "useCompValue": "True", "compValue": "5"}""", true, "Gold", true, CompType.More)]
    [InlineData("""{"useCheckValue": "True", "checkValue": "Gold", "useCompValue": "True", "compValue": "5", "compType": "LessAndEqual"}""", true, "Gold", true, CompType.LessAndEqual)]
    [InlineData("""{"useCheckValue": "True", "checkValue": "Gold", "useCompValue": "True", "compValue": "5", "compType": "2"}""", true, "Gold", true, CompType.Equal)]
    [InlineData("""{"useCheckValue": "True", "checkValue": "Gold", "useCompValue": "True", "compValue": "5", "compType": "Bigger"}""", true, "Gold", true, CompType.More)]
    public void ComparisonsAreBuiltFromDataEntities(string json, bool check, string checkValue, bool comp, CompType type)
    {
        var comparison = UIRoot.ExtractEntityComparison(JsonLoader.Parse(json)!);
        Assert.Equal(check, comparison.useCheckValue);
        Assert.Equal(checkValue, comparison.checkValue);
        Assert.Equal(comp, comparison.useCompValue);
        Assert.Equal(type, comparison.compType);
    }
}
