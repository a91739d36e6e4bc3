using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Glenspire.Entity;
using static Glenspire.Bench.Entity.JsonWalk;

namespace Glenspire.Bench.Entity;

/// <summary>
/// Parse and walk (numbers summed, text lengths added) of five document shapes of about 1 MB, with our entities and
/// with JsonNode side by side: rows all shaped alike; rows whose keys are all distinct; rows of long texts with
/// escapes; our own data files 32 times over; the rows document with one array at its end (which our reading drops,
/// and the JsonNode walk skips, so both walks see the same values).
/// Targets: our parse and walk at least 1.5 times as fast as JsonNode's on each shape, twice on "Rows", and at most
/// half its allocation there.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 11)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByParams)]
[MedianColumn]
public class EntityJsonShapeBenchmarks
{
    private const int TargetBytes = 1024 * 1024;

    private string _json = string.Empty;

    [Params("Rows", "ManyKeys", "LongTexts", "DataFilesX32", "RowsThenArray")]
    public string Shape { get; set; } = "Rows";

    [GlobalSetup]
    public void Setup()
    {
        _json = Shape switch
        {
            "Rows" => Rows(distinct: false, tail: false),
            "ManyKeys" => Rows(distinct: true, tail: false),
            "LongTexts" => LongTexts(),
            "DataFilesX32" => DataFiles(32),
            _ => Rows(distinct: false, tail: true),
        };
        double ours = KVEntity_ParseWalk(), theirs = JsonNode_ParseWalk();
        if (Math.Abs(ours - theirs) > 1e-6 * Math.Abs(ours))
            throw new InvalidOperationException($"{Shape}: walks disagree: {ours} {theirs}");
    }

    [Benchmark]
    public double KVEntity_ParseWalk() => Walk(JsonLoader.Parse(_json)!);

    [Benchmark(Baseline = true)]
    public double JsonNode_ParseWalk() => Walk(JsonNode.Parse(_json)!);

    private static string Rows(bool distinct, bool tail)
    {
        var random = new Random(40);
        var sb = new StringBuilder(TargetBytes + 4096).Append('{');
        for (int row = 0; sb.Length < TargetBytes; row++)
        {
            if (row > 0)
                sb.Append(',');
            sb.Append("\n  \"Row").Append(row.ToString("00000", CultureInfo.InvariantCulture)).Append("\": {");
            for (int k = 0; k < 12; k++)
            {
                if (k > 0)
                    sb.Append(", ");
                string key = distinct ? "K" + row.ToString(CultureInfo.InvariantCulture) + "_" + k.ToString(CultureInfo.InvariantCulture) : "Key" + k.ToString(CultureInfo.InvariantCulture);
                sb.Append('"').Append(key).Append("\": ");
                if (k % 3 == 0)
                    sb.Append('"').Append("Text").Append(random.Next(1000).ToString(CultureInfo.InvariantCulture)).Append('"');
                else if (k % 3 == 1)
                    sb.Append(random.Next(100000).ToString(CultureInfo.InvariantCulture));
                else
                    sb.Append((random.NextDouble() * 1000).ToString("R", CultureInfo.InvariantCulture));
            }
            sb.Append('}');
        }
        if (tail)
            sb.Append(",\n  \"Tail\": [1, 2, 3]");
        return sb.Append("\n}").ToString();
    }

    private static string LongTexts()
    {
        var random = new Random(41);
        string[] pieces = ["word ", "\\n", "\\\"quoted\\\" ", "\\\\", "\\t", "caf\\u00e9 ", "\\u263A ", "plain text runs on ", "\\/"];
        var sb = new StringBuilder(TargetBytes + 4096).Append('{');
        for (int row = 0; sb.Length < TargetBytes; row++)
        {
            if (row > 0)
                sb.Append(',');
            sb.Append("\n  \"Text").Append(row.ToString("00000", CultureInfo.InvariantCulture)).Append("\": {");
            for (int k = 0; k < 3; k++)
            {
                if (k > 0)
                    sb.Append(", ");
                sb.Append("\"Part").Append(k.ToString(CultureInfo.InvariantCulture)).Append("\": \"");
                for (int p = 0; p < 30; p++)
                    sb.Append(pieces[random.Next(pieces.Length)]);
                sb.Append("end\"");
            }
            sb.Append('}');
        }
        return sb.Append("\n}").ToString();
    }

    /// <summary>Our data files that read as strict JSON, each a member of one object, the whole set <paramref name="copies"/> times.</summary>
    private static string DataFiles(int copies)
    {
        var folder = Glenspire.Engine.Assets.ContentFolders.Locate(AppContext.BaseDirectory)?.Data ?? throw new InvalidOperationException("no data folder");
        var files = new List<(string Name, string Text)>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(file);
            try
            {
                JsonNode.Parse(text);
                files.Add((Path.GetFileNameWithoutExtension(file), text));
            }
            catch (JsonException)
            {
                // Our reader is tolerant; a file JsonNode refuses is left out of the comparison.
            }
        }
        var sb = new StringBuilder().Append('{');
        for (int copy = 0; copy < copies; copy++)
        {
            foreach (var (name, text) in files)
            {
                if (sb.Length > 1)
                    sb.Append(',');
                sb.Append("\n\"").Append(name).Append(copy.ToString(CultureInfo.InvariantCulture)).Append("\": ").Append(text);
            }
        }
        return sb.Append("\n}").ToString();
    }
}
