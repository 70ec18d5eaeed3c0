/*
 * Checks the small value type that carries event payloads and room properties over the wire. A
 * value is nothing, an int or a text, and its kind must survive JSON, so that 5 and "5" stay
 * different. Values read from a peer are checked after parsing, because JSON can parse and still
 * contradict itself.
 */
using System.Text.Json;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Xunit;

namespace Dicemarch.Protocol.Tests;

public sealed class WireValueTests
{
    // The hub protocol serialises with the web defaults (camelCase, numbers as numbers).
    private static readonly JsonSerializerOptions Hub = JsonSerializerOptions.Web;

    /// <summary>
    /// Covers null, zero, the smallest int, the empty string, and the digit 5 both as number and as
    /// text.
    /// </summary>
    public static TheoryData<object?> Scalars => [null, 0, 5, -2147483648, "5", "", "1;2;;3", ";D"];

    [Theory]
    [MemberData(nameof(Scalars))]
    public void An_event_keeps_its_payload_and_its_kind_through_json(object? content)
    {
        Assert.True(WireValue.TryFrom(content, out var payload));
        var sent = new RoomEventMessage(175, payload, 3, "player-3");

        var received = JsonSerializer.Deserialize<RoomEventMessage>(JsonSerializer.Serialize(sent, Hub), Hub)!;

        Assert.Equal(sent, received);
        Assert.Equal(content, received.Payload.ToObject());
        Assert.Equal(content?.GetType(), received.Payload.ToObject()?.GetType());
    }

    /// <summary>
    /// No conversion is tried: 5L would fit an int but is refused for its type.
    /// </summary>
    [Theory]
    [InlineData(5L)]
    [InlineData(2.5)]
    [InlineData(true)]
    public void Only_nothing_an_int_or_text_can_travel(object content)
    {
        Assert.False(WireValue.TryFrom(content, out _));
    }

    /// <summary>
    /// Kind 0 carries no field, 1 only the int and 2 only the text. A missing field, an extra one
    /// or an unknown kind such as 9 makes the value malformed.
    /// </summary>
    [Theory]
    [InlineData("{\"kind\":1,\"int\":4}", true)]
    [InlineData("{\"kind\":2,\"text\":\"x\"}", true)]
    [InlineData("{\"kind\":0}", true)]
    [InlineData("{\"kind\":2}", false)]
    [InlineData("{\"kind\":1,\"int\":4,\"text\":\"x\"}", false)]
    [InlineData("{\"kind\":0,\"int\":1}", false)]
    [InlineData("{\"kind\":9}", false)]
    public void A_value_from_a_peer_is_well_formed_only_when_its_fields_agree_with_its_kind(string json, bool wellFormed)
    {
        var value = JsonSerializer.Deserialize<WireValue>(json, Hub)!;
        Assert.Equal(wellFormed, value.IsWellFormed);
        Assert.Equal(wellFormed, RoomRequestRules.CheckPayload(value) is null);
    }
}
