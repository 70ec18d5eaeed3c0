using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>Watches the server's log for the line that closes a connection which stopped reading, by player.</summary>
public sealed class StoppedReadingLog : ILoggerProvider
{
    private readonly ConcurrentDictionary<string, TaskCompletionSource> closed = new(StringComparer.Ordinal);
    private int lines;

    /// <summary>How many such lines were written, for every player together.</summary>
    public int Lines => Volatile.Read(ref lines);

    /// <summary>Completes once the server has closed that player's connection for not reading.</summary>
    public Task ClosedFor(string playerId) => Waiter(playerId).Task;

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    private TaskCompletionSource Waiter(string playerId) =>
        closed.GetOrAdd(playerId, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));

    private sealed class Logger(StoppedReadingLog log) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (state is not IReadOnlyList<KeyValuePair<string, object?>> fields || !formatter(state, exception).Contains("stopped reading")) return;
            Interlocked.Increment(ref log.lines);
            if (fields.FirstOrDefault(f => f.Key == "PlayerId").Value is string playerId) log.Waiter(playerId).TrySetResult();
        }
    }
}
