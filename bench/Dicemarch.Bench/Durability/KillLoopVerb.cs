using System.Text.Json;

namespace Dicemarch.Bench.Durability;

/// <summary><c>killloop --cycles N --db sqlite|postgres</c>: see <see cref="KillLoop"/>. Last line is JSON.</summary>
public static class KillLoopVerb
{
    public static async Task<int> RunAsync(string[] args)
    {
        if (KillLoopOptions.Parse(args, out string? error) is not { } options)
        {
            Console.Error.WriteLine($"killloop: {error}");
            Console.Error.WriteLine("usage: Dicemarch.Bench " + KillLoopOptions.Usage);
            return 2;
        }
        string data = Path.Combine(Path.GetTempPath(), "dicemarch-killloop-" + Guid.NewGuid().ToString("N"));
        ThrowawaySchema? schema = options.Database == "postgres" ? await ThrowawaySchema.CreateAsync(options.Connection!, "killloop") : null;
        if (schema is not null) options = options with { Connection = schema.ConnectionString };
        Console.WriteLine($"killloop: {options.Cycles} cycles on {options.Database}, {options.Writers} writers, seed {options.Seed}");
        var started = DateTime.UtcNow;
        KillLoopFigures figures;
        try
        {
            figures = await new KillLoop(options, data, Console.Out).RunAsync();
        }
        finally
        {
            if (schema is not null) await schema.DisposeAsync();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        foreach (string problem in figures.Problems) Console.WriteLine("  " + problem);
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            verb = "killloop",
            database = options.Database,
            cycles = figures.Cycles,
            writers = options.Writers,
            seconds = Math.Round((DateTime.UtcNow - started).TotalSeconds, 1),
            acknowledgedWritesChecked = figures.AcknowledgedChecked,
            refusedWrites = figures.RefusedWrites,
            lostWrites = figures.LostWrites,
            tornWrites = figures.TornWrites,
            integrityChecks = figures.IntegrityChecks,
            integrityFailures = figures.IntegrityFailures,
            signInFailures = figures.SignInFailures,
        }));
        return figures.Clean ? 0 : 1;
    }
}
