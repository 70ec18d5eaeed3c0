namespace Dicemarch.Game.online;

/// <summary>Room event codes of match control, chat and social; the values travel as the event's byte code.</summary>
public enum EnumPhoton
{
    BeginPrivateGame = 171,
    /// <summary>Integer: the sender's own seat index.</summary>
    NextPlayerTurn = 172,
    StartWithBots = 173,
    StartGame = 174,
    /// <summary>Text "phrase;playerId"; the phrase may itself contain ';'.</summary>
    SendChatMessage = 175,
    /// <summary>Text "emojiIndex;playerId".</summary>
    SendChatEmojiMessage = 176,
    /// <summary>Text "senderId;senderName;targetId".</summary>
    AddFriend = 177,
    /// <summary>Text: the finished player's id.</summary>
    FinishedGame = 178,
    /// <summary>Integer 0, ignored.</summary>
    ReadyToPlay = 179,
}
