/*
 * Starts the server as a child process against a local port where nothing listens and checks how
 * it gives up: exit code 1, one retry notice and one final line, without a stack trace or the
 * connection string's password.
 */
using System.Net;
using System.Net.Sockets;

namespace Dicemarch.Server.Tests.Hosting;

public sealed class StartupTests
{
    [Fact]
    public async Task An_unreachable_database_is_retried_then_the_server_exits_with_one_clear_line()
    {
        // A port that was free a moment ago: connecting to it is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        await using var server = ServerProcess.Start(["--db", "postgres", "--db-wait", "1",
            "--db-connection", $"Host=127.0.0.1;Port={port};Username=nobody;Password=secret;Database=none;Timeout=5"]);
        int exitCode = await server.ExitCodeAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(1, exitCode);
        // ExitCodeAsync awaits the process exit, which also waits for the redirected output to
        // end, so this snapshot holds the last lines as well.
        string[] lines = [.. server.Output];
        Assert.Single(lines, l => l.Contains("not reachable", StringComparison.Ordinal) && l.Contains("trying again", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("Dicemarch server could not start: the database is not reachable", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("   at ", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal)
            || l.Contains("secret", StringComparison.Ordinal));
    }
}
