using Dicemarch.Server.Hosting;

namespace Dicemarch.Server.Tests.Hosting;

public sealed class ServerCommandLineTests
{
    [Theory]
    [InlineData("7", 7, null)]
    [InlineData("3650", 3650, null)]
    [InlineData("0", 30, "bad number of replay days '0' (1 to 3650)")]
    [InlineData("-5", 30, "bad number of replay days '-5' (1 to 3650)")]
    [InlineData("3651", 30, "bad number of replay days '3651' (1 to 3650)")]
    [InlineData("week", 30, "bad number of replay days 'week' (1 to 3650)")]
    public void Replay_days_are_read_within_their_bounds(string value, int days, string? error)
    {
        var options = ServerCommandLine.Parse(["--replay-days", value], out _, out string? refused);

        Assert.Equal((days, error), (options.ReplayDays, refused));
    }
}
