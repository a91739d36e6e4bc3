/*
 * Fixes how JsonLoader reads loosely written JSON into a KVEntity tree and how it writes a tree
 * back. The reading tests cover the kind given to a token, names and values made of several
 * pieces, repeated names, dropped arrays and the errors for malformed text. The writing tests
 * compare exact output: escapes, number forms, indentation and sort order. Others join both
 * directions and compare node kinds, texts or the bits of doubles. Where null or an exception is
 * expected, the tests call JsonLoader.Parse directly instead of the Read helper.
 */
using System.Globalization;
using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.Entity;

public class JsonLoaderTests
{
    private static KVEntity Read(string json) => JsonLoader.Parse(json)!;

    /// <summary>
    /// An unquoted number becomes an int when it has no point and its value is whole and fits: 1e3
    /// is the int 1000, but 1e10 is too large and 5.0 has a point, so both are doubles. Quoted
    /// tokens stay text, as do false, null and anything not wholly numeric. Blanks outside quotes
    /// vanish, so 1 2 reads as 12, while a form feed is no blank and turns 5 into text.
    /// </summary>
    [Theory]
    [InlineData("5", "KVValueInt", "5")]
    [InlineData("5.0", "KVValueDouble", "5")]
    [InlineData("0.5", "KVValueDouble", "0.5")]
    [InlineData("1e3", "KVValueInt", "1000")]
    [InlineData("1e10", "KVValueDouble", "10000000000")]
    [InlineData("-0.5", "KVValueDouble", "-0.5")]
    [InlineData("-1e10", "KVValueDouble", "-10000000000")]
    [InlineData("-1e20", "KVValueDouble", "-1E+20")]
    [InlineData("-1e-3", "KVValueDouble", "-0.001")]
    [InlineData("2147483647", "KVValueInt", "2147483647")]
    [InlineData("-2147483648", "KVValueInt", "-2147483648")]
    [InlineData("2147483648", "KVValueDouble", "2147483648")]
    [InlineData("-2147483649", "KVValueDouble", "-2147483649")]
    [InlineData("-0", "KVValueInt", "0")]
    [InlineData("+7", "KVValueInt", "7")]
    [InlineData("007", "KVValueInt", "7")]
    [InlineData("\"5\"", "KVValueString", "5")]
    [InlineData("false", "KVValueString", "false")]
    [InlineData("null", "KVValueString", "null")]
    [InlineData("NaN", "KVValueDouble", "NaN")]
    [InlineData("-Infinity", "KVValueDouble", "-Infinity")]
    [InlineData("Infinity", "KVValueDouble", "Infinity")]
    [InlineData("nan", "KVValueString", "nan")]
    [InlineData("-infinity", "KVValueString", "-infinity")]
    [InlineData("5\f", "KVValueString", "5\f")]
    [InlineData("12ab", "KVValueString", "12ab")]
    [InlineData("\"a b\"", "KVValueString", "a b")]
    [InlineData("a b", "KVValueString", "ab")]
    [InlineData("1 2", "KVValueInt", "12")]
    [InlineData("1\\x2", "KVValueInt", "12")]
    [InlineData("ab\"cd\"", "KVValueString", "abcd")]
    [InlineData("\"ab\"cd", "KVValueString", "abcd")]
    [InlineData("\"a\" \"b\"", "KVValueString", "ab")]
    [InlineData("\"abcdefghijklmnopqrstuvwxyz\"", "KVValueString", "abcdefghijklmnopqrstuvwxyz")]
    [InlineData("\"abcdefghijklmnopqrstuvwxyz\\n\"", "KVValueString", "abcdefghijklmnopqrstuvwxyz\n")]
    [InlineData("12345678901234567890123", "KVValueDouble", "1.23456789012346E+22")]
    [InlineData("                        7                        ", "KVValueInt", "7")]
    [InlineData("abcdefghijklmnopqrstuvwxyz   0123456789", "KVValueString", "abcdefghijklmnopqrstuvwxyz0123456789")]
    public void TokensKeepTheirKinds(string token, string kind, string text)
    {
        var value = Read("{\"V\":" + token + "}")["V"];
        Assert.Equal(kind, value.GetType().Name);
        Assert.Equal(text, value.ToString());
    }

    [Fact]
    public void NamesAreReadFromAllTheirPieces()
    {
        // Quoted and bare pieces of a name are joined and the blanks outside quotes dropped, so c
        // d becomes cd. The escaped tab in the last name is decoded on reading and escaped again
        // on writing.
        var root = Read("{\"a\"\"b\":1, c d :2,\"efghijklmnopqrstuvwxyz\"\t\r\n:3, \"x\\ty\":4}");
        Assert.Equal("{\"ab\":1,\"cd\":2,\"efghijklmnopqrstuvwxyz\":3,\"x\\ty\":4}", JsonLoader.SaveToJsonNoIndent(root));
    }

    [Fact]
    public void TextAfterASecondTopObjectIsReadFromItsPlaceholder()
    {
        // The second object stays a placeholder context after its end, so "ID" is read from the placeholder.
        var rest = Assert.IsType<KVContainerDangle>(Read("""{"x":1}"b":{"y":2}"ID":{"""));
        Assert.IsType<KVContainerDangle>(rest.Parent);
        Assert.Equal("b", rest.Parent!.ID);
    }

    [Fact]
    public void EmptyQuotedTextStoresNothingAndFalseIsTrue()
    {
        var root = Read("""{"Keep":1,"E":"","F":false}""");
        Assert.False(root.IsExistChild("E"));
        // The bare word false is stored as the text "false", and a non-empty text converts to
        // true.
        Assert.True((bool)root["F"]);
        // An empty text does more than add nothing: it also removes the 3 already stored under the
        // same name.
        var replaced = Read("""{"Keep":1,"E":3,"E":""}""");
        Assert.False(replaced.IsExistChild("E"));
    }

    [Fact]
    public void ArraysAreDroppedAndTheirElementsLogged()
    {
        using var log = new LogCapture();
        var root = Read("""{"Keep":1,"List":[1,2,{"X":1}],"After":2}""");
        Assert.False(root.IsExistChild("List"));
        Assert.Equal(2, (int)root["After"]);
        // The elements 1 and 2 have no name and each gives an error line. The lower bound leaves
        // open how many lines the object inside the array adds.
        Assert.True(log.Count("attributeKey shouldn't emptyString") >= 2);
    }

    [Fact]
    public void LineBreaksAndEscapesInsideQuotes()
    {
        // A real line break inside quotes is dropped, so a and b join, while the escape \n yields
        // one. An unknown escape such as \x gives just the letter after the backslash.
        var root = Read("{\"T\":\"a\nb\\nc\\t\\\"q\\\"\\\\\\/\\u0041\\u00e9\\x\"}");
        Assert.Equal("ab\nc\t\"q\"\\/Aéx", root["T"].ToString());
    }

    [Fact]
    public void RepeatedNamesReplaceOrMerge()
    {
        // Objects under one name merge their members. For values the later one wins, as M shows,
        // except that 1 compares equal to the stored 1.0, so N keeps its double and is written as
        // 1.0.
        var root = Read("""{"A":{"X":1},"A":{"Y":2},"N":1.0,"N":1,"M":1,"M":2}""");
        Assert.Equal("""{"A":{"X":1,"Y":2},"N":1.0,"M":2}""", JsonLoader.SaveToJsonNoIndent(root));
    }

    [Theory]
    [InlineData("""{"A":1}}""", "JSON Parse: Too many closing brackets\n")]
    [InlineData("""{"A":"1}""", "JSON Parse: Quotation marks seems to be messed up.\n")]
    [InlineData("""{"A":"\u12G4"}""", "JSON Parse: \\u escape")]
    [InlineData("""{"A":"\u12""", "JSON Parse: \\u escape")]
    public void MalformedTextFails(string json, string start)
    {
        // Only the start of the message is compared, because an excerpt of the text may follow it.
        var e = Assert.Throws<FormatException>(() => JsonLoader.Parse(json));
        Assert.StartsWith(start, e.Message);
    }

    [Fact]
    public void ErrorsCarryABoundedExcerptNotTheWholeText()
    {
        var secret = "Token-" + new string('s', 5000);
        // The surplus bracket stands at the very end, so the parse fails only after the
        // 5006-character value has been read and could have been quoted.
        var json = "{\"Token\":\"" + secret + "\",\"Tail\":1}}";
        var e = Assert.Throws<FormatException>(() => JsonLoader.Parse(json));
        Assert.DoesNotContain(secret, e.Message);
        Assert.True(e.Message.Length < 400, e.Message);
    }

    [Fact]
    public void TextsWithoutObjectsAndEmptyObjects()
    {
        // Null means that the text holds no object at all; an empty object gives a real entity
        // that merely converts to false.
        Assert.Null(JsonLoader.Parse("just text"));
        Assert.Null(JsonLoader.Parse(""));
        var empty = JsonLoader.Parse("{}");
        Assert.NotNull(empty);
        Assert.False((bool)empty);
        // Everything before the first opening bracket is skipped, even something that looks like a
        // name with its value.
        Assert.Equal(1, (int)Read("""junk "x": 5 {"A":1}""")["A"]);
    }

    /// <summary>
    /// The character to escape stands at different places: last of 8 characters, last of 16, in the
    /// middle, and first of a long text. A scan that works in blocks must find it in each of them.
    /// Accented letters pass unescaped, but the line separator U+2028 does not.
    /// </summary>
    [Theory]
    [InlineData("abcdefg\"", "abcdefg\\\"")]
    [InlineData("abcdefghijklmno\n", "abcdefghijklmno\\n")]
    [InlineData("abcdefghijk\\lmnopqrstuvwxyz", "abcdefghijk\\\\lmnopqrstuvwxyz")]
    [InlineData("\u001fabcdefghijklmnopqrstuvwxyz0123456789", "\\u001fabcdefghijklmnopqrstuvwxyz0123456789")]
    [InlineData("été au château, à l'aube", "été au château, à l'aube")]
    [InlineData("line\u2028next line", "line\\u2028next line")]
    [InlineData("a\tb", "a\\tb")]
    [InlineData("plain text of any length", "plain text of any length")]
    public void TextsAreEscapedWhereverTheCharacterStands(string text, string written)
    {
        var root = new KVContainer();
        // The text serves as name and value at once, so both must be escaped by the same rules.
        root[text] = text;
        Assert.Equal("{\"" + written + "\":\"" + written + "\"}", JsonLoader.SaveToJsonNoIndent(root));
        Assert.Equal(text, Read(JsonLoader.SaveToJsonNoIndent(root))[text].ToString());
    }

    [Fact]
    public void CompactFormIsExact()
    {
        var root = new KVContainer();
        root["Int"] = 2;
        root["Double"] = 2.0;
        // A true flag is stored as the text "True", which is why the expected output has it in
        // quotes.
        root["Flag"] = true;
        root["Big"] = 1e20;
        root["Small"] = 1.5e-7;
        root["Tenth"] = 0.1;
        root["Sum"] = 0.1 + 0.2;
        root["Neg"] = -0.0;
        // JSON has no literal for infinity or NaN, so these are written as quoted texts.
        root["Inf"] = double.PositiveInfinity;
        root["NaN"] = double.NaN;
        root["Text"] = "q\"\\\b\t\n\f\r\u0001\u0085\u2028\u2029é한";
        // Assigning through missing names creates the containers on the way.
        root["Nested"]["Deep"]["X"] = 1;
        // Assigning the empty entity stores nothing, so this name does not appear in the output.
        root["Gone"] = KVEntity.Empty;
        Assert.Equal(
            "{\"Int\":2,\"Double\":2.0,\"Flag\":\"True\",\"Big\":1E+20,\"Small\":1.5E-07,\"Tenth\":0.1," +
            "\"Sum\":0.30000000000000004,\"Neg\":-0.0,\"Inf\":\"Infinity\",\"NaN\":\"NaN\"," +
            "\"Text\":\"q\\\"\\\\\\b\\t\\n\\f\\r\\u0001\\u0085\\u2028\\u2029é한\",\"Nested\":{\"Deep\":{\"X\":1}}}",
            JsonLoader.SaveToJsonNoIndent(root));
    }

    [Fact]
    public void IndentedFormUsesTwoBlanksPerLevel()
    {
        var root = Read("""{"A":1,"B":{"C":"x","D":{"E":2.5}}}""");
        var expected = "{\n  \"A\": 1,\n  \"B\": {\n    \"C\": \"x\",\n    \"D\": {\n      \"E\": 2.5\n    }\n  }\n}";
        Assert.Equal(expected, JsonLoader.SaveToJson(root));
        Assert.Equal("{}", JsonLoader.SaveToJson(KVEntity.Empty));
    }

    [Fact]
    public void SortedWritingPutsContainersFirstAndPadsNumericKeys()
    {
        var root = new KVContainer();
        root["10"] = 1;
        root["9"] = 1;
        root["b"] = 1;
        root["Z"]["X"] = 1;
        root["-3"] = 1;
        // Containers come first, hence Z. The values follow with numeric names in order of their
        // number; plain text order would put 10 before 9.
        Assert.Equal("""{"Z":{"X":1},"-3":1,"9":1,"10":1,"b":1}""", JsonLoader.SaveToJsonNoIndent(root, true));
    }

    /// <summary>
    /// Values at the edges of the number forms: signed zeros, the int limits and their neighbours,
    /// the smallest and largest doubles, and 1e-4, 1e-5 and 1e15, around which the 15-digit format
    /// changes between plain and exponent notation.
    /// </summary>
    public static TheoryData<double> Doubles() =>
    [
        0.0, -0.0, 0.1, -0.1, 1e-5, -1e-5, -1e-3, 1.5e-7, -1.5e-7, 5.0, -5.0, 0.1 + 0.2, 1e15, -1e15, 1e20, -1e20,
        2147483647.0, -2147483648.0, 2147483648.0, -2147483649.0, double.MaxValue, double.MinValue, double.Epsilon,
        -double.Epsilon, Math.PI, -Math.E, 123456.5, 1e300, 1.0 / 3, 1e-4, -0.0625, 4294967295.9999, 4294967296.5,
    ];

    [Theory]
    [MemberData(nameof(Doubles))]
    public void EveryDoubleSurvivesWriteThenRead(double value)
    {
        var root = new KVContainer();
        root["V"] = value;
        foreach (var json in new[] { JsonLoader.SaveToJsonNoIndent(root), JsonLoader.SaveToJson(root) })
        {
            var back = Read(json)["V"];
            var d = Assert.IsType<KVValueDouble>(back);
            // Bits are compared because == would accept 0.0 for -0.0. The type check above also
            // fails if a whole number such as 5.0 is written without its point and returns as an
            // int.
            Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(d.value));
        }
    }

    [Fact]
    public void DoublesAreWrittenInTheShorterOfTheirFifteenAndSeventeenDigitForms()
    {
        var random = new Random(17);
        var root = new KVContainer();
        for (int i = 0; i < 30_000; i++)
        {
            // Each case aims at another kind of double. Case 4 divides whole numbers from 2^46 to
            // 2^47 by a power of two, giving long binary fractions; 0 takes random bits, so almost
            // any exponent; 1 and 3 give short decimals; 2 spreads over many magnitudes; the last
            // stays below 2^52 as bits, which means zero or a subnormal number.
            double value = (i % 6) switch
            {
                4 => (double)((1L << 46) + random.NextInt64(1L << 46)) / (1 << random.Next(0, 12)) * (random.Next(2) == 0 ? 1 : -1),
                0 => BitConverter.Int64BitsToDouble(random.NextInt64()),
                1 => Math.Round(random.NextDouble() * 1e6, random.Next(0, 10)),
                2 => random.NextDouble() * Math.Pow(10, random.Next(-30, 30)),
                3 => Math.Round(random.NextDouble() * Math.Pow(10, random.Next(-5, 11)), random.Next(0, 6)) * (random.Next(2) == 0 ? 1 : -1),
                _ => BitConverter.Int64BitsToDouble(random.NextInt64(0, 1L << 52)) * (random.Next(2) == 0 ? 1 : -1),
            };
            // Random bits can form infinity or NaN, which are written as texts and do not follow
            // the digit rule checked here.
            if (!double.IsFinite(value))
            {
                continue;
            }
            root["V"] = value;
            var g15 = value.ToString("G15", CultureInfo.InvariantCulture);
            // Fifteen digits are used if they read back as the same double, otherwise seventeen.
            // For 0.1 + 0.2 the short form is 0.3, which is another double, so 0.30000000000000004
            // is expected.
            var text = double.Parse(g15, CultureInfo.InvariantCulture) == value ? g15 : value.ToString("G17", CultureInfo.InvariantCulture);
            // A whole number such as 5 gets .0 so that it reads back as a double. A form like
            // 1E+20 needs no point, as it lies outside the int range.
            if (text.IndexOfAny(['.', 'E']) < 0)
            {
                text += ".0";
            }
            Assert.Equal("{\"V\":" + text + "}", JsonLoader.SaveToJsonNoIndent(root));
        }
    }

    [Fact]
    public void LongDecimalsAndHalfwayCasesReadAsTheNearestDouble()
    {
        var random = new Random(19);
        for (int i = 0; i < 20_000; i++)
        {
            string token;
            if (i % 2 == 0)
            {
                // Up to 19 digits with up to 27 places.
                var digits = string.Concat(Enumerable.Range(0, random.Next(1, 20)).Select(_ => (char)('0' + random.Next(10))));
                int places = random.Next(0, 28);
                // With digits 123, two places give 1.23 and five places give 0.00123.
                token = places == 0 ? digits
                    : places >= digits.Length ? "0." + new string('0', places - digits.Length) + digits
                    : digits[..^places] + "." + digits[^places..];
            }
            else
            {
                // Exactly halfway between two neighbouring doubles of 2^45 to 2^53: ties go to the even one.
                int halves = random.Next(1, 9);
                long whole = (1L << (53 - halves)) + random.NextInt64(1L << (53 - halves));
                // With halves = 2, whole lies between 2^51 and 2^52, where doubles are 0.5 apart,
                // and half is 0.25 or 0.75, the middle of a gap. Decimal holds such sums exactly,
                // so the token is a true tie.
                decimal half = (decimal)(2 * random.Next(1 << (halves - 1)) + 1) / (1 << halves);
                token = ((decimal)whole + half).ToString(CultureInfo.InvariantCulture);
            }
            if (random.Next(2) == 0)
            {
                token = "-" + token;
            }
            var value = Read("{\"V\":" + token + "}")["V"];
            double expected = double.Parse(token, CultureInfo.InvariantCulture);
            if (value is KVValueInt integer)
            {
                Assert.DoesNotContain('.', token);
                // Compared as numbers, not bits: the token -0 reads as the int 0, while the
                // platform's parser gives -0.0.
                Assert.Equal(expected, integer.value);
                continue;
            }
            Assert.Equal(BitConverter.DoubleToInt64Bits(expected), BitConverter.DoubleToInt64Bits(Assert.IsType<KVValueDouble>(value).value));
        }
    }

    /// <summary>
    /// The first two values are exact ties at the 17th digit: .1875 goes up to .188 and .3125 down
    /// to .312, each time to the even digit. The last needs only 16 digits, so the zero in 17th
    /// place must not be written.
    /// </summary>
    [Theory]
    [InlineData(12345678901234.1875, "12345678901234.188")]
    [InlineData(12345678901234.3125, "12345678901234.312")]
    [InlineData(-0.000123456789012345678, "-0.00012345678901234567")]
    [InlineData(999999999999999.9, "999999999999999.88")]
    [InlineData(0.30000000000000004, "0.30000000000000004")]
    [InlineData(736130623489.6792, "736130623489.6792")]
    public void SeventeenDigitsAreRoundedHalfToEvenWithoutTrailingZeros(double value, string written)
    {
        var root = new KVContainer();
        root["V"] = value;
        Assert.Equal("{\"V\":" + written + "}", JsonLoader.SaveToJsonNoIndent(root));
    }

    [Theory]
    [InlineData("Int", "KVValueInt")]
    [InlineData("Double", "KVValueDouble")]
    [InlineData("Text", "KVValueString")]
    public void AValueReadIsOneNodePlacedUnderItsKey(string key, string kind)
    {
        const string json = """{"Int":5,"Double":2.5,"Text":"abc","Other":1}""";
        var root = Read(json);
        // The copy is made before any value is looked up by name, so it cannot depend on an
        // earlier access.
        Assert.Equal(json, JsonLoader.SaveToJsonNoIndent(root.Clone()));
        var value = root[key];
        Assert.Equal(kind, value.GetType().Name);
        // Repeated lookups and the enumeration must give the very same node; otherwise a change
        // made through one would be lost to the other.
        Assert.Same(value, root[key]);
        Assert.Same(value, root.First(c => c.ID == key));
        Assert.Equal(key, value.ID);
        Assert.True(value.IsChanged);
        var copy = root.Clone();
        Assert.NotSame(value, copy[key]);
        Assert.Equal(value.ToString(), copy[key].ToString());
        // Cleared first, so that the flag seen below can come only from the next assignment.
        // Assigning false removes Other from the tree instead of storing a text.
        root.IsAddOrRemove = false;
        root["Other"] = false;
        Assert.True(root.IsAddOrRemove);
        Assert.Equal("""{"Int":5,"Double":2.5,"Text":"abc"}""", JsonLoader.SaveToJsonNoIndent(root));
    }

    [Fact]
    public void IntegersTextsAndNestingSurviveWriteThenRead()
    {
        var root = new KVContainer();
        int[] ints = [0, 1, -1, int.MaxValue, int.MinValue, 1000];
        for (int i = 0; i < ints.Length; i++)
        {
            root["I"][i.ToString()] = ints[i];
        }
        // Texts that look like numbers, words or brackets must be written in quotes, or they would
        // return as another kind or break the structure.
        string[] texts = ["5", "1e3", "True", "false", "null", " lead", "tab\t", "line\r\nend", "{[}]:,", "\"q\"", "\\", "\u0000\u001f", "한글", "😀", "NaN"];
        for (int i = 0; i < texts.Length; i++)
        {
            root["S"][i.ToString()] = texts[i];
        }
        root["Deep"]["A"]["B"]["C"] = 1;
        var named = new KVContainer();
        named["Kind"] = "Boss";
        // ID is also the property in which a node keeps its own key, so a child container of that
        // name must still survive as an ordinary member.
        root["Deep"]["ID"] = named;
        foreach (var json in new[] { JsonLoader.SaveToJsonNoIndent(root), JsonLoader.SaveToJson(root) })
        {
            var back = Read(json);
            Assert.Equal(JsonLoader.SaveToJsonNoIndent(root), JsonLoader.SaveToJsonNoIndent(back));
            for (int i = 0; i < ints.Length; i++)
            {
                Assert.Equal(ints[i], Assert.IsType<KVValueInt>(back["I"][i.ToString()]).value);
            }
            for (int i = 0; i < texts.Length; i++)
            {
                Assert.Equal(texts[i], Assert.IsType<KVValueString>(back["S"][i.ToString()]).value);
            }
        }
    }

    [Fact]
    public void NonFiniteDoublesAreWrittenAsTextsThatCompareEqual()
    {
        var root = new KVContainer();
        root["Inf"] = double.NegativeInfinity;
        var back = Read(JsonLoader.SaveToJsonNoIndent(root));
        Assert.Equal("-Infinity", back["Inf"].ToString());
        // The value returns as a text while the source is a double; the entity comparison goes by
        // content and treats them as equal.
        Assert.True(back["Inf"] == root["Inf"]);
    }

    [Fact]
    public void ALinkBackIntoItsOwnBranchIsLeftOutOnceAndTheRestIsWrittenWhole()
    {
        var root = new KVContainer();
        root["Hero"]["Level"] = 1;
        root["Hero"]["Self"] = root["Hero"].Link();
        root["After"] = 2;
        using var log = new LogCapture();
        var json = JsonLoader.SaveToJsonNoIndent(root);
        // The link is written as its source once, as a copy would hold it; inside that copy it leads back.
        Assert.Equal("""{"Hero":{"Level":1,"Self":{"Level":1}},"After":2}""", json);
        // Writing a tree with a link must give the same text as copying the tree first and writing
        // the copy.
        Assert.Equal(JsonLoader.SaveToJsonNoIndent(root.Clone()), json);
        Assert.Equal(1, log.Count("JSON writer: a link leads back into its own branch, cut : {0}"));
    }

    [Fact]
    public void NestingDeeperThanAThousandLevelsIsWrittenWhole()
    {
        var root = new KVContainer();
        var at = (KVEntity)root;
        for (int i = 0; i < 1500; i++)
        {
            at = at["N"];
        }
        at["Leaf"] = 7;
        using var log = new LogCapture();
        var json = JsonLoader.SaveToJsonNoIndent(root);
        // There are 1500 nested N objects and the innermost one with Leaf, hence 1501 closing
        // brackets.
        Assert.Equal(string.Concat(Enumerable.Repeat("{\"N\":", 1500)) + "{\"Leaf\":7" + new string('}', 1501), json);
        // An empty log shows that depth alone is not mistaken for a link leading back into its own
        // branch.
        Assert.Empty(log.Messages);
    }
}
