using System.Threading.Channels;
using Dicemarch.Engine;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.Game.platform.realtime;

/// <summary>
/// One connection to a hub, with what game code must never see: background threads, the order of
/// outgoing calls and the keep-alive in background. Its methods are called on the main thread;
/// every answer and notice is posted back through the main-thread queue, and nothing it does throws
/// into the caller.
/// </summary>
public sealed class HubSession : IAsyncDisposable
{
    private readonly RealtimeClientSettings settings;
    private readonly IMainThreadQueue queue;
    private readonly TimeProvider time;
    private readonly string service;
    private HubConnection? connection;
    private Channel<Func<Task>>? outbox;
    private ITimer? watchdog;
    private int generation;
    private long lastServiced;
    private long keepAliveTicks = long.MaxValue;
    private volatile string? closeReason;
    private bool disposed;

    public HubSession(RealtimeClientSettings settings, IMainThreadQueue queue, TimeProvider time, string service)
    {
        this.settings = settings;
        this.queue = queue;
        this.time = time;
        this.service = service;
        lastServiced = time.GetTimestamp();
    }

    /// <summary>True from the accepted connection to its end (main-thread view).</summary>
    public bool IsConnected { get; private set; }

    /// <summary>True from <see cref="Start"/> until the connection is open or has failed.</summary>
    public bool IsConnecting { get; private set; }

    /// <summary>Raised on the main thread when an open connection ends, with the reason.</summary>
    public event Action<string>? Closed;

    /// <summary>
    /// How long the connection survives without <see cref="Service"/>; after that it is closed.
    /// <see cref="Timeout.InfiniteTimeSpan"/> keeps it open however long the main loop stalls.
    /// </summary>
    public TimeSpan KeepAliveInBackground
    {
        get => Interlocked.Read(ref keepAliveTicks) == long.MaxValue ? Timeout.InfiniteTimeSpan : TimeSpan.FromTicks(Interlocked.Read(ref keepAliveTicks));
        set
        {
            Interlocked.Exchange(ref keepAliveTicks, value == Timeout.InfiniteTimeSpan ? long.MaxValue : Math.Max(0, value.Ticks));
            watchdog?.Change(WatchdogPeriod, WatchdogPeriod);
        }
    }

    /// <summary>Called once per frame by the main loop; proves the game is still in the foreground.</summary>
    public void Service() => Interlocked.Exchange(ref lastServiced, time.GetTimestamp());

    /// <summary>
    /// Opens a connection to <paramref name="path"/> with the query parameters and headers; <paramref name="bind"/>
    /// registers the notice handlers (through <see cref="On{T}"/>) before it starts.
    /// </summary>
    public void Start(string path, IReadOnlyDictionary<string, string> query, IReadOnlyDictionary<string, string> headers,
        Action<HubConnection, int> bind, Action onOpen, Action<string> onError)
    {
        if (disposed || IsConnected || IsConnecting)
        {
            queue.Post(() => onError(disposed ? $"The {service} client is closed." : $"Already connected to the {service}."));
            return;
        }
        int current = ++generation;
        var url = new Uri(settings.ServerUrl.TrimEnd('/') + path + "?" +
            string.Join("&", query.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value))));
        HubConnection built;
        try
        {
            built = new HubConnectionBuilder()
                .WithUrl(url, options =>
                {
                    options.Transports = HttpTransportType.WebSockets;
                    foreach (var (name, value) in headers) options.Headers[name] = value;
                })
                .AddMessagePackProtocol()
                .Build();
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException)
        {
            queue.Post(() => onError($"The {service} address is not valid: {e.Message}"));
            return;
        }
        built.KeepAliveInterval = settings.KeepAliveInterval;
        built.ServerTimeout = settings.ServerTimeout;
        built.HandshakeTimeout = settings.HandshakeTimeout;
        built.Closed += error =>
        {
            string reason = closeReason ?? (error is null ? $"The {service} closed the connection." : $"Lost the connection to the {service}: {error.Message}");
            queue.Post(() => OnClosed(current, reason));
            return Task.CompletedTask;
        };
        bind(built, current);

        connection = built;
        closeReason = null;
        IsConnecting = true;
        var box = Channel.CreateUnbounded<Func<Task>>(new UnboundedChannelOptions { SingleReader = true });
        outbox = box;
        _ = Task.Run(() => DrainAsync(box.Reader));
        _ = OpenAsync(built, current, onOpen, onError);
    }

    /// <summary>Registers a notice handler that runs on the main thread while this connection is current.</summary>
    public void On<T>(HubConnection target, int owner, string method, Action<T> handler) =>
        target.On<T>(method, value => queue.Post(() =>
        {
            if (owner == generation && IsConnected) handler(value);
        }));

    /// <summary>Calls a hub method after every earlier call has been sent; the answer comes back on the main thread.</summary>
    public void Invoke<T>(string method, object?[] args, Action<T> onResult, Action<string> onError)
    {
        if (!Enqueue(c => InvokeAsync(c, method, args, onResult, onError)))
            queue.Post(() => onError($"Not connected to the {service}."));
    }

    /// <summary>Sends a hub method without waiting for an answer, in order after every earlier call.</summary>
    public void Send(string method, object?[] args, Action<string> onError)
    {
        if (!Enqueue(c => SendAsync(c, method, args, onError)))
            queue.Post(() => onError($"Not connected to the {service}."));
    }

    /// <summary>Closes the connection; <see cref="Closed"/> follows with <paramref name="reason"/>.</summary>
    public void Stop(string reason)
    {
        if (connection is not { } open) return;
        closeReason = reason;
        _ = StopQuietlyAsync(open);
    }

    public async ValueTask DisposeAsync()
    {
        if (disposed) return;
        disposed = true;
        generation++;
        var open = connection;
        Forget();
        if (open is not null) await StopQuietlyAsync(open);
    }

    private bool Enqueue(Func<HubConnection, Task> work)
    {
        if (!IsConnected || connection is not { } open || outbox is not { } box) return false;
        return box.Writer.TryWrite(() => work(open));
    }

    private async Task OpenAsync(HubConnection target, int owner, Action onOpen, Action<string> onError)
    {
        try
        {
            await target.StartAsync();
        }
        catch (Exception e)
        {
            string message = RealtimeErrors.Describe(e, service);
            queue.Post(() =>
            {
                if (owner != generation) return;
                Forget();
                onError(message);
            });
            await target.DisposeAsync();
            return;
        }
        queue.Post(() =>
        {
            if (owner != generation) return;
            IsConnecting = false;
            IsConnected = true;
            Service();
            watchdog = time.CreateTimer(_ => CheckKeepAlive(target), null, WatchdogPeriod, WatchdogPeriod);
            onOpen();
        });
    }

    private TimeSpan WatchdogPeriod
    {
        get
        {
            var keepAlive = KeepAliveInBackground;
            if (keepAlive == Timeout.InfiniteTimeSpan) return TimeSpan.FromSeconds(1);
            return TimeSpan.FromTicks(Math.Clamp(keepAlive.Ticks / 4, TimeSpan.FromMilliseconds(20).Ticks, TimeSpan.FromMilliseconds(250).Ticks));
        }
    }

    // Runs on a timer thread: the main loop may be stalled, which is exactly what it looks for.
    private void CheckKeepAlive(HubConnection target)
    {
        long limit = Interlocked.Read(ref keepAliveTicks);
        if (limit == long.MaxValue || closeReason is not null) return;
        var idle = time.GetElapsedTime(Interlocked.Read(ref lastServiced));
        if (idle.Ticks <= limit) return;
        closeReason = $"The game was not running for {idle.TotalSeconds:0.0} s, longer than the keep-alive in background; the connection to the {service} was closed.";
        _ = StopQuietlyAsync(target);
    }

    private void OnClosed(int owner, string reason)
    {
        if (owner != generation || !IsConnected && !IsConnecting) return;
        bool wasOpen = IsConnected;
        Forget();
        if (wasOpen) Closed?.Invoke(reason);
    }

    private void Forget()
    {
        IsConnected = false;
        IsConnecting = false;
        connection = null;
        outbox?.Writer.TryComplete();
        outbox = null;
        watchdog?.Dispose();
        watchdog = null;
    }

    private async Task InvokeAsync<T>(HubConnection target, string method, object?[] args, Action<T> onResult, Action<string> onError)
    {
        try
        {
            T result = await target.InvokeCoreAsync<T>(method, args);
            queue.Post(() => onResult(result));
        }
        catch (Exception e)
        {
            string message = RealtimeErrors.Describe(e, service);
            queue.Post(() => onError(message));
        }
    }

    private async Task SendAsync(HubConnection target, string method, object?[] args, Action<string> onError)
    {
        try
        {
            await target.SendCoreAsync(method, args);
        }
        catch (Exception e)
        {
            string message = RealtimeErrors.Describe(e, service);
            queue.Post(() => onError(message));
        }
    }

    private static async Task DrainAsync(ChannelReader<Func<Task>> reader)
    {
        // One call at a time: a later event never overtakes an earlier call on the wire.
        await foreach (var work in reader.ReadAllAsync()) await work();
    }

    private static async Task StopQuietlyAsync(HubConnection target)
    {
        try
        {
            await target.StopAsync();
            await target.DisposeAsync();
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or OperationCanceledException)
        {
            // Already closing or closed: nothing left to do.
        }
    }
}
