/*
 * Checks the rules that room and chat requests must pass. Each rule method returns null for an
 * acceptable request and a reason text for a refused one, so the tests compare against null.
 * Limits are probed at one past the constant in RealtimeLimits, which keeps the tests valid when a
 * limit changes.
 */
using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Xunit;

namespace Dicemarch.Protocol.Tests;

public sealed class RequestRulesTests
{
    /// <summary>
    /// Keys run k0, k1 and so on, so they are distinct, and they share one text; a row can thus
    /// break the count limit or the length limit alone.
    /// </summary>
    private static Dictionary<string, WireValue> Props(int count, string text = "v") =>
        Enumerable.Range(0, count).ToDictionary(i => "k" + i, _ => WireValue.Of(text));

    /// <summary>
    /// The first item only labels the row in the test report, and the last says whether the options
    /// pass. The 1200-character row also sets a floor: lowering the property text limit below 1200
    /// would break it.
    /// </summary>
    public static TheoryData<string, RoomOptions, bool> Options => new()
    {
        { "a private room", new RoomOptions(4, Properties: new Dictionary<string, WireValue> { ["pc"] = WireValue.Of(500) }, LobbyKeys: ["pc"]), true },
        { "a bot script of 100 dice and 100 delays", new RoomOptions(2, Properties: Props(1, new string('9', 1200))), true },
        { "no seats", new RoomOptions(0), false },
        { "too many seats", new RoomOptions(RealtimeLimits.MaxRoomSize + 1), false },
        { "too many properties", new RoomOptions(4, Properties: Props(RealtimeLimits.MaxPropertyCount + 1)), false },
        { "a property text too long", new RoomOptions(4, Properties: Props(1, new string('x', RealtimeLimits.MaxPropertyTextLength + 1))), false },
        { "a property with no value", new RoomOptions(4, Properties: new Dictionary<string, WireValue> { ["m"] = WireValue.None }), false },
        { "an empty lobby key", new RoomOptions(4, LobbyKeys: [""]), false },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Room_options_are_checked_before_a_room_is_made(string _, RoomOptions options, bool accepted)
    {
        Assert.Equal(accepted, RoomRequestRules.CheckOptions(options) is null);
    }

    [Fact]
    public void A_property_change_may_remove_a_property_but_a_new_room_may_not_hold_an_empty_one()
    {
        var removal = new Dictionary<string, WireValue> { ["fp"] = WireValue.None };
        // WireValue.None stands for removal, which makes sense only where a property may already
        // exist.
        Assert.Null(RoomRequestRules.CheckProperties(removal, allowNone: true));
        Assert.NotNull(RoomRequestRules.CheckProperties(removal, allowNone: false));
    }

    [Theory]
    [InlineData("01234567", true)]
    [InlineData("room-0123456789abcdef", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("bad\nname", false)]
    public void Room_names_are_text_without_control_characters(string name, bool accepted)
    {
        Assert.Equal(accepted, RoomRequestRules.CheckRoomName(name) is null);
        // Does not depend on the row: a name one character over the limit is refused even though
        // its characters are fine.
        Assert.NotNull(RoomRequestRules.CheckRoomName(new string('1', RealtimeLimits.MaxRoomNameLength + 1)));
    }

    [Fact]
    public void Chat_requests_past_a_limit_are_refused_with_the_reason()
    {
        // An invitation travels as ordinary chat text, so its semicolons must pass.
        Assert.Null(ChatRequestRules.CheckText("INVITE_TO_PLAY_PRIVATE;Ann;500;01234567"));
        Assert.Contains("at most", ChatRequestRules.CheckText(new string('x', RealtimeLimits.MaxChatTextLength + 1)));
        Assert.NotNull(ChatRequestRules.CheckText(null));
        Assert.NotNull(ChatRequestRules.CheckChannel(""));
        Assert.NotNull(ChatRequestRules.CheckStatusMessage(new string('x', RealtimeLimits.MaxStatusMessageLength + 1)));
        Assert.NotNull(ChatRequestRules.CheckUserIds(Enumerable.Range(0, RealtimeLimits.MaxFriendsPerConnection + 1).Select(i => "u" + i).ToList()));
        // One empty id is enough to refuse the whole list.
        Assert.NotNull(ChatRequestRules.CheckUserIds(["ok", ""]));
        Assert.Null(ChatRequestRules.CheckUserIds(["a", "b"]));
    }
}
