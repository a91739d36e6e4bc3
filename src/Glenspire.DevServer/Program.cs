using Glenspire.DevServer.Hosting;

namespace Glenspire.DevServer;

/// <summary>The local game server's program: the command line, then the server until the process is asked to stop.</summary>
internal static class Program
{
    public static Task<int> Main(string[] args) => ServerCommandLine.RunAsync(args, Console.Out, Console.Error);
}
