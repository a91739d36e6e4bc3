/*
 * Runs the server's command line in process and checks its exit code, its output and the single
 * error line for each refused start. The run tests go through RunAsync, which puts a free port and
 * this instance's folder ahead of the test's own arguments and captures both streams in writers.
 * The clock offset tests call TryReadOptions alone, so they start nothing.
 */
using System.Net.Sockets;
using System.Net;
using Glenspire.DevServer.Hosting;
using Glenspire.Testing;

namespace Glenspire.Tests.DevServer;

public sealed class ServerCommandLineTests : IDisposable
{
    /// <summary>
    /// Only the name is made here, not the folder, so a test can take the folder's absence as proof
    /// that the run stopped before using it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glenspire-cli-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    public void Dispose()
    {
        // Runs that end at the help or at a bad port leave no folder, and deleting a missing one
        // would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Runs the program on a free port (unless the arguments name one) and a data folder of its own; a run
    /// that starts a server would wait for ever, so it fails the test instead.
    /// </summary>
    private async Task<int> RunAsync(params string[] args) =>
        await ServerCommandLine.RunAsync(["--port", "0", "--data", _folder, .. args], _output, _error).WaitAsync(TimeSpan.FromSeconds(20));

    /// <summary>
    /// Dropping empty entries removes the piece after the final newline. Where lines end in \r\n
    /// the \r stays on, so the tests compare starts and contents, not whole lines.
    /// </summary>
    private string[] ErrorLines => _error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--port", "5000", "--help")]
    public async Task HelpPrintsTheUsageAndStartsNothing(params string[] args)
    {
        Assert.Equal(0, await RunAsync(args));
        Assert.Contains("--port N", _output.ToString());
        Assert.Contains("--data FOLDER", _output.ToString());
        Assert.Contains("TokenLifetime (default 30.00:00:00)", _output.ToString());
        Assert.Empty(_error.ToString());
        Assert.False(Directory.Exists(_folder));
    }

    /// <summary>
    /// 70000 is a whole number but above 65535, and +80 is refused for its sign although its value
    /// lies in the range.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("70000")]
    [InlineData("1.5")]
    [InlineData("")]
    [InlineData("+80")]
    public async Task AnInvalidPortGivesOneLine(string port)
    {
        // This --port comes after the "--port 0" that RunAsync adds, and the later one counts.
        Assert.Equal(ServerCommandLine.UsageError, await RunAsync("--port", port));
        var line = Assert.Single(ErrorLines);
        Assert.StartsWith("The port must be a whole number from 0 to 65535", line);
        Assert.False(Directory.Exists(_folder));
    }

    [Fact]
    public async Task ADataFolderAnotherServerUsesGivesOneLineAndFreesOnceThatOneStops()
    {
        var first = Glenspire.DevServer.Hosting.LocalGameServer.Start(0, _folder);

        // Both servers ask for port 0, so the folder is the only thing they can clash over.
        Assert.Equal(ServerCommandLine.StartError, await RunAsync());
        var line = Assert.Single(ErrorLines);
        Assert.Contains("another local game server uses the data folder", line);
        Assert.Contains(_folder, line);

        // Stopped, it lets go of the folder: the next one starts on it.
        await first.DisposeAsync();
        await using var second = await LocalGameServer.StartAsync(new DevServerOptions { Port = 0, DataFolder = _folder });
        Assert.StartsWith("http://127.0.0.1:", second.BaseAddress);
    }

    [Fact]
    public async Task ABusyPortGivesOneLine()
    {
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        // The system picks the port when the listener starts, so it can be read only now; the
        // listener holds it until the test ends.
        var port = ((IPEndPoint)busy.LocalEndpoint).Port;

        Assert.Equal(ServerCommandLine.StartError, await RunAsync("--port", port.ToString()));

        var line = Assert.Single(ErrorLines);
        Assert.StartsWith($"Cannot listen on 127.0.0.1 port {port}: ", line);
        Assert.Contains("--port", line);
    }

    /// <summary>
    /// Two days are 2 * 24 * 60 = 2880 minutes, a negative offset sets the clock back, and null
    /// passes no argument, which must leave the offset at zero.
    /// </summary>
    [Theory]
    [InlineData("2.00:00:00", 2 * 24 * 60)]
    [InlineData("-01:30:00", -90)]
    [InlineData(null, 0)]
    public void TheClockOffsetIsASetting(string? offset, int minutes)
    {
        string[] args = offset is null ? [] : [$"--DevServer:ClockOffset={offset}"];
        // The problem text doubles as the assertion's message, so a refused setting shows its
        // reason.
        Assert.True(ServerCommandLine.TryReadOptions(args, out var options, out var problem), problem);
        Assert.Equal(TimeSpan.FromMinutes(minutes), options.ClockOffset);
    }

    [Fact]
    public void AClockOffsetThatIsNoTimeSpanIsRefused()
    {
        Assert.False(ServerCommandLine.TryReadOptions(["--DevServer:ClockOffset=tomorrow"], out _, out var problem));
        Assert.Contains("ClockOffset", problem);
    }
}
