using Dicemarch.Server.Hosting;

var options = ServerCommandLine.Parse(args, out string urls, out string? error);
if (error is not null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(ServerCommandLine.Usage);
    return 2;
}

ServerHost server;
try
{
    server = await ServerHost.StartAsync(options, urls);
}
// An operator's problem (the database, the port, the data folder): one line that says which, no stack trace.
catch (Exception e) when (e is ServerStartException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Dicemarch server could not start: {e.Message}");
    return 1;
}
await using (server)
{
    Console.WriteLine($"Dicemarch server listening on {string.Join(", ", server.Addresses)}; data in {options.DataDirectory}");
    // Started by the game: it ends when the game closes its input, however the game ended.
    if (Environment.GetEnvironmentVariable("DICEMARCH_SERVER_STOPS_WITH_INPUT") == "1")
        await Task.WhenAny(server.WaitForShutdownAsync(), Task.Run(async () => { while (await Console.In.ReadLineAsync() is not null) { } }));
    else await server.WaitForShutdownAsync();
}
return 0;
