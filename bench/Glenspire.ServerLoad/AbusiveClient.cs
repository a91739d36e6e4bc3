using System.Text;
using System.Text.Json.Nodes;

namespace Glenspire.ServerLoad;

/// <summary>What an abusive client sends, as fast as the server answers.</summary>
internal enum AbuseKind
{
    /// <summary>Reports whose blocks are as large as the rules store, or larger, packed small.</summary>
    LargeBlocks,

    /// <summary>Guest sign-ins without end.</summary>
    SignInSpam,

    /// <summary>Batches of 64 prestiges and reports claiming the last stage.</summary>
    PrestigeSpam,

    /// <summary>Small bodies that unpack to many MiB.</summary>
    PackedBombs,
}

/// <summary>One abusive client; counts its calls, the refusals and any server fault.</summary>
internal sealed class AbusiveClient(string baseAddress, AbuseKind kind)
{
    private static readonly byte[] Bomb = Wire.Pack("{\"Statistics\":{\"A\":\"" + new string('x', 8 << 20) + "\"}}");
    private static readonly byte[] LargeBlock = Wire.Pack("{\"ClearStage\":99999,\"Statistics\":{\"A\":\"" + new string('y', 250 * 1024) + "\"}}");
    private static readonly byte[] TooLargeBlock = Wire.Pack("{\"ClearStage\":99999,\"Modes\":{\"A\":\"" + new string('z', 300 * 1024) + "\"}}");

    public AbuseKind Kind => kind;

    public int Calls { get; private set; }

    public int Refused { get; private set; }

    public int Faults { get; private set; }

    public async Task RunAsync(CancellationToken stop)
    {
        using var http = Wire.NewClient(baseAddress);
        string token = "";
        if (kind != AbuseKind.SignInSpam)
        {
            // Signs in once the normal clients have; a refusal of the limit is waited out.
            while (token.Length == 0 && !stop.IsCancellationRequested)
            {
                var (status, reply) = await Send(http, "Player/AuthSignin", Wire.Pack("""{"AuthType":"Guest"}"""), "", stop);
                if (status == 200 && reply?["Contents"]?["Token"] is JsonValue value)
                    token = value.GetValue<string>();
                else
                    await Delay(1000, stop);
            }
        }
        var prestiges = new JsonObject();
        for (int i = 0; i < 64; i++)
            prestiges[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new JsonObject { ["API"] = i % 2 == 0 ? "Update" : "Prestige", ["Data"] = new JsonObject { ["ClearStage"] = 99999 } };
        var prestigeBatch = Wire.Pack(prestiges.ToJsonString());
        for (int call = 0; !stop.IsCancellationRequested; call++)
        {
            _ = kind switch
            {
                AbuseKind.LargeBlocks => await Send(http, "Player/Update", call % 2 == 0 ? LargeBlock : TooLargeBlock, token, stop),
                AbuseKind.SignInSpam => await Send(http, "Player/AuthSignin", Wire.Pack("""{"AuthType":"Guest"}"""), "", stop),
                AbuseKind.PrestigeSpam => await Send(http, "Player/Nagle", prestigeBatch, token, stop),
                _ => await Send(http, "Player/Update", Bomb, token, stop),
            };
        }
    }

    private async Task<(int Status, JsonObject? Reply)> Send(HttpClient http, string path, byte[] body, string token, CancellationToken stop)
    {
        try
        {
            var (status, reply) = await Wire.PostAsync(http, path, body, token, stop);
            Calls++;
            if (status != 200)
            {
                var error = reply?["Error"]?.GetValue<string>() ?? "";
                if (status >= 500 && error is "STR_Error_Server" or "")
                    Faults++;
                else
                    Refused++;
            }
            return (status, reply);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            return (0, null);
        }
        catch (HttpRequestException)
        {
            Calls++;
            Faults++;
            return (0, null);
        }
    }

    private static async Task Delay(int ms, CancellationToken stop)
    {
        try
        {
            await Task.Delay(ms, stop);
        }
        catch (OperationCanceledException)
        {
        }
    }
}
