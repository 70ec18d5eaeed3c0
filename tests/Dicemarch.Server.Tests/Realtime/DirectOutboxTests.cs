using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.IO.Pipelines;
using System.Reflection;
using System.Security.Claims;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Microsoft.Extensions.Time.Testing;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>Outboxes over real hub connections: what reaches the wire, and how often it was serialised.</summary>
public sealed class DirectOutboxTests
{
    private static readonly OutboxLimits Limits = new(4, 1_000_000, TimeSpan.FromSeconds(3));

    [Fact]
    public async Task A_notice_to_many_connections_is_serialised_once_per_protocol_and_reaches_each_in_its_order()
    {
        var messagePack = new CountingProtocol(new MessagePackHubProtocol(Options.Create(new MessagePackHubProtocolOptions())));
        var json = new CountingProtocol(new JsonHubProtocol());
        Wire[] wires = [new(messagePack), new(messagePack), new(messagePack), new(json), new(json)];
        var outboxes = wires.Select(w => w.Outbox(TimeProvider.System)).ToArray();

        // As a room sends to its members: one delegate per notice, posted to each outbox.
        foreach (int i in Enumerable.Range(1, 3))
        {
            var message = new RoomEventMessage(172, i == 2 ? WireValue.Of(i) : WireValue.Of(i.ToString()), 1, "p1", i);
            Func<IRoomHubClient, Task> send = c => c.OnEvent(message);
            foreach (var outbox in outboxes) Assert.True(outbox.Post(send, 64));
        }
        foreach (var outbox in outboxes) await outbox.PostAndWait(_ => Task.CompletedTask, 0).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(3, messagePack.Serialised);
        Assert.Equal(3, json.Serialised);
        foreach (var wire in wires)
        {
            var events = wire.Received().Select(m => Assert.IsType<RoomEventMessage>(Assert.Single(m.Arguments))).ToList();
            Assert.Equal([1L, 2L, 3L], events.Select(e => e.Sequence));
            Assert.Equal(WireValue.Of(2), events[1].Payload);
            Assert.Equal(WireValue.Of("3"), events[2].Payload);
        }
    }

    [Fact]
    public async Task A_connection_that_stops_reading_is_closed_while_the_others_get_every_notice()
    {
        var protocol = new MessagePackHubProtocol(Options.Create(new MessagePackHubProtocolOptions()));
        var clock = new FakeTimeProvider();
        // The stuck client's pipe takes a kilobyte, then every write to it hangs.
        var stuck = new Wire(protocol, pauseAt: 1024);
        var honest = new Wire(protocol);
        var stuckOutbox = stuck.Outbox(clock);
        var honestOutbox = honest.Outbox(clock);
        string text = new('x', 2000);

        var taken = new List<bool>();
        foreach (int i in Enumerable.Range(0, 8))
        {
            var message = new RoomEventMessage(172, WireValue.Of(text), 1, "p1", i);
            Func<IRoomHubClient, Task> send = c => c.OnEvent(message);
            taken.Add(stuckOutbox.Post(send, 64));
            Assert.True(honestOutbox.Post(send, 64));
            if (i == 0) clock.Advance(Limits.StalledWrite);
        }
        await honestOutbox.PostAndWait(_ => Task.CompletedTask, 0).WaitAsync(TimeSpan.FromSeconds(10));

        // The first is being written and hangs; four more wait; the next one past the limits closes it.
        Assert.Equal([true, true, true, true, true, false, false, false], taken);
        Assert.Equal(1, stuck.Caller.Aborts);
        Assert.Equal(0, honest.Caller.Aborts);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => (long)i), honest.Received().Select(m => ((RoomEventMessage)m.Arguments[0]!).Sequence));
    }

    /// <summary>One hub connection over in-memory pipes, its client's side read by the test.</summary>
    private sealed class Wire
    {
        private readonly Pipe toClient;
        private readonly IHubProtocol protocol;

        public Wire(IHubProtocol protocol, long pauseAt = 1 << 20)
        {
            this.protocol = protocol;
            toClient = new Pipe(new PipeOptions(pauseWriterThreshold: pauseAt, resumeWriterThreshold: pauseAt / 2, useSynchronizationContext: false));
            var fromClient = new Pipe();
            var transport = new DefaultConnectionContext(Guid.NewGuid().ToString("N"), new Duplex(fromClient.Reader, toClient.Writer), new Duplex(toClient.Reader, fromClient.Writer));
            Hub = new HubConnectionContext(transport, new HubConnectionContextOptions { KeepAliveInterval = TimeSpan.FromMinutes(1), ClientTimeoutInterval = TimeSpan.FromMinutes(1) },
                NullLoggerFactory.Instance) { Protocol = protocol };
        }

        public HubConnectionContext Hub { get; }

        public FakeCaller Caller { get; } = new();

        public ConnectionOutbox<IRoomHubClient> Outbox(TimeProvider time) =>
            new(DispatchProxy.Create<IRoomHubClient, NeverPlayed>(), Hub, Caller, Limits, time, NullLogger.Instance);

        /// <summary>Every invocation written so far.</summary>
        public List<InvocationMessage> Received()
        {
            Assert.True(toClient.Reader.TryRead(out var read));
            var buffer = read.Buffer;
            var messages = new List<InvocationMessage>();
            while (protocol.TryParseMessage(ref buffer, ClientBinder.Instance, out var message)) messages.Add(Assert.IsType<InvocationMessage>(message));
            Assert.True(buffer.IsEmpty);
            toClient.Reader.AdvanceTo(read.Buffer.End);
            return messages;
        }
    }

    private sealed class Duplex(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;

        public PipeWriter Output { get; } = output;
    }

    /// <summary>With the connection at hand the outbox never plays a notice against the client itself.</summary>
    public class NeverPlayed : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => throw new InvalidOperationException("played against the client");
    }

    private sealed class CountingProtocol(IHubProtocol inner) : IHubProtocol
    {
        public int Serialised;

        public string Name => inner.Name;

        public int Version => inner.Version;

        public TransferFormat TransferFormat => inner.TransferFormat;

        public bool IsVersionSupported(int version) => inner.IsVersionSupported(version);

        public bool TryParseMessage(ref ReadOnlySequence<byte> input, IInvocationBinder binder, [NotNullWhen(true)] out HubMessage? message) =>
            inner.TryParseMessage(ref input, binder, out message);

        public void WriteMessage(HubMessage message, IBufferWriter<byte> output)
        {
            Interlocked.Increment(ref Serialised);
            inner.WriteMessage(message, output);
        }

        public ReadOnlyMemory<byte> GetMessageBytes(HubMessage message)
        {
            Interlocked.Increment(ref Serialised);
            return inner.GetMessageBytes(message);
        }
    }

    private sealed class ClientBinder : IInvocationBinder
    {
        public static readonly ClientBinder Instance = new();

        public IReadOnlyList<Type> GetParameterTypes(string methodName) =>
            typeof(IRoomHubClient).GetMethod(methodName)!.GetParameters().Select(p => p.ParameterType).ToArray();

        public Type GetReturnType(string invocationId) => typeof(object);

        public Type GetStreamItemType(string streamId) => typeof(object);
    }
}
