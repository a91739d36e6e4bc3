/*
 * Times four JSON readers on one generated text, kept in _json, and the entity reader alone on a
 * deeply nested one, kept in _deep. Setup builds both once, then calls the four parse-and-walk
 * benchmarks as a check, so the run stops before timing if the readers see different data. Each
 * benchmark parses its string afresh and returns a sum or a length, which keeps the work from
 * being optimised away. The Walk overloads here serve JObject and JsonElement; the entity and
 * JsonNode walks come from JsonWalk.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Glenspire.Entity;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Glenspire.Bench.Entity;

/// <summary>
/// One ~5 MB data document, side by side in one run: parse it and visit every node (numbers summed, text
/// lengths added), and parse it and write it back as compact JSON, with our entities, JsonNode, Newtonsoft's
/// JObject and, for reference, the read-only JsonDocument.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 9)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[MedianColumn]
public class EntityJsonBenchmarks
{
    private string _json = string.Empty;
    private string _deep = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _json = GameDataJson.Make(5 * 1024 * 1024);
        // 100,000 openings around {"x":1}, then as many closing braces, put the innermost object
        // at depth 100,001. Keep this text away from the Walk methods, which recurse once per
        // level.
        _deep = string.Concat(Enumerable.Repeat("{\"a\":", 100_000)) + "{\"x\":1}" + new string('}', 100_000);
        double a = KVEntity_ParseWalk(), b = JsonNode_ParseWalk(), c = JObject_ParseWalk(), d = JsonDocument_ParseWalk();
        foreach (var other in new[] { b, c, d })
        {
            // The tolerance is relative to the entity sum: at 1,000,000 a gap of up to 1 passes.
            if (Math.Abs(a - other) > 1e-6 * Math.Abs(a))
            {
                throw new InvalidOperationException($"walks disagree: {a} {b} {c} {d}");
            }
        }
        var written = JsonLoader.SaveToJsonNoIndent(JsonLoader.Parse(_json));
        // Compared exactly, unlike above: one reader sums both texts in the same order, so a
        // number altered by writing shows up.
        if (JsonWalk.Walk(JsonLoader.Parse(written)!) != a)
        {
            throw new InvalidOperationException("our written form reads back differently");
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("ParseWalk")]
    public double KVEntity_ParseWalk() => JsonWalk.Walk(JsonLoader.Parse(_json)!);

    [Benchmark]
    [BenchmarkCategory("ParseWalk")]
    public double JsonNode_ParseWalk() => JsonWalk.Walk(JsonNode.Parse(_json)!);

    [Benchmark]
    [BenchmarkCategory("ParseWalk")]
    public double JObject_ParseWalk() => Walk(JObject.Parse(_json));

    [Benchmark]
    [BenchmarkCategory("ParseWalk")]
    public double JsonDocument_ParseWalk()
    {
        // The elements read from the document's own memory, so the walk must finish before it is
        // disposed on return.
        using var document = JsonDocument.Parse(_json);
        return Walk(document.RootElement);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("ParseWrite")]
    public int KVEntity_ParseWrite() => JsonLoader.SaveToJsonNoIndent(JsonLoader.Parse(_json)).Length;

    [Benchmark]
    [BenchmarkCategory("ParseWrite")]
    public int JsonNode_ParseWrite() => JsonNode.Parse(_json)!.ToJsonString().Length;

    [Benchmark]
    [BenchmarkCategory("ParseWrite")]
    public int JObject_ParseWrite() => JObject.Parse(_json).ToString(Formatting.None).Length;

    [Benchmark]
    [BenchmarkCategory("ParseWrite")]
    public int JsonDocument_ParseWrite()
    {
        using var document = JsonDocument.Parse(_json);
        // Sized by the indented input, which is longer than the compact output, so the buffer need
        // not grow while timed.
        var buffer = new ArrayBufferWriter<byte>(_json.Length);
        // Disposing the writer flushes its last bytes into the buffer, so this block must close
        // before WrittenSpan is read.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            document.RootElement.WriteTo(writer);
        }
        // Decoded to a string so that this benchmark, like the others, ends with text and pays for
        // making it.
        return Encoding.UTF8.GetString(buffer.WrittenSpan).Length;
    }

    /// <summary>100,000 nested objects read and written back: linear in the depth, on any stack.</summary>
    [Benchmark]
    [BenchmarkCategory("Deep")]
    public int KVEntity_DeepReadWrite() => JsonLoader.SaveToJsonNoIndent(JsonLoader.Parse(_deep)).Length;

    // The walks recurse: the document is at most five levels deep.
    private static double Walk(JObject node)
    {
        double sum = 0;
        foreach (var property in node.Properties())
        {
            switch (property.Value)
            {
                case JObject inner:
                    sum += Walk(inner);
                    break;
                // The plain JValue case below matches numbers too, so it must stay after this one.
                case JValue { Type: JTokenType.Integer or JTokenType.Float } value:
                    sum += value.Value<double>();
                    break;
                case JValue value:
                    sum += ((string)value!).Length;
                    break;
            }
        }
        return sum;
    }

    private static double Walk(JsonElement node)
    {
        double sum = 0;
        foreach (var property in node.EnumerateObject())
        {
            var value = property.Value;
            // Booleans, nulls and arrays match no case and add nothing; the generated document has
            // none, its "Boss" being the quoted text "True", which adds 4.
            switch (value.ValueKind)
            {
                case JsonValueKind.Object:
                    sum += Walk(value);
                    break;
                case JsonValueKind.Number:
                    sum += value.GetDouble();
                    break;
                case JsonValueKind.String:
                    sum += value.GetString()!.Length;
                    break;
            }
        }
        return sum;
    }
}
