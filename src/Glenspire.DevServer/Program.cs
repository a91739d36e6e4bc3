using Glenspire.DevServer;

// Settings: --port N, --data FOLDER, or any DevServer:* key (command line, environment DevServer__*).
var config = new ConfigurationBuilder()
    .AddEnvironmentVariables()
    .AddCommandLine(args, new Dictionary<string, string>
    {
        ["--port"] = "DevServer:Port",
        ["--data"] = "DevServer:DataFolder",
        ["--version"] = "DevServer:ServerVersion",
    })
    .Build();
var options = new DevServerOptions();
config.GetSection("DevServer").Bind(options);

await using var server = await LocalGameServer.StartAsync(options);
Console.WriteLine($"Glenspire local game server listening at {server.BaseAddress} (data: {options.DataFolder}); Ctrl+C stops it.");
await server.WaitForShutdownAsync();
