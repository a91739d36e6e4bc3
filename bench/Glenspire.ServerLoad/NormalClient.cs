using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Glenspire.ServerLoad;

/// <summary>
/// A player as the game plays: a game start, then a progress report every quarter second (a few stages on, its heroes
/// and line-up), now and then a batch of two reports and a game start again. Any answer but 200 is an error.
/// </summary>
internal sealed class NormalClient(HttpClient http, string token)
{
    private int _stage;

    public List<double> Latencies { get; } = [];

    public int Errors { get; private set; }

    public List<string> Problems { get; } = [];

    public static async Task<NormalClient> SignInAsync(string baseAddress, int index)
    {
        var http = Wire.NewClient(baseAddress);
        var (status, reply) = await Wire.PostAsync(http, "Player/AuthSignin", Wire.Pack("""{"AuthType":"Guest"}"""), "", CancellationToken.None);
        if (status != 200 || reply?["Contents"]?["Token"] is not JsonValue token)
            throw new InvalidOperationException($"normal client {index} could not sign in: {status}");
        return new NormalClient(http, token.GetValue<string>());
    }

    public async Task RunAsync(CancellationToken stop)
    {
        await CallAsync("Player/PlayGame", """{"GameStart":"True"}""", stop);
        for (int call = 1; !stop.IsCancellationRequested; call++)
        {
            _stage += 1;
            var report = new JsonObject
            {
                ["ClearStage"] = _stage,
                ["Gold"] = _stage * 1000,
                ["Heroes"] = new JsonObject { ["Knight"] = new JsonObject { ["Level"] = Math.Min(1000, _stage) }, ["Archer"] = new JsonObject { ["Level"] = 3 } },
                ["Modes"] = new JsonObject { ["NormalGame"] = new JsonObject { ["SubMode"] = "Preset1" } },
            }.ToJsonString();
            if (call % 20 == 0)
                await CallAsync("Player/PlayGame", """{"GameStart":"True"}""", stop);
            else if (call % 7 == 0)
                await CallAsync("Player/Nagle", "{\"0\":{\"API\":\"Update\",\"Data\":" + report + "},\"1\":{\"API\":\"DataCheck\",\"Data\":{\"DataVersion\":0}}}", stop);
            else
                await CallAsync("Player/Update", report, stop);
            try
            {
                await Task.Delay(250, stop);
            }
            catch (OperationCanceledException)
            {
            }
        }
        http.Dispose();
    }

    private async Task CallAsync(string path, string json, CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            var (status, reply) = await Wire.PostAsync(http, path, Wire.Pack(json), token, stop);
            Latencies.Add(clock.Elapsed.TotalMilliseconds);
            if (status != 200)
            {
                Errors++;
                Problems.Add($"{path} {status} {reply?["Error"]}");
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
        catch (HttpRequestException e)
        {
            Latencies.Add(clock.Elapsed.TotalMilliseconds);
            Errors++;
            Problems.Add($"{path} {e.Message}");
        }
    }
}
