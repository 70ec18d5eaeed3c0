using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.Tests.Match;
using Xunit;

namespace Dicemarch.Game.Tests.Online;

public class ProfileDataTests
{
    // The coins, the owned packs and the wheel's time are the server's: a new account's write leaves them out.
    [Theory]
    [InlineData(false, "0")]
    [InlineData(true, "fb")]
    public void A_new_account_starts_with_exactly_the_initial_entries_in_order(bool social, string avatar)
    {
        var initial = MyPlayerData.InitialUserData(social);

        Assert.Equal(["TotalEarnings", "AvatarIndex", "GamesPlayed", "TwoPlayerWins", "FourPlayerWins", "TitleFirstLogin"], initial.Keys);
        Assert.Equal(avatar, initial["AvatarIndex"]);
        Assert.Equal(["0", "0", "0", "0", "1"], new[] { "TotalEarnings", "GamesPlayed", "TwoPlayerWins", "FourPlayerWins", "TitleFirstLogin" }.Select(k => initial[k]));
    }

    /// <summary>
    /// The apostrophes keep a short index from matching inside a longer one: in ";'1';'12'" packs 1
    /// and 12 are owned but 2 is not. The text "error", which GetEmoji returns for a missing entry,
    /// counts as owning nothing.
    /// </summary>
    [Theory]
    [InlineData(";'1';'12'", 1, true)]
    [InlineData(";'1';'12'", 12, true)]
    [InlineData(";'1';'12'", 2, false)]
    [InlineData("", 0, false)]
    [InlineData("error", 0, false)]
    [InlineData(";'3';'3'", 3, true)]
    public void A_pack_is_owned_when_its_index_appears_between_apostrophes(string packs, int index, bool owned) =>
        Assert.Equal(owned, MyPlayerData.HasPack(packs, index));

    [Fact]
    public void Buying_appends_the_pack_and_buying_twice_appends_twice()
    {
        string packs = MyPlayerData.AddPack(MyPlayerData.AddPack("", 2), 5);
        Assert.Equal(";'2';'5'", packs);
        // AddPack does not look for an index that is already there, so a caller that wants no
        // duplicates has to ask HasPack first.
        Assert.Equal(";'2';'5';'5'", MyPlayerData.AddPack(packs, 5));
    }

    [Fact]
    public void An_empty_profile_reads_its_documented_defaults()
    {
        var empty = new MyPlayerData();

        Assert.Equal(0, empty.GetCoins());
        // A missing count reads as -1, while a new account stores 0, so the two can be told apart.
        Assert.Equal(-1, empty.GetPlayedGamesCount());
        Assert.Equal("error", empty.GetEmoji());
        Assert.Equal("Error", empty.GetPlayerName());
        Assert.Equal("", empty.GetChats());
        Assert.Equal("0", empty.GetAvatarIndex());
    }

    [Fact]
    public void Values_written_by_something_else_read_as_zero_rather_than_failing()
    {
        // The comma makes "12,000" unreadable as a number, so it gives 0 instead of 12; "-40" is
        // readable and keeps its sign.
        var odd = new MyPlayerData(new Dictionary<string, UserDataRecord>
        {
            ["Coins"] = new("12,000"),
            ["GamesPlayed"] = new("7"),
            ["TotalEarnings"] = new("-40"),
        });

        Assert.Equal(0, odd.GetCoins());
        Assert.Equal(7, odd.GetPlayedGamesCount());
        Assert.Equal(-40, odd.GetTotalEarnings());
    }

    [Fact]
    public void The_local_player_s_profile_publishes_name_and_avatar_and_writes_change_only_known_keys_locally()
    {
        using var device = new TestDevice();
        using var scope = device.Device.Enter();
        var gm = GameManager.Instance;
        var social = new Engine.Picture(1, 1);
        gm.facebookAvatar = social;
        var avatars = new[] { new Engine.Picture(1, 1), new Engine.Picture(1, 1) };

        var mine = new MyPlayerData(new Dictionary<string, UserDataRecord> { ["PlayerName"] = new("Guest123456"), ["AvatarIndex"] = new("1"), ["Coins"] = new("10") }, true, avatars);
        Assert.Equal("Guest123456", gm.nameMy);
        Assert.Same(avatars[1], gm.avatarMy);
        // "fb" selects gm.facebookAvatar instead of an index into avatars, so that picture has to
        // be set before the profile is built. The profile itself is discarded because only its
        // effect on gm is checked.
        _ = new MyPlayerData(new Dictionary<string, UserDataRecord> { ["AvatarIndex"] = new("fb") }, true, avatars);
        Assert.Same(social, gm.avatarMy);

        // Coins was among the records the profile was built with and changes; Chats was not, so
        // the update does not add it.
        mine.UpdateUserData(new Dictionary<string, string> { ["Coins"] = "0", ["Chats"] = ";'1'" });
        Assert.Equal(0, mine.GetCoins());
        Assert.Null(mine.GetValue("Chats"));
    }
}
