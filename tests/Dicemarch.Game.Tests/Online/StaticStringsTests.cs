/*
 * Guards the shape of the constant tables and service ids in StaticStrings, which other code reads
 * by index or hands to outside services. The tests look at list lengths, value-to-label pairing,
 * id formats and a few phrases whose position or spelling matters.
 */
using Dicemarch.Game.online.config;
using Xunit;

namespace Dicemarch.Game.Tests.Online;

public class StaticStringsTests
{
    [Fact]
    public void Parallel_lists_have_matching_lengths()
    {
        Assert.Equal(8, StaticStrings.bidValues.Count);
        Assert.Equal(StaticStrings.bidValues.Count, StaticStrings.bidValuesStrings.Count);
        // Values and labels are paired by index. A missing value gives -1 from IndexOf, and the
        // lookup then throws.
        Assert.Equal("250k", StaticStrings.bidValuesStrings[StaticStrings.bidValues.ToList().IndexOf(250000)]);
        Assert.Equal("1M", StaticStrings.bidValuesStrings[StaticStrings.bidValues.ToList().IndexOf(1000000)]);
        Assert.Equal(6, StaticStrings.chatNames.Count);
        Assert.Equal(6, StaticStrings.chatPrices.Count);
        Assert.Equal(6, StaticStrings.chatMessagesExtended.Count);
        Assert.All(StaticStrings.chatMessagesExtended, pack => Assert.Equal(6, pack.Count));
        Assert.Equal(5, StaticStrings.emojisPrices.Count);
        Assert.Equal(18, StaticStrings.chatMessages.Count);
    }

    [Fact]
    public void Service_ids_have_their_forms()
    {
        Assert.Matches("^[0-9A-F]{5}$", StaticStrings.PlayFabTitleID);
        Assert.True(Guid.TryParseExact(StaticStrings.PhotonAppID, "D", out _));
        Assert.True(Guid.TryParseExact(StaticStrings.PhotonChatID, "D", out _));
        Assert.Matches("^ca-app-pub-[0-9]{16}/[0-9]{10}$", StaticStrings.adMobAndroidID);
        // The prefix has 11 characters, then 16 digits, a slash and 10 digits, which makes 38. The
        // length also rules out a trailing newline, which $ would let through.
        Assert.Equal(38, StaticStrings.adMobAndroidID.Length);
        Assert.Matches("^[0-9a-f]{32}$", StaticStrings.agoraVideoStreamingAppID);
    }

    [Fact]
    public void The_coin_phrase_is_off_unless_the_build_sets_one()
    {
        Assert.Equal("", StaticStrings.addCoinsHackString);
        Assert.False(StaticStrings.IsCoinCheatPhrase(""));
        Assert.False(StaticStrings.IsCoinCheatPhrase(null));
    }

    [Fact]
    public void The_phrase_with_the_payload_separator_is_kept_as_it_stands()
    {
        // This phrase contains the semicolon that also separates the fields of a chat payload, so
        // changing it would remove the case the chat tests rely on.
        Assert.Contains(";D", StaticStrings.chatMessagesExtended[1]);
        Assert.Equal("Please don't kill", StaticStrings.chatMessages[0]);
        Assert.Equal("Nice move", StaticStrings.chatMessages[17]);
    }
}
