using System.Text.Json;
using System.Text.Json.Nodes;
using Glenspire.Entity;

namespace Glenspire.Bench.Entity;

/// <summary>
/// The walk both JSON benchmarks time after a parse: numbers summed, text lengths added, "true" and "false" counted
/// as their lengths (as our entities read them), arrays and nulls skipped, so every reader's walk of a document gives
/// the same figure.
/// </summary>
internal static class JsonWalk
{
    // The walks recurse: the documents are a few levels deep.
    public static double Walk(KVEntity node)
    {
        double sum = 0;
        foreach (var child in KVContainerUtil.UnsafeLoop(node))
        {
            if (!child.IsValue)
                sum += Walk(child);
            else if (child.IsNumeric)
                sum += child.GetDouble();
            else
                sum += child.GetString().Length;
        }
        return sum;
    }

    public static double Walk(JsonNode node)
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
                case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                    sum += value.GetValue<string>().Length;
                    break;
                case JsonValue value when value.GetValueKind() == JsonValueKind.True:
                    sum += 4;
                    break;
                case JsonValue value when value.GetValueKind() == JsonValueKind.False:
                    sum += 5;
                    break;
            }
        }
        return sum;
    }
}
