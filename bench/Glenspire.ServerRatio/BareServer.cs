using System.Net;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Glenspire.ServerRatio;

/// <summary>
/// The anchor of the local game server's figures: an ASP.NET Core server on loopback that reads each call as the game
/// server does (the body read whole, then Base64, gzip and JSON through the same <see cref="WireBody"/>) and answers
/// with a reply of the same form, but keeps nothing and decides nothing.
/// </summary>
internal sealed class BareServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private BareServer(WebApplication app, string baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    public string BaseAddress { get; }

    public static async Task<BareServer> StartAsync()
    {
        // As the game server's: its content root is the program's folder, not the working folder, whose files the
        // host would otherwise watch (every file written under it, a database in it too, wakes that watch).
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, 0);
        });
        var app = builder.Build();
        app.Run(AnswerAsync);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new BareServer(app, new Uri(address).GetLeftPart(UriPartial.Authority) + "/");
    }

    private static async Task AnswerAsync(HttpContext http)
    {
        using var body = new MemoryStream();
        await http.Request.Body.CopyToAsync(body, http.RequestAborted);
        var reply = new JsonObject();
        if (WireBody.TryDecode(body.GetBuffer().AsSpan(0, (int)body.Length), 1 << 20, out var data, out var error))
            reply["Contents"] = new JsonObject { ["Keys"] = (data as JsonObject)?.Count ?? 0 };
        else
            reply["Error"] = error;
        reply["ServerTime"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
        http.Response.StatusCode = error is null ? 200 : 400;
        http.Response.ContentType = "application/json; charset=utf-8";
        await http.Response.WriteAsync(reply.ToJsonString(), http.RequestAborted);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
