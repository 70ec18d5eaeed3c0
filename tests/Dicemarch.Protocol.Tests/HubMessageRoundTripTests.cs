using System.Buffers;
using System.Text.Json;
using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Protocol.Video;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Options;
using Xunit;
using MethodInfo = System.Reflection.MethodInfo;

namespace Dicemarch.Protocol.Tests;

/// <summary>
/// Every argument and answer of every hub method goes through both hub protocols the server offers
/// and comes back the same: the game's clients speak MessagePack, any other client JSON.
/// </summary>
public sealed class HubMessageRoundTripTests
{
    private static readonly Type[] Hubs = [typeof(IRoomHub), typeof(IRoomHubClient), typeof(IChatHub), typeof(IChatHubClient), typeof(IVideoHub), typeof(IVideoHubClient)];

    private static readonly IReadOnlyDictionary<string, WireValue> Properties = new Dictionary<string, WireValue>
    {
        ["m"] = WireValue.Of("FourPlayer"),
        ["stake"] = WireValue.Of(250),
        ["five"] = WireValue.Of("5"),
        ["empty"] = WireValue.Of(""),
        ["none"] = WireValue.None,
        ["min"] = WireValue.Of(int.MinValue),
    };

    private static readonly MatchStart Start = new("m-1", "classic", ["p1", "", "p3", "bot:2"], 2, "c0mm1t");

    /// <summary>Several values of each type the hubs carry, the awkward ones among them.</summary>
    private static readonly Dictionary<Type, object?[]> Samples = new()
    {
        [typeof(string)] = ["room-1", "", "ünïcødé ✓ \u0000 \"quoted\""],
        [typeof(int)] = [0, -1, int.MaxValue, int.MinValue],
        [typeof(uint)] = [0u, uint.MaxValue],
        [typeof(int?)] = [null, 3],
        [typeof(string[])] = [Array.Empty<string>(), new[] { "a", "" }],
        [typeof(IReadOnlyList<string>)] = [Array.Empty<string>(), new[] { "friend-1", "friend-2" }],
        [typeof(RandomJoinRequest)] = [new RandomJoinRequest(Properties, 4), new RandomJoinRequest(null)],
        [typeof(CreateRoomRequest)] =
        [
            new CreateRoomRequest("code-7", new RoomOptions(4, true, false, Properties, ["m", "stake"])),
            new CreateRoomRequest(null, new RoomOptions(2)),
        ],
        [typeof(RoomPropertiesUpdate)] = [new RoomPropertiesUpdate(), new RoomPropertiesUpdate(false, true, Properties)],
        [typeof(RaisedEvent)] =
        [
            new RaisedEvent(172, WireValue.Of("1;2;;3"), EventReceivers.All),
            new RaisedEvent(255, WireValue.Of(-7), EventReceivers.Others),
            new RaisedEvent(0, WireValue.None, EventReceivers.All),
        ],
        [typeof(RoomReply)] = [RoomReply.Done, RoomReply.Refused(RoomError.NotAllowed, "No.")],
        [typeof(RoomLookupReply)] =
        [
            new RoomLookupReply(RoomError.None, "", new RoomListing("r", 2, 4, true, Properties)),
            new RoomLookupReply(RoomError.RoomNotFound, "gone", null),
        ],
        [typeof(RoomListUpdate)] =
        [
            new RoomListUpdate(true, [new RoomListing("a", 1, 4, true, Properties), new RoomListing("b", 4, 4, false, new Dictionary<string, WireValue>())], []),
            new RoomListUpdate(false, [], ["a", "b"]),
        ],
        [typeof(RoomSnapshot)] =
        [
            new RoomSnapshot("r", 4, true, true, Properties, ["m"], [new MemberInfo(1, "p1", "Ann"), new MemberInfo(2, "p2", "")], 1, 2, false),
            new RoomSnapshot("r", 4, false, false, new Dictionary<string, WireValue>(), [], [new MemberInfo(3, "p3", "Cy")], 3, 0, false,
                new MatchSnapshot(Start,
                    [new RoomEventMessage(180, WireValue.Of("6"), RoomEventMessage.RefereeActor, "", 1), new RoomEventMessage(181, WireValue.Of(6), 3, "p3", long.MaxValue)],
                    [new SeatPresence(1, "p1", true, 59)], 2),
                Spectating: true),
        ],
        [typeof(MemberInfo)] = [new MemberInfo(7, "p7", "Seven")],
        [typeof(MasterClientChange)] = [new MasterClientChange(2)],
        [typeof(RoomEventMessage)] = [new RoomEventMessage(175, WireValue.Of("5"), 1, "p1"), new RoomEventMessage(175, WireValue.Of(5), 1, "p1", 42)],
        [typeof(EventRefusal)] = [new EventRefusal(200, RoomError.InvalidRequest, "Too long.")],
        [typeof(MatchStart)] = [Start],
        [typeof(MatchEnd)] = [new MatchEnd("m-1", [2, 0, 1, 3], "seed", [new SeatPayout(0, "p1", 1, 900L), new SeatPayout(1, "p2", 2, -250L), new SeatPayout(2, "p3", 3, long.MinValue)])],
        [typeof(SeatPresence)] = [new SeatPresence(0, "p1", false, 0)],
        [typeof(ChatReply)] = [ChatReply.Done, ChatReply.Refused(ChatError.RecipientOffline, "offline")],
        [typeof(ChatMessage)] = [new ChatMessage("p1", "global", "hi ✓"), new ChatMessage("p1", "p2", "")],
        [typeof(StatusUpdate)] = [new StatusUpdate("p1", ChatStatus.InMatch, null), new StatusUpdate("p1", ChatStatus.Online, "busy")],
        [typeof(VideoJoinReply)] = [new VideoJoinReply(true, VideoError.None, null, "code-7", 3, [1, uint.MaxValue]), VideoJoinReply.Refused(VideoError.ChannelFull, "full", "c")],
        [typeof(VideoFrame)] = [new VideoFrame(9, 320, 240, [0, 1, 0x1E, 0xFF, 0xC1, 0x91]), new VideoFrame(uint.MaxValue, 1, 1, [])],
        [typeof(VideoUserOffline)] = [new VideoUserOffline(3, VideoOfflineReason.Dropped)],
    };

    public static TheoryData<string> Protocols => ["messagepack", "json"];

    [Theory]
    [MemberData(nameof(Protocols))]
    public void Every_argument_and_answer_of_every_hub_method_comes_back_the_same(string name)
    {
        var protocol = ProtocolNamed(name);
        int checkedValues = 0;
        foreach (var method in Hubs.SelectMany(h => h.GetMethods().Concat(h.GetInterfaces().SelectMany(i => i.GetMethods()))).Distinct())
        {
            var parameters = method.GetParameters().Select(p => p.ParameterType).ToArray();
            // Each sample of each parameter in turn, the other parameters at their first sample.
            for (int at = 0; at < parameters.Length; at++)
                foreach (var sample in SamplesOf(parameters[at], method))
                {
                    var args = parameters.Select((type, i) => i == at ? sample : SamplesOf(type, method)[0]).ToArray();
                    var back = Assert.IsType<InvocationMessage>(RoundTrip(protocol, new InvocationMessage(method.Name, args), new Binder(method.Name, parameters, typeof(object))));
                    Assert.Equal(method.Name, back.Target);
                    for (int i = 0; i < args.Length; i++) AssertSame(parameters[i], args[i], back.Arguments[i], method);
                    checkedValues++;
                }
            if (method.ReturnType.IsGenericType && method.ReturnType.GetGenericTypeDefinition() == typeof(Task<>))
            {
                var answer = method.ReturnType.GetGenericArguments()[0];
                foreach (var sample in SamplesOf(answer, method))
                {
                    var back = Assert.IsType<CompletionMessage>(RoundTrip(protocol, CompletionMessage.WithResult("7", sample), new Binder(method.Name, parameters, answer)));
                    Assert.True(back.HasResult);
                    AssertSame(answer, sample, back.Result, method);
                    checkedValues++;
                }
            }
        }
        Assert.True(checkedValues > 60, $"only {checkedValues} values were checked");
    }

    [Fact]
    public void A_payload_keeps_its_kind_through_messagepack()
    {
        var protocol = ProtocolNamed("messagepack");
        var binder = new Binder(nameof(IRoomHubClient.OnEvent), [typeof(RoomEventMessage)], typeof(object));
        foreach (var payload in new[] { WireValue.Of(5), WireValue.Of("5"), WireValue.None, WireValue.Of("") })
        {
            var sent = new RoomEventMessage(175, payload, 3, "p3", 9);
            var back = (InvocationMessage)RoundTrip(protocol, new InvocationMessage(nameof(IRoomHubClient.OnEvent), [sent]), binder);
            var received = Assert.IsType<RoomEventMessage>(back.Arguments[0]);
            Assert.Equal(sent, received);
            Assert.Equal(payload.ToObject()?.GetType(), received.Payload.ToObject()?.GetType());
        }
    }

    private static object?[] SamplesOf(Type type, MethodInfo method) =>
        Samples.TryGetValue(type, out var samples) ? samples : throw new InvalidOperationException($"{method.DeclaringType!.Name}.{method.Name} carries a {type}: add samples of it here");

    private static IHubProtocol ProtocolNamed(string name) => name == "json"
        ? new JsonHubProtocol()
        : new MessagePackHubProtocol(Options.Create(new MessagePackHubProtocolOptions()));

    private static HubMessage RoundTrip(IHubProtocol protocol, HubMessage message, IInvocationBinder binder)
    {
        var bytes = new ReadOnlySequence<byte>(protocol.GetMessageBytes(message));
        Assert.True(protocol.TryParseMessage(ref bytes, binder, out var parsed));
        Assert.True(bytes.IsEmpty);
        Assert.IsNotType<InvocationBindingFailureMessage>(parsed);
        return parsed!;
    }

    // Compared as the web JSON of the declared type: every field, nested records and lists by content.
    private static void AssertSame(Type type, object? sent, object? received, MethodInfo method)
    {
        if (sent is null)
        {
            Assert.Null(received);
            return;
        }
        Assert.NotNull(received);
        Assert.True(type.IsInstanceOfType(received), $"{method.Name}: {received!.GetType()} is no {type}");
        Assert.Equal(JsonSerializer.Serialize(sent, type, JsonSerializerOptions.Web), JsonSerializer.Serialize(received, type, JsonSerializerOptions.Web));
    }

    private sealed class Binder(string target, Type[] parameters, Type answer) : IInvocationBinder
    {
        public IReadOnlyList<Type> GetParameterTypes(string methodName) =>
            methodName == target ? parameters : throw new InvalidOperationException("unexpected method " + methodName);

        public Type GetReturnType(string invocationId) => answer;

        public Type GetStreamItemType(string streamId) => throw new InvalidOperationException("no streams");
    }
}
