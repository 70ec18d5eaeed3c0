using Dicemarch.Bench.Durability;
using Dicemarch.Bench.Load;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Identity;

namespace Dicemarch.Bench.Cluster;

/// <summary>
/// Server processes of one cluster on this machine, each the real server in a child process with the
/// message limit lifted: one data folder (so tickets and room tokens signed by one verify on all), one
/// PostgreSQL schema of the run's own, one Redis. Without a Redis it is a single process as today,
/// on SQLite unless a PostgreSQL is given.
/// </summary>
public sealed class ServerCluster : IAsyncDisposable
{
    private readonly string data;
    private readonly ThrowawaySchema? schema;
    private readonly RoomTokenService tokens;
    private readonly List<ChildServer> processes = [];
    private readonly List<string> args = [];
    private readonly string? logs;

    private ServerCluster(string data, ThrowawaySchema? schema, string? logs)
    {
        this.logs = logs;
        this.data = data;
        this.schema = schema;
        tokens = new RoomTokenService(new ServerOptions { DataDirectory = data }, TimeProvider.System);
    }

    public IReadOnlyList<ChildServer> Processes => processes;

    /// <param name="redis">HOST:PORT of the cluster's Redis, or null for one process without a cluster.</param>
    /// <param name="postgres">A PostgreSQL to take a throwaway schema in, or null for SQLite.</param>
    /// <param name="logs">A folder for each process's log with its Debug steps (process-N.log), or null for none.</param>
    public static async Task<ServerCluster> StartAsync(int count, string? redis, string? postgres, string? logs = null)
    {
        if (redis is null && count != 1) throw new ArgumentException("more than one process needs a cluster", nameof(count));
        string data = Path.Combine(Path.GetTempPath(), "dicemarch-cluster-" + Guid.NewGuid().ToString("N"));
        var schema = postgres is null ? null : await ThrowawaySchema.CreateAsync(postgres, "bench_cluster");
        var cluster = new ServerCluster(data, schema, logs);
        var args = cluster.args;
        args.AddRange(["--data", data, "--no-message-limit"]);
        if (logs is not null)
        {
            Directory.CreateDirectory(logs);
            args.Add("--log-debug");
        }
        if (schema is not null) args.AddRange(["--db", "postgres", "--db-connection", schema.ConnectionString]);
        // A cluster id of the run's own: silos a former run left in the same Redis are not this cluster's.
        if (redis is not null) args.AddRange(["--cluster", "redis", "--cluster-connection", redis, "--cluster-id", "bench-" + Guid.NewGuid().ToString("N")[..12]]);
        try
        {
            // One after another: the first one migrates the empty schema, the others find it done.
            for (int i = 0; i < count; i++) cluster.processes.Add(await cluster.StartProcessAsync(i));
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
        return cluster;
    }

    /// <summary>SIGKILL to process <paramref name="index"/>, as a crash would end it.</summary>
    public void Kill(int index) => processes[index].Kill();

    /// <summary>Process <paramref name="index"/> started again with its command line, on the same data and store.</summary>
    public async Task RestartAsync(int index)
    {
        processes[index].Dispose();
        processes[index] = await StartProcessAsync(index);
    }

    private Task<ChildServer> StartProcessAsync(int index) => logs is null
        ? ChildServer.StartAsync(LoadVerb.ServeVerb, [.. args])
        : ChildServer.StartLoggedAsync(Path.Combine(logs, $"process-{index}.log"), LoadVerb.ServeVerb, [.. args]);

    /// <summary>A room token for this player id, good on every process.</summary>
    public string Token(string playerId) => tokens.Issue(playerId);

    public async ValueTask DisposeAsync()
    {
        foreach (var process in processes) process.Dispose();
        if (schema is not null) await schema.DisposeAsync();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
