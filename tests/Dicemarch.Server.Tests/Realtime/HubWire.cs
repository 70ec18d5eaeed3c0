using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.IO.Pipelines;
using System.Reflection;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Logging.Abstractions;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>One hub connection over in-memory pipes, its client's side read by the test.</summary>
public sealed class HubWire
{
    /// <summary>Generous: a guard against a notice that never comes, not a measure of speed.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Pipe toClient;
    private readonly IHubProtocol protocol;

    public HubWire(IHubProtocol protocol, long pauseAt = 1 << 20, string connectionId = "c1", string playerId = "player-1")
    {
        this.protocol = protocol;
        Caller = new FakeCaller(connectionId, playerId);
        toClient = new Pipe(new PipeOptions(pauseWriterThreshold: pauseAt, resumeWriterThreshold: pauseAt / 2, useSynchronizationContext: false));
        var fromClient = new Pipe();
        var transport = new DefaultConnectionContext(Guid.NewGuid().ToString("N"), new Duplex(fromClient.Reader, toClient.Writer), new Duplex(toClient.Reader, fromClient.Writer));
        Hub = new HubConnectionContext(transport, new HubConnectionContextOptions { KeepAliveInterval = TimeSpan.FromMinutes(1), ClientTimeoutInterval = TimeSpan.FromMinutes(1) },
            NullLoggerFactory.Instance) { Protocol = protocol };
    }

    public HubConnectionContext Hub { get; }

    public FakeCaller Caller { get; }

    /// <summary>An outbox that writes to this connection and never plays a notice against a client.</summary>
    public ConnectionOutbox<TClient> Outbox<TClient>(TimeProvider time, OutboxLimits limits) where TClient : class =>
        new(DispatchProxy.Create<TClient, NeverPlayed>(), Hub, Caller, limits, time, NullLogger.Instance);

    /// <summary>Every invocation written so far.</summary>
    public List<InvocationMessage> Received<TClient>()
    {
        Assert.True(toClient.Reader.TryRead(out var read));
        var buffer = read.Buffer;
        var messages = new List<InvocationMessage>();
        while (protocol.TryParseMessage(ref buffer, ClientBinder<TClient>.Instance, out var message)) messages.Add(Assert.IsType<InvocationMessage>(message));
        Assert.True(buffer.IsEmpty);
        toClient.Reader.AdvanceTo(read.Buffer.End);
        return messages;
    }

    /// <summary>The next <paramref name="count"/> invocations, waited for as they are written.</summary>
    public async Task<List<InvocationMessage>> ReceiveAsync<TClient>(int count)
    {
        var messages = new List<InvocationMessage>();
        while (messages.Count < count)
        {
            var read = await toClient.Reader.ReadAsync().AsTask().WaitAsync(Patience);
            var buffer = read.Buffer;
            while (messages.Count < count && protocol.TryParseMessage(ref buffer, ClientBinder<TClient>.Instance, out var message))
                messages.Add(Assert.IsType<InvocationMessage>(message));
            toClient.Reader.AdvanceTo(buffer.Start, read.Buffer.End);
        }
        return messages;
    }

    private sealed class Duplex(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;

        public PipeWriter Output { get; } = output;
    }

    private sealed class ClientBinder<TClient> : IInvocationBinder
    {
        public static readonly ClientBinder<TClient> Instance = new();

        public IReadOnlyList<Type> GetParameterTypes(string methodName) =>
            typeof(TClient).GetMethod(methodName)!.GetParameters().Select(p => p.ParameterType).ToArray();

        public Type GetReturnType(string invocationId) => typeof(object);

        public Type GetStreamItemType(string streamId) => typeof(object);
    }
}

/// <summary>With the connection at hand the outbox never plays a notice against the client itself.</summary>
public class NeverPlayed : DispatchProxy
{
    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => throw new InvalidOperationException("played against the client");
}

/// <summary>A hub protocol that counts how many messages it serialised.</summary>
public sealed class CountingProtocol(IHubProtocol inner) : IHubProtocol
{
    private int serialised;

    public int Serialised => Volatile.Read(ref serialised);

    public string Name => inner.Name;

    public int Version => inner.Version;

    public TransferFormat TransferFormat => inner.TransferFormat;

    /// <summary>Starts counting afresh.</summary>
    public void Reset() => Interlocked.Exchange(ref serialised, 0);

    public bool IsVersionSupported(int version) => inner.IsVersionSupported(version);

    public bool TryParseMessage(ref ReadOnlySequence<byte> input, IInvocationBinder binder, [NotNullWhen(true)] out HubMessage? message) =>
        inner.TryParseMessage(ref input, binder, out message);

    public void WriteMessage(HubMessage message, IBufferWriter<byte> output)
    {
        Interlocked.Increment(ref serialised);
        inner.WriteMessage(message, output);
    }

    public ReadOnlyMemory<byte> GetMessageBytes(HubMessage message)
    {
        Interlocked.Increment(ref serialised);
        return inner.GetMessageBytes(message);
    }
}
