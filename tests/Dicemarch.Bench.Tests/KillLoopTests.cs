using Dicemarch.Bench.Durability;

namespace Dicemarch.Bench.Tests;

/// <summary>
/// A few cycles of the kill loop: the standalone server killed with SIGKILL under concurrent
/// acknowledged writes and started again on its data. The kill comes at a seeded number of
/// acknowledgements, so the run waits on the server's answers and never on a clock.
/// </summary>
public sealed class KillLoopTests
{
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_killed_server_keeps_every_acknowledged_write_whole(string database)
    {
        var options = new KillLoopOptions { Cycles = 4, Database = database, Writers = 4, Seed = 7, MaxKillDelayMs = 0 };
        ThrowawaySchema? schema = null;
        if (database == "postgres")
        {
            string? connection = Environment.GetEnvironmentVariable("DICEMARCH_TEST_POSTGRES");
            Skip.If(string.IsNullOrWhiteSpace(connection) && Environment.GetEnvironmentVariable("DICEMARCH_REQUIRE_POSTGRES") != "1",
                "DICEMARCH_TEST_POSTGRES is not set.");
            schema = await ThrowawaySchema.CreateAsync(connection!, "test_killloop");
            options = options with { Connection = schema.ConnectionString };
        }
        string data = Path.Combine(Path.GetTempPath(), "dicemarch-test-killloop-" + Guid.NewGuid().ToString("N"));
        try
        {
            var figures = await new KillLoop(options, data, TextWriter.Null).RunAsync();

            Assert.Empty(figures.Problems);
            Assert.Equal(4, figures.Cycles);
            Assert.True(figures.AcknowledgedChecked >= 4, $"only {figures.AcknowledgedChecked} acknowledged writes were checked");
            Assert.Equal(0, figures.LostWrites);
            Assert.Equal(0, figures.TornWrites);
            Assert.Equal(0, figures.SignInFailures);
            Assert.Equal(database == "sqlite" ? 4 : 0, figures.IntegrityChecks);
            Assert.Equal(0, figures.IntegrityFailures);
        }
        finally
        {
            if (schema is not null) await schema.DisposeAsync();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
