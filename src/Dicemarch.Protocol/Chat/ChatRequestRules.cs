/*
 * Tests the strings of chat requests against RealtimeLimits and returns the first broken rule as a
 * sentence. Channel names and user ids are checked for blankness, then length, then control
 * characters, while message and status texts may hold control characters. No state is kept between
 * calls.
 */
using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Protocol.Chat;

/// <summary>
/// The shape rules of chat requests, checked by the server (which decides) and by the client (to
/// fail early with the same words). Each check answers null when the input is fine, or the reason.
/// </summary>
public static class ChatRequestRules
{
    public static string? CheckChannel(string? channel)
    {
        if (string.IsNullOrWhiteSpace(channel)) return "A channel name must not be empty.";
        // Length counts UTF-16 units, so an emoji outside the basic plane uses two of the 64.
        if (channel.Length > RealtimeLimits.MaxChannelNameLength) return $"A channel name has at most {RealtimeLimits.MaxChannelNameLength} characters.";
        return HasControl(channel) ? "A channel name must not contain control characters." : null;
    }

    public static string? CheckUserId(string? userId)
    {
        if (string.IsNullOrWhiteSpace(userId)) return "A user id must not be empty.";
        if (userId.Length > RealtimeLimits.MaxUserIdLength) return $"A user id has at most {RealtimeLimits.MaxUserIdLength} characters.";
        return HasControl(userId) ? "A user id must not contain control characters." : null;
    }

    public static string? CheckText(string? text)
    {
        // Only null is refused here; an empty text passes.
        if (text is null) return "A message must have a text.";
        return text.Length > RealtimeLimits.MaxChatTextLength ? $"A message has at most {RealtimeLimits.MaxChatTextLength} characters." : null;
    }

    /// <summary>
    /// Null passes, because a status message is optional.
    /// </summary>
    public static string? CheckStatusMessage(string? message) =>
        message is not null && message.Length > RealtimeLimits.MaxStatusMessageLength
            ? $"A status message has at most {RealtimeLimits.MaxStatusMessageLength} characters."
            : null;

    public static string? CheckUserIds(IReadOnlyList<string>? userIds)
    {
        if (userIds is null) return "The list of user ids is missing.";
        // Checked before the loop to bound its work: 500 entries pass, 501 are refused, and
        // duplicates count. An empty list passes.
        if (userIds.Count > RealtimeLimits.MaxFriendsPerConnection) return $"At most {RealtimeLimits.MaxFriendsPerConnection} users can be watched.";
        // A null entry is refused by CheckUserId as empty; one bad id refuses the whole list.
        foreach (string id in userIds)
            if (CheckUserId(id) is { } bad) return bad;
        return null;
    }

    private static bool HasControl(string text)
    {
        foreach (char c in text)
            if (char.IsControl(c)) return true;
        return false;
    }
}
