using System.Globalization;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Apis.Dungeons;

/// <summary>What the dungeons' requests share about a run: a stage number read from a request, and the seed of its draw.</summary>
internal static class DungeonRuns
{
    /// <summary>A whole stage number of the request from 1 on, or null.</summary>
    public static int? StageOf(JsonNode? node) =>
        PlayerRecord.WholeNumber(node) is { } n && n >= 1 && n <= int.MaxValue && PlayerRecord.Number(node) == n ? (int)n : null;

    /// <summary>The seed of a run's draw: the same account and run text always draw the same grant.</summary>
    public static int Seed(ApiCall call, string run, int start)
    {
        unchecked
        {
            int seed = start;
            foreach (char c in call.Account!.Id.ToString(CultureInfo.InvariantCulture) + "/" + run)
                seed = seed * 31 + c;
            return seed;
        }
    }
}
