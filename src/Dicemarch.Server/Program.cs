using Dicemarch.Server.Hosting;

var options = ServerCommandLine.Parse(args, out string urls, out string? error);
if (error is not null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(ServerCommandLine.Usage);
    return 2;
}

await using var server = await ServerHost.StartAsync(options, urls);
Console.WriteLine($"Dicemarch server listening on {string.Join(", ", server.Addresses)}; data in {options.DataDirectory}");
await server.WaitForShutdownAsync();
return 0;
