using System.Text.Json;
using System.Text.Json.Serialization;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// A logged event as a short array, [sequence, code, payload, actor, user id, ticks]: the payload
/// null, a number or text as its kind is; the referee's own events have actor 0 and user id "".
/// </summary>
internal sealed class RoomCheckpointEventJsonConverter : JsonConverter<RoomCheckpointEvent>
{
    public override RoomCheckpointEvent Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        CompactJson.Start(ref reader);
        CompactJson.Next(ref reader);
        long sequence = CompactJson.AsLong(ref reader);
        CompactJson.Next(ref reader);
        byte code = checked((byte)CompactJson.AsInt(ref reader));
        CompactJson.Next(ref reader);
        var payload = reader.TokenType switch
        {
            JsonTokenType.Null => WireValue.None,
            JsonTokenType.Number => WireValue.Of(reader.GetInt32()),
            JsonTokenType.String => WireValue.Of(reader.GetString()!),
            _ => throw new JsonException("An event's payload is null, a number or text."),
        };
        CompactJson.Next(ref reader);
        int actor = CompactJson.AsInt(ref reader);
        CompactJson.Next(ref reader);
        string user = CompactJson.AsText(ref reader) ?? throw new JsonException("An event needs its sender's user id.");
        CompactJson.Next(ref reader);
        var at = TimeSpan.FromTicks(CompactJson.AsLong(ref reader));
        CompactJson.End(ref reader);
        return new RoomCheckpointEvent(new RoomEventMessage(code, payload, actor, user, sequence), at);
    }

    public override void Write(Utf8JsonWriter writer, RoomCheckpointEvent value, JsonSerializerOptions options)
    {
        var message = value.Message;
        writer.WriteStartArray();
        writer.WriteNumberValue(message.Sequence);
        writer.WriteNumberValue(message.Code);
        switch (message.Payload.Kind)
        {
            case WireValueKind.Int: writer.WriteNumberValue(message.Payload.Int); break;
            case WireValueKind.Text: writer.WriteStringValue(message.Payload.Text); break;
            default: writer.WriteNullValue(); break;
        }
        writer.WriteNumberValue(message.SenderActor);
        writer.WriteStringValue(message.SenderUserId);
        writer.WriteNumberValue(value.At.Ticks);
        writer.WriteEndArray();
    }
}
