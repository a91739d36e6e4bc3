using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Glenspire.Entity;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Glenspire.Bench.Entity;

/// <summary>
/// Parse a ~5 MB data document and visit every node (numbers summed, text lengths added), then write a
/// parsed tree back as compact JSON: our entities beside JsonNode and Newtonsoft's JObject.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EntityJsonBenchmarks
{
    private string _json = string.Empty;
    private KVEntity _ours = KVEntity.Empty;
    private JsonNode _node = new JsonObject();
    private JObject _jobject = [];

    [GlobalSetup]
    public void Setup()
    {
        _json = GameDataJson.Make(5 * 1024 * 1024);
        _ours = JsonLoader.Parse(_json)!;
        _node = JsonNode.Parse(_json)!;
        _jobject = JObject.Parse(_json);
        double a = Walk(_ours), b = Walk(_node), c = Walk(_jobject);
        if (Math.Abs(a - b) > 1e-6 * Math.Abs(a) || Math.Abs(a - c) > 1e-6 * Math.Abs(a))
        {
            throw new InvalidOperationException($"walks disagree: {a} {b} {c}");
        }
    }

    [Benchmark(Baseline = true)]
    public double KVEntity_ParseWalk() => Walk(JsonLoader.Parse(_json)!);

    [Benchmark]
    public double JsonNode_ParseWalk() => Walk(JsonNode.Parse(_json)!);

    [Benchmark]
    public double JObject_ParseWalk() => Walk(JObject.Parse(_json));

    [Benchmark]
    public int KVEntity_Write() => JsonLoader.SaveToJsonNoIndent(_ours).Length;

    [Benchmark]
    public int JsonNode_Write() => _node.ToJsonString().Length;

    [Benchmark]
    public int JObject_Write() => _jobject.ToString(Formatting.None).Length;

    private static double Walk(KVEntity node)
    {
        double sum = 0;
        foreach (var child in KVContainerUtil.UnsafeLoop(node))
        {
            if (!child.IsValue)
            {
                sum += Walk(child);
            }
            else if (child.IsNumeric)
            {
                sum += child.GetDouble();
            }
            else
            {
                sum += child.GetString().Length;
            }
        }
        return sum;
    }

    private static double Walk(JsonNode node)
    {
        double sum = 0;
        foreach (var (_, child) in node.AsObject())
        {
            switch (child)
            {
                case JsonObject:
                    sum += Walk(child);
                    break;
                case JsonValue value when value.GetValueKind() == JsonValueKind.Number:
                    sum += value.GetValue<double>();
                    break;
                case JsonValue value:
                    sum += value.GetValue<string>().Length;
                    break;
            }
        }
        return sum;
    }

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
}
