using Glenspire.DevServer;

return await ServerCommandLine.RunAsync(args, Console.Out, Console.Error);
