using System.Text.Json;
using System.Text.Json.Serialization;
using Dicemarch.Rules;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// A journal input as a short array, [kind, ticks, seat, code, text, number] with the trailing
/// fields that say nothing left out: a checkpoint holds hundreds and is written at every hand-over.
/// </summary>
internal sealed class RefereeInputJsonConverter : JsonConverter<RefereeInput>
{
    public override RefereeInput Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        CompactJson.Start(ref reader);
        CompactJson.Next(ref reader);
        var kind = (RefereeInputKind)CompactJson.AsInt(ref reader);
        CompactJson.Next(ref reader);
        var at = TimeSpan.FromTicks(CompactJson.AsLong(ref reader));
        int seat = 0;
        byte code = 0;
        string? text = null;
        int? number = null;
        bool more = CompactJson.TryNext(ref reader);
        if (more) (seat, more) = (CompactJson.AsInt(ref reader), CompactJson.TryNext(ref reader));
        if (more) (code, more) = (checked((byte)CompactJson.AsInt(ref reader)), CompactJson.TryNext(ref reader));
        if (more) (text, more) = (CompactJson.AsText(ref reader), CompactJson.TryNext(ref reader));
        if (more) (number, more) = (CompactJson.AsNullableInt(ref reader), CompactJson.TryNext(ref reader));
        if (more) throw new JsonException("A journal input has a field too many.");
        return new RefereeInput(kind, at, seat, code, text, number);
    }

    public override void Write(Utf8JsonWriter writer, RefereeInput value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue((int)value.Kind);
        writer.WriteNumberValue(value.At.Ticks);
        int fields = value.Number is not null ? 4 : value.Text is not null ? 3 : value.Code != 0 ? 2 : value.Seat != 0 ? 1 : 0;
        if (fields >= 1) writer.WriteNumberValue(value.Seat);
        if (fields >= 2) writer.WriteNumberValue(value.Code);
        if (fields >= 3) CompactJson.WriteText(writer, value.Text);
        if (fields >= 4) writer.WriteNumberValue(value.Number!.Value);
        writer.WriteEndArray();
    }
}
