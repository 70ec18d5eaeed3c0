using Dicemarch.Game.online;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.match;

/// <summary>What the chat window lists for a profile: the phrases and the emoji pictures its owner may send.</summary>
public static class ChatPacks
{
    /// <summary>The basic phrases, then every owned phrase pack in pack order.</summary>
    /// <param name="chats">The profile's "Chats" value: bought phrase packs as "'i'" entries.</param>
    public static List<string> Phrases(string? chats)
    {
        var phrases = new List<string>(StaticStrings.chatMessages);
        for (int p = 0; p < StaticStrings.chatMessagesExtended.Count; p++)
            if (MyPlayerData.HasPack(chats, p)) phrases.AddRange(StaticStrings.chatMessagesExtended[p]);
        return phrases;
    }

    /// <summary>Picture numbers of pack 0 and of every owned pack, in order.</summary>
    /// <param name="emoji">The profile's "Emoji" value: shop item i (pack i + 1) as "'i'".</param>
    public static List<int> EmojiPictures(string? emoji, int perPack, int packsCount)
    {
        var pictures = new List<int>();
        for (int p = 0; p < packsCount; p++)
        {
            if (p > 0 && !MyPlayerData.HasPack(emoji, p - 1)) continue;
            for (int e = 0; e < perPack; e++) pictures.Add(e + p * perPack);
        }
        return pictures;
    }
}
