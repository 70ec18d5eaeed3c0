using Dicemarch.Protocol.Realtime;
using Dicemarch.Rules;
using Dicemarch.Server.Rooms;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

public sealed class MatchTermsTests
{
    [Theory]
    [InlineData("MasterFourPlayer10000", 4, MyGameMode.Master, "FourPlayer", 10000)]
    [InlineData("QuickTwoPlayer50", 2, MyGameMode.Quick, "TwoPlayer", 50)]
    [InlineData("ClassicTwoPlayer-50", 2, MyGameMode.Classic, "TwoPlayer", 0)]      // no negative stakes
    [InlineData("ClassicTwoPlayer99999999999", 2, MyGameMode.Classic, "TwoPlayer", 0)] // no overflowing ones
    [InlineData("nonsense", 4, MyGameMode.Classic, "FourPlayer", 0)]
    public void A_random_rooms_terms_come_from_its_match_key(string key, int size, MyGameMode mode, string kind, int stake) =>
        Assert.Equal(new MatchTerms(mode, kind, stake), MatchTerms.Of(new Dictionary<string, WireValue> { ["m"] = WireValue.Of(key) }, size));

    [Theory]
    [InlineData(500, 500)]
    [InlineData(-500, 0)]
    public void A_private_room_plays_classic_for_its_stake_and_never_below_nothing(int pc, int stake) =>
        Assert.Equal(new MatchTerms(MyGameMode.Classic, "Private", stake), MatchTerms.Of(new Dictionary<string, WireValue> { ["pc"] = WireValue.Of(pc) }, 4));

    [Fact]
    public void Only_random_rooms_get_the_servers_draws_and_two_rooms_never_share_a_script()
    {
        var sent = new Dictionary<string, WireValue> { ["m"] = WireValue.Of("ClassicFourPlayer100"), ["bt"] = WireValue.Of("6;0"), ["fp"] = WireValue.Of(9) };
        var first = MatchDraws.ForNewRoom(sent, 4, 20)!;
        var second = MatchDraws.ForNewRoom(sent, 4, 20)!;
        Assert.Equal(sent["m"], first["m"]);
        Assert.InRange(first["fp"].Int, 0, 3);
        Assert.NotEqual(first["bt"].Text, second["bt"].Text);
        Assert.True(BotScriptFormat.TryParse(first["bt"].Text, out var values, out _));
        Assert.Equal(100, values.Count);
        Assert.All(values, v => Assert.InRange(v, 1, 6));

        var privateRoom = new Dictionary<string, WireValue> { ["pc"] = WireValue.Of(5), ["bt"] = WireValue.Of("6;0") };
        Assert.Same(privateRoom, MatchDraws.ForNewRoom(privateRoom, 4, 20));
    }
}
